using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;

namespace ParkingGame.Autopilot;

/// <summary>How an autopilot drive of a level ended.</summary>
public sealed record AutopilotReport(string Level, bool Parked, int Hits, double Seconds, int DirectionChanges, double PlanMilliseconds, string? Failure)
{
    /// <summary>Where the car came to rest against the plan's end, metres and degrees (NaN when it never got there).</summary>
    public double EndOffset { get; init; } = double.NaN;
    public double EndHeadingDegrees { get; init; } = double.NaN;

    /// <summary>One line for people: parked with the figures, or why not.</summary>
    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        if (Parked) return string.Format(c, "{0}: parked, {1} in {2:F1} s with {3} direction change{4}", Level,
            Hits == 0 ? "no hit" : $"{Hits} hit{(Hits == 1 ? "" : "s")}", Seconds, DirectionChanges, DirectionChanges == 1 ? "" : "s");
        return $"{Level}: not parked, {Failure}";
    }
}

/// <summary>
/// Drives the level shown in a headless host's scene with the autopilot: plans from where the car stands,
/// feeds the driver's input to every frame and runs until the level is won, lost or the time allowed is up.
/// </summary>
public static class AutopilotRun
{
    /// <summary>Plans and drives the shown level; <paramref name="maxSeconds"/> of game time at most.</summary>
    public static AutopilotReport Drive(HeadlessHost host, float maxSeconds = 240f) => Drive(host.World, host.FrameTime, maxSeconds);

    /// <summary>Plans and drives the level the world's scene shows, stepping its frames at <paramref name="frameTime"/>.</summary>
    public static AutopilotReport Drive(World world, float frameTime, float maxSeconds = 240f)
    {
        var found = world.ActiveScene == null ? null : LevelSetup.Find(world.ActiveScene);
        if (found == null) return new AutopilotReport(world.ActiveSceneName ?? "no scene", false, 0, 0, 0, 0, "the scene shows no level to park in");
        var (mode, level, manager, car) = found.Value;
        string name = NameOf(mode, level);
        if (car.Model.SelectedGear != null)
            return new AutopilotReport(name, false, 0, 0, 0, 0, "the autopilot drives the automatic gearbox; the gear lever is chosen in the settings");

        var drive = new LevelDrive(world.ActiveScene!, level, car);
        var plan = drive.Plan(AutopilotDriver.PoseOf(car));
        if (plan.Path == null) return new AutopilotReport(name, false, 0, 0, 0, plan.Milliseconds, plan.Failure);

        var driver = drive.Driver(plan.Path);
        long startFrame = world.Time.FrameCount;
        int maxFrames = (int)(maxSeconds / frameTime);
        var input = world.Input;
        try
        {
            for (int i = 0; i < maxFrames && !world.QuitRequested; i++)
            {
                if (manager.IsFinished || manager.IsOver || driver.Failure != null) break;
                driver.Drive(input, frameTime);
                world.Frame(frameTime);
                input.NextFrame();
            }
        }
        finally
        {
            input.SetAxis(Axis.Vertical, 0f);
            input.SetAxis(Axis.Horizontal, 0f);
        }
        double seconds = (world.Time.FrameCount - startFrame) * frameTime;
        bool parked = manager.IsFinished && manager.IsParked;
        string? why = parked ? null
            : driver.Failure ?? (manager.IsOver ? DescribeLoss(manager) : driver.Arrived ? "the car stopped at the end of its path but is not inside the spot's lines" : $"not parked within {maxSeconds:F0} s");
        return new AutopilotReport(name, parked, manager.CollisionCount, seconds, driver.DirectionChanges, plan.Milliseconds, why)
        {
            EndOffset = driver.EndOffset,
            EndHeadingDegrees = driver.EndHeadingDegrees,
        };
    }

    /// <summary>How the report names a level: the mode and the level's number, the daily level by its own name (its date).</summary>
    public static string NameOf(GameMode mode, LevelLayout level)
        => mode == GameModes.Daily ? level.Name : $"{mode.Name} {level.Index + 1}";

    private static string DescribeLoss(ParkingManagerBase manager)
        => manager.failReasonText?.Text is { Length: > 0 } reason ? $"the level was lost: {reason}" : "the level was lost";
}

/// <summary>The report's fields in a headless run's JSON.</summary>
public static class AutopilotReportJson
{
    public static void Write(System.Text.Json.Utf8JsonWriter w, AutopilotReport r)
    {
        w.WriteStartObject("autopilot");
        w.WriteString("level", r.Level);
        w.WriteBoolean("parked", r.Parked);
        w.WriteNumber("hits", r.Hits);
        w.WriteNumber("seconds", Math.Round(r.Seconds, 2));
        w.WriteNumber("directionChanges", r.DirectionChanges);
        w.WriteNumber("planMilliseconds", Math.Round(r.PlanMilliseconds, 1));
        if (r.Failure != null) w.WriteString("failure", r.Failure);
        w.WriteString("summary", r.ToString());
        w.WriteEndObject();
    }
}
