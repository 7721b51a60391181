using System.Collections;

namespace ParkingGame.Engine;

/// <summary>Wait a number of seconds of game time. Cache instances: they hold no per-routine state.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Resume after drawing, at the end of the current frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait that the scheduler polls once a frame until it says it is done.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>Wait until a condition holds (polled once per frame).</summary>
public sealed class WaitUntil : IWait
{
    private readonly Func<bool> _condition;
    public WaitUntil(Func<bool> condition) { _condition = condition; }
    public bool KeepWaiting => !_condition();
}

/// <summary>
/// Handle to a timed routine. Handles stay safe after the routine ends: the state object is reused,
/// and a generation number tells a stale handle apart.
/// </summary>
public readonly struct Routine : IWait
{
    internal readonly RoutineState? State;
    private readonly int _generation;

    internal Routine(RoutineState state) { State = state; _generation = state.Generation; }

    /// <summary>True while the routine has neither finished nor been stopped.</summary>
    public bool IsRunning => State != null && State.Generation == _generation && State.Active;

    public bool KeepWaiting => IsRunning;
}

internal sealed class RoutineState
{
    public int Generation;
    public bool Active;
    public Component Owner = null!;
    public IEnumerator Body = null!;
    public double WakeTime;
    public long Sequence;
    public int HeapIndex = -1;
    public RoutineQueue Where;
    public IWait? WaitOn;
    public Routine Handle => new(this);
}

/// <summary>
/// Runs the timed routines of one scene. Routines waiting for seconds sit in a heap ordered by wake time,
/// so a frame in which nothing wakes costs one comparison.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameTime _time;
    private readonly Diagnostics _diagnostics;
    private RoutineState[] _heap = new RoutineState[64];
    private int _heapCount;
    // Queue entries carry the generation so that a stopped and reused state is never resumed twice.
    private List<(RoutineState S, int Gen)> _nextFrame = new();
    private List<(RoutineState S, int Gen)> _nextFrameSwap = new();
    private List<(RoutineState S, int Gen)> _endOfFrame = new();
    private List<(RoutineState S, int Gen)> _endOfFrameSwap = new();
    private readonly List<RoutineState> _polled = new();
    private readonly Stack<RoutineState> _pool = new();
    private long _sequence;
    private bool _disposed;

    internal RoutineScheduler(GameTime time, Diagnostics diagnostics)
    {
        _time = time;
        _diagnostics = diagnostics;
    }

    /// <summary>Number of routines alive (waiting in any queue).</summary>
    public int Count { get; private set; }

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (_disposed || owner._destroyed) return default;
        var s = _pool.Count > 0 ? _pool.Pop() : new RoutineState();
        s.Generation++;
        s.Active = true;
        s.Owner = owner;
        s.Body = body;
        s.Sequence = _sequence++;
        s.Where = RoutineQueue.None;
        s.WaitOn = null;
        (owner._routines ??= new List<RoutineState>(4)).Add(s);
        Count++;
        var handle = new Routine(s);
        Advance(s);
        return handle;
    }

    internal void Stop(RoutineState s)
    {
        if (!s.Active) return;
        Unqueue(s);
        Finish(s);
    }

    internal void StopAll(Component owner)
    {
        var list = owner._routines;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i >= list.Count) continue;
            Stop(list[i]);
        }
    }

    /// <summary>Step 5 of the frame: routines waiting for the next frame, for time, or for a polled condition.</summary>
    /// <summary>Start of a frame: what waited for "the next frame" during the last one is due in this one.</summary>
    internal void BeginFrame()
    {
        if (_nextFrameSwap.Count == 0) (_nextFrame, _nextFrameSwap) = (_nextFrameSwap, _nextFrame);
    }

    internal void RunFrameWaits()
    {
        for (int i = 0; i < _nextFrameSwap.Count; i++)
        {
            var (s, gen) = _nextFrameSwap[i];
            if (!s.Active || s.Where != RoutineQueue.NextFrame || s.Generation != gen) continue;
            s.Where = RoutineQueue.None;
            Advance(s);
        }
        _nextFrameSwap.Clear();

        double now = _time.TimeAsDouble;
        while (_heapCount > 0 && _heap[0].WakeTime <= now)
        {
            var s = HeapPop();
            s.Where = RoutineQueue.None;
            Advance(s);
        }

        for (int i = 0; i < _polled.Count; i++)
        {
            var s = _polled[i];
            if (!s.Active || s.Where != RoutineQueue.Polled) { RemovePolledAt(ref i); continue; }
            if (s.WaitOn!.KeepWaiting) continue;
            RemovePolledAt(ref i);
            s.Where = RoutineQueue.None;
            s.WaitOn = null;
            Advance(s);
        }
    }

    /// <summary>Step 7 of the frame: routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        (_endOfFrame, _endOfFrameSwap) = (_endOfFrameSwap, _endOfFrame);
        for (int i = 0; i < _endOfFrameSwap.Count; i++)
        {
            var (s, gen) = _endOfFrameSwap[i];
            if (!s.Active || s.Where != RoutineQueue.EndOfFrame || s.Generation != gen) continue;
            s.Where = RoutineQueue.None;
            Advance(s);
        }
        _endOfFrameSwap.Clear();
    }

    /// <summary>Ends every routine: the scene is going away.</summary>
    internal void Dispose()
    {
        _disposed = true;
        _heapCount = 0;
        _nextFrame.Clear();
        _endOfFrame.Clear();
        _polled.Clear();
        Count = 0;
    }

    private void RemovePolledAt(ref int i)
    {
        _polled.RemoveAt(i);
        i--;
    }

    private void Advance(RoutineState s)
    {
        bool more;
        int gen = s.Generation;
        try
        {
            more = s.Body.MoveNext();
        }
        catch (Exception ex)
        {
            _diagnostics.Exception($"routine of {s.Owner}", ex);
            more = false;
        }
        if (!s.Active || s.Generation != gen) return; // stopped (and perhaps reused) while running
        if (!more || _disposed) { Finish(s); return; }
        object? y = s.Body.Current;
        switch (y)
        {
            case null:
                s.Where = RoutineQueue.NextFrame;
                _nextFrame.Add((s, s.Generation));
                break;
            case WaitForSeconds w:
                s.WakeTime = _time.TimeAsDouble + w.Seconds;
                HeapPush(s);
                break;
            case WaitForEndOfFrame:
                s.Where = RoutineQueue.EndOfFrame;
                _endOfFrame.Add((s, s.Generation));
                break;
            case IWait wait:
                s.Where = RoutineQueue.Polled;
                s.WaitOn = wait;
                _polled.Add(s);
                break;
            case IEnumerator nested:
                s.Where = RoutineQueue.Polled;
                s.WaitOn = Start(s.Owner, nested);
                _polled.Add(s);
                break;
            default:
                // Unknown yields behave as "next frame".
                s.Where = RoutineQueue.NextFrame;
                _nextFrame.Add((s, s.Generation));
                break;
        }
    }

    private void Finish(RoutineState s)
    {
        s.Active = false;
        s.Where = RoutineQueue.None;
        s.WaitOn = null;
        s.Owner._routines?.Remove(s);
        s.Owner = null!;
        s.Body = null!;
        Count--;
        _pool.Push(s);
    }

    private void Unqueue(RoutineState s)
    {
        switch (s.Where)
        {
            case RoutineQueue.Heap: HeapRemove(s); break;
            case RoutineQueue.Polled: _polled.Remove(s); break;
            // Next-frame and end-of-frame entries are skipped lazily by their Where check.
        }
        s.Where = RoutineQueue.None;
    }

    private static bool Less(RoutineState a, RoutineState b)
        => a.WakeTime < b.WakeTime || (a.WakeTime == b.WakeTime && a.Sequence < b.Sequence);

    private void HeapPush(RoutineState s)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        s.Where = RoutineQueue.Heap;
        s.HeapIndex = _heapCount;
        _heap[_heapCount++] = s;
        SiftUp(s.HeapIndex);
    }

    private RoutineState HeapPop()
    {
        var top = _heap[0];
        RemoveHeapAt(0);
        return top;
    }

    private void HeapRemove(RoutineState s)
    {
        if (s.HeapIndex >= 0 && s.HeapIndex < _heapCount && _heap[s.HeapIndex] == s) RemoveHeapAt(s.HeapIndex);
    }

    private void RemoveHeapAt(int i)
    {
        var removed = _heap[i];
        _heapCount--;
        if (i != _heapCount)
        {
            _heap[i] = _heap[_heapCount];
            _heap[i].HeapIndex = i;
            SiftDown(i);
            SiftUp(i);
        }
        _heap[_heapCount] = null!;
        removed.HeapIndex = -1;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Less(_heap[i], _heap[p])) break;
            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < _heapCount && Less(_heap[l], _heap[m])) m = l;
            if (r < _heapCount && Less(_heap[r], _heap[m])) m = r;
            if (m == i) break;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heap[a].HeapIndex = a;
        _heap[b].HeapIndex = b;
    }
}

/// <summary>Where a waiting routine is queued.</summary>
internal enum RoutineQueue : byte
{
    None,
    /// <summary>Waiting for a time: in the wake-time heap.</summary>
    Heap,
    NextFrame,
    EndOfFrame,
    /// <summary>Waiting on a condition asked every frame.</summary>
    Polled,
}
