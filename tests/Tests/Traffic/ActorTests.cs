/*
 * Runs small hand-built scenes in a headless host to pin down the behaviour of the walker, the
 * jumping ball, the marker and camera followers, the trigger sign and the parking sensor. A test
 * gives Run a build action that creates its objects and stores them in captured locals, then sets
 * input, steps frames and reads the components back. Expected speeds are worked out from the frame
 * time, so the number of steps between an input and its assertion matters. Floor and Walker supply
 * the shared set-up for the tests that need ground or a character.
 */
using ParkingGame.Sounds;
using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Traffic;

namespace ParkingGame.Tests.Traffic;

public class ActorTests
{
    /// <summary>
    /// The host is started before it is returned, so the locals captured by the build action are
    /// filled in when the caller reads them. Tests that divide by 60 rely on the default frame
    /// time.
    /// </summary>
    private static HeadlessHost Run(Action<Scene> build, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(new SceneList().Add("yard", build), frameTime: frameTime);
        host.Start();
        return host;
    }

    /// <summary>
    /// The box is 1 thick and its centre lies 0.5 below the origin, so its top surface is at y = 0.
    /// </summary>
    private static void Floor(Scene s)
        => s.CreateObject("Floor").AddComponent<BoxCollider>(c => { c.Size = new Vector3(100, 1, 100); c.Center = new Vector3(0, -0.5f, 0); });

    /// <summary>
    /// With a height of 1.8 and a centre at 0.9, the controller's lowest point is at the object's
    /// origin. startHeight is therefore the gap between the feet and the floor. The mount is a
    /// child of the walker, so its local angles show the tilt alone.
    /// </summary>
    private static (HeadlessHost, SC_TPSController, CharacterController, Transform mount) Walker(float startHeight)
    {
        SC_TPSController w = null!; CharacterController cc = null!; Transform mount = null!;
        var host = Run(s =>
        {
            Floor(s);
            var o = s.CreateObject("Walker");
            o.Transform.Position = new Vector3(0, startHeight, 0);
            cc = o.AddComponent<CharacterController>(c => { c.Height = 1.8f; c.Radius = 0.35f; c.Center = new Vector3(0, 0.9f, 0); });
            mount = s.CreateObject("CameraMount", o).Transform;
            w = o.AddComponent<SC_TPSController>(x => x.playerCameraParent = mount);
        });
        return (host, w, cc, mount);
    }

    [Fact]
    public void Holding_jump_while_landing_jumps_again_in_the_first_grounded_frame()
    {
        var (host, w, cc, _) = Walker(startHeight: 1.5f);
        host.Input.SetButton(InputButton.Jump, true);
        // The button is held during the whole fall. The loop ends on the landing frame, which
        // makes the next step the first one that begins grounded.
        Assert.True(host.RunUntil(() => cc.IsGrounded, 300));
        host.Step();
        // Gravity is taken off in the same frame as the jump, so the speed is already one frame's
        // share below jumpSpeed.
        Assert.Equal(w.jumpSpeed - w.gravity / 60f, w.MoveDirection.Y, 3);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Standing_still_presses_the_walker_to_the_ground()
    {
        var (host, w, cc, _) = Walker(startHeight: 0.05f);
        host.RunFrames(30);
        Assert.True(cc.IsGrounded);
        host.Step();
        // After 30 frames the downward speed is still a single frame of gravity, so it is set
        // afresh on the ground and does not build up. That small push is what the walker keeps
        // while grounded.
        Assert.Equal(new Vector3(0, -w.gravity / 60f, 0), w.MoveDirection);
    }

    [Fact]
    public void Looking_down_stops_at_the_tilt_limit_but_turning_has_none()
    {
        var (host, w, _, mount) = Walker(startHeight: 0.05f);
        // Forty steps of 10 on the X axis end at 800 degrees, which is 2 degrees per unit. At the
        // same rate the Y axis would reach 400, far past the limit of 60, so the clamp is certain
        // to be hit. The yaw is kept as a running total and not wrapped at 360.
        for (int i = 0; i < 40; i++)
        {
            host.Input.SetAxis(Axis.MouseY, -5f);
            host.Input.SetAxis(Axis.MouseX, 10f);
            host.Step();
        }
        Assert.Equal(60f, w.LookRotation.X);
        Assert.Equal(800f, w.LookRotation.Y, 2);
        Assert.Equal(60f, mount.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void With_canMove_off_in_the_air_the_walker_drifts_and_falls()
    {
        var (host, w, cc, _) = Walker(startHeight: 0.05f);
        // The walker starts 0.05 above the floor and needs these frames to land, because the jump
        // that follows is meant to start from the ground.
        host.RunFrames(10);
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.Input.SetButton(InputButton.Jump, true);
        host.Step();
        // Both inputs are released before canMove goes off, so any forward speed seen later was
        // carried over from the jump step and does not come from a held key.
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.Input.SetButton(InputButton.Jump, false);
        w.canMove = false;
        host.RunFrames(5);
        Assert.False(cc.IsGrounded);
        // The walker has not been turned, so forward is +Z. The full speed is still there five
        // frames later, which shows that horizontal motion is kept in the air.
        Assert.Equal(w.speed, w.MoveDirection.Z, 3);
        float y = w.MoveDirection.Y;
        host.Step();
        Assert.Equal(y - w.gravity / 60f, w.MoveDirection.Y, 3);
    }

    [Fact]
    public void da_jumps_at_exactly_10_and_logs_its_height_just_after_10_s()
    {
        Rigidbody rb = null!;
        var host = Run(s =>
        {
            Floor(s);
            var ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0, 0.5f, 0);
            ball.AddComponent<SphereCollider>();
            rb = ball.AddComponent<Rigidbody>();
            ball.AddComponent<da>();
        });
        host.RunFrames(5);
        host.Input.SetButton(InputButton.Jump, true);
        // The press lasts one step. The second step, after the release, lets the new velocity show
        // on the body before it is read.
        host.Step();
        host.Input.SetButton(InputButton.Jump, false);
        host.Step();
        // Zero decimals leaves room for the gravity already taken off: 9.8, for instance, rounds
        // to 10.
        Assert.Equal(10f, rb.Velocity.Y, 0);
        // These frames let gravity slow the ball below 9, so that the second press starts from a
        // clearly different speed than the first.
        host.RunFrames(20);
        Assert.True(rb.Velocity.Y < 9f);
        host.Input.SetButton(InputButton.Jump, true);
        host.Step();
        host.Input.SetButton(InputButton.Jump, false);
        host.Step();
        // Set, not added: the upward speed is 10 again after the step that applied the press.
        Assert.InRange(rb.Velocity.Y, 9.6f, 10f);

        var log = host.World.Log;
        Assert.True(host.RunUntil(() => log.Lines.Any(l => l.Text.Contains(" : ")), 1200));
        var line = log.Lines.First(l => l.Text.Contains(" : ")).Text;
        // The separator is three characters long, hence the + 3. The invariant culture keeps the
        // decimal point readable on machines whose locale uses a comma.
        float t = float.Parse(line[(line.IndexOf(" : ") + 3)..], CultureInfo.InvariantCulture);
        Assert.InRange(t, 10f, 10.011f);
        // InRange accepts its end points, so this line is needed to rule out exactly 10.
        Assert.True(t > 10f);
    }

    /// <summary>
    /// The x value alone decides. At 1 or below the scale becomes 1 on the three axes, and x = 20
    /// gives 15 on them. With x = 5 the scale is left as it was, even though y = 0.2 and z = 30
    /// would be out of range if they were looked at.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Scales => new()
    {
        { new Vector3(0.5f, 3, 3), new Vector3(1, 1, 1) },
        { new Vector3(1, 2, 2), new Vector3(1, 1, 1) },
        { new Vector3(20, 1, 1), new Vector3(15, 15, 15) },
        { new Vector3(5, 0.2f, 30), new Vector3(5, 0.2f, 30) },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void FollowPlayer_holds_its_scale_by_x_and_sits_on_the_player(Vector3 scale, Vector3 expected)
    {
        asdc.FollowPlayer f = null!;
        var host = Run(s =>
        {
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            player.Transform.Position = new Vector3(4, 1, -2);
            var o = s.CreateObject("Marker");
            o.Transform.LocalScale = scale;
            f = o.AddComponent<asdc.FollowPlayer>(x => x.player = player);
        });
        host.Step();
        Assert.Equal(expected, f.Transform.LocalScale);
        Assert.Equal(new Vector3(4, 1, -2), f.Transform.Position);
        // The set-up assigns player and not target, so the component must have found its target by
        // itself.
        Assert.NotNull(f.target);
    }

    /// <summary>
    /// The share is damping times frame time: 60 / 60 = 1 turns the whole way in one step, and 3 /
    /// 60 = 0.05 turns a twentieth of it.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f / 60f, 1f)]
    [InlineData(3f, 1f / 60f, 0.05f)]
    public void zzz_sits_behind_the_target_a_share_of_the_way_to_its_heading(float damping, float frameTime, float share)
    {
        zzz z = null!; Transform target = null!;
        var host = Run(s =>
        {
            target = s.CreateObject("Car").Transform;
            target.Position = new Vector3(5, 0, 5);
            target.Rotation = Mathx.Euler(0, 90, 0);
            var cam = s.CreateObject("Drone");
            z = cam.AddComponent<zzz>(x => { x.target = target; x.rotationDamping = damping; });
        }, frameTime);
        host.Step();
        float yaw = 90f * share;
        // The target faces yaw 90, which is +X. With a share of 1 the camera belongs 10 behind it,
        // at x = 5 - 10 = -5 and z = 5. With 0.05 the yaw is 4.5 degrees, giving about x = 4.22
        // and z = -4.97.
        var expected = new Vector3(5, 0, 5) - Mathx.Rotate(Mathx.Euler(0, yaw, 0), Vector3.UnitZ) * 10f;
        Assert.Equal(expected.X, z.Transform.Position.X, 3);
        Assert.Equal(expected.Z, z.Transform.Position.Z, 3);
        // The blended yaw only places the object; its own rotation stays untouched.
        Assert.Equal(0f, z.Transform.EulerAngles.Y);
        // Height closes on 5 at a rate of 2 per second, so one step of 1/60 s lifts it to about
        // 0.167.
        Assert.Equal(Mathx.Lerp(0f, 5f, 2f * frameTime), z.Transform.Position.Y, 4);
    }

    /// <summary>
    /// The trigger callbacks are called by hand, and the two bodies stand far from the zone, so the
    /// order of events is exactly the one written here. Entering depends on the tag, since the ball
    /// does not show the sign. Leaving does not: the ball's exit hides it although the player never
    /// left.
    /// </summary>
    [Fact]
    public void qwe_hides_its_sign_when_anything_leaves_even_with_the_car_inside()
    {
        qwe q = null!; SceneObject sign = null!; Collider player = null!, other = null!;
        var host = Run(s =>
        {
            sign = s.CreateObject("Sign");
            sign.SetActive(false);
            q = s.CreateObject("Zone").AddComponent<qwe>(x => x.target = sign);
            var p = s.CreateObject("Player"); p.Tag = "Player"; p.Transform.Position = new Vector3(50, 0, 0);
            player = p.AddComponent<BoxCollider>();
            var o = s.CreateObject("Ball"); o.Transform.Position = new Vector3(60, 0, 0);
            other = o.AddComponent<BoxCollider>();
        });
        host.Step();
        ((Component)q).OnTriggerEnter(other);
        Assert.False(sign.ActiveSelf);
        ((Component)q).OnTriggerEnter(player);
        Assert.True(sign.ActiveSelf);
        ((Component)q).OnTriggerExit(other);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void parkSensor_beeps_once_per_collider_entering_overlapping_plays()
    {
        var host = Run(s =>
        {
            var sensor = s.CreateObject("Sensor");
            sensor.AddComponent<AudioSource>();
            sensor.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(4, 2, 4); });
            sensor.AddComponent<parkSensor>(p => p.triggerSound = SoundBank.ParkingBeep);
            for (int i = 0; i < 2; i++)
            {
                var o = s.CreateObject("Box" + i);
                // The boxes sit at x = -0.5 and 0.5, both well inside the 4 wide trigger and clear
                // of each other, so the two of them enter together.
                o.Transform.Position = new Vector3(i - 0.5f, 0, 0);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 0.3f, 0.3f));
            }
        }, frameTime: 0.01f);
        host.RunFrames(3);
        var beeps = host.World.Audio.Events.Where(e => e.Kind == AudioEventKind.PlayOneShot && e.Source == "Sensor").ToList();
        Assert.Equal(2, beeps.Count);
        Assert.All(beeps, b => Assert.Equal(parkSensor.VolumeScale, b.Volume));
        // Equal times mean the second beep starts while the first is still sounding. A sensor that
        // waited for the clip to end, or restarted it, would not give two one-shot events at the
        // same moment.
        Assert.Equal(beeps[0].Time, beeps[1].Time);
    }
}
