using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

// The step: what the game moved goes into the library world, the library steps, dynamic bodies write their
// poses back, then triggers, contacts and events (PhysicsWorld.Triggers.cs, PhysicsWorld.Events.cs).
public sealed partial class PhysicsWorld
{
    /// <summary>Stopwatch ticks spent in whole steps, in the library's part of them and in the trigger volumes' tests, for benchmarks.</summary>
    internal long TicksTotal, TicksLibrary, TicksTriggers;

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

        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        DetectTriggers();
        TicksTriggers += System.Diagnostics.Stopwatch.GetTimestamp() - t2;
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
}
