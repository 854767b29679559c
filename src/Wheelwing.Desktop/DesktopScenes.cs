using Wheelwing.Desktop.Showcase;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Desktop;

/// <summary>Scenes that belong to the desktop host itself (the renderer's test bed).</summary>
public static class DesktopScenes
{
    public static void RegisterAll(Runtime runtime) => ShowcaseScene.Register(runtime);
}
