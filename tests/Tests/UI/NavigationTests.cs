/*
 * Drives keyboard, pad and pointer input through a UI fixture and checks which button holds the
 * focus and which buttons were pressed. Each test builds its own Grid, sends input frame by frame
 * through the fixture, then reads the focused name or the log that the button callbacks fill.
 * Starting positions come from setting the focus directly or from a first Tab, since a new grid
 * starts with nothing focused.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class NavigationTests
{
    // A 3 x 2 grid of buttons named by row and column, plus one off to the far right on the middle row.
    private sealed class Grid : IDisposable
    {
        public readonly UiFixture F;
        public readonly Dictionary<string, Button> B = new();
        public readonly List<string> Pressed = new();
        public Grid(bool navigation = true)
        {
            F = new UiFixture(canvas =>
            {
                canvas.GetComponent<Canvas>()!.Navigation = navigation;
                // This order is the hierarchy order the Tab test expects, so reordering the
                // entries breaks it. Y grows upwards: Down leads from a2 at 100 to b2 at -100. The
                // far button sits at y 10, level with neither row, yet Right from a3 must still
                // reach it.
                foreach (var (name, x, y) in new[] { ("a1", -300f, 100f), ("a2", 0f, 100f), ("a3", 300f, 100f),
                                                     ("b1", -300f, -100f), ("b2", 0f, -100f), ("b3", 300f, -100f),
                                                     ("far", 560f, 10f) })
                    B[name] = UiBuilder.Button(canvas, name, name, UiPlace.Center(x, y, 160, 60), () => Pressed.Add(name));
            });
        }
        public string? Focus => F.Ui.Focused?.Name;
        public void Dispose() => F.Dispose();
    }

    [Theory]
    [InlineData("a2", Key.Right, "a3")]
    [InlineData("a2", Key.Left, "a1")]
    [InlineData("a2", Key.Down, "b2")]
    [InlineData("b3", Key.Up, "a3")]
    [InlineData("a3", Key.Right, "far")]
    [InlineData("a1", Key.Left, "a1")]   // nothing further: the focus stays
    [InlineData("b1", Key.Down, "b1")]
    public void Arrows_move_the_focus_to_the_nearest_button_in_that_direction(string from, Key key, string to)
    {
        using var g = new Grid();
        g.F.Ui.Focus(g.B[from]);
        g.F.Key(key);
        Assert.Equal(to, g.Focus);
    }

    [Fact]
    public void Tab_cycles_in_hierarchy_order_skipping_what_cannot_be_pressed_and_enter_presses()
    {
        using var g = new Grid();
        g.B["a2"].Interactable = false;
        g.B["b1"].SceneObject.SetActive(false);
        g.B["far"].Navigable = false;
        var seen = new List<string?>();
        // Four buttons remain once a2, b1 and far are ruled out, so the fifth Tab proves the wrap
        // back to a1.
        for (int i = 0; i < 5; i++) { g.F.Key(Key.Tab); seen.Add(g.Focus); }
        Assert.Equal(["a1", "a3", "b2", "b3", "a1"], seen);
        // Shift and Tab go down in the same frame, stepping backwards from a1 around to b3.
        g.F.Frame(i => { i.SetKey(Key.LeftShift, true); i.SetKey(Key.Tab, true); });
        g.F.Frame(i => { i.SetKey(Key.LeftShift, false); i.SetKey(Key.Tab, false); });
        Assert.Equal("b3", g.Focus);

        // Enter, Space and the Submit button must each press b3 exactly once.
        g.F.Key(Key.Enter);
        g.F.Key(Key.Space);
        g.F.Frame(i => i.SetButton(InputButton.Submit, true));
        g.F.Frame(i => i.SetButton(InputButton.Submit, false));
        Assert.Equal(["b3", "b3", "b3"], g.Pressed);
    }

    [Fact]
    public void An_arrow_held_while_the_host_ramps_its_axis_moves_once()
    {
        using var g = new Grid();
        g.F.Ui.Focus(g.B["a1"]);
        // The axis climbs over several frames while the key stays down. Counting key and axis
        // separately, or each rise as a new press, would carry the focus past a2.
        g.F.Frame(i => { i.SetKey(Key.Right, true); i.SetAxis(Axis.Horizontal, 0.2f); });
        foreach (float a in new[] { 0.4f, 0.6f, 0.8f, 1f, 1f })
            g.F.Frame(i => i.SetAxis(Axis.Horizontal, a));
        Assert.Equal("a2", g.Focus);
        // Key and axis both return to rest, so the next tap counts as a new move, from a2 to a3.
        g.F.Frame(i => { i.SetKey(Key.Right, false); i.SetAxis(Axis.Horizontal, 0); });
        g.F.Key(Key.Right);
        Assert.Equal("a3", g.Focus);
    }

    [Fact]
    public void A_pointer_press_drops_the_focus_so_space_no_longer_presses_anything()
    {
        using var g = new Grid();
        g.F.Key(Key.Tab);
        Assert.Equal("a1", g.Focus);
        g.F.Click(UiFixture.CenterOf(g.B["b2"]));
        Assert.Null(g.F.Ui.Focused);
        g.F.Key(Key.Space);
        // The single b2 comes from the click itself; a Space that still pressed something would
        // add a second entry.
        Assert.Equal(["b2"], g.Pressed);
    }

    [Fact]
    public void A_canvas_without_navigation_never_takes_the_focus()
    {
        using var g = new Grid(navigation: false);
        g.F.Key(Key.Tab);
        g.F.Key(Key.Right);
        g.F.Key(Key.Enter);
        Assert.Null(g.F.Ui.Focused);
        Assert.Empty(g.Pressed);
    }
}
