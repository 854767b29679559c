using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Engine.Hosting;

/// <summary>What a runtime's program offers the game: preferences, folders, content, quitting, links.</summary>
public sealed class AppView
{
    private readonly Runtime R;

    internal AppView(Runtime runtime) => R = runtime;

    public Preferences Prefs => R.Prefs;

    public DataPaths Paths => R.Paths;

    public ContentStore Content => R.Content;

    public string DataFolder => R.Paths.DataFolder;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate
    {
        get => R.TargetFrameRate;
        set => R.TargetFrameRate = value;
    }

    /// <summary>Shows or hides the pointer (the host applies it each frame).</summary>
    public bool PointerVisible
    {
        get => R.PointerVisible;
        set => R.PointerVisible = value;
    }

    /// <summary>Holds the pointer at the window centre; the mouse then reports only its movement.</summary>
    public bool PointerLocked
    {
        get => R.PointerLocked;
        set => R.PointerLocked = value;
    }

    public bool QuitRequested => R.QuitRequested;

    public void Quit() => R.QuitRequested = true;

    /// <summary>Opens an http or https address the running game allows; anything else is refused with a warning.</summary>
    public bool OpenUrl(string? address)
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

/// <summary>The program of the runtime running on this thread, for code with no behaviour at hand (behaviours have their own <c>App</c>).</summary>
public static class App
{
    private static AppView A => Runtime.Current.Facades.App;

    public static Preferences Prefs => A.Prefs;

    public static DataPaths Paths => A.Paths;

    public static ContentStore Content => A.Content;

    public static string DataFolder => A.DataFolder;

    public static int TargetFrameRate
    {
        get => A.TargetFrameRate;
        set => A.TargetFrameRate = value;
    }

    public static bool PointerVisible
    {
        get => A.PointerVisible;
        set => A.PointerVisible = value;
    }

    public static bool PointerLocked
    {
        get => A.PointerLocked;
        set => A.PointerLocked = value;
    }

    public static bool QuitRequested => A.QuitRequested;

    public static void Quit() => A.Quit();

    public static bool OpenUrl(string? address) => A.OpenUrl(address);
}
