using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>Something that changes what the driver asks for before the car acts on it.</summary>
public interface IDriveInputFilter
{
    void Adjust(ref DriveInput input, VehicleModel model);
}

/// <summary>
/// Drives the player's car. Each physics step it reads the keys, the pad and the on-screen controls, runs the
/// <see cref="VehicleModel"/>, and sets the rigid body's velocity and the car's heading from it, so the car
/// still stops against walls and other cars. Also turns and rolls the wheels, lights the brake and reversing
/// lamps and pitches the engine sound with the speed.
/// </summary>
public sealed class CarController : Component
{
    /// <summary>The level's on-screen controls; while they are hidden the car takes no input. None in the garage.</summary>
    public DriveControls? controls;
    /// <summary>Object whose hiding takes the controls away even when it holds no on-screen buttons.</summary>
    public SceneObject? controllerObject;

    public VehicleSettings settings = new();
    /// <summary>Changes the input after it is read (the driving aids' steering choices); none by default.</summary>
    public IDriveInputFilter? inputFilter;

    /// <summary>Steering pivots of the front wheels (turned about Y).</summary>
    public Transform? frontLeftPivot, frontRightPivot;
    /// <summary>Rolling parts of all four wheels (turned about X).</summary>
    public readonly Transform?[] wheelSpin = new Transform?[4];
    public MeshRenderer[] brakeLamps = Array.Empty<MeshRenderer>();
    public MeshRenderer[] reverseLamps = Array.Empty<MeshRenderer>();
    public AudioSource? engineSound;

    public Color brakeLampOn = new(1f, 0.08f, 0.05f);
    public Color brakeLampOff = new(0.35f, 0.03f, 0.03f);
    public Color reverseLampOn = new(1f, 1f, 0.95f);
    public Color reverseLampOff = new(0.3f, 0.3f, 0.32f);
    public float idlePitch = 0.7f;
    public float topPitch = 2.1f;

    /// <summary>A body slower than the model by more than this (metres per second) was stopped by something.</summary>
    public const float StopThreshold = 0.25f;

    private Rigidbody? _body;
    private VehicleModel _model = null!;
    private bool _lampBrake, _lampReverse, _lampsSet;
    private float _yaw;

    public VehicleModel Model => _model;
    /// <summary>The input of the last physics step, after the controls' gating.</summary>
    public DriveInput LastInput { get; private set; }

    protected override void Awake()
    {
        _model = new VehicleModel(settings);
        _body = GetComponent<Rigidbody>();
        _yaw = Transform.EulerAngles.Y;
        if (engineSound != null)
        {
            engineSound.Loop = true;
            engineSound.Pitch = idlePitch;
        }
    }

    protected override void Start()
    {
        if (engineSound != null && engineSound.Clip != null && !engineSound.IsPlaying) engineSound.Play();
        ApplyLamps(force: true);
    }

    /// <summary>True when the player may drive: the controls are shown and the car is moved by physics.</summary>
    public bool InputAllowed
    {
        get
        {
            if (_body != null && _body.IsKinematic) return false;
            if (controllerObject != null && !controllerObject.ActiveInHierarchy) return false;
            if (controls != null && !controls.Available) return false;
            return true;
        }
    }

    private DriveInput ReadInput()
    {
        var input = default(DriveInput);
        if (!InputAllowed) return input;
        var io = Input;
        float v = io.GetAxis(Axis.Vertical);
        if (v > 0) input.Throttle = v; else input.Brake = -v;
        input.Steer = io.GetAxis(Axis.Horizontal);
        // The handbrake's keys (Space unless the player bound others) and the pad's A make the named button.
        input.Handbrake = io.GetButton(InputButton.Jump);
        // Driven in the player's place, the car takes the axes as they were set: the on-screen controls and
        // the player's steering choices are the player's own.
        if (io.Driven) return input;
        controls?.AddTo(ref input);
        inputFilter?.Adjust(ref input, _model);
        return input;
    }

    protected override void FixedUpdate()
    {
        var body = _body;
        if (body != null && body.IsKinematic)
        {
            // Frozen at the end of a level: the model follows, so lamps and engine settle.
            _model.Reset();
            return;
        }
        var input = ReadInput();
        LastInput = input;
        float dt = Time.FixedDeltaTime;

        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0;
        if (forward.LengthSquared() > 1e-6f) forward = Vector3.Normalize(forward);
        else forward = Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);

        var velocity = body?.Velocity ?? Vector3.Zero;
        if (body != null)
        {
            // A wall or another car stops the body: the model goes on from what the body really did. The
            // tyres' rub on the ground takes a little every step too; that small loss is not a stop, and
            // taking it back into the model would keep a slowly starting car standing.
            float actual = Vector3.Dot(velocity, forward);
            if (MathF.Abs(_model.Speed) - MathF.Abs(actual) > StopThreshold) _model.Speed = actual;
        }

        _model.Step(input, dt);

        _yaw = Mathx.Repeat(_yaw + _model.YawRate * dt, 360f);
        var heading = Mathx.Euler(0f, _yaw, 0f);
        Transform.Rotation = heading;
        var newForward = Vector3.Transform(Vector3.UnitZ, heading);
        var newRight = Vector3.Transform(Vector3.UnitX, heading);

        if (body != null)
        {
            // Sideways sliding dies away with the tyres' grip; the vertical part stays with gravity.
            float lateral = Vector3.Dot(velocity, right) * MathF.Exp(-_model.CurrentGrip * dt);
            body.Velocity = newForward * _model.Speed + newRight * lateral + new Vector3(0, velocity.Y, 0);
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            Transform.Position += newForward * (_model.Speed * dt);
        }
    }

    protected override void Update()
    {
        var m = _model;
        if (frontLeftPivot != null) frontLeftPivot.LocalRotation = Mathx.Euler(0, m.SteerAngle, 0);
        if (frontRightPivot != null) frontRightPivot.LocalRotation = Mathx.Euler(0, m.SteerAngle, 0);
        var spin = Mathx.Euler(m.WheelSpin, 0, 0);
        for (int i = 0; i < wheelSpin.Length; i++)
            if (wheelSpin[i] != null) wheelSpin[i]!.LocalRotation = spin;
        ApplyLamps(force: false);
        if (engineSound != null)
        {
            float t = Mathx.Clamp01(MathF.Abs(m.Speed) / settings.MaxForwardSpeed);
            engineSound.Pitch = Mathx.Lerp(idlePitch, topPitch, t);
        }
    }

    private void ApplyLamps(bool force)
    {
        bool b = _model.Braking, r = _model.InReverse;
        if (!force && _lampsSet && b == _lampBrake && r == _lampReverse) return;
        _lampBrake = b; _lampReverse = r; _lampsSet = true;
        for (int i = 0; i < brakeLamps.Length; i++) brakeLamps[i].Material.Color = b ? brakeLampOn : brakeLampOff;
        for (int i = 0; i < reverseLamps.Length; i++) reverseLamps[i].Material.Color = r ? reverseLampOn : reverseLampOff;
    }

    /// <summary>Puts the car at a pose, standing still (a level's start).</summary>
    public void PlaceAt(Vector3 position, float yawDegrees)
    {
        Transform.Position = position;
        _yaw = Mathx.Repeat(yawDegrees, 360f);
        Transform.Rotation = Mathx.Euler(0, _yaw, 0);
        _model?.Reset();
        if (_body != null) { _body.Velocity = Vector3.Zero; _body.AngularVelocity = Vector3.Zero; }
    }
}
