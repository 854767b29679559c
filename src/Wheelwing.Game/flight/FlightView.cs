using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>The chase camera of the player's aircraft and the list of views the player can switch between.</summary>
public sealed class FlightView : Behaviour, IPhysicsStep, IFrame
{
    /// <summary>The object followed; when left empty, the aircraft carrying the player marker.</summary>
    public SceneObject? Target;

    /// <summary>The switchable views (the chase camera itself is appended at creation); entries may be missing.</summary>
    public List<SceneObject?> Cameras = [];

    public float FollowSpeedMult = 0.5f;

    public float TurnSpeedMult = 5f;

    private int indexCamera;

    /// <summary>x: look-ahead in front of the target; y: height factor of the chase direction; z: chase distance.</summary>
    public Vector3 Offset = new(10f, 0.5f, 10f);

    private Vector3 positionTargetUp;

    /// <summary>The index of the selected view in <see cref="Cameras"/>.</summary>
    public int SelectedIndex => indexCamera;

    protected override void OnCreated() => AddCamera(Owner);

    protected override void OnFirstFrame()
    {
        if (Target is null && SceneObject.FindFirst<PlayerManager>() is { } player) Target = player.Owner;
    }

    /// <summary>Appends a view to the list; earlier entries keep their order.</summary>
    public void AddCamera(SceneObject? cam) => Cameras.Add(cam);

    public void OnPhysicsStep()
    {
        if (Target is not { IsDestroyed: false } target) return;
        float s = Clock.Delta;
        var t = target.Transform;
        Vector3 at = t.Position, f = t.Forward, u = t.Up;
        var me = Transform;
        me.LookAt(at + f * Offset.X);
        positionTargetUp = Mathx.Lerp(positionTargetUp, -f + u * Offset.Y, s * TurnSpeedMult);
        Vector3 desired = at + positionTargetUp * Offset.Z;
        Vector3 pos = me.Position;
        // The catch-up grows with the lag: far behind closes fast, near settles gently.
        float d = Vector3.Distance(pos, desired);
        me.Position = Mathx.Lerp(pos, desired, s * d * FollowSpeedMult);
    }

    public void OnFrame()
    {
        for (int i = 0; i < Cameras.Count; i++)
            if (CameraOf(Cameras[i]) is { IsActiveAndEnabled: true }) return;
        // No listed view renders: this object's camera takes over, with its listener.
        if (Get<Camera>() is { } own) own.Enabled = true;
        if (Get<AudioListener>() is { } ears) ears.Enabled = true;
    }

    /// <summary>Selects the next view: every listed camera and listener off, then the selected one's on.</summary>
    public void SwitchCameras()
    {
        indexCamera++;
        if (indexCamera >= Cameras.Count) indexCamera = 0;
        for (int i = 0; i < Cameras.Count; i++)
        {
            if (Cameras[i] is not { IsDestroyed: false } entry) continue;
            if (entry.Get<Camera>() is { } cam) cam.Enabled = false;
            if (entry.Get<AudioListener>() is { } ears) ears.Enabled = false;
        }
        if (indexCamera < Cameras.Count && Cameras[indexCamera] is { IsDestroyed: false } chosen)
        {
            if (chosen.Get<Camera>() is { } cam) cam.Enabled = true;
            if (chosen.Get<AudioListener>() is { } ears) ears.Enabled = true;
        }
    }

    private static Camera? CameraOf(SceneObject? entry) => entry is { IsDestroyed: false } e ? e.Get<Camera>() : null;
}
