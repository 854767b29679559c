/*
 * Compares the settings with the window's fullscreen state and the last applied size and vsync,
 * and touches the window only where they differ. WindowedHost.Run hooks Apply to the settings'
 * Changed event once the window is open.
 */
using Raylib_cs;
using Wheelwing.Desktop.Input;

namespace Wheelwing.Desktop;

/// <summary>Puts the window settings into effect when the settings screen changes them: size, fullscreen, vsync, dead zone.</summary>
internal sealed class SettingsApplier
{
    private readonly RaylibInput _input;
    private readonly WindowOptions _options;
    private readonly IWindowSettings _settings;
    private int _width, _height;
    private bool _vsync;

    public SettingsApplier(RaylibInput input, WindowOptions options, IWindowSettings settings)
    {
        _input = input;
        _options = options;
        _settings = settings;
        _width = options.Width;
        _height = options.Height;
        _vsync = options.Vsync;
    }

    public void Apply()
    {
        _input.DeadZone = _settings.DeadZone;
        if (_settings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // A size changed during fullscreen is not stored, so it still differs and takes effect at
        // the first Apply after leaving: 1280 wide at opening, set to 1600, resized only then.
        if (!_settings.Fullscreen && (_settings.WindowWidth != _width || _settings.WindowHeight != _height))
        {
            // Holds the size asked for, not the fitted one, so an oversized setting is not applied
            // again on every change.
            _width = _settings.WindowWidth;
            _height = _settings.WindowHeight;
            Raylib.SetWindowSize(_width, _height);
            WindowedHost.FitToDisplay(_width, _height);
        }
        if (_settings.Vsync != _vsync && !_options.Uncapped)
        {
            _vsync = _settings.Vsync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
