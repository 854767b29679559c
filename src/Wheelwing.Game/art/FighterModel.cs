using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>
/// A small fighter drawn from six shapes in four draws (a fight has a hundred of them): the fuselage and wings are one
/// mesh in the body paint, the nose and tail one in the trim, then the canopy and the engine glow.
/// </summary>
public static class FighterModel
{
    private static readonly Material Canopy = new("FighterCanopy", Color.FromHex(0x1B2B3A)) { Emission = Color.FromHex(0x0A1A2A) };
    private static readonly Material Glow = new("FighterGlow", Color.FromHex(0xFFB627)) { Emission = Color.FromHex(0xFF8A00), Unlit = true };
    // One set of parts per paint: every fighter in the same paint shares its merged meshes.
    private static readonly Dictionary<int, StillParts> Paints = [];

    /// <param name="scale">How much larger than its collider the model is drawn (the enemies, so they read at range).</param>
    public static void Build(SceneObject parent, Color body, Color trim, float scale = 1f)
    {
        int key = body.GetHashCode() ^ (trim.GetHashCode() * 31);
        StillParts? parts;
        // Runtimes on other threads build their fighters at the same time.
        lock (Paints)
        {
            if (!Paints.TryGetValue(key, out parts))
            {
                parts = Parts(new Material("FighterBody", body), new Material("FighterTrim", trim));
                Paints[key] = parts;
            }
        }
        var model = new SceneObject("Model", parent);
        model.Transform.LocalScale = new Vector3(scale);
        parts.Build(model);
    }

    private static StillParts Parts(Material body, Material trim)
    {
        var p = new StillParts();
        var fuselage = Meshes.WithCoarse(Meshes.Capsule(0.5f, 2f, 10, 3), Meshes.Capsule(0.5f, 2f, 6, 2));
        p.Add("Fuselage", fuselage, body, Vector3.Zero, new Vector3(1.2f, 3.2f, 1.2f), new Vector3(90f, 0f, 0f));
        p.Add("Nose", Meshes.UnitCone, trim, new Vector3(0f, 0f, 3.6f), new Vector3(1.1f, 1.6f, 1.1f), new Vector3(90f, 0f, 0f), castsShadow: false);
        p.Add("Canopy", Meshes.Sphere(0.5f, 12, 8), Canopy, new Vector3(0f, 0.55f, 1.2f), new Vector3(0.8f, 0.7f, 1.8f), castsShadow: false);
        p.Add("Wings", Meshes.UnitCube, body, new Vector3(0f, -0.1f, 0.2f), new Vector3(9f, 0.18f, 2.2f));
        p.Add("Stabiliser", Meshes.UnitCube, trim, new Vector3(0f, 0.1f, -3f), new Vector3(3.6f, 0.14f, 1.1f), castsShadow: false);
        p.Add("Engine", Meshes.UnitCylinder, Glow, new Vector3(0f, 0f, -3.7f), new Vector3(0.7f, 0.2f, 0.7f), new Vector3(90f, 0f, 0f), castsShadow: false);
        return p;
    }
}
