namespace ParkingGame.Engine;

/// <summary>
/// Game time: scaled seconds since the game started, the last frame's duration, the time scale and the
/// fixed physics step. Hosts advance it; nothing reads the wall clock.
/// </summary>
public sealed class GameTime
{
    private double _time;
    private double _fixedTime;
    private float _deltaTime;

    /// <summary>Seconds of scaled game time. Inside a physics step this is the physics clock.</summary>
    public float Time => (float)(InFixedStep ? _fixedTime : _time);
    public double TimeAsDouble => InFixedStep ? _fixedTime : _time;

    /// <summary>Duration of the last frame in scaled seconds (the fixed step inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Duration of the last frame in real seconds, after the stall cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start, as the host reports them.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>1 runs normally; 0 pauses waits, the clock and physics.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.01f;

    /// <summary>Longest frame after a stall; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Most physics steps run in one frame; time beyond is dropped, so the game slows rather than spirals.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 10;

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }
    public float FixedTime => (float)_fixedTime;

    /// <summary>Fraction of a physics step that the drawn frame lies past the last step (for interpolation).</summary>
    public float FixedStepAlpha { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartup += realDelta;
        _deltaTime = realDelta * TimeScale;
        _time += _deltaTime;
        Accumulator += _deltaTime;
        FrameCount++;
    }

    internal void AdvanceFixed() => _fixedTime += FixedDeltaTime;

    /// <summary>Keeps the physics clock in step with game time after dropped steps.</summary>
    internal void SyncFixed() => _fixedTime = _time - Accumulator;
}
