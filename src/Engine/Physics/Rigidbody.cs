using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;
using static ParkingGame.Engine.JConv;

namespace ParkingGame.Engine;

/// <summary>
/// A rigid body: dynamic (moved by the physics world, written back to its transform after every step) or
/// kinematic (moved only by setting its transform; it pushes dynamic bodies but no force or velocity moves
/// it). The solid colliders on its object and its children are its shapes. Bodies never fall asleep.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool _isKinematic;
    private Vector3 _velocity, _angularVelocity;
    private float _mass = 1f;
    private bool _useGravity = true;
    private bool _freezeRotation;
    private float _linearDamping;
    private float _angularDamping = 0.05f;

    internal int _id;
    internal JRigidBody? _body;
    internal readonly List<Collider> _colliders = new();
    internal int _syncedVersion = -1;
    internal bool _driven;
    internal Vector3 _prevPosition, _position;
    internal Quaternion _prevRotation = Quaternion.Identity, _rotation = Quaternion.Identity;

    /// <summary>
    /// Kinematic bodies move only with their transform. Switching a moving body to kinematic stops it dead:
    /// its velocities are cleared and forces no longer act on it.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            _body.Velocity = JVector.Zero;
            _body.AngularVelocity = JVector.Zero;
            if (!value) ApplyMass();
        }
    }

    /// <summary>Linear velocity in metres per second. Writes to a kinematic body are ignored.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? V(_body.Velocity) : _velocity;
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (_body != null) _body.Velocity = J(value);
        }
    }

    /// <summary>Angular velocity in radians per second. Writes to a kinematic body are ignored.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? V(_body.AngularVelocity) : _angularVelocity;
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (_body != null && !_freezeRotation) _body.AngularVelocity = J(value);
        }
    }

    /// <summary>Mass in kilograms; the inertia comes from the shapes, scaled to this mass.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A rigid body's mass must be positive.");
            _mass = value;
            ApplyMass();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (_body != null) _body.AffectedByGravity = value; }
    }

    /// <summary>A body with frozen rotation only translates (a car that must not tip over, a walker).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (_body != null) ApplyFreeze(); }
    }

    /// <summary>Linear drag per second (0 = none): velocity loses about this fraction each second.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set { _linearDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set { _angularDamping = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>World position of the body at the last physics step.</summary>
    public Vector3 Position => _body != null ? _position : Transform.Position;
    public Quaternion Rotation => _body != null ? _rotation : Transform.Rotation;

    /// <summary>Pose between the last two physics steps at the frame's place between them, for drawing.</summary>
    public Vector3 InterpolatedPosition => _body == null ? Transform.Position
        : Vector3.Lerp(_prevPosition, _position, Mathx.Clamp01(World.Time.FixedStepAlpha));
    public Quaternion InterpolatedRotation => _body == null ? Transform.Rotation
        : Quaternion.Slerp(_prevRotation, _rotation, Mathx.Clamp01(World.Time.FixedStepAlpha));

    /// <summary>Adds a force (newtons) for the next physics step; ignored on a kinematic body.</summary>
    public void AddForce(Vector3 force)
    {
        if (_body == null || _isKinematic) return;
        var f = J(force);
        _body.AddForce(f);
    }

    /// <summary>Changes the velocity at once by impulse / mass; ignored on a kinematic body.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_body == null || _isKinematic) return;
        var i = J(impulse);
        _body.ApplyImpulse(i);
    }

    /// <summary>The colliders that are this body's shapes.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    protected internal override void OnEnable() => Scene.Physics.Register(this);
    protected internal override void OnDisable() => Scene.Physics.Unregister(this);

    // ---- applied by the physics world ----

    internal void ApplyAll()
    {
        var b = _body!;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        ApplyFreeze();
        ApplyDamping();
        ApplyMass();
        if (!_isKinematic)
        {
            b.Velocity = J(_velocity);
            if (!_freezeRotation) b.AngularVelocity = J(_angularVelocity);
        }
    }

    internal void ApplyMass()
    {
        if (_body == null) return;
        _body.SetMassInertia(_mass);
    }

    private void ApplyFreeze()
    {
        _body!.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (_freezeRotation) _body.AngularVelocity = JVector.Zero;
    }

    private void ApplyDamping()
    {
        if (_body == null) return;
        float dt = (float)World.Time.FixedDeltaTime;
        // Per-second drag to the library's per-step factor.
        float lin = Mathx.Clamp01(1f - 1f / (1f + _linearDamping * dt));
        float ang = Mathx.Clamp01(1f - 1f / (1f + _angularDamping * dt));
        _body.Damping = (lin, ang);
    }
}
