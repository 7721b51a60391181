using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ParkingGame.Desktop;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Engine;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Bench.Render;

/// <summary>
/// Frame times of the desktop host drawing a busy level, beside bare raylib drawing the same meshes and as
/// many interface rectangles in the same window. Run under a display (Xvfb at 1280x720 in CI).
/// </summary>
public sealed class RenderBench : IBenchCommand
{
    public string Name => "render";
    public string Description => "desktop frame times on a busy level vs bare raylib [--frames N] [--screenshot FILE] [--quality 0|1] [--aa N] [--scale F] [--minimap]";

    public int Run(string[] args)
    {
        int frames = 600;
        string? shot = null;
        int quality = 1, aa = 2;
        float scale = 1f;
        bool minimap = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--screenshot" when i + 1 < args.Length: shot = args[++i]; break;
                case "--quality" when i + 1 < args.Length: quality = int.Parse(args[++i]); break;
                case "--aa" when i + 1 < args.Length: aa = int.Parse(args[++i]); break;
                case "--minimap": minimap = true; break;
                case "--scale" when i + 1 < args.Length: scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        var world = new World(DemoLevel.Scenes());
        world.Graphics.SetQualityLevel(quality);
        world.Graphics.SetAntiAliasing(aa);
        world.Graphics.SetResolutionScale(scale);
        var options = new DesktopOptions { Frames = 60, Screenshot = shot, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true };
        using var host = new DesktopHost(world, options);
        host.Open();
        world.Start();
        if (minimap) DemoLevel.AddMinimap(world.ActiveScene!);
        host.Run(); // warm up (and the screenshot, when asked)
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
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            host.DrawInterface = true;
            Time(n, () => { host.Frame(1f / 60f); var p = host.LastFrameParts; parts[0] += p.Update; parts[1] += p.Scene; parts[2] += p.Interface; parts[3] += p.Present; }, ours, clock);
            host.DrawInterface = false;
            Time(n, () => host.Frame(1f / 60f), noUi, clock);
            Time(n, bareDrawer.Frame, bare, clock);
        }
        host.DrawInterface = true;

        Console.WriteLine($"render: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, quality {quality}, anti-aliasing {aa}, scale {scale}, {frames} frames each in turns of {block}, {rects.Count} interface rectangles and {labels.Count} labels, {Environment.ProcessorCount} cores");
        Print("desktop host     ", ours);
        Print("host, 3D only    ", noUi);
        Print("bare raylib      ", bare);
        int nf = ours.Count;
        Console.WriteLine($"  host frame parts (mean ms): update {parts[0] / nf:F2}, 3D submit {parts[1] / nf:F2}, interface {parts[2] / nf:F2}, present {parts[3] / nf:F2}");
        double ratio = Median(ours) / Median(bare);
        Console.WriteLine($"  host/bare median ratio {ratio:F2} (goal <= 1.25); 3D only/bare {Median(noUi) / Median(bare):F2}; host allocates {allocPerFrame} bytes a frame once warm");
        bool ok = Median(ours) <= 1000.0 / 60 && Percentile(ours, 0.99) < 20 && ratio <= 1.25;
        Console.WriteLine(ok ? "  goals met" : "  goals NOT met");
        return 0;
    }

    /// <summary>Screen rectangles and texts of the scene's interface, for the bare run to draw as many.</summary>
    private static void InterfaceShapes(World world, List<string> labels, List<Rectangle> rects)
    {
        var images = new List<ParkingGame.Engine.Image>();
        world.ActiveScene!.FindComponents(images);
        var ls = new List<Label>();
        world.ActiveScene!.FindComponents(ls);
        foreach (var im in images)
        {
            var r = im.SceneObject.GetComponent<UiRect>();
            if (r == null) continue;
            var a = r.AnchorMin;
            float x = a.X * 1280 + r.AnchoredPosition.X - r.SizeDelta.X * r.Pivot.X;
            float y = 720 - (a.Y * 720 + r.AnchoredPosition.Y + r.SizeDelta.Y * (1 - r.Pivot.Y));
            rects.Add(new Rectangle(x, y, r.SizeDelta.X, r.SizeDelta.Y));
        }
        foreach (var l in ls) labels.Add(l.Text);
    }

    private static void Time(int n, Action frame, List<double> into, System.Diagnostics.Stopwatch clock)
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

    private static double Percentile(List<double> ms, double p)
    {
        var s = ms.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }
}
