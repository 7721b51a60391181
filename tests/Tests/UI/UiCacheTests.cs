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
    /// <summary>
    /// A canvas that works out which draws end up on the screen: those drawn straight onto it, and those the kept
    /// picture holds in the squares copied from it. The picture is kept square by square, and what a frame draws
    /// into it reaches the shown picture only at a later frame's copy, as on the graphics card. A stale picture
    /// shows as an old draw on the screen.
    /// </summary>
    private sealed class Canvas : IUiCanvas
    {
        public string Last = "";
        public readonly List<UiDraw> Screen = new();
        public (int W, int H) KeptSize;
        public R.Rectangle[] Parts = [];
        public bool CanKeep = true;
        private readonly Dictionary<(int C, int R), UiDraw[]> _picture = new(), _drawnInto = new();
        private bool _clearAll;

        public void Draw(UiDrawList list)
        {
            Last = Last == "show" ? "partly" : "draw";
            for (int i = 0; i < list.Count; i++) if (!list.Hidden(i)) Screen.Add(list.Items[i]);
        }

        public bool Keep(UiDrawList list, int width, int height, ReadOnlySpan<R.Rectangle> parts, bool fresh)
        {
            var shown = new List<UiDraw>();
            for (int i = 0; i < list.Count; i++) if (!list.Hidden(i)) shown.Add(list.Items[i]);
            Screen.AddRange(shown); // the frame that keeps the picture draws the interface itself
            Last = "keep";
            if (!CanKeep) return false;
            if (fresh) { _drawnInto.Clear(); _clearAll = true; }
            foreach (var sq in Squares(parts.ToArray()))
                _drawnInto[sq] = shown.Where(d => Touches(d, sq)).ToArray();
            KeptSize = (width, height);
            return true;
        }

        public void Show(ReadOnlySpan<R.Rectangle> parts)
        {
            if (_clearAll) _picture.Clear();
            foreach (var (sq, draws) in _drawnInto) _picture[sq] = draws;
            _drawnInto.Clear();
            _clearAll = false;
            Last = "show";
            Parts = parts.ToArray();
            var seen = new HashSet<string>();
            foreach (var sq in Squares(Parts))
                if (_picture.TryGetValue(sq, out var draws))
                    foreach (var d in draws)
                        if (seen.Add(Key(d))) Screen.Add(d);
        }

        public void Drop() { _picture.Clear(); _drawnInto.Clear(); }

        private static IEnumerable<(int, int)> Squares(R.Rectangle[] parts)
        {
            foreach (var p in parts)
                for (int r = (int)p.Y / UiCache.Square; r * UiCache.Square < p.Y + p.Height; r++)
                    for (int c = (int)p.X / UiCache.Square; c * UiCache.Square < p.X + p.Width; c++)
                        yield return (c, r);
        }

        private static bool Touches(UiDraw d, (int C, int R) sq)
        {
            var (x0, y0, x1, y1) = UiDrawList.Bounds(d);
            return MathF.Floor(x0 / UiCache.Square) <= sq.C && MathF.Floor(x1 / UiCache.Square) >= sq.C
                && MathF.Floor(y0 / UiCache.Square) <= sq.R && MathF.Floor(y1 / UiCache.Square) >= sq.R;
        }
    }

    /// <summary>A cache on a canvas, and the small screen's draws.</summary>
    private static (Canvas, UiCache, UiDrawList) Still(bool canKeep = true)
    {
        var canvas = new Canvas { CanKeep = canKeep };
        var list = new UiDrawList();
        Screen(list, "");
        return (canvas, new UiCache(canvas), list);
    }

    /// <summary>Runs a frame and checks the screen shows exactly its draws.</summary>
    private static void Frame(UiCache cache, Canvas canvas, UiDrawList list, int w = 640, int h = 360)
    {
        var want = new List<string>();
        foreach (var d in list.Items) want.Add(Key(d));
        canvas.Last = "";
        canvas.Screen.Clear();
        cache.Draw(list, w, h);
        Assert.Equal(want.Order(), canvas.Screen.Select(Key).Order());
    }

    private static string Key(UiDraw d) => Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<UiDraw>(in d)));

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
        if (change == "clock") l.Quad(Atlas, 0, new R.Rectangle(5, 5, 12, 18), new R.Rectangle(500, 300, 12, 18), R.Color.White, glyph: true);
        if (change == "list") l.Triangle(new Vector2(180, 60), new Vector2(190, 60), new Vector2(185, 66), R.Color.Black);
    }

    [Theory]
    [InlineData("label")]   // a text changed
    [InlineData("colour")]  // a button hovered or pressed
    [InlineData("focus")]   // the focus ring moved onto the button
    [InlineData("picture")] // a picture uploaded again, maybe under the same texture id
    [InlineData("moved")]   // a layout moved by a pixel
    [InlineData("list")]    // a drop-down's arrow turned
    [InlineData("clock")]   // the HUD's clock, apart from the rest
    public void A_change_to_what_the_interface_draws_is_drawn_the_same_frame(string change)
    {
        var (canvas, cache, list) = Still();
        for (int f = 0; f < 3; f++) Frame(cache, canvas, list);
        Assert.Equal("show", canvas.Last);

        // Changed: what changed is drawn, the rest may come from the picture.
        Screen(list, change);
        Frame(cache, canvas, list);
        Assert.Contains(canvas.Last, new[] { "draw", "partly" });
        // The same again: kept anew and shown from it; then back as it was, which the picture no longer holds.
        Frame(cache, canvas, list);
        Assert.Equal("keep", canvas.Last);
        Frame(cache, canvas, list);
        Assert.Equal("show", canvas.Last);
        Screen(list, "");
        Frame(cache, canvas, list);
        Assert.Contains(canvas.Last, new[] { "draw", "partly" });
    }

    [Fact]
    public void A_clock_that_changes_every_frame_is_drawn_over_the_rest_shown_from_the_picture()
    {
        var (canvas, cache, list) = Still();
        for (int f = 0; f < 30; f++)
        {
            Screen(list, "");
            // The clock's panel and its changing digits, apart from the screen's panels.
            list.Rounded(new R.Rectangle(400, 250, 120, 40), 0.3f, 5, new R.Color(10, 10, 10, 200));
            list.Quad(Atlas, 0, new R.Rectangle(f * 14, 0, 12, 18), new R.Rectangle(440, 260, 12, 18), R.Color.White, glyph: true);
            Frame(cache, canvas, list);
        }
        Assert.Equal("partly", canvas.Last);
        Assert.True(cache.Partly >= 25, $"only {cache.Partly} of 30 frames showed the still part from the picture");
    }

    [Fact]
    public void A_blinking_part_is_drawn_each_time_it_shows_and_never_kept_over_the_still_picture()
    {
        var (canvas, cache, list) = Still();
        for (int f = 0; f < 3; f++) Frame(cache, canvas, list);
        long kept = cache.Kept;
        for (int f = 0; f < 12; f++)
        {
            Screen(list, f % 2 == 0 ? "clock" : "");
            Frame(cache, canvas, list);
        }
        Assert.Equal(kept, cache.Kept); // a part that is there every other frame never stays two frames running
        Assert.Equal(6, cache.Partly);
    }

    [Fact]
    public void The_kept_picture_is_drawn_again_for_a_new_window_size_and_never_kept_while_turned_off()
    {
        var (canvas, cache, list) = Still();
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
    public void A_canvas_that_cannot_keep_a_picture_has_every_frame_drawn_from_its_draws()
    {
        var (canvas, cache, list) = Still(canKeep: false);
        for (int f = 0; f < 5; f++) Frame(cache, canvas, list);
        Assert.Equal("draw", canvas.Last);
        Assert.Equal(0, cache.Shown + cache.Partly);
    }

    [Fact]
    public void The_picture_is_copied_over_every_square_a_draw_touches()
    {
        var (canvas, cache, list) = Still();
        Screen(list, "focus");
        list.Circle(new Vector2(600, 340), 6, R.Color.Red); // alone in a far corner
        for (int f = 0; f < 3; f++) cache.Draw(list, 630, 350);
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
}
