using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// Where the house networks' loads complete: each load waits its latency on the host's clock (real seconds,
/// so loads go on while game time is paused), then finishes on a worker thread, which raises its event by
/// posting it to the game thread. A load that falls due in one frame is handled at the start of the next:
/// the frame first waits for the loads it released last time (they only pick a card), so runs are repeatable
/// whatever the machine's speed.
/// </summary>
internal sealed class AdWorker
{
    private static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(2);

    private readonly GameTime _clock;
    private readonly GameThreadQueue _gameThread;
    private readonly List<(double Due, Action Work)> _waiting = new();
    private readonly List<Task> _running = new();

    public AdWorker(GameTime clock, GameThreadQueue gameThread)
    {
        _clock = clock;
        _gameThread = gameThread;
    }

    /// <summary>Loads waiting for their latency or running on a worker.</summary>
    public int InFlight => _waiting.Count + _running.Count;

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread once <paramref name="latency"/> seconds have passed.
    /// The work hands its results over with <see cref="Raise"/>. Game thread only.
    /// </summary>
    public void Schedule(double latency, Action work)
    {
        double due = _clock.RealtimeSinceStartup + Math.Max(0, latency);
        _waiting.Add((due, work));
    }

    /// <summary>Posts an event raised on a worker to the game thread.</summary>
    public void Raise(Action handlerCall) => _gameThread.Post(handlerCall);

    /// <summary>Once a frame on the game thread: wait for last frame's loads, then release the ones due now.</summary>
    public void Pump()
    {
        Settle();
        double now = _clock.RealtimeSinceStartup + 1e-9;
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].Due > now) continue;
            var work = _waiting[i].Work;
            _running.Add(Task.Run(work));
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
