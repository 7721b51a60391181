/*
 * Turns each item of the world's current overlay into raylib calls in one pass, so a later item
 * covers an earlier one. Most shapes are drawn straight from the switch, while rectangles and text
 * go through helpers that work out their placement first. Fonts and picture textures come from the
 * shared UiLayer. The clip is the one state carried from item to item, and it is closed before the
 * pass ends.
 */
using System.Numerics;
using Raylib_cs;
using ParkingGame.Engine;
using EColor = ParkingGame.Engine.Color;
using RColor = Raylib_cs.Color;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// Draws the world's overlay over the 3D view and under the interface: the shapes, lines, text and pictures the
/// game's components laid on it this frame, in their order, in the interface's own faces. It knows nothing of
/// what they show.
/// </summary>
internal sealed class OverlayLayer
{
    private readonly UiLayer _ui;

    public OverlayLayer(UiLayer ui) { _ui = ui; }

    public void Draw(World world)
    {
        var items = world.Overlay.Current;
        bool clipped = false;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var it = ref items[i];
            switch (it.Shape)
            {
                case OverlayShape.Rectangle: Rectangle(it); break;
                case OverlayShape.Frame:
                    Raylib.DrawRectangleLinesEx(new Rectangle(it.At.X, it.At.Y, it.Size.X, it.Size.Y), it.Width, C(it.Color));
                    break;
                case OverlayShape.Line: Raylib.DrawLineEx(it.At, it.To, it.Width, C(it.Color)); break;
                case OverlayShape.Triangle:
                    // raylib fills a triangle only when its corners run anticlockwise on the screen: both ways round.
                    Raylib.DrawTriangle(it.At, it.Third, it.To, C(it.Color));
                    Raylib.DrawTriangle(it.At, it.To, it.Third, C(it.Color));
                    break;
                case OverlayShape.TriangleOutline: Raylib.DrawTriangleLines(it.At, it.To, it.Third, C(it.Color)); break;
                // Width is the radius here, where lines take it as thickness and text as font
                // size.
                case OverlayShape.Circle: Raylib.DrawCircleV(it.At, it.Width, C(it.Color)); break;
                case OverlayShape.Text: Text(it); break;
                case OverlayShape.Picture:
                    // The pattern also fails on null, so an item with no picture or an empty one
                    // draws nothing.
                    if (it.Picture is { Width: > 0, Height: > 0 } p)
                        Raylib.DrawTexturePro(_ui.Upload(p), new Rectangle(0, 0, p.Width, p.Height), new Rectangle(it.At.X, it.At.Y, it.Size.X, it.Size.Y), Vector2.Zero, 0f, C(it.Color));
                    break;
                case OverlayShape.Clip:
                    // Clips replace each other and do not nest: after two Clips, one EndClip
                    // leaves no clipping at all.
                    if (clipped) Raylib.EndScissorMode();
                    Raylib.BeginScissorMode((int)it.At.X, (int)it.At.Y, (int)it.Size.X, (int)it.Size.Y);
                    clipped = true;
                    break;
                case OverlayShape.EndClip:
                    if (clipped) Raylib.EndScissorMode();
                    clipped = false;
                    break;
            }
        }
        // A clip left open by the last items would otherwise cut off whatever is drawn next.
        if (clipped) Raylib.EndScissorMode();
    }

    private static void Rectangle(in OverlayItem it)
    {
        var r = new Rectangle(it.At.X, it.At.Y, it.Size.X, it.Size.Y);
        // Only square corners honour Degrees. Position and origin both shift by half the size, so
        // the turn is about the centre: At.X 10 with width 40 gives 30 less 20, still 10.
        if (it.Roundness > 0f) Raylib.DrawRectangleRounded(r, it.Roundness, it.Segments, C(it.Color));
        else Raylib.DrawRectanglePro(new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, r.Width, r.Height), it.Size / 2, it.Degrees, C(it.Color));
    }

    private void Text(in OverlayItem it)
    {
        if (string.IsNullOrEmpty(it.Text)) return;
        var font = _ui.FontFor(it.Width, it.Bold, it.Text);
        var size = Raylib.MeasureTextEx(font, it.Text, it.Width, 0);
        // Push counts in text widths on both axes, Pivot in the text's own width and height. Text
        // 80 x 20 at (100, 50) with Pivot (0.5, 0.5) and no Push starts at (60, 40).
        var at = it.At + it.Push * size.X - it.Pivot * size;
        // Caps the text's right edge, before the backing is placed so that both move together; an
        // infinite or NaN limit means no cap.
        if (float.IsFinite(it.KeepLeftOf)) at.X = MathF.Min(at.X, it.KeepLeftOf - size.X);
        if (it.Backing.A > 0f)
            Raylib.DrawRectangleRounded(new Rectangle(at.X - it.Pad.X, at.Y - it.Pad.Y, size.X + 2 * it.Pad.X, size.Y + 2 * it.Pad.Y), 0.4f, 6, C(it.Backing));
        Raylib.DrawTextEx(font, it.Text, at, it.Width, 0, C(it.Color));
    }

    /// <summary>
    /// Clamping keeps the byte casts in range; they drop the fraction, so 0.5 becomes 127.
    /// </summary>
    private static RColor C(EColor c) => new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255),
        (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));
}
