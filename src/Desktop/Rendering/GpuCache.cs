using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using EMesh = ParkingGame.Engine.Mesh;
using ETexture = ParkingGame.Engine.Texture;
using RMesh = Raylib_cs.Mesh;

namespace ParkingGame.Desktop.Rendering;

/// <summary>
/// The GPU copies of the game's meshes and textures: each is uploaded on first use and again when its
/// version changes; copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    internal sealed class MeshEntry
    {
        public RMesh Mesh;
        public int Version;
        public long LastUsed;
        public Vector3 BoundsMin, BoundsMax;
        public bool Empty;
        /// <summary>For a mesh too big for one draw: its parts, each drawn and culled on its own (this entry draws nothing).</summary>
        public MeshEntry[]? Parts;
        /// <summary>
        /// For a part of a mesh that has a coarser form: that form's part over the same square of the ground, drawn
        /// in its place from <see cref="FarFrom"/> metres of the camera on.
        /// </summary>
        public MeshEntry? Far;
        public float FarFrom = float.PositiveInfinity;
    }

    internal sealed class TextureEntry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public bool Translucent;
        public bool Repeat;
    }

    /// <summary>Whether tiled (repeating) textures are smoothed between texels or drawn with square texels; see <see cref="SetSmoothTiles"/>.</summary>
    public bool SmoothTiles { get; private set; } = true;

    /// <summary>Smooths the tiled textures, or draws their texels square (far cheaper on a software rasteriser); applied to those loaded too.</summary>
    public void SetSmoothTiles(bool smooth)
    {
        if (smooth == SmoothTiles) return;
        SmoothTiles = smooth;
        foreach (var e in _textures.Values) if (e.Repeat) Raylib.SetTextureFilter(e.Texture, TileFilter);
    }

    // The nearest mip level in both: blending two levels costs a software rasteriser far more than it shows.
    private TextureFilter TileFilter => SmoothTiles ? TextureFilter.Bilinear : TextureFilter.Point;

    /// <summary>
    /// Keyed by identity, so two meshes with equal contents get a copy each, and a change of
    /// contents is noticed only through Version.
    /// </summary>
    private readonly Dictionary<EMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ETexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private long _frame;

    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        _frame++;
        // Sweeping only on multiples of 600 means an unused copy lasts 601 to 1200 frames: last
        // used in frame 599 it goes at 1200, last used in frame 600 it stays until 1800.
        if (_frame % 600 == 0) Sweep(600);
    }

    public MeshEntry GetMesh(EMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var e))
        {
            // The old buffers go first, because Upload overwrites their handles. The entry object
            // stays the same, so batches keyed by it still match; the parts of a split mesh are
            // new objects.
            if (e.Version != mesh.Version) { Free(e); Upload(mesh, e); }
        }
        else
        {
            e = new MeshEntry();
            Upload(mesh, e);
            _meshes.Add(mesh, e);
        }
        e.LastUsed = _frame;
        return e;
    }

    public TextureEntry GetTexture(ETexture tex)
    {
        if (_textures.TryGetValue(tex, out var e))
        {
            if (e.Version != tex.Version) { Raylib.UnloadTexture(e.Texture); Upload(tex, e); }
        }
        else
        {
            e = new TextureEntry();
            Upload(tex, e);
            _textures.Add(tex, e);
        }
        e.LastUsed = _frame;
        return e;
    }

    private void Upload(EMesh mesh, MeshEntry e)
    {
        e.Parts = null;
        if (MeshPrep.SplitForms(mesh) is { } pieces)
        {
            e.Version = mesh.Version;
            e.Parts = new MeshEntry[pieces.Count];
            e.BoundsMin = new Vector3(float.MaxValue); e.BoundsMax = new Vector3(float.MinValue);
            for (int i = 0; i < pieces.Count; i++)
            {
                var part = new MeshEntry();
                Upload(pieces[i][0], part);
                e.Parts[i] = part;
                e.BoundsMin = Vector3.Min(e.BoundsMin, part.BoundsMin); e.BoundsMax = Vector3.Max(e.BoundsMax, part.BoundsMax);
                // The square's coarser forms, each drawn from its own distance on.
                var form = mesh;
                for (int k = 1; k < pieces[i].Count; k++, form = form.Far!)
                {
                    var far = new MeshEntry();
                    Upload(pieces[i][k], far);
                    part.Far = far;
                    part.FarFrom = form.FarFrom;
                    part = far;
                }
            }
            e.Empty = true; // drawn through its parts
            e.Mesh = default;
            return;
        }
        var d = MeshPrep.Build(mesh);
        e.Version = mesh.Version;
        e.BoundsMin = d.BoundsMin; e.BoundsMax = d.BoundsMax;
        e.Empty = d.TriangleCount == 0;
        e.Mesh = default;
        if (e.Empty) return;
        var m = new RMesh { VertexCount = d.VertexCount, TriangleCount = d.TriangleCount };
        m.Vertices = Copy(d.Vertices);
        m.Normals = Copy(d.Normals);
        m.TexCoords = Copy(d.TexCoords);
        if (d.Colors != null) m.Colors = Copy(d.Colors);
        if (d.Indices != null) m.Indices = Copy(d.Indices);
        Raylib.UploadMesh(ref m, false);
        e.Mesh = m;
        Uploads++;
    }

    private void Upload(ETexture tex, TextureEntry e)
    {
        e.Version = tex.Version;
        int n = tex.Width * tex.Height * 4;
        // A texture with no size or too few bytes (a 2 by 2 one needs 16) becomes a single opaque
        // magenta pixel.
        bool valid = tex.Width > 0 && tex.Height > 0 && tex.Pixels.Length >= n;
        var image = new Image
        {
            Width = valid ? tex.Width : 1,
            Height = valid ? tex.Height : 1,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        bool translucent = false;
        fixed (byte* p = valid ? tex.Pixels : new byte[] { 255, 0, 255, 255 })
        {
            image.Data = p;
            e.Texture = Raylib.LoadTextureFromImage(image);
            // Alpha is every fourth byte, from index 3. A single value of 249 or less sends the
            // material to the sorted see-through pass; 250 and up counts as solid.
            for (int i = 3; i < (valid ? n : 0); i += 4) if (p[i] < 250) { translucent = true; break; }
        }
        e.Translucent = translucent;
        e.Repeat = tex.Repeat;
        if (tex.Repeat)
        {
            // Must come before the filter is set: raylib picks a mipmapped filter only if the
            // texture already records more than one level.
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TileFilter);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Repeat);
        }
        else
        {
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(e.Texture, TextureWrap.Clamp);
        }
    }

    private static T* Copy<T>(T[] data) where T : unmanaged
    {
        var p = (T*)Raylib.MemAlloc((uint)(data.Length * sizeof(T)));
        data.AsSpan().CopyTo(new Span<T>(p, data.Length));
        return p;
    }

    private static void Free(MeshEntry e)
    {
        if (e.Parts != null) { foreach (var p in e.Parts) Free(p); e.Parts = null; }
        if (e.Far != null) { Free(e.Far); e.Far = null; }
        if (!e.Empty && e.Mesh.VaoId != 0) Raylib.UnloadMesh(e.Mesh);
        e.Mesh = default;
        e.Empty = true;
    }

    /// <summary>Frees the copies not drawn in the last <paramref name="frames"/> frames.</summary>
    public void Sweep(long frames)
    {
        _stale.Clear();
        foreach (var (k, v) in _meshes) if (_frame - v.LastUsed > frames) _stale.Add(k);
        // Keys are gathered first and removed here, so the dictionary is not changed while it is
        // walked.
        foreach (var k in _stale) { Free(_meshes[(EMesh)k]); _meshes.Remove((EMesh)k); }
        // The list is shared by both passes; a mesh key left in it would fail the cast to ETexture
        // below.
        _stale.Clear();
        foreach (var (k, v) in _textures) if (_frame - v.LastUsed > frames) _stale.Add(k);
        foreach (var k in _stale) { Raylib.UnloadTexture(_textures[(ETexture)k].Texture); _textures.Remove((ETexture)k); }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values) Free(e);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
