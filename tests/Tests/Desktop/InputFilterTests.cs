/*
 * Checks the small pieces between raw desktop input and the game: key smoothing, touches made from
 * the mouse, the key map and the stick's dead zone, along with the board that shows notices. The
 * smoother, the touch emulator and the board keep state from call to call, so the order of calls
 * in a test is part of what it checks. Time is always passed in, as a frame length or a clock
 * value in seconds, so no test has to wait.
 */
using System.Numerics;
using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class InputFilterTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Axis_rises_to_full_in_a_third_of_a_second_and_falls_back()
    {
        var a = new AxisSmoother();
        float v = 0;
        // The first flag is the negative direction and the second the positive one. Each frame
        // adds 3 / 60 = 0.05, so ten frames reach about 0.5.
        for (int i = 0; i < 10; i++) v = a.Step(false, true, Dt);
        Assert.InRange(v, 0.45f, 0.55f); // 10 frames of 3 units a second
        // Thirty frames in all would add up to 1.5, so the value must stop at exactly 1.
        for (int i = 0; i < 20; i++) v = a.Step(false, true, Dt);
        Assert.Equal(1f, v);
        for (int i = 0; i < 10; i++) v = a.Step(false, false, Dt);
        Assert.InRange(v, 0.45f, 0.55f);
        // From about 0.5 this is far more than enough to reach zero, and the value must rest there
        // instead of swinging negative.
        for (int i = 0; i < 30; i++) v = a.Step(false, false, Dt);
        Assert.Equal(0f, v);
    }

    [Fact]
    public void Reversing_snaps_through_zero()
    {
        var a = new AxisSmoother();
        for (int i = 0; i < 60; i++) a.Step(false, true, Dt);
        // Without the snap, one frame from 1 would give 0.95; starting over from zero gives -0.05.
        float v = a.Step(true, false, Dt);
        Assert.InRange(v, -0.06f, -0.04f); // from zero, one frame's rise the other way
    }

    [Fact]
    public void Both_directions_held_cancel()
    {
        var a = new AxisSmoother();
        for (int i = 0; i < 60; i++) a.Step(true, true, Dt);
        Assert.Equal(0f, a.Value);
    }

    [Fact]
    public void Left_drag_is_one_finger_with_phases_and_deltas()
    {
        var t = new MouseTouchEmulator();
        Assert.Equal(0, t.Update(new Vector2(10, 10), false, false).Length);

        // ToArray gives the assertions a collection they can walk and keeps these touches apart
        // from later updates.
        var began = t.Update(new Vector2(100, 200), true, false).ToArray();
        Assert.Single(began);
        Assert.Equal((TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), (began[0].Phase, began[0].Position, began[0].DeltaPosition));

        // The delta is measured from the previous frame: 130 - 100 = 30 and 190 - 200 = -10.
        var moved = t.Update(new Vector2(130, 190), true, false)[0];
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (moved.Phase, moved.DeltaPosition));

        var still = t.Update(new Vector2(130, 190), true, false)[0];
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (still.Phase, still.DeltaPosition));

        // Letting go gives one last frame with an Ended touch, so the game sees the finger lift;
        // the next frame has no touches.
        var ended = t.Update(new Vector2(130, 190), false, false)[0];
        Assert.Equal(TouchPhase.Ended, ended.Phase);
        Assert.Equal(0, t.Update(new Vector2(130, 190), false, false).Length);
    }

    [Fact]
    public void Right_drag_is_a_pinch_that_opens_upwards_and_closes_downwards()
    {
        var t = new MouseTouchEmulator();
        var start = t.Update(new Vector2(400, 300), false, true).ToArray();
        Assert.Equal(2, start.Length);
        Assert.All(start, s => Assert.Equal(TouchPhase.Began, s.Phase));
        Assert.All(start, s => Assert.True(s.Gesture)); // made-up fingers: the interface leaves them to the cameras
        float Spread(ReadOnlySpan<Touch> s) => Vector2.Distance(s[0].Position, s[1].Position);
        Assert.Equal(MouseTouchEmulator.PinchStartSpread, Spread(start), 3);

        // Moving up by 50 widens the spread by 50, shared equally: the first finger goes 25 to the
        // left and the second 25 to the right.
        var up = t.Update(new Vector2(400, 350), false, true);
        Assert.Equal(MouseTouchEmulator.PinchStartSpread + 50, Spread(up), 3);
        Assert.Equal(TouchPhase.Moved, up[0].Phase);
        Assert.Equal(-25f, up[0].DeltaPosition.X, 3);
        Assert.Equal(25f, up[1].DeltaPosition.X, 3);
        // The fingers stay centred on where the drag began.
        Assert.Equal(new Vector2(400, 300), (up[0].Position + up[1].Position) / 2);

        // The mouse is now 800 below where the drag began, which would turn the spread negative,
        // so it is held at the minimum.
        var down = t.Update(new Vector2(400, -500), false, true);
        Assert.Equal(MouseTouchEmulator.PinchMinSpread, Spread(down), 3); // never cross over

        var end = t.Update(new Vector2(400, -500), false, false).ToArray();
        Assert.Equal(2, end.Length);
        Assert.All(end, s => Assert.Equal(TouchPhase.Ended, s.Phase));
        Assert.Equal(0, t.Update(new Vector2(400, -500), false, false).Length);
    }

    /// <summary>
    /// Every notice made here has the same key, whatever its text. Internal because the wrapping
    /// tests use it too.
    /// </summary>
    internal static Notice Notice(string english) => new NoticeWording("test.notice", english).With();

    [Fact]
    public void Notices_show_once_for_a_few_seconds_then_go()
    {
        var b = new NoticeBoard();
        b.Add(Notice("Your progress was restored from a backup."), 0);
        // The repeat does not restart the clock either: the notice is gone at ShowSeconds + 0.5,
        // though it was added again at 1. The one added at 2 is still up then.
        b.Add(Notice("Your progress was restored from a backup."), 1); // same text while shown: once
        b.Add(Notice("The disk is full."), 2);
        b.Expire(3);
        Assert.Equal(2, b.Count);
        Assert.Equal("Your progress was restored from a backup.", b[0].Text);
        b.Expire(NoticeBoard.ShowSeconds + 0.5);
        Assert.Equal(1, b.Count);
        Assert.Equal("The disk is full.", b[0].Text);
        b.Expire(100);
        Assert.Equal(0, b.Count);
    }
}

public class NoticeWrapTests
{
    [Theory]
    // text, width in characters, expected lines joined by |
    [InlineData("Progress can't be saved right now.", 40, "Progress can't be saved right now.")]
    [InlineData("Another copy of the game is already running with the progress in /tmp/x.", 30,
        "Another copy of the game is|already running with the|progress in /tmp/x.")]
    [InlineData("a /very/long/path/that/fits/no/line at all", 10, "a|/very/long/path/that/fits/no/line|at all")]
    [InlineData("", 10, "")]
    public void A_long_notice_is_broken_at_spaces_into_lines_that_fit_the_window(string text, int width, string expected)
    {
        var lines = new List<string>();
        // The measuring function counts 10 units for each character, so width * 10 leaves room for
        // exactly width characters.
        NoticeBoard.Wrap(text, width * 10, t => t.Length * 10, lines);
        Assert.Equal(expected, string.Join("|", lines));
        // A word longer than the window, like the path in the third row, stays whole on a line of
        // its own, so only lines with a space must fit.
        Assert.All(lines.Where(l => l.Contains(' ')), l => Assert.True(l.Length <= width, l));
    }

    [Fact]
    public void A_long_notice_stays_up_long_enough_to_be_read_in_the_words_it_is_shown_in()
    {
        var b = new NoticeBoard();
        b.Add(InputFilterTests.Notice(new string('x', 300)), 0);
        // A text of 300 characters outlasts the usual time, because its stay grows to its length
        // divided by ReadingCharsPerSecond.
        b.Expire(NoticeBoard.ShowSeconds + 1);
        Assert.Equal(1, b.Count);
        b.Expire(300 / NoticeBoard.ReadingCharsPerSecond + 0.1);
        Assert.Equal(0, b.Count);

        // Short in English, long in the player's language: it stays up for the words shown.
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }));
        host.World.NoticeTexts = _ => new string('y', 300);
        b.Add(InputFilterTests.Notice("Short."), 0);
        // Neither Add nor Expire is given the world, so the board learns the longer wording from
        // this call, which must come before Expire.
        Assert.Equal(new string('y', 300), b.Shown(0, host.World));
        b.Expire(NoticeBoard.ShowSeconds + 1);
        Assert.Equal(1, b.Count);
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_game_key_has_a_keyboard_key_and_no_keyboard_key_is_mapped_twice()
    {
        var map = DesktopInput.KeyMap;
        var mapped = map.Select(m => m.To).ToHashSet();
        // Walks the enum between its end markers, so a newly added game key without a mapping
        // fails here.
        for (var k = Key.None + 1; k < Key.Count; k++) Assert.Contains(k, mapped);
        // Only the keyboard side must be unique; two keyboard keys may lead to the same game key.
        Assert.Equal(map.Length, map.Select(m => m.From).Distinct().Count());
        Assert.Contains(map, m => m.From == Raylib_cs.KeyboardKey.W && m.To == Key.W);
        Assert.Contains(map, m => m.From == Raylib_cs.KeyboardKey.Zero && m.To == Key.Alpha0);
        Assert.Contains(map, m => m.From == Raylib_cs.KeyboardKey.Nine && m.To == Key.Alpha9);
    }
}

public class StickDeadZoneTests
{
    /// <summary>
    /// Inside the zone the result is 0, and the rest is stretched to reach 1 at full tilt, keeping
    /// the sign: 0.6 with a zone of 0.2 gives (0.6 - 0.2) / (1 - 0.2) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0f)]
    [InlineData(0.6f, 0.2f, 0.5f)]
    [InlineData(-1f, 0.2f, -1f)]
    [InlineData(0.3f, 0.4f, 0f)]
    [InlineData(0.7f, 0.4f, 0.5f)]
    public void The_stick_counts_from_the_edge_of_the_chosen_dead_zone(float stick, float zone, float expected)
        => Assert.Equal(expected, ParkingGame.Engine.InputState.DeadZone(stick, zone), 3);
}
