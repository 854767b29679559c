using Wheelwing.Game.Art;
using System.Numerics;
using KorvaneKit;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>The flying bike built from simple shapes, in the chosen bike's paint: a motorbike with swept wings and two jets.</summary>
public static class BikeModel
{
    private static readonly uint[] Paints = [0xE4572E, 0x2E86DE, 0x76B041, 0xFFB627, 0x9B5DE5];

    public static Color Paint(int bikeIndex) => Color.FromHex(Paints[(bikeIndex % Paints.Length + Paints.Length) % Paints.Length]);

    /// <summary>Builds the model under <paramref name="parent"/> and returns it.</summary>
    /// <remarks>
    /// The parts that never move are drawn as one mesh per material; the idling wheels keep their own. The round
    /// parts have as many sides as the bike shows from the chase camera.
    /// </remarks>
    public static SceneObject Build(SceneObject parent, Color paint)
    {
        var body = new Material("BikePaint", paint);
        var dark = new Material("BikeDark", Color.FromHex(0x222831));
        var metal = new Material("BikeMetal", Color.FromHex(0xC8CDD2));
        var wing = new Material("BikeWing", Color.Lerp(paint, Color.White, 0.55f));
        var rider = new Material("Rider", Color.FromHex(0x2B4A6F));
        var visor = new Material("Visor", Color.FromHex(0x111418)) { Emission = Color.FromHex(0x203040) };
        var glow = new Material("JetGlow", Color.FromHex(0xFFB347)) { Emission = Color.FromHex(0xFF8C1A), Unlit = true };
        var lamp = new Material("Headlamp", Color.FromHex(0xFFF8D0)) { Emission = Color.FromHex(0xFFF0B0), Unlit = true };
        var model = new SceneObject("Model", parent);
        var still = new StillParts();
        var tank = Meshes.WithCoarse(Meshes.Sphere(0.5f, 10, 6), Meshes.Sphere(0.5f, 6, 4));
        var helmet = Meshes.WithCoarse(Meshes.Sphere(0.5f, 8, 6), Meshes.Sphere(0.5f, 6, 4));
        var small = Meshes.WithCoarse(Meshes.Sphere(0.5f, 10, 6), Meshes.Sphere(0.5f, 6, 4));
        var capsule = Meshes.Capsule(0.5f, 2f, 6, 2);
        var rod = Meshes.Cylinder(0.5f, 1f, 6);
        var jet = Meshes.Cylinder(0.5f, 1f, 10);

        // The motorbike: frame, tank, seat, fork and bars, wheels, headlamp, exhaust.
        still.Add("Frame", Meshes.UnitCube, body, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.45f, 2.2f));
        still.Add("Tank", tank, body, new Vector3(0, 0.45f, 0.45f), new Vector3(0.7f, 0.5f, 1.1f));
        still.Add("Seat", Meshes.UnitCube, dark, new Vector3(0, 0.42f, -0.5f), new Vector3(0.5f, 0.16f, 1.0f));
        still.Add("Tail", Meshes.UnitCube, body, new Vector3(0, 0.35f, -1.15f), new Vector3(0.45f, 0.25f, 0.5f), new Vector3(-12, 0, 0));
        still.Add("Fork", rod, metal, new Vector3(0, 0.05f, 1.25f), new Vector3(0.12f, 1.1f, 0.12f), new Vector3(-25, 0, 0));
        still.Add("Bars", rod, dark, new Vector3(0, 0.62f, 1.05f), new Vector3(0.06f, 0.9f, 0.06f), new Vector3(0, 0, 90));
        still.Add("Headlamp", small, lamp, new Vector3(0, 0.35f, 1.3f), new Vector3(0.28f, 0.28f, 0.18f), castsShadow: false);
        WheelPart(model, "FrontWheel", new Vector3(0, -0.4f, 1.45f), dark, metal);
        WheelPart(model, "BackWheel", new Vector3(0, -0.4f, -1.25f), dark, metal);
        still.Add("Exhaust", rod, metal, new Vector3(0.32f, -0.1f, -0.9f), new Vector3(0.14f, 0.9f, 0.14f), new Vector3(80, 0, 0));

        // Swept wings with tip fins, and a jet under each wing root.
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            string s = side < 0 ? "Left" : "Right";
            still.Add(s + "Wing", Meshes.UnitCube, wing, new Vector3(side * 1.55f, 0.12f, -0.05f), new Vector3(2.6f, 0.07f, 0.85f), new Vector3(0, side * -12f, side * -5f));
            still.Add(s + "WingStripe", Meshes.UnitCube, body, new Vector3(side * 1.6f, 0.165f, 0.2f), new Vector3(2.4f, 0.02f, 0.18f), new Vector3(0, side * -12f, side * -5f));
            still.Add(s + "Fin", Meshes.UnitCube, body, new Vector3(side * 2.8f, 0.35f, -0.35f), new Vector3(0.05f, 0.5f, 0.5f), new Vector3(-15, 0, 0));
            still.Add(s + "Jet", jet, metal, new Vector3(side * 0.75f, -0.05f, -0.4f), new Vector3(0.36f, 1.3f, 0.36f), new Vector3(90, 0, 0));
            still.Add(s + "JetIntake", jet, dark, new Vector3(side * 0.75f, -0.05f, 0.28f), new Vector3(0.3f, 0.06f, 0.3f), new Vector3(90, 0, 0));
            // The flame is its own part: it stretches with the throttle.
            var flame = new SceneObject(s + "JetFlame", model);
            flame.Transform.LocalPosition = new Vector3(side * 0.75f, -0.05f, -1.05f);
            flame.Add(new JetFlame { Phase = side });
            var cone = new SceneObject("Cone", flame);
            // The cone's base sits on the nozzle, its tip trails behind.
            cone.Transform.LocalPosition = new Vector3(0f, 0f, -0.5f);
            cone.Transform.LocalRotation = Wheelwing.Engine.Math.Mathx.Euler(-90f, 0f, 0f);
            cone.Add(new MeshRenderer { Mesh = Meshes.UnitCone, Material = glow, CastsShadow = false });
        }

        // The rider, leaning into the wind.
        still.Add("Rider", capsule, rider, new Vector3(0, 0.95f, -0.35f), new Vector3(0.5f, 0.45f, 0.5f), new Vector3(35, 0, 0));
        still.Add("Arms", capsule, rider, new Vector3(0, 0.85f, 0.35f), new Vector3(0.55f, 0.22f, 0.2f), new Vector3(70, 0, 0));
        still.Add("Helmet", helmet, body, new Vector3(0, 1.35f, 0.05f), new Vector3(0.48f, 0.48f, 0.5f));
        still.Add("Visor", small, visor, new Vector3(0, 1.36f, 0.2f), new Vector3(0.36f, 0.2f, 0.32f), castsShadow: false);
        still.Build(model);
        return model;
    }

    private static void WheelPart(SceneObject parent, string name, Vector3 at, Material tyre, Material hub)
    {
        var w = new SceneObject(name, parent);
        w.Transform.LocalPosition = at;
        // The ring stands in the bike's plane (y, z), so it rolls about the axle (x) the idle spin turns.
        Part(w, "Tyre", Meshes.Torus(0.36f, 0.13f, 32, 6), tyre, Vector3.Zero, Vector3.One, new Vector3(0, 90, 0));
        Part(w, "Hub", Meshes.UnitCylinder, hub, Vector3.Zero, new Vector3(0.3f, 0.12f, 0.3f), new Vector3(0, 0, 90));
        // The wheels idle-spin in flight.
        w.Add(new Wheel { Axis = new Vector3(720f, 0f, 0f) });
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3 euler = default, bool castsShadow = true) =>
        Model.Part(parent, name, mesh, m, at, scale, euler, castsShadow: castsShadow);
}
