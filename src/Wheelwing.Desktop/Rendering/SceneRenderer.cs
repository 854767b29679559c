using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wheelwing.Engine.Hosting;
using Wheelwing.Engine.Objects;
using Wheelwing.Engine.Rendering;
using Camera = Wheelwing.Engine.Rendering.Camera;
using EColor = Wheelwing.Engine.Rendering.Color;
using EMaterial = Wheelwing.Engine.Rendering.Material;
using EMesh = Wheelwing.Engine.Rendering.Mesh;
using RlColor = Raylib_cs.Color;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// Draws every enabled camera's view of the scene: sky, merged static scenery, moving objects, blob shadows and
/// transparent surfaces, lit per pixel and fogged by our own shader.
/// The game's space is left-handed (x right, y up, z forward); the view matrix mirrors z into OpenGL's right-handed
/// space and meshes are uploaded with reversed triangles to match, so nothing is mirrored on screen.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const uint GlDepthBufferBit = 0x100;
    private const uint GlStencilBufferBit = 0x400;
    private const uint GlColorBufferBit = 0x4000;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClear(uint mask);

    [DllImport("libGL.so.1", EntryPoint = "glFlush")]
    private static extern void GlFlush();

    private readonly GpuCache _gpu = new();
    private readonly StaticBatches _static = new();
    private readonly List<Camera> _cameras = [];
    private readonly Vector4[] _planes = new Vector4[6];
    // Opaque draws of a camera, nearest first: an index of 0 or more is a static batch, ~index a moving renderer.
    private DrawItem[] _order = new DrawItem[256];
    private Moving[] _moving = new Moving[64];
    private readonly Dictionary<SceneObject, (Vector3 Min, Vector3 Max)> _shadowCasters = new(ReferenceEqualityComparer.Instance);
    private readonly List<(float Distance, MeshRenderer Renderer, Matrix4x4 World)> _transparent = [];
    private readonly Vector4[] _pointPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly List<(float D, Light L)> _pointPick = [];
    private readonly Vector4[] _drawPos = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _drawColor = new Vector3[Shaders.MaxPointLights];
    private int _pointCount;
    private int _lightMask;
    private int _lightCount;
    private long _pass;
    private float _pixelsPerUnit; // on screen, of something one unit across at one unit away
    private float _viewHeight;

    // The distances in Tuning suit a view this many pixels tall.
    private const float ReferenceHeight = 720f;
    private Vector3 _eye;
    private Vector3 _fogParams;
    private Vector3 _ambient;
    private Vector3 _fogColor;
    private readonly EMesh _blobMesh = BlobQuad();
    private readonly Wheelwing.Engine.Rendering.Texture _blobTexture;
    private readonly EMaterial _blobMaterial;
    /// <summary>One compiled variant of the lit program, its uniform locations and what was last uploaded to it.</summary>
    private sealed class LitProgram
    {
        public LitProgram(Shaders.Lit flags)
        {
            Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex(flags), Shaders.LitFragment(flags));
            if ((flags & Shaders.Lit.World) == 0)
            {
                Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
                Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
            }
            Emission = Raylib.GetShaderLocation(Shader, "emission");
            WaterMove = Raylib.GetShaderLocation(Shader, "waterMove");
            SkyTop = Raylib.GetShaderLocation(Shader, "skyTop");
            SkyHorizon = Raylib.GetShaderLocation(Shader, "skyHorizon");
            UvScale = (flags & (Shaders.Lit.Textured | Shaders.Lit.Water)) != 0 ? Raylib.GetShaderLocation(Shader, "uvScale") : -1;
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            CamPos = Raylib.GetShaderLocation(Shader, "camPos");
            SunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambient");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogParams = Raylib.GetShaderLocation(Shader, "fogParams");
            if ((flags & Shaders.Lit.Points) != 0)
            {
                PointCount = Raylib.GetShaderLocation(Shader, "pointCount");
                PointPos = Raylib.GetShaderLocation(Shader, "pointPos");
                PointColor = Raylib.GetShaderLocation(Shader, "pointColor");
            }
            else PointCount = PointPos = PointColor = -1;
        }

        public Shader Shader;
        public readonly int Emission, WaterMove, SkyTop, SkyHorizon, UvScale, Unlit, CamPos, SunDir, SunColor, Ambient, FogColor, FogParams, PointCount, PointPos, PointColor;

        /// <summary>The camera pass whose frame values were last uploaded.</summary>
        public long Pass = -1;
        public EMaterial? Material;
        public int LightMask = -1;

        public bool Ready => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();
    }

    private struct DrawItem
    {
        public float Distance;
        public int Index;
    }

    private struct Moving
    {
        public EMesh Mesh;
        public EMaterial Material;
        public Matrix4x4 World;
        public Vector3 Min, Max;
    }

    private readonly LitProgram?[] _programs = new LitProgram?[(int)Shaders.Lit.All + 1];
    /// <summary>A screen-space program that works out each pixel's or vertex's view direction, and where its view uniforms live.</summary>
    private sealed class ViewProgram
    {
        public ViewProgram(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            _right = Raylib.GetShaderLocation(Shader, "camRight");
            _up = Raylib.GetShaderLocation(Shader, "camUp");
            _forward = Raylib.GetShaderLocation(Shader, "camForward");
            _tan = Raylib.GetShaderLocation(Shader, "tanHalf");
            _sunDir = Raylib.GetShaderLocation(Shader, "sunDir");
            _sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        }

        public readonly Shader Shader;
        private readonly int _right, _up, _forward, _tan, _sunDir, _sunColor;

        public void SetView(Wheelwing.Engine.Objects.Transform t, Vector2 tanHalf, Vector3 sunDir, Vector3 sunColor)
        {
            Raylib.SetShaderValue(Shader, _right, t.Right, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _up, t.Up, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _forward, t.Forward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _tan, tanHalf, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(Shader, _sunDir, sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        }
    }

    private readonly ViewProgram _sky;
    private readonly ViewProgram _cloudySky;
    private readonly int _cloudDrift, _cloudColor;
    private readonly ViewProgram _sun;
    private readonly PatternTextures _patterns = new();
    private static readonly Pattern Clouds = new(PatternKind.Clouds);
    private Tuning _tuning;
    private bool _plain; // the draw being bound leaves its pattern out (far away)
    private float _time;
    private Vector3 _skyTopRgb, _skyHorizonRgb;
    // Fine enough for the clouds, which are looked up per corner (see the sky's shader).
    private const int SkyColumns = 40;
    private const int SkyRows = 30;
    private readonly bool[] _skyOpen = new bool[(SkyColumns + 1) * (SkyRows + 1)];
    private Raylib_cs.Mesh _skyGrid;
    private Raylib_cs.Material _skyMaterial;
    // The lowest point of ground that reaches the far plane all round the eye this frame (none: MaxValue).
    private float _groundLow;
    private float _farPlane;
    private Raylib_cs.Material _material;
    private readonly int _skyTop, _skyHorizon, _skyGround, _cloudTop, _cloudHorizon, _cloudGround;
    private Vector3 _sunDir;
    private Vector3 _sunColor;
    private EMaterial? _lastMaterial;
    private bool _lastPatterned;

    public SceneRenderer()
    {
        _sky = new ViewProgram(Shaders.SkyVertex(false), Shaders.SkyFragment(false));
        _cloudySky = new ViewProgram(Shaders.SkyVertex(true), Shaders.SkyFragment(true));
        _cloudTop = Raylib.GetShaderLocation(_cloudySky.Shader, "skyTop");
        _cloudHorizon = Raylib.GetShaderLocation(_cloudySky.Shader, "skyHorizon");
        _cloudGround = Raylib.GetShaderLocation(_cloudySky.Shader, "skyGround");
        _cloudDrift = Raylib.GetShaderLocation(_cloudySky.Shader, "cloudDrift");
        _cloudColor = Raylib.GetShaderLocation(_cloudySky.Shader, "cloudColor");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Program(Shaders.Lit.None).Shader;
        _skyTop = Raylib.GetShaderLocation(_sky.Shader, "skyTop");
        _skyHorizon = Raylib.GetShaderLocation(_sky.Shader, "skyHorizon");
        _skyGround = Raylib.GetShaderLocation(_sky.Shader, "skyGround");
        _skyGrid = SkyGrid();
        _skyMaterial = Raylib.LoadMaterialDefault();
        _skyMaterial.Shader = _sky.Shader;
        _sun = new ViewProgram(Shaders.SunVertex, Shaders.SunFragment);
        _blobTexture = Wheelwing.Engine.Rendering.Texture.Paint("BlobShadow", 64, 64, static (x, y) =>
        {
            float dx = (x + 0.5f) / 32f - 1f, dy = (y + 0.5f) / 32f - 1f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float a = r >= 1f ? 0f : (1f - r * r) * (1f - r * r);
            return new EColor(0f, 0f, 0f, a);
        });
        _blobMaterial = new EMaterial("BlobShadow", EColor.White, _blobTexture) { Unlit = true, Transparent = true };
    }

    /// <summary>Whether the lit shader compiled (a failed compile leaves raylib's default shader in place).</summary>
    public bool ShaderReady => Program(Shaders.Lit.None).Ready && Program(Shaders.Lit.Textured | Shaders.Lit.World | Shaders.Lit.Points | Shaders.Lit.VertexLit).Ready;

    // Variants are compiled when first asked for: a level uses only a few of them.
    private LitProgram Program(Shaders.Lit flags) => _programs[(int)flags] ??= new LitProgram(flags);

    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    public int StaticBatchCount => _static.Batches.Count;

    public int StaticMemberCount => _static.MemberCount;

    /// <summary>Draws the 3D scene of the running engine into the current frame.</summary>
    public void Draw(Runtime runtime, int width, int height)
    {
        DrawCalls = 0;
        Triangles = 0;
        _gpu.BeginFrame();
        var g = runtime.Graphics;
        _static.Refresh(g, Tuning.For(g.Quality).Detail);
        g.SortedCameras(_cameras);
        PickSun(g);
        bool first = true;
        foreach (var cam in _cameras)
        {
            if (!cam.IsActiveAndEnabled) continue;
            g.Rendering = cam;
            try
            {
                DrawCamera(runtime, g, cam, width, height, first);
            }
            finally
            {
                g.Rendering = null;
            }
            first = false;
        }
        if (first)
        {
            // No camera: the sky colour alone, so a scene without a view is not mistaken for a hang.
            Raylib.ClearBackground(ToRl(g.Settings.SkyHorizon));
        }
    }

    private void PickSun(SceneGraphics g)
    {
        Light? best = null;
        // Index loops: foreach over the read-only list interfaces would box an enumerator every frame.
        var lights = g.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional && l.IsActiveAndEnabled && (best is null || l.Intensity > best.Intensity)) best = l;
        }
        if (best is null)
        {
            _sunDir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.25f));
            _sunColor = Vector3.Zero;
            return;
        }
        _sunDir = Vector3.Normalize(best.Transform.Forward);
        _sunColor = new Vector3(best.Color.R, best.Color.G, best.Color.B) * best.Intensity;
    }

    private void DrawCamera(Runtime runtime, SceneGraphics g, Camera cam, int width, int height, bool first)
    {
        var px = cam.PixelRect(width, height);
        int vx = (int)px.X, vy = (int)px.Y, vw = System.Math.Max(1, (int)px.Width), vh = System.Math.Max(1, (int)px.Height);
        int topY = height - (vy + vh);
        float aspect = vw / (float)vh;
        bool full = vx == 0 && vy == 0 && vw == width && vh == height;
        if (!full) Raylib.BeginScissorMode(vx, topY, vw, vh);
        if (!first)
        {
            Rlgl.DrawRenderBatchActive();
            GlClear(GlDepthBufferBit | GlStencilBufferBit);
        }
        var t = cam.Transform;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        if (cam.Clear == CameraClear.SolidColor) Raylib.DrawRectangle(vx, topY, vw, vh, ToRl(cam.Background));

        var tuning = Tuning.For(g.Quality);
        _tuning = tuning;
        float far = BeginFrame(g, t.Position, cam.FarClip, tuning);
        _farPlane = far;
        _pixelsPerUnit = vh / (2f * tan);
        _viewHeight = vh;
        Begin3D(cam, t, tan, aspect, far, vx, vy, vw, vh);
        int count = CollectOpaque(g, t.Position, tuning);
        for (int i = 0; i < count; i++) DrawItemAt(_order[i], tuning);
        if (cam.Clear == CameraClear.Sky) DrawSky(g.Settings, t, tan, aspect);
        DrawBlended(runtime);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (!full) Raylib.EndScissorMode();
    }

    /// <summary>Distances that set how much work a frame does, by quality.</summary>
    /// <remarks>
    /// <c>PropsUpTo</c> is how deep into the fog shapes with a coarse stand-in (trees, rocks) are still drawn:
    /// past it they would be faint smudges a few pixels tall.
    /// </remarks>
    /// <remarks>
    /// A moving shape also takes its stand-in when it looks smaller than <c>CoarseBelowPixels</c> (its radius on
    /// screen): a wheel 30 pixels across shows no more of 32 segments than of 16.
    /// </remarks>
    /// <remarks>
    /// <c>Detail</c> draws materials' patterns (off: their colours alone, as plain surfaces), <c>Water</c> moving water
    /// and <c>Clouds</c> a cloud layer and stars in the sky.
    /// </remarks>
    private readonly record struct Tuning(float ViewScale, float CoarseFrom, float PixelLitUpTo, bool MovingPixelLit, float PropsUpTo, float CoarseBelowPixels,
        bool Detail, bool Water, bool Clouds)
    {
        public static Tuning For(GraphicsQuality q) => q switch
        {
            GraphicsQuality.Low => new Tuning(0.65f, 50f, 0f, false, 0.6f, 140f, false, false, false),
            GraphicsQuality.Medium => new Tuning(1f, 110f, 0f, true, 0.75f, 70f, true, false, true),
            _ => new Tuning(1f, 180f, 0f, true, 0.9f, 40f, true, true, true),
        };
    }

    // The far plane comes in to where fog hides everything: past it there is nothing to see but fog.
    private float BeginFrame(SceneGraphics g, Vector3 eye, float farClip, Tuning tuning)
    {
        var s = g.Settings;
        _pass++;
        _eye = eye;
        _lastMaterial = null;
        PickPointLights(g, eye);
        float fogStart = s.FogStart * tuning.ViewScale, fogEnd = s.FogEnd * tuning.ViewScale;
        float span = MathF.Max(fogEnd - fogStart, 0.001f);
        bool fog = s.Fog && s.FogEnd > s.FogStart;
        _fogParams = new Vector3(fogStart, 1f / span, fog ? 1f : 0f);
        _ambient = Rgb(s.Ambient);
        _fogColor = Rgb(s.FogColor);
        _skyTopRgb = Rgb(s.SkyTop);
        _skyHorizonRgb = Rgb(s.SkyHorizon);
        _clear = ToRl(s.FogColor);
        // Real time, not game time: water and clouds drift on in a paused level too.
        _time = (float)(Raylib.GetTime() % 10000.0);
        return fog ? MathF.Min(farClip, fogEnd * 1.01f) : farClip;
    }

    // Our own projection and a z-mirrored view.
    private void Begin3D(Camera cam, Wheelwing.Engine.Objects.Transform t, float tan, float aspect, float far, int vx, int vy, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(Perspective(tan, aspect, cam.NearClip, far)));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = cam.WorldToCamera * Matrix4x4.CreateScale(1f, 1f, -1f);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        // Opaque surfaces and the sky need no blending; in software it costs a read of every pixel.
        Rlgl.DisableColorBlend();
        cam.FrustumPlanes(aspect, _planes);
        _planes[1] = Frustum.Plane(-t.Forward, t.Position + t.Forward * far);
    }

    // Visible opaque batches and moving renderers, nearest first, so the depth test spares the pixels behind them.
    // Transparent renderers and blob-shadow casters are noted on the way.
    private int CollectOpaque(SceneGraphics g, Vector3 eye, Tuning tuning)
    {
        int count = 0;
        _groundLow = float.MaxValue;
        var batches = _static.Batches;
        // A small view (a map, a mirror) shows shapes smaller, so it takes the stand-ins nearer.
        float coarse = tuning.CoarseFrom * MathF.Min(1f, _viewHeight / ReferenceHeight);
        float coarse2 = coarse * coarse;
        float props = _fogParams.Z > 0f ? _fogParams.X + tuning.PropsUpTo / _fogParams.Y : float.MaxValue;
        float props2 = props * props;
        for (int bi = 0; bi < batches.Count; bi++)
        {
            var b = batches[bi];
            if (b.Lod != StaticBatches.Lod.Always)
            {
                var cell = new Vector2(eye.X, eye.Z);
                float cellDistance2 = Vector2.DistanceSquared(Vector2.Clamp(cell, b.Cell, b.Cell + new Vector2(b.CellSize)), cell);
                if ((b.Lod == StaticBatches.Lod.Near) != (cellDistance2 < coarse2)) continue;
                if (b.Lod == StaticBatches.Lod.Far && Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye) > props2) continue;
            }
            NoteGround(b.Min, b.Max, eye);
            if (!Frustum.IntersectsBox(_planes, b.Min, b.Max)) continue;
            Push(ref count, Vector3.DistanceSquared(Vector3.Clamp(eye, b.Min, b.Max), eye), bi);
        }

        _shadowCasters.Clear();
        _transparent.Clear();
        var renderers = g.Renderers;
        int moving = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is not EMesh mesh || r.Material is not EMaterial mat) continue;
            if (r.IsStatic && _static.Contains(r)) continue;
            var world = r.Transform.LocalToWorld;
            Frustum.TransformBox(mesh.BoundsMin, mesh.BoundsMax, world, out var min, out var max);
            if (r.CastsShadow && !r.IsStatic) NoteShadow(r.Owner.Transform.Root.Owner, min, max, eye);
            if (!mat.Transparent) NoteGround(min, max, eye);
            if (!Frustum.IntersectsBox(_planes, min, max)) continue;
            float d2 = Vector3.DistanceSquared(Vector3.Clamp(eye, min, max), eye);
            if (mat.Transparent)
            {
                _transparent.Add((Vector3.DistanceSquared((min + max) * 0.5f, eye), r, world));
                continue;
            }
            if (moving == _moving.Length) Array.Resize(ref _moving, moving * 2);
            var drawn = mesh;
            if (mesh.Coarse is { } c)
            {
                float radius = (max - min).Length() * 0.5f;
                float pixels = radius * _pixelsPerUnit / MathF.Max(MathF.Sqrt(d2), 0.001f);
                if (d2 >= coarse2 || pixels < tuning.CoarseBelowPixels) drawn = c;
            }
            _moving[moving] = new Moving { Mesh = drawn, Material = mat, World = world, Min = min, Max = max };
            Push(ref count, d2, ~moving);
            moving++;
        }
        _order.AsSpan(0, count).Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return count;
    }

    // One opaque surface under the eye that spans the far plane all round (a course's outer ground) tells how low the
    // ground can be where the view ends.
    private void NoteGround(Vector3 min, Vector3 max, Vector3 eye)
    {
        float reach = _farPlane * 1.5f; // the frustum's corners reach past the far plane's distance straight ahead
        if (min.Y > eye.Y || min.X > eye.X - reach || max.X < eye.X + reach || min.Z > eye.Z - reach || max.Z < eye.Z + reach) return;
        _groundLow = MathF.Min(_groundLow, min.Y);
    }

    private void Push(ref int count, float distance2, int index)
    {
        if (count == _order.Length) Array.Resize(ref _order, count * 2);
        _order[count++] = new DrawItem { Distance = distance2, Index = index };
    }

    // Past this distance a batch's pattern has faded out entirely, so drawing it plain looks the same and spares a
    // look-up per pixel.
    private const float PatternReach = 150f;

    // A shape this wide (a course's outer ground) is lit per pixel: fog and light worked out at its far-apart corners
    // would paint the ground under the eye in the fog's colour.
    private const float WideSpan = 300f;

    private void DrawItemAt(DrawItem item, Tuning tuning)
    {
        bool vertexLit = item.Distance >= tuning.PixelLitUpTo * tuning.PixelLitUpTo;
        if (item.Index >= 0)
        {
            var b = _static.Batches[item.Index];
            _plain = item.Distance > PatternReach * PatternReach && b.Material.Pattern is { Kind: not PatternKind.Water };
            Bind(b.Material, Shaders.Lit.World | (vertexLit ? Shaders.Lit.VertexLit : 0), b.Min, b.Max);
            _plain = false;
            foreach (var part in b.Parts)
            {
                Raylib.DrawMesh(part, _material, Matrix4x4.Identity);
                DrawCalls++;
                Triangles += part.TriangleCount;
            }
            return;
        }
        ref var m = ref _moving[~item.Index];
        bool wide = m.Max.X - m.Min.X > WideSpan || m.Max.Z - m.Min.Z > WideSpan;
        DrawOne(m.Mesh, m.Material, m.World, m.Min, m.Max, !tuning.MovingPixelLit && !wide);
    }

    // Blob shadows and transparent surfaces, far to near, over the opaque scene and the sky.
    private void DrawBlended(Runtime runtime)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        DrawShadows(runtime, _eye);
        if (_transparent.Count > 1) _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, r, world) in _transparent)
        {
            Frustum.TransformBox(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, world, out var min, out var max);
            // Glass, smoke and beams are lit per vertex: blending already reads every pixel they cover.
            DrawOne(r.Mesh, r.Material!, world, min, max, true);
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawSky(RenderSettings s, Wheelwing.Engine.Objects.Transform t, float tan, float aspect)
    {
        var tanHalf = new Vector2(tan * aspect, tan);
        var sky = _tuning.Clouds ? _cloudySky : _sky;
        sky.SetView(t, tanHalf, _sunDir, _sunColor);
        Raylib.SetShaderValue(sky.Shader, _tuning.Clouds ? _cloudTop : _skyTop, Rgb(s.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky.Shader, _tuning.Clouds ? _cloudHorizon : _skyHorizon, Rgb(s.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky.Shader, _tuning.Clouds ? _cloudGround : _skyGround, Rgb(s.SkyGround), ShaderUniformDataType.Vec3);
        _skyMaterial.Shader = sky.Shader;
        if (_tuning.Clouds)
        {
            // Clouds take the sun's tint and the horizon's light.
            var cloud = Vector3.Clamp(_sunColor * 0.55f + Rgb(s.SkyHorizon) * 0.45f + _ambient * 0.3f, Vector3.Zero, Vector3.One);
            Raylib.SetShaderValue(sky.Shader, _cloudDrift, new Vector2(_time * 0.0021f % 1f, _time * 0.0013f % 1f), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sky.Shader, _cloudColor, cloud, ShaderUniformDataType.Vec3);
            _skyMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _patterns.Get(Clouds);
        }
        // Where a view ray still runs on at the far plane: above the lowest ground seen from here at that distance.
        // Below it every ray has met the ground first, so those squares are left out (when the ground is known to
        // reach that far all round).
        float lowest = _groundLow < float.MaxValue ? MathF.Atan2(_eye.Y - _groundLow, _farPlane) + 0.02f : MathF.PI;
        float minSin = -MathF.Sin(MathF.Min(lowest, MathF.PI * 0.5f));
        for (int j = 0; j <= SkyRows; j++)
        {
            for (int i = 0; i <= SkyColumns; i++)
            {
                float x = -1f + 2f * i / SkyColumns, y = -1f + 2f * j / SkyRows;
                var d = t.Forward + t.Right * (x * tanHalf.X) + t.Up * (y * tanHalf.Y);
                _skyOpen[j * (SkyColumns + 1) + i] = d.Y >= minSin * d.Length();
            }
        }
        // The grid's corners stay on the GPU; only the list of squares to fill changes from frame to frame.
        int n = 0;
        ushort* idx = _skyGrid.Indices;
        for (int j = 0; j < SkyRows; j++)
        {
            for (int i = 0; i < SkyColumns; i++)
            {
                int k = j * (SkyColumns + 1) + i;
                if (!_skyOpen[k] && !_skyOpen[k + 1] && !_skyOpen[k + SkyColumns + 1] && !_skyOpen[k + SkyColumns + 2]) continue;
                ushort a = (ushort)k, b = (ushort)(k + 1), c = (ushort)(k + SkyColumns + 2), e = (ushort)(k + SkyColumns + 1);
                idx[n++] = a; idx[n++] = b; idx[n++] = c;
                idx[n++] = a; idx[n++] = c; idx[n++] = e;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (n > 0)
        {
            Rlgl.UpdateVertexBufferElements(_skyGrid.VboId[6], idx, n * sizeof(ushort), 0);
            _skyGrid.TriangleCount = n / 3;
            Raylib.DrawMesh(_skyGrid, _skyMaterial, Matrix4x4.Identity);
        }
        DrawSun(t, tanHalf);
        Rlgl.EnableBackfaceCulling();
    }

    // The sky grid's corners over the screen in clip space, with room for the indices of every square.
    private static Raylib_cs.Mesh SkyGrid()
    {
        int vc = (SkyColumns + 1) * (SkyRows + 1), ic = SkyColumns * SkyRows * 6;
        var m = new Raylib_cs.Mesh
        {
            VertexCount = vc,
            TriangleCount = ic / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(ic * sizeof(ushort))),
        };
        for (int j = 0; j <= SkyRows; j++)
        {
            for (int i = 0; i <= SkyColumns; i++)
            {
                int k = j * (SkyColumns + 1) + i;
                m.Vertices[k * 3] = -1f + 2f * i / SkyColumns;
                m.Vertices[k * 3 + 1] = -1f + 2f * j / SkyRows;
                m.Vertices[k * 3 + 2] = 0f;
            }
        }
        // raylib's allocations come zeroed: the indices start as empty squares until the first frame fills them.
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    // The disc covers about 8 degrees around the sun's direction; a square a little larger is shaded per pixel.
    private void DrawSun(Wheelwing.Engine.Objects.Transform t, Vector2 tanHalf)
    {
        if (_sunColor == Vector3.Zero) return;
        var toSun = -_sunDir;
        float cz = Vector3.Dot(toSun, t.Forward);
        if (cz < 0.1f) return;
        float cx = Vector3.Dot(toSun, t.Right) / cz / tanHalf.X, cy = Vector3.Dot(toSun, t.Up) / cz / tanHalf.Y;
        // Off the view's axis a cone looks wider on screen: 1/cz^2 keeps the square around all of it.
        float r = MathF.Tan(8f * MathF.PI / 180f) / (cz * cz);
        float rx = r / tanHalf.X, ry = r / tanHalf.Y;
        if (cx - rx > 1f || cx + rx < -1f || cy - ry > 1f || cy + ry < -1f) return;
        _sun.SetView(t, tanHalf, _sunDir, _sunColor);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        Raylib.BeginShaderMode(_sun.Shader);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float x0 = MathF.Max(-1f, cx - rx), x1 = MathF.Min(1f, cx + rx), y0 = MathF.Max(-1f, cy - ry), y1 = MathF.Min(1f, cy + ry);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.End();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.DisableColorBlend();
    }

    // OpenGL perspective for a camera looking down −z (row vectors).
    private static Matrix4x4 Perspective(float tanHalf, float aspect, float near, float far)
    {
        near = MathF.Max(near, 0.001f);
        far = MathF.Max(far, near + 0.01f);
        float f = 1f / tanHalf;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    private void PickPointLights(SceneGraphics g, Vector3 eye)
    {
        // The point lights nearest the eye.
        _pointPick.Clear();
        var lights = g.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Point && l.IsActiveAndEnabled && l.Intensity > 0f)
                _pointPick.Add((Vector3.DistanceSquared(l.Transform.Position, eye), l));
        }
        if (_pointPick.Count > Shaders.MaxPointLights) _pointPick.Sort(static (a, b) => a.D.CompareTo(b.D));
        int n = System.Math.Min(_pointPick.Count, Shaders.MaxPointLights);
        for (int i = 0; i < n; i++)
        {
            var l = _pointPick[i].L;
            _pointPos[i] = new Vector4(l.Transform.Position, MathF.Max(0.01f, l.Range));
            _pointColor[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
        _pointCount = n;
    }

    // Vertex lighting runs on one core in a software renderer: give each draw only the point lights that reach its box,
    // and a program without the light loop when none does.
    private void LightsFor(Vector3 min, Vector3 max)
    {
        int mask = 0, count = 0;
        for (int i = 0; i < _pointCount; i++)
        {
            var l = _pointPos[i];
            var c = new Vector3(l.X, l.Y, l.Z);
            if (Vector3.DistanceSquared(Vector3.Clamp(c, min, max), c) > l.W * l.W) continue;
            mask |= 1 << i;
            _drawPos[count] = l;
            _drawColor[count] = _pointColor[i];
            count++;
        }
        _lightMask = mask;
        _lightCount = count;
    }

    /// <summary>Picks the program for a draw and uploads only what changed since that program's last draw.</summary>
    private void Bind(EMaterial m, Shaders.Lit flags, Vector3 min, Vector3 max)
    {
        LightsFor(min, max);
        var pattern = m.Texture is null && _tuning.Detail && !_plain ? m.Pattern : null;
        if (m.Texture is not null) flags |= Shaders.Lit.Textured;
        else if (pattern is not null)
        {
            if (pattern.Kind == PatternKind.Water && _tuning.Water) flags = (flags & Shaders.Lit.World) | Shaders.Lit.Water;
            else if (pattern.Kind == PatternKind.Water) pattern = null;
            else flags |= Shaders.Lit.Textured | Shaders.Lit.Detail;
        }
        if (_lightCount > 0 && (flags & Shaders.Lit.Water) == 0) flags |= Shaders.Lit.Points;
        var p = Program(flags);
        var sh = p.Shader;
        if (p.Pass != _pass)
        {
            p.Pass = _pass;
            p.Material = null;
            p.LightMask = -1;
            Raylib.SetShaderValue(sh, p.CamPos, _eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.SunDir, _sunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.SunColor, _sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.Ambient, _ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.FogColor, _fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(sh, p.FogParams, _fogParams, ShaderUniformDataType.Vec3);
            if (p.SkyTop >= 0)
            {
                Raylib.SetShaderValue(sh, p.SkyTop, _skyTopRgb, ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(sh, p.SkyHorizon, _skyHorizonRgb, ShaderUniformDataType.Vec3);
            }
        }
        if (!ReferenceEquals(p.Material, m))
        {
            p.Material = m;
            Raylib.SetShaderValue(sh, p.Emission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
            if (p.UvScale >= 0) Raylib.SetShaderValue(sh, p.UvScale, m.TextureScale, ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(sh, p.Unlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
            if (p.WaterMove >= 0)
            {
                var drift = m.Scroll * _time;
                Raylib.SetShaderValue(sh, p.WaterMove, new Vector4(drift.X % 1f, drift.Y % 1f, -drift.Y * 0.8f % 1f, drift.X * 0.6f % 1f), ShaderUniformDataType.Vec4);
            }
        }
        if (_lightCount > 0 && p.LightMask != _lightMask)
        {
            p.LightMask = _lightMask;
            Raylib.SetShaderValue(sh, p.PointCount, _lightCount, ShaderUniformDataType.Int);
            Raylib.SetShaderValueV(sh, p.PointPos, _drawPos, ShaderUniformDataType.Vec4, _lightCount);
            Raylib.SetShaderValueV(sh, p.PointColor, _drawColor, ShaderUniformDataType.Vec3, _lightCount);
        }
        _material.Shader = sh;
        if (ReferenceEquals(m, _lastMaterial) && pattern is not null == _lastPatterned) return;
        _lastMaterial = m;
        _lastPatterned = pattern is not null;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = pattern is not null ? _patterns.Get(pattern) : _gpu.Get(m.Texture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
    }

    private void DrawOne(EMesh mesh, EMaterial mat, in Matrix4x4 world, Vector3 min, Vector3 max, bool vertexLit)
    {
        Bind(mat, vertexLit ? Shaders.Lit.VertexLit : Shaders.Lit.None, min, max);
        var parts = _gpu.Get(mesh);
        var w = Matrix4x4.Transpose(world);
        foreach (var p in parts)
        {
            Raylib.DrawMesh(p, _material, w);
            DrawCalls++;
            Triangles += p.TriangleCount;
        }
    }

    private void NoteShadow(SceneObject root, Vector3 min, Vector3 max, Vector3 eye)
    {
        // Blobs are for things near enough to see them; far ones cost a ray cast each for nothing.
        if (Vector3.DistanceSquared((min + max) * 0.5f, eye) > 200f * 200f) return;
        if (_shadowCasters.TryGetValue(root, out var box)) _shadowCasters[root] = (Vector3.Min(box.Min, min), Vector3.Max(box.Max, max));
        else _shadowCasters[root] = (min, max);
    }

    private void DrawShadows(Runtime runtime, Vector3 eye)
    {
        if (_shadowCasters.Count == 0) return;
        var physics = runtime.Physics;
        foreach (var (root, (min, max)) in _shadowCasters)
        {
            var c = (min + max) * 0.5f;
            var origin = new Vector3(c.X, min.Y + 0.25f, c.Z);
            Wheelwing.Engine.Physics.RaycastHit hit = default;
            bool found = false;
            for (int tries = 0; tries < 3; tries++)
            {
                if (!physics.Raycast(origin, -Vector3.UnitY, 60f, out hit)) break;
                if (hit.Collider is not null && ReferenceEquals(hit.Collider.Owner.Transform.Root.Owner, root))
                {
                    origin = hit.Point - new Vector3(0, 0.05f, 0);
                    continue;
                }
                found = true;
                break;
            }
            if (!found) continue;
            float height = MathF.Max(0f, min.Y - hit.Point.Y);
            float fade = 1f - height / 40f;
            if (fade <= 0.02f) continue;
            float size = MathF.Max(max.X - min.X, max.Z - min.Z) * (1.1f + height * 0.02f);
            var n = hit.Normal.Y < 0f ? -hit.Normal : hit.Normal;
            var tilt = Quaternion.Identity;
            var axis = Vector3.Cross(Vector3.UnitY, n);
            if (axis.LengthSquared() > 1e-6f) tilt = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(System.Math.Clamp(n.Y, -1f, 1f)));
            var world = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateFromQuaternion(tilt) * Matrix4x4.CreateTranslation(hit.Point + n * 0.06f);
            // A flat blob on bumpy ground dips under it in places, which cut wedges out of it. Shrinking it about the
            // eye keeps its outline on screen but draws it a little nearer, over the bumps below its edges.
            float toEye = Vector3.Distance(eye, hit.Point);
            if (toEye > 1f)
            {
                float pull = MathF.Min(0.25f + size * 0.2f, toEye * 0.5f);
                world *= Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateScale(1f - pull / toEye) * Matrix4x4.CreateTranslation(eye);
            }
            // Darker over patterned ground, whose detail would otherwise break the blob up.
            _blobMaterial.Color = new EColor(1f, 1f, 1f, (_tuning.Detail ? 0.75f : 0.6f) * fade);
            _lastMaterial = null;
            DrawOne(_blobMesh, _blobMaterial, world, hit.Point - new Vector3(size), hit.Point + new Vector3(size), true);
        }
    }

    // A unit square facing up with texture coordinates over the whole texture.
    private static EMesh BlobQuad()
    {
        var b = new MeshBuilder();
        int a = b.Vertex(new Vector3(-0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(0, 0));
        int c = b.Vertex(new Vector3(0.5f, 0, -0.5f), Vector3.UnitY, new Vector2(1, 0));
        int d = b.Vertex(new Vector3(0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(1, 1));
        int e = b.Vertex(new Vector3(-0.5f, 0, 0.5f), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(a, c, d, e);
        return b.Build("BlobShadow");
    }

    private static RlColor _clear = new(0, 0, 0, 255);

    private static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    private static RlColor ToRl(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    public void Dispose()
    {
        _static.Dispose();
        _gpu.Dispose();
        _patterns.Dispose();
        foreach (var p in _programs)
            if (p is not null) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadMesh(_skyGrid);
        Raylib.UnloadShader(_sky.Shader);
        Raylib.UnloadShader(_cloudySky.Shader);
        Raylib.UnloadShader(_sun.Shader);
    }

    public GpuCache Gpu => _gpu;

    /// <summary>
    /// Clears the whole window for a new frame: colour, depth and stencil at once. The window's depth buffer shares
    /// its words with the stencil, so a depth-only clear (raylib's) makes the software renderer keep the stencil bits
    /// pixel by pixel; clearing both lets it fill whole tiles.
    /// </summary>
    /// <summary>Hands what the frame drew so far to the driver, so a software rasteriser starts on it before the swap.</summary>
    public static void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        GlFlush();
    }

    public static void ClearFrame()
    {
        // The fog's colour: a pixel no surface and no sky reached (a gap in the ground) then looks like distance.
        Rlgl.ClearColor(_clear.R, _clear.G, _clear.B, 255);
        GlClear(GlColorBufferBit | GlDepthBufferBit | GlStencilBufferBit);
    }
}
