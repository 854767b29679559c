/*
 * Hands out raylib meshes and textures for engine objects, one cache entry per object. Both Get
 * methods compare the entry's stored version with the object's: a match only stamps the entry with
 * the current frame, a mismatch frees the old copy and uploads a new one. BeginFrame advances that
 * frame count and releases entries by their stamps. Mesh data passes through Upload, which cuts it
 * into parts small enough for 16-bit indices, numbering vertices in Add and filling native arrays
 * in Build. Everything here needs raylib's window open, from the constructor to Dispose.
 */
using System.Numerics;
using Raylib_cs;
using EColor = Wheelwing.Engine.Rendering.Color;
using EMesh = Wheelwing.Engine.Rendering.Mesh;
using ETexture = Wheelwing.Engine.Rendering.Texture;
using EWrap = Wheelwing.Engine.Rendering.TextureWrap;

namespace Wheelwing.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes and textures, uploaded on first use and again when their version changes.
/// Copies not drawn for <see cref="IdleFrames"/> frames are released (meshes and textures made in code at each scene
/// load would otherwise pile up on the GPU); one drawn again later is simply uploaded again.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// Serves as both the interval between sweeps and the age a copy must exceed, so a copy is
    /// released 301 to 600 frames after its last use.
    /// </summary>
    public const int IdleFrames = 300;

    private sealed class MeshEntry
    {
        public Mesh[] Parts = [];
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public EWrap Wrap;
        public bool Smooth;
        /// <summary>
        /// False when loading failed and Texture is the shared White, which must not be unloaded
        /// with the entry.
        /// </summary>
        public bool Owned;
        /// <summary>
        /// Stays false after a failed load, although White is drawn instead.
        /// </summary>
        public bool Opaque;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by instance, not content: two equal meshes get separate copies. The dictionary also
    /// keeps its keys alive until a sweep removes them.
    /// </summary>
    private readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public GpuCache()
    {
        White = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>raylib's 1×1 white texture, for untextured surfaces.</summary>
    public Texture2D White { get; }

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Once a frame, before drawing: every so often releases the copies that went undrawn for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0) return;
        // At frame 600 this is 300: a copy last used in frame 299 goes, one used in frame 300
        // stays until the sweep at 900.
        long stale = _frame - IdleFrames;
        // Removing while enumerating is allowed for Dictionary and allocates nothing.
        foreach (var (mesh, e) in _meshes)
        {
            if (e.LastUsed >= stale) continue;
            Unload(e.Parts);
            _meshes.Remove(mesh);
        }
        foreach (var (texture, e) in _textures)
        {
            if (e.LastUsed >= stale) continue;
            if (e.Owned) Raylib.UnloadTexture(e.Texture);
            _textures.Remove(texture);
        }
    }

    /// <summary>
    /// The cache keeps ownership of the returned parts: they are valid until the mesh's version
    /// changes or a sweep releases them, so callers fetch them anew rather than hold or unload
    /// them.
    /// </summary>
    public Mesh[] Get(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Parts;
        }
        // An entry found here has an outdated version; its parts are freed before the reference to
        // them is overwritten.
        if (e is not null) Unload(e.Parts);
        e ??= new MeshEntry();
        e.LastUsed = _frame;
        e.Parts = Upload(mesh.Vertices, mesh.Normals, mesh.Uvs, mesh.Colors, mesh.Indices);
        e.Version = mesh.Version;
        _meshes[mesh] = e;
        return e.Parts;
    }

    /// <summary>
    /// Null and textures that fail to load give White. A failure is remembered like a success, so
    /// loading is tried again only after a version change or once the entry has been swept.
    /// </summary>
    public Texture2D Get(ETexture? texture)
    {
        if (texture is null) return White;
        if (_textures.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastUsed = _frame;
            // Wrap and filter are sampler settings, so changing them needs no new upload.
            if (e.Wrap != texture.Wrap || e.Smooth != texture.Smooth) Configure(e, texture);
            return e.Texture;
        }
        if (e is { Owned: true }) Raylib.UnloadTexture(e.Texture);
        e ??= new TextureEntry();
        e.LastUsed = _frame;
        e.Version = texture.Version;
        e.Owned = TryLoad(texture, out e.Texture);
        e.Opaque = e.Owned && IsOpaque(texture, e.Texture);
        if (!e.Owned) e.Texture = White;
        else Configure(e, texture);
        _textures[texture] = e;
        return e.Texture;
    }

    /// <summary>Whether every texel of the texture is fully opaque (known once it has been uploaded by <see cref="Get(ETexture?)"/>).</summary>
    public bool Opaque(ETexture texture) => _textures.TryGetValue(texture, out var e) && e.Version == texture.Version && e.Opaque;

    private static bool IsOpaque(ETexture t, Texture2D tex)
    {
        // Without pixels in memory the format decides: these three carry no alpha channel. Any
        // other format counts as not opaque, even if its alpha happens to be full.
        if (t.Pixels is not { } px) return tex.Format is PixelFormat.UncompressedR8G8B8 or PixelFormat.UncompressedR5G6B5 or PixelFormat.UncompressedGrayscale;
        for (int i = 3; i < t.Width * t.Height * 4; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    private static void Configure(TextureEntry e, ETexture t)
    {
        e.Wrap = t.Wrap;
        e.Smooth = t.Smooth;
        // The settings are recorded even for White, so the next Get sees no difference, but the
        // shared texture itself is left alone.
        if (!e.Owned) return;
        Raylib.SetTextureWrap(e.Texture, t.Wrap == EWrap.Repeat ? Raylib_cs.TextureWrap.Repeat : Raylib_cs.TextureWrap.Clamp);
        Raylib.SetTextureFilter(e.Texture, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    private static bool TryLoad(ETexture t, out Texture2D tex)
    {
        tex = default;
        // Pixels win over a file; missing, too short or zero-sized ones fall through to the path.
        if (t.Pixels is { } px && px.Length >= t.Width * t.Height * 4 && t.Width > 0 && t.Height > 0)
        {
            fixed (byte* p = px)
            {
                var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                tex = Raylib.LoadTextureFromImage(img);
            }
            return tex.Id != 0;
        }
        // Only a regular file: a pipe would hold the frame.
        if (t.FilePath is { } path && Wheelwing.Engine.Platform.BoundedFile.KindOf(path) == "a regular file")
        {
            tex = Raylib.LoadTexture(path);
            return tex.Id != 0;
        }
        return false;
    }

    /// <summary>Uploads triangles as one or more raylib meshes (16-bit indices, so at most 65,535 vertices each).
    /// Triangles are reversed: the view matrix mirrors the game's left-handed space into OpenGL's.</summary>
    public static Mesh[] Upload(Vector3[] v, Vector3[] n, Vector2[] uv, EColor[]? colors, int[] indices)
    {
        const int limit = 65535;
        var parts = new List<Mesh>();
        // Maps a source vertex to its index in the current part, -1 while absent; used is the
        // inverse.
        var map = new int[v.Length];
        Array.Fill(map, -1);
        var used = new List<int>();
        var local = new List<ushort>();
        for (int t = 0; t < indices.Length; t += 3)
        {
            // A triangle adds up to three vertices: with 65,532 used it still fits, with 65,533
            // the part is closed first.
            if (used.Count + 3 > limit)
            {
                parts.Add(Build(v, n, uv, colors, used, local));
                // Resets only the entries this part touched. A vertex shared with a later part is
                // copied into that one too.
                foreach (int i in used) map[i] = -1;
                used.Clear();
                local.Clear();
            }
            // a, c, b: mirrored winding.
            Add(indices[t], map, used, local);
            Add(indices[t + 2], map, used, local);
            Add(indices[t + 1], map, used, local);
        }
        if (local.Count > 0) parts.Add(Build(v, n, uv, colors, used, local));
        return [.. parts];
    }

    private static void Add(int i, int[] map, List<int> used, List<ushort> local)
    {
        if (map[i] < 0)
        {
            map[i] = used.Count;
            used.Add(i);
        }
        // The cast loses nothing, as Upload's limit keeps the highest index at 65,534.
        local.Add((ushort)map[i]);
    }

    private static Mesh Build(Vector3[] v, Vector3[] n, Vector2[] uv, EColor[]? colors, List<int> used, List<ushort> local)
    {
        int vc = used.Count;
        // Allocated by raylib because UnloadMesh frees these arrays with raylib's own allocator.
        var m = new Mesh
        {
            VertexCount = vc,
            TriangleCount = local.Count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vc * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vc * 2 * sizeof(float))),
            Indices = (ushort*)Raylib.MemAlloc((uint)(local.Count * sizeof(ushort))),
        };
        if (colors is not null) m.Colors = (byte*)Raylib.MemAlloc((uint)(vc * 4));
        for (int k = 0; k < vc; k++)
        {
            int i = used[k];
            m.Vertices[k * 3] = v[i].X;
            m.Vertices[k * 3 + 1] = v[i].Y;
            m.Vertices[k * 3 + 2] = v[i].Z;
            m.Normals[k * 3] = n[i].X;
            m.Normals[k * 3 + 1] = n[i].Y;
            m.Normals[k * 3 + 2] = n[i].Z;
            m.TexCoords[k * 2] = uv[i].X;
            m.TexCoords[k * 2 + 1] = uv[i].Y;
            if (colors is not null)
            {
                var c = colors[i];
                m.Colors[k * 4] = EColor.ToByte(c.R);
                m.Colors[k * 4 + 1] = EColor.ToByte(c.G);
                m.Colors[k * 4 + 2] = EColor.ToByte(c.B);
                m.Colors[k * 4 + 3] = EColor.ToByte(c.A);
            }
        }
        for (int k = 0; k < local.Count; k++) m.Indices[k] = local[k];
        // Writes the GPU buffer ids into m, so the copy returned must be taken afterwards.
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    public static void Unload(Mesh[] parts)
    {
        foreach (var p in parts) Raylib.UnloadMesh(p);
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Unload(e.Parts);
        _meshes.Clear();
        foreach (var e in _textures.Values)
            if (e.Owned) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
    }
}
