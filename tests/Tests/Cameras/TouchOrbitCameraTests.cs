/*
 * Exercises the touch orbit camera through two rigs: cameraDeneme, which moves once a frame, and
 * CameraMove2, which moves in physics steps. Most tests build their scene with Garage, which hands
 * the camera its target so that it works from the first step. They then script touches and axes
 * through the host's InputFeeder, step, and compare yaw, pitch, distance and position with
 * hand-worked values. Others leave the target out to check the start wait, or remove the car
 * during play. Input set in a feeder takes effect in the step that follows.
 */
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using static ParkingGame.Tests.Cameras.CameraFixture;

namespace ParkingGame.Tests.Cameras;

public class TouchOrbitCameraTests
{
    [Theory]
    [InlineData(-400f, 10f, 80f, 10f)]    // one wrap up to -40, then clamped
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(-800f, -720f, 720f, -440f)] // only one wrap, however far below
    [InlineData(350f, 10f, 80f, 80f)]     // not wrapped: 350 is inside one turn, so it clamps to the top
    [InlineData(400f, 0f, 90f, 40f)]
    [InlineData(800f, -720f, 720f, 440f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(10f, 10f, 80f, 10f)]
    [InlineData(80f, 10f, 80f, 80f)]
    public void ClampAngle_wraps_once_each_way_then_clamps(float angle, float min, float max, float expected)
    {
        // One table runs against both ClampAngle methods, so a change to the wrapping rule in one
        // must be made in the other as well. For example, -800 + 360 = -440, which is inside -720
        // to 720 and stays there.
        Assert.Equal(expected, TouchOrbitCamera.ClampAngle(angle, min, max), 3);
        Assert.Equal(expected, add.ClampAngle(angle, min, max), 3);
    }

    /// <summary>A car at the origin and an orbit camera whose target is set by the scene (no start wait for it).</summary>
    private static HeadlessHost Garage<T>(Action<T>? setup = null, Vector3 euler = default, float frameTime = 1f / 60f)
        where T : TouchOrbitCamera, new()
        => Start(scene =>
        {
            var car = Car(scene);
            // The test's own setup runs last, so it can override the target and the garage flag as
            // well as the other settings.
            Camera<T>(scene, c => { c.isGarage = true; c.target = car.Transform; setup?.Invoke(c); }, euler: euler);
        }, frameTime);

    [Fact]
    public void Start_pitch_of_350_is_clamped_to_the_top_limit_and_the_body_stops_turning()
    {
        using var host = Start(scene =>
        {
            // The car stands away from the origin, so the check below would show an orbit that
            // ignored the target's position or the 1 m offset.
            var car = Car(scene, new Vector3(3f, 0f, 4f));
            var cam = Camera<cameraDeneme>(scene, c => { c.isGarage = true; c.target = car.Transform; c.yOffset = 1f; },
                euler: new Vector3(350f, 30f, 0f));
            cam.AddComponent<Rigidbody>();
        });
        host.Step();

        var cam = host.Find("Cam")!;
        Assert.True(cam.GetComponent<Rigidbody>()!.FreezeRotation);
        // A pitch of 350 is not read as -10. It lies inside one turn, is not wrapped, and so lands
        // on the upper limit instead of the lower one.
        Assert.Equal(80f, host.Rig<cameraDeneme>().Pitch, 3);
        Assert.Equal(80f, cam.Transform.EulerAngles.X, 2);
        // On the orbit: 1.5 m from the centre above the car, looking at it.
        var centre = new Vector3(3f, 1f, 4f);
        Assert.Equal(1.5f, Vector3.Distance(cam.Transform.Position, centre), 3);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(centre - cam.Transform.Position)) > 0.9999f);
    }

    [Theory]
    [InlineData(0.1f, 1.0f, 1.1f)]    // distance times (1 + w)
    [InlineData(0.1f, 1.4f, 1.5f)]    // held at the far bound
    [InlineData(-1f, 1.0f, 0.5f)]     // 0, raised to the near bound
    [InlineData(-0.5f, 1.2f, 0.6f)]
    public void Wheel_scales_the_distance_within_its_bounds(float wheel, float start, float expected)
    {
        // The bounds here are 0.5 and 1.5. Starting at 1.4, a wheel of 0.1 gives 1.4 × 1.1 = 1.54,
        // held at 1.5; a wheel of -1 multiplies by 0 and is raised to 0.5.
        using var host = Garage<cameraDeneme>(c => c.distance = start);
        host.InputFeeder = (frame, input) => { if (frame == 0) input.SetAxis(Axis.MouseScrollWheel, wheel); };
        host.Step();

        Assert.Equal(expected, host.Rig<cameraDeneme>().distance, 4);
        // The car is at the origin, so the length of the camera's position is its distance from
        // the orbit centre.
        Assert.Equal(expected, host.Find("Cam")!.Transform.Position.Length(), 3);
    }

    [Fact]
    public void Pinch_moves_the_camera_out_past_the_bound_for_one_update_then_the_wheel_step_pulls_it_back()
    {
        using var host = Garage<cameraDeneme>(c => { c.pinchSpeed = 1f; c.distance = 1.5f; });
        var cam = host.Rig<cameraDeneme>();
        Touch[]? touches = null;
        float mouseX = 0f;
        // The feeder reads these two variables anew in each frame, so the test changes the input
        // by assigning to them between steps.
        host.InputFeeder = (_, input) =>
        {
            input.SetTouches(touches ?? Array.Empty<Touch>());
            input.SetAxis(Axis.MouseX, mouseX);
        };

        // Fingers 100 px apart, each moving 10 px outwards: 20 px of movement, 2 m farther.
        touches = new[] { Moved(100, 100, -10, 0, 0), Moved(200, 100, 10, 0, 1) };
        mouseX = 1f;
        float yaw0 = cam.Yaw;
        host.Step();
        // The wheel step, with its clamp, comes before the pinch in an update: 1.5 stays 1.5, then
        // 20 px × 1 / 10 adds 2. The camera is drawn at 3.5 although the far bound is 1.5.
        Assert.Equal(3.5f, cam.distance, 4);
        Assert.Equal(3.5f, host.Find("Cam")!.Transform.Position.Length(), 3);
        Assert.Equal(100f, cam.LastPinchDistance, 3);
        // Two fingers also turn the camera by the pointer axis in the same update.
        Assert.Equal(yaw0 + 175f * 0.02f, cam.Yaw, 3);

        touches = null;
        mouseX = 0f;
        host.Step();
        // With the fingers gone, the clamp in the wheel step brings 3.5 back to 1.5 even though
        // the wheel itself reads 0.
        Assert.Equal(1.5f, cam.distance, 4);
    }

    [Fact]
    public void Pinch_fingers_closing_bring_the_camera_nearer_and_still_fingers_leave_the_last_distance()
    {
        using var host = Garage<cameraDeneme>(c => { c.pinchSpeed = 2f; c.distance = 1.2f; c.minDistance = 0.1f; });
        var cam = host.Rig<cameraDeneme>();
        // Fingers reported as moved, but by zero pixels, still record the gap between them. The
        // next step needs this 100 px to tell closing from opening.
        Touch[] touches = { Moved(100, 100, 0, 0, 0), Moved(200, 100, 0, 0, 1) };
        host.InputFeeder = (_, input) => input.SetTouches(touches);
        host.Step();                                        // no movement: sets the last finger distance only
        Assert.Equal(1.2f, cam.distance, 4);

        touches = new[] { Moved(110, 100, 10, 0, 0), Moved(190, 100, -10, 0, 1) };
        host.Step();                                        // 80 px < 100 px: closer by 20 px × 2 / 10
        // The pinch applies no lower bound within its own update, so the distance goes to -2.8
        // although minDistance is 0.1. Reversing the order of clamp and pinch would break this
        // check.
        Assert.Equal(1.2f - 4f, cam.distance, 4);
        Assert.Equal(80f, cam.LastPinchDistance, 3);

        touches = new[] { Still(50, 100, 0), Still(250, 100, 1) };
        host.Step();                                        // neither finger moved: the last distance stays
        Assert.Equal(80f, cam.LastPinchDistance, 3);
    }

    [Fact]
    public void Pinch_does_nothing_while_its_speed_is_left_at_zero()
    {
        using var host = Garage<cameraDeneme>(c => c.distance = 1.0f);
        // The fingers spread by 60 px a frame, but a pinch speed of 0 multiplies that away, so the
        // distance stays the same over three frames.
        host.InputFeeder = (_, input) => input.SetTouches(new[] { Moved(100, 100, -30, 0, 0), Moved(200, 100, 30, 0, 1) });
        host.RunFrames(3);
        Assert.Equal(1.0f, host.Rig<cameraDeneme>().distance, 5);
    }

    [Fact]
    public void One_finger_turns_and_the_yaw_jumps_to_its_start_value_after_three_tenths_of_a_second()
    {
        using var host = Garage<cameraDeneme>(frameTime: 0.02f);
        var cam = host.Rig<cameraDeneme>();
        host.InputFeeder = (frame, input) =>
        {
            // Frames count from 0, so the finger drags during the five frames run below and is
            // lifted for the rest.
            if (frame < 5) input.SetTouches(new[] { Moved(300, 300, 4, -1) });
            else input.ClearTouches();
        };
        host.RunFrames(5);
        // 5 frames × 4 px × 175 × 0.02 of yaw. The finger moved down, so the pitch rose 1.5 a frame; the first
        // rise (0 to 1.5) was clamped up to the bottom limit, the other four count.
        Assert.Equal(70f, cam.Yaw, 3);
        Assert.Equal(10f + 4 * 1.5f, cam.Pitch, 3);

        // With the 0.1 s already run, this takes the clock past 0.3 s. The yaw is replaced, not
        // added to: the 70° gained by dragging are lost and it becomes -15, which the transform
        // reports as 345.
        host.RunSeconds(0.3f);
        Assert.Equal(-15f, cam.Yaw, 3);
        Assert.Equal(345f, host.Find("Cam")!.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_player_car_becomes_the_target_after_the_start_wait_and_without_one_the_camera_stays_put()
    {
        using var withCar = Start(scene => { Car(scene, new Vector3(0, 0, 10)); Camera<cameraDeneme>(scene); });
        withCar.Step();
        Assert.Null(withCar.Rig<cameraDeneme>().target);
        Assert.Equal(Vector3.Zero, withCar.Find("Cam")!.Transform.Position);
        // Without a target from the scene, the camera waits 0.3 s before it looks for the car. One
        // frame is too early, while 0.35 s more is past the wait.
        withCar.RunSeconds(0.35f);
        Assert.Same(withCar.Find("Car")!.Transform, withCar.Rig<cameraDeneme>().target);
        Assert.Equal(1.5f, Vector3.Distance(withCar.Find("Cam")!.Transform.Position, new Vector3(0, 0, 10)), 3);

        using var noCar = Start(scene => Camera<cameraDeneme>(scene, euler: new Vector3(20f, 40f, 0f)));
        noCar.RunSeconds(0.5f);
        var cam = noCar.Rig<cameraDeneme>();
        Assert.Null(cam.target);
        Assert.Equal(40f, cam.Yaw, 2);                       // the start stopped before taking the new yaw
        Assert.Equal(Vector3.Zero, noCar.Find("Cam")!.Transform.Position);
    }

    [Fact]
    public void Gate_starts_open_for_the_per_frame_rig_and_shut_for_the_physics_rig_until_pressed()
    {
        // Returns how far one step with a dragging finger turns the rig, so 0 means a shut gate.
        // It clears the feeder and the touches afterwards, so a later call starts with no finger
        // down.
        static float DragOnce<T>(HeadlessHost host) where T : TouchOrbitCamera
        {
            float before = host.Rig<T>().Yaw;
            host.InputFeeder = (_, input) => input.SetTouches(new[] { Moved(10, 10, 1, 0) });
            host.Step();
            host.InputFeeder = null;
            host.Input.ClearTouches();
            return host.Rig<T>().Yaw - before;
        }

        using var perFrame = Garage<cameraDeneme>();
        Assert.NotEqual(0f, DragOnce<cameraDeneme>(perFrame));

        // CameraMove2 turns in physics steps, so the frame must be long enough to hold one, or the
        // drag after OnPress would show no turn.
        using var physics = Garage<CameraMove2>(frameTime: 0.02f);
        Assert.Equal(0f, DragOnce<CameraMove2>(physics));
        physics.Rig<CameraMove2>().OnPress();
        Assert.NotEqual(0f, DragOnce<CameraMove2>(physics));
        physics.Rig<CameraMove2>().OnRelease();
        Assert.Equal(0f, DragOnce<CameraMove2>(physics));

        perFrame.Rig<cameraDeneme>().OnRelease();
        Assert.Equal(0f, DragOnce<cameraDeneme>(perFrame));
    }

    /// <summary>
    /// Sits on the car and counts the physics steps that really ran, so the test need not predict
    /// how many fall into a frame.
    /// </summary>
    private sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Physics_rig_applies_a_frames_drag_once_per_physics_step()
    {
        using var host = Garage<CameraMove2>();
        var counter = host.Find("Car")!.AddComponent<StepCounter>();
        var cam = host.Rig<CameraMove2>();
        cam.OnPress();
        host.InputFeeder = (_, input) => input.SetTouches(new[] { Moved(10, 10, 1, 0) });

        var seen = new HashSet<int>();
        foreach (float frameTime in new[] { 0.004f, 0.004f, 0.025f, 0.035f, 0.004f, 0.031f })
        {
            host.FrameTime = frameTime;
            float yaw = cam.Yaw;
            int steps = counter.Steps;
            host.Step();
            int ran = counter.Steps - steps;
            seen.Add(ran);
            // A physics step adds 1 × 175 × 0.02 = 3.5° of yaw, so a frame with two steps turns 7°
            // from the same drag and a frame with none leaves the yaw alone.
            Assert.Equal(ran * 1f * 175f * 0.02f, cam.Yaw - yaw, 3);
        }
        // Makes sure the frame times did produce both special cases, a frame without a physics
        // step and one with several. Otherwise the loop could pass without having tested them.
        Assert.Contains(0, seen);
        Assert.Contains(seen, n => n >= 2);
    }

    [Fact]
    public void Removed_target_leaves_the_camera_where_it_was()
    {
        using var host = Garage<cameraDeneme>();
        // The first step puts the camera on its orbit, so the pose recorded next is a real one and
        // not the starting position.
        host.Step();
        var pose = host.Find("Cam")!.Transform.Position;
        host.Find("Car")!.Destroy();
        // With a target, this wheel value would bring the distance down to 0.5 and the finger
        // would turn the camera. Once the car is destroyed, neither the position nor the distance
        // may change.
        host.InputFeeder = (_, input) => { input.SetTouches(new[] { Moved(10, 10, 5, 5) }); input.SetAxis(Axis.MouseScrollWheel, -1f); };
        host.RunFrames(3);
        Assert.Equal(pose, host.Find("Cam")!.Transform.Position);
        Assert.Equal(1.5f, host.Rig<cameraDeneme>().distance);
    }
}
