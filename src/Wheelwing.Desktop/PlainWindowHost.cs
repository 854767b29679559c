using Raylib_cs;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Desktop;

/// <summary>A plain window that runs the loop and shows the current scene's name.</summary>
public static class PlainWindowHost
{
    public static int Run(Runtime runtime, CommandLine cli)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(cli.Width, cli.Height, "Wheelwing");
        Raylib.SetTargetFPS(runtime.TargetFrameRate);
        long frames = 0;
        string shown = "";
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (cli.Frames is null || frames < cli.Frames))
        {
            runtime.ScreenWidth = Raylib.GetScreenWidth();
            runtime.ScreenHeight = Raylib.GetScreenHeight();
            runtime.Tick(MathF.Min(Raylib.GetFrameTime(), 0.1f));
            if (shown != runtime.SceneName) shown = runtime.SceneName;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 32, 48, 255));
            Raylib.DrawText(shown, 40, 40, 40, Color.RayWhite);
            Raylib.EndDrawing();
            frames++;
        }
        if (cli.Screenshot is not null) Raylib.TakeScreenshot(cli.Screenshot);
        Raylib.CloseWindow();
        return 0;
    }
}
