/*
 * Puts colliders and rigid bodies into the library world and takes them out again. A registered
 * collider is a trigger volume, a shape on the body of its nearest rigid body, or a static body of
 * its own. Bodies and colliders may come in either order: a solid collider without a body starts
 * out static, and a body that registers later claims it. Contacts and queries find colliders
 * through _shapeMap, so each change of shapes here must update the map as well.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

// Registration: rigid bodies and colliders joining and leaving the world as they are switched on and off.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list of the two rigid body methods, emptied after use so that it holds no colliders
    /// between calls.
    /// </summary>
    private readonly List<Collider> _tmpColliders = new(16);

    internal void Register(Collider c)
    {
        if (_disposed || c._registered || c.IsDestroyed) return;
        _ = _world; // a world with only trigger volumes is still stepped
        // An id is given once and kept through later registrations; zero means none yet. The
        // trigger code sorts and compares occupants by it.
        if (c._id == 0) c._id = ++_nextId;
        c._registered = true;
        // Remembers the kind it was registered as, because IsTrigger may have changed by the time
        // Unregister has to undo this.
        c._asTrigger = c.IsTrigger;
        if (c._asTrigger)
        {
            AddVolume(c);
            return;
        }
        var rb = c.AlwaysOwnBody ? null : FindBody(c);
        if (rb != null)
        {
            // The collider must be in the body's list first, since RebuildShapes makes shapes from
            // that list.
            c._owner = rb;
            rb._colliders.Add(c);
            RebuildShapes(rb);
        }
        else CreateStaticBody(c);
    }

    /// <summary>
    /// The rebuilding flag matters only to volumes: when true the occupants stay, otherwise they
    /// are reported as leaving at the next step.
    /// </summary>
    internal void Unregister(Collider c, bool rebuilding)
    {
        if (!c._registered) return;
        c._registered = false;
        if (c._asTrigger)
        {
            RemoveVolume(c._volume!, rebuilding);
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
            // Once the world is disposed only the fields and lists here are tidied; the library is
            // no longer called.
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

    /// <summary>
    /// A collider's size, centre or trigger flag changed. A volume that stays a volume keeps its occupants; one
    /// that stops being a volume is unregistered as switched off, so what was inside leaves.
    /// </summary>
    internal void Rebuild(Collider c)
    {
        // A collider that is not registered needs nothing, as its current values are read when it
        // registers.
        if (!c._registered) return;
        Unregister(c, rebuilding: c._asTrigger && c.IsTrigger);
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
        // Set before the colliders are gathered, because FindBody returns only bodies that are in
        // the world.
        rb._body = body;
        rb._position = rb._prevPosition = t.Position;
        rb._rotation = rb._prevRotation = t.Rotation;
        // Marks the pose as known, so the next step does not take it for a move made by the game.
        rb._syncedVersion = t.Version;
        _bodies.Add(rb);

        // Solid colliders below that were static (or on a body further up) now move with this body.
        _tmpColliders.Clear();
        rb.SceneObject.GetComponentsInChildren(_tmpColliders);
        for (int i = 0; i < _tmpColliders.Count; i++)
        {
            var c = _tmpColliders[i];
            if (!c._registered || c.AlwaysOwnBody) continue;
            // A collider below a nearer rigid body belongs to that one and is left alone.
            if (FindBody(c) != rb) continue;
            // A volume has no shape on the body; its group only keeps it from reporting the body
            // it belongs to.
            if (c._asTrigger) { c._volume!.Group = rb; continue; }
            if (c._owner == rb) continue;
            Unregister(c, rebuilding: true);
            // Set by hand instead of through Register, which would rebuild the body's shapes for
            // each collider; one rebuild after the loop covers them all.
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
            // The ids have to be read from the body while it still has its shapes.
            foreach (var s in body.Shapes) _shapeMap.Remove(s.ShapeId);
            _world.Remove(body);
        }
        _tmpColliders.Clear();
        _tmpColliders.AddRange(rb._colliders);
        rb._colliders.Clear();
        for (int i = 0; i < _tmpColliders.Count; i++)
        {
            // The shapes went with the body, so only the state is reset. Register ignores a
            // collider still marked as registered.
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
        // Volumes that moved with this body look for their group again.
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].Group == rb) _triggers[i].Group = FindBody(_triggers[i].Collider);
    }

    /// <summary>The nearest rigid body on the collider's object or its parents, if it is in the world.</summary>
    private static Rigidbody? FindBody(Collider c)
    {
        for (var o = c.SceneObject; o != null; o = o.Parent)
        {
            var list = o._components;
            // The first body that is not destroyed ends the search. If it is out of the world the
            // result is null, so colliders under a switched-off body become static and do not join
            // one higher up.
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && !rb.IsDestroyed) return rb._body != null ? rb : null;
        }
        return null;
    }

    private void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        var body = _world.CreateRigidBody();
        // Static only until its transform first moves; SyncStatic then makes it kinematic, unless
        // it is upright.
        body.MotionType = MotionType.Static;
        body.Tag = c;
        c._ownBody = body;
        SetStaticShape(c, t.LossyScale);
        body.Position = J(t.Position);
        body.Orientation = c.Upright ? JQuaternion.Identity : J(t.Rotation);
        c._syncedVersion = t.Version;
        _statics.Add(c);
    }

    /// <summary>
    /// Also called by the step when the scale changes, in which case the old shape leaves the map
    /// and the body first.
    /// </summary>
    private void SetStaticShape(Collider c, Vector3 scale)
    {
        var body = c._ownBody!;
        if (c._shape != null)
        {
            _shapeMap.Remove(c._shape.ShapeId);
            body.RemoveShape(c._shape, MassInertiaUpdateMode.Preserve);
        }
        RigidBodyShape shape = c.CreateBaseShape(scale);
        // The offset is in the body's own axes, scaled but not turned: centre (0, 1, 0) at scale 2
        // gives (0, 2, 0).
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
            // The centre in the body's axes, without the body's scale: for a body at (10, 0, 0)
            // turned half round about y, a centre at (12, 0, 0) becomes (-2, 0, 0).
            Vector3 local = Vector3.Transform(ct.TransformPoint(c.Center) - bp, inv);
            Quaternion rot = Quaternion.Normalize(inv * ct.Rotation);
            // Pose, version and scale are kept so that ShapesMoved can tell a collider moved on
            // its body from one carried along.
            c._localPos = local;
            c._localRot = rot;
            c._syncedVersion = ct.Version;
            // W is the cosine of half the angle, and its sign does not change the rotation. Turns
            // under about half a degree count as none and save the full transform.
            bool turned = MathF.Abs(rot.W) < 0.99999f;
            if (turned) shape = new TransformedShape(shape, J(local), JMatrix.CreateFromQuaternion(J(rot)));
            else if (local.LengthSquared() > 1e-12f) shape = new TransformedShape(shape, J(local));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c._shape = shape;
            c._builtScale = scale;
            _shapeMap[shape.ShapeId] = c;
        }
        // Shapes are added and cleared with the mass preserved, so the mass is applied once, after
        // the last one.
        rb.ApplyMass();
    }
}
