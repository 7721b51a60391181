using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Settings;
using ParkingGame.Kit;

namespace ParkingGame.Scenes;

/// <summary>The parts of a built parking spot that the level scene wires to its manager.</summary>
public sealed class SpotParts
{
    public SceneObject Root = null!;
    /// <summary>The painted lines; the manager turns them green while the car stands inside.</summary>
    public MeshRenderer ParkRenderer = null!;
    /// <summary>Corner volumes numbered 1 to 4 (index 0 holds number 1): front left, front right, rear right, rear left.</summary>
    public SceneObject[] Corners = new SceneObject[4];
    public SceneObject Front = null!, Back = null!;
}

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
    /// Asphalt of the given size centred on the origin, grass around it, a kerb at its edge and lamp posts. None
    /// of it moves: its meshes are merged into one when the level starts (<see cref="MeshCombiners"/>), the
    /// colliders stay on the objects above the meshes.
    /// </summary>
    public static SceneObject Ground(Scene scene, Vector2 size, SceneObject? parent = null)
    {
        var root = scene.CreateObject("Ground", parent);
        root.AddComponent<MeshCombiners>();
        // The ground's own collider sits on the root, so merging the ground's meshes into one leaves it standing.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(size.X + 60, 1, size.Y + 60); c.Center = new Vector3(0, -0.5f, 0); });
        Visual(scene, root, "Asphalt", Primitives.Plane(size.X, size.Y, 8), Vector3.Zero, Asphalt);
        Visual(scene, root, "Grass", Primitives.Plane(size.X + 60, size.Y + 60, 20), new Vector3(0, -0.02f, 0), Grass);

        // A low kerb round the edge keeps the car on the asphalt; it is not an obstacle that counts.
        var kerbMat = new Material { Name = "kerb", Color = new Color(0.62f, 0.62f, 0.6f) };
        float hx = size.X / 2, hz = size.Y / 2;
        Block(scene, root, "KerbNorth", new Vector3(size.X + 0.6f, 0.3f, 0.3f), new Vector3(0, 0.15f, hz + 0.15f), 0, kerbMat);
        Block(scene, root, "KerbSouth", new Vector3(size.X + 0.6f, 0.3f, 0.3f), new Vector3(0, 0.15f, -hz - 0.15f), 0, kerbMat);
        Block(scene, root, "KerbEast", new Vector3(0.3f, 0.3f, size.Y), new Vector3(hx + 0.15f, 0.15f, 0), 0, kerbMat);
        Block(scene, root, "KerbWest", new Vector3(0.3f, 0.3f, size.Y), new Vector3(-hx - 0.15f, 0.15f, 0), 0, kerbMat);

        int n = 0;
        for (float z = -hz + 5; z <= hz - 5; z += 15)
        {
            LampPost(scene, root, $"LampPost{n++}", new Vector3(hx + 1.2f, 0, z), 270);
            LampPost(scene, root, $"LampPost{n++}", new Vector3(-hx - 1.2f, 0, z), 90);
        }
        return root;
    }

    private static readonly Color LampMetal = new(0.3f, 0.32f, 0.35f), LampGlow = new(1f, 0.95f, 0.75f);
    private static readonly Color ConeOrange = new(1f, 0.42f, 0.05f), BarrierRed = new(0.85f, 0.1f, 0.1f);
    private static readonly Color PostGrey = new(0.25f, 0.25f, 0.27f), Concrete = new(0.68f, 0.66f, 0.62f);

    /// <summary>A street lamp: pole, arm and a glowing head facing the asphalt, one mesh shared by every lamp post.</summary>
    public static SceneObject LampPost(Scene scene, SceneObject parent, string name, Vector3 at, float yaw)
    {
        var root = scene.CreateObject(name, parent);
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        var mesh = SharedMeshes.Get("lamp post", Vector4.Zero, () => new MeshBuilder()
            .Add(Primitives.Cylinder(0.1f, 6f, 10), new Vector3(0, 3f, 0), LampMetal)
            .Add(Primitives.Box(new Vector3(0.12f, 0.12f, 1.6f)), new Vector3(0, 5.95f, 0.75f), LampMetal)
            .Add(Primitives.Box(new Vector3(0.4f, 0.15f, 0.6f)), new Vector3(0, 5.85f, 1.45f), LampGlow)
            .Build("lamp post"));
        Model(scene, root, "Post", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.25f, 6f, 0.25f); c.Center = new Vector3(0, 3f, 0); });
        return root;
    }

    /// <summary>A traffic cone: weighted base, orange body and a white band; one mesh for every cone of its size.</summary>
    public static SceneObject Cone(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        float w = MathF.Min(at.HalfWidth, at.HalfLength) * 2;
        var mesh = SharedMeshes.Get("cone", new Vector4(w, height, 0, 0), () => new MeshBuilder()
            .Add(Primitives.Box(new Vector3(w, 0.05f, w)), new Vector3(0, 0.025f, 0), ConeOrange)
            .Add(Primitives.Frustum(w * 0.4f, w * 0.31f, height * 0.45f, 12), new Vector3(0, 0.05f + height * 0.225f, 0), ConeOrange)
            .Add(Primitives.Frustum(w * 0.31f, w * 0.24f, height * 0.17f, 12), new Vector3(0, 0.05f + height * 0.535f, 0), Color.White)
            .Add(Primitives.Frustum(w * 0.24f, w * 0.05f, height * 0.33f, 12), new Vector3(0, 0.05f + height * 0.785f, 0), ConeOrange)
            .Build("cone"));
        Model(scene, root, "Cone", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(w * 0.8f, height, w * 0.8f); c.Center = new Vector3(0, height / 2, 0); });
        return root;
    }

    /// <summary>A road barrier: two posts and a red and white bar across, lying along its heading; one mesh per size.</summary>
    public static SceneObject Barrier(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        float len = at.HalfLength * 2, wid = at.HalfWidth * 2;
        var mesh = SharedMeshes.Get("barrier", new Vector4(len, wid, height, 0), () =>
        {
            var b = new MeshBuilder()
                .Add(Primitives.Box(new Vector3(wid * 0.4f, height, 0.12f)), new Vector3(0, height / 2, len / 2 - 0.1f), PostGrey)
                .Add(Primitives.Box(new Vector3(wid * 0.4f, height, 0.12f)), new Vector3(0, height / 2, -len / 2 + 0.1f), PostGrey)
                .Add(Primitives.Box(new Vector3(wid, 0.08f, len)), new Vector3(0, 0.04f, 0), PostGrey);
            int stripes = Math.Max(2, (int)MathF.Round(len / 0.5f));
            float step = len / stripes;
            for (int i = 0; i < stripes; i++)
                b.Add(Primitives.Box(new Vector3(wid * 0.3f, height * 0.3f, step)), new Vector3(0, height * 0.7f, -len / 2 + step * (i + 0.5f)), i % 2 == 0 ? BarrierRed : Color.White);
            return b.Build("barrier");
        });
        Model(scene, root, "Barrier", mesh);
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(wid, height, len); c.Center = new Vector3(0, height / 2, 0); });
        return root;
    }

    /// <summary>A concrete wall along its heading: one box mesh for every wall, stretched to size.</summary>
    public static SceneObject Wall(Scene scene, SceneObject parent, string name, Footprint at, float height)
    {
        var root = Placed(scene, parent, name, at);
        var size = new Vector3(at.HalfWidth * 2, height, at.HalfLength * 2);
        var unit = SharedMeshes.Get("wall", Vector4.Zero, () => new MeshBuilder().Add(Primitives.Box(Vector3.One), Vector3.Zero, Concrete).Build("wall"));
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
    public static string Describe(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Cone => "a cone",
        ObstacleKind.Barrier => "a barrier",
        ObstacleKind.Car => "a parked car",
        _ => "a wall",
    };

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
            // An arrow at the front end shows which way the car must face.
            .Add(Primitives.Box(new Vector3(0.5f, 0.01f, 0.12f)), new Vector3(0, 0.01f, l / 2 - 0.6f), white)
            .Add(Primitives.Box(new Vector3(0.12f, 0.01f, 0.8f)), new Vector3(0, 0.01f, l / 2 - 1.0f), white)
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

    private static SceneObject Visual(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Color color)
        => Visual(scene, parent, name, mesh, at, new Material { Name = name, Color = color });

    private static SceneObject Visual(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
        return o;
    }

    /// <summary>A shared vertex-coloured model that lays a contact shadow.</summary>
    private static SceneObject Model(Scene scene, SceneObject parent, string name, Mesh mesh)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = SharedMeshes.VertexColoured; r.ContactShadow = true; });
        return o;
    }

    /// <summary>A box with its collider on an outer object and its mesh on an inner one, so the mesh can be merged away.</summary>
    private static SceneObject Block(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, float yaw, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalRotation = Mathx.Euler(0, yaw, 0);
        o.AddComponent<BoxCollider>(c => c.Size = size);
        Visual(scene, o, "Mesh", Primitives.Box(size), Vector3.Zero, material);
        return o;
    }

}
