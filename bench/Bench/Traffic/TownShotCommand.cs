using System.Numerics;
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;
using ParkingGame.Traffic;

namespace ParkingGame.Bench.Traffic;

/// <summary>
/// Saves PNGs of the town in a window: from the chase camera, behind a ring car waiting at a red light (its
/// brake lamps lit), the same car driving on at green, from the drone, and the walker beside the car. Needs a
/// display (run it under xvfb-run).
/// </summary>
public sealed class TownShotCommand : IBenchCommand
{
    public string Name => "town-shot";
    public string Description => "save PNGs of the town, a red and a green light with traffic, and the walker to DIR (default: temp/town-shot)";

    public int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("town-shot: no display; skipped (run it under xvfb-run)");
            return 0;
        }
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "town-shot");
        Directory.CreateDirectory(dir);
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(GameModes.Mode4.CurrentLevelKey, 0);
        var world = new World(GameScenes.Create(), prefs);
        using var host = new DesktopHost(world, new DesktopOptions { Frames = 1 });
        host.Open();
        world.Start("4");

        void Run(int frames) { for (int i = 0; i < frames; i++) { host.Frame(1f / 60f); world.Input.NextFrame(); } }
        void Shot(string name)
        {
            string path = Path.Combine(dir, name + ".png");
            host.Frame(1f / 60f, path);
            Console.WriteLine("saved " + path);
        }
        Run(90);
        Shot("town-chase");

        var scene = world.ActiveScene!;
        var ring = scene.Find("Town/Traffic/RingCar2/Body")!.GetComponent<TrafficCar>()!;
        var player = scene.FindWithTag("Player")!;
        // Follow the ring car round until it waits at a red light, then stand behind it.
        var lights = new List<TrafficLightCycle>();
        scene.FindComponents(lights);
        // Held by the ring's own light: red, its zone straight ahead in the car's lane.
        bool AtRed() => ring.BrakeLampsLit && ring.Speed == 0f && lights.Exists(l =>
        {
            var d = l.zone!.Transform.Position - ring.Transform.Position;
            float ahead = Vector3.Dot(d, ring.Transform.Forward), across = Vector3.Dot(d, ring.Transform.Right);
            return l.IsRed && ahead > 0f && ahead < 8f && MathF.Abs(across) < 1f;
        });
        for (int i = 0; i < 60 * 120 && !AtRed(); i++) Run(1);
        var t = ring.Transform;
        player.GetComponent<ParkingGame.Kit.CarController>()!.PlaceAt(t.Position - t.Forward * 6f - t.Right * 3.4f, t.EulerAngles.Y);
        Run(45);
        Shot("town-red");
        for (int i = 0; i < 60 * 20 && ring.BrakeLampsLit; i++) Run(1);
        Run(40);
        Shot("town-green");

        // The window reads the real keyboard each frame, so the rigs and the walker are switched directly.
        var cameras = scene.FindComponent<ParkingGame.Cameras.CameraSwitcher>()!;
        for (int i = 0; i < 8 && cameras.ActiveRig?.Name != "Drone Camera"; i++) cameras.Next();
        Run(60);
        Shot("town-drone");
        for (int i = 0; i < 8 && cameras.ActiveRig?.Name != "Main Camera"; i++) cameras.Next();
        Run(120);
        scene.FindComponent<WalkerSwitch>()!.TryGetOut();
        Run(30);
        Shot("town-walker");
        world.Shutdown();
        return 0;
    }
}
