using System.Diagnostics;
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// Level reloads as the player meets them, in the window: each mode's busiest level with the progress in an
/// SQLite store in a scratch data folder, on the default preset, 1280 × 720. A reload's frame (the new level
/// built, woken and drawn for the first time, its meshes sent to the card) and the frame after it, beside a
/// plain frame of the same level. Run under a display (Xvfb).
/// </summary>
public sealed class ReloadWindowBench : IBenchCommand
{
    public string Name => "reload-window";
    public string Description => "level reloads in the window: a reload's frame and the next beside a plain frame, progress on disk [RELOADS] [SCENE]";

    public int Run(string[] args)
    {
        int reloads = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30;
        string? only = args.Length > 1 ? args[1] : null;
        string dir = Path.Combine(Path.GetTempPath(), "parking-reload-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var diagnostics = new ParkingGame.Engine.Diagnostics { Echo = false };
        var prefs = PreferenceStoreFactory.Open(dir, diagnostics);
        var world = new World(GameScenes.Create(), prefs, new DesktopPlatform(), diagnostics) { DataDirectory = dir };
        var options = new DesktopOptions { Frames = 60, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true };
        try
        {
            using var host = new DesktopHost(world, options);
            host.Open();
            bool started = false;
            Console.WriteLine($"level reloads in the window ({host.GpuRenderer}), {reloads} each, progress on disk:");
            foreach (var kit in GameModes.All)
            {
                if (only != null && kit.SceneName != only) continue;
                var (busiest, obstacles) = BusiestLevel.Of(kit);
                prefs.SetInt(kit.CurrentLevelKey, busiest);
                if (!started) { world.Start(kit.SceneName); started = true; }
                else { world.LoadScene(kit.SceneName); host.Frame(1f / 60f); }
                for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
                for (int i = 0; i < 10; i++) { world.ReloadActiveScene(); Frames(host, 3); }

                var plain = new double[reloads];
                var reload = new double[reloads];
                var next = new double[reloads];
                for (int i = 0; i < reloads; i++)
                {
                    plain[i] = Timed(host);
                    world.ReloadActiveScene();
                    reload[i] = Timed(host);
                    next[i] = Timed(host);
                    Frames(host, 5);
                }
                Console.WriteLine($"  {kit.SceneName,-16} level {busiest} ({obstacles} obstacles): plain frame median {Median(plain):F2} ms; " +
                    $"reload frame mean {reload.Average():F2} ms, median {Median(reload):F2}, max {reload.Max():F2}; the frame after median {Median(next):F2}");
            }
            foreach (var m in diagnostics.Messages)
                if (m.StartsWith("exception", StringComparison.Ordinal)) { Console.WriteLine("  " + m); return 1; }
            return 0;
        }
        finally
        {
            world.Shutdown();
            prefs.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Frames(DesktopHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Frame(1f / 60f);
    }

    /// <summary>One frame drawn and shown, milliseconds.</summary>
    private static double Timed(DesktopHost host)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Frame(1f / 60f);
        host.Present();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
