/*
 * Checks how label markup becomes plain text plus styled runs, and how a label keeps that result
 * in step with its properties. The table-driven test calls the parser directly, while the other
 * two go through a label and read its parsed layout and plain text. Runs are compared as strings
 * built by one formatter, so an expected row must follow its format exactly, including the order
 * of the runs.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

public class RichTextTests
{
    // Text, whether rich, expected plain text, and the runs as "text|colour|size|b" ('-' for the label's own).
    public static TheoryData<string, bool, string, string[]> Cases => new()
    {
        { "plain", true, "plain", ["plain|-|-|"] },
        { "<b>x</b>", false, "<b>x</b>", ["<b>x</b>|-|-|"] },
        { "a <b>bold</b> c", true, "a bold c", ["a |-|-|", "bold|-|-|b", " c|-|-|"] },
        { "<color=#ff0000>red</color>", true, "red", ["red|ff0000ff|-|"] },
        { "<color=#00ff0080>half</color>", true, "half", ["half|00ff0080|-|"] },
        { "<color=yellow>Y</color>", true, "Y", ["Y|ffeb04ff|-|"] },
        { "<size=40>big</size>", true, "big", ["big|-|40|"] },
        { "<b><color=#0000ff>x<size=10>y</size></color>z</b>", true, "xyz", ["x|0000ffff|-|b", "y|0000ffff|10|b", "z|-|-|b"] },
        // Not tags: kept as written.
        { "a < b > c", true, "a < b > c", ["a < b > c|-|-|"] },
        { "<color=nope>x</color>", true, "<color=nope>x</color>", ["<color=nope>x</color>|-|-|"] },
        { "x</b>", true, "x</b>", ["x</b>|-|-|"] },
        { "<size=-3>x", true, "<size=-3>x", ["<size=-3>x|-|-|"] },
        // Unclosed tag: runs to the end.
        { "<b>open", true, "open", ["open|-|-|b"] },
        { "Süre: <b>12</b> sn", true, "Süre: 12 sn", ["Süre: |-|-|", "12|-|-|b", " sn|-|-|"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_tags_into_runs(string text, bool rich, string plain, string[] runs)
    {
        var parsed = RichTextLayout.Parse(text, rich);
        Assert.Equal(plain, parsed.Plain);
        Assert.Equal(runs, parsed.Runs.Select(r => Describe(parsed.Plain, r)).ToArray());
    }

    [Fact]
    public void Label_parses_once_until_the_text_changes()
    {
        var label = new Label { RichText = true, Text = "<b>a</b>" };
        var first = label.Parsed;
        // Assigning equal text must keep the very same layout object, hence the reference check
        // rather than a comparison of contents.
        label.Text = "<b>a</b>";
        Assert.Same(first, label.Parsed);
        label.Text = "<b>b</b>";
        Assert.NotSame(first, label.Parsed);
        Assert.Equal("b", label.PlainText);
        // The text stays the same here, so the switch alone must discard the parsed result and
        // bring the tags back as literal characters.
        label.RichText = false;
        Assert.Equal("<b>b</b>", label.PlainText);
    }

    [Fact]
    public void Label_layout_follows_every_change_of_text()
    {
        // A running clock rewrites its plain layout in place; each change, to rich text, empty or back, must show.
        var label = new Label { RichText = true };
        (string text, string plain, string[] runs)[] steps =
        [
            ("00:01", "00:01", ["00:01|-|-|"]),
            ("00:02", "00:02", ["00:02|-|-|"]),
            ("a <b>b</b>", "a b", ["a |-|-|", "b|-|-|b"]),
            ("", "", ["|-|-|"]),
            ("10:00", "10:00", ["10:00|-|-|"]),
            ("9:59", "9:59", ["9:59|-|-|"]),
        ];
        // One label goes through all the steps, so their order matters: the empty text must drop
        // the second run left by the step before, and "9:59" must shorten a run of five characters
        // to four.
        foreach (var (text, plain, runs) in steps)
        {
            label.SetText(text);
            Assert.Equal(plain, label.PlainText);
            Assert.Equal(runs, label.Parsed.Runs.Select(r => Describe(label.Parsed.Plain, r)).ToArray());
        }
        // Another label's layout is its own.
        var other = new Label { Text = "other" };
        Assert.Equal("other", other.PlainText);
        // Read again after the second label was laid out, so storage shared between labels would
        // show up here.
        Assert.Equal("9:59", label.PlainText);
    }

    private static string Describe(string plain, TextRun r)
    {
        string colour = r.Color is Color c ? $"{B(c.R):x2}{B(c.G):x2}{B(c.B):x2}{B(c.A):x2}" : "-";
        string size = r.Size is float s ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        // Start and length index the plain text, not the marked-up source; a run reaching past its
        // end makes Substring throw, which also fails the test.
        return $"{plain.Substring(r.Start, r.Length)}|{colour}|{size}|{(r.Bold ? "b" : "")}";
    }

    /// <summary>
    /// Maps a 0 to 1 channel to 0 to 255. Rounding matters because 128/255 may scale back to just
    /// under 128, which a bare cast would cut to 127 (7f instead of 80).
    /// </summary>
    private static int B(float v) => (int)MathF.Round(v * 255);
}
