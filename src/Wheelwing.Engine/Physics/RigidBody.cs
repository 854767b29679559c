using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wheelwing.Engine.Physics;

/// <summary>
/// Makes its object a simulated body. Colliders on the object and its children (up to a nearer
/// body) form its shape. The body follows the object when code moves it; after each physics step
/// the object follows the body. Angular quantities are in degrees (per second, per second squared),
/// about world axes; torques given as <see cref="ForceMode.Force"/> or <see cref="ForceMode.Impulse"/>
/// are physical (newton metres, newton metre seconds) and go through the body's inertia.
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuousCollision;
    private float _friction = 0.2f;
    private float _bounciness;
    private BodyState? _state;

    /// <summary>Mass in kilograms; the colliders' shapes set how it spreads (inertia).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f ? value : 1e-6f;
            if (S.Body is not null) UpdateMass();
        }
    }

    /// <summary>Linear damping per second: each step velocity *= 1 / (1 + drag * step).</summary>
    public float LinearDrag { get; set; }

    /// <summary>Angular damping per second, applied the same way.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; ApplySettings(); }
    }

    /// <summary>A kinematic body moves only where code puts it (or by its velocity); contacts and forces do not move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (S.Body is { } jb)
            {
                // A body made kinematic stops where it is, until code moves it.
                if (value)
                {
                    jb.Velocity = JVector.Zero;
                    jb.AngularVelocity = JVector.Zero;
                }
                ApplySettings();
                UpdateMass();
            }
        }
    }

    /// <summary>Sweeps fast bodies so they do not pass through thin scenery between steps (costs more).</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set { _continuousCollision = value; ApplySettings(); }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value < 0f ? 0f : value; ApplySettings(); }
    }

    /// <summary>0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = Mathx.Clamp01(value); ApplySettings(); }
    }

    /// <summary>Draw the object between physics steps at a pose blended from the last two steps.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => S.Body is { } jb ? (Vector3)jb.Velocity : S.Velocity;
        set
        {
            if (S.Body is { } jb) jb.Velocity = value;
            else S.Velocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => (S.Body is { } jb ? (Vector3)jb.AngularVelocity : S.AngularVelocity) * Mathx.Rad2Deg;
        set
        {
            Vector3 w = value * Mathx.Deg2Rad;
            if (S.Body is { } jb) jb.AngularVelocity = w;
            else S.AngularVelocity = w;
        }
    }

    /// <summary>The body's position (its object's, when code has moved the object since the last step); setting it moves both.</summary>
    public Vector3 Position
    {
        get => S.Body is { } jb && Transform.Version == S.SyncedVersion ? jb.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (S.Body is not null) SyncFromTransform();
        }
    }

    /// <summary>The body's rotation; setting it turns the body and its object at once.</summary>
    public Quaternion Rotation
    {
        get => S.Body is { } jb && Transform.Version == S.SyncedVersion ? jb.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (S.Body is not null) SyncFromTransform();
        }
    }

    /// <summary>Where to draw the object this frame: between the last two steps when interpolating.</summary>
    public Vector3 InterpolatedPosition
    {
        get
        {
            var s = S;
            if (s.Body is null || !Interpolate) return Transform.Position;
            return Vector3.Lerp(s.PrevPosition, s.CurPosition, Alpha);
        }
    }

    /// <summary>The rotation to draw the object with this frame.</summary>
    public Quaternion InterpolatedRotation
    {
        get
        {
            var s = S;
            if (s.Body is null || !Interpolate) return Transform.Rotation;
            return Mathx.Nlerp(s.PrevRotation, s.CurRotation, Alpha);
        }
    }

    /// <summary>True while the body is in the physics world.</summary>
    public bool IsSimulated => S.Body is not null;

    private float Alpha => Owner.Runtime?.Clock.PhysicsAlpha ?? 1f;

    // Runtime state lives apart from the configured fields, so a copied component starts clean.
    internal BodyState S => _state is { } st && st.Owner == this ? st : _state = new BodyState(this);

    protected override void OnEnabled() => Owner.Runtime?.Physics.AddBody(this);

    protected override void OnDisabled() => Owner.Runtime?.Physics.RemoveBody(this);

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float dt = StepLength;
        S.PendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    /// <summary>A force in the body's own axes (x right, y up, z forward).</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        AddForce(force, mode);
        // The turning part always goes through the inertia; mass-free modes are scaled back to a force.
        Vector3 f = mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * _mass : force;
        float scale = mode is ForceMode.Force or ForceMode.Acceleration ? StepLength : 1f;
        S.PendingAngular += ApplyInverseInertia(Vector3.Cross(position - Position, f)) * scale;
    }

    /// <summary>A torque about world axes; see the type's summary for units.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float dt = StepLength;
        S.PendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * dt,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.Acceleration => torque * (Mathx.Deg2Rad * dt),
            _ => torque * Mathx.Deg2Rad,
        };
    }

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    private float StepLength => Owner?.Runtime?.Clock.PhysicsStep ?? 0.02f;

    private Vector3 ApplyInverseInertia(Vector3 v)
    {
        if (S.Body is not { } jb)
        {
            // Not simulated yet: treat it as a unit sphere of its mass.
            return v / _mass;
        }
        ref JSymmetricMatrix m = ref jb.Data.InverseInertiaWorld;
        return new Vector3(
            m.M11 * v.X + m.M12 * v.Y + m.M13 * v.Z,
            m.M12 * v.X + m.M22 * v.Y + m.M23 * v.Z,
            m.M13 * v.X + m.M23 * v.Y + m.M33 * v.Z);
    }

    // ---- engine side ----

    internal void ApplySettings()
    {
        if (_state is null || _state.Owner != this || _state.Body is not { } jb) return;
        jb.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = false; // the world adds gravity itself
        jb.EnableCcd = _continuousCollision;
        jb.Friction = _friction;
        jb.Restitution = _bounciness;
    }

    /// <summary>Mass and inertia from the solid (non-trigger) shapes, scaled to <see cref="Mass"/>.</summary>
    internal void UpdateMass()
    {
        var s = S;
        s.MassDirty = false;
        if (s.Body is not { } jb) return;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        var cols = s.Colliders;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            if (c.IsTrigger || !c.HasVolume) continue;
            var shapes = c.S.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                shapes[k].CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
                inertia += si;
                shapeMass += sm;
            }
        }
        if (shapeMass > 1e-9f) inertia *= _mass / shapeMass;
        if (shapeMass <= 1e-9f || inertia.Determinant() <= 1e-12f) inertia = JSymmetricMatrix.Identity * (_mass * 0.4f);
        jb.SetMassInertia(in inertia, _mass);
    }

    /// <summary>Puts the body where its object is (code moved the object).</summary>
    internal void SyncFromTransform()
    {
        var s = S;
        if (s.Body is not { } jb) return;
        var t = Transform;
        Vector3 p = t.Position;
        Quaternion q = t.Rotation;
        // Moving a Jitter2 body may grow the library's own tree buffers: counted as the library's bytes.
        long library = GC.GetAllocatedBytesForCurrentThread();
        jb.Position = p;
        jb.Orientation = q;
        Owner.Runtime?.Physics.CountLibraryBytes(GC.GetAllocatedBytesForCurrentThread() - library);
        s.PrevPosition = s.CurPosition = p;
        s.PrevRotation = s.CurRotation = q;
        s.SyncedVersion = t.Version;
    }

    internal sealed class BodyState(RigidBody owner)
    {
        public readonly RigidBody Owner = owner;
        public readonly List<Collider> Colliders = [];
        public JBody? Body;
        public int Index = -1;
        public int SyncedVersion;
        public bool MassDirty;
        public Vector3 Velocity;        // kept while out of the world
        public Vector3 AngularVelocity; // radians per second
        public Vector3 PendingVelocity;
        public Vector3 PendingAngular;  // radians per second
        public Vector3 StepVelocity;    // at the start of the last step, for contact reports
        public Vector3 StepAngular;
        public Vector3 PrevPosition, CurPosition;
        public Quaternion PrevRotation = Quaternion.Identity, CurRotation = Quaternion.Identity;
    }
}
