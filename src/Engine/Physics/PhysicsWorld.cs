using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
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
    private JWorld? _jworld;
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<Collider> _statics = new(256);
    private readonly List<Collider> _triggers = new(64);
    private readonly Dictionary<ulong, Collider> _shapeMap = new(512);
    private readonly List<IDynamicTreeProxy> _query = new(64);
    private readonly List<Collider> _tmpColliders = new(16);
    private readonly List<TriggerEvent> _enters = new(64), _stays = new(256), _exits = new(64), _retired = new(16);
    private readonly List<CollisionEvent> _collisions = new(32);
    private HashSet<ulong> _contactsNow = new(1024), _contactsPrev = new(1024);
    private readonly Collision _collision = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private readonly DynamicTree.RayCastFilterPost _rayStartsOutside = static r => r.Lambda > 0f;
    private int _rayMask;
    private Collider? _rayIgnore;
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

    private struct TriggerEvent
    {
        public Collider Trigger, Other;
        public TriggerEvent(Collider t, Collider o) { Trigger = t; Other = o; }
    }

    private struct CollisionEvent
    {
        public Collider A, B;
        public Vector3 Point;
    }

    // ================= registration =================

    internal void Register(Collider c)
    {
        if (_disposed || c._registered || c.IsDestroyed) return;
        _ = _world; // a world with only trigger volumes is still stepped
        if (c._id == 0) c._id = ++_nextId;
        c._registered = true;
        c._asTrigger = c.IsTrigger;
        if (c._asTrigger)
        {
            c._group = FindBody(c);
            c._inside ??= new List<Collider>(8);
            c._insideNext ??= new List<Collider>(8);
            UpdateTriggerPose(c, force: true);
            _triggers.Add(c);
            return;
        }
        c._inside?.Clear();
        var rb = c.AlwaysOwnBody ? null : FindBody(c);
        if (rb != null)
        {
            c._owner = rb;
            rb._colliders.Add(c);
            RebuildShapes(rb);
        }
        else CreateStaticBody(c);
    }

    internal void Unregister(Collider c, bool rebuilding)
    {
        if (!c._registered) return;
        c._registered = false;
        if (c._asTrigger)
        {
            _triggers.Remove(c);
            if (!rebuilding)
            {
                var inside = c._inside!;
                for (int i = 0; i < inside.Count; i++) _retired.Add(new TriggerEvent(c, inside[i]));
                inside.Clear();
            }
            return;
        }
        if (c._owner != null)
        {
            var rb = c._owner;
            c._owner = null;
            rb._colliders.Remove(c);
            if (rb._body != null && !_disposed) RebuildShapes(rb);
        }
        else if (c._ownBody != null)
        {
            if (!_disposed)
            {
                _shapeMap.Remove(c._shape!.ShapeId);
                _world.Remove(c._ownBody);
            }
            _statics.Remove(c);
            c._ownBody = null;
        }
        c._shape = null;
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    internal void Rebuild(Collider c)
    {
        if (!c._registered) return;
        bool wasTrigger = c._asTrigger;
        Unregister(c, rebuilding: wasTrigger && c.IsTrigger);
        if (wasTrigger && !c.IsTrigger)
        {
            // It stops being a volume: what was inside leaves.
            var inside = c._inside!;
            for (int i = 0; i < inside.Count; i++) _retired.Add(new TriggerEvent(c, inside[i]));
            inside.Clear();
        }
        Register(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (_disposed || rb._body != null || rb.IsDestroyed) return;
        if (rb._id == 0) rb._id = ++_nextId;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Position = J(t.Position);
        body.Orientation = J(t.Rotation);
        rb._body = body;
        rb._position = rb._prevPosition = t.Position;
        rb._rotation = rb._prevRotation = t.Rotation;
        rb._syncedVersion = t.Version;
        _bodies.Add(rb);

        // Solid colliders below that were static (or on a body further up) now move with this body.
        _tmpColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_tmpColliders);
        for (int i = 0; i < _tmpColliders.Count; i++)
        {
            var c = _tmpColliders[i];
            if (!c._registered || c.AlwaysOwnBody) continue;
            if (FindBody(c) != rb) continue;
            if (c._asTrigger) { c._group = rb; continue; }
            if (c._owner == rb) continue;
            Unregister(c, rebuilding: true);
            c._registered = true;
            c._asTrigger = false;
            c._owner = rb;
            rb._colliders.Add(c);
        }
        _tmpColliders.Clear();
        RebuildShapes(rb);
        rb.ApplyAll();
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb._body;
        if (body == null) return;
        rb._body = null;
        _bodies.Remove(rb);
        if (!_disposed)
        {
            foreach (var s in body.Shapes) _shapeMap.Remove(s.ShapeId);
            _world.Remove(body);
        }
        _tmpColliders.Clear();
        _tmpColliders.AddRange(rb._colliders);
        rb._colliders.Clear();
        for (int i = 0; i < _tmpColliders.Count; i++)
        {
            var c = _tmpColliders[i];
            c._owner = null;
            c._shape = null;
            c._registered = false;
        }
        // Colliders that stay switched on become static (or join a body further up).
        for (int i = 0; i < _tmpColliders.Count; i++)
        {
            var c = _tmpColliders[i];
            if (c.IsActiveAndEnabled && c._awoken) Register(c);
        }
        _tmpColliders.Clear();
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i]._group == rb) _triggers[i]._group = FindBody(_triggers[i]);
    }

    /// <summary>The nearest rigid body on the collider's object or its parents, if it is in the world.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var list = o._components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.IsDestroyed) return rb._body != null ? rb : null;
        }
        return null;
    }

    private void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c._ownBody = body;
        SetStaticShape(c, t.LossyScale);
        body.Position = J(t.Position);
        body.Orientation = c.Upright ? JQuaternion.Identity : J(t.Rotation);
        c._syncedVersion = t.Version;
        _statics.Add(c);
    }

    private void SetStaticShape(Collider c, Vector3 scale)
    {
        var body = c._ownBody!;
        if (c._shape != null)
        {
            _shapeMap.Remove(c._shape.ShapeId);
            body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        }
        RigidBodyShape shape = c.CreateBaseShape(scale);
        Vector3 offset = c.Center * scale;
        if (offset != Vector3.Zero) shape = new TransformedShape(shape, J(offset));
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c._shape = shape;
        c._builtScale = scale;
        _shapeMap[shape.ShapeId] = c;
    }

    private void RebuildShapes(Rigidbody rb)
    {
        var body = rb._body!;
        foreach (var s in body.Shapes) _shapeMap.Remove(s.ShapeId);
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        var bt = rb.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        Vector3 bp = bt.Position;
        for (int i = 0; i < rb._colliders.Count; i++)
        {
            var c = rb._colliders[i];
            var ct = c.Transform;
            Vector3 scale = ct.LossyScale;
            RigidBodyShape shape = c.CreateBaseShape(scale);
            Vector3 local = Vector3.Transform(ct.TransformPoint(c.Center) - bp, inv);
            Quaternion rot = Quaternion.Normalize(inv * ct.Rotation);
            c._localPos = local;
            c._localRot = rot;
            c._syncedVersion = ct.Version;
            bool turned = MathF.Abs(rot.W) < 0.99999f;
            if (turned) shape = new TransformedShape(shape, J(local), JMatrix.CreateFromQuaternion(J(rot)));
            else if (local.LengthSquared() > 1e-12f) shape = new TransformedShape(shape, J(local));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
            c._builtScale = scale;
            _shapeMap[shape.ShapeId] = c;
        }
        rb.ApplyMass();
    }

    // ================= stepping =================

    /// <summary>Stopwatch ticks spent in whole steps and in the library's part of them, for benchmarks.</summary>
    internal long TicksTotal, TicksLibrary;

    /// <summary>Managed bytes this thread allocated inside whole steps, for benchmarks.</summary>
    internal long AllocatedInSteps;

    internal void Step(float dt)
    {
        if (_disposed || _jworld == null) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();

        // Transforms moved by the game since the last step. Dynamic bodies are teleported; kinematic ones and
        // moved static colliders are driven there with the velocity that covers the move in this step, so
        // they push what they meet as moving things do.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            bool moved = t.Version != rb._syncedVersion;
            rb._syncedVersion = t.Version;
            var body = rb._body!;
            if (rb.IsKinematic) Drive(body, t, moved, dt, ref rb._driven, spin: !rb.FreezeRotation);
            else if (moved)
            {
                body.Position = J(t.Position);
                body.Orientation = J(t.Rotation);
            }
            if (ShapesMoved(rb)) RebuildShapes(rb);
        }
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i], dt);

        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        TicksLibrary += System.Diagnostics.Stopwatch.GetTimestamp() - t1;

        // Dynamic bodies write their pose back; kinematic ones keep the pose of their transform.
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var t = rb.Transform;
            rb._prevPosition = rb._position;
            rb._prevRotation = rb._rotation;
            if (rb.IsKinematic)
            {
                rb._position = t.Position;
                rb._rotation = t.Rotation;
            }
            else
            {
                var body = rb._body!;
                rb._position = V(body.Position);
                rb._rotation = Q(body.Orientation);
                t.SetPositionAndRotation(rb._position, rb._rotation);
            }
            rb._syncedVersion = t.Version;
            var cs = rb._colliders;
            for (int k = 0; k < cs.Count; k++) cs[k]._syncedVersion = cs[k].Transform.Version;
        }

        DetectTriggers();
        DetectCollisions();
        Deliver();
        TicksTotal += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        AllocatedInSteps += GC.GetAllocatedBytesForCurrentThread() - bytes0;
    }

    /// <summary>
    /// True when the game moved, turned or scaled one of the body's colliders relative to the body since the
    /// last step. Moving the body itself changes its colliders' versions too, so the pose is compared.
    /// </summary>
    private static bool ShapesMoved(Rigidbody rb)
    {
        var cs = rb._colliders;
        Transform? bt = null;
        Quaternion inv = default;
        for (int k = 0; k < cs.Count; k++)
        {
            var c = cs[k];
            var ct = c.Transform;
            if (ct.Version == c._syncedVersion) continue;
            c._syncedVersion = ct.Version;
            if (bt == null) { bt = rb.Transform; inv = Quaternion.Inverse(bt.Rotation); }
            Vector3 scale = ct.LossyScale;
            Vector3 local = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inv);
            Quaternion rot = inv * ct.Rotation;
            if (Vector3.DistanceSquared(scale, c._builtScale) > 1e-10f
                || Vector3.DistanceSquared(local, c._localPos) > 1e-8f
                || MathF.Abs(Quaternion.Dot(rot, c._localRot)) < 0.999999f) return true;
        }
        return false;
    }

    private void SyncStatic(Collider c, float dt)
    {
        var t = c.Transform;
        bool moved = t.Version != c._syncedVersion;
        if (!moved && !c._driven) return;
        c._syncedVersion = t.Version;
        var body = c._ownBody!;
        if (moved)
        {
            Vector3 scale = t.LossyScale;
            if (scale != c._builtScale) SetStaticShape(c, scale);
        }
        if (c.Upright)
        {
            // The character capsule places itself; it only follows teleports of its transform.
            if (moved) body.Position = J(t.Position);
            return;
        }
        // A static collider that moves (a traffic car driven by its transform) is a kinematic body from now on.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        Drive(body, t, moved, dt, ref c._driven, spin: true);
    }

    /// <summary>
    /// Moves a kinematic body to its transform's pose over the next step by velocity. A jump too long for one
    /// step (a reset, a respawn) is a teleport. A body whose transform stayed put this step stands still.
    /// </summary>
    private static void Drive(JRigidBody body, Transform t, bool moved, float dt, ref bool driven, bool spin)
    {
        if (!moved)
        {
            if (!driven) return;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            driven = false;
            return;
        }
        Vector3 target = t.Position;
        Quaternion targetRot = t.Rotation;
        Vector3 d = target - V(body.Position);
        Quaternion dq = targetRot * Quaternion.Conjugate(Q(body.Orientation));
        if (dq.W < 0f) dq = Quaternion.Negate(dq);
        Vector3 axis = new(dq.X, dq.Y, dq.Z);
        float sinHalf = axis.Length();
        float angle = 2f * MathF.Atan2(sinHalf, dq.W);
        if (d.LengthSquared() > TeleportDistance * TeleportDistance || angle > TeleportAngle)
        {
            body.Position = J(target);
            body.Orientation = J(targetRot);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            driven = false;
            return;
        }
        body.Velocity = J(d / dt);
        if (spin) body.AngularVelocity = sinHalf > 1e-9f ? J(axis * (angle / (sinHalf * dt))) : JVector.Zero;
        else if (angle > 1e-6f) body.Orientation = J(targetRot);
        driven = true;
    }

    /// <summary>Longest move (metres) and turn (radians) of one step that a kinematic body is driven through.</summary>
    private const float TeleportDistance = 1f, TeleportAngle = 0.5f;

    private static void UpdateTriggerPose(Collider c, bool force)
    {
        var t = c.Transform;
        if (!force && t.Version == c._syncedVersion) return;
        c._syncedVersion = t.Version;
        Vector3 scale = t.LossyScale;
        if (force || scale != c._builtScale) c.BuildPrimitive(scale);
        Vector3 p = t.TransformPoint(c.Center);
        Quaternion q = t.Rotation;
        c._pos = J(p);
        c._ori = J(q);
        c._box = c.Kind switch
        {
            ShapeKind.Box => Bounds(c._pBox, q, p),
            ShapeKind.Sphere => Bounds(c._pSphere, q, p),
            ShapeKind.Capsule => Bounds(c._pCapsule, q, p),
            _ => Bounds(c._pCylinder, q, p),
        };
    }

    private static JBoundingBox Bounds<T>(in T prim, Quaternion q, Vector3 p) where T : ISupportMappable
    {
        Quaternion inv = Quaternion.Conjugate(q);
        Vector3 min = default, max = default;
        for (int axis = 0; axis < 3; axis++)
        {
            Vector3 e = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
            JVector d = J(Vector3.Transform(e, inv));
            prim.SupportMap(d, out JVector sp);
            float hi = Vector3.Dot(Vector3.Transform(V(sp), q), e);
            JVector nd = new(-d.X, -d.Y, -d.Z);
            prim.SupportMap(nd, out JVector sn);
            float lo = Vector3.Dot(Vector3.Transform(V(sn), q), e);
            if (axis == 0) { min.X = lo; max.X = hi; }
            else if (axis == 1) { min.Y = lo; max.Y = hi; }
            else { min.Z = lo; max.Z = hi; }
        }
        return new JBoundingBox(J(p + min), J(p + max));
    }

    private void DetectTriggers()
    {
        _enters.Clear(); _stays.Clear(); _exits.Clear();
        // Triggers switched off since the last step report their occupants leaving.
        _exits.AddRange(_retired);
        _retired.Clear();

        for (int i = 0; i < _triggers.Count; i++) UpdateTriggerPose(_triggers[i], force: false);

        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var next = trig._insideNext!;
            next.Clear();

            _query.Clear();
            tree.Query(_query, trig._box);
            for (int k = 0; k < _query.Count; k++)
            {
                if (_query[k] is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var other)) continue;
                if (Excluded(trig, other)) continue;
                if (OverlapsShape(trig, shape)) next.Add(other);
            }
            _query.Clear();

            for (int k = 0; k < _triggers.Count; k++)
            {
                var other = _triggers[k];
                if (k == i || JBoundingBox.Disjoint(trig._box, other._box)) continue;
                if (Excluded(trig, other)) continue;
                if (OverlapsTrigger(trig, other)) next.Add(other);
            }

            SortById(next);
            var prev = trig._inside!;
            int a = 0, b = 0;
            while (a < prev.Count || b < next.Count)
            {
                if (b >= next.Count || (a < prev.Count && prev[a]._id < next[b]._id)) { _exits.Add(new TriggerEvent(trig, prev[a])); a++; }
                else if (a >= prev.Count || next[b]._id < prev[a]._id) { _enters.Add(new TriggerEvent(trig, next[b])); b++; }
                else { _stays.Add(new TriggerEvent(trig, next[b])); a++; b++; }
            }
            trig._inside = next;
            trig._insideNext = prev;
        }
    }

    private static bool Excluded(Collider trig, Collider other)
    {
        if (ReferenceEquals(trig, other)) return true;
        Rigidbody? otherBody = other._asTrigger ? other._group : other._owner;
        if (trig._group != null || otherBody != null) return ReferenceEquals(trig._group, otherBody);
        // Two colliders without a rigid body: one object, or a parent and its child, are one thing.
        return IsSelfOrAncestor(trig.SceneObject, other.SceneObject) || IsSelfOrAncestor(other.SceneObject, trig.SceneObject);
    }

    private static bool IsSelfOrAncestor(SceneObject a, SceneObject b)
    {
        for (var o = b; o != null; o = o.Parent)
            if (ReferenceEquals(o, a)) return true;
        return false;
    }

    private static void SortById(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int j = i - 1;
            while (j >= 0 && list[j]._id > x._id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }

    private static bool OverlapsShape(Collider trig, RigidBodyShape shape)
    {
        var body = shape.RigidBody!;
        JQuaternion ob = body.Orientation;
        JVector pb = body.Position;
        return trig.Kind switch
        {
            ShapeKind.Box => NarrowPhase.Overlap(trig._pBox, shape, trig._ori, ob, trig._pos, pb),
            ShapeKind.Sphere => NarrowPhase.Overlap(trig._pSphere, shape, trig._ori, ob, trig._pos, pb),
            ShapeKind.Capsule => NarrowPhase.Overlap(trig._pCapsule, shape, trig._ori, ob, trig._pos, pb),
            _ => NarrowPhase.Overlap(trig._pCylinder, shape, trig._ori, ob, trig._pos, pb),
        };
    }

    private static bool OverlapsTrigger(Collider a, Collider b) => a.Kind switch
    {
        ShapeKind.Box => OverlapsTrigger(a._pBox, a, b),
        ShapeKind.Sphere => OverlapsTrigger(a._pSphere, a, b),
        ShapeKind.Capsule => OverlapsTrigger(a._pCapsule, a, b),
        _ => OverlapsTrigger(a._pCylinder, a, b),
    };

    private static bool OverlapsTrigger<TA>(in TA pa, Collider a, Collider b) where TA : ISupportMappable => b.Kind switch
    {
        ShapeKind.Box => NarrowPhase.Overlap(pa, b._pBox, a._ori, b._ori, a._pos, b._pos),
        ShapeKind.Sphere => NarrowPhase.Overlap(pa, b._pSphere, a._ori, b._ori, a._pos, b._pos),
        ShapeKind.Capsule => NarrowPhase.Overlap(pa, b._pCapsule, a._ori, b._ori, a._pos, b._pos),
        _ => NarrowPhase.Overlap(pa, b._pCylinder, a._ori, b._ori, a._pos, b._pos),
    };

    private void DetectCollisions()
    {
        _collisions.Clear();
        (_contactsNow, _contactsPrev) = (_contactsPrev, _contactsNow);
        _contactsNow.Clear();
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xF) == 0) continue;
            if (!_shapeMap.TryGetValue(cd.Key.Key1, out var a) || !_shapeMap.TryGetValue(cd.Key.Key2, out var b)) continue;
            int pa = a._owner?._id ?? a._id, pb = b._owner?._id ?? b._id;
            if (pa == pb) continue;
            ulong key = pa < pb ? ((ulong)(uint)pa << 32) | (uint)pb : ((ulong)(uint)pb << 32) | (uint)pa;
            if (!_contactsNow.Add(key) || _contactsPrev.Contains(key)) continue;
            var bodyA = a._shape?.RigidBody;
            Vector3 point = bodyA != null ? V(bodyA.Position) + V(cd.Contact0.RelativePosition1) : a.Transform.Position;
            _collisions.Add(new CollisionEvent { A = a, B = b, Point = point });
        }
    }

    private void Deliver()
    {
        for (int i = 0; i < _enters.Count; i++) DeliverTrigger(_enters[i], 0);
        for (int i = 0; i < _stays.Count; i++) DeliverTrigger(_stays[i], 1);
        for (int i = 0; i < _exits.Count; i++) DeliverTrigger(_exits[i], 2);
        for (int i = 0; i < _collisions.Count; i++)
        {
            var e = _collisions[i];
            Vector3 va = VelocityOf(e.A), vb = VelocityOf(e.B);
            DeliverCollision(e.A, e.B, e.Point, va - vb);
            DeliverCollision(e.B, e.A, e.Point, vb - va);
        }
        // Drop references so destroyed objects are not kept alive by the event lists.
        _enters.Clear(); _stays.Clear(); _exits.Clear(); _collisions.Clear();
    }

    private static Vector3 VelocityOf(Collider c) => c._owner?._body is { } b ? V(b.Velocity) : Vector3.Zero;

    private void DeliverTrigger(in TriggerEvent e, int kind)
    {
        var comps = e.Trigger.SceneObject._components;
        int n = comps.Count;
        for (int j = 0; j < n && j < comps.Count; j++)
        {
            var c = comps[j];
            if (!c._info.HasTrigger || !c._awoken || !c.IsActiveAndEnabled) continue;
            try
            {
                if (kind == 0) c.OnTriggerEnter(e.Other);
                else if (kind == 1) c.OnTriggerStay(e.Other);
                else c.OnTriggerExit(e.Other);
            }
            catch (Exception ex)
            {
                Scene.World.Diagnostics.Exception(c + (kind == 0 ? ".OnTriggerEnter" : kind == 1 ? ".OnTriggerStay" : ".OnTriggerExit"), ex);
            }
        }
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 relativeVelocity)
    {
        var obj = self._owner?.SceneObject ?? self.SceneObject;
        var comps = obj._components;
        int n = comps.Count;
        for (int j = 0; j < n && j < comps.Count; j++)
        {
            var c = comps[j];
            if (!c._info.HasCollision || !c._awoken || !c.IsActiveAndEnabled) continue;
            // Filled for every call: a handler may have changed it.
            _collision.Collider = other;
            _collision.Rigidbody = other._owner;
            _collision.SceneObject = other._owner?.SceneObject ?? other.SceneObject;
            _collision.Point = point;
            _collision.RelativeVelocity = relativeVelocity;
            try { c.OnCollisionEnter(_collision); }
            catch (Exception ex) { Scene.World.Diagnostics.Exception(c + ".OnCollisionEnter", ex); }
        }
    }

    // ================= queries =================

    /// <summary>
    /// Line test from a point to a point against the colliders whose layer is in <paramref name="layerMask"/>
    /// (bit n for layer n); trigger volumes are never hit, nor a collider that contains the start point (a
    /// camera's line from inside the car passes out through the car). Reports the nearest hit.
    /// </summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = ~0)
        => Linecast(from, to, out hit, layerMask, null);

    internal bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask, Collider? ignore)
    {
        hit = default;
        Vector3 dir = to - from;
        float length = dir.Length();
        if (_disposed || _jworld == null || length < 1e-7f) return false;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        bool found = _world.DynamicTree.RayCast(J(from), J(dir), 1f, _rayFilter, _rayStartsOutside, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var c)) return false;
        hit.Point = from + dir * lambda;
        hit.Normal = V(normal);
        hit.Distance = length * lambda;
        hit.Collider = c;
        return true;
    }

    /// <summary>Ray test along a direction for at most <paramref name="maxDistance"/> metres.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask = ~0)
    {
        float len = direction.Length();
        if (len < 1e-7f) { hit = default; return false; }
        return Linecast(origin, origin + direction / len * maxDistance, out hit, layerMask, null);
    }

    private bool RayFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var c)) return false;
        if (ReferenceEquals(c, _rayIgnore)) return false;
        return (_rayMask & (1 << (c.SceneObject.Layer & 31))) != 0;
    }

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
