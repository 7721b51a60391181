using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>What an <see cref="OverlayItem"/> draws.</summary>
public enum OverlayShape : byte
{
    /// <summary>A filled rectangle, rounded by <see cref="OverlayItem.Roundness"/>, turned about its centre by <see cref="OverlayItem.Degrees"/>.</summary>
    Rectangle,
    /// <summary>A rectangle's outline, <see cref="OverlayItem.Width"/> thick, inside its edges.</summary>
    Frame,
    Line,
    /// <summary>A filled triangle, whichever way round its corners run.</summary>
    Triangle,
    TriangleOutline,
    Circle,
    Text,
    Picture,
    /// <summary>What follows up to <see cref="EndClip"/> is drawn only inside the rectangle.</summary>
    Clip,
    EndClip,
}

/// <summary>
/// One shape of the overlay, in screen pixels from the window's top left (y down). Which fields count depends
/// on <see cref="Shape"/>: a rectangle, frame, picture or clip spans <see cref="At"/> by <see cref="Size"/>; a
/// line runs from <see cref="At"/> to <see cref="To"/>; a triangle's corners are <see cref="At"/>,
/// <see cref="To"/> and <see cref="Third"/>; a circle sits at <see cref="At"/> with radius <see cref="Width"/>.
/// </summary>
public struct OverlayItem
{
    public OverlayShape Shape;
    public Vector2 At, To, Third, Size;
    public Color Color;
    /// <summary>A line's or a frame's thickness, a circle's radius, a text's size in pixels.</summary>
    public float Width;
    /// <summary>A rectangle's corner rounding (0 square to 1 round) and the steps each corner takes.</summary>
    public float Roundness;
    public int Segments;
    /// <summary>A rectangle's turn about its centre, degrees clockwise on the screen.</summary>
    public float Degrees;
    public string? Text;
    public bool Bold;
    /// <summary>
    /// Where the text sits against <see cref="At"/>: moved back by this share of its own width and height (0, 0
    /// puts its top left there, (0.5, 0.5) its middle), then along <see cref="Push"/> times its width.
    /// </summary>
    public Vector2 Pivot, Push;
    /// <summary>The x its right edge stays left of (text), when finite.</summary>
    public float KeepLeftOf;
    /// <summary>A rounded panel behind the text, <see cref="Pad"/> larger on each side; none when clear.</summary>
    public Color Backing;
    public Vector2 Pad;
    public Texture? Picture;
}

/// <summary>
/// Flat shapes, lines, text and pictures that components lay over the 3D view for one frame (the driving aids'
/// rear-camera lines, minimap and spot arrow), which a host draws over the 3D view and under the interface in
/// the order they were added, knowing nothing of what they show. Like <see cref="DebugLines"/>, it holds one
/// frame's shapes, at most <see cref="Capacity"/>, and filling it allocates nothing. Headless, nothing draws it.
/// </summary>
public sealed class Overlay
{
    public const int Capacity = 2048;

    private readonly FrameList<OverlayItem> _items;

    public Overlay(GameTime time) { _items = new FrameList<OverlayItem>(time, Capacity); }

    /// <summary>The shapes of the current frame, in the order they were added.</summary>
    public ReadOnlySpan<OverlayItem> Current => _items.Current;

    /// <summary>Adds a shape as it stands.</summary>
    public void Add(in OverlayItem item) => _items.Add(item);

    public void Rectangle(Vector2 topLeft, Vector2 size, Color color, float roundness = 0f, int segments = 6)
        => Add(new OverlayItem { Shape = OverlayShape.Rectangle, At = topLeft, Size = size, Color = color, Roundness = roundness, Segments = segments });

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="centre"/>, turned clockwise by <paramref name="degrees"/>.</summary>
    public void TurnedRectangle(Vector2 centre, Vector2 size, float degrees, Color color)
        => Add(new OverlayItem { Shape = OverlayShape.Rectangle, At = centre - size / 2, Size = size, Degrees = degrees, Color = color });

    public void Frame(Vector2 topLeft, Vector2 size, float thickness, Color color)
        => Add(new OverlayItem { Shape = OverlayShape.Frame, At = topLeft, Size = size, Width = thickness, Color = color });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
        => Add(new OverlayItem { Shape = OverlayShape.Line, At = from, To = to, Width = thickness, Color = color });

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, bool outline = false)
        => Add(new OverlayItem { Shape = outline ? OverlayShape.TriangleOutline : OverlayShape.Triangle, At = a, To = b, Third = c, Color = color });

    public void Circle(Vector2 centre, float radius, Color color)
        => Add(new OverlayItem { Shape = OverlayShape.Circle, At = centre, Width = radius, Color = color });

    /// <summary>A line of text of <paramref name="size"/> pixels; see <see cref="OverlayItem.Pivot"/> for the placing fields.</summary>
    public void Text(string text, Vector2 at, float size, Color color, bool bold = true)
        => Add(new OverlayItem { Shape = OverlayShape.Text, Text = text, At = at, Width = size, Color = color, Bold = bold, KeepLeftOf = float.PositiveInfinity });

    public void Picture(Texture picture, Vector2 topLeft, Vector2 size, Color tint)
        => Add(new OverlayItem { Shape = OverlayShape.Picture, Picture = picture, At = topLeft, Size = size, Color = tint });

    /// <summary>Draws what follows, up to <see cref="EndClip"/>, only inside the rectangle.</summary>
    public void Clip(Vector2 topLeft, Vector2 size) => Add(new OverlayItem { Shape = OverlayShape.Clip, At = topLeft, Size = size });

    public void EndClip() => Add(new OverlayItem { Shape = OverlayShape.EndClip });
}
