using System.Numerics;
using ParkingGame.Desktop.Ui;
using R = Raylib_cs;

namespace ParkingGame.Tests.UI;

/// <summary>
/// The interface's kept picture is keyed by the frame's own draws: whatever changes what the interface draws
/// must be drawn that very frame, never served from the picture of an earlier one.
/// </summary>
public class UiCacheTests
{
    /// <summary>A canvas that remembers what it was last asked to do and with which draws.</summary>
    private sealed class Canvas : IUiCanvas
    {
        public string Last = "";
        public UiDraw[] Drawn = [], Kept = [];
        public R.Rectangle[] Parts = [];

        public void Draw(UiDrawList list) { Last = "draw"; Drawn = list.Items.ToArray(); }
        public (int W, int H) KeptSize;
        public void Keep(UiDrawList list, int width, int height) { Kept = list.Items.ToArray(); KeptSize = (width, height); }
        public void Show(ReadOnlySpan<R.Rectangle> parts) { Last = "show"; Parts = parts.ToArray(); }
        public void Drop() => Kept = [];
    }

    private static readonly R.Texture2D Atlas = new() { Id = 3, Width = 1024, Height = 1024, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>A small screen: a panel, a button with its label's glyphs, a picture of its own texture.</summary>
    private static void Screen(UiDrawList l, string change)
    {
        l.Clear();
        l.Rounded(new R.Rectangle(20, 20, 300, 200), 0.2f, 6, new R.Color(18, 23, 33, 224));
        var button = change == "colour" ? new R.Color(60, 140, 240, 255) : new R.Color(40, 120, 220, 255);
        l.Rounded(new R.Rectangle(40, 40, 160, 50), 0.5f, 5, button);
        string text = change == "label" ? "Plax" : "Play";
        for (int i = 0; i < text.Length; i++)
            l.Quad(Atlas, 0, new R.Rectangle(text[i] * 3 % 1000, 40, 12, 18), new R.Rectangle(60 + 14 * i, 55, 12, 18), R.Color.White, glyph: true);
        l.Quad(new R.Texture2D { Id = 9, Width = 64, Height = 64 }, change == "picture" ? 2 : 1, new R.Rectangle(0, 0, 64, 64), new R.Rectangle(220, 40, 64, 64), R.Color.White);
        if (change == "focus") l.RoundedLines(new R.Rectangle(36, 36, 168, 58), 0.6f, 6, 3, new R.Color(255, 200, 40, 255));
        if (change == "moved") l.Rounded(new R.Rectangle(41, 40, 160, 50), 0.5f, 5, button);
        if (change == "list") l.Triangle(new Vector2(180, 60), new Vector2(190, 60), new Vector2(185, 66), R.Color.Black);
    }

    [Theory]
    [InlineData("label")]   // a text changed
    [InlineData("colour")]  // a button hovered or pressed
    [InlineData("focus")]   // the focus ring moved onto the button
    [InlineData("picture")] // a picture uploaded again, maybe under the same texture id
    [InlineData("moved")]   // a layout moved by a pixel
    [InlineData("list")]    // a drop-down's arrow turned
    public void A_change_to_what_the_interface_draws_is_drawn_the_same_frame(string change)
    {
        var canvas = new Canvas();
        var cache = new UiCache(canvas);
        var list = new UiDrawList();
        Screen(list, "");
        var same = list.Items.ToArray();
        for (int f = 0; f < 3; f++) cache.Draw(list, 640, 360);
        Assert.Equal("show", canvas.Last);
        Assert.Equal(same, canvas.Kept);

        Screen(list, change);
        var changed = list.Items.ToArray();
        cache.Draw(list, 640, 360);
        Assert.Equal("draw", canvas.Last);
        Assert.Equal(changed, canvas.Drawn);

        // Still changed the frame after: kept and shown anew, and the old picture is not brought back by its key.
        cache.Draw(list, 640, 360);
        Assert.Equal("show", canvas.Last);
        Assert.Equal(changed, canvas.Kept);
        Screen(list, "");
        cache.Draw(list, 640, 360);
        Assert.Equal("draw", canvas.Last);
        Assert.Equal(same, canvas.Drawn);
    }

    [Fact]
    public void The_kept_picture_is_drawn_again_for_a_new_window_size_and_never_kept_while_turned_off()
    {
        var canvas = new Canvas();
        var cache = new UiCache(canvas);
        var list = new UiDrawList();
        Screen(list, "");
        for (int f = 0; f < 3; f++) cache.Draw(list, 640, 360);
        long kept0 = cache.Kept;
        cache.Draw(list, 800, 600);
        Assert.Equal(kept0 + 1, cache.Kept);
        Assert.Equal((800, 600), canvas.KeptSize);

        cache.Enabled = false;
        long shown = cache.Shown, kept = cache.Kept;
        for (int f = 0; f < 3; f++) cache.Draw(list, 640, 360);
        Assert.Equal("draw", canvas.Last);
        Assert.Equal((shown, kept), (cache.Shown, cache.Kept));
    }

    [Fact]
    public void The_picture_is_copied_over_every_square_a_draw_touches()
    {
        var canvas = new Canvas();
        var cache = new UiCache(canvas);
        var list = new UiDrawList();
        Screen(list, "focus");
        list.Circle(new Vector2(600, 340), 6, R.Color.Red); // alone in a far corner
        for (int f = 0; f < 2; f++) cache.Draw(list, 630, 350);
        Assert.Equal("show", canvas.Last);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            var (x0, y0, x1, y1) = UiDrawList.Bounds(items[i]);
            for (float y = MathF.Max(0, y0); y < MathF.Min(350, y1); y += 1)
                for (float x = MathF.Max(0, x0); x < MathF.Min(630, x1); x += 1)
                    Assert.Contains(canvas.Parts, p => x >= p.X && x < p.X + p.Width && y >= p.Y && y < p.Y + p.Height);
        }
        // The parts stay on the screen and leave the empty middle out.
        Assert.All(canvas.Parts, p => Assert.True(p.X + p.Width <= 630 && p.Y + p.Height <= 350));
        Assert.DoesNotContain(canvas.Parts, p => p.X <= 450 && p.X + p.Width > 450 && p.Y <= 300 && p.Y + p.Height > 300);
    }

    public static TheoryData<string, bool> Covered => new()
    {
        { "same rounded shape under an opaque card", true },
        { "glyph inside the card away from its corners", true },
        { "glyph in the card's rounded corner", false },
        { "shape under a card that is not quite opaque", false },
        { "shape sticking out of the card", false },
        { "shape drawn over the card", false },
        { "same rectangle with other rounding", false },
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void Only_what_an_opaque_panel_covers_whole_is_left_out(string what, bool hidden)
    {
        var list = new UiDrawList();
        var card = new R.Rectangle(100, 100, 80, 148);
        var opaque = new R.Color(15, 20, 30, 255);
        switch (what)
        {
            case "same rounded shape under an opaque card": list.Rounded(card, 0.35f, 5, R.Color.White); list.Rounded(card, 0.35f, 5, opaque); break;
            case "glyph inside the card away from its corners": list.Quad(Atlas, 0, default, new R.Rectangle(130, 150, 12, 18), R.Color.White, glyph: true); list.Rounded(card, 0.35f, 5, opaque); break;
            case "glyph in the card's rounded corner": list.Quad(Atlas, 0, default, new R.Rectangle(101, 101, 12, 12), R.Color.White, glyph: true); list.Rounded(card, 0.35f, 5, opaque); break;
            case "shape under a card that is not quite opaque": list.Rect(new R.Rectangle(120, 140, 20, 20), R.Color.White); list.Rounded(card, 0.35f, 5, new R.Color(15, 20, 30, 254)); break;
            case "shape sticking out of the card": list.Rect(new R.Rectangle(120, 240, 20, 20), R.Color.White); list.Rounded(card, 0.35f, 5, opaque); break;
            case "shape drawn over the card": list.Rounded(card, 0.35f, 5, opaque); list.Rect(new R.Rectangle(120, 140, 20, 20), R.Color.White); break;
            case "same rectangle with other rounding": list.Rounded(card, 0.2f, 5, R.Color.White); list.Rounded(card, 0.35f, 5, opaque); break;
        }
        list.FindHidden();
        int tested = what == "shape drawn over the card" ? 1 : 0;
        Assert.Equal(hidden, list.Hidden(tested));
        Assert.False(list.Hidden(1 - tested)); // the card itself is always drawn
    }
}
