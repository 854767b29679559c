using System.Globalization;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Services;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Screens;

/// <summary>
/// The player's settings, kept in the preferences file under "settings.*" and applied at once: volumes, window,
/// frame rate, overlay, flight feel and the key bindings. A value that cannot be read falls back to its default.
/// </summary>
public static class GameSettings
{
    public const string Prefix = "settings.";

    /// <summary>Window sizes offered by the settings screen.</summary>
    public static readonly (int W, int H)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>Frame-rate caps offered (0: no cap).</summary>
    public static readonly int[] FpsCaps = [30, 60, 120, 144, 240, 0];

    /// <summary>
    /// The lowest cap read from the file, the lowest offered: below it play stutters, and below 4 frames a second (the
    /// longest step a frame moves the game on) game time falls behind the clock and the whole game runs in slow motion.
    /// </summary>
    public const int MinFpsCap = 30;

    private static readonly PerRuntime<float> s_MasterVolume = new(() => 1f);
    public static float MasterVolume { get => s_MasterVolume.Value; set => s_MasterVolume.Value = value; }
    private static readonly PerRuntime<float> s_MusicVolume = new(() => 0.8f);
    public static float MusicVolume { get => s_MusicVolume.Value; set => s_MusicVolume.Value = value; }
    private static readonly PerRuntime<float> s_EffectsVolume = new(() => 1f);
    public static float EffectsVolume { get => s_EffectsVolume.Value; set => s_EffectsVolume.Value = value; }
    private static readonly PerRuntime<bool> s_Fullscreen = new(() => default);
    public static bool Fullscreen { get => s_Fullscreen.Value; set => s_Fullscreen.Value = value; }
    private static readonly PerRuntime<int> s_WindowWidth = new(() => 1280);
    public static int WindowWidth { get => s_WindowWidth.Value; set => s_WindowWidth.Value = value; }
    private static readonly PerRuntime<int> s_WindowHeight = new(() => 720);
    public static int WindowHeight { get => s_WindowHeight.Value; set => s_WindowHeight.Value = value; }
    private static readonly PerRuntime<bool> s_Vsync = new(() => true);
    public static bool Vsync { get => s_Vsync.Value; set => s_Vsync.Value = value; }
    // 0: no cap of the player's own; levels keep their target and vsync the display's rate.
    private static readonly PerRuntime<int> s_FpsCap = new(() => default);
    public static int FpsCap { get => s_FpsCap.Value; set => s_FpsCap.Value = value; }
    private static readonly PerRuntime<bool> s_Msaa = new(() => default);
    public static bool Msaa { get => s_Msaa.Value; set => s_Msaa.Value = value; }
    private static readonly PerRuntime<GraphicsQuality> s_Quality = new(() => GraphicsQuality.High);
    public static GraphicsQuality Quality { get => s_Quality.Value; set => s_Quality.Value = value; }
    private static readonly PerRuntime<bool> s_ShowFps = new(() => default);
    public static bool ShowFps { get => s_ShowFps.Value; set => s_ShowFps.Value = value; }
    private static readonly PerRuntime<bool> s_InvertPitch = new(() => default);
    public static bool InvertPitch { get => s_InvertPitch.Value; set => s_InvertPitch.Value = value; }
    private static readonly PerRuntime<bool> s_Assists = new(() => true);
    /// <summary>Flight assists: on letting go of the keys the bike levels its wings, stops turning and holds its height.</summary>
    public static bool Assists { get => s_Assists.Value; set => s_Assists.Value = value; }
    private static readonly PerRuntime<bool> s_Ghost = new(() => true);
    /// <summary>The best run of a level flies beside the player as a ghost.</summary>
    public static bool Ghost { get => s_Ghost.Value; set => s_Ghost.Value = value; }
    private static readonly PerRuntime<float> s_MouseSensitivity = new(() => 1f);
    public static float MouseSensitivity { get => s_MouseSensitivity.Value; set => s_MouseSensitivity.Value = value; }
    private static readonly PerRuntime<float> s_DeadZone = new(() => 0.15f);
    public static float DeadZone { get => s_DeadZone.Value; set => s_DeadZone.Value = value; }
    private static readonly PerRuntime<bool> s_GoldPaint = new(() => true);
    public static bool GoldPaint { get => s_GoldPaint.Value; set => s_GoldPaint.Value = value; }

    private static readonly PerRuntime<bool?> s_appliedShowFps = new(() => null);
    private static bool? appliedShowFps { get => s_appliedShowFps.Value; set => s_appliedShowFps.Value = value; }
    private static readonly PerRuntime<EasyFramerateCounter?> s_appliedTo = new(() => null);
    private static EasyFramerateCounter? appliedTo { get => s_appliedTo.Value; set => s_appliedTo.Value = value; }

    /// <summary>Raised after <see cref="Apply"/>; the desktop host sets the window, vsync and input from it.</summary>
    private static readonly PerRuntime<Action?> s_applied = new(() => null);

    public static event Action? Applied
    {
        add => s_applied.Value += value;
        remove => s_applied.Value -= value;
    }

    public static void ResetToDefaults()
    {
        MasterVolume = 1f;
        MusicVolume = 0.8f;
        EffectsVolume = 1f;
        Fullscreen = false;
        WindowWidth = 1280;
        WindowHeight = 720;
        Vsync = true;
        FpsCap = 0;
        Msaa = false;
        Quality = GraphicsQuality.High;
        ShowFps = false;
        InvertPitch = false;
        Assists = true;
        Ghost = true;
        MouseSensitivity = 1f;
        DeadZone = 0.15f;
        GoldPaint = true;
    }

    /// <summary>Reads every setting and the key bindings; broken or unknown values keep their defaults with one warning.</summary>
    public static void Load(Preferences prefs)
    {
        ResetToDefaults();
        var broken = new List<string>();
        MasterVolume = Float(prefs, "masterVolume", MasterVolume, 0f, 1f, broken);
        MusicVolume = Float(prefs, "musicVolume", MusicVolume, 0f, 1f, broken);
        EffectsVolume = Float(prefs, "effectsVolume", EffectsVolume, 0f, 1f, broken);
        Fullscreen = Flag(prefs, "fullscreen", Fullscreen, broken);
        string size = prefs.HasKey(Prefix + "windowSize") ? prefs.GetString(Prefix + "windowSize", "") : "";
        if (size.Length > 0 || prefs.HasKey(Prefix + "windowSize"))
        {
            if (ParseSize(size) is { } s) (WindowWidth, WindowHeight) = s;
            else broken.Add(Prefix + "windowSize");
        }
        Vsync = Flag(prefs, "vsync", Vsync, broken);
        FpsCap = Int(prefs, "fpsCap", FpsCap, 0, 1000, broken);
        if (FpsCap is > 0 and < MinFpsCap)
        {
            broken.Add(Prefix + "fpsCap");
            FpsCap = 0;
        }
        Msaa = Flag(prefs, "msaa", Msaa, broken);
        Quality = (GraphicsQuality)Int(prefs, "quality", (int)Quality, (int)GraphicsQuality.Low, (int)GraphicsQuality.High, broken);
        ShowFps = Flag(prefs, "showFps", ShowFps, broken);
        InvertPitch = Flag(prefs, "invertPitch", InvertPitch, broken);
        Assists = Flag(prefs, "assists", Assists, broken);
        Ghost = Flag(prefs, "ghost", Ghost, broken);
        MouseSensitivity = Float(prefs, "mouseSensitivity", MouseSensitivity, 0.1f, 5f, broken);
        DeadZone = Float(prefs, "deadZone", DeadZone, 0f, 0.9f, broken);
        GoldPaint = Flag(prefs, "goldPaint", GoldPaint, broken);
        Bindings.Load(prefs, broken);
        if (broken.Count > 0)
            Log.Warning($"Settings {string.Join(", ", broken)} in the preferences file could not be read; their defaults are used.");
    }

    public static void Save(Preferences prefs)
    {
        var inv = CultureInfo.InvariantCulture;
        prefs.SetFloat(Prefix + "masterVolume", MasterVolume);
        prefs.SetFloat(Prefix + "musicVolume", MusicVolume);
        prefs.SetFloat(Prefix + "effectsVolume", EffectsVolume);
        prefs.SetInt(Prefix + "fullscreen", Fullscreen ? 1 : 0);
        prefs.SetString(Prefix + "windowSize", WindowWidth.ToString(inv) + "x" + WindowHeight.ToString(inv));
        prefs.SetInt(Prefix + "vsync", Vsync ? 1 : 0);
        prefs.SetInt(Prefix + "fpsCap", FpsCap);
        prefs.SetInt(Prefix + "msaa", Msaa ? 1 : 0);
        prefs.SetInt(Prefix + "quality", (int)Quality);
        prefs.SetInt(Prefix + "showFps", ShowFps ? 1 : 0);
        prefs.SetInt(Prefix + "invertPitch", InvertPitch ? 1 : 0);
        prefs.SetInt(Prefix + "assists", Assists ? 1 : 0);
        prefs.SetInt(Prefix + "ghost", Ghost ? 1 : 0);
        prefs.SetFloat(Prefix + "mouseSensitivity", MouseSensitivity);
        prefs.SetFloat(Prefix + "deadZone", DeadZone);
        prefs.SetInt(Prefix + "goldPaint", GoldPaint ? 1 : 0);
        Bindings.Save(prefs);
    }

    /// <summary>Puts the settings into effect: volumes and frame-rate cap here, the window through <see cref="Applied"/>.</summary>
    public static void Apply()
    {
        if (Runtime.HasCurrent)
        {
            var mixer = Runtime.Current.Audio;
            mixer.MasterVolume = MasterVolume;
            mixer.MusicVolume = MusicVolume;
            mixer.EffectsVolume = EffectsVolume;
            // A cap on what the game asks for: a level's own rate stays within it.
            Runtime.Current.FrameRateCap = FpsCap;
            Runtime.Current.Graphics.Quality = Quality;
            // The overlay follows the setting when it changes; F3 may show or hide it in between.
            if (SceneObjectCounter() is { } counter && (appliedShowFps != ShowFps || counter != appliedTo))
            {
                counter.SetVisible(ShowFps);
                appliedShowFps = ShowFps;
                appliedTo = counter;
            }
        }
        s_applied.Value?.Invoke();
    }

    /// <summary>Saves and applies (the settings screen calls this after every change).</summary>
    public static void Commit()
    {
        Save(App.Prefs);
        Apply();
    }

    /// <summary>
    /// The fullscreen key (F11, Alt+Enter) goes through the setting, so it is kept, an open settings screen shows it,
    /// and the next change of any other setting does not put the window back the way the setting still said.
    /// </summary>
    public static void SetFullscreen(bool on)
    {
        Fullscreen = on;
        Commit();
        if (Engine.Hosting.Runtime.HasCurrent) Engine.Objects.SceneObject.FindFirst<SettingsPanel>()?.Refresh();
    }

    public static (int W, int H)? ParseSize(string text)
    {
        int x = text.IndexOf('x');
        if (x <= 0) return null;
        if (!int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return null;
        if (!int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h)) return null;
        return w is >= 320 and <= 16384 && h is >= 240 and <= 16384 ? (w, h) : null;
    }

    private static EasyFramerateCounter? SceneObjectCounter() => Engine.Objects.SceneObject.FindFirst<EasyFramerateCounter>();

    private static float Float(Preferences p, string name, float fallback, float lo, float hi, List<string> broken)
    {
        string key = Prefix + name;
        if (!p.HasKey(key)) return fallback;
        float v = p.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= lo && v <= hi) return v;
        broken.Add(key);
        return fallback;
    }

    private static int Int(Preferences p, string name, int fallback, int lo, int hi, List<string> broken)
    {
        string key = Prefix + name;
        if (!p.HasKey(key)) return fallback;
        int v = p.GetInt(key, int.MinValue);
        if (v >= lo && v <= hi) return v;
        broken.Add(key);
        return fallback;
    }

    private static bool Flag(Preferences p, string name, bool fallback, List<string> broken)
    {
        string key = Prefix + name;
        if (!p.HasKey(key)) return fallback;
        int v = p.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        broken.Add(key);
        return fallback;
    }
}
