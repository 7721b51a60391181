using ParkingGame.Desktop.Ui;

namespace ParkingGame.Tests.UI;

/// <summary>Glyphs go into the atlas as they are drawn, found by their codepoint: a wrong index draws the wrong letter.</summary>
public class GlyphIndexTests
{
    [Fact]
    public void Every_codepoint_of_the_faces_finds_its_own_glyph()
    {
        var cps = UiFonts.Codepoints();
        for (int i = 0; i < cps.Length; i++) Assert.Equal(i, UiFonts.GlyphIndex(cps[i]));
    }

    [Theory]
    [InlineData(0x0131)] // ı, the last range's middle: still its own
    [InlineData(31)]
    [InlineData(127)]
    [InlineData(159)]
    [InlineData(384)]
    [InlineData(0x20AC)] // €
    [InlineData(0x1F697)] // a car, beyond the basic plane
    public void Characters_outside_the_faces_draw_as_a_question_mark_and_theirs_as_themselves(int codepoint)
    {
        var cps = UiFonts.Codepoints();
        int expected = Array.IndexOf(cps, codepoint) is var own and >= 0 ? own : Array.IndexOf(cps, '?');
        Assert.Equal(expected, UiFonts.GlyphIndex(codepoint));
    }
}
