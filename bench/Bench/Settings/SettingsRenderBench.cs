/*
 * Draws every case in one window and sets the host's frame times beside those of a bare drawer
 * given the same world. Run finds the level with the most obstacles, builds a list of cases, then
 * loads, warms up, times and prints each in turn. The world, the window and the preference store
 * are shared by all cases, so whatever a case changes is set again or put back before the next.
 * The combining flag and the quality preset must be set before the scene loads, because the load
 * handler reads the flag at that moment.
 */
using ParkingGame.Bench.Kit;
using ParkingGame.Bench.Render;
using ParkingGame.Desktop;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;
using ParkingGame.Settings;
using Raylib_cs;

namespace ParkingGame.Bench.Settings;

/// <summary>
/// Draw calls and window frame times of the busiest level and of the town, each with and without mesh
/// combining and with the Low and High quality presets, beside bare raylib drawing the same meshes, all in
/// one window and one run. Run under a display (Xvfb at 1280x720 on a machine without one).
/// </summary>
public sealed class SettingsRenderBench : IBenchCommand
{
    public string Name => "settings-render";
    public string Description => "draw calls and frame times with and without mesh combining, Low vs High, beside bare raylib [--frames N]";

    /// <summary>
    /// Quality is the number handed to ApplyPreset; the printed table calls 0 Low and anything else
    /// High.
    /// </summary>
    private sealed record Case(string Scene, string Title, bool Combine, int Quality);

    public int Run(string[] args)
    {
        int frames = 300;
        for (int i = 0; i < args.Length; i++)
        {
            // A --frames with nothing after it fails this test and ends in the unknown argument
            // branch with exit code 2.
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            else { Console.Error.WriteLine($"unknown argument {args[i]}"); return 2; }
        }

        var prefs = PreferenceStore.InMemory();
        // Mode4 is left out of the search because it gets its own cases below as the town.
        var busiestMode = GameModes.All.Where(m => m != GameModes.Mode4).OrderByDescending(m => BusiestLevel.Of(m).Obstacles).First();
        var (level, obstacles) = BusiestLevel.Of(busiestMode);
        // Scenes are loaded by name alone, so the level number reaches the scene through the
        // preference store and has to be there before the world starts.
        prefs.SetInt(busiestMode.CurrentLevelKey, level);
        var cases = new List<Case>();
        // Two scenes by two combining states by two presets make eight cases; separate comes
        // before combined, and High before Low.
        foreach (var (scene, title) in new[] { (busiestMode.SceneName, $"{busiestMode.SceneName} level {level} ({obstacles} obstacles)"), (GameModes.Mode4.SceneName, "town") })
            foreach (bool combine in new[] { false, true })
                foreach (int quality in new[] { 1, 0 })
                    cases.Add(new Case(scene, title, combine, quality));

        var world = new World(GameScenes.Create(), prefs, new DesktopPlatform(), new ParkingGame.Engine.Diagnostics { Echo = false });
        bool combineNext = true;
        // Before the scene's starts run: with combining off the combiners never start, and every part draws on its own.
        world.SceneLoaded += scene =>
        {
            // The lambda captures the variable, not its value, so each load sees what the loop
            // below set last.
            foreach (var c in scene.Objects.SelectMany(o => o.Components.OfType<MeshCombiners>())) c.Enabled = combineNext;
        };
        var options = new DesktopOptions { Frames = 60, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true };
        try
        {
            using var host = new DesktopHost(world, options);
            host.Open();
            Console.WriteLine($"settings-render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {frames} frames a case in turns of 50 with bare raylib, {Environment.ProcessorCount} cores");
            Console.WriteLine("  case                                          draws  host median  p99     bare median  host/bare");
            bool first = true;
            foreach (var c in cases)
            {
                combineNext = c.Combine;
                world.Graphics.ApplyPreset(c.Quality);
                if (first) { world.Start(c.Scene); first = false; }
                else world.LoadScene(c.Scene);
                host.InputFeeder = null;
                for (int i = 0; i < 120; i++) host.Frame(1f / 60f); // load, start, warm up
                host.Present();
                var labels = new List<string>();
                var rects = new List<Rectangle>();
                // Disposed at the end of each pass, so every case gets a drawer built from the
                // scene it has just loaded.
                using var bare = new BareRaylibDrawer(world, rects, labels); // the same meshes, no interface
                for (int i = 0; i < 20; i++) bare.Frame();
                var ours = new List<double>(frames); var bareMs = new List<double>(frames);
                long draws = 0;
                // The bare drawer shows no interface, so the host leaves its own out while the two
                // are compared.
                host.DrawInterface = false;
                var clock = System.Diagnostics.Stopwatch.StartNew();
                // Short turns spread a slow spell of the machine over both sides. With --frames
                // 120 the turns are 50, 50 and 20.
                for (int done = 0; done < frames; done += 50)
                {
                    int n = Math.Min(50, frames - done);
                    RenderBench.Time(n, () => { host.Frame(1f / 60f); draws += host.DrawCalls; }, ours, clock, host.Present);
                    RenderBench.Time(n, bare.Frame, bareMs, clock);
                }
                host.DrawInterface = true;
                string name = $"{c.Title}, {(c.Combine ? "combined" : "separate")}, {(c.Quality == 0 ? "Low" : "High")}";
                double m = RenderBench.Percentile(ours, 0.5), b = RenderBench.Percentile(bareMs, 0.5);
                // The last ratio divides the medians: 3 ms for the host against 2 ms bare prints
                // 1.50.
                Console.WriteLine($"  {name,-46}{draws / (double)ours.Count,5:F0}  {m,8:F2} ms  {RenderBench.Percentile(ours, 0.99),6:F2}  {b,8:F2} ms  {m / b,6:F2}  ({bare.MeshCount} meshes)");
            }
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before this block shuts down
            // the world and then the store.
            world.Shutdown();
            prefs.Dispose();
        }
        return 0;
    }
}
