using ParkingGame.Engine;

namespace ParkingGame.Sounds;

/// <summary>
/// The game's sounds, made in code so the game ships no sound files. Each clip is built on first use and
/// shared afterwards. Loops repeat without a click: every tone in them fits a whole number of cycles.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = 22050;

    private static AudioClip? _success, _failure, _alarm, _beep, _engine, _ambient, _sensor, _sensorHold, _reversing;

    /// <summary>A rising three-note chime for a parked car.</summary>
    public static AudioClip SuccessChime => _success ??= Notes("success", new[] { 523.25f, 659.25f, 783.99f, 1046.5f }, 0.16f, 0.7f);

    /// <summary>A falling two-note tone for a failed level.</summary>
    public static AudioClip FailureTone => _failure ??= Notes("failure", new[] { 392f, 293.66f, 196f }, 0.22f, 0.6f, square: true);

    /// <summary>A short two-tone alarm for a hit obstacle.</summary>
    public static AudioClip Alarm => _alarm ??= MakeAlarm();

    /// <summary>A short beep counting down the park timer.</summary>
    public static AudioClip ParkingBeep => _beep ??= Tone("beep", 1760f, 0.12f, 0.5f);

    /// <summary>The parking sensors' short beep; it repeats faster as the gap closes.</summary>
    public static AudioClip SensorBeep => _sensor ??= Tone("sensor", 1320f, 0.08f, 0.45f);

    /// <summary>The parking sensors' steady tone for a gap under a foot, made to loop (whole cycles, no fade).</summary>
    public static AudioClip SensorHold => _sensorHold ??= Steady("sensor-hold", 1320f, 0.5f, 0.4f);

    /// <summary>The slow beep of a car in reverse.</summary>
    public static AudioClip ReversingBeep => _reversing ??= Tone("reversing", 880f, 0.28f, 0.35f);

    /// <summary>A plain sine with no attack or release; with whole cycles in it, it loops without a click.</summary>
    public static AudioClip Steady(string name, float frequency, float seconds, float volume)
    {
        int cycles = Math.Max(1, (int)MathF.Round(frequency * seconds));
        int n = Math.Max(1, (int)MathF.Round(cycles * SampleRate / frequency));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = MathF.Sin(MathF.Tau * cycles * i / n) * volume;
        return new AudioClip(name, s, SampleRate);
    }

    /// <summary>A one-second engine hum, made to loop; its pitch follows the car's speed.</summary>
    public static AudioClip EngineHum => _engine ??= MakeEngine();

    /// <summary>Four seconds of soft wind and distant traffic, made to loop.</summary>
    public static AudioClip AmbientLoop => _ambient ??= MakeAmbient();

    /// <summary>Sine tone with a quick attack and a smooth release.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, float volume)
    {
        int n = Math.Max(1, (int)(seconds * SampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = MathF.Sin(MathF.Tau * frequency * t) * volume * Envelope(i, n);
        }
        return new AudioClip(name, s, SampleRate);
    }

    private static AudioClip Notes(string name, float[] freqs, float noteSeconds, float volume, bool square = false)
    {
        int per = (int)(noteSeconds * SampleRate);
        int tail = per * 2; // the last note rings on
        var s = new float[per * (freqs.Length - 1) + tail];
        for (int k = 0; k < freqs.Length; k++)
        {
            int start = k * per, len = k == freqs.Length - 1 ? tail : per;
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)SampleRate;
                float ph = MathF.Tau * freqs[k] * t;
                float v = square ? MathF.Tanh(3f * MathF.Sin(ph)) * 0.6f : MathF.Sin(ph) + 0.25f * MathF.Sin(2 * ph);
                float decay = MathF.Exp(-3f * i / len);
                s[start + i] += v * volume * decay * Envelope(i, len);
            }
        }
        Normalise(s, volume);
        return new AudioClip(name, s, SampleRate);
    }

    private static AudioClip MakeAlarm()
    {
        int n = (int)(0.8f * SampleRate);
        var s = new float[n];
        int half = SampleRate / 8;
        for (int i = 0; i < n; i++)
        {
            float f = (i / half) % 2 == 0 ? 880f : 660f;
            float t = i / (float)SampleRate;
            s[i] = MathF.Tanh(2.5f * MathF.Sin(MathF.Tau * f * t)) * 0.45f * Envelope(i, n);
        }
        return new AudioClip("alarm", s, SampleRate);
    }

    private static AudioClip MakeEngine()
    {
        int n = SampleRate; // one second: whole cycles of every partial below
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0.55f * MathF.Sin(MathF.Tau * 55f * t)
                    + 0.30f * MathF.Sin(MathF.Tau * 110f * t + 0.7f)
                    + 0.15f * MathF.Sin(MathF.Tau * 165f * t + 1.3f)
                    + 0.10f * MathF.Sin(MathF.Tau * 27f * t);
            s[i] = MathF.Tanh(1.4f * v) * 0.5f;
        }
        return new AudioClip("engine", s, SampleRate);
    }

    private static AudioClip MakeAmbient()
    {
        int n = SampleRate * 4;
        var s = new float[n];
        var rng = new Random(3);
        float lp = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            lp += (float)(rng.NextDouble() * 2 - 1 - lp) * 0.02f; // low-passed noise: wind
            float swell = 0.6f + 0.4f * MathF.Sin(MathF.Tau * 0.25f * t); // one swell per loop
            s[i] = lp * 2.2f * swell + 0.04f * MathF.Sin(MathF.Tau * 60f * t) * swell;
        }
        // Cross-fade the ends so the noise joins up when the clip repeats.
        int fade = SampleRate / 4;
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            s[i] = s[i] * a + s[n - fade + i] * (1 - a);
        }
        Array.Resize(ref s, n - fade);
        Normalise(s, 0.35f);
        return new AudioClip("ambient", s, SampleRate);
    }

    /// <summary>Fades the first and last few milliseconds so a clip starts and stops without a click.</summary>
    private static float Envelope(int i, int n)
    {
        int ramp = Math.Min(n / 4, SampleRate / 200);
        if (ramp <= 0) return 1f;
        if (i < ramp) return i / (float)ramp;
        if (i >= n - ramp) return (n - 1 - i) / (float)ramp;
        return 1f;
    }

    /// <summary>Scales the samples so the loudest has the given peak.</summary>
    public static void Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
