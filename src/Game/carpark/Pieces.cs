using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Settings;
using ParkingGame.Kit;

namespace ParkingGame.CarPark;

/// <summary>Builders for the recurring pieces of the level scenes.</summary>
public static class Pieces
{
    public static readonly Color Asphalt = new(0.22f, 0.23f, 0.25f);
    public static readonly Color Grass = new(0.24f, 0.5f, 0.2f);
    public static readonly Color Paint = Color.White;
    public const float LineWidth = 0.12f;

    private static readonly Color[] ParkedColors =
    {
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.75f), new(0.85f, 0.85f, 0.85f), new(0.15f, 0.15f, 0.17f),
        new(0.9f, 0.6f, 0.1f), new(0.2f, 0.55f, 0.35f), new(0.55f, 0.55f, 0.6f),
    };

    /// <summary>
    /// The ground of a level: textured asphalt of the given size centred on the origin with rows of painted bays
    /// along its long sides (none across <paramref name="keepClear"/>, the level's own spot), a striped kerb at
    /// its edge, lamp posts, and round it grass reaching past the haze, trees and low buildings, so the world
    /// shows no edge. No lamp post or tree stands in <paramref name="startView"/>, the lane from the car's start
    /// back to where the chase camera rests, so the level opens on the car, not on a pole or a crown. Nothing of it moves: the meshes under the returned object are merged into one when the
    /// level starts (<see cref="MeshCombiners"/>), the colliders stay on the objects above the meshes; the two
    /// textured surfaces beside it are one draw each.
    /// </summary>
    public static SceneObject Ground(Scene scene, Vector2 size, SceneObject? parent = null, Footprint? keepClear = null, Footprint? startView = null)
    {
        var root = scene.CreateObject("Ground", parent);
        root.AddComponent<MeshCombiners>();
        // The ground's own collider sits on the root, so merging the ground's meshes into one leaves it standing.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X + 60, 1, size.Y + 60); c.Center = new Vector3(0, -0.5f, 0); });
        var surface = scene.CreateObject("Surface", parent);
        Textured(scene, surface, "Asphalt", Primitives.Plane(size.X, size.Y), size, Vector3.Zero, AsphaltTexture.Value, 4f);
        // The grass leaves out what the asphalt covers (but for a strip under its edge): no pixel is worked out twice.
        var grass = Primitives.Frame(WorldSize, WorldSize, size - new Vector2(1f, 1f));
        Textured(scene, surface, "Grass", grass, new Vector2(WorldSize, WorldSize), new Vector3(0, -0.02f, 0), GrassTexture.Value, 20f);
        // The layout a map draws: grass all round, the asphalt over it.
        GroundPaint.On(scene.CreateObject("GrassPaint", surface), new Vector2(WorldSize, WorldSize), MapGrass);
        var asphalt = scene.CreateObject("AsphaltPaint", surface);
        asphalt.Transform.LocalPosition = new Vector3(0, 0.001f, 0);
        GroundPaint.On(asphalt, size, MapAsphalt);

        float hx = size.X / 2, hz = size.Y / 2;
        var bays = BayRows(size, keepClear);
        if (bays.VertexCount > 0) Model(scene, root, "Bays", bays.Build("bay rows"), contactShadow: false).GetComponent<MeshRenderer>()!.CastShadows = false;

        // A low kerb round the edge keeps the car on the asphalt; it is not an obstacle that counts.
        var kerbMat = new Material { Name = "kerb", Color = Color.White };
        Kerb(scene, root, "KerbNorth", new Vector3(size.X + 0.6f, 0.3f, 0.3f), new Vector3(0, 0.15f, hz + 0.15f), kerbMat);
        Kerb(scene, root, "KerbSouth", new Vector3(size.X + 0.6f, 0.3f, 0.3f), new Vector3(0, 0.15f, -hz - 0.15f), kerbMat);
        Kerb(scene, root, "KerbEast", new Vector3(0.3f, 0.3f, size.Y), new Vector3(hx + 0.15f, 0.15f, 0), kerbMat);
        Kerb(scene, root, "KerbWest", new Vector3(0.3f, 0.3f, size.Y), new Vector3(-hx - 0.15f, 0.15f, 0), kerbMat);

        int n = 0;
        for (float z = -hz + 5; z <= hz - 5; z += 15)
        {
            foreach (int side in new[] { 1, -1 })
            {
                var at = new Vector3(side * (hx + 1.2f), 0, z);
                if (!InView(startView, at, LampPostReach)) LampPost(scene, root, $"LampPost{n}", at, side > 0 ? 270 : 90);
                n++;
            }
        }
        Surroundings(scene, root, size, startView);
        return root;
    }

    /// <summary>Side of the grass square round a level, metres: past the farthest draw distance, so its edge is lost in the haze.</summary>
    public const float WorldSize = 1400f;

    private static readonly Lazy<Texture> AsphaltTexture = new(() => TextureMaker.Asphalt(256, 7));
    private static readonly Lazy<Texture> GrassTexture = new(() => TextureMaker.Meadow(256, 11));
    private static readonly Color BayPaint = new(0.93f, 0.86f, 0.55f);
    /// <summary>How a map draws the grass and the asphalt.</summary>
    public static readonly Color MapGrass = new(0.24f, 0.42f, 0.2f), MapAsphalt = new(0.3f, 0.31f, 0.34f);

    private static void Textured(Scene scene, SceneObject parent, string name, Mesh mesh, Vector2 size, Vector3 at, Texture texture, float tile)
    {
        var o = Visual(scene, parent, name, mesh, at, new Material
        {
            Name = name, Color = Color.White, Texture = texture, TextureScale = new Vector2(size.X / tile, size.Y / tile),
        });
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>Bays 2.6 m wide and 5 m deep along both long sides, their open ends facing the middle.</summary>
    private static MeshBuilder BayRows(Vector2 size, Footprint? keepClear)
    {
        const float bayWidth = 2.6f, bayDepth = 5f, line = 0.1f;
        var b = new MeshBuilder();
        float hx = size.X / 2, hz = size.Y / 2;
        if (size.X < bayDepth * 3 || size.Y < bayWidth * 3) return b;
        int count = (int)((size.Y - 4f) / bayWidth);
        float start = -count * bayWidth / 2;
        // Paint a centimetre thick: only its top shows.
        var along = Primitives.Box(new Vector3(bayDepth, 0.01f, line), BoxFaces.Top);
        var back = Primitives.Box(new Vector3(line, 0.01f, count * bayWidth), BoxFaces.Top);
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (hx - 0.4f - bayDepth / 2);
            b.Add(back, new Vector3(side * (hx - 0.4f), 0.006f, 0), BayPaint);
            for (int i = 0; i <= count; i++)
            {
                float z = start + i * bayWidth;
                if (keepClear is { } k && MathF.Abs(k.Center.X - x) < bayDepth / 2 + MathF.Max(k.HalfWidth, k.HalfLength) + 0.5f
                    && MathF.Abs(k.Center.Y - z) < MathF.Max(k.HalfWidth, k.HalfLength) + 0.5f) continue;
                b.Add(along, new Vector3(x, 0.006f, z), BayPaint);
            }
        }
        return b;
    }

    /// <summary>A kerb of red and white blocks a metre long, one collider over its length.</summary>
    private static void Kerb(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        bool alongX = size.X >= size.Z;
        float length = alongX ? size.X : size.Z;
        int blocks = Math.Max(1, (int)MathF.Round(length));
        float step = length / blocks;
        var blockSize = alongX ? new Vector3(step, size.Y, size.Z) : new Vector3(size.X, size.Y, step);
        // A block shows its top and its two long sides; its ends touch the next block's, except at the kerb's ends.
        var sides = BoxFaces.Top | (alongX ? BoxFaces.PosZ | BoxFaces.NegZ : BoxFaces.PosX | BoxFaces.NegX);
        var (startEnd, finishEnd) = alongX ? (BoxFaces.NegX, BoxFaces.PosX) : (BoxFaces.NegZ, BoxFaces.PosZ);
        // Kerbs of one size share their mesh, so a reload (retry, continue) builds none of them again.
        var mesh = SharedMeshes.Get("kerb", new Vector4(size, 0), () =>
        {
            var middle = Primitives.Box(blockSize, sides);
            var b = new MeshBuilder();
            for (int i = 0; i < blocks; i++)
            {
                float t = -length / 2 + step * (i + 0.5f);
                var ends = (i == 0 ? startEnd : BoxFaces.None) | (i == blocks - 1 ? finishEnd : BoxFaces.None);
                var block = ends == BoxFaces.None ? middle : Primitives.Box(blockSize, sides | ends);
                b.Add(block, alongX ? new Vector3(t, 0, 0) : new Vector3(0, 0, t), i % 2 == 0 ? KerbRed : KerbWhite);
            }
            return b.Build("kerb");
        });
        Visual(scene, o, "Mesh", mesh, Vector3.Zero, material);
    }

    private static readonly Color KerbRed = new(0.78f, 0.16f, 0.14f), KerbWhite = new(0.9f, 0.9f, 0.88f);
    private static readonly Color Bark = new(0.36f, 0.25f, 0.16f), Leaves = new(0.2f, 0.42f, 0.18f), DarkLeaves = new(0.13f, 0.32f, 0.16f);

    /// <summary>
    /// Trees in a loose belt round the course and low buildings beyond them, placed the same way every time for
    /// a ground of this size: the course reads as a car park in a town's edge, not a slab in a void.
    /// </summary>
    private static void Surroundings(Scene scene, SceneObject root, Vector2 size, Footprint? startView)
    {
        var rng = new Random(1000 + (int)size.X * 31 + (int)size.Y);
        float hx = size.X / 2, hz = size.Y / 2;
        var round = SharedMeshes.Get("tree round", Vector4.Zero, () => RoundTree(5, 7, 6, "tree round").WithFar(RoundTree(4, 6, 4, "tree round far"), TreeFarFrom));
        var pine = SharedMeshes.Get("tree pine", Vector4.Zero, () => PineTree(7, 6, "tree pine").WithFar(PineTree(5, 4, "tree pine far"), TreeFarFrom));
        int t = 0;
        for (int i = 0; i < 70; i++)
        {
            // A point on a rounded ring 7 to 30 m outside the kerb.
            float a = (float)(rng.NextDouble() * MathF.Tau);
            float d = 7f + (float)rng.NextDouble() * 23f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float reach = MathF.Min((hx + d) / MathF.Max(1e-3f, MathF.Abs(dir.X)), (hz + d) / MathF.Max(1e-3f, MathF.Abs(dir.Y)));
            var p = dir * reach;
            // Every tree draws its numbers, kept or not, so the belt stands the same whatever a level leaves out.
            float turn = (float)rng.NextDouble() * 360f;
            float scale = 0.8f + (float)rng.NextDouble() * 0.6f;
            var shape = rng.Next(3) == 0 ? pine : round;
            var at = new Vector3(p.X, 0, p.Y);
            string name = "Tree" + t++;
            if (InView(startView, at, CrownRadius * scale)) continue;
            var tree = scene.CreateObject(name, root);
            tree.Transform.LocalPosition = at;
            tree.Transform.LocalRotation = Mathx.Euler(0, turn, 0);
            // The sun's shadow map shades under a tree; a square contact shadow under a round crown would not.
            var model = Model(scene, tree, "Crown", shape, contactShadow: false);
            model.Transform.LocalScale = new Vector3(scale);
        }

        var walls = new[] { new Color(0.78f, 0.72f, 0.62f), new Color(0.66f, 0.68f, 0.72f), new Color(0.82f, 0.78f, 0.7f), new Color(0.7f, 0.58f, 0.5f) };
        int k = 0;
        foreach (int side in new[] { -1, 1 })
            foreach (bool acrossX in new[] { true, false })
            {
                float span = acrossX ? size.X + 80 : size.Y + 80;
                for (float u = -span / 2; u < span / 2; u += 18f + (float)rng.NextDouble() * 8f)
                {
                    float w = 9f + (float)rng.NextDouble() * 6f, depth = 8f + (float)rng.NextDouble() * 5f, h = 4f + (float)rng.NextDouble() * 5f;
                    float off = (acrossX ? hz : hx) + 48f + (float)rng.NextDouble() * 10f;
                    var at = acrossX ? new Vector3(u, 0, side * off) : new Vector3(side * off, 0, u);
                    int wallIndex = rng.Next(walls.Length);
                    // Buildings of one size and colour share their mesh: a reload builds none of them again.
                    var mesh = SharedMeshes.Get("building", new Vector4(w, h, depth, wallIndex), () => Building(w, h, depth, walls[wallIndex]));
                    var bld = scene.CreateObject("Building" + k++, root);
                    bld.Transform.LocalPosition = at;
                    Model(scene, bld, "Mesh", mesh);
                }
            }
    }

    /// <summary>Widest reach of a tree's crown from its trunk at full size, and of a lamp post's arm and head from its pole, metres.</summary>
    private const float CrownRadius = 1.7f, LampPostReach = 1.7f;

    /// <summary>True when something reaching <paramref name="reach"/> metres round <paramref name="at"/> stands in the lane.</summary>
    private static bool InView(Footprint? lane, Vector3 at, float reach) => lane is { } l && l.Grown(reach).Contains(new Vector2(at.X, at.Z));

    /// <summary>Metres from the camera beyond which a tree is drawn with fewer sides.</summary>
    public const float TreeFarFrom = 100f;

    private static Mesh RoundTree(int rings, int sides, int trunkSides, string name) => new MeshBuilder()
        .Add(Primitives.Cylinder(0.18f, 2.4f, trunkSides, caps: false), new Vector3(0, 1.2f, 0), Bark) // from the grass into the crown
        .Add(Primitives.Sphere(1.7f, rings, sides), new Vector3(0, 3.6f, 0), Leaves)
        .Build(name);

    private static Mesh PineTree(int sides, int trunkSides, string name) => new MeshBuilder()
        .Add(Primitives.Cylinder(0.16f, 1.6f, trunkSides, caps: false), new Vector3(0, 0.8f, 0), Bark)
        .Add(Primitives.Frustum(1.6f, 0.5f, 2.4f, sides), new Vector3(0, 2.6f, 0), DarkLeaves)
        .Add(Primitives.Frustum(1.1f, 0f, 2.4f, sides), new Vector3(0, 4.4f, 0), DarkLeaves)
        .Build(name);

    /// <summary>A low building: walls, a flat roof with a lip, and rows of windows on every side.</summary>
    private static Mesh Building(float w, float h, float depth, Color wall)
    {
        var mesh = new MeshBuilder()
            .Add(Primitives.Box(new Vector3(w, h, depth), BoxFaces.Standing), new Vector3(0, h / 2, 0), wall)
            .Add(Primitives.Box(new Vector3(w + 0.4f, 0.3f, depth + 0.4f)), new Vector3(0, h + 0.15f, 0), new Color(0.35f, 0.33f, 0.32f));
        // Rows of windows on every side: bands standing just proud of the walls, of which only the outer faces show.
        for (float y = 1.6f; y < h - 0.8f; y += 2.6f)
        {
            mesh.Add(Primitives.Box(new Vector3(w * 0.8f, 0.9f, depth + 0.04f), BoxFaces.PosZ | BoxFaces.NegZ), new Vector3(0, y, 0), new Color(0.2f, 0.26f, 0.33f));
            mesh.Add(Primitives.Box(new Vector3(w + 0.04f, 0.9f, depth * 0.8f), BoxFaces.PosX | BoxFaces.NegX), new Vector3(0, y, 0), new Color(0.2f, 0.26f, 0.33f));
        }
        return mesh.Build("building");
    }

    private static readonly Color LampMetal = new(0.3f, 0.32f, 0.35f), LampGlow = new(1f, 0.95f, 0.75f);

    private static readonly Material LampLit = new() { Name = "lit lamp", Color = new Color(1f, 0.93f, 0.7f), Glows = true };
    private static readonly Material LampPool = new() { Name = "lamp light", Color = new Color(0.2f, 0.19f, 0.15f), Glows = true };

    private static readonly Color ConeOrange = new(1f, 0.42f, 0.05f), BarrierRed = new(0.85f, 0.1f, 0.1f);
    private static readonly Color PostGrey = new(0.25f, 0.25f, 0.27f), Concrete = new(0.68f, 0.66f, 0.62f);

    /// <summary>A street lamp: pole, arm and a glowing head facing the asphalt, one mesh shared by every lamp post.</summary>
    public static SceneObject LampPost(Scene scene, SceneObject parent, string name, Vector3 at, float yaw)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        var mesh = SharedMeshes.Get("lamp post", Vector4.Zero, () => LampPostShape(10, "lamp post").WithFar(LampPostShape(6, "lamp post far"), LampPostFarFrom));
        Model(scene, root, "Post", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.25f, 6f, 0.25f); c.Center = new Vector3(0, 3f, 0); });
        // Lit at dusk and night: the head glowing and the pool of light under it on the asphalt.
        var lit = CarBuilder.NightLampsUnder(scene, root);
        CarBuilder.Glowing(scene, lit, "Head", SharedMeshes.Get("lit lamp head", Vector4.Zero, () => Primitives.Box(new Vector3(0.42f, 0.16f, 0.62f))), new Vector3(0, 5.84f, 1.45f), LampLit);
        // The pool of light is its top: its centimetre of side and its underside on the asphalt never show.
        CarBuilder.Glowing(scene, lit, "Pool", SharedMeshes.Get("lamp pool", Vector4.Zero, () => Primitives.Cylinder(3.2f, 0.01f, 20, side: false, onlyEnd: 1)), new Vector3(0, 0.012f, 1.6f), LampPool);
        lit.SetActive(false);
        return root;
    }

    /// <summary>Metres from the camera beyond which a lamp post's pole is drawn with fewer sides.</summary>
    public const float LampPostFarFrom = 30f;

    // The pole stands on the ground and its arm's end lies in it: neither the pole's foot nor the arm's end shows.
    private static Mesh LampPostShape(int sides, string name) => new MeshBuilder()
        .Add(Primitives.Cylinder(0.1f, 6f, sides, onlyEnd: 1), new Vector3(0, 3f, 0), LampMetal)
        .Add(Primitives.Box(new Vector3(0.12f, 0.12f, 1.6f), BoxFaces.All & ~BoxFaces.NegZ), new Vector3(0, 5.95f, 0.75f), LampMetal)
        .Add(Primitives.Box(new Vector3(0.4f, 0.15f, 0.6f)), new Vector3(0, 5.85f, 1.45f), LampGlow)
        .Build(name);

    /// <summary>A traffic cone: weighted base, orange body and a white band; one mesh for every cone of its size.</summary>
    public static SceneObject Cone(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        float w = MathF.Min(at.HalfWidth, at.HalfLength) * 2;
        // Past a few metres a cone is a few pixels across: six sides draw it as round as twelve, and in the
        // distance four as round as six.
        var mesh = SharedMeshes.Get("cone", new Vector4(w, height, 0, 0), () => ConeShape(w, height, 12, "cone")
            .WithFar(ConeShape(w, height, 6, "cone far").WithFar(ConeShape(w, height, 4, "cone distant"), ConeDistantFrom), ConeFarFrom));
        Model(scene, root, "Cone", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(w * 0.8f, height, w * 0.8f); c.Center = new Vector3(0, height / 2, 0); });
        return root;
    }

    /// <summary>Metres from the camera beyond which a cone is drawn with fewer sides, and fewer still.</summary>
    public const float ConeFarFrom = 15f, ConeDistantFrom = 40f;

    private static Mesh ConeShape(float w, float height, int sides, string name) => new MeshBuilder()
        // Each piece stands on the one below, the base on the ground: none shows its underside. The base's
        // 5 cm sides are under a pixel where the cone has four sides.
        .Add(Primitives.Box(new Vector3(w, 0.05f, w), sides > 4 ? BoxFaces.Standing : BoxFaces.Top), new Vector3(0, 0.025f, 0), ConeOrange)
        .Add(Primitives.Frustum(w * 0.4f, w * 0.31f, height * 0.45f, sides, bottomCap: false), new Vector3(0, 0.05f + height * 0.225f, 0), ConeOrange)
        .Add(Primitives.Frustum(w * 0.31f, w * 0.24f, height * 0.17f, sides, bottomCap: false), new Vector3(0, 0.05f + height * 0.535f, 0), Color.White)
        .Add(Primitives.Frustum(w * 0.24f, w * 0.05f, height * 0.33f, sides, bottomCap: false), new Vector3(0, 0.05f + height * 0.785f, 0), ConeOrange)
        .Build(name);

    /// <summary>A road barrier: two posts and a red and white bar across, lying along its heading; one mesh per size.</summary>
    public static SceneObject Barrier(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        float len = at.HalfLength * 2, wid = at.HalfWidth * 2;
        var mesh = SharedMeshes.Get("barrier", new Vector4(len, wid, height, 0), () => BarrierShape(len, wid, height, ShapeDetail.Full)
            .WithFar(BarrierShape(len, wid, height, ShapeDetail.Far).WithFar(BarrierShape(len, wid, height, ShapeDetail.Distant), BarrierDistantFrom), BarrierFarFrom));
        Model(scene, root, "Barrier", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(wid, height, len); c.Center = new Vector3(0, height / 2, 0); });
        return root;
    }

    /// <summary>Metres from the camera beyond which a barrier is drawn in its far form, and in its distant one.</summary>
    public const float BarrierFarFrom = 20f, BarrierDistantFrom = 45f;

    /// <summary>
    /// A barrier's mesh. The posts stand in the base and the base on the ground, and the stripes of the bar
    /// touch end to end: none of those faces shows. Far off the bar's underside goes (edge-on from any eye); in
    /// the distance the bar is its two sides, 6 cm across from above, and the posts are their sides.
    /// </summary>
    private static Mesh BarrierShape(float len, float wid, float height, ShapeDetail detail)
    {
        var postFaces = detail == ShapeDetail.Distant ? BoxFaces.Standing & ~BoxFaces.Top : BoxFaces.Standing;
        var post = Primitives.Box(new Vector3(wid * 0.4f, height, 0.12f), postFaces);
        var b = new MeshBuilder()
            .Add(post, new Vector3(0, height / 2, len / 2 - 0.1f), PostGrey)
            .Add(post, new Vector3(0, height / 2, -len / 2 + 0.1f), PostGrey)
            .Add(Primitives.Box(new Vector3(wid, 0.08f, len), BoxFaces.Standing), new Vector3(0, 0.04f, 0), PostGrey);
        int stripes = Math.Max(2, (int)MathF.Round(len / 0.5f));
        float step = len / stripes;
        var along = detail switch
        {
            ShapeDetail.Full => BoxFaces.PosX | BoxFaces.NegX | BoxFaces.Top | BoxFaces.Bottom,
            ShapeDetail.Far => BoxFaces.PosX | BoxFaces.NegX | BoxFaces.Top,
            _ => BoxFaces.PosX | BoxFaces.NegX,
        };
        for (int i = 0; i < stripes; i++)
        {
            var ends = detail == ShapeDetail.Distant ? BoxFaces.None : (i == 0 ? BoxFaces.NegZ : BoxFaces.None) | (i == stripes - 1 ? BoxFaces.PosZ : BoxFaces.None);
            b.Add(Primitives.Box(new Vector3(wid * 0.3f, height * 0.3f, step), along | ends), new Vector3(0, height * 0.7f, -len / 2 + step * (i + 0.5f)), i % 2 == 0 ? BarrierRed : Color.White);
        }
        return b.Build(detail switch { ShapeDetail.Far => "barrier far", ShapeDetail.Distant => "barrier distant", _ => "barrier" });
    }

    /// <summary>A concrete wall along its heading: one box mesh for every wall, stretched to size.</summary>
    public static SceneObject Wall(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        var size = new Vector3(at.HalfWidth * 2, height, at.HalfLength * 2);
        var unit = SharedMeshes.Get("wall", Vector4.Zero, () => new MeshBuilder().Add(Primitives.Box(Vector3.One, BoxFaces.Standing), Vector3.Zero, Concrete).Build("wall"));
        var block = Model(scene, root, "Block", unit);
        block.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        block.Transform.LocalScale = size;
        root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, height / 2, 0); });
        return root;
    }

    /// <summary>A parked car: the player's car model without its controls, standing still.</summary>
    public static SceneObject ParkedCar(Scene scene, SceneObject parent, string name, Footprint at, int colourIndex)
    {
        var car = CarBuilder.Build(scene, name, ParkedColors[(colourIndex % ParkedColors.Length + ParkedColors.Length) % ParkedColors.Length], CarRole.Parked, parent);
        car.Root.Transform.LocalPosition = new Vector3(at.Center.X, 0, at.Center.Y);
        car.Root.Transform.LocalRotation = Mathx.Euler(0, at.Yaw, 0);
        return car.Root;
    }

    /// <summary>How the failure menu names an obstacle of this kind.</summary>

    /// <summary>Builds one obstacle of a level.</summary>
    public static SceneObject Obstacle(Scene scene, SceneObject parent, Obstacle o, int index) => o.Kind switch
    {
        ObstacleKind.Cone => Cone(scene, parent, "Cone" + index, o.Footprint, o.Height),
        ObstacleKind.Barrier => Barrier(scene, parent, "Barrier" + index, o.Footprint, o.Height),
        ObstacleKind.Car => ParkedCar(scene, parent, "ParkedCar" + index, o.Footprint, index),
        _ => Wall(scene, parent, "Wall" + index, o.Footprint, o.Height),
    };

    /// <summary>
    /// A parking spot: painted lines (one mesh, so the manager can colour them at once) and six trigger volumes.
    /// The car counts as parked exactly when its footprint lies within the inner edges of the lines and it faces
    /// the arrow:
    /// - the car carries a probe over each corner of its footprint, the diagonal pairs front-left and
    ///   rear-right at one height and front-right and rear-left at another (<see cref="CarBuilder.ProbeHeights"/>);
    /// - at each height one corner volume fills the front half of the box inside the lines and one the back
    ///   half. A car inside the lines has one probe of each pair in each half (the spot is shorter than two cars),
    ///   and two probes can fill two separate halves only when both are inside, so all four corner volumes are
    ///   touched exactly when every corner is inside the lines, whatever the car's angle;
    /// - the front volume is the front half of the box at bumper height and the back volume the back half: a car
    ///   the wrong way round has its "Front" marker in the back half.
    /// The car's body stays below the corner volumes, so it never touches them.
    /// </summary>
    public static SpotParts Spot(Scene scene, SceneObject parent, string name, Footprint spot)
    {
        var parts = new SpotParts();
        var root = Placed(scene, parent, name, spot);
        parts.Root = root;
        float w = spot.HalfWidth * 2, l = spot.HalfLength * 2;

        var lines = new Material { Name = "spot lines", Color = Paint };
        var white = Color.White;
        var mesh = new MeshBuilder()
            .Add(Primitives.Box(new Vector3(LineWidth, 0.01f, l)), new Vector3(-w / 2, 0.01f, 0), white)
            .Add(Primitives.Box(new Vector3(LineWidth, 0.01f, l)), new Vector3(w / 2, 0.01f, 0), white)
            .Add(Primitives.Box(new Vector3(w + LineWidth, 0.01f, LineWidth)), new Vector3(0, 0.01f, l / 2), white)
            .Add(Primitives.Box(new Vector3(w + LineWidth, 0.01f, LineWidth)), new Vector3(0, 0.01f, -l / 2), white)
            // An arrow at the front end shows which way the car must face: a shaft and a head of two strokes
            // meeting at its tip.
            .Add(Primitives.Box(new Vector3(0.12f, 0.01f, 0.9f)), new Vector3(0, 0.01f, l / 2 - 1.05f), white)
            .Add(Primitives.Box(new Vector3(0.12f, 0.01f, 0.5f)), ArrowStroke(l / 2 - 0.6f, 1), white)
            .Add(Primitives.Box(new Vector3(0.12f, 0.01f, 0.5f)), ArrowStroke(l / 2 - 0.6f, -1), white)
            .Build("spot lines");
        var paint = scene.CreateObject("Lines", root);
        paint.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        parts.ParkRenderer = paint.AddComponent<MeshRenderer>(r => { r.SharedMaterial = lines; r.CastShadows = false; });

        // Half the box inside the lines. A probe touches a volume when its centre is within half its own size
        // of it, so the volumes stop that much short of the lines.
        var inner = InsideLines(spot);
        float hx = inner.HalfWidth - CarBuilder.ProbeSize / 2, hz = inner.HalfLength - CarBuilder.ProbeSize / 2;
        const float probeBand = 0.2f;
        var half = new Vector3(hx * 2, probeBand, hz);
        // Numbered 1 to 4 after the corner they hold when the car faces the arrow: front left, front right,
        // rear right, rear left.
        for (int i = 0; i < 4; i++)
        {
            var c = scene.CreateObject($"Corner{i + 1}", root);
            c.Transform.LocalPosition = new Vector3(0, CarBuilder.ProbeHeights[i % 2], (i < 2 ? hz : -hz) / 2);
            c.AddComponent<BoxCollider>(bc => { bc.IsTrigger = true; bc.Size = half; });
            parts.Corners[i] = c;
        }

        const float markerBand = 1.2f;
        var end = new Vector3(inner.HalfWidth * 2, markerBand, inner.HalfLength);
        parts.Front = scene.CreateObject("FrontEnd", root);
        parts.Front.Transform.LocalPosition = new Vector3(0, 0, inner.HalfLength / 2);
        parts.Front.AddComponent<BoxCollider>(bc => { bc.IsTrigger = true; bc.Size = end; bc.Center = new Vector3(0, markerBand / 2, 0); });
        parts.Back = scene.CreateObject("BackEnd", root);
        parts.Back.Transform.LocalPosition = new Vector3(0, 0, -inner.HalfLength / 2);
        parts.Back.AddComponent<BoxCollider>(bc => { bc.IsTrigger = true; bc.Size = end; bc.Center = new Vector3(0, markerBand / 2, 0); });
        return parts;
    }

    /// <summary>One stroke of the spot arrow's head, from the tip at <paramref name="tipZ"/> back to one side (<paramref name="side"/> ±1).</summary>
    private static Matrix4x4 ArrowStroke(float tipZ, int side)
    {
        const float half = 0.25f, angle = 0.7f;
        var centre = new Vector3(side * MathF.Sin(angle) * half, 0.01f, tipZ - MathF.Cos(angle) * half);
        return Matrix4x4.CreateRotationY(-side * angle) * Matrix4x4.CreateTranslation(centre);
    }

    /// <summary>The box a parked car's footprint must stay in: the spot up to the inner edges of its lines.</summary>
    public static Footprint InsideLines(Footprint spot)
        => spot with { HalfWidth = spot.HalfWidth - LineWidth / 2, HalfLength = spot.HalfLength - LineWidth / 2 };

    // ----- helpers -----

    private static SceneObject Placed(Scene scene, SceneObject parent, string name, Footprint at)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at.Center.X, 0, at.Center.Y);
        o.Transform.LocalRotation = Mathx.Euler(0, at.Yaw, 0);
        return o;
    }

    private static SceneObject Visual(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return o;
    }

    /// <summary>A vertex-coloured model (shared or not) that lays a contact shadow unless told otherwise.</summary>
    private static SceneObject Model(Scene scene, SceneObject parent, string name, Mesh mesh, bool contactShadow = true)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = SharedMeshes.VertexColoured; r.ContactShadow = contactShadow; });
        return o;
    }

}
