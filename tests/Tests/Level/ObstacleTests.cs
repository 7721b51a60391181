/*
 * Checks how hits on obstacles are counted, when they fail a level and when they are ignored. Each
 * test builds a LevelRig, runs two frames so the scene is up, and then calls an obstacle's
 * collision handler directly instead of driving the car into it. Results are read from the
 * manager, the hit label, the alarm events and the stored totals, which have to move together.
 */
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class ObstacleTests
{
    /// <summary>
    /// Passes names rather than LevelMode objects, since xUnit can list plain strings as separate
    /// cases; the test turns each name back into its row with LevelMode.Named.
    /// </summary>
    public static TheoryData<string> Modes()
    {
        var d = new TheoryData<string>();
        foreach (var m in LevelMode.All) d.Add(m.Name);
        return d;
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Hits_count_until_the_modes_limit_fails_the_level(string modeName)
    {
        var mode = LevelMode.Named(modeName);
        // Starting the stored total at 10 shows that hits are added to it: after the first hit it
        // must read 11, not 1.
        using var rig = new LevelRig(mode, seed: p => p.SetInt(StoreKeys.TotalCollisions, 10));
        rig.Frames(2);
        var manager = rig.Manager;
        // The obstacle's link to its manager has a member name that ends in the mode's name, so it
        // is read by name.
        Assert.Same(manager, LevelRig.Get(rig.Obstacles[0], "triggerManager" + modeName));

        for (int hit = 1; hit <= mode.HitLimit; hit++)
        {
            Assert.False(rig.FailedMenu.ActiveSelf);
            // Each hit uses a fresh obstacle, because the same one would still be cooling down.
            // With a limit of 4 the loop uses obstacles 0 to 3 and the extra hit below uses 4, so
            // the rig's default of five is just enough.
            rig.Hit(hit - 1);
            Assert.Equal(hit.ToString(), rig.Hits.Text);
            Assert.Equal(hit, manager.CollisionCount);
            Assert.Equal(10 + hit, rig.Int(StoreKeys.TotalCollisions));
            Assert.Equal(hit, rig.AlarmPlays());
        }
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.Controller.ActiveSelf);
        Assert.True(rig.CarBody.IsKinematic);
        Assert.Equal(1, rig.Int(StoreKeys.TotalFailed));
        Assert.True(manager.IsRetired);
        Assert.False(manager.Enabled);
        Assert.Equal(mode.HitLimit, manager.CollisionCount); // its data stays readable

        // A failed attempt stays failed once: further hits count nothing.
        rig.Hit(mode.HitLimit);
        Assert.Equal(1, rig.Int(StoreKeys.TotalFailed));
        Assert.Equal(10 + mode.HitLimit, rig.Int(StoreKeys.TotalCollisions));
    }

    [Fact]
    public void Each_obstacle_cools_down_for_three_seconds_after_a_counted_hit()
    {
        using var rig = new LevelRig(LevelMode.Z);
        rig.Frames(2);
        var truck = rig.Host.Scene.CreateObject("Truck");
        truck.Tag = "Traffic";

        rig.Hit(0, truck);
        Assert.Equal(0, rig.Manager.CollisionCount);
        Assert.Equal(0, rig.AlarmPlays());
        // The flag stays false because a hit by something not tagged as the player is not counted
        // and starts no cool-down. It turns true after the counted hit below.
        Assert.False((bool)LevelRig.Get(rig.Obstacles[0], "CanCollid")!);
        Assert.Equal("0", rig.Hits.Text);

        rig.Hit(0);
        Assert.True((bool)LevelRig.Get(rig.Obstacles[0], "CanCollid")!);
        rig.Seconds(1f);
        rig.Hit(0);                 // same obstacle within 3 s: ignored
        rig.Hit(1);                 // another obstacle: counted
        Assert.Equal(2, rig.Manager.CollisionCount);
        rig.Seconds(1.9f);          // 2.9 s after the first hit
        rig.Hit(0);
        Assert.Equal(2, rig.Manager.CollisionCount);
        rig.Seconds(0.2f);          // past 3 s
        rig.Hit(0);
        // The ignored hits at 1 s and 2.9 s must not restart the wait; if they did, this hit at
        // 3.1 s would still be ignored.
        Assert.Equal(3, rig.Manager.CollisionCount);
        Assert.Equal("3", rig.Hits.Text);
        Assert.Equal(3, rig.Int(StoreKeys.TotalCollisions));
        Assert.Equal(3, rig.AlarmPlays());
        Assert.False(rig.FailedMenu.ActiveSelf);
    }

    [Fact]
    public void Failing_hit_after_parking_but_before_the_finish_check_leaves_the_level_failed()
    {
        // The current level is 2 and the open level 3, so a wrongly scored finish would show up as
        // the key "Stars22" or a changed "Level2".
        using var rig = new LevelRig(LevelMode.M2, seed: p => { p.SetInt("quib2", 2); p.SetInt("Level2", 3); });
        rig.Frames(2);
        rig.Park(true);
        rig.Seconds(3f);
        // Guards the setup: the hit has to come while a finish check is still pending, or the test
        // would pass without covering that case.
        Assert.True(rig.Manager.WaitingChecks > 0);
        rig.Hit(0);
        // Gives a check that survived the failure time to run and open the finish menu.
        rig.Seconds(3f);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.Equal(0, rig.Int(StoreKeys.Coins));
        Assert.Equal(0, rig.Int(StoreKeys.TotalPassed));
        Assert.False(rig.Prefs.HasKey("Stars22"));
        Assert.Equal(3, rig.Int("Level2"));
        Assert.Equal(0, rig.Host.Scene.Routines.Count(rig.Manager));
    }

    [Theory]
    // how the attempt ended before the car hits the obstacles again
    [InlineData("scored")]
    [InlineData("timed out")]
    public void Hits_after_the_attempt_ended_are_not_counted(string ending)
    {
        using var rig = new LevelRig(LevelMode.Zaman, setup: m =>
        {
            // A limit of 0 minutes and 1 second makes the level run out within the two seconds
            // that are run below.
            if (ending == "timed out") { m.timeLimit = true; m.minutes = 0f; m.seconds = 1f; }
        });
        rig.Frames(2);
        if (ending == "scored") Assert.True(rig.ParkUntilFinished());
        else rig.Seconds(2f);
        // Read after the attempt has ended, so a failure already recorded by the timeout is not
        // mistaken for one caused by the hits.
        int failed = rig.Int(StoreKeys.TotalFailed);
        // Four different obstacles match Zaman's limit of 4, so hits that were still counted would
        // also record another failure.
        for (int i = 0; i < 4; i++) rig.Hit(i);
        Assert.Equal(0, rig.Manager.CollisionCount);
        Assert.Equal(0, rig.Int(StoreKeys.TotalCollisions));
        Assert.Equal(failed, rig.Int(StoreKeys.TotalFailed));
        Assert.Equal(ending == "timed out", rig.FailedMenu.ActiveSelf);
    }

    [Fact]
    public void Obstacle_in_a_scene_without_a_manager_ignores_hits()
    {
        // The manager object stays in the scene but loses the tag it is looked up by, so to the
        // obstacles there is no manager. The rig can still read its count.
        using var rig = new LevelRig(LevelMode.M2, setup: m => m.SceneObject.Tag = "Untagged");
        rig.Frames(2);
        rig.Hit(0);
        Assert.Equal(0, rig.Manager.CollisionCount);
        Assert.Equal(0, rig.Int(StoreKeys.TotalCollisions));
        Assert.Equal(0, rig.AlarmPlays());
    }
}

/// <summary>
/// Lets a test ask how many routines a component still has. The scheduler only provides the call
/// syntax; the number comes from the owner's own list, and a missing list counts as zero.
/// </summary>
internal static class RoutineCounting
{
    /// <summary>Routines still owned by a component (a destroyed component owns none).</summary>
    public static int Count(this RoutineScheduler _, Component owner) => owner._routines?.Count ?? 0;
}
