using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace KorvaneKit;

/// <summary>Hides the pointer and holds it at the window centre, or frees it again.</summary>
public static class MouseLock
{
    private static readonly PerRuntime<bool> s_mouseLocked = new(() => default);
    private static bool mouseLocked { get => s_mouseLocked.Value; set => s_mouseLocked.Value = value; }

    public static bool MouseLocked
    {
        get => mouseLocked;
        set
        {
            mouseLocked = value;
            App.PointerVisible = !value;
            App.PointerLocked = !App.PointerVisible;
        }
    }
}
