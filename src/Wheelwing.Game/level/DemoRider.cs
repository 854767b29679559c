using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Input;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Packages.Input;

namespace Wheelwing.Game.Level;

/// <summary>
/// The demo pilot's riding half: clicks through lesson cards, rides the bike to the nearest take-off ramp and
/// lands where it must, all by pressing the player's own keys on the scripted input (never moving a body).
/// The flying bike's own demo pilot flies the checkpoints.
/// </summary>
public sealed class DemoRider : Behaviour, IFrame
{
    public SwitchPlayers? Switch;
    /// <summary>Seconds a lesson card stays up before the pilot clicks it, as if read.</summary>
    public float ReadTime = 1.2f;
    /// <summary>Degrees off the ramp's line within which the pilot rides straight.</summary>
    public float DeadBand = 2.5f;

    private readonly List<SceneObject> _ramps = [];
    private readonly List<GameTutorial> _lessons = [];
    private float _reading;
    private bool _riding;

    private static ScriptedInput? Keys => Runtime.Input as ScriptedInput;

    protected override void OnDisabled() => ReleaseAll();

    public void OnFrame()
    {
        if (Keys is not { } keys) return;
        float dt = Engine.Timing.Clock.UnscaledDelta;
        if (ClickLessonCard(keys, dt)) { ReleaseAll(); return; }

        var bike = Switch?.bike;
        if (bike is null || !bike.ActiveInHierarchy)
        {
            if (_riding) ReleaseAll();
            _riding = false;
            return;
        }
        _riding = true;
        var ramp = NearestRamp(bike.Transform.Position);
        Set(keys, InputAction.RideBrake, false);
        if (ramp is null)
        {
            // Nothing left to take off from: stand still.
            Set(keys, InputAction.RideThrottle, false);
            Set(keys, InputAction.RideLeft, false);
            Set(keys, InputAction.RideRight, false);
            return;
        }
        // Aim at the ramp's foot first, then along its line, so the bike climbs it straight.
        var rt = ramp.Transform;
        Vector3 rampFwd = rt.Forward with { Y = 0f };
        rampFwd = rampFwd.LengthSquared() > 1e-4f ? Vector3.Normalize(rampFwd) : Vector3.UnitZ;
        Vector3 to = rt.Position - bike.Transform.Position;
        float along = Vector3.Dot(to, rampFwd);
        Vector3 aim = along > 25f ? rt.Position - rampFwd * MathF.Min(along * 0.5f, 30f) : rt.Position + rampFwd * 10f;
        Vector3 d = aim - bike.Transform.Position;
        float want = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        float off = Mathx.DeltaAngle(bike.Transform.EulerAngles.Y, want);
        Set(keys, InputAction.RideLeft, off < -DeadBand);
        Set(keys, InputAction.RideRight, off > DeadBand);
        Set(keys, InputAction.RideThrottle, MathF.Abs(off) < 70f || d.LengthSquared() > 400f);
    }

    // A lesson card waiting for its button: read it a moment, then click the button where it is drawn.
    private bool ClickLessonCard(ScriptedInput keys, float dt)
    {
        _lessons.Clear();
        SceneObject.FindAll(_lessons);
        foreach (var t in _lessons)
        {
            if (!t.nextMsg || t.x < 1 || t.x > t.Instruction.Count) continue;
            var card = t.Instruction[t.x - 1];
            if (!card.ActiveInHierarchy) continue;
            var button = card.FindChild("GotIt")?.Get<UiButton>();
            if (button is null || button.ScreenRect.Width <= 0f) return true;
            _reading += dt;
            if (_reading >= ReadTime)
            {
                _reading = 0f;
                keys.Click(button.ScreenRect.Center);
            }
            return true;
        }
        _reading = 0f;
        return false;
    }

    private SceneObject? NearestRamp(Vector3 from)
    {
        _ramps.Clear();
        SceneObject.FindAllWithTag(SwitchPlayers.FlyTag, _ramps);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var r in _ramps)
        {
            if (r.Get<BoxCollider>() is not { Enabled: true }) continue;
            float dd = Vector3.DistanceSquared(r.Transform.Position, from);
            if (dd < bestD) { bestD = dd; best = r; }
        }
        return best;
    }

    private static void Set(ScriptedInput keys, InputAction action, bool down)
    {
        var key = Bindings.Get(action).Primary;
        if (key == Key.None) return;
        if (down) keys.Hold(key);
        else keys.Release(key);
    }

    private void ReleaseAll()
    {
        if (Keys is not { } keys) return;
        Set(keys, InputAction.RideThrottle, false);
        Set(keys, InputAction.RideBrake, false);
        Set(keys, InputAction.RideLeft, false);
        Set(keys, InputAction.RideRight, false);
    }
}
