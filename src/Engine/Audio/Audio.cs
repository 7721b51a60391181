namespace ParkingGame.Engine;

/// <summary>Mono sound samples in -1 to 1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; Samples = samples; SampleRate = sampleRate;
    }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}

public enum AudioEventKind { Play, PlayOneShot, Stop }

/// <summary>The volume group a source belongs to: the game's sounds, or the scene's ambience.</summary>
public enum AudioChannel { Effects, Ambience, Count }

public readonly record struct AudioEvent(AudioEventKind Kind, string Source, string? Clip, float Volume, double Time);

/// <summary>
/// The sound state of the game. Headless it only records what was played; the desktop host attaches a
/// device backend.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioEvent> _events = new();
    public IReadOnlyList<AudioEvent> Events => _events;
    public IAudioBackend? Backend { get; set; }
    public float MasterVolume { get; set; } = 1f;

    private readonly float[] _channelVolume = { 1f, 1f };

    /// <summary>Volume of a channel, 0 to 1; a source plays at its own volume times its channel's times the master volume.</summary>
    public float VolumeOf(AudioChannel channel) => (uint)channel < (uint)_channelVolume.Length ? _channelVolume[(int)channel] : 1f;

    public void SetVolume(AudioChannel channel, float volume)
    {
        if ((uint)channel < (uint)_channelVolume.Length) _channelVolume[(int)channel] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
    }

    /// <summary>The most recent plays kept; past this the older half is let go.</summary>
    private const int KeptEvents = 5000;

    internal void Record(AudioEventKind kind, AudioSource source, AudioClip? clip, float volume, double time)
    {
        // Room for all the kept plays is made at the first one, so a game that beeps for minutes (the parking
        // sensors beside parked cars) never grows the list while it plays.
        if (_events.Capacity == 0) _events.Capacity = KeptEvents + 1;
        if (_events.Count > KeptEvents) _events.RemoveRange(0, KeptEvents / 2);
        _events.Add(new AudioEvent(kind, source.SceneObject?.Name ?? "", clip?.Name, volume, time));
    }

    internal void StopAll() => Backend?.StopAll();
}

/// <summary>Plays clips on a device. Implemented by the desktop host.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);
    void Stop(AudioSource source);
    void StopAll();
}

/// <summary>A sound player on a scene object.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>0 = heard the same everywhere, 1 = fully positional.</summary>
    public float SpatialBlend { get; set; }
    /// <summary>The volume group this source plays in.</summary>
    public AudioChannel Channel { get; set; }
    /// <summary>True from Play until Stop, or until a clip that does not loop has played to its end.</summary>
    public bool IsPlaying
    {
        get => _playing && (Loop || Time.RealtimeSinceStartup < _endsAt);
        internal set => _playing = value;
    }

    private bool _playing;
    private double _endsAt = double.PositiveInfinity;
    /// <summary>Handle the backend keeps for this source.</summary>
    public object? BackendHandle { get; set; }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        IsPlaying = Clip != null;
        float pitch = MathF.Abs(Pitch);
        _endsAt = Clip != null && pitch > 1e-3f ? Time.RealtimeSinceStartup + Clip.Length / pitch : double.PositiveInfinity;
        World.Audio.Record(AudioEventKind.Play, this, Clip, Volume, Time.TimeAsDouble);
        if (Clip != null) World.Audio.Backend?.Play(this);
    }

    /// <summary>Plays a clip once at a volume scale, overlapping earlier plays.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        World.Audio.Record(AudioEventKind.PlayOneShot, this, clip, volumeScale, Time.TimeAsDouble);
        World.Audio.Backend?.PlayOneShot(this, clip, volumeScale);
    }

    public void Stop()
    {
        IsPlaying = false;
        World.Audio.Record(AudioEventKind.Stop, this, Clip, Volume, Time.TimeAsDouble);
        World.Audio.Backend?.Stop(this);
    }

    protected internal override void OnDestroy()
    {
        if (IsPlaying) World.Audio.Backend?.Stop(this);
        IsPlaying = false;
    }
}
