using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class DropdownTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly UiFixture F;
        public Dropdown D = null!;
        public Button Behind = null!;
        public readonly List<int> Events = new();
        public int BehindClicks;
        public Fixture(float y = 200)
        {
            F = new UiFixture(canvas =>
            {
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
        t.D.Value = 0;
        Assert.Equal([2], t.Events);
    }

    [Fact]
    public void A_press_outside_the_open_list_closes_it_and_goes_no_further()
    {
        using var t = new Fixture();
        t.F.Click(UiFixture.CenterOf(t.D));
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
        t.F.MouseDown(t.Item(0));
        t.F.MouseUp(t.Item(2));
        Assert.Empty(t.Events);
        Assert.Equal(1, t.D.Value);
    }

    [Fact]
    public void Near_the_bottom_the_list_opens_upwards_and_stays_on_screen()
    {
        using var t = new Fixture(y: -320);
        var head = t.D.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        for (int i = 0; i < 3; i++)
        {
            var r = t.D.ItemRect(i, 720);
            Assert.True(r.Y >= head.YMax - 0.01f, $"item {i} at {r}");
            Assert.True(r.YMax <= 720);
        }
        Assert.True(t.D.ItemRect(0, 720).Y > t.D.ItemRect(1, 720).Y); // first option on top

        // More options than the screen holds: rows shrink and the whole list fits.
        for (int i = 0; i < 20; i++) t.D.Options.Add("Extra " + i);
        Assert.True(t.D.ItemRect(0, 720).YMax <= 720.01f);
        Assert.True(t.D.ItemRect(t.D.Options.Count - 1, 720).Y >= -0.01f);
    }

    [Fact]
    public void Keyboard_opens_moves_through_and_picks()
    {
        using var t = new Fixture();
        t.F.Key(Key.Tab);
        Assert.Same(t.D, t.F.Ui.Focused);
        t.F.Key(Key.Enter);
        Assert.True(t.D.IsOpen);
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
        t.F.Frame(_ => { });
        Assert.False(t.D.IsOpen);
        Assert.Null(t.F.Ui.OpenDropdown);
        t.F.Click(UiFixture.CenterOf(t.Behind));
        Assert.Equal(1, t.BehindClicks);
    }
}
