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

    private readonly DebugLine[] _lines = new DebugLine[Capacity];
    private readonly GameTime _time;
    private long _frame = -1;
    private int _count;

    public DebugLines(GameTime time) { _time = time; }

    /// <summary>The lines of the current frame.</summary>
    public ReadOnlySpan<DebugLine> Current => _frame == _time.FrameCount ? _lines.AsSpan(0, _count) : ReadOnlySpan<DebugLine>.Empty;

    public void Line(Vector3 from, Vector3 to, Color color)
    {
        if (_frame != _time.FrameCount) { _frame = _time.FrameCount; _count = 0; }
        if (_count < Capacity) _lines[_count++] = new DebugLine(from, to, color);
    }

    /// <summary>A line from a point along a direction.</summary>
    public void Ray(Vector3 from, Vector3 direction, Color color) => Line(from, from + direction, color);
}
