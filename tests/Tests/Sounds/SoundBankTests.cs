/*
 * Checks the generated sound clips as raw samples, and checks how an AudioSource plays them over
 * simulated time. The theory feeds one row per clip through Get, then judges length, sample range,
 * loudness and the join between last and first sample. The other tests ask Tone for a clip of
 * known size, and run a headless scene in which a one-shot source and a looping one play side by
 * side.
 */
using ParkingGame.Sounds;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Sounds;

public class SoundBankTests
{
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        // name, shortest and longest acceptable length in seconds, loops
        { "success", 0.6f, 1.5f, false },
        { "failure", 0.5f, 1.5f, false },
        { "alarm", 0.5f, 1.2f, false },
        { "beep", 0.05f, 0.3f, false },
        { "engine", 0.9f, 1.1f, true },
        { "ambient", 3f, 5f, true },
    };

    /// <summary>
    /// The last arm catches any name not listed above it, so a mistyped row would get the ambient
    /// clip; the comparison with clip.Name in the test then fails it.
    /// </summary>
    private static AudioClip Get(string name) => name switch
    {
        "success" => SoundBank.SuccessChime,
        "failure" => SoundBank.FailureTone,
        "alarm" => SoundBank.Alarm,
        "beep" => SoundBank.ParkingBeep,
        "engine" => SoundBank.EngineHum,
        _ => SoundBank.AmbientLoop,
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Clips_are_audible_in_range_and_of_sensible_length(string name, float min, float max, bool loops)
    {
        var clip = Get(name);
        Assert.Same(clip, Get(name)); // made once
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, min, max);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Root mean square measures loudness over the whole clip, so a single loud sample in a
        // silent clip does not pass.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");

        float first = clip.Samples[0], last = clip.Samples[^1];
        if (loops)
        {
            // The end runs on into the start without a jump bigger than the clip's own steps.
            float maxStep = 0;
            // The largest step between neighbours sets the scale for the loop join: with a maxStep
            // of 0.1, a jump of up to 0.151 is accepted.
            for (int i = 1; i < clip.Samples.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(clip.Samples[i] - clip.Samples[i - 1]));
            Assert.True(MathF.Abs(first - last) <= maxStep * 1.5f + 1e-3f, $"{name} clicks at the loop point: {last} -> {first}");
        }
        else
        {
            Assert.InRange(first, -0.02f, 0.02f); // starts and stops without a click
            Assert.InRange(last, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Tone_lasts_as_asked()
    {
        var t = SoundBank.Tone("t", 440, 0.25f, 0.5f);
        Assert.Equal((int)(0.25f * SoundBank.SampleRate), t.Samples.Length);
        // The peak must come close to the requested 0.5 without passing it, which shows the last
        // argument is the amplitude.
        Assert.InRange(t.Samples.Max(), 0.45f, 0.5f);
    }

    [Fact]
    public void A_non_looping_source_stops_playing_when_its_clip_ends()
    {
        var scenes = new SceneList();
        AudioSource? src = null, loop = null;
        scenes.Add("s", s =>
        {
            src = s.CreateObject("a").AddComponent<AudioSource>(a => a.Clip = SoundBank.ParkingBeep);
            loop = s.CreateObject("b").AddComponent<AudioSource>(a => { a.Clip = SoundBank.EngineHum; a.Loop = true; });
        });
        using var host = new HeadlessHost(scenes).Start();
        src!.Play();
        loop!.Play();
        Assert.True(src.IsPlaying);
        // The extra 0.05 s carries the run just past the end of the beep.
        host.RunSeconds(SoundBank.ParkingBeep.Length + 0.05f);
        Assert.False(src.IsPlaying);
        Assert.True(loop.IsPlaying);
        src.Pitch = 0.5f; // half speed: twice as long
        src.Play();
        // At pitch 0.5 the beep needs two clip lengths, so after one and a half it must still be
        // playing; at normal pitch it would have ended.
        host.RunSeconds(SoundBank.ParkingBeep.Length * 1.5f);
        Assert.True(src.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
    }
}
