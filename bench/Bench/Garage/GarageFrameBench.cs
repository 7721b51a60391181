using System.Diagnostics;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Garage;

/// <summary>
/// The built main menu and garage, headless: time to build and start each scene, then time and managed bytes
/// per idle frame (the interface laid out every frame at 1280 × 720, the show car turning).
/// </summary>
public sealed class GarageFrameBench : IBenchCommand
{
    public string Name => "garage-frames";
    public string Description => "main menu and garage: scene build + start time, time and bytes per idle frame";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 5000;
        var world = new World(GameScenes.Create(), PreferenceStore.InMemory());
        world.Start(GameScenes.MainMenu);
        foreach (var scene in new[] { GameScenes.MainMenu, GarageScene.Name })
        {
            var load = new List<double>();
            for (int i = 0; i < 15; i++)
            {
                var sw0 = Stopwatch.StartNew();
                world.LoadScene(scene);
                Frame(world);
                Frame(world);
                load.Add(sw0.Elapsed.TotalMilliseconds);
            }
            load.Sort();
            for (int i = 0; i < 2000; i++) Frame(world); // warm-up
            var figures = FrameSampler.Measure(frames, () => Frame(world));
            Console.WriteLine($"{scene}: build + start median {load[load.Count / 2]:F2} ms; idle {figures}");
        }
        world.Shutdown();
        return 0;
    }

    private static void Frame(World world)
    {
        world.Input.ScreenWidth = 1280;
        world.Input.ScreenHeight = 720;
        world.Frame(1f / 60f);
        world.Input.NextFrame();
    }
}
