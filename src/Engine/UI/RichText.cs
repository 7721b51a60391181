/*
 * Turns a label's marked-up string into plain text plus style runs whose positions index that
 * plain text, not the marked-up source. Parse scans once from left to right, keeping a stack of
 * open tags; TryTag judges each bracketed piece against that stack, and TryColor reads colour
 * values. Whenever a tag changes the stack, the characters gathered so far are closed off as a
 * run. PlainInto skips the scan for text without markup and may overwrite an earlier layout, so a
 * layout passed to it must not be in use elsewhere.
 */
namespace ParkingGame.Engine;

/// <summary>A stretch of text in one style: characters [Start, Start + Length) of the plain text.</summary>
public readonly record struct TextRun(int Start, int Length, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// A label's text split into styled runs. Tags understood: &lt;b&gt;, &lt;i&gt;, &lt;color=#rgb|#rrggbb|#rrggbbaa|name&gt;,
/// &lt;size=n&gt; and their closing forms, nested. A tag that is not understood (or a closing tag without its
/// opening one) stays in the text as written, so a stray '&lt;' never swallows what follows.
/// </summary>
public sealed class RichTextLayout
{
    /// <summary>
    /// Shared result for empty text, with one zero-length run so that Runs has an entry even here.
    /// PlainInto must not write into it, since each label with empty text may hold this same
    /// object.
    /// </summary>
    private static readonly RichTextLayout Empty = new("", [new TextRun(0, 0, null, null, false, false)]);

    /// <summary>
    /// Runs hands out this same array, so a caller that kept Runs sees the change when PlainInto
    /// overwrites its element.
    /// </summary>
    private readonly TextRun[] _runs;

    private RichTextLayout(string plain, TextRun[] runs) { Plain = plain; _runs = runs; }

    /// <summary>The text without markup.</summary>
    public string Plain { get; private set; }
    /// <summary>The runs in order; together they cover the plain text. Null colour or size means the label's own.</summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>True when the text needs no parsing: one run of the label's own style covers it all.</summary>
    public static bool IsPlain(string text, bool rich) => !rich || text.IndexOf('<') < 0;

    /// <summary>
    /// The layout of a plain text (see <see cref="IsPlain"/>), written into <paramref name="reuse"/> when given
    /// so a label whose text changes every frame (a running clock) parses it without allocating.
    /// </summary>
    internal static RichTextLayout PlainInto(RichTextLayout? reuse, string text)
    {
        if (text.Length == 0) return Empty;
        var run = new TextRun(0, text.Length, null, null, false, false);
        // Reuse needs exactly one run, because the array cannot change length; a layout split into
        // several runs is replaced by a new one.
        if (reuse == null || ReferenceEquals(reuse, Empty) || reuse._runs.Length != 1) return new RichTextLayout(text, [run]);
        reuse.Plain = text;
        reuse._runs[0] = run;
        return reuse;
    }

    private enum TagKind { Bold, Italic, Color, Size }

    public static RichTextLayout Parse(string text, bool rich)
    {
        if (string.IsNullOrEmpty(text)) return Empty;
        if (!rich || text.IndexOf('<') < 0)
            return new RichTextLayout(text, [new TextRun(0, text.Length, null, null, false, false)]);

        var plain = new System.Text.StringBuilder(text.Length);
        var runs = new List<TextRun>();
        // Open tags, outermost first. The color and size fields mean something only for the
        // entry's own kind.
        var stack = new List<(TagKind kind, Color color, float size)>();
        int runStart = 0;

        // Ends the current run with the styles open now, so it has to be called before the stack
        // changes. Adjacent tags leave no characters between them and add no run.
        void Flush()
        {
            if (plain.Length == runStart) return;
            bool bold = false, italic = false; Color? color = null; float? size = null;
            // Going from outermost to innermost lets the inner value win: in
            // "<color=red>a<color=blue>b</color>c</color>", a is red, b blue and c red again.
            foreach (var (kind, c, s) in stack)
            {
                switch (kind)
                {
                    case TagKind.Bold: bold = true; break;
                    case TagKind.Italic: italic = true; break;
                    case TagKind.Color: color = c; break;
                    case TagKind.Size: size = s; break;
                }
            }
            runs.Add(new TextRun(runStart, plain.Length - runStart, color, size, bold, italic));
            runStart = plain.Length;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a '>' close is -1 and the '<' is kept as text. In "a < b <b>c</b>" the
                // first '<' pairs with the '>' of "<b>", giving " b <b", which is no tag; only
                // that '<' is appended, and the scan still finds "<b>" later.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), stack, out var push, out var popKind))
                {
                    Flush();
                    if (popKind is TagKind pk)
                    {
                        // Close the innermost open tag of that kind.
                        for (int k = stack.Count - 1; k >= 0; k--)
                            if (stack[k].kind == pk) { stack.RemoveAt(k); break; }
                    }
                    else stack.Add(push);
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(ch);
            i++;
        }
        // Tags still open at the end style the text up to its last character.
        Flush();
        // Text made only of tags, such as "<b></b>", still yields one empty run.
        if (runs.Count == 0) runs.Add(new TextRun(0, 0, null, null, false, false));
        return new RichTextLayout(plain.ToString(), runs.ToArray());
    }

    /// <summary>
    /// Only reads the open list; Parse changes it. On success a non-null pop means a closing tag,
    /// otherwise push is the entry to add.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<(TagKind kind, Color color, float size)> open,
        out (TagKind, Color, float) push, out TagKind? pop)
    {
        push = default;
        pop = null;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..];
            TagKind kind;
            if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
            else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Italic;
            else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Color;
            else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Size;
            else return false;
            foreach (var o in open)
                if (o.kind == kind) { pop = kind; return true; }
            return false;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { push = (TagKind.Bold, default, 0); return true; }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { push = (TagKind.Italic, default, 0); return true; }
        int eq = tag.IndexOf('=');
        if (eq < 0) return false;
        var key = tag[..eq];
        var val = tag[(eq + 1)..].Trim('"');
        if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(val, out var c)) return false;
            push = (TagKind.Color, c, 0);
            return true;
        }
        if (key.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            // The invariant culture reads "1.5" alike under every system locale. Writing !(s > 0)
            // also rejects NaN, which s <= 0 would let through.
            if (!float.TryParse(val, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float s)
                || !(s > 0) || s > 1000) return false;
            push = (TagKind.Size, default, s);
            return true;
        }
        return false;
    }

    /// <summary>Reads "#rgb", "#rrggbb", "#rrggbbaa" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            var hex = s[1..];
            if (hex.Length == 3)
            {
                if (!Hex(hex[0], out int r) || !Hex(hex[1], out int g) || !Hex(hex[2], out int b)) return false;
                // Times 17 doubles the digit: "#f80" gives 255, 136, 0, the same as "#ff8800".
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            Span<byte> v = stackalloc byte[4];
            // Opaque unless a fourth pair of digits overwrites it.
            v[3] = 255;
            for (int k = 0; k < hex.Length / 2; k++)
            {
                if (!Hex(hex[2 * k], out int hi) || !Hex(hex[2 * k + 1], out int lo)) return false;
                v[k] = (byte)(hi * 16 + lo);
            }
            color = Color.FromBytes(v[0], v[1], v[2], v[3]);
            return true;
        }
        foreach (var (name, c) in Named)
            if (s.Equals(name, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        return false;
    }

    private static bool Hex(char c, out int v)
    {
        v = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
        return v >= 0;
    }

    /// <summary>
    /// Matched ignoring case. Note that "green" is the darker 0, 128, 0, while Color.Green answers
    /// to "lime".
    /// </summary>
    private static readonly (string, Color)[] Named =
    [
        ("white", Color.White), ("black", Color.Black), ("red", Color.Red), ("green", Color.FromBytes(0, 128, 0)),
        ("lime", Color.Green), ("blue", new Color(0, 0, 1)), ("yellow", new Color(1, 0.92f, 0.016f)),
        ("cyan", new Color(0, 1, 1)), ("aqua", new Color(0, 1, 1)), ("magenta", new Color(1, 0, 1)),
        ("orange", Color.FromBytes(255, 165, 0)), ("grey", new Color(0.5f, 0.5f, 0.5f)), ("gray", new Color(0.5f, 0.5f, 0.5f)),
        ("brown", Color.FromBytes(165, 42, 42)), ("purple", Color.FromBytes(128, 0, 128)), ("navy", Color.FromBytes(0, 0, 128)),
        ("olive", Color.FromBytes(128, 128, 0)), ("silver", Color.FromBytes(192, 192, 192)), ("teal", Color.FromBytes(0, 128, 128)),
        ("maroon", Color.FromBytes(128, 0, 0)), ("darkblue", Color.FromBytes(0, 0, 160)), ("lightblue", Color.FromBytes(173, 216, 230)),
    ];
}
