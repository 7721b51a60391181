using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using ParkingGame.Autopilot;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Daily;

/// <summary>
/// The day's challenge: one level made from the UTC date, the same for every player on that day. A layout is
/// offered only once the planner finds a way into its spot; one it can't solve is made again from the next
/// seed, a bounded number of times, and after that the day gets a known-good layout.
/// <para>
/// A layout is made with whole-number draws from our own random source, half-metre steps, right-angle headings
/// and plain arithmetic (no trigonometry, no culture in the text), so it is the same on every machine and runtime.
/// </para>
/// </summary>
public static class DailyLevel
{
    /// <summary>Seeds tried for one day before the known-good layout is used.</summary>
    public const int MaxTries = 12;

    /// <summary>The file name the day's level reports in messages.</summary>
    public const string FileName = "daily.json";

    /// <summary>Coins (and experience) for a park with 0 to 3 hits. The first hit fails the daily level, so only the first is paid.</summary>
    public static readonly int[] Coins = { 20, 13, 7, 2 };

    /// <summary>The level of a day, the try it came from (1 for the day's first seed) and whether it is the fallback.</summary>
    public sealed record Result(DateOnly Date, LevelSet Levels, string Json, int Tries, bool Fallback)
    {
        public LevelLayout Level => Levels.Levels[0];
    }

    /// <summary>The first seed of a day: its date as a number (20261223), spread out so neighbouring days differ widely.</summary>
    public static ulong DaySeed(DateOnly date) => (ulong)(date.Year * 10000 + date.Month * 100 + date.Day) * 1000;

    private static readonly ConcurrentDictionary<DateOnly, Result> Made = new();

    /// <summary>The level of <paramref name="date"/>, made once per run (a retry of the level reuses it).</summary>
    public static Result For(DateOnly date) => Made.GetOrAdd(date, d => Generate(d, Solvable));

    /// <summary>
    /// Makes the day's level: seed after seed from the day's first, the first layout that passes the level files'
    /// checks and that <paramref name="winnable"/> accepts, else the known-good layout.
    /// </summary>
    public static Result Generate(DateOnly date, Func<LevelLayout, bool> winnable)
    {
        ulong seed = DaySeed(date);
        for (int i = 0; i < MaxTries; i++)
        {
            string json = Json(Layout(seed + (ulong)i, date));
            var set = Parse(json);
            if (set != null && winnable(set.Levels[0])) return new Result(date, set, json, i + 1, false);
        }
        string fallback = Json(Fallback(date));
        return new Result(date, Parse(fallback) ?? throw new InvalidOperationException("the daily fallback layout breaks the level checks"), fallback, MaxTries, true);
    }

    /// <summary>True when the planner finds a way from the level's start into its spot.</summary>
    public static bool Solvable(LevelLayout level)
        => AutopilotLevels.PlannerFor(level, new VehicleSettings()).Plan(AutopilotLevels.Start(level), AutopilotLevels.Goal(level)).Found;

    /// <summary>The name the day's level shows ("Daily 2026-12-23").</summary>
    public static string Name(DateOnly date) => "Daily " + DateText(date);

    /// <summary>The date as every screen shows it: "2026-12-23", the same in every language.</summary>
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private const float GroundWidth = 40, GroundLength = 60;
    private const float BayWidth = 3.3f, BayLength = 5.9f;
    /// <summary>Centre to centre of neighbouring bays: the bay's width less a parked car's, plus a small gap, keeps them off the lines.</summary>
    private const float BayPitch = 2.8f;
    private const float WallLength = 10f;

    /// <summary>The bay's headings: nose in, reversed in, or side-on either way.</summary>
    private static readonly int[] Headings = { 0, 180, 90, -90 };

    /// <summary>
    /// One layout from a seed: the car starts near the south edge; its bay sits in a row of parked cars in the
    /// northern half, facing one of four ways, sometimes with a kerb wall at its far end; cones and barriers stand
    /// in the way between.
    /// </summary>
    public static LevelEntry Layout(ulong seed, DateOnly date)
    {
        var r = new SeededRandom(seed);
        int heading = Headings[r.Below(Headings.Length)];
        var (ax, az) = Along(heading);
        var (cx, cz) = Across(heading);
        float sx = r.Range(-10, 10), sz = r.Range(8, 20);
        var start = new PoseData { X = r.Range(-10, 10), Z = -22, Yaw = r.Range(-30, 30) };
        var obstacles = new List<ObstacleData>();

        // The row: a parked car beside the bay on each side most days, and now and then one more further along.
        for (int side = -1; side <= 1; side += 2)
        {
            if (r.Below(10) < 8) obstacles.Add(Car(sx + side * cx * BayPitch, sz + side * cz * BayPitch, heading));
            if (r.Below(10) < 4) obstacles.Add(Car(sx + side * cx * 2 * BayPitch, sz + side * cz * 2 * BayPitch, heading));
        }
        // A kerb wall across the bay's far end: the end further from the start.
        if (r.Below(2) == 0)
        {
            float reach = BayLength / 2 + 0.5f;
            float fx = sx + ax * reach, fz = sz + az * reach, bx = sx - ax * reach, bz = sz - az * reach;
            bool front = Far(fx, fz, start) >= Far(bx, bz, start);
            obstacles.Add(new ObstacleData { Kind = "wall", X = front ? fx : bx, Z = front ? fz : bz, Yaw = heading + 90, Length = WallLength });
        }
        // In the way: three to six cones and up to two barriers south of the row.
        int cones = 3 + r.Below(4), barriers = r.Below(3);
        for (int i = 0; i < cones; i++)
            obstacles.Add(new ObstacleData { Kind = "cone", X = r.Range(-15, 15), Z = r.Range(-14, 3) });
        for (int i = 0; i < barriers; i++)
            obstacles.Add(new ObstacleData { Kind = "barrier", X = r.Range(-12, 12), Z = r.Range(-10, 2), Yaw = r.Below(2) * 90 });

        return new LevelEntry
        {
            Name = Name(date),
            Ground = new GroundData { Width = GroundWidth, Length = GroundLength },
            Start = start,
            Spot = new SpotData { X = sx, Z = sz, Yaw = heading, Width = BayWidth, Length = BayLength },
            Obstacles = obstacles,
            Coins = Coins,
        };
    }

    /// <summary>The known-good layout: a bay straight ahead between two parked cars, cones well to the sides.</summary>
    public static LevelEntry Fallback(DateOnly date) => new()
    {
        Name = Name(date),
        Ground = new GroundData { Width = GroundWidth, Length = GroundLength },
        Start = new PoseData { X = 0, Z = -20, Yaw = 0 },
        Spot = new SpotData { X = 0, Z = 12, Yaw = 0, Width = BayWidth, Length = BayLength },
        Obstacles = new List<ObstacleData>
        {
            Car(-BayPitch, 12, 0), Car(BayPitch, 12, 0),
            new() { Kind = "cone", X = -6, Z = 0 }, new() { Kind = "cone", X = 6, Z = 0 },
        },
        Coins = Coins,
    };

    private static ObstacleData Car(float x, float z, int heading) => new() { Kind = "car", X = x, Z = z, Yaw = heading };

    /// <summary>Squared distance from the start, to pick the bay's far end.</summary>
    private static float Far(float x, float z, PoseData start)
    {
        float dx = x - start.X!.Value, dz = z - start.Z!.Value;
        return dx * dx + dz * dz;
    }

    // Unit vectors of a right-angle heading, exactly (no sine or cosine that might round differently on another machine).
    private static (float X, float Z) Along(int heading) => heading switch { 0 => (0, 1), 90 => (1, 0), 180 => (0, -1), _ => (-1, 0) };
    private static (float X, float Z) Across(int heading) { var (x, z) = Along(heading); return (z, -x); }

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    /// <summary>The layout as a level file of one level, as a shipped file would hold it.</summary>
    public static string Json(LevelEntry entry)
        => JsonSerializer.Serialize(new LevelFileData { Mode = GameModes.Daily.Name, Levels = new List<LevelEntry> { entry } }, JsonOptions);

    /// <summary>
    /// The layout read through the level files' own checks (bounds, the car's room, obstacles off the start and
    /// the spot), or null when it breaks one of them.
    /// </summary>
    private static LevelSet? Parse(string json)
    {
        try { return LevelFile.Parse(FileName, json); }
        catch (LevelDataException) { return null; }
    }
}

/// <summary>A small random source of our own (SplitMix64), so a seed gives the same layout on every machine and runtime.</summary>
public struct SeededRandom
{
    private ulong _state;

    public SeededRandom(ulong seed) { _state = seed; }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from 0 to <paramref name="n"/> − 1.</summary>
    public int Below(int n) => (int)(Next() % (ulong)n);

    /// <summary>A value from <paramref name="min"/> to <paramref name="max"/> (whole numbers), in steps of 0.5.</summary>
    public float Range(int min, int max) => min + Below((max - min) * 2 + 1) * 0.5f;
}
