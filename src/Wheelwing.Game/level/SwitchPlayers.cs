using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Minimap;

namespace Wheelwing.Game.Level;

/// <summary>
/// Swaps the riding bike for the flying bike at a take-off trigger and back at the first ground contact,
/// counts checkpoints once each, and loses the early levels when the flying bike enters ground zones.
/// </summary>
public sealed class SwitchPlayers : Behaviour, ITriggerEntered, ICollisionBegan
{
    public const string FlyTag = "Fly";
    public const string CheckPointTag = "CheckPoint";
    public const string GroundTag = "Ground";
    /// <summary>The last level in which a ground zone loses a flight.</summary>
    public const int LastGroundRuleLevel = 7;

    public SceneObject? bike;
    public SceneObject? bikeCam;
    public SceneObject? flyingBike;
    public SceneObject? flyingBikeCam;
    public SceneObject? bikeControls;
    public SceneObject? flyControls;
    public bool ground;
    public SceneObject? sound;
    /// <summary>Loss reason index reported for a ground zone (the scene points it at its "touched the ground" reason).</summary>
    public int GroundReason;
    /// <summary>The flash shown where a checkpoint is passed (optional).</summary>
    public CheckpointFlash? flash;

    // The ramp under a take-off trigger: the flying bike appears on its lip, and touching it is no landing.
    private SceneObject? _leftFrom;

    /// <summary>The trigger handler: take-off, checkpoint, ground zone; the first that matches acts.</summary>
    public void OnTriggerEntered(Collider other)
    {
        var obj = other.Owner;
        if (obj.Tag == FlyTag)
        {
            if (obj.Get<BoxCollider>() is { } box) box.Enabled = false;
            ground = false;
            _leftFrom = obj.Parent;
            bike?.SetActive(false);
            bikeCam?.SetActive(false);
            bikeControls?.SetActive(false);
            if (flyingBike is not null && bike is not null)
            {
                flyingBike.Transform.Position = bike.Transform.Position;
                flyingBike.Transform.LocalRotation = bike.Transform.LocalRotation;
            }
            if (flyingBikeCam is not null && bikeCam is not null)
            {
                flyingBikeCam.Transform.Position = bikeCam.Transform.Position;
                flyingBikeCam.Transform.LocalRotation = bikeCam.Transform.LocalRotation;
            }
            flyingBike?.SetActive(true);
            flyingBikeCam?.SetActive(true);
            flyControls?.SetActive(true);
        }
        else if (obj.Tag == CheckPointTag)
        {
            if (sound?.Get<AudioSource>() is { } source)
            {
                source.Stop();
                source.Play();
            }
            if (obj.Get<BoxCollider>() is { } box) box.Enabled = false;
            obj.GetInChildren<MinimapItem>(includeInactive: true)?.Hide();
            flash?.Flash(obj.Transform);
            Vrn_GameManager.Instance.TaskComplete();
        }
        // Only a flight ends in a ground zone: the riding bike before its first take-off is not airborne, and
        // its wheels meet the track by ray casts, so no touchdown ever set the flag for it.
        else if (obj.Tag == GroundTag && Vrn_GameManager.Instance.CurrentLevel <= LastGroundRuleLevel && !ground
                 && (flyingBike is null || flyingBike.ActiveSelf))
        {
            Vrn_GameManager.Instance.GameLoose(GroundReason);
        }
    }

    /// <summary>The landing handler: the first ground contact after a take-off puts the rider back on wheels.</summary>
    public void OnCollisionBegan(Contact contact)
    {
        if (contact.OtherTag != GroundTag || ground) return;
        if (_leftFrom is not null && contact.Other == _leftFrom) return;
        ground = true;
        Vector3 carried = Vector3.Zero;
        if (bike is not null && flyingBike is not null)
        {
            bike.Transform.LocalPosition = flyingBike.Transform.LocalPosition;
            bike.Transform.LocalRotation = flyingBike.Transform.LocalRotation;
            if (flyingBike.Get<RigidBody>() is { } fb) carried = fb.Velocity with { Y = 0f };
        }
        flyingBike?.SetActive(false);
        flyingBikeCam?.SetActive(false);
        flyControls?.SetActive(false);
        bike?.SetActive(true);
        bikeCam?.SetActive(true);
        bikeControls?.SetActive(true);
        // The bike rolls on in the direction of the touchdown instead of the speed it had before the take-off.
        if (bike?.Get<RigidBody>() is { } rb) rb.Velocity = carried;
    }
}
