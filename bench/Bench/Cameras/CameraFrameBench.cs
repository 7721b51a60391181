using System.Diagnostics;
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Cameras;

/// <summary>
/// Every camera rig at work on one driving, turning car, with fingers, pointer and wheel moving each frame:
/// time per frame and managed bytes allocated per frame in steady state.
/// </summary>
public sealed class CameraFrameBench : IBenchCommand
{
    public string Name => "cameras";
    public string Description => "camera rigs: chase, two touch orbits, wall-avoiding orbit, backdrop, switcher";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        Rigidbody body = null!;
        Transform car = null!;
        var scenes = new SceneList().Add("bench", s =>
        {
            var carObj = s.CreateObject("Car");
            carObj.Tag = "Player";
            car = carObj.Transform;
            body = carObj.AddComponent<Rigidbody>(b => b.UseGravity = false);

            var chase = s.CreateObject("Chase");
            chase.AddComponent<Camera>();
            chase.AddComponent<SmoothFollow>();
            var touch = s.CreateObject("Touch");
            touch.AddComponent<Camera>();
            touch.AddComponent<cameraDeneme>(c => c.pinchSpeed = 1f);
            var physics = s.CreateObject("Physics");
            physics.AddComponent<Camera>();
            physics.AddComponent<CameraMove2>(c => c.pinchSpeed = 1f);
            var orbit = s.CreateObject("Orbit");
            orbit.AddComponent<Camera>();
            orbit.AddComponent<add>();
            s.CreateObject("Backdrop").AddComponent<Image>().SceneObject.AddComponent<Parallax>();
            // The switcher keeps only one rig shown; time the others by leaving them out of its list.
            var spare = s.CreateObject("Spare");
            spare.AddComponent<Camera>();
            s.CreateObject("Cameras").AddComponent<CameraSwitcher>(c => c.rigs = new List<SceneObject> { chase, spare });
        });
        var world = new World(scenes);
        world.Start();
        world.ActiveScene!.Find("Physics")!.GetComponent<CameraMove2>()!.OnPress();
        world.ActiveScene!.Find("Orbit")!.GetComponent<add>()!.OnPress();

        var touches = new Touch[2];
        var input = world.Input;
        int frame = 0;
        void Frame()
        {
            frame++;
            float t = frame / 60f;
            input.NextFrame();
            touches[0] = new Touch { Position = new Vector2(100 + frame % 50, 100), DeltaPosition = new Vector2(1, 0), Phase = TouchPhase.Moved };
            touches[1] = new Touch { FingerId = 1, Position = new Vector2(300, 100), DeltaPosition = new Vector2(-1, 0), Phase = TouchPhase.Moved };
            input.SetTouches(touches.AsSpan(0, 1 + frame % 2));
            input.SetAxis(Axis.MouseX, MathF.Sin(t));
            input.SetAxis(Axis.MouseScrollWheel, 0.01f * MathF.Cos(t));
            input.SetAxis(Axis.Horizontal, frame % 3 == 0 ? 1f : 0f);
            input.SetMouseButton(0, frame % 4 == 0);
            input.SetKey(Key.C, frame % 600 == 0);
            body.Velocity = new Vector3(0, 0, 10f + 5f * MathF.Sin(t));
            car.Rotation = Mathx.Euler(0f, t * 20f, 0f);
            car.Position += Vector3.Transform(Vector3.UnitZ, car.Rotation) * (1f / 6f);
            world.Frame(1f / 60f);
        }

        // Warm-up: the start waits, then long enough in wall time for the JIT's tiered recompiles to finish
        // (they allocate on a background thread, which the count below would otherwise include).
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 2000 || warm.ElapsedMilliseconds < 1000; i++) Frame();

        var figures = FrameSampler.Measure(frames, Frame);
        Console.WriteLine($"camera rigs on a driving car, {frames} frames");
        Console.WriteLine($"  {figures.Times}");
        Console.WriteLine($"  {figures.Memory}");
        return figures.AllocationFree ? 0 : 1;
    }
}
