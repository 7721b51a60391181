using ParkingGame.Autopilot;
using ParkingGame.Level;
using ParkingGame.Replays;

namespace ParkingGame.Tests.Autopilot;

public class DebriefTests
{
    [Theory]
    [InlineData("z", 0)]   // parallel: one change into reverse
    [InlineData("3", 4)]   // back into a side bay
    public void A_parked_attempt_is_debriefed_with_its_trace_and_figures_beside_the_autopilots(string modeName, int level)
    {
        var mode = GameModes.Named(modeName)!;
        using var host = LevelProof.OpenLevel(mode, level);
        var report = AutopilotRun.Drive(host);
        Assert.True(report.Parked, report.ToString());
        host.RunFrames(3);
        var debrief = host.Scene.FindComponent<DebriefPanel>()!;
        Assert.NotNull(debrief.Shown);
        var f = debrief.Shown!.Value;
        Assert.Equal(report.DirectionChanges, f.DirectionChanges);
        Assert.InRange(f.Offset, 0, 0.3);
        Assert.InRange(f.HeadingError, 0, 8);
        Assert.True(f.PlanDirectionChanges >= 0);
        Assert.InRange(f.Seconds, report.Seconds - 0.5, report.Seconds + 0.5); // the clock also ran while the car settled
        Assert.Contains("Autopilot:", debrief.figures!.Text);
        var picture = debrief.picture!.Texture!;
        Assert.Equal(DebriefPanel.PictureWidth * DebriefPanel.PictureHeight * 4, picture.Pixels.Length);
        // The trace is drawn in gold somewhere in the picture.
        bool gold = false;
        for (int i = 0; i < picture.Pixels.Length && !gold; i += 4)
            gold = picture.Pixels[i] == 255 && picture.Pixels[i + 1] == (byte)(0.78f * 255) && picture.Pixels[i + 2] == (byte)(0.16f * 255);
        Assert.True(gold, "no trace in the picture");

        // One panel: the figures start under the picture and the panel ends under them, with no empty band
        // (the hosts draw a line 1.18 times the text size).
        var panel = host.Find("Menus/FinishMenu/Debrief")!.GetComponent<ParkingGame.Engine.UiRect>()!.ScreenRect;
        var pic = debrief.picture.SceneObject.GetComponent<ParkingGame.Engine.UiRect>()!.ScreenRect;
        var box = debrief.figures.SceneObject.GetComponent<ParkingGame.Engine.UiRect>()!.ScreenRect;
        float text = debrief.figures.Text.Split('\n').Length * debrief.figures.FontSize * 1.18f;
        Assert.Equal(ParkingGame.Engine.TextVerticalAlign.Top, debrief.figures.VerticalAlign);
        Assert.InRange(pic.Y - box.YMax, 0, 12);
        Assert.InRange(box.Height - text, 0, debrief.figures.FontSize * 1.18f);
        Assert.InRange(box.Y - panel.Y, 0, 16);
        Assert.Equal(host.Find("Menus/FinishMenu/Box")!.GetComponent<ParkingGame.Engine.UiRect>()!.ScreenRect.YMax, panel.YMax, 1f);
    }

    [Fact]
    public void The_autopilots_plan_is_worked_out_while_the_finish_menu_shows_and_the_panel_is_filled_in_the_next_frame()
    {
        using var host = LevelProof.OpenLevel(GameModes.Named("3")!, 4);
        var debrief = host.Scene.FindComponent<DebriefPanel>()!;
        var report = AutopilotRun.Drive(host); // ends with the frame the finish menu appears in
        Assert.True(report.Parked, report.ToString());
        Assert.True(debrief.Planning);
        // The frame the finish menu appears in does not wait for the plan: the panel is still empty.
        Assert.True(debrief.finishMenu!.ActiveSelf);
        Assert.Equal("", debrief.figures!.Text);
        Assert.Null(debrief.picture!.Texture);
        host.Step();
        Assert.False(debrief.Planning);
        Assert.True(debrief.Shown!.Value.PlanDirectionChanges >= 0);
        Assert.Contains("Autopilot:", debrief.figures.Text);
        Assert.NotNull(debrief.picture.Texture);
    }
}

public sealed class TimedAttemptTests : LevelHosts
{
    [Fact]
    public void A_timed_levels_attempt_keeps_the_drives_own_time_in_the_debrief_and_the_best_run()
    {
        var mode = GameModes.Zaman;
        using var host = Open(mode, 0);
        host.RunFrames(5);
        var report = AutopilotRun.Drive(host);
        Assert.True(report.Parked, report.ToString());
        host.RunFrames(3);
        var debrief = host.Scene.FindComponent<DebriefPanel>()!;
        Assert.NotNull(debrief.Shown);
        Assert.InRange(debrief.Shown!.Value.Seconds, report.Seconds - 0.5, report.Seconds + 0.5);
        var best = RunRecording.Load(RunRecording.BestRunPath(Dir, mode.Name, 0), mode.Name, 0, out string? error);
        Assert.True(best != null, error);
        Assert.InRange(best!.Seconds, report.Seconds - 0.5, report.Seconds + 0.5);
    }
}

public class DirectionChangeCountTests
{
    // A drive along +z: runs of metres driven forward (+) or backwards (-), each in frames of 5 cm.
    private static RunRecording Drive(params double[] runs)
    {
        var run = new RunRecording("Baslangic", 0);
        double z = 0;
        run.Frames.Add(new RunFrame(1 / 60f, 0, 0, 0, false, 0, 0, 0));
        foreach (double r in runs)
        {
            int n = Math.Max(1, (int)Math.Round(Math.Abs(r) / 0.05));
            for (int i = 0; i < n; i++)
            {
                z += r / n;
                run.Frames.Add(new RunFrame(1 / 60f, 0, 0, 0, false, 0, (float)z, 0));
            }
        }
        return run;
    }

    public static TheoryData<double[], int> Drives => new()
    {
        { new[] { 5.0, -3.0, 2.0 }, 2 },                                  // forward, back, forward
        { new[] { 5.0, -0.05, 0.05, -0.05, 0.05, -0.04, 0.04, -3.0 }, 1 }, // rocking after a hit, then one reverse
        { new[] { 4.0, -0.1, 2.0 }, 0 },                                  // a bounce back off an obstacle
        { new[] { -2.0, 0.3, -2.0 }, 2 },                                 // a short real move forward counts
    };

    [Theory, MemberData(nameof(Drives))]
    public void Direction_changes_count_only_moves_past_the_dead_band(double[] runs, int changes)
    {
        var level = ParkingGame.LevelFormat.LevelFile.ForMode(GameModes.Baslangic).Levels[0];
        var f = DebriefFigures.Of(Drive(runs), 10, new CarPose(0, 0, 0), level, null);
        Assert.Equal(changes, f.DirectionChanges);
    }
}
