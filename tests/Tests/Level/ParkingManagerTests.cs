/*
 * Runs a level in a headless rig and checks how the parking manager turns flags, hits and time
 * into a result. A test seeds the preference store, adjusts the manager in the setup callback,
 * advances frames, then reads the store and the menus. Four unbroken seconds with all spot flags
 * set finish a level; too many hits or a spent time limit fail it. Rig.Park stands in for the
 * triggers and ParkUntilFinished runs the whole wait, so driving and physics play no part here.
 * ResultTextTests covers the wording of the result menus in the same way.
 */
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class ParkingManagerTests
{
    /// <summary>
    /// Passes mode names instead of LevelMode objects, and the tests look the mode up again with
    /// LevelMode.Named. Other test classes use this list through MemberType, so a mode added to
    /// LevelMode.All reaches them too.
    /// </summary>
    public static TheoryData<string> Modes()
    {
        var d = new TheoryData<string>();
        foreach (var m in LevelMode.All) d.Add(m.Name);
        return d;
    }

    /// <summary>
    /// The wait must be continuous. 234 frames at 60 per second are 3.9 s, so the first stay ends
    /// just before success, and one frame outside has to throw all of that away.
    /// </summary>
    [Fact]
    public void Countdown_restarts_when_the_car_leaves_the_spot_for_one_frame()
    {
        using var rig = new LevelRig(LevelMode.M2);
        rig.Frames(5);
        rig.Park(true);
        var shown = new List<string>();
        for (int i = 0; i < 234; i++) // 3.9 s in the spot
        {
            rig.Frames(1);
            // Records a text when it differs from the last one, so the list holds the order of
            // changes. A countdown that flickered back from 2 to 3 would add entries and fail the
            // comparison below.
            if (shown.Count == 0 || shown[^1] != rig.CountDown.Text) shown.Add(rig.CountDown.Text);
        }
        Assert.Equal(new[] { "3", "2", "1", "0" }, shown);
        Assert.True(rig.TimerCountMen.ActiveSelf);
        Assert.Equal(Color.Green, rig.Spot.Material.Color);

        rig.Park(false);
        // One frame is needed here because the manager reacts to the cleared flags in its frame
        // update, not at the moment they change.
        rig.Frames(1);
        Assert.False(rig.TimerCountMen.ActiveSelf);
        Assert.Equal("3", rig.CountDown.Text);
        Assert.Equal(Color.White, rig.Spot.Material.Color);
        Assert.Equal(0, rig.Manager.WaitingChecks);

        rig.Park(true);
        rig.Frames(1);
        Assert.Equal("3", rig.CountDown.Text);
        // With the frame above this makes 238 parked frames, two short of the 240 in four seconds.
        // The four frames further down bring it to 242, so success must fall in that narrow
        // window.
        rig.Frames(4 * 60 - 3); // just short of four seconds back in the spot
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.Equal(0, rig.Int(StoreKeys.TotalPassed));
        rig.Frames(4);
        Assert.True(rig.FinishMenu.ActiveSelf);
        Assert.Equal(1, rig.Int(StoreKeys.TotalPassed));
    }

    /// <summary>
    /// Every parked frame adds a waiting check and leaving the spot drops them all. Several rounds
    /// are run so that checks surviving an earlier round would show up in a later count.
    /// </summary>
    [Fact]
    public void Parked_frames_reuse_their_finish_checks()
    {
        using var rig = new LevelRig(LevelMode.M2);
        rig.Frames(2);
        for (int round = 0; round < 3; round++)
        {
            rig.Park(true);
            // 200 frames are about 3.3 s, less than the four-second wait, so no check has
            // completed and the count equals the number of parked frames.
            rig.Frames(200);
            Assert.Equal(200, rig.Manager.WaitingChecks);
            rig.Park(false);
            rig.Frames(1);
            Assert.Equal(0, rig.Manager.WaitingChecks);
        }
        Assert.Equal(0, rig.Scene().Routines.Count);
        Assert.True(rig.ParkUntilFinished());
        // Scoring happens once though every parked frame started a check.
        Assert.Equal(1, rig.Int(StoreKeys.TotalPassed));
        Assert.Equal(3, rig.Int(StoreKeys.Coins));
    }

    /// <summary>
    /// Crosses every mode with 0 to 3 hits, the range over which the payment falls from 3 coins to
    /// 0.
    /// </summary>
    public static TheoryData<string, int> PaymentCases()
    {
        var d = new TheoryData<string, int>();
        foreach (var m in LevelMode.All)
            for (int hits = 0; hits <= 3; hits++) d.Add(m.Name, hits);
        return d;
    }

    [Theory]
    [MemberData(nameof(PaymentCases))]
    public void Success_pays_by_hits(string modeName, int hits)
    {
        var mode = LevelMode.Named(modeName);
        // Starts from non-zero totals so that a payment that overwrites instead of adding is
        // caught. The 9 stars lie outside the 0 to 3 a finish can earn: still finding 9 afterwards
        // proves that nothing was written.
        using var rig = new LevelRig(mode, seed: p =>
        {
            p.SetInt(mode.CurrentKey, 12);
            p.SetInt(mode.StarsPrefix + "12", 9);
            p.SetInt(StoreKeys.Coins, 100);
            p.SetInt(StoreKeys.LevelXP, 10);
        });
        rig.Frames(2);
        // Sets the count directly instead of hitting obstacles, because some modes fail on the
        // first hit and could not reach the finish with 1 to 3.
        rig.Manager.CollisionCount = hits;
        Assert.True(rig.ParkUntilFinished());

        int coins = new[] { 3, 2, 1, 0 }[hits];
        Assert.Equal(100 + coins, rig.Int(StoreKeys.Coins));
        Assert.Equal(10 + coins, rig.Int(StoreKeys.LevelXP));
        Assert.Equal(coins.ToString(), rig.FinishScore.Text);
        // Stars are 3 minus the hits and replace the stored value, even a higher one: one hit
        // turns 9 into 2. With three hits there is no star to store and the 9 stays.
        Assert.Equal(hits == 3 ? 9 : 3 - hits, rig.Int(mode.StarsPrefix + "12"));
        // One star object at most is shown, not a growing row: two hits show Star1 alone, one hit
        // Star2, none Star3, and three hits leave all of them hidden.
        Assert.Equal(new[] { hits == 2, hits == 1, hits == 0 }, new[] { rig.Star1.ActiveSelf, rig.Star2.ActiveSelf, rig.Star3.ActiveSelf });
        Assert.Equal(new[] { hits == 3 ? "lost" : "success" }, rig.ManagerClips());
        Assert.Equal(1, rig.Int(StoreKeys.TotalPassed));
        Assert.True(rig.CarBody.IsKinematic);
        Assert.False(rig.Controller.ActiveSelf);
        Assert.False(rig.TimerCountMen.ActiveSelf);
        Assert.False(rig.CountDown.SceneObject.ActiveSelf);

        // The per-frame logic has stopped for good: leaving the spot changes nothing any more.
        rig.Park(false);
        rig.Frames(3);
        Assert.Equal(Color.Green, rig.Spot.Material.Color);
        Assert.Equal(1, rig.Int(StoreKeys.TotalPassed));
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void Coin_fields_of_each_mode_set_the_payment(string modeName)
    {
        var mode = LevelMode.Named(modeName);
        // The mode's own field names, 0 to 3 hits; the defaults are 3, 2, 1, 0.
        string[] fields = Enumerable.Range(0, 4).Select(i => "Collision" + modeName + i).ToArray();
        // The field names are built as strings, for example "Collision" + "z" + 2, so renaming a
        // field breaks this test at run time and not at compile time. The defaults are checked
        // before they are replaced with 10, 20, 30 and 40.
        using var rig = new LevelRig(mode, setup: m =>
        {
            for (int i = 0; i < 4; i++)
            {
                Assert.Equal(3 - i, (int)LevelRig.Get(m, fields[i])!);
                LevelRig.Set(m, fields[i], 10 * (i + 1));
            }
        });
        rig.Frames(2);
        // Two hits select the field ending in 2, which now holds 30, so the coins can come from no
        // other field.
        rig.Manager.CollisionCount = 2;
        Assert.True(rig.ParkUntilFinished());
        Assert.Equal(30, rig.Int(StoreKeys.Coins));
    }

    /// <summary>
    /// In this mode three hits are still tolerated. The level counts as passed and opens the next
    /// one, but it pays nothing, plays the "lost" clip and leaves the stored stars alone.
    /// </summary>
    [Fact]
    public void Three_hits_in_mode_z_still_pass_the_level_with_the_failure_clip()
    {
        using var rig = new LevelRig(LevelMode.Z, seed: p =>
        {
            // Level 6 is the last of 7 open levels, so passing it must raise "Levelz" to 8.
            p.SetInt("quibz", 6);
            p.SetInt("Levelz", 7);
            p.SetInt("Starsz6", 2);
        });
        rig.Frames(2);
        for (int i = 0; i < 3; i++) rig.Hit(i);
        Assert.Equal("3", rig.Hits.Text);
        Assert.False(rig.FailedMenu.ActiveSelf);
        Assert.True(rig.ParkUntilFinished());
        Assert.Equal("0", rig.FinishScore.Text);
        Assert.Equal(0, rig.Int(StoreKeys.Coins));
        Assert.Equal(new string?[] { "lost" }, rig.ManagerClips());
        Assert.Equal(2, rig.Int("Starsz6"));
        Assert.False(rig.Star1.ActiveSelf || rig.Star2.ActiveSelf || rig.Star3.ActiveSelf);
        Assert.Equal(1, rig.Int(StoreKeys.TotalPassed));
        Assert.Equal(8, rig.Int("Levelz"));
        Assert.Equal(3, rig.Int(StoreKeys.TotalCollisions));
    }

    /// <summary>
    /// Minutes are compared before seconds. Against a stored 1:20, finishing with 1:35 left
    /// replaces it, while 0:50 does not, although 50 is more than 20. With nothing stored the old
    /// time counts as 0:00.
    /// </summary>
    [Theory]
    // stored best (minutes, seconds) or none; time left at the finish; stored afterwards; whether the minutes key exists
    [InlineData("2", 1f, 20f, 1f, 35f, 1f, 35f)]
    [InlineData("2", 1f, 20f, 0f, 50f, 1f, 20f)]
    [InlineData("3", 1f, 20f, 2f, 5f, 2f, 5f)]
    [InlineData("z", 1f, 59f, 1f, 59f, 1f, 59f)]
    [InlineData("Zaman", 2f, 0f, 1f, 59f, 2f, 0f)]
    [InlineData("Baslangic", -1f, 0f, 1f, 59f, 1f, 59f)]
    [InlineData("2", -1f, 0f, 0f, 50f, 0f, 50f)]
    [InlineData("z", -1f, 0f, 0f, 0f, 0f, 0f)]
    public void Best_time_keeps_the_most_time_left(string modeName, float storedM, float storedS,
        float leftM, float leftS, float bestM, float bestS)
    {
        var mode = LevelMode.Named(modeName);
        string minKey = mode.MinutesPrefix + "4", secKey = mode.SecondsPrefix + "4";
        // Without a level clock the finish takes its time from the minutes and seconds fields. As
        // timeLimit is not set they do not run down during the wait, so the exact values given
        // here reach the store.
        using var rig = new LevelRig(mode, setup: m => { m.minutes = leftM; m.seconds = leftS; m.levelClock = null; }, seed: p =>
        {
            p.SetInt(mode.CurrentKey, 4);
            // A negative storedM means that no best time exists, so neither key is written and the
            // manager meets an empty store.
            if (storedM >= 0) { p.SetFloat(minKey, storedM); p.SetFloat(secKey, storedS); }
        });
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        Assert.Equal(bestM, rig.Prefs.GetFloat(minKey));
        Assert.Equal(bestS, rig.Prefs.GetFloat(secKey));
        // Equal minutes with more seconds never write the minutes key.
        if (storedM < 0 && leftM == 0) Assert.False(rig.Prefs.HasKey(minKey));

        string best = $"{bestM:00}:{bestS:00}", now = $"{leftM:00}:{leftS:00}";
        Assert.Equal(mode.TimeLabels ? "Best Time : " + best : best, rig.BestTime.Text);
        Assert.Equal(mode.TimeLabels ? "Current Time : " + now : now, rig.CurrentTime.Text);
    }

    [Fact]
    public void Time_texts_round_seconds_down_and_pad_below_ten()
    {
        // "Dakika20" is the prefix for mode "2" followed by level 0, not level 20. No current
        // level is seeded, so the level is 0.
        using var rig = new LevelRig(LevelMode.M2, setup: m => { m.minutes = 12f; m.seconds = 5.75f; m.levelClock = null; },
            seed: p => { p.SetFloat("Dakika20", 12f); p.SetFloat("Saniye20", 3.9f); });
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        Assert.Equal("Best Time : 12:05", rig.BestTime.Text); // equal minutes, more seconds: 5.75 stored
        Assert.Equal(5.75f, rig.Prefs.GetFloat("Saniye20"));
        Assert.Equal("Current Time : 12:05", rig.CurrentTime.Text);
    }

    /// <summary>
    /// The next level opens when the level played equals the open count minus one. Level 6 of 7
    /// raises the count to 8; level 3 of 7 changes nothing; a count of 0 matches no level, so it
    /// stays 0. TotalPassed rises in all these cases, PassedLevels just when a level opens.
    /// </summary>
    [Theory]
    // mode, level played, open-level count before, count after, PassedLevels after
    [InlineData("2", 3, 7, 7, 0)]
    [InlineData("2", 6, 7, 8, 1)]
    [InlineData("Zaman", 6, 7, 8, 1)]
    [InlineData("Baslangic", 0, 0, 0, 0)]
    [InlineData("z", 0, 1, 2, 1)]
    public void Passing_the_last_open_level_opens_the_next(string modeName, int level, int count, int countAfter, int passedAfter)
    {
        var mode = LevelMode.Named(modeName);
        using var rig = new LevelRig(mode, seed: p =>
        {
            p.SetInt(mode.CurrentKey, level);
            p.SetInt(mode.OpenKey, count);
            p.SetInt(StoreKeys.TotalPassed, 5);
        });
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        Assert.Equal(countAfter, rig.Int(mode.OpenKey));
        Assert.Equal(passedAfter, rig.Int(StoreKeys.PassedLevels));
        Assert.Equal(6, rig.Int(StoreKeys.TotalPassed));
        // Passing does not move the current level. That happens later, when the player presses
        // Continue.
        Assert.Equal(level, rig.Int(mode.CurrentKey));
    }

    /// <summary>
    /// A frame takes 1/60 s off before the text is written, and seconds are rounded down: 2 s
    /// becomes 1.98 and shows "00:01". At exactly 1:00 the first frame writes no text, and the
    /// second already shows "00:58".
    /// </summary>
    [Theory]
    // scene minutes and seconds, frames run, clock text then (null: the scene's text unchanged)
    [InlineData(0f, 2f, 1, "00:01")]
    [InlineData(2f, 58.4f + 1f / 60f, 1, "02:58")]
    [InlineData(1f, 0f, 1, null)]
    [InlineData(1f, 0f, 2, "00:58")]
    [InlineData(1f, 0.005f, 1, "01:00")] // never "01:0-1" in the frame that passes zero
    [InlineData(10f, 30f, 1, "10:29")]
    public void Clock_counts_the_time_limit_down(float minutes, float seconds, int frames, string? text)
    {
        using var rig = new LevelRig(LevelMode.M2, setup: m => { m.timeLimit = true; m.minutes = minutes; m.seconds = seconds; });
        // A text the clock could not produce, so a frame that leaves the label alone can be told
        // from one that writes to it.
        rig.Clock.Text = "scene";
        rig.Frames(frames);
        Assert.Equal(text ?? "scene", rig.Clock.Text);
        Assert.True(rig.TimeDownMenu.ActiveSelf);
        Assert.False(rig.FailedMenu.ActiveSelf);
    }

    [Fact]
    public void Time_limit_hides_its_clock_on_levels_without_one()
    {
        // The two seconds would be used up within the three seconds run below, but timeLimit is
        // not set, so they must neither count down nor fail the level.
        using var rig = new LevelRig(LevelMode.M2, setup: m => { m.minutes = 0f; m.seconds = 2f; });
        rig.Seconds(3f);
        Assert.False(rig.TimeDownMenu.ActiveSelf);
        Assert.Equal(2f, rig.Manager.seconds);
        Assert.False(rig.FailedMenu.ActiveSelf);
    }

    [Fact]
    public void Running_out_of_time_fails_the_level_once()
    {
        using var rig = new LevelRig(LevelMode.M3, setup: m => { m.timeLimit = true; m.minutes = 0f; m.seconds = 2f; });
        var shown = new List<string>();
        // The bound of 180 frames is 3 s, one more than the limit, so a clock that never runs out
        // ends in a failed assertion instead of an endless loop.
        for (int i = 0; i < 180 && !rig.FailedMenu.ActiveSelf; i++)
        {
            rig.Frames(1);
            if (shown.Count == 0 || shown[^1] != rig.Clock.Text) shown.Add(rig.Clock.Text);
        }
        Assert.Equal(new[] { "00:01", "00:00" }, shown);
        Assert.InRange(rig.World.Time.Time, 1.95f, 2.1f);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.Manager.Enabled);
        Assert.False(rig.Controller.ActiveSelf);
        Assert.True(rig.CarBody.IsKinematic);
        Assert.Equal(new string?[] { "lost" }, rig.ManagerClips());
        // Runs on after the failure to show that the disabled manager neither counts a second
        // failure nor moves the clock.
        rig.Seconds(2f);
        Assert.Equal(1, rig.Int(StoreKeys.TotalFailed));
        Assert.Equal("00:00", rig.Clock.Text);
    }

    [Fact]
    public void Time_out_while_finish_checks_wait_is_a_failure_only()
    {
        using var rig = new LevelRig(LevelMode.M2, setup: m => { m.timeLimit = true; m.minutes = 0f; m.seconds = 3f; });
        rig.Seconds(1f);
        rig.Park(true); // two seconds before the time-out, so the first check would wake after it
        // Ends at about 7 s of game time, beyond both the time-out at 3 s and the moment at 5 s
        // when the first check would have completed. A check that survived the failure would
        // therefore have paid out by now.
        rig.Seconds(6f);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.False(rig.FinishMenu.ActiveSelf);
        Assert.Equal(1, rig.Int(StoreKeys.TotalFailed));
        Assert.Equal(0, rig.Int(StoreKeys.TotalPassed));
        Assert.Equal(0, rig.Int(StoreKeys.Coins));
        Assert.False(rig.Prefs.HasKey("Stars20"));
        Assert.Equal(0, rig.Manager.WaitingChecks);
    }

    [Fact]
    public void Success_stops_the_clock()
    {
        // The wait uses about four of the 30 seconds, so the finish stays within minute 1, which
        // the last assertion expects in "Dakika0".
        using var rig = new LevelRig(LevelMode.Zaman, setup: m => { m.timeLimit = true; m.minutes = 1f; m.seconds = 30f; });
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        string at = rig.Clock.Text;
        float left = rig.Manager.seconds;
        rig.Seconds(2f);
        Assert.Equal(at, rig.Clock.Text);
        Assert.Equal(left, rig.Manager.seconds);
        Assert.Equal("01:" + ((int)left).ToString("00"), rig.CurrentTime.Text);
        Assert.Equal(1f, rig.Prefs.GetFloat("Dakika0"));
    }

    /// <summary>
    /// Read together, the rows fix the order of the steps: coins, clip, experience, player lookup,
    /// passed count, menu. Without the clip the coins are paid but no experience; without the
    /// player both are paid but the pass is not counted; without the menu everything before it
    /// stands.
    /// </summary>
    [Theory]
    // a missing reference ends the finish check at its step; what came before stands
    [InlineData("clipSucces", true, false)]
    [InlineData("player", true, true)]
    [InlineData("FinishMenu", true, true)]
    public void Missing_scene_reference_ends_the_finish_check_at_its_step(string missing, bool coinsPaid, bool experiencePaid)
    {
        using var rig = new LevelRig(LevelMode.M2, setup: m =>
        {
            // The player is looked up by tag, not held in a field, so changing the tag is what
            // makes it missing.
            if (missing == "player") m.Scene.FindWithTag("Player")!.Tag = "Untagged";
            else LevelRig.Set(m, missing, null);
        });
        rig.Frames(2);
        rig.Park(true);
        rig.Seconds(5f);
        Assert.Equal(coinsPaid ? 3 : 0, rig.Int(StoreKeys.Coins));
        Assert.Equal(experiencePaid ? 3 : 0, rig.Int(StoreKeys.LevelXP));
        Assert.Equal(missing == "FinishMenu" ? 1 : 0, rig.Int(StoreKeys.TotalPassed));
        Assert.False(rig.FinishMenu.ActiveSelf);
        // The level counts as finished even when its check broke off, so no later check repeats
        // the payment: the coins stay at 3 after five seconds in the spot.
        Assert.True(rig.Manager.IsFinished);
    }
}

internal static class LevelRigExtensions
{
    public static Scene Scene(this LevelRig rig) => rig.Host.Scene;
}

/// <summary>What the result menus tell the player: what ended a failed level, and a time that means something.</summary>
public class ResultTextTests
{
    /// <summary>
    /// Modes "2" and "Baslangic" end on the first hit, while "Zaman" and "z" tolerate three and end
    /// on the fourth. The text gives a number when earlier hits were forgiven.
    /// </summary>
    public static TheoryData<string, int, string> Failures => new()
    {
        { "2", 1, "You hit a cone." },
        { "Baslangic", 1, "You hit a cone." },
        { "Zaman", 4, "Hit number 4 was one too many: a cone." },
        { "z", 4, "Hit number 4 was one too many: a cone." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_failure_menu_names_the_hit_that_ended_the_level(string modeName, int hits, string reason)
    {
        using var rig = new LevelRig(LevelMode.Named(modeName));
        rig.Frames(2);
        for (int i = 0; i < hits; i++)
        {
            // Checked before every hit, so a level that failed too early, for example on the third
            // hit in "z", is caught here by its reason text.
            Assert.Equal("", rig.FailReason.Text);
            rig.Hit(i);
        }
        Assert.True(rig.FailedMenu.ActiveSelf);
        Assert.Equal(reason, rig.FailReason.Text);
        float stopped = rig.LevelClock.Elapsed;
        rig.Seconds(1f);
        Assert.Equal(stopped, rig.LevelClock.Elapsed); // the clock stops with the level
    }

    [Fact]
    public void The_failure_menu_says_the_time_ran_out()
    {
        using var rig = new LevelRig(LevelMode.Zaman, setup: m => { m.timeLimit = true; m.minutes = 0f; m.seconds = 1f; });
        // 200 frames are about 3.3 s, ample for a limit of one second. RunUntil returns false if
        // the menu has not appeared by then.
        Assert.True(rig.Host.RunUntil(() => rig.FailedMenu.ActiveSelf, 200));
        Assert.Equal(ParkingManagerBase.TimeUpReason, rig.FailReason.Text);
    }

    [Fact]
    public void An_untimed_finish_shows_the_elapsed_clock_in_minutes_seconds_and_hundredths()
    {
        using var rig = new LevelRig(LevelMode.M2);
        rig.Seconds(1.5f);
        Assert.True(rig.ParkUntilFinished());
        float elapsed = rig.LevelClock.Elapsed;
        Assert.InRange(elapsed, 5.4f, 6.5f); // 1.5 s driving, 4 s in the spot
        Assert.Matches(@"^Current Time : 00:0[56]\.\d\d$", rig.CurrentTime.Text);
        Assert.Equal("Current Time : " + ParkingGame.Level.Timer.Format(elapsed), rig.CurrentTime.Text);
        rig.Seconds(1f);
        Assert.Equal(elapsed, rig.LevelClock.Elapsed);
    }

    [Fact]
    public void A_timed_finish_shows_the_time_left()
    {
        using var rig = new LevelRig(LevelMode.M2, setup: m => { m.timeLimit = true; m.minutes = 1f; m.seconds = 30f; });
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        // 30 s less two frames and the four-second wait leaves just under 26, which rounds down to
        // 25.
        Assert.Equal("Current Time : 01:25", rig.CurrentTime.Text);
    }
}
