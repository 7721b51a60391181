/*
 * Plays the town scene headless at a fixed 60 frames a second and checks its layout, traffic,
 * walking mode, panels and scoring. Most tests call Open, which prepares an in-memory preference
 * store and starts scene "4"; those that need extra settings fill a store themselves before
 * starting. Input is set on the host and takes effect only when frames run, so the order is set,
 * step, then check. GetOut is the shared route into walking. One test opens no scene and compares
 * the level data with the town's fixed geometry.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Platform.Paths;
using ParkingGame.Scenes;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class TownTests
{
    /// <summary>
    /// Stores the level to play and counts every level up to it as open: level 7 gives an open
    /// count of 8. The preferences are written before Start, so the scene finds them as it loads.
    /// </summary>
    private static HeadlessHost Open(int level = 0)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Mode4.CurrentLevelKey, level);
        store.SetInt(GameModes.Mode4.OpenLevelCountKey, level + 1);
        return new HeadlessHost(GameScenes.Create(), store, frameTime: 1f / 60f).Start("4");
    }

    [Fact]
    public void The_marker_over_the_car_shows_in_the_top_view_only()
    {
        using var host = Open();
        host.RunFrames(3);
        var marker = FindNamed(host, "Diamond");
        var cameras = host.Scene.FindComponent<ParkingGame.Cameras.CameraSwitcher>()!;
        var seen = new List<(string, bool)>();
        for (int i = 0; i < cameras.rigs.Count; i++)
        {
            // Gives the switch made by Next at the end of the previous round two frames to reach
            // the marker before it is read.
            host.RunFrames(2);
            seen.Add((cameras.ActiveRig!.Name, marker.ActiveSelf));
            cameras.Next();
        }
        foreach (var (rig, shown) in seen) Assert.Equal(rig == "Overhead Camera", shown);
        // Without this the loop above would also pass if the overhead rig never came up and the
        // marker stayed hidden.
        Assert.Contains(seen, s => s.Item2);
    }

    [Fact]
    public void The_minimap_in_town_draws_the_roads_buildings_and_parked_cars_and_stands_clear_of_the_walk_hint()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Mode4.CurrentLevelKey, 0);
        // The minimap is switched on in the store before the host starts, which is why this test
        // does not use Open.
        ParkingGame.Preferences.GameSettings.Of(ParkingGame.Preferences.Aid.Minimap).Write(store, true);
        using var host = new HeadlessHost(GameScenes.Create(), store, frameTime: 1f / 60f).Start("4");
        host.RunFrames(3);
        var map = host.Scene.FindComponent<ParkingGame.Aids.Minimap>()!;
        Assert.True(map.Showing);
        Assert.True(host.Scene.Find("HUD/WalkHint")!.ActiveInHierarchy);
        // A road is recognised by one side of its ground piece being exactly RoadWidth, whichever
        // way it runs. Half sizes are doubled for the comparison.
        Assert.True(map.GroundPieces.Count(g => g.Area.HalfWidth * 2 == TownSetting.RoadWidth || g.Area.HalfLength * 2 == TownSetting.RoadWidth) >= 4, "the four roads");
        Assert.Contains(map.Solids, o => o.Colour == ParkingGame.Aids.Minimap.BuildingColour);
        Assert.True(map.Solids.Count(o => o.Colour == ParkingGame.Aids.Minimap.ParkedCarColour) >= TownSetting.ParkedCars.Count);
        ParkingGame.Tests.Aids.LevelAidsTests.MinimapStandsClear(host);
    }

    [Theory]
    [InlineData(800, 600, "en")]
    [InlineData(1280, 720, "en")]
    [InlineData(1920, 1080, "en")]
    [InlineData(800, 600, "de")]
    public void At_the_largest_driving_text_the_towns_panels_grow_round_their_wrapped_lines(int width, int height, string language)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(GameModes.Mode4.CurrentLevelKey, 0);
        store.SetString(ParkingGame.Platform.Localisation.LanguageCatalog.LanguageKey, language);
        ParkingGame.Preferences.GameSettings.TextSize.Write(store, ParkingGame.Preferences.GameSettings.TextSize.Max);
        ParkingGame.Preferences.GameSettings.Of(ParkingGame.Preferences.Aid.Minimap).Write(store, true);
        using var host = new HeadlessHost(GameScenes.Create(), store, frameTime: 1f / 60f);
        // The screen size is set before the scene starts, so the panels are laid out for it from
        // the first frame.
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.Start("4");
        // Leaves a few frames for the text to be wrapped and the panels to grow before anything is
        // measured.
        host.RunFrames(4);
        var panels = new List<GrowWithText>();
        host.Scene.FindComponents(panels);
        var walk = panels.Single(p => p.SceneObject.Name == "WalkHint");
        Assert.True(walk.SceneObject.ActiveInHierarchy);
        foreach (var panel in panels.Where(p => p.SceneObject.ActiveInHierarchy))
        {
            var box = panel.SceneObject.GetComponent<UiRect>()!.ScreenRect;
            var lines = new List<RectF>();
            for (int i = 0; i < panel.Transform.ChildCount; i++)
            {
                var child = panel.Transform.GetChild(i).SceneObject;
                // Children without a label, and hidden ones, take no part in the line checks.
                if (child.GetComponent<Label>() is not { } label || !child.ActiveSelf) continue;
                var r = child.GetComponent<UiRect>()!;
                var at = r.ScreenRect;
                // The height the text needs when wrapped at the label's present width. It is
                // compared with the label's own height, with half a pixel allowed for rounding.
                float needed = host.World.Ui.TextMeasure.Height(label, at.Width, r.Scale);
                Assert.True(needed <= at.Height + 0.5f, $"{child.Path}: \"{label.Text}\" needs {needed} px, has {at.Height}");
                Assert.True(at.Y >= box.Y - 0.5f && at.Y + at.Height <= box.Y + box.Height + 0.5f, $"{child.Path} stands out of its panel");
                // Lines are compared by height only, since they are stacked. The current one is
                // added to the list afterwards, so it is never compared with itself.
                foreach (var other in lines) Assert.False(at.Y < other.Y + other.Height - 0.5f && other.Y < at.Y + at.Height - 0.5f, $"{child.Path} overlaps the line above");
                lines.Add(at);
            }
        }
        Assert.True(walk.SceneObject.GetComponent<UiRect>()!.SizeDelta.Y > 44, "the walk hint grew");
        var shown = panels.Where(p => p.SceneObject.ActiveInHierarchy).Select(p => (p.SceneObject.Path, p.SceneObject.GetComponent<UiRect>()!.ScreenRect)).ToList();
        // Starting j after i takes each pair of visible panels once. The comparisons are strict,
        // so panels that only touch at an edge pass.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
            {
                var (a, b) = (shown[i].ScreenRect, shown[j].ScreenRect);
                Assert.False(a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height, $"{shown[i].Path} and {shown[j].Path} grew into each other");
            }
        ParkingGame.Tests.Aids.LevelAidsTests.MinimapStandsClear(host);
    }

    /// <summary>
    /// Single makes the test fail both when the name is missing and when two objects share it.
    /// </summary>
    private static SceneObject FindNamed(HeadlessHost host, string name) => host.Scene.Objects.Single(o => o.Name == name);

    [Fact]
    public void Every_town_level_keeps_its_start_and_spot_clear_of_buildings_parked_cars_and_traffic()
    {
        var levels = LevelFile.ForMode(GameModes.Mode4);
        Assert.True(levels.Count >= 8);
        // Everything that stands still is gathered as a labelled footprint, so that a failure can
        // say what a level's area touches.
        var solid = new List<(string What, Footprint Where)>();
        foreach (var b in TownSetting.Buildings.Append(TownSetting.Garage)) solid.Add(("a building", Footprint.Of(b.X, b.Z, 0, b.Width, b.Depth)));
        // Tree positions are ground points, with Y used as the world's z. Each tree counts as a
        // square of 0.6 with no turn.
        foreach (var t in TownSetting.Trees) solid.Add(("a tree", Footprint.Of(t.X, t.Y, 0, 0.6f, 0.6f)));
        // A parked car packs its place into X and Y and its turn into Z, so Z is passed as the
        // angle and not as a height.
        foreach (var p in TownSetting.ParkedCars) solid.Add(("a parked car", Footprint.Of(p.X, p.Y, p.Z, CarBuilder.Size.X, CarBuilder.Size.Z)));
        var routes = new List<Vector3>();
        routes.AddRange(Sampled(TownSetting.OuterLoop(), closed: true));
        routes.AddRange(Sampled(TownSetting.InnerLoop(), closed: true));
        foreach (var level in levels.Levels)
        {
            foreach (var (name, area) in new[] { ("start", level.Start), ("spot", level.Spot) })
            {
                // Growing the area by 0.5 demands a gap around it, not merely that nothing
                // overlaps.
                foreach (var (what, where) in solid)
                    Assert.False(area.Grown(0.5f).Overlaps(where), $"{level.Name}: the {name} touches {what}");
                // The routes are lines without width. Half a car's width covers the body of a car
                // driving along the line, and the extra 1 keeps a gap beside it.
                var lane = area.Grown(CarBuilder.Size.X / 2 + 1f);
                Assert.DoesNotContain(routes, p => lane.Contains(new Vector2(p.X, p.Z)));
            }
        }
    }

    /// <summary>
    /// Walks the path in steps of 0.5 and yields the points one by one. The end itself is left out;
    /// on a closed loop it is the starting point again.
    /// </summary>
    private static IEnumerable<Vector3> Sampled(Vector3[] points, bool closed)
    {
        var path = new BezierPath(points, closed);
        for (float d = 0; d < path.Length; d += 0.5f) yield return path.GetPointAtDistance(d, EndOfPathInstruction.Stop);
    }

    [Fact]
    public void The_town_has_three_sensor_classes_each_path_rule_and_two_lit_junctions()
    {
        using var host = Open();
        host.RunFrames(2);
        var sensors = new List<TrafficSensorBase>();
        host.Scene.FindComponents(sensors);
        // Distinct and sorted names are compared with the whole list, so a missing class and an
        // unexpected fourth one both fail.
        Assert.Equal(new[] { "trafiksensor", "trafiksensor1", "trafiksensor2" }, sensors.Select(s => s.GetType().Name).Distinct().OrderBy(n => n));
        var followers = new List<PathFollower>();
        host.Scene.FindComponents(followers);
        // Counts the different end-of-path rules in use, not the followers; several cars may share
        // a rule.
        Assert.Equal(3, followers.Select(f => f.endOfPathInstruction).Distinct().Count());
        var lights = new List<TrafficLightCycle>();
        host.Scene.FindComponents(lights);
        Assert.True(lights.Count >= 4);
        // The two approaches of a junction take turns.
        Assert.NotEqual(lights[0].IsRed, lights[1].IsRed);
        Assert.DoesNotContain(host.World.Diagnostics.Messages, m => m.StartsWith("exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_traffic_car_stops_for_the_players_car_and_drives_on_1_s_after_it_has_left()
    {
        using var host = Open();
        host.RunFrames(2);
        var car = host.Scene.Find("Town/Traffic/RingCar0/Body")!.GetComponent<TrafficCar>()!;
        var player = host.Scene.FindWithTag("Player")!;
        // Across the ring car's lane, ahead of it.
        player.Transform.SetPositionAndRotation(new Vector3(TownSetting.RoadAt + TownSetting.Lane, 0.01f, 0), Mathx.Euler(0, 270, 0));
        // Waits at most 10 simulated seconds. Both conditions are needed, because the lamps may be
        // lit while the car is still rolling.
        Assert.True(host.RunUntil(() => car.BrakeLampsLit && car.Speed == 0f, 60 * 10));
        float z = car.Transform.Position.Z;
        // The ring car comes up from negative z and the player's car lies across its lane at z =
        // 0. The upper bound keeps it short of that car's side, half a width away; the lower one
        // rejects a stop much further back than the sensor reaches.
        Assert.InRange(z, -CarBuilder.Size.Z - TrafficPieces.SensorLength - 1f, -CarBuilder.Size.X / 2);
        // Three seconds is longer than the 1 s release wait, so the car must be held by the
        // player's presence and not by a timer.
        host.RunSeconds(3f);
        Assert.True(car.BrakeLampsLit);
        Assert.Equal(z, car.Transform.Position.Z, 3);

        player.Transform.Position = new Vector3(32, 0.01f, -34);
        // The checks at 0.9 s and 1.2 s after the player's car has gone bracket the 1 s wait.
        host.RunSeconds(0.9f);
        Assert.True(car.BrakeLampsLit);
        host.RunSeconds(0.3f);
        Assert.False(car.BrakeLampsLit);
        host.RunSeconds(1f);
        Assert.True(car.Transform.Position.Z > z + 3f);
    }

    [Fact]
    public void The_player_leaves_the_car_walks_and_gets_back_in()
    {
        using var host = Open();
        host.RunFrames(30);
        var sw = host.Scene.FindComponent<WalkerSwitch>()!;
        var walker = sw.walker!;
        var chase = host.Scene.Find("Cameras/Main Camera")!;
        Assert.True(chase.ActiveSelf);
        host.Input.SetKey(Key.F, true);
        // One step with the key down and then a release makes a single press.
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.True(sw.Walking);
        Assert.False(sw.controls!.ActiveSelf);
        // On foot the car's speed and gear are nothing to the player: the gauge goes with the pedals.
        var gauge = host.Scene.Find("HUD/Driving/Gauge")!;
        Assert.False(gauge.ActiveInHierarchy);
        Assert.False(chase.ActiveSelf);
        Assert.True(host.Scene.Find("Town/Walker/CameraMount/Walker Camera")!.ActiveInHierarchy);
        // The camera button while walking changes the rig to come back to, not the view.
        sw.cameras!.Next();
        host.Step();
        Assert.False(sw.cameras.ActiveRig!.ActiveSelf);
        // Goes round the rigs, at most ten times, until the chase camera is the chosen one again.
        // It has to stay hidden while walking and is the view expected after getting back in.
        for (int i = 0; i < 10 && sw.cameras.ActiveRig != chase; i++) sw.cameras.Next();
        host.Step();
        Assert.False(chase.ActiveSelf);

        var from = walker.Transform.Position;
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1f);
        Assert.True(Vector3.Distance(from, walker.Transform.Position) > 2f);
        // Far from the car, F does nothing.
        host.RunSeconds(1.5f);
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.SetKey(Key.F, true);
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.True(sw.Walking);

        // Puts the walker 2 units beside the car instead of walking back; the step that follows
        // lets the scene run once with the new position before the key goes down.
        walker.Transform.Position = sw.car!.Transform.Position + new Vector3(2, 0.05f, 0);
        host.Step();
        host.Input.SetKey(Key.F, true);
        host.Step();
        host.Input.SetKey(Key.F, false);
        Assert.False(sw.Walking);
        Assert.True(sw.controls.ActiveSelf);
        Assert.True(gauge.ActiveInHierarchy);
        Assert.True(chase.ActiveSelf);
    }

    /// <summary>
    /// Gets out with the gamepad's Use button and returns the switch with the walker already
    /// started. Callers can therefore read or turn the view straight away.
    /// </summary>
    private static WalkerSwitch GetOut(HeadlessHost host)
    {
        host.RunFrames(30);
        var sw = host.Scene.FindComponent<WalkerSwitch>()!;
        host.Input.SetButton(InputButton.Use, true);
        host.Step();
        host.Input.SetButton(InputButton.Use, false);
        Assert.True(sw.Walking);
        host.Step(); // the walker starts, facing the way the car did
        return sw;
    }

    [Fact]
    public void The_gamepads_use_button_gets_out_and_back_in()
    {
        using var host = Open();
        var sw = GetOut(host);
        // The walker steps out by the door: the button again gets back in.
        host.Input.SetButton(InputButton.Use, true);
        host.Step();
        host.Input.SetButton(InputButton.Use, false);
        Assert.False(sw.Walking);
        Assert.True(sw.controls!.ActiveSelf);
        // A step with the button up separates the two presses, so the next one counts as new.
        host.Step();
        // Held, it switches once only.
        host.Input.SetButton(InputButton.Use, true);
        host.RunFrames(5);
        host.Input.SetButton(InputButton.Use, false);
        Assert.True(sw.Walking);
    }

    [Fact]
    public void The_right_stick_and_the_turn_keys_turn_the_walker_and_the_stick_tilts_within_the_limit()
    {
        using var host = Open();
        var sw = GetOut(host);
        var look = sw.walker!.GetComponent<SC_TPSController>()!;
        float heading = look.LookRotation.Y;
        // A full stick turns at the same rate whatever the frame rate: a second of it is 60 look units.
        host.Input.SetLookStick(new Vector2(1f, 0f));
        host.RunFrames(60);
        float turned = look.LookRotation.Y - heading;
        // Sixty frames of 1/60 s make one second, so the turn should equal the rate times the
        // walker's look speed, compared to one decimal.
        Assert.Equal(InputState.LookRate * look.lookSpeed, turned, 1);
        // Inside the dead zone the stick does nothing.
        host.Input.SetLookStick(new Vector2(0.15f, 0.15f));
        var before = look.LookRotation;
        host.RunFrames(30);
        Assert.Equal(before, look.LookRotation);
        // Pushed down for long, the tilt stops at the limit.
        host.Input.SetLookStick(new Vector2(0f, -1f));
        // Two seconds of full stick, long enough to run into the limit, which is then compared to
        // three decimals.
        host.RunFrames(120);
        Assert.Equal(look.lookXLimit, look.LookRotation.X, 3);
        host.Input.SetLookStick(Vector2.Zero);

        // The keyboard turns too: Q left, E right (they shift the gear only in the car).
        heading = look.LookRotation.Y;
        host.Input.SetKey(Key.E, true);
        host.RunFrames(60);
        host.Input.SetKey(Key.E, false);
        Assert.True(look.LookRotation.Y - heading > 60f, $"E turned {look.LookRotation.Y - heading} degrees");
        // Lets the release of E take effect before the heading is read again for Q.
        host.RunFrames(30);
        heading = look.LookRotation.Y;
        host.Input.SetKey(Key.Q, true);
        host.RunFrames(30);
        host.Input.SetKey(Key.Q, false);
        Assert.True(look.LookRotation.Y < heading - 20f);
    }

    [Fact]
    public void The_pointer_is_held_while_walking_and_let_go_under_the_pause_menu_and_in_the_car()
    {
        using var host = Open();
        host.RunFrames(30);
        Assert.False(host.Input.PointerCaptured);
        var sw = GetOut(host);
        Assert.True(host.Input.PointerCaptured);

        var pause = host.Scene.FindComponent<PauseMenu>()!;
        pause.Pause();
        // The pointer is checked after frames have run, not straight after the call to Pause or
        // Resume.
        host.RunFrames(2);
        Assert.False(host.Input.PointerCaptured);
        pause.Resume();
        host.RunFrames(2);
        Assert.True(host.Input.PointerCaptured);

        sw.walker!.Transform.Position = sw.car!.Transform.Position + new Vector3(2, 0.05f, 0);
        host.Step();
        // Gets in by a direct call, with no key involved; the walker must first be placed within
        // reach of the car.
        Assert.True(sw.TryGetIn());
        host.Step();
        Assert.False(host.Input.PointerCaptured);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void A_town_level_parked_is_scored_on_mode_4s_keys(int level)
    {
        using var host = Open(level);
        host.RunFrames(5);
        var spot = LevelFile.ForMode(GameModes.Mode4)[level].Spot;
        var car = host.Scene.FindWithTag("Player")!.GetComponent<CarController>()!;
        // The spot's centre is a ground point, so its Y becomes the world's z. The car is put
        // there at the spot's own angle, already parked.
        car.PlaceAt(new Vector3(spot.Center.X, 0, spot.Center.Y), spot.Yaw);
        var manager = host.Scene.FindComponent<ParkingManager4>()!;
        // The level does not finish at the moment of placing; the manager gets up to 8 simulated
        // seconds to accept the car.
        Assert.True(host.RunUntil(() => manager.IsFinished, 60 * 8));
        // The keys are spelled out here, so a change to the saved names fails the test. For level
        // 7, Level4 must hold 9 and the stars lie under Stars47.
        Assert.Equal(level + 2, host.World.Prefs.GetInt("Level4"));
        Assert.True(host.World.Prefs.GetInt("Stars4" + level) > 0);
    }
}
