using ParkingGame.Engine;

namespace ParkingGame.Scenes;

/// <summary>Short sounds of the level scenes, made once in code.</summary>
internal static class Sounds
{
    private static AudioClip? _success, _lost, _alarm;

    /// <summary>A rising three-note chime.</summary>
    public static AudioClip Success => _success ??= Notes("success", new[] { 523.25f, 659.25f, 783.99f }, 0.14f);
    /// <summary>A falling two-note tone.</summary>
    public static AudioClip Lost => _lost ??= Notes("lost", new[] { 392f, 261.63f }, 0.25f);
    /// <summary>A short two-tone car alarm chirp.</summary>
    public static AudioClip Alarm => _alarm ??= Notes("alarm", new[] { 1200f, 900f, 1200f, 900f }, 0.08f);

    private static AudioClip Notes(string name, float[] freqs, float noteSeconds)
    {
        const int rate = 22050;
        int per = (int)(noteSeconds * rate);
        var s = new float[per * freqs.Length];
        for (int n = 0; n < freqs.Length; n++)
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)rate;
                float env = MathF.Min(1f, i / 200f) * (1f - i / (float)per);
                s[n * per + i] = 0.5f * env * MathF.Sin(MathF.Tau * freqs[n] * t);
            }
        return new AudioClip(name, s, rate);
    }
}
