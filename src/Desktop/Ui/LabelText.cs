using ParkingGame.Engine;

namespace ParkingGame.Desktop.Ui;

/// <summary>How far the pen moves after a character at a pixel size.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint, float pixelSize, bool bold);
}

/// <summary>One glyph of a laid-out label, placed relative to the label's top-left corner (y down).</summary>
internal struct PlacedGlyph
{
    public int Codepoint;
    public float X, Y, Size;
    public bool Bold;
    public bool HasColor;
    public Color Color;
}

/// <summary>
/// A label's text measured, wrapped and placed for one rectangle size and scale. Kept on the label and
/// rebuilt only when the text, its style or the rectangle changes, so drawing allocates nothing.
/// </summary>
internal sealed class LabelText
{
    private const float LineSpacing = 1.18f;
    private const float Ascent = 0.78f;

    // Per-character measurements of the last build. Each label's text keeps its own (a few bytes a character,
    // like its glyphs) rather than sharing static ones, so building texts on two threads at once (tests run
    // side by side) cannot mix them up; they grow with the longest text and are reused after that.
    private float[] _advance = new float[16];
    private float[] _size = new float[16];
    private bool[] _bold = new bool[16];
    private int[] _run = new int[16];

    private int _version = -1;
    private float _width, _height, _scale, _fontSize;
    private bool _labelBold, _wrap;
    private TextAlign _align;
    private TextVerticalAlign _valign;
    private readonly List<(int start, int end, float width, float height, float maxSize)> _lines = new();

    public PlacedGlyph[] Glyphs = new PlacedGlyph[16];
    public int Count;

    public int LineCount => _lines.Count;
    /// <summary>Pixels from the first line's top to the last line's foot, as last built.</summary>
    public float TextHeight { get; private set; }
    /// <summary>Characters [Start, End) of the plain text on line <paramref name="i"/>.</summary>
    public (int Start, int End) Line(int i) => (_lines[i].start, _lines[i].end);

    public bool IsCurrent(Label l, float w, float h, float scale) =>
        _version == l.TextVersion && _width == w && _height == h && _scale == scale && _fontSize == l.FontSize &&
        _labelBold == l.Bold && _wrap == l.Wrap && _align == l.Align && _valign == l.VerticalAlign;

    public void Build(Label l, float w, float h, float scale, IGlyphMetrics metrics)
    {
        _version = l.TextVersion; _width = w; _height = h; _scale = scale; _fontSize = l.FontSize;
        _labelBold = l.Bold; _wrap = l.Wrap; _align = l.Align; _valign = l.VerticalAlign;

        var parsed = l.Parsed;
        string text = parsed.Plain;
        int n = text.Length;
        if (_advance.Length < n) Grow(n);

        // Size, face and advance of every character.
        var runs = parsed.Runs;
        int runIndex = 0;
        for (int i = 0; i < n; i++)
        {
            while (runIndex < runs.Count - 1 && i >= runs[runIndex].Start + runs[runIndex].Length) runIndex++;
            var run = runs[runIndex];
            float size = (run.Size ?? l.FontSize) * scale;
            bool bold = l.Bold || run.Bold;
            _size[i] = size;
            _bold[i] = bold;
            _run[i] = runIndex;
            char c = text[i];
            if (c == '\n') { _advance[i] = 0; continue; }
            _advance[i] = metrics.Advance(c == '\t' ? ' ' : c, size, bold);
        }

        // A word wider than the box (a long German caption on a button) shrinks the label until it fits, down to
        // MinFit of its size; only past that is a word broken inside.
        if (_wrap && w > 0) FitWidestWord(text, w);

        // Lines: break at newlines and, when wrapping, at the last space that keeps the line inside the width.
        _lines.Clear();
        int start = 0, lastSpace = -1, k = 0;
        float x = 0;
        while (k < n)
        {
            char c = text[k];
            if (c == '\n') { EndLine(text, start, k, l.FontSize * scale); start = k + 1; k++; x = 0; lastSpace = -1; continue; }
            if (_wrap && x + _advance[k] > w && k > start && c != ' ')
            {
                if (lastSpace >= start) { EndLine(text, start, lastSpace, l.FontSize * scale); start = lastSpace + 1; }
                else { EndLine(text, start, k, l.FontSize * scale); start = k; }
                k = start; x = 0; lastSpace = -1;
                continue;
            }
            if (c == ' ') lastSpace = k;
            x += _advance[k];
            k++;
        }
        EndLine(text, start, n, l.FontSize * scale);

        float total = 0;
        foreach (var line in _lines) total += line.height;
        TextHeight = total;
        float y = _valign switch
        {
            TextVerticalAlign.Top => 0,
            TextVerticalAlign.Bottom => h - total,
            _ => (h - total) * 0.5f,
        };

        if (Glyphs.Length < n) Glyphs = new PlacedGlyph[Math.Max(n, Glyphs.Length * 2)];
        Count = 0;
        foreach (var line in _lines)
        {
            float lx = _align switch
            {
                TextAlign.Left => 0,
                TextAlign.Right => w - line.width,
                _ => (w - line.width) * 0.5f,
            };
            float lineTop = y + (line.height - line.maxSize) * 0.5f;
            for (int i = line.start; i < line.end; i++)
            {
                char c = text[i];
                if (c != ' ' && c != '\t' && c != '\n')
                {
                    var run = runs[_run[i]];
                    Glyphs[Count++] = new PlacedGlyph
                    {
                        Codepoint = char.IsSurrogate(c) ? '?' : c,
                        X = lx,
                        Y = lineTop + (line.maxSize - _size[i]) * Ascent,
                        Size = _size[i],
                        Bold = _bold[i],
                        HasColor = run.Color.HasValue,
                        Color = run.Color ?? default,
                    };
                }
                lx += _advance[i];
            }
            y += line.height;
        }
    }

    /// <summary>The smallest share of its size a label shrinks to so that its widest word fits the box.</summary>
    public const float MinFit = 0.7f;

    private void FitWidestWord(string text, float w)
    {
        float widest = 0, word = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == ' ' || c == '\n' || c == '\t') { word = 0; continue; }
            word += _advance[i];
            if (word > widest) widest = word;
        }
        if (widest <= w) return;
        // A hair under the exact fit, so rounding never pushes the word's last letter onto a line of its own.
        float f = MathF.Max(MinFit, w * 0.999f / widest);
        for (int i = 0; i < text.Length; i++) { _advance[i] *= f; _size[i] *= f; }
    }

    private void EndLine(string text, int start, int end, float labelSize)
    {
        float width = 0, maxSize = 0;
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        for (int i = start; i < end; i++)
        {
            if (i < visibleEnd) width += _advance[i];
            if (_size[i] > maxSize) maxSize = _size[i];
        }
        if (maxSize == 0) maxSize = labelSize;
        _lines.Add((start, end, width, maxSize * LineSpacing, maxSize));
    }

    private void Grow(int n)
    {
        int m = Math.Max(n, _advance.Length * 2);
        _advance = new float[m];
        _size = new float[m];
        _bold = new bool[m];
        _run = new int[m];
    }
}

/// <summary>How tall a label's text stands in the window: laid out with the interface's faces as it is drawn.</summary>
internal sealed class FaceTextMeasure(IGlyphMetrics faces) : ITextMeasure
{
    private readonly LabelText _scratch = new();

    public float Height(Label label, float width, float scale)
    {
        _scratch.Build(label, width, 0, scale, faces);
        return _scratch.TextHeight;
    }
}
