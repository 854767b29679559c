using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Platform;

namespace Wheelwing.Game.Level;

/// <summary>
/// Ends a flight that has left the world: far below its take-off with no ground under it (past the ground's edge, some
/// 9 km out), the flying bike would fall for ever, and an untimed level would never end. It is lost as a crash.
/// </summary>
public sealed class WorldEdge : Behaviour, IPhysicsStep
{
    /// <summary>How far below its take-off a flight with no ground under it counts as gone.</summary>
    public const float Depth = 200f;

    private float _takeOffHeight;
    private bool _gone;

    protected override void OnEnabled()
    {
        _takeOffHeight = Transform.Position.Y;
        _gone = false;
    }

    public void OnPhysicsStep()
    {
        if (_gone) return;
        var p = Transform.Position;
        if (p.Y > _takeOffHeight - Depth) return;
        // From below the bike's own box: anything under it, however deep (ground, a building in a canyon), is still the world.
        if (Runtime.Physics.Raycast(p - new Vector3(0f, 5f, 0f), -Vector3.UnitY, 20000f, out _)) return;
        _gone = true;
        Log.Info("The flying bike left the world; the flight is lost.");
        Owner.Get<DamageManager>()?.Dead();
    }
}
