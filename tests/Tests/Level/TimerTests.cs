/*
 * Checks the level clock and its text on a small scene holding just a label and a timer. The
 * helper starts the host and runs one frame, after which the tests choose the length of the next
 * frame to move game time by an exact amount.
 */
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class TimerTests
{
    private static (HeadlessHost host, Label label) Clock()
    {
        Label label = null!;
        var scenes = new SceneList().Add("clock", s =>
        {
            var o = s.CreateObject("Clock");
            label = o.AddComponent<Label>();
            o.AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = label);
        });
        var host = new HeadlessHost(scenes, frameTime: 0.5f);
        // Raises the cap on the time one frame may add, so that a single step can stand for 6000
        // seconds.
        host.World.Time.MaximumDeltaTime = 10000f;
        host.Start();
        host.Step(); // starts at 0.5 s of game time
        return (host, label);
    }

    /// <summary>
    /// Hundredths are cut off, not rounded: 59.999 stays at "00:59.99" and does not become a full
    /// minute. Minutes do not roll over into hours, so 6000 s shows 100 of them.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00.00")]
    [InlineData(75.437f, "01:15.43")]
    [InlineData(59.999f, "00:59.99")]
    [InlineData(6000f, "100:00.00")]
    public void Clock_shows_minutes_seconds_and_hundredths_since_start(float elapsed, string text)
    {
        var (host, label) = Clock();
        using var _ = host;
        // Game time is already at 0.5 s, yet the clock shows zero, because it counts from its own
        // start.
        Assert.Equal("00:00.00", label.Text);
        if (elapsed > 0)
        {
            host.FrameTime = elapsed;
            host.Step();
        }
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Clock_stands_still_while_game_time_is_paused()
    {
        var (host, label) = Clock();
        using var _ = host;
        host.FrameTime = 2f;
        host.Step();
        // With the scale at 0 the ten frames of 2 s add nothing. Without the pause the clock would
        // read 22 seconds.
        host.World.Time.TimeScale = 0f;
        host.RunFrames(10);
        Assert.Equal("00:02.00", label.Text);
    }
}
