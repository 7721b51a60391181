using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;
using ParkingGame.Traffic;

namespace ParkingGame.Autopilot;

/// <summary>
/// Where the scene's traffic cars will be over the next seconds, read from their own routes: a waypoint car
/// slides from where it is towards its waypoints in turn at its speed, a path car glides along its path at its
/// pace. Most traffic stops for the player's car once it is in the sensor ahead of it: such a car only
/// matters where it gets to a place before the player's car does (and a standing one where it stands). A car
/// that never stops for the player matters wherever it will be about when the player's car is; standing, it
/// may drive off at any moment (a light turning green), so it is kept both where it stands and along its way,
/// unless the player's car is in its sensor. The autopilot asks whether a footprint meets any of them.
/// </summary>
public sealed class TrafficForecast
{
    /// <summary>Seconds between two forecast poses.</summary>
    public const double Step = 0.25;
    /// <summary>Forecast poses per car: seven seconds ahead.</summary>
    public const int Steps = 29;

    private readonly Mover[] _movers;
    private readonly Footprint[] _ahead;
    private readonly Footprint[] _standing;
    private readonly bool[] _stands;
    private readonly bool[] _mayLeave;
    /// <summary>Seconds after the player's car gets to a place that a car which stops for it may still get there:
    /// its sensor reaches the place first and stops it.</summary>
    public const double StopperLead = 1.0;
    /// <summary>A car heading more than this away from the player's car (radians) crosses its way.</summary>
    private const double CrossingAngle = 30 * Math.PI / 180;
    private readonly SceneObject _player;

    private sealed class Mover
    {
        public required Transform Car;
        public required TrafficCar Body;
        public WaypointControllerBase? Waypoints;
        public PathFollower? Path;
        public bool StopsForPlayer;
    }

    /// <summary>Points every metre along every car's route: where traffic drives.</summary>
    private readonly Vector2[] _routes;
    /// <summary>Room either side of a route's line that traffic sweeps, metres.</summary>
    public const float RouteHalfWidth = CarBuilder.SizeX / 2 + 0.9f;

    private TrafficForecast(Mover[] movers, SceneObject player)
    {
        _movers = movers;
        _routes = RoutePoints(movers);
        _player = player;
        _ahead = new Footprint[movers.Length * Steps];
        _standing = new Footprint[movers.Length];
        _stands = new bool[movers.Length];
        _mayLeave = new bool[movers.Length];
    }

    /// <summary>The traffic of the scene, or null when it has none.</summary>
    public static TrafficForecast? Of(Scene scene, SceneObject player)
    {
        var cars = new List<TrafficCar>();
        scene.FindComponents(cars);
        var movers = new List<Mover>();
        foreach (var c in cars)
        {
            if (!c.IsActiveAndEnabled) continue;
            var root = c.Transform.Parent ?? c.Transform;
            var waypoints = root.SceneObject.GetComponent<WaypointControllerBase>();
            var path = root.SceneObject.GetComponent<PathFollower>();
            bool stops = path != null || (waypoints is WaypointController && root.SceneObject.GetComponent<TrafficSensorBase>() != null);
            movers.Add(new Mover { Car = root, Body = c, Waypoints = waypoints, Path = path, StopsForPlayer = stops });
        }
        return movers.Count == 0 ? null : new TrafficForecast(movers.ToArray(), player);
    }


    private static Vector2[] RoutePoints(Mover[] movers)
    {
        var points = new List<Vector2>();
        foreach (var m in movers)
        {
            if (m.Path is { followedPath: { } path } follower)
            {
                for (float d = 0; d <= path.Length; d += 1f)
                {
                    var p = path.GetPointAtDistance(d, follower.endOfPathInstruction);
                    points.Add(new Vector2(p.X, p.Z));
                }
                continue;
            }
            var w = m.Waypoints;
            var start = m.Car.Position;
            var from = new Vector2(start.X, start.Z);
            if (w == null) { points.Add(from); continue; }
            // From where the car stands round the whole loop back to its first waypoint.
            for (int i = 0; i <= w.waypoints.Count; i++)
            {
                var target = w.waypoints[i % w.waypoints.Count];
                if (target == null) continue;
                var to = new Vector2(target.Position.X, target.Position.Z);
                float length = Vector2.Distance(from, to);
                for (float d = 0; d < length; d += 1f) points.Add(Vector2.Lerp(from, to, d / length));
                from = to;
            }
            points.Add(from);
        }
        return points.ToArray();
    }

    /// <summary>True when the footprint lies on a way traffic drives: no place to wait.</summary>
    public bool OnRoute(in Footprint footprint)
    {
        var grown = footprint.Grown(RouteHalfWidth);
        foreach (var p in _routes)
            if (grown.Contains(p)) return true;
        return false;
    }

    /// <summary>Reads every car's state now and lays out its way ahead; allocates nothing.</summary>
    public void Update()
    {
        var playerPose = AutopilotDriver.PoseOf(_player.Transform);
        var playerFoot = new Footprint(new Vector2((float)playerPose.X, (float)playerPose.Z), CarBuilder.SizeX / 2 + 0.3f, CarBuilder.SizeZ / 2 + 0.3f, (float)playerPose.YawDegrees);
        for (int m = 0; m < _movers.Length; m++)
        {
            var mover = _movers[m];
            var t = mover.Car;
            var p = t.Position;
            var f = t.Forward;
            float yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
            _standing[m] = CarAt(p.X, p.Z, yaw);
            // Driving, by its controller and by what it did over the last frame (a path car at the end of a
            // path that stops there keeps its pace but stands).
            bool moving = (mover.Waypoints != null ? mover.Waypoints.Enabled && mover.Waypoints.movementSpeed > 0
                : mover.Path != null && mover.Path.Enabled && mover.Path.hiz > 0) && mover.Body.Speed > 0.05f;
            _stands[m] = !moving;
            // Standing for a light or another car, a car that stops for the player stops again for it when it
            // drives off. One stopped for the player drives off a second after the player's car has left its
            // sensor, which only covers what is straight ahead: its corners may still catch the player's car
            // across its way (following, it stops again behind it).
            bool inSensor = SensorOf(p.X, p.Z, yaw).Overlaps(playerFoot);
            bool across = Math.Abs(CarPose.Wrap((yaw - playerPose.YawDegrees) * Math.PI / 180)) > CrossingAngle;
            _mayLeave[m] = !moving && (mover.StopsForPlayer ? inSensor && across : !inSensor);
            double delay = !moving && mover.StopsForPlayer ? PathFollower.PlayerLeftSeconds : 0;
            for (int k = 0; k < Steps; k++)
                _ahead[m * Steps + k] = moving || _mayLeave[m] ? Along(mover, Math.Max(0, k * Step - delay)) : _standing[m];
        }
    }

    private static Footprint CarAt(float x, float z, float yaw) => new(new Vector2(x, z), CarBuilder.SizeX / 2, CarBuilder.SizeZ / 2, yaw);

    private static Footprint SensorOf(float x, float z, float yaw)
    {
        float a = yaw * MathF.PI / 180f, reach = CarBuilder.SizeZ / 2 + TrafficPieces.SensorLength / 2;
        return new Footprint(new Vector2(x + MathF.Sin(a) * reach, z + MathF.Cos(a) * reach), CarBuilder.SizeX / 2, TrafficPieces.SensorLength / 2, yaw);
    }

    // Where the car will be after the time, driving on at its own pace.
    private static Footprint Along(Mover mover, double seconds)
    {
        var t = mover.Car;
        if (mover.Path is { followedPath: { } path } follower)
        {
            float speed = follower.hiz > 0 ? follower.hiz : PathFollower.CruiseSpeed;
            float at = follower.distanceTravelled + speed * (float)seconds;
            var point = path.GetPointAtDistance(at, follower.endOfPathInstruction);
            var f = Vector3.Transform(Vector3.UnitZ, path.GetRotationAtDistance(at, follower.endOfPathInstruction));
            return CarAt(point.X, point.Z, MathF.Atan2(f.X, f.Z) * 180f / MathF.PI);
        }
        var p = t.Position;
        var forward = t.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        var w = mover.Waypoints;
        if (w == null || w.waypoints.Count == 0 || w.Target == null) return CarAt(p.X, p.Z, yaw);
        double left = w.movementSpeed * seconds;
        var from = new Vector2(p.X, p.Z);
        int index = w.TargetIndex;
        for (int guard = 0; guard <= w.waypoints.Count && left > 0; guard++)
        {
            var target = w.waypoints[index];
            if (target == null) break;
            var to = new Vector2(target.Position.X, target.Position.Z);
            var leg = to - from;
            float length = leg.Length();
            if (length > 1e-3f) yaw = MathF.Atan2(leg.X, leg.Y) * 180f / MathF.PI;
            if (length >= left)
            {
                from += leg * (float)(left / length);
                left = 0;
                break;
            }
            left -= length;
            from = to;
            index = (index + 1) % w.waypoints.Count;
        }
        return CarAt(from.X, from.Y, yaw);
    }

    /// <summary>
    /// True when a traffic car meets the footprint the player's car covers <paramref name="at"/> seconds from
    /// now: one that stops for the player between <paramref name="before"/> seconds earlier and
    /// <see cref="StopperLead"/> later, any other until <paramref name="after"/> seconds later.
    /// <paramref name="standingOnly"/> tells whether every car it meets stands still now.
    /// </summary>
    public bool Meets(in Footprint footprint, double at, double before, double after, out bool standingOnly)
    {
        standingOnly = true;
        bool met = false;
        int k0 = Math.Max(0, (int)Math.Floor((at - before) / Step));
        double travel = footprint.Yaw * Math.PI / 180;
        for (int m = 0; m < _movers.Length; m++)
        {
            // A car that stops for the player only stops for what is straight ahead of it: its sensor catches
            // the player's car in time when it follows it, not when it comes at it across its way.
            bool follows = _movers[m].StopsForPlayer && Math.Abs(CarPose.Wrap(_standing[m].Yaw * Math.PI / 180 - travel)) < CrossingAngle;
            double to = at + (follows ? Math.Min(after, StopperLead) : after);
            int k1 = Math.Min(Steps - 1, (int)Math.Ceiling(to / Step));
            bool still = (_mayLeave[m] || _stands[m]) && _standing[m].Overlaps(footprint);
            bool driving = false;
            // Where it will be as it drives on (or where it stands, for a car that stays).
            for (int k = k0; k <= k1 && !still && !driving; k++)
                if (_stands[m] && !_mayLeave[m] ? _ahead[m * Steps + k].Overlaps(footprint) && (still = true) : _ahead[m * Steps + k].Overlaps(footprint) && (driving = true)) break;
            if (!still && !driving) continue;
            met = true;
            if (driving) standingOnly = false;
        }
        return met;
    }

    /// <summary>Where the cars that stand still now stand: planned round as still things when they block the way.</summary>
    public List<(Footprint Footprint, string What)> Standing()
    {
        var list = new List<(Footprint, string)>();
        for (int m = 0; m < _movers.Length; m++)
            if (_stands[m]) list.Add((_standing[m], "a traffic car"));
        return list;
    }
}
