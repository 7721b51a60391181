/*
 * Opens the game's scenes on a headless host and checks what a player would meet there: the level
 * shown, the clock, the pause menu, locked levels, error messages and input. A test fills an
 * in-memory preference store, starts a HeadlessHost on a scene, steps it, then reads components or
 * clicks captions. The store has to be filled before Start, because the scene picks its level from
 * it while loading. Level numbers in the store count from 0, while captions on the buttons count
 * from 1. Expected values come from LevelFile, so the tests follow the level data when it is
 * edited.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Modes;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>
/// Checks a level scene once it is open: its contents against the level file, then its clock, help
/// page and pause menu. Time scale matters throughout, since a scale left at 0 would freeze
/// whatever comes next.
/// </summary>
public class LevelSceneTests
{
    /// <summary>
    /// These are scene names, matched against GameMode.SceneName by KitOf; a name that belongs to
    /// no mode makes First throw.
    /// </summary>
    public static TheoryData<string> Scenes => new() { "Baslangic", "2", "3", "z", "Day_ZamanaKarsi" };

    private static GameMode KitOf(string scene) => GameModes.All.First(k => k.SceneName == scene);

    /// <summary>
    /// Runs the prefs callback before the host starts, so the scene already sees the chosen level
    /// when it is built. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost Open(string scene, Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        return new HeadlessHost(GameScenes.Create(), store).Start(scene);
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_level_scene_shows_the_stored_level_with_the_car_at_its_start_and_its_values_on_the_manager(string sceneName)
    {
        var kit = KitOf(sceneName);
        var levels = LevelFile.ForMode(kit);
        // The last level is chosen because it differs from index 0 wherever a mode has several
        // levels, so a scene that ignored the stored choice would fail here.
        int chosen = levels.Count - 1;
        using var host = Open(sceneName, p => p.SetInt(kit.CurrentLevelKey, chosen));
        host.RunFrames(3);

        // All managers are collected rather than the first one found, so that a duplicate in the
        // scene fails the test.
        var managers = new List<ParkingManagerBase>();
        host.Scene.FindComponents(managers);
        var manager = Assert.Single(managers);
        Assert.Equal("Manager", manager.Tag);
        Assert.Same(manager.SceneObject, host.Scene.FindWithTag("Manager"));

        var loader = host.Scene.FindComponent<LevelLoaderBase>()!;
        Assert.Equal(levels.Count, loader.Levels.Count);
        // Exactly one level may be active: with five levels and chosen 4, indexes 0 to 3 must be
        // off and 4 on.
        for (int i = 0; i < loader.Levels.Count; i++) Assert.Equal(i == chosen, loader.Levels[i].ActiveSelf);

        var level = levels[chosen];
        var car = host.Scene.FindWithTag("Player")!;
        // Level positions are flat, so Center's second coordinate is compared with world Z. The
        // 0.2 margin leaves room for the car to settle during the three frames.
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), level.Start.Center) < 0.2f);
        Assert.Equal(level.HasTimeLimit, manager.timeLimit);
        Assert.Equal(level.HasTimeLimit, manager.TimeDownMenu!.ActiveSelf);
        // Hits 0 to 3 map straight onto the four coin entries of the level.
        for (int h = 0; h < 4; h++) Assert.Equal(level.Coins[h], manager.CoinsForHits(h));
        // The same instance is required: a renderer taken from a hidden level would pass a null
        // check yet change lines the player cannot see.
        Assert.Same(loader.Levels[chosen].Find("ParkingSpot/Lines")!.GetComponent<MeshRenderer>(), manager.ParkRenderer);
        Assert.Equal("3", manager.CountDownText!.Text);
        Assert.False(manager.FinishMenu!.ActiveSelf);
        Assert.False(manager.FailedMenu!.ActiveSelf);
        Assert.True(manager.Controller!.ActiveSelf);
        // Checked last, so it covers the building of the scene as well as the frames run since.
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_timed_level_counts_its_clock_down_from_the_level_data()
    {
        using var host = Open("Day_ZamanaKarsi");
        var level = LevelFile.ForMode(GameModes.Zaman)[0];
        host.RunSeconds(3.05f);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        float left = manager.minutes * 60 + manager.seconds;
        // Bounds the time left after 3.05 seconds, with an extra second of slack at the lower end.
        // A 60 second level must read between 55.8 and 57.2.
        Assert.InRange(left, level.Minutes * 60 + level.Seconds - 3.2f - 1f, level.Minutes * 60 + level.Seconds - 2.8f);
    }

    [Fact]
    public void The_help_page_over_a_timed_level_holds_its_clock_until_it_is_closed()
    {
        using var host = Open("Day_ZamanaKarsi");
        host.RunSeconds(1f);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        // A local function, so that each call reads the manager's clock afresh instead of a copied
        // value.
        float Left() => manager.minutes * 60 + manager.seconds;
        Assert.True(host.Click("?"));
        // The step lets the help page take hold before the reference time is read; otherwise the
        // last tick could fall after it.
        host.Step();
        float opened = Left();
        host.RunSeconds(3f);
        // Exact equality is intended: during three seconds under the help page the clock may not
        // lose even a fraction.
        Assert.Equal(opened, Left());
        Assert.True(host.Click("Got it"));
        host.RunSeconds(1f);
        // One second after closing, about one second must be gone: from 50 the clock may read 48.9
        // to 49.1. A clock that caught up on the held time would be near 46.
        Assert.InRange(Left(), opened - 1.1f, opened - 0.9f);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void Escape_pauses_and_the_pause_menu_changes_the_level()
    {
        // Two open levels make captions 1 and 2 available and leave 3 locked, which the dialog
        // checks below depend on.
        using var host = Open("2", p => p.SetInt(GameModes.Mode2.OpenLevelCountKey, 2));
        host.RunFrames(2);
        // Press and release get a step each, so the game sees the key go down and come up again
        // before the pause is checked.
        host.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Input.SetKey(Key.Escape, false);
        host.Step();
        var pause = host.Scene.FindComponent<PauseMenu>()!;
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.True(host.Click("Resume"));
        Assert.Equal(1f, host.World.Time.TimeScale);

        pause.Pause();
        host.Step();
        // Fetched while still hidden. The click on 3 must leave this dialog closed, and the click
        // on 2 then leads to the start button inside the menu.
        var dialog = host.Find("Menus/PauseMenu/Panel/2Dialog")!;
        Assert.True(host.Click("3"));   // the third level is still locked: no dialog
        host.Step();
        Assert.False(dialog.ActiveSelf);
        Assert.True(host.Click("2"));
        host.Step();
        Assert.True(host.Click(MenuUi.StartCaption));
        host.RunFrames(3);
        // The level was started from a paused game, so the scale must be back at 1 or the new
        // level would stand still.
        Assert.Equal(1f, host.World.Time.TimeScale);
        // Caption 2 is stored as index 1.
        Assert.Equal(1, host.World.Prefs.GetInt(GameModes.Mode2.CurrentLevelKey));
        var loader = host.Scene.FindComponent<LevelLoaderBase>()!;
        Assert.Equal(1, loader.ShownLevel);
    }
}

/// <summary>
/// Covers how a stored level number becomes the level shown, both when it is out of range and when
/// it changes while the scene is loading.
/// </summary>
public class LevelSetupTests
{
    /// <summary>
    /// An expected value of -1 stands for the last level, whatever the count is; the test turns it
    /// into levels.Count - 1. A stored -4 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(99, -1)]  // past the end: the last level, as the loader shows it
    [InlineData(-4, 0)]
    public void The_car_and_the_values_follow_the_level_the_loader_shows(int stored, int expected)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Z.CurrentLevelKey, stored);
        using var host = new HeadlessHost(GameScenes.Create(), store).Start("z");
        host.RunFrames(2);
        var levels = LevelFile.ForMode(GameModes.Z);
        int want = expected < 0 ? levels.Count - 1 : expected;
        Assert.Equal(want, host.Scene.FindComponent<LevelLoaderBase>()!.ShownLevel);
        // Loader and setup report their index separately. If they disagreed, the car and coins
        // would belong to one level and the visible ground to another.
        Assert.Equal(want, host.Scene.FindComponent<LevelSetup>()!.Shown);
        var car = host.Scene.FindWithTag("Player")!.Transform;
        Assert.True(Vector2.Distance(new Vector2(car.Position.X, car.Position.Z), levels[want].Start.Center) < 0.2f);
        Assert.Equal(levels[want].Coins[3], host.Scene.FindComponent<ParkingManagerBase>()!.CoinsForHits(3));
    }

    /// <summary>
    /// Changes the stored level between the build of a background load and its start, then parks in
    /// the new level to prove that it was fully built and wired to the manager.
    /// </summary>
    [Fact]
    public void A_level_chosen_after_its_scene_was_built_is_built_when_shown_and_parks_like_the_one_the_scene_opened_on()
    {
        // A scene loaded in the background is built a frame before it starts: the level stored meanwhile is shown.
        var kit = GameModes.Z;
        var store = PreferenceStore.InMemory();
        store.SetInt(kit.CurrentLevelKey, 0);
        using var host = new HeadlessHost(GameScenes.Create(), store).Start(kit.SceneName);
        host.RunFrames(2);
        var load = host.World.LoadSceneAsync(kit.SceneName)!;
        host.Step();
        // Proves that the load is still pending, so the number stored next really arrives in the
        // gap between build and start.
        Assert.False(load.IsDone);
        store.SetInt(kit.CurrentLevelKey, 4);
        host.RunFrames(2);
        Assert.True(load.IsDone);

        var loader = host.Scene.FindComponent<LevelLoaderBase>()!;
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var level = LevelFile.ForMode(kit)[4];
        Assert.Equal(4, loader.ShownLevel);
        Assert.True(loader.Levels[4].ActiveInHierarchy);
        Assert.Same(loader.Levels[4].Find("ParkingSpot/Lines")!.GetComponent<MeshRenderer>(), manager.ParkRenderer);
        // Comparing the obstacle count shows that level 4 has its contents, not just an active but
        // empty object.
        Assert.Equal(level.Obstacles.Count, loader.Levels[4].Find("Obstacles")!.Transform.ChildCount);
        Assert.False(loader.Levels[0].ActiveSelf);

        var spot = level.Spot;
        // The spot's flat Center becomes world X and Z, and the car is set down 0.02 above the
        // ground, turned to the spot's yaw.
        host.Scene.FindWithTag("Player")!.GetComponent<CarController>()!.PlaceAt(new Vector3(spot.Center.X, 0.02f, spot.Center.Y), spot.Yaw);
        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 6), "the car in the spot did not park");
        Assert.Equal(0, manager.CollisionCount);
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
    }
}

/// <summary>
/// Walks the scene list: the menu at index 0, then a load of each mode's scene and the way out of
/// it.
/// </summary>
public class SceneListTests
{
    [Fact]
    public void The_main_menu_comes_first_and_every_mode_scene_loads_and_exits_to_the_garage()
    {
        var list = GameScenes.Create();
        Assert.Equal(GameScenes.MainMenu, list.NameAt(0));
        foreach (var kit in GameModes.All)
        {
            // Each mode gets its own host and empty store, so nothing saved by one round reaches
            // the next.
            using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start();
            host.Step();
            Assert.Equal(3, host.World.Prefs.GetInt(StoreKeys.FirstRun));
            Assert.True(host.World.LoadScene(kit.SceneName));
            host.RunFrames(2);
            Assert.Equal(kit.SceneName, host.World.ActiveSceneName);
            // Exit from the level's menus finds the garage scene.
            host.Scene.FindComponent<ParkingManagerBase>()!.FailedMenu!.SetActive(true);
            // The failure menu was switched on by hand, so a step is run before the click looks
            // for its Exit button.
            host.Step();
            Assert.True(host.Click("Exit"));
            host.RunFrames(2);
            Assert.Equal(GameScenes.Garage, host.World.ActiveSceneName);
        }
    }
}

/// <summary>
/// Feeds level scenes a file that cannot be parsed into a level and checks the message, the way
/// back and how often the player is told.
/// </summary>
public class BadLevelFileSceneTests
{
    [Fact]
    public void A_bad_level_file_shows_its_message_and_a_way_back_instead_of_a_broken_level()
    {
        // The single level has ground and start but no spot, so the notice must name the file,
        // level 0 and the missing field.
        const string bad = """{ "mode": "2", "levels": [ { "ground": { "width": 40, "length": 60 }, "start": { "x": 0, "z": -15 } } ] }""";
        // The empty scene First sits at index 0, and that is where the Back button is expected to
        // lead.
        var scenes = new SceneList()
            .Add("First", _ => { })
            .Add("2", s => LevelScene.Build(s, GameModes.Mode2, () => LevelFile.Parse("2.json", bad)));
        using var host = new HeadlessHost(scenes, PreferenceStore.InMemory()).Start("2");
        host.RunFrames(2);
        var notice = Assert.Single(host.World.Diagnostics.Notices).Text;
        Assert.Contains("2.json", notice);
        Assert.Contains("level 0", notice);
        Assert.Contains("'spot'", notice);
        Assert.Equal(notice, host.Find("Error/Panel/Message")!.GetComponent<Label>()!.Text);
        // No manager may exist, which shows that the level was not half built behind the error
        // panel.
        Assert.Null(host.Scene.FindWithTag("Manager"));
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
        Assert.True(host.Click("Back"));
        host.RunFrames(2);
        Assert.Equal("First", host.World.ActiveSceneName);
    }

    [Fact]
    public void A_bad_level_file_is_told_once_a_run_however_often_its_scene_loads_and_another_bad_file_on_its_own()
    {
        const string bad = """{ "mode": "2", "levels": [ { "ground": { "width": 40, "length": 60 }, "start": { "x": 0, "z": -15 } } ] }""";
        // The file is parsed inside the scene's build callback, so it fails again at each load and
        // repeats have to be held back elsewhere.
        var scenes = new SceneList()
            .Add("2", s => LevelScene.Build(s, GameModes.Mode2, () => LevelFile.Parse("2.json", bad)))
            .Add("3", s => LevelScene.Build(s, GameModes.Mode3, () => LevelFile.Parse("3.json", bad.Replace("\"2\"", "\"3\""))));
        using var host = new HeadlessHost(scenes, PreferenceStore.InMemory()).Start("2");
        for (int load = 0; load < 3; load++)
        {
            host.World.LoadScene("2");
            host.RunFrames(2);
        }
        host.World.LoadScene("3");
        host.RunFrames(2);
        var told = host.World.Diagnostics.Notices.Select(n => n.Text).ToList();
        // Scene 2 is opened by Start and loaded three times more, scene 3 once: several failures,
        // but one notice for each file name, in the order they were met.
        Assert.Equal(2, told.Count);
        Assert.Contains("2.json", told[0]);
        Assert.Contains("3.json", told[1]);
    }
}

/// <summary>
/// Guards against driving keys doubling as menu keys on the driving screen.
/// </summary>
public class DrivingKeysTests
{
    [Fact]
    public void Steering_keys_and_the_handbrake_never_press_a_button_of_the_driving_screen()
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("Baslangic");
        host.RunFrames(2);
        var pause = host.Scene.FindComponent<PauseMenu>()!;
        var switcher = host.Scene.FindComponent<ParkingGame.Cameras.CameraSwitcher>()!;
        int rig = switcher.ActiveIndex;
        var helper = host.Scene.FindComponent<ParkingManagerBase>()!.Helper!;
        // Each round sends a key that could move a button focus, then Space and Enter, which could
        // press the focused button. Releasing one key in the same step as pressing the next keeps
        // the presses apart.
        foreach (var key in new[] { Key.Right, Key.Up, Key.Left, Key.Down, Key.Tab })
        {
            host.Input.SetKey(key, true);
            host.Step();
            host.Input.SetKey(key, false);
            host.Input.SetKey(Key.Space, true);
            host.Step();
            host.Input.SetKey(Key.Space, false);
            host.Input.SetKey(Key.Enter, true);
            host.Step();
            host.Input.SetKey(Key.Enter, false);
            host.Step();
        }
        // Pause, camera and help stand for the screen's buttons: a stray press on one of them
        // would show up as a changed state here.
        Assert.False(pause.IsPaused);
        Assert.Equal(rig, switcher.ActiveIndex);
        Assert.False(helper.ActiveSelf);
    }
}

/// <summary>
/// Follows the gas pedal from the pointer through the control's held state to the controller's
/// throttle and the car model's speed.
/// </summary>
public class PedalPointerTests
{
    [Fact]
    public void Holding_the_gas_pedal_with_the_pointer_drives_the_car_and_letting_go_stops_the_push()
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("Baslangic");
        host.RunFrames(3);
        var controller = host.Scene.FindWithTag("Player")!.GetComponent<CarController>()!;
        // The gas pedal sits at the lower right: 110 px in from the right edge, 120 px up.
        host.Input.MousePosition = new Vector2(host.Input.ScreenWidth - 110, 120);
        host.Input.SetMouseButton(0, true);
        host.RunSeconds(1f);
        Assert.True(controller.controls!.gas!.IsHeld);
        Assert.Equal(1f, controller.LastInput.Throttle);
        Assert.True(controller.Model.Speed > 2f);
        host.Input.SetMouseButton(0, false);
        // Two frames are enough for the release to reach the controller. The throttle is checked
        // rather than the speed, since the car may still be rolling.
        host.RunFrames(2);
        Assert.Equal(0f, controller.LastInput.Throttle);
    }
}
