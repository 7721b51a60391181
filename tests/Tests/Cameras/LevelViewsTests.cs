/*
 * Opens complete game scenes in a headless host and checks what the cameras show. A test gets its
 * host from Open, or from OpenLevel when the level matters, steps frames so that the scene
 * settles, and only then reads positions or changes view with the camera key or the switcher. The
 * checks work in three spaces: world positions, points relative to a camera, and rectangles on the
 * screen, with small geometry helpers converting between them. Frames must be stepped after a
 * change of input, screen size or view, because the rigs only follow while the game runs. The
 * field-of-view test at the end is plain arithmetic and needs no host.
 */
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Scenes;
using ParkingGame.Level;

namespace ParkingGame.Tests.Cameras;

/// <summary>The level's three views: chase (looking along the motion when reversing), orbit and top.</summary>
public class LevelViewsTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so two taps in a row are two
    /// separate presses and not one long hold. Each call moves the game on by two frames.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step();
        host.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Starts from an empty in-memory store, so no saved progress or level choice from another test
    /// or from the machine can change what opens. The caller owns the host and disposes it.
    /// </summary>
    private static HeadlessHost Open() => new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("Baslangic");

    /// <summary>A mode's scene opened on one of its levels.</summary>
    private static HeadlessHost OpenLevel(GameMode mode, int level)
    {
        // The level has to be in the store before Start, because the scene is built from what it
        // finds there. The number is the same zero-based index the tests use for the level file's
        // list.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(mode.CurrentLevelKey, level);
        return new HeadlessHost(GameScenes.Create(), prefs).Start(mode.SceneName);
    }

    [Fact]
    public void The_camera_key_steps_through_chase_orbit_top_and_the_drivers_seat_and_the_orbit_turns_with_a_drag()
    {
        using var host = Open();
        host.RunFrames(2);
        var switcher = host.Scene.FindComponent<CameraSwitcher>()!;
        // The list order is the order in which the key steps, so four taps from the chase camera
        // lead back to it.
        Assert.Equal(new[] { "Main Camera", "Orbit Camera", "Overhead Camera", DriverSeat.RigName }, switcher.rigs.Select(r => r.Name));
        Assert.Equal("Main Camera", switcher.ActiveRig!.Name);

        Tap(host, Key.C);
        Assert.Equal("Orbit Camera", switcher.ActiveRig!.Name);
        host.RunSeconds(0.5f); // the orbit finds the car after its start delay
        var orbit = switcher.ActiveRig.Transform;
        // Read only after the start delay: the orbit's first jump to the car would otherwise count
        // as movement caused by the drag.
        var before = orbit.Position;
        for (int i = 0; i < 20; i++)
        {
            // The touch is set again before each step, with the 8 pixels in DeltaPosition: 20
            // frames make a drag of 160 pixels although Position stays the same.
            host.Input.SetTouches(new[] { new Touch { FingerId = 0, Position = new Vector2(640, 300), DeltaPosition = new Vector2(8, 0), Phase = TouchPhase.Moved } });
            host.Step();
        }
        // Lifts the finger, so the drag does not carry on into the views that follow.
        host.Input.ClearTouches();
        Assert.True(Vector3.Distance(before, orbit.Position) > 1f, "a finger drag should swing the orbit camera round the car");

        Tap(host, Key.C);
        Assert.Equal("Overhead Camera", switcher.ActiveRig!.Name);
        Tap(host, Key.C);
        Assert.Equal(DriverSeat.RigName, switcher.ActiveRig!.Name);
        Tap(host, Key.C);
        Assert.Equal("Main Camera", switcher.ActiveRig!.Name);
    }

    [Fact]
    public void The_drivers_seat_looks_ahead_from_inside_the_car_with_three_mirrors_looking_back_clear_of_the_driving_screen()
    {
        using var host = Open();
        host.RunFrames(2);
        var switcher = host.Scene.FindComponent<CameraSwitcher>()!;
        var car = host.Scene.FindComponent<CarController>()!;
        var cams = new List<Camera>();
        var rig = switcher.rigs.Single(r => r.Name == DriverSeat.RigName);
        // Inactive children must be included, since the rig is still switched off here. The four
        // cameras are the driver's eye and three mirrors.
        rig.GetComponentsInChildren(cams, includeInactive: true);
        Assert.Equal(4, cams.Count);
        Assert.False(rig.ActiveSelf); // not the first view
        while (switcher.ActiveRig != rig) switcher.Next();
        host.RunFrames(2);
        var eye = rig.GetComponent<Camera>()!;
        var carForward = car.Transform.Forward;
        // Both directions have unit length, so a dot product above 0.9 means less than about 26
        // degrees apart. The mirrors use the same margin with the sign turned round.
        Assert.True(Vector3.Dot(eye.Transform.Forward, carForward) > 0.9f);
        Assert.True(Vector3.Distance(eye.Transform.Position, car.Transform.Position) < 1.5f); // in the seat
        var mirrors = cams.Where(c => c != eye).ToList();
        var hud = ParkingGame.Tests.Aids.LevelAidsTests.HudPanels(host);
        float w = host.Input.ScreenWidth, h = host.Input.ScreenHeight;
        foreach (var m in mirrors)
        {
            Assert.True(m.IsActiveAndEnabled && m.Mirrored);
            Assert.True(Vector3.Dot(m.Transform.Forward, carForward) < -0.9f, $"{m.SceneObject.Name} looks back");
            // A camera's Rect holds fractions of the screen as x, y, width and height. It is
            // scaled to pixels to match the driving screen's panels: a width of 0.25 on a
            // 1280-pixel screen becomes 320.
            var r = new RectF(m.Rect.X * w, m.Rect.Y * h, m.Rect.Z * w, m.Rect.W * h);
            foreach (var (path, p) in hud)
                Assert.False(p.X < r.X + r.Width && r.X < p.X + p.Width && p.Y < r.Y + r.Height && r.Y < p.Y + p.Height, $"{path} covers {m.SceneObject.Name}");
            // This viewport is in screen fractions like the mirror's own Rect, so the two are
            // compared without scaling.
            var rear = ParkingGame.Aids.RearView.Viewport;
            Assert.False(rear.X < m.Rect.X + m.Rect.Z && m.Rect.X < rear.X + rear.Z && rear.Y < m.Rect.Y + m.Rect.W && m.Rect.Y < rear.Y + rear.W, "the rear camera's picture");
        }
        // Leaving the seat must switch the mirrors off too, or they would go on drawing over the
        // next view.
        switcher.Next();
        host.RunFrames(1);
        Assert.All(mirrors, m => Assert.False(m.IsActiveAndEnabled));
    }

    [Fact]
    public void From_the_drivers_seat_the_bonnet_fills_only_the_foot_of_the_view_and_the_mirrors_show_the_road_behind_not_the_car()
    {
        using var host = Open();
        host.RunFrames(2);
        var switcher = host.Scene.FindComponent<CameraSwitcher>()!;
        var rig = switcher.rigs.Single(r => r.Name == DriverSeat.RigName);
        while (switcher.ActiveRig != rig) switcher.Next();
        host.RunFrames(2);
        var car = host.Scene.FindComponent<CarController>()!.SceneObject;
        var eye = rig.GetComponent<Camera>()!;
        float aspect = host.Input.ScreenWidth / (float)host.Input.ScreenHeight;
        var paint = car.Transform.Find("Body")!;
        var paintMesh = paint.SceneObject.GetComponent<MeshFilter>()!.Mesh!;
        // Starts at the picture's foot. If no painted point is in view it stays at -1, which the
        // range below rejects, so a bonnet that is out of sight fails as well as one that is too
        // high.
        float highest = -1f;
        foreach (var p in paintMesh.Positions)
        {
            // From the mesh's own space to the world, then to the eye's space, where Z is the
            // distance ahead.
            var v = eye.Transform.InverseTransformPoint(paint.TransformPoint(p));
            // Points behind the eye or before the near plane are not drawn, and dividing by their
            // depth would put them at false places in the picture.
            if (v.Z < eye.NearClip) continue;
            var at = ParkingGame.Aids.Lens.Project(v, eye.FieldOfView, aspect);
            if (MathF.Abs(at.X) <= 1f && at.Y <= 1f) highest = MathF.Max(highest, at.Y);
        }
        // -1 is the picture's foot: the bonnet shows, and reaches no higher than a fifth of the way up.
        Assert.InRange(highest, -0.95f, -0.6f);

        var body = new List<MeshFilter>();
        car.GetComponentsInChildren(body);
        foreach (var name in new[] { "RearMirror", "LeftMirror", "RightMirror" })
        {
            var mirror = rig.Transform.Find(name)!.SceneObject.GetComponent<Camera>()!;
            // Looking back, a little down towards the road, whatever the driver's eyes do.
            Assert.InRange(mirror.Transform.Forward.Y, -0.1f, -0.02f);
            // The side mirrors are checked for their tilt only; the test for the car's own body
            // applies to the middle mirror alone. There each vertex must lie before the near
            // plane, and a triangle cannot reach past the plane if its three corners do not.
            if (name != "RearMirror") continue;
            // The rear-view mirror's picture starts past the car's tail: none of the car is in it.
            foreach (var f in body)
                foreach (var p in f.Mesh!.Positions)
                    Assert.True(mirror.Transform.InverseTransformPoint(f.Transform.TransformPoint(p)).Z < mirror.NearClip, $"{f.SceneObject.Name} shows in the rear-view mirror");
        }
    }

    [Fact]
    public void Reversing_moves_the_chase_cameras_focus_behind_the_car_and_driving_on_brings_it_back()
    {
        using var host = Open();
        host.RunFrames(2);
        var look = host.Scene.FindComponent<ChaseLookAhead>()!;
        host.Input.SetAxis(Axis.Vertical, -1f);
        host.RunSeconds(3f);
        Assert.True(look.car!.Model.InReverse);
        // Along is negative behind the car. The focus must have covered at least 70 percent of its
        // reverse distance after three seconds, and must not overshoot it.
        Assert.InRange(look.Along, -look.reverseLookAhead, -0.7f * look.reverseLookAhead);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(3f);
        // The same three seconds have to stop the backward roll and bring the focus home: at most
        // 0.3 still behind, and not ahead of its normal place.
        Assert.InRange(look.Along, -0.3f, 0f);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one from 0
    /// to 10 and one from 10 to 20 are apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>Where ground points land on the screen, in pixels from the lower left.</summary>
    private static RectF OnScreen(Camera cam, Vector2 screen, IEnumerable<Vector3> points)
    {
        // The extremes start inverted so that the first point replaces all four. The caller must
        // pass at least one point, and the points must lie ahead of the camera, since depth is not
        // checked here.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var v = cam.Transform.InverseTransformPoint(p);
            // Project gives -1 to 1 across the picture; adding one and halving makes it 0 to 1,
            // then the screen size makes it pixels. On a 1280-pixel width, -1, 0 and 1 become 0,
            // 640 and 1280.
            var at = (ParkingGame.Aids.Lens.Project(v, cam.FieldOfView, screen.X / screen.Y) + Vector2.One) * 0.5f * screen;
            minX = MathF.Min(minX, at.X); maxX = MathF.Max(maxX, at.X); minY = MathF.Min(minY, at.Y); maxY = MathF.Max(maxY, at.Y);
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>
    /// Levels whose cars start facing different ways: the chase camera opens behind the car, as following
    /// brings it to rest, so the first second of a standing car shows no swing round from where it was built.
    /// </summary>
    [Theory]
    [InlineData("2", 0)]    // facing the way the camera was built, well ahead of where it rests
    [InlineData("2", 9)]    // a quarter turn
    [InlineData("4", 0)]    // the town: 45 degrees
    [InlineData("4", 4)]    // the town: 270 degrees
    public void A_level_opens_with_the_chase_camera_already_behind_the_standing_car(string modeName, int level)
    {
        var mode = GameModes.All.Single(m => m.Name == modeName);
        using var host = OpenLevel(mode, level);
        var layout = ParkingGame.LevelFormat.LevelFile.ForMode(mode).Levels[level];
        var cam = host.Scene.Find("Cameras/Main Camera")!.Transform;
        host.Step();
        var first = cam.Position;
        // Taken on the circle, so 359 against 1 degree counts as 2 and not 358.
        float gap = MathF.Abs(Mathx.DeltaAngle(cam.EulerAngles.Y, layout.StartYaw));
        host.RunSeconds(1f);
        Assert.True(gap < 1f, $"start yaw {layout.StartYaw}, camera yaw {cam.EulerAngles.Y}");
        Assert.True(Vector3.Distance(first, cam.Position) < 0.05f, $"the camera moved from {first} to {cam.Position}");
    }

    /// <summary>
    /// Every car-park level, opened: no tree crown and no lamp post stands near the line from the chase camera's
    /// resting place down to the car (a level starting beside the kerb put its camera among them).
    /// </summary>
    [Theory]
    [InlineData("Baslangic")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("z")]
    [InlineData("Zaman")]
    public void No_tree_or_lamp_post_stands_between_the_chase_camera_and_the_car_when_a_level_opens(string modeName)
    {
        var mode = GameModes.All.Single(m => m.Name == modeName);
        var layouts = ParkingGame.LevelFormat.LevelFile.ForMode(mode).Levels;
        // Collects the offenders from the whole mode before asserting, so one failure names them
        // all.
        var blocked = new List<string>();
        for (int level = 0; level < layouts.Count; level++)
        {
            using var host = OpenLevel(mode, level);
            host.Step();
            var eye = host.Scene.Find("Cameras/Main Camera")!.Transform.Position;
            var car = host.Scene.FindComponent<CarController>()!.Transform.Position;
            var to = new Vector2(car.X, car.Z);
            // Only X and Z are used from here on. Height is ignored, so a crown counts as in the
            // way even if the sight line passes above or below it.
            var eyeOnGround = new Vector2(eye.X, eye.Z);
            // The line on to a little behind the camera: a crown beside it fills the bottom of the picture.
            var from = eyeOnGround + Vector2.Normalize(eyeOnGround - to) * 2f;
            var loader = host.Scene.FindComponent<ParkingGame.Menus.LevelLoaderBase>()!;
            foreach (var thing in Scenery(loader.Levels[level].Transform))
            {
                // A crown reaches 1.7 m times its scale, a lamp's arm and head 1.7 m from its pole.
                float reach = thing.SceneObject.Name.StartsWith("Tree", StringComparison.Ordinal) ? 1.7f * thing.Children[0].LocalScale.X : 1.7f;
                var at = new Vector2(thing.Position.X, thing.Position.Z);
                float gap = DistanceToSegment(at, from, to) - reach;
                // A tree with a crown scale of 1.2 reaches 2.04 m; standing 2.4 m from the line it
                // leaves 0.36 m, under the half metre required, and is listed.
                if (gap < 0.5f) blocked.Add($"level {level}: {thing.SceneObject.Name} reaches to {gap:F1} m from the line");
            }
        }
        Assert.Empty(blocked);
    }

    /// <summary>
    /// Walks the level depth first and stops descending at a match, so a tree or lamp post comes
    /// back once as a whole and its parts are not reported separately.
    /// </summary>
    private static IEnumerable<Transform> Scenery(Transform root)
    {
        foreach (var child in root.Children)
        {
            var name = child.SceneObject.Name;
            if (name.StartsWith("Tree", StringComparison.Ordinal) || name.StartsWith("LampPost", StringComparison.Ordinal)) yield return child;
            else foreach (var t in Scenery(child)) yield return t;
        }
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t keeps the nearest point between the ends. With a at (0, 0), b at (10, 0) and
        // p at (13, 4), t falls from 1.3 to 1 and the distance is 5, not the 4 to the endless
        // line. The small floor avoids dividing by zero when a and b coincide, which then gives
        // the distance to a.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Theory]
    [InlineData(0, false, 1280, 720)]
    [InlineData(6, false, 1280, 720)]
    [InlineData(6, true, 1280, 720)]
    [InlineData(0, false, 800, 600)]
    [InlineData(6, true, 800, 600)]
    [InlineData(6, false, 1920, 1080)]
    public void The_top_view_frames_the_car_and_the_spot_where_the_driving_screen_leaves_the_picture_free(int level, bool parked, int width, int height)
    {
        using var host = OpenLevel(GameModes.Mode2, level);
        // Set before the first frames, so the driving screen and the cameras are laid out for this
        // size.
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.RunFrames(2);
        var layout = ParkingGame.LevelFormat.LevelFile.ForMode(GameModes.Mode2).Levels[level];
        var car = host.Scene.FindComponent<CarController>()!;
        // The spot's centre is a ground point, so its Y becomes the world's Z.
        if (parked) car.PlaceAt(new Vector3(layout.Spot.Center.X, 0, layout.Spot.Center.Y), layout.Spot.Yaw);
        Tap(host, Key.C);
        Tap(host, Key.C);
        var switcher = host.Scene.FindComponent<CameraSwitcher>()!;
        Assert.Equal("Overhead Camera", switcher.ActiveRig!.Name);
        host.RunSeconds(parked ? 1.5f : 0.1f); // parked: the "Hold still" count is up
        var cam = switcher.ActiveRig.GetComponent<Camera>()!;
        var screen = new Vector2(width, height);
        var corners = new Vector3[8];
        Assert.True(ParkingGame.Aids.KeepClearOfCar.ScreenBounds(cam, car.Transform, screen, corners, out var carRect));
        var view = switcher.ActiveRig.GetComponent<OverheadView>()!;
        var spotRect = OnScreen(cam, screen, view.spotCorners);
        // Confirms that the case tests what it claims: the countdown panel is among those checked
        // below when the car is parked, and absent otherwise.
        Assert.Equal(parked, host.Scene.Find("HUD/ParkCountdown")!.ActiveSelf);
        foreach (var (path, rect) in ParkingGame.Tests.Aids.LevelAidsTests.HudPanels(host))
        {
            Assert.False(Overlap(rect, carRect), $"{path} {rect} covers the car {carRect}");
            Assert.False(Overlap(rect, spotRect), $"{path} {rect} covers the spot {spotRect}");
        }
        // The least width grows with the screen: 10 pixels at a height of 600, 12 at 720 and 18 at
        // 1080.
        Assert.InRange(carRect.Width, 12f * height / 720f, width); // and the car is no speck
    }

}

/// <summary>
/// Checks the rule that a screen narrower than the framed shape gets a taller view, while one as
/// wide or wider keeps its angle and simply shows more at the sides.
/// </summary>
public class KeepWidthInViewTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]   // 800 × 600
    [InlineData(1f)]
    [InlineData(21f / 9f)]
    public void A_narrow_screen_widens_the_vertical_view_so_the_sideways_view_stays_as_framed(float aspect)
    {
        const float framed = 16f / 9f, fov = 40f;
        float got = KeepWidthInView.FieldOfViewFor(fov, framed, aspect);
        // The tangent of half the vertical angle times the aspect is the tangent of half the
        // sideways angle, so equal results mean equal sideways views. Framed at 40 degrees and
        // 16:9 it is about 0.647; keeping that on a 4:3 screen takes about 51.8 degrees, and on a
        // square one about 65.8.
        float sideways(float v, float a) => MathF.Tan(v * 0.5f * Mathx.Deg2Rad) * a;
        // The 16:9 case falls on this side, and the angle must come back exactly as given, with no
        // rounding from a trip through the tangent.
        if (aspect >= framed) Assert.Equal(fov, got);
        else Assert.Equal(sideways(fov, framed), sideways(got, aspect), 4);
    }
}
