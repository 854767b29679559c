using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Physics;

/// <summary>A shape that collides or, as a trigger, reports entries.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries and does not push bodies apart.</summary>
    public bool IsTrigger;
}
