using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.CarPark;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Platform.Paths;
using ParkingGame.Settings;
using ParkingGame.Sounds;
using ParkingGame.Traffic;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>
/// Mode 4's town: a block of four roads in a # round a town square, with two light-controlled junctions, houses,
/// shops and a garage from primitives, parked cars, traffic on waypoint loops (one car of each sensor class)
/// and on paths (one for each end-of-path rule), and the small actors: a beeping sensor at the garage door, a
/// car-park sign that shows while the car is at the car park's entrance, a camera post that turns to the
/// car, a ball in the park that jumps on "Jump", a marker that follows the car, a drone camera, and a walker
/// the player can leave the car for. Every level of the mode is a spot somewhere in this town.
/// </summary>
public sealed class TownSetting : LevelSetting
{
    public static readonly TownSetting Instance = new();

    public override bool HasOwnTraffic => true;

    /// <summary>Half the size of the town, metres: the ground runs from -Half to +Half on both axes.</summary>
    public const float Half = 50f;
    /// <summary>The roads' centre lines run at ±RoadAt on both axes.</summary>
    public const float RoadAt = 15f;
    public const float RoadWidth = 9f;
    /// <summary>Lane centres lie this far either side of a road's centre line.</summary>
    public const float Lane = RoadWidth / 4f;

    public const float WaypointSpeed = 5f;
    public const float WaypointTurn = 4f;
    public const float LightRed = 8f;
    public const float LightGreen = 8f;

    private static readonly Color Pavement = new(0.55f, 0.55f, 0.53f);
    private static readonly Color Road = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Marking = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Grass = new(0.28f, 0.52f, 0.22f);

    /// <summary>A building's footprint and look: centre, size across x and z, height, wall colour.</summary>
    public readonly record struct Building(float X, float Z, float Width, float Depth, float Height, Color Walls);

    /// <summary>Every building of the town; levels keep their start and spot clear of these.</summary>
    public static readonly IReadOnlyList<Building> Buildings = new Building[]
    {
        new(42, 42, 10, 10, 8, new Color(0.82f, 0.72f, 0.55f)),
        new(28, 44, 8, 8, 6, new Color(0.7f, 0.45f, 0.35f)),
        new(-45, 25, 6, 8, 7, new Color(0.6f, 0.65f, 0.72f)),
        new(0, 42, 18, 8, 6, new Color(0.85f, 0.8f, 0.7f)),
        new(-40, 0, 12, 14, 9, new Color(0.55f, 0.5f, 0.6f)),
        new(-44, -44, 8, 8, 10, new Color(0.75f, 0.6f, 0.5f)),
        new(44, -44, 8, 8, 6, new Color(0.6f, 0.7f, 0.6f)),
        new(0, -40, 16, 10, 12, new Color(0.7f, 0.7f, 0.75f)),
        new(-20 - 18, -44, 6, 8, 5, new Color(0.8f, 0.78f, 0.6f)),
    };

    /// <summary>The garage with its door facing south, onto its parking spot.</summary>
    public static readonly Building Garage = new(-35, 40, 10, 8, 5, new Color(0.78f, 0.78f, 0.8f));

    /// <summary>Trees of the park (centre; trunk radius 0.3 m).</summary>
    public static readonly IReadOnlyList<Vector2> Trees = new Vector2[] { new(40, 6), new(44, -4), new(36, -7), new(46, 7) };

    /// <summary>Parked cars along the roads (x, z, yaw); running into them counts as a hit.</summary>
    public static readonly IReadOnlyList<Vector3> ParkedCars = new Vector3[]
    {
        new(-26, -21.4f, 90), new(-31, -21.4f, 90), new(21.4f, 26, 0), new(21.4f, 32, 0), new(-21.4f, 30, 180),
    };

    /// <summary>The outer ring, driven anticlockwise (seen from above) in the right-hand lanes, with cut corners.</summary>
    public static Vector3[] OuterLoop()
    {
        float o = RoadAt + Lane, c = RoadAt - 1f;
        return new[]
        {
            new Vector3(o, 0, -c), new Vector3(o, 0, c), new Vector3(c, 0, o), new Vector3(-c, 0, o),
            new Vector3(-o, 0, c), new Vector3(-o, 0, -c), new Vector3(-c, 0, -o), new Vector3(c, 0, -o),
        };
    }

    /// <summary>The inner ring, driven clockwise in the right-hand lanes.</summary>
    public static Vector3[] InnerLoop()
    {
        float i = RoadAt - Lane, c = RoadAt - 6f;
        return new[]
        {
            new Vector3(-i, 0, -c), new Vector3(-i, 0, c), new Vector3(-c, 0, i), new Vector3(c, 0, i),
            new Vector3(i, 0, c), new Vector3(i, 0, -c), new Vector3(c, 0, -i), new Vector3(-c, 0, -i),
        };
    }

    public override void BuildLevelGround(Scene scene, LevelLayout level, SceneObject root) { }

    public override void BuildSurroundings(Scene scene, LevelSurroundings around)
    {
        var town = scene.CreateObject("Town");
        var scenery = scene.CreateObject("Scenery", town);
        BuildGround(scene, scenery);
        foreach (var b in Buildings) House(scene, scenery, b);
        BuildGarage(scene, town, scenery);
        BuildPark(scene, scenery);
        scenery.AddComponent<MeshCombiners>();

        var parked = scene.CreateObject("ParkedCars", town);
        parked.AddComponent<MeshCombiners>(); // they never move: one mesh for all of them
        for (int i = 0; i < ParkedCars.Count; i++)
        {
            var p = ParkedCars[i];
            var fp = Footprint.Of(p.X, p.Y, p.Z, CarBuilder.Size.X, CarBuilder.Size.Z);
            around.Mode.Classes().AddObstacleItem(Pieces.ParkedCar(scene, parked, "ParkedCar" + i, fp, i + 2), ObstacleKinds.ParkedCar);
        }

        BuildTraffic(scene, town, around);
        BuildActors(scene, town, around);
        BuildWalker(scene, town, around);
    }

    private static void BuildGround(Scene scene, SceneObject parent)
    {
        var ground = scene.CreateObject("Ground", parent);
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2 * Half + 40, 1, 2 * Half + 40); c.Center = new Vector3(0, -0.5f, 0); });
        Flat(scene, ground, "Grass", new Vector3(2 * Half + 120, 0, 2 * Half + 120), new Vector3(0, -0.03f, 0), Grass);
        Flat(scene, ground, "Pavement", new Vector3(2 * Half, 0, 2 * Half), Vector3.Zero, Pavement);
        float len = 2 * Half - 2;
        foreach (float at in new[] { -RoadAt, RoadAt })
        {
            Flat(scene, ground, "RoadNS", new Vector3(RoadWidth, 0, len), new Vector3(at, 0.01f, 0), Road);
            Flat(scene, ground, "RoadEW", new Vector3(len, 0, RoadWidth), new Vector3(0, 0.012f, at), Road);
            // Kerb edges and centre dashes, kept out of the junctions.
            for (float s = -Half + 3; s < Half - 3; s += 4f)
            {
                if (MathF.Abs(MathF.Abs(s) - RoadAt) < RoadWidth / 2 + 1.5f) continue;
                Flat(scene, ground, "Dash", new Vector3(0.15f, 0, 2f), new Vector3(at, 0.02f, s), Marking);
                Flat(scene, ground, "Dash", new Vector3(2f, 0, 0.15f), new Vector3(s, 0.02f, at), Marking);
            }
            foreach (float side in new[] { -1f, 1f })
            {
                float edge = at + side * (RoadWidth / 2 + 0.15f);
                Flat(scene, ground, "Kerb", new Vector3(0.3f, 0, len), new Vector3(edge, 0.015f, 0), new Color(0.75f, 0.75f, 0.72f));
                Flat(scene, ground, "Kerb", new Vector3(len, 0, 0.3f), new Vector3(0, 0.016f, edge), new Color(0.75f, 0.75f, 0.72f));
            }
        }
        // A low wall round the town keeps the car in it.
        var wall = new Color(0.5f, 0.45f, 0.4f);
        Solid(scene, parent, "WallNorth", new Vector3(2 * Half + 1, 0.8f, 0.5f), new Vector3(0, 0.4f, Half + 0.25f), wall);
        Solid(scene, parent, "WallSouth", new Vector3(2 * Half + 1, 0.8f, 0.5f), new Vector3(0, 0.4f, -Half - 0.25f), wall);
        Solid(scene, parent, "WallEast", new Vector3(0.5f, 0.8f, 2 * Half), new Vector3(Half + 0.25f, 0.4f, 0), wall);
        Solid(scene, parent, "WallWest", new Vector3(0.5f, 0.8f, 2 * Half), new Vector3(-Half - 0.25f, 0.4f, 0), wall);
        // The town square's monument.
        Solid(scene, parent, "Monument", new Vector3(1.6f, 3f, 1.6f), new Vector3(5, 1.5f, -4), new Color(0.7f, 0.68f, 0.6f));
    }

    private static void House(Scene scene, SceneObject parent, Building b)
    {
        // The walls only: the roof covers their top and the ground their underside.
        var o = Solid(scene, parent, "Building", new Vector3(b.Width, b.Height, b.Depth), new Vector3(b.X, b.Height / 2, b.Z), b.Walls,
            BoxFaces.PosX | BoxFaces.NegX | BoxFaces.PosZ | BoxFaces.NegZ);
        Part(scene, o, "Roof", new Vector3(b.Width + 0.4f, 0.3f, b.Depth + 0.4f), new Vector3(0, b.Height / 2 + 0.15f, 0), new Color(0.35f, 0.2f, 0.18f));
        var glass = new Color(0.2f, 0.28f, 0.38f);
        // After dark about one window in three is lit, the same ones every night.
        var lit = CarBuilder.NightLampsUnder(scene, o);
        int n = 0;
        // A window is a pane just proud of the wall: only its outer face is drawn (its back lies in the wall and its
        // rims are under a pixel thick at any distance the car sees them from).
        void Window(Vector3 size, Vector3 at, Vector3 outward)
        {
            var face = outward.X > 0.5f ? BoxFaces.PosX : outward.X < -0.5f ? BoxFaces.NegX : outward.Z > 0 ? BoxFaces.PosZ : BoxFaces.NegZ;
            Part(scene, o, "Window", size, at, glass, face);
            if (n++ % 3 != 1) return;
            var mesh = SharedMeshes.Get("lit window", new Vector4(size, 0), () => Primitives.Box(size));
            CarBuilder.Glowing(scene, lit, "LitWindow", mesh, at + outward * 0.01f, LitWindow);
        }
        // A row of windows on every floor of each face.
        for (float y = 2f - b.Height / 2; y < b.Height / 2 - 1f; y += 3f)
        {
            for (float x = -b.Width / 2 + 1.5f; x <= b.Width / 2 - 1.5f; x += 2.5f)
            {
                Window(new Vector3(1.2f, 1.3f, 0.05f), new Vector3(x, y, b.Depth / 2 + 0.02f), Vector3.UnitZ);
                Window(new Vector3(1.2f, 1.3f, 0.05f), new Vector3(x, y, -b.Depth / 2 - 0.02f), -Vector3.UnitZ);
            }
            for (float z = -b.Depth / 2 + 1.5f; z <= b.Depth / 2 - 1.5f; z += 2.5f)
            {
                Window(new Vector3(0.05f, 1.3f, 1.2f), new Vector3(b.Width / 2 + 0.02f, y, z), Vector3.UnitX);
                Window(new Vector3(0.05f, 1.3f, 1.2f), new Vector3(-b.Width / 2 - 0.02f, y, z), -Vector3.UnitX);
            }
        }
        lit.SetActive(false);
    }

    private static readonly Material LitWindow = new() { Name = "lit window", Color = new Color(0.95f, 0.8f, 0.5f), Glows = true };

    private static void BuildGarage(Scene scene, SceneObject town, SceneObject scenery)
    {
        var g = Garage;
        var o = Solid(scene, scenery, "Garage", new Vector3(g.Width, g.Height, g.Depth), new Vector3(g.X, g.Height / 2, g.Z), g.Walls);
        Part(scene, o, "Roof", new Vector3(g.Width + 0.4f, 0.3f, g.Depth + 0.4f), new Vector3(0, g.Height / 2 + 0.15f, 0), new Color(0.3f, 0.3f, 0.33f));
        Part(scene, o, "Door", new Vector3(3.4f, 3f, 0.06f), new Vector3(0, -g.Height / 2 + 1.5f, -g.Depth / 2 - 0.03f), new Color(0.85f, 0.55f, 0.15f));
        for (int i = 0; i < 5; i++)
            Part(scene, o, "DoorSlat", new Vector3(3.4f, 0.05f, 0.08f), new Vector3(0, -g.Height / 2 + 0.4f + i * 0.6f, -g.Depth / 2 - 0.05f), new Color(0.6f, 0.38f, 0.1f));

        // A parking sensor at the door beeps whenever something comes up to it.
        var beeper = scene.CreateObject("DoorSensor", town);
        beeper.Transform.Position = new Vector3(g.X, 0, g.Z - g.Depth / 2 - 1.6f);
        beeper.AddComponent<AudioSource>(a => { a.SpatialBlend = 0.8f; a.Volume = 0.8f; });
        beeper.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4f, 1.5f, 3f); c.Center = new Vector3(0, 0.75f, 0); });
        beeper.AddComponent<parkSensor>(p => p.triggerSound = SoundBank.ParkingBeep);
    }

    private static void BuildPark(Scene scene, SceneObject scenery)
    {
        var park = scene.CreateObject("Park", scenery);
        Flat(scene, park, "Lawn", new Vector3(26, 0, 17), new Vector3(36, 0.018f, 0), Grass);
        foreach (var t in Trees)
        {
            var tree = scene.CreateObject("Tree", park);
            tree.Transform.Position = new Vector3(t.X, 0, t.Y);
            tree.AddComponent<CylinderCollider>(c => { c.Radius = 0.3f; c.Height = 3f; c.Center = new Vector3(0, 1.5f, 0); });
            var trunk = Shapes.Create(scene, "Trunk", Primitives.Cylinder(0.25f, 3f, 8), new Color(0.4f, 0.27f, 0.15f), new Vector3(0, 1.5f, 0), tree);
            trunk.GetComponent<MeshRenderer>()!.CastShadows = true;
            Shapes.Create(scene, "Crown", Primitives.Sphere(1.7f, 6, 10), new Color(0.2f, 0.45f, 0.18f), new Vector3(0, 3.8f, 0), tree);
        }
    }

    private static void BuildTraffic(Scene scene, SceneObject town, LevelSurroundings around)
    {
        var traffic = scene.CreateObject("Traffic", town);
        var paint = around.PlayerPaint;
        void Hit(TrafficCarParts car) => around.Mode.Classes().AddObstacleItem(car.Body, ObstacleKinds.TrafficCar);

        // The outer ring: one waypoint car of each sensor class, a third of the ring apart.
        var outer = OuterLoop();
        var sensors = new[] { SensorClass.Sensor, SensorClass.Sensor1, SensorClass.Sensor2 };
        for (int k = 0; k < sensors.Length; k++)
        {
            var loop = new Vector3[outer.Length];
            for (int i = 0; i < loop.Length; i++) loop[i] = outer[(i + k * 3) % outer.Length];
            Hit(TrafficPieces.WaypointCar(scene, traffic, "RingCar" + k, TrafficPieces.Paint(k, paint), loop, true, sensors[k], WaypointSpeed, WaypointTurn));
        }
        // Path cars: round the inner ring (Loop), to and fro on the south-west street (Reverse), and in from
        // the east to a stop on the north street (Stop).
        var inner = InnerLoop();
        Hit(TrafficPieces.PathCar(scene, traffic, "LoopCar", TrafficPieces.Paint(4, paint), inner, closed: true, EndOfPathInstruction.Loop, at: 40f));
        float south = -RoadAt + Lane;
        Hit(TrafficPieces.PathCar(scene, traffic, "ShuttleCar", TrafficPieces.Paint(5, paint), new[]
        {
            new Vector3(-22, 0, south), new Vector3(-40, 0, south), new Vector3(-45.5f, 0, -RoadAt), new Vector3(-40, 0, -RoadAt - Lane), new Vector3(-22, 0, -RoadAt - Lane),
        }, closed: false, EndOfPathInstruction.Reverse, at: 0f));
        Hit(TrafficPieces.PathCar(scene, traffic, "ArrivingCar", TrafficPieces.Paint(6, paint), new[]
        {
            new Vector3(47, 0, RoadAt + Lane), new Vector3(35, 0, RoadAt + Lane), new Vector3(24, 0, RoadAt + Lane),
        }, closed: false, EndOfPathInstruction.Stop, at: 0f));

        // Two junctions with lights: the ring's approach and the inner ring's approach take turns.
        float e = RoadAt - RoadWidth / 2, zoneAt = e + 2.85f, o = RoadAt + Lane, i2 = RoadAt - Lane, kerb = RoadAt + RoadWidth / 2 + 0.6f;
        var lights = scene.CreateObject("Lights", traffic);
        TrafficPieces.Light(scene, lights, "NorthEastRing", Footprint.Of(o, zoneAt, 0, 2.4f, 1.5f), new Vector2(kerb, e), 0, LightRed, LightGreen, 0f);
        TrafficPieces.Light(scene, lights, "NorthEastInner", Footprint.Of(zoneAt, i2, 90, 2.4f, 1.5f), new Vector2(e, e - 0.6f), 90, LightRed, LightGreen, LightRed);
        TrafficPieces.Light(scene, lights, "SouthWestRing", Footprint.Of(-o, -zoneAt, 180, 2.4f, 1.5f), new Vector2(-kerb, -e), 180, LightRed, LightGreen, 0f);
        TrafficPieces.Light(scene, lights, "SouthWestInner", Footprint.Of(-zoneAt, -i2, 270, 2.4f, 1.5f), new Vector2(-e, -e + 0.6f), 270, LightRed, LightGreen, LightRed);
    }

    private static void BuildActors(Scene scene, SceneObject town, LevelSurroundings around)
    {
        var actors = scene.CreateObject("Actors", town);

        // The car park's sign shows while the car is at its entrance.
        var sign = UiBuilder.Panel(around.Hud, "CarParkSign", UiPlace.At(UiAnchor.Top, 0, -80, 360, 54), new Color(0.1f, 0.3f, 0.65f, 0.9f));
        sign.AddComponent<GrowWithText>();
        UiBuilder.Label(sign, "Text", "P  Car park: spots ahead", UiPlace.Center(0, 0, 340, 40), 24, bold: true).Translated("ui.P  Car park: spots ahead");
        sign.SetActive(false);
        var entrance = scene.CreateObject("CarParkEntrance", actors);
        entrance.Transform.Position = new Vector3(30, 0, -24);
        entrance.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(8, 2, 6); c.Center = new Vector3(0, 1, 0); });
        entrance.AddComponent<qwe>(q => q.target = sign);

        // A security camera on a post that keeps turning to the car.
        var post = scene.CreateObject("CameraPost", actors);
        post.Transform.Position = new Vector3(-31, 0, 8);
        post.AddComponent<CylinderCollider>(c => { c.Radius = 0.1f; c.Height = 4f; c.Center = new Vector3(0, 2, 0); });
        Shapes.Create(scene, "Pole", Primitives.Cylinder(0.08f, 4f, 8), new Color(0.3f, 0.3f, 0.32f), new Vector3(0, 2, 0), post);
        var head = scene.CreateObject("Head", post);
        head.Transform.LocalPosition = new Vector3(0, 4.1f, 0);
        Shapes.Box(scene, "Body", new Vector3(0.3f, 0.3f, 0.7f), new Color(0.85f, 0.85f, 0.82f), Vector3.Zero, head);
        Shapes.Box(scene, "Lens", new Vector3(0.18f, 0.18f, 0.05f), new Color(0.05f, 0.05f, 0.08f), new Vector3(0, 0, 0.37f), head);
        head.AddComponent<asd>();

        // A ball in the park that jumps on "Jump".
        var ball = scene.CreateObject("Ball", actors);
        ball.Transform.Position = new Vector3(38, 0.6f, 0);
        Shapes.Create(scene, "Mesh", Primitives.Sphere(0.6f, 8, 12), new Color(0.95f, 0.3f, 0.2f), Vector3.Zero, ball);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.6f);
        ball.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.FreezeRotation = true; });
        ball.AddComponent<da>();

        // A marker that floats over the car, so it is easy to find from the top view; in the other views it
        // would float in front of the car and over other cars, so it shows in the top view only.
        var marker = scene.CreateObject("CarMarker", actors);
        var arrow = Shapes.Create(scene, "Diamond", Primitives.Box(new Vector3(0.35f, 0.35f, 0.35f)), new Color(1f, 0.85f, 0.1f), new Vector3(0, 2.1f, 0), marker);
        arrow.Transform.LocalRotation = Mathx.Euler(45, 0, 45);
        arrow.GetComponent<MeshRenderer>()!.CastShadows = false;
        arrow.GetComponent<MeshRenderer>()!.Material.Glows = true;
        marker.AddComponent<asdc.FollowPlayer>(f => f.player = around.Car.Root);
        actors.AddComponent<OnlyInView>(o =>
        {
            o.cameras = around.Cameras;
            o.rig = around.Cameras.rigs.Find(r => r.GetComponent<OverheadView>() != null);
            o.shown = arrow;
        });

        // The drone: sits behind and above the car and keeps it in the middle of the picture.
        var drone = scene.CreateObject("Drone Camera", around.Cameras.SceneObject);
        drone.AddComponent<zzz>(z => { z.target = around.Car.Root.Transform; z.distance = 14f; z.height = 9f; });
        var lens = scene.CreateObject("Lens", drone);
        lens.Tag = "MainCamera";
        lens.AddComponent<Camera>(c => c.FieldOfView = 60f);
        lens.AddComponent<asd>();
        around.Cameras.rigs.Add(drone);
    }

    private static void BuildWalker(Scene scene, SceneObject town, LevelSurroundings around)
    {
        var walker = scene.CreateObject("Walker", town);
        walker.AddComponent<CharacterController>(c => { c.Height = 1.8f; c.Radius = 0.35f; c.Center = new Vector3(0, 0.9f, 0); });
        walker.AddComponent<SC_TPSController>(w => w.speed = 4.5f);
        var coat = new Color(0.2f, 0.35f, 0.7f);
        Shapes.Create(scene, "Legs", Primitives.Cylinder(0.22f, 0.9f, 10), new Color(0.15f, 0.15f, 0.2f), new Vector3(0, 0.45f, 0), walker);
        Shapes.Create(scene, "Body", Primitives.Cylinder(0.3f, 0.75f, 10), coat, new Vector3(0, 1.25f, 0), walker);
        Shapes.Create(scene, "Head", Primitives.Sphere(0.2f, 8, 10), new Color(0.95f, 0.8f, 0.65f), new Vector3(0, 1.8f, 0), walker);
        var mount = scene.CreateObject("CameraMount", walker);
        mount.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        var eye = scene.CreateObject("Walker Camera", mount);
        eye.Tag = "MainCamera";
        eye.Transform.LocalPosition = new Vector3(0.4f, 0.5f, -3.2f);
        eye.Transform.LocalRotation = Mathx.Euler(8, 0, 0);
        eye.AddComponent<Camera>(c => c.FieldOfView = 65f);
        walker.GetComponent<SC_TPSController>()!.playerCameraParent = mount.Transform;
        walker.SetActive(false);

        town.AddComponent<WalkerSwitch>(s =>
        {
            s.walker = walker;
            s.car = around.Car.Controller;
            s.controls = around.Controls;
            s.drivingHud = around.DrivingHud;
            s.cameras = around.Cameras;
        });
        // On a panel like the HUD's boxes: plain text over the pale roads and pavements is hard to read.
        var hintPanel = UiBuilder.Panel(around.Hud, "WalkHint", UiPlace.At(UiAnchor.TopLeft, 20, -95, 480, 58), UiStyle.Panel);
        hintPanel.AddComponent<GrowWithText>(g => g.under = around.Hud.Find("Hits")?.GetComponent<UiRect>());
        // The minimap stays under the hint, however tall large text makes it.
        around.Hud.GetComponent<ParkingGame.Aids.Minimap>()?.above.Add(hintPanel.GetComponent<UiRect>()!);
        UiBuilder.Label(hintPanel, "Text", "F: get out and walk, F by the car: get back in", UiPlace.At(UiAnchor.Top, 0, -2, 460, 28), UiStyle.SmallSize).Translated("town.walkhint");
        var pad = UiBuilder.Label(hintPanel, "Pad", "Gamepad: Y gets out, Y by the car gets back in", UiPlace.At(UiAnchor.Top, 0, -28, 460, 28), UiStyle.SmallSize).Translated("town.walkhint.pad");
        // The gamepad's line only while one is connected: the hint stays small, clear of the minimap under it.
        hintPanel.AddComponent<ParkingGame.Menus.GamepadOnly>(g => g.target = pad.SceneObject);
    }

    // ----- helpers -----

    private static void Flat(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, Color color)
    {
        var o = Shapes.Create(scene, name, Primitives.Plane(size.X, size.Z), color, at, parent);
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        // A piece of the town's layout on the minimap too (the centre dashes are too fine to show there), on an
        // object of its own, as the mesh's object goes when the scenery's meshes are merged.
        if (size.X < 0.3f || size.Z < 0.3f) return;
        var paint = scene.CreateObject(name + "Paint", parent);
        paint.Transform.LocalPosition = at;
        GroundPaint.On(paint, new Vector2(size.X, size.Z), color);
    }

    /// <summary>A box with its collider on a parent, so the scenery's meshes can be merged.</summary>
    private static SceneObject Solid(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, Color color, BoxFaces faces = BoxFaces.All)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.AddComponent<BoxCollider>(c => c.Size = size);
        Part(scene, o, "Mesh", size, Vector3.Zero, color, faces);
        return o;
    }

    private static void Part(Scene scene, SceneObject parent, string name, Vector3 size, Vector3 at, Color color, BoxFaces faces = BoxFaces.All)
        => Shapes.Create(scene, name, Primitives.Box(size, faces), color, at, parent);
}
