/*
 * Turns the contacts of the library's step into collision events and calls the components' trigger
 * and collision handlers. The step first has the trigger lists filled, then DetectCollisions
 * compares the touching pairs with those of the step before, and Deliver runs last, so detection
 * is finished before any handler can change the scene. A volume that a handler switches off puts
 * its occupants in a separate list for the next step, so the lists being walked here stay as they
 * are.
 */
using System.Numerics;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>Which trigger event a volume reports.</summary>
internal enum TriggerEventKind : byte { Enter, Stay, Exit }

// Events: solid contacts compared with the step before give collision enter; then the step's trigger and
// collision events go out, in the order enter, stay, exit, collision enter.
public sealed partial class PhysicsWorld
{
    private readonly List<TriggerEvent> _enters = new(64), _stays = new(256), _exits = new(64);
    private readonly List<CollisionEvent> _collisions = new(32);
    /// <summary>Parties touching in this step and the one before, as a pair of ids; swapped each step.</summary>
    private HashSet<ulong> _contactsNow = new(1024), _contactsPrev = new(1024);
    /// <summary>Handed to every collision handler in turn, refilled for each call.</summary>
    private readonly Collision _collision = new();

    /// <summary>
    /// Trigger is the volume's collider, whose object gets the call; Other is what the handler is
    /// given.
    /// </summary>
    private readonly struct TriggerEvent
    {
        public readonly Collider Trigger, Other;
        public TriggerEvent(Collider trigger, Collider other) { Trigger = trigger; Other = other; }
    }

    /// <summary>
    /// One record per new pair of parties; Deliver sends it once to each side.
    /// </summary>
    private struct CollisionEvent
    {
        public Collider A, B;
        public Vector3 Point;
    }

    private void DetectCollisions()
    {
        _collisions.Clear();
        (_contactsNow, _contactsPrev) = (_contactsPrev, _contactsNow);
        // After the swap this set holds the pairs of two steps ago. Left in, they would make Add
        // fail below and swallow the enter of parties that touch again.
        _contactsNow.Clear();
        var contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & 0xF) == 0) continue;
            if (!_shapeMap.TryGetValue(cd.Key.Key1, out var a) || !_shapeMap.TryGetValue(cd.Key.Key2, out var b)) continue;
            // A party is the owning rigid body, or the collider itself if it has none. Both kinds
            // take ids from one counter, so they cannot clash.
            int pa = a._owner?._id ?? a._id, pb = b._owner?._id ?? b._id;
            if (pa == pb) continue;
            // The smaller id goes in the high half, so the order of the two shapes does not
            // matter: parties 7 and 3 give 3 * 2^32 + 7 either way.
            ulong key = pa < pb ? ((ulong)(uint)pa << 32) | (uint)pb : ((ulong)(uint)pb << 32) | (uint)pa;
            // Add must come first: a lasting contact has to be recorded in this step too, or it
            // would enter again in the next. Further contacts of the same pair fail to add, so the
            // first one supplies the colliders and the point.
            if (!_contactsNow.Add(key) || _contactsPrev.Contains(key)) continue;
            var bodyA = a._shape?.RigidBody;
            Vector3 point = bodyA != null ? V(bodyA.Position) + V(cd.Contact0.RelativePosition1) : a.Transform.Position;
            _collisions.Add(new CollisionEvent { A = a, B = b, Point = point });
        }
    }

    private void Deliver()
    {
        for (int i = 0; i < _enters.Count; i++) DeliverTrigger(_enters[i], TriggerEventKind.Enter);
        for (int i = 0; i < _stays.Count; i++) DeliverTrigger(_stays[i], TriggerEventKind.Stay);
        for (int i = 0; i < _exits.Count; i++) DeliverTrigger(_exits[i], TriggerEventKind.Exit);
        for (int i = 0; i < _collisions.Count; i++)
        {
            var e = _collisions[i];
            // Both velocities are read before either side's handlers run, so the sides get exact
            // opposites: 5 m/s against a wall is 5 for one and -5 for the other.
            Vector3 va = VelocityOf(e.A), vb = VelocityOf(e.B);
            DeliverCollision(e.A, e.B, e.Point, va - vb);
            DeliverCollision(e.B, e.A, e.Point, vb - va);
        }
        // Drop references so destroyed objects are not kept alive by the event lists.
        _enters.Clear(); _stays.Clear(); _exits.Clear(); _collisions.Clear();
    }

    /// <summary>
    /// Only an owning rigid body has a velocity here; a collider without one counts as standing
    /// still, as does a body that has left the world.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c._owner?._body is { } b ? V(b.Velocity) : Vector3.Zero;

    private void DeliverTrigger(in TriggerEvent e, TriggerEventKind kind)
    {
        var comps = e.Trigger.SceneObject._components;
        int n = comps.Count;
        // The count taken at the start keeps components added by a handler out of this event; the
        // live count keeps the index in range when a handler removes some.
        for (int j = 0; j < n && j < comps.Count; j++)
        {
            var c = comps[j];
            // Tested just before each call, since an earlier handler may have switched this
            // component off.
            if (!c._info.HasTrigger || !c._awoken || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter: c.OnTriggerEnter(e.Other); break;
                    case TriggerEventKind.Stay: c.OnTriggerStay(e.Other); break;
                    default: c.OnTriggerExit(e.Other); break;
                }
            }
            catch (Exception ex)
            {
                string handler = kind switch
                {
                    TriggerEventKind.Enter => ".OnTriggerEnter",
                    TriggerEventKind.Stay => ".OnTriggerStay",
                    _ => ".OnTriggerExit",
                };
                // The exception is reported and the loop goes on, so one failing handler does not
                // cost the others their events.
                Scene.World.Diagnostics.Exception(c + handler, ex);
            }
        }
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 relativeVelocity)
    {
        // A collider that is part of a rigid body reports to the body's object, not to its own.
        var obj = self._owner?.SceneObject ?? self.SceneObject;
        var comps = obj._components;
        int n = comps.Count;
        for (int j = 0; j < n && j < comps.Count; j++)
        {
            var c = comps[j];
            if (!c._info.HasCollision || !c._awoken || !c.IsActiveAndEnabled) continue;
            // Filled for every call: a handler may have changed it.
            _collision.Collider = other;
            // Null when the other party has no rigid body. The object is shared by all calls, so a
            // handler that needs the values later must copy them.
            _collision.Rigidbody = other._owner;
            _collision.SceneObject = other._owner?.SceneObject ?? other.SceneObject;
            _collision.Point = point;
            _collision.RelativeVelocity = relativeVelocity;
            try { c.OnCollisionEnter(_collision); }
            catch (Exception ex) { Scene.World.Diagnostics.Exception(c + ".OnCollisionEnter", ex); }
        }
    }
}
