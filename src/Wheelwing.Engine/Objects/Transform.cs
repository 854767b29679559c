using System.Numerics;
using Wheelwing.Engine.Math;

namespace Wheelwing.Engine.Objects;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    /// <summary>Bumped on every change of this transform; physics uses it to notice moves made by code.</summary>
    public int Version { get; private set; }

    public Transform? Parent => Owner.Parent?.Transform;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is { } p) t = p;
            return t;
        }
    }

    public int ChildCount => Owner.Children.Count;

    public Transform GetChild(int index) => Owner.Children[index].Transform;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathx.ToEuler(_localRotation);
        set => LocalRotation = Mathx.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(_localPosition) : _localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    public Quaternion Rotation
    {
        get => Parent is { } p ? Normalize(p.Rotation * _localRotation) : _localRotation;
        set => LocalRotation = Parent is { } p ? Quaternion.Inverse(p.Rotation) * value : value;
    }

    public Vector3 EulerAngles
    {
        get => Mathx.ToEuler(Rotation);
        set => Rotation = Mathx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring any skew from rotated parents.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Local-to-world matrix (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            return Parent is { } p ? local * p.LocalToWorld : local;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is { } parent ? parent.TransformPoint(p) : p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 p = Parent is { } parent ? parent.InverseTransformPoint(world) : world;
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis toward a world point, keeping up as close to <paramref name="worldUp"/> as possible.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Mathx.LookRotation(d, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Turns by Euler angles about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Mathx.Euler(euler);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked part by part over the path itself: a lookup each frame makes no garbage.
        Transform? t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            var children = t!.Owner.Children;
            for (int i = 0; i < children.Count; i++)
            {
                if (part.SequenceEqual(children[i].Name)) { next = children[i].Transform; break; }
            }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    private void Touch()
    {
        Version++;
        // Index loop over the list itself: a foreach over the read-only view boxes its enumerator.
        var children = Owner.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.Touch();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Quaternion Normalize(Quaternion q)
    {
        float l = q.Length();
        return l < 1e-12f ? Quaternion.Identity : q * (1f / l);
    }
}
