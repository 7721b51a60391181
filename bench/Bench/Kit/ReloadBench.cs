using System.Diagnostics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// Level reloads (retry, continue) of each mode's busiest level, headless, each with the frame that shows the
/// new level: the mean and median time, its parts (building the new level and unloading the old, the saved
/// progress's commit and backup with the waking of the new scene, the first frame with its starts), the
/// managed memory a reload takes and the collections it causes. Twice: with the progress in memory (the
/// store the other level benches use), and with it in an SQLite database in a scratch data folder, which is
/// where the game keeps it: that store refreshes its backup at every scene load. The host hands work to
/// workers as the window does (it does not wait for it each frame).
/// </summary>
public sealed class ReloadBench : IBenchCommand
{
    public string Name => "reload";
    public string Description => "level reloads of every mode's busiest level: time and its parts, in memory and with the progress on disk [RELOADS] [SCENE] [--types]";

    /// <summary>Keys in the scratch store on disk: a player who has played every level for a while.</summary>
    private const int StoredKeys = 1500;

    public int Run(string[] args)
    {
        int reloads = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200;
        bool listTypes = args.Contains("--types");
        args = args.Where(a => a != "--types").ToArray();
        string? only = args.Length > 1 ? args[1] : null;
        int rc = 0;
        foreach (bool onDisk in new[] { false, true })
        {
            Console.WriteLine(onDisk
                ? $"progress in an SQLite store on disk ({StoredKeys} keys), {reloads} reloads each:"
                : $"progress in memory, {reloads} reloads each:");
            foreach (var kit in GameModes.All)
            {
                if (only != null && kit.SceneName != only) continue;
                var r = Measure(kit, reloads, onDisk, listTypes);
                Console.WriteLine("  " + r.Line);
                if (r.Exceptions > 0) rc = 1;
            }
        }
        return rc;
    }

    /// <summary>What the reloads of one level cost, and a line that says so.</summary>
    public readonly record struct Figures(string Line, double MeanMs, int Exceptions);

    /// <summary>
    /// Reloads the mode's busiest level <paramref name="reloads"/> times after a warm-up of driving and reloads,
    /// each reload followed by one frame.
    /// </summary>
    /// <param name="listTypes">Also list the types the reloads made most of (the runtime's allocation samples).</param>
    public static Figures Measure(GameMode kit, int reloads, bool onDisk, bool listTypes = false)
    {
        var (busiest, obstacles) = BusiestLevel.Of(kit);
        string? dir = onDisk ? Path.Combine(Path.GetTempPath(), "parking-reload-bench-" + Guid.NewGuid().ToString("N")) : null;
        try
        {
            var prefs = dir == null ? BusiestLevel.PrefsOn(kit, busiest) : DiskStore(dir, kit, busiest);
            using var host = new HeadlessHost(GameScenes.Create(), prefs);
            host.World.GameThread.WaitForBackground = false;
            host.World.DataDirectory = dir;
            host.World.Diagnostics.Echo = false;
            host.Start(kit.SceneName);
            host.InputFeeder = BusiestLevel.Circles(host.Scene);
            host.RunFrames(120);
            host.InputFeeder = null;

            long unloaded = 0, loaded = 0, unloadedBytes = 0, loadedBytes = 0;
            host.World.SceneUnloaded += _ => { unloaded = Stopwatch.GetTimestamp(); unloadedBytes = GC.GetAllocatedBytesForCurrentThread(); };
            host.World.SceneLoaded += _ => { loaded = Stopwatch.GetTimestamp(); loadedBytes = GC.GetAllocatedBytesForCurrentThread(); };
            for (int i = 0; i < 100; i++) { host.World.ReloadActiveScene(); host.Step(); }
            // Let any backup still running finish, so it does not run into the measured reloads.
            Thread.Sleep(200); // the runtime compiles the warm code fully meanwhile
            host.Step();

            using var types = new AllocationTypes { On = listTypes };
            var total = new double[reloads];
            double build = 0, wake = 0, first = 0;
            long buildBytes = 0, wakeBytes = 0, firstBytes = 0;
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            long bytes = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < reloads; i++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.World.ReloadActiveScene();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                long b1 = GC.GetAllocatedBytesForCurrentThread();
                buildBytes += unloadedBytes - b0;
                wakeBytes += loadedBytes - unloadedBytes;
                firstBytes += b1 - loadedBytes;
                total[i] = Ms(t1 - t0);
                build += Ms(unloaded - t0);
                wake += Ms(loaded - unloaded);
                first += Ms(t1 - loaded);
            }
            long allocated = GC.GetTotalAllocatedBytes(true) - bytes;
            types.On = false;
            var typeLines = types.Top(listTypes ? 25 : 0).Select(kv => $"    {kv.Value / (double)reloads / 1024.0,8:F1} KB a reload  {kv.Key}");
            int c0 = GC.CollectionCount(0) - gen0, c1 = GC.CollectionCount(1) - gen1, c2 = GC.CollectionCount(2) - gen2;
            double mean = total.Average();
            Array.Sort(total);
            int exceptions = host.World.Diagnostics.Messages.Count(m => m.StartsWith("exception", StringComparison.Ordinal));
            string line = $"{kit.SceneName,-16} level {busiest} ({obstacles} obstacles): reload mean {mean:F2} ms, median {total[reloads / 2]:F2}, " +
                $"p90 {total[(int)(reloads * 0.9)]:F2}; build and unload {build / reloads:F2}, commit, backup and waking {wake / reloads:F2}, " +
                $"first frame {first / reloads:F2}; {allocated / reloads / 1024.0:F0} KB a reload ({buildBytes / reloads / 1024:F0}, {wakeBytes / reloads / 1024:F0}, {firstBytes / reloads / 1024:F0}), collections gen0 {c0} gen1 {c1} gen2 {c2}" +
                (exceptions > 0 ? $"; {exceptions} exceptions" : "");
            if (listTypes) line += "\n" + string.Join("\n", typeLines);
            return new Figures(line, mean, exceptions);
        }
        finally
        {
            if (dir != null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>An SQLite store in <paramref name="dir"/> with <see cref="StoredKeys"/> keys, its current level of the mode set.</summary>
    private static PreferenceStore DiskStore(string dir, GameMode kit, int level)
    {
        Directory.CreateDirectory(dir);
        var store = PreferenceStoreFactory.Open(dir, new ParkingGame.Engine.Diagnostics());
        for (int i = 0; i < StoredKeys / 3; i++)
        {
            store.SetInt("BenchStars" + i, i % 4);
            store.SetFloat("BenchTime" + i, i * 0.25f);
            store.SetString("BenchText" + i, "value " + i);
        }
        store.SetInt(kit.CurrentLevelKey, level);
        store.Commit();
        return store;
    }
}
