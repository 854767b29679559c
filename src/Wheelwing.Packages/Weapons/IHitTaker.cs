using Wheelwing.Engine.Objects;

namespace Wheelwing.Packages.Weapons;

/// <summary>
/// What a projectile tells before it damages an object: who fired the shot, so the object's death
/// can be credited to the shooter.
/// </summary>
public interface IHitTaker
{
    /// <summary>The root object of the last shooter that hit this object.</summary>
    SceneObject? LastAttacker { get; set; }
}
