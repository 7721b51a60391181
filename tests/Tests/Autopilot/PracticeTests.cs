/*
 * Plays a practice session under the headless host, from the click in the pause menu back to the
 * player's own level. The session runs on a copy of the level, so the preference store is written
 * out as text beforehand and compared once the copy has ended. In between, the coach's next move
 * and two rewinds are checked, one by key and one by button. The hint's wording is tested on its
 * own, without a host.
 */
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Replays;

namespace ParkingGame.Tests.Autopilot;

public sealed class PracticeTests : LevelHosts
{
    [Fact]
    public void Practice_from_the_pause_menu_shows_the_next_move_rewinds_five_seconds_and_keeps_nothing()
    {
        using var host = Open(GameModes.Baslangic, 0);
        host.RunFrames(5);
        string store = StoreOf(host);
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Pause();
        host.Step();
        Assert.True(host.Click(Practice.Caption));
        var state = LevelCopy.Of(host.World);
        PracticeCoach? coach = null;
        // The coach is looked up anew each frame and counts as ready only once it is enabled and
        // has a move; 60 frames is the limit.
        Assert.True(host.RunUntil(() => (coach = host.Scene.FindComponent<PracticeCoach>()) is { Enabled: true, Move: not null }, 60), "the practice did not start");

        // The next move only: one stretch of one direction, ending at the ghost, with its line.
        var move = coach!.Move!;
        Assert.All(move, p => Assert.Equal(move[0].Direction, p.Direction));
        var ghost = host.Find("PracticeGhost")!;
        Assert.True(ghost.ActiveSelf);
        Assert.Equal((float)move[^1].Pose.X, ghost.Transform.Position.X, 2);
        Assert.StartsWith("Next:", host.Find("HUD/Practice/Hint")!.GetComponent<Label>()!.Text);
        Assert.True(host.Find("HUD/Practice/Rewind")!.ActiveInHierarchy);

        // Drive off on the keys for eight seconds, then rewind: the car stands where it stood five seconds ago.
        var car = host.Scene.FindWithTag("Player")!.Transform;
        // 480 frames at 60 a second reach further back than the rewind does, so the moment sought
        // lies inside the trail.
        var trail = new List<(float Time, System.Numerics.Vector3 At)>();
        host.Input.SetAxis(Axis.Vertical, 0.35f);
        for (int f = 0; f < 8 * 60; f++) { host.Step(); trail.Add((host.World.Time.Time, car.Position)); }
        host.Input.SetAxis(Axis.Vertical, 0f);
        // Read before the key goes down, since the two steps that follow move the clock on.
        float now = host.World.Time.Time;
        host.Input.SetKey(Key.R, true);
        host.Step();
        host.Input.SetKey(Key.R, false);
        host.Step();
        Assert.Equal(1, coach.Rewinds);
        var then = trail.MinBy(t => Math.Abs(t.Time - (now - PracticeCoach.RewindSeconds))).At;
        Assert.True(System.Numerics.Vector3.Distance(then, car.Position) < 0.8f, $"car at {car.Position}, five seconds ago at {then}");
        // As often as the player likes: the on-screen button steps back again, to the start at most.
        Assert.True(host.Click(PracticeCoach.RewindCaption));
        host.Step();
        Assert.Equal(2, coach.Rewinds);

        // Stopping may take some frames, so the store is compared only when the phase is back to
        // None.
        host.Scene.FindComponent<LevelCopyDirector>()!.Stop();
        Assert.True(host.RunUntil(() => state.Now == LevelCopy.Phase.None, 120));
        host.Step();
        Assert.False(host.World.Prefs.InScratch);
        Assert.Equal(store, StoreOf(host));
        Assert.False(host.Find("HUD/Practice")!.ActiveSelf);
    }

    /// <summary>
    /// The sign of the direction picks forward or reverse and the sign of the curvature the wheel's
    /// side: -0.2 reads left, in reverse too.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Next: forward, wheel straight, stop at the green outline")]
    [InlineData(1, 0.2, "Next: forward, wheel to the right, stop at the green outline")]
    [InlineData(-1, -0.2, "Next: reverse, wheel to the left, stop at the green outline")]
    public void The_hint_names_the_way_to_drive_and_to_turn_the_wheel(int direction, double curvature, string line)
        => Assert.Equal(line, PracticeCoach.Hint(null, direction, curvature));
}
