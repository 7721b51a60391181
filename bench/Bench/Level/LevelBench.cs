using System.Diagnostics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Modes;

namespace ParkingGame.Bench.Level;

/// <summary>
/// Steady play of one level: the manager with a running time limit, 60 obstacles and the spot's six triggers,
/// the car parking for 3.8 s and leaving for one frame over and over (so a finish check starts in every
/// parked frame and all of them are stopped on leaving). Prints time and managed bytes per frame, with and
/// without the running level clock.
/// </summary>
public sealed class LevelBench : IBenchCommand
{
    public string Name => "level";
    public string Description => "level play frames: park countdown, finish checks, time limit (bytes/frame)";

    public int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 20000;
        bool ok = Measure(frames, withClock: false);
        Measure(frames, withClock: true);
        return ok ? 0 : 1;
    }

    private static bool Measure(int frames, bool withClock)
    {
        ParkingManagerBase manager = null!;
        var scenes = new SceneList().Add("level", s => manager = Build(s, withClock));
        var world = new World(scenes);
        world.Start("level");
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // 228 frames (3.8 s) in the spot, then one frame out: the countdown never completes.
                bool parked = world.Time.FrameCount % 229 != 0;
                manager.t0 = manager.t1 = manager.t2 = manager.t3 = manager.tFront = manager.tBack = parked;
                world.Frame(1f / 60f);
            }
        }
        Run(10000); // warm-up: JIT tiers, the finish-check pool grows to its size

        var figures = FrameSampler.Measure(frames, () => Run(1));
        Console.WriteLine($"level play{(withClock ? " with the running level clock" : "")}, {frames} frames " +
                          $"(finished: {manager.IsFinished}, failed: {!manager.Enabled})");
        Console.WriteLine($"  {figures}");
        return figures.AllocationFree && !manager.IsFinished && manager.Enabled;
    }

    private static ParkingManagerBase Build(Scene s, bool withClock)
    {
        var mo = s.CreateObject("Manager");
        mo.Tag = ParkingManagerBase.ManagerTag;
        var m = mo.AddComponent<ParkingManagerz>();
        SceneObject Hidden(string name) { var o = s.CreateObject(name); o.SetActive(false); return o; }
        Label LabelOn(string name, SceneObject? parent = null) => s.CreateObject(name, parent).AddComponent<Label>();
        m.TimerCountMen = Hidden("TimerCount");
        m.CountDownText = LabelOn("CountDown", m.TimerCountMen);
        m.FinishMenu = Hidden("Finish");
        m.FailedMenu = Hidden("Failed");
        m.Controller = s.CreateObject("Controller");
        m.TimeDownMenu = s.CreateObject("TimeDown");
        m._text = LabelOn("Clock", m.TimeDownMenu);
        m.CollistionCountText = LabelOn("Hits");
        m.FinishScoreText = LabelOn("Score", m.FinishMenu);
        m.bestTime = LabelOn("Best", m.FinishMenu);
        m.currentTime = LabelOn("Current", m.FinishMenu);
        m.star1 = Hidden("Star1"); m.star2 = Hidden("Star2"); m.star3 = Hidden("Star3");
        m.ParkRenderer = s.CreateObject("Spot").AddComponent<MeshRenderer>();
        m.ParkRenderer.SharedMaterial = new Material();
        m.AlarmSound = s.CreateObject("Alarm").AddComponent<AudioSource>();
        m.clipSucces = new AudioClip("success", new float[10]);
        m.clipLost = new AudioClip("lost", new float[10]);
        m.timeLimit = true;
        m.minutes = 59f;
        m.seconds = 59f;
        var car = s.CreateObject("Car");
        car.Tag = "Player";
        car.AddComponent<Rigidbody>();
        for (int i = 0; i < 60; i++) s.CreateObject("Obstacle" + i).AddComponent<CollisionItemz>();
        for (int n = 1; n <= 4; n++) s.CreateObject("Corner" + n).AddComponent<ParkingTriggerz>(t => { t.tNum = n; t.tManager = m; });
        s.CreateObject("Front").AddComponent<TriggerFrontBackz>(t => { t.manager = m; t.triggerType = TriggerType.Front; });
        s.CreateObject("Back").AddComponent<TriggerFrontBackz>(t => { t.manager = m; t.triggerType = TriggerType.Back; });
        if (withClock)
        {
            var clock = LabelOn("RunningClock");
            s.CreateObject("Timer").AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = clock);
        }
        return m;
    }
}
