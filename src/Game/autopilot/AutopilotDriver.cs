using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;

namespace ParkingGame.Autopilot;

/// <summary>
/// Drives the player's car along a planned path the way a player would: it only moves the throttle and brake
/// axis (Vertical) and the steering axis (Horizontal) of the input, never the car itself. It steers by pure
/// pursuit of a point a little ahead on the path, keeps a pace that falls towards every change of direction
/// and towards the end, stops at each change (the automatic box takes the brake held at a standstill as
/// reverse), and stands still at the end for the spot's countdown. Where the car ends a stretch off its line,
/// the rest is planned again from where it stands; at the end of the path it comes to rest within
/// <see cref="EndOffsetGoal"/> m and <see cref="HeadingGoal"/> degrees of the plan's end, or corrects with a short move.
/// With traffic about it looks ahead along its way: where a traffic car will be on the way before the car
/// is past, it waits where it stands (when standing is safe), and when a car standing still blocks the way
/// for a while, it plans again round it.
/// </summary>
public sealed class AutopilotDriver
{
    /// <summary>Top pace on straight stretches, metres per second (forward, reverse).</summary>
    public const double CruiseForward = 3.0, CruiseReverse = 1.6;
    /// <summary>How hard the pace falls towards a stop, metres per second squared.</summary>
    public const double Slowing = 1.1;
    /// <summary>A stretch counts as driven when its end is this close ahead, metres.</summary>
    public const double EndTolerance = 0.03;
    private const double Sample = 0.1;
    private const double ReplanOffset = 0.25, ReplanHeading = 6 * Math.PI / 180;
    /// <summary>How near the end of the plan the car comes to rest, metres and degrees, before it corrects.</summary>
    public const double EndOffsetGoal = 0.15, HeadingGoal = 2.0;
    private const int MaxReplans = 20;
    private const float StuckSeconds = 3f;
    /// <summary>Seconds ahead the way is checked for traffic, and how far, metres.</summary>
    private const double LookAheadSeconds = 6.0, LookAheadMetres = 16.0;
    /// <summary>Room kept round the car from traffic, metres.</summary>
    private const float TrafficRoom = 0.6f;
    /// <summary>Waiting this long for traffic that stands still, the way is planned again round it.</summary>
    private const float BlockedSeconds = 3f;

    private readonly CarController _car;
    private readonly Func<CarPose, PlanResult> _replan;
    private readonly TrafficForecast? _traffic;
    private readonly Func<CarPose, PlanResult>? _replanRoundTraffic;
    private float _waited;
    private readonly Func<CarPose, double>? _clearance;
    private bool _offLine;
    /// <summary>Room below which the car keeps close to its line, metres, and how far off it may be there.</summary>
    private const double TightRoom = 0.3, TightOffset = 0.06, OffsetPerRoom = 0.35;
    /// <summary>Where the way leaves little room the car creeps: metres per second at no room, and more per metre of room.</summary>
    private const double CreepPace = 0.3, PacePerRoom = 3.0;
    private int _trafficReplans;
    private const int MaxTrafficReplans = 30;
    private List<PathPoint[]> _segments = new();
    private double[][] _pace = Array.Empty<double[]>();
    private int _segment, _index;
    private bool _stopping;
    private float _stuck;
    private int _replans;

    public AutopilotDriver(CarController car, DrivePath path, Func<CarPose, PlanResult> replan,
        TrafficForecast? traffic = null, Func<CarPose, PlanResult>? replanRoundTraffic = null, Func<CarPose, double>? clearance = null)
    {
        _car = car;
        _clearance = clearance;
        _replan = replan;
        _traffic = traffic;
        _replanRoundTraffic = replanRoundTraffic;
        Follow(path);
    }

    /// <summary>Where the car came to rest against the end of the path it last followed, metres and degrees (NaN before).</summary>
    public double EndOffset { get; private set; } = double.NaN;
    public double EndHeadingDegrees { get; private set; } = double.NaN;

    /// <summary>True while the car waits for traffic to pass.</summary>
    public bool Waiting { get; private set; }

    /// <summary>True once the car stands at the end of the path.</summary>
    public bool Arrived { get; private set; }
    /// <summary>Why the drive was given up, or null.</summary>
    public string? Failure { get; private set; }
    /// <summary>Changes between forward and reverse actually driven, counted as the debrief counts them.</summary>
    public int DirectionChanges => _changes.Changes;
    private DirectionCount _changes;
    private CarPose _lastPose;
    private bool _moved;
    public int Replans => _replans;

    private void Follow(DrivePath path)
    {
        _segments = path.SampleSegments(Sample);
        _pace = new double[_segments.Count][];
        for (int s = 0; s < _segments.Count; s++) _pace[s] = Pace(_segments[s]);
        _segment = 0;
        _index = 0;
        _stopping = false;
    }

    // The pace along a stretch: what the steering allows on each curve, and never more than the car can
    // slow from before what comes next, down to a stop at the end.
    private double[] Pace(PathPoint[] points)
    {
        var model = _car.Model;
        var s = model.Settings;
        var pace = new double[points.Length];
        double cruise = points[0].Direction > 0 ? CruiseForward : CruiseReverse;
        for (int i = 0; i < points.Length; i++)
        {
            double need = Math.Atan(Math.Abs(points[i].Curvature) * s.WheelBase) * 180 / Math.PI;
            double v = cruise;
            // The lock narrows with speed: the fastest pace whose lock still has room to correct.
            while (v > AutopilotLevels.TurningSpeed && need > 0.8 * model.SteerLimit((float)v)) v -= 0.1;
            // Little room round the car: slow enough to keep to the line.
            if (_clearance != null)
            {
                double room = _clearance(points[i].Pose);
                if (room < TightRoom) v = Math.Min(v, CreepPace + PacePerRoom * room);
            }
            pace[i] = v;
        }
        pace[^1] = 0;
        for (int i = points.Length - 2; i >= 0; i--)
        {
            double ds = points[i + 1].Distance - points[i].Distance;
            pace[i] = Math.Min(pace[i], Math.Sqrt(pace[i + 1] * pace[i + 1] + 2 * Slowing * ds));
        }
        return pace;
    }

    /// <summary>The car's pose now.</summary>
    public CarPose Pose => PoseOf(_car);

    /// <summary>Where the car stands and which way it faces.</summary>
    public static CarPose PoseOf(CarController car) => PoseOf(car.Transform);

    public static CarPose PoseOf(Transform t)
    {
        var f = t.Forward;
        return new CarPose(t.Position.X, t.Position.Z, Math.Atan2(f.X, f.Z));
    }

    /// <summary>Sets this frame's driving input; call before each frame.</summary>
    public void Drive(InputState input, float frameTime)
    {
        input.SetAxis(Axis.Vertical, 0f);
        input.SetAxis(Axis.Horizontal, 0f);
        var now = Pose;
        if (_moved) _changes.Add((now.X - _lastPose.X) * Math.Sin(now.Yaw) + (now.Z - _lastPose.Z) * Math.Cos(now.Yaw));
        _lastPose = now;
        _moved = true;
        if (Arrived || Failure != null) return;

        var model = _car.Model;
        double speed = model.Speed;
        var pose = Pose;
        var points = _segments[_segment];
        int d = points[0].Direction;
        Advance(points, pose);

        var end = points[^1].Pose;
        double toEnd = ((end.X - pose.X) * Math.Sin(end.Yaw) + (end.Z - pose.Z) * Math.Cos(end.Yaw)) * d;
        double alongLeft = points[^1].Distance - points[_index].Distance;
        double left = alongLeft < 1.0 ? toEnd : alongLeft;

        if (!_stopping && left <= EndTolerance) _stopping = true;
        // Off the line where there is little room: stop and plan again from where the car stands.
        if (!_stopping && _clearance != null && OffLine(points[_index].Pose, pose))
        {
            _stopping = true;
            _offLine = true;
        }

        bool standingOnly = false;
        Waiting = !_stopping && _traffic != null && MustWait(points, pose, out standingOnly);
        if (Waiting)
        {
            _waited += frameTime;
            input.SetAxis(Axis.Vertical, speed > 0.05 ? -1f : speed < -0.05 ? 1f : 0f);
            if (_waited > BlockedSeconds && standingOnly && _replanRoundTraffic != null && _trafficReplans < MaxTrafficReplans)
            {
                _waited = 0;
                _trafficReplans++;
                var plan = _replanRoundTraffic(pose);
                if (plan.Path != null && plan.Path.Length >= 0.05)
                {
                    Follow(plan.Path);
                }
            }
            _stuck = 0;
            return;
        }
        _waited = 0;

        float vertical;
        if (_stopping)
        {
            // Stop: brake against the way the car rolls, and let go once it stands.
            vertical = speed > 0.05 ? -1f : speed < -0.05 ? 1f : 0f;
            if (Math.Abs(speed) < 0.02)
            {
                EndSegment(pose);
                return;
            }
        }
        else
        {
            double target = Math.Max(Math.Min(_pace[_segment][_index], Math.Sqrt(2 * Slowing * Math.Max(0, left))), 0.25);
            vertical = Pedals(d, speed, target, model.InReverse);
        }
        input.SetAxis(Axis.Vertical, vertical);
        input.SetAxis(Axis.Horizontal, Steering(points, pose, d, speed));

        // Pedal held and the car not moving: something holds it.
        bool pushing = vertical != 0 && !_stopping && (d > 0 || model.InReverse);
        _stuck = pushing && Math.Abs(speed) < 0.05 ? _stuck + frameTime : 0f;
        if (_stuck > StuckSeconds) Failure = "the car is stuck: it does not move with the pedal held";
    }

    // Throttle and brake for the target pace in the stretch's direction, on the automatic box.
    private static float Pedals(int direction, double speed, double target, bool inReverse)
    {
        if (direction > 0)
        {
            if (speed < -0.05) return 1f;                     // rolling back: the throttle brakes first
            double error = target - speed;
            if (error > 0) return (float)Math.Clamp(error * 1.5, 0.05, 1.0);
            return error < -0.6 ? (float)Math.Clamp(error * 0.5, -1.0, 0.0) : 0f;
        }
        if (speed > 0.05) return -1f;                         // rolling forward: brake
        if (!inReverse) return -1f;                           // held at a standstill, the box changes into reverse
        double back = -speed, err = target - back;
        // Driving backwards the brake pedal is the accelerator; letting go slows the car.
        return err > 0 ? -(float)Math.Clamp(err * 1.5, 0.05, 1.0) : 0f;
    }

    private void Advance(PathPoint[] points, CarPose pose)
    {
        double best = double.MaxValue;
        int bestIndex = _index;
        int last = Math.Min(points.Length - 1, _index + 30);
        for (int i = _index; i <= last; i++)
        {
            double dx = points[i].Pose.X - pose.X, dz = points[i].Pose.Z - pose.Z, dist = dx * dx + dz * dz;
            if (dist < best) { best = dist; bestIndex = i; }
        }
        _index = bestIndex;
    }

    private float Steering(PathPoint[] points, CarPose pose, int d, double speed)
    {
        var settings = _car.Model.Settings;
        double look = 1.0 + 0.35 * Math.Abs(speed);
        double start = points[_index].Distance;
        double tx, tz;
        int i = _index;
        while (i < points.Length - 1 && points[i].Distance - start < look) i++;
        double beyond = look - (points[i].Distance - start);
        var p = points[i].Pose;
        if (beyond > 0)
        {
            // Past the end the line goes on straight along the last heading.
            tx = p.X + d * beyond * Math.Sin(p.Yaw);
            tz = p.Z + d * beyond * Math.Cos(p.Yaw);
        }
        else { tx = p.X; tz = p.Z; }

        // The travel direction and the clockwise angle from it to the target point.
        double hx = d * Math.Sin(pose.Yaw), hz = d * Math.Cos(pose.Yaw);
        double dx = tx - pose.X, dz = tz - pose.Z;
        double alpha = Math.Atan2(dx * hz - dz * hx, dx * hx + dz * hz);
        double distance = Math.Max(0.3, Math.Sqrt(dx * dx + dz * dz));
        double curvature = 2 * Math.Sin(alpha) / distance;
        double angle = Math.Atan(d * curvature * settings.WheelBase) * 180 / Math.PI;
        double limit = _car.Model.SteerLimit((float)speed);
        return (float)Math.Clamp(angle / limit, -1, 1);
    }

    // True when a traffic car will be on the way ahead before the car is past it, and waiting here is safe.
    private bool MustWait(PathPoint[] points, CarPose pose, out bool standingOnly)
    {
        standingOnly = true;
        var traffic = _traffic!;
        traffic.Update();
        var pace = _pace[_segment];
        double t = 0;
        bool met = false;
        int i = _index;
        for (int k = _index; k < points.Length; k += 3)
        {
            double ds = points[k].Distance - points[i].Distance;
            t += ds / Math.Max(0.6, pace[k]);
            i = k;
            if (t > LookAheadSeconds || points[k].Distance - points[_index].Distance > LookAheadMetres) break;
            bool end = k + 3 >= points.Length;
            // Headed the way the car travels (the rectangle is the same turned round), which tells the traffic
            // forecast whether a car comes from behind or across.
            var travel = points[k].Direction < 0 ? points[k].Pose with { Yaw = points[k].Pose.Yaw + Math.PI } : points[k].Pose;
            if (traffic.Meets(FootprintAt(travel, TrafficRoom), t, 0.75, end ? 3.0 : 1.25, out bool still))
            {
                met = true;
                standingOnly = still;
                break;
            }
        }
        if (!met) return false;
        // A car standing in the way: stop short of it.
        if (standingOnly) return true;
        // Waiting on a way traffic drives, or where a car will come: better on than waiting there. Waits
        // are made before the car drives onto the traffic's way.
        var here = FootprintAt(pose, 0);
        return !traffic.OnRoute(here) && !traffic.Meets(FootprintAt(pose, 0.3f), 0, 0, 3.0, out _);
    }

    private bool OffLine(in CarPose onLine, in CarPose pose)
    {
        // How far the car's ends are off the line: the offset, and the heading's swing of the bumpers.
        double dx = onLine.X - pose.X, dz = onLine.Z - pose.Z;
        double off = Math.Sqrt(dx * dx + dz * dz) + Math.Abs(CarPose.Wrap(onLine.Yaw - pose.Yaw)) * CarBuilder.SizeZ / 2;
        if (off < TightOffset) return false;
        double room = _clearance!(pose);
        return room < TightRoom && off > TightOffset + OffsetPerRoom * room;
    }

    private static Footprint FootprintAt(in CarPose p, float room)
        => new(new System.Numerics.Vector2((float)p.X, (float)p.Z), CarBuilder.SizeX / 2 + room, CarBuilder.SizeZ / 2 + room, (float)p.YawDegrees);

    private void EndSegment(CarPose pose)
    {
        var points = _segments[_segment];
        var end = points[^1].Pose;
        bool last = _segment == _segments.Count - 1;
        double off = Math.Sqrt((end.X - pose.X) * (end.X - pose.X) + (end.Z - pose.Z) * (end.Z - pose.Z));
        double heading = Math.Abs(CarPose.Wrap(end.Yaw - pose.Yaw));
        if (last) { EndOffset = off; EndHeadingDegrees = heading * 180 / Math.PI; }
        bool offEnd = last && (off > AutopilotDriver.EndOffsetGoal || heading > HeadingGoal * Math.PI / 180);
        // Where there is little room, a stretch's end counts as off the line sooner.
        bool offLine = _offLine || (_clearance != null && !last && OffLine(end, pose));
        _offLine = false;
        if ((off > ReplanOffset || heading > ReplanHeading || offEnd || offLine) && _replans < MaxReplans)
        {
            _replans++;
            var plan = _replan(pose);
            if (plan.Path == null) { if (last) Arrived = true; else Failure = plan.Failure; return; }
            if (plan.Path.Length < 0.05) { Arrived = true; return; }
            Follow(plan.Path);
            return;
        }
        if (last) { Arrived = true; return; }
        _segment++;
        _index = 0;
        _stopping = false;
    }

}
