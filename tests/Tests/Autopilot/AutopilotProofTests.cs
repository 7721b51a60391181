using System.Numerics;
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace ParkingGame.Tests.Autopilot;

/// <summary>
/// The proof that every shipped level can be won: each level of every level file the game ships, played by
/// the autopilot under the headless host, in the town and among traffic too, must park with no hit, and on a
/// timed level inside the limit. There is no way round it: a level the autopilot cannot park fails. The levels
/// are dealt out over a few classes so that they run side by side.
/// </summary>
public abstract class LevelProof
{
    public const int Shards = 8;
    private readonly ITestOutputHelper _out;

    protected LevelProof(ITestOutputHelper output) { _out = output; }

    /// <summary>Every shipped level, dealt out to one of the shards in turn.</summary>
    public static TheoryData<string, int> Levels(int shard)
    {
        var data = new TheoryData<string, int>();
        int n = 0;
        foreach (var mode in GameModes.All)
            for (int i = 0; i < LevelFile.ForMode(mode).Levels.Count; i++)
                if (n++ % Shards == shard) data.Add(mode.Name, i);
        return data;
    }

    /// <summary>The mode's level under a headless host with the given levels in place of its file.</summary>
    internal static HeadlessHost Open(GameMode mode, LevelSet levels, int index)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(mode.CurrentLevelKey, index);
        store.SetInt(mode.OpenLevelCountKey, index + 1);
        var scenes = new SceneList().Add(mode.SceneName, s => LevelScene.Build(s, mode, () => levels));
        var host = new HeadlessHost(scenes, store).Start(mode.SceneName);
        host.RunFrames(5); // the car settles on the ground
        return host;
    }

    /// <summary>A shipped level of the mode, in the game's own scene.</summary>
    internal static HeadlessHost OpenLevel(GameMode mode, int level)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(mode.CurrentLevelKey, level);
        store.SetInt(mode.OpenLevelCountKey, level + 1);
        var host = new HeadlessHost(GameScenes.Create(), store).Start(mode.SceneName);
        host.RunFrames(5);
        return host;
    }

    /// <summary>The proof's verdict on one drive: parked, no hit, inside the time limit.</summary>
    public static void AssertWon(AutopilotReport report, LevelLayout level)
    {
        Assert.True(report.Parked, report.ToString());
        Assert.Equal(0, report.Hits);
        if (level.HasTimeLimit) Assert.True(report.Seconds < level.Minutes * 60 + level.Seconds, report.ToString());
    }

    protected void Prove(string modeName, int index)
    {
        var mode = GameModes.Named(modeName)!;
        var level = LevelFile.ForMode(mode).Levels[index];
        using var host = OpenLevel(mode, index);
        var report = AutopilotRun.Drive(host);
        _out.WriteLine(report.ToString());
        AssertWon(report, level);
    }
}

public class LevelProof0 : LevelProof
{
    public LevelProof0(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 0)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof1 : LevelProof
{
    public LevelProof1(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 1)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof2 : LevelProof
{
    public LevelProof2(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 2)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof3 : LevelProof
{
    public LevelProof3(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 3)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof4 : LevelProof
{
    public LevelProof4(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 4)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof5 : LevelProof
{
    public LevelProof5(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 5)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof6 : LevelProof
{
    public LevelProof6(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 6)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProof7 : LevelProof
{
    public LevelProof7(ITestOutputHelper output) : base(output) { }

    [Theory, MemberData(nameof(Levels), 7)]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string mode, int index) => Prove(mode, index);
}

public class LevelProofReachTests
{
    [Fact]
    public void Every_level_file_the_game_ships_belongs_to_a_mode_the_proof_plays()
    {
        var played = GameModes.All.Select(m => LevelFile.FileName(m)).ToHashSet();
        foreach (var file in Directory.GetFiles(LevelFile.Directory, "*.json"))
            Assert.Contains(Path.GetFileName(file), played);
    }

    [Fact]
    public void A_level_whose_spot_is_walled_in_fails_the_proof()
    {
        var mode = GameModes.Baslangic;
        var shipped = LevelFile.ForMode(mode);
        var level = shipped.Levels[0];
        var spot = level.Spot;
        // Four walls round the spot's lines, a hand's breadth off them: the spot is free, no way leads in.
        var walls = new List<Obstacle>(level.Obstacles);
        float w = spot.HalfWidth + 0.5f, l = spot.HalfLength + 0.5f;
        foreach (var (x, z, yaw, length) in new[] { (w, 0f, 0f, 2 * l + 0.6f), (-w, 0f, 0f, 2 * l + 0.6f), (0f, l, 90f, 2 * w + 0.6f), (0f, -l, 90f, 2 * w + 0.6f) })
        {
            var at = spot.Center + spot.Across * x + spot.Along * z;
            walls.Add(new Obstacle(ObstacleKind.Wall, Footprint.Of(at.X, at.Y, spot.Yaw + yaw, 0.3f, length), 1.2f));
        }
        var walledIn = new LevelSet(shipped.File, shipped.Mode, new[] { level with { Obstacles = walls } });
        using var host = LevelProof.Open(mode, walledIn, 0);
        var report = AutopilotRun.Drive(host);
        Assert.False(report.Parked, report.ToString());
        Assert.Contains("walled in", report.Failure);
        Assert.ThrowsAny<XunitException>(() => LevelProof.AssertWon(report, level));
    }
}
