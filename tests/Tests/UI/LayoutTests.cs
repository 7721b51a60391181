/*
 * Checks where interface rectangles end up on screen and when they are worked out again. The first
 * tests build a small canvas in a UiFixture and compare resolved rectangles, or the draw order,
 * with values worked out by hand. The later ones change the live scene between frames and click
 * straight through ClickAt, which has to bring the layout up to date itself. Screen coordinates
 * start at the bottom left with y going up, and the default window is 1280 by 720.
 */
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class LayoutTests
{
    // Window size, then the expected screen rectangles (x, y, w, h) of: a box pinned top-left, a box
    // pinned bottom-right, a panel stretched with margins, and a child centred inside that panel.
    public static TheoryData<int, int, float[]> Sizes => new()
    {
        // Reference size: one pixel per reference pixel.
        { 1280, 720, [20, 720 - 20 - 60, 200, 60,   1280 - 10 - 100, 10, 100, 40,   40, 30, 1200, 640,   640 - 150, 350 - 25, 300, 50] },
        // Twice as wide as tall: height ratio (1) is the smaller, so scale 1 and the extra width goes to the stretch.
        { 1440, 720, [20, 640, 200, 60,   1440 - 110, 10, 100, 40,   40, 30, 1360, 640,   720 - 150, 325, 300, 50] },
        // Half size: everything halves.
        { 640, 360, [10, 360 - 10 - 30, 100, 30,   640 - 55, 5, 50, 20,   20, 15, 600, 320,   320 - 75, 175 - 12.5f, 150, 25] },
        // Tall window: width ratio 0.5 is the smaller; the extra height goes to the stretch.
        { 640, 720, [10, 720 - 10 - 30, 100, 30,   640 - 55, 5, 50, 20,   20, 15, 600, 680,   320 - 75, 355 - 12.5f, 150, 25] },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Anchored_rectangles_follow_the_window(int width, int height, float[] expected)
    {
        UiRect a = null!, b = null!, panel = null!, child = null!;
        using var f = new UiFixture(canvas =>
        {
            // Offsets count from the anchor with y up, so a box below the top edge takes a
            // negative y. At 720 high its bottom lies at 720 - 20 - 60 = 640.
            a = UiBuilder.Group(canvas, "A", UiPlace.At(UiAnchor.TopLeft, 20, -20, 200, 60)).GetComponent<UiRect>()!;
            b = UiBuilder.Group(canvas, "B", UiPlace.At(UiAnchor.BottomRight, -10, 10, 100, 40)).GetComponent<UiRect>()!;
            // The margins go left, bottom, right, top. At the reference size that leaves 1280 - 40
            // - 40 = 1200 by 720 - 30 - 50 = 640.
            var p = UiBuilder.Panel(canvas, "P", UiPlace.Fill(40, 30, 40, 50));
            panel = p.GetComponent<UiRect>()!;
            // Centred in the panel, not in the window: the uneven margins put the panel's middle
            // at 30 + 320 = 350, while the window's is at 360.
            child = UiBuilder.Group(p, "C", UiPlace.Center(0, 0, 300, 50)).GetComponent<UiRect>()!;
        }, width, height);

        // Must keep the order of the rectangles in Sizes, since rectangle i is read from the four
        // numbers starting at 4 * i.
        UiRect[] rects = [a, b, panel, child];
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i].ScreenRect;
            var want = new RectF(expected[4 * i], expected[4 * i + 1], expected[4 * i + 2], expected[4 * i + 3]);
            Assert.True(Near(r, want), $"{rects[i].Name} at {width}x{height}: got {r}, want {want}");
        }
    }

    [Fact]
    public void Hidden_elements_are_not_laid_out_and_canvases_draw_by_sort_order_then_hierarchy()
    {
        using var f = new UiFixture(canvas =>
        {
            var scene = canvas.Scene;
            // Created before the "Low" canvas but given the higher sort order, so creation order
            // alone would give the wrong sequence.
            var top = UiBuilder.Canvas(scene, "Top", sortOrder: 5);
            UiBuilder.Panel(top, "TopPanel", UiPlace.Fill());
            UiBuilder.Panel(canvas, "First", UiPlace.Fill());
            var second = UiBuilder.Panel(canvas, "Second", UiPlace.Fill());
            UiBuilder.Panel(second, "SecondChild", UiPlace.Fill());
            UiBuilder.Panel(canvas, "Hidden", UiPlace.Fill()).SetActive(false);
            var low = UiBuilder.Canvas(scene, "Low", sortOrder: -1);
            UiBuilder.Panel(low, "LowPanel", UiPlace.Fill());
        });
        // A canvas stands in the list itself, ahead of its contents, and a parent comes before its
        // children. "Hidden" is left out altogether.
        var names = f.Ui.DrawOrder.Select(r => r.Name).ToArray();
        Assert.Equal(["Low", "LowPanel", "Canvas", "First", "Second", "SecondChild", "Top", "TopPanel"], names);
    }

    [Fact]
    public void A_widget_added_without_a_placement_fills_its_parent()
    {
        Label label = null!;
        int clicks = 0;
        Button button = null!;
        using var f = new UiFixture(canvas =>
        {
            var box = UiBuilder.Group(canvas, "Box", UiPlace.At(UiAnchor.BottomLeft, 100, 50, 300, 80));
            label = canvas.Scene.CreateObject("Bare", box).AddComponent<Label>(l => l.Text = "hello");
            var holder = canvas.Scene.CreateObject("Plain", canvas); // no placement: passes its parent's through
            button = canvas.Scene.CreateObject("Bare button", holder).AddComponent<Button>();
            button.AddListener(() => clicks++);
        });
        // The label takes the whole box, while the button's plain holder hands on the full canvas.
        // The click in the middle of the window then shows that the button can be pressed over
        // that area.
        Assert.Equal(new RectF(100, 50, 300, 80), label.SceneObject.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new RectF(0, 0, 1280, 720), button.SceneObject.GetComponent<UiRect>()!.ScreenRect);
        f.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Stretch_sets_edge_offsets()
    {
        var r = new UiRect();
        r.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // Resolve needs no scene or canvas, only a parent rectangle. The width is 100 - 10 - 30 =
        // 60 and the height 100 - 20 - 40 = 40.
        Assert.Equal(new RectF(10, 20, 60, 40), r.Resolve(new RectF(0, 0, 100, 100)));
    }

    /// <summary>
    /// Compares with a small tolerance, because scaled positions are floats and may be off by a
    /// rounding error.
    /// </summary>
    private static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f &&
        MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;

    // A change made between frames, then a click straight through ClickAt (no frame in between), at a place
    // worked out by hand: the layout must notice each kind of change, or the click lands on a stale rectangle.
    public static TheoryData<string> Changes => new()
    {
        "move the button", "show the hidden panel", "raise the lower canvas", "shrink the window",
        "add a button", "move the button under another parent", "place a widget after making it",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void ClickAt_sees_changes_made_since_the_last_layout(string change)
    {
        // The wanted target of a change counts in clicks. The button that covers "Under" counts in
        // others, so a press that lands on the wrong canvas shows up there.
        int clicks = 0, others = 0;
        Button button = null!;
        SceneObject panel = null!, group = null!, canvas = null!;
        using var f = new UiFixture(c =>
        {
            canvas = c;
            button = UiBuilder.Button(c, "B", "B", UiPlace.At(UiAnchor.BottomLeft, 100, 100, 200, 50), () => clicks++);
            panel = UiBuilder.Group(c, "Panel", UiPlace.At(UiAnchor.BottomLeft, 600, 100, 200, 50));
            UiBuilder.Button(panel, "P", "P", UiPlace.Fill(), () => clicks++);
            panel.SetActive(false);
            group = UiBuilder.Group(c, "Group", UiPlace.At(UiAnchor.BottomLeft, 1000, 500, 200, 200));
            // "Over" and "Under" hold buttons with the same rectangle, so only the sort order
            // decides which of them gets a press at (200, 425).
            var over = UiBuilder.Canvas(c.Scene, "Over", sortOrder: 5);
            UiBuilder.Button(over, "O", "O", UiPlace.At(UiAnchor.BottomLeft, 100, 400, 200, 50), () => others++);
            var under = UiBuilder.Canvas(c.Scene, "Under", sortOrder: 1);
            UiBuilder.Button(under, "U", "U", UiPlace.At(UiAnchor.BottomLeft, 100, 400, 200, 50), () => clicks++);
        });
        var scene = f.Host.Scene;
        // Forces a layout of the unchanged scene, so that there is a kept one which the change
        // below can make stale. The click itself counts, hence the reset.
        Assert.True(f.Ui.ClickAt(scene, new Vector2(200, 125)));
        clicks = 0;
        Vector2 at;
        switch (change)
        {
            case "move the button":
                // The rectangle now runs from 300 to 500 and from 300 to 350, so the target is its
                // centre and lies well away from the old place.
                button.SceneObject.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300, 300);
                at = new Vector2(400, 325);
                break;
            case "show the hidden panel": panel.SetActive(true); at = new Vector2(700, 125); break;
            // 9 passes the 5 of "Over". With the old order the press would go to that canvas and
            // raise others instead.
            case "raise the lower canvas": scene.Find("Under")!.GetComponent<Canvas>()!.SortOrder = 9; at = new Vector2(200, 425); break;
            case "shrink the window":
                // Half the reference size in both directions gives scale 0.5: the button spans 50
                // to 150 by 50 to 75, with its centre at (100, 62.5).
                f.Host.Input.ScreenWidth = 640; f.Host.Input.ScreenHeight = 360;
                at = new Vector2(100, 62); // everything halves
                break;
            case "add a button":
                UiBuilder.Button(canvas, "New", "New", UiPlace.At(UiAnchor.BottomLeft, 400, 600, 100, 50), () => clicks++);
                at = new Vector2(450, 625);
                break;
            case "move the button under another parent":
                // Without keeping the world position, the offset of (100, 100) now counts from the
                // group's corner. The button then spans 1100 to 1300 by 600 to 650.
                button.Transform.SetParent(group.Transform, worldPositionStays: false);
                at = new Vector2(1200, 625); // its centre, 100, 100 inside the group at 1000, 500
                break;
            case "place a widget after making it":
                var late = scene.CreateObject("Late", canvas);
                // Adding a widget already gives the object a rectangle that fills its parent. The
                // placement only follows two lines below, so it changes a widget that is already
                // in the scene.
                late.AddComponent<Image>();
                late.AddComponent<Button>().AddListener(() => clicks++);
                UiPlace.At(UiAnchor.BottomLeft, 900, 20, 100, 40).ApplyTo(late.AddComponent<UiRect>());
                at = new Vector2(950, 40);
                break;
            default: throw new ArgumentException(change);
        }
        Assert.True(f.Ui.ClickAt(scene, at));
        // Exactly one click on the intended button, and none on the one in the canvas above.
        Assert.Equal(1, clicks);
        Assert.Equal(0, others);
    }

    [Fact]
    public void Queries_leave_the_scene_as_it_was_and_a_widget_has_its_rectangle_before_any_layout()
    {
        Label label = null!;
        using var f = new UiFixture(c => label = c.Scene.CreateObject("Bare", c).AddComponent<Label>());
        var scene = f.Host.Scene;
        // A layout is kept until the scene is marked changed. If a query or an idle frame raised
        // this version, the layout would be worked out again with nothing altered.
        int version = scene.ChangeVersion;
        f.Ui.ClickAt(scene, new Vector2(5, 5));
        f.Ui.HitTest(new Vector2(640, 360));
        f.Ui.IsOverInterface(new Vector2(640, 360));
        f.Host.Step();
        Assert.Equal(version, scene.ChangeVersion);

        // Made in the live scene: the rectangle comes with the widget, not with the next layout.
        var late = scene.CreateObject("Late", label.SceneObject.Parent).AddComponent<Button>();
        // Exactly one rectangle, and the button can be used at once, with no frame or Layout call
        // since it was made.
        Assert.Single(late.SceneObject.Components.OfType<UiRect>());
        Assert.True(late.CanInteract);
    }
}
