using System.Numerics;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Rendering;

public enum CameraClear
{
    /// <summary>The scene's sky gradient.</summary>
    Sky,

    /// <summary>The camera's <see cref="Camera.Background"/> colour.</summary>
    SolidColor,

    /// <summary>Keeps what earlier cameras drew, only clearing depth (overlays, cockpit views).</summary>
    DepthOnly,
}

/// <summary>A point projected to the screen: pixels with the origin at the bottom-left, and depth along the camera's axis.</summary>
public readonly record struct ScreenPoint(float X, float Y, float Depth)
{
    /// <summary>The point lies behind the camera (or on its plane): its X and Y mean nothing.</summary>
    public bool IsBehind => Depth <= 0f;

    /// <summary>Y in GUI pixels (origin top-left) on a screen of this height.</summary>
    public float GuiY(float screenHeight) => screenHeight - Y;
}

/// <summary>A ray in world space.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// Looks along its object's forward axis (+z) with y up and x to the right of the picture. Enabled cameras draw in
/// order of <see cref="Depth"/>, lower first. The main camera is the enabled one tagged "MainCamera".
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1500f;

    public CameraClear Clear = CameraClear.Sky;

    public Color Background = Color.FromHex(0x203048);

    /// <summary>Drawing order: lower first, so a higher one draws over it.</summary>
    public float Depth;

    /// <summary>The part of the screen it draws to, in fractions with the origin at the bottom-left.</summary>
    public Rect Viewport = new(0, 0, 1, 1);

    /// <summary>The narrowest screen shape whose side view a lens keeps (4:3); narrower windows see taller instead.</summary>
    public const float NarrowestKeptAspect = 4f / 3f;

    /// <summary>
    /// The vertical field of view (degrees) that gives a screen of <paramref name="aspect"/> at least the side view
    /// a <paramref name="verticalDegrees"/> lens has at 4:3: an upright or very narrow window then shows more sky and
    /// ground rather than a thin slice of the world. Wider screens keep the lens as it is.
    /// </summary>
    public static float KeepSideView(float verticalDegrees, float aspect)
    {
        if (aspect >= NarrowestKeptAspect || aspect <= 0f) return verticalDegrees;
        float t = MathF.Tan(verticalDegrees * 0.5f * Mathx.Deg2Rad) * NarrowestKeptAspect / aspect;
        return MathF.Min(100f, 2f * MathF.Atan(t) / Mathx.Deg2Rad);
    }

    /// <summary>The main camera of the running scene; null when no enabled camera is tagged "MainCamera".</summary>
    public static Camera? Main => Runtime.Current.Graphics.MainCamera;

    /// <summary>The camera the host is drawing with right now; null outside drawing (and always without a window).</summary>
    public static Camera? Current => Runtime.Current.Graphics.Rendering;

    protected override void OnEnabled() => Runtime.Graphics.Add(this);

    protected override void OnDisabled() => Runtime.Graphics.Remove(this);

    /// <summary>The viewport in screen pixels, origin bottom-left.</summary>
    public Rect PixelRect(float screenWidth, float screenHeight) =>
        new(Viewport.X * screenWidth, Viewport.Y * screenHeight, Viewport.Width * screenWidth, Viewport.Height * screenHeight);

    public float Aspect(float screenWidth, float screenHeight)
    {
        var r = PixelRect(screenWidth, screenHeight);
        return r.Height > 0f ? r.Width / r.Height : 1f;
    }

    /// <summary>World to camera space (x right, y up, z forward), row vectors.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Projects a world point onto its runtime's screen.</summary>
    public ScreenPoint WorldToScreen(Vector3 world) => WorldToScreen(world, Runtime.ScreenWidth, Runtime.ScreenHeight);

    public ScreenPoint WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        Vector3 c = Vector3.Transform(world, WorldToCamera);
        var px = PixelRect(screenWidth, screenHeight);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = px.Height > 0f ? px.Width / px.Height : 1f;
        // Too close to the camera's plane to project: reported as on it (depth 0 at most), so IsBehind says so.
        if (c.Z <= 1e-6f) return new ScreenPoint(px.Center.X, px.Center.Y, MathF.Min(c.Z, 0f));
        float nx = c.X / (c.Z * tan * aspect);
        float ny = c.Y / (c.Z * tan);
        return new ScreenPoint(px.X + (nx + 1f) * 0.5f * px.Width, px.Y + (ny + 1f) * 0.5f * px.Height, c.Z);
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left) of its runtime's screen.</summary>
    public Ray ScreenToRay(Vector2 pixel) => ScreenToRay(pixel, Runtime.ScreenWidth, Runtime.ScreenHeight);

    public Ray ScreenToRay(Vector2 pixel, float screenWidth, float screenHeight)
    {
        var px = PixelRect(screenWidth, screenHeight);
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = px.Height > 0f ? px.Width / px.Height : 1f;
        float nx = px.Width > 0f ? (pixel.X - px.X) / px.Width * 2f - 1f : 0f;
        float ny = px.Height > 0f ? (pixel.Y - px.Y) / px.Height * 2f - 1f : 0f;
        var local = new Vector3(nx * tan * aspect, ny * tan, 1f);
        var t = Transform;
        var dir = Vector3.Normalize(Vector3.Transform(local, t.Rotation));
        return new Ray(t.Position + dir * (NearClip / Vector3.Dot(dir, t.Forward)), dir);
    }

    /// <summary>Whether a world-space box lies at least partly inside the view (conservative).</summary>
    public bool SeesBox(Vector3 min, Vector3 max, float aspect)
    {
        Span<Vector4> planes = stackalloc Vector4[6];
        FrustumPlanes(aspect, planes);
        return Frustum.IntersectsBox(planes, min, max);
    }

    /// <summary>The six planes (normal xyz pointing inside, w offset) of the view volume in world space.</summary>
    public void FrustumPlanes(float aspect, Span<Vector4> into)
    {
        var t = Transform;
        Vector3 p = t.Position, f = t.Forward, u = t.Up, r = t.Right;
        float tan = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        float th = tan, tw = tan * aspect;
        into[0] = Frustum.Plane(f, p + f * NearClip);
        into[1] = Frustum.Plane(-f, p + f * FarClip);
        into[2] = Frustum.Plane(Vector3.Normalize(r + f * tw), p);
        into[3] = Frustum.Plane(Vector3.Normalize(-r + f * tw), p);
        into[4] = Frustum.Plane(Vector3.Normalize(u + f * th), p);
        into[5] = Frustum.Plane(Vector3.Normalize(-u + f * th), p);
    }
}

/// <summary>Plane and box tests for view culling.</summary>
public static class Frustum
{
    public static Vector4 Plane(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));

    public static bool IntersectsBox(ReadOnlySpan<Vector4> planes, Vector3 min, Vector3 max)
    {
        foreach (var pl in planes)
        {
            var n = new Vector3(pl.X, pl.Y, pl.Z);
            // The box corner furthest along the normal: if even that is outside, the whole box is.
            var far = new Vector3(n.X >= 0 ? max.X : min.X, n.Y >= 0 ? max.Y : min.Y, n.Z >= 0 ? max.Z : min.Z);
            if (Vector3.Dot(n, far) + pl.W < 0f) return false;
        }
        return true;
    }

    /// <summary>The world-space box around a local box moved by a matrix (row vectors).</summary>
    public static void TransformBox(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 wmin, out Vector3 wmax)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        var wc = Vector3.Transform(c, m);
        var we = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        wmin = wc - we;
        wmax = wc + we;
    }
}
