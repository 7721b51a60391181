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
    private List<Matrix4x4>? _shadows;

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
        // The merged models keep their contact shadows: the renderer lays them from the combined renderer.
        GetComponent<MeshRenderer>()!.MergedContactShadows = _shadows;
        _shadows = null;
        CombinedParts = _entries.Count;
        _entries.Clear();
        SceneObject.SetActive(true);
    }

    /// <summary>The object's own holder first, then its active descendants depth first in hierarchy order.</summary>
    private void Collect(SceneObject o)
    {
        if (o.GetComponent<Rigidbody>() != null && o != SceneObject) return;
        var f = o.GetComponent<MeshFilter>();
        // A part drawn at its full colour (a lit lamp) keeps its own renderer: the merged mesh is lit like the rest.
        if (f?.Mesh != null && o.GetComponent<MeshRenderer>()?.SharedMaterial?.Glows != true)
        {
            var r = o.GetComponent<MeshRenderer>();
            var tint = r?.SharedMaterial?.Color ?? Color.White;
            _entries.Add((f, o.Transform.LocalToWorldMatrix, tint));
            if (r is { ContactShadow: true })
            {
                var (min, max) = ContactShadows.Bounds(f.Mesh);
                (_shadows ??= new()).Add(ContactShadows.Footprint(min, max, o.Transform.LocalToWorldMatrix));
            }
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
    /// it, kept unit length) and coloured with its entry's tint; one list of triangles. When some entries have
    /// coarser forms, the merged mesh has them too: each of the entries' forms at that step (an entry with fewer
    /// keeps its last), drawn from the farthest of their distances on; the renderer picks them square by square
    /// of the ground.
    /// </summary>
    public static Mesh Combine(string name, IReadOnlyList<(MeshFilter Filter, Matrix4x4 ToWorld, Color Tint)> entries)
    {
        var merged = Merge(name, entries, 0);
        var last = merged;
        for (int step = 1; ; step++)
        {
            float farFrom = 0f;
            foreach (var (filter, _, _) in entries)
                if (FormAt(filter.Mesh!, step - 1) is { Far: not null } form) farFrom = MathF.Max(farFrom, form.FarFrom);
            if (farFrom <= 0f) return merged;
            last = last.WithFar(Merge(name + " far " + step, entries, step), farFrom).Far!;
        }
    }

    private static Mesh Merge(string name, IReadOnlyList<(MeshFilter Filter, Matrix4x4 ToWorld, Color Tint)> entries, int step)
    {
        var b = new MeshBuilder();
        foreach (var (filter, toWorld, tint) in entries) b.Add(FormAt(filter.Mesh!, step), toWorld, tint);
        return b.Build(name);
    }

    /// <summary>A mesh's coarser form <paramref name="step"/> steps on, or its last one.</summary>
    private static Mesh FormAt(Mesh mesh, int step)
    {
        for (int i = 0; i < step && mesh.Far != null; i++) mesh = mesh.Far;
        return mesh;
    }
}
