using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Services;

/// <summary>One promoted game, read from a publisher's list.</summary>
public sealed class Games
{
    public string Name;

    /// <summary>Null when the game has no icon picture.</summary>
    public Sprite? Icon;

    /// <summary>The game's package identifier in the store; also names its icon picture.</summary>
    public string BundleID;

    /// <summary>A second store identifier; kept, not used.</summary>
    public string AppID;

    public Games(string name_c, Sprite? icon_c, string bundleid_c, string appid_c)
    {
        Name = name_c;
        Icon = icon_c;
        BundleID = bundleid_c;
        AppID = appid_c;
    }
}

/// <summary>Which panel shows the promotion.</summary>
public enum Promo
{
    Banner = 0,
    Frame = 1,
}

/// <summary>The publisher accounts of the game's maker; each names its list and icon folder.</summary>
public enum Developers
{
    WheelwingStudio = 0,
    SkyRampGames = 1,
    NorthGateArcade = 2,
    LanternByteLabs = 3,
    CopperKiteInteractive = 4,
}
