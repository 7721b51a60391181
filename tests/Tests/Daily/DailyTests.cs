/*
 * Checks the level offered for a calendar date, from its generation to the coins, best time and
 * garage tile that come with it. Generation is tested directly with a predicate that accepts or
 * refuses each layout, while the full play-through and the tile run in a headless game with
 * in-memory or fixture preferences. Those two set the world's clock before loading the scene under
 * test, because the scene takes its day from that clock. They also rely on DailyLevel.For
 * returning the same Levels object for a date each time.
 */
using ParkingGame.Modes;
using ParkingGame.Platform.Localisation;
using ParkingGame.Autopilot;
using ParkingGame.Daily;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;
using ParkingGame.Tests.Garage;
using Xunit.Abstractions;

namespace ParkingGame.Tests.Daily;

public class DailyTests
{
    /// <summary>
    /// Some expected texts below spell this date out, namely the best-time key and both tile lines,
    /// so they must change together with it.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 23);
    private readonly ITestOutputHelper _out;

    public DailyTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Replaces the clock of this one world. At 23:30 UTC, a conversion to a zone an hour ahead
    /// would already give the next date.
    /// </summary>
    private static void SetClock(World world, DateOnly date)
        => DailyChallenge.Of(world).UtcNow = () => date.ToDateTime(new TimeOnly(23, 30), DateTimeKind.Utc);

    /// <summary>What a day's level is without its name, which carries the date.</summary>
    private static string Layout(DailyLevel.Result r) => r.Json.Replace(DailyLevel.Name(r.Date), "");

    [Fact]
    public void The_daily_level_of_a_date_is_the_same_on_two_runs_and_the_autopilot_parks_it_with_no_hit()
    {
        // Uses the real solver as the predicate, so equal Tries also means that it refused the
        // same number of layouts in both runs.
        var first = DailyLevel.Generate(Day, DailyLevel.Solvable);
        var second = DailyLevel.Generate(Day, DailyLevel.Solvable);
        Assert.Equal(first.Json, second.Json);
        Assert.Equal(first.Tries, second.Tries);

        // Mode progress that the daily park must leave alone.
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Baslangic.CurrentLevelKey, 3);
        store.SetInt(GameModes.Baslangic.OpenLevelCountKey, 4);
        store.SetInt(GameModes.Baslangic.StarsKey(0), 2);
        store.SetInt(StoreKeys.Coins, 100);
        store.SetInt(LanguageCatalog.LanguageIndexKey, 0); // as after the first run
        // Taken after seeding and before the host exists, so writes made during start-up are
        // compared as well.
        var before = store.Entries.ToDictionary(e => e.Key, e => e.Value);

        using var host = new HeadlessHost(GameScenes.Create(), store);
        SetClock(host.World, Day);
        host.Start(GameModes.Daily.SceneName);
        host.RunFrames(5);
        Assert.Equal(Layout(first), Layout(DailyLevel.For(Day)));
        Assert.Same(DailyLevel.For(Day).Levels, host.Scene.FindComponent<LevelSetup>()!.levels);

        var report = AutopilotRun.Drive(host);
        _out.WriteLine($"{DailyLevel.DateText(Day)}, try {first.Tries}: {report}");
        Assert.True(report.Parked, report.ToString());
        Assert.Equal(0, report.Hits);
        Assert.Equal(DailyLevel.Name(Day), report.Level); // named by its date, as the garage's tile shows it
        host.RunFrames(2);

        // Paid as the daily pays, the time kept under the day's key, and nothing else but the shared counters moved.
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        Assert.Equal(100 + DailyLevel.Coins[0], store.GetInt(StoreKeys.Coins));
        // Exact equality holds only if the clock stands still after the park, since more frames
        // have run by now.
        Assert.Equal(manager.levelClock!.Elapsed, DailyChallenge.Best(store, Day));
        // Collects keys that are new or hold another value. A deleted key would not show up here,
        // hence the separate HasKey check.
        var moved = store.Entries.Where(e => !before.TryGetValue(e.Key, out var was) || !was.Equals(e.Value)).Select(e => e.Key).ToList();
        string[] shared = { StoreKeys.Coins, StoreKeys.LevelXP, StoreKeys.TotalPassed };
        Assert.All(moved, k => Assert.True(k.StartsWith("daily.", StringComparison.Ordinal) || shared.Contains(k), $"the daily park wrote {k}"));
        Assert.All(before.Keys, k => Assert.True(store.HasKey(k), $"the daily park removed {k}"));
        Assert.Equal("New best today : " + ParkingGame.Level.Timer.Format(manager.levelClock.Elapsed), manager.bestTime!.Text);
        Assert.True(manager.bestTime.SceneObject.ActiveInHierarchy);

        // There is no next level: continuing leads back to the garage.
        Assert.True(host.Click("Continue"));
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == GameScenes.Garage, 600), host.World.ActiveSceneName);
    }

    [Fact]
    public void Neighbouring_days_get_different_levels()
    {
        // Accepting every layout keeps the solver out of it. Layout strips the name, as the dates
        // in it would make the seven differ anyway.
        var layouts = Enumerable.Range(0, 7).Select(i => Layout(DailyLevel.Generate(Day.AddDays(i), _ => true))).ToList();
        Assert.Equal(layouts.Count, layouts.Distinct().Count());
    }

    [Fact]
    public void A_layout_the_planner_can_not_win_is_made_again_and_after_the_last_try_the_known_good_one_is_offered()
    {
        int asked = 0;
        // The predicate refuses calls 1 and 2 and accepts call 3, so Tries counts the accepted
        // layout too.
        var third = DailyLevel.Generate(Day, _ => ++asked >= 3);
        Assert.Equal(3, third.Tries);
        Assert.False(third.Fallback);
        Assert.NotEqual(Layout(DailyLevel.Generate(Day, _ => true)), Layout(third));

        // With every layout refused, Tries stops at MaxTries. The fallback is then put to the real
        // solver, which this predicate bypassed.
        var fallback = DailyLevel.Generate(Day, _ => false);
        Assert.True(fallback.Fallback);
        Assert.Equal(DailyLevel.MaxTries, fallback.Tries);
        Assert.True(DailyLevel.Solvable(fallback.Level));
    }

    public static TheoryData<float, float, float> Times => new()
    {
        // first park, second park, kept
        { 30.5f, 25.25f, 25.25f },
        { 30.5f, 41f, 30.5f },
        { 30.5f, 30.5f, 30.5f },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_days_best_time_keeps_the_faster_of_two_parks(float first, float second, float kept)
    {
        var store = PreferenceStore.InMemory();
        Assert.Equal(DailyChallenge.NoTime, DailyChallenge.BestText(store, Day));
        Assert.True(DailyChallenge.Keep(store, Day, first));
        // The comparison is strict: a second 30.5 after 30.5 returns false and leaves the stored
        // time as it was.
        Assert.Equal(second < first, DailyChallenge.Keep(store, Day, second));
        Assert.Equal(kept, store.GetFloat("daily.best.2026-12-23"));
        // Another day keeps its own.
        Assert.Null(DailyChallenge.Best(store, Day.AddDays(1)));
        // One entry shows that neither the second park nor the lookup of the next day added a key.
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void The_garage_tile_shows_the_date_and_the_days_best_and_a_click_opens_the_days_level()
    {
        using var f = new GarageFixture();
        SetClock(f.Host.World, Day);
        f.Host.World.LoadScene(GarageScene.Name);
        f.WaitForScene(GarageScene.Name);
        var line = f.Object("GarageCanvas/Modes/DailyChallenge/Line").GetComponent<Label>()!;
        Assert.Equal("2026-12-23  Best --:--", line.Text);

        DailyChallenge.Keep(f.Prefs, Day, 41.5f);
        f.Host.World.LoadScene(GarageScene.Name);
        f.WaitForScene(GarageScene.Name);
        // Loading the scene again builds a new tile, so the label has to be looked up afresh.
        line = f.Object("GarageCanvas/Modes/DailyChallenge/Line").GetComponent<Label>()!;
        Assert.Equal("2026-12-23  Best 00:41.50", line.Text);
        int level = f.Prefs.GetInt(GameModes.Baslangic.CurrentLevelKey);

        // Past midnight with the garage still open, the tile opens the day it shows.
        SetClock(f.Host.World, Day.AddDays(1));
        f.Click(DailyChallenge.TitleEnglish);
        f.WaitForScene(GameModes.Daily.SceneName);
        Assert.Same(DailyLevel.For(Day).Levels, f.Only<LevelSetup>().levels);
        Assert.Equal(level, f.Prefs.GetInt(GameModes.Baslangic.CurrentLevelKey));
    }
}
