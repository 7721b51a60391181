/*
 * Runs the driving aids inside a level scene built from a small JSON text, so that they work
 * together with the level's manager, menus, cameras and driving screen. Start writes choices into
 * an in-memory store, builds the scene and starts the host; tests then hold axes or keys and run
 * frames until a state is reached. Components are fetched by type with Find and panels by their
 * path in the scene. The layout's numbers return in the assertions about gaps and the minimap, so
 * the two must be changed together.
 */
using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Preferences;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Aids;

/// <summary>The aids in a real level scene: a spot with a car beside it and a wall behind, the car starting ahead of it facing away.</summary>
public class LevelAidsTests
{
    private const string Level = """
        { "mode": "Baslangic", "levels": [ {
            "ground": { "width": 40, "length": 60 },
            "start": { "x": 0, "z": 8.5, "yaw": 0 },
            "spot": { "x": 0, "z": 0, "yaw": 0, "width": 3.8, "length": 6.6 },
            "obstacles": [ { "kind": "car", "x": -3.4, "z": 0 }, { "kind": "wall", "x": 0, "z": -4.8, "yaw": 90, "length": 12 } ] } ] }
        """;

    /// <summary>
    /// The hook runs before the scene is built, so components find their choices at their first
    /// read. The host is told to start in "Baslangic", past the empty first scene.
    /// </summary>
    private static HeadlessHost Start(Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        prefs?.Invoke(store);
        var scenes = new SceneList()
            .Add("First", _ => { })
            .Add("Baslangic", s => LevelScene.Build(s, GameModes.Baslangic, () => LevelFile.Parse("baslangic.json", Level)));
        return new HeadlessHost(scenes, store).Start("Baslangic");
    }

    private static T Find<T>(HeadlessHost host) where T : Component
    {
        var list = new List<T>();
        host.Scene.FindComponents(list);
        // Single also guards against an aid being added to the level twice.
        return Assert.Single(list);
    }

    [Fact]
    public void A_choice_written_straight_into_the_store_reaches_the_aids_and_the_pedals_in_the_next_frame()
    {
        using var host = Start();
        host.RunFrames(3);
        var hud = Find<SensorBars>(host);
        var controls = Find<DriveControls>(host);
        // Both must be shown at first, or their disappearance below would prove nothing.
        Assert.True(hud.panel!.ActiveSelf);
        Assert.True(controls.ButtonsShown);

        // Neither write goes through a setting's record: the store's change stamp tells the readers.
        host.World.Prefs.SetInt(GameSettings.Of(Aid.ParkingSensors).Key, 0);
        host.World.Prefs.SetInt(GameSettings.OnScreenControls.Key, (int)OnScreenControlsMode.Never);
        host.Step();
        Assert.False(hud.panel.ActiveSelf);
        Assert.False(controls.ButtonsShown);

        // Deleting the key is a change as well: the aid falls back to its default, which is on.
        host.World.Prefs.DeleteKey(GameSettings.Of(Aid.ParkingSensors).Key);
        host.Step();
        Assert.True(hud.panel.ActiveSelf);
    }

    [Fact]
    public void Driving_a_level_writes_nothing_to_the_store_so_the_aids_read_their_choices_once()
    {
        using var host = Start();
        host.RunFrames(5);
        // Taken after a few frames, so that what the level stores while starting up is not
        // counted.
        int stamp = host.World.Prefs.ChangeStamp;
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunFrames(120);
        // An equal stamp after 120 driven frames means that the aids had no reason to read their
        // choices again.
        Assert.Equal(stamp, host.World.Prefs.ChangeStamp);
    }

    [Fact]
    public void Backing_into_the_spot_shows_the_rear_camera_the_sensors_close_in_and_the_hint_follows_the_flags()
    {
        using var host = Start();
        var rear = Find<RearView>(host);
        var sensors = Find<ParkingSensors>(host);
        var hint = Find<ParkHint>(host);
        // Found by its tag and base class, so the test does not name the manager of this one mode.
        var manager = host.Scene.FindWithTag("Manager")!.GetComponent<ParkingGame.Level.ParkingManagerBase>()!;
        host.RunFrames(5);
        Assert.False(rear.Showing);
        // The camera must be off and not just its picture hidden, or the scene would be rendered a
        // second time for nothing.
        Assert.False(rear.camera!.Enabled);

        host.Input.SetAxis(Axis.Vertical, -1f);
        // The car stands when the axis is pulled back, so reverse has to engage first; 120 frames
        // are the limit for that.
        Assert.True(host.RunUntil(() => rear.Showing, 120), "the picture comes with reverse");
        Assert.True(rear.camera.Enabled);
        var seen = new HashSet<string>();
        var countdown = host.Scene.Find("HUD/ParkCountdown")!;
        var car = Find<CarController>(host);
        int countingWhileRolling = 0, hintOverCountdown = 0;
        // The condition also serves as an observer: it is evaluated as the frames run and gathers
        // the hints shown and the two counters until it returns true.
        Assert.True(host.RunUntil(() =>
        {
            if (hint.panel!.ActiveSelf) seen.Add(hint.text!.Text);
            if (countdown.ActiveSelf && MathF.Abs(car.Model.Speed) > 0.1f) countingWhileRolling++;
            if (countdown.ActiveSelf && hint.panel.ActiveSelf) hintOverCountdown++;
            // Being parked is not enough, as that can come while the car is still farther out; it
            // must also have backed to within 1.75 m of the wall.
            return manager.IsParked && sensors.RearGap < 1.75f;
        }, 600), $"rear gap {sensors.RearGap}");
        Assert.Contains(ParkHint.FrontOut, seen); // on the way in the front still sticks out over the line
        Assert.True(countingWhileRolling > 0, "the car rolls on while the countdown is up");
        Assert.Equal(0, hintOverCountdown); // and the hint never talks over it
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.SetButton(InputButton.Jump, true); // handbrake
        // Gives the car time to come to rest under the handbrake before the standing state is
        // judged.
        host.RunFrames(60);
        Assert.True(manager.IsParked);
        Assert.InRange(sensors.RearGap, 1.2f, 1.75f);
        // At this distance, one segment is lit on the sensor bars.
        Assert.Equal(1, SensorBars.SegmentsFor(sensors.RearGap));
        Assert.True(float.IsPositiveInfinity(sensors.FrontGap));
        Assert.False(hint.panel!.ActiveSelf, hint.text!.Text); // inside and standing: nothing to say
    }

    [Fact]
    public void The_rear_view_lays_its_guide_lines_inside_its_picture_and_its_tag_on_the_overlay_only_while_reversing()
    {
        using var host = Start();
        var rear = Find<RearView>(host);
        host.RunFrames(5);
        // The tag's text serves as the mark of the rear view among all the items on the overlay.
        Assert.DoesNotContain(host.World.Overlay.Current.ToArray(), i => i.Text == rear.TagText);

        host.Input.SetAxis(Axis.Vertical, -1f);
        Assert.True(host.RunUntil(() => rear.Showing, 120));
        // One more frame is run after the view shows, so that the overlay holds a full drawing of
        // it.
        host.Step();
        var items = host.World.Overlay.Current.ToArray();
        // The picture's place on a 1280 x 720 screen, from its top left.
        var v = RearView.Viewport;
        // The viewport is given in fractions from the lower left, with Z as width and W as height,
        // while the overlay counts from the top. With Y = 0.7 and W = 0.25 the top edge would be
        // 720 - 0.95 x 720 = 36.
        var at = new Vector2(v.X * 1280, 720 - (v.Y + v.W) * 720);
        var size = new Vector2(v.Z * 1280, v.W * 720);
        int clip = Array.FindIndex(items, i => i.Shape == OverlayShape.Clip);
        int end = Array.FindIndex(items, i => i.Shape == OverlayShape.EndClip);
        // The clip must be opened before it is closed, since the slices below take what lies
        // between and after the two.
        Assert.True(clip >= 0 && end > clip);
        Assert.Equal(at, items[clip].At);
        Assert.Equal(size, items[clip].Size);
        // The guide lines and marks are drawn clipped to the picture, and most of them lie in it.
        var lines = items[(clip + 1)..end].Where(i => i.Shape == OverlayShape.Line).ToList();
        // Only a line's starting point is tested, so a guide that runs out of the picture still
        // counts if it begins inside.
        int inside = lines.Count(l => l.At.X >= at.X && l.At.X <= at.X + size.X && l.At.Y >= at.Y && l.At.Y <= at.Y + size.Y);
        // The floor of two keeps the check from passing on a nearly empty list, where half of the
        // lines could be none.
        Assert.True(inside >= lines.Count / 2 && inside >= 2, $"{inside} of {lines.Count} lines start inside the picture");
        // The tag and the frame come after the clip has ended, so they are not cut off at the
        // picture's edge.
        Assert.Contains(items[end..], i => i.Shape == OverlayShape.Text && i.Text == rear.TagText);
        Assert.Contains(items[end..], i => i.Shape == OverlayShape.Frame);

        host.Input.SetAxis(Axis.Vertical, 1f);
        // The car still rolls backwards when the throttle is pressed and has to stop first, hence
        // the longer limit of 300 frames.
        Assert.True(host.RunUntil(() => !rear.Showing, 300));
        host.Step();
        Assert.DoesNotContain(host.World.Overlay.Current.ToArray(), i => i.Text == rear.TagText);
    }

    [Fact]
    public void Each_aid_switched_off_stays_away()
    {
        using var host = Start(p =>
        {
            foreach (var a in new[] { Aid.RearCamera, Aid.ParkHint, Aid.SpotArrow, Aid.ParkingSensors }) GameSettings.Of(a).Write(p, false);
        });
        var rear = Find<RearView>(host);
        var hint = Find<ParkHint>(host);
        host.Input.SetAxis(Axis.Vertical, -1f);
        // Twice the frames within which the rear view must appear when it is switched on.
        host.RunFrames(240);
        Assert.False(rear.Showing);
        Assert.False(hint.panel!.ActiveSelf);
        Assert.False(host.Scene.Find("HUD/Driving/Sensors")!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fixed_view_switch_keeps_the_chase_cameras_field_of_view_at_any_speed(bool fixedView)
    {
        using var host = Start(p => GameSettings.Of(Aid.FixedChaseFov).Write(p, fixedView));
        var follow = Find<ParkingGame.Cameras.SmoothFollow>(host);
        // The camera sits on the same object as the follower, so this is the one whose field of
        // view the follower drives.
        var cam = follow.SceneObject.GetComponent<Camera>()!;
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(2f);
        // Without proof of speed the fixed case would pass for a car that never moved.
        Assert.True(follow.SpeedMph > 5f);
        // The fixed view stays at the lower end of the range; the other must have widened by more
        // than a degree.
        if (fixedView) Assert.Equal(follow.minFov, cam.FieldOfView, 3);
        else Assert.True(cam.FieldOfView > follow.minFov + 1f, $"fov {cam.FieldOfView}");
    }

    [Fact]
    public void Flipped_steering_turns_the_other_way_in_reverse_only()
    {
        // Two games with the same level and the same inputs differ in this one choice, so the
        // difference in steering comes from it.
        using var plain = Start();
        using var flipped = Start(p => GameSettings.Of(Aid.FlipSteeringInReverse).Write(p, true));
        foreach (var h in new[] { plain, flipped })
        {
            h.Input.SetAxis(Axis.Vertical, -1f);
            h.Input.SetAxis(Axis.Horizontal, 1f);
            h.RunSeconds(2f);
        }
        var a = Find<CarController>(plain).Model.SteerAngle;
        var b = Find<CarController>(flipped).Model.SteerAngle;
        // Opposite signs with more than 10 on each side show a real turn each way, not a wheel
        // near the middle.
        Assert.True(a > 10f && b < -10f, $"{a} / {b}");
        // The sign changes only when both conditions hold; driving forwards or with the choice
        // off, the input passes through unchanged.
        Assert.Equal(0.7f, SteeringAids.Flip(0.7f, reversing: false, flipOn: true));
        Assert.Equal(-0.7f, SteeringAids.Flip(0.7f, reversing: true, flipOn: true));
        Assert.Equal(0.7f, SteeringAids.Flip(0.7f, reversing: true, flipOn: false));
    }

    [Fact]
    public void A_beginner_hint_shows_in_its_level_once_and_then_never_again()
    {
        // Both games share this store, which is what lets the second know that the hint has been
        // shown. Start would make a new one each time.
        var store = PreferenceStore.InMemory();
        HeadlessHost Open()
        {
            var scenes = new SceneList().Add("First", _ => { })
                .Add("Baslangic", s => LevelScene.Build(s, GameModes.Baslangic, () => LevelFile.Parse("baslangic.json", Level)));
            return new HeadlessHost(scenes, store).Start("Baslangic");
        }
        // The first game is closed before the second opens, as if the player had left and come
        // back.
        using (var first = Open())
        {
            first.RunFrames(2);
            var hints = Find<BeginnerHints>(first);
            Assert.True(hints.panel!.ActiveSelf);
            Assert.Contains("Down", hints.text!.Text); // the player's brake key, named
        }
        using var again = Open();
        again.RunFrames(2);
        Assert.False(Find<BeginnerHints>(again).panel!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "Down", "holding brake")]
    [InlineData(true, "E", "Gear lever")]
    public void The_first_hint_and_the_help_page_name_the_keys_of_the_box_in_use(bool lever, string key, string words)
    {
        using var host = Start(p => GameSettings.Of(Aid.GearLever).Write(p, lever));
        host.RunFrames(2);
        var hint = Find<BeginnerHints>(host).text!.Text;
        Assert.Contains(key, hint);
        // With the lever on the hint names Q, a gear key; with the automatic box it speaks of R
        // lighting up instead.
        Assert.Contains(lever ? "Q" : "R lights up", hint);
        // The page is switched on directly, without its button, and gets two frames to fill in its
        // text.
        host.Scene.Find("Menus/Helper")!.SetActive(true);
        host.RunFrames(2);
        var help = host.Scene.Find("Menus/Helper")!.GetComponentInChildren<LeverHelpText>()!.label!.Text;
        Assert.Contains(words, help);
        // Checked in both directions: the lever's keys must also be absent from the help when the
        // automatic box is in use.
        Assert.Equal(lever, help.Contains(" E towards D"));
    }

    [Fact]
    public void The_accelerator_in_P_says_how_to_shift_to_D_and_driving_off_clears_it()
    {
        using var host = Start(p => GameSettings.Of(Aid.GearLever).Write(p, true));
        var car = Find<CarController>(host);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunFrames(10);
        var line = host.Scene.Find("HUD/Driving/GearToDrive");
        Assert.NotNull(line);
        Assert.True(line!.ActiveSelf);
        // The line has to name both the key to press and the gear the car is in.
        Assert.Contains("E", line.GetComponentInChildren<Label>()!.Text);
        Assert.Contains("P", line.GetComponentInChildren<Label>()!.Text);
        // Exact zero is meant: P must not let the car creep even slightly under full throttle.
        Assert.Equal(0f, car.Model.Speed);
        // The pedal is released before shifting and pressed again in D, so that driving off is a
        // new press.
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.RunFrames(2);
        // Three separate presses, each with a frame down and a frame up, move the lever from P to
        // D.
        for (int i = 0; i < 3; i++) { host.Input.SetKey(Key.E, true); host.RunFrames(1); host.Input.SetKey(Key.E, false); host.RunFrames(1); }
        Assert.Equal(Gear.D, car.Model.SelectedGear);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(2f);
        Assert.False(line.ActiveSelf);
        Assert.True(car.Model.Speed > 1f);
    }

    /// <summary>The shown panels of the driving screen, in screen pixels from the lower left.</summary>
    internal static List<(string Path, RectF Rect)> HudPanels(HeadlessHost host)
    {
        var images = new List<Image>();
        host.Scene.Find("HUD")!.GetComponentsInChildren(images);
        var panels = new List<(string, RectF)>();
        foreach (var img in images)
        {
            var rect = img.SceneObject.GetComponent<UiRect>();
            // Skips what the player cannot see or what has no place on the screen: images without
            // a rectangle, hidden ones and those with almost no opacity.
            if (rect == null || !img.SceneObject.ActiveInHierarchy || img.Color.A < 0.05f) continue;
            // Layers at least 90 percent as wide as the screen would overlap the map wherever it
            // stood, so they are not treated as panels.
            if (rect.ScreenRect.Width >= host.Input.ScreenWidth * 0.9f) continue;
            panels.Add((img.SceneObject.Path, rect.ScreenRect));
        }
        return panels;
    }

    internal static void MinimapStandsClear(HeadlessHost host)
    {
        var sq = host.Scene.FindComponent<Minimap>()!.Square;
        // The square's side is zero until the map has been laid out, and a square without size
        // would pass the overlap test for nothing.
        Assert.True(sq.Z > 0, "the map is laid");
        // Two rectangles overlap when they do so on both axes. The comparisons are strict, so
        // touching edges are allowed: a map ending at x = 1200 and a panel starting at 1200 are
        // clear.
        foreach (var (path, r) in HudPanels(host))
            Assert.False(r.X < sq.X + sq.Z && sq.X < r.X + r.Width && r.Y < sq.Y + sq.Z && sq.Y < r.Y + r.Height, $"{path} {r} covers the minimap {sq}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_minimap_draws_the_grounds_layout_clear_of_the_other_panels_in_the_spot_colours_chosen(bool colourBlind)
    {
        using var host = Start(p => { GameSettings.Of(Aid.Minimap).Write(p, true); GameSettings.Of(Aid.ColourBlindSpot).Write(p, colourBlind); });
        host.RunFrames(3);
        var map = Find<Minimap>(host);
        Assert.True(map.Showing);
        // Areas are kept as half sizes, so the 40 by 60 ground of the level text appears as 20 and
        // 30.
        Assert.Contains(map.GroundPieces, g => g.Colour == ParkingGame.CarPark.Pieces.MapAsphalt && g.Area.HalfWidth == 20 && g.Area.HalfLength == 30);
        // The map's second coordinate is the level's z, so the parked car at x = -3.4, z = 0 is
        // looked for at (-3.4, 0), with half a metre of tolerance.
        Assert.Contains(map.Solids, o => o.Colour == Minimap.ParkedCarColour && Vector2.Distance(o.Area.Center, new Vector2(-3.4f, 0)) < 0.5f);
        Assert.Contains(map.Solids, o => o.Colour == Minimap.KerbColour && MathF.Abs(o.Area.Center.Y + 4.8f) < 0.5f); // the wall
        Assert.True(map.Solids.Count(o => o.Colour == Minimap.KerbColour) >= 5, "the car park's four kerbs and the wall");
        Assert.DoesNotContain(map.Solids, o => Vector2.Distance(o.Area.Center, new Vector2(0, 8.5f)) < 0.5f); // not the player's car
        var spotColour = colourBlind ? ParkingGame.Menus.Palette.SpotInsideBlind : ParkingGame.Menus.Palette.SpotMarker;
        var lines = host.World.Overlay.Current.ToArray().Where(i => i.Shape == OverlayShape.Line).Select(i => i.Color).ToList();
        Assert.True(lines.Count(c => c == spotColour) >= 4, "the spot's four sides (and the arrow's shaft)");
        // The usual colour must be gone too, since drawing both would defeat the choice.
        if (colourBlind) Assert.DoesNotContain(ParkingGame.Menus.Palette.SpotMarker, lines);
        MinimapStandsClear(host);
    }

    [Fact]
    public void The_finish_menu_says_the_balance_is_coins_in_the_garages_format()
    {
        // Above a thousand, so that the thousands separator shows: 1400 is written as 1,400.
        using var host = Start(p => p.SetInt("Coins", 1400));
        host.RunFrames(2);
        // Puts the car straight into the middle of the spot at its angle, which saves driving
        // there; the finish then follows by itself.
        Find<CarController>(host).PlaceAt(Vector3.Zero, 0);
        var menu = host.Scene.Find("Menus/FinishMenu")!;
        Assert.True(host.RunUntil(() => menu.ActiveInHierarchy, 600));
        host.RunFrames(2);
        // Read after the finish, since completing the level may have added coins to the 1400.
        int coins = host.World.Prefs.GetInt("Coins");
        Assert.True(coins > 1000);
        var line = host.Scene.FindComponent<ParkingGame.Ads.BalanceLine>()!.line!;
        Assert.Equal("Coins: " + coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), line.Text);
        Assert.True(line.SceneObject.ActiveInHierarchy);
        Assert.False(host.Scene.FindComponent<ParkingGame.Ads.BalanceLine>()!.source!.SceneObject.ActiveInHierarchy); // the plain count stays out of sight
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Creep_is_off_until_chosen_and_then_rolls_the_car_at_walking_pace_with_no_pedal(bool chosen)
    {
        // An empty store yields the default, which proves that creep is off before a player
        // chooses it.
        Assert.False(GameSettings.Of(Aid.Creep).Read(PreferenceStore.InMemory()));
        using var host = Start(p => { if (chosen) GameSettings.Of(Aid.Creep).Write(p, true); });
        var car = Find<CarController>(host);
        host.RunSeconds(3f);
        // No pedal is touched, so the model's own creep speed must be reached and held to two
        // decimals; without creep the car stays exactly at rest.
        if (chosen) Assert.Equal(car.Model.Settings.CreepSpeed, car.Model.Speed, 2);
        else Assert.Equal(0f, car.Model.Speed);
    }

    [Fact]
    public void The_on_screen_wheel_takes_the_steering_buttons_place_and_goes_when_the_buttons_go()
    {
        using var host = Start(p => GameSettings.Of(Aid.SteeringWheel).Write(p, true));
        var controls = Find<DriveControls>(host);
        var wheel = Find<SteeringAids>(host).wheel!.SceneObject;
        host.RunFrames(2);
        Assert.True(controls.ButtonsShown);
        Assert.True(wheel.ActiveSelf);
        // The other buttons are shown, but the wheel stands in for the left one, so both must not
        // be visible together.
        Assert.False(controls.left!.SceneObject.ActiveSelf);
        host.Input.SetAxis(Axis.Vertical, 1f); // a key or a pad: the on-screen controls step aside
        host.RunFrames(2);
        Assert.False(controls.ButtonsShown);
        Assert.False(wheel.ActiveSelf);
        // Hiding the wheel must not bring the steering button back while the on-screen controls as
        // a whole are away.
        Assert.False(controls.left.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Comfort_choices_reach_the_driving_screen_text_and_the_pads_dead_zone()
    {
        using var host = Start(p => { GameSettings.TextSize.Write(p, 1.5f); GameSettings.PadDeadZone.Write(p, 0.35f); });
        host.RunFrames(2);
        var hits = host.Scene.Find("HUD/Hits/Caption")!.GetComponent<Label>()!;
        // The chosen size multiplies the base size of the label's style, here by 1.5.
        Assert.Equal(UiStyle.SmallSize * 1.5f, hits.FontSize, 3);
        Assert.Equal(0.35f, host.Input.StickDeadZone, 3);
    }

    [Fact]
    public void Dragging_the_mouse_across_the_view_steers_when_chosen()
    {
        using var host = Start(p => GameSettings.Of(Aid.MouseSteering).Write(p, true));
        var car = Find<CarController>(host);
        host.RunFrames(2);
        host.InputFeeder = (frame, input) =>
        {
            input.SetMouseButton(0, true);
            // The button goes down with the pointer at 600, and from frame 5 on the pointer lies
            // 0.2 x 1280 = 256 pixels to the right. Steering comes from the distance dragged, so
            // the press has to come before the move.
            input.MousePosition = new System.Numerics.Vector2(frame < 5 ? 600 : 600 + 0.2f * 1280, 400);
        };
        host.RunFrames(40);
        Assert.True(car.Model.SteerAngle > 20f, $"steer {car.Model.SteerAngle}");
    }
}
