/*
 * Plays attempts through to their end: parked, failed by hits, out of time or stopped short. Cars
 * are driven by input axes, set down with PlaceAt or left standing, and the outcome is read from
 * ParkingManagerBase's menus and the saved preferences. DriveStraightTo steers nothing; its
 * callback runs inside RunUntil, reads the car's motion and sets the pedal for what follows. Tests
 * start from their own in-memory store, so coins, stars and totals can be compared as exact
 * numbers. An axis keeps its value until it is set again, so code that drives must also let go.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Scenes;
using ParkingGame.Kit;
using static ParkingGame.Tests.Scenes.PlayerSteps;

namespace ParkingGame.Tests.Scenes;

/// <summary>Whole attempts in the level scenes, driven by scripted input through physics.</summary>
public class ParkingRunTests
{
    /// <summary>
    /// Applies the preferences before Start, since the scene reads its level from them while it
    /// loads.
    /// </summary>
    private static HeadlessHost Open(string scene, Action<PreferenceStore> prefs)
    {
        var store = PreferenceStore.InMemory();
        prefs(store);
        return new HeadlessHost(GameScenes.Create(), store).Start(scene);
    }

    /// <summary>Drives straight along the car's heading and stops with its centre at <paramref name="stopAt"/> metres along.</summary>
    private static void DriveStraightTo(HeadlessHost host, float stopAt, float throttle = 0.6f)
    {
        // Heading and start are captured once, so the distance is measured along the line the car
        // first faced. Sideways drift is not seen, which limits this to spots straight ahead.
        var car = host.Scene.FindWithTag("Player")!;
        var body = car.GetComponent<Rigidbody>()!;
        var heading = car.Transform.Forward;
        var start = car.Transform.Position;
        bool braking = false;
        Assert.True(host.RunUntil(() =>
        {
            float along = Vector3.Dot(car.Transform.Position - start, heading);
            float speed = Vector3.Dot(body.Velocity, heading);
            // Braking distance at an assumed 8.5 m/s²: at 5 m/s it is 25 / 17, about 1.47 m, so a
            // stop at 10 m begins to brake near 8.53 m.
            float stopping = speed * speed / (2 * 8.5f);
            // Once set, braking stays set. The predicted distance shrinks as the car slows, and
            // without the latch the throttle could come back on.
            if (!braking && along + stopping >= stopAt) braking = true;
            if (!braking) { host.Input.SetAxis(Axis.Vertical, throttle); return false; }
            // Full reverse pedal acts as the brake while the car still rolls forward. It is
            // released at 0.05 m/s, because holding it would go on to back the car up.
            if (speed > 0.05f) { host.Input.SetAxis(Axis.Vertical, -1f); return false; }
            host.Input.SetAxis(Axis.Vertical, 0f);
            return true;
        }, 2000), "the car never came to a stop");
    }

    /// <summary>
    /// Follows one clean attempt from the drive to the payment, then through Continue into the
    /// second level.
    /// </summary>
    [Fact]
    public void Parking_the_first_beginner_level_pays_stars_unlocks_the_next_and_continue_loads_it()
    {
        using var host = Open("Baslangic", p =>
        {
            p.SetInt(GameModes.Baslangic.OpenLevelCountKey, 1);
            // Starting from 100 coins shows that the reward is added to the purse and does not
            // replace it.
            p.SetInt(StoreKeys.Coins, 100);
        });
        host.RunFrames(5); // let the car settle on the ground
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var level = LevelFile.ForMode(GameModes.Baslangic)[0];
        // The straight distance between the centres works as a driving distance because this
        // level's spot lies dead ahead of the start.
        float distance = Vector2.Distance(level.Start.Center, level.Spot.Center);

        DriveStraightTo(host, distance);
        // The finish menu is waited for rather than checked at once, as parking is confirmed some
        // time after the car stops.
        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 8), "no finish menu: the car is not parked");

        var prefs = host.World.Prefs;
        // No obstacle was hit, so the reward is the entry for zero hits. With a reward of 50 the
        // purse would read 150.
        Assert.Equal(100 + level.Coins[0], prefs.GetInt(StoreKeys.Coins));
        Assert.Equal(3, prefs.GetInt(GameModes.Baslangic.StarsKey(0)));
        Assert.Equal(2, prefs.GetInt(GameModes.Baslangic.OpenLevelCountKey));
        Assert.True(manager.star3!.ActiveSelf);
        Assert.Equal(level.Coins[0].ToString(System.Globalization.CultureInfo.InvariantCulture), manager.FinishScoreText!.Text);
        // With the attempt over, the driving controls are hidden and the body is kinematic, so
        // physics can no longer push the parked car.
        Assert.False(manager.Controller!.ActiveSelf);
        Assert.True(host.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!.IsKinematic);

        Assert.True(host.Click("Continue"));
        host.RunFrames(3);
        Assert.Equal(1, prefs.GetInt(GameModes.Baslangic.CurrentLevelKey));
        var loader = host.Scene.FindComponent<LevelLoaderBase>()!;
        Assert.Equal(1, loader.ShownLevel);
        // Car, loader and manager are looked up again after Continue, because the references taken
        // before it belong to the finished attempt.
        var car = host.Scene.FindWithTag("Player")!;
        var next = LevelFile.ForMode(GameModes.Baslangic)[1];
        Assert.True(Vector2.Distance(new Vector2(car.Transform.Position.X, car.Transform.Position.Z), next.Start.Center) < 0.3f);
        Assert.False(host.Scene.FindComponent<ParkingManagerBase>()!.FinishMenu!.ActiveSelf);
    }

    /// <summary>Clicks the shown button with the caption the way a player does: pointer over it, button down, button up.</summary>
    [Fact]
    public void A_new_player_goes_from_the_main_menu_to_a_parked_first_level_and_on_to_the_next()
    {
        // No scene name and an empty store: the game opens as it would for someone who has never
        // played, with no level unlocked by the test.
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start();
        host.RunFrames(2);
        Assert.Equal(GameScenes.MainMenu, host.World.ActiveSceneName);
        var prefs = host.World.Prefs;
        Assert.Equal(1400, prefs.GetInt(StoreKeys.Coins));

        PointerClick(host, MainMenuScene.PlayCaption);
        // Scene changes take a while to complete, so each one is waited for before the next
        // caption is clicked.
        WaitForScene(host, GarageScene.Name);
        PointerClick(host, "1");
        PointerClick(host, MenuUi.StartCaption);
        WaitForScene(host, "Baslangic");

        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var level = LevelFile.ForMode(GameModes.Baslangic)[0];
        DriveStraightTo(host, Vector2.Distance(level.Start.Center, level.Spot.Center));
        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 8), "no finish menu: the car is not parked");
        // The 1400 coins checked above are the base, so this shows the reward as the only change
        // to the purse along the way.
        Assert.Equal(1400 + level.Coins[0], prefs.GetInt(StoreKeys.Coins));
        Assert.Equal(3, prefs.GetInt(GameModes.Baslangic.StarsKey(0)));
        // The test never set this count, so reaching 2 shows that passing the first level unlocks
        // the second even from an empty store.
        Assert.Equal(2, prefs.GetInt(GameModes.Baslangic.OpenLevelCountKey));
        Assert.Equal(1, prefs.GetInt(StoreKeys.TotalPassed));

        PointerClick(host, "Continue");
        host.RunFrames(3);
        Assert.Equal(1, host.Scene.FindComponent<LevelLoaderBase>()!.ShownLevel);
        Assert.False(host.Scene.FindComponent<ParkingManagerBase>()!.FinishMenu!.ActiveSelf);
    }

    [Fact]
    public void Stopping_short_of_the_spot_does_not_park()
    {
        using var host = Open("Baslangic", p => p.SetInt(GameModes.Baslangic.OpenLevelCountKey, 1));
        host.RunFrames(5);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var level = LevelFile.ForMode(GameModes.Baslangic)[0];
        // Stops 3.5 m before the spot's centre, with the car at rest, so that position is what
        // keeps it from parking and not speed.
        DriveStraightTo(host, Vector2.Distance(level.Start.Center, level.Spot.Center) - 3.5f);
        // A missing menu proves something only after a wait; six seconds give a wrongly started
        // countdown time to finish.
        host.RunSeconds(6f);
        Assert.False(manager.FinishMenu!.ActiveSelf);
        Assert.False(manager.IsParked);
        Assert.Equal(0, host.World.Prefs.GetInt(GameModes.Baslangic.StarsKey(0)));
    }

    [Fact]
    public void Running_into_a_cone_in_mode_2_fails_the_level()
    {
        // Index 2 is the third level, and the cone below is taken from Levels[2], the same one. A
        // cone from a hidden level could not be hit.
        using var host = Open("2", p => p.SetInt(GameModes.Mode2.CurrentLevelKey, 2));
        host.RunFrames(5);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var car = host.Scene.FindWithTag("Player")!;
        // Put a cone of the level right in front of the car and drive into it.
        var cone = host.Scene.FindComponent<LevelLoaderBase>()!.Levels[2].Find("Obstacles/Cone2")!;
        // Six metres are measured from the car's centre along its heading, leaving a short run-up
        // before the hit.
        cone.Transform.Position = car.Transform.Position + car.Transform.Forward * 6f;
        host.Input.SetAxis(Axis.Vertical, 1f);
        Assert.True(host.RunUntil(() => manager.FailedMenu!.ActiveSelf, 60 * 5), "the hit did not fail the level");
        // A single hit ends the attempt in this mode, and both saved totals go from nothing to 1.
        Assert.Equal(1, manager.CollisionCount);
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalCollisions));
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalFailed));
        Assert.False(manager.Controller!.ActiveSelf);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        // The failure menu's help button still reaches the failed level's manager.
        host.RunFrames(2);
        // The help panel is confirmed hidden first, so its showing afterwards can be put down to
        // the click.
        Assert.False(manager.Helper!.ActiveSelf);
        Assert.True(host.Click("Help"));
        Assert.True(manager.Helper!.ActiveSelf);
    }

    /// <summary>
    /// Checks the limit from both sides: hits 1 to 3 raise the count but leave the level running,
    /// and hit 4 ends it.
    /// </summary>
    [Fact]
    public void In_mode_z_the_fourth_hit_fails_the_level_and_the_first_three_do_not()
    {
        using var host = Open("z", p => p.SetInt(GameModes.Z.CurrentLevelKey, 3));
        host.RunFrames(5);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        var car = host.Scene.FindWithTag("Player")!;
        var level = host.Scene.FindComponent<LevelLoaderBase>()!.Levels[3];
        // Four different obstacles of the level, each set down in front of the car in turn and driven into.
        string[] obstacles = { "Obstacles/ParkedCar0", "Obstacles/Cone3", "Obstacles/ParkedCar1", "Obstacles/Cone4" };
        for (int hit = 1; hit <= obstacles.Length; hit++)
        {
            var obstacle = level.Find(obstacles[hit - 1])!;
            // Placed from the car's present position, since the car has moved on with each round.
            // The obstacle's index is hit - 1 because hits count from 1.
            obstacle.Transform.Position = car.Transform.Position + car.Transform.Forward * 5f;
            host.Input.SetAxis(Axis.Vertical, 0.7f);
            Assert.True(host.RunUntil(() => manager.CollisionCount == hit, 60 * 5), $"hit {hit} was not counted");
            // The pedal is released after the hit so that the car does not keep pushing while the
            // counts are checked.
            host.Input.SetAxis(Axis.Vertical, 0f);
            host.RunFrames(2);
            Assert.Equal(hit, host.World.Prefs.GetInt(StoreKeys.TotalCollisions));
            // One check covers both cases: false is expected for hits 1, 2 and 3, true for 4.
            Assert.Equal(hit == 4, manager.FailedMenu!.ActiveSelf);
            obstacle.Transform.Position += new Vector3(200f, 0f, 0f); // out of the way of the next one
            host.RunFrames(2);
        }
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalFailed));
        Assert.False(manager.Controller!.ActiveSelf);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        // Nothing more is counted once the attempt has ended.
        host.RunSeconds(4f);
        // Four more seconds must add neither a hit nor a second failure to the saved totals.
        Assert.Equal(4, host.World.Prefs.GetInt(StoreKeys.TotalCollisions));
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalFailed));
    }
}

/// <summary>Every spot of every level can be parked in: a car set down inside it finishes the level.</summary>
public class EverySpotParksTests
{
    /// <summary>
    /// Pairs each mode's scene name with each level index, read from the level files, so a level
    /// added to a file is tested without a change here.
    /// </summary>
    public static TheoryData<string, int> AllLevels()
    {
        var data = new TheoryData<string, int>();
        foreach (var kit in GameModes.All)
            for (int i = 0; i < LevelFile.ForMode(kit).Count; i++) data.Add(kit.SceneName, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_car_standing_in_the_spot_finishes_the_level_without_a_hit(string sceneName, int index)
    {
        var kit = GameModes.All.First(k => k.SceneName == sceneName);
        var store = PreferenceStore.InMemory();
        // Stored before the host starts, so the scene opens on the level whose spot is used below.
        store.SetInt(kit.CurrentLevelKey, index);
        using var host = new HeadlessHost(GameScenes.Create(), store).Start(sceneName);
        host.RunFrames(2);
        var spot = LevelFile.ForMode(kit)[index].Spot;
        host.Scene.FindWithTag("Player")!.GetComponent<ParkingGame.Kit.CarController>()!
            .PlaceAt(new Vector3(spot.Center.X, 0.02f, spot.Center.Y), spot.Yaw);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 6), "the car in the spot did not park");
        // Zero hits shows that the spot leaves room for the car: an obstacle reaching into it
        // would be counted while the car stands there.
        Assert.Equal(0, manager.CollisionCount);
        Assert.False(manager.FailedMenu!.ActiveSelf);
    }
}

/// <summary>
/// Lets the clock decide the attempt: the car is never moved, so time is what ends it.
/// </summary>
public class TimeLimitRunTests
{
    [Fact]
    public void Standing_still_on_a_timed_level_runs_out_of_time_and_fails()
    {
        var levels = LevelFile.ForMode(GameModes.Zaman);
        int last = levels.Count - 1;
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Zaman.CurrentLevelKey, last);
        using var host = new HeadlessHost(GameScenes.Create(), store).Start("Day_ZamanaKarsi");
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        // Minutes and seconds become one number: 1 minute 30 gives 90, so the run below covers 89
        // seconds.
        float limit = levels[last].Minutes * 60 + levels[last].Seconds;
        host.RunSeconds(limit - 1f);
        // Still running a second before the limit, so a clock that is too fast fails here and one
        // that is too slow fails at the wait that follows.
        Assert.False(manager.FailedMenu!.ActiveSelf);
        Assert.True(host.RunUntil(() => manager.FailedMenu!.ActiveSelf, 60 * 3), "the clock never ran out");
        Assert.Equal("00:00", manager._text!.Text);
        Assert.Equal(1, host.World.Prefs.GetInt(StoreKeys.TotalFailed));
        Assert.False(manager.Controller!.ActiveSelf);
        Assert.True(host.Scene.FindWithTag("Player")!.GetComponent<Rigidbody>()!.IsKinematic);
    }
}

public class DrivingOnTheGroundTests
{
    // The tyres' rub on the ground takes a little speed every physics step; a gentle start must still move
    // the car, and a wall must still stop it.
    [Theory]
    [InlineData(0.15f, 0f)]
    [InlineData(0.25f, 1f)]
    [InlineData(-0.3f, -1f)] // reversing at full lock
    public void A_gentle_pedal_moves_the_car_off_the_line(float vertical, float steer)
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("z");
        host.RunFrames(5);
        var car = host.Scene.FindWithTag("Player")!;
        var start = car.Transform.Position;
        host.Input.SetAxis(Axis.Vertical, vertical);
        host.Input.SetAxis(Axis.Horizontal, steer);
        host.RunSeconds(3f);
        // Distance ignores direction, so the reversing case passes by the same test as the two
        // forward ones.
        float moved = Vector3.Distance(car.Transform.Position, start);
        Assert.True(moved > 1f, $"moved {moved} m");
        // The height must stay within 5 cm of zero, so a car that hops or sinks does not count as
        // having driven off.
        Assert.True(MathF.Abs(car.Transform.Position.Y) < 0.05f, "the car stays on the ground");
    }

    [Fact]
    public void A_wall_stops_the_car_and_the_car_drives_off_it_again()
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("z");
        host.RunFrames(5);
        var car = host.Scene.FindWithTag("Player")!;
        var controller = car.GetComponent<ParkingGame.Kit.CarController>()!;
        // The kerb behind the start: reverse into it.
        host.Input.SetAxis(Axis.Vertical, -1f);
        host.RunSeconds(6f);
        // The speed kept by the driving model is checked, not just the position: a model still
        // running at speed against the kerb would misjudge the next pedal press.
        Assert.True(MathF.Abs(controller.Model.Speed) < 0.5f, $"model speed {controller.Model.Speed} against the kerb");
        float z = car.Transform.Position.Z;
        // Bounds the resting place on both sides: above -26 the car would not have backed up far
        // enough, and below -30 it would have gone through the kerb.
        Assert.True(z < -26f && z > -30f, $"stopped at z {z}");
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1.5f);
        // Driving forward raises Z here. More than a metre gained in 1.5 seconds shows that the
        // car is not stuck to the kerb.
        Assert.True(car.Transform.Position.Z > z + 1f);
    }
}
