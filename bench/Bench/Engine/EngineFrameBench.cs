/*
 * Measures what the frame loop costs when 1,000 components update and 1,000 routines only wait.
 * Run builds one scene holding both groups, steps the world through 2,000 unmeasured frames, then
 * hands the same 1/60 s step to FrameSampler and prints its figures. The warm-up has to come first
 * because the sampler does none itself.
 */
using System.Collections;
using System.Diagnostics;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Engine;

/// <summary>
/// One frame of 1,000 components with per-frame updates and 1,000 routines waiting on timers: time per frame
/// and managed bytes allocated per frame in steady state, over all threads.
/// </summary>
public sealed class EngineFrameBench : IBenchCommand
{
    public string Name => "engine";
    public string Description => "frame loop: 1,000 updating components + 1,000 waiting routines";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime * 90f;
        /// <summary>
        /// Takes off at most one turn per frame, which is enough here: a 1/60 s frame adds 1.5
        /// degrees, so 361 becomes 1.
        /// </summary>
        protected internal override void LateUpdate() => Angle = Angle > 360f ? Angle - 360f : Angle;
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// One instance serves each Waiter, so a pass of the loop creates no new wait object. The
        /// default run simulates about 367 s, well short of 3600.
        /// </summary>
        private static readonly WaitForSeconds Long = new(3600f);
        public int Woke;
        protected internal override void Start() => StartRoutine(Wait());
        private IEnumerator Wait()
        {
            while (true) { yield return Long; Woke++; }
        }
    }

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        var scenes = new SceneList().Add("bench", s =>
        {
            for (int i = 0; i < 1000; i++) s.CreateObject("spinner" + i).AddComponent<Spinner>();
            for (int i = 0; i < 1000; i++) s.CreateObject("waiter" + i).AddComponent<Waiter>();
        });
        var world = new World(scenes);
        world.Start();
        for (int i = 0; i < 2000; i++) world.Frame(1f / 60f); // warm-up: JIT, first starts, list growth

        var figures = FrameSampler.Measure(frames, () => world.Frame(1f / 60f));
        Console.WriteLine($"engine frame, 1,000 updating components + 1,000 waiting routines, {frames} frames");
        Console.WriteLine($"  {figures.Times}");
        Console.WriteLine($"  {figures.Memory}");
        Console.WriteLine($"  routines alive {world.ActiveScene!.Routines.Count}");
        // Only allocation decides the exit code; slow frames are printed but do not fail the run.
        return figures.AllocationFree ? 0 : 1;
    }
}
