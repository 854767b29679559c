using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Level;

/// <summary>Keeps a camera's side view on an upright or very narrow window (see <see cref="Camera.KeepSideView"/>).</summary>
public sealed class SideViewLens : Behaviour, IFrame
{
    public float BaseFieldOfView = 60f;

    public void OnFrame()
    {
        if (Get<Camera>() is { } cam)
            cam.FieldOfView = Camera.KeepSideView(BaseFieldOfView, cam.Aspect(Runtime.ScreenWidth, Runtime.ScreenHeight));
    }
}
