using System.Runtime.CompilerServices;

namespace ParkingGame.Autopilot;

/// <summary>
/// The planner's queue of poses still to look at, cheapest first: a four-way heap of node numbers by their
/// estimated cost, kept in the order the runtime's own priority queue keeps (so ties come out the same),
/// compiled fully optimised at its first use so that a first plan does not run it in slow first-tier code.
/// </summary>
internal sealed class PoseQueue
{
    private int[] _items = new int[256];
    private double[] _priorities = new double[256];

    public int Count { get; private set; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Enqueue(int item, double priority)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, Count * 2);
            Array.Resize(ref _priorities, Count * 2);
        }
        int index = Count++;
        while (index > 0)
        {
            int parent = (index - 1) >> 2;
            if (priority >= _priorities[parent]) break;
            _items[index] = _items[parent];
            _priorities[index] = _priorities[parent];
            index = parent;
        }
        _items[index] = item;
        _priorities[index] = priority;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool TryDequeue(out int item, out double priority)
    {
        if (Count == 0)
        {
            item = 0;
            priority = 0;
            return false;
        }
        item = _items[0];
        priority = _priorities[0];
        int last = --Count;
        if (last == 0) return true;
        int lastItem = _items[last];
        double lastPriority = _priorities[last];
        int index = 0, child;
        while ((child = (index << 2) + 1) < Count)
        {
            int least = child;
            int end = Math.Min(child + 4, Count);
            while (++child < end)
                if (_priorities[child] < _priorities[least]) least = child;
            if (lastPriority <= _priorities[least]) break;
            _items[index] = _items[least];
            _priorities[index] = _priorities[least];
            index = least;
        }
        _items[index] = lastItem;
        _priorities[index] = lastPriority;
        return true;
    }
}

/// <summary>
/// What the planner knows of each cell of poses (a key of position and heading): the cheapest way found to it
/// so far and whether it has been looked at. An open-addressing table of its own, compiled fully optimised
/// at its first use.
/// </summary>
internal sealed class PoseCells
{
    private long[] _keys;
    private double[] _best;
    private bool[] _used, _closed;
    private int _count, _shift;

    public PoseCells()
    {
        _shift = 64 - 12;
        _keys = new long[1 << 12];
        _best = new double[1 << 12];
        _used = new bool[1 << 12];
        _closed = new bool[1 << 12];
    }

    /// <summary>Marks the cell as looked at; false when it already was.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Close(long key)
    {
        int i = SlotForAdding(key);
        if (_closed[i]) return false;
        _closed[i] = true;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsClosed(long key)
    {
        int i = Slot(key);
        return _used[i] && _closed[i];
    }

    /// <summary>True when <paramref name="cost"/> is cheaper than any way to the cell found so far.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Improves(long key, double cost)
    {
        int i = Slot(key);
        return !_used[i] || cost < _best[i];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetBest(long key, double cost)
    {
        int i = SlotForAdding(key); // first: adding may grow the table
        _best[i] = cost;
    }

    private int SlotForAdding(long key)
    {
        if ((_count + 1) * 2 > _keys.Length) Grow();
        int i = Slot(key);
        if (!_used[i])
        {
            _used[i] = true;
            _keys[i] = key;
            _best[i] = double.PositiveInfinity;
            _count++;
        }
        return i;
    }

    private int Slot(long key)
    {
        int mask = _keys.Length - 1;
        int i = (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> _shift);
        while (_used[i] && _keys[i] != key) i = (i + 1) & mask;
        return i;
    }

    private void Grow()
    {
        var keys = _keys;
        var best = _best;
        var used = _used;
        var closed = _closed;
        _keys = new long[keys.Length * 2];
        _best = new double[keys.Length * 2];
        _used = new bool[keys.Length * 2];
        _closed = new bool[keys.Length * 2];
        _shift--;
        for (int k = 0; k < keys.Length; k++)
        {
            if (!used[k]) continue;
            int i = Slot(keys[k]);
            _used[i] = true;
            _keys[i] = keys[k];
            _best[i] = best[k];
            _closed[i] = closed[k];
        }
    }
}
