/*
 * Pushes changed game settings to the open window and the input device. WindowedHost subscribes
 * Apply to GameSettings.Applied for its run, and the fields remember the size and vsync last
 * applied, so only a difference leads to a resize or a vsync call.
 */
using Raylib_cs;
using Wheelwing.Desktop.Input;
using Wheelwing.Game.Screens;

namespace Wheelwing.Desktop;

/// <summary>Puts the window settings into effect when the settings screen changes them: size, fullscreen, vsync, dead zone.</summary>
internal sealed class SettingsApplier
{
    private readonly RaylibInput _input;
    private readonly WindowOptions _options;
    private int _width, _height;
    private bool _vsync;

    public SettingsApplier(RaylibInput input, WindowOptions options)
    {
        _input = input;
        _options = options;
        _width = options.Width;
        _height = options.Height;
        _vsync = options.Vsync;
    }

    public void Apply()
    {
        _input.DeadZone = GameSettings.DeadZone;
        if (GameSettings.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        // A size chosen in fullscreen stays pending here; the Apply that leaves fullscreen toggles
        // first and then resizes.
        if (!GameSettings.Fullscreen && (GameSettings.WindowWidth != _width || GameSettings.WindowHeight != _height))
        {
            _width = GameSettings.WindowWidth;
            _height = GameSettings.WindowHeight;
            Raylib.SetWindowSize(_width, _height);
            WindowedHost.FitToDisplay(_width, _height);
        }
        // With Uncapped set, _vsync stays untouched and the window keeps running without vsync.
        if (GameSettings.Vsync != _vsync && !_options.Uncapped)
        {
            _vsync = GameSettings.Vsync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }
}
