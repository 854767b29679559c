using System.Numerics;
using Wheelwing.Engine.Hosting;

namespace Wheelwing.Engine.Rendering;

/// <summary>Sky, ambient light and fog of the current scene; back to the defaults whenever a scene loads.</summary>
public sealed class RenderSettings
{
    /// <summary>The settings of the running engine's scene.</summary>
    public static RenderSettings Current => Runtime.Current.Graphics.Settings;

    /// <summary>The sky straight up.</summary>
    public Color SkyTop = Color.FromHex(0x3F74C4);

    /// <summary>The sky at the horizon (fog usually matches it).</summary>
    public Color SkyHorizon = Color.FromHex(0xBCD6EE);

    /// <summary>Below the horizon, where no ground is drawn.</summary>
    public Color SkyGround = Color.FromHex(0x6E7566);

    /// <summary>Light from everywhere, added to every lit surface.</summary>
    public Color Ambient = new(0.42f, 0.46f, 0.52f);

    public bool Fog = true;

    public Color FogColor = Color.FromHex(0xBCD6EE);

    /// <summary>Distance at which fog starts and at which it hides everything.</summary>
    public float FogStart = 150f;

    public float FogEnd = 900f;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the host may cache what it derives.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Fog amount (0 clear .. 1 hidden) at a distance.</summary>
    public float FogAt(float distance)
    {
        if (!Fog || FogEnd <= FogStart) return 0f;
        float f = (distance - FogStart) / (FogEnd - FogStart);
        return f < 0f ? 0f : f > 1f ? 1f : f;
    }

    /// <summary>The sky colour in a view direction.</summary>
    public Color SkyAt(Vector3 direction)
    {
        float y = direction.LengthSquared() > 0f ? Vector3.Normalize(direction).Y : 0f;
        if (y < 0f) return Color.Lerp(SkyHorizon, SkyGround, MathF.Min(1f, -y * 6f));
        return Color.Lerp(SkyHorizon, SkyTop, MathF.Sqrt(y));
    }
}
