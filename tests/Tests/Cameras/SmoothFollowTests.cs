using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using static ParkingGame.Tests.Cameras.CameraFixture;

namespace ParkingGame.Tests.Cameras;

public class SmoothFollowTests
{
    private static HeadlessHost Chase(Action<SmoothFollow>? setup = null, float carYaw = 0f, Vector3 camEuler = default,
        float frameTime = 1f / 60f, bool withCar = true, bool withBody = true)
        => Start(scene =>
        {
            if (withCar) Car(scene, yaw: carYaw, withBody: withBody);
            Camera<SmoothFollow>(scene, setup, position: new Vector3(0, 5, -10), euler: camEuler);
        }, frameTime);

    [Theory]
    [InlineData(0f, 70f, 60f)]     // a standing car settles at the narrowest view
    [InlineData(50f, 60f, 70f)]    // one degree per 5 mph
    [InlineData(100f, 60f, 74f)]   // 80 wanted, held at the widest view
    public void Field_of_view_widens_with_speed_within_its_bounds(float mph, float startFov, float expected)
    {
        using var host = Chase();
        host.Find("Cam")!.GetComponent<Camera>()!.FieldOfView = startFov;
        var body = host.Find("Car")!.GetComponent<Rigidbody>()!;
        host.InputFeeder = (_, _) => body.Velocity = new Vector3(0, 0, mph / 2.2369363f);
        host.RunSeconds(2f);

        Assert.Equal(mph, host.Rig<SmoothFollow>().SpeedMph, 2);
        Assert.Equal(expected, host.Find("Cam")!.GetComponent<Camera>()!.FieldOfView, 2);
    }

    [Theory]
    [InlineData(3f, 351f)]   // 20 degrees the short way, times 3 × 1/60
    [InlineData(60f, 10f)]   // a factor of 1 snaps to the car's heading
    public void Car_turning_from_350_to_10_swings_the_camera_the_short_way(float damping, float expectedYaw)
    {
        using var host = Chase(c => c.rotationDamping = damping, carYaw: 350f, camEuler: new Vector3(0, 350f, 0));
        host.RunFrames(2);     // the car is found at the end of the first frame; the second follows it
        var cam = host.Find("Cam")!.Transform;
        Assert.Equal(0f, AngleGap(350f, cam.EulerAngles.Y), 2);

        host.Find("Car")!.Transform.Rotation = Mathx.Euler(0f, 10f, 0f);
        host.Step();
        Assert.Equal(0f, AngleGap(expectedYaw, cam.EulerAngles.Y), 2);
        // Ten metres behind the car along the smoothed heading, on the ground plane.
        var back = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, expectedYaw, 0f)) * -10f;
        Assert.Equal(back.X, cam.Position.X, 3);
        Assert.Equal(back.Z, cam.Position.Z, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(200f)]
    public void Offset_puts_the_focus_ahead_of_the_car_along_its_heading(float carYaw)
    {
        using var host = Start(scene =>
        {
            Car(scene, new Vector3(5, 1, -3), carYaw);
            Camera<SmoothFollow>(scene, c => { c.offset = new Vector3(0, 0, 2); c.rotationDamping = 100f; c.heightDamping = 100f; });
        });
        host.RunFrames(2);

        var heading = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, carYaw, 0f));
        var focus = new Vector3(5, 1, -3) + heading * 2f;
        var cam = host.Find("Cam")!.Transform;
        var expected = focus - heading * 10f + new Vector3(0, 5, 0);
        Assert.True(Vector3.Distance(expected, cam.Position) < 1e-3f, $"camera at {cam.Position}, expected {expected}");
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(focus - cam.Position)) > 0.9999f);
    }

    [Fact]
    public void Height_lags_by_its_rate_and_release_holds_the_camera_until_pressed_again()
    {
        using var host = Chase(frameTime: 0.05f);   // height factor 2 × 0.05 = 0.1
        var cam = host.Find("Cam")!.Transform;
        var car = host.Find("Car")!.Transform;
        host.RunFrames(2);
        Assert.Equal(5f, cam.Position.Y, 3);

        car.Position = new Vector3(0, 10, 0);
        host.Step();
        Assert.Equal(5f + (15f - 5f) * 0.1f, cam.Position.Y, 3);

        var follow = host.Rig<SmoothFollow>();
        follow.OnRelease();
        var held = cam.Position;
        car.Position = new Vector3(20, 10, 0);
        host.RunFrames(3);
        Assert.Equal(held, cam.Position);

        follow.OnPress();
        host.Step();
        Assert.Equal(20f, cam.Position.X, 3);                    // the ground position follows at once
        Assert.Equal(6f + (15f - 6f) * 0.1f, cam.Position.Y, 3); // the height glides on from where it was
    }

    [Theory]
    [InlineData(false, true, false)]   // no car: the start stops, nothing follows
    [InlineData(true, false, true)]    // a car without a body: following is on, but nothing moves
    public void Without_a_car_body_the_camera_never_moves(bool withCar, bool withBody, bool following)
    {
        using var host = Chase(withCar: withCar, withBody: withBody);
        var start = host.Find("Cam")!.Transform.Position;
        if (withCar) host.Find("Car")!.Transform.Position = new Vector3(30, 0, 30);
        host.RunFrames(10);
        Assert.Equal(following, host.Rig<SmoothFollow>().Following);
        Assert.Equal(start, host.Find("Cam")!.Transform.Position);
    }
}
