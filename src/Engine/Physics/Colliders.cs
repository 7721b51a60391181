using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>The primitive a collider stands for.</summary>
internal enum ShapeKind : byte { Box, Sphere, Capsule, Cylinder }

/// <summary>
/// Base of all colliders: solid or trigger, a centre offset in the object's local frame, and the tag and layer
/// of its own object. A solid collider below a rigid body is part of that body; one without a rigid body above
/// it is static and follows its transform when that is moved. A trigger volume never blocks anything: it
/// reports every collider that overlaps it (solid or trigger) to the components on its own object.
/// Colliders follow the lossy scale of their object.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>A trigger volume reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get => _isTrigger; set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); } }

    /// <summary>Centre of the shape in the object's local frame (scaled with the object).</summary>
    public Vector3 Center { get => _center; set { if (_center == value) return; _center = value; ShapeChanged(); } }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => _owner ?? SceneObject.GetComponentInParent<Rigidbody>();

    /// <summary>The collision layer: the layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounding box of the collider as of the last physics step.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_asTrigger && _registered && _volume != null) return (V(_volume.Box.Min), V(_volume.Box.Max));
            if (_shape?.RigidBody != null) { var b = _shape.WorldBoundingBox; return (V(b.Min), V(b.Max)); }
            return (Transform.Position, Transform.Position);
        }
    }

    // ---- physics-world state (owned by PhysicsWorld) ----
    internal int _id;
    internal bool _registered;
    internal bool _asTrigger;            // how it is registered (the flag may change before a rebuild)
    internal TriggerVolume? _volume;     // made the first time it is registered as a trigger, then kept
    // Solid colliders:
    internal Rigidbody? _owner;          // a shape of this rigid body
    internal JRigidBody? _ownBody;       // no rigid body above it: its own static body
    internal RigidBodyShape? _shape;     // the shape in the physics library
    internal int _syncedVersion = -1;
    internal bool _driven;               // moved by velocity in the last step
    internal Vector3 _builtScale;
    internal Vector3 _localPos;          // pose in its rigid body's frame when the shape was built
    internal Quaternion _localRot = Quaternion.Identity;

    internal abstract ShapeKind Kind { get; }

    /// <summary>Never a shape of a rigid body: keeps a static body of its own (the character capsule).</summary>
    internal virtual bool AlwaysOwnBody => false;

    /// <summary>Keeps its shape upright whatever the object's rotation.</summary>
    internal virtual bool Upright => false;

    /// <summary>Dimensions after scaling: box full size; sphere (radius); capsule and cylinder (radius, height).</summary>
    internal abstract Vector3 ScaledDimensions(Vector3 scale);

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this, rebuilding: false);

    /// <summary>A size, the centre or the trigger flag changed: rebuild the shape where it is in the world.</summary>
    protected void ShapeChanged()
    {
        if (_registered) Scene.Physics.Rebuild(this);
    }

    internal static Vector3 SafeDims(Vector3 d) =>
        new(MathF.Max(d.X, 1e-4f), MathF.Max(d.Y, 1e-4f), MathF.Max(d.Z, 1e-4f));

    /// <summary>The library shape in the collider's own frame (centre not applied).</summary>
    internal RigidBodyShape CreateBaseShape(Vector3 scale)
    {
        Vector3 d = SafeDims(ScaledDimensions(scale));
        switch (Kind)
        {
            case ShapeKind.Box: return new BoxShape(J(d));
            case ShapeKind.Sphere: return new SphereShape(d.X);
            case ShapeKind.Capsule: return new CapsuleShape(d.X, MathF.Max(0f, d.Y - 2f * d.X));
            default: return new CylinderShape(d.Y, d.X);
        }
    }
}

/// <summary>A box collider of <see cref="Size"/> (full extents) in its object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    public Vector3 Size { get => _size; set { if (_size == value) return; _size = value; ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Box;
    internal override Vector3 ScaledDimensions(Vector3 scale) => Vector3.Abs(_size * scale);
}

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Sphere;
    internal override Vector3 ScaledDimensions(Vector3 scale)
    {
        float r = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return new Vector3(r, r, r);
    }
}

/// <summary>An upright capsule (local Y axis); <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Capsule;
    internal override Vector3 ScaledDimensions(Vector3 scale)
    {
        float r = _radius * MaxAbs(scale.X, scale.Z);
        return new Vector3(r, MathF.Max(_height * MathF.Abs(scale.Y), 2f * r), 0f);
    }
}

/// <summary>An upright cylinder (local Y axis), for wheels, posts and cones.</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;
    public float Radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float Height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }
    internal override ShapeKind Kind => ShapeKind.Cylinder;
    internal override Vector3 ScaledDimensions(Vector3 scale)
        => new(_radius * MaxAbs(scale.X, scale.Z), _height * MathF.Abs(scale.Y), 0f);
}
