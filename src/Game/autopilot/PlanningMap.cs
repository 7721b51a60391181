using System.Runtime.CompilerServices;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Traffic;

namespace ParkingGame.Autopilot;

/// <summary>
/// The still world a plan must keep clear of: every solid thing on the ground as a rectangle (the level's
/// obstacles, and in a scene also its kerbs, buildings, walls, posts and parked cars), and the edge of the
/// ground. Answers whether the car's footprint at a pose touches any of them.
/// </summary>
public sealed class PlanningMap
{
    private readonly Box[] _boxes;
    // The boxes near each cell of a coarse grid over the ground: a pose is tested only against those that can
    // reach a car standing in its cell, in the map's own order (so the first one named is the same).
    private const double BucketCell = 2.0;
    /// <summary>Reach of a query the buckets answer, metres: the car's half diagonal with its widest margin, and more.</summary>
    private const double BucketReach = 3.5;
    private readonly int _bucketsX, _bucketsZ;
    private readonly int[] _bucketStart;
    private readonly int[] _bucketBoxes;

    private readonly record struct Box(double X, double Z, double AlongX, double AlongZ, double HalfWidth, double HalfLength, double Radius, string What);

    public PlanningMap(Vector2 ground, IEnumerable<(Footprint Footprint, string What)> obstacles)
    {
        HalfGroundX = ground.X / 2;
        HalfGroundZ = ground.Y / 2;
        _boxes = obstacles.Select(o =>
        {
            var f = o.Footprint;
            var along = f.Along;
            return new Box(f.Center.X, f.Center.Y, along.X, along.Y, f.HalfWidth, f.HalfLength,
                Math.Sqrt(f.HalfWidth * f.HalfWidth + f.HalfLength * f.HalfLength), o.What);
        }).ToArray();
        _bucketsX = Math.Max(1, (int)Math.Ceiling(2 * HalfGroundX / BucketCell));
        _bucketsZ = Math.Max(1, (int)Math.Ceiling(2 * HalfGroundZ / BucketCell));
        _bucketStart = new int[_bucketsX * _bucketsZ + 1];
        var lists = new List<int>();
        for (int iz = 0; iz < _bucketsZ; iz++)
            for (int ix = 0; ix < _bucketsX; ix++)
            {
                _bucketStart[iz * _bucketsX + ix] = lists.Count;
                double x0 = -HalfGroundX + ix * BucketCell, z0 = -HalfGroundZ + iz * BucketCell;
                for (int k = 0; k < _boxes.Length; k++)
                {
                    ref readonly var b = ref _boxes[k];
                    // Nearest point of the cell to the box's centre, against what any query may reach.
                    double dx = b.X - Math.Clamp(b.X, x0, x0 + BucketCell), dz = b.Z - Math.Clamp(b.Z, z0, z0 + BucketCell);
                    double reach = b.Radius + BucketReach;
                    if (dx * dx + dz * dz < reach * reach) lists.Add(k);
                }
            }
        _bucketStart[^1] = lists.Count;
        _bucketBoxes = lists.ToArray();
    }

    /// <summary>The indices of the boxes a query of at most <see cref="BucketReach"/> round the point may touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ReadOnlySpan<int> Near(double x, double z)
    {
        int ix = Math.Clamp((int)Math.Floor((x + HalfGroundX) / BucketCell), 0, _bucketsX - 1);
        int iz = Math.Clamp((int)Math.Floor((z + HalfGroundZ) / BucketCell), 0, _bucketsZ - 1);
        int cell = iz * _bucketsX + ix;
        return _bucketBoxes.AsSpan(_bucketStart[cell], _bucketStart[cell + 1] - _bucketStart[cell]);
    }

    /// <summary>The map of a level: its obstacles (named as the failure menu names them) inside its ground.</summary>
    public static PlanningMap Of(LevelLayout level)
        => new(level.Ground, level.Obstacles.Select(o => (o.Footprint, ObstacleKinds.Describe(o.Kind).English)));

    /// <summary>Things lower than this, metres, are driven over (the ground, painted lines).</summary>
    public const float GroundTop = 0.03f;

    /// <summary>
    /// The map of what the scene's physics world holds: every enabled solid collider that stands between the
    /// ground and the car's roof, but for the player's car (<paramref name="car"/>, with what it carries) and
    /// the moving traffic (planned for by <see cref="TrafficForecast"/>), plus any <paramref name="extra"/>
    /// footprints (traffic standing in the way). Each is named by its obstacle item where it has one.
    /// </summary>
    public static PlanningMap Of(Scene scene, LevelLayout level, SceneObject car, IEnumerable<(Footprint Footprint, string What)>? extra = null)
    {
        var colliders = new List<Collider>();
        scene.FindComponents(colliders);
        var found = new List<(Footprint, string)>();
        foreach (var c in colliders)
        {
            if (c.IsTrigger || !c.IsActiveAndEnabled || Within(c.SceneObject, car)) continue;
            if (c.SceneObject.GetComponentInParent<TrafficCar>() != null) continue;
            if (FootprintOf(c) is not { } f) continue;
            found.Add((f, NameOf(c)));
        }
        if (extra != null) found.AddRange(extra);
        return new PlanningMap(level.Ground, found);
    }

    private static bool Within(SceneObject o, SceneObject root)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }

    private static string NameOf(Collider c)
    {
        var item = c.SceneObject.GetComponentInParent<IObstacleItem>();
        if (item != null) return item.What;
        return c.SceneObject.Name.StartsWith("Kerb", StringComparison.Ordinal) ? "the kerb" : "the " + c.SceneObject.Name;
    }

    /// <summary>The rectangle a collider covers on the ground, or null when it is out of the car's reach (under or over it).</summary>
    public static Footprint? FootprintOf(Collider c) => SolidFootprint.Of(c, GroundTop, CarTop);

    /// <summary>Things higher than this, metres, pass over the car's roof.</summary>
    public const float CarTop = ParkingGame.Kit.CarBuilder.SizeY + 0.1f;

    public double HalfGroundX { get; }
    public double HalfGroundZ { get; }

    /// <summary>
    /// What the car's footprint (half sizes grown by <paramref name="margin"/>) touches at the pose: an
    /// obstacle's name, "the kerb" at the ground's edge, or null when it is clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string? Touches(in CarPose pose, CarDimensions car, double margin)
        => Touches(pose.X, pose.Z, Math.Sin(pose.Yaw), Math.Cos(pose.Yaw), car, margin);

    /// <summary>As <see cref="Touches(in CarPose, CarDimensions, double)"/>, with the heading's sine and cosine already worked out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public string? Touches(double x, double z, double ax, double az, CarDimensions car, double margin)
    {
        var pose = new CarPose(x, z, 0); // where it stands; its heading is in ax and az
        double hw = car.Width / 2 + margin, hl = car.Length / 2 + margin;
        // Corners' reach along the ground axes.
        double reachX = Math.Abs(ax) * hl + Math.Abs(az) * hw, reachZ = Math.Abs(az) * hl + Math.Abs(ax) * hw;
        if (Math.Abs(pose.X) + reachX > HalfGroundX || Math.Abs(pose.Z) + reachZ > HalfGroundZ) return "the kerb";
        double radius = Math.Sqrt(hw * hw + hl * hl);
        if (radius > BucketReach)
        {
            for (int k = 0; k < _boxes.Length; k++)
                if (Overlaps(pose, ax, az, hw, hl, radius, _boxes[k])) return _boxes[k].What;
            return null;
        }
        foreach (int k in Near(pose.X, pose.Z))
            if (Overlaps(pose, ax, az, hw, hl, radius, _boxes[k])) return _boxes[k].What;
        return null;
    }

    /// <summary>The clearance the car's footprint has at the pose, metres, up to <paramref name="upTo"/> (0 when it touches).</summary>
    public double Clearance(in CarPose pose, CarDimensions car, double upTo)
    {
        if (Touches(pose, car, upTo) == null) return upTo;
        double lo = 0, hi = upTo;
        for (int i = 0; i < 6; i++)
        {
            double mid = (lo + hi) / 2;
            if (Touches(pose, car, mid) == null) lo = mid; else hi = mid;
        }
        return lo;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Overlaps(in CarPose pose, double ax, double az, double hw, double hl, double radius, in Box b)
    {
        double dx = b.X - pose.X, dz = b.Z - pose.Z, reach = radius + b.Radius;
        if (dx * dx + dz * dz >= reach * reach) return false;
        // The box lies within its circle: a circle clear of the car's rectangle is a box clear of it.
        double along = Math.Max(0, Math.Abs(dx * ax + dz * az) - hl), across = Math.Max(0, Math.Abs(dx * az - dz * ax) - hw);
        if (along * along + across * across >= b.Radius * b.Radius) return false;
        return Overlap(ax, az, hw, hl, b, dx, dz);
    }

    // Separating axes of two rectangles: the car's along and across, the box's along and across.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Overlap(double ax, double az, double hw, double hl, in Box b, double dx, double dz)
    {
        double cx = az, cz = -ax, bx = b.AlongZ, bz = -b.AlongX;
        return !(Separated(ax, az, ax, az, hw, hl, b, dx, dz) || Separated(cx, cz, ax, az, hw, hl, b, dx, dz)
            || Separated(b.AlongX, b.AlongZ, ax, az, hw, hl, b, dx, dz) || Separated(bx, bz, ax, az, hw, hl, b, dx, dz));
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Separated(double nx, double nz, double ax, double az, double hw, double hl, in Box b, double dx, double dz)
    {
        double ra = hl * Math.Abs(ax * nx + az * nz) + hw * Math.Abs(az * nx - ax * nz);
        double rb = b.HalfLength * Math.Abs(b.AlongX * nx + b.AlongZ * nz) + b.HalfWidth * Math.Abs(b.AlongZ * nx - b.AlongX * nz);
        return Math.Abs(dx * nx + dz * nz) >= ra + rb;
    }

    /// <summary>True when a point is within <paramref name="grow"/> metres of an obstacle's rectangle (or off the ground).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Blocked(double x, double z, double grow)
    {
        if (Math.Abs(x) > HalfGroundX - grow || Math.Abs(z) > HalfGroundZ - grow) return true;
        // A rectangle grown by grow reaches its half diagonal plus grow times the square root of two.
        if (grow * Math.Sqrt(2) > BucketReach)
        {
            for (int k = 0; k < _boxes.Length; k++)
                if (Covers(_boxes[k], x, z, grow)) return true;
            return false;
        }
        foreach (int k in Near(x, z))
            if (Covers(_boxes[k], x, z, grow)) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Covers(in Box b, double x, double z, double grow)
    {
        double dx = x - b.X, dz = z - b.Z;
        double along = Math.Abs(dx * b.AlongX + dz * b.AlongZ), across = Math.Abs(dx * b.AlongZ - dz * b.AlongX);
        return along <= b.HalfLength + grow && across <= b.HalfWidth + grow;
    }
}
