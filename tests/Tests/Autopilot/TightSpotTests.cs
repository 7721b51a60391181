using ParkingGame.Autopilot;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;
using Xunit.Abstractions;

namespace ParkingGame.Tests.Autopilot;

/// <summary>
/// The tight cases (<see cref="TightSpots"/>): the autopilot parks each with no hit, and comes to rest where
/// its plan ends, within 0.15 m and 2 degrees (after a short correcting move where it needs one).
/// </summary>
public class TightSpotTests
{
    private readonly ITestOutputHelper _out;

    public TightSpotTests(ITestOutputHelper output) { _out = output; }

    public static TheoryData<string> Cases()
    {
        var data = new TheoryData<string>();
        foreach (var c in TightSpots.All) data.Add(c.Name);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void The_autopilot_parks_the_tight_spot_with_no_hit_and_rests_where_its_plan_ends(string name)
    {
        var level = TightSpots.All.Single(l => l.Name == name);
        var mode = GameModes.Baslangic;
        using var host = LevelProof.Open(mode, new LevelSet("tight.json", mode.Name, new[] { level }), 0);
        var report = AutopilotRun.Drive(host);
        _out.WriteLine($"{report} (plan {report.PlanMilliseconds:F0} ms, rests {report.EndOffset:F3} m and {report.EndHeadingDegrees:F2} degrees off the plan's end)");
        LevelProof.AssertWon(report, level);
        Assert.InRange(report.EndOffset, 0, AutopilotDriver.EndOffsetGoal);
        Assert.InRange(report.EndHeadingDegrees, 0, AutopilotDriver.HeadingGoal);
    }
}
