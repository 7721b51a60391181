using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Paths;

namespace ParkingGame.Traffic;

/// <summary>The parts of a built traffic car.</summary>
public sealed class TrafficCarParts
{
    /// <summary>The car: carries its controller and the trigger volume ahead of it (untagged, so other sensors ignore the volume).</summary>
    public SceneObject Root = null!;
    /// <summary>The car's body, tagged "Vehicle", with its solid collider and the model.</summary>
    public SceneObject Body = null!;
    public BoxCollider Sensor = null!;
    public SceneObject[] Standing = new SceneObject[4];
    public SceneObject[] Rolling = new SceneObject[4];
    public SceneObject LampLeft = null!, LampRight = null!;
    public TrafficCar State = null!;
}

/// <summary>Builders for traffic: cars that drive waypoint loops or paths, and traffic lights with their zones.</summary>
public static class TrafficPieces
{
    public const string VehicleTag = TrafficSensorBase.VehicleTag;
    public const string LightTag = TrafficSensorBase.LightTag;
    /// <summary>Length of the volume ahead of a traffic car that stops it, metres.</summary>
    public const float SensorLength = 2.6f;

    private static readonly Color[] Paints =
    {
        new(0.95f, 0.75f, 0.1f), new(0.1f, 0.55f, 0.6f), new(0.55f, 0.15f, 0.55f), new(0.95f, 0.45f, 0.1f),
        new(0.3f, 0.6f, 0.15f), new(0.85f, 0.85f, 0.82f), new(0.12f, 0.2f, 0.5f),
    };
    private static readonly string[] WheelNames = { "FL", "FR", "RL", "RR" };

    /// <summary>A traffic paint that is not the player's colour.</summary>
    public static Color Paint(int index, Color avoid)
    {
        for (int k = 0; k < Paints.Length; k++)
        {
            var c = Paints[((index + k) % Paints.Length + Paints.Length) % Paints.Length];
            float d = MathF.Abs(c.R - avoid.R) + MathF.Abs(c.G - avoid.G) + MathF.Abs(c.B - avoid.B);
            if (d > 0.45f) return c;
        }
        return Paints[0];
    }

    /// <summary>
    /// A traffic car from primitives: the kit's car model as its body (its own wheels are the stationary wheel
    /// models), four rolling wheel models with spokes that turn as it drives, two brake lamps that glow over
    /// the dark lamp housings, and a trigger volume ahead of the car. It starts in the moving look.
    /// </summary>
    public static TrafficCarParts Car(Scene scene, SceneObject? parent, string name, Color paint)
    {
        var p = new TrafficCarParts();
        p.Root = scene.CreateObject(name, parent);
        var body = CarBuilder.Build(scene, "Body", paint, CarRole.Traffic, p.Root);
        p.Body = body.Root;
        p.Body.Tag = VehicleTag;
        var size = CarBuilder.Size;

        // One wheel mesh shared by every car: tyre, rim and a bar across the hub that shows it turning.
        var wheelMesh = CarShapes.Wheel(body.Shape.WheelRadius);
        p.State = p.Body.AddComponent<TrafficCar>(c => c.wheelRadius = body.Shape.WheelRadius);
        for (int i = 0; i < 4; i++)
        {
            var standing = p.Body.Find("Wheel" + WheelNames[i]);
            p.Standing[i] = standing ?? scene.CreateObject("Wheel" + WheelNames[i], p.Body);
            var rolling = scene.CreateObject("Rolling" + WheelNames[i], p.Body);
            rolling.Transform.LocalPosition = p.Standing[i].Transform.LocalPosition;
            var spin = scene.CreateObject("Spin", rolling);
            var tyre = scene.CreateObject("Tyre", spin);
            tyre.AddComponent<MeshFilter>(f => f.Mesh = wheelMesh);
            tyre.AddComponent<MeshRenderer>(r => r.SharedMaterial = SharedMeshes.VertexColoured);
            p.Rolling[i] = rolling;
            p.State.rollingSpins[i] = spin.Transform;
            p.Standing[i].SetActive(false);
        }

        var lit = new Color(1f, 0.1f, 0.06f);
        p.LampLeft = Lamp(scene, p.Body, "BrakeLitL", p.Body.Find("BrakeLampL"), new Vector3(-0.62f, 0.74f, -size.Z / 2 + 0.03f), lit);
        p.LampRight = Lamp(scene, p.Body, "BrakeLitR", p.Body.Find("BrakeLampR"), new Vector3(0.62f, 0.74f, -size.Z / 2 + 0.03f), lit);
        p.LampLeft.SetActive(false);
        p.LampRight.SetActive(false);
        p.State.leftBrakeLamp = p.LampLeft;
        p.State.rightBrakeLamp = p.LampRight;

        p.Sensor = p.Root.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(size.X - 0.2f, 1.2f, SensorLength);
            c.Center = new Vector3(0, 0.7f, size.Z / 2 + SensorLength / 2);
        });
        return p;
    }

    // A lit lamp a hair behind the housing it covers, a little larger, so it reads as the housing glowing.
    private static SceneObject Lamp(Scene scene, SceneObject body, string name, SceneObject? housing, Vector3 fallback, Color color)
    {
        Vector3 at = (housing?.Transform.LocalPosition ?? fallback) + new Vector3(0, 0, -0.012f);
        var o = Shapes.Create(scene, name, Primitives.Box(new Vector3(0.38f, 0.16f, 0.03f)), color, at, body);
        var r = o.GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.Material.Glows = true;
        return o;
    }

    /// <summary>A car on a closed waypoint loop, standing on its first waypoint facing the second, with the sensor class asked for.</summary>
    public static TrafficCarParts WaypointCar(Scene scene, SceneObject parent, string name, Color paint,
        IReadOnlyList<Vector3> loop, bool firstClass, SensorClass sensor, float speed, float turn)
    {
        var car = Car(scene, parent, name, paint);
        var points = scene.CreateObject(name + "Waypoints", parent);
        var waypoints = new List<Transform?>(loop.Count);
        for (int i = 0; i < loop.Count; i++)
        {
            var w = scene.CreateObject("Waypoint" + i, points);
            w.Transform.LocalPosition = loop[i];
            waypoints.Add(w.Transform);
        }
        car.Root.Transform.LocalPosition = loop[0];
        car.Root.Transform.LocalRotation = Mathx.LookRotation(loop[1 % loop.Count] - loop[0]);
        WaypointControllerBase controller = firstClass
            ? car.Root.AddComponent<WaypointController>(c => { c.waypoints = waypoints; c.movementSpeed = speed; c.rotationSpeed = turn; })
            : car.Root.AddComponent<WaypointController1>(c => { c.waypoints = waypoints; c.movementSpeed = speed; c.rotationSpeed = turn; });
        if (sensor != SensorClass.None && controller is WaypointController wc)
        {
            TrafficSensorBase s = sensor switch
            {
                SensorClass.Sensor => car.Root.AddComponent<trafiksensor>(),
                SensorClass.Sensor1 => car.Root.AddComponent<trafiksensor1>(),
                _ => car.Root.AddComponent<trafiksensor2>(),
            };
            s.tekerDuraganFL = car.Standing[0]; s.tekerDuraganFR = car.Standing[1]; s.tekerDuraganRL = car.Standing[2]; s.tekerDuraganRR = car.Standing[3];
            s.tekerAnimasyonFL = car.Rolling[0]; s.tekerAnimasyonFR = car.Rolling[1]; s.tekerAnimasyonRL = car.Rolling[2]; s.tekerAnimasyonRR = car.Rolling[3];
            s.solFrenLamba = car.LampLeft; s.sagFrenlamba = car.LampRight;
            s.waypointController = wc;
        }
        return car;
    }

    /// <summary>A car gliding along a smooth path through <paramref name="points"/>, starting <paramref name="at"/> metres along it.</summary>
    public static TrafficCarParts PathCar(Scene scene, SceneObject parent, string name, Color paint,
        IReadOnlyList<Vector3> points, bool closed, EndOfPathInstruction end, float at)
    {
        var pathObject = scene.CreateObject(name + "Path", parent);
        var path = pathObject.AddComponent<SmoothPath>();
        path.SetPoints(points, closed);
        var car = Car(scene, parent, name, paint);
        car.Root.Transform.SetPositionAndRotation(path.GetPointAtDistance(at, end), path.GetRotationAtDistance(at, end));
        car.Root.AddComponent<PathFollower>(f =>
        {
            f.followedPath = path;
            f.endOfPathInstruction = end;
            f.distanceTravelled = at;
            f.tekerDuraganFL = car.Standing[0]; f.tekerDuraganFR = car.Standing[1]; f.tekerDuraganRL = car.Standing[2]; f.tekerDuraganRR = car.Standing[3];
            f.tekerAnimasyonFL = car.Rolling[0]; f.tekerAnimasyonFR = car.Rolling[1]; f.tekerAnimasyonRL = car.Rolling[2]; f.tekerAnimasyonRR = car.Rolling[3];
            f.solFrenLamba = car.LampLeft; f.sagFrenlamba = car.LampRight;
        });
        return car;
    }

    /// <summary>
    /// A traffic light: a post with red, amber and green lamps facing the cars it holds, a white stop line where
    /// the held cars' bumpers come to rest, and the zone (tagged "TrafikLambasi") that is there only while the light is red.
    /// </summary>
    public static TrafficLightCycle Light(Scene scene, SceneObject parent, string name, Footprint zone, Vector2 post, float postYaw,
        float red, float green, float offset)
    {
        var root = scene.CreateObject(name, parent);
        var metal = new Color(0.2f, 0.21f, 0.23f);
        var postObject = scene.CreateObject("Post", root);
        postObject.Transform.LocalPosition = new Vector3(post.X, 0, post.Y);
        postObject.Transform.LocalRotation = Mathx.Euler(0, postYaw, 0);
        Shapes.Create(scene, "Pole", Primitives.Cylinder(0.08f, 3.2f, 10), metal, new Vector3(0, 1.6f, 0), postObject);
        Shapes.Box(scene, "Head", new Vector3(0.42f, 1.15f, 0.3f), new Color(0.1f, 0.1f, 0.11f), new Vector3(0, 3.55f, 0), postObject);
        postObject.AddComponent<CylinderCollider>(c => { c.Radius = 0.1f; c.Height = 3.2f; c.Center = new Vector3(0, 1.6f, 0); });
        MeshRenderer LampAt(string lamp, float y)
        {
            // Facing back along the post's heading: towards the cars that drive that way.
            var o = Shapes.Create(scene, lamp, Primitives.Cylinder(0.13f, 0.06f, 14), TrafficLightCycle.LampOff, new Vector3(0, y, -0.16f), postObject);
            o.Transform.LocalRotation = Mathx.Euler(90, 0, 0);
            var r = o.GetComponent<MeshRenderer>()!;
            r.CastShadows = false;
            r.Material.Glows = true;
            return r;
        }
        var redLamp = LampAt("Red", 3.9f);
        var amberLamp = LampAt("Amber", 3.55f);
        var greenLamp = LampAt("Green", 3.2f);
        // A lamp on top of the head, seen from every side, shows the same phase to drivers crossing the junction.
        var top = Shapes.Create(scene, "Top", Primitives.Sphere(0.14f, 6, 10), TrafficLightCycle.LampOff, new Vector3(0, 4.18f, 0), postObject).GetComponent<MeshRenderer>()!;
        top.Material.Glows = true;

        // A car stops when the volume ahead of it meets the zone, so its bumper rests a volume's length short of it.
        var line = Shapes.Box(scene, "StopLine", new Vector3(zone.HalfWidth * 2, 0.01f, 0.3f), Color.White,
            new Vector3(zone.Center.X, 0.012f, zone.Center.Y) - Along(zone) * (zone.HalfLength + SensorLength - 0.3f), root);
        line.Transform.LocalRotation = Mathx.Euler(0, zone.Yaw, 0);
        line.GetComponent<MeshRenderer>()!.CastShadows = false;

        var zoneObject = scene.CreateObject("Zone", root);
        zoneObject.Tag = LightTag;
        zoneObject.Transform.LocalPosition = new Vector3(zone.Center.X, 0, zone.Center.Y);
        zoneObject.Transform.LocalRotation = Mathx.Euler(0, zone.Yaw, 0);
        zoneObject.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(zone.HalfWidth * 2, 1.5f, zone.HalfLength * 2);
            c.Center = new Vector3(0, 0.75f, 0);
        });
        return root.AddComponent<TrafficLightCycle>(t =>
        {
            t.zone = zoneObject;
            t.redLamp = redLamp; t.amberLamp = amberLamp; t.greenLamp = greenLamp; t.topLamp = top;
            t.redSeconds = red; t.greenSeconds = green; t.offset = offset;
        });
    }

    /// <summary>
    /// A level's traffic cars and lights under <paramref name="parent"/>. Each car's body gets the mode's
    /// obstacle item through <paramref name="obstacleItem"/>, so running into traffic counts as a hit.
    /// </summary>
    public static void Level(Scene scene, SceneObject parent, LevelLayout level, Color playerPaint, Func<SceneObject, Component>? obstacleItem)
    {
        if (level.Traffic.Count == 0 && level.Lights.Count == 0) return;
        var root = scene.CreateObject("Traffic", parent);
        for (int i = 0; i < level.Traffic.Count; i++)
        {
            var r = level.Traffic[i];
            string name = "TrafficCar" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var paint = Paint(i, playerPaint);
            var car = r.Controller == TrafficController.PathFollower
                ? PathCar(scene, root, name, paint, r.Points, r.Closed, r.End, r.At)
                : WaypointCar(scene, root, name, paint, r.Points, r.Controller == TrafficController.WaypointController, r.Sensor, r.Speed, r.Turn);
            obstacleItem?.Invoke(car.Body);
        }
        for (int i = 0; i < level.Lights.Count; i++)
        {
            var l = level.Lights[i];
            Light(scene, root, "TrafficLight" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), l.Zone, l.Post, l.PostYaw, l.Red, l.Green, l.Offset);
        }
    }

    private static Vector3 Along(Footprint f) => new(f.Along.X, 0, f.Along.Y);
}
