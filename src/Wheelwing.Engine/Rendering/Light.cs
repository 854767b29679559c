using Wheelwing.Engine.Objects;

namespace Wheelwing.Engine.Rendering;

public enum LightKind
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light source. The host uses the brightest directional light and the point lights nearest the camera.</summary>
public sealed class Light : Behaviour
{
    public LightKind Kind = LightKind.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    public float Range = 10f;

    protected override void OnEnabled() => Runtime.Graphics.Add(this);

    protected override void OnDisabled() => Runtime.Graphics.Remove(this);
}
