using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>One line of the development drawing, in world space.</summary>
public readonly record struct DebugLine(Vector3 From, Vector3 To, Color Color);

/// <summary>
/// Lines that components draw for developers, for one frame: the desktop host shows them in developer mode only,
/// and they have no effect on the game. The buffer has a fixed size and is emptied when a new frame first adds
/// to it, so drawing allocates nothing; lines past <see cref="Capacity"/> in a frame are dropped.
/// </summary>
public sealed class DebugLines
{
    public const int Capacity = 4096;

    private readonly FrameList<DebugLine> _lines;

    public DebugLines(GameTime time) { _lines = new FrameList<DebugLine>(time, Capacity); }

    /// <summary>The lines of the current frame.</summary>
    public ReadOnlySpan<DebugLine> Current => _lines.Current;

    public void Line(Vector3 from, Vector3 to, Color color) => _lines.Add(new DebugLine(from, to, color));

    /// <summary>A line from a point along a direction.</summary>
    public void Ray(Vector3 from, Vector3 direction, Color color) => Line(from, from + direction, color);
}
