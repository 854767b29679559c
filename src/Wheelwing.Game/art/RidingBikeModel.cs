using Wheelwing.Game.Core;
using System.Numerics;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;

namespace Wheelwing.Game.Art;

/// <summary>
/// The riding bike models, one shape per bike style. The bike's origin sits at the wheel axles; its first
/// child is the model, whose first child is the rider (the chase camera looks at the rider).
/// </summary>
public static class RidingBikeModel
{
    public const string FrontWheelName = "FrontWheel";
    public const string BackWheelName = "BackWheel";

    /// <summary>Distance from the axle to the tyre's outside, per style (the suspension rays reach this far).</summary>
    public static float WheelRadius(BikeDesign design) => Shape(design.Style).Wheel;

    /// <summary>Half the wheelbase (axle to centre), per style.</summary>
    public static float HalfBase(BikeDesign design) => Shape(design.Style).HalfBase;

    /// <summary>Builds the model under <paramref name="parent"/> and returns it (the parent's first child when built first).</summary>
    /// <remarks>
    /// The parts that never move are drawn as one mesh per material; the wheels spin, so each keeps its own. The
    /// round parts have as many sides as a bike five to ten metres from the camera shows.
    /// </remarks>
    public static SceneObject Build(SceneObject parent, BikeDesign design)
    {
        var s = Shape(design.Style);
        var paint = new Material("RidePaint_" + design.Style, design.PaintColor);
        var dark = Mats.Dark;
        var metal = Mats.Metal;
        var model = new SceneObject("Model", parent);
        var still = new StillParts();

        // The rider comes first: the chase camera's rider reference is the model's first child. Its parts sit
        // still on the bike, so they are drawn with the bike's own.
        var rider = new SceneObject("Rider", model);
        rider.Transform.LocalPosition = new Vector3(0f, s.SeatY + 0.05f, s.SeatZ);
        rider.Transform.LocalRotation = Mathx.Euler(s.Crouch, 0f, 0f);
        var seat = Matrix4x4.CreateFromQuaternion(rider.Transform.LocalRotation) * Matrix4x4.CreateTranslation(rider.Transform.LocalPosition);
        var suit = new Material("RiderSuit_" + design.Style, s.Suit);
        RiderPart(still, seat, "Torso", Meshes.WithCoarse(Meshes.Capsule(0.2f, 0.72f, 8, 3), Meshes.Capsule(0.2f, 0.72f, 6, 2)), suit, new Vector3(0f, 0.34f, 0f), Vector3.One);
        RiderPart(still, seat, "Helmet", Meshes.WithCoarse(Meshes.Sphere(0.17f, 8, 6), Meshes.Sphere(0.17f, 6, 4)), paint, new Vector3(0f, 0.82f, 0.04f), Vector3.One);
        RiderPart(still, seat, "Visor", Meshes.UnitCube, dark, new Vector3(0f, 0.83f, 0.15f), new Vector3(0.22f, 0.09f, 0.08f));
        RiderPart(still, seat, "LeftArm", Meshes.UnitCube, suit, new Vector3(-0.2f, 0.42f, 0.28f), new Vector3(0.1f, 0.1f, 0.55f), new Vector3(25f, 8f, 0f));
        RiderPart(still, seat, "RightArm", Meshes.UnitCube, suit, new Vector3(0.2f, 0.42f, 0.28f), new Vector3(0.1f, 0.1f, 0.55f), new Vector3(25f, -8f, 0f));
        RiderPart(still, seat, "LeftLeg", Meshes.UnitCube, dark, new Vector3(-0.17f, -0.08f, 0.2f), new Vector3(0.13f, 0.13f, 0.5f), new Vector3(30f, 0f, 0f));
        RiderPart(still, seat, "RightLeg", Meshes.UnitCube, dark, new Vector3(0.17f, -0.08f, 0.2f), new Vector3(0.13f, 0.13f, 0.5f), new Vector3(30f, 0f, 0f));

        Wheel(model, FrontWheelName, new Vector3(0f, 0f, s.HalfBase), s.Wheel, s.Tyre, dark, metal);
        Wheel(model, BackWheelName, new Vector3(0f, 0f, -s.HalfBase), s.Wheel, s.Tyre * (s.FatRear ? 1.3f : 1f), dark, metal);

        // Frame, engine block, seat and fork: the common parts, sized by the style.
        still.Add("Frame", Meshes.UnitCube, paint, new Vector3(0f, s.FrameY, 0f), new Vector3(0.28f, 0.3f, s.HalfBase * 1.5f), new Vector3(s.FrameTilt, 0f, 0f));
        still.Add("Engine", Meshes.UnitCube, metal, new Vector3(0f, s.FrameY - 0.22f, -0.05f), new Vector3(0.34f, 0.3f, 0.45f));
        still.Add("Seat", Meshes.UnitCube, dark, new Vector3(0f, s.SeatY, s.SeatZ - 0.05f), new Vector3(0.3f, 0.1f, 0.6f));
        still.Add("Fork", Meshes.UnitCube, metal, new Vector3(0f, s.FrameY * 0.55f, s.HalfBase - 0.1f), new Vector3(0.08f, s.FrameY * 1.2f, 0.08f), new Vector3(-22f, 0f, 0f));
        still.Add("Bars", Meshes.UnitCube, dark, new Vector3(0f, s.FrameY + 0.32f, s.HalfBase - 0.32f), new Vector3(s.Bars, 0.05f, 0.05f));
        still.Add("Headlight", Meshes.WithCoarse(Meshes.Sphere(0.09f, 8, 6), Meshes.Sphere(0.09f, 6, 4)), Mats.Lamp, new Vector3(0f, s.FrameY + 0.12f, s.HalfBase - 0.12f), Vector3.One);
        still.Add("Exhaust", Meshes.Cylinder(0.06f, 0.7f, 6), metal, new Vector3(0.22f, -0.05f, -s.HalfBase * 0.6f), Vector3.One, new Vector3(80f, 0f, 0f));

        switch (design.Style)
        {
            case "Scooter":
                // Step-through: a front shield and a wide floorboard instead of a tank.
                still.Add("Shield", Meshes.UnitCube, paint, new Vector3(0f, 0.35f, s.HalfBase - 0.3f), new Vector3(0.45f, 0.7f, 0.1f), new Vector3(-15f, 0f, 0f));
                still.Add("Floor", Meshes.UnitCube, paint, new Vector3(0f, 0.02f, 0f), new Vector3(0.4f, 0.08f, 0.7f));
                still.Add("Tail", Meshes.UnitCube, paint, new Vector3(0f, 0.32f, -s.HalfBase + 0.2f), new Vector3(0.42f, 0.35f, 0.55f));
                break;
            case "Street":
                still.Add("Tank", Fairing(), paint, new Vector3(0f, s.FrameY + 0.2f, 0.2f), new Vector3(1.1f, 0.8f, 1.6f));
                still.Add("RearFender", Meshes.UnitCube, paint, new Vector3(0f, s.Wheel + 0.08f, -s.HalfBase), new Vector3(0.2f, 0.05f, 0.5f));
                break;
            case "Enduro":
                // Tall, narrow, with fenders high above knobbly tyres and a number plate.
                still.Add("Tank", Meshes.UnitCube, paint, new Vector3(0f, s.FrameY + 0.18f, 0.15f), new Vector3(0.3f, 0.25f, 0.45f));
                still.Add("FrontFender", Meshes.UnitCube, paint, new Vector3(0f, s.Wheel + 0.22f, s.HalfBase), new Vector3(0.16f, 0.04f, 0.55f), new Vector3(-8f, 0f, 0f));
                still.Add("RearFender", Meshes.UnitCube, paint, new Vector3(0f, s.SeatY - 0.02f, -s.HalfBase + 0.05f), new Vector3(0.18f, 0.04f, 0.6f), new Vector3(12f, 0f, 0f));
                still.Add("Plate", Meshes.UnitCube, Mats.White, new Vector3(0f, s.FrameY + 0.22f, s.HalfBase - 0.2f), new Vector3(0.28f, 0.22f, 0.03f), new Vector3(-20f, 0f, 0f));
                break;
            case "Sport":
                still.Add("Fairing", Meshes.UnitCube, paint, new Vector3(0f, s.FrameY + 0.05f, s.HalfBase * 0.45f), new Vector3(0.4f, 0.42f, 0.8f), new Vector3(-12f, 0f, 0f));
                still.Add("Screen", Meshes.UnitCube, Mats.Glass, new Vector3(0f, s.FrameY + 0.3f, s.HalfBase * 0.55f), new Vector3(0.3f, 0.18f, 0.03f), new Vector3(-40f, 0f, 0f));
                still.Add("Tail", Meshes.UnitCube, paint, new Vector3(0f, s.SeatY + 0.05f, -s.HalfBase * 0.55f), new Vector3(0.26f, 0.14f, 0.45f), new Vector3(10f, 0f, 0f));
                break;
            default: // Racer: long, low, fully faired, with a stripe and twin exhausts.
                still.Add("Fairing", Meshes.UnitCube, paint, new Vector3(0f, s.FrameY - 0.02f, s.HalfBase * 0.3f), new Vector3(0.44f, 0.5f, 1.3f), new Vector3(-6f, 0f, 0f));
                still.Add("Nose", Fairing(), paint, new Vector3(0f, s.FrameY + 0.05f, s.HalfBase * 0.75f), new Vector3(1f, 1f, 1.5f));
                still.Add("Stripe", Meshes.UnitCube, Mats.White, new Vector3(0f, s.FrameY + 0.24f, s.HalfBase * 0.3f), new Vector3(0.12f, 0.02f, 1.2f), new Vector3(-6f, 0f, 0f));
                still.Add("Screen", Meshes.UnitCube, Mats.Glass, new Vector3(0f, s.FrameY + 0.32f, s.HalfBase * 0.6f), new Vector3(0.32f, 0.16f, 0.03f), new Vector3(-50f, 0f, 0f));
                still.Add("Exhaust2", Meshes.Cylinder(0.06f, 0.7f, 6), metal, new Vector3(-0.22f, -0.05f, -s.HalfBase * 0.6f), Vector3.One, new Vector3(80f, 0f, 0f));
                still.Add("Tail", Meshes.UnitCube, paint, new Vector3(0f, s.SeatY + 0.08f, -s.HalfBase * 0.6f), new Vector3(0.28f, 0.16f, 0.5f), new Vector3(12f, 0f, 0f));
                break;
        }
        still.Build(model);
        return model;
    }

    // A hub that spins about its own x axis; the tyre and spokes are its children so the spin shows.
    private static void Wheel(SceneObject model, string name, Vector3 at, float radius, float tyre, Material rubber, Material metal)
    {
        var hub = new SceneObject(name, model);
        hub.Transform.LocalPosition = at;
        var still = new StillParts();
        still.Add("Tyre", Meshes.Torus(radius - tyre, tyre, 16, 6), rubber, Vector3.Zero, Vector3.One, new Vector3(0f, 90f, 0f));
        still.Add("Spoke1", Meshes.UnitCube, metal, Vector3.Zero, new Vector3(0.05f, (radius - tyre) * 2f, 0.05f));
        still.Add("Spoke2", Meshes.UnitCube, metal, Vector3.Zero, new Vector3(0.05f, 0.05f, (radius - tyre) * 2f));
        still.Build(hub);
    }

    private static void RiderPart(StillParts still, Matrix4x4 seat, string name, Mesh mesh, Material m, Vector3 at, Vector3 scale, Vector3 euler = default) =>
        still.Add(name, mesh, m, StillParts.Pose(at, scale, euler) * seat);

    // The tank and nose: a sphere squashed into a fairing.
    private static Mesh Fairing() => Meshes.WithCoarse(Meshes.Sphere(0.22f, 10, 6), Meshes.Sphere(0.22f, 6, 4));

    private readonly record struct BikeShape(float Wheel, float Tyre, float HalfBase, float FrameY, float FrameTilt,
        float SeatY, float SeatZ, float Crouch, float Bars, bool FatRear, Color Suit);

    private static BikeShape Shape(string style) => style switch
    {
        "Scooter" => new(0.27f, 0.09f, 0.62f, 0.42f, -10f, 0.5f, -0.2f, -5f, 0.55f, false, Color.FromHex(0x3B5B7A)),
        "Enduro" => new(0.38f, 0.11f, 0.74f, 0.62f, -8f, 0.78f, -0.2f, 5f, 0.7f, false, Color.FromHex(0x4A5D23)),
        "Sport" => new(0.33f, 0.1f, 0.7f, 0.5f, -6f, 0.66f, -0.3f, 30f, 0.5f, true, Color.FromHex(0x2B2B2B)),
        "Racer" => new(0.34f, 0.1f, 0.78f, 0.48f, -4f, 0.64f, -0.36f, 40f, 0.46f, true, Color.FromHex(0xF2F2F2)),
        _ => new(0.34f, 0.1f, 0.7f, 0.52f, -8f, 0.66f, -0.25f, 12f, 0.65f, false, Color.FromHex(0x2B4A6F)), // Street
    };

    private static class Mats
    {
        public static readonly Material Dark = new("RideDark", Color.FromHex(0x1E2226));
        public static readonly Material Metal = new("RideMetal", Color.FromHex(0xB8BEC4));
        public static readonly Material Lamp = new("RideLamp", Color.FromHex(0xFFF6D0)) { Emission = Color.FromHex(0xFFF0B0) * 0.8f };
        public static readonly Material Glass = new("RideGlass", Color.FromHex(0x9FC4D8).WithAlpha(0.6f)) { Transparent = true };
        public static readonly Material White = new("RideWhite", Color.FromHex(0xF4F4F4));
    }
}
