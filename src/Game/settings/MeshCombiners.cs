using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Settings;

/// <summary>
/// Merges the meshes of its object and of its active descendants into one mesh when the scene starts, so
/// a group of static scenery (kerbs, lamp posts, walls, parked cars) costs one draw instead of one per part.
/// </summary>
/// <remarks>
/// <para>The parts' objects are made inactive, and so are the components on them; put colliders and
/// obstacle components on a parent of the mesh holders (as the scenery builders do), never on a holder.
/// Parts under a rigid body move and are left as they are.</para>
/// <para>The merged mesh is in world coordinates, so the combining object should sit at the world origin,
/// unrotated, at unit scale. Each vertex carries its part's colour (the part's material colour times the
/// part's own vertex colour), so parts of different colours keep them under one material; the combining
/// object's renderer draws it with its own material (a white one when it had no renderer).</para>
/// </remarks>
public sealed class MeshCombiners : Component
{
    private readonly List<(MeshFilter Filter, Matrix4x4 ToWorld, Color Tint)> _entries = new();

    /// <summary>How many parts went into the merged mesh.</summary>
    public int CombinedParts { get; private set; }

    protected override void Start()
    {
        _entries.Clear();
        Collect(SceneObject);
        foreach (var e in _entries) e.Filter.SceneObject.SetActive(false);

        var filter = GetComponent<MeshFilter>() ?? SceneObject.AddComponent<MeshFilter>();
        if (GetComponent<MeshRenderer>() == null)
            SceneObject.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material { Name = "combined", Color = Color.White });
        filter.Mesh = Combine(Name + " (combined)", _entries);
        CombinedParts = _entries.Count;
        _entries.Clear();
        SceneObject.SetActive(true);
    }

    /// <summary>The object's own holder first, then its active descendants depth first in hierarchy order.</summary>
    private void Collect(SceneObject o)
    {
        if (o.GetComponent<Rigidbody>() != null && o != SceneObject) return;
        var f = o.GetComponent<MeshFilter>();
        if (f?.Mesh != null)
        {
            var tint = o.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
            _entries.Add((f, o.Transform.LocalToWorldMatrix, tint));
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf) Collect(child);
        }
    }

    /// <summary>
    /// One mesh of all entries, every vertex moved into world space by its entry's matrix (normals turned by
    /// it, kept unit length) and coloured with its entry's tint; one list of triangles.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(MeshFilter Filter, Matrix4x4 ToWorld, Color Tint)> entries)
    {
        int vertices = 0, indices = 0;
        foreach (var e in entries) { vertices += e.Filter.Mesh!.Positions.Length; indices += e.Filter.Mesh.Indices.Length; }
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var col = new Color[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        foreach (var (filter, toWorld, tint) in entries)
        {
            var m = filter.Mesh!;
            // Normals go through the inverse transpose, so a part scaled unevenly still lights right.
            var normalMatrix = Matrix4x4.Invert(toWorld, out var inv) ? Matrix4x4.Transpose(inv) : toWorld;
            int n = m.Positions.Length;
            bool hasNormals = m.Normals.Length == n, hasColours = m.Colors?.Length == n, hasUv = m.TexCoords?.Length == n;
            for (int i = 0; i < n; i++)
            {
                pos[v + i] = Vector3.Transform(m.Positions[i], toWorld);
                nrm[v + i] = hasNormals ? SafeNormalize(Vector3.TransformNormal(m.Normals[i], normalMatrix)) : Vector3.UnitY;
                var c = hasColours ? m.Colors![i] : Color.White;
                col[v + i] = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
                uv[v + i] = hasUv ? m.TexCoords![i] : Vector2.Zero;
            }
            foreach (int i in m.Indices) idx[k++] = v + i;
            v += n;
        }
        return new Mesh { Name = name, Positions = pos, Normals = nrm, Colors = col, TexCoords = uv, Indices = idx };
    }

    private static Vector3 SafeNormalize(Vector3 n)
    {
        float len = n.Length();
        return len > 1e-8f ? n / len : Vector3.UnitY;
    }
}
