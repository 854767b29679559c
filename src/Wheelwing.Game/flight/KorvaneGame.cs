using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Hosting;

namespace KorvaneKit;

/// <summary>The flight-combat kit's registry: one component of each kind in the current scene, set at its creation.</summary>
public static class KorvaneGame
{
    /// <summary>The score keeper.</summary>
    private static readonly PerRuntime<GameManager?> s_gameManager = new(() => null);
    public static GameManager? gameManager { get => s_gameManager.Value; set => s_gameManager.Value = value; }

    /// <summary>The combat HUD.</summary>
    private static readonly PerRuntime<GameUI?> s_gameUI = new(() => null);
    public static GameUI? gameUI { get => s_gameUI.Value; set => s_gameUI.Value = value; }

    /// <summary>The player's flight input.</summary>
    private static readonly PerRuntime<PlayerController?> s_playerController = new(() => null);
    public static PlayerController? playerController { get => s_playerController.Value; set => s_playerController.Value = value; }
}
