using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Preferences;
using ParkingGame.Sounds;

namespace ParkingGame.Aids;

/// <summary>
/// Front and rear parking sensors on the player's car: three line tests at each bumper (left, middle, right)
/// against every solid body (obstacles, parked cars, walls, traffic). The gap ahead of the way the car drives
/// sets the beep: none beyond <see cref="Range"/>, then beeps whose interval shortens as the gap closes,
/// and one steady tone under <see cref="SteadyGap"/>. In reverse with nothing near, the car gives its slow
/// reversing beep instead; that one follows the R gear whether the sensors are on or not.
/// </summary>
public sealed class ParkingSensors : Component
{
    public const int PerEnd = 3, Count = 2 * PerEnd;
    /// <summary>How far a sensor sees past its bumper, metres.</summary>
    public const float Range = 2.5f;
    /// <summary>Under this gap the beep is one steady tone, metres.</summary>
    public const float SteadyGap = 0.3f;
    public const float LongestInterval = 0.9f, ShortestInterval = 0.1f;
    public const float ReversingInterval = 1.1f;
    /// <summary>Height of the sensors over the ground, metres: bumper height, under a barrier's top and over a kerb.</summary>
    public const float Height = 0.5f;
    /// <summary>The line tests start this far inside the body, so the car's own body is passed through.</summary>
    private const float Inset = 0.3f;

    public CarController? car;
    public AudioSource? beeper;
    public AudioSource? steady;

    private readonly float[] _gaps = new float[Count];
    private readonly AidChoices _choices = new();
    private float _nextBeep;
    private bool _reversingBeep;
    private AudioClip? _beepClip, _holdClip, _reversingClip;

    public ParkingSensors() { Array.Fill(_gaps, float.PositiveInfinity); }

    /// <summary>Gap in metres in front of sensor <paramref name="i"/> (0-2 front left to right, 3-5 rear left to right); infinite when clear.</summary>
    public float Gap(int i) => _gaps[i];
    public float FrontGap => MathF.Min(_gaps[0], MathF.Min(_gaps[1], _gaps[2]));
    public float RearGap => MathF.Min(_gaps[3], MathF.Min(_gaps[4], _gaps[5]));
    public bool SensorsOn => _choices[Aid.ParkingSensors];
    /// <summary>True when the beeps watch the rear: reverse is engaged or the car rolls backwards.</summary>
    public bool WatchingRear { get; private set; }
    /// <summary>The interval of the beep now sounding; 0 while the tone is steady, infinite while silent.</summary>
    public float CurrentInterval { get; private set; } = float.PositiveInfinity;

    /// <summary>
    /// Seconds between beeps for a gap: silent (infinite) at <see cref="Range"/> and beyond, 0 (a steady tone)
    /// under <see cref="SteadyGap"/>, and from <see cref="ShortestInterval"/> to <see cref="LongestInterval"/> in between.
    /// </summary>
    public static float BeepInterval(float gap)
    {
        if (!(gap < Range)) return float.PositiveInfinity;
        if (gap < SteadyGap) return 0f;
        float t = (gap - SteadyGap) / (Range - SteadyGap);
        return ShortestInterval + (LongestInterval - ShortestInterval) * t;
    }

    /// <summary>Where sensor <paramref name="i"/> sits on the car and which way it looks, in the car's own frame.</summary>
    public static (Vector3 From, Vector3 Direction) Mount(int i)
    {
        bool front = i < PerEnd;
        float x = ((i % PerEnd) - 1) * (CarBuilder.SizeX / 2 - 0.25f);
        float z = (front ? 1 : -1) * (CarBuilder.SizeZ / 2 - Inset);
        return (new Vector3(x, Height, z), front ? Vector3.UnitZ : -Vector3.UnitZ);
    }

    protected override void Start()
    {
        // The clips are made as the level starts rather than at the first beep of a drive.
        _beepClip = SoundBank.SensorBeep;
        _holdClip = SoundBank.SensorHold;
        _reversingClip = SoundBank.ReversingBeep;
    }

    protected override void Update()
    {
        _choices.Refresh(Prefs);
        var c = car;
        if (c == null) return;
        bool driving = c.InputAllowed;
        if (SensorsOn && driving) Measure(); else Array.Fill(_gaps, float.PositiveInfinity);
        var m = c.Model;
        WatchingRear = m.InReverse || m.Speed < -0.05f;
        float gap = WatchingRear ? RearGap : FrontGap;
        // Standing still in a forward gear, nothing is closing in: the front sensors stay quiet.
        bool closing = WatchingRear || m.Speed > 0.05f || c.LastInput.Throttle > 0;
        CurrentInterval = SensorsOn && driving && closing ? BeepInterval(gap) : float.PositiveInfinity;
        Sound(driving && m.InReverse);
    }

    private void Measure()
    {
        var t = Transform;
        var physics = Scene.Physics;
        for (int i = 0; i < Count; i++)
        {
            var (from, dir) = Mount(i);
            var a = t.TransformPoint(from);
            var d = t.TransformDirection(dir);
            _gaps[i] = physics.Linecast(a, a + d * (Range + Inset), out var hit) ? MathF.Max(0f, hit.Distance - Inset) : float.PositiveInfinity;
        }
    }

    private void Sound(bool reversing)
    {
        float interval = CurrentInterval;
        bool hold = interval == 0f;
        if (steady != null)
        {
            if (hold && !steady.IsPlaying) { steady.Clip ??= _holdClip; steady.Loop = true; steady.Play(); }
            else if (!hold && steady.IsPlaying) steady.Stop();
        }
        if (beeper == null) return;
        float now = Time.Time;
        if (!hold && float.IsFinite(interval))
        {
            // A closing gap brings the next beep forward at once rather than after the old, longer wait.
            if (_reversingBeep || _nextBeep - now > interval) _nextBeep = now;
            _reversingBeep = false;
            if (now >= _nextBeep) { beeper.PlayOneShot(_beepClip!); _nextBeep = now + interval; }
        }
        else if (!hold && reversing)
        {
            if (!_reversingBeep) { _reversingBeep = true; _nextBeep = now; }
            if (now >= _nextBeep) { beeper.PlayOneShot(_reversingClip!); _nextBeep = now + ReversingInterval; }
        }
        else _reversingBeep = false;
    }
}
