using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Wheelwing.Engine.Timing;

namespace KorvaneKit;

/// <summary>The light on its object flashes at full intensity each time the object is enabled, then fades out.</summary>
public sealed class FlashLight : Behaviour, IFrame
{
    public float LightMult = 2f;
    private float lightIntenTmp;

    protected override void OnCreated()
    {
        if (Owner.Get<Light>() is { } l) lightIntenTmp = l.Intensity;
    }

    protected override void OnEnabled()
    {
        if (Owner.Get<Light>() is { } l) l.Intensity = lightIntenTmp;
    }

    public void OnFrame()
    {
        if (Owner.Get<Light>() is { } l) l.Intensity -= LightMult * Clock.Delta;
    }
}
