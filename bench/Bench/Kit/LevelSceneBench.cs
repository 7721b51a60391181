using System.Diagnostics;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// Each level scene on its busiest level, headless, with the car driving in circles: time per frame
/// (median, p99), managed bytes allocated per frame and gen-0 collections in steady play, and the time a
/// reload (retry, continue) takes.
/// </summary>
public sealed class LevelSceneBench : IBenchCommand
{
    public string Name => "levels";
    public string Description => "level scenes: frame cost, allocation per frame, reload time";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1000;
        // --no-clock: leave the running clock out, to tell its label text apart from the rest.
        int rc = 0;
        foreach (var kit in ModeKits.All)
        {
            var levels = LevelFile.ForMode(kit.Profile);
            int busiest = 0;
            for (int i = 1; i < levels.Count; i++)
                if (levels[i].Obstacles.Count > levels[busiest].Obstacles.Count) busiest = i;

            var prefs = PreferenceStore.InMemory();
            prefs.SetInt(kit.Profile.CurrentLevelKey, busiest);
            using var host = new HeadlessHost(GameScenes.Create(), prefs).Start(kit.SceneName);
            host.World.Diagnostics.Echo = false;
            // Slow circles at about 3 m/s: the car keeps moving without reaching anything that ends the level.
            var car = host.Scene.FindWithTag("Player")!.GetComponent<ParkingGame.Kit.CarController>()!;
            host.Input.SetAxis(Axis.Horizontal, 1f);
            host.InputFeeder = (_, input) => input.SetAxis(Axis.Vertical, car.IsDestroyed || car.Model.Speed < 3f ? 0.4f : 0f);
            host.RunFrames(300);
            if (args.Contains("--no-clock")) host.Scene.FindComponent<ParkingGame.Level.Timer>()!.Enabled = false;

            var times = new double[frames];
            int gen0 = GC.CollectionCount(0);
            long before = GC.GetTotalAllocatedBytes(true);
            var sw = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                sw.Restart();
                host.Step();
                times[i] = sw.Elapsed.TotalMilliseconds;
            }
            long allocated = GC.GetTotalAllocatedBytes(true) - before;
            var manager = host.Scene.FindComponent<ParkingGame.Level.ParkingManagerBase>();
            string state = manager == null ? "no manager" : $"hits {manager.CollisionCount}{(manager.IsOver ? ", level over" : "")}";
            var carPos = host.Scene.FindWithTag("Player")?.Transform.Position ?? default;
            int collections = GC.CollectionCount(0) - gen0;
            Array.Sort(times);

            host.InputFeeder = null;
            const int reloads = 20;
            sw.Restart();
            for (int i = 0; i < reloads; i++)
            {
                host.World.ReloadActiveScene();
                host.Step();
            }
            double reloadMs = sw.Elapsed.TotalMilliseconds / reloads;

            Console.WriteLine($"{kit.SceneName,-16} level {busiest} ({levels[busiest].Obstacles.Count} obstacles): " +
                $"median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, " +
                $"{allocated / (double)frames:F1} B/frame, gen0 {collections}, reload {reloadMs:F1} ms ({state}; car at {carPos.X:F1}, {carPos.Z:F1})");
            foreach (var m in host.World.Diagnostics.Messages)
                if (m.StartsWith("exception", StringComparison.Ordinal)) { Console.WriteLine("  " + m); rc = 1; }
        }
        return rc;
    }
}
