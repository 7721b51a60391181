/*
 * Checks two refusals at start by two routes. One calls Program.Run inside the test process with
 * Console.Error swapped for a StringWriter; the other starts the game as a process of its own, so
 * that its display variables can be changed without touching the test's. Console.Error belongs to
 * the whole process, so the swap is undone in a finally block.
 */
using System.Diagnostics;
using ParkingGame.Desktop;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Desktop;

/// <summary>The desktop game refuses what it can't do at start, with a message and an exit code, before it opens anything.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class StartUpTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The refused run may never create the folder, so a missing one is no failure here.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void A_screenshot_into_a_folder_that_does_not_exist_is_refused_by_name()
    {
        string folder = Path.Combine(_dir, "no", "such", "folder");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        int rc;
        try
        {
            rc = Program.Run(new DesktopOptions { Frames = 1, Screenshot = Path.Combine(folder, "shot.png"), DataDir = Path.Combine(_dir, "data") }, GameScenes.Create());
        }
        finally { Console.SetError(old); }
        Assert.Equal(2, rc);
        Assert.Contains($"the folder '{folder}' for the screenshot does not exist", err.ToString());
        // The refusal must not make the missing folder on the way.
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":97", "the display ':97' can't be reached")]
    public async Task Without_a_display_the_game_says_why_and_exits_with_its_code_instead_of_crashing(string? display, string expected)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // An X server numbered 97 keeps its socket at X97; if one is there, the display could be
        // reached and the case proves nothing.
        if (display != null && File.Exists("/tmp/.X11-unix/X" + display.TrimStart(':'))) return; // a real display there
        var (exitCode, _, stderr) = await GameProcess.Run(["--data-dir", Path.Combine(_dir, "data"), "--frames", "1"], start =>
        {
            // Removed in both cases, so that a Wayland session can't stand in for the missing X
            // display.
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display == null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
        }, timeoutSeconds: 60);
        Assert.Equal(Program.NoWindowExitCode, exitCode);
        Assert.Contains("Car Parking can't start: ", stderr);
        Assert.Contains(expected, stderr);
        Assert.Contains("--headless", stderr);
    }
}
