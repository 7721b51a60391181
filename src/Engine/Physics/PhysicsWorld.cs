using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>
/// The physics world of one scene, on the Jitter2 library, stepped single-threaded by the frame loop at the
/// fixed step. After each step it delivers, in this order: trigger enter, trigger stay, trigger exit, then
/// collision enter; within each kind, triggers in the order they were switched on and, for one trigger, the
/// other colliders by the same order.
/// <para>Trigger rules:</para>
/// <list type="bullet">
/// <item>A trigger volume reports every collider that overlaps it, solid or trigger, moving or not, except
/// colliders of the rigid body it moves with, and (with no rigid body) colliders on its own object, its
/// parents or its children.</item>
/// <item>Enter comes at the first step a collider is found inside; stay at every later step while it is still
/// inside; exit at the first step it is no longer inside. A collider that is disabled, destroyed or whose
/// object is hidden is no longer inside, so its exit comes at the next step.</item>
/// <item>A trigger that is itself switched off reports exit for everything inside it at the next step, to
/// those components on its object that are still active; switched on again, it reports them as entering.</item>
/// <item>Events go to the active, enabled components on the trigger's own object.</item>
/// </list>
/// <para>Collision rules: collision enter is raised once when two parties (a rigid body with all its solid
/// colliders, or a static collider) begin to touch, to the components on both parties' objects, and again only
/// after they have separated for a step. Removing or disabling a party ends its contacts silently; when it
/// comes back touching, that is a new contact. No body ever falls asleep, so sleeping never hides a contact or
/// an overlap.</para>
/// <para>Moves: dynamic bodies are moved by the world and written to their transforms after each step; setting
/// the transform of a dynamic body teleports it. Kinematic bodies and static colliders follow their
/// transforms: a move is driven by velocity through the next step, so they push what they meet; a jump of
/// more than 1 m or 0.5 rad in one step is a teleport. Line tests and trigger volumes see the poses of the
/// last step.</para>
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // The parts of the world live in partial files beside this one: registration (bodies and colliders
    // coming and going), step (moving the library world and writing poses back), triggers (trigger volumes),
    // events (contact diffs and the delivery of trigger and collision events) and queries (line tests);
    // the character capsule's sweeps are in CharacterMotion.cs.
    private JWorld? _jworld;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<TriggerVolume> _triggers = new(64);
    /// <summary>Every library shape in the world, by shape id, to the collider it stands for.</summary>
    private readonly Dictionary<ulong, Collider> _shapeMap = new(512);
    private int _nextId;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _rayFilter = RayFilter;
    }

    public Scene Scene { get; }

    // The library world is made when the first body or collider arrives: scenes without physics (menus)
    // never pay for it.
    private JWorld _world => _jworld ??= CreateWorld();

    private JWorld CreateWorld()
    {
        PrepareNarrowPhase();
        return new JWorld { AllowDeactivation = false, Gravity = J(_gravity) };
    }

    [ThreadStatic] private static bool t_narrowPhaseReady;

    /// <summary>
    /// The library's contact tests keep a scratch polytope per thread (about 35 KB) that they make the first
    /// time two shapes overlap by more than the refinement depth (2 cm): in the middle of play, say a car
    /// running into a kerb at speed, or the character capsule's first push out of a wall. One test on two
    /// boxes overlapping by half their size while the scene loads makes it here instead; worlds are stepped
    /// on the thread that builds them.
    /// </summary>
    private static void PrepareNarrowPhase()
    {
        if (t_narrowPhaseReady) return;
        t_narrowPhaseReady = true;
        var box = SupportPrimitives.CreateBox(new JVector(0.5f, 0.5f, 0.5f));
        JQuaternion q = JQuaternion.Identity;
        JVector pa = JVector.Zero, pb = new(0.5f, 0f, 0f);
        NarrowPhase.MprEpa(box, box, q, q, pa, pb, out _, out _, out _, out _);
    }

    private Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set { _gravity = value; if (!_disposed && _jworld != null) _jworld.Gravity = J(value); }
    }

    /// <summary>Number of rigid bodies, static solid colliders and trigger volumes in the world.</summary>
    public (int Bodies, int Statics, int Triggers) Counts => (_bodies.Count, _statics.Count, _triggers.Count);

    /// <summary>The library world, for diagnostics and benchmarks.</summary>
    internal JWorld Raw => _world;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jworld?.Dispose();
        _jworld = null;
        _bodies.Clear(); _statics.Clear(); _triggers.Clear(); _shapeMap.Clear();
        _enters.Clear(); _stays.Clear(); _exits.Clear(); _retired.Clear(); _collisions.Clear();
    }
}
