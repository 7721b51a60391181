/*
 * Compares the cost of a window frame with the interface kept, redrawn or left out against a frame
 * that only clears the screen. Run loads each scene into one shared host and calls Measure, which
 * warms up, samples allocation, times the kinds in turns and then checks how far the draw list
 * changes between frames. Each kind switches the host or its cache before its turn and switches it
 * back after, so the next kind and the next scene start from the same state.
 */
using Raylib_cs;
using ParkingGame.Bench.Kit;
using ParkingGame.Bench.Render;
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Ui;

/// <summary>
/// What drawing the interface costs in the window, and what keeping its picture saves: the garage, the main menu
/// and a level's HUD, each timed in turns in the same run with the interface shown from its kept picture, drawn
/// every frame from its draws (the same picture), not drawn at all, and an empty frame. Run under a display.
/// </summary>
public sealed class UiDrawBench : IBenchCommand
{
    public string Name => "ui-draw";
    public string Description => "the interface's share of a frame in the window, kept picture against drawn every frame [--frames N] [--scene NAME]";

    public int Run(string[] args)
    {
        int frames = 600;
        var names = new List<string> { GameScenes.Garage, GameScenes.MainMenu, GameModes.All[0].SceneName };
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                // Replaces the whole default list, so one scene is measured; given twice, the last
                // name holds.
                case "--scene" when i + 1 < args.Length: names = [args[++i]]; break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        var prefs = PreferenceStore.InMemory();
        var world = new World(GameScenes.Create(), prefs, new DesktopPlatform(), new ParkingGame.Engine.Diagnostics { Echo = false });
        var options = new DesktopOptions { Frames = 60, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true };
        try
        {
            using var host = new DesktopHost(world, options);
            host.Open();
            for (int i = 0; i < names.Count; i++)
            {
                // The first scene starts the world and later ones load into it. The extra frame
                // runs before Measure begins on the new scene.
                if (i == 0) world.Start(names[i]);
                else { world.LoadScene(names[i]); host.Frame(1f / 60f); }
                Measure(host, names[i], frames);
            }
        }
        finally
        {
            world.Shutdown();
            prefs.Dispose();
        }
        return 0;
    }

    private static void Measure(DesktopHost host, string scene, int frames)
    {
        var cache = host.InterfaceCache;
        var clock = new FrameClock();
        // The host fills this clock as it draws, and the timing loop reads its interface and
        // present parts right after each frame.
        host.Hook = clock;
        for (int i = 0; i < 300; i++) host.Frame(1f / 60f);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        // Counts this thread only, and whole bytes: fewer than 120 bytes over the 120 frames show
        // as 0.
        alloc = (GC.GetAllocatedBytesForCurrentThread() - alloc) / 120;

        (string What, Action Before, Action After)[] kinds =
        [
            ("interface kept and shown again", () => cache.Enabled = true, () => { }),
            ("interface drawn every frame   ", () => cache.Enabled = false, () => cache.Enabled = true),
            ("no interface                  ", () => host.DrawInterface = false, () => host.DrawInterface = true),
        ];
        // times, ui and present share the index of kinds, so a new kind needs only a new entry
        // above.
        var times = kinds.Select(_ => new List<double>(frames)).ToArray();
        var ui = new double[kinds.Length];
        var present = new double[kinds.Length];
        var empty = new List<double>(frames);
        double keepMs = 0;
        int keeps = 0;
        // The cache's counters run on from scene to scene and through the warm-up, so the report
        // subtracts these starting values.
        long drawn0 = cache.Drawn, kept0 = cache.Kept, shown0 = cache.Shown, partly0 = cache.Partly;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        const int block = 50;
        // Each round gives every kind and the empty frame the same number of frames, so a change
        // in machine load touches them alike. The default 600 makes 12 rounds of 50.
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            for (int k = 0; k < kinds.Length; k++)
            {
                kinds[k].Before();
                // A for loop has one variable for all its passes, so the lambda takes a copy that
                // can't move on under it.
                int kk = k;
                RenderBench.Time(n, () =>
                {
                    long keptBefore = cache.Kept;
                    long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                    host.Frame(1f / 60f);
                    ui[kk] += clock.Interface; present[kk] += clock.Present;
                    // A rise in Kept marks a frame that drew into the kept picture. Its full time
                    // is averaged apart, since such frames are lost in a median.
                    if (cache.Kept != keptBefore) { keepMs += System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds; keeps++; }
                }, times[k], watch, host.Present);
                kinds[k].After();
            }
            RenderBench.Time(n, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); Raylib.EndDrawing(); }, empty, watch);
        }
        double emptyMedian = Median(empty);
        Console.WriteLine($"ui-draw {scene}: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} on {host.GpuRenderer}, {frames} frames each in turns of {block}, load average {LoadAverage()}");
        Console.WriteLine($"  empty frame                    : median {emptyMedian:F2} ms");
        for (int k = 0; k < kinds.Length; k++)
        {
            double m = Median(times[k]);
            Console.WriteLine($"  {kinds[k].What}: median {m:F2} ms ({m / emptyMedian:F1} x the empty frame), p99 {RenderBench.Percentile(times[k], 0.99):F2}; mean interface part {ui[k] / times[k].Count:F2} ms, present {present[k] / times[k].Count:F2} ms");
        }
        var list = host.InterfaceList;
        // Where consecutive frames' draws first differ: everything before that is the same from frame to frame.
        int firstChange = int.MaxValue, changedFrames = 0;
        // Items is a view of the host's list, so a copy is needed to have the last frame's draws
        // for comparison after the next one.
        var before = list.Items.ToArray();
        for (int i = 0; i < 60; i++)
        {
            host.Frame(1f / 60f);
            var now = list.Items;
            int same = 0;
            while (same < now.Length && same < before.Length && System.Runtime.InteropServices.MemoryMarshal.AsBytes(now.Slice(same, 1)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(before.AsSpan(same, 1)))) same++;
            // same is the length of the equal start. If 40 draws become 41 with the first 40
            // alike, the change is at 40. The length test also catches a list that only lost draws
            // at its end.
            if (same < now.Length || now.Length != before.Length) { changedFrames++; firstChange = Math.Min(firstChange, same); }
            before = now.ToArray();
        }
        Console.WriteLine($"  over 60 frames the draws changed in {changedFrames}{(changedFrames > 0 ? $", the first change at draw {firstChange} of {list.Count}" : "")}");
        Console.WriteLine($"  the kept turns: {cache.Shown - shown0} frames shown from the kept picture, {cache.Partly - partly0} shown from it in part with the changed islands drawn over, {cache.Kept - kept0} drawn into it{(keeps > 0 ? $" (those frames {keepMs / keeps:F2} ms on average, their wait for the next frame's present apart)" : "")}, {cache.Drawn - drawn0} drawn from their draws; {list.Count} draws a frame; the picture copied in {cache.Parts.Length} parts, {CoveredShare(cache, Raylib.GetScreenWidth() * Raylib.GetScreenHeight()):P0} of the screen; {alloc} bytes allocated a frame once warm");
    }

    /// <summary>
    /// Adds up plain areas: one part of 640 by 360 on a 1280 by 720 screen is 230,400 of 921,600
    /// pixels, or 25%. No parts give 0.
    /// </summary>
    private static double CoveredShare(ParkingGame.Desktop.Ui.UiCache cache, int pixels)
    {
        double sum = 0;
        foreach (var p in cache.Parts) sum += p.Width * p.Height;
        return sum / pixels;
    }

    private static double Median(List<double> ms) => RenderBench.Percentile(ms, 0.5);

    /// <summary>
    /// The first field is the load over the last minute, printed so that a run on a busy machine
    /// can be told apart. Where the file doesn't exist the read throws an IOException and the
    /// report says unknown.
    /// </summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
