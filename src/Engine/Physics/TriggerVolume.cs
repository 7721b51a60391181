using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>
/// What the physics world knows of one trigger collider: its pose, primitive and bounding box as of the last
/// step, the rigid body it moves with, and who is inside it. Made by the world the first time the collider is
/// registered as a trigger and kept with it, so switching a volume off and on again allocates nothing.
/// Trigger volumes are not in the library world: the world tests them against its tree after each step.
/// </summary>
internal sealed class TriggerVolume
{
    public TriggerVolume(Collider collider) => Collider = collider;

    public readonly Collider Collider;

    /// <summary>The rigid body the volume moves with: it never reports that body's colliders.</summary>
    public Rigidbody? Group;

    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public JBoundingBox Box;

    // One of these is used, by the collider's shape kind. They are kept as the library's own structs so that
    // its generic overlap test runs on them unboxed (see PhysicsWorld.OverlapsShape).
    public SupportPrimitives.Box PBox;
    public SupportPrimitives.Sphere PSphere;
    public SupportPrimitives.Capsule PCapsule;
    public SupportPrimitives.Cylinder PCylinder;

    /// <summary>Colliders inside as of the last step, sorted by id; the other list is filled by the next step.</summary>
    public List<Collider> Inside = new(8), InsideNext = new(8);

    private int _syncedVersion = -1;
    private Vector3 _builtScale;

    public ShapeKind Kind => Collider.Kind;

    /// <summary>Takes the pose of the transform when it moved (or when forced), rebuilding the primitive on a new scale.</summary>
    public void UpdatePose(bool force)
    {
        var t = Collider.Transform;
        if (!force && t.Version == _syncedVersion) return;
        _syncedVersion = t.Version;
        Vector3 scale = t.LossyScale;
        if (force || scale != _builtScale) BuildPrimitive(scale);
        Vector3 p = t.TransformPoint(Collider.Center);
        Quaternion q = t.Rotation;
        Position = J(p);
        Orientation = J(q);
        Box = Kind switch
        {
            ShapeKind.Box => Bounds(PBox, q, p),
            ShapeKind.Sphere => Bounds(PSphere, q, p),
            ShapeKind.Capsule => Bounds(PCapsule, q, p),
            _ => Bounds(PCylinder, q, p),
        };
    }

    private void BuildPrimitive(Vector3 scale)
    {
        Vector3 d = Collider.SafeDims(Collider.ScaledDimensions(scale));
        switch (Kind)
        {
            case ShapeKind.Box: PBox = SupportPrimitives.CreateBox(J(d * 0.5f)); break;
            case ShapeKind.Sphere: PSphere = SupportPrimitives.CreateSphere(d.X); break;
            case ShapeKind.Capsule: PCapsule = SupportPrimitives.CreateCapsule(d.X, MathF.Max(0f, d.Y * 0.5f - d.X)); break;
            default: PCylinder = SupportPrimitives.CreateCylinder(d.X, d.Y * 0.5f); break;
        }
        _builtScale = scale;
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
}
