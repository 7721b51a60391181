using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ParkingGame.Engine;

namespace ParkingGame.Desktop.Audio;

/// <summary>
/// Plays the game's audio sources on the sound device through raylib. Each source gets its own voice of its
/// clip (so its volume and pitch are its own); one-shots take turns on a few voices per clip so they overlap.
/// Loops are restarted when they end. Positional sources are panned and faded by their distance from the
/// listener (the main camera).
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private const int OneShotVoices = 4;
    private const float FullVolumeDistance = 5f;

    private sealed class Voice
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public Sound Sound;
        public bool Alias;
        public float VolumeScale = 1f;
    }

    private sealed class ClipSounds
    {
        public Sound Base;
        public readonly Voice[] Shots = new Voice[OneShotVoices];
        public int Next;
    }

    private readonly AudioSystem _system;
    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _playing = new(32);
    private readonly List<Voice> _sourceVoices = new(32);
    private Vector3 _listener;
    private Vector3 _listenerRight = Vector3.UnitX;

    private RaylibAudio(AudioSystem system) { _system = system; }

    /// <summary>The sound device opening on a worker since <see cref="BeginOpening"/>: ready, or why not.</summary>
    private static Task<(bool Ready, string? Failure)>? _opening;

    /// <summary>
    /// Starts opening the sound device on a worker thread. It needs no window, and on a desktop with a sound
    /// server it can take tens of milliseconds, so the start opens it while the window opens.
    /// </summary>
    public static void BeginOpening() => _opening ??= Task.Run(OpenDevice);

    private static (bool Ready, string? Failure) OpenDevice()
    {
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            return (Raylib.IsAudioDeviceReady(), null);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            return (false, ex.Message);
        }
    }

    /// <summary>
    /// On Linux, ALSA writes a line to standard error for every card it probes and can't find (some forty on a
    /// machine without sound) before the device is found missing; the game says "no sound device" once instead,
    /// so its handler for ALSA's messages drops them.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&DropAlsaMessage);
    }

    // ALSA's handler takes a format and its values after these; they are left unread.
    [UnmanagedCallersOnly]
    private static void DropAlsaMessage(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }

    /// <summary>Opens the sound device (or waits for the opening begun earlier); null (and one message) when there is none, so the game runs silent.</summary>
    public static RaylibAudio? TryOpen(World world)
    {
        var (ready, failure) = _opening != null ? _opening.GetAwaiter().GetResult() : OpenDevice();
        _opening = null;
        if (failure != null)
        {
            world.Diagnostics.Report("sound could not start (" + failure + "): the game runs silent");
            return null;
        }
        if (!ready)
        {
            world.Diagnostics.Report("no sound device: the game runs silent");
            return null;
        }
        return new RaylibAudio(world.Audio);
    }

    private ClipSounds SoundsOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cs)) return cs;
        cs = new ClipSounds { Base = LoadClip(clip) };
        for (int i = 0; i < OneShotVoices; i++)
            cs.Shots[i] = new Voice { Clip = clip, Sound = i == 0 ? cs.Base : Raylib.LoadSoundAlias(cs.Base), Alias = i != 0 };
        _clips.Add(clip, cs);
        return cs;
    }

    private static Sound LoadClip(AudioClip clip)
    {
        var samples = clip.Samples;
        int n = Math.Max(1, samples.Length);
        var pcm = new short[n];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)n, SampleRate = (uint)Math.Max(1, clip.SampleRate), SampleSize = 16, Channels = 1, Data = p };
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Play(AudioSource source)
    {
        var clip = source.Clip;
        if (clip == null) return;
        if (source.BackendHandle is not Voice v)
        {
            v = new Voice { Source = source };
            source.BackendHandle = v;
            _sourceVoices.Add(v);
        }
        if (v.Clip != clip)
        {
            if (v.Clip != null) { Raylib.StopSound(v.Sound); if (v.Alias) Raylib.UnloadSoundAlias(v.Sound); }
            v.Sound = Raylib.LoadSoundAlias(SoundsOf(clip).Base);
            v.Alias = true;
            v.Clip = clip;
        }
        v.VolumeScale = 1f;
        Raylib.StopSound(v.Sound);
        Apply(v);
        Raylib.PlaySound(v.Sound);
        if (!_playing.Contains(v)) _playing.Add(v);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var cs = SoundsOf(clip);
        var v = cs.Shots[cs.Next];
        cs.Next = (cs.Next + 1) % OneShotVoices;
        v.Source = source;
        v.VolumeScale = volumeScale;
        Raylib.StopSound(v.Sound);
        Apply(v);
        Raylib.PlaySound(v.Sound);
        if (!_playing.Contains(v)) _playing.Add(v);
    }

    public void Stop(AudioSource source)
    {
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            if (v.Source != source) continue;
            Raylib.StopSound(v.Sound);
            _playing.RemoveAt(i);
        }
    }

    public void StopAll()
    {
        foreach (var v in _playing) Raylib.StopSound(v.Sound);
        _playing.Clear();
        // The scene's sources are gone with it: free their voices.
        foreach (var v in _sourceVoices)
        {
            if (v.Alias && v.Clip != null) Raylib.UnloadSoundAlias(v.Sound);
            if (v.Source != null && ReferenceEquals(v.Source.BackendHandle, v)) v.Source.BackendHandle = null;
        }
        _sourceVoices.Clear();
        foreach (var cs in _clips.Values) foreach (var s in cs.Shots) s.Source = null;
    }

    /// <summary>Once a frame: follows the listener, the sources' volume and pitch, and restarts loops.</summary>
    public void Update(Vector3 listenerPosition, Vector3 listenerRight)
    {
        _listener = listenerPosition;
        _listenerRight = listenerRight;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            var src = v.Source;
            bool own = src != null && ReferenceEquals(src.BackendHandle, v);
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (own && src!.Loop && src.IsPlaying) { Apply(v); Raylib.PlaySound(v.Sound); continue; }
                _playing.RemoveAt(i);
                continue;
            }
            Apply(v);
        }
    }

    private void Apply(Voice v)
    {
        var src = v.Source;
        float volume = v.VolumeScale * _system.MasterVolume;
        float pitch = 1f, pan = 0.5f;
        if (src != null)
        {
            volume *= src.Volume * _system.VolumeOf(src.Channel);
            pitch = src.Pitch;
            float blend = Mathx.Clamp01(src.SpatialBlend);
            if (blend > 0f && src.SceneObject != null)
            {
                var to = src.Transform.Position - _listener;
                float d = to.Length();
                float fade = d <= FullVolumeDistance ? 1f : FullVolumeDistance / d;
                volume *= 1f + (fade - 1f) * blend;
                if (d > 1e-3f)
                {
                    float side = Vector3.Dot(to / d, _listenerRight); // -1 left .. 1 right
                    pan = 0.5f - 0.4f * side * blend; // raylib: 1 is full left
                }
            }
        }
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(v.Sound, Math.Clamp(pitch, 0.05f, 4f));
        Raylib.SetSoundPan(v.Sound, pan);
    }

    public void Dispose()
    {
        StopAll();
        foreach (var cs in _clips.Values)
        {
            foreach (var s in cs.Shots) if (s.Alias) Raylib.UnloadSoundAlias(s.Sound);
            Raylib.UnloadSound(cs.Base);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
