using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using ParkingGame.Desktop;
using ParkingGame.Desktop.Rendering;
using ParkingGame.Bench.Kit;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Bench.Render;

/// <summary>
/// Frame times of the desktop host drawing a busy level, beside bare raylib drawing the same meshes and as
/// many interface rectangles in the same window, and beside an empty frame (the window cleared and shown).
/// Draws the demo level, or with --scene one of the game's scenes (a level scene on its busiest level, seen
/// from the player's start view and then with the car driving, or all of them with --scene all).
/// Run under a display (Xvfb at 1280x720 in CI).
/// </summary>
public sealed class RenderBench : IBenchCommand
{
    public string Name => "render";
    public string Description => "desktop frame times vs a replay of the host's own draws and the same scene in a plain look [--frames N] [--screenshot FILE] [--quality 0|1] [--aa N] [--scale F] [--minimap] [--camera N] [--baseline OLD/ParkingGame.Bench.dll] [--scene NAME|all|scale [--level N]] [--driving-only] [--passes]";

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
                case "--quality" when i + 1 < args.Length: o.Quality = int.Parse(args[++i]); o.QualityGiven = true; break;
                case "--aa" when i + 1 < args.Length: o.AntiAliasing = int.Parse(args[++i]); o.QualityGiven = true; break;
                case "--minimap": o.Minimap = true; break;
                case "--scale" when i + 1 < args.Length: o.Scale = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); o.QualityGiven = true; break;
                case "--scene" when i + 1 < args.Length: scene = args[++i]; break;
                case "--level" when i + 1 < args.Length: level = int.Parse(args[++i]); break;
                case "--camera" when i + 1 < args.Length: o.Camera = int.Parse(args[++i]); break;
                case "--baseline" when i + 1 < args.Length: o.Baseline = Path.GetFullPath(args[++i]); break;
                case "--baseline-name" when i + 1 < args.Length: o.BaselineName = args[++i]; break;
                case "--driving-only": o.DrivingOnly = true; break;
                case "--passes": o.Passes = true; break;
                default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
            }
        }
        if (scene == null)
            return Measure(DemoLevel.Scenes(), PreferenceStore.InMemory(), [new Target("demo level", DemoLevel.Name, null, false)], o);
        if (scene == "scale")
            return Measure(ScaleScene.Scenes(), PreferenceStore.InMemory(),
            [
                new Target("scale scene (1,000 obstacles, 100 traffic cars, chase camera)", ScaleScene.Name, null, false),
                new Target("scale scene doubled (2,000 obstacles, 200 traffic cars, chase camera)", ScaleScene.DoubleName, null, false),
            ], o);

        var scenes = GameScenes.Create();
        var names = scene == "all"
            ? GameModes.All.Select(k => k.SceneName).Append(GameModes.Daily.SceneName).Append(GameScenes.Garage).Append(GameScenes.MainMenu).ToList()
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
            if (kit == null) { targets.Add(new Target(name, name, null, false)); continue; }
            var (busiest, obstacles) = BusiestLevel.Of(kit);
            int n = names.Count == 1 && level is int asked ? asked : busiest;
            prefs.SetInt(kit.CurrentLevelKey, n);
            string title = n == busiest ? $"{name} level {n} (busiest, {obstacles} obstacles)" : $"{name} level {n}";
            if (!o.DrivingOnly) targets.Add(new Target(title + ", the player's start view", name, kit, false));
            targets.Add(new Target(title + ", driving circles", name, kit, true));
        }
        return Measure(scenes, prefs, targets, o);
    }

    private static string ShotFor(string path, string scene)
        => Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + "-" + scene + Path.GetExtension(path));

    private sealed class Settings
    {
        public int Frames = 600;
        public string? Screenshot;
        /// <summary>Also replays the 3D view leaving out each of its passes in turn, to tell what each costs.</summary>
        public bool Passes;
        public int Quality = 1, AntiAliasing = 2;
        /// <summary>Without --quality the game's own default for the machine is measured (Low on a software rasteriser).</summary>
        public bool QualityGiven;
        /// <summary>How many times to switch a level's camera before measuring (1: the next rig after the chase camera).</summary>
        public int Camera;
        public float Scale = 1f;
        public bool Minimap;
        /// <summary>The render bench of an older build of the game (its ParkingGame.Bench.dll), to compare with.</summary>
        public string? Baseline;
        /// <summary>What the older build is called in the figures (--baseline-name, for example its commit).</summary>
        public string BaselineName = "the older build";
        /// <summary>Levels are timed only with the car driving, not also from the player's start view.</summary>
        public bool DrivingOnly;
    }

    /// <summary>
    /// A scene to measure. In a mode's level scene (<paramref name="Kit"/> set) the car either stays at its start
    /// under the chase camera, the view a player first sees, or drives slow circles (<paramref name="Driving"/>).
    /// </summary>
    private sealed record Target(string Title, string SceneName, GameMode? Kit, bool Driving);

    /// <summary>
    /// Opens one window and measures the scenes one after another in it, loading each as the game does
    /// (a window closed and opened again can miss the virtual display while it resets).
    /// </summary>
    private static int Measure(SceneList scenes, PreferenceStore prefs, List<Target> targets, Settings o)
    {
        var diagnostics = new ParkingGame.Engine.Diagnostics { Echo = false };
        var world = new World(scenes, prefs, new DesktopPlatform(), diagnostics);
        if (o.QualityGiven)
        {
            world.Graphics.SetQualityLevel(o.Quality);
            world.Graphics.SetAntiAliasing(o.AntiAliasing);
            world.Graphics.SetResolutionScale(o.Scale);
        }
        var options = new DesktopOptions { Frames = 60, WindowWidth = 1280, WindowHeight = 720, WindowSizeGiven = true, KeepQuality = o.QualityGiven };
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
                string? shot = o.Screenshot == null ? null : targets.Count > 1 ? ShotFor(o.Screenshot, t.Kit == null ? t.SceneName : t.SceneName + (t.Driving ? "-driving" : "-start")) : o.Screenshot;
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
        if (target.Kit != null && target.Driving) host.InputFeeder = BusiestLevel.Circles(world.ActiveScene!);
        for (int i = 0; i < 60; i++) host.Frame(1f / 60f, i == 59 ? shot : null); // warm up (and the screenshot, when asked)
        for (int i = 0; i < 240; i++) host.Frame(1f / 60f); // every clip and text made once

        // Allocation per frame of the host once warm.
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) host.Frame(1f / 60f);
        long allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocBefore) / 120;

        // The host's own draws, frame by frame, replayed as they are: the yardstick for what the renderer adds.
        // The world is held still while they are recorded, so neither side runs the game's update.
        var recording = new DrawRecording();
        var replay = new DrawReplay(recording);
        var watch = new WatchedFrames();
        host.Hook = watch;
        void Held3D(bool on)
        {
            host.DrawInterface = !on;
            host.WorldHeld = on;
            host.Renderer.Recording = on ? recording : null;
            watch.Recording = on ? recording : null;
        }
        Held3D(true);
        for (int i = 0; i < 30; i++) host.Frame(1f / 60f);
        host.Present();
        Held3D(false);
        for (int i = 0; i < 30; i++) replay.Frame();
        replay.Present();
        replay.ResetParts();
        // Each pass the 3D view draws, left out of a replay of its own: what the frame saves without it.
        var without = new List<(DrawPass Pass, DrawReplay Replay, List<double> Ms)>();
        if (o.Passes)
            foreach (var pass in recording.Passes())
                without.Add((pass, new DrawReplay(recording) { Skip = pass }, new List<double>(frames)));

        var labels = new List<string>();
        var rects = new List<Rectangle>();
        InterfaceShapes(world, labels, rects);
        using var bareDrawer = new BareRaylibDrawer(world, rects, labels);
        for (int i = 0; i < 30; i++) bareDrawer.Frame();

        // The older build's game runs just before these turns and just after them, and its figure is the mean of
        // the two: a machine that speeds up or slows down over the minutes of a scene then weighs on both sides alike.
        // An older bench may drive the car in every level (f13619a's does), so it is compared with the driving turns only. It runs at
        // this run's preset (the fair comparison) and once at its own default, which was High with anti-aliasing.
        bool scale = ScaleScene.IsScale(target.SceneName);
        bool compared = o.Baseline != null && !scale && (target.Kit == null || target.Driving);
        string[] ourPreset = ["--quality", world.Graphics.QualityLevel.ToString(Inv), "--aa", world.Graphics.AntiAliasing.ToString(Inv), "--scale", world.Graphics.ResolutionScale.ToString(Inv)];
        var oldBefore = compared ? BaselineMedian(o.Baseline!, target.SceneName, o.Frames, ourPreset) : null;

        // They take turns in short blocks, so a busy machine slows them alike.
        var empty = new List<double>(frames);
        var ours = new List<double>(frames); var withUpdate = new List<double>(frames); var noUi = new List<double>(frames);
        var replayed = new List<double>(frames); var bare = new List<double>(frames); var noSun = new List<double>(frames);
        var fullForms = new List<double>(frames); var groundLast = new List<double>(frames);
        var passDraws = new Dictionary<DrawPass, (long Draws, long Vertices)>();
        bool sunMap = world.Graphics.Preset.Shadows;
        const int block = 50;
        var parts = new double[4];
        double heldPresent = 0, heldSubmit = 0;
        long drawCalls = 0, heldDraws = 0, replayDraws = 0, replayVertices = 0, recordTicks = 0, executeTicks = 0, rendererTicks = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int done = 0; done < frames; done += block)
        {
            int n = Math.Min(block, frames - done);
            Time(n, () =>
            {
                host.Frame(1f / 60f);
                var p = watch.Clock; parts[0] += p.Update; parts[1] += p.Scene; parts[2] += p.Interface; parts[3] += p.Present;
                drawCalls += host.DrawCalls;
            }, ours, clock, host.Present);
            host.DrawInterface = false;
            Time(n, () => host.Frame(1f / 60f), withUpdate, clock, host.Present);
            recording.Clear();
            Held3D(true);
            Time(n, () =>
            {
                host.Frame(1f / 60f);
                var p = watch.Clock; heldPresent += p.Present; heldSubmit += p.Scene;
                heldDraws += host.DrawCalls;
            }, noUi, clock, host.Present);
            Held3D(false);
            // The same 3D view with every shape blended and hazed, as the renderer drew it before it chose leaner forms.
            host.DrawInterface = false; host.WorldHeld = true; host.Renderer.LeanForms = false;
            Time(n, () => host.Frame(1f / 60f), fullForms, clock, host.Present);
            host.DrawInterface = true; host.WorldHeld = false; host.Renderer.LeanForms = true;
            // The whole host frame with the ground drawn after the standing shapes in the same go, as before.
            host.Renderer.GroundFirst = false;
            Time(n, () => host.Frame(1f / 60f), groundLast, clock, host.Present);
            host.Renderer.GroundFirst = true;
            recordTicks += recording.Ticks;
            executeTicks += recording.ExecuteTicks;
            rendererTicks += recording.RendererTicks;
            for (int f = 0; f < recording.FrameCount; f++) { replayDraws += recording.DrawCount(f); replayVertices += recording.VertexCount(f); }
            foreach (var (pass, _, _) in without)
            {
                var (d, v) = recording.PassTotals(pass);
                var (sd, sv) = passDraws.GetValueOrDefault(pass);
                passDraws[pass] = (sd + d, sv + v);
            }
            replay.Rewind();
            Time(n, replay.Frame, replayed, clock, replay.Present);
            foreach (var (_, r, ms) in without)
            {
                r.Rewind();
                Time(n, r.Frame, ms, clock, r.Present);
            }
            if (sunMap)
            {
                host.Renderer.SunShadows = false;
                Time(n, () => host.Frame(1f / 60f), noSun, clock, host.Present);
                host.Renderer.SunShadows = true;
            }
            Time(n, bareDrawer.Frame, bare, clock);
            Time(n, EmptyFrame, empty, clock);
        }

        var oldAfter = compared ? BaselineMedian(o.Baseline!, target.SceneName, o.Frames, ourPreset) : null;
        var oldOwn = compared ? BaselineMedian(o.Baseline!, target.SceneName, o.Frames, []) : null;

        int nf = ours.Count;
        double calls = drawCalls / (double)nf;
        double emptyMedian = Median(empty);
        Console.WriteLine($"render {target.Title}: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, preset {world.Graphics.Preset.Name}{(o.QualityGiven ? " (asked)" : " (the game's default here)")}, anti-aliasing {world.Graphics.AntiAliasing} ({(host.Multisampled ? "multisampled" : "no multisampling")}) on {host.GpuRenderer}, scale {world.Graphics.ResolutionScale}, {frames} frames each in turns of {block}, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
        Print("empty frame (clear and show) ", empty, emptyMedian);
        Print("desktop host                 ", ours, emptyMedian);
        Print("host, 3D and the game's update", withUpdate, emptyMedian);
        Print("host, 3D only (world held)   ", noUi, emptyMedian);
        Print("replay of those frames' draws", replayed, emptyMedian);
        Print("3D only, every shape blended and hazed", fullForms, emptyMedian);
        Print("host, the ground after the solids", groundLast, emptyMedian);
        if (sunMap) Print("host without the sun's map   ", noSun, emptyMedian);
        Print("same scene, plain look       ", bare, emptyMedian);
        Console.WriteLine($"  host frame parts (mean ms): update {parts[0] / nf:F2}, 3D submit {parts[1] / nf:F2}, interface {parts[2] / nf:F2}, present (showing the frame before: waits for the rasteriser) {parts[3] / nf:F2}");
        int nr = replayed.Count;
        double tick = 1000.0 / Stopwatch.Frequency;
        double heldExecute = executeTicks * tick / nr, heldRecord = recordTicks * tick / nr, heldRenderer = rendererTicks * tick / nr;
        Console.WriteLine($"  3D only, mean ms: frame {noUi.Average():F2}, present {heldPresent / nr:F2}, submit {heldSubmit / nr:F2}: the draws {heldExecute:F2}, the scene walk, culling and batching {heldRenderer - heldExecute - heldRecord:F2}, recording the draws {heldRecord:F3}, targets and the copy to the window {heldSubmit / nr - heldRenderer:F2}");
        Console.WriteLine($"  the replay, mean ms: frame {replayed.Average():F2}, present {replay.PresentMs / nr:F2}, submit {replay.SubmitMs / nr:F2}: the draws {replay.DrawMs / nr:F2}, targets and the copy to the window {(replay.SubmitMs - replay.DrawMs) / nr:F2}");
        Console.WriteLine($"  draw calls a frame: {calls:F0}; 3D only {heldDraws / (double)nr:F1}, the replay {replayDraws / (double)nr:F1}, handing {replayVertices / nr:N0} vertices to the vertex shader (every frame of the 3D-only turns recorded and replayed in order; the recording keeps a turn of {block} frames, {recording.BytesHeld / 1024} KB, reused); the plain look draws {bareDrawer.MeshCount} meshes, {rects.Count} interface rectangles and {labels.Count} labels");
        if (without.Count > 0)
        {
            // What the frame saves without a pass, at the median and in the mean time the main thread spends in the draws.
            var saved = without.Select(w => $"{PassName(w.Pass)} {Median(replayed) - Median(w.Ms):F2} ({(replay.DrawMs - w.Replay.DrawMs) / nr:F2}; {passDraws[w.Pass].Draws / (double)nr:F0} draws, {passDraws[w.Pass].Vertices / nr:N0} vertices)");
            Console.WriteLine($"  the 3D view's passes, ms the replay's median saves without each (of them, the main thread's draws, mean; draws and vertices a frame): {string.Join(", ", saved)}");
        }
        double replayRatio = Median(noUi) / Median(replayed);
        Console.WriteLine($"  3D only / replay median {replayRatio:F2} (goal <= 1.05); 3D and the update / 3D only {Median(withUpdate) / Median(noUi):F2}; host / plain look {Median(ours) / Median(bare):F2}; host allocates {allocPerFrame} bytes a frame once warm");
        if (sunMap) Console.WriteLine($"  the sun's shadow map costs {Median(ours) - Median(noSun):F2} ms of the median frame");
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

        var goals = new List<(string What, bool Met)>();
        if (scale)
        {
            bool doubled = target.SceneName == ScaleScene.DoubleName;
            goals.Add(doubled ? ("median under 16.7 ms", Median(ours) < 1000.0 / 60) : ("median under 8 ms", Median(ours) < 8));
            goals.Add(("under 300 draw calls", calls < 300));
        }
        else
        {
            goals.Add(("median within 3.0 x the empty frame", Median(ours) <= 3.0 * emptyMedian));
            goals.Add(("p99 under 8 ms", Percentile(ours, 0.99) < 8));
            if (target.Kit != null) goals.Add(("under 100 draw calls", calls < 100));
        }
        goals.Add(("3D within 1.05 x its replay", replayRatio <= 1.05));
        if (compared)
        {
            if (oldBefore is var (before, beforePreset) && oldAfter is var (after, _))
            {
                double m = (before + after) / 2;
                Console.WriteLine($"  {o.BaselineName} on this scene at this run's preset ({beforePreset}), just before and just after ours: median {before:F2} and {after:F2} ms, mean {m:F2} ({m / emptyMedian:F1} x the empty frame); ours is {Median(ours) / m:F2} of it");
            }
            else Console.WriteLine($"  {o.BaselineName} has no such scene or did not run");
            if (oldOwn is var (own, ownPreset))
                Console.WriteLine($"  {o.BaselineName} at its own default ({ownPreset}), just after: median {own:F2} ms ({own / emptyMedian:F1} x the empty frame); ours is {Median(ours) / own:F2} of it");
        }
        foreach (var (what, met) in goals) Console.WriteLine($"  {(met ? "met" : "NOT met")}: {what}");
        Console.WriteLine(goals.TrueForAll(g => g.Met) ? "  goals met" : "  goals NOT met");
    }

    /// <summary>
    /// The median host frame of the game built at an earlier commit, measured on the same scene by that build's
    /// own render bench, run now on the same display: the "today's game" of the comparison.
    /// </summary>
    private static (double Median, string Preset)? BaselineMedian(string benchDll, string scene, int frames, string[] preset)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { benchDll, "render", "--scene", scene, "--frames", frames.ToString(Inv) }.Concat(preset))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi);
        if (p == null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = System.Text.RegularExpressions.Regex.Match(output, @"desktop host\s*: median ([0-9.]+) ms");
        if (!m.Success) return null;
        // Its first line names its settings as "quality 1, anti-aliasing 2".
        var q = System.Text.RegularExpressions.Regex.Match(output, @"quality ([0-9]+), anti-aliasing ([0-9]+)");
        string named = q.Success
            ? $"preset {QualityPresets.ForLevel(int.Parse(q.Groups[1].Value, Inv)).Name}, anti-aliasing {q.Groups[2].Value}"
            : "preset not named";
        return (double.Parse(m.Groups[1].Value, Inv), named);
    }

    private static readonly System.Globalization.CultureInfo Inv = System.Globalization.CultureInfo.InvariantCulture;

    /// <summary>The yardstick every scene is printed against: the window cleared and shown, nothing drawn.</summary>
    private static void EmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RColor.Black);
        Raylib.EndDrawing();
    }

    /// <summary>The machine's load over the last minute, as the system tells it (the machine may be shared).</summary>
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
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

    /// <summary>
    /// What the bench watches of the host's frames: the time of each part, and, while a recording is set, where
    /// each frame's draws begin, where its shadow pass ends and which target its 3D view went to.
    /// </summary>
    private sealed class WatchedFrames : IFrameHook
    {
        public readonly FrameClock Clock = new();
        public DrawRecording? Recording;

        public void At(FramePoint point, DesktopHost host)
        {
            Clock.At(point, host);
            switch (point)
            {
                case FramePoint.Presented: Recording?.BeginFrame(); break;
                case FramePoint.ShadowPassDrawn: Recording?.EndShadowPass(); break;
                case FramePoint.SceneDrawn: Recording?.EndFrame(host.ScaledView, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()); break;
            }
        }
    }

    /// <summary>
    /// Plays a recording's frames in order with plain raylib calls, framed as the host frames them: input polled,
    /// the frame before shown, the shadow pass, the 3D view into the frame's target (the smaller one copied to
    /// the window), and everything handed to the rasteriser, to be shown at the start of the next.
    /// </summary>
    private static string PassName(DrawPass p) => p switch
    {
        DrawPass.SunMap => "the sun's shadow map",
        DrawPass.Solids => "standing shapes",
        DrawPass.Ground => "the ground",
        DrawPass.Sky => "the sky and sun",
        DrawPass.ContactShadows => "contact shadows",
        _ => "see-through shapes",
    };

    private sealed class DrawReplay(DrawRecording recording)
    {
        private int _next;

        /// <summary>The pass whose draws this replay leaves out, if any.</summary>
        public DrawPass? Skip { get; init; }
        private bool _pending;

        /// <summary>
        /// Milliseconds spent showing the frame before (waiting for the rasteriser) and submitting up to the copy to
        /// the window, since the last reset: the parts the host's frame times as present and 3D submit.
        /// </summary>
        public double PresentMs { get; private set; }
        public double SubmitMs { get; private set; }
        /// <summary>The part of <see cref="SubmitMs"/> spent carrying out the recorded commands.</summary>
        public double DrawMs { get; private set; }

        public void Rewind() => _next = 0;

        public void ResetParts() { PresentMs = 0; SubmitMs = 0; DrawMs = 0; }

        public void Frame()
        {
            Raylib.PollInputEvents();
            long t0 = Stopwatch.GetTimestamp();
            Present();
            long t1 = Stopwatch.GetTimestamp();
            var f = recording.FrameAt(_next++ % recording.FrameCount);
            long draws = Execute(f.Start, f.AfterShadow);
            if (f.Scaled is RenderTexture2D rt)
            {
                Raylib.BeginTextureMode(rt);
                draws += Execute(f.AfterShadow, f.End);
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                DrawDevice.PresentScaled(rt, f.WindowWidth, f.WindowHeight);
            }
            else
            {
                Raylib.BeginDrawing();
                draws += Execute(f.AfterShadow, f.End);
            }
            long t2 = Stopwatch.GetTimestamp();
            Rlgl.DrawRenderBatchActive();
            GpuInfo.Flush();
            _pending = true;
            double ms = 1000.0 / Stopwatch.Frequency;
            PresentMs += (t1 - t0) * ms;
            SubmitMs += (t2 - t1) * ms;
            DrawMs += draws * ms;
        }

        /// <summary>Carries out commands [from, to) and returns the ticks they took.</summary>
        private long Execute(int from, int to)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = from; i < to; i++)
            {
                ref readonly var c = ref recording[i];
                if (c.Op == DrawOp.Draw && c.Pass == Skip) continue;
                DrawDevice.Execute(c);
            }
            return Stopwatch.GetTimestamp() - t0;
        }

        public void Present()
        {
            if (!_pending) return;
            _pending = false;
            Raylib.SwapScreenBuffer();
        }
    }

    /// <summary>
    /// Times <paramref name="n"/> frames. <paramref name="last"/> runs after the last one, in its time: the host
    /// shows a frame at the start of the next, so the block's last frame is shown there, before another
    /// drawer takes the window.
    /// </summary>
    internal static void Time(int n, Action frame, List<double> into, System.Diagnostics.Stopwatch clock, Action? last = null)
    {
        double before = clock.Elapsed.TotalMilliseconds;
        for (int i = 0; i < n; i++)
        {
            frame();
            if (i == n - 1) last?.Invoke();
            double now = clock.Elapsed.TotalMilliseconds;
            into.Add(now - before);
            before = now;
        }
    }

    private static void Print(string what, List<double> ms, double emptyMedian)
    {
        double median = Median(ms), p99 = Percentile(ms, 0.99);
        var sorted = ms.OrderByDescending(x => x).ToList();
        int n = Math.Max(1, sorted.Count / 100);
        double worst1 = sorted.Take(n).Average();
        Console.WriteLine($"  {what}: median {median:F2} ms ({1000 / median:F0} fps, {median / emptyMedian:F1} x the empty frame), p99 {p99:F2} ms, 1% low {1000 / worst1:F0} fps");
    }

    private static double Median(List<double> ms) => Percentile(ms, 0.5);

    internal static double Percentile(List<double> ms, double p)
    {
        var s = ms.OrderBy(x => x).ToList();
        return s[Math.Clamp((int)Math.Ceiling(p * s.Count) - 1, 0, s.Count - 1)];
    }
}
