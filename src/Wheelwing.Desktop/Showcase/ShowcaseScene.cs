/*
 * Builds two scenes in code: the showcase landscape and a small axis check for the projection.
 * Register only hands the two build methods to the runtime; running one creates its objects and
 * sets values on the shared RenderSettings. Height is the common source of elevation: the terrain
 * mesh, its collider, the props, the rings, the bike and the balloon take theirs from it, so a
 * change there moves them together. Afterwards the nested behaviours animate the camera, rings,
 * bike and balloon, and AxisLabels draws names by the axis boxes.
 */
using System.Numerics;
using Wheelwing.Engine.Audio;
using Wheelwing.Engine.Gui;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Math;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Physics;
using Wheelwing.Engine.Rendering;
using Camera = Wheelwing.Engine.Rendering.Camera;
using Color = Wheelwing.Engine.Rendering.Color;

namespace Wheelwing.Desktop.Showcase;

/// <summary>
/// The renderer's test bed: rolling terrain, a few hundred static props, moving lit objects with blob shadows,
/// fog and sky, a GUI label and button, and a retained-UI panel. Reach it with <c>--scene Showcase</c>.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>
    /// Side of the square terrain in world units. It spans 0 to 480 on x and z, so the centre used
    /// by props, movers and camera is (240, 240).
    /// </summary>
    public const float Size = 480f;

    /// <summary>A camera at the origin looking along +z with a red box to its right (+x) and a green one above (+y).</summary>
    public const string AxesName = "ShowcaseAxes";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build);
        runtime.Scenes.Register(AxesName, BuildAxes);
    }

    private static void BuildAxes()
    {
        var rs = RenderSettings.Current;
        rs.Fog = false;
        rs.Ambient = new Color(1f, 1f, 1f);
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Add(new Camera { FieldOfView = 60f, Clear = CameraClear.SolidColor, Background = Color.Black });
        var unlit = static (Color c) => new Material("Axis", c) { Unlit = true };
        Model.Part(null, "PlusX", Meshes.UnitCube, unlit(Color.Red), new Vector3(6f, 0f, 20f), new Vector3(3f));
        Model.Part(null, "PlusY", Meshes.UnitCube, unlit(Color.Green), new Vector3(0f, 6f, 20f), new Vector3(3f));
        Model.Part(null, "Ahead", Meshes.UnitCube, unlit(Color.Blue), new Vector3(0f, 0f, 20f), new Vector3(1f));
        new SceneObject("Labels").Add(new AxisLabels());
    }

    /// <summary>Writes each box's name where the engine's projection puts it, so the picture shows whether both agree.</summary>
    private sealed class AxisLabels : Behaviour, IGuiPass
    {
        /// <summary>
        /// These must match the names given to the boxes in BuildAxes, since OnGui finds them by
        /// name; a name that is not found is skipped.
        /// </summary>
        private static readonly string[] Names = ["PlusX", "PlusY", "Ahead"];
        private static readonly GuiStyle Style = new() { Alignment = TextAnchor.MiddleCenter, FontSize = 18 };

        public void OnGui()
        {
            if (Camera.Main is not { } cam) return;
            foreach (var n in Names)
            {
                if (SceneObject.Find(n) is not { } o) continue;
                var p = cam.WorldToScreen(o.Transform.Position);
                if (p.IsBehind) continue;
                Wheelwing.Engine.Gui.Gui.Label(new Rect(p.X - 60, p.GuiY(Wheelwing.Engine.Input.Screen.Height) + 40, 120, 24), n, Style);
            }
        }
    }

    /// <summary>Height of the ground at (x, z), from the origin toward +x and +z.</summary>
    public static float Height(float x, float z)
    {
        float u = x / Size - 0.5f, v = z / Size - 0.5f;
        float hills = 14f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 7f * MathF.Sin(x * 0.053f + z * 0.041f);
        // The rim is 0 within 0.28 of the centre, which is 134.4 units, and squaring it makes the
        // climb start gently. At the middle of an edge the distance is 0.5, so rim is 60 * 0.22 =
        // 13.2 and adds about 87; a corner adds about 328.
        float rim = 60f * MathF.Max(0f, MathF.Sqrt(u * u + v * v) - 0.28f);
        // A trough along the diagonal x = z: 10 deep on the line itself and about 3.7 deep where x
        // and z differ by 60.
        float valley = -10f * MathF.Exp(-MathF.Pow((x - z) / 60f, 2f));
        return hills + rim * rim * 0.5f + valley + 12f;
    }

    /// <summary>
    /// Blends in layers, so a later colour covers the earlier ones: dry grass takes over from
    /// height 18 to 38, rock from 40 to 55 and snow from 62 to 72. Rock uses the stronger of height
    /// and slope, so a slope value near 0.46 is fully rock even low down, while 0.17 on low ground
    /// shows hardly any.
    /// </summary>
    private static Color Ground(float height, float slope)
    {
        var grass = Color.FromHex(0x5E8C3A);
        var dry = Color.FromHex(0x9C9A5A);
        var rock = Color.FromHex(0x7D756B);
        var snow = Color.FromHex(0xD8DEE6);
        var c = Color.Lerp(grass, dry, (height - 18f) / 20f);
        c = Color.Lerp(c, rock, MathF.Max((height - 40f) / 15f, slope * 3.5f - 0.6f));
        return Color.Lerp(c, snow, (height - 62f) / 10f);
    }

    private static void Build()
    {
        var rs = RenderSettings.Current;
        rs.SkyTop = Color.FromHex(0x2F66B8);
        rs.SkyHorizon = Color.FromHex(0xC9DCEB);
        // The fog and the horizon share one colour, so distant ground fades into the sky without a
        // visible edge.
        rs.FogColor = Color.FromHex(0xC9DCEB);
        rs.FogStart = 90f;
        rs.FogEnd = 620f;
        rs.Ambient = new Color(0.40f, 0.44f, 0.52f);
        rs.SkyGround = Color.FromHex(0x8FA3B0);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(38f, 35f, 0f);
        sun.Add(new Light { Kind = LightKind.Directional, Color = new Color(1f, 0.95f, 0.85f), Intensity = 0.85f });

        var ground = new SceneObject("Ground") { Tag = "Ground" };
        ground.Add(new MeshRenderer
        {
            Mesh = Meshes.Terrain(Height, Size, Size, 64, Ground),
            Material = new Material("Terrain", Color.White),
            IsStatic = true,
            CastsShadow = false,
        });
        // The collider samples the same function as the mesh. Its 65 samples enclose 64 cells of
        // 7.5 units, 480 in all, matching the 64 passed to Meshes.Terrain; change these numbers
        // together.
        ground.Add(new TerrainCollider { SamplesX = 65, SamplesZ = 65, CellSize = Size / 64f, HeightFunction = Height });

        Props();
        Movers();

        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Add(new Camera { FieldOfView = 60f, NearClip = 0.5f, FarClip = 900f });
        cam.Add(new AudioListener());
        cam.Add(new Orbit { Center = new Vector3(Size * 0.5f, 18f, Size * 0.5f), Radius = 95f, Height = 30f, Speed = 4f, Angle = 185f });

        var music = new SceneObject("Music");
        music.Add(new AudioSource { Clip = SoundBank.LevelMusic, Loop = true, Volume = 0.35f });

        var hud = new SceneObject("Hud");
        hud.Add(new ShowcaseHud());
        BuildPanel();
    }

    /// <summary>
    /// Scatters up to 420 static props in at most 900 attempts; a rejected spot uses up an attempt
    /// but not a place. The fixed seed repeats the layout from run to run, and since the draws form
    /// one sequence, adding, removing or reordering a rnd call shifts the props after it.
    /// </summary>
    private static void Props()
    {
        var bark = new Material("Bark", Color.FromHex(0x6B4A2B));
        var leaves = new Material("Leaves", Color.FromHex(0x2F6B2A));
        var pine = new Material("Pine", Color.FromHex(0x24563A));
        var stone = new Material("Stone", Color.FromHex(0x8A8782));
        var wall = new Material("Wall", Color.FromHex(0xE3D6BF));
        var roof = new Material("Roof", Color.FromHex(0xA8452E));
        // Low-poly shapes: hundreds of them must stay cheap in triangles.
        var trunk = Meshes.Cylinder(0.5f, 1f, 6);
        var crown = Meshes.Cone(0.5f, 1f, 7);
        var boulder = Meshes.Sphere(0.5f, 7, 5);
        // A four-sided cone turned a quarter so its base is a square along the axes.
        var rb = new MeshBuilder();
        rb.Append(Meshes.Cone(0.5f, 1f, 4), Matrix4x4.CreateRotationY(MathF.PI / 4f), Color.White);
        var roofMesh = rb.Build("Roof");
        var rnd = new Random(7);
        var root = new SceneObject("Props");
        int placed = 0;
        for (int i = 0; i < 900 && placed < 420; i++)
        {
            float x = 20f + (float)rnd.NextDouble() * (Size - 40f);
            float z = 20f + (float)rnd.NextDouble() * (Size - 40f);
            // Keep the middle of the valley open for the moving things.
            if (Vector2.Distance(new Vector2(x, z), new Vector2(Size * 0.5f)) < 45f) continue;
            float y = Height(x, z);
            if (y > 55f) continue;
            var at = new Vector3(x, y, z);
            // Ten equal outcomes: 0 to 2 give a pine-coloured tree, 3 and 4 a leaf-coloured one, 5
            // to 7 a rock, 8 and 9 a house.
            int kind = rnd.Next(10);
            float s = 0.7f + (float)rnd.NextDouble() * 0.8f;
            if (kind < 5)
            {
                var tree = new SceneObject("Tree", root);
                tree.Transform.Position = at;
                Model.Part(tree, "Trunk", trunk, bark, new Vector3(0, 2f * s, 0), new Vector3(0.7f * s, 4f * s, 0.7f * s), isStatic: true);
                Model.Part(tree, "Crown", crown, kind < 3 ? pine : leaves, new Vector3(0, 6.5f * s, 0), new Vector3(4.5f * s, 7f * s, 4.5f * s), isStatic: true);
            }
            else if (kind < 8)
            {
                Model.Part(root, "Rock", boulder, stone, at, new Vector3(3f * s, 1.8f * s, 2.4f * s), new Vector3(0, rnd.Next(360), 0), isStatic: true);
            }
            else
            {
                var house = new SceneObject("House", root);
                house.Transform.Position = at;
                house.Transform.EulerAngles = new Vector3(0, rnd.Next(360), 0);
                // Centred at 2.5 and 6 high, the walls reach from -0.5 to 5.5; the sunken half
                // unit helps to cover gaps where the ground falls away.
                Model.Part(house, "Walls", Meshes.UnitCube, wall, new Vector3(0, 2.5f, 0), new Vector3(7f, 6f, 9f), isStatic: true);
                // The turned cone's base has sides of 0.5 * √2, about 0.707, so these scales give
                // roughly 8 by 10 over walls of 7 by 9: an overhang of about half a unit on each
                // side.
                Model.Part(house, "Roof", roofMesh, roof, new Vector3(0, 7.5f, 0), new Vector3(11.3f, 4f, 14.1f), isStatic: true);
            }
            placed++;
        }
    }

    private static void Movers()
    {
        var ringMat = new Material("Checkpoint", Color.FromHex(0xFFC21A)) { Emission = new Color(0.35f, 0.22f, 0f) };
        var c = new Vector3(Size * 0.5f, 0f, Size * 0.5f);
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns from a start of 0.4 rad: ring 0 stands near x 265.8, z 250.9, inside
            // the 45 unit circle that Props keeps free.
            float a = i * MathF.PI * 0.5f + 0.4f;
            var p = c + new Vector3(MathF.Cos(a) * 28f, 0f, MathF.Sin(a) * 28f);
            p.Y = Height(p.X, p.Z) + 9f;
            // ShowcaseHud searches for this name; renaming the rings removes its marker.
            var ring = Model.Part(null, "CheckPoint", Meshes.UnitRing, ringMat, p, new Vector3(6f), new Vector3(0, a * Mathx.Rad2Deg, 0));
            ring.Add(new Spin { DegreesPerSecond = 25f + i * 5f });
            var glow = new SceneObject("Glow", ring);
            glow.Add(new Light { Kind = LightKind.Point, Color = new Color(1f, 0.7f, 0.3f), Intensity = 1.6f, Range = 24f });
        }

        // A bike-like model driving a loop: wheels, frame, rider.
        var body = new Material("BikeBody", Color.FromHex(0xD2302B));
        var dark = new Material("Tyre", Color.FromHex(0x202226));
        var rider = new Material("Rider", Color.FromHex(0x2B4C9B));
        var bike = new SceneObject("Bike");
        Model.Part(bike, "Frame", Meshes.UnitCube, body, new Vector3(0, 1.1f, 0), new Vector3(0.6f, 0.6f, 2.4f));
        // Turned 90 degrees about z, the cylinder's axis lies across the bike, so the 0.3 scale
        // becomes the tyre's width. The centre height of 0.55 is half of the 1.1 diameter, which
        // puts the lowest point at the bike's origin, where Drive keeps the ground.
        Model.Part(bike, "FrontWheel", Meshes.UnitCylinder, dark, new Vector3(0, 0.55f, 1.1f), new Vector3(1.1f, 0.3f, 1.1f), new Vector3(0, 0, 90));
        Model.Part(bike, "RearWheel", Meshes.UnitCylinder, dark, new Vector3(0, 0.55f, -1.1f), new Vector3(1.1f, 0.3f, 1.1f), new Vector3(0, 0, 90));
        Model.Part(bike, "Rider", Meshes.UnitCapsule, rider, new Vector3(0, 1.9f, -0.2f), new Vector3(0.7f, 0.7f, 0.7f), new Vector3(-15, 0, 0));
        Model.Part(bike, "Helmet", Meshes.UnitSphere, body, new Vector3(0, 2.8f, 0f), new Vector3(0.55f));
        bike.Add(new Drive { Center = c, Radius = 18f });

        // The y of 20 is only a starting place; Bob overwrites the position on each frame from its
        // own Base.
        var ball = Model.Part(null, "Balloon", Meshes.UnitSphere, new Material("Balloon", Color.FromHex(0x3FA7D6)), c + new Vector3(8f, 20f, -6f), new Vector3(4f));
        ball.Add(new Bob { Base = c + new Vector3(8f, Height(c.X + 8f, c.Z - 6f) + 7f, -6f), Amplitude = 4f });
    }

    private static void BuildPanel()
    {
        var canvas = new SceneObject("Canvas");
        canvas.Add(new UiCanvas());
        canvas.Add(new UiCanvasScaler { ReferenceResolution = new Vector2(1280, 720), MatchWidthOrHeight = 0.5f });
        var panel = new SceneObject("Panel", canvas);
        panel.Add(UiRect.At(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(300f, 170f)));
        panel.Add(new UiImage { Color = new Color(0.05f, 0.07f, 0.1f, 0.72f) });
        var title = new SceneObject("Title", panel);
        title.Add(new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), AnchoredPosition = new Vector2(0, 10), SizeDelta = new Vector2(-24, 30) });
        title.Add(new UiText { Text = "Retained UI", FontSize = 22, Bold = true, Alignment = TextAnchor.MiddleLeft });
        var bar = new SceneObject("Progress", panel);
        bar.Add(UiRect.At(new Vector2(1, 0), new Vector2(-14, 10), new Vector2(30, 30)));
        bar.Add(new UiImage { Fill = FillMethod.Radial, FillAmount = 0.7f, Color = new Color(0.3f, 0.8f, 1f) });
        var button = new SceneObject("FogButton", panel);
        button.Add(UiRect.At(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(260, 44)));
        button.Add(new UiImage { Color = new Color(0.85f, 0.35f, 0.2f) });
        var b = button.Add(new UiButton());
        b.OnClick.Add(static () =>
        {
            // Flips the same flag as the F key in ShowcaseHud, so either control undoes the other.
            // The settings are looked up at the click rather than captured when the panel is
            // built.
            var s = RenderSettings.Current;
            s.Fog = !s.Fog;
        });
        var label = new SceneObject("Label", button);
        label.Add(new UiText { Text = "Toggle fog", FontSize = 20, Bold = true });
        var slider = new SceneObject("Volume", panel);
        slider.Add(UiRect.At(new Vector2(0.5f, 0), new Vector2(0, 116), new Vector2(260, 22)));
        var sl = slider.Add(new UiSlider());
        // Shows 0.8 without raising OnValueChanged, so AudioSystem.Volume keeps its value until
        // the slider is moved.
        sl.SetValueWithoutNotify(0.8f);
        sl.OnValueChanged.Add(static v => AudioSystem.Volume = v);
    }

    /// <summary>Circles a point, looking at it.</summary>
    private sealed class Orbit : Behaviour, ILateFrame
    {
        public Vector3 Center;
        public float Radius = 100f;
        public float Height = 30f;
        public float Speed = 5f;
        public float Angle;

        protected override void OnFirstFrame() => Place();

        public void OnLateFrame()
        {
            Angle += Speed * Wheelwing.Engine.Timing.Clock.Delta;
            Place();
        }

        /// <summary>
        /// Angle is in degrees: 0 lies on the +z side and growing values move toward +x. The
        /// position is set before LookAt, because the view direction depends on it; the aim point
        /// lies 4 above Center.
        /// </summary>
        private void Place()
        {
            float a = Angle * Mathx.Deg2Rad;
            Transform.Position = Center + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
            Transform.LookAt(Center + new Vector3(0, 4f, 0));
        }
    }

    private sealed class Spin : Behaviour, IFrame
    {
        public float DegreesPerSecond = 30f;

        public void OnFrame() => Transform.Rotate(new Vector3(0, 0, DegreesPerSecond * Wheelwing.Engine.Timing.Clock.Delta));
    }

    /// <summary>Drives round a circle on the ground, facing along it.</summary>
    private sealed class Drive : Behaviour, IFrame
    {
        public Vector3 Center;
        public float Radius = 20f;
        public float Speed = 0.5f;
        private float _a;

        public void OnFrame()
        {
            // Speed is in radians per second: 0.5 at the bike's radius of 18 is 9 units per
            // second, or about 12.6 seconds a lap.
            _a += Speed * Wheelwing.Engine.Timing.Clock.Delta;
            var p = Center + new Vector3(MathF.Cos(_a) * Radius, 0, MathF.Sin(_a) * Radius);
            p.Y = ShowcaseScene.Height(p.X, p.Z);
            Transform.Position = p;
            // This is the derivative of the circle's position, so it points along the direction of
            // travel; its y of 0 keeps the bike level on slopes.
            Transform.Forward = new Vector3(-MathF.Sin(_a), 0, MathF.Cos(_a));
        }
    }

    private sealed class Bob : Behaviour, IFrame
    {
        public Vector3 Base;
        public float Amplitude = 2f;

        /// <summary>
        /// The factor 1 + sin runs from 0 to 2, so a positive Amplitude lifts the object from Base
        /// to twice that height and never below Base: 0 to 8 for the balloon's 4, with a cycle of
        /// about 4.8 seconds.
        /// </summary>
        public void OnFrame() => Transform.Position = Base + new Vector3(0, Amplitude * (1f + MathF.Sin(Wheelwing.Engine.Timing.Clock.Time * 1.3f)), 0);
    }
}
