using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wheelwing.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Built once: a ray cast allocates nothing.
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _rayIgnoreTriggers;

    /// <summary>
    /// The first collider along a ray within <paramref name="maxDistance"/>. A collider that holds
    /// the ray's origin is not hit. Uses the poses of the last physics step.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool ignoreTriggers = true)
    {
        hit = default;
        if (!Cast(origin, direction, maxDistance, ignoreTriggers, out var proxy, out var normal, out float distance, out var dir)) return false;
        hit.Distance = distance;
        hit.Point = origin + dir * distance;
        hit.Normal = normal;
        hit.Collider = _shapeOwners[((RigidBodyShape)proxy).ShapeId];
        return true;
    }

    /// <summary>Whether any collider lies along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, bool ignoreTriggers = true) =>
        Cast(origin, direction, maxDistance, ignoreTriggers, out _, out _, out _, out _);

    private bool Cast(Vector3 origin, Vector3 direction, float maxDistance, bool ignoreTriggers,
        out IDynamicTreeProxy proxy, out Vector3 normal, out float distance, out Vector3 dir)
    {
        proxy = null!;
        normal = default;
        distance = 0f;
        dir = default;
        if (_world is null && _dirty.Count == 0) return false;
        Flush();
        float len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        dir = direction / len;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        _rayIgnoreTriggers = ignoreTriggers;
        if (!J.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var found, out JVector n, out float lambda) || found is null) return false;
        proxy = found;
        normal = n;
        distance = lambda;
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && _shapeOwners.TryGetValue(s.ShapeId, out var c) && !(_rayIgnoreTriggers && c.IsTrigger);

    // A zero normal means the ray starts inside the shape.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        result.Normal.X != 0f || result.Normal.Y != 0f || result.Normal.Z != 0f;
}
