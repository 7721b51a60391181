/*
 * Calls Program.Run inside the test process with headless options and judges each run by its exit
 * code, its JSON report, its error text and what it leaves in the data folder. Some tests use tiny
 * scene lists with probe components, others the game's real scenes. The scenes create the probes
 * themselves, so tests reach them only through static fields, which must be set before a run and
 * read after it. Those statics and the swapped console are shared by the whole process, so these
 * tests must not run beside others that touch them.
 */
using ParkingGame.Desktop;
using System.Text.Json;
using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Desktop;

[Collection(ConsoleCollection.Name)]
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The constructor makes no folder; a run or WriteScript does. A run refused early leaves
        // none, so its absence here is normal.
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Counts updates across all instances, so a test must set Updates to zero before its run.
    /// </summary>
    private sealed class FrameCounter : Component
    {
        public static int Updates;
        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// The order matters: the refusal of an unknown scene lists the names as they were added,
    /// "First, Second".
    /// </summary>
    private static SceneList Scenes()
    {
        var list = new SceneList();
        list.Add("First", s => s.CreateObject("cam").AddComponent<Camera>());
        list.Add("Second", s => s.CreateObject("counter").AddComponent<FrameCounter>());
        return list;
    }

    [Fact]
    public void Runs_the_asked_scenes_for_the_asked_frames()
    {
        FrameCounter.Updates = 0;
        int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 12, Scene = "Second", DataDir = _dir }, Scenes());
        Assert.Equal(0, rc);
        // One update for each frame asked for: 12 frames give exactly 12, with none extra for
        // loading the scene.
        Assert.Equal(12, FrameCounter.Updates);
        Assert.True(Directory.Exists(_dir)); // progress is kept where asked
    }

    /// <summary>
    /// Awake runs before Start, so SeenAtStart holds the level the run began with, not the one
    /// Start then picks. A null Pick leaves the setting alone.
    /// </summary>
    private sealed class QualityProbe : Component
    {
        public static int SeenAtStart = -1;
        public static string? Pick;
        protected internal override void Awake() => SeenAtStart = World.Graphics.QualityLevel;
        protected internal override void Start()
        {
            var list = new List<ParkingGame.Settings.SettingsScreen>();
            Scene.FindComponents(list);
            if (Pick != null) list.Single().ChangeQuality(Pick);
        }
    }

    [Fact]
    public void The_quality_picked_in_the_settings_is_the_quality_of_the_next_start()
    {
        // Both runs share this list and the same data folder, so the folder is what carries the
        // choice from the first run to the second.
        var list = new SceneList().Add("Settings", s =>
        {
            ParkingGame.Settings.SettingsPanel.Build(UiBuilder.Canvas(s), UiPlace.Fill());
            s.CreateObject("probe").AddComponent<QualityProbe>();
        });
        QualityProbe.Pick = "Low";
        Assert.Equal(0, ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 3, Scene = "Settings", DataDir = _dir }, list));
        // Level 1 is High and 0 is Low. The first run still reports 1 although it picks Low,
        // because the probe looked before picking.
        Assert.Equal(1, QualityProbe.SeenAtStart); // High is the first start's own default
        QualityProbe.Pick = null;
        Assert.Equal(0, ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 3, Scene = "Settings", DataDir = _dir }, list));
        Assert.Equal(0, QualityProbe.SeenAtStart); // kept, and put back through the same change at start
        // A fresh store in memory, so the Low kept in the folder cannot make HasStoredQuality
        // true.
        var prefs = PreferenceStore.InMemory();
        ParkingGame.Settings.PlayerSettings.StoreQuality(prefs, "Medium");
        Assert.False(ParkingGame.Settings.PlayerSettings.HasStoredQuality(prefs)); // a name that is no preset is not kept
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_list_of_scenes()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        // The finally puts the console back even when the assertion fails; otherwise later tests
        // would write into this writer.
        try
        {
            int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataDir = _dir }, Scenes());
            Assert.Equal(2, rc);
        }
        finally { Console.SetError(old); }
        Assert.Contains("Nowhere", err.ToString());
        Assert.Contains("First, Second", err.ToString());
    }

    /// <summary>Runs the program with standard output and error caught.</summary>
    private static (int Rc, string Out, string Err) RunCaught(DesktopOptions options, SceneList scenes)
    {
        // Run writes its report to this stream, and Console.Out is pointed at the same one, so any
        // stray console line lands among the JSON and makes the parse fail. AutoFlush is needed
        // because nothing flushes the writer before the bytes are read.
        var output = new MemoryStream();
        var err = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(new StreamWriter(output) { AutoFlush = true });
        int rc;
        try { rc = ParkingGame.Desktop.Program.Run(options, scenes, output); }
        finally { Console.SetError(oldErr); Console.SetOut(oldOut); }
        return (rc, System.Text.Encoding.UTF8.GetString(output.ToArray()), err.ToString());
    }

    /// <summary>
    /// Makes the folder itself, since no run has done so yet. The fixed name play.txt is what the
    /// error for a bad line must show.
    /// </summary>
    private string WriteScript(string text)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void A_script_plays_the_main_menu_into_the_garage_and_reports_the_end_state_as_JSON()
    {
        // "run 4s" sets the length of the whole run, not the time after the click: 4 s at 60
        // frames a second is the 240 frames checked below.
        var script = WriteScript("at 10 click \"Play\"   # the main menu's play button\nrun 4s\n");
        var (rc, stdout, stderr) = RunCaught(new DesktopOptions { Headless = true, Script = script, DataDir = _dir }, GameScenes.Create());
        Assert.True(rc == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        var root = json.RootElement;
        Assert.Equal("Garage", root.GetProperty("scene").GetString());
        Assert.Equal(240, root.GetProperty("frames").GetInt32());
        // The first-run defaults were written and are in the report.
        Assert.Equal(3, root.GetProperty("prefs").GetProperty("FirstRun").GetInt32());
        // A missed click does not change the exit code; it would show only as a "script line"
        // entry here.
        Assert.DoesNotContain(root.GetProperty("diagnostics").EnumerateArray(), d => d.GetString()!.Contains("script line"));
    }

    /// <summary>
    /// The script's 10 frames only open the scene. A scene without a level still exits with 0, and
    /// the reason is found only in the report's failure field.
    /// </summary>
    [Theory]
    [InlineData("Baslangic", true, null)]
    [InlineData("Garage", false, "the scene shows no level to park in")]
    public void Autopilot_after_the_script_drives_the_opened_level_and_the_report_says_how_it_went(string scene, bool parked, string? failure)
    {
        var script = WriteScript("run 10\n");
        var (rc, stdout, stderr) = RunCaught(new DesktopOptions { Headless = true, Script = script, DataDir = _dir, Scene = scene, Autopilot = true }, GameScenes.Create());
        Assert.True(rc == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        var report = json.RootElement.GetProperty("autopilot");
        Assert.Equal(parked, report.GetProperty("parked").GetBoolean());
        if (parked)
        {
            Assert.Equal(0, report.GetProperty("hits").GetInt32());
            Assert.InRange(report.GetProperty("seconds").GetDouble(), 4.0, 60.0);
            // After a successful park the property is absent altogether, not present as null.
            Assert.False(report.TryGetProperty("failure", out _));
        }
        else Assert.Equal(failure, report.GetProperty("failure").GetString());
    }

    [Fact]
    public void A_click_on_a_missing_button_is_reported_with_its_line_and_the_run_goes_on()
    {
        var script = WriteScript("# nothing has this caption\nat 5 click \"Nowhere\"\nrun 10\n");
        var (rc, stdout, stderr) = RunCaught(new DesktopOptions { Headless = true, Script = script, DataDir = _dir }, Scenes());
        Assert.True(rc == 0, stderr);
        using var json = JsonDocument.Parse(stdout);
        Assert.Equal(10, json.RootElement.GetProperty("frames").GetInt32());
        Assert.Contains(json.RootElement.GetProperty("diagnostics").EnumerateArray(),
            d => d.GetString() == "script line 2: no shown button with the caption \"Nowhere\" at frame 5");
    }

    [Fact]
    public void A_bad_script_line_stops_the_run_before_it_starts()
    {
        // The first line is valid, so a script carried out line by line would have updated the
        // counter. Zero updates shows that the whole script is checked first.
        var script = WriteScript("run 10\nat 5 jump\n");
        FrameCounter.Updates = 0;
        var (rc, stdout, stderr) = RunCaught(new DesktopOptions { Headless = true, Script = script, Scene = "Second", DataDir = _dir }, Scenes());
        Assert.Equal(2, rc);
        Assert.Contains("play.txt, line 2", stderr);
        Assert.Equal("", stdout);
        Assert.Equal(0, FrameCounter.Updates);
        // Looks for the store's file and not the folder, because WriteScript has already made the
        // folder.
        Assert.False(File.Exists(Path.Combine(_dir, "prefs.db"))); // nothing opened for a script that cannot run
    }

    [Fact]
    public void A_missing_script_is_refused_with_its_name()
    {
        // WriteScript is not called here, so the folder can exist afterwards only if the run
        // itself made it.
        var (rc, _, stderr) = RunCaught(new DesktopOptions { Headless = true, Script = Path.Combine(_dir, "none.txt"), DataDir = _dir }, Scenes());
        Assert.Equal(2, rc);
        Assert.Contains("none.txt", stderr);
        Assert.False(Directory.Exists(_dir)); // refused before anything was opened
    }
}
