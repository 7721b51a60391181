using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;

namespace ParkingGame.Tests.Kit;

public class CarControllerTests
{
    /// <summary>A flat scene with the player's car and its on-screen controls.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public CarParts Car = null!;
        public SceneObject ControlsObject = null!;
        public DriveControls Controls = null!;

        public Fixture()
        {
            var scenes = new SceneList().Add("Drive", scene =>
            {
                ControlsObject = scene.CreateObject("Controller");
                Controls = ControlsObject.AddComponent<DriveControls>(c =>
                {
                    c.gas = scene.CreateObject("Gas", ControlsObject).AddComponent<Button>();
                    c.right = scene.CreateObject("Right", ControlsObject).AddComponent<Button>();
                });
                Car = CarBuilder.Build(scene, "Car", Color.Red, CarRole.Player);
                Car.Controller!.controls = Controls;
            });
            Host = new HeadlessHost(scenes).Start("Drive");
        }

        public Vector3 Velocity => Car.Body!.Velocity;
        public float ForwardSpeed => Vector3.Dot(Velocity, Car.Root.Transform.Forward);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Keyboard_throttle_sets_a_forward_velocity_and_steering_turns_the_car()
    {
        using var f = new Fixture();
        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.RunSeconds(1f);
        Assert.True(f.ForwardSpeed > 2f, $"speed {f.ForwardSpeed}");
        Assert.Equal(0f, f.Velocity.X, 3);
        f.Host.Input.SetAxis(Axis.Horizontal, 1f);
        f.Host.RunSeconds(1f);
        float yaw = f.Car.Root.Transform.EulerAngles.Y;
        Assert.InRange(yaw, 5f, 120f); // turned right (clockwise from above)
        Assert.True(f.Velocity.X > 0.5f, "velocity follows the new heading");
        Assert.True(f.Car.Controller!.Model.SteerAngle > 0);
    }

    [Fact]
    public void On_screen_pedals_drive_the_car_while_held()
    {
        using var f = new Fixture();
        f.Controls.gas!.IsHeld = true;
        f.Controls.right!.IsHeld = true;
        f.Host.RunSeconds(0.5f);
        Assert.True(f.ForwardSpeed > 0.5f);
        Assert.True(f.Car.Controller!.Model.SteerAngle > 0);
    }

    public static TheoryData<string> Blocks => new() { "controls hidden", "kinematic" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void No_input_reaches_the_car_when(string block)
    {
        using var f = new Fixture();
        f.Host.Step();
        if (block == "controls hidden") f.ControlsObject.SetActive(false);
        else f.Car.Body!.IsKinematic = true;
        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.Input.SetAxis(Axis.Horizontal, 1f);
        f.Controls.gas!.IsHeld = true;
        f.Host.RunSeconds(1f);
        // Gravity may pull the car (there is no ground here); nothing moves it along the ground.
        Assert.Equal(0f, f.Velocity.X);
        Assert.Equal(0f, f.Velocity.Z);
        Assert.Equal(0f, f.Car.Controller!.Model.Speed);
        Assert.Equal(0f, f.Car.Controller.Model.SteerAngle);
    }

    [Fact]
    public void Brake_and_reversing_lamps_light_and_engine_pitch_follows_speed()
    {
        using var f = new Fixture();
        var ctl = f.Car.Controller!;
        f.Host.Step();
        float idle = f.Car.Engine!.Pitch;
        Assert.True(f.Car.Engine.IsPlaying && f.Car.Engine.Loop);
        Assert.Equal(ctl.brakeLampOff, ctl.brakeLamps[0].Material.Color);

        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.RunSeconds(1.5f);
        Assert.True(f.Car.Engine.Pitch > idle);

        f.Host.Input.SetAxis(Axis.Vertical, -1f);
        f.Host.RunFrames(2);
        Assert.Equal(ctl.brakeLampOn, ctl.brakeLamps[1].Material.Color);
        Assert.Equal(ctl.reverseLampOff, ctl.reverseLamps[0].Material.Color);
        f.Host.RunSeconds(2f);
        Assert.True(f.ForwardSpeed < -0.5f, "held brake at a standstill reverses");
        Assert.Equal(ctl.reverseLampOn, ctl.reverseLamps[0].Material.Color);
        // A lamp's own material copy leaves the other cars' lamps alone.
        Assert.NotSame(ctl.reverseLamps[0].Material, ctl.brakeLamps[0].Material);
    }
}

public class HandbrakeInputTests
{
    [Theory]
    [InlineData("space")]
    [InlineData("jump button")]
    [InlineData("on-screen button")]
    public void The_handbrake_stops_a_moving_car_from_every_control(string control)
    {
        DriveControls controls = null!;
        CarParts car = null!;
        var scenes = new SceneList().Add("Drive", scene =>
        {
            var o = scene.CreateObject("Controller");
            controls = o.AddComponent<DriveControls>(c => c.handbrake = scene.CreateObject("Hand", o).AddComponent<Button>());
            car = CarBuilder.Build(scene, "Car", Color.Red, CarRole.Player);
            car.Controller!.controls = controls;
        });
        using var host = new HeadlessHost(scenes).Start("Drive");
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1.5f);
        host.Input.SetAxis(Axis.Vertical, 0f);
        switch (control)
        {
            case "space": host.Input.SetKey(Key.Space, true); break;
            case "jump button": host.Input.SetButton(InputButton.Jump, true); break;
            default: controls.handbrake!.IsHeld = true; break;
        }
        host.Step();
        Assert.True(car.Controller!.LastInput.Handbrake);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, car.Controller.Model.Speed);
    }
}
