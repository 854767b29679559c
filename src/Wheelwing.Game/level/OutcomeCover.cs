using Wheelwing.Engine.Objects;
using Wheelwing.Game.Art;
using Wheelwing.Packages.Minimap;
using Wheelwing.Packages.TouchInput;

namespace Wheelwing.Game.Level;

/// <summary>
/// Keeps the drawn HUD (corner map, ring pointer, on-screen sticks, throttle strip, speed and height) off an outcome panel: the game
/// runs on for a moment after the panel shows and only then freezes, and until then they were drawn over it.
/// </summary>
public sealed class OutcomeCover : Behaviour, ILateFrame
{
    public VRN_GameController? Controller;
    public Minimap? Map;
    public CheckpointPointer? Pointer;
    public VirtualSticks? Sticks;
    public ThrottleStripView? Strip;
    public PilotReadout? Readout;

    private bool _covered;

    public void OnLateFrame()
    {
        if (Controller is null) return;
        var e = Controller.Game_Elements;
        bool covered = Shown(e.LevelComplete) || Shown(e.FinalComplete) || Shown(e.LevelFailed);
        if (covered == _covered) return;
        _covered = covered;
        if (Map is not null) Map.Hidden = covered;
        if (Pointer is not null) Pointer.Hidden = covered;
        if (Sticks is not null) Sticks.Draw = !covered;
        if (Strip is not null) Strip.Hidden = covered;
        if (Readout is not null) Readout.Hidden = covered;
    }

    private static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };
}
