namespace Wheelwing.Engine.Rendering;

/// <summary>How much drawing work the host spends on a frame; lower settings suit weaker machines.</summary>
public enum GraphicsQuality
{
    /// <summary>Shorter view distance under denser fog, every surface lit per vertex, coarse shapes from near by.</summary>
    Low = 0,

    /// <summary>Scenery lit per vertex, moving objects per pixel, coarse shapes at a middle distance.</summary>
    Medium = 1,

    /// <summary>Surfaces near the camera lit per pixel, coarse shapes only far away.</summary>
    High = 2,
}
