/*
 * Steps the same bodies through the engine's physics layer (EngineSetup) and through a plain
 * library world (BareSetup), both placed by the shared position functions below. Run warms both
 * up, times them in alternating rounds, then measures allocation, scene reloads and a quiet scene
 * that leaves the solver nothing to do. Each setup keeps its own step counter, which carries on
 * from call to call, so two setups that have run equally many steps have their movers at the same
 * poses. Run prints the goals beside the figures but doesn't enforce them: the exit code is 0
 * whatever the numbers are.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using ParkingGame.Engine;
using JWorld = Jitter2.World;

namespace ParkingGame.Bench.Physics;

/// <summary>
/// Physics step cost: 200 dynamic boxes, a floor and 60 static boxes, 50 kinematic movers set by transform and
/// 30 trigger volumes, through the engine's physics layer and in a bare Jitter2 world with the same bodies,
/// measured in the same run; and the managed bytes the layer allocates per step in steady state.
/// </summary>
public sealed class PhysicsBench : IBenchCommand
{
    public string Name => "physics";
    public string Description => "physics step: engine layer vs bare Jitter2, allocations per step";

    private const int Dynamic = 200, Static = 60, Movers = 50, Triggers = 30;
    private const float Dt = 0.01f;

    /// <summary>Counts the trigger and collision events that reach a component, as game code would see them.</summary>
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the counts add up over all Counter components in every EngineSetup, with
        /// warm-up, reloaded and quiet scenes included. The printed totals therefore don't belong
        /// to one measured phase.
        /// </summary>
        public static long Enters, Stays, Exits, Hits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerStay(Collider other) => Stays++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
        protected internal override void OnCollisionEnter(Collision collision) => Hits++;
    }

    // The layout both worlds share.
    private static Vector3 DynamicPos(int i) => new(-12 + (i % 10) * 2.5f, 0.5f + (i / 50) * 1.05f, -12 + ((i / 10) % 5) * 6f);
    /// <summary>
    /// Five rows of twelve boxes: box 13 is the second in the second row, at x = -24.8 and z = 22.
    /// </summary>
    private static Vector3 StaticPos(int i) => new(-30 + (i % 12) * 5.2f, 0.75f, 18 + (i / 12) * 4f);
    /// <summary>
    /// Movers circle the origin on five rings with radii from 8 to 24, and the pose depends on the
    /// index and step alone. Mover 7 has radius 8 + 2 * 4 = 16. At 0.004 radians per step a full
    /// turn takes about 1571 steps.
    /// </summary>
    private static Vector3 MoverPos(int i, int step)
    {
        float a = i * (MathF.Tau / Movers) + step * 0.004f;
        float r = 8f + (i % 5) * 4f;
        return new Vector3(MathF.Cos(a) * r, 0.6f, MathF.Sin(a) * r);
    }
    /// <summary>
    /// The minus sign makes the box follow its circle: turning by -a about Y points local X outward
    /// and local Z, the long side of the mover, along the direction of travel.
    /// </summary>
    private static Quaternion MoverRot(int i, int step) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, -(i * (MathF.Tau / Movers) + step * 0.004f));
    /// <summary>
    /// Three rows of ten volumes, at z = -16, -3 and 10, within reach of the movers' rings.
    /// </summary>
    private static Vector3 TriggerPos(int i) => new(-20 + (i % 10) * 4.5f, 0.5f, -16 + (i / 10) * 13f);

    public int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 6000;
        // Short alternating rounds, so that load from other processes hits both worlds alike; medians.
        const int rounds = 15;
        // Integer division drops the remainder: 6000 steps give 400 per round, while 100 steps
        // give 6 per round and 90 in all. The lower bound of 1 keeps the per-step averages from
        // dividing by zero.
        int perRound = Math.Max(1, steps / rounds);

        var engine = new EngineSetup();
        var bare = new BareSetup();
        engine.Run(600); // warm-up: boxes settle, code is jitted, lists reach their size
        bare.Run(600);

        var raw = engine.Physics;
        // The tick counters have been running since the scene started, so their values after
        // warm-up are kept and subtracted later.
        long total0 = raw.TicksTotal, lib0 = raw.TicksLibrary;
        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        var shares = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            double et = engine.Run(perRound), bt = bare.Run(perRound);
            engineTimes.Add(et);
            bareTimes.Add(bt);
            // The extra cost is taken within each pair of neighbouring rounds and its median found
            // later, so a slow spell that hits both worlds largely cancels out. With 150 us
            // against 100 us the share is 0.5, printed as 50.0%. It need not equal the ratio of
            // the two separate medians.
            shares.Add((et - bt) / bt);
        }
        // The layer's own work measured inside the same steps: whole step minus the library's step.
        double ownUs = (raw.TicksTotal - total0 - (raw.TicksLibrary - lib0)) * 1e6 / Stopwatch.Frequency / (rounds * perRound);
        // Ticks become microseconds through 1e6 / Frequency, then an average over the timed steps
        // of all rounds.
        double libUs = (raw.TicksLibrary - lib0) * 1e6 / Stopwatch.Frequency / (rounds * perRound);
        engineTimes.Sort();
        bareTimes.Sort();
        shares.Sort();
        // With 15 sorted rounds the index is 7, the true middle.
        double e = engineTimes[rounds / 2], b = bareTimes[rounds / 2], share = shares[rounds / 2];

        // Allocation in windows of 1000 steps: the library grows its contact pools now and then when new
        // pairs of bodies meet, so single windows show that growth.
        const int windows = 5, window = 1000;
        var engineBytes = new long[windows];
        var bareBytes = new long[windows];
        // The collection count spans the windows of both worlds, so a collection caused by either
        // one shows up in it.
        int gen0 = GC.CollectionCount(0);
        for (int w = 0; w < windows; w++)
        {
            // This counter covers the whole process, so allocations on other threads count too.
            // Passing true asks for an exact figure, and the counter is read again around each
            // world so that one isn't charged for the other.
            long before = GC.GetTotalAllocatedBytes(true);
            engine.Run(window);
            engineBytes[w] = GC.GetTotalAllocatedBytes(true) - before;
            before = GC.GetTotalAllocatedBytes(true);
            bare.Run(window);
            bareBytes[w] = GC.GetTotalAllocatedBytes(true) - before;
        }
        int gcs = GC.CollectionCount(0) - gen0;

        // A level reload builds a new world: time to build this scene (all bodies, colliders and volumes).
        var buildWatch = Stopwatch.StartNew();
        const int builds = 10;
        var reloaded = new EngineSetup();
        // Restarting here leaves the first construction, with its host and first scene start, out
        // of the reload time.
        buildWatch.Restart();
        for (int i = 0; i < builds; i++) reloaded.Reload();
        double buildMs = buildWatch.Elapsed.TotalMilliseconds / builds;
        buildWatch.Restart();
        // Creating and disposing an empty library world gives the base cost to hold the reload
        // time against.
        for (int i = 0; i < builds; i++) new JWorld().Dispose();
        double emptyMs = buildWatch.Elapsed.TotalMilliseconds / builds;

        // The layer alone: no dynamic bodies, movers without rigid bodies, so nothing for the library to solve
        // and every allocation would be the layer's own (moves, trigger tests, events).
        var quiet = new EngineSetup(quiet: true);
        // Warm-up for the quiet scene, kept outside the allocation count that starts on the next
        // line.
        quiet.Run(2000);
        long q0 = GC.GetTotalAllocatedBytes(true);
        double quietUs = quiet.Run(5000);
        long quietBytes = GC.GetTotalAllocatedBytes(true) - q0;

        Console.WriteLine($"bodies: {Dynamic} dynamic, {Static} static + floor, {Movers} kinematic movers, {Triggers} trigger volumes; {rounds} rounds of {perRound} steps, medians");
        Console.WriteLine($"engine physics step: {e:F1} us ({engine.Contacts} contacts)");
        Console.WriteLine($"bare Jitter2 step:   {b:F1} us ({bare.Contacts} contacts)");
        Console.WriteLine($"layer share:         {share * 100:F1}% of the bare step, median of the rounds (goal: at most 50%); rounds from {shares[0] * 100:F1}% to {shares[^1] * 100:F1}%");
        Console.WriteLine($"layer's own work:    {ownUs:F1} us per step beside {libUs:F1} us of the library's step in the same steps = {ownUs / libUs * 100:F1}% (sync, drives, write-back, triggers, contacts, events)");
        Console.WriteLine($"allocated per {window} steps: engine [{string.Join(", ", engineBytes)}] B, bare [{string.Join(", ", bareBytes)}] B; {gcs} gen-0 collections (goal: 0)");
        // The sum over all windows is divided by 5 * 1000 steps, so a single burst of pool growth
        // is spread thin here, while the line above shows it in its own window.
        Console.WriteLine($"allocated per step:  engine {engineBytes.Sum() / (double)(windows * window):F2} B, bare {bareBytes.Sum() / (double)(windows * window):F2} B");
        Console.WriteLine($"scene reload (unload and build) with all of these bodies: {buildMs:F2} ms (an empty library world alone: {emptyMs:F2} ms)");
        Console.WriteLine($"layer alone (statics moved through {Triggers} volumes, nothing to solve): {quietUs:F1} us/step, {quietBytes} B over 5000 steps");
        Console.WriteLine($"events seen: {Counter.Enters} enters, {Counter.Stays} stays, {Counter.Exits} exits, {Counter.Hits} collision enters");
        return 0;
    }

    /// <summary>
    /// The scene as the engine runs it: objects with colliders and rigid bodies, stepped directly
    /// through the scene's physics without running whole frames.
    /// </summary>
    private sealed class EngineSetup
    {
        private readonly HeadlessHost _host;
        /// <summary>
        /// Build writes every slot each time it runs, so after a reload Run moves the transforms of
        /// the new scene, not those of the old one.
        /// </summary>
        private readonly Transform[] _movers = new Transform[Movers];
        private readonly Stopwatch _watch = new();
        private int _step;

        private readonly bool _quiet;

        public EngineSetup(bool quiet = false)
        {
            // Must be set before the host is created and started, because Build reads it to decide
            // which bodies to make.
            _quiet = quiet;
            _host = new HeadlessHost(new SceneList().Add("bench", Build));
            _host.Start();
        }

        /// <summary>Reloads the scene: the old world is torn down and the new one built, no step run.</summary>
        public void Reload()
        {
            _host.World.ReloadActiveScene();
            _host.World.Update(0f);
            _host.World.EndFrame();
        }

        /// <summary>
        /// Looked up through the host on each access, so it follows the current scene after a
        /// reload.
        /// </summary>
        public PhysicsWorld Physics => _host.Scene.Physics;

        public int Contacts => _host.Scene.Physics.Raw.RawData.ActiveContacts.Length;

        private void Build(Scene s)
        {
            var floor = s.CreateObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(200, 1, 200));
            for (int i = 0; i < Static; i++)
            {
                var o = s.CreateObject("Static" + i);
                o.Transform.Position = StaticPos(i);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.5f, 1.5f, 1.5f));
                o.AddComponent<Counter>();
            }
            // A quiet scene runs this loop zero times and so has no dynamic boxes.
            for (int i = 0; i < (_quiet ? 0 : Dynamic); i++)
            {
                var o = s.CreateObject("Box" + i);
                o.Tag = "Player";
                o.Transform.Position = DynamicPos(i);
                o.AddComponent<BoxCollider>();
                o.AddComponent<Rigidbody>();
            }
            for (int i = 0; i < Movers; i++)
            {
                var o = s.CreateObject("Mover" + i);
                o.Tag = "Vehicle";
                o.Transform.Position = MoverPos(i, 0);
                o.Transform.Rotation = MoverRot(i, 0);
                o.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 1.2f, 4f));
                // In a quiet scene the movers keep their colliders but get no rigid body; moving
                // their transforms then exercises only the layer's own handling.
                if (!_quiet) o.AddComponent<Rigidbody>(r => r.IsKinematic = true);
                _movers[i] = o.Transform;
            }
            for (int i = 0; i < Triggers; i++)
            {
                var o = s.CreateObject("Trigger" + i);
                o.Transform.Position = TriggerPos(i);
                o.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Size = new Vector3(3, 1, 3); });
                o.AddComponent<Counter>();
            }
        }

        /// <summary>Runs steps; returns microseconds per physics step (the moves of the movers not counted).</summary>
        public double Run(int steps)
        {
            var physics = _host.Scene.Physics;
            _watch.Reset();
            for (int k = 0; k < steps; k++)
            {
                // Raised before the poses are computed: Build placed the movers at step 0, so the
                // first physics step takes them to step 1.
                _step++;
                for (int i = 0; i < Movers; i++)
                    _movers[i].SetPositionAndRotation(MoverPos(i, _step), MoverRot(i, _step));
                // The watch is started and stopped around each step and adds up across the loop,
                // which keeps the pose computation and transform writes out of the result.
                _watch.Start();
                physics.Step(Dt);
                _watch.Stop();
            }
            return _watch.Elapsed.TotalMicroseconds / steps;
        }
    }

    /// <summary>
    /// The same layout built straight on the library, as the yardstick for the layer's cost.
    /// </summary>
    private sealed class BareSetup
    {
        /// <summary>
        /// With deactivation off, boxes that have come to rest stay in the simulation, so a settled
        /// world doesn't get cheaper as the rounds go by.
        /// </summary>
        private readonly JWorld _world = new() { AllowDeactivation = false };

        public int Contacts => _world.RawData.ActiveContacts.Length;
        private readonly RigidBody[] _movers = new RigidBody[Movers];
        private readonly Stopwatch _watch = new();
        private int _step;

        private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
        private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

        public BareSetup()
        {
            _world.Gravity = new JVector(0, -9.81f, 0);
            Add(new BoxShape(200, 1, 200), new Vector3(0, -0.5f, 0), MotionType.Static);
            for (int i = 0; i < Static; i++) Add(new BoxShape(1.5f), StaticPos(i), MotionType.Static);
            for (int i = 0; i < Dynamic; i++)
            {
                var b = Add(new BoxShape(1f), DynamicPos(i), MotionType.Dynamic);
                b.SetMassInertia(1f);
                // No linear damping, and an angular part derived from the step length: with Dt =
                // 0.01 it is 1 - 1 / 1.0005, about 0.0005 per step.
                b.Damping = (0f, 1f - 1f / (1f + 0.05f * Dt));
            }
            for (int i = 0; i < Movers; i++)
            {
                _movers[i] = Add(new BoxShape(1.8f, 1.2f, 4f), MoverPos(i, 0), MotionType.Kinematic);
                // The starting orientation is set here because Add sets only the position. Without
                // it the first step would have to turn each mover all the way to its pose, at a
                // huge angular velocity.
                _movers[i].Orientation = J(MoverRot(i, 0));
            }
        }

        private RigidBody Add(RigidBodyShape shape, Vector3 pos, MotionType type)
        {
            var b = _world.CreateRigidBody();
            b.AddShape(shape);
            b.Position = J(pos);
            b.MotionType = type;
            return b;
        }

        /// <summary>
        /// Returns microseconds per step like EngineSetup.Run, but the clock also covers working
        /// out the movers' velocities, since here that is part of driving them.
        /// </summary>
        public double Run(int steps)
        {
            _watch.Reset();
            for (int k = 0; k < steps; k++)
            {
                _step++;
                _watch.Start();
                // A bare world moves its kinematic bodies itself: the velocity that reaches the next pose.
                for (int i = 0; i < Movers; i++)
                {
                    var b = _movers[i];
                    var p = b.Position;
                    var q = b.Orientation;
                    // The remaining way to the target pose, measured from where the body really
                    // is, so small errors are corrected on the next step instead of adding up. On
                    // radius 16 a step covers about 0.064 units, which over 0.01 s gives a speed
                    // of 6.4.
                    Vector3 d = MoverPos(i, _step) - new Vector3(p.X, p.Y, p.Z);
                    // The rotation that leads from the current orientation to the wanted one; for
                    // a unit quaternion the conjugate is the inverse.
                    Quaternion dq = MoverRot(i, _step) * Quaternion.Conjugate(new Quaternion(q.X, q.Y, q.Z, q.W));
                    // A quaternion and its negative describe the same rotation. Choosing the one
                    // with W at or above zero gives the shorter way round: 10 degrees back instead
                    // of 350 forward.
                    if (dq.W < 0f) dq = Quaternion.Negate(dq);
                    Vector3 axis = new(dq.X, dq.Y, dq.Z);
                    float sinHalf = axis.Length();
                    // The vector part has length sin(angle / 2) and W is cos(angle / 2), so atan2
                    // gives half the angle. A step of 0.004 radians has a sine of about 0.002 and
                    // gives back 0.004.
                    float angle = 2f * MathF.Atan2(sinHalf, dq.W);
                    b.Velocity = J(d / Dt);
                    // Dividing by sinHalf makes the axis a unit vector, and dividing by Dt turns
                    // the angle into a rate: 0.004 / 0.01 = 0.4 radians per second. With almost no
                    // rotation left the axis is undefined, so the velocity is zero instead of a
                    // division by nearly nothing.
                    b.AngularVelocity = sinHalf > 1e-9f ? J(axis * (angle / (sinHalf * Dt))) : JVector.Zero;
                }
                // The second argument turns the library's multithreading off for this step.
                _world.Step(Dt, false);
                _watch.Stop();
            }
            return _watch.Elapsed.TotalMicroseconds / steps;
        }
    }
}
