/*
 * Covers traffic cars and traffic lights from the level file to the running game. Some tests start
 * a real game scene at a level chosen by name, run frames and watch the cars, the lights, the
 * collision count and the headless report. The others build a small level file as text and parse
 * it, checking either the values read or the field and problem named by the LevelDataException.
 * The valid route Loop is shared by them, so that a bad entry has just the one mistake under test.
 */
using System.Numerics;
using System.Text.Json;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Scenes;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class LevelTrafficTests
{
    /// <summary>
    /// Opens a scene at a given level by storing the level's index under the mode's key. This has
    /// to be done before the host is started, since the scene picks its level from the store.
    /// </summary>
    private static HeadlessHost Open(string scene, string currentKey, int level)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(currentKey, level);
        return new HeadlessHost(GameScenes.Create(), store).Start(scene);
    }

    /// <summary>
    /// Looks the level up by name, so that the tests survive a reordering of the level file. A name
    /// that no level has makes First throw.
    /// </summary>
    private static int LevelNamed(GameMode mode, string name)
        => LevelFile.ForMode(mode).Levels.First(l => l.Name == name).Index;

    [Fact]
    public void The_oncoming_car_drives_towards_the_player_down_the_other_lane()
    {
        using var host = Open("z", GameModes.Z.CurrentLevelKey, LevelNamed(GameModes.Z, "Oncoming car"));
        host.RunFrames(2);
        var cars = new List<TrafficCar>();
        host.Scene.FindComponents(cars);
        // Exactly one car may be active; none or two would fail here.
        var car = Assert.Single(cars, c => c.SceneObject.ActiveInHierarchy);
        Assert.Equal("Vehicle", car.Tag);
        float z0 = car.Transform.Position.Z;
        host.RunSeconds(3f);
        // At the slowest speed accepted below, 3.5, three seconds cover 10.5 m, so the 8 m asked
        // for leaves room for starting up. Driving towards the player means that Z falls.
        Assert.True(car.Transform.Position.Z < z0 - 8f, $"{z0} -> {car.Transform.Position.Z}");
        Assert.InRange(car.Speed, 3.5f, 4.5f);
        Assert.False(car.BrakeLampsLit);
        // An exception noted in the diagnostics fails the test even if the car moved as expected.
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void Running_into_a_traffic_car_counts_as_a_hit()
    {
        using var host = Open("z", GameModes.Z.CurrentLevelKey, LevelNamed(GameModes.Z, "Oncoming car"));
        host.RunFrames(2);
        var cars = new List<TrafficCar>();
        host.Scene.FindComponents(cars);
        var traffic = cars.Single(c => c.SceneObject.ActiveInHierarchy).Transform;
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        Assert.Equal(0, manager.CollisionCount);

        // The player's car put in the traffic car's lane ahead of it, facing it, and driven into it.
        var player = host.Scene.FindComponent<ParkingGame.Kit.CarController>()!;
        // Nine metres along the traffic car's own forward direction and turned half round, so the
        // two cars close on each other head on.
        player.PlaceAt(traffic.Position + traffic.Forward * 9f, traffic.EulerAngles.Y + 180f);
        host.InputFeeder = (_, input) => input.SetAxis(Axis.Vertical, 1f);
        // RunUntil gives up after 300 frames and returns false, so cars that pass through each
        // other fail with the message instead of running on for ever.
        Assert.True(host.RunUntil(() => manager.CollisionCount > 0, 300), "the car went through the traffic car without a hit");
        // The impact must count once, and the stored total must agree. That total can be compared
        // with 1 because the store was new.
        Assert.Equal(1, manager.CollisionCount);
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalCollisions));
    }

    [Fact]
    public void A_light_stops_a_car_at_red_and_lets_it_go_at_green()
    {
        using var host = Open("3", GameModes.Mode3.CurrentLevelKey, LevelNamed(GameModes.Mode3, "Far corner"));
        var lights = new List<TrafficLightCycle>();
        host.RunFrames(2);
        host.Scene.FindComponents(lights);
        var light = lights.Single(l => l.SceneObject.ActiveInHierarchy);
        var cars = new List<TrafficCar>();
        host.Scene.FindComponents(cars);
        var car = cars.Single(c => c.SceneObject.ActiveInHierarchy);
        // The flags must be set in this order: moving at green counts only once the car has been
        // seen standing at red. A car that merely arrives at green proves nothing.
        bool stoppedAtRed = false, movedAtGreen = false;
        // At most 3600 steps, so a light that never changes or a car that never stops ends in a
        // failed assertion. The loop is left as soon as both events have been seen.
        for (int i = 0; i < 60 * 60; i++)
        {
            host.Step();
            var zoneShown = light.zone!.ActiveSelf;
            // Checked at every step, not only at the changes: the zone is active exactly while the
            // light is red.
            Assert.Equal(light.IsRed, zoneShown);
            if (light.IsRed && car.BrakeLampsLit && car.Speed == 0f) stoppedAtRed = true;
            if (stoppedAtRed && !light.IsRed && car.Speed > 1f) movedAtGreen = true;
            if (movedAtGreen) break;
        }
        Assert.True(stoppedAtRed);
        Assert.True(movedAtGreen);
    }

    /// <summary>
    /// Wraps the given traffic and lights in a level that is otherwise valid. With two dollar signs
    /// only double braces insert a value, so the single braces of the JSON stand as they are.
    /// Inside this class the name File means this method, not System.IO.File.
    /// </summary>
    private static string File(string traffic, string lights = "[]") => $$"""
        { "mode": "z", "levels": [ {
          "ground": { "width": 40, "length": 60 },
          "start": { "x": 0, "z": -20 },
          "spot": { "x": 7, "z": 10, "width": 3, "length": 6 },
          "traffic": {{traffic}},
          "lights": {{lights}} } ] }
        """;

    /// <summary>
    /// Three corners that keep clear of the car's start at (0, -20) and of the spot at (7, 10). The
    /// same route is accepted in the test of good traffic.
    /// </summary>
    private const string Loop = """[{"x":-10,"z":-10},{"x":-10,"z":10},{"x":-15,"z":10}]""";

    /// <summary>
    /// Each row gives the traffic JSON, the field to be blamed and a piece of the problem text. Two
    /// rows show that the whole line between points is checked, not just the points: (-10, -20) to
    /// (10, -20) passes over the start at x = 0, and (7, -5) to (7, 25) crosses the spot at z = 10,
    /// though all four ends are clear. A missing speed is an error for WaypointController, while
    /// WaypointController1 has a default.
    /// </summary>
    public static TheoryData<string, string, string> BadTraffic => new()
    {
        { "[{\"points\":" + Loop + "}]", "traffic[0].controller", "is missing" },
        { "[{\"controller\":\"Bus\",\"points\":" + Loop + "}]", "traffic[0].controller", "must be" },
        { "[{\"controller\":\"WaypointController\",\"turn\":3,\"points\":" + Loop + "}]", "traffic[0].speed", "is missing" },
        { "[{\"controller\":\"WaypointController1\",\"sensor\":\"trafiksensor\",\"points\":" + Loop + "}]", "traffic[0].sensor", "only stop a WaypointController" },
        { "[{\"controller\":\"PathFollower\",\"speed\":5,\"points\":" + Loop + "}]", "traffic[0].speed", "3 m/s" },
        { "[{\"controller\":\"PathFollower\",\"end\":\"Bounce\",\"points\":" + Loop + "}]", "traffic[0].end", "Loop, Reverse or Stop" },
        { "[{\"controller\":\"WaypointController1\",\"points\":[{\"x\":1,\"z\":1}]}]", "traffic[0].points", "at least 2" },
        { "[{\"controller\":\"WaypointController1\",\"points\":[{\"x\":-10,\"z\":-20},{\"x\":10,\"z\":-20}]}]", "traffic[0].points", "car's start" },
        { "[{\"controller\":\"PathFollower\",\"points\":[{\"x\":7,\"z\":-5},{\"x\":7,\"z\":25}]}]", "traffic[0].points", "through the spot" },
        { "[{\"controller\":\"WaypointController1\",\"points\":[{\"x\":-10,\"z\":0},{\"x\":-30,\"z\":0}]}]", "traffic[0].points", "leave the ground" },
        { "[{\"controller\":\"WaypointController1\",\"closed\":false,\"points\":" + Loop + "}]", "traffic[0].closed", "PathFollower" },
    };

    [Theory]
    [MemberData(nameof(BadTraffic))]
    public void A_bad_traffic_entry_is_named_by_file_level_and_field(string traffic, string field, string problem)
    {
        // The field must match exactly, but the problem only has to contain the words given, so
        // its wording can grow without breaking the rows.
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("t.json", File(traffic)));
        Assert.Equal(0, ex.LevelIndex);
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith("level file t.json, level 0", ex.Message);
    }

    /// <summary>
    /// The first two rows leave out a required part. The last has every part but puts the post on
    /// the car's start at (0, -20).
    /// </summary>
    [Theory]
    [InlineData("""[{"post":{"x":-12,"z":0},"red":5,"green":5}]""", "lights[0].zone", "is missing")]
    [InlineData("""[{"zone":{"x":-10,"z":0,"width":2,"length":1},"post":{"x":-12,"z":0},"green":5}]""", "lights[0].red", "is missing")]
    [InlineData("""[{"zone":{"x":-10,"z":0,"width":2,"length":1},"post":{"x":0,"z":-20},"red":5,"green":5}]""", "lights[0].post", "car's start")]
    public void A_bad_light_is_named_by_its_field(string lights, string field, string problem)
    {
        var ex = Assert.Throws<LevelDataException>(() => LevelFile.Parse("t.json", File("[]", lights)));
        Assert.Equal(field, ex.Field);
        Assert.Contains(problem, ex.Problem);
    }

    [Fact]
    public void Good_traffic_is_read_with_its_defaults()
    {
        // The first car leaves out speed, turn and closed to show their defaults: 1.5, 3 and true.
        // The second, a PathFollower that reverses, comes out as not closed although its entry
        // does not say so. Red and green differ, 5 and 6, so swapping them would show.
        var set = LevelFile.Parse("t.json", File(
            "[{\"controller\":\"WaypointController1\",\"points\":" + Loop + "},{\"controller\":\"PathFollower\",\"end\":\"Reverse\",\"at\":2,\"points\":" + Loop + "}]",
            """[{"zone":{"x":-10,"z":0,"width":2,"length":1},"post":{"x":-12,"z":0},"red":5,"green":6}]"""));
        var level = set[0];
        Assert.Equal((1.5f, 3f, true), (level.Traffic[0].Speed, level.Traffic[0].Turn, level.Traffic[0].Closed));
        Assert.Equal((ParkingGame.Platform.Paths.EndOfPathInstruction.Reverse, 2f, false), (level.Traffic[1].End, level.Traffic[1].At, level.Traffic[1].Closed));
        Assert.Equal((5f, 6f, 0f), (level.Lights[0].Red, level.Lights[0].Green, level.Lights[0].Offset));
    }

    [Fact]
    public void The_headless_report_follows_traffic_and_hidden_light_zones()
    {
        using var host = Open("3", GameModes.Mode3.CurrentLevelKey, LevelNamed(GameModes.Mode3, "Far corner"));
        host.RunFrames(30);
        using var ms = new MemoryStream();
        HeadlessReport.Write(host.World, 30, ms, new[] { "Player", "Vehicle", "TrafikLambasi" });
        // ToArray returns all that was written wherever the stream's position stands, so no rewind
        // is needed before parsing.
        using var doc = JsonDocument.Parse(ms.ToArray());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Single fails unless exactly one active vehicle is reported. After 30 frames it must
        // already be moving, with its brake lamps off.
        var shownCar = objects.Single(o => o.GetProperty("tag").GetString() == "Vehicle" && o.GetProperty("active").GetBoolean());
        Assert.True(shownCar.GetProperty("speed").GetDouble() > 1);
        Assert.False(shownCar.GetProperty("brakeLamps").GetBoolean());
        // Every level's zones are listed, shown or not; the shown level's light starts red.
        var zones = objects.Where(o => o.GetProperty("tag").GetString() == "TrafikLambasi").ToList();
        Assert.Contains(zones, z => z.GetProperty("active").GetBoolean());
        Assert.Single(objects, o => o.GetProperty("tag").GetString() == "Player");
    }
}
