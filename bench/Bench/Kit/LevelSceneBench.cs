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
            var (busiest, obstacles) = BusiestLevel.Of(kit);
            using var host = new HeadlessHost(GameScenes.Create(), BusiestLevel.PrefsOn(kit, busiest)).Start(kit.SceneName);
            host.World.Diagnostics.Echo = false;
            var drive = BusiestLevel.Circles(host.Scene);
            host.InputFeeder = (_, input) => drive(input);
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

            Console.WriteLine($"{kit.SceneName,-16} level {busiest} ({obstacles} obstacles): " +
                $"median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, " +
                $"{allocated / (double)frames:F1} B/frame, gen0 {collections}, reload {reloadMs:F1} ms ({state}; car at {carPos.X:F1}, {carPos.Z:F1})");
            foreach (var m in host.World.Diagnostics.Messages)
                if (m.StartsWith("exception", StringComparison.Ordinal)) { Console.WriteLine("  " + m); rc = 1; }
        }
        return rc;
    }
}
