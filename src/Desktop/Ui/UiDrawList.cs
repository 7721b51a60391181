using System.Numerics;
using System.Runtime.InteropServices;
using R = Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>What one recorded draw of the interface is.</summary>
internal enum UiDrawKind
{
    /// <summary>A piece of a texture: a picture or a glyph (<see cref="UiDraw.Glyph"/>).</summary>
    Quad,
    Rect,
    Rounded,
    RoundedLines,
    RectLines,
    Triangle,
    Circle,
}

/// <summary>
/// One draw of the interface, as raylib is asked for it: everything that decides its pixels and nothing else.
/// Every field is four bytes wide, so two draws are the same exactly when their bytes are.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct UiDraw
{
    public UiDrawKind Kind;
    /// <summary>A quad's texture; for a glyph also the face's, which flat shapes then take their white from.</summary>
    public R.Texture2D Texture;
    /// <summary>Which upload of a picture's texture this is: a texture made again may get the same id.</summary>
    public int Stamp;
    /// <summary>1 for a glyph.</summary>
    public int Glyph;
    /// <summary>A quad's source; a shape's roundness (X), segments (Y) and line thickness (Width); a triangle's second and third corners.</summary>
    public R.Rectangle A;
    /// <summary>A quad's or a shape's rectangle; a triangle's first corner (X, Y); a circle's centre (X, Y) and radius (Width).</summary>
    public R.Rectangle B;
    public R.Color Colour;
}

/// <summary>
/// The interface of one frame as the list of draws it makes, recorded without touching the graphics card, then
/// carried out with raylib. Two frames whose lists are equal draw the same pixels, so a list is the key of the
/// interface's cached picture (<see cref="UiCache"/>).
/// </summary>
internal sealed class UiDrawList
{
    private UiDraw[] _items = new UiDraw[512];
    private bool[] _hidden = new bool[512];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDraw> Items => _items.AsSpan(0, Count);

    /// <summary>Whether the draw at <paramref name="i"/> is left out of <see cref="Replay"/>.</summary>
    public bool Hidden(int i) => _hidden[i];

    public void Clear() => Count = 0;

    /// <summary>Leaves a draw out of <see cref="Replay"/> (its island is shown from the kept picture).</summary>
    public void Hide(int i) => _hidden[i] = true;

    private ref UiDraw Add(UiDrawKind kind)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _hidden, _items.Length);
        }
        ref var d = ref _items[Count++];
        d = default;
        d.Kind = kind;
        return ref d;
    }

    public void Quad(R.Texture2D texture, int stamp, R.Rectangle source, R.Rectangle dest, R.Color colour, bool glyph = false)
    {
        ref var d = ref Add(UiDrawKind.Quad);
        d.Texture = texture; d.Stamp = stamp; d.A = source; d.B = dest; d.Colour = colour; d.Glyph = glyph ? 1 : 0;
    }

    public void Rect(R.Rectangle rec, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.Rect);
        d.B = rec; d.Colour = colour;
    }

    public void Rounded(R.Rectangle rec, float roundness, int segments, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.Rounded);
        d.B = rec; d.A = new R.Rectangle(roundness, segments, 0, 0); d.Colour = colour;
    }

    public void RoundedLines(R.Rectangle rec, float roundness, int segments, float thickness, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.RoundedLines);
        d.B = rec; d.A = new R.Rectangle(roundness, segments, thickness, 0); d.Colour = colour;
    }

    public void RectLines(R.Rectangle rec, float thickness, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.RectLines);
        d.B = rec; d.A = new R.Rectangle(0, 0, thickness, 0); d.Colour = colour;
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.Triangle);
        d.B = new R.Rectangle(a.X, a.Y, 0, 0); d.A = new R.Rectangle(b.X, b.Y, c.X, c.Y); d.Colour = colour;
    }

    public void Circle(Vector2 centre, float radius, R.Color colour)
    {
        ref var d = ref Add(UiDrawKind.Circle);
        d.B = new R.Rectangle(centre.X, centre.Y, radius, 0); d.Colour = colour;
    }

    /// <summary>Whether the two lists make the same draws in the same order.</summary>
    public bool SameAs(UiDrawList other)
        => Count == other.Count && MemoryMarshal.AsBytes(Items).SequenceEqual(MemoryMarshal.AsBytes(other.Items));

    public void CopyFrom(UiDrawList other)
    {
        if (_items.Length < other.Count)
        {
            _items = new UiDraw[other._items.Length];
            _hidden = new bool[other._items.Length];
        }
        other.Items.CopyTo(_items);
        Count = other.Count;
    }

    /// <summary>The screen rectangle a draw may touch (x0, y0, x1, y1), a line's thickness and a pixel of smoothing round it included.</summary>
    public static (float X0, float Y0, float X1, float Y1) Bounds(in UiDraw d)
    {
        switch (d.Kind)
        {
            case UiDrawKind.Triangle:
            {
                float x0 = MathF.Min(d.B.X, MathF.Min(d.A.X, d.A.Width)), x1 = MathF.Max(d.B.X, MathF.Max(d.A.X, d.A.Width));
                float y0 = MathF.Min(d.B.Y, MathF.Min(d.A.Y, d.A.Height)), y1 = MathF.Max(d.B.Y, MathF.Max(d.A.Y, d.A.Height));
                return (x0 - 1, y0 - 1, x1 + 1, y1 + 1);
            }
            case UiDrawKind.Circle:
                return (d.B.X - d.B.Width - 1, d.B.Y - d.B.Width - 1, d.B.X + d.B.Width + 1, d.B.Y + d.B.Width + 1);
            case UiDrawKind.RoundedLines or UiDrawKind.RectLines:
            {
                float t = d.A.Width + 1;
                return (d.B.X - t, d.B.Y - t, d.B.X + d.B.Width + t, d.B.Y + d.B.Height + t);
            }
            default:
                return (d.B.X - 1, d.B.Y - 1, d.B.X + d.B.Width + 1, d.B.Y + d.B.Height + 1);
        }
    }

    /// <summary>Marks every draw as drawn again (before <see cref="Hide"/> leaves some out).</summary>
    public void ShowAll() => Array.Clear(_hidden, 0, Count);

    /// <summary>Draws the list with raylib, leaving out what <see cref="Hide"/> marked.</summary>
    public void Replay(UiFonts fonts)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_hidden[i]) continue;
            ref readonly var d = ref _items[i];
            switch (d.Kind)
            {
                case UiDrawKind.Quad:
                    if (d.Glyph != 0) fonts.ShapesFollow(d.Texture);
                    R.Raylib.DrawTexturePro(d.Texture, d.A, d.B, Vector2.Zero, 0f, d.Colour);
                    break;
                case UiDrawKind.Rect: R.Raylib.DrawRectangleRec(d.B, d.Colour); break;
                case UiDrawKind.Rounded: R.Raylib.DrawRectangleRounded(d.B, d.A.X, (int)d.A.Y, d.Colour); break;
                case UiDrawKind.RoundedLines: R.Raylib.DrawRectangleRoundedLinesEx(d.B, d.A.X, (int)d.A.Y, d.A.Width, d.Colour); break;
                case UiDrawKind.RectLines: R.Raylib.DrawRectangleLinesEx(d.B, d.A.Width, d.Colour); break;
                case UiDrawKind.Triangle: R.Raylib.DrawTriangle(new Vector2(d.B.X, d.B.Y), new Vector2(d.A.X, d.A.Y), new Vector2(d.A.Width, d.A.Height), d.Colour); break;
                case UiDrawKind.Circle: R.Raylib.DrawCircleV(new Vector2(d.B.X, d.B.Y), d.B.Width, d.Colour); break;
            }
        }
    }
}
