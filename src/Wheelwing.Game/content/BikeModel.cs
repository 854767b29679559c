/*
 * Assembles a bike from primitive meshes, all placed in the local space of one Model object under
 * the given parent. Paint turns a bike's number into a colour that can be passed to Build, which
 * makes the materials and hands each shape to Part, the wheels by way of Wheel. Positive Z is the
 * front.
 */
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Content;

/// <summary>The flying bike built from simple shapes, in the chosen bike's paint.</summary>
public static class BikeModel
{
    private static readonly uint[] Paints = [0xE4572E, 0x2E86DE, 0x76B041, 0xFFB627, 0x9B5DE5];

    /// <summary>
    /// Wraps negative numbers onto the palette too: % keeps the sign in C#, so -1 stays -1, becomes
    /// 4 after adding 5, and picks the last paint.
    /// </summary>
    public static Color Paint(int bikeIndex) => Color.FromHex(Paints[(bikeIndex % Paints.Length + Paints.Length) % Paints.Length]);

    public static void Build(SceneObject parent, Color paint)
    {
        // Materials are made anew on each call, so changing one bike's paint leaves the others
        // alone.
        var body = new Material("BikePaint", paint);
        var dark = new Material("BikeDark", Color.FromHex(0x222831));
        var metal = new Material("BikeMetal", Color.FromHex(0xC8CDD2));
        var skin = new Material("Rider", Color.FromHex(0x2B4A6F));
        var model = new SceneObject("Model", parent);
        Part(model, "Frame", Meshes.Box(new Vector3(0.7f, 0.6f, 2.6f)), body, new Vector3(0, 0.1f, 0));
        Part(model, "Tank", Meshes.Box(new Vector3(0.8f, 0.45f, 0.9f)), body, new Vector3(0, 0.55f, 0.5f));
        Part(model, "Seat", Meshes.Box(new Vector3(0.6f, 0.2f, 0.9f)), dark, new Vector3(0, 0.5f, -0.5f));
        Wheel(model, "FrontWheel", new Vector3(0, -0.35f, 1.25f), dark);
        Wheel(model, "BackWheel", new Vector3(0, -0.35f, -1.2f), dark);
        // Each wing is 2.8 wide and centred 1.6 out, so its inner end lies about 0.2 from the
        // middle, inside the frame's half-width of 0.35, and no gap shows.
        Part(model, "LeftWing", Meshes.Box(new Vector3(2.8f, 0.08f, 0.9f)), metal, new Vector3(-1.6f, 0.15f, 0.1f), Mathx.Euler(0, 0, -4));
        Part(model, "RightWing", Meshes.Box(new Vector3(2.8f, 0.08f, 0.9f)), metal, new Vector3(1.6f, 0.15f, 0.1f), Mathx.Euler(0, 0, 4));
        Part(model, "Tail", Meshes.Box(new Vector3(0.08f, 0.7f, 0.5f)), body, new Vector3(0, 0.65f, -1.35f));
        Part(model, "Rider", Meshes.Capsule(0.28f, 1.0f), skin, new Vector3(0, 1.05f, -0.35f), Mathx.Euler(-20, 0, 0));
        Part(model, "Helmet", Meshes.Sphere(0.24f), body, new Vector3(0, 1.65f, -0.15f));
    }

    /// <summary>
    /// A quarter turn about Z carries the Y axis onto X, the direction of the axle.
    /// </summary>
    private static void Wheel(SceneObject parent, string name, Vector3 at, Material m) =>
        Part(parent, name, Meshes.Torus(0.42f, 0.13f), m, at, Mathx.Euler(0, 0, 90));

    private static void Part(SceneObject parent, string name, Mesh mesh, Material m, Vector3 at, Quaternion? rot = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        if (rot is { } r) o.Transform.LocalRotation = r;
        o.Add(new MeshRenderer { Mesh = mesh, Material = m });
    }
}
