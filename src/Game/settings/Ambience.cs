using ParkingGame.Sounds;
using ParkingGame.Engine;

namespace ParkingGame.Settings;

/// <summary>The kinds of place a scene's ambience suits.</summary>
public enum AmbienceKind
{
    /// <summary>The menus and the garage: a quiet room with the town far off.</summary>
    Garage,
    /// <summary>An open car park: wind, birds, traffic in the distance.</summary>
    CarPark,
    /// <summary>The town: traffic close by, a little wind, few birds.</summary>
    Town,
}

/// <summary>
/// Soft looped ambiences made in code: low-passed noise for wind, a slow rumble with passing swells for
/// distant traffic, and short rising chirps for birds. Each kind is made once and shared; the clip's ends
/// are cross-faded so the loop joins without a click.
/// </summary>
public static class Ambience
{
    public const int SampleRate = 22050;
    public const float Seconds = 8f;

    private static readonly AudioClip?[] Made = new AudioClip?[3];
    private static readonly object Gate = new();

    public static AudioClip For(AmbienceKind kind)
    {
        lock (Gate) return Made[(int)kind] ??= Make(kind);
    }

    private readonly record struct Mix(float Wind, float Traffic, float Birds, float Peak, int Seed);

    private static Mix MixOf(AmbienceKind kind) => kind switch
    {
        AmbienceKind.Garage => new(Wind: 0.35f, Traffic: 0.5f, Birds: 0f, Peak: 0.22f, Seed: 11),
        AmbienceKind.Town => new(Wind: 0.4f, Traffic: 1f, Birds: 0.25f, Peak: 0.3f, Seed: 23),
        _ => new(Wind: 1f, Traffic: 0.35f, Birds: 0.6f, Peak: 0.3f, Seed: 17),
    };

    private static AudioClip Make(AmbienceKind kind)
    {
        var mix = MixOf(kind);
        int n = (int)(Seconds * SampleRate);
        var s = new float[n];
        var rng = new Random(mix.Seed);
        float wind = 0, rumble = 0, rumble2 = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float white = (float)(rng.NextDouble() * 2 - 1);
            wind += (white - wind) * 0.02f;
            rumble += (white - rumble) * 0.004f;
            rumble2 += (rumble - rumble2) * 0.01f;
            // Gusts and passing cars: slow swells that fit whole cycles into the loop.
            float gust = 0.55f + 0.45f * MathF.Sin(MathF.Tau * t / Seconds * 2f);
            float passing = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / Seconds * 3f + 1.1f);
            s[i] = mix.Wind * wind * 2.4f * gust + mix.Traffic * rumble2 * 9f * (0.4f + 0.6f * passing * passing);
        }
        if (mix.Birds > 0) AddBirds(s, rng, mix.Birds);
        s = CrossFadeLoop(s, SampleRate / 2);
        SoundBank.Normalise(s, mix.Peak);
        return new AudioClip("ambience-" + kind.ToString().ToLowerInvariant(), s, SampleRate);
    }

    /// <summary>A few bird calls: two to four quick rising chirps each, at random moments of the loop.</summary>
    private static void AddBirds(float[] s, Random rng, float level)
    {
        int calls = 5;
        for (int c = 0; c < calls; c++)
        {
            int at = rng.Next(SampleRate / 2, s.Length - SampleRate);
            int chirps = rng.Next(2, 5);
            float baseHz = 2600f + (float)rng.NextDouble() * 1400f;
            float loud = level * (0.08f + 0.06f * (float)rng.NextDouble());
            for (int k = 0; k < chirps; k++)
            {
                int start = at + k * (int)(0.11f * SampleRate);
                int len = (int)(0.07f * SampleRate);
                double phase = 0;
                for (int i = 0; i < len && start + i < s.Length; i++)
                {
                    float x = i / (float)len;
                    float hz = baseHz * (1f + 0.35f * x);
                    phase += MathF.Tau * hz / SampleRate;
                    float env = MathF.Sin(MathF.PI * x);
                    s[start + i] += (float)Math.Sin(phase) * env * env * loud;
                }
            }
        }
    }

    private static float[] CrossFadeLoop(float[] s, int fade)
    {
        int n = s.Length;
        for (int i = 0; i < fade; i++)
        {
            float a = i / (float)fade;
            s[i] = s[i] * a + s[n - fade + i] * (1 - a);
        }
        Array.Resize(ref s, n - fade);
        return s;
    }

    /// <summary>Adds the scene's ambient sound (a looped, non-positional source under "AmbientSound") and the loader that plays or stops it.</summary>
    public static AudioSource AddTo(Scene scene, AmbienceKind kind)
    {
        var o = scene.CreateObject("AmbientSound");
        var source = o.AddComponent<AudioSource>(a =>
        {
            a.Clip = For(kind);
            a.Loop = true;
            a.Volume = 1f;
            a.SpatialBlend = 0f;
            a.Channel = AudioChannel.Ambience;
        });
        o.AddComponent<SettingsLoader>(l => l.AmbiantSound = source);
        return source;
    }
}
