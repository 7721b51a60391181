/*
 * Checks the input script language from text to played frames, and the JSON report written from a
 * headless world. InputScript.Parse turns lines into timed input or throws a FormatException that
 * names source, line and problem; HeadlessHost.RunScript plays the result while AxisProbe records
 * what a component sees. The report tests fill a world's preferences, log or objects, write them
 * to a stream and read the JSON back, including numbers JSON cannot express.
 */
using System.Text.Json;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class InputScriptTests
{
    private sealed class AxisProbe : Component
    {
        /// <summary>
        /// Update adds one sample a frame, so the index is the frame number and the length is the
        /// number of frames played.
        /// </summary>
        public readonly List<float> Vertical = new();
        public int EscapeDowns;
        protected internal override void Update()
        {
            Vertical.Add(Input.GetAxis(Axis.Vertical));
            if (Input.GetKeyDown(Key.Escape)) EscapeDowns++;
        }
    }

    /// <summary>
    /// The probe is created first; extra then adds a test's own objects to the same scene.
    /// </summary>
    private static SceneList Scenes(Action<Scene>? extra = null) => new SceneList().Add("S", s =>
    {
        s.CreateObject("probe").AddComponent<AxisProbe>();
        extra?.Invoke(s);
    });

    [Fact]
    public void Script_holds_axes_over_ranges_taps_keys_and_clicks_buttons_by_caption()
    {
        int clicks = 0;
        // Frames count from 0 and a range includes both ends, so 1..3 holds the axis in frames 1,
        // 2 and 3. Seconds are divided by the frametime set above them: 0.1 / 0.02 is frame 5. The
        // caption stands in quotes because it holds a space.
        var script = InputScript.Parse("""
            # a short drive
            frametime 0.02
            at 1..3 axis Vertical 1
            at 0.1s key Escape
            at 7 click "Go on"
            run 10
            """);
        using var host = new HeadlessHost(Scenes(s =>
        {
            var b = s.CreateObject("button");
            b.AddComponent<Button>().AddListener(() => clicks++);
            // The caption sits on a child of the button, so the click has to get from the label's
            // text to the button above it.
            s.CreateObject("caption", b).AddComponent<Label>().Text = "Go on";
        }));
        host.Start();
        int frames = host.RunScript(script);
        var probe = host.Find("probe")!.GetComponent<AxisProbe>()!;
        Assert.Equal(10, frames);
        Assert.Equal(new float[] { 0, 1, 1, 1, 0, 0, 0, 0, 0, 0 }, probe.Vertical);
        Assert.Equal(1, probe.EscapeDowns);
        Assert.Equal(1, clicks);
        Assert.Equal(0.02f, host.FrameTime);
    }

    [Theory]
    [InlineData("at 5 axis Sideways 1", "line 1: unknown axis 'Sideways'")]
    [InlineData("jump 3", "line 1: unknown command 'jump'")]
    [InlineData("\nat 9..3 key A", "line 2: range '9..3' ends before it starts")]
    [InlineData("at 1 key", "line 1: missing key name")]
    [InlineData("at 1 click \"Play", "line 1: unclosed quote")]
    [InlineData("frametime 0", "line 1: frametime must be 0.0001 to 1 second")]
    [InlineData("frametime 1e-30", "line 1: frametime must be 0.0001 to 1 second")]
    // One bound for every way of naming frames.
    [InlineData("run 1e9s", "line 1: '1e9s' is more than 8000000 frames")]
    [InlineData("run 99999999999", "line 1: '99999999999' is more than 8000000 frames")]
    [InlineData("run 99999999999999999999999", "line 1: '99999999999999999999999' is more than 8000000 frames")]
    [InlineData("run 8000001", "line 1: '8000001' is more than 8000000 frames")]
    [InlineData("frametime 0.0001\nrun 1000s", "line 2: '1000s' is more than 8000000 frames")]
    [InlineData("at 0..1e9s key A", "line 1: '1e9s' is more than 8000000 frames")]
    // A button or key is named: a number is no name, however it would index the input's tables.
    [InlineData("at 0 button 99", "line 1: unknown button '99'")]
    [InlineData("run 1\nat 0 button -1", "line 2: unknown button '-1'")]
    [InlineData("at 0 button 0", "line 1: unknown button '0'")]
    [InlineData("at 0 key 99999", "line 1: unknown key '99999'")]
    [InlineData("at 0 key -3", "line 1: unknown key '-3'")]
    [InlineData("at 0 key 1,2", "line 1: unknown key '1,2'")]
    public void Bad_scripts_name_the_line_and_the_problem(string text, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(text, "drive.txt"));
        Assert.Contains(expected, ex.Message);
        // The name passed to Parse leads the message, which tells the reader which script to open.
        Assert.StartsWith("drive.txt", ex.Message);
    }

    [Fact]
    public void A_quoted_value_of_a_bad_line_is_cut_to_a_length_a_message_can_show()
    {
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("at 0 key " + new string('Q', 1_000_000), "drive.txt"));
        Assert.InRange(ex.Message.Length, 1, 300);
        Assert.Contains("(1000000 characters)", ex.Message);
    }

    [Fact]
    public void The_longest_script_allowed_runs_to_the_bound()
    {
        // TotalFrames is known from parsing alone, so the eight million frames are not played.
        Assert.Equal(InputScript.MaxFrames, InputScript.Parse("run 8000000", "long.txt").TotalFrames);
        // 160000 / 0.02 is exactly the bound, but 0.02 has no exact binary form: a conversion that
        // turned a tiny excess into one more frame would refuse this script.
        Assert.Equal(InputScript.MaxFrames, InputScript.Parse("frametime 0.02\nrun 160000s", "long.txt").TotalFrames);
    }

    [Fact]
    public void Report_lists_scene_store_and_logs_as_json()
    {
        using var host = new HeadlessHost(Scenes());
        host.Start();
        host.World.Prefs.SetInt("Coins", 1403);
        // 1.5 is exact in binary, so the stored float equals the double read back from the JSON.
        host.World.Prefs.SetFloat("Dakika20", 1.5f);
        host.World.Prefs.SetString("_language", "Türkçe");
        host.World.Log.Info("hello");
        using var ms = new MemoryStream();
        HeadlessReport.Write(host.World, 0, ms);
        using var doc = JsonDocument.Parse(ms.ToArray());
        var root = doc.RootElement;
        Assert.Equal("S", root.GetProperty("scene").GetString());
        Assert.Equal(1403, root.GetProperty("prefs").GetProperty("Coins").GetInt32());
        Assert.Equal(1.5, root.GetProperty("prefs").GetProperty("Dakika20").GetDouble());
        Assert.Equal("Türkçe", root.GetProperty("prefs").GetProperty("_language").GetString());
        Assert.Equal("hello", root.GetProperty("log")[0].GetProperty("text").GetString());
    }

    /// <summary>A store file as a tamperer or an older build left it, with floats that are not numbers.</summary>
    private sealed class StoredBackend(Dictionary<string, PrefValue> values) : IPreferenceBackend
    {
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => values;
        /// <summary>
        /// Changes are dropped, so the dictionary stays as the test gave it.
        /// </summary>
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst) { }
        public void Backup() { }
        public void Dispose() { }
    }

    [Fact]
    public void Report_is_whole_json_with_numbers_that_are_not_finite()
    {
        var prefs = new PreferenceStore(new StoredBackend(new()
        {
            ["Saniye20"] = PrefValue.Of(float.NaN),
            ["Dakika20"] = PrefValue.Of(float.PositiveInfinity),
        }));
        using var host = new HeadlessHost(Scenes(s =>
        {
            var car = s.CreateObject("car");
            car.Tag = "Player";
            car.Transform.Position = new System.Numerics.Vector3(float.NaN, 0, float.NegativeInfinity);
        }), prefs);
        host.Start();
        using var ms = new MemoryStream();
        // JSON has no number form for NaN or the infinities, and Utf8JsonWriter throws on them, so
        // the report must write them as strings to stay readable.
        HeadlessReport.Write(host.World, 0, ms, [ParkingGame.Platform.Tags.Player]);

        using var doc = JsonDocument.Parse(ms.ToArray());
        var root = doc.RootElement;
        Assert.Equal("NaN", root.GetProperty("prefs").GetProperty("Saniye20").GetString());
        Assert.Equal("Infinity", root.GetProperty("prefs").GetProperty("Dakika20").GetString());
        // The probe was created before the car, yet the car comes first here: the tag passed to
        // Write chooses what is listed. The position is an array in the order X, Y, Z.
        var position = root.GetProperty("objects")[0].GetProperty("position");
        Assert.Equal("NaN", position[0].GetString());
        Assert.Equal("-Infinity", position[2].GetString());
    }
}
