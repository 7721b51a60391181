using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using static ParkingGame.Tests.Cameras.CameraFixture;

namespace ParkingGame.Tests.Cameras;

public class WallAvoidingOrbitTests
{
    /// <summary>Car at the origin facing +X (yaw 90), camera behind it looking along +Z (yaw 0).</summary>
    private static HeadlessHost Orbit(Action<add>? setup = null, float frameTime = 0.02f)
        => Start(scene =>
        {
            Car(scene, yaw: 90f);
            Camera<add>(scene, setup);
        }, frameTime);

    /// <summary>
    /// The point the camera circles and looks at. Distances are measured from here and Wall is
    /// placed from here, so it must match the height the rig uses above a car at the origin.
    /// </summary>
    private static readonly Vector3 Centre = new(0f, 1.7f, 0f);

    [Theory]
    [InlineData(0.1f, 3f)]     // 0.1 × 0.02 × 40 × 5 × 5 = 2 m nearer
    [InlineData(-0.1f, 7f)]    // and 2 m farther
    [InlineData(1f, 0.6f)]     // far past the near bound: held at it
    [InlineData(-10f, 20f)]    // and at the far bound
    public void Wheel_step_is_proportional_to_the_wanted_distance(float wheel, float expected)
    {
        using var host = Orbit();
        host.InputFeeder = (frame, input) => { if (frame == 0) input.SetAxis(Axis.MouseScrollWheel, wheel); };
        host.Step();
        // A wheel value of 1 asks for 20 m nearer, which would give -15 and is held at 0.6. A
        // value of -10 asks for 200 m farther and is held at 20.
        Assert.Equal(expected, host.Rig<add>().DesiredDistance, 3);
    }

    [Fact]
    public void Distance_eases_towards_the_wanted_one_by_frame_time_times_its_rate()
    {
        using var host = Orbit();
        // The wheel turns in frame 0 alone, so the wanted distance stays at 3 during the second
        // step.
        host.InputFeeder = (frame, input) => { if (frame == 0) input.SetAxis(Axis.MouseScrollWheel, 0.1f); };
        var rig = host.Rig<add>();
        var cam = host.Find("Cam")!.Transform;

        host.Step();
        // The fraction is 0.02 × 5 = 0.1 of the remaining gap, so the distance goes from 5 to 4.8
        // and then to 4.62. It closes in on 3 by ever smaller steps.
        Assert.Equal(5f + (3f - 5f) * 0.1f, rig.CurrentDistance, 3);
        host.Step();
        Assert.Equal(4.8f + (3f - 4.8f) * 0.1f, rig.CurrentDistance, 3);
        // The camera sits on the orbit at that distance, looking at the centre above the car.
        Assert.Equal(rig.CurrentDistance, Vector3.Distance(cam.Position, Centre), 3);
        // A dot product above 0.9999 allows the view to be off the centre by less than one degree.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(Centre - cam.Position)) > 0.9999f);
    }

    [Theory]
    [InlineData(3f, 0, ~0, 2.9f)]          // in front of the wall, by the gap, in the same frame
    [InlineData(0.5f, 0, ~0, 0.6f)]        // never nearer than the floor, even behind the wall
    [InlineData(3f, 4, ~(1 << 4), 5f)]     // a wall on a layer the camera ignores
    public void Wall_between_car_and_camera_pulls_the_camera_in_at_once(float wallAt, int layer, int mask, float expected)
    {
        using var host = Start(scene =>
        {
            Car(scene, yaw: 90f);
            Camera<add>(scene, c => c.collisionLayers = mask);
            Wall(scene, wallAt, layer);
        }, 0.02f);
        // One step is enough because the pull is not eased: easing from 5 towards 2.9 would reach
        // just 4.79 in this frame. With the wall at 0.5 m, 0.5 - 0.1 = 0.4 lies under the floor
        // and becomes 0.6.
        host.Step();
        Assert.Equal(expected, host.Rig<add>().CurrentDistance, 3);
        Assert.Equal(expected, Vector3.Distance(host.Find("Cam")!.Transform.Position, Centre), 3);
    }

    [Fact]
    public void Camera_eases_back_out_once_the_wall_is_gone()
    {
        using var host = Start(scene => { Car(scene, yaw: 90f); Camera<add>(scene); Wall(scene, 3f, 0); }, 0.02f);
        host.Step();
        var rig = host.Rig<add>();
        Assert.Equal(2.9f, rig.CurrentDistance, 3);

        host.Find("Wall")!.SetActive(false);
        host.Step();
        // One frame of 0.02 s closes a tenth of the 2.1 m gap: it eases out, it does not jump back.
        Assert.Equal(3.11f, rig.CurrentDistance, 3);
        // Then nearer and nearer the wanted 5 m, never past it, and there within two seconds.
        float last = rig.CurrentDistance;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            Assert.InRange(rig.CurrentDistance, last, 5f);
            last = rig.CurrentDistance;
        }
        Assert.Equal(5f, rig.CurrentDistance, 2);
        Assert.Equal(5f, Vector3.Distance(host.Find("Cam")!.Transform.Position, Centre), 2);
    }

    [Fact]
    public void Cars_own_body_around_the_orbit_centre_does_not_pull_the_camera_in()
    {
        using var host = Start(scene =>
        {
            // The box surrounds the orbit centre, so a line from there to the camera starts inside
            // the car. If the car counted as an obstacle, the distance would drop below 5.
            Car(scene, yaw: 90f).AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 4f, 4f));
            Camera<add>(scene);
        }, 0.02f);
        host.RunFrames(3);
        Assert.Equal(5f, host.Rig<add>().CurrentDistance, 3);
    }

    /// <summary>A wall across the line behind the orbit centre, its near face <paramref name="at"/> metres away.</summary>
    private static void Wall(Scene scene, float at, int layer)
    {
        var wall = scene.CreateObject("Wall");
        wall.Layer = layer;
        // The box is 0.2 m thick, so the extra 0.1 puts its near face, not its middle, at the
        // given distance. It stands towards -Z because the camera looks along +Z from there.
        wall.Transform.Position = Centre - Vector3.UnitZ * (at + 0.1f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(4f, 4f, 0.2f));
    }

    public static IEnumerable<object[]> TurnCases() => new[]
    {
        // gate, pointer button held, interface control held, Mouse X, Horizontal, expected yaw
        new object[] { true, 0, false, 1f, 0f, 4f },      // pointer turns: 1 × 200 × 0.02
        new object[] { true, 1, false, 1f, 0f, 4f },      // the other pointer button too
        new object[] { true, -1, false, 0f, 1f, 5.4f },   // steering swings towards the car's 90 by 3 × 0.02
        new object[] { true, 0, false, 1f, 1f, 4f },      // pointer and steering: the pointer only
        new object[] { true, 0, true, 1f, 1f, 0f },       // an on-screen control is held
        new object[] { false, 0, false, 1f, 1f, 0f },     // gate shut
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void Pointer_turns_and_steering_swings_behind_the_car_only_while_the_gate_is_open(
        bool gate, int button, bool uiHeld, float mouseX, float horizontal, float expectedYaw)
    {
        using var host = Orbit();
        var rig = host.Rig<add>();
        // The gate of this rig starts shut, and OnPress opens it. Without the call neither the
        // pointer nor the steering may turn the camera.
        if (gate) rig.OnPress();
        host.InputFeeder = (_, input) =>
        {
            // A button of -1 in the table means that no pointer button is held, which leaves the
            // steering free to swing the camera. The gap to the car is 90°, so one step gives 90 ×
            // 3 × 0.02 = 5.4.
            if (button >= 0) input.SetMouseButton(button, true);
            input.InterfaceControlHeld = uiHeld;
            input.SetAxis(Axis.MouseX, mouseX);
            input.SetAxis(Axis.Horizontal, horizontal);
        };
        host.Step();
        Assert.Equal(expectedYaw, rig.Yaw, 3);
        Assert.Equal(expectedYaw, host.Find("Cam")!.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Pitch_is_held_within_its_limits_even_with_the_gate_shut()
    {
        // The starting pitch of 85 is over the limit and comes down to 80 although OnPress has not
        // been called yet, so the clamp does not depend on the gate.
        using var host = Start(scene => { Car(scene); Camera<add>(scene, euler: new Vector3(85f, 0, 0)); });
        host.Step();
        Assert.Equal(80f, host.Rig<add>().Pitch, 3);

        var rig = host.Rig<add>();
        rig.OnPress();
        host.InputFeeder = (_, input) => { input.SetMouseButton(0, true); input.SetAxis(Axis.MouseY, 20f); };
        host.RunFrames(3);                        // 3 × 20 × 200 × 0.02 down, clamped at -40
        Assert.Equal(-40f, rig.Pitch, 3);
    }

    [Fact]
    public void Without_a_player_car_the_camera_never_moves_and_the_body_stops_turning()
    {
        // Gravity is off so that a falling body cannot move the camera and spoil the position
        // check.
        using var host = Start(scene => Camera<add>(scene, position: new Vector3(1, 2, 3)).AddComponent<Rigidbody>(rb => rb.UseGravity = false));
        host.InputFeeder = (_, input) => input.SetAxis(Axis.MouseScrollWheel, 0.5f);
        host.RunFrames(5);
        Assert.Equal(new Vector3(1, 2, 3), host.Find("Cam")!.Transform.Position);
        // The wheel input is ignored too while there is no car, yet the body's rotation is still
        // frozen.
        Assert.Equal(5f, host.Rig<add>().DesiredDistance);
        Assert.True(host.Find("Cam")!.GetComponent<Rigidbody>()!.FreezeRotation);
    }
}

public class MenuCameraTests
{
    [Theory]
    [InlineData("Garage", false)]
    [InlineData("xGarage2", false)]   // anywhere in the name
    [InlineData("garage", true)]      // but only with the capital
    [InlineData("MainMenu", true)]
    public void Menu_camera_switches_itself_off_in_garage_scenes(string sceneName, bool shown)
    {
        // The scene's name is the one thing that differs between the cases. The object can still
        // be found after switching itself off, so its flag can be read.
        using var host = Start(scene => scene.CreateObject("Menu camera").AddComponent<MenuCamera>(), sceneName: sceneName);
        host.Step();
        Assert.Equal(shown, host.Find("Menu camera")!.ActiveSelf);
    }
}

public class ParallaxTests
{
    [Theory]
    [InlineData(0.5f, 0f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, 10f, 5f)]      // never wrapped back
    [InlineData(-0.2f, 0.25f, 2f, -0.15f)]
    public void Backdrop_texture_scrolls_with_game_time(float speed, float start, float seconds, float expected)
    {
        // The image is added after the Parallax on the same object, so the scroller has to cope
        // with an image that arrives later than itself.
        using var host = Start(scene => scene.CreateObject("Backdrop").AddComponent<Parallax>(p => { p.speed = speed; p.start = start; })
            .SceneObject.AddComponent<Image>(), frameTime: 0.02f);
        host.RunSeconds(seconds);
        var offset = host.Find("Backdrop")!.GetComponent<Image>()!.Material.TextureOffset;
        // The offset is start + speed × seconds, for example 0.25 - 0.2 × 2 = -0.15. It may be
        // negative or exceed 1, and Y stays untouched.
        Assert.Equal(expected, offset.X, 3);
        Assert.Equal(0f, offset.Y);
    }

    [Fact]
    public void Backdrop_without_an_image_does_nothing_and_picks_up_one_added_later()
    {
        using var host = Start(scene => scene.CreateObject("Backdrop").AddComponent<Parallax>(), frameTime: 0.02f);
        host.RunSeconds(1f);
        // A missing image must pass silently, with no message in the diagnostics.
        Assert.Empty(host.World.Diagnostics.Messages);
        var image = host.Find("Backdrop")!.AddComponent<Image>();
        host.RunSeconds(1f);
        // No setup is given, so the expected 1 rests on the default speed and start.
        Assert.Equal(1f, image.Material.TextureOffset.X, 3);
    }
}
