using ParkingGame.Platform.Localisation;
using System.Numerics;

namespace ParkingGame.LevelFormat;

// The layout of one mode's levels as stored in content/levels/<mode>.json. Every number is optional in the
// file model so that a missing field can be reported by name; LevelFile.Load checks them all.

/// <summary>A position on the ground and a heading (degrees, clockwise seen from above; 0 faces +Z).</summary>
public sealed class PoseData
{
    public float? X { get; set; }
    public float? Z { get; set; }
    public float? Yaw { get; set; }
}

public sealed class GroundData
{
    public float? Width { get; set; }
    public float? Length { get; set; }
}

/// <summary>The marked spot: its centre, the heading a parked car must have, and its painted size.</summary>
public sealed class SpotData
{
    public float? X { get; set; }
    public float? Z { get; set; }
    public float? Yaw { get; set; }
    public float? Width { get; set; }
    public float? Length { get; set; }
}

public sealed class ObstacleData
{
    /// <summary>"cone", "barrier", "car" (a parked car) or "wall".</summary>
    public string? Kind { get; set; }
    public float? X { get; set; }
    public float? Z { get; set; }
    public float? Yaw { get; set; }
    /// <summary>Size across and along the obstacle's heading; each kind has defaults, walls need a length.</summary>
    public float? Width { get; set; }
    public float? Length { get; set; }
    public float? Height { get; set; }
}

public sealed class TimeLimitData
{
    public int? Minutes { get; set; }
    public int? Seconds { get; set; }
}

/// <summary>A point on the ground.</summary>
public sealed class PointData
{
    public float? X { get; set; }
    public float? Z { get; set; }
}

/// <summary>
/// A traffic car: "WaypointController" or "WaypointController1" on a closed loop through its points, or
/// "PathFollower" on a smooth path through them.
/// </summary>
public sealed class TrafficData
{
    public string? Controller { get; set; }
    /// <summary>WaypointController only: "trafiksensor", "trafiksensor1" or "trafiksensor2"; none when left out.</summary>
    public string? Sensor { get; set; }
    /// <summary>Waypoint cars: metres per second (WaypointController must give it).</summary>
    public float? Speed { get; set; }
    /// <summary>Waypoint cars: share of the remaining turn per second (WaypointController must give it).</summary>
    public float? Turn { get; set; }
    public List<PointData>? Points { get; set; }
    /// <summary>Path cars: the path joins its last point to its first.</summary>
    public bool? Closed { get; set; }
    /// <summary>Path cars: "Loop", "Reverse" or "Stop" past the end of the path (Loop when left out).</summary>
    public string? End { get; set; }
    /// <summary>Path cars: metres along the path where the car starts.</summary>
    public float? At { get; set; }
}

/// <summary>A traffic light: the zone that stops cars while it is red, the post that shows it, and its cycle.</summary>
public sealed class LightData
{
    public SpotData? Zone { get; set; }
    public PoseData? Post { get; set; }
    public float? Red { get; set; }
    public float? Green { get; set; }
    public float? Offset { get; set; }
}

public sealed class LevelEntry
{
    public string? Name { get; set; }
    public GroundData? Ground { get; set; }
    public PoseData? Start { get; set; }
    public SpotData? Spot { get; set; }
    public List<ObstacleData>? Obstacles { get; set; }
    /// <summary>Optional: the level must be finished before this runs out.</summary>
    public TimeLimitData? TimeLimit { get; set; }
    /// <summary>Optional: coins (and experience) for 0, 1, 2 and 3 obstacle hits; 3, 2, 1, 0 when left out.</summary>
    public int[]? Coins { get; set; }
    /// <summary>Optional: traffic cars of the level.</summary>
    public List<TrafficData>? Traffic { get; set; }
    /// <summary>Optional: traffic lights of the level.</summary>
    public List<LightData>? Lights { get; set; }
    /// <summary>Optional: "day" (when left out), "dusk" or "night": the sky, the light and the lamps the level is played under.</summary>
    public string? Time { get; set; }
}

public sealed class LevelFileData
{
    public string? Mode { get; set; }
    public List<LevelEntry>? Levels { get; set; }
}

/// <summary>The time of day of a level: the sky, the sun or moon, the haze, and whether the lamps are lit.</summary>
public enum LevelTime { Day, Dusk, Night }

public enum ObstacleKind { Cone, Barrier, Car, Wall }

/// <summary>How the game names an obstacle kind, as the failure menu says what was hit.</summary>
public static class ObstacleKinds
{
    public static readonly TextKey Cone = new("obstacle.a cone", "a cone");
    public static readonly TextKey Barrier = new("obstacle.a barrier", "a barrier");
    public static readonly TextKey ParkedCar = new("obstacle.a parked car", "a parked car");
    public static readonly TextKey Wall = new("obstacle.a wall", "a wall");
    /// <summary>The traffic's cars, which no level file lists as obstacles.</summary>
    public static readonly TextKey TrafficCar = new("obstacle.a traffic car", "a traffic car");

    public static TextKey Describe(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Cone => Cone,
        ObstacleKind.Barrier => Barrier,
        ObstacleKind.Car => ParkedCar,
        _ => Wall,
    };
}

/// <summary>A checked obstacle.</summary>
public sealed record Obstacle(ObstacleKind Kind, Footprint Footprint, float Height);

public enum TrafficController { WaypointController, WaypointController1, PathFollower }

/// <summary>Which of the traffic-light sensor classes a waypoint car carries.</summary>
public enum SensorClass { None, Sensor, Sensor1, Sensor2 }

/// <summary>A checked traffic car: its controller, sensor, speeds and route (points on the ground, y = 0).</summary>
public sealed record TrafficRoute(TrafficController Controller, SensorClass Sensor, float Speed, float Turn,
    IReadOnlyList<Vector3> Points, bool Closed, ParkingGame.Platform.Paths.EndOfPathInstruction End, float At);

/// <summary>A checked traffic light.</summary>
public sealed record TrafficLightLayout(Footprint Zone, Vector2 Post, float PostYaw, float Red, float Green, float Offset);

/// <summary>A checked level, ready to build.</summary>
public sealed record LevelLayout(
    int Index,
    string Name,
    Vector2 Ground,
    Footprint Start,
    Footprint Spot,
    IReadOnlyList<Obstacle> Obstacles,
    bool HasTimeLimit,
    int Minutes,
    int Seconds,
    IReadOnlyList<int> Coins)
{
    /// <summary>Car start position on the ground plane.</summary>
    public Vector3 StartPosition => new(Start.Center.X, 0, Start.Center.Y);
    public IReadOnlyList<TrafficRoute> Traffic { get; init; } = Array.Empty<TrafficRoute>();
    public IReadOnlyList<TrafficLightLayout> Lights { get; init; } = Array.Empty<TrafficLightLayout>();
    /// <summary>The time of day the level is played at.</summary>
    public LevelTime Time { get; init; }
    /// <summary>
    /// An identity of the level's own that its stored stars and best time are kept under instead of its number: set on
    /// the players' levels, whose places in their list move as files come and go; null on the shipped levels.
    /// </summary>
    public string? Identity { get; init; }
    public float StartYaw => Start.Yaw;
}

/// <summary>
/// A rectangle on the ground: centre (x, z), half sizes across (X) and along (Z) its heading, and the heading
/// in degrees. Used to keep cars, spots and obstacles apart when levels are checked.
/// </summary>
public readonly record struct Footprint(Vector2 Center, float HalfWidth, float HalfLength, float Yaw)
{
    public static Footprint Of(float x, float z, float yaw, float width, float length) => new(new Vector2(x, z), width / 2, length / 2, yaw);

    /// <summary>Unit vector along the heading, in (x, z).</summary>
    public Vector2 Along => new(MathF.Sin(Yaw * MathF.PI / 180f), MathF.Cos(Yaw * MathF.PI / 180f));
    /// <summary>Unit vector to the right of the heading, in (x, z).</summary>
    public Vector2 Across => new(Along.Y, -Along.X);

    public Footprint Grown(float margin) => this with { HalfWidth = HalfWidth + margin, HalfLength = HalfLength + margin };

    /// <summary>The four corners, in (x, z).</summary>
    public void Corners(Span<Vector2> corners)
    {
        var a = Along * HalfLength;
        var c = Across * HalfWidth;
        corners[0] = Center + a + c; corners[1] = Center + a - c; corners[2] = Center - a - c; corners[3] = Center - a + c;
    }

    /// <summary>True when the point (x, z) lies inside the rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var d = point - Center;
        return MathF.Abs(Vector2.Dot(d, Across)) <= HalfWidth && MathF.Abs(Vector2.Dot(d, Along)) <= HalfLength;
    }

    /// <summary>True when the two rectangles overlap (separating-axis test).</summary>
    public bool Overlaps(in Footprint other)
    {
        Span<Vector2> axes = stackalloc Vector2[] { Along, Across, other.Along, other.Across };
        var d = other.Center - Center;
        foreach (var axis in axes)
        {
            float ra = HalfLength * MathF.Abs(Vector2.Dot(Along, axis)) + HalfWidth * MathF.Abs(Vector2.Dot(Across, axis));
            float rb = other.HalfLength * MathF.Abs(Vector2.Dot(other.Along, axis)) + other.HalfWidth * MathF.Abs(Vector2.Dot(other.Across, axis));
            if (MathF.Abs(Vector2.Dot(d, axis)) >= ra + rb) return false;
        }
        return true;
    }

    /// <summary>True when the whole rectangle lies within a ground of the given size centred on the origin.</summary>
    public bool InsideGround(Vector2 ground)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c);
        foreach (var p in c)
            if (MathF.Abs(p.X) > ground.X / 2 || MathF.Abs(p.Y) > ground.Y / 2) return false;
        return true;
    }
}
