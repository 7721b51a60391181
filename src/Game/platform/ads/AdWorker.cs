using System.Collections.Concurrent;
using ParkingGame.Engine;

namespace ParkingGame.Platform.Ads;

/// <summary>
/// Where the house networks' loads complete: each load waits its latency on the host's clock (real seconds,
/// so loads go on while game time is paused), then finishes on the networks' own worker thread, which raises
/// its event by posting it to the game thread. A load that falls due in one frame is handled at the start of
/// the next: the frame first waits for the loads it released last time (they only pick a card) and hands on
/// what they raised, so runs are repeatable whatever the machine's speed.
/// </summary>
internal sealed class AdWorker
{
    // Long enough for the worker to pick a card even on a busy machine; a load still running after it is handed
    // on a frame later, so the game never stalls for long.
    private static readonly TimeSpan SettleLimit = TimeSpan.FromMilliseconds(250);

    // One thread of its own for every game in the process, as a network's SDK would have: the shared thread
    // pool can be too busy to run a load in time.
    private static readonly BlockingCollection<Action> Jobs = new();

    [ThreadStatic] private static bool _onWorker;

    private readonly GameTime _clock;
    private readonly GameThreadQueue _gameThread;
    private readonly List<(double Due, Action Work)> _waiting = new();
    private readonly ConcurrentQueue<Action> _raised = new();
    private readonly ManualResetEventSlim _idle = new(true);
    private int _running;

    static AdWorker() => StartWorker();

    public AdWorker(GameTime clock, GameThreadQueue gameThread)
    {
        _clock = clock;
        _gameThread = gameThread;
    }

    /// <summary>Loads waiting for their latency, running on the worker, or with events not yet handed on.</summary>
    public int InFlight => _waiting.Count + Volatile.Read(ref _running) + _raised.Count;

    /// <summary>
    /// Runs <paramref name="work"/> on the worker thread once <paramref name="latency"/> seconds have passed.
    /// The work hands its results over with <see cref="Raise"/>. Game thread only.
    /// </summary>
    public void Schedule(double latency, Action work)
    {
        double due = _clock.RealtimeSinceStartup + Math.Max(0, latency);
        _waiting.Add((due, work));
    }

    /// <summary>
    /// Posts an event to the game thread, where its handlers run. Raised on the worker, it is handed on at the
    /// start of the next frame, never in the middle of the frame that released the load.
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
            _waiting.RemoveAt(i--);
            // Counted before the reset, so a load of an earlier frame finishing now can't mark the worker idle.
            Interlocked.Increment(ref _running);
            _idle.Reset();
            Jobs.Add(() => Run(work));
        }
    }

    /// <summary>Waits until the released loads have raised their events (a short, bounded wait).</summary>
    public void Settle()
    {
        if (Volatile.Read(ref _running) > 0) _idle.Wait(SettleLimit);
    }

    private void Run(Action work)
    {
        try { work(); }
        // A load that threw raises nothing, as a network that lost a request would; a fatal error stops the game.
        catch (Exception ex) when (ex is not FatalException) { }
        finally
        {
            if (Interlocked.Decrement(ref _running) == 0) _idle.Set();
        }
    }

    private static void StartWorker()
    {
        var t = new Thread(static () =>
        {
            foreach (var job in Jobs.GetConsumingEnumerable())
            {
                _onWorker = true;
                job();
                _onWorker = false;
            }
        })
        { IsBackground = true, Name = "house ad network" };
        t.Start();
    }
}
