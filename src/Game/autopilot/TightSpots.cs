using System.Numerics;
using ParkingGame.Kit;
using ParkingGame.LevelFormat;

namespace ParkingGame.Autopilot;

/// <summary>
/// Levels made to be as tight as parking gets, for the autopilot to prove itself on: a parallel slot 1.3 car
/// lengths long between two parked cars, a bay 0.4 m wider than the car between parked cars off a 5 m aisle,
/// an angled bay, a spot at the end of a dead end that the car must turn round in, and a spot reached by
/// backing round a corner. Each is a level of its own on a 40 by 60 m ground.
/// </summary>
public static class TightSpots
{
    public static readonly Vector2 Ground = new(40, 60);

    /// <summary>Half the length and width of a parked car's body as its collider has it, metres (a little over the player's car).</summary>
    private const float ParkedHalfLength = 2.15f, ParkedHalfWidth = 0.93f;
    private const float CarLength = CarBuilder.SizeZ, CarWidth = CarBuilder.SizeX;

    /// <summary>Every case, by name.</summary>
    public static IReadOnlyList<LevelLayout> All { get; } = new[]
    {
        Parallel(), Bay(), AngledBay(), DeadEnd(), BackRoundCorner(),
    };

    /// <summary>Parallel parking between two cars, the gap between their bumpers 1.3 car lengths.</summary>
    private static LevelLayout Parallel()
    {
        float gap = 1.3f * CarLength, x = 7f, z = 10f;
        var obstacles = new List<Obstacle>
        {
            ParkedCar(x, z + gap / 2 + ParkedHalfLength, 0),
            ParkedCar(x, z - gap / 2 - ParkedHalfLength, 0),
        };
        return Level("parallel slot 1.3 car lengths", Footprint.Of(0, -15, 0, CarWidth, CarLength),
            Footprint.Of(x, z, 0, CarWidth + 0.5f, gap - 0.1f), obstacles);
    }

    /// <summary>A bay 0.4 m wider than the car between two parked cars, off an aisle 5 m wide.</summary>
    private static LevelLayout Bay()
    {
        float aisle = 5f, bay = CarWidth + 0.4f, depth = CarLength + 0.8f;
        float bayX = aisle / 2 + depth / 2, z = 6f;
        var obstacles = new List<Obstacle>();
        // Two parked cars either side, each in a bay as narrow.
        float pitch = bay + 2 * ParkedHalfWidth;
        for (int i = 1; i <= 2; i++)
        {
            float off = bay / 2 + ParkedHalfWidth + (i - 1) * pitch;
            obstacles.Add(ParkedCar(bayX, z + off, 90));
            obstacles.Add(ParkedCar(bayX, z - off, 90));
        }
        // The aisle's far side and the wall behind the bays.
        obstacles.AddRange(Walls((-aisle / 2 - 0.15f, -28, -aisle / 2 - 0.15f, 28), (aisle / 2 + depth + 0.2f, -28, aisle / 2 + depth + 0.2f, 28)));
        return Level("bay 0.4 m wider than the car off a 5 m aisle", Footprint.Of(0, -20, 0, CarWidth, CarLength),
            Footprint.Of(bayX, z, 90, bay, depth), obstacles);
    }

    /// <summary>A bay at 45 degrees to the aisle between two parked cars at the same angle.</summary>
    private static LevelLayout AngledBay()
    {
        float bay = CarWidth + 0.6f, yaw = 45f;
        var spot = Footprint.Of(5f, 6f, yaw, bay, CarLength + 0.8f);
        var across = spot.Across * (bay / 2 + ParkedHalfWidth + 0.05f);
        var obstacles = new List<Obstacle>
        {
            ParkedCar(spot.Center.X + across.X, spot.Center.Y + across.Y, yaw),
            ParkedCar(spot.Center.X - across.X, spot.Center.Y - across.Y, yaw),
        };
        obstacles.AddRange(Walls((-3.5f, -28, -3.5f, 28)));
        return Level("angled bay", Footprint.Of(0, -20, 0, CarWidth, CarLength), spot, obstacles);
    }

    /// <summary>A dead end 6.4 m wide: the car starts facing its end wall and must turn round to park facing out at the end.</summary>
    private static LevelLayout DeadEnd()
    {
        float half = 3.2f, end = 14f;
        var obstacles = Walls((-half - 0.15f, -29, -half - 0.15f, end), (half + 0.15f, -29, half + 0.15f, end), (-half, end + 0.15f, half, end + 0.15f));
        return Level("dead end", Footprint.Of(0, 2, 0, CarWidth, CarLength),
            Footprint.Of(0, end - 0.4f - CarLength / 2, 180, CarWidth + 0.6f, CarLength + 0.6f), obstacles);
    }

    /// <summary>A corridor with a side street to the east: the spot at the side street's end, reached backing round the corner.</summary>
    private static LevelLayout BackRoundCorner()
    {
        float half = 2.8f, sideFrom = 6f, sideTo = 11.2f, sideEnd = 16f, north = 22f;
        var obstacles = Walls(
            (-half - 0.15f, -29, -half - 0.15f, north),                 // the corridor's west wall
            (half + 0.15f, -29, half + 0.15f, sideFrom),               // its east wall, up to the side street
            (half + 0.15f, sideTo, half + 0.15f, north),               // and beyond it
            (-half, north + 0.15f, half, north + 0.15f),               // the corridor's end
            (half, sideFrom - 0.15f, sideEnd, sideFrom - 0.15f),       // the side street's walls
            (half, sideTo + 0.15f, sideEnd, sideTo + 0.15f),
            (sideEnd + 0.15f, sideFrom, sideEnd + 0.15f, sideTo));     // and its end
        float spotX = sideEnd - 0.4f - CarLength / 2;
        return Level("backing round a corner", Footprint.Of(0, -18, 0, CarWidth, CarLength),
            Footprint.Of(spotX, (sideFrom + sideTo) / 2, 270, CarWidth + 0.6f, CarLength + 0.6f), obstacles);
    }

    private static Obstacle ParkedCar(float x, float z, float yaw) => new(ObstacleKind.Car, Footprint.Of(x, z, yaw, CarWidth, CarLength), CarBuilder.SizeY);

    private static List<Obstacle> Walls(params (float X1, float Z1, float X2, float Z2)[] lines)
    {
        var walls = new List<Obstacle>();
        foreach (var (x1, z1, x2, z2) in lines)
        {
            float dx = x2 - x1, dz = z2 - z1;
            walls.Add(new Obstacle(ObstacleKind.Wall,
                Footprint.Of((x1 + x2) / 2, (z1 + z2) / 2, MathF.Atan2(dx, dz) * 180f / MathF.PI, 0.3f, MathF.Sqrt(dx * dx + dz * dz)), 1.2f));
        }
        return walls;
    }

    private static LevelLayout Level(string name, Footprint start, Footprint spot, IReadOnlyList<Obstacle> obstacles)
        => new(0, name, Ground, start, spot, obstacles, false, 0, 0, new[] { 3, 2, 1, 0 });
}
