using System.Diagnostics;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Scenes;

namespace ParkingGame.Bench.Kit;

/// <summary>
/// Each level scene on its busiest level, headless, with the car driving in circles: time per frame
/// (median, p99), managed bytes allocated per frame and gen-0 collections in steady play, and the time a
/// reload (retry, continue) takes: with the progress in memory, and as a window reloads with it on disk (see
/// the reload bench for its parts). Then, per scene, the car held against the kerb at full throttle (a
/// contact that lasts every step): managed bytes per frame in the whole frame and in the physics steps.
/// </summary>
public sealed class LevelSceneBench : IBenchCommand
{
    public string Name => "levels";
    public string Description => "level scenes: frame cost, allocation per frame, reload time; every level's difficulty as the autopilot measures it ('make MODE FILE [SEED]': candidate levels)";

    public int Run(string[] args)
    {
        if (ParkingGame.Bench.Level.LevelDifficulty.Command(args) is int made) return made;
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 1000;
        // --no-clock: leave the running clock out, to tell its label text apart from the rest.
        int rc = 0;
        foreach (var kit in GameModes.All)
        {
            var (busiest, obstacles) = BusiestLevel.Of(kit);
            using var host = new HeadlessHost(GameScenes.Create(), BusiestLevel.PrefsOn(kit, busiest)).Start(kit.SceneName);
            host.World.Diagnostics.Echo = false;
            host.InputFeeder = BusiestLevel.Circles(host.Scene);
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
            // As a window reloads: the progress in an SQLite store on disk, its backup made on a worker.
            double onDiskMs = ReloadBench.Measure(kit, reloads, onDisk: true).MeanMs;

            Console.WriteLine($"{kit.SceneName,-16} level {busiest} ({obstacles} obstacles): " +
                $"median {times[frames / 2]:F3} ms, p99 {times[(int)(frames * 0.99)]:F3} ms, " +
                $"{allocated / (double)frames:F1} B/frame, gen0 {collections}, reload {reloadMs:F1} ms, {onDiskMs:F1} ms with the progress on disk ({state}; car at {carPos.X:F1}, {carPos.Z:F1})");
            foreach (var m in host.World.Diagnostics.Messages)
                if (m.StartsWith("exception", StringComparison.Ordinal)) { Console.WriteLine("  " + m); rc = 1; }
        }
        foreach (var kit in GameModes.All) MeasureKerb(kit, frames);
        if (!MeasureGhostAndReplay(Math.Min(frames, 400))) rc = 1;
        rc |= ParkingGame.Bench.Level.LevelDifficulty.Print();
        return rc;
    }

    /// <summary>
    /// The autopilot parks the first beginner level, leaving its best run in a data folder; then, once warm,
    /// bytes per frame of the next attempt with the recorder and the best run's ghost driving beside the car
    /// (in circles, as above), and of the frames of "Watch again" replaying the parked attempt, which drives
    /// up to the spot between parked cars. The baseline plays the same recorded frames as a player would,
    /// through the host's input in an ordinary attempt: what it allocates is the level's, not the replay's.
    /// </summary>
    private static bool MeasureGhostAndReplay(int frames)
    {
        var kit = GameModes.Baslangic;
        const int warm = 120;
        string dir = Path.Combine(Path.GetTempPath(), "parking-bench-" + Guid.NewGuid().ToString("N"));
        HeadlessHost Open()
        {
            var host = new HeadlessHost(GameScenes.Create(), BusiestLevel.PrefsOn(kit, 0));
            host.World.DataDirectory = dir;
            host.World.Diagnostics.Echo = false;
            return host.Start(kit.SceneName);
        }
        try
        {
            using var parked = Open();
            parked.RunFrames(5);
            var report = ParkingGame.Autopilot.AutopilotRun.Drive(parked);
            parked.RunFrames(3);
            var run = parked.Scene.FindComponent<ParkingGame.Replays.AttemptRecorder>()!.Recording!;
            int measured = Math.Min(frames, run.Frames.Count - warm - 10);
            if (!report.Parked || measured < 60) { Console.WriteLine($"ghost and replay: the autopilot left no run long enough to measure ({report})"); return false; }

            using var attempt = Open();
            attempt.InputFeeder = BusiestLevel.Circles(attempt.Scene);
            attempt.RunFrames(warm);
            var ghost = attempt.Find("GhostCar")!;
            var withGhost = FrameSampler.Measure(measured, attempt.Step);
            Console.WriteLine($"{kit.SceneName,-16} level 0, the recorder and the best run's ghost (shown: {ghost.ActiveSelf}), {measured} frames: {withGhost}");

            // The baseline: the recorded frames through the input of an ordinary attempt, from the scene's first frame.
            using var played = Open();
            int frame = 0;
            played.InputFeeder = (_, input) =>
            {
                var f = run.Frames[Math.Min(frame++, run.Frames.Count - 1)];
                played.FrameTime = f.FrameTime;
                input.SetAxis(Axis.Vertical, f.Throttle - f.Brake);
                input.SetAxis(Axis.Horizontal, f.Steer);
                input.SetButton(InputButton.Jump, f.Handbrake);
            };
            played.RunFrames(warm);
            var asPlayed = FrameSampler.Measure(measured, played.Step);
            Console.WriteLine($"{kit.SceneName,-16} level 0, the parked attempt's frames {warm}-{warm + measured} played through the input: {asPlayed}");

            if (!ParkingGame.Replays.WatchAgain.Begin(parked.World)) { Console.WriteLine("watch again: did not start"); return false; }
            parked.RunFrames(warm);
            var replay = FrameSampler.Measure(measured, parked.Step);
            bool running = ParkingGame.Replays.LevelCopy.Of(parked.World).Now == ParkingGame.Replays.LevelCopy.Phase.Running;
            Console.WriteLine($"{kit.SceneName,-16} level 0, the same frames in Watch again (replaying throughout: {running}): {replay}");
            return ghost.ActiveSelf && withGhost.AllocationFree && running && replay.Allocated <= asPlayed.Allocated;
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// How the car meets the kerb: its heading off square (degrees), steering held, and the pedal: +1 throttle,
    /// -1 brake (reverse from a stop), 0 for throttle and reverse taking turns every 1.5 s (touch, leave, touch).
    /// </summary>
    private readonly record struct KerbCase(string Name, float Yaw, float Steer, float Pedal);

    private static readonly KerbCase[] KerbCases =
    {
        new("head-on", 0f, 0f, 1f),
        new("at 30 degrees", 30f, 0f, 1f),
        new("at 30 degrees, steering into it", 30f, -1f, 1f),
        new("backing in", 180f, 0f, -1f),
        new("bumping it again and again", 20f, 0f, 0f),
        new("circling, brushing it", 30f, 1f, 1f),
    };

    /// <summary>
    /// The car placed a few metres from the kerb on a lane clear of obstacles, throttle held: after it reaches
    /// the kerb it stays pressed there, touching it every step. Each case runs on a thread of its own, as the
    /// first level of a session does, so what the library makes once per thread on first use shows up in the
    /// case that first needs it.
    /// </summary>
    private static void MeasureKerb(GameMode kit, int frames)
    {
        var levels = LevelFile.ForMode(kit);
        int level = -1;
        Vector3 at = default;
        for (int i = 0; i < levels.Count && level < 0; i++)
            if (FreeLaneToKerb(levels[i], out at)) level = i;
        if (level < 0) { Console.WriteLine($"{kit.SceneName,-16} kerb: no level with a clear lane to the kerb"); return; }

        foreach (var c in KerbCases)
        {
            string line = "";
            var thread = new Thread(() => line = MeasureKerbCase(kit, level, at, c, frames));
            thread.Start();
            thread.Join();
            Console.WriteLine(line);
        }
    }

    private static string MeasureKerbCase(GameMode kit, int level, Vector3 at, KerbCase c, int frames)
    {
        using var host = new HeadlessHost(GameScenes.Create(), BusiestLevel.PrefsOn(kit, level)).Start(kit.SceneName);
        host.World.Diagnostics.Echo = false;
        var car = host.Scene.FindWithTag("Player")!.GetComponent<ParkingGame.Kit.CarController>()!;
        car.PlaceAt(at, c.Yaw);
        host.InputFeeder = (frame, input) =>
        {
            float pedal = c.Pedal != 0f ? c.Pedal : frame / 90 % 2 == 0 ? 1f : -1f;
            input.SetAxis(Axis.Vertical, pedal);
            input.SetAxis(Axis.Horizontal, c.Steer);
        };
        host.RunFrames(600); // reach the kerb, then warm up against it
        var physics = host.Scene.Physics;

        long stepBytes0 = physics.AllocatedInSteps;
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) host.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long stepBytes = physics.AllocatedInSteps - stepBytes0;
        int collections = GC.CollectionCount(0) - gen0;
        var pos = car.Transform.Position;
        var manager = host.Scene.FindComponent<ParkingGame.Level.ParkingManagerBase>();
        return $"{kit.SceneName,-16} kerb {c.Name}, level {level}: {allocated / (double)frames:F1} B/frame " +
            $"({stepBytes / (double)frames:F1} in physics steps), gen0 {collections}; car at {pos.X:F1}, {pos.Z:F1}, " +
            $"model speed {car.Model.Speed:F2} m/s, {physics.Raw.RawData.ActiveContacts.Length} contacts" +
            (manager == null ? "" : $", hits {manager.CollisionCount}{(manager.IsOver ? ", level over" : "")}");
    }

    /// <summary>A start 4 m short of the north kerb with nothing within reach of the lane to it.</summary>
    private static bool FreeLaneToKerb(LevelLayout level, out Vector3 at)
    {
        float hx = level.Ground.X / 2, hz = level.Ground.Y / 2;
        var spot = level.Spot.Grown(1f);
        for (float x = -hx + 4; x <= hx - 4; x += 1f)
        {
            // Northward lane, from 4 m short of the kerb to the kerb.
            bool clear = true;
            foreach (var o in level.Obstacles)
            {
                float r = MathF.Max(o.Footprint.HalfWidth, o.Footprint.HalfLength) + 2f;
                if (MathF.Abs(o.Footprint.Center.X - x) < r && o.Footprint.Center.Y > hz - 7f - r) { clear = false; break; }
            }
            float sr = MathF.Max(spot.HalfWidth, spot.HalfLength) + 2f;
            if (MathF.Abs(spot.Center.X - x) < sr && spot.Center.Y > hz - 7f - sr) clear = false;
            if (!clear) continue;
            at = new Vector3(x, 0, hz - 4f);
            return true;
        }
        at = default;
        return false;
    }
}
