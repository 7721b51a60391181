using ParkingGame.Sounds;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>
/// What to build: a car the player drives, a parked car that only stands in the way, a show car, or the body of
/// a traffic car (its wheels apart, so they can turn).
/// </summary>
public enum CarRole { Player, Parked, Display, Traffic }

/// <summary>The parts of a built car that scenes wire up further.</summary>
public sealed class CarParts
{
    public SceneObject Root = null!;
    public Rigidbody? Body;
    public BoxCollider Collider = null!;
    public CarController? Controller;
    public SceneObject? Front, Back;
    public MeshRenderer Paint = null!;
    public AudioSource? Engine;
    /// <summary>The body style it was built in.</summary>
    public CarShapeSpec Shape = CarShapes.Saloon;
}

/// <summary>
/// Builds a car from primitive meshes: body, cabin with glass, roof, bumpers, four wheels that turn and roll,
/// headlamps, brake and reversing lamps. The player's car also gets its rigid body, body collider, the
/// "Front" and "Back" bumper markers, the engine sound and the <see cref="CarController"/>. The garage uses the
/// same builder for its show car.
/// </summary>
public static class CarBuilder
{
    /// <summary>Outer size of the car, metres: width, height, length. Levels size their spots against it.</summary>
    public static readonly Vector3 Size = new(SizeX, SizeY, SizeZ);
    public const float SizeX = 1.8f, SizeY = 1.45f, SizeZ = 4.2f;
    public const float WheelRadius = 0.34f;
    /// <summary>
    /// Heights of the four corner probes over the corners of the player's footprint: the front-left and
    /// rear-right probes ride at the first, the other two at the second. Both are above the roof, so the
    /// parking spot's corner volumes, raised to the same heights, feel the probes and never the body.
    /// </summary>
    public static readonly float[] ProbeHeights = { SizeY + 0.3f, SizeY + 0.7f };
    /// <summary>Edge of a corner probe's cube, metres: how far from a corner a spot's line is felt.</summary>
    public const float ProbeSize = 0.02f;

    /// <summary>
    /// Builds a car. A parked car is one mesh shared with every parked car of its style and paint; a traffic
    /// car's body likewise, with its four wheels as objects of their own; the player's and the show car have
    /// the paint in a mesh of its own (the paint shop recolours its material), the other parts in a second
    /// mesh, and wheels and lamps apart. The player's and the show car are always a saloon, the size the levels are made for;
    /// other cars take <paramref name="shape"/>, or a style picked from their paint.
    /// </summary>
    public static CarParts Build(Scene scene, string name, Color paint, CarRole role, SceneObject? parent = null, AudioClip? engineClip = null, CarShape? shape = null)
    {
        var parts = new CarParts();
        var root = scene.CreateObject(name, parent);
        parts.Root = root;
        var spec = role is CarRole.Player or CarRole.Display ? CarShapes.Saloon : CarShapes.Of(shape ?? ShapeFor(paint));
        float l = spec.Length;
        var size = spec.Size;
        parts.Shape = spec;

        if (role != CarRole.Display) AddNightLamps(scene, root, spec);

        if (role is CarRole.Parked or CarRole.Traffic)
        {
            var mesh = role == CarRole.Parked ? CarShapes.Whole(spec, paint) : CarShapes.Body(spec, paint);
            parts.Paint = Model(scene, root, "Body", mesh, SharedMeshes.VertexColoured);
            parts.Paint.ContactShadow = true;
            if (role == CarRole.Traffic)
            {
                var wheel = CarShapes.Wheel(spec.WheelRadius);
                for (int i = 0; i < 4; i++)
                {
                    var w = scene.CreateObject(WheelNames[i], root);
                    w.Transform.LocalPosition = CarShapes.WheelAt(spec, i);
                    Model(scene, w, "Tyre", wheel, SharedMeshes.VertexColoured);
                }
                // Where the lamps are, for the lit lamps a traffic car puts over them.
                scene.CreateObject("BrakeLampL", root).Transform.LocalPosition = CarShapes.BrakeLampAt(spec, -1);
                scene.CreateObject("BrakeLampR", root).Transform.LocalPosition = CarShapes.BrakeLampAt(spec, 1);
            }
            parts.Collider = root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); });
            return parts;
        }

        var paintMat = new Material { Name = name + " paint", Color = paint };
        parts.Paint = Model(scene, root, "Body", CarShapes.PaintShell(spec), paintMat);
        parts.Paint.ContactShadow = true;
        Model(scene, root, "Details", CarShapes.Details(spec), SharedMeshes.VertexColoured);

        var brakeMat = new Material { Name = "brake lamp", Color = CarShapes.TailLamp };
        var reverseMat = new Material { Name = "reversing lamp", Color = CarShapes.ReverseLamp };
        var brakeL = Part(scene, root, "BrakeLampL", CarShapes.BrakeLampSize, CarShapes.BrakeLampAt(spec, -1), brakeMat);
        var brakeR = Part(scene, root, "BrakeLampR", CarShapes.BrakeLampSize, CarShapes.BrakeLampAt(spec, 1), brakeMat);
        var revL = Part(scene, root, "ReverseLampL", CarShapes.ReverseLampSize, CarShapes.ReverseLampAt(spec, -1), reverseMat);
        var revR = Part(scene, root, "ReverseLampR", CarShapes.ReverseLampSize, CarShapes.ReverseLampAt(spec, 1), reverseMat);

        var wheelMesh = CarShapes.Wheel(spec.WheelRadius);
        var spins = new Transform[4];
        Transform? pivotFL = null, pivotFR = null;
        for (int i = 0; i < 4; i++)
        {
            var pivot = scene.CreateObject(WheelNames[i], root);
            pivot.Transform.LocalPosition = CarShapes.WheelAt(spec, i);
            var spin = scene.CreateObject("Spin", pivot);
            Model(scene, spin, "Tyre", wheelMesh, SharedMeshes.VertexColoured);
            spins[i] = spin.Transform;
            if (i == 0) pivotFL = pivot.Transform;
            if (i == 1) pivotFR = pivot.Transform;
        }

        parts.Collider = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0, size.Y / 2, 0);
        });

        if (role != CarRole.Player) return parts;

        root.Tag = Platform.Tags.Player;
        parts.Body = root.AddComponent<Rigidbody>(b =>
        {
            b.Mass = 1200f;
            b.FreezeRotation = true;
            b.UseGravity = true;
        });
        parts.Front = Marker(scene, root, "Front", new Vector3(0, 0.6f, l / 2 - 0.15f));
        parts.Back = Marker(scene, root, "Back", new Vector3(0, 0.6f, -l / 2 + 0.15f));
        string[] probeNames = { "ProbeFL", "ProbeFR", "ProbeRR", "ProbeRL" };
        for (int i = 0; i < 4; i++)
        {
            var probe = scene.CreateObject(probeNames[i], root);
            probe.Tag = Platform.Tags.Player;
            probe.Transform.LocalPosition = new Vector3((i == 0 || i == 3 ? -spec.Width : spec.Width) / 2, ProbeHeights[i % 2], (i < 2 ? l : -l) / 2);
            probe.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(ProbeSize); });
        }

        var engine = scene.CreateObject("Engine", root);
        engine.Transform.LocalPosition = new Vector3(0, 0.6f, 1.4f);
        parts.Engine = engine.AddComponent<AudioSource>(a =>
        {
            a.Clip = engineClip ?? SoundBank.EngineHum;
            a.Loop = true;
            a.Volume = 0.45f;
            a.SpatialBlend = 0f;
        });

        parts.Controller = root.AddComponent<CarController>(c =>
        {
            c.frontLeftPivot = pivotFL;
            c.frontRightPivot = pivotFR;
            for (int i = 0; i < 4; i++) c.wheelSpin[i] = spins[i];
            c.brakeLamps = new[] { brakeL, brakeR };
            c.reverseLamps = new[] { revL, revR };
            c.engineSound = parts.Engine;
        });
        return parts;
    }

    private static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };

    /// <summary>A style for a car of this paint, so a row of parked cars is a mix, the same every run.</summary>
    private static CarShape ShapeFor(Color paint) => CarShapes.For((int)(paint.R * 7 + paint.G * 5 + paint.B * 3));

    private static MeshRenderer Model(Scene scene, SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = scene.CreateObject(name, parent);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return o.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    /// <summary>Name of the object under a car or a lamp post that holds its lit lamps, shown at dusk and night.</summary>
    public const string NightLamps = "NightLamps";

    /// <summary>A hidden object named <see cref="NightLamps"/> under <paramref name="parent"/>, for the lamps lit at dusk and night.</summary>
    public static SceneObject NightLampsUnder(Scene scene, SceneObject parent)
    {
        var lit = scene.CreateObject(NightLamps, parent);
        lit.AddComponent<LitAfterDark>();
        return lit;
    }
    private static readonly Material HeadlampLit = new() { Name = "lit headlamp", Color = new Color(1f, 0.97f, 0.86f), Glows = true };
    private static readonly Material TailLampLit = new() { Name = "lit tail lamp", Color = new Color(0.95f, 0.1f, 0.07f), Glows = true };

    /// <summary>The headlamps and tail lamps lit, just proud of the painted ones; hidden until the level is at dusk or night.</summary>
    private static void AddNightLamps(Scene scene, SceneObject root, CarShapeSpec s)
    {
        var lit = NightLampsUnder(scene, root);
        float lampY = s.NoseTop - 0.1f;
        // Each lies over its lamp with its back in the body.
        var head = SharedMeshes.Get("lit headlamp", Vector4.Zero, () => Primitives.Box(new Vector3(0.36f, 0.14f, 0.03f), BoxFaces.All & ~BoxFaces.NegZ));
        var tail = SharedMeshes.Get("lit tail lamp", Vector4.Zero, () => Primitives.Box(CarShapes.BrakeLampSize + new Vector3(0.02f, 0.02f, 0), BoxFaces.All & ~BoxFaces.PosZ));
        foreach (int side in new[] { -1, 1 })
        {
            Glowing(scene, lit, "Headlamp", head, new Vector3(side * (s.Width / 2 - 0.28f), lampY, s.Length / 2 + 0.012f), HeadlampLit);
            Glowing(scene, lit, "TailLamp", tail, CarShapes.BrakeLampAt(s, side) - new Vector3(0, 0, 0.015f), TailLampLit);
        }
        lit.SetActive(false);
    }

    /// <summary>A lamp drawn at its full colour whatever the light, casting no shadow.</summary>
    public static MeshRenderer Glowing(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Material lit)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return o.AddComponent<MeshRenderer>(r => { r.SharedMaterial = lit; r.CastShadows = false; });
    }

    private static MeshRenderer Part(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, Material mat)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var mesh = Primitives.Box(size);
        o.AddComponent<MeshFilter>(f => f.Mesh = mesh);
        return o.AddComponent<MeshRenderer>(r => r.SharedMaterial = mat);
    }

    /// <summary>A small trigger at a bumper that the spot's end volumes look for by its tag.</summary>
    private static SceneObject Marker(Scene scene, SceneObject parent, string tag, Vector3 at)
    {
        var o = scene.CreateObject(tag + "Marker", parent);
        o.Tag = tag;
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(0.3f, 0.3f, 0.3f); });
        return o;
    }
}

/// <summary>Marks the object that holds a car's, a lamp post's or a house's lamps lit at dusk and night (the time of day shows it).</summary>
public sealed class LitAfterDark : Component { }
