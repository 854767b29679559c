/*
 * Builds a fighter as a Model object under the given parent, scaling unit meshes into its parts.
 * The canopy and glow materials are shared by all fighters, while body and trim materials are
 * cached by colour pair, so a change to one shows on every fighter that uses it.
 */
using System.Numerics;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Content;

/// <summary>A small fighter drawn from six shapes (few draws, since a fight has a hundred of them): fuselage, nose, canopy, wings, tail and an engine glow.</summary>
public static class FighterModel
{
    private static readonly Material Canopy = new("FighterCanopy", Color.FromHex(0x1B2B3A)) { Emission = Color.FromHex(0x0A1A2A) };
    private static readonly Material Glow = new("FighterGlow", Color.FromHex(0xFFB627)) { Emission = Color.FromHex(0xFF8A00), Unlit = true };
    private static readonly Dictionary<int, (Material Body, Material Trim)> Paints = [];

    public static void Build(SceneObject parent, Color body, Color trim)
    {
        // The factor of 31 makes the order count: with a plain XOR, swapped colours would share a
        // key and two equal colours would give 0.
        int key = body.GetHashCode() ^ (trim.GetHashCode() * 31);
        if (!Paints.TryGetValue(key, out var m))
        {
            m = (new Material("FighterBody", body), new Material("FighterTrim", trim));
            Paints[key] = m;
        }
        var model = new SceneObject("Model", parent);
        // Scale applies before rotation, so the 3.2 on Y ends up along Z after the 90 degree turn
        // about X.
        Model.Part(model, "Fuselage", Meshes.UnitCapsule, m.Body, Vector3.Zero, new Vector3(1.2f, 3.2f, 1.2f), new Vector3(90f, 0f, 0f));
        Model.Part(model, "Nose", Meshes.UnitCone, m.Trim, new Vector3(0f, 0f, 3.6f), new Vector3(1.1f, 1.6f, 1.1f), new Vector3(90f, 0f, 0f), castsShadow: false);
        Model.Part(model, "Canopy", Meshes.UnitSphere, Canopy, new Vector3(0f, 0.55f, 1.2f), new Vector3(0.8f, 0.7f, 1.8f), castsShadow: false);
        // One cube, 9 across and centred on the body, serves as both wings.
        Model.Part(model, "Wings", Meshes.UnitCube, m.Body, new Vector3(0f, -0.1f, 0.2f), new Vector3(9f, 0.18f, 2.2f));
        Model.Part(model, "Stabiliser", Meshes.UnitCube, m.Trim, new Vector3(0f, 0.1f, -3f), new Vector3(3.6f, 0.14f, 1.1f), castsShadow: false);
        Model.Part(model, "Engine", Meshes.UnitCylinder, Glow, new Vector3(0f, 0f, -3.7f), new Vector3(0.7f, 0.2f, 0.7f), new Vector3(90f, 0f, 0f), castsShadow: false);
    }
}
