/*
 * Drives a player car in small scenes built for the purpose and checks its motion, lamps, engine
 * sound and on-screen buttons. Input is set on the headless host or on a button's IsHeld, frames
 * are run, and then the car's body, its controller's Model or the DriveControls are read. Set
 * input stays until it is changed, so a test that needs a key released has to say so. The later
 * classes cover the handbrake and the rule that shows or hides the on-screen buttons.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Preferences;

namespace ParkingGame.Tests.Kit;

public class CarControllerTests
{
    /// <summary>A flat scene with the player's car and its on-screen controls.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled in by the scene builder when the constructor starts the host, hence null! here;
        /// they are set by the time a test gets the fixture.
        /// </summary>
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
                // The link the car gets its input through: hiding the Controller object later cuts
                // the car off from keys as well as buttons.
                Car.Controller!.controls = Controls;
            });
            Host = new HeadlessHost(scenes).Start("Drive");
        }

        public Vector3 Velocity => Car.Body!.Velocity;
        /// <summary>
        /// Signed speed along the car's nose: positive forwards, negative in reverse, whatever its
        /// heading.
        /// </summary>
        public float ForwardSpeed => Vector3.Dot(Velocity, Car.Root.Transform.Forward);
        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Runs in two stages so that each effect is seen alone: throttle gives speed with no sideways
    /// movement, then steering, with the throttle still held, turns both the car and its velocity.
    /// </summary>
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
        // The wide range checks the direction and rules out a spin without fixing the exact
        // handling.
        Assert.InRange(yaw, 5f, 120f); // turned right (clockwise from above)
        Assert.True(f.Velocity.X > 0.5f, "velocity follows the new heading");
        Assert.True(f.Car.Controller!.Model.SteerAngle > 0);
    }

    /// <summary>
    /// Uses the buttons alone, with both axes at rest, so the movement has to come from IsHeld.
    /// </summary>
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

    /// <summary>
    /// The two states that must cut off driving: the controls' object inactive, and the car's body
    /// kinematic.
    /// </summary>
    public static TheoryData<string> Blocks => new() { "controls hidden", "kinematic" };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void No_input_reaches_the_car_when(string block)
    {
        using var f = new Fixture();
        // One frame with everything enabled first, so the block falls on a scene that is already
        // running.
        f.Host.Step();
        if (block == "controls hidden") f.ControlsObject.SetActive(false);
        else f.Car.Body!.IsKinematic = true;
        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.Input.SetAxis(Axis.Horizontal, 1f);
        // Keys and pedal are applied together, so neither route may get past the block.
        f.Controls.gas!.IsHeld = true;
        f.Host.RunSeconds(1f);
        // Gravity may pull the car (there is no ground here); nothing moves it along the ground.
        Assert.Equal(0f, f.Velocity.X);
        Assert.Equal(0f, f.Velocity.Z);
        Assert.Equal(0f, f.Car.Controller!.Model.Speed);
        Assert.Equal(0f, f.Car.Controller.Model.SteerAngle);
    }

    /// <summary>
    /// Follows one drive from rest through forward speed and braking into reverse, since the same
    /// negative axis means brake or reverse depending on how the car is moving.
    /// </summary>
    [Fact]
    public void Brake_and_reversing_lamps_light_and_engine_pitch_follows_speed()
    {
        using var f = new Fixture();
        var ctl = f.Car.Controller!;
        f.Host.Step();
        // Read before any throttle, as the base that the pitch at speed must exceed.
        float idle = f.Car.Engine!.Pitch;
        Assert.True(f.Car.Engine.IsPlaying && f.Car.Engine.Loop);
        Assert.Equal(ctl.brakeLampOff, ctl.brakeLamps[0].Material.Color);

        f.Host.Input.SetAxis(Axis.Vertical, 1f);
        f.Host.RunSeconds(1.5f);
        Assert.True(f.Car.Engine.Pitch > idle);

        f.Host.Input.SetAxis(Axis.Vertical, -1f);
        // Two frames are too few to stop the car, so it is still rolling forwards: the brake lamp
        // is lit and the reversing lamp is not.
        f.Host.RunFrames(2);
        Assert.Equal(ctl.brakeLampOn, ctl.brakeLamps[1].Material.Color);
        Assert.Equal(ctl.reverseLampOff, ctl.reverseLamps[0].Material.Color);
        // Time enough for the held axis to stop the car and then drive it backwards.
        f.Host.RunSeconds(2f);
        Assert.True(f.ForwardSpeed < -0.5f, "held brake at a standstill reverses");
        Assert.Equal(ctl.reverseLampOn, ctl.reverseLamps[0].Material.Color);
        // A lamp's own material copy leaves the other cars' lamps alone.
        Assert.NotSame(ctl.reverseLamps[0].Material, ctl.brakeLamps[0].Material);
    }
}

/// <summary>
/// Checks that a key, a pad button and an on-screen button all end in the same Handbrake flag and
/// bring the car to a full stop.
/// </summary>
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
        // The keys drive it first: the on-screen button must stay for this player.
        if (control == "on-screen button") GameSettings.OnScreenControls.Write(host.World.Prefs, OnScreenControlsMode.Always);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1.5f);
        // Releases the throttle so that the engine is not pushing against the handbrake.
        host.Input.SetAxis(Axis.Vertical, 0f);
        switch (control)
        {
            case "space": host.Input.SetKey(Key.Space, true); break;
            case "jump button": host.Input.SetButton(InputButton.Jump, true); break;
            default: controls.handbrake!.IsHeld = true; break;
        }
        host.Step();
        // Checked apart from the stop, so a failure tells whether the input was lost or the
        // braking was too weak.
        Assert.True(car.Controller!.LastInput.Handbrake);
        host.RunSeconds(1.5f);
        Assert.Equal(0f, car.Controller.Model.Speed);
    }
}

/// <summary>The on-screen pedals and steering buttons show for touch and the mouse, and leave for keys and pads.</summary>
public class OnScreenControlsTests
{
    /// <summary>
    /// Opens a scene with controls but no car. A null choice writes nothing to the store, so the
    /// default applies. The caller must dispose the returned host.
    /// </summary>
    private static (HeadlessHost host, DriveControls controls) Open(OnScreenControlsMode? choice)
    {
        DriveControls controls = null!;
        var scenes = new SceneList().Add("Drive", scene =>
        {
            var o = scene.CreateObject("Controller");
            controls = o.AddComponent<DriveControls>(c =>
            {
                c.gas = scene.CreateObject("Gas", o).AddComponent<Button>();
                c.left = scene.CreateObject("Left", o).AddComponent<Button>();
            });
        });
        var prefs = PreferenceStore.InMemory();
        if (choice is OnScreenControlsMode m) GameSettings.OnScreenControls.Write(prefs, m);
        var host = new HeadlessHost(scenes, prefs).Start("Drive");
        host.RunFrames(2);
        return (host, controls);
    }

    public static TheoryData<string> KeysAndPads => new() { "arrow key", "steering key", "space", "pad button" };

    /// <summary>
    /// Under the default choice the buttons follow the last device used. Any of the four inputs has
    /// to hide them while the controls stay available, and a press low on the screen has to bring
    /// them back.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeysAndPads))]
    public void A_key_or_pad_press_hides_them_and_a_tap_low_on_the_screen_brings_them_back(string used)
    {
        var (host, controls) = Open(null);
        using var _ = host;
        Assert.True(controls.ButtonsShown);
        Assert.True(controls.gas!.SceneObject.ActiveSelf);
        switch (used)
        {
            case "arrow key": host.Input.SetAxis(Axis.Vertical, 1f); break;
            case "steering key": host.Input.SetAxis(Axis.Horizontal, -1f); break;
            case "space": host.Input.SetKey(Key.Space, true); break;
            default: host.Input.SetButton(InputButton.Jump, true); break;
        }
        host.Step();
        // The input is let go before the check, so the buttons must stay hidden after the press
        // has ended.
        host.Input.ReleaseAll();
        host.RunFrames(2);
        Assert.False(controls.ButtonsShown);
        Assert.False(controls.gas.SceneObject.ActiveSelf);
        Assert.False(controls.left!.SceneObject.ActiveSelf);
        Assert.True(controls.Available); // the car still takes the keys

        // A click high on the screen (the camera, the pause button) leaves them away; one low brings them back.
        host.Input.MousePosition = new System.Numerics.Vector2(640, 650);
        host.Input.SetMouseButton(0, true);
        host.Step();
        // Released so that the second click is a new press and not the first one still held.
        host.Input.SetMouseButton(0, false);
        host.Step();
        Assert.False(controls.ButtonsShown);
        host.Input.MousePosition = new System.Numerics.Vector2(1100, 120);
        host.Input.SetMouseButton(0, true);
        host.Step();
        Assert.True(controls.ButtonsShown);
        Assert.True(controls.gas.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Tries both things that would change an automatic choice, a key for Always and a low tap for
    /// Never, and expects neither to matter.
    /// </summary>
    [Theory]
    [InlineData(OnScreenControlsMode.Always, true)]
    [InlineData(OnScreenControlsMode.Never, false)]
    public void A_fixed_choice_holds_whatever_drives(OnScreenControlsMode choice, bool shown)
    {
        var (host, controls) = Open(choice);
        using var _ = host;
        Assert.Equal(shown, controls.ButtonsShown);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunFrames(2);
        // Lets go of the key so that the tap is the latest input when the final check is made.
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.MousePosition = new System.Numerics.Vector2(100, 100);
        host.Input.SetMouseButton(0, true);
        host.RunFrames(2);
        Assert.Equal(shown, controls.ButtonsShown);
    }

    /// <summary>
    /// Moves through Never and back to Automatic in a running scene, with one frame allowed for
    /// each change. Switching back to Automatic shows the buttons again, even though no tap asked
    /// for them.
    /// </summary>
    [Fact]
    public void A_choice_changed_during_a_level_applies_at_once_and_a_bad_stored_value_reads_as_automatic()
    {
        var (host, controls) = Open(null);
        using var _ = host;
        GameSettings.OnScreenControls.Write(host.World.Prefs, OnScreenControlsMode.Never);
        host.Step();
        Assert.False(controls.ButtonsShown);
        GameSettings.OnScreenControls.Write(host.World.Prefs, OnScreenControlsMode.Automatic);
        host.Step();
        Assert.True(controls.ButtonsShown);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.Step();
        host.Input.SetAxis(Axis.Vertical, 0f);
        Assert.False(controls.ButtonsShown);
        // The same choice stored again (by another game in the process) leaves them as the keys left them.
        GameSettings.OnScreenControls.Write(PreferenceStore.InMemory(), OnScreenControlsMode.Automatic);
        // The write above went to a different store and repeated the current choice, so the
        // buttons hidden by the key must not reappear.
        host.RunFrames(2);
        Assert.False(controls.ButtonsShown);
        // Writes 9 straight to the key, past the typed setting; a number that matches no mode has
        // to read as Automatic.
        host.World.Prefs.SetInt(GameSettings.OnScreenControls.Key, 9);
        Assert.Equal(OnScreenControlsMode.Automatic, GameSettings.OnScreenControls.Read(host.World.Prefs));
    }
}
