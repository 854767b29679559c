using System.Numerics;

namespace Wheelwing.Engine.Math;

/// <summary>Scalar, vector and rotation helpers in the game's conventions (degrees, y up, z forward).</summary>
public static class Mathx
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;

    /// <summary>Linear interpolation with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * Clamp01(t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * Clamp01(t);

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + MathF.Sign(d) * maxDelta;
    }

    /// <summary>Normalised linear interpolation of rotations, t clamped; takes the short way round.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f) b = -b;
        var q = new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t);
        float len = q.Length();
        return len < 1e-9f ? Quaternion.Identity : q * (1f / len);
    }

    /// <summary>Spherical interpolation between two directions (magnitudes interpolated linearly), t clamped.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-9f || lb < 1e-9f) return Lerp(a, b, t);
        Vector3 na = a / la, nb = b / lb;
        float dot = Clamp(Vector3.Dot(na, nb), -1f, 1f);
        float theta = MathF.Acos(dot) * t;
        Vector3 rel = nb - na * dot;
        float relLen = rel.Length();
        Vector3 dir;
        if (relLen < 1e-6f)
        {
            if (dot > 0f) dir = Vector3.Normalize(Lerp(na, nb, t));
            else
            {
                // Opposite directions: turn about any axis perpendicular to a.
                Vector3 axis = MathF.Abs(na.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
                Vector3 perp = Vector3.Normalize(Vector3.Cross(na, axis));
                dir = na * MathF.Cos(theta) + perp * MathF.Sin(theta);
            }
        }
        else dir = na * MathF.Cos(theta) + rel / relLen * MathF.Sin(theta);
        return dir * (la + (lb - la) * t);
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float WrapDegrees(float deg)
    {
        float r = deg % 360f;
        if (r < 0f) r += 360f;
        return r >= 360f ? 0f : r;
    }

    /// <summary>Signed difference b - a in degrees, in (-180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        float d = WrapDegrees(b - a);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>The rotation that turns z degrees about z, then x about x, then y about y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles (x, y, z) of a rotation in the z-x-y convention, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 r = Vector3.Transform(Vector3.UnitX, q);
        Vector3 u = Vector3.Transform(Vector3.UnitY, q);
        // The pitch from both parts of the forward axis: an arcsine near 1 loses most of its precision.
        float cx = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        float x = MathF.Atan2(-f.Y, cx);
        float y, z;
        if (cx > 5e-4f)
        {
            y = MathF.Atan2(f.X, f.Z);
            z = MathF.Atan2(r.Y, u.Y);
        }
        else
        {
            // Looking straight up or down: fold the roll into the heading.
            z = 0f;
            y = MathF.Atan2(-r.Z, r.X);
        }
        return new Vector3(WrapDegrees(x * Rad2Deg), WrapDegrees(y * Rad2Deg), WrapDegrees(z * Rad2Deg));
    }

    /// <summary>A rotation whose forward axis is <paramref name="forward"/> and whose up axis is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        Vector3 f = Vector3.Normalize(forward);
        Vector3 r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward is parallel to up: pick any right axis.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        Vector3 u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees between two directions.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-12f) return 0f;
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float l2 = v.LengthSquared();
        return l2 > max * max ? v / MathF.Sqrt(l2) * max : v;
    }
}
