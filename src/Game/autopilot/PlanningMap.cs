using System.Numerics;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;

namespace ParkingGame.Autopilot;

/// <summary>
/// The still world a plan must keep clear of: the level's obstacles as rectangles on the ground, and the kerb
/// round the ground's edge. Answers whether the car's footprint at a pose touches any of them.
/// </summary>
public sealed class PlanningMap
{
    private readonly Box[] _boxes;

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
    }

    /// <summary>The map of a level: its obstacles (named as the failure menu names them) inside its ground.</summary>
    public static PlanningMap Of(LevelLayout level)
        => new(level.Ground, level.Obstacles.Select(o => (o.Footprint, Pieces.Describe(o.Kind))));

    public double HalfGroundX { get; }
    public double HalfGroundZ { get; }

    /// <summary>
    /// What the car's footprint (half sizes grown by <paramref name="margin"/>) touches at the pose: an
    /// obstacle's name, "the kerb" at the ground's edge, or null when it is clear.
    /// </summary>
    public string? Touches(in CarPose pose, CarDimensions car, double margin)
    {
        double hw = car.Width / 2 + margin, hl = car.Length / 2 + margin;
        double ax = Math.Sin(pose.Yaw), az = Math.Cos(pose.Yaw);
        // Corners' reach along the ground axes.
        double reachX = Math.Abs(ax) * hl + Math.Abs(az) * hw, reachZ = Math.Abs(az) * hl + Math.Abs(ax) * hw;
        if (Math.Abs(pose.X) + reachX > HalfGroundX || Math.Abs(pose.Z) + reachZ > HalfGroundZ) return "the kerb";
        double radius = Math.Sqrt(hw * hw + hl * hl);
        foreach (ref readonly var b in _boxes.AsSpan())
        {
            double dx = b.X - pose.X, dz = b.Z - pose.Z, reach = radius + b.Radius;
            if (dx * dx + dz * dz >= reach * reach) continue;
            if (Overlap(ax, az, hw, hl, b, dx, dz)) return b.What;
        }
        return null;
    }

    // Separating axes of two rectangles: the car's along and across, the box's along and across.
    private static bool Overlap(double ax, double az, double hw, double hl, in Box b, double dx, double dz)
    {
        double cx = az, cz = -ax, bx = b.AlongZ, bz = -b.AlongX;
        return !(Separated(ax, az, ax, az, hw, hl, b, dx, dz) || Separated(cx, cz, ax, az, hw, hl, b, dx, dz)
            || Separated(b.AlongX, b.AlongZ, ax, az, hw, hl, b, dx, dz) || Separated(bx, bz, ax, az, hw, hl, b, dx, dz));
    }

    private static bool Separated(double nx, double nz, double ax, double az, double hw, double hl, in Box b, double dx, double dz)
    {
        double ra = hl * Math.Abs(ax * nx + az * nz) + hw * Math.Abs(az * nx - ax * nz);
        double rb = b.HalfLength * Math.Abs(b.AlongX * nx + b.AlongZ * nz) + b.HalfWidth * Math.Abs(b.AlongZ * nx - b.AlongX * nz);
        return Math.Abs(dx * nx + dz * nz) >= ra + rb;
    }

    /// <summary>True when a point is within <paramref name="grow"/> metres of an obstacle's rectangle (or off the ground).</summary>
    public bool Blocked(double x, double z, double grow)
    {
        if (Math.Abs(x) > HalfGroundX - grow || Math.Abs(z) > HalfGroundZ - grow) return true;
        foreach (ref readonly var b in _boxes.AsSpan())
        {
            double dx = x - b.X, dz = z - b.Z;
            double along = Math.Abs(dx * b.AlongX + dz * b.AlongZ), across = Math.Abs(dx * b.AlongZ - dz * b.AlongX);
            if (along <= b.HalfLength + grow && across <= b.HalfWidth + grow) return true;
        }
        return false;
    }
}
