using System.Numerics;
using System.Text.Json;
using ParkingGame.Engine;

namespace ParkingGame.Traffic;

/// <summary>
/// The body of a traffic car: measures how fast the car moves, rolls its rolling wheel models with that speed
/// and tells the headless report its speed and whether its brake lamps are lit. It steers nothing: the
/// car's controller and its sensor do.
/// </summary>
public sealed class TrafficCar : Component, IReportsState
{
    public float wheelRadius = 0.34f;
    /// <summary>The spinning parts of the four rolling wheel models.</summary>
    public Transform?[] rollingSpins = new Transform?[4];
    public SceneObject? leftBrakeLamp, rightBrakeLamp;

    private Vector3 _last;
    private bool _hasLast;
    private float _spin;

    /// <summary>Speed over the last frame, metres per second.</summary>
    public float Speed { get; private set; }

    public bool BrakeLampsLit => leftBrakeLamp != null && leftBrakeLamp.ActiveSelf && rightBrakeLamp != null && rightBrakeLamp.ActiveSelf;

    protected override void LateUpdate()
    {
        Vector3 p = Transform.Position;
        float dt = Time.DeltaTime;
        Speed = _hasLast && dt > 0f ? Vector3.Distance(p, _last) / dt : 0f;
        _last = p;
        _hasLast = true;
        if (Speed <= 0f) return;
        _spin = Mathx.Repeat(_spin + Speed / wheelRadius * dt * Mathx.Rad2Deg, 360f);
        var q = Mathx.Euler(_spin, 0, 0);
        for (int i = 0; i < rollingSpins.Length; i++)
        {
            var s = rollingSpins[i];
            if (s != null && s.SceneObject.ActiveInHierarchy) s.LocalRotation = q;
        }
    }

    public void WriteState(Utf8JsonWriter writer)
    {
        writer.WriteNumber("speed", Math.Round(Speed, 3));
        writer.WriteBoolean("brakeLamps", BrakeLampsLit);
    }
}

/// <summary>
/// Switches a traffic light: red for <see cref="redSeconds"/>, then green for <see cref="greenSeconds"/>, the
/// last <see cref="amberSeconds"/> of green shown amber, starting <see cref="offset"/> seconds into the
/// cycle. While red the light's zone (tagged "TrafikLambasi") is there and stops the cars that meet it; while
/// green or amber it is removed. The post's lamps show the same phase.
/// </summary>
public sealed class TrafficLightCycle : Component, IReportsState
{
    public SceneObject? zone;
    public MeshRenderer? redLamp, amberLamp, greenLamp;
    /// <summary>Shows the colour of the phase from every side.</summary>
    public MeshRenderer? topLamp;
    public float redSeconds = 8f;
    public float greenSeconds = 8f;
    public float amberSeconds = 2f;
    public float offset;

    public static readonly Color RedOn = new(1f, 0.12f, 0.08f), AmberOn = new(1f, 0.7f, 0.1f), GreenOn = new(0.15f, 1f, 0.35f);
    public static readonly Color LampOff = new(0.12f, 0.12f, 0.13f);

    private int _phase = -1;

    public bool IsRed => _phase == 0;

    protected override void Start() => Apply(PhaseAt(Time.Time));

    protected override void Update()
    {
        int p = PhaseAt(Time.Time);
        if (p != _phase) Apply(p);
    }

    /// <summary>The phase at a game time.</summary>
    public int PhaseAt(float time)
    {
        float cycle = redSeconds + greenSeconds;
        if (!(cycle > 0f)) return 0;
        float t = Mathx.Repeat(time + offset, cycle);
        if (t < redSeconds) return 0;
        return t < cycle - amberSeconds ? 1 : 2;
    }

    private void Apply(int phase)
    {
        _phase = phase;
        zone?.SetActive(phase == 0);
        if (redLamp != null) redLamp.Material.Color = phase == 0 ? RedOn : LampOff;
        if (greenLamp != null) greenLamp.Material.Color = phase == 1 ? GreenOn : LampOff;
        if (amberLamp != null) amberLamp.Material.Color = phase == 2 ? AmberOn : LampOff;
        if (topLamp != null) topLamp.Material.Color = phase == 0 ? RedOn : phase == 1 ? GreenOn : AmberOn;
    }

    public void WriteState(Utf8JsonWriter writer)
    {
        writer.WriteString("light", _phase == 0 ? "red" : _phase == 1 ? "green" : "amber");
        writer.WriteBoolean("zonePresent", zone != null && zone.ActiveSelf);
    }
}
