using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Platform;

namespace ParkingGame.Tests.Desktop;

/// <summary>
/// An error nothing handles, on the game's thread or a worker, leaves crash-UTC-TIME.log in the data folder, the
/// saved progress as the last whole frame left it, and exit code 4 (the game is run as its own process).
/// </summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Theory]
    [InlineData("game", "the game's thread", "MainMenu")]
    [InlineData("ads", "house ad network", "MainMenu")]
    [InlineData("start", "the game's thread", "(none yet)")]
    public async Task A_crash_leaves_its_report_and_the_saved_progress_of_the_last_whole_frame(string place, string thread, string scene)
    {
        string data = Path.Combine(_dir, place);
        var (exitCode, _, err) = await GameProcess.Run(["--headless", "--frames", "600", "--data-dir", data, "--crash-test", place]);

        Assert.True(exitCode == 4, $"exit code {exitCode}: {err}");
        string report = Assert.Single(Directory.GetFiles(data, "crash-*.log"));
        Assert.Matches(@"crash-\d{8}T\d{6}Z\.log$", report);
        Assert.Contains(report, err); // standard error says where the report is
        string text = File.ReadAllText(report);
        foreach (var part in new[] { "version: " + GameVersion.Text, "system: ", "GL renderer: none (no window)", "thread: " + thread,
                     "scene: " + scene, nameof(CrashTestException), "at ParkingGame.", "lines of the game's log:" })
            Assert.Contains(part, text);
        // The report takes the game's log up to the crash, and game.log beside it the crash too.
        Assert.Contains("Car Parking " + GameVersion.Text + " starting", text);
        Assert.Contains("crash: on " + thread, File.ReadAllText(Path.Combine(data, LogFile.FileName)));

        var diagnostics = new Diagnostics();
        using var prefs = PreferenceStoreFactory.Open(data, diagnostics);
        Assert.Empty(diagnostics.Notices); // opens as a sound store, nothing restored or set aside
        Assert.Equal(place == "start" ? 0 : 1, prefs.GetInt(CrashOnPurpose.BeforeKey));
        Assert.False(prefs.HasKey(CrashOnPurpose.HalfDoneKey), "the frame the crash broke off was committed");
    }
}
