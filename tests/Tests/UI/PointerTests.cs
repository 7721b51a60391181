/*
 * Checks how mouse and touch input turn into clicks: which widget a press belongs to, when a
 * release counts, and what cancels it. Tests drive the pointer through a UiFixture frame by frame,
 * and a click needs a press in one frame and a release in a later one. Handlers raise counters,
 * which the assertions read together with IsHeld and the input's InterfaceControlHeld. TwoButtons
 * supplies the usual pair of buttons, while the scene change test runs its own HeadlessHost.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class PointerTests
{
    private sealed class TwoButtons : IDisposable
    {
        public readonly UiFixture F;
        public Button Ok = null!, Cancel = null!;
        public int OkClicks, CancelClicks;
        public TwoButtons()
        {
            F = new UiFixture(canvas =>
            {
                // The centres lie at x = 440 and 840, so the buttons span 320 to 560 and 720 to
                // 960 with a gap between them. No point belongs to both.
                Ok = UiBuilder.Button(canvas, "Ok", "OK", UiPlace.Center(-200, 0, 240, 80), () => OkClicks++);
                Cancel = UiBuilder.Button(canvas, "Cancel", "Cancel", UiPlace.Center(200, 0, 240, 80), () => CancelClicks++);
            });
        }
        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Press_and_release_on_the_same_button_clicks_once()
    {
        using var t = new TwoButtons();
        var at = UiFixture.CenterOf(t.Ok);
        t.F.MouseDown(at);
        // The press alone only takes hold of the button. The click waits for the release.
        Assert.Equal(0, t.OkClicks);
        Assert.True(t.Ok.IsHeld);
        Assert.True(t.F.World.Input.InterfaceControlHeld);
        t.F.Frame(_ => { });   // still held: no repeat
        // The pointer ends at (490, 370), still inside the button's 320 to 560 by 320 to 400.
        t.F.MouseUp(at + new Vector2(50, 10)); // moved but still on the button
        Assert.Equal(1, t.OkClicks);
        Assert.False(t.Ok.IsHeld);
        Assert.False(t.F.World.Input.InterfaceControlHeld);
        t.F.Frame(_ => { });
        Assert.Equal(1, t.OkClicks);
    }

    [Theory]
    [InlineData("elsewhere")]
    [InlineData("other button")]
    public void Release_away_from_the_pressed_button_does_nothing(string where)
    {
        using var t = new TwoButtons();
        t.F.MouseDown(UiFixture.CenterOf(t.Ok));
        // Both releases are off the pressed button. The second case also shows that Cancel gets no
        // click from a press that began elsewhere.
        t.F.MouseUp(where == "elsewhere" ? new Vector2(5, 5) : UiFixture.CenterOf(t.Cancel));
        Assert.Equal(0, t.OkClicks);
        Assert.Equal(0, t.CancelClicks);
    }

    [Theory]
    [InlineData("not interactable")]
    [InlineData("hidden")]
    [InlineData("component disabled")]
    [InlineData("parent hidden")]
    public void Buttons_that_cannot_be_pressed_ignore_clicks(string state)
    {
        int clicks = 0;
        Button b = null!;
        SceneObject group = null!;
        using var f = new UiFixture(canvas =>
        {
            group = UiBuilder.Group(canvas, "Group", UiPlace.Fill());
            b = UiBuilder.Button(group, "B", "Go", UiPlace.Center(0, 0, 200, 80), () => clicks++);
        });
        // Taken while the button is still laid out and usable, because a hidden element has no
        // place in the layout.
        var at = UiFixture.CenterOf(b);
        switch (state)
        {
            case "not interactable": b.Interactable = false; break;
            case "hidden": b.SceneObject.SetActive(false); break;
            case "component disabled": b.Enabled = false; break;
            case "parent hidden": group.SetActive(false); break;
        }
        f.Click(at);
        Assert.Equal(0, clicks);
        // The same refusal has to hold for the two direct routes, by position and by caption,
        // which report through their result whether anything was clicked.
        Assert.False(f.Ui.ClickAt(f.Host.Scene, at));
        Assert.False(f.Host.Click("Go"));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Becoming_non_interactable_while_held_drops_the_click()
    {
        int clicks = 0;
        Button b = null!;
        using var f = new UiFixture(c => b = UiBuilder.Button(c, "B", "Go", UiPlace.Center(0, 0, 200, 80), () => clicks++));
        var at = UiFixture.CenterOf(b);
        f.MouseDown(at);
        b.Interactable = false;
        // The interface needs a frame to see that the held button has become unusable and to drop
        // the press.
        f.Frame(_ => { });
        Assert.False(b.IsHeld);
        // Made usable again before the release, so a click could now only come from the old press.
        // That press stays dropped.
        b.Interactable = true;
        f.MouseUp(at);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_behind_it_but_a_clear_one_does_not()
    {
        int clicks = 0;
        Button b = null!;
        SceneObject cover = null!;
        using var f = new UiFixture(canvas =>
        {
            b = UiBuilder.Button(canvas, "B", "Go", UiPlace.Center(0, 0, 200, 80), () => clicks++);
            // Added after the button, so it is drawn over it and catches the pointer across the
            // whole canvas.
            cover = UiBuilder.Panel(canvas, "Cover", UiPlace.Fill());
        });
        var at = UiFixture.CenterOf(b);
        Assert.True(f.Ui.IsOverInterface(at));
        f.MouseDown(at);
        Assert.True(f.World.Input.InterfaceControlHeld); // a press on a panel is still the interface's, not the camera's
        f.MouseUp(at);
        Assert.Equal(0, clicks);
        // A fully transparent image no longer catches the pointer, so the same click now reaches
        // the button although the cover is still active and in front.
        cover.GetComponent<Image>()!.Color = Color.Clear;
        f.Click(at);
        Assert.Equal(1, clicks);
        Assert.False(f.Ui.IsOverInterface(new Vector2(5, 5))); // the clear cover is not the interface
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_and_each_release_clicks_its_own()
    {
        using var t = new TwoButtons();
        var ok = UiFixture.CenterOf(t.Ok);
        var cancel = UiFixture.CenterOf(t.Cancel);
        // Builds one finger's state for one frame. The id ties the frames together, so a finger
        // keeps its id from Began to its end.
        Touch T(int id, Vector2 p, TouchPhase ph) => new() { FingerId = id, Position = p, Phase = ph };
        t.F.Frame(i => i.SetTouches([T(1, ok, TouchPhase.Began)]));
        // The first finger has to be listed again as Stationary, since SetTouches gives the
        // frame's whole set and a missing finger counts as lost.
        t.F.Frame(i => i.SetTouches([T(1, ok, TouchPhase.Stationary), T(2, cancel, TouchPhase.Began)]));
        Assert.True(t.Ok.IsHeld);
        Assert.True(t.Cancel.IsHeld);
        t.F.Frame(i => i.SetTouches([T(1, ok, TouchPhase.Stationary), T(2, cancel, TouchPhase.Ended)]));
        // Only the second finger was lifted, so Cancel has its click while Ok is still held by the
        // first.
        Assert.Equal((0, 1), (t.OkClicks, t.CancelClicks));
        Assert.True(t.Ok.IsHeld);
        Assert.False(t.Cancel.IsHeld);
        // Finger 1 vanishes without an end (the window lost it): a cancel, not a click.
        t.F.Frame(i => i.ClearTouches());
        Assert.Equal((0, 1), (t.OkClicks, t.CancelClicks));
        Assert.False(t.Ok.IsHeld);
        // A cancelled touch never clicks either.
        t.F.Frame(i => i.SetTouches([T(3, ok, TouchPhase.Began)]));
        // The finger is still on the button when it ends, so only the Canceled phase separates
        // this from a proper click.
        t.F.Frame(i => i.SetTouches([T(3, ok, TouchPhase.Canceled)]));
        Assert.Equal(0, t.OkClicks);
    }

    [Fact]
    public void The_made_up_fingers_of_a_pinch_gesture_neither_hold_nor_click_a_button()
    {
        using var t = new TwoButtons();
        var ok = UiFixture.CenterOf(t.Ok);
        var cancel = UiFixture.CenterOf(t.Cancel);
        // The same shape as an ordinary touch but marked as a gesture, which is what makes the
        // interface leave it alone.
        Touch G(int id, Vector2 p, TouchPhase ph) => new() { FingerId = id, Position = p, Phase = ph, Gesture = true };
        t.F.Frame(i => i.SetTouches([G(0, ok, TouchPhase.Began), G(1, cancel, TouchPhase.Began)]));
        Assert.False(t.Ok.IsHeld);
        Assert.False(t.F.World.Input.InterfaceControlHeld); // the camera may take the gesture
        t.F.Frame(i => i.SetTouches([G(0, ok, TouchPhase.Ended), G(1, cancel, TouchPhase.Ended)]));
        Assert.Equal((0, 0), (t.OkClicks, t.CancelClicks));
    }

    [Fact]
    public void ClickAt_hits_the_topmost_widget_at_a_screen_position()
    {
        using var t = new TwoButtons();
        // Works at once, with no frame or pointer state in between, and returns false where no
        // widget lies, as at (2, 2).
        Assert.True(t.F.Ui.ClickAt(t.F.Host.Scene, UiFixture.CenterOf(t.Cancel)));
        Assert.False(t.F.Ui.ClickAt(t.F.Host.Scene, new Vector2(2, 2)));
        Assert.Equal((0, 1), (t.OkClicks, t.CancelClicks));
    }

    [Fact]
    public void Caption_is_the_first_label_on_the_button_or_its_children()
    {
        Button own = null!, nested = null!, bare = null!, hiddenLabel = null!;
        using var f = new UiFixture(canvas =>
        {
            own = UiBuilder.Button(canvas, "Own", "inner", UiPlace.Center(0, 0, 10, 10));
            // The builder has already put the label "inner" on a child. A label on the button's
            // own object comes before it.
            own.SceneObject.AddComponent<Label>(l => l.Text = "on the button");
            var holder = UiBuilder.Group(canvas, "Nested", UiPlace.Center(0, 0, 10, 10));
            nested = holder.AddComponent<Button>();
            // Two levels down but under the first child, so the search goes into a branch fully
            // before it reaches the later sibling.
            var deep = UiBuilder.Group(UiBuilder.Group(holder, "Icon", UiPlace.Fill()), "Deep", UiPlace.Fill());
            deep.AddComponent<Label>(l => l.Text = "deep");
            UiBuilder.Label(holder, "Later", "later sibling", UiPlace.Fill());
            bare = UiBuilder.Group(canvas, "Bare", UiPlace.Fill()).AddComponent<Button>();
            hiddenLabel = UiBuilder.Button(canvas, "HiddenLabel", "still mine", UiPlace.Center(0, 0, 10, 10));
            // Hides the child that holds the caption. The text is still found, so the search does
            // not skip inactive objects.
            hiddenLabel.SceneObject.Find("Text")!.SetActive(false);
        });
        Assert.Equal("on the button", own.Caption);
        Assert.Equal("deep", nested.Caption);
        // A button with no label at all gives an empty string, not null.
        Assert.Equal("", bare.Caption);
        Assert.Equal("still mine", hiddenLabel.Caption);
    }

    [Fact]
    public void An_exception_in_one_handler_is_reported_and_the_others_still_run()
    {
        int after = 0;
        Button b = null!;
        using var f = new UiFixture(c => b = UiBuilder.Button(c, "B", "Go", UiPlace.Center(0, 0, 200, 80),
            () => throw new InvalidOperationException("boom")));
        // Added after the throwing handler, so it runs only if the exception does not stop the
        // rest of the list.
        b.AddListener(() => after++);
        f.Click(UiFixture.CenterOf(b));
        Assert.Equal(1, after);
        // The exception must not get lost or reach the caller: its message ends up among the
        // world's diagnostics.
        Assert.Contains(f.World.Diagnostics.Messages, m => m.Contains("boom"));
    }

    [Fact]
    public void A_press_on_a_picture_inside_a_button_clicks_the_button()
    {
        int clicks = 0;
        Button b = null!;
        using var f = new UiFixture(c =>
        {
            b = UiBuilder.Button(c, "B", "Go", UiPlace.Center(0, 0, 300, 100), () => clicks++);
            UiBuilder.Image(b.SceneObject, "Icon", UiPlace.At(UiAnchor.Left, 10, 0, 60, 60), colour: Color.Red);
        });
        // The icon lies in front of the button and is hit first, so the press has to be passed up
        // to the button that contains it.
        f.Click(UiFixture.CenterOf(b.SceneObject.Find("Icon")!.GetComponent<UiRect>()!));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_toggle_flips_on_each_click_and_reports_the_new_state()
    {
        var seen = new List<bool>();
        Toggle t = null!;
        using var f = new UiFixture(c => t = UiBuilder.Toggle(c, "Sound", "Sound", UiPlace.Center(0, 0, 200, 50), isOn: true, seen.Add));
        f.Click(UiFixture.CenterOf(t));
        f.Click(UiFixture.CenterOf(t));
        t.SetIsOnWithoutNotify(false);
        // Starting from on, the clicks report off and then on. The silent set changes the state
        // but adds no third entry.
        Assert.Equal([false, true], seen);
        Assert.False(t.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_held_across_a_scene_change_does_not_click_the_next_scenes_button(bool touch)
    {
        int clicks = 0;
        // The first scene has only an empty canvas, while in the second one button fills the
        // screen. Wherever the pointer is released there, it is over that button.
        var scenes = new SceneList()
            .Add("a", s => UiBuilder.Canvas(s))
            .Add("b", s => UiBuilder.Button(UiBuilder.Canvas(s), "B", "Go", UiPlace.Fill(), () => clicks++));
        using var host = new HeadlessHost(scenes);
        host.Start("a");
        var at = new Vector2(640, 360);
        // Sends the same step to either device: a touch uses only the phase, the mouse only the
        // down flag.
        void Set(bool down, TouchPhase phase)
        {
            if (touch) host.Input.SetTouches([new Touch { FingerId = 4, Position = at, Phase = phase }]);
            else { host.Input.MousePosition = at; host.Input.SetMouseButton(0, down); }
        }
        Set(true, TouchPhase.Began);
        host.Step();
        // The pointer is still down here and stays down for two more steps, so the new scene sees
        // a held pointer whose press it never received.
        host.World.LoadScene("b");
        Set(true, TouchPhase.Stationary);
        host.Step();
        host.Step();
        Set(false, TouchPhase.Ended);
        host.Step();
        // Takes the lifted finger away, so that the same id can begin a new press further down.
        if (touch) host.Input.ClearTouches();
        host.Step();
        Assert.Equal("b", host.World.ActiveSceneName);
        Assert.Equal(0, clicks);
        // A fresh press and release there clicks as usual.
        Set(true, TouchPhase.Began);
        // Guards against a pointer that stays ignored for good after the scene change: a press
        // begun in this scene must count.
        host.Step();
        Set(false, TouchPhase.Ended);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressing_again_while_a_finger_is_still_down_restarts_the_press_without_a_click()
    {
        using var t = new TwoButtons();
        Touch T(Vector2 p, TouchPhase ph) => new() { FingerId = 7, Position = p, Phase = ph };
        t.F.Frame(i => i.SetTouches([T(UiFixture.CenterOf(t.Ok), TouchPhase.Began)]));
        // The same finger begins again on Cancel without having ended on Ok. Its first press is
        // given up, and the release belongs to the second.
        t.F.Frame(i => i.SetTouches([T(UiFixture.CenterOf(t.Cancel), TouchPhase.Began)]));
        t.F.Frame(i => i.SetTouches([T(UiFixture.CenterOf(t.Cancel), TouchPhase.Ended)]));
        Assert.Equal((0, 1), (t.OkClicks, t.CancelClicks));
    }

    [Fact]
    public void A_mouse_click_also_reported_as_a_touch_clicks_once()
    {
        using var t = new TwoButtons();
        var at = UiFixture.CenterOf(t.Ok);
        Touch T(TouchPhase ph) => new() { FingerId = 0, Position = at, Phase = ph };
        // Some hosts report one press on both devices. Both reports start and end in the same
        // frames and at the same point, and must add up to a single click.
        t.F.Frame(i => { i.MousePosition = at; i.SetMouseButton(0, true); i.SetTouches([T(TouchPhase.Began)]); });
        t.F.Frame(i => i.SetTouches([T(TouchPhase.Stationary)]));
        t.F.Frame(i => { i.SetMouseButton(0, false); i.SetTouches([T(TouchPhase.Ended)]); });
        // One more frame with the touch gone, so that a late second click would be caught by the
        // count.
        t.F.Frame(i => i.ClearTouches());
        Assert.Equal(1, t.OkClicks);
    }
}
