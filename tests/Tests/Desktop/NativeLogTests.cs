using System.Text.Json;
using ParkingGame.Desktop;
using ParkingGame.Settings;
using ParkingGame.Tests.Settings;

namespace ParkingGame.Tests.Desktop;

/// <summary>raylib's own log lines go to the game's log on standard error, so standard output holds only what a run prints.</summary>
public sealed class NativeLogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-nativelog-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public async Task The_headless_report_stays_pure_JSON_when_raylib_decodes_a_plate_picture()
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(ImageLoader.FolderIn(data));
        File.WriteAllBytes(ImageLoader.FolderIn(data) + "plate.png", Pictures.Png(8, 4));
        string script = Path.Combine(_dir, "wait.txt");
        File.WriteAllText(script, "run 90\n");

        var (exitCode, stdout, err) = await GameProcess.Run(["--headless", "--scene", "Baslangic", "--script", script, "--data-dir", data, "--verbose"]);

        Assert.True(exitCode == 0, err);
        using var report = JsonDocument.Parse(stdout); // a stray native line before the report would fail here
        Assert.Equal("Baslangic", report.RootElement.GetProperty("scene").GetString());
        Assert.Contains("raylib: INFO: IMAGE: Data loaded successfully", err);
    }
}
