namespace Wheelwing.Engine.Physics;

/// <summary>How a force or torque given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force acting for one physics step: the change depends on the mass (inertia for torques).</summary>
    Force,

    /// <summary>An acceleration acting for one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>An instantaneous push: the change depends on the mass (inertia for torques).</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity, whatever the mass.</summary>
    VelocityChange,
}
