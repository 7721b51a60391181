using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>The faces of a box, by the way they face.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    PosX = 1, NegX = 2, Top = 4, Bottom = 8, PosZ = 16, NegZ = 32,
    All = PosX | NegX | Top | Bottom | PosZ | NegZ,
    /// <summary>All but the bottom: a box standing on the ground, whose underside is never seen.</summary>
    Standing = All & ~Bottom,
}

/// <summary>Meshes built in code: the game ships no model files.</summary>
public static class Primitives
{
    /// <summary>
    /// An axis-aligned box centred on the origin, with only the given faces: faces that are always hidden (a
    /// box's underside on the ground, the sides a wall covers) cost vertices and triangles for nothing.
    /// </summary>
    public static Mesh Box(Vector3 size, BoxFaces faces = BoxFaces.All)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>(24);
        var nrm = new List<Vector3>(24);
        var uv = new List<Vector2>(24);
        var idx = new List<int>(36);
        void Face(BoxFaces which, Vector3 n, Vector3 u, Vector3 v)
        {
            if ((faces & which) == 0) return;
            // Corners counter-clockwise when seen from outside along -n.
            Vector3 c = n * new Vector3(h.X, h.Y, h.Z);
            Vector3 du = u * new Vector3(h.X, h.Y, h.Z);
            Vector3 dv = v * new Vector3(h.X, h.Y, h.Z);
            int b = pos.Count;
            pos.Add(c - du - dv); pos.Add(c + du - dv); pos.Add(c + du + dv); pos.Add(c - du + dv);
            for (int i = 0; i < 4; i++) nrm.Add(n);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            idx.Add(b); idx.Add(b + 1); idx.Add(b + 2); idx.Add(b); idx.Add(b + 2); idx.Add(b + 3);
        }
        Face(BoxFaces.PosX, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(BoxFaces.NegX, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(BoxFaces.Top, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(BoxFaces.Bottom, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(BoxFaces.PosZ, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(BoxFaces.NegZ, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return new Mesh { Name = "box", Positions = pos.ToArray(), Normals = nrm.ToArray(), TexCoords = uv.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh Plane(float width, float depth, float uvRepeat = 1f)
    {
        float x = width / 2, z = depth / 2;
        return new Mesh
        {
            Name = "plane",
            Positions = new[] { new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z) },
            Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            TexCoords = new[] { new Vector2(0, 0), new Vector2(uvRepeat, 0), new Vector2(uvRepeat, uvRepeat), new Vector2(0, uvRepeat) },
            Indices = new[] { 0, 2, 1, 0, 3, 2 },
        };
    }

    /// <summary>
    /// A flat rectangle in the XZ plane facing +Y, centred on the origin, with a rectangular hole of
    /// <paramref name="hole"/> in its middle: ground round something laid on it (grass round a car park), which
    /// then costs no pixels where it would be hidden. Its texture coordinates are those of the whole
    /// <see cref="Plane"/> of that size, so a texture lies on it the same way.
    /// </summary>
    public static Mesh Frame(float width, float depth, Vector2 hole)
    {
        float x = width / 2, z = depth / 2;
        float hx = Math.Clamp(hole.X / 2, 0f, x), hz = Math.Clamp(hole.Y / 2, 0f, z);
        // Outer corners 0-3, inner corners 4-7, both counter-clockwise from (-x, -z) seen from above.
        var pos = new[]
        {
            new Vector3(-x, 0, -z), new Vector3(x, 0, -z), new Vector3(x, 0, z), new Vector3(-x, 0, z),
            new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(hx, 0, hz), new Vector3(-hx, 0, hz),
        };
        var uv = new Vector2[pos.Length];
        for (int i = 0; i < pos.Length; i++) uv[i] = new Vector2((pos[i].X + x) / width, (pos[i].Z + z) / depth);
        var idx = new List<int>(24);
        for (int side = 0; side < 4; side++)
        {
            int o0 = side, o1 = (side + 1) % 4, i0 = 4 + side, i1 = 4 + (side + 1) % 4;
            // The same turn as the whole plane's triangles, so the ring faces up too; a hole as wide as the
            // plane, or none, leaves triangles of no area, which are left out.
            foreach (var (a, b, c) in new[] { (o0, i1, o1), (o0, i0, i1) })
                if (Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]).Y > 1e-6f) idx.AddRange(new[] { a, b, c });
        }
        var nrm = new Vector3[pos.Length];
        Array.Fill(nrm, Vector3.UnitY);
        return new Mesh { Name = "frame", Positions = pos, Normals = nrm, TexCoords = uv, Indices = idx.ToArray() };
    }

    /// <summary>
    /// A cylinder along the Y axis, centred on the origin, with caps unless told (a trunk into a crown) and its
    /// round side unless told (a wheel's hub, whose side lies inside the tyre: only its two faces are seen).
    /// <paramref name="onlyEnd"/> 1 or -1 keeps only the cap at that end of Y (a wheel's outer face, where its inner
    /// one lies inside the wheel arch).
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, bool caps = true, bool side = true, int onlyEnd = 0)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var idx = new List<int>();
        float hh = height / 2;
        if (side) AddSide(pos, nrm, idx, radius, radius, hh, segments);
        foreach (float sy in caps ? new[] { -1f, 1f } : [])
        {
            if (onlyEnd != 0 && MathF.Sign(onlyEnd) != (int)sy) continue;
            AddCap(pos, nrm, idx, radius, hh * sy, sy > 0, segments);
        }
        return new Mesh { Name = "cylinder", Positions = pos.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>The unit direction of corner <paramref name="i"/> of <paramref name="segments"/> round the Y axis, from +Z.</summary>
    private static Vector3 Around(int i, int segments)
    {
        float a = i * MathF.Tau / segments;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    /// <summary>
    /// The round side of a cylinder or a cone's cut from <paramref name="bottomRadius"/> at -<paramref name="hh"/> to
    /// <paramref name="topRadius"/> at <paramref name="hh"/>. Round shapes have no texture: the first corner closes
    /// each ring, with no copy of it at the seam.
    /// </summary>
    private static void AddSide(List<Vector3> pos, List<Vector3> nrm, List<int> idx, float bottomRadius, float topRadius, float hh, int segments)
    {
        int first = pos.Count;
        float slope = (bottomRadius - topRadius) / MathF.Max(2 * hh, 1e-4f);
        for (int i = 0; i < segments; i++)
        {
            var d = Around(i, segments);
            var n = slope == 0f ? d : Vector3.Normalize(d + new Vector3(0, slope, 0));
            pos.Add(d * bottomRadius + new Vector3(0, -hh, 0)); nrm.Add(n);
            pos.Add(d * topRadius + new Vector3(0, hh, 0)); nrm.Add(n);
        }
        for (int i = 0; i < segments; i++)
        {
            int b = first + i * 2, c = first + (i + 1) % segments * 2;
            idx.AddRange(new[] { b, c, b + 1, b + 1, c, c + 1 });
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing up or down: a centre and its ring.</summary>
    private static void AddCap(List<Vector3> pos, List<Vector3> nrm, List<int> idx, float radius, float y, bool up, int segments)
    {
        int centre = pos.Count;
        var n = new Vector3(0, up ? 1 : -1, 0);
        pos.Add(new Vector3(0, y, 0)); nrm.Add(n);
        for (int i = 0; i < segments; i++) { pos.Add(Around(i, segments) * radius + new Vector3(0, y, 0)); nrm.Add(n); }
        for (int i = 0; i < segments; i++)
        {
            int a = centre + 1 + i, b = centre + 1 + (i + 1) % segments;
            if (up) idx.AddRange(new[] { centre, a, b });
            else idx.AddRange(new[] { centre, b, a });
        }
    }

    /// <summary>A UV sphere centred on the origin: a corner at each pole and rings between.</summary>
    public static Mesh Sphere(float radius, int rings = 10, int segments = 16)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var idx = new List<int>();
        rings = Math.Max(2, rings);
        pos.Add(new Vector3(0, radius, 0)); nrm.Add(Vector3.UnitY);
        for (int r = 1; r < rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s < segments; s++)
            {
                var n = Around(s, segments) * MathF.Sin(phi) + new Vector3(0, MathF.Cos(phi), 0);
                pos.Add(n * radius); nrm.Add(n);
            }
        }
        int bottom = pos.Count;
        pos.Add(new Vector3(0, -radius, 0)); nrm.Add(-Vector3.UnitY);
        int Ring(int r, int s) => 1 + (r - 1) * segments + s % segments;
        for (int s = 0; s < segments; s++)
        {
            idx.AddRange(new[] { 0, Ring(1, s), Ring(1, s + 1) });
            idx.AddRange(new[] { Ring(rings - 1, s), bottom, Ring(rings - 1, s + 1) });
        }
        for (int r = 1; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = Ring(r, s), b = Ring(r + 1, s), a1 = Ring(r, s + 1), b1 = Ring(r + 1, s + 1);
                idx.AddRange(new[] { a, b, a1, a1, b, b1 });
            }
        return new Mesh { Name = "sphere", Positions = pos.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// A side profile extruded across the X axis: <paramref name="profile"/> is a convex outline in the
    /// (z, y) plane, in either winding, and the shape runs from -width/2 to width/2. Car bodies with sloped
    /// bonnets and windscreens are made of these. Without <paramref name="underside"/> the sides that face
    /// (nearly) straight down are left out: a cabin standing on the body, a slab no eye is below.
    /// </summary>
    public static Mesh Prism(Vector2[] profile, float width, bool underside = true)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var idx = new List<int>();
        float hx = width / 2;
        int n = profile.Length;
        // Signed area tells the winding; side normals point away from the outline's inside.
        float area = 0;
        for (int i = 0; i < n; i++) { var a = profile[i]; var b = profile[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float turn = area >= 0 ? 1f : -1f;
        foreach (float sx in new[] { -1f, 1f })
        {
            int c = pos.Count;
            for (int i = 0; i < n; i++) { pos.Add(new Vector3(sx * hx, profile[i].Y, profile[i].X)); nrm.Add(new Vector3(sx, 0, 0)); }
            for (int i = 1; i + 1 < n; i++) { idx.Add(c); idx.Add(c + i); idx.Add(c + i + 1); }
        }
        for (int i = 0; i < n; i++)
        {
            var a = profile[i]; var b = profile[(i + 1) % n];
            var e = b - a;
            var out2 = Vector2.Normalize(new Vector2(e.Y, -e.X) * turn);
            var normal = new Vector3(0, out2.Y, out2.X);
            if (!underside && normal.Y < -0.95f) continue;
            int q = pos.Count;
            pos.Add(new Vector3(-hx, a.Y, a.X)); pos.Add(new Vector3(hx, a.Y, a.X)); pos.Add(new Vector3(hx, b.Y, b.X)); pos.Add(new Vector3(-hx, b.Y, b.X));
            for (int k = 0; k < 4; k++) nrm.Add(normal);
            idx.AddRange(new[] { q, q + 1, q + 2, q, q + 2, q + 3 });
        }
        return new Mesh { Name = "prism", Positions = pos.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    /// <summary>
    /// A cone cut flat at the top (a cone when the top radius is zero), along the Y axis, centred on the origin;
    /// with its base closed unless told (a piece standing on another).
    /// </summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 12, bool bottomCap = true)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var idx = new List<int>();
        float hh = height / 2;
        AddSide(pos, nrm, idx, bottomRadius, topRadius, hh, segments);
        if (bottomCap) AddCap(pos, nrm, idx, bottomRadius, -hh, up: false, segments);
        return new Mesh { Name = "frustum", Positions = pos.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }
}
