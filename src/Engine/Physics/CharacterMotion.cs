using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

// Collide-and-slide for the character capsule.
public sealed partial class PhysicsWorld
{
    private DynamicTree.SweepCastFilterPre? _sweepFilter;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private Collider? _sweepIgnore;
    private JVector _sweepDir;

    // A capsule resting on or beside a surface starts every sweep touching it: that only blocks a move into it.
    private bool SweepPost(DynamicTree.SweepCastResult r)
    {
        if (r.Lambda > 0f) return true;
        Vector3 d = V(r.PointB) - V(r.PointA);
        if (d.LengthSquared() < 1e-12f) d = V(r.Normal);
        return Vector3.Dot(d, V(_sweepDir)) > 1e-9f;
    }

    private bool SweepFilter(IDynamicTreeProxy proxy)
        => proxy is RigidBodyShape shape && _shapeMap.TryGetValue(shape.ShapeId, out var c) && !ReferenceEquals(c, _sweepIgnore);

    /// <summary>Moves the capsule of <paramref name="cc"/> by <paramref name="motion"/>; true when it ends on walkable ground.</summary>
    internal bool MoveCapsule(CharacterController cc, Vector3 motion, out Vector3 end)
    {
        var t = cc.Transform;
        Vector3 scale = t.LossyScale;
        Vector3 dims = Collider.SafeDims(cc.ScaledDimensions(scale));
        float r = dims.X, half = MathF.Max(0f, dims.Y * 0.5f - r);
        Vector3 offset = cc.Center * scale;
        Vector3 pos = t.Position + offset;
        float skin = MathF.Max(1e-4f, cc.SkinWidth);
        float minGroundY = MathF.Cos(Math.Clamp(cc.SlopeLimit, 0f, 89.9f) * Mathx.Deg2Rad);
        var prim = SupportPrimitives.CreateCapsule(r, half);
        _sweepFilter ??= SweepFilter;
        _sweepPost ??= SweepPost;
        _sweepIgnore = cc;
        bool grounded = false;

        pos = Depenetrate(prim, pos, r, r + half, skin, minGroundY, ref grounded);

        // Walking (not falling) into a low ledge: lift, walk, then settle back down.
        Vector3 horizontal = new(motion.X, 0f, motion.Z);
        float lift = 0f;
        if (cc.StepOffset > 0f && horizontal.LengthSquared() > 1e-10f && motion.Y <= 0f && cc.IsGrounded)
        {
            Vector3 up = new(0f, cc.StepOffset, 0f);
            Vector3 before = pos;
            pos = Slide(prim, r, half, pos, up, skin, minGroundY, ref grounded);
            lift = pos.Y - before.Y;
            grounded = false;
        }

        pos = Slide(prim, r, half, pos, motion, skin, minGroundY, ref grounded);
        if (lift > 0f)
        {
            // Settle straight down by the lift (no sliding, so the capsule can stand on the ledge's edge
            // and climb it over the next moves) and by a little more, so it stays on a ramp it walks down.
            pos = SettleDown(r, half, pos, lift + skin, skin, ref grounded);
        }

        _sweepIgnore = null;
        if (cc._ownBody != null) cc._ownBody.Position = J(pos);
        end = pos - offset;
        return grounded;
    }

    private Vector3 Slide(in SupportPrimitives.Capsule prim, float r, float half, Vector3 pos, Vector3 motion, float skin, float minGroundY, ref bool grounded)
    {
        var tree = _world.DynamicTree;
        Vector3 remaining = motion;
        JQuaternion ori = JQuaternion.Identity;
        for (int iter = 0; iter < 5; iter++)
        {
            float len = remaining.Length();
            if (len < 1e-6f) break;
            Vector3 dir = remaining / len;
            float sweep = len + skin;
            JVector jp = J(pos), jd = J(dir * sweep);
            _sweepDir = jd;
            bool hit = tree.SweepCastCapsule(r, half, ori, jp, jd, 1f, _sweepFilter, _sweepPost,
                out IDynamicTreeProxy? _, out JVector _, out JVector _, out JVector n, out float lambda);
            if (!hit) { pos += remaining; break; }
            if (lambda <= 0f)
            {
                // Started touching: push out and try the rest again.
                pos = Depenetrate(prim, pos, r, r + half, skin, minGroundY, ref grounded);
                remaining *= 0.5f;
                continue;
            }
            Vector3 normal = V(n);
            float nl = normal.Length();
            normal = nl > 1e-6f ? normal / nl : -dir;
            if (Vector3.Dot(normal, dir) > 0f) normal = -normal;
            float travel = MathF.Max(0f, lambda * sweep - skin);
            pos += dir * MathF.Min(travel, len);
            if (normal.Y >= minGroundY) grounded = true;
            remaining = dir * MathF.Max(0f, len - travel);
            remaining -= normal * Vector3.Dot(remaining, normal);
            // Standing on walkable ground, gravity does not slide the capsule down the slope.
            if (normal.Y >= minGroundY && motion.Y < 0f && MathF.Abs(motion.X) + MathF.Abs(motion.Z) < 1e-6f) break;
        }
        return pos;
    }

    private Vector3 SettleDown(float r, float half, Vector3 pos, float depth, float skin, ref bool grounded)
    {
        float sweep = depth + skin;
        JVector jp = J(pos), jd = new(0f, -sweep, 0f);
        _sweepDir = jd;
        JQuaternion ori = JQuaternion.Identity;
        bool hit = _world.DynamicTree.SweepCastCapsule(r, half, ori, jp, jd, 1f, _sweepFilter, _sweepPost,
            out IDynamicTreeProxy? _, out JVector _, out JVector _, out JVector n, out float lambda);
        if (!hit) return pos - new Vector3(0f, depth, 0f);
        // Anything under the capsule that it can stand on after a step counts as ground.
        if (MathF.Abs(n.Y) > 0.05f) grounded = true;
        return pos - new Vector3(0f, MathF.Min(depth, MathF.Max(0f, lambda * sweep - skin)), 0f);
    }

    /// <summary>Pushes the capsule out of solid colliders it overlaps.</summary>
    private Vector3 Depenetrate(in SupportPrimitives.Capsule prim, Vector3 pos, float rx, float halfExtentY, float skin, float minGroundY, ref bool grounded)
    {
        var tree = _world.DynamicTree;
        for (int pass = 0; pass < 3; pass++)
        {
            bool moved = false;
            var box = new JBoundingBox(J(pos - new Vector3(rx, halfExtentY, rx)), J(pos + new Vector3(rx, halfExtentY, rx)));
            _query.Clear();
            tree.Query(_query, box);
            for (int k = 0; k < _query.Count; k++)
            {
                if (_query[k] is not RigidBodyShape shape || !SweepFilter(shape)) continue;
                var body = shape.RigidBody!;
                JVector jp = J(pos);
                NarrowPhase.Collision(prim, shape, JQuaternion.Identity, body.Orientation, jp, body.Position,
                    out JVector pa, out JVector pb, out JVector _, out float penetration);
                if (penetration <= 0f) continue;
                Vector3 push = V(pb) - V(pa);
                float d = push.Length();
                if (d < 1e-7f) continue;
                Vector3 dir = push / d;
                pos += dir * (d + skin * 0.5f);
                if (dir.Y >= minGroundY) grounded = true;
                moved = true;
            }
            _query.Clear();
            if (!moved) break;
        }
        return pos;
    }
}
