/*
 * Runs the autopilot's demonstration, which plays on a copy of the level, and checks that the
 * player gets everything back afterwards. Each test notes some of the player's state, starts the
 * demonstration from a menu or through ShowMe.Begin, and steps the host until the copy's phase
 * returns to None. Only then are the store, the menus, the clock or the car compared. The tests
 * differ in how the demonstration starts and ends: parked, paused, or left for another scene.
 */
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Replays;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Autopilot;

public sealed class ShowMeTests : LevelHosts
{
    [Theory]
    [InlineData("help")]
    [InlineData("pause")]
    public void Show_me_parks_a_copy_of_the_level_that_keeps_nothing_then_puts_the_player_back(string from)
    {
        using var host = Open(GameModes.Zaman, 8);
        host.RunFrames(5);
        // Drives off and then lets go, so that the car and the clock are away from their starting
        // values; a level merely loaded afresh would not pass for the player's own attempt.
        host.Input.SetAxis(Axis.Vertical, 0.6f);
        host.RunSeconds(1.5f);
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.RunSeconds(1.5f);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var car = host.Scene.FindWithTag("Player")!.Transform;
        var before = (car.Position, manager.levelClock!.Elapsed, manager.minutes, manager.seconds);
        string store = StoreOf(host);

        if (from == "help") manager.Helper!.SetActive(true);
        else host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Pause();
        host.Step();
        Assert.True(host.Click(ShowMe.Caption));

        var state = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => state.Now == LevelCopy.Phase.Running && host.Find("HUD/CopyBanner")!.ActiveSelf, 10),
            "the demonstration did not start");
        bool parked = false;
        // The parked flag is latched frame by frame, because the player's level is back when the
        // phase reads None and its manager is not finished. The limit is 5400 frames, 90 seconds
        // of play.
        Assert.True(host.RunUntil(() =>
        {
            parked |= host.Scene.FindComponent<ParkingManagerBase>()!.IsFinished;
            return state.Now == LevelCopy.Phase.None;
        }, 60 * 90), "the demonstration never ended");
        Assert.True(parked, "the autopilot did not park in the demonstration");
        host.Step();

        Assert.False(host.World.Prefs.InScratch);
        Assert.Equal(store, StoreOf(host));
        Assert.False(File.Exists(RunRecording.BestRunPath(Dir, GameModes.Zaman.Name, 8)));
        // Looked up again, so that the checks read the scene as it stands now and not objects held
        // from before the demonstration.
        manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        car = host.Scene.FindWithTag("Player")!.Transform;
        Assert.True(System.Numerics.Vector3.Distance(before.Position, car.Position) < 0.1f, $"car at {car.Position}, was at {before.Position}");
        // The clock may have run on a little by the time it is read: from 3.0 s, anything between
        // 2.9 and 3.2 passes. The seconds of the time limit get the opposite slack, as they may
        // only have dropped.
        Assert.InRange(manager.levelClock!.Elapsed, before.Elapsed - 0.1f, before.Elapsed + 0.2f);
        Assert.Equal(before.minutes, manager.minutes);
        Assert.InRange(manager.seconds, before.seconds - 0.2f, before.seconds + 0.01f);
        Assert.False(host.Find("HUD/CopyBanner")!.ActiveSelf);
        Assert.False(manager.IsOver);
    }

    [Fact]
    public void Show_me_from_the_finish_menus_help_puts_the_finish_menu_back_as_it_was()
    {
        using var host = Open(GameModes.Baslangic, 0);
        host.RunFrames(5);
        Assert.True(AutopilotRun.Drive(host).Parked);
        // The debrief on the finish menu is filled in a frame after the menu appears, so its text
        // is taken only after a few more.
        host.RunFrames(3);
        string menu = MenuOf(host, "FinishMenu"), store = StoreOf(host);
        Assert.True(host.Click("Help"));
        host.Step();
        Assert.True(host.Click(ShowMe.Caption));
        var state = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => state.Now == LevelCopy.Phase.None, 60 * 90), "the demonstration never ended");
        host.Step();
        Assert.True(host.Scene.FindComponent<ParkingManagerBase>()!.IsFinished);
        Assert.False(host.Find("Menus/Helper")!.ActiveSelf);
        Assert.Equal(menu, MenuOf(host, "FinishMenu"));
        Assert.Equal(store, StoreOf(host));
    }

    [Fact]
    public void Pausing_during_a_demonstration_stops_it_and_puts_the_player_back()
    {
        using var host = Open(GameModes.Baslangic, 0);
        host.RunFrames(5);
        Assert.True(ShowMe.Begin(host.World));
        host.RunFrames(90);
        var state = LevelCopy.Of(host.World);
        Assert.Equal(LevelCopy.Phase.Running, state.Now);
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Pause();
        // The pause has to end the demonstration within 10 frames. It must not carry over to the
        // player's level either: no pause menu open, and time running at full scale.
        Assert.True(host.RunUntil(() => state.Now == LevelCopy.Phase.None, 10));
        host.Step();
        Assert.False(host.World.Prefs.InScratch);
        Assert.False(host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.IsPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void A_demonstration_left_for_another_scene_ends_there_and_keeps_nothing()
    {
        using var host = Open(GameModes.Baslangic, 0);
        host.RunFrames(5);
        int coins = host.World.Prefs.GetInt(StoreKeys.Coins);
        Assert.True(ShowMe.Begin(host.World));
        host.RunFrames(30);
        // With 500 coins at the start the copy now reads 507; after the scene change the count
        // must be 500 again.
        host.World.Prefs.AddInt(StoreKeys.Coins, 7); // written by the copy: forgotten
        host.World.LoadScene(GameScenes.Garage);
        host.RunFrames(2);
        Assert.Equal(GameScenes.Garage, host.World.ActiveSceneName);
        Assert.False(host.World.Prefs.InScratch);
        Assert.Equal(coins, host.World.Prefs.GetInt(StoreKeys.Coins));
        // With no override left, the player's own input drives the game again.
        Assert.Null(host.World.InputOverride);
        Assert.Equal(LevelCopy.Phase.None, LevelCopy.Of(host.World).Now);
    }

    [Fact]
    public void Show_me_parks_a_town_level_among_its_traffic_and_keeps_nothing()
    {
        using var host = Open(GameModes.Mode4, 7);
        host.RunFrames(5);
        string store = StoreOf(host);
        Assert.True(ShowMe.Begin(host.World));
        var state = LevelCopy.Of(host.World);
        bool parked = false;
        int hits = 0;
        // Both results are gathered while the copy runs: parked once seen stays true, and hits
        // keeps the highest count, so the manager present after the copy cannot wipe out a
        // collision. The limit is 7200 frames, two minutes of play.
        Assert.True(host.RunUntil(() =>
        {
            var m = host.Scene.FindComponent<ParkingManagerBase>()!;
            parked |= m.IsFinished && m.IsParked;
            hits = Math.Max(hits, m.CollisionCount);
            return state.Now == LevelCopy.Phase.None;
        }, 60 * 120), "the demonstration never ended");
        Assert.True(parked, "the autopilot did not park in the town");
        Assert.Equal(0, hits);
        host.Step();
        Assert.False(host.World.Prefs.InScratch);
        Assert.Equal(store, StoreOf(host));
    }
}
