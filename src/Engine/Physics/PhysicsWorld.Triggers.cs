using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ParkingGame.Engine;

// Trigger volumes: after each step every volume is tested against the library's tree (solid shapes) and
// against the other volumes (the neighbours a grid on the ground finds, TriggerGrid.cs); comparing who is inside
// now with the step before gives enter, stay and exit.
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _query = new(64);
    /// <summary>Occupants of volumes switched off since the last step: they leave at the next one.</summary>
    private readonly List<TriggerEvent> _retired = new(16);
    /// <summary>Finds the pairs of volumes that may overlap.</summary>
    private readonly TriggerGrid _grid = new();

    private void AddVolume(Collider c)
    {
        var v = c._volume ??= new TriggerVolume(c);
        v.Group = FindBody(c);
        v.UpdatePose(force: true);
        _triggers.Add(v);
    }

    /// <summary>Takes a volume out; unless it is only being rebuilt, everything inside it leaves at the next step.</summary>
    private void RemoveVolume(TriggerVolume v, bool rebuilding)
    {
        _triggers.Remove(v);
        if (rebuilding) return;
        var inside = v.Inside;
        for (int i = 0; i < inside.Count; i++) _retired.Add(new TriggerEvent(v.Collider, inside[i]));
        inside.Clear();
    }

    private void DetectTriggers()
    {
        _enters.Clear(); _stays.Clear(); _exits.Clear();
        // Triggers switched off since the last step report their occupants leaving.
        _exits.AddRange(_retired);
        _retired.Clear();

        for (int i = 0; i < _triggers.Count; i++) _triggers[i].UpdatePose(force: false);

        var tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var next = trig.InsideNext;
            next.Clear();

            _query.Clear();
            tree.Query(_query, trig.Box);
            for (int k = 0; k < _query.Count; k++)
            {
                if (_query[k] is not RigidBodyShape shape || !_shapeMap.TryGetValue(shape.ShapeId, out var other)) continue;
                if (Excluded(trig, other, other._owner)) continue;
                if (OverlapsShape(trig, shape)) next.Add(other);
            }
            _query.Clear();
        }

        // Volume against volume: each pair the grid finds once, and both volumes report each other (the
        // exclusion rule and the overlap test are symmetric). Who is inside is sorted below, so the order the
        // pairs come in changes no event.
        _grid.Build(_triggers);
        var visitor = new VolumePair();
        _grid.ForEachPair(_triggers, ref visitor);

        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var next = trig.InsideNext;
            SortById(next);
            var prev = trig.Inside;
            var self = trig.Collider;
            int a = 0, b = 0;
            while (a < prev.Count || b < next.Count)
            {
                if (b >= next.Count || (a < prev.Count && prev[a]._id < next[b]._id)) { _exits.Add(new TriggerEvent(self, prev[a])); a++; }
                else if (a >= prev.Count || next[b]._id < prev[a]._id) { _enters.Add(new TriggerEvent(self, next[b])); b++; }
                else { _stays.Add(new TriggerEvent(self, next[b])); a++; b++; }
            }
            trig.Inside = next;
            trig.InsideNext = prev;
        }
    }

    /// <summary>True when <paramref name="other"/> (moving with <paramref name="otherBody"/>) is part of what the volume belongs to.</summary>
    private static bool Excluded(TriggerVolume trig, Collider other, Rigidbody? otherBody)
    {
        var self = trig.Collider;
        if (ReferenceEquals(self, other)) return true;
        if (trig.Group != null || otherBody != null) return ReferenceEquals(trig.Group, otherBody);
        // Two colliders without a rigid body: one object, or a parent and its child, are one thing.
        return IsSelfOrAncestor(self.SceneObject, other.SceneObject) || IsSelfOrAncestor(other.SceneObject, self.SceneObject);
    }

    private static bool IsSelfOrAncestor(SceneObject a, SceneObject b)
    {
        for (var o = b; o != null; o = o.Parent)
            if (ReferenceEquals(o, a)) return true;
        return false;
    }

    private struct VolumePair : TriggerGrid.IPairVisitor
    {
        public void Visit(TriggerVolume a, TriggerVolume b)
        {
            if (Excluded(a, b.Collider, b.Group) || !OverlapsTrigger(a, b)) return;
            a.InsideNext.Add(b.Collider);
            b.InsideNext.Add(a.Collider);
        }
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

    // The switches on the shape kind below stay on purpose: the library's overlap test is generic over the
    // primitive (NarrowPhase.Overlap<TA, TB> where both are ISupportMappable), so handing it the concrete struct
    // of each kind gets a specialised call with no boxing. Keeping the primitive behind the interface, or in
    // a virtual member of the collider, would box it on every test of every step.

    private static bool OverlapsShape(TriggerVolume trig, RigidBodyShape shape)
    {
        var body = shape.RigidBody!;
        JQuaternion ob = body.Orientation;
        JVector pb = body.Position;
        return trig.Kind switch
        {
            ShapeKind.Box => NarrowPhase.Overlap(trig.PBox, shape, trig.Orientation, ob, trig.Position, pb),
            ShapeKind.Sphere => NarrowPhase.Overlap(trig.PSphere, shape, trig.Orientation, ob, trig.Position, pb),
            ShapeKind.Capsule => NarrowPhase.Overlap(trig.PCapsule, shape, trig.Orientation, ob, trig.Position, pb),
            _ => NarrowPhase.Overlap(trig.PCylinder, shape, trig.Orientation, ob, trig.Position, pb),
        };
    }

    private static bool OverlapsTrigger(TriggerVolume a, TriggerVolume b) => a.Kind switch
    {
        ShapeKind.Box => OverlapsTrigger(a.PBox, a, b),
        ShapeKind.Sphere => OverlapsTrigger(a.PSphere, a, b),
        ShapeKind.Capsule => OverlapsTrigger(a.PCapsule, a, b),
        _ => OverlapsTrigger(a.PCylinder, a, b),
    };

    private static bool OverlapsTrigger<TA>(in TA pa, TriggerVolume a, TriggerVolume b) where TA : ISupportMappable => b.Kind switch
    {
        ShapeKind.Box => NarrowPhase.Overlap(pa, b.PBox, a.Orientation, b.Orientation, a.Position, b.Position),
        ShapeKind.Sphere => NarrowPhase.Overlap(pa, b.PSphere, a.Orientation, b.Orientation, a.Position, b.Position),
        ShapeKind.Capsule => NarrowPhase.Overlap(pa, b.PCapsule, a.Orientation, b.Orientation, a.Position, b.Position),
        _ => NarrowPhase.Overlap(pa, b.PCylinder, a.Orientation, b.Orientation, a.Position, b.Position),
    };
}
