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
    [InlineData('A', true)]
    [InlineData('?', true)]
    [InlineData(0x00FC, true)]   // ü
    [InlineData(0x011F, true)]   // ğ
    [InlineData(0x0131, true)]   // ı, the last range's middle
    [InlineData(0x015F, true)]   // ş, near the last range's end
    [InlineData(31, false)]      // a control character, just under the first range
    [InlineData(127, false)]     // delete, just over it
    [InlineData(159, false)]     // just under the second range
    [InlineData(384, false)]     // just over it
    [InlineData(0x20AC, false)]  // €
    [InlineData(0x1F697, false)] // a car, beyond the basic plane
    public void Characters_outside_the_faces_draw_as_a_question_mark_and_theirs_as_themselves(int codepoint, bool inFaces)
    {
        int index = UiFonts.GlyphIndex(codepoint);
        int question = UiFonts.GlyphIndex('?');
        if (inFaces)
        {
            Assert.Equal(codepoint, UiFonts.Codepoints()[index]);
            if (codepoint != '?') Assert.NotEqual(question, index);
        }
        else Assert.Equal(question, index);
    }
}
