using System.Numerics;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Physics;

/// <summary>The first collider a ray met.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the collider.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the point, facing the ray's origin.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray's origin to the point.</summary>
    public float Distance;

    public Collider Collider;

    /// <summary>The body the collider belongs to; null for static scenery.</summary>
    public readonly RigidBody? Body => Collider?.AttachedBody;

    /// <summary>The collider's object.</summary>
    public readonly SceneObject Object => Collider.Owner;
}
