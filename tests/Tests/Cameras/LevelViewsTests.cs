/*
 * Drives the game's level scene with key, touch and axis input, and checks that the camera key
 * steps through its three views and that the chase view's focus moves when reversing. Those tests
 * share Open, which starts the scene with in-memory preferences. The top view's placement and the
 * widening of the field of view are checked as plain calculations, by calling Wanted and
 * FieldOfViewFor directly.
 */
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Cameras;

/// <summary>The level's three views: chase (looking along the motion when reversing), orbit and top.</summary>
public class LevelViewsTests
{
    /// <summary>
    /// Takes two frames: one with the key down and one with it up. Without the second, another Tap
    /// of the same key would look like a key still held and would not switch.
    /// </summary>
    private static void Tap(HeadlessHost host, Key key)
    {
        host.Input.SetKey(key, true);
        host.Step();
        host.Input.SetKey(key, false);
        host.Step();
    }

    private static HeadlessHost Open() => new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start("Baslangic");

    [Fact]
    public void The_camera_key_steps_through_chase_orbit_and_top_and_the_orbit_turns_with_a_drag()
    {
        using var host = Open();
        host.RunFrames(2);
        var switcher = host.Scene.FindComponent<CameraSwitcher>()!;
        Assert.Equal(new[] { "Main Camera", "Orbit Camera", "Overhead Camera" }, switcher.rigs.Select(r => r.Name));
        Assert.Equal("Main Camera", switcher.ActiveRig!.Name);

        Tap(host, Key.C);
        Assert.Equal("Orbit Camera", switcher.ActiveRig!.Name);
        host.RunSeconds(0.5f); // the orbit finds the car after its start delay
        var orbit = switcher.ActiveRig.Transform;
        var before = orbit.Position;
        for (int i = 0; i < 20; i++)
        {
            // Twenty frames of 8 px make a 160 px drag. The position stays the same throughout, so
            // the movement comes from DeltaPosition alone.
            host.Input.SetTouches(new[] { new Touch { FingerId = 0, Position = new Vector2(640, 300), DeltaPosition = new Vector2(8, 0), Phase = TouchPhase.Moved } });
            host.Step();
        }
        host.Input.ClearTouches();
        Assert.True(Vector3.Distance(before, orbit.Position) > 1f, "a finger drag should swing the orbit camera round the car");

        Tap(host, Key.C);
        Assert.Equal("Overhead Camera", switcher.ActiveRig!.Name);
        Tap(host, Key.C);
        Assert.Equal("Main Camera", switcher.ActiveRig!.Name);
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
        // Along is negative behind the car. After three seconds of reversing it must have covered
        // at least 70% of the way to its full distance, without going past it.
        Assert.InRange(look.Along, -look.reverseLookAhead, -0.7f * look.reverseLookAhead);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(3f);
        // Driving on brings the focus back to within 0.3 m of the car, and it may not overshoot to
        // the front.
        Assert.InRange(look.Along, -0.3f, 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]     // parked in the spot
    [InlineData(0f, -15f)]   // at the start of the beginner's first level
    [InlineData(10f, -40f)]  // far away
    public void The_top_view_holds_the_car_and_the_spot_without_rising_too_high(float x, float z)
    {
        var scenes = new SceneList().Add("Top", s => { });
        using var host = new HeadlessHost(scenes).Start("Top");
        var car = host.Scene.CreateObject("Car");
        car.Transform.Position = new Vector3(x, 0, z);
        var view = host.Scene.CreateObject("Top").AddComponent<OverheadView>(v => { v.car = car.Transform; v.spot = Vector3.Zero; });
        var (position, lookAt) = view.Wanted();
        Assert.InRange(position.Y, view.minHeight, view.maxHeight);
        float apart = MathF.Sqrt(x * x + z * z);
        // At maxHeight the view is capped and need not reach both ends, so the reach is checked
        // below it. For the car at (10, -40) the two are about 41.2 m apart, so a view below the
        // cap must reach 20.6 m each way.
        if (position.Y < view.maxHeight)
        {
            // Both ends lie within the vertical half view from the point looked at.
            float reach = position.Y * view.halfViewSlope;
            Assert.True(apart / 2 <= reach, $"car {apart} m from the spot, view reaches {reach} m each way");
        }
        Assert.Equal(new Vector3(x / 2, 0, z / 2), lookAt);
    }
}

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
        // The tangent of half the sideways view is that of half the vertical view times the
        // aspect. For a square screen, tan 20° × 16/9 = 0.647, which asks for a vertical view of
        // about 65.8° instead of 40°. Screens at least as wide as the framed one keep 40° exactly.
        float sideways(float v, float a) => MathF.Tan(v * 0.5f * Mathx.Deg2Rad) * a;
        if (aspect >= framed) Assert.Equal(fov, got);
        else Assert.Equal(sideways(fov, framed), sideways(got, aspect), 4);
    }
}
