using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using static ParkingGame.Tests.Cameras.CameraFixture;

namespace ParkingGame.Tests.Cameras;

/// <summary>
/// The chase camera with the car-in-sight step behind it: a car at the origin facing +z with a body like the
/// player's, the camera 10 m behind and 5 m up, and a wall (or another obstacle) 4 m behind the car, across
/// the line between them.
/// </summary>
public class ClearLineToCarTests
{
    private const float WallZ = -4f, WallThickness = 0.4f;

    /// <summary>Where the camera is when the frame is drawn: read after every other after-update call.</summary>
    private sealed class DrawnPlace : Component
    {
        public Transform? camera;
        public Vector3 Place;
        protected internal override void LateUpdate() { if (camera != null) Place = camera.Position; }
    }

    public enum Between { Nothing, Wall, TriggerVolume, LowKerb }

    private static HeadlessHost Scene(Between between, bool clearance = true)
        => Start(scene =>
        {
            var car = Car(scene);
            car.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.8f, 1.45f, 4.2f); c.Center = new Vector3(0, 0.725f, 0); });
            var cam = scene.CreateObject("Cam");
            cam.Transform.Position = new Vector3(0, 5, -10);
            cam.AddComponent<Camera>();
            cam.AddComponent<SmoothFollow>();
            if (clearance) cam.AddComponent<ClearLineToCar>(k => k.car = car.Transform);
            scene.CreateObject("Probe").AddComponent<DrawnPlace>(p => p.camera = cam.Transform);
            if (between == Between.Nothing) return;
            var o = scene.CreateObject("Obstacle");
            float height = between == Between.LowKerb ? 0.3f : 3f;
            o.Transform.Position = new Vector3(0, height / 2, WallZ);
            o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(8f, height, WallThickness); c.IsTrigger = between == Between.TriggerVolume; });
        });

    private static Vector3 Drawn(HeadlessHost host) => host.Find("Probe")!.GetComponent<DrawnPlace>()!.Place;

    private static bool Inside(Vector3 p, Vector3 centre, Vector3 size)
        => MathF.Abs(p.X - centre.X) < size.X / 2 && MathF.Abs(p.Y - centre.Y) < size.Y / 2 && MathF.Abs(p.Z - centre.Z) < size.Z / 2;

    /// <summary>Turns the car a little every frame, so the rig keeps moving and any feedback would show.</summary>
    private static void Steer(HeadlessHost host) =>
        host.InputFeeder = (frame, _) => host.Find("Car")!.Transform.Rotation = Mathx.Euler(0f, 8f * MathF.Sin(frame * 0.05f), 0f);

    [Theory]
    [InlineData(Between.Nothing, false)]
    [InlineData(Between.Wall, true)]
    [InlineData(Between.TriggerVolume, false)] // trigger volumes never block the view
    [InlineData(Between.LowKerb, false)]       // the car's body is still seen over a kerb
    public void The_camera_is_drawn_in_front_of_what_hides_the_car_and_the_rig_keeps_its_own_place(Between between, bool pulled)
    {
        using var with = Scene(between);
        using var without = Scene(between, clearance: false);
        Steer(with);
        Steer(without);
        for (int i = 0; i < 120; i++)
        {
            with.Step();
            without.Step();
            // The rig itself never notices: its place is the same as with no clearance step at all.
            Assert.True(Vector3.Distance(with.Find("Cam")!.Transform.Position, without.Find("Cam")!.Transform.Position) < 1e-4f, $"frame {i}");
        }

        var drawn = Drawn(with);
        var rig = without.Find("Cam")!.Transform.Position;
        var k = with.Rig<ClearLineToCar>();
        if (!pulled)
        {
            Assert.Equal(0f, k.Pull);
            Assert.Equal(rig, drawn);
            return;
        }
        Assert.True(k.Blocked);
        Assert.True(drawn.Z > WallZ + WallThickness / 2 + 0.1f, $"in front of the wall: {drawn}");
        Assert.False(Inside(drawn, new Vector3(0, 0.725f, 0), new Vector3(1.8f, 1.45f, 4.2f)), $"not in the car: {drawn}");
        // On the line from the car's focus point to where the rig wanted it, so it still faces the car.
        var focus = new Vector3(0, k.focusHeight, 0);
        var dir = Vector3.Normalize(rig - focus);
        Assert.True(Vector3.Cross(dir, drawn - focus).Length() < 1e-3f);
        Assert.Equal(with.Find("Cam")!.Transform.Rotation, without.Find("Cam")!.Transform.Rotation);
    }

    [Fact]
    public void When_the_view_clears_it_waits_then_eases_back_out_without_a_jump()
    {
        using var host = Scene(Between.Wall);
        host.RunFrames(60);
        var k = host.Rig<ClearLineToCar>();
        float pulled = k.Pull;
        Assert.True(pulled > 3f, $"pull {pulled}");

        host.Find("Obstacle")!.SetActive(false);
        var places = new List<Vector3>();
        for (int i = 0; i < 240; i++) { host.Step(); places.Add(Drawn(host)); }

        int held = (int)(k.holdTime * 60f) - 1;
        Assert.Equal(places[0], places[held]); // held while a flickering hit could still come back
        float biggest = 0f, last = 0f;
        for (int i = 1; i < places.Count; i++)
        {
            float step = Vector3.Distance(places[i], places[i - 1]);
            // Smooth: the speed changes little from frame to frame, never in one leap.
            Assert.True(MathF.Abs(step - last) < 0.06f, $"frame {i}: step {step} after {last}");
            biggest = MathF.Max(biggest, step);
            last = step;
        }
        Assert.True(biggest < pulled / 8f, $"largest step {biggest}");
        Assert.Equal(0f, k.Pull);
        Assert.Equal(k.RigPlace, places[^1]);
    }

    [Fact]
    public void A_hit_that_comes_and_goes_does_not_shake_the_camera()
    {
        using var host = Scene(Between.Wall);
        host.RunFrames(60);
        var wall = host.Find("Obstacle")!;
        var places = new List<Vector3>();
        for (int i = 0; i < 90; i++)
        {
            wall.SetActive(i % 3 != 0); // the line grazes an edge: lost one frame in three
            host.Step();
            places.Add(Drawn(host));
        }
        foreach (var p in places)
        {
            Assert.True(Vector3.Distance(p, places[0]) < 1e-3f, $"{p} against {places[0]}");
            Assert.True(p.Z > WallZ + WallThickness / 2, $"in front of the wall: {p}");
        }
    }

    [Fact]
    public void A_wall_nearer_than_the_minimum_distance_still_keeps_the_camera_out_of_it()
    {
        using var host = Start(scene =>
        {
            var car = Car(scene);
            var cam = scene.CreateObject("Cam");
            cam.Transform.Position = new Vector3(0, 5, -10);
            cam.AddComponent<Camera>();
            cam.AddComponent<SmoothFollow>();
            cam.AddComponent<ClearLineToCar>(k => k.car = car.Transform);
            scene.CreateObject("Probe").AddComponent<DrawnPlace>(p => p.camera = cam.Transform);
            var wall = scene.CreateObject("Obstacle");
            wall.Transform.Position = new Vector3(0, 1.5f, -1.2f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(8f, 3f, WallThickness));
        });
        host.RunFrames(60);
        var drawn = Drawn(host);
        Assert.True(drawn.Z > -1.2f + WallThickness / 2, $"in front of the wall: {drawn}");
        Assert.True(Vector3.Distance(drawn, new Vector3(0, 0.5f, 0)) > 0.5f);
    }
}
