using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Hosting;

namespace KorvaneKit;

/// <summary>Hides the pointer and holds it at the window centre, or frees it again.</summary>
public static class MouseLock
{
    private static bool mouseLocked;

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
