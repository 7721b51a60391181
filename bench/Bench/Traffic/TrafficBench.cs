using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Paths;
using ParkingGame.Traffic;

namespace ParkingGame.Bench.Traffic;

/// <summary>
/// A town of traffic: 100 waypoint cars (the three sensor classes in turn) and 100 path cars (the three end
/// rules in turn) on 50 square blocks (or as many as asked for), two cars to a block's loop, each loop with a light that takes turns
/// with the next, so cars meet red lights, stop, and drive on; the player's car stands in one block's lane.
/// Prints time and managed bytes per headless frame (physics, triggers, controllers, sensors, routines).
/// </summary>
public sealed class TrafficBench : IBenchCommand
{
    public string Name => "traffic";
    public string Description => "100 waypoint and 100 path traffic cars with their sensors and lights, headless (bytes/frame)";

    /// <summary>Blocks in the town by default; four cars to a block. `traffic FRAMES BLOCKS COLUMNS` takes other numbers.</summary>
    public const int Blocks = 50;

    /// <summary>Blocks side by side across the town; `traffic FRAMES BLOCKS 1` lines them all up along one street.</summary>
    public const int Columns = 10;
    public const float Side = 24f;

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        int blocks = args.Length > 1 && int.TryParse(args[1], out var b) && b > 0 ? b : Blocks;
        int columns = args.Length > 2 && int.TryParse(args[2], out var cols) && cols > 0 ? cols : Columns;
        var world = new World(new SceneList().Add("traffic", s => Build(s, blocks, columns)));
        world.Start("traffic");
        for (int i = 0; i < 6000; i++) world.Frame(1f / 60f); // warm-up: JIT tiers, routine pools, contact sets

        var physics = world.ActiveScene!.Physics;
        var counts = physics.Counts;
        long ticks = physics.TicksTotal, library = physics.TicksLibrary, triggers = physics.TicksTriggers;
        var figures = FrameSampler.Measure(frames, () => world.Frame(1f / 60f));
        double us = 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;
        Console.WriteLine($"traffic town: {blocks * 4} cars ({counts.Bodies} bodies, {counts.Statics} statics, {counts.Triggers} trigger volumes), {frames} frames");
        Console.WriteLine($"  {figures}");
        Console.WriteLine($"  of which physics {(physics.TicksTotal - ticks) * us:F1} us/frame (the library's step {(physics.TicksLibrary - library) * us:F1}, " +
                          $"trigger volumes {(physics.TicksTriggers - triggers) * us:F1}); " +
                          $"game and engine {figures.MeanUs - (physics.TicksTotal - ticks) * us:F1}");
        int stopped = 0;
        var cars = new List<ParkingGame.Traffic.TrafficCar>();
        world.ActiveScene.FindComponents(cars);
        foreach (var c in cars) if (c.BrakeLampsLit) stopped++;
        Console.WriteLine($"  cars stopped at the end: {stopped} of {cars.Count}");
        return 0;
    }

    public static void Build(Scene s, int blocks, int columns)
    {
        var ground = s.CreateObject("Ground");
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(400, 1, 400); c.Center = new Vector3(0, -0.5f, 0); });
        var player = ParkingGame.Kit.CarBuilder.Build(s, "Player", Color.White, ParkingGame.Kit.CarRole.Player);
        player.Root.Transform.Position = new Vector3(-150 + Side / 2, 0, -150);
        var sensors = new[] { SensorClass.Sensor, SensorClass.Sensor1, SensorClass.Sensor2 };
        var ends = new[] { EndOfPathInstruction.Loop, EndOfPathInstruction.Reverse, EndOfPathInstruction.Stop };
        int n = 0;
        for (int b = 0; b < blocks; b++)
        {
            var origin = new Vector3(-150 + (b % columns) * (Side + 8), 0, -150 + (b / columns) * (Side + 8));
            var block = s.CreateObject("Block" + b);
            block.Transform.Position = origin;
            float h = Side / 2;
            var loop = new[] { new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h), new Vector3(-h, 0, -h) };
            var world = new Vector3[4];
            for (int i = 0; i < 4; i++) world[i] = loop[i] + origin;
            for (int k = 0; k < 2; k++)
            {
                var wl = new Vector3[4];
                for (int i = 0; i < 4; i++) wl[i] = world[(i + 2 * k) % 4];
                TrafficPieces.WaypointCar(s, block, "W" + n, Color.Red, wl, true, sensors[n % 3], 5f, 4f);
                n++;
            }
            // Path cars on a rounded loop inside the waypoint loop.
            var inner = new Vector3[8];
            float i2 = h - 4f, c2 = h - 7f;
            var pts = new[] { new Vector3(i2, 0, -c2), new Vector3(i2, 0, c2), new Vector3(c2, 0, i2), new Vector3(-c2, 0, i2),
                              new Vector3(-i2, 0, c2), new Vector3(-i2, 0, -c2), new Vector3(-c2, 0, -i2), new Vector3(c2, 0, -i2) };
            for (int i = 0; i < 8; i++) inner[i] = pts[i] + origin;
            for (int k = 0; k < 2; k++)
            {
                int m = b * 2 + k;
                TrafficPieces.PathCar(s, block, "P" + m, Color.Green, inner, closed: ends[m % 3] == EndOfPathInstruction.Loop, ends[m % 3], at: k * 30f);
            }
            TrafficPieces.Light(s, block, "Light", Footprint.Of(origin.X + h, origin.Z, 0, 2.4f, 1.5f), new Vector2(origin.X + h + 2, origin.Z - 2), 0, 6f, 6f, b % 2 * 6f);
            TrafficPieces.Light(s, block, "InnerLight", Footprint.Of(origin.X + i2, origin.Z, 0, 2.4f, 1.5f), new Vector2(origin.X + i2 - 2, origin.Z - 2), 0, 6f, 6f, b % 2 * 6f + 3f);
        }
    }
}
