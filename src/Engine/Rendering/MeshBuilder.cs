using System.Collections.Concurrent;
using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// Builds one mesh from parts, each placed by a matrix and painted in its own colour (kept as vertex colours),
/// so a model of many parts is one mesh and one draw. Colours multiply a part's own vertex colours, if any.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _pos = new();
    private readonly List<Vector3> _nrm = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Color> _col = new();
    private readonly List<int> _idx = new();

    public int VertexCount => _pos.Count;

    /// <summary>Adds a part moved by <paramref name="offset"/>.</summary>
    public MeshBuilder Add(Mesh part, Vector3 offset, Color color) => Add(part, Matrix4x4.CreateTranslation(offset), color);

    /// <summary>Adds a part placed by <paramref name="transform"/>: rotation, scale and position.</summary>
    public MeshBuilder Add(Mesh part, Matrix4x4 transform, Color color)
    {
        int b = _pos.Count;
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool haveNormals = part.Normals.Length == part.Positions.Length;
        bool haveUv = part.TexCoords != null && part.TexCoords.Length == part.Positions.Length;
        bool haveCol = part.Colors != null && part.Colors.Length == part.Positions.Length;
        for (int i = 0; i < part.Positions.Length; i++)
        {
            _pos.Add(Vector3.Transform(part.Positions[i], transform));
            var n = haveNormals ? Vector3.TransformNormal(part.Normals[i], normalMatrix) : Vector3.UnitY;
            _nrm.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _uv.Add(haveUv ? part.TexCoords![i] : Vector2.Zero);
            var c = haveCol ? part.Colors![i] : Color.White;
            _col.Add(new Color(c.R * color.R, c.G * color.G, c.B * color.B, c.A * color.A));
        }
        // A mirroring transform turns the part inside out: keep its faces facing out.
        bool flip = transform.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < part.Indices.Length; i += 3)
        {
            _idx.Add(b + part.Indices[i]);
            _idx.Add(b + part.Indices[flip ? i + 2 : i + 1]);
            _idx.Add(b + part.Indices[flip ? i + 1 : i + 2]);
        }
        return this;
    }

    public Mesh Build(string name) => new()
    {
        Name = name, Positions = _pos.ToArray(), Normals = _nrm.ToArray(), TexCoords = _uv.ToArray(),
        Colors = _col.ToArray(), Indices = _idx.ToArray(),
    };
}

/// <summary>
/// Model meshes shared by every copy: built once per kind and size and kept for the life of the game, so a
/// hundred cones are one mesh on the GPU and one instanced draw. Meshes here must never be changed.
/// </summary>
public static class SharedMeshes
{
    private static readonly ConcurrentDictionary<(string Kind, Vector4 Size), Mesh> Meshes = new();

    /// <summary>The mesh of a kind at a size (sizes are rounded to millimetres), built on first use.</summary>
    public static Mesh Get(string kind, Vector4 size, Func<Mesh> build)
    {
        var key = (kind, new Vector4(MathF.Round(size.X, 3), MathF.Round(size.Y, 3), MathF.Round(size.Z, 3), MathF.Round(size.W, 3)));
        return Meshes.GetOrAdd(key, _ => build());
    }

    /// <summary>The material of vertex-coloured models: white, so the vertex colours show as they are.</summary>
    public static readonly Material VertexColoured = new() { Name = "vertex colours", Color = Color.White };
}

/// <summary>Where the soft contact shadow under a model lies: its footprint on the ground, turned with it.</summary>
public static class ContactShadows
{
    /// <summary>
    /// The placement of a unit shadow (a square of half-size one in the XZ plane) under a mesh with these bounds
    /// placed by <paramref name="toWorld"/>: as wide and long as the mesh plus a little, turned to its heading,
    /// just above the lowest point of the mesh.
    /// </summary>
    public static Matrix4x4 Footprint(Vector3 boundsMin, Vector3 boundsMax, Matrix4x4 toWorld)
    {
        var scale = new Vector3(new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length(),
            new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length(), new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length());
        var half = (boundsMax - boundsMin) * scale * 0.5f;
        var centre = Vector3.Transform((boundsMin + boundsMax) * 0.5f, toWorld);
        float yaw = MathF.Atan2(toWorld.M31, toWorld.M33);
        return Matrix4x4.CreateScale(half.X + 0.06f, 1f, half.Z + 0.06f) * Matrix4x4.CreateRotationY(yaw)
               * Matrix4x4.CreateTranslation(centre.X, centre.Y - half.Y + 0.025f, centre.Z);
    }

    /// <summary>The corners of the box round a mesh's vertices.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Mesh mesh)
    {
        if (mesh.Positions.Length == 0) return (Vector3.Zero, Vector3.Zero);
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
