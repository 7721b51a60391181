using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// Where the house networks' loads complete: each load waits its latency on the host's clock (real seconds,
/// so loads go on while game time is paused), then finishes on a worker thread, which raises its event by
/// posting it to the game thread. A load that falls due in one frame is handled at the start of the next:
/// the frame first waits for the loads it released last time (they only pick a card) and hands on what they
/// raised, so runs are repeatable whatever the machine's speed.
/// </summary>
internal sealed class AdWorker
{
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);

    private readonly GameTime _clock;
    private readonly GameThreadQueue _gameThread;
    private readonly List<(double Due, Action Work)> _waiting = new();
    private readonly List<Task> _running = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<Action> _raised = new();
    [ThreadStatic] private static bool _onWorker;

    public AdWorker(GameTime clock, GameThreadQueue gameThread)
    {
        _clock = clock;
        _gameThread = gameThread;
    }

    /// <summary>Loads waiting for their latency, running on a worker, or with events not yet handed on.</summary>
    public int InFlight => _waiting.Count + _running.Count + _raised.Count;

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread once <paramref name="latency"/> seconds have passed.
    /// The work hands its results over with <see cref="Raise"/>. Game thread only.
    /// </summary>
    public void Schedule(double latency, Action work)
    {
        double due = _clock.RealtimeSinceStartup + Math.Max(0, latency);
        _waiting.Add((due, work));
    }

    /// <summary>
    /// Posts an event to the game thread, where its handlers run. Raised on a worker, it is handed on at the start
    /// of the next frame, never in the middle of the frame that released the load.
    /// </summary>
    public void Raise(Action handlerCall)
    {
        if (_onWorker) _raised.Enqueue(handlerCall);
        else _gameThread.Post(handlerCall);
    }

    /// <summary>Once a frame on the game thread: finish last frame's loads, post what they raised, release the ones due now.</summary>
    public void Pump()
    {
        Settle();
        while (_raised.TryDequeue(out var call)) _gameThread.Post(call);
        double now = _clock.RealtimeSinceStartup + 1e-9;
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Due > now) continue;
            var work = _waiting[i].Work;
            _running.Add(Task.Run(() => { _onWorker = true; try { work(); } finally { _onWorker = false; } }));
            _waiting.RemoveAt(i--);
        }
    }

    /// <summary>Waits until the released loads have posted their events (a short, bounded wait).</summary>
    public void Settle()
    {
        if (_running.Count == 0) return;
        try { Task.WaitAll(_running.ToArray(), SettleLimit); }
        catch (AggregateException) { } // a load that threw raised nothing; its network reports it
        _running.RemoveAll(static t => t.IsCompleted);
    }
}
