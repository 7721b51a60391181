using ParkingGame.Engine;

namespace ParkingGame.Kit;

/// <summary>The positions of a selectable gearbox, in the order of the lever.</summary>
public enum Gear { P, R, N, D }

/// <summary>What the driver asks for in one physics step.</summary>
public struct DriveInput
{
    /// <summary>Accelerator, 0 to 1.</summary>
    public float Throttle;
    /// <summary>Brake pedal, 0 to 1. Held at a standstill it selects reverse and drives backwards.</summary>
    public float Brake;
    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public float Steer;
    public bool Handbrake;

    public DriveInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle; Brake = brake; Steer = steer; Handbrake = handbrake;
    }
}

/// <summary>
/// Tuning of the car: a small hatchback that is easy to place in a tight spot. It drives at parking pace: 18
/// km/h at most going forward, 8 km/h backwards, a gentle throttle that takes about two seconds to top speed,
/// and engine braking that stops a released car within a few metres.
/// </summary>
public sealed class VehicleSettings
{
    /// <summary>Distance between the axles, metres.</summary>
    public float WheelBase = 2.55f;
    public float WheelRadius = 0.34f;
    /// <summary>Largest angle of the front wheels at walking pace, degrees.</summary>
    public float MaxSteerAngle = 36f;
    /// <summary>At top speed the steering lock narrows to this fraction of <see cref="MaxSteerAngle"/>.</summary>
    public float HighSpeedSteerFactor = 0.6f;
    /// <summary>How fast the wheels turn towards the asked angle, and back to straight, degrees per second.</summary>
    public float SteerSpeed = 110f;
    public float SteerReturnSpeed = 150f;
    public float MaxForwardSpeed = 5f;
    public float MaxReverseSpeed = 2.2f;
    public float Acceleration = 2.4f;
    public float ReverseAcceleration = 1.6f;
    public float BrakeDeceleration = 9f;
    public float HandbrakeDeceleration = 12f;
    /// <summary>Rolling and engine drag with no pedal pressed, metres per second squared.</summary>
    public float CoastDeceleration = 2.5f;
    /// <summary>With creep on, the speed the car rolls at with no pedal pressed, metres per second (walking pace).</summary>
    public float CreepSpeed = 1.2f;
    /// <summary>How fast creep takes the car up to <see cref="CreepSpeed"/>, metres per second squared.</summary>
    public float CreepAcceleration = 1.2f;
    /// <summary>
    /// How long the brake must be held at a standstill before reverse engages, seconds: long enough that a
    /// player who only meant to stop is not driven backwards, and shown on the HUD while it runs.
    /// </summary>
    public float ReverseDelay = 0.6f;
    /// <summary>How fast sideways sliding dies away, per second: high grip on tyres, low with the handbrake.</summary>
    public float Grip = 14f;
    public float HandbrakeGrip = 2.5f;
}

/// <summary>
/// A kinematic bicycle model: a signed speed along the car's heading, a steering angle that eases in and
/// out, and a yaw rate that follows from speed, steering and wheel base. No forces: it is steady at parking
/// speeds and never spins out, which is what a parking game wants.
/// </summary>
public sealed class VehicleModel
{
    private float _stillBrakeTime;

    public VehicleModel(VehicleSettings? settings = null) { Settings = settings ?? new VehicleSettings(); }

    public VehicleSettings Settings { get; }
    /// <summary>Speed along the heading, metres per second; negative when reversing.</summary>
    public float Speed { get; set; }
    /// <summary>Angle of the front wheels, degrees, positive to the right.</summary>
    public float SteerAngle { get; private set; }
    /// <summary>Turn rate of the heading, degrees per second, positive to the right (clockwise seen from above).</summary>
    public float YawRate { get; private set; }
    /// <summary>True while the brake lamps should light.</summary>
    public bool Braking { get; private set; }
    /// <summary>True while reverse is engaged (reversing lamps).</summary>
    public bool InReverse { get; private set; }
    /// <summary>While the brake is held at a standstill: how far the change into reverse has come, 0 to 1.</summary>
    public float ReverseEngaging => InReverse || _stillBrakeTime <= 0 ? 0f : Mathx.Clamp01(_stillBrakeTime / Settings.ReverseDelay);
    /// <summary>Turning angle of the wheels about their axles, degrees, for drawing.</summary>
    public float WheelSpin { get; private set; }
    /// <summary>How hard the tyres hold sideways in the last step, per second.</summary>
    public float CurrentGrip { get; private set; }
    /// <summary>
    /// The lever of a selectable gearbox; null drives the automatic box (the brake held at a standstill
    /// selects reverse). With a lever the throttle drives the way the gear points and the brake only brakes.
    /// </summary>
    public Gear? SelectedGear { get; set; }
    /// <summary>
    /// Creep: with no pedal pressed the car rolls at <see cref="VehicleSettings.CreepSpeed"/> the way its gear
    /// points (D, or R; the automatic box the way it last drove); the brake or the handbrake holds it.
    /// </summary>
    public bool Creep { get; set; }

    public void Reset()
    {
        Speed = 0; SteerAngle = 0; YawRate = 0; Braking = false; InReverse = SelectedGear == Gear.R; _stillBrakeTime = 0;
    }

    /// <summary>Steering lock at the given speed: full at a standstill, narrowing linearly to top speed.</summary>
    public float SteerLimit(float speed)
    {
        var s = Settings;
        float t = Mathx.Clamp01(MathF.Abs(speed) / s.MaxForwardSpeed);
        return s.MaxSteerAngle * Mathx.Lerp(1f, s.HighSpeedSteerFactor, t);
    }

    /// <summary>Advances the model by one step.</summary>
    public void Step(in DriveInput input, float dt)
    {
        var s = Settings;
        float throttle = Mathx.Clamp01(input.Throttle);
        float brake = Mathx.Clamp01(input.Brake);
        float speed = Speed;
        const float still = 0.05f;

        // Pedals. Throttle drives forward (braking first if rolling backwards); the brake slows a car that
        // moves forward and, once the car has stood still for a moment with the brake held, drives backwards.
        Braking = false;
        float accel;
        // The way creep rolls the car with no pedal pressed: 0 when it is off or the lever is in P or N.
        int creep = !Creep || throttle > 0 || brake > 0 || input.Handbrake ? 0
            : SelectedGear is Gear lever ? (lever == Gear.D ? 1 : lever == Gear.R ? -1 : 0)
            : InReverse ? -1 : 1;
        if (creep != 0)
        {
            InReverse = creep < 0;
            _stillBrakeTime = 0;
            accel = speed * creep < s.CreepSpeed ? creep * s.CreepAcceleration : -creep * s.CoastDeceleration;
        }
        else if (SelectedGear is Gear gear)
        {
            InReverse = gear == Gear.R;
            _stillBrakeTime = 0;
            float drive = gear == Gear.D ? s.Acceleration : gear == Gear.R ? -s.ReverseAcceleration : 0f;
            Braking = brake > 0 || input.Handbrake || gear == Gear.P;
            if (gear == Gear.P || input.Handbrake) accel = -MathF.Sign(speed) * s.HandbrakeDeceleration;
            else if (brake > 0) accel = -MathF.Sign(speed) * brake * s.BrakeDeceleration;
            else if (throttle > 0 && drive != 0) accel = throttle * drive;
            else accel = -MathF.Sign(speed) * s.CoastDeceleration;
        }
        else if (input.Handbrake)
        {
            accel = -MathF.Sign(speed) * s.HandbrakeDeceleration;
            Braking = true;
            _stillBrakeTime = 0;
        }
        else if (throttle > 0 && speed < -still)
        {
            accel = throttle * s.BrakeDeceleration;
            Braking = true;
            InReverse = false;
        }
        else if (throttle > 0)
        {
            accel = throttle * s.Acceleration;
            InReverse = false;
            _stillBrakeTime = 0;
        }
        else if (brake > 0 && speed > still)
        {
            accel = -brake * s.BrakeDeceleration;
            Braking = true;
            _stillBrakeTime = 0;
        }
        else if (brake > 0)
        {
            if (!InReverse)
            {
                _stillBrakeTime += dt;
                Braking = true;
                if (_stillBrakeTime >= s.ReverseDelay) InReverse = true;
            }
            accel = InReverse ? -brake * s.ReverseAcceleration : 0f;
            if (!InReverse) speed = 0f;
        }
        else
        {
            accel = -MathF.Sign(speed) * s.CoastDeceleration;
            _stillBrakeTime = 0;
        }

        // Braking and drag stop the car; they never push it the other way. Creep settles on its speed from
        // either side.
        float next = speed + accel * dt;
        if (creep != 0)
        {
            float creepSpeed = creep * s.CreepSpeed;
            if ((speed - creepSpeed) * (next - creepSpeed) <= 0) next = creepSpeed;
        }
        else
        {
            bool stopping = SelectedGear != null ? !(throttle > 0 && brake == 0 && !input.Handbrake && SelectedGear is Gear.D or Gear.R)
                : Braking || (throttle == 0 && brake == 0);
            if (stopping && !(SelectedGear == null && brake > 0 && InReverse) && speed != 0 && MathF.Sign(next) != MathF.Sign(speed)) next = 0;
            if (MathF.Abs(next) < 1e-4f) next = 0;
        }
        Speed = Mathx.Clamp(next, -s.MaxReverseSpeed, s.MaxForwardSpeed);

        // Steering eases towards the asked angle, faster on the way back to straight.
        float steer = Mathx.Clamp(input.Steer, -1f, 1f);
        float target = steer * SteerLimit(Speed);
        bool returning = MathF.Abs(target) < MathF.Abs(SteerAngle) || MathF.Sign(target) != MathF.Sign(SteerAngle);
        SteerAngle = Mathx.MoveTowards(SteerAngle, target, (returning ? s.SteerReturnSpeed : s.SteerSpeed) * dt);

        YawRate = Speed * MathF.Tan(SteerAngle * Mathx.Deg2Rad) / s.WheelBase * Mathx.Rad2Deg;
        CurrentGrip = input.Handbrake ? s.HandbrakeGrip : s.Grip;
        WheelSpin = Mathx.Repeat(WheelSpin + Speed / s.WheelRadius * Mathx.Rad2Deg * dt, 360f);
    }
}
