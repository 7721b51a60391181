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
    public void AnchoredRectanglesFollowTheWindow(int width, int height, float[] expected)
    {
        UiRect a = null!, b = null!, panel = null!, child = null!;
        using var f = new UiFixture(canvas =>
        {
            a = UiBuilder.Group(canvas, "A", UiPlace.At(UiAnchor.TopLeft, 20, -20, 200, 60)).GetComponent<UiRect>()!;
            b = UiBuilder.Group(canvas, "B", UiPlace.At(UiAnchor.BottomRight, -10, 10, 100, 40)).GetComponent<UiRect>()!;
            var p = UiBuilder.Panel(canvas, "P", UiPlace.Fill(40, 30, 40, 50));
            panel = p.GetComponent<UiRect>()!;
            child = UiBuilder.Group(p, "C", UiPlace.Center(0, 0, 300, 50)).GetComponent<UiRect>()!;
        }, width, height);

        UiRect[] rects = [a, b, panel, child];
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i].ScreenRect;
            var want = new RectF(expected[4 * i], expected[4 * i + 1], expected[4 * i + 2], expected[4 * i + 3]);
            Assert.True(Near(r, want), $"{rects[i].Name} at {width}x{height}: got {r}, want {want}");
        }
    }

    [Fact]
    public void HiddenElementsAreNotLaidOutAndCanvasesDrawBySortOrderThenHierarchy()
    {
        using var f = new UiFixture(canvas =>
        {
            var scene = canvas.Scene;
            var top = UiBuilder.Canvas(scene, "Top", sortOrder: 5);
            UiBuilder.Panel(top, "TopPanel", UiPlace.Fill());
            UiBuilder.Panel(canvas, "First", UiPlace.Fill());
            var second = UiBuilder.Panel(canvas, "Second", UiPlace.Fill());
            UiBuilder.Panel(second, "SecondChild", UiPlace.Fill());
            UiBuilder.Panel(canvas, "Hidden", UiPlace.Fill()).SetActive(false);
            var low = UiBuilder.Canvas(scene, "Low", sortOrder: -1);
            UiBuilder.Panel(low, "LowPanel", UiPlace.Fill());
        });
        var names = f.Ui.DrawOrder.Select(r => r.Name).ToArray();
        Assert.Equal(["Low", "LowPanel", "Canvas", "First", "Second", "SecondChild", "Top", "TopPanel"], names);
    }

    [Fact]
    public void AWidgetAddedWithoutAPlacementFillsItsParent()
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
        Assert.Equal(new RectF(100, 50, 300, 80), label.SceneObject.GetComponent<UiRect>()!.ScreenRect);
        Assert.Equal(new RectF(0, 0, 1280, 720), button.SceneObject.GetComponent<UiRect>()!.ScreenRect);
        f.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void StretchSetsEdgeOffsets()
    {
        var r = new UiRect();
        r.Stretch(left: 10, bottom: 20, right: 30, top: 40);
        Assert.Equal(new RectF(10, 20, 60, 40), r.Resolve(new RectF(0, 0, 100, 100)));
    }

    private static bool Near(RectF a, RectF b) =>
        MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f &&
        MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
}
