using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Game.Core;
using Wheelwing.Packages.Minimap;
using Wheelwing.Packages.Motorbike;
using Wheelwing.Game.Courses;

namespace Wheelwing.Game.Level;

/// <summary>
/// Swaps the riding bike for the flying bike at a take-off trigger and back at the first ground contact,
/// counts checkpoints once each, and loses the early levels when the flying bike enters ground zones.
/// </summary>
public sealed class SwitchPlayers : Behaviour, ITriggerEntered, ITriggerExited, ICollisionBegan, IPhysicsStep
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
    /// <summary>The flight's keys, shown beside on-screen controls that keys and the pad hide.</summary>
    public SceneObject? flyKeys;
    public bool ground;
    public SceneObject? sound;
    /// <summary>Loss reason index reported for a ground zone (the scene points it at its "touched the ground" reason).</summary>
    public int GroundReason;
    /// <summary>The flash shown where a checkpoint is passed (optional).</summary>
    public CheckpointFlash? flash;
    /// <summary>
    /// Radius of a checkpoint ring's opening, metres: a checkpoint counts when the vehicle's centre crosses the ring's
    /// plane (its local z = 0) within it, either way. 0: any touch of the checkpoint's trigger counts.
    /// </summary>
    public float RingOpening;

    // The checkpoint whose trigger the vehicle is in, and where the vehicle was at the last look.
    private SceneObject? _gate;
    private Vector3 _gateFrom;
    // The vehicle's place before the current physics step.
    private Vector3 _stepFrom;

    // The ramp under a take-off trigger: the flying bike appears on its lip, and touching it is no landing.
    private SceneObject? _leftFrom;
    // The take-off trigger of this flight: off while the bike flies, on again once it is back on its wheels.
    private BoxCollider? _takeOff;
    private bool _flown;

    /// <summary>The trigger handler: take-off, checkpoint, ground zone; the first that matches acts.</summary>
    public void OnTriggerEntered(Collider other)
    {
        var obj = other.Owner;
        if (obj.Tag == FlyTag)
        {
            // Only the bike on its wheels takes off: the flying bike passing a lip must not be put back where the
            // riding bike was left.
            if (flyingBike is { ActiveSelf: true }) return;
            if (obj.Get<BoxCollider>() is { } box)
            {
                box.Enabled = false;
                _takeOff = box;
            }
            ground = false;
            _leftFrom = obj.Parent;
            bike?.SetActive(false);
            bikeCam?.SetActive(false);
            bikeControls?.SetActive(false);
            if (flyingBike is not null && bike is not null)
            {
                flyingBike.Transform.Position = bike.Transform.Position;
                flyingBike.Transform.LocalRotation = bike.Transform.LocalRotation;
                // A flight after a landing starts from the bike, not from the dive or roll-out that ended the last one.
                if (_flown && flyingBike.Get<KorvaneKit.FlightSystem>() is { } flight) flight.Restart(flyingBike.Transform.Rotation);
                _flown = true;
            }
            if (flyingBikeCam is not null && bikeCam is not null)
            {
                flyingBikeCam.Transform.Position = bikeCam.Transform.Position;
                flyingBikeCam.Transform.LocalRotation = bikeCam.Transform.LocalRotation;
            }
            flyingBike?.SetActive(true);
            flyingBikeCam?.SetActive(true);
            flyControls?.SetActive(true);
            flyKeys?.SetActive(true);
        }
        else if (obj.Tag == CheckPointTag)
        {
            if (RingOpening <= 0f)
            {
                CountCheckpoint(obj);
                return;
            }
            // A wing tip in the trigger beside the ring is no pass: watch until the centre crosses the ring's plane.
            var at = VehiclePosition();
            _gate = obj;
            _gateFrom = _stepFrom;
            Watch(at);
        }
        // Only a flight ends in a ground zone: the riding bike before its first take-off is not airborne, and
        // its wheels meet the track by ray casts, so no touchdown ever set the flag for it.
        else if (obj.Tag == GroundTag && Vrn_GameManager.Instance.CurrentLevel <= LastGroundRuleLevel && !ground
                 && (flyingBike is null || flyingBike.ActiveSelf))
        {
            Vrn_GameManager.Instance.GameLoose(GroundReason);
        }
        // A bike on its wheels does not ride on along a lake's bed under the water: it is put back on the track.
        else if (obj.Tag == GroundTag && bike is { ActiveSelf: true } && obj.Get<WaterZone>() is not null)
        {
            bike.Get<MotorbikeController>()?.ResetToTrack();
        }
    }

    public void OnTriggerExited(Collider other)
    {
        if (other.Owner != _gate) return;
        Watch(VehiclePosition());
        _gate = null;
    }

    public void OnPhysicsStep()
    {
        var at = VehiclePosition();
        if (_gate is not null) Watch(at);
        _stepFrom = at;
    }

    private Vector3 VehiclePosition() =>
        (flyingBike is { ActiveInHierarchy: true } ? flyingBike : bike)?.Transform.Position ?? Vector3.Zero;

    // Counts the watched checkpoint if the way from the last look to here crosses its plane inside the ring.
    private void Watch(Vector3 to)
    {
        var gate = _gate;
        if (gate is null) return;
        if (!gate.ActiveInHierarchy || gate.Get<BoxCollider>() is not { Enabled: true })
        {
            _gate = null;
            return;
        }
        var inverse = Quaternion.Inverse(gate.Transform.Rotation);
        var a = Vector3.Transform(_gateFrom - gate.Transform.Position, inverse);
        var b = Vector3.Transform(to - gate.Transform.Position, inverse);
        _gateFrom = to;
        if (a.Z * b.Z > 0f || (a.Z == 0f && b.Z == 0f && a != b)) return;
        float t = a.Z == b.Z ? 0f : a.Z / (a.Z - b.Z);
        var cross = Vector3.Lerp(a, b, t);
        if (cross.X * cross.X + cross.Y * cross.Y > RingOpening * RingOpening) return;
        _gate = null;
        CountCheckpoint(gate);
    }

    private void CountCheckpoint(SceneObject obj)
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

    /// <summary>The landing handler: the first ground contact after a take-off puts the rider back on wheels.</summary>
    public void OnCollisionBegan(Contact contact)
    {
        if (contact.OtherTag != GroundTag || ground) return;
        if (_leftFrom is not null && contact.Other == _leftFrom) return;
        ground = true;
        // A course has one ramp: a bike that comes down with rings still to fly must be able to take off again.
        if (_takeOff is not null)
        {
            _takeOff.Enabled = true;
            _takeOff = null;
        }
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
        flyKeys?.SetActive(false);
        bike?.SetActive(true);
        bikeCam?.SetActive(true);
        bikeControls?.SetActive(true);
        // The bike rolls on in the direction of the touchdown instead of the speed it had before the take-off.
        if (bike?.Get<RigidBody>() is { } rb) rb.Velocity = carried;
    }
}
