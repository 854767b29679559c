namespace Wheelwing.Desktop;

/// <summary>
/// What the window host asks of the game it runs: the window the player chose and the stick dead zone, and word when
/// they change. The host reads nothing else of the game.
/// </summary>
public interface IWindowSettings
{
    bool Fullscreen { get; }

    int WindowWidth { get; }

    int WindowHeight { get; }

    bool Vsync { get; }

    float DeadZone { get; }

    /// <summary>The host's own fullscreen key was pressed: the game keeps the choice, and the window follows <see cref="Changed"/>.</summary>
    void SetFullscreen(bool on);

    /// <summary>Raised after the settings change.</summary>
    event Action? Changed;

    /// <summary>Tells the player something the host did (a screenshot saved or not).</summary>
    void Notify(string message);

    /// <summary>The window opened on this graphics device (null: the driver named none) and display rate (0: unknown).</summary>
    void DisplayFound(string? graphicsDevice, int refreshRate);
}

/// <summary>Settings that never change: a window as the options open it.</summary>
public sealed class FixedWindowSettings(WindowOptions options) : IWindowSettings
{
    public bool Fullscreen { get; private set; } = options.Fullscreen;

    public int WindowWidth => options.Width;

    public int WindowHeight => options.Height;

    public bool Vsync => options.Vsync;

    public float DeadZone => 0.15f;

    public void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Changed?.Invoke();
    }

    public event Action? Changed;

    public void Notify(string message)
    {
    }

    public void DisplayFound(string? graphicsDevice, int refreshRate)
    {
    }
}
