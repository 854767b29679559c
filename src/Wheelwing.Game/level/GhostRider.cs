using Wheelwing.Game.Art;
using Wheelwing.Game.Core;
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Platform;
using Wheelwing.Engine.Rendering;
using Wheelwing.Game.Screens;

namespace Wheelwing.Game.Level;

/// <summary>Whether the ghost of the best run flies beside the player: a setting, on unless the player turns it off.</summary>
public static class GhostSetting
{
    public static bool On
    {
        get => GameSettings.Ghost;
        set => GameSettings.Ghost = value;
    }
}

/// <summary>
/// The ghost: the level's best run, moved along the poses its replay holds at the same run time as the player's run,
/// drawn as a translucent bike. It has no body and no collider, so it touches nothing and passes no ring.
/// </summary>
public sealed class GhostRider : Behaviour, IFrame
{
    public RunTape? Tape;
    public VRN_GameController? Controller;
    public SceneObject? Riding;
    public SceneObject? Flying;

    private int _skinned;

    /// <summary>The ghost's look: sky blue, half opaque, with a faint glow of its own.</summary>
    public static readonly Material Look = new("Ghost", new Color(0.4f, 0.85f, 1f, 0.55f)) { Transparent = true, Emission = new Color(0.15f, 0.35f, 0.5f, 1f) };

    public static GhostRider Build(RunTape best, VRN_GameController controller)
    {
        var root = new SceneObject(StateHash.GhostName);
        var riding = new SceneObject("GhostRiding", root);
        var catalogue = BikeCatalogue.Current;
        int bike = Math.Clamp(best.Bike, 0, Math.Max(0, catalogue.Bikes.Count - 1));
        if (catalogue.Bikes.Count > 0) RidingBikeModel.Build(riding, catalogue.Bikes[bike]);
        var flying = new SceneObject("GhostFlying", root);
        BikeModel.Build(flying, Color.White);
        riding.SetActive(false);
        flying.SetActive(false);
        return root.Add(new GhostRider { Tape = best, Controller = controller, Riding = riding, Flying = flying });
    }

    public void OnFrame()
    {
        // Parts merged on their first frame come after the build: the look goes on for a few frames.
        if (_skinned < 3)
        {
            _skinned++;
            Skin(Owner);
        }
        if (Tape is null || Controller is null) return;
        float steps = Controller.RunSteps + (Controller.Decided ? 0f : Runtime.Clock.PhysicsAlpha);
        var pose = Tape.PoseAt(steps);
        bool riding = pose.Kind == GhostPose.Riding, flying = pose.Kind == GhostPose.Flying;
        if (Riding is { } r && r.ActiveSelf != riding)
        {
            r.SetActive(riding);
            _skinned = 0;
        }
        if (Flying is { } f && f.ActiveSelf != flying)
        {
            f.SetActive(flying);
            _skinned = 0;
        }
        var shown = riding ? Riding : flying ? Flying : null;
        shown?.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
    }

    private static void Skin(SceneObject o)
    {
        if (o.Get<MeshRenderer>() is { } m)
        {
            m.Material = Look;
            m.CastsShadow = false;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++) Skin(t.GetChild(i).Owner);
    }
}
