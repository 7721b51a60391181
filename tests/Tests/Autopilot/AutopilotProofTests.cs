using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;
using Xunit.Abstractions;

namespace ParkingGame.Tests.Autopilot;

/// <summary>
/// Every level of every shipped level file, played by the autopilot under the headless host: it must park
/// with no hit, and on a timed level inside the limit. Levels with moving traffic are out of the planner's
/// reach and are skipped by that rule (<see cref="AutopilotLevels.OutOfScope"/>), with the reason printed.
/// </summary>
public class AutopilotProofTests
{
    private readonly ITestOutputHelper _out;

    public AutopilotProofTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string, int> Levels()
    {
        var data = new TheoryData<string, int>();
        foreach (var mode in GameModes.All)
            for (int i = 0; i < LevelFile.ForMode(mode).Levels.Count; i++) data.Add(mode.Name, i);
        return data;
    }

    internal static HeadlessHost OpenLevel(GameMode mode, int level)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(mode.CurrentLevelKey, level);
        store.SetInt(mode.OpenLevelCountKey, level + 1);
        var host = new HeadlessHost(GameScenes.Create(), store).Start(mode.SceneName);
        host.RunFrames(5); // the car settles on the ground
        return host;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_parks_the_level_with_no_hit_inside_its_time(string modeName, int index)
    {
        var mode = GameModes.Named(modeName)!;
        var level = LevelFile.ForMode(mode).Levels[index];
        using var host = OpenLevel(mode, index);
        var report = AutopilotRun.Drive(host);
        _out.WriteLine(report.ToString());
        if (report.Skipped)
        {
            Assert.NotNull(AutopilotLevels.OutOfScope(mode, level));
            return;
        }
        Assert.True(report.Parked, report.ToString());
        Assert.Equal(0, report.Hits);
        if (level.HasTimeLimit) Assert.True(report.Seconds < level.Minutes * 60 + level.Seconds, report.ToString());
    }
}
