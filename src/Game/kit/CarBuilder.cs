using ParkingGame.Sounds;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>What to build: a car the player drives, a parked car that only stands in the way, or a show car.</summary>
public enum CarRole { Player, Parked, Display }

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

    public static CarParts Build(Scene scene, string name, Color paint, CarRole role, SceneObject? parent = null, AudioClip? engineClip = null)
    {
        var parts = new CarParts();
        var root = scene.CreateObject(name, parent);
        parts.Root = root;

        var paintMat = new Material { Name = name + " paint", Color = paint };
        var glassMat = new Material { Name = "glass", Color = new Color(0.12f, 0.16f, 0.22f) };
        var trimMat = new Material { Name = "trim", Color = new Color(0.08f, 0.08f, 0.09f) };
        var tyreMat = new Material { Name = "tyre", Color = new Color(0.06f, 0.06f, 0.06f) };
        var rimMat = new Material { Name = "rim", Color = new Color(0.7f, 0.72f, 0.75f) };
        var headMat = new Material { Name = "headlamp", Color = new Color(1f, 0.97f, 0.8f) };

        float w = Size.X, l = Size.Z;
        parts.Paint = Part(scene, root, "Body", new Vector3(w - 0.04f, 0.5f, l - 0.1f), new Vector3(0, 0.66f, 0), paintMat);
        // Cabin: side windows under the roof, a raked windscreen in front and a sloping rear window.
        Part(scene, root, "Glass", new Vector3(w - 0.16f, 0.42f, 1.6f), new Vector3(0, 1.1f, -0.3f), glassMat);
        Part(scene, root, "Roof", new Vector3(w - 0.2f, 0.1f, 1.64f), new Vector3(0, 1.36f, -0.3f), paintMat);
        Part(scene, root, "Windscreen", new Vector3(w - 0.2f, 0.05f, 0.66f), new Vector3(0, 1.11f, 0.74f), glassMat).Transform.LocalRotation = Mathx.Euler(39, 0, 0);
        Part(scene, root, "RearWindow", new Vector3(w - 0.2f, 0.05f, 0.58f), new Vector3(0, 1.12f, -1.3f), glassMat).Transform.LocalRotation = Mathx.Euler(-44, 0, 0);
        Part(scene, root, "Bonnet", new Vector3(w - 0.1f, 0.06f, 1.1f), new Vector3(0, 0.92f, 1.45f), paintMat);
        Part(scene, root, "FrontBumper", new Vector3(w - 0.1f, 0.18f, 0.12f), new Vector3(0, 0.46f, l / 2 - 0.06f), trimMat);
        Part(scene, root, "RearBumper", new Vector3(w - 0.1f, 0.18f, 0.12f), new Vector3(0, 0.46f, -l / 2 + 0.06f), trimMat);
        Part(scene, root, "HeadlampL", new Vector3(0.38f, 0.12f, 0.04f), new Vector3(-0.58f, 0.72f, l / 2 - 0.03f), headMat);
        Part(scene, root, "HeadlampR", new Vector3(0.38f, 0.12f, 0.04f), new Vector3(0.58f, 0.72f, l / 2 - 0.03f), headMat);

        var brakeMat = new Material { Name = "brake lamp", Color = new Color(0.35f, 0.03f, 0.03f) };
        var reverseMat = new Material { Name = "reversing lamp", Color = new Color(0.3f, 0.3f, 0.32f) };
        var brakeL = Part(scene, root, "BrakeLampL", new Vector3(0.34f, 0.13f, 0.04f), new Vector3(-0.62f, 0.74f, -l / 2 + 0.03f), brakeMat);
        var brakeR = Part(scene, root, "BrakeLampR", new Vector3(0.34f, 0.13f, 0.04f), new Vector3(0.62f, 0.74f, -l / 2 + 0.03f), brakeMat);
        var revL = Part(scene, root, "ReverseLampL", new Vector3(0.14f, 0.1f, 0.04f), new Vector3(-0.33f, 0.74f, -l / 2 + 0.03f), reverseMat);
        var revR = Part(scene, root, "ReverseLampR", new Vector3(0.14f, 0.1f, 0.04f), new Vector3(0.33f, 0.74f, -l / 2 + 0.03f), reverseMat);

        var tyreMesh = Primitives.Cylinder(WheelRadius, 0.24f, 18);
        var rimMesh = Primitives.Cylinder(WheelRadius * 0.6f, 0.26f, 12);
        var spins = new Transform[4];
        Transform? pivotFL = null, pivotFR = null;
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            // Tyres inside the body's outline, so the body's footprint is the car's.
            float x = (i % 2 == 0 ? -1 : 1) * (w / 2 - 0.13f);
            float z = (i < 2 ? 1 : -1) * 1.3f;
            var pivot = scene.CreateObject(names[i], root);
            pivot.Transform.LocalPosition = new Vector3(x, WheelRadius, z);
            var spin = scene.CreateObject("Spin", pivot);
            var tyre = scene.CreateObject("Tyre", spin);
            tyre.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
            tyre.AddComponent<MeshFilter>(f => f.Mesh = tyreMesh);
            tyre.AddComponent<MeshRenderer>(r => r.SharedMaterial = tyreMat);
            var rim = scene.CreateObject("Rim", spin);
            rim.Transform.LocalRotation = Mathx.Euler(0, 0, 90);
            rim.AddComponent<MeshFilter>(f => f.Mesh = rimMesh);
            rim.AddComponent<MeshRenderer>(r => r.SharedMaterial = rimMat);
            spins[i] = spin.Transform;
            if (i == 0) pivotFL = pivot.Transform;
            if (i == 1) pivotFR = pivot.Transform;
        }

        parts.Collider = root.AddComponent<BoxCollider>(c =>
        {
            c.Size = Size;
            c.Center = new Vector3(0, Size.Y / 2, 0);
        });

        if (role != CarRole.Player) return parts;

        root.Tag = "Player";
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
            probe.Tag = "Player";
            probe.Transform.LocalPosition = new Vector3((i == 0 || i == 3 ? -w : w) / 2, ProbeHeights[i % 2], (i < 2 ? l : -l) / 2);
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
