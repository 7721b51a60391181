using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ParkingGame.Desktop;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Bench.Kit;
using ParkingGame.Engine;
using ParkingGame.Scenes;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Bench.Render;

/// <summary>
/// Frame times of the desktop host drawing a busy level, beside bare raylib drawing the same meshes and as
/// many interface rectangles in the same window. Draws the demo level, or with --scene one of the game's
/// scenes (a level scene on its busiest level with the car driving, or all of them with --scene all).
/// Run under a display (Xvfb at 1280x720 in CI).
/// </summary>
public sealed class RenderBench : IBenchCommand
{
    public string Name => "render";
    public string Description => "desktop frame times on a busy level vs bare raylib [--frames N] [--screenshot FILE] [--quality 0|1] [--aa N] [--scale F] [--minimap] [--scene NAME|all [--level N]]";

    public int Run(string[] args)
    {
        var o = new Settings();
        string? scene = null;
        int? level = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: o.Frames = int.Parse(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: o.Screenshot = args[++i]; break;
                case "--quality" when i + 1 < args.Length: o.Quality = int.Parse(args[++i]); break;
                case "--aa" when i + 1 < args.Length: o.AntiAliasing = int.Parse(args[++i]); break;
                case "--minimap": o.Minimap = true; break;
                case "--scale" when i + 1 < args.Length: o.Scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i]); break;
                case "--camera" when i + 1 < args.Length: o.Camera = int.Parse(args[++i]); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        if (scene == null)
            return Measure(DemoLevel.Scenes(), PreferenceStore.InMemory(), [new Target("demo level", DemoLevel.Name, null)], o);

        var scenes = GameScenes.Create();
        var names = scene == "all"
            ? GameModes.All.Select(k => k.SceneName).Append(GameScenes.Garage).Append(GameScenes.MainMenu).ToList()
            : new List<string> { scene };
        if (scenes.IndexOf(names[0]) < 0)
        {
            Console.Error.WriteLine($"no scene named '{scene}'; the scenes are: {string.Join(", ", scenes.Names)}, or all");
            return 2;
        }
        // Each mode's stored current level says which level its scene opens on: the busiest, or the one asked for.
        var prefs = PreferenceStore.InMemory();
        var targets = new List<Target>();
        foreach (var name in names)
        {
            var kit = BusiestLevel.KitOfScene(name);
            if (kit == null) { targets.Add(new Target(name, name, null)); continue; }
            var (busiest, obstacles) = BusiestLevel.Of(kit);
            int n = names.Count == 1 && level is int asked ? asked : busiest;
            prefs.SetInt(kit.Profile.CurrentLevelKey, n);
            targets.Add(new Target(n == busiest ? $"{name} level {n} (busiest, {obstacles} obstacles)" : $"{name} level {n}", name, kit));
        }
        return Measure(scenes, prefs, targets, o);
    }

    private static string ShotFor(string path, string scene)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + scene + Path.GetExtension(path));

    private sealed class Settings
    {
        public int Frames = 600;
        public string? Screenshot;
        public int Quality = 1, AntiAliasing = 2;
        /// <summary>How many times to switch a level's camera before measuring (1: the next rig after the chase camera).</summary>
        public int Camera;
        public float Scale = 1f;
        public bool Minimap;
    }

    /// <summary>A scene to measure; in a mode's level scene (<paramref name="Kit"/> set) the car drives.</summary>
    private sealed record Target(string Title, string SceneName, GameMode? Kit);

    /// <summary>
    /// Opens one window and measures the scenes one after another in it, loading each as the game does
    /// (a window closed and opened again can miss the virtual display while it resets).
    /// </summary>
    private static int Measure(SceneList scenes, PreferenceStore prefs, List<Target> targets, Settings o)
    {
        var diagnostics = new ParkingGame.Engine.Diagnostics { Echo = false };
        var world = new World(scenes, prefs, new DesktopPlatform(), diagnostics);
        world.Graphics.SetQualityLevel(o.Quality);
        world.Graphics.SetAntiAliasing(o.AntiAliasing);
        world.Graphics.SetResolutionScale(o.Scale);
        var options = new DesktopOptions { Frames = 60, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true };
        try
        {
            using var host = new DesktopHost(world, options);
            host.Open();
            for (int i = 0; i < targets.Count; i++)
            {
                var t = targets[i];
                host.InputFeeder = null;
                if (i == 0) world.Start(t.SceneName);
                else { world.LoadScene(t.SceneName); host.Frame(1f / 60f); }
                if (o.Minimap && t.SceneName == DemoLevel.Name) DemoLevel.AddMinimap(world.ActiveScene!);
                string? shot = o.Screenshot == null ? null : targets.Count > 1 ? ShotFor(o.Screenshot, t.SceneName) : o.Screenshot;
                if (o.Camera > 0 && world.ActiveScene!.FindComponent<ParkingGame.Cameras.CameraSwitcher>() is { } switcher)
                    for (int c = 0; c < o.Camera; c++) switcher.Next();
                MeasureScene(host, t, o, shot);
            }
        }
        finally
        {
            world.Shutdown();
            prefs.Dispose();
        }
        return 0;
    }

    private static void MeasureScene(DesktopHost host, Target target, Settings o, string? shot)
    {
        var world = host.World;
        int frames = o.Frames;
        int messagesBefore = world.Diagnostics.Messages.Count;
        // In a level the car drives slow circles, so its physics, the chase camera and the interface's figures keep changing.
        if (target.Kit != null) host.InputFeeder = BusiestLevel.Circles(world.ActiveScene!);
        for (int i = 0; i < 60; i++) host.Frame(1f / 60f, i == 59 ? shot : null); // warm up (and the screenshot, when asked)
        for (int i = 0; i < 240; i++) host.Frame(1f / 60f); // every clip and text made once

        // Allocation per frame of the host once warm.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / 120;

        var labels = new List<string>();
        var rects = new List<Rectangle>();
        InterfaceShapes(world, labels, rects);
        using var bareDrawer = new BareRaylibDrawer(world, rects, labels);
        for (int i = 0; i < 30; i++) bareDrawer.Frame();

        // The three take turns in short blocks, so a busy machine slows them alike.
        var ours = new List<double>(frames); var noUi = new List<double>(frames); var bare = new List<double>(frames);
        const int block = 50;
        var parts = new double[4];
        long drawCalls = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            host.DrawInterface = true;
            Time(n, () =>
            {
                host.Frame(1f / 60f);
                var p = host.LastFrameParts; parts[0] += p.Update; parts[1] += p.Scene; parts[2] += p.Interface; parts[3] += p.Present;
                drawCalls += host.DrawCalls;
            }, ours, clock);
            host.DrawInterface = false;
            Time(n, () => host.Frame(1f / 60f), noUi, clock);
            Time(n, bareDrawer.Frame, bare, clock);
        }
        host.DrawInterface = true;

        int nf = ours.Count;
        Console.WriteLine($"render {target.Title}: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {o.Quality}, anti-aliasing {o.AntiAliasing}, scale {o.Scale}, {frames} frames each in turns of {block}, {bareDrawer.MeshCount} meshes, {rects.Count} interface rectangles and {labels.Count} labels, {Environment.ProcessorCount} cores");
        Print("desktop host     ", ours);
        Print("host, 3D only    ", noUi);
        Print("bare raylib      ", bare);
        Console.WriteLine($"  host frame parts (mean ms): update {parts[0] / nf:F2}, 3D submit {parts[1] / nf:F2}, interface {parts[2] / nf:F2}, present {parts[3] / nf:F2}; {drawCalls / (double)nf:F0} draw calls a frame");
        double ratio = Median(ours) / Median(bare);
        Console.WriteLine($"  host/bare median ratio {ratio:F2} (goal <= 1.25); 3D only/bare {Median(noUi) / Median(bare):F2}; host allocates {allocPerFrame} bytes a frame once warm");
        if (target.Kit != null)
        {
            var manager = world.ActiveScene!.FindComponent<ParkingGame.Level.ParkingManagerBase>();
            var car = world.ActiveScene!.FindWithTag("Player");
            var at = car?.Transform.Position ?? default;
            Console.WriteLine($"  level state: {(manager == null ? "no manager" : $"hits {manager.CollisionCount}{(manager.IsOver ? ", level over" : "")}")}; car at {at.X:F1}, {at.Z:F1}");
        }
        var messages = world.Diagnostics.Messages;
        for (int i = messagesBefore; i < messages.Count; i++)
            if (messages[i].StartsWith("exception", StringComparison.Ordinal)) Console.WriteLine("  " + messages[i]);
        bool ok = Median(ours) <= 1000.0 / 60 && Percentile(ours, 0.99) < 20 && ratio <= 1.25;
        Console.WriteLine(ok ? "  goals met" : "  goals NOT met");
    }

    /// <summary>The interface's shown pictures and texts as the host laid them out, for the bare run to draw as many.</summary>
    private static void InterfaceShapes(World world, List<string> labels, List<Rectangle> rects)
    {
        int sh = Raylib.GetScreenHeight();
        var order = world.Ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var r = order[i];
            var sr = r.ScreenRect;
            var screen = new Rectangle(sr.X, sh - sr.YMax, sr.Width, sr.Height);
            if (r.SceneObject.GetComponent<ParkingGame.Engine.Image>() is { Enabled: true }) rects.Add(screen);
            if (r.SceneObject.GetComponent<Label>() is { Enabled: true } l && l.Text.Length > 0) labels.Add(l.Text);
        }
    }

    internal static void Time(int n, Action frame, List<double> into, System.Diagnostics.Stopwatch clock)
    {
        double last = clock.Elapsed.TotalMilliseconds;
        for (int i = 0; i < n; i++)
        {
            frame();
            double now = clock.Elapsed.TotalMilliseconds;
            into.Add(now - last);
            last = now;
        }
    }

    private static void Print(string what, List<double> ms)
    {
        double median = Median(ms), p99 = Percentile(ms, 0.99);
        var sorted = ms.OrderByDescending(x => x).ToList();
        int n = Math.Max(1, sorted.Count / 100);
        double worst1 = sorted.Take(n).Average();
        Console.WriteLine($"  {what}: median {median:F2} ms ({1000 / median:F0} fps), p99 {p99:F2} ms, 1% low {1000 / worst1:F0} fps");
    }

    private static double Median(List<double> ms) => Percentile(ms, 0.5);

    internal static double Percentile(List<double> ms, double p)
    {
        var s = ms.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }
}
