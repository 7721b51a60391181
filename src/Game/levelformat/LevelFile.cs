using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Platform.Paths;

namespace ParkingGame.LevelFormat;

/// <summary>A level file that can't be played: the message names the file, the level and the field.</summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string file, int level, string field, string problem)
        : base(Compose(file, level, field, problem))
    {
        File = file; LevelIndex = level; Field = field; Problem = problem;
    }

    public string File { get; }
    /// <summary>0-based level number, or -1 when the fault is in the file as a whole.</summary>
    public int LevelIndex { get; }
    public string Field { get; }
    public string Problem { get; }

    private static string Compose(string file, int level, string field, string problem)
        => level < 0
            ? $"level file {file}: field '{field}' {problem}"
            : $"level file {file}, level {level}: field '{field}' {problem}";
}

/// <summary>The checked levels of one mode.</summary>
public sealed class LevelSet
{
    public LevelSet(string file, string mode, IReadOnlyList<LevelLayout> levels) { File = file; Mode = mode; Levels = levels; }
    public string File { get; }
    public string Mode { get; }
    public IReadOnlyList<LevelLayout> Levels { get; }
    public int Count => Levels.Count;
    public LevelLayout this[int i] => Levels[i];
}

/// <summary>
/// Reads a mode's level file (content/levels/*.json) and checks every field: sizes positive, the spot big
/// enough for the car and inside the ground, the car's start and the spot clear of obstacles, a sane time
/// limit and coin table. The first fault stops the load with a <see cref="LevelDataException"/>.
/// </summary>
public static partial class LevelFile
{
    /// <summary>Mode Zaman keeps its best times under keys that carry no mode suffix; from level 20 on they would
    /// be the same keys as those of mode 2 ("Dakika" + 20 is "Dakika2" + 0), so it holds at most 20 levels.</summary>
    public const int MaxZamanLevels = GameMode.ZamanMaxLevels;
    /// <summary>Room kept clear around the car at its start and around the spot, metres.</summary>
    public const float Clearance = 0.3f;
    /// <summary>A spot must be at least this much wider and longer than the car.</summary>
    public const float SpotSlack = 0.4f;
    /// <summary>A spot must be shorter than two cars.</summary>
    public const float MaxSpotLength = 2 * CarBuilder.SizeZ;

    // Bounds that keep a level within what the game can build: a lamp post stands every 15 m of the ground's
    // edge and every obstacle is a body, so sizes and counts beyond these would run the game out of memory.
    /// <summary>Largest ground side, metres.</summary>
    public const float MaxGroundSize = 500f;
    /// <summary>Tallest obstacle, metres.</summary>
    public const float MaxObstacleHeight = 20f;
    /// <summary>A heading is given in degrees from -360 to 360.</summary>
    public const float MaxYaw = 360f;
    public const int MaxLevels = 100;
    public const int MaxObstacles = 200;
    public const int MaxTrafficCars = 40;
    public const int MaxTrafficPoints = 100;
    public const int MaxLights = 20;
    /// <summary>Fastest traffic car, metres a second, and its quickest turn.</summary>
    public const float MaxTrafficSpeed = 30f, MaxTrafficTurn = 20f;
    /// <summary>Longest red or green phase of a light and the farthest a path car may start along its path.</summary>
    public const float MaxLightPhase = 600f, MaxPathStart = 10000f;
    public const int MaxNameLength = 60;
    /// <summary>Largest level file read, bytes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;


    private static readonly ConcurrentDictionary<string, LevelSet> Cache = new();

    /// <summary>The file name of a mode's levels.</summary>
    public static string FileName(GameMode mode) => mode.Name.ToLowerInvariant() + ".json";

    /// <summary>Where the level files are: beside the game's binaries.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The levels of a mode, read once per run (scene reloads reuse them).</summary>
    public static LevelSet ForMode(GameMode mode)
    {
        string path = Path.Combine(Directory, FileName(mode));
        return Cache.GetOrAdd(path, p => Load(p, mode));
    }

    /// <summary>Level buttons shown for a mode when its level file can't be read.</summary>
    public const int FallbackLevelCount = 10;

    /// <summary>
    /// The names of the levels the mode's level scene holds, from the mode's level file: one level button each.
    /// A file that can't be read is reported, and the menus still offer <see cref="FallbackLevelCount"/>
    /// unnamed levels, so they stay usable.
    /// </summary>
    public static IReadOnlyList<string> LevelNames(this GameMode mode, World? world = null)
        => FromLevels(mode, world, set => set.Levels.Select(l => l.Name ?? "").ToArray(), "");

    /// <summary>Which levels have a time limit, from the mode's level file (none where it can't be read).</summary>
    public static IReadOnlyList<bool> TimedLevels(this GameMode mode, World? world = null)
        => FromLevels(mode, world, set => set.Levels.Select(l => l.HasTimeLimit).ToArray(), false);

    private static T[] FromLevels<T>(GameMode mode, World? world, Func<LevelSet, T[]> pick, T fallback)
    {
        try
        {
            return pick(ForMode(mode));
        }
        catch (LevelDataException ex)
        {
            world?.Diagnostics.Report($"garage: {ex.Message}; offering {FallbackLevelCount} levels of {mode}");
            return Enumerable.Repeat(fallback, FallbackLevelCount).ToArray();
        }
    }

    /// <summary>Reads and checks the level file at <paramref name="path"/>, which <paramref name="reader"/> (when given) plays.</summary>
    public static LevelSet Load(string path, GameMode? reader = null)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = PlainFile.ReadText(path, MaxFileBytes);
        }
        catch (PlainFileException ex)
        {
            throw new LevelDataException(name, -1, "(file)", ex.Message.Contains("larger than", StringComparison.Ordinal)
                ? $"is too large (at most {MaxFileBytes} bytes)" : "can't be read: " + ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, -1, "(file)", "can't be read: " + ex.Message);
        }
        return Parse(name, text, reader);
    }

    [GeneratedRegex(@"^\$\.levels\[(\d+)\]\.?(.*)$", RegexOptions.CultureInvariant)]
    private static partial Regex LevelInPath();

    /// <summary>
    /// Checks the levels of <paramref name="json"/>. The most levels a mode may hold is that of the mode the file
    /// names and of <paramref name="reader"/>, the mode that plays it: a file of the timed mode that names another
    /// mode still holds no more levels than the timed mode keeps apart.
    /// </summary>
    public static LevelSet Parse(string fileName, string json, GameMode? reader = null)
    {
        LevelFileData? data;
        try { data = JsonSerializer.Deserialize(json, LevelFileJson.Default.LevelFileData); }
        catch (JsonException ex)
        {
            // Point at the level and field the reader stopped in.
            string p = ex.Path ?? "$";
            var m = LevelInPath().Match(p);
            string reason = ex.LineNumber is long line ? $"is not valid (line {line + 1}): {FirstSentence(ex.Message)}" : "is not valid: " + FirstSentence(ex.Message);
            if (m.Success)
                throw new LevelDataException(fileName, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value.Length == 0 ? "(level)" : m.Groups[2].Value, reason);
            throw new LevelDataException(fileName, -1, p == "$" ? "(file)" : p.TrimStart('$', '.'), reason);
        }
        if (data == null) throw new LevelDataException(fileName, -1, "(file)", "is empty");
        if (string.IsNullOrWhiteSpace(data.Mode)) throw new LevelDataException(fileName, -1, "mode", "is missing");
        var mode = GameModes.Named(data.Mode);
        if (mode == null) throw new LevelDataException(fileName, -1, "mode", $"names no known mode ('{Quoted.Cut(data.Mode)}')");
        if (data.Levels == null || data.Levels.Count == 0) throw new LevelDataException(fileName, -1, "levels", "holds no level");
        if (data.Levels.Count > MaxLevels)
            throw new LevelDataException(fileName, -1, "levels", $"holds {data.Levels.Count} levels; at most {MaxLevels}");
        foreach (var bounded in reader == null || reader == mode ? [mode] : new[] { reader, mode })
            if (data.Levels.Count > bounded.MaxLevels)
                throw new LevelDataException(fileName, -1, "levels", bounded == GameModes.Zaman
                    ? $"holds {data.Levels.Count} levels; mode Zaman holds at most {MaxZamanLevels} (its best times would share keys with mode 2 from level {MaxZamanLevels} on)"
                    : $"holds {data.Levels.Count} levels; {bounded} holds at most {bounded.MaxLevels}");

        var levels = new List<LevelLayout>(data.Levels.Count);
        for (int i = 0; i < data.Levels.Count; i++)
            levels.Add(Check(fileName, i, data.Levels[i]));
        return new LevelSet(fileName, mode.Name, levels);
    }

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return TypesInWords(cut > 0 ? message[..cut] : message);
    }

    // A type name of the reader's, as System.Text.Json puts it in its messages ("System.Nullable`1[System.Single]").
    [GeneratedRegex(@"(?:System|ParkingGame)\.[\w.`]+(?:\[[^\]]*\]+)?(?:\[\])?", RegexOptions.CultureInvariant)]
    private static partial Regex TypeName();

    /// <summary>
    /// The reader's message with its .NET type names put as the file's writer would say them: "a number", "a whole
    /// number", "true or false", "a text in quotes", "a list in [ ]", "an object in { }".
    /// </summary>
    internal static string TypesInWords(string message)
    {
        message = message.Replace("The JSON value could not be converted to ", "the value must be ", StringComparison.Ordinal);
        return TypeName().Replace(message, m => TypeInWords(m.Value));
    }

    private static string TypeInWords(string type)
    {
        if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List`1", StringComparison.Ordinal)) return "a list in [ ]";
        string inner = type.StartsWith("System.Nullable`1[", StringComparison.Ordinal) ? type["System.Nullable`1[".Length..].TrimEnd(']') : type;
        return inner switch
        {
            "System.Single" or "System.Double" or "System.Decimal" => "a number",
            "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte" => "a whole number",
            "System.Boolean" => "true or false",
            "System.String" or "System.Char" => "a text in quotes",
            _ when inner.StartsWith("ParkingGame.", StringComparison.Ordinal) => "an object in { }",
            _ => "a value of another kind",
        };
    }

    private static LevelLayout Check(string file, int index, LevelEntry? e)
    {
        LevelDataException Bad(string field, string problem) => new(file, index, field, problem);
        float Need(float? v, string field) => v is float f && float.IsFinite(f) ? f : throw Bad(field, v == null ? "is missing" : "is not a finite number");
        float Positive(float? v, string field) { float f = Need(v, field); return f > 0 ? f : throw Bad(field, $"must be above 0 (is {f.ToString(CultureInfo.InvariantCulture)})"); }
        float AtMost(float? v, string field, float max) => Capped(Positive(v, field), max, field, Bad);
        float Yaw(float? v, string field)
        {
            if (v == null) return 0f;
            float f = Need(v, field);
            return MathF.Abs(f) <= MaxYaw ? f : throw Bad(field, $"must be -{MaxYaw} to {MaxYaw} degrees (is {f.ToString(CultureInfo.InvariantCulture)})");
        }

        if (e == null) throw Bad("(level)", "is empty");
        string name = string.IsNullOrWhiteSpace(e.Name) ? $"Level {index + 1}" : e.Name!;
        if (name.Length > MaxNameLength) throw Bad("name", $"is too long ({name.Length} characters; at most {MaxNameLength})");

        if (e.Ground == null) throw Bad("ground", "is missing");
        var ground = new Vector2(AtMost(e.Ground.Width, "ground.width", MaxGroundSize), AtMost(e.Ground.Length, "ground.length", MaxGroundSize));

        if (e.Start == null) throw Bad("start", "is missing");
        var start = Footprint.Of(Need(e.Start.X, "start.x"), Need(e.Start.Z, "start.z"), Yaw(e.Start.Yaw, "start.yaw"), CarBuilder.Size.X, CarBuilder.Size.Z);
        if (!start.InsideGround(ground)) throw Bad("start", "puts the car outside the ground");

        if (e.Spot == null) throw Bad("spot", "is missing");
        float sw = Positive(e.Spot.Width, "spot.width"), sl = Positive(e.Spot.Length, "spot.length");
        if (sw < CarBuilder.Size.X + SpotSlack) throw Bad("spot.width", $"is too narrow for the car (at least {(CarBuilder.Size.X + SpotSlack).ToString(CultureInfo.InvariantCulture)} m)");
        if (sl < CarBuilder.Size.Z + SpotSlack) throw Bad("spot.length", $"is too short for the car (at least {(CarBuilder.Size.Z + SpotSlack).ToString(CultureInfo.InvariantCulture)} m)");
        // The spot's corner volumes tell the car's front corners from its rear ones by the half of the spot
        // they are in, which needs a spot shorter than two cars.
        if (sl >= MaxSpotLength) throw Bad("spot.length", $"is too long (less than {MaxSpotLength.ToString(CultureInfo.InvariantCulture)} m, two car lengths)");
        var spot = Footprint.Of(Need(e.Spot.X, "spot.x"), Need(e.Spot.Z, "spot.z"), Yaw(e.Spot.Yaw, "spot.yaw"), sw, sl);
        if (!spot.InsideGround(ground)) throw Bad("spot", "lies outside the ground");
        if (start.Overlaps(spot)) throw Bad("start", "puts the car inside the spot already");

        var obstacles = new List<Obstacle>();
        var list = e.Obstacles ?? new List<ObstacleData>();
        if (list.Count > MaxObstacles) throw Bad("obstacles", $"lists {list.Count} obstacles; at most {MaxObstacles}");
        for (int k = 0; k < list.Count; k++)
        {
            var o = list[k];
            string at = $"obstacles[{k}]";
            if (o == null) throw Bad(at, "is empty");
            ObstacleKind kind = o.Kind switch
            {
                "cone" => ObstacleKind.Cone,
                "barrier" => ObstacleKind.Barrier,
                "car" => ObstacleKind.Car,
                "wall" => ObstacleKind.Wall,
                null => throw Bad(at + ".kind", "is missing"),
                _ => throw Bad(at + ".kind", $"must be cone, barrier, car or wall (is '{o.Kind}')"),
            };
            var (dw, dl, dh) = DefaultSize(kind);
            if (kind == ObstacleKind.Wall && o.Length == null) throw Bad(at + ".length", "is missing (a wall needs its length)");
            float w = o.Width == null ? dw : AtMost(o.Width, at + ".width", MaxGroundSize);
            float l = o.Length == null ? dl : AtMost(o.Length, at + ".length", MaxGroundSize);
            float h = o.Height == null ? dh : AtMost(o.Height, at + ".height", MaxObstacleHeight);
            var fp = Footprint.Of(Need(o.X, at + ".x"), Need(o.Z, at + ".z"), Yaw(o.Yaw, at + ".yaw"), w, l);
            if (!fp.InsideGround(ground)) throw Bad(at, "lies outside the ground");
            if (fp.Overlaps(start.Grown(Clearance))) throw Bad(at, "stands on the car's start");
            if (fp.Overlaps(spot.Grown(-0.05f))) throw Bad(at, "stands in the spot");
            obstacles.Add(new Obstacle(kind, fp, h));
        }

        bool timed = e.TimeLimit != null;
        int minutes = 0, seconds = 59;
        if (timed)
        {
            minutes = e.TimeLimit!.Minutes ?? throw Bad("timeLimit.minutes", "is missing");
            seconds = e.TimeLimit.Seconds ?? throw Bad("timeLimit.seconds", "is missing");
            if (minutes < 0 || minutes > 99) throw Bad("timeLimit.minutes", $"must be 0 to 99 (is {minutes})");
            if (seconds < 0 || seconds > 59) throw Bad("timeLimit.seconds", $"must be 0 to 59 (is {seconds})");
            if (minutes == 0 && seconds == 0) throw Bad("timeLimit", "leaves no time at all");
        }

        IReadOnlyList<int> coins = new[] { 3, 2, 1, 0 };
        if (e.Coins != null)
        {
            if (e.Coins.Length != 4) throw Bad("coins", $"must list 4 amounts, for 0 to 3 hits (lists {e.Coins.Length})");
            for (int c = 0; c < 4; c++)
                if (e.Coins[c] < 0 || e.Coins[c] > 10000) throw Bad($"coins[{c}]", $"must be 0 to 10000 (is {e.Coins[c]})");
            coins = e.Coins.ToArray();
        }

        var traffic = new List<TrafficRoute>();
        var cars = e.Traffic ?? new List<TrafficData>();
        if (cars.Count > MaxTrafficCars) throw Bad("traffic", $"lists {cars.Count} cars; at most {MaxTrafficCars}");
        for (int k = 0; k < cars.Count; k++)
            traffic.Add(CheckTraffic(cars[k], $"traffic[{k}]", ground, start, spot, Bad, Need, Positive));

        var lights = new List<TrafficLightLayout>();
        var posts = e.Lights ?? new List<LightData>();
        if (posts.Count > MaxLights) throw Bad("lights", $"lists {posts.Count} lights; at most {MaxLights}");
        for (int k = 0; k < posts.Count; k++)
        {
            var l = posts[k];
            string at = $"lights[{k}]";
            if (l == null) throw Bad(at, "is empty");
            if (l.Zone == null) throw Bad(at + ".zone", "is missing");
            if (l.Post == null) throw Bad(at + ".post", "is missing");
            var zone = Footprint.Of(Need(l.Zone.X, at + ".zone.x"), Need(l.Zone.Z, at + ".zone.z"), Yaw(l.Zone.Yaw, at + ".zone.yaw"),
                AtMost(l.Zone.Width, at + ".zone.width", MaxGroundSize), AtMost(l.Zone.Length, at + ".zone.length", MaxGroundSize));
            if (!zone.InsideGround(ground)) throw Bad(at + ".zone", "lies outside the ground");
            var post = new Vector2(Need(l.Post.X, at + ".post.x"), Need(l.Post.Z, at + ".post.z"));
            if (Footprint.Of(post.X, post.Y, 0, 0.3f, 0.3f).Overlaps(start.Grown(Clearance))) throw Bad(at + ".post", "stands on the car's start");
            float red = AtMost(l.Red, at + ".red", MaxLightPhase), green = AtMost(l.Green, at + ".green", MaxLightPhase);
            float offset = l.Offset == null ? 0f : Need(l.Offset, at + ".offset");
            if (MathF.Abs(offset) > 2 * MaxLightPhase) throw Bad(at + ".offset", $"must be -{2 * MaxLightPhase} to {2 * MaxLightPhase} s (is {offset.ToString(CultureInfo.InvariantCulture)})");
            lights.Add(new TrafficLightLayout(zone, post, Yaw(l.Post.Yaw, at + ".post.yaw"), red, green, offset));
        }

        var time = e.Time switch
        {
            null or "day" => LevelTime.Day,
            "dusk" => LevelTime.Dusk,
            "night" => LevelTime.Night,
            _ => throw Bad("time", $"must be day, dusk or night (is '{e.Time}')"),
        };

        return new LevelLayout(index, name, ground, start, spot, obstacles, timed, minutes, seconds, coins) { Traffic = traffic, Lights = lights, Time = time };
    }

    private static float Capped(float value, float max, string field, Func<string, string, LevelDataException> bad)
        => value <= max ? value : throw bad(field, $"must be at most {max.ToString(CultureInfo.InvariantCulture)} (is {value.ToString(CultureInfo.InvariantCulture)})");

    /// <summary>Spacing of the route points that are checked against the start and the spot, metres.</summary>
    private const float RouteCheckStep = 0.5f;

    private static TrafficRoute CheckTraffic(TrafficData? t, string at, Vector2 ground, Footprint start, Footprint spot,
        Func<string, string, LevelDataException> bad, Func<float?, string, float> need, Func<float?, string, float> positive)
    {
        if (t == null) throw bad(at, "is empty");
        TrafficController controller = t.Controller switch
        {
            "WaypointController" => TrafficController.WaypointController,
            "WaypointController1" => TrafficController.WaypointController1,
            "PathFollower" => TrafficController.PathFollower,
            null => throw bad(at + ".controller", "is missing"),
            _ => throw bad(at + ".controller", $"must be WaypointController, WaypointController1 or PathFollower (is '{t.Controller}')"),
        };
        bool path = controller == TrafficController.PathFollower;
        SensorClass sensor = t.Sensor switch
        {
            null => SensorClass.None,
            "trafiksensor" => SensorClass.Sensor,
            "trafiksensor1" => SensorClass.Sensor1,
            "trafiksensor2" => SensorClass.Sensor2,
            _ => throw bad(at + ".sensor", $"must be trafiksensor, trafiksensor1 or trafiksensor2 (is '{t.Sensor}')"),
        };
        if (sensor != SensorClass.None && controller != TrafficController.WaypointController)
            throw bad(at + ".sensor", path
                ? "is not used by a PathFollower, which stops for what meets the car by itself"
                : "can only stop a WaypointController car");

        float speed = 0f, turn = 0f;
        if (path)
        {
            if (t.Speed != null || t.Turn != null) throw bad(at + (t.Speed != null ? ".speed" : ".turn"), "can't be set: a PathFollower drives at 3 m/s");
        }
        else if (controller == TrafficController.WaypointController)
        {
            speed = positive(t.Speed, at + ".speed");
            turn = positive(t.Turn, at + ".turn");
        }
        else
        {
            speed = t.Speed == null ? 1.5f : positive(t.Speed, at + ".speed");
            turn = t.Turn == null ? 3f : positive(t.Turn, at + ".turn");
        }
        Capped(speed, MaxTrafficSpeed, at + ".speed", bad);
        Capped(turn, MaxTrafficTurn, at + ".turn", bad);
        if (!path && (t.Closed != null || t.End != null || t.At != null))
            throw bad(at + (t.Closed != null ? ".closed" : t.End != null ? ".end" : ".at"), "belongs to a PathFollower; a waypoint loop is always closed");
        var end = t.End switch
        {
            null or "Loop" => EndOfPathInstruction.Loop,
            "Reverse" => EndOfPathInstruction.Reverse,
            "Stop" => EndOfPathInstruction.Stop,
            _ => throw bad(at + ".end", $"must be Loop, Reverse or Stop (is '{t.End}')"),
        };

        if (t.Points == null) throw bad(at + ".points", "is missing");
        if (t.Points.Count < 2) throw bad(at + ".points", $"must hold at least 2 points (holds {t.Points.Count})");
        if (t.Points.Count > MaxTrafficPoints) throw bad(at + ".points", $"holds {t.Points.Count} points; at most {MaxTrafficPoints}");
        var points = new Vector3[t.Points.Count];
        for (int i = 0; i < points.Length; i++)
        {
            var p = t.Points[i] ?? throw bad($"{at}.points[{i}]", "is empty");
            points[i] = new Vector3(need(p.X, $"{at}.points[{i}].x"), 0, need(p.Z, $"{at}.points[{i}].z"));
            if (i > 0 && Vector3.DistanceSquared(points[i], points[i - 1]) < 0.01f) throw bad($"{at}.points[{i}]", "lies on the point before it");
        }
        bool closed = path ? t.Closed ?? false : true;
        float atDistance = t.At == null ? 0f : need(t.At, at + ".at");
        if (atDistance < 0f) throw bad(at + ".at", "must not be below 0");
        Capped(atDistance, MaxPathStart, at + ".at", bad);

        // The whole route, as the car will drive it, must keep off the player's start and out of the spot.
        var keepOff = start.Grown(CarBuilder.Size.X / 2 + Clearance);
        var spotArea = spot.Grown(CarBuilder.Size.X / 2);
        void Check(Vector3 p)
        {
            var q = new Vector2(p.X, p.Z);
            if (MathF.Abs(q.X) > ground.X / 2 || MathF.Abs(q.Y) > ground.Y / 2) throw bad(at + ".points", "leave the ground");
            if (keepOff.Contains(q)) throw bad(at + ".points", "drive over the car's start");
            if (spotArea.Contains(q)) throw bad(at + ".points", "drive through the spot");
        }
        if (path)
        {
            var curve = new BezierPath(points, closed);
            var samples = curve.Samples;
            for (int i = 0; i < samples.Length; i++) Check(samples[i]);
            if (end == EndOfPathInstruction.Stop && atDistance > curve.Length) throw bad(at + ".at", "lies past the end of the path");
        }
        else
        {
            for (int i = 0; i < points.Length; i++)
            {
                Vector3 a = points[i], b = points[(i + 1) % points.Length];
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b) / RouteCheckStep));
                for (int k = 0; k < steps; k++) Check(Vector3.Lerp(a, b, k / (float)steps));
            }
        }
        return new TrafficRoute(controller, sensor, speed, turn, points, closed, end, atDistance);
    }

    /// <summary>Width, length and height of an obstacle kind when the file gives none.</summary>
    public static (float Width, float Length, float Height) DefaultSize(ObstacleKind kind) => kind switch
    {
        ObstacleKind.Cone => (0.4f, 0.4f, 0.7f),
        ObstacleKind.Barrier => (0.5f, 2.0f, 1.0f),
        ObstacleKind.Car => (CarBuilder.Size.X, CarBuilder.Size.Z, CarBuilder.Size.Y),
        _ => (0.3f, 1f, 1.2f),
    };
}

/// <summary>
/// How a level file is read: camel-case fields, comments and trailing commas allowed, an unknown field refused.
/// The reader's code is made when the game is compiled, so the first level read does not build it by reflection.
/// </summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(
    PropertyNamingPolicy = System.Text.Json.Serialization.JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
[System.Text.Json.Serialization.JsonSerializable(typeof(LevelFileData))]
internal sealed partial class LevelFileJson : System.Text.Json.Serialization.JsonSerializerContext;
