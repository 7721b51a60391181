using System.Numerics;
using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class MeshPrepTests
{
    /// <summary>Every triangle must face the way its corners' normals point, in the mirrored frame the GPU sees.</summary>
    private static void AssertFacesOutward(MeshData d)
    {
        Vector3 V(float[] a, int i) => new(a[i * 3], a[i * 3 + 1], a[i * 3 + 2]);
        // Without an index array the vertices are listed three to a triangle, so the vertex count
        // is the corner count.
        int corners = d.Indices?.Length ?? d.VertexCount;
        for (int t = 0; t < corners / 3; t++)
        {
            // With Indices null, the corner number itself serves as the vertex number: triangle 2
            // then uses vertices 6, 7 and 8.
            int a = d.Indices?[t * 3] ?? t * 3, b = d.Indices?[t * 3 + 1] ?? t * 3 + 1, c = d.Indices?[t * 3 + 2] ?? t * 3 + 2;
            var pa = MeshPrep.Mirror(V(d.Vertices, a)); var pb = MeshPrep.Mirror(V(d.Vertices, b)); var pc = MeshPrep.Mirror(V(d.Vertices, c));
            var face = Vector3.Cross(pb - pa, pc - pa);
            // A triangle with next to no area has no usable direction, and its dot product would
            // be rounding noise, so it is passed over.
            if (face.LengthSquared() < 1e-10f) continue;
            var n = MeshPrep.Mirror(V(d.Normals, a) + V(d.Normals, b) + V(d.Normals, c));
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {t} faces inward");
        }
    }

    public static TheoryData<string> PrimitiveNames => new() { "box", "plane", "cylinder", "hub", "sphere" };

    private static Mesh Primitive(string name) => name switch
    {
        "box" => Primitives.Box(new Vector3(1, 2, 3)),
        "plane" => Primitives.Plane(4, 4),
        "cylinder" => Primitives.Cylinder(0.5f, 1f),
        "hub" => Primitives.Cylinder(0.5f, 1f, 8, side: false),
        _ => Primitives.Sphere(1f),
    };

    [Theory]
    [MemberData(nameof(PrimitiveNames))]
    public void Primitives_face_outward_once_mirrored(string name)
    {
        var m = Primitive(name);
        var d = MeshPrep.Build(m);
        // Equal counts show that Build dropped no triangle, which the facing check alone would not
        // notice.
        Assert.Equal(m.Indices.Length / 3, d.TriangleCount);
        AssertFacesOutward(d);
    }

    [Fact]
    public void A_triangle_wound_either_way_comes_out_facing_its_normal()
    {
        // The two orders are opposite windings of one triangle with the same upward normals, so
        // Build has to turn exactly one of them round to pass.
        foreach (var order in new[] { new[] { 0, 1, 2 }, new[] { 0, 2, 1 } })
        {
            var m = new Mesh
            {
                Positions = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
                Normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
                Indices = order,
            };
            AssertFacesOutward(MeshPrep.Build(m));
        }
    }

    [Fact]
    public void Broken_indices_lose_only_their_triangles()
    {
        var m = Primitives.Plane(1, 1);
        // Read in threes: 0 2 1 is good, 0 3 99 points past the plane's four vertices, 0 3 2 is
        // good, and the final 1 begins a triangle that is never completed. That leaves 2
        // triangles, or 6 indices.
        m.Indices = new[] { 0, 2, 1, 0, 3, 99, 0, 3, 2, 1 }; // one bad corner, one dangling index
        var d = MeshPrep.Build(m);
        Assert.Equal(2, d.TriangleCount);
        Assert.Equal(6, d.Indices!.Length);
    }

    [Fact]
    public void Missing_normals_are_made_from_the_triangles()
    {
        var m = Primitives.Box(Vector3.One);
        m.Normals = Array.Empty<Vector3>();
        var d = MeshPrep.Build(m);
        Assert.Equal(d.Vertices.Length, d.Normals.Length);
        for (int i = 0; i < d.VertexCount; i++)
        {
            var p = new Vector3(d.Vertices[i * 3], d.Vertices[i * 3 + 1], d.Vertices[i * 3 + 2]);
            var n = new Vector3(d.Normals[i * 3], d.Normals[i * 3 + 1], d.Normals[i * 3 + 2]);
            // The box is centred on the origin, so a vertex position also points outward and must
            // lie on the same side as its normal.
            Assert.True(Vector3.Dot(p, n) > 0, "a made normal points into the box");
        }
    }

    [Fact]
    public void Meshes_too_big_for_short_indices_are_listed_corner_by_corner()
    {
        // 16-bit indices can tell at most 65,536 vertices apart, which 17,000 x 4 = 68,000
        // exceeds. The vertices are then repeated for each triangle corner, giving 17,000 x 6 =
        // 102,000.
        const int quads = 17000; // 68,000 corners
        var pos = new Vector3[quads * 4]; var nrm = new Vector3[quads * 4]; var idx = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4; float x = q;
            pos[b] = new(x, 0, 0); pos[b + 1] = new(x + 1, 0, 0); pos[b + 2] = new(x + 1, 0, 1); pos[b + 3] = new(x, 0, 1);
            for (int k = 0; k < 4; k++) nrm[b + k] = Vector3.UnitY;
            idx[q * 6] = b; idx[q * 6 + 1] = b + 1; idx[q * 6 + 2] = b + 2; idx[q * 6 + 3] = b; idx[q * 6 + 4] = b + 2; idx[q * 6 + 5] = b + 3;
        }
        var d = MeshPrep.Build(new Mesh { Positions = pos, Normals = nrm, Indices = idx });
        Assert.Null(d.Indices);
        Assert.Equal(quads * 6, d.VertexCount);
        Assert.Equal(quads * 2, d.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), d.BoundsMin);
        Assert.Equal(new Vector3(quads, 0, 1), d.BoundsMax);
        AssertFacesOutward(d);
    }

    [Fact]
    public void Vertex_colours_and_tex_coords_carry_over()
    {
        var m = Primitives.Plane(2, 2);
        m.Colors = new[] { Color.Red, Color.Green, new Color(0, 0, 1, 0.5f), Color.White };
        var d = MeshPrep.Build(m);
        // Each vertex gives four bytes: red, green, blue and alpha. The alpha of 0.5 comes to
        // 127.5 and is rounded up to 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 128, 255, 255, 255, 255 }, d.Colors);
        Assert.Equal(new float[] { 0, 0, 1, 0, 1, 1, 0, 1 }, d.TexCoords);
    }

    [Fact]
    public void A_big_mesh_splits_into_parts_that_each_fit_and_keep_every_triangle()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 40; i++) b.Add(Primitives.Box(Vector3.One), new Vector3(i * 2, 0, 0), new Color(i / 40f, 0, 0));
        var whole = b.Build("row of boxes");
        Assert.Null(MeshPrep.Split(whole)); // 960 vertices fit as they are
        var parts = MeshPrep.Split(whole, maxVertices: 100)!;
        Assert.All(parts, p => Assert.InRange(p.Positions.Length, 1, 100));
        Assert.Equal(whole.Indices.Length, parts.Sum(p => p.Indices.Length));
        // Triangles keep their corners, normals and colours: the same set of triangles as the whole.
        static IEnumerable<string> Triangles(Mesh m) => Enumerable.Range(0, m.Indices.Length / 3).Select(t =>
            string.Join("|", Enumerable.Range(0, 3).Select(k => { int v = m.Indices[t * 3 + k]; return $"{m.Positions[v]}{m.Normals[v]}{m.Colors![v]}"; })));
        // Each part numbers its own vertices and triangles may change order, so they are compared
        // by their corner values, as sorted text.
        Assert.Equal(Triangles(whole).OrderBy(x => x), parts.SelectMany(Triangles).OrderBy(x => x));
        // In order: the first part holds the first boxes, so it can be culled apart from the last.
        Assert.True(parts[0].Positions.Max(p => p.X) < parts[^1].Positions.Min(p => p.X));
    }

    [Fact]
    public void A_merged_mesh_spread_over_the_ground_splits_into_squares_that_keep_every_triangle()
    {
        // 30 x 30 boxes a metre apart every 4 m: 120 m square, 21,600 vertices, fits 16-bit indices but spreads
        // over many squares of the ground.
        var b = new MeshBuilder();
        for (int x = 0; x < 30; x++)
            for (int z = 0; z < 30; z++)
                b.Add(Primitives.Box(Vector3.One), new Vector3(x * 4f, 0.5f, z * 4f), Color.White);
        var whole = b.Build("car park");
        var parts = MeshPrep.Split(whole)!;
        Assert.NotNull(parts);
        Assert.Equal(whole.Indices.Length, parts.Sum(p => p.Indices.Length));
        float side = MeshPrep.CellSize + 1f; // a box reaches half a metre past the square its centre lies in
        Assert.All(parts, p =>
        {
            Assert.True(p.Positions.Max(v => v.X) - p.Positions.Min(v => v.X) <= side);
            Assert.True(p.Positions.Max(v => v.Z) - p.Positions.Min(v => v.Z) <= side);
        });
        Assert.InRange(parts.Count, 9, 25);

        // A small model, however long, stays whole: its draw costs more than culling a piece of it saves.
        var row = new MeshBuilder();
        // 40 boxes of 24 vertices make only 960 vertices, yet the row is longer than the car park
        // above that was split, so length alone must not cause a split.
        for (int i = 0; i < 40; i++) row.Add(Primitives.Box(Vector3.One), new Vector3(i * 4f, 0, 0), Color.White);
        Assert.Null(MeshPrep.Split(row.Build("long fence")));
    }

    [Fact]
    public void Each_square_of_a_merged_mesh_gets_its_coarser_forms_over_the_same_square_and_nothing_is_lost()
    {
        // Boxes every 4 m over 120 m; the far form is each box's top and sides, the distant one its top.
        static Mesh Field(BoxFaces faces, string name)
        {
            var b = new MeshBuilder();
            for (int x = 0; x < 30; x++)
                for (int z = 0; z < 30; z++)
                    b.Add(Primitives.Box(Vector3.One, faces), new Vector3(x * 4f + 2f, 0.5f, z * 4f + 2f), Color.White); // none across a square's edge
            return b.Build(name);
        }
        var whole = Field(BoxFaces.All, "boxes").WithFar(Field(BoxFaces.Standing, "far").WithFar(Field(BoxFaces.Top, "distant"), 60f), 30f);
        var forms = MeshPrep.SplitForms(whole)!;
        Assert.Equal(MeshPrep.Split(whole)!.Count, forms.Count);
        Assert.All(forms, f => Assert.Equal(3, f.Count));
        foreach (var f in forms)
        {
            // The same boxes in every form: the same square, a box's faces fewer at each step.
            var (min, max) = ContactShadows.Bounds(f[0]);
            Assert.All(f.Skip(1), form => Assert.Equal((min.X, max.X, min.Z, max.Z), (ContactShadows.Bounds(form).Min.X, ContactShadows.Bounds(form).Max.X, ContactShadows.Bounds(form).Min.Z, ContactShadows.Bounds(form).Max.Z)));
            Assert.Equal(f[0].Indices.Length / 6 * 5, f[1].Indices.Length);
            Assert.Equal(f[0].Indices.Length / 6, f[2].Indices.Length);
        }

        // A square cut in two for its size keeps its own form there (one coarser part could not stand in for
        // both), the others get theirs; a coarser form reaching into a square the mesh has no part in is not used.
        static Mesh Row(BoxFaces faces, string name, bool stray = false)
        {
            var b = new MeshBuilder();
            for (int i = 0; i < 200; i++) b.Add(Primitives.Box(new Vector3(0.05f), faces), new Vector3(1 + i * 0.1f, 0, 1), Color.White);
            b.Add(Primitives.Box(Vector3.One, faces), new Vector3(100, 0, 1), Color.White);
            if (stray) b.Add(Primitives.Box(Vector3.One, faces), new Vector3(200, 0, 1), Color.White);
            return b.Build(name);
        }
        var crowded = MeshPrep.SplitForms(Row(BoxFaces.All, "row").WithFar(Row(BoxFaces.Standing, "row far"), 30f), maxVertices: 4000)!;
        Assert.Equal(3, crowded.Count);
        Assert.Equal(new[] { 1, 1, 2 }, crowded.Select(f => f.Count));
        Assert.Equal(99.5f, ContactShadows.Bounds(crowded[2][1]).Min.X, 3);
        var strayed = MeshPrep.SplitForms(Row(BoxFaces.All, "row").WithFar(Row(BoxFaces.Standing, "row far", stray: true), 30f), maxVertices: 4000)!;
        Assert.All(strayed, f => Assert.Single(f));
    }

    [Fact]
    public void A_shape_across_a_squares_edge_lies_whole_in_one_square_in_every_form()
    {
        // Boxes every 4 m keep the mesh cut into squares; lamp poles stand across the edge between the first two
        // columns of squares, with ten sides near and six far. Were a pole's sides split between two squares by
        // their own centres, a square drawn near beside one drawn far would show half of each form of it.
        static Mesh Field(int poleSides, BoxFaces faces, string name)
        {
            var b = new MeshBuilder();
            for (int x = 0; x < 16; x++)
                for (int z = 0; z < 16; z++)
                    b.Add(Primitives.Box(Vector3.One, faces), new Vector3(x * 4f + 2f, 0.5f, z * 4f + 2f), Color.White);
            for (int z = 0; z < 4; z++)
                b.Add(Primitives.Cylinder(0.1f, 6f, poleSides, onlyEnd: 1), new Vector3(MeshPrep.CellSize + 0.05f, 3f, z * 16f + 8f), Color.Red);
            return b.Build(name);
        }
        var forms = MeshPrep.SplitForms(Field(10, BoxFaces.All, "field").WithFar(Field(6, BoxFaces.Standing, "field far"), 30f))!;
        Assert.All(forms, f => Assert.Equal(2, f.Count));
        for (int pole = 0; pole < 4; pole++)
        {
            float z = pole * 16f + 8f;
            bool Holds(Mesh m) => m.Positions.Any(v => MathF.Abs(v.X - (MeshPrep.CellSize + 0.05f)) < 0.2f && MathF.Abs(v.Z - z) < 0.2f);
            // The one part that holds any of the pole holds it in each form.
            var holding = Enumerable.Range(0, forms.Count).Where(i => forms[i].Any(Holds)).ToList();
            Assert.Single(holding);
            Assert.All(forms[holding[0]], form => Assert.True(Holds(form)));
        }
    }
}
