using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>How tall a label's text stands, wrapped in a width: the window's host measures with its faces.</summary>
public interface ITextMeasure
{
    /// <summary>Pixels the label's text takes from its first line's top to its last line's foot, wrapped (as the label wraps) in <paramref name="width"/> pixels, drawn at <paramref name="scale"/>.</summary>
    float Height(Label label, float width, float scale);
}

/// <summary>
/// The measure without a window: every letter a little under half as wide as the text is tall, lines broken at
/// the spaces that keep them inside the width, as the window's host breaks them.
/// </summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public static readonly EstimatedTextMeasure Instance = new();
    public const float Advance = 0.45f, LineSpacing = 1.18f;

    public float Height(Label label, float width, float scale)
    {
        string text = label.PlainText;
        float size = label.FontSize * scale, advance = size * (label.Bold ? Advance + 0.03f : Advance);
        int lines = 1;
        float x = 0, word = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { lines++; x = 0; word = 0; continue; }
            if (c == ' ') { x += advance; word = 0; continue; }
            x += advance; word += advance;
            // A word that runs past the edge starts the next line (a word longer than the line stays on one).
            if (label.Wrap && x > width && word < x) { lines++; x = word; }
        }
        return lines * size * LineSpacing;
    }
}

/// <summary>
/// A panel that grows with its text: its labels stand one under another from its top, each as tall as its
/// text wrapped in its width, and the panel is as tall as they are together, never less than it was made.
/// It works this out again only when a text, a text size or the window changes. Labels of the panel's
/// children (a button's caption) are left as they are.
/// </summary>
public sealed class GrowWithText : Component
{
    /// <summary>Reference pixels above the first label and below the last, and between labels.</summary>
    public float padding = 6f, gap = 2f;
    /// <summary>A panel above this one (at the same screen edge) that may grow too: this one keeps under its foot.</summary>
    public UiRect? under;
    public float underGap = 10f;

    private readonly List<Label> _labels = new();
    private float[] _heights = new float[4];
    private UiRect? _panel;
    private float _madeHeight = -1, _madeTop = -1;
    private long _seen = -1;

    protected internal override void Start()
    {
        _panel = GetComponent<UiRect>();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).SceneObject.GetComponent<Label>() is { } l) _labels.Add(l);
        if (_panel != null) _madeHeight = _panel.SizeDelta.Y;
    }

    protected internal override void LateUpdate()
    {
        var panel = _panel;
        if (panel == null || _labels.Count == 0) return;
        long stamp = Stamp();
        if (stamp == _seen) return;
        _seen = stamp;
        var measure = World.Ui.TextMeasure;
        float scale = MathF.Max(panel.Scale, 1e-3f), total = 0;
        int shown = 0;
        if (_heights.Length < _labels.Count) _heights = new float[_labels.Count];
        for (int i = 0; i < _labels.Count; i++)
        {
            var label = _labels[i];
            if (!label.SceneObject.ActiveSelf || label.GetComponent<UiRect>() is not { } r) { _heights[i] = -1; continue; }
            _heights[i] = MathF.Ceiling(measure.Height(label, r.ScreenRect.Width, scale) / scale);
            total += _heights[i];
            shown++;
        }
        if (shown == 0) return;
        total += (shown - 1) * gap;
        float height = MathF.Max(_madeHeight, total + 2 * padding);
        // A panel made taller than its text holds it in the middle.
        float y = -(height - total) / 2;
        for (int i = 0; i < _labels.Count; i++)
        {
            if (_heights[i] < 0) continue;
            var r = _labels[i].GetComponent<UiRect>()!;
            r.AnchorMin = new Vector2(r.AnchorMin.X, 1);
            r.AnchorMax = new Vector2(r.AnchorMax.X, 1);
            r.Pivot = new Vector2(r.Pivot.X, 1);
            r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, y);
            r.SizeDelta = new Vector2(r.SizeDelta.X, _heights[i]);
            y -= _heights[i] + gap;
        }
        if (panel.SizeDelta.Y != height) panel.SizeDelta = new Vector2(panel.SizeDelta.X, height);
        if (under != null && under.SceneObject.ActiveInHierarchy && panel.AnchorMax.Y == 1 && panel.Pivot.Y == 1)
        {
            float foot = (Input.ScreenHeight - under.ScreenRect.Y) / scale + underGap;
            if (_madeTop < 0) _madeTop = -panel.AnchoredPosition.Y;
            float top = MathF.Max(_madeTop, foot);
            if (panel.AnchoredPosition.Y != -top) panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, -top);
        }
    }

    /// <summary>Changes whenever a label's text, size or width or the window does.</summary>
    private long Stamp()
    {
        long s = Input.ScreenWidth * 7919L + Input.ScreenHeight;
        if (under != null) s = s * 31 + BitConverter.SingleToInt32Bits(under.ScreenRect.Y);
        foreach (var l in _labels)
        {
            float width = l.GetComponent<UiRect>() is { } r ? r.ScreenRect.Width : 0;
            s = s * 31 + l.TextVersion * 17 + BitConverter.SingleToInt32Bits(l.FontSize) * 3 + BitConverter.SingleToInt32Bits(width) + (l.SceneObject.ActiveSelf ? 1 : 0);
        }
        return s;
    }
}
