using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using ParkingGame.Kit;
using ParkingGame.Level;

namespace ParkingGame.Scenes;

/// <summary>A level file that can't be played: the message names the file, the level and the field.</summary>
public sealed class LevelDataException : Exception
{
    /// <summary>
    /// Pass a negative level for a fault of the whole file. The message is composed by a static
    /// method because it has to exist before the base constructor runs.
    /// </summary>
    public LevelDataException(string file, int level, string field, string problem)
        : base(Compose(file, level, field, problem))
    {
        File = file; LevelIndex = level; Field = field; Problem = problem;
    }

    public string File { get; }
    /// <summary>0-based level number, or -1 when the fault is in the file as a whole.</summary>
    public int LevelIndex { get; }
    /// <summary>
    /// Path of the faulty field inside its level or file, such as "obstacles[2].width", or "(file)"
    /// or "(level)" in brackets when no single field is to blame.
    /// </summary>
    public string Field { get; }
    /// <summary>
    /// Worded to follow the field name in the message, so it starts with a verb, as in "is missing"
    /// or "must be above 0".
    /// </summary>
    public string Problem { get; }

    /// <summary>
    /// The level is printed 0-based, as stored: a fault in the first entry reads "level 0",
    /// although an unnamed first level is called "Level 1".
    /// </summary>
    private static string Compose(string file, int level, string field, string problem)
        => level < 0
            ? $"level file {file}: field '{field}' {problem}"
            : $"level file {file}, level {level}: field '{field}' {problem}";
}

/// <summary>The checked levels of one mode.</summary>
public sealed class LevelSet
{
    /// <summary>
    /// Keeps the list it is given without copying it. Sets from ForMode are shared by later
    /// callers, so the list must not change after this.
    /// </summary>
    public LevelSet(string file, string mode, IReadOnlyList<LevelLayout> levels) { File = file; Mode = mode; Levels = levels; }
    public string File { get; }
    /// <summary>
    /// Parse fills this with the suffix of the mode's profile, not with the text that stood in the
    /// file.
    /// </summary>
    public string Mode { get; }
    public IReadOnlyList<LevelLayout> Levels { get; }
    public int Count => Levels.Count;
    /// <summary>
    /// The index is 0-based and equals the Index of the layout it returns for sets built by Parse.
    /// </summary>
    public LevelLayout this[int i] => Levels[i];
}

/// <summary>
/// Reads a mode's level file (content/levels/*.json) and checks every field: sizes positive, the spot big
/// enough for the car and inside the ground, the car's start and the spot clear of obstacles, a sane time
/// limit and coin table. The first fault stops the load with a <see cref="LevelDataException"/>.
/// </summary>
public static class LevelFile
{
    /// <summary>Mode Zaman keeps its best times under keys that carry no mode suffix; from level 20 on they would
    /// be the same keys as those of mode 2 ("Dakika" + 20 is "Dakika2" + 0), so it holds at most 20 levels.</summary>
    public const int MaxZamanLevels = ModeProfile.ZamanMaxLevels;
    /// <summary>Room kept clear around the car at its start and around the spot, metres.</summary>
    public const float Clearance = 0.3f;
    /// <summary>A spot must be at least this much wider and longer than the car.</summary>
    public const float SpotSlack = 0.4f;
    /// <summary>A spot must be shorter than two cars.</summary>
    public const float MaxSpotLength = 2 * CarBuilder.SizeZ;

    /// <summary>
    /// Names in the file are camel case, so "timeLimit" fills TimeLimit. Unknown names are refused:
    /// otherwise a misspelt optional field would be dropped silently and its default used instead.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Keyed by the full path of the level file. Only loads that succeed are stored.
    /// </summary>
    private static readonly ConcurrentDictionary<string, LevelSet> Cache = new();

    /// <summary>The file name of a mode's levels.</summary>
    public static string FileName(ModeProfile mode) => mode.Suffix.ToLowerInvariant() + ".json";

    /// <summary>Where the level files are: beside the game's binaries.</summary>
    public static string Directory => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The levels of a mode, read once per run (scene reloads reuse them).</summary>
    public static LevelSet ForMode(ModeProfile mode)
    {
        string path = Path.Combine(Directory, FileName(mode));
        // When Load throws, nothing is stored, so the next call reads the file again. Simultaneous
        // first calls may each run Load, but all of them receive the one set that was stored.
        return Cache.GetOrAdd(path, p => Load(p));
    }

    public static LevelSet Load(string path)
    {
        string name = Path.GetFileName(path);
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, -1, "(file)", "can't be read: " + ex.Message);
        }
        return Parse(name, text);
    }

    /// <summary>
    /// Splits the reader's JSON path into level number and field: "$.levels[3].spot.width" gives 3
    /// and "spot.width", while "$.levels[3]" gives 3 and an empty field.
    /// </summary>
    private static readonly Regex LevelInPath = new(@"^\$\.levels\[(\d+)\]\.?(.*)$", RegexOptions.CultureInvariant);

    public static LevelSet Parse(string fileName, string json)
    {
        LevelFileData? data;
        try { data = JsonSerializer.Deserialize<LevelFileData>(json, Options); }
        catch (JsonException ex)
        {
            // Point at the level and field the reader stopped in.
            string p = ex.Path ?? "$";
            var m = LevelInPath.Match(p);
            string reason = ex.LineNumber is long line ? $"is not valid (line {line + 1}): {FirstSentence(ex.Message)}" : "is not valid: " + FirstSentence(ex.Message);
            if (m.Success)
                throw new LevelDataException(fileName, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value.Length == 0 ? "(level)" : m.Groups[2].Value, reason);
            throw new LevelDataException(fileName, -1, p == "$" ? "(file)" : p.TrimStart('$', '.'), reason);
        }
        if (data == null) throw new LevelDataException(fileName, -1, "(file)", "is empty");
        if (string.IsNullOrWhiteSpace(data.Mode)) throw new LevelDataException(fileName, -1, "mode", "is missing");
        var mode = GameModes.Named(data.Mode)?.Profile;
        if (mode == null) throw new LevelDataException(fileName, -1, "mode", $"names no known mode ('{data.Mode}')");
        if (data.Levels == null || data.Levels.Count == 0) throw new LevelDataException(fileName, -1, "levels", "holds no level");
        if (mode == ModeProfile.Zaman && data.Levels.Count > MaxZamanLevels)
            throw new LevelDataException(fileName, -1, "levels",
                $"holds {data.Levels.Count} levels; mode Zaman holds at most {MaxZamanLevels} (its best times would share keys with mode 2 from level {MaxZamanLevels} on)");

        var levels = new List<LevelLayout>(data.Levels.Count);
        for (int i = 0; i < data.Levels.Count; i++)
            levels.Add(Check(fileName, i, data.Levels[i]));
        return new LevelSet(fileName, mode.Suffix, levels);
    }

    private static string FirstSentence(string message)
    {
        // The JSON reader appends path and position to its message after ". Path:". They are
        // reported separately, so the tail is cut; a message without that marker is kept whole.
        int cut = message.IndexOf(". Path:", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    private static LevelLayout Check(string file, int index, LevelEntry? e)
    {
        LevelDataException Bad(string field, string problem) => new(file, index, field, problem);
        float Need(float? v, string field) => v is float f && float.IsFinite(f) ? f : throw Bad(field, v == null ? "is missing" : "is not a finite number");
        float Positive(float? v, string field) { float f = Need(v, field); return f > 0 ? f : throw Bad(field, $"must be above 0 (is {f.ToString(CultureInfo.InvariantCulture)})"); }

        if (e == null) throw Bad("(level)", "is empty");
        string name = string.IsNullOrWhiteSpace(e.Name) ? $"Level {index + 1}" : e.Name!;

        if (e.Ground == null) throw Bad("ground", "is missing");
        var ground = new Vector2(Positive(e.Ground.Width, "ground.width"), Positive(e.Ground.Length, "ground.length"));

        if (e.Start == null) throw Bad("start", "is missing");
        var start = Footprint.Of(Need(e.Start.X, "start.x"), Need(e.Start.Z, "start.z"), e.Start.Yaw ?? 0f, CarBuilder.Size.X, CarBuilder.Size.Z);
        if (!start.InsideGround(ground)) throw Bad("start", "puts the car outside the ground");

        if (e.Spot == null) throw Bad("spot", "is missing");
        float sw = Positive(e.Spot.Width, "spot.width"), sl = Positive(e.Spot.Length, "spot.length");
        if (sw < CarBuilder.Size.X + SpotSlack) throw Bad("spot.width", $"is too narrow for the car (at least {(CarBuilder.Size.X + SpotSlack).ToString(CultureInfo.InvariantCulture)} m)");
        if (sl < CarBuilder.Size.Z + SpotSlack) throw Bad("spot.length", $"is too short for the car (at least {(CarBuilder.Size.Z + SpotSlack).ToString(CultureInfo.InvariantCulture)} m)");
        // The spot's corner volumes tell the car's front corners from its rear ones by the half of the spot
        // they are in, which needs a spot shorter than two cars.
        if (sl >= MaxSpotLength) throw Bad("spot.length", $"is too long (less than {MaxSpotLength.ToString(CultureInfo.InvariantCulture)} m, two car lengths)");
        var spot = Footprint.Of(Need(e.Spot.X, "spot.x"), Need(e.Spot.Z, "spot.z"), e.Spot.Yaw ?? 0f, sw, sl);
        if (!spot.InsideGround(ground)) throw Bad("spot", "lies outside the ground");
        if (start.Overlaps(spot)) throw Bad("start", "puts the car inside the spot already");

        var obstacles = new List<Obstacle>();
        var list = e.Obstacles ?? new List<ObstacleData>();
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
            float w = o.Width == null ? dw : Positive(o.Width, at + ".width");
            float l = o.Length == null ? dl : Positive(o.Length, at + ".length");
            float h = o.Height == null ? dh : Positive(o.Height, at + ".height");
            var fp = Footprint.Of(Need(o.X, at + ".x"), Need(o.Z, at + ".z"), o.Yaw ?? 0f, w, l);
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

        return new LevelLayout(index, name, ground, start, spot, obstacles, timed, minutes, seconds, coins);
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
