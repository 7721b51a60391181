using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Desktop;

/// <summary>
/// Vertex data of a mesh in the form the GPU takes it. The game's world is left-handed and the renderer's is
/// right-handed: the host draws everything mirrored along Z, and every triangle here is wound so that it
/// faces the way its vertex normals point once mirrored, whichever way the mesh was written.
/// </summary>
public sealed class MeshData
{
    public required float[] Vertices { get; init; }
    public required float[] Normals { get; init; }
    public required float[] TexCoords { get; init; }
    public byte[]? Colors { get; init; }
    /// <summary>Triangle corner indices, or null when the mesh is too big for 16-bit indices and is listed corner by corner.</summary>
    public ushort[]? Indices { get; init; }
    public int VertexCount => Vertices.Length / 3;
    public int TriangleCount { get; init; }
    public Vector3 BoundsMin { get; init; }
    public Vector3 BoundsMax { get; init; }
}

public static class MeshPrep
{
    public static MeshData Build(Mesh mesh)
    {
        var pos = mesh.Positions;
        int[] idx = ValidIndices(mesh.Indices, pos.Length);
        int tris = idx.Length / 3;
        bool haveNormals = mesh.Normals.Length == pos.Length;
        var normals = haveNormals ? mesh.Normals : ComputeNormals(pos, idx);

        // Wind every triangle to face along its normals in the mirrored world.
        var wound = new int[idx.Length];
        for (int t = 0; t < tris; t++)
        {
            int a = idx[t * 3], b = idx[t * 3 + 1], c = idx[t * 3 + 2];
            var pa = Mirror(pos[a]); var pb = Mirror(pos[b]); var pc = Mirror(pos[c]);
            var face = Vector3.Cross(pb - pa, pc - pa);
            var n = Mirror(normals[a] + normals[b] + normals[c]);
            bool flip = Vector3.Dot(face, n) < 0f;
            wound[t * 3] = a;
            wound[t * 3 + 1] = flip ? c : b;
            wound[t * 3 + 2] = flip ? b : c;
        }

        bool indexed = pos.Length <= ushort.MaxValue;
        int count = indexed ? pos.Length : wound.Length;
        var v = new float[count * 3];
        var nr = new float[count * 3];
        var uv = new float[count * 2];
        var tc = mesh.TexCoords is { } t0 && t0.Length == pos.Length ? t0 : null;
        var cols = mesh.Colors is { } c0 && c0.Length == pos.Length ? c0 : null;
        var col = cols != null ? new byte[count * 4] : null;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            int s = indexed ? i : wound[i];
            var p = pos[s]; var n = normals[s];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = p.Z;
            nr[i * 3] = n.X; nr[i * 3 + 1] = n.Y; nr[i * 3 + 2] = n.Z;
            if (tc != null) { uv[i * 2] = tc[s].X; uv[i * 2 + 1] = tc[s].Y; }
            if (col != null)
            {
                var c = cols![s];
                col[i * 4] = ToByte(c.R); col[i * 4 + 1] = ToByte(c.G); col[i * 4 + 2] = ToByte(c.B); col[i * 4 + 3] = ToByte(c.A);
            }
            min = Vector3.Min(min, p); max = Vector3.Max(max, p);
        }
        if (count == 0) min = max = Vector3.Zero;
        ushort[]? outIdx = null;
        if (indexed)
        {
            outIdx = new ushort[wound.Length];
            for (int i = 0; i < wound.Length; i++) outIdx[i] = (ushort)wound[i];
        }
        return new MeshData { Vertices = v, Normals = nr, TexCoords = uv, Colors = col, Indices = outIdx, TriangleCount = tris, BoundsMin = min, BoundsMax = max };
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Side of the ground squares a big spread-out mesh is cut into, metres.</summary>
    public const float CellSize = 32f;

    /// <summary>A mesh with fewer vertices than this is drawn whole however far it spreads: culling its pieces would save less than their draws cost.</summary>
    public const int CellMinVertices = 2048;

    /// <summary>
    /// A mesh cut into parts, or null when it is drawn whole. A merged mesh that spreads over the ground (a
    /// level's scenery, a car park's obstacles) is cut into squares of <see cref="CellSize"/>, each shape
    /// going with the square its middle lies in (see <see cref="TriangleCells"/>), so each part covers one patch of the scene and the parts
    /// out of view or out of reach are never drawn: the vertices of a draw are worked through on one core on
    /// a software rasteriser, even the ones behind the camera. A part too big for 16-bit indices is cut again,
    /// triangles kept in their order.
    /// </summary>
    public static List<Mesh>? Split(Mesh mesh, int maxVertices = ushort.MaxValue, float cell = -1)
        => SplitByCell(mesh, maxVertices, cell, always: false)?.ConvertAll(p => p.Part);

    /// <summary>
    /// <see cref="Split"/> with the square each part covers; <paramref name="always"/> cuts the mesh into its
    /// squares however small it is (the coarser form of a mesh that was cut, to be paired square by square).
    /// </summary>
    public static List<(Mesh Part, (int X, int Z) Cell)>? SplitByCell(Mesh mesh, int maxVertices = ushort.MaxValue, float cell = -1, bool always = false)
    {
        if (cell < 0) cell = CellSize;
        var pos = mesh.Positions;
        int[] idx = ValidIndices(mesh.Indices, pos.Length);
        bool spatial = always ? cell > 0 : pos.Length >= CellMinVertices && cell > 0 && Spreads(pos, cell);
        if (pos.Length <= maxVertices && !spatial) return null;
        bool haveNormals = mesh.Normals.Length == pos.Length;
        var tc = mesh.TexCoords is { } t0 && t0.Length == pos.Length ? t0 : null;
        var cols = mesh.Colors is { } c0 && c0.Length == pos.Length ? c0 : null;

        // The triangles of each square, squares in order of their first triangle.
        var groups = new List<(List<int> Triangles, (int, int) Cell)>();
        if (!spatial) groups.Add((Enumerable.Range(0, idx.Length / 3).ToList(), (0, 0)));
        else
        {
            var byCell = new Dictionary<(int, int), List<int>>();
            var cells = TriangleCells(pos, idx, cell);
            for (int t = 0; t + 2 < idx.Length; t += 3)
            {
                var key = cells[t / 3];
                if (!byCell.TryGetValue(key, out var list)) { byCell.Add(key, list = new List<int>()); groups.Add((list, key)); }
                list.Add(t / 3);
            }
            if (groups.Count == 1 && pos.Length <= maxVertices && !always) return null;
        }

        var parts = new List<(Mesh, (int, int))>();
        var at = (0, 0);
        var map = new Dictionary<int, int>();
        var p = new List<Vector3>(); var n = new List<Vector3>(); var uv = new List<Vector2>(); var col = new List<Color>(); var ix = new List<int>();
        void Flush()
        {
            if (ix.Count == 0) return;
            parts.Add((new Mesh
            {
                Name = mesh.Name + " part " + parts.Count, Positions = p.ToArray(), Normals = haveNormals ? n.ToArray() : Array.Empty<Vector3>(),
                TexCoords = tc != null ? uv.ToArray() : null, Colors = cols != null ? col.ToArray() : null, Indices = ix.ToArray(),
            }, at));
            map.Clear(); p.Clear(); n.Clear(); uv.Clear(); col.Clear(); ix.Clear();
        }
        foreach (var (group, key) in groups)
        {
            at = key;
            foreach (int tri in group)
            {
                if (p.Count + 3 > maxVertices) Flush();
                for (int k = 0; k < 3; k++)
                {
                    int v = idx[tri * 3 + k];
                    if (!map.TryGetValue(v, out int local))
                    {
                        local = p.Count;
                        map.Add(v, local);
                        p.Add(pos[v]);
                        if (haveNormals) n.Add(mesh.Normals[v]);
                        if (tc != null) uv.Add(tc[v]);
                        if (cols != null) col.Add(cols[v]);
                    }
                    ix.Add(local);
                }
            }
            Flush();
        }
        return parts;
    }

    /// <summary>
    /// The square each triangle goes with. A piece of the mesh (triangles joined by shared corners: a pole, a
    /// box's face, a crown) no wider than a square goes whole with the square its middle lies in, so a shape
    /// standing across a square's edge lies in one part, in each of its forms alike; a wider piece (a stretch
    /// of ground) goes triangle by triangle, with the square of each one's centre.
    /// </summary>
    private static (int, int)[] TriangleCells(Vector3[] pos, int[] idx, float cell)
    {
        var root = new int[pos.Length];
        for (int i = 0; i < root.Length; i++) root[i] = i;
        int Root(int i)
        {
            while (root[i] != i) { root[i] = root[root[i]]; i = root[i]; }
            return i;
        }
        int triangles = idx.Length / 3;
        for (int t = 0; t < triangles * 3; t += 3)
        {
            int a = Root(idx[t]);
            for (int k = 1; k < 3; k++)
            {
                int b = Root(idx[t + k]);
                if (b != a) root[b] = a;
            }
        }
        var min = new Vector3[pos.Length];
        var max = new Vector3[pos.Length];
        var seen = new bool[pos.Length];
        for (int i = 0; i < triangles * 3; i++)
        {
            int v = idx[i], r = Root(v);
            if (!seen[r]) { seen[r] = true; min[r] = max[r] = pos[v]; continue; }
            min[r] = Vector3.Min(min[r], pos[v]);
            max[r] = Vector3.Max(max[r], pos[v]);
        }
        var cells = new (int, int)[triangles];
        for (int t = 0; t < triangles; t++)
        {
            int r = Root(idx[t * 3]);
            var size = max[r] - min[r];
            var c = size.X <= cell && size.Z <= cell ? (min[r] + max[r]) * 0.5f : (pos[idx[t * 3]] + pos[idx[t * 3 + 1]] + pos[idx[t * 3 + 2]]) / 3f;
            cells[t] = ((int)MathF.Floor(c.X / cell), (int)MathF.Floor(c.Z / cell));
        }
        return cells;
    }

    /// <summary>
    /// <see cref="Split"/> with each part's coarser forms: the mesh's <see cref="Mesh.Far"/> forms cut into the
    /// same squares, the first part of each list the mesh's own and the next ones its forms in order. A square cut
    /// in more than one part for its size, or a form that reaches into a square the mesh has no part in, keeps the
    /// forms it had up to there: every square shows all of its shapes in one form at any distance.
    /// </summary>
    public static List<List<Mesh>>? SplitForms(Mesh mesh, int maxVertices = ushort.MaxValue)
    {
        var parts = SplitByCell(mesh, maxVertices);
        if (parts == null) return null;
        var forms = parts.ConvertAll(p => new List<Mesh> { p.Part });
        var index = new Dictionary<(int, int), int>();
        for (int i = 0; i < parts.Count; i++) index[parts[i].Cell] = index.ContainsKey(parts[i].Cell) ? -1 : i;
        int level = 1;
        for (var form = mesh.Far; form != null; form = form.Far, level++)
        {
            var pieces = SplitByCell(form, maxVertices, always: true)!;
            var count = new Dictionary<(int, int), int>();
            foreach (var (_, cell) in pieces)
            {
                if (!index.ContainsKey(cell)) return forms;
                count[cell] = count.GetValueOrDefault(cell) + 1;
            }
            foreach (var (piece, cell) in pieces)
            {
                int i = index[cell];
                if (i >= 0 && count[cell] == 1 && forms[i].Count == level) forms[i].Add(piece);
            }
        }
        return forms;
    }

    /// <summary>Whether the points reach over more than one square of the ground.</summary>
    private static bool Spreads(Vector3[] pos, float cell)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var v in pos) { minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X); minZ = MathF.Min(minZ, v.Z); maxZ = MathF.Max(maxZ, v.Z); }
        return maxX - minX > cell || maxZ - minZ > cell;
    }

    /// <summary>Whole triangles whose corners all exist; a broken index list loses only its bad triangles.</summary>
    private static int[] ValidIndices(int[] indices, int vertexCount)
    {
        int tris = indices.Length / 3;
        bool ok = indices.Length % 3 == 0;
        for (int i = 0; i < tris * 3 && ok; i++) ok = (uint)indices[i] < (uint)vertexCount;
        if (ok) return indices;
        var keep = new List<int>(tris * 3);
        for (int t = 0; t < tris; t++)
        {
            int a = indices[t * 3], b = indices[t * 3 + 1], c = indices[t * 3 + 2];
            if ((uint)a < (uint)vertexCount && (uint)b < (uint)vertexCount && (uint)c < (uint)vertexCount)
            { keep.Add(a); keep.Add(b); keep.Add(c); }
        }
        return keep.ToArray();
    }

    /// <summary>
    /// Smooth normals for a mesh that has none. The game's meshes are wound like the primitives: the cross
    /// product of a triangle's first two edges points out of its front.
    /// </summary>
    private static Vector3[] ComputeNormals(Vector3[] pos, int[] idx)
    {
        var n = new Vector3[pos.Length];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-12f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
