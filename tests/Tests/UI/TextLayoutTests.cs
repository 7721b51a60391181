using ParkingGame.Desktop.Ui;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every character half as wide as the text is tall.</summary>
    private sealed class Monospace : IGlyphMetrics
    {
        public float Advance(int codepoint, float pixelSize, bool bold) => pixelSize * 0.5f;
    }

    // Text, box width (each character is 5 wide at size 10), wrap, expected lines.
    [Theory]
    [InlineData("hello world", 100, true, new[] { "hello world" })]
    [InlineData("hello world", 40, true, new[] { "hello", "world" })]
    [InlineData("one two three", 40, true, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 40, true, new[] { "abcdefghij" })]           // a word a little too wide: shrunk to fit
    [InlineData("go abcdefghij", 40, true, new[] { "go", "abcdefghij" })]
    [InlineData("abcdefghij", 20, true, new[] { "abcde", "fghij" })]       // far too wide: shrunk as far as it goes, then broken
    [InlineData("a\nb\n\nc", 100, true, new[] { "a", "b", "", "c" })]
    [InlineData("hello world", 20, false, new[] { "hello world" })]
    [InlineData("<b>bold</b> words here", 50, true, new[] { "bold words", "here" })]
    public void Lines_wrap_at_the_spaces_that_keep_them_inside_the_box(string text, float width, bool wrap, string[] lines)
    {
        var label = new Label { Text = text, FontSize = 10, Wrap = wrap, RichText = true };
        var t = new LabelText();
        t.Build(label, width, 100, 1f, new Monospace());
        var plain = label.PlainText;
        var got = Enumerable.Range(0, t.LineCount).Select(i => { var (s, e) = t.Line(i); return plain[s..e].TrimEnd(' '); }).ToArray();
        Assert.Equal(lines, got);
    }

    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 45f)]
    [InlineData(TextAlign.Right, 90f)]
    public void Aligns_each_line_in_the_box(TextAlign align, float firstX)
    {
        var label = new Label { Text = "ab", FontSize = 10, Align = align };
        var t = new LabelText();
        t.Build(label, 100, 40, 1f, new Monospace());
        Assert.Equal(2, t.Count);
        Assert.Equal(firstX, t.Glyphs[0].X, 3);
        Assert.Equal(firstX + 5, t.Glyphs[1].X, 3);
    }

    [Fact]
    public void Scales_with_the_canvas_and_keeps_mixed_sizes_on_one_baseline()
    {
        var label = new Label { Text = "<size=20>A</size>b", FontSize = 10, RichText = true, Align = TextAlign.Left };
        var t = new LabelText();
        t.Build(label, 500, 100, 2f, new Monospace());
        Assert.Equal(2, t.Count);
        Assert.Equal((40f, 20f), (t.Glyphs[0].Size, t.Glyphs[1].Size));
        Assert.Equal(20f, t.Glyphs[1].X, 3);                  // after the big A (40 * 0.5)
        Assert.True(t.Glyphs[1].Y > t.Glyphs[0].Y);           // the small b sits lower, on the same baseline
        Assert.True(t.IsCurrent(label, 500, 100, 2f));
        label.Text = "c";
        Assert.False(t.IsCurrent(label, 500, 100, 2f));
    }
}
