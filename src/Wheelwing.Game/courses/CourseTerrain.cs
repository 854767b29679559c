using System.Numerics;
using Wheelwing.Engine.Math;

namespace Wheelwing.Game.Courses;

/// <summary>
/// The ground of one course as a height function of world (x, z): hills, mountains toward the horizon,
/// lakes, canyons, the flat airfield and the track's flattened bed. Pure maths, shared by the meshes,
/// the colliders, the placement of scenery and the course checks.
/// </summary>
public sealed class CourseTerrain
{
    /// <summary>The ground mesh reaches this far from the course centre, so no edge shows from any height.</summary>
    public const float Reach = 9000f;

    /// <summary>The ground is flat this far beyond the track's edge, then eases back to the hills by <see cref="TrackBlend"/>.</summary>
    public const float TrackFlat = 44f;
    public const float TrackBlend = 100f;

    private readonly TerrainDesign _t;
    private readonly CourseDesign _c;
    private readonly float _s1, _s2, _s3, _s4;
    private readonly Polyline _track;
    private readonly float[] _trackY;
    private readonly Polyline[] _canyons;
    private readonly float _airportY;
    private readonly Vector2 _airportAt, _airportDir;
    private readonly float _halfWidth;

    public CourseTerrain(CourseDesign c)
    {
        _c = c;
        _t = c.Terrain;
        var rnd = new Random(_t.Seed * 7919 + 17);
        _s1 = (float)rnd.NextDouble() * 100f;
        _s2 = (float)rnd.NextDouble() * 100f;
        _s3 = (float)rnd.NextDouble() * 100f;
        _s4 = (float)rnd.NextDouble() * 100f;
        _canyons = new Polyline[c.Canyons.Count];
        for (int i = 0; i < _canyons.Length; i++) _canyons[i] = Polyline.Smooth(c.Canyons[i].Points, 10f);
        if (c.Airport is { } a)
        {
            _airportAt = new Vector2(a.X, a.Z);
            _airportDir = Dir(a.Heading);
            _airportY = Natural(a.X, a.Z);
        }
        _track = Polyline.Smooth(c.Track.Points, 6f);
        _halfWidth = c.Track.Width * 0.5f;
        // The track's bed follows the ground beneath it, smoothed so the ride is gentle.
        var raw = new float[_track.Count];
        for (int i = 0; i < raw.Length; i++) raw[i] = BeforeTrack(_track[i].X, _track[i].Y);
        _trackY = new float[raw.Length];
        for (int i = 0; i < raw.Length; i++)
        {
            float sum = 0f;
            int n = 0;
            for (int k = Math.Max(0, i - 8); k <= Math.Min(raw.Length - 1, i + 8); k++, n++) sum += raw[k];
            _trackY[i] = n > 0 ? sum / n : 0f;
        }
        // The start is level, so a bike standing there (held during a lesson) does not roll.
        int level = 0;
        while (level + 1 < _trackY.Length && _track.Along(level + 1) <= StartLevel) level++;
        for (int i = 0; i < level; i++) _trackY[i] = _trackY[level];
    }

    /// <summary>Metres of level track at the start.</summary>
    public const float StartLevel = 40f;

    public Vector2 Center => new(_t.CenterX, _t.CenterZ);

    /// <summary>The track's centre line, smoothed and sampled every few metres.</summary>
    public Polyline Track => _track;

    public float TrackHalfWidth => _halfWidth;

    public IReadOnlyList<Polyline> Canyons => _canyons;

    /// <summary>Height of the track's surface at a point of its centre line (index and fraction).</summary>
    public float TrackHeight(int segment, float t) =>
        _trackY.Length == 0 ? 0f : segment + 1 < _trackY.Length ? Mathx.Lerp(_trackY[segment], _trackY[segment + 1], t) : _trackY[^1];

    public float AirportHeight => _airportY;

    public static Vector2 Dir(float heading) => new(MathF.Sin(heading * Mathx.Deg2Rad), MathF.Cos(heading * Mathx.Deg2Rad));

    public float Height(float x, float z)
    {
        float h = BeforeTrack(x, z);
        // Flat a full ground cell's diagonal beyond the track's edge, so no coarse triangle rises through it.
        if (_track.Count > 1 && _track.Near(x, z, _halfWidth + TrackBlend))
        {
            float d = _track.Distance(new Vector2(x, z), out int seg, out float t);
            float k = SmoothStep(_halfWidth + TrackFlat, _halfWidth + TrackBlend, d);
            if (k < 1f) h = Mathx.Lerp(TrackHeight(seg, t), h, k);
        }
        return h;
    }

    // Hills and mountains, then water, canyons and the airfield: everything but the track.
    private float BeforeTrack(float x, float z)
    {
        float h = Natural(x, z);
        // Banks first, so a hollow beside a lake does not fill with its water; then every lake's bed, so lakes
        // that meet (a river) stay open to each other.
        foreach (var l in _c.Lakes)
        {
            float e = Ellipse(l, x, z);
            if (e <= 1f || e >= 1.6f) continue;
            float bank = Mathx.Lerp(l.Level - l.Depth, l.Level + 1.5f, SmoothStep(0.75f, 1.1f, e));
            h = Mathx.Lerp(h, MathF.Max(h, bank), 1f - SmoothStep(1.3f, 1.6f, e));
        }
        foreach (var l in _c.Lakes)
        {
            float e = Ellipse(l, x, z);
            if (e < 1.4f) h = MathF.Min(h, Mathx.Lerp(l.Level - l.Depth, h, SmoothStep(0.75f, 1.4f, e)));
        }
        for (int i = 0; i < _canyons.Length; i++)
        {
            var cd = _c.Canyons[i];
            float half = cd.Width * 0.5f;
            if (!_canyons[i].Near(x, z, half + cd.Wall)) continue;
            float d = _canyons[i].Distance(new Vector2(x, z), out _, out _);
            h -= cd.Depth * (1f - SmoothStep(half, half + cd.Wall, d));
        }
        if (_c.Airport is { } a)
        {
            var rel = new Vector2(x, z) - _airportAt;
            float u = MathF.Abs(Vector2.Dot(rel, _airportDir)) - a.Length * 0.5f - 30f;
            float v = MathF.Abs(rel.X * _airportDir.Y - rel.Y * _airportDir.X) - a.Width * 0.5f - 20f;
            float outside = MathF.Sqrt(MathF.Max(u, 0f) * MathF.Max(u, 0f) + MathF.Max(v, 0f) * MathF.Max(v, 0f));
            if (outside < 60f) h = Mathx.Lerp(_airportY, h, SmoothStep(0f, 60f, outside));
        }
        return h;
    }

    private static float Ellipse(LakeDesign l, float x, float z)
    {
        float ex = (x - l.X) / l.RadiusX, ez = (z - l.Z) / l.RadiusZ;
        return MathF.Sqrt(ex * ex + ez * ez);
    }

    // Rolling ground, and mountains rising with the distance from the course centre.
    private float Natural(float x, float z)
    {
        float f = _t.Wave;
        float h = _t.Hills * (MathF.Sin(x * f + _s1) * MathF.Cos(z * f * 0.83f + _s2)
            + 0.5f * MathF.Sin((x + z) * f * 2.1f + _s3) + 0.25f * MathF.Cos((x - z) * f * 4.3f + _s4));
        float dx = x - _t.CenterX, dz = z - _t.CenterZ;
        float r = MathF.Sqrt(dx * dx + dz * dz);
        float rise = SmoothStep(_t.MountainStart, _t.MountainStart + 1800f, r);
        if (rise > 0f)
        {
            float ridge = 0.55f + 0.3f * MathF.Sin(MathF.Atan2(dx, dz) * 5f + _s1) + 0.15f * MathF.Sin(x * 0.004f + z * 0.003f + _s2);
            h += _t.Mountains * rise * ridge;
        }
        return h;
    }

    public static float SmoothStep(float a, float b, float v)
    {
        float t = Mathx.Clamp01((v - a) / (b - a));
        return t * t * (3f - 2f * t);
    }
}

/// <summary>A line through points in the ground plane (x, z as X, Y), with nearest-point queries.</summary>
public sealed class Polyline
{
    private readonly Vector2[] _p;
    private readonly Vector2 _min, _max;
    private readonly float[] _along;

    public Polyline(Vector2[] points)
    {
        _p = points;
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
        _along = new float[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            _min = Vector2.Min(_min, points[i]);
            _max = Vector2.Max(_max, points[i]);
            if (i > 0) _along[i] = _along[i - 1] + Vector2.Distance(points[i - 1], points[i]);
        }
    }

    public int Count => _p.Length;

    public Vector2 this[int i] => _p[i];

    public float Length => _along.Length > 0 ? _along[^1] : 0f;

    /// <summary>Metres along the line to point <paramref name="i"/>.</summary>
    public float Along(int i) => _along[i];

    /// <summary>A Catmull-Rom curve through the designer's points, sampled about every <paramref name="step"/> metres.</summary>
    public static Polyline Smooth(IReadOnlyList<Point2> pts, float step)
    {
        if (pts.Count < 2) return new Polyline(pts.Count == 1 ? [pts[0].V] : []);
        var list = new List<Vector2>();
        for (int i = 0; i < pts.Count - 1; i++)
        {
            Vector2 p0 = pts[Math.Max(0, i - 1)].V, p1 = pts[i].V, p2 = pts[i + 1].V, p3 = pts[Math.Min(pts.Count - 1, i + 2)].V;
            int n = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(p1, p2) / step));
            for (int k = 0; k < n; k++)
            {
                float t = k / (float)n, t2 = t * t, t3 = t2 * t;
                list.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        list.Add(pts[^1].V);
        return new Polyline([.. list]);
    }

    public bool Near(float x, float z, float margin) =>
        x > _min.X - margin && x < _max.X + margin && z > _min.Y - margin && z < _max.Y + margin;

    public float Distance(Vector2 q, out int segment, out float t)
    {
        float best = float.MaxValue;
        segment = 0;
        t = 0f;
        for (int i = 0; i + 1 < _p.Length; i++)
        {
            Vector2 a = _p[i], ab = _p[i + 1] - a;
            float len2 = ab.LengthSquared();
            float u = len2 > 0f ? Mathx.Clamp01(Vector2.Dot(q - a, ab) / len2) : 0f;
            float d = Vector2.DistanceSquared(q, a + ab * u);
            if (d < best)
            {
                best = d;
                segment = i;
                t = u;
            }
        }
        if (_p.Length == 1) best = Vector2.DistanceSquared(q, _p[0]);
        return MathF.Sqrt(best);
    }

    /// <summary>The point <paramref name="distance"/> metres along the line, its segment and direction.</summary>
    public Vector2 At(float distance, out int segment, out float t, out Vector2 direction)
    {
        segment = 0;
        t = 0f;
        direction = Vector2.UnitY;
        if (_p.Length < 2) return _p.Length == 1 ? _p[0] : Vector2.Zero;
        distance = Mathx.Clamp(distance, 0f, Length);
        int i = 0;
        while (i + 2 < _p.Length && _along[i + 1] < distance) i++;
        float segLen = _along[i + 1] - _along[i];
        t = segLen > 0f ? (distance - _along[i]) / segLen : 0f;
        segment = i;
        var d = _p[i + 1] - _p[i];
        direction = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.UnitY;
        return _p[i] + (_p[i + 1] - _p[i]) * t;
    }
}
