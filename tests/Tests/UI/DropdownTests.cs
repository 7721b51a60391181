/*
 * Exercises the dropdown through simulated mouse, wheel and keyboard input, and reads back its
 * open state, selection, row rectangles and raised events. Fixture builds a three-option dropdown
 * with the second option selected, plus a button lying under the open list. Item turns an option
 * index into the point to press, so a test opens the list first and then aims at a row. Long and
 * Wheel extend this to a list that has to scroll.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class DropdownTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiFixture F;
        /// <summary>
        /// Filled in by the lambda passed to UiFixture, so neither this nor Behind can be readonly,
        /// and both are set once the constructor returns.
        /// </summary>
        public Dropdown D = null!;
        public Button Behind = null!;
        public readonly List<int> Events = new();
        public int BehindClicks;
        public Fixture(float y = 200)
        {
            F = new UiFixture(canvas =>
            {
                // At the default height the head is centred at 360 + 200 = 560 and spans 530 to
                // 590. Its three rows hang from 530 down to 350, over the button, which spans 440
                // to 500.
                D = UiBuilder.Dropdown(canvas, "Lang", ["English", "Türkçe", "Deutsch"], UiPlace.Center(0, y, 300, 60), 1, Events.Add);
                // Sits where the open list hangs: the list must win over it.
                Behind = UiBuilder.Button(canvas, "Behind", "Behind", UiPlace.Center(0, y - 90, 300, 60), () => BehindClicks++);
            });
        }
        public Vector2 Item(int i) => D.ItemRect(i, F.Ui.ScreenHeight).Center;
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Caption_shows_the_selection_and_only_a_different_pick_raises_the_event()
    {
        using var t = new Fixture();
        Assert.Equal("Türkçe", t.D.CaptionText!.Text);
        var head = UiFixture.CenterOf(t.D);

        t.F.Click(head);
        Assert.True(t.D.IsOpen);
        Assert.Same(t.D, t.F.Ui.OpenDropdown);
        t.F.Click(t.Item(1));            // the same option
        Assert.False(t.D.IsOpen);
        Assert.Empty(t.Events);

        t.F.Click(head);
        t.F.Click(t.Item(2));
        Assert.Equal([2], t.Events);
        Assert.Equal("Deutsch", t.D.CaptionText.Text);
        Assert.Equal(0, t.BehindClicks);  // the list covered the button

        t.D.SetValueWithoutNotify(0);
        Assert.Equal("English", t.D.CaptionText.Text);
        // The value is already 0 after the silent set, so assigning it again is no change and the
        // event list still holds only the earlier pick.
        t.D.Value = 0;
        Assert.Equal([2], t.Events);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_and_goes_no_further()
    {
        using var t = new Fixture();
        t.F.Click(UiFixture.CenterOf(t.D));
        // This corner lies off both the list and the head, so the press can only dismiss the list.
        t.F.Click(new Vector2(10, 10));
        Assert.False(t.D.IsOpen);
        Assert.Null(t.F.Ui.OpenDropdown);
        Assert.Empty(t.Events);
        // Now the button under where the list was takes clicks again.
        t.F.Click(UiFixture.CenterOf(t.Behind));
        Assert.Equal(1, t.BehindClicks);
    }

    [Fact]
    public void Releasing_on_another_option_than_the_pressed_one_picks_nothing()
    {
        using var t = new Fixture();
        t.F.Click(UiFixture.CenterOf(t.D));
        // Press and release are sent apart because Click would use one point for both. The
        // selection has to stay at option 1, neither the pressed 0 nor the released 2.
        t.F.MouseDown(t.Item(0));
        t.F.MouseUp(t.Item(2));
        Assert.Empty(t.Events);
        Assert.Equal(1, t.D.Value);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_upwards_and_stays_on_screen()
    {
        // The head is centred at 360 - 320 = 40 and spans 10 to 70. Only 10 pixels are left below
        // it, less than one row, so the list has to go above.
        using var t = new Fixture(y: -320);
        var head = t.D.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        for (int i = 0; i < 3; i++)
        {
            // ItemRect works on a closed list too: nothing in this test opens it. The second
            // argument is the screen height the rows must fit.
            var r = t.D.ItemRect(i, 720);
            Assert.True(r.Y >= head.YMax - 0.01f, $"item {i} at {r}");
            Assert.True(r.YMax <= 720);
        }
        Assert.True(t.D.ItemRect(0, 720).Y > t.D.ItemRect(1, 720).Y); // first option on top

        // More options than the screen holds: the rows keep their height and the shown window stays on it.
        for (int i = 0; i < 20; i++) t.D.Options.Add("Extra " + i);
        // Lifts the cap on rows far above the 23 options, so that the screen height alone limits
        // the window.
        t.D.MaxShownOptions = 100;
        int shown = t.D.ShownOptionCount(720);
        Assert.Equal(12, shown); // 720 / 60
        Assert.Equal(60, t.D.ItemRect(0, 720).Height, 3);
        // Twelve rows of 60 use up all 720 pixels, so the window fits only if it runs exactly from
        // 0 to 720, covering the head as well.
        Assert.True(t.D.ItemRect(0, 720).YMax <= 720.01f);
        Assert.True(t.D.ItemRect(shown - 1, 720).Y >= -0.01f);
    }

    private static Fixture Long()
    {
        var t = new Fixture();
        // These follow the three languages, so "Extra n" is option n + 3 and the last index is 19.
        for (int i = 0; i < 17; i++) t.D.Options.Add("Extra " + i); // 20 options, 6 rows shown
        return t;
    }

    /// <summary>
    /// Runs one frame with the pointer over the top shown row, so the wheel turns above the list.
    /// Negative notches move towards later options.
    /// </summary>
    private static void Wheel(Fixture t, float notches) =>
        t.F.Frame(i => { i.MousePosition = t.Item(t.D.FirstShownOption(720)); i.SetAxis(Axis.MouseScrollWheel, notches * InputState.ScrollWheelNotch); });

    [Fact]
    public void The_wheel_scrolls_a_long_open_list_and_a_click_picks_the_option_shown_under_it()
    {
        using var t = Long();
        t.F.Click(UiFixture.CenterOf(t.D));
        Assert.Equal(6, t.D.ShownOptionCount(720));
        Assert.Equal(0, t.D.FirstShownOption(720));
        Assert.False(t.D.CanScrollUp(720));

        Wheel(t, -3);                       // three notches down
        Assert.Equal(3, t.D.FirstShownOption(720));
        Assert.Equal(0f, t.F.Host.Input.GetAxis(Axis.MouseScrollWheel)); // the list took the wheel: nothing behind zooms
        Assert.False(t.D.IsOptionShown(2, 720));
        Assert.True(t.D.IsOptionShown(8, 720));
        Assert.Equal(t.D.ItemRect(3, 720).YMax, t.D.SceneObject.GetComponent<UiRect>()!.ScreenRect.Y, 3); // top row under the head

        // With 20 options and 6 rows the last window starts at 20 - 6 = 14, although 3 + 40
        // notches would ask for 43.
        Wheel(t, -40);                      // far past the end stops at the last window
        Assert.Equal(14, t.D.FirstShownOption(720));
        Assert.False(t.D.CanScrollDown(720));
        // The overshoot must not be stored: if it were, this notch would only lower the surplus
        // and the window would stay at 14.
        Wheel(t, 1);                        // turning back answers at once
        Assert.Equal(13, t.D.FirstShownOption(720));
        // Three steps of 0.4 make 1.2 notches, which is one whole row, so the window goes from 13
        // to 12.
        for (int k = 0; k < 3; k++) Wheel(t, 0.4f);   // a touchpad's small steps add up to a row
        Assert.Equal(12, t.D.FirstShownOption(720));

        // The window now covers options 12 to 17, so option 15 is in view and its rectangle can be
        // clicked.
        t.F.Click(t.Item(15));
        Assert.Equal([15], t.Events);
        Assert.Equal("Extra 12", t.D.CaptionText!.Text);

        // Opened again, the list shows the selection; a press where a scrolled-away row would lie picks nothing.
        t.F.Click(UiFixture.CenterOf(t.D));
        Assert.True(t.D.IsOptionShown(15, 720));
        // Option 15 being in view among 6 rows puts the first shown option at 10 or later, so the
        // index before it exists. Its row would lie just above the top row, where the head is.
        var hidden = t.Item(t.D.FirstShownOption(720) - 1);
        t.F.Click(hidden);
        Assert.Equal([15], t.Events);
    }

    [Fact]
    public void The_keyboard_cursor_scrolls_a_long_list_to_keep_its_option_in_view()
    {
        using var t = Long();
        t.F.Key(Key.Tab);
        t.F.Key(Key.Enter);
        // The cursor starts on the selected option, 1. Once it passes the bottom row the window
        // follows: with 9 at the bottom of 6 rows, the first shown is 9 - 5 = 4.
        for (int k = 0; k < 8; k++) t.F.Key(Key.Down);   // from option 1 to 9
        Assert.Equal(9, t.D.HighlightedIndex);
        Assert.Equal(4, t.D.FirstShownOption(720));     // 9 is the bottom row
        // Going from 9 up to 4 stays inside the window and scrolls nothing. Only the last step, to
        // 3, pulls the window up by one.
        for (int k = 0; k < 6; k++) t.F.Key(Key.Up);
        Assert.Equal(3, t.D.FirstShownOption(720));     // 3 is the top row
        t.F.Key(Key.Enter);
        Assert.Equal([3], t.Events);
    }

    [Fact]
    public void Keyboard_opens_moves_through_and_picks()
    {
        using var t = new Fixture();
        t.F.Key(Key.Tab);
        Assert.Same(t.D, t.F.Ui.Focused);
        t.F.Key(Key.Enter);
        Assert.True(t.D.IsOpen);
        // The cursor opens on option 1, so the first press reaches 2, the last one, and the other
        // two must neither wrap round nor run over.
        t.F.Key(Key.Down);
        t.F.Key(Key.Down);
        t.F.Key(Key.Down);   // past the end stays on the last
        Assert.Equal(2, t.D.HighlightedIndex);
        t.F.Key(Key.Enter);
        Assert.False(t.D.IsOpen);
        Assert.Equal([2], t.Events);
    }

    [Fact]
    public void Hiding_an_open_dropdown_closes_its_list()
    {
        using var t = new Fixture();
        t.F.Click(UiFixture.CenterOf(t.D));
        t.D.SceneObject.SetActive(false);
        // The interface gets a frame to notice that the dropdown is hidden before the state is
        // read.
        t.F.Frame(_ => { });
        Assert.False(t.D.IsOpen);
        Assert.Null(t.F.Ui.OpenDropdown);
        // A list left open would swallow this press, so the count shows that it no longer blocks
        // what lies behind.
        t.F.Click(UiFixture.CenterOf(t.Behind));
        Assert.Equal(1, t.BehindClicks);
    }
}
