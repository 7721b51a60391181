/*
 * Checks the level file reader against the shipped files and against small files made in memory,
 * and checks that every level of the five listed modes leaves a way to its spot. The refusal tests
 * share one path: ValidFile makes a good file, the row's action breaks level 1 through Lvl, and
 * LevelFile.Parse must throw a LevelDataException naming the file, the level and the field. The
 * route tests read levels through the same reader and search each ground on a grid.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Tests.LevelFormat;

public class LevelFileTests
{
    public static TheoryData<string> Modes => new() { "Baslangic", "2", "3", "z", "Zaman" };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_shipped_level_loads_with_the_car_and_the_spot_clear_of_obstacles(string suffix)
    {
        var mode = GameModes.Named(suffix)!;
        var set = LevelFile.Load(Path.Combine(LevelFile.Directory, LevelFile.FileName(mode)));
        Assert.Equal(suffix, set.Mode);
        Assert.True(set.Count >= 8, $"{set.File} holds {set.Count} levels");
        foreach (var level in set.Levels)
        {
            string at = $"{set.File} level {level.Index}";
            Assert.True(level.Spot.InsideGround(level.Ground), at + ": spot outside the ground");
            Assert.True(level.Start.InsideGround(level.Ground), at + ": start outside the ground");
            // HalfWidth is doubled because the car's size and the slack are compared as full
            // widths.
            Assert.True(level.Spot.HalfWidth * 2 >= CarBuilder.Size.X + LevelFile.SpotSlack, at + ": spot too narrow");
            foreach (var o in level.Obstacles)
            {
                // The start is enlarged by the clearance, so an obstacle beside the car fails even
                // if it does not touch it.
                Assert.False(o.Footprint.Overlaps(level.Start.Grown(LevelFile.Clearance)), $"{at}: {o.Kind} on the start");
                // The spot is shrunk by 5 cm, so an obstacle flush with its edge is allowed and
                // only a real intrusion fails.
                Assert.False(o.Footprint.Overlaps(level.Spot.Grown(-0.05f)), $"{at}: {o.Kind} in the spot");
            }
        }
    }

    [Fact]
    public void Every_level_pays_its_own_coin_row_rising_through_each_mode_and_a_paint_is_in_reach()
    {
        // Adds up the no-hit payout of each level in these five modes, the income of one perfect
        // pass through them.
        int cleanPasses = 0;
        foreach (var suffix in new[] { "Baslangic", "2", "3", "z", "Zaman" })
        {
            var set = LevelFile.ForMode(GameModes.Named(suffix)!);
            // Reset for each mode, so a mode may start lower than the previous one ended. Within a
            // mode equal pay is allowed, but never a drop.
            int last = 0;
            foreach (var level in set.Levels)
            {
                string at = $"{set.File} level {level.Index}";
                var c = level.Coins;
                Assert.True(c[0] > 3, at + ": pays no more than the bare defaults");
                // The coin row is indexed by the number of hits, so c[0] is the clean pass and the
                // amounts may only stay level or fall.
                Assert.True(c[0] >= c[1] && c[1] >= c[2] && c[2] >= c[3], at + ": a hit must never pay more");
                Assert.True(c[0] >= last, at + ": pays less than the level before it");
                last = c[0];
                cleanPasses += c[0];
            }
        }
        // Free paints are left out, as they would otherwise count as the cheapest and make the
        // checks below trivial.
        var prices = ParkingGame.Kit.Garage.CarPalette.Paints.Select(p => p.Price).Where(p => p > 0).ToArray();
        var beginner = LevelFile.ForMode(GameModes.Baslangic);
        int firstThree = beginner[0].Coins[0] + beginner[1].Coins[0] + beginner[2].Coins[0];
        // A new player (the first run's coins) buys the cheapest paint, and the next one after a few levels.
        Assert.True(prices.Min() <= new ParkingGame.Menus.MainUtility().startingScore);
        // The budget is what remains after the cheapest paint, plus three clean beginner levels.
        // With a start of 100, a cheapest paint of 80 and 30 earned, the second cheapest could
        // cost at most 50.
        Assert.True(prices.OrderBy(p => p).Skip(1).First() <= new ParkingGame.Menus.MainUtility().startingScore - prices.Min() + firstThree);
        // The whole shop takes more than one pass of every level: there is always something to play for.
        Assert.True(prices.Sum() > new ParkingGame.Menus.MainUtility().startingScore + cleanPasses);
    }

    [Fact]
    public void Spots_get_tighter_and_the_clock_shorter_through_a_mode()
    {
        var mode2 = LevelFile.ForMode(GameModes.Mode2);
        // Compares only the last level with the first; those in between may vary.
        Assert.True(mode2[mode2.Count - 1].Spot.HalfWidth < mode2[0].Spot.HalfWidth);
        var zaman = LevelFile.ForMode(GameModes.Zaman);
        // Starts at the largest int so that the first level passes whatever its time.
        int last = int.MaxValue;
        foreach (var level in zaman.Levels)
        {
            Assert.True(level.HasTimeLimit, $"level {level.Index} of mode Zaman has no time limit");
            // Compared in whole seconds, so 1 minute 30 counts as 90. Equal times are allowed.
            int total = level.Minutes * 60 + level.Seconds;
            Assert.True(total <= last, $"level {level.Index} gives more time than the one before");
            last = total;
        }
        Assert.False(LevelFile.ForMode(GameModes.Baslangic)[0].HasTimeLimit);
    }

    [Fact]
    public void Footprints_overlap_by_their_real_shape_not_their_bounding_box()
    {
        // The half diagonal is about 1.41, so a point is inside when |x| + |z| is below that. The
        // small square's nearest corner, (1.1, 1.1), gives 2.2 and is outside, although it lies
        // within the bounding box that reaches 1.41 on both axes.
        var diamond = Footprint.Of(0, 0, 45, 2, 2);             // a square turned 45 degrees
        var nearCorner = Footprint.Of(1.3f, 1.3f, 0, 0.4f, 0.4f); // inside the diamond's box, outside the diamond
        Assert.False(diamond.Overlaps(nearCorner));
        // This one reaches in to x = 1.0 on the axis, below 1.41, so the shapes do meet.
        Assert.True(diamond.Overlaps(Footprint.Of(1.2f, 0, 0, 0.4f, 0.4f)));
        // Turned by 90 degrees the strip covers x -5 to 5 and meets the square at 4 to 5;
        // unturned, in the next check, it covers only -0.5 to 0.5.
        Assert.True(Footprint.Of(0, 0, 90, 1, 10).Overlaps(Footprint.Of(4.5f, 0, 0, 1, 1))); // turned: long along X
        Assert.False(Footprint.Of(0, 0, 0, 1, 10).Overlaps(Footprint.Of(4.5f, 0, 0, 1, 1)));
        // The turned strip reaches 5 m to each side, but a ground 8 m wide ends at 4.
        Assert.False(Footprint.Of(0, 0, 90, 1, 10).InsideGround(new Vector2(8, 20)));
    }

    // ----- broken files -----

    private static JsonObject ValidFile(string mode = "2", int levels = 2)
    {
        // The text is parsed anew for each level because a JsonNode can have only one parent. Rows
        // below rely on the obstacle order: the cone is index 0 and the car index 1.
        var list = new JsonArray();
        for (int i = 0; i < levels; i++)
            list.Add(JsonNode.Parse("""
                {
                  "name": "fixture",
                  "ground": { "width": 40, "length": 60 },
                  "start": { "x": 0, "z": -15, "yaw": 0 },
                  "spot": { "x": 0, "z": 5, "yaw": 0, "width": 3.4, "length": 6.0 },
                  "obstacles": [ { "kind": "cone", "x": 5, "z": 0 }, { "kind": "car", "x": 3.5, "z": 5 } ],
                  "timeLimit": { "minutes": 1, "seconds": 30 },
                  "coins": [3, 2, 1, 0]
                }
                """));
        return new JsonObject { ["mode"] = mode, ["levels"] = list };
    }

    /// <summary>
    /// Each row gives a label, one change to a good file and the path the error must name, relative
    /// to the level. Some changes are less plain than they look. A spot at x 19 has its centre on
    /// the ground, whose edge is at 20, but its side reaches 20.7; a start at z -29.5 likewise
    /// crosses the edge at -30. The wall is appended as the third obstacle, hence index 2. The
    /// misspelt field shows that unknown names are refused, not ignored.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> Broken => new()
    {
        { "spot width missing", f => Lvl(f)["spot"]!.AsObject().Remove("width"), "spot.width" },
        { "negative ground", f => Lvl(f)["ground"]!["length"] = -5, "ground.length" },
        { "unknown obstacle kind", f => Lvl(f)["obstacles"]![1]!["kind"] = "tree", "obstacles[1].kind" },
        { "text for a number", f => Lvl(f)["spot"]!["width"] = "wide", "spot.width" },
        { "spot longer than two cars", f => Lvl(f)["spot"]!["length"] = 8.4, "spot.length" },
        { "seconds past 59", f => Lvl(f)["timeLimit"]!["seconds"] = 75, "timeLimit.seconds" },
        { "no time at all", f => { Lvl(f)["timeLimit"]!["seconds"] = 0; Lvl(f)["timeLimit"]!["minutes"] = 0; }, "timeLimit" },
        { "three coin amounts", f => Lvl(f)["coins"] = new JsonArray(3, 2, 1), "coins" },
        { "negative coins", f => Lvl(f)["coins"]![2] = -1, "coins[2]" },
        { "cone on the start", f => { Lvl(f)["obstacles"]![0]!["x"] = 0.5; Lvl(f)["obstacles"]![0]!["z"] = -14; }, "obstacles[0]" },
        { "car in the spot", f => Lvl(f)["obstacles"]![1]!["x"] = 1, "obstacles[1]" },
        { "spot off the ground", f => Lvl(f)["spot"]!["x"] = 19, "spot" },
        { "spot too small for the car", f => Lvl(f)["spot"]!["length"] = 4.3, "spot.length" },
        { "start off the ground", f => Lvl(f)["start"]!["z"] = -29.5, "start" },
        { "wall without length", f => Lvl(f)["obstacles"]!.AsArray().Add(JsonNode.Parse("""{ "kind": "wall", "x": -10, "z": 0 }""")), "obstacles[2].length" },
        { "misspelt field", f => Lvl(f)["spott"] = 1, "spott" },
        { "a time of day that is none", f => Lvl(f)["time"] = "noon", "time" },
    };

    /// <summary>
    /// Picks the second level, index 1, so that a reader which always reported level 0 would fail
    /// the tests.
    /// </summary>
    private static JsonNode Lvl(JsonObject file) => file["levels"]![1]!;

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_is_refused_with_the_file_level_and_field_named(string why, Action<JsonObject> breakIt, string field)
    {
        var file = ValidFile();
        // Parsing the untouched file first proves that the later refusal comes from the change and
        // not from the fixture.
        LevelFile.Parse("fixture.json", file.ToJsonString()); // the fixture itself is good
        breakIt(file);
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("fixture.json", file.ToJsonString()));
        Assert.Equal(1, ex.LevelIndex);
        Assert.Equal(field, ex.Field);
        Assert.Contains("fixture.json", ex.Message);
        Assert.Contains("level 1", ex.Message);
        Assert.Contains($"'{field}'", ex.Message);
        // The label has no part in the outcome; it only tells the rows apart.
        Assert.False(string.IsNullOrWhiteSpace(why));
    }

    /// <summary>
    /// Lays out n cones in rows of 30, half a metre apart, from x -19 and z 25. Number 31 lands at
    /// x -18.5, z 25.5, and the 201st at z 28, so they all stay on the fixture's ground and far
    /// from its start and spot. The count is then the only thing that can be at fault.
    /// </summary>
    private static JsonArray Cones(int n)
    {
        var list = new JsonArray();
        for (int i = 0; i < n; i++) list.Add(JsonNode.Parse($$"""{ "kind": "cone", "x": {{-19 + (i % 30) * 0.5}}, "z": {{25 + (i / 30) * 0.5}} }"""));
        return list;
    }

    /// <summary>Sizes, headings and counts that the game could not build (or would run out of memory on).</summary>
    public static TheoryData<string, Action<JsonObject>, string> OutOfBounds => new()
    {
        { "ground a thousand million metres long", f => { Lvl(f)["ground"]!["length"] = 1e9; }, "ground.length" },
        { "ground 1e30 m wide", f => { Lvl(f)["ground"]!["width"] = 1e30; }, "ground.width" },
        { "start heading 1e39 degrees", f => Lvl(f)["start"]!["yaw"] = JsonNode.Parse("1e39"), "start.yaw" },
        { "spot heading 1e20 degrees", f => Lvl(f)["spot"]!["yaw"] = 1e20, "spot.yaw" },
        { "obstacle heading 720 degrees", f => Lvl(f)["obstacles"]![0]!["yaw"] = 720, "obstacles[0].yaw" },
        { "obstacle a kilometre tall", f => Lvl(f)["obstacles"]![0]!["height"] = 1000, "obstacles[0].height" },
        { "obstacle 1e30 m long", f => Lvl(f)["obstacles"]![0]!["length"] = 1e30, "obstacles[0].length" },
        { "201 obstacles", f => Lvl(f)["obstacles"] = Cones(201), "obstacles" },
        { "a name of a thousand letters", f => Lvl(f)["name"] = new string('n', 1000), "name" },
        { "41 traffic cars", f => Lvl(f)["traffic"] = Repeated(TrafficCar, 41), "traffic" },
        { "a route of 101 points", f => Lvl(f)["traffic"] = new JsonArray(JsonNode.Parse(TrafficCar.Replace("POINTS", Zigzag(101)))), "traffic[0].points" },
        { "a car at 1e30 m/s", f => Lvl(f)["traffic"] = new JsonArray(JsonNode.Parse(TrafficCar.Replace("\"speed\":4", "\"speed\":1e30").Replace("POINTS", Zigzag(3)))), "traffic[0].speed" },
        { "21 lights", f => Lvl(f)["lights"] = Repeated(Light, 21), "lights" },
        { "a red phase of 1e30 s", f => Lvl(f)["lights"] = new JsonArray(JsonNode.Parse(Light.Replace("\"red\":5", "\"red\":1e30"))), "lights[0].red" },
        { "a light offset of 1e30 s", f => Lvl(f)["lights"] = new JsonArray(JsonNode.Parse(Light.Replace("\"green\":5", "\"green\":5,\"offset\":1e30"))), "lights[0].offset" },
        { "a light zone heading 1e39 degrees", f => Lvl(f)["lights"] = new JsonArray(JsonNode.Parse(Light.Replace("\"width\":2", "\"yaw\":1e39,\"width\":2"))), "lights[0].zone.yaw" },
    };

    /// <summary>
    /// POINTS must be replaced by a route before this is valid JSON. Zigzag(3), for example, gives
    /// x -10, -12, -10 with z -10, -9.8, -9.6.
    /// </summary>
    private const string TrafficCar = """{"controller":"WaypointController","speed":4,"turn":4,"points":POINTS}""";
    /// <summary>
    /// Rows change this by replacing text such as "red":5, so its spelling and lack of spaces must
    /// match theirs. A replacement that finds nothing leaves a valid light, and the row then fails
    /// because no error is thrown.
    /// </summary>
    private const string Light = """{"zone":{"x":-10,"z":0,"width":2,"length":1},"post":{"x":-12,"z":0},"red":5,"green":5}""";

    /// <summary>A route of <paramref name="n"/> points clear of the fixture's start and spot.</summary>
    private static string Zigzag(int n)
        => "[" + string.Join(",", Enumerable.Range(0, n).Select(i => $$"""{"x":{{-10 - (i % 2) * 2}},"z":{{(-10 + i * 0.2).ToString(System.Globalization.CultureInfo.InvariantCulture)}}}""")) + "]";

    /// <summary>
    /// Parses the entry once per element, as a node cannot sit in an array twice. An entry without
    /// POINTS passes through the replacement unchanged.
    /// </summary>
    private static JsonArray Repeated(string entry, int n)
    {
        var list = new JsonArray();
        for (int i = 0; i < n; i++) list.Add(JsonNode.Parse(entry.Replace("POINTS", Zigzag(3))));
        return list;
    }

    /// <summary>
    /// The huge values cover two cases: 1e30 still fits a float and can only be caught by a bound,
    /// while 1e39 is past the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfBounds))]
    public void A_level_beyond_the_formats_bounds_is_refused_for_the_field_at_fault(string why, Action<JsonObject> breakIt, string field)
        => A_broken_level_is_refused_with_the_file_level_and_field_named(why, breakIt, field);

    [Fact]
    public void The_largest_level_within_the_bounds_loads()
    {
        // Sits on the limits whose next step is refused above: 200 cones against 201, 100 route
        // points against 101, and 20 lights against 21.
        var file = ValidFile();
        Lvl(file)["ground"] = JsonNode.Parse("""{ "width": 500, "length": 500 }""");
        Lvl(file)["obstacles"] = Cones(200);
        Lvl(file)["spot"]!["yaw"] = -360;
        // The route is filled in before the call, so the three-point replacement inside Repeated
        // finds nothing left to change.
        Lvl(file)["traffic"] = Repeated(TrafficCar.Replace("POINTS", Zigzag(100)), 1);
        Lvl(file)["lights"] = Repeated(Light, 20);
        var level = LevelFile.Parse("fixture.json", file.ToJsonString())[1];
        Assert.Equal(200, level.Obstacles.Count);
        Assert.Equal(100, level.Traffic[0].Points.Count);
        Assert.Equal(20, level.Lights.Count);
    }

    [Fact]
    public void Files_with_too_many_levels_or_bytes_are_refused_before_building_anything()
    {
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("2.json", ValidFile("2", LevelFile.MaxLevels + 1).ToJsonString()));
        Assert.Equal("levels", ex.Field);
        Assert.Contains($"at most {LevelFile.MaxLevels}", ex.Message);

        // The random part of the name keeps runs at the same time from sharing a file.
        string path = Path.Combine(Path.GetTempPath(), "huge-level-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // Setting the length makes a file one byte over the limit without writing that much.
            // The inner using closes it first, since File.Create lets nobody else open the file
            // while it is held.
            using (var f = File.Create(path)) f.SetLength(LevelFile.MaxFileBytes + 1);
            var big = Assert.Throws<LevelDataException>(() => LevelFile.Load(path));
            Assert.Equal("(file)", big.Field);
            // The content is no JSON either, so this message shows that the size is judged before
            // the text is read.
            Assert.Contains("too large", big.Message);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// The second value is the expected field: "(file)" when the text is no JSON at all, "(level)"
    /// when it ends where a level should begin, otherwise a top-level name. Two rows have an empty
    /// level list as well as a bad or missing mode and expect "mode", so the mode must be checked
    /// first.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles => new()
    {
        { """{ "mode": "2", "levels": [ """, "(level)" }, // cut off where level 0 begins
        { """not json""", "(file)" },
        { """{ "mode": "7", "levels": [] }""", "mode" },
        { """{ "mode": "2", "levels": [] }""", "levels" },
        { """{ "levels": [] }""", "mode" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_file_named(string json, string field)
    {
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("fixture.json", json));
        // No level index is checked here, because these faults belong to the file as a whole.
        Assert.Equal(field, ex.Field);
        Assert.StartsWith("level file fixture.json", ex.Message);
        Assert.Contains($"'{field}'", ex.Message);
    }

    [Theory]
    [InlineData("Zaman", "Zaman", 20, true)]
    [InlineData("Zaman", "Zaman", 21, false)]
    [InlineData("Baslangic", "Zaman", 25, false)] // the timed mode's file naming another mode is still bound by it
    [InlineData("Zaman", "2", 21, false)]         // and a file naming the timed mode by its own
    [InlineData("2", "2", 21, true)]              // other modes have no such limit
    public void Mode_Zaman_holds_twenty_levels_whatever_its_file_names_as_its_mode(string named, string reader, int levels, bool read)
    {
        // The reader value sets the file name and the mode given to Parse, while named is written
        // into the JSON, so a row can make the two disagree. Even then the expected complaint is
        // about the level count.
        var mode = GameModes.Named(reader)!;
        string file = LevelFile.FileName(mode);
        string json = ValidFile(named, levels).ToJsonString();
        if (read)
        {
            Assert.Equal(levels, LevelFile.Parse(file, json, mode).Count);
            return;
        }
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse(file, json, mode));
        Assert.Equal("levels", ex.Field);
        Assert.Contains(levels.ToString(System.Globalization.CultureInfo.InvariantCulture), ex.Message);
        Assert.Contains("mode Zaman holds at most 20", ex.Message);
    }

    [Theory]
    [InlineData("width", "\"wide\"", "must be a number")]
    [InlineData("width", "true", "must be a number")]
    [InlineData("width", "[1]", "must be a number")]
    [InlineData("name", "5", "must be a text in quotes")]
    public void A_value_of_the_wrong_kind_is_named_in_words_not_by_the_readers_type_names(string field, string value, string words)
    {
        var file = ValidFile();
        var level = (JsonObject)Lvl(file);
        // The value is raw JSON, so a quoted word is a text and 5 is a number. The name sits on
        // the level itself, the width inside its spot.
        if (field == "name") level["name"] = JsonNode.Parse(value);
        else level["spot"]![field] = JsonNode.Parse(value);
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("fixture.json", file.ToJsonString()));
        Assert.Contains(words, ex.Message);
        Assert.DoesNotContain("System.", ex.Message);
        // A backquote and a digit mark a generic type in .NET type names, which must not reach the
        // reader of the message.
        Assert.DoesNotContain("`1", ex.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_by_name()
    {
        // A missing file must surface as the reader's own exception, so callers need to catch only
        // one kind.
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Load(Path.Combine(LevelFile.Directory, "nope.json")));
        Assert.Contains("nope.json", ex.Message);
    }

    [Theory]
    [InlineData(null, LevelTime.Day)]
    [InlineData("day", LevelTime.Day)]
    [InlineData("dusk", LevelTime.Dusk)]
    [InlineData("night", LevelTime.Night)]
    public void A_level_is_played_at_the_time_of_day_it_names_and_by_day_when_it_names_none(string? time, LevelTime expected)
    {
        // Starts from a shipped file, so the null row depends on its first level naming no time of
        // day, or naming day.
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelFile.Directory, "baslangic.json")))!.AsObject();
        if (time != null) file["levels"]![0]!["time"] = time;
        Assert.Equal(expected, LevelFile.Parse("baslangic.json", file.ToJsonString()).Levels[0].Time);
    }
}

public class LevelRouteTests
{
    public static TheoryData<string> Modes => new() { "Baslangic", "2", "3", "z", "Zaman" };

    /// <summary>
    /// Every spot can be reached from the start: a search over the ground, where the car's centre may go
    /// wherever it stays half a car's width (and a little) clear of every obstacle and of the kerb.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Every_spot_can_be_reached_from_the_start(string suffix)
    {
        var set = LevelFile.ForMode(GameModes.Named(suffix)!);
        foreach (var level in set.Levels)
            Assert.True(Reachable(level), $"{set.File} level {level.Index} ({level.Name}): no way from the start to the spot");
    }

    [Fact]
    public void The_route_search_sees_a_spot_walled_in()
    {
        // Guards the search itself: if Reachable always said yes, the test over the shipped levels
        // would pass and prove nothing.
        Assert.True(Reachable(OneLevel("")));
        // At 90 degrees the length runs along X, so the 30 m wall spans the whole 30 m width at z
        // 0, between the start at -12 and the spot at 8.
        var closed = OneLevel("""{ "kind": "wall", "x": 0, "z": 0, "yaw": 90, "length": 30 }""");
        Assert.False(Reachable(closed));
    }

    /// <summary>
    /// Breadth-first search over square cells from the start's centre to the spot's. The car's
    /// heading and turning circle play no part, so a yes means there is room to pass, not that the
    /// route can be steered.
    /// </summary>
    private static bool Reachable(LevelLayout level)
    {
        // Obstacles are enlarged by this 1.0 m, which lets the car be treated as a single point.
        const float cell = 0.25f, clearance = CarHalfWidth + 0.1f;
        // Ground.Y holds the length along Z. A ground of 30 by 40 m gives 120 by 160 cells.
        int nx = (int)(level.Ground.X / cell), nz = (int)(level.Ground.Y / cell);
        var blocked = new bool[nx, nz];
        var grown = level.Obstacles.Select(o => o.Footprint.Grown(clearance)).ToArray();
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                var p = Point(level, i, j, cell);
                // A cell is closed when its centre is too near the edge or inside an enlarged
                // obstacle. On a 30 m width the car's centre may go no further out than 14 m.
                blocked[i, j] = MathF.Abs(p.X) > level.Ground.X / 2 - clearance || MathF.Abs(p.Y) > level.Ground.Y / 2 - clearance
                    || grown.Any(g => g.Contains(p));
            }
        (int, int) CellOf(Vector2 p) => ((int)((p.X + level.Ground.X / 2) / cell), (int)((p.Y + level.Ground.Y / 2) / cell));
        // CellOf shifts the origin to the ground's corner: on the 30 by 40 m ground a start at (0,
        // -12) becomes cell (60, 32), and a spot at (0, 8) becomes (60, 112).
        var from = CellOf(level.Start.Center);
        var to = CellOf(level.Spot.Center);
        var seen = new bool[nx, nz];
        var queue = new Queue<(int X, int Z)>();
        queue.Enqueue(from);
        // Cells are marked when queued, not when taken out, so none is queued twice and the search
        // must end. The starting cell is entered without looking at blocked.
        seen[from.Item1, from.Item2] = true;
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            if ((x, z) == to) return true;
            // Only straight neighbours count; a diagonal step could slip between two closed cells
            // that touch at a corner.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int a = x + dx, b = z + dz;
                // The range tests must come before the array lookups, which would throw for a cell
                // outside the grid.
                if (a < 0 || b < 0 || a >= nx || b >= nz || seen[a, b] || blocked[a, b]) continue;
                seen[a, b] = true;
                queue.Enqueue((a, b));
            }
        }
        // The queue ran dry, so each open cell connected to the start was visited and none was the
        // spot. A spot whose centre cell is closed also ends here.
        return false;
    }

    private const float CarHalfWidth = 0.9f;

    /// <summary>
    /// The argument is the text between the array's brackets: JSON objects separated by commas, or
    /// nothing. Fields left out here, such as coins and the time limit, are ones a level may omit.
    /// </summary>
    private static LevelLayout OneLevel(string obstacles) => LevelFile.Parse("t.json",
        "{ \"mode\": \"2\", \"levels\": [ { \"ground\": { \"width\": 30, \"length\": 40 }, \"start\": { \"x\": 0, \"z\": -12 }, " +
        "\"spot\": { \"x\": 0, \"z\": 8, \"width\": 3, \"length\": 5.4 }, \"obstacles\": [" + obstacles + "] } ] }")[0];

    /// <summary>
    /// Gives the centre of a cell, hence the added half: on a 30 m width cell 0 lies at -15 + 0.125
    /// = -14.875.
    /// </summary>
    private static Vector2 Point(LevelLayout level, int i, int j, float cell)
        => new(-level.Ground.X / 2 + (i + 0.5f) * cell, -level.Ground.Y / 2 + (j + 0.5f) * cell);
}
