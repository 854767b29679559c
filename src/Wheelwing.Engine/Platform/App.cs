using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Platform;

/// <summary>Opens web addresses in the user's browser; the desktop host supplies the real one.</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>Only records what would have been opened (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = [];

    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>What the running program offers the game: preferences, folders, content, quitting, links.</summary>
public static class App
{
    private static Runtime R => Runtime.Current;

    public static Preferences Prefs => R.Prefs;

    public static DataPaths Paths => R.Paths;

    public static ContentStore Content => R.Content;

    public static string DataFolder => R.Paths.DataFolder;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public static int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    /// <summary>Shows or hides the pointer (the host applies it each frame).</summary>
    public static bool PointerVisible
    {
        get => R.PointerVisible;
        set => R.PointerVisible = value;
    }

    /// <summary>Holds the pointer at the window centre; the mouse then reports only its movement.</summary>
    public static bool PointerLocked
    {
        get => R.PointerLocked;
        set => R.PointerLocked = value;
    }

    public static bool QuitRequested => R.QuitRequested;

    public static void Quit() => R.QuitRequested = true;

    /// <summary>Opens an http or https address the running game allows; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)
            || !Uri.TryCreate(address, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{LogText.Cut(address)}': only http and https addresses are opened.");
            return false;
        }
        if (R.UrlAllowed is { } allowed && !allowed(uri))
        {
            Log.Warning($"Refused to open '{LogText.Cut(address)}': it is not one of the game's own addresses.");
            return false;
        }
        try
        {
            R.UrlOpener.Open(uri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"Could not open {LogText.Cut(uri.ToString())}: {e.Message}");
            return false;
        }
    }
}
