/*
 * Pins down how CommandLine.TryParse turns an argument array into DesktopOptions or an error
 * message, and how TryParseSize reads a window size. The tests call the static parser directly and
 * start no game, so they share no state and may run in any order. Accepted input is checked
 * through the options that come out. Refused input is checked through a fragment of the message,
 * so the wording around that fragment may change without breaking a test.
 */
using ParkingGame.Desktop;

namespace ParkingGame.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        // The error doubles as the assertion's message, so a refused parse shows its reason.
        // "saves dir" is one array element, so its space must not split it.
        Assert.True(CommandLine.TryParse(new[]
        {
            "--scene", "Garage", "--data-dir", "saves dir", "--developer", "--window", "1600x900",
            "--fullscreen", "--screenshot", "out.png", "--frames", "42", "--verbose", "--crash-test", "ads", "--version",
        }, out var o, out var error), error);
        Assert.Equal("Garage", o.Scene);
        Assert.Equal("saves dir", o.DataDir);
        Assert.True(o.Developer);
        Assert.Equal((1600, 900, true), (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven));
        Assert.True(o.FullScreen);
        Assert.Equal("out.png", o.Screenshot);
        Assert.Equal(42, o.Frames);
        Assert.True(o.Verbose);
        // --headless is left out of the list above because together with --screenshot it is
        // refused ("needs a window").
        Assert.False(o.Headless);
        Assert.Equal("ads", o.CrashTest);
        Assert.True(o.Version);
    }

    [Fact]
    public void Defaults_without_arguments()
    {
        Assert.True(CommandLine.TryParse(Array.Empty<string>(), out var o, out _));
        // Holds only while two default DesktopOptions compare equal by value, so a new option must
        // keep that true.
        Assert.Equal(new DesktopOptions(), o);
        Assert.Equal((1280, 720, false, 0), (o.WindowWidth, o.WindowHeight, o.WindowSizeGiven, o.Frames));
    }

    /// <summary>
    /// Player comes first whether named or not, then the tags in the order given, trimmed and
    /// without repeats: " Vehicle , Player ,Vehicle" gives Player,Vehicle.
    /// </summary>
    [Theory]
    [InlineData("Vehicle,TrafikLambasi", "Player,Vehicle,TrafikLambasi")]
    [InlineData(" Vehicle , Player ,Vehicle", "Player,Vehicle")]
    public void Follow_adds_tags_to_the_player(string tags, string expected)
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--script", "s.txt", "--follow", tags }, out var o, out var error), error);
        Assert.Equal(expected, string.Join(",", o.FollowTags));
    }

    [Fact]
    public void Follow_without_tags_is_refused()
    {
        // A lone comma is a value, but splits into blank tags only, which must count as no tags.
        Assert.False(CommandLine.TryParse(new[] { "--follow", "," }, out _, out var error));
        Assert.Contains("--follow", error);
    }

    [Fact]
    public void A_screenshot_without_frames_waits_for_a_few_frames()
    {
        // No --frames is given, so the parser fills in 120 instead of leaving the default 0.
        Assert.True(CommandLine.TryParse(new[] { "--screenshot", "x.png" }, out var o, out _));
        Assert.Equal(120, o.Frames);
    }

    [Fact]
    public void Help_and_headless()
    {
        Assert.True(CommandLine.TryParse(new[] { "--help" }, out var help, out _));
        Assert.True(help.Help);
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "10" }, out var headless, out _));
        Assert.True(headless.Headless);
        Assert.Equal(10, headless.Frames);
        // With a script the 120 frames of a lone screenshot must not be filled in, so Frames stays
        // 0.
        Assert.True(CommandLine.TryParse(new[] { "--script", "drive.txt", "--screenshot", "end.png" }, out var scripted, out _));
        Assert.False(scripted.Headless); // a script may play in the window
        Assert.Equal(0, scripted.Frames); // it runs for its own frames
        Assert.Equal("drive.txt", scripted.Script);
    }

    /// <summary>
    /// Each row packs its arguments into one string joined by '|'. 8000001 is one past the limit
    /// and 99999999999 does not fit an int, yet both must give the same range message. In
    /// "--scene|--developer" the second option must not be swallowed as the scene's name.
    /// </summary>
    [Theory]
    [InlineData("--frames|0", "--frames")]
    [InlineData("--frames|-3", "--frames")]
    [InlineData("--frames|ten", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames|8000001", "from 1 to 8000000")]
    [InlineData("--frames|99999999999", "from 1 to 8000000")]
    [InlineData("--window|1280", "--window")]
    [InlineData("--window|1280x", "--window")]
    [InlineData("--window|0x720", "--window")]
    [InlineData("--window|99999x720", "--window")]
    [InlineData("--window|-1280x720", "--window")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene|--developer", "--scene")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--headless", "--headless needs --frames")]
    [InlineData("--script", "--script needs a file")]
    [InlineData("--script|drive.txt|--frames|5", "leave out --frames")]
    [InlineData("--headless|--frames|5|--screenshot|a.png", "needs a window")]
    [InlineData("--autopilot|--headless|--frames|5", "--autopilot runs with --headless and a --script")]
    [InlineData("--autopilot|--script|drive.txt", "--autopilot runs with --headless and a --script")]
    [InlineData("--crash-test", "--crash-test needs game, ads or start")]
    [InlineData("--crash-test|everywhere", "--crash-test needs game, ads or start")]
    [InlineData("--bogus", "unknown argument '--bogus'")]
    [InlineData("Garage", "unknown argument 'Garage'")]
    public void Rejects_bad_arguments_with_a_message(string joined, string expected)
    {
        Assert.False(CommandLine.TryParse(joined.Split('|'), out _, out var error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The x may be a capital, but spaces around it are refused. 160 is accepted and a width of 159
    /// is not, which fixes the lower bound.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true, 1280, 720)]
    [InlineData("800X600", true, 800, 600)]
    [InlineData("160x160", true, 160, 160)]
    [InlineData("159x600", false, 0, 0)]
    [InlineData("x600", false, 0, 0)]
    [InlineData("1280 x 720", false, 0, 0)]
    [InlineData("", false, 0, 0)]
    public void Window_sizes(string text, bool ok, int w, int h)
    {
        Assert.Equal(ok, CommandLine.TryParseSize(text, out int pw, out int ph));
        // Sizes are compared only after a successful parse; the zeros in the refused rows are not
        // checked.
        if (ok) Assert.Equal((w, h), (pw, ph));
    }
}
