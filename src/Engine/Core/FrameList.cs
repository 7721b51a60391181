namespace ParkingGame.Engine;

/// <summary>
/// What components add for one frame (debug lines, overlay shapes): a buffer of a fixed size, emptied when a new
/// frame first adds to it, so adding allocates nothing; items past its capacity in a frame are dropped.
/// </summary>
internal sealed class FrameList<T>(GameTime time, int capacity)
{
    private readonly T[] _items = new T[capacity];
    private long _frame = -1;
    private int _count;

    /// <summary>The items of the current frame, in the order they were added.</summary>
    public ReadOnlySpan<T> Current => _frame == time.FrameCount ? _items.AsSpan(0, _count) : ReadOnlySpan<T>.Empty;

    public void Add(in T item)
    {
        if (_frame != time.FrameCount) { _frame = time.FrameCount; _count = 0; }
        if (_count < _items.Length) _items[_count++] = item;
    }
}
