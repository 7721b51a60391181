using System.Collections.Concurrent;

namespace ParkingGame.Engine;

/// <summary>
/// Work handed to the game thread. Any thread may <see cref="Post"/>; the frame runs the posted work on the game
/// thread, in posting order, after the starts and before the interface input, so a handler always runs where
/// the components live and never needs a lock. Services that live across scenes (the ad networks) add a
/// <see cref="AddPump">pump</see>, run just before the posted work of each frame.
/// </summary>
public sealed class GameThreadQueue
{
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly List<Action> _pumps = new();

    /// <summary>Queues work for the game thread; safe from any thread. It runs in the next frame.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _posted.Enqueue(work);
    }

    /// <summary>Adds work run once per frame on the game thread before the posted work (game thread only).</summary>
    public void AddPump(Action pump)
    {
        ArgumentNullException.ThrowIfNull(pump);
        _pumps.Add(pump);
    }

    /// <summary>Number of posted actions waiting for the next frame.</summary>
    public int Pending => _posted.Count;

    private readonly List<Task> _background = new();

    /// <summary>
    /// When set, each frame first waits for the background work started before it to finish, so its result
    /// is handed over in the frame after the one that started it, however long it took: a headless run then
    /// gives the same frames every time. A window leaves it off, and a result comes in the first frame after
    /// the work is done.
    /// </summary>
    public bool WaitForBackground { get; set; }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker thread and hands its result to <paramref name="done"/> on the game
    /// thread, in a later frame (game thread only). Work that throws reaches the diagnostics channel there.
    /// </summary>
    public void RunInBackground<T>(Func<T> work, Action<T> done)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        var running = Task.Run(work);
        _background.Add(running.ContinueWith(t => Post(() => done(t.GetAwaiter().GetResult())), TaskContinuationOptions.ExecuteSynchronously));
    }

    internal void Run(Diagnostics diagnostics)
    {
        if (_background.Count > 0)
        {
            if (WaitForBackground) Task.WaitAll(_background);
            _background.RemoveAll(t => t.IsCompleted);
        }
        for (int i = 0; i < _pumps.Count; i++)
        {
            try { _pumps[i](); }
            catch (Exception ex) { diagnostics.Exception("game-thread pump", ex); }
        }
        // Only what was posted before this point: work posted by the handlers themselves waits a frame.
        for (int n = _posted.Count; n > 0 && _posted.TryDequeue(out var work); n--)
        {
            try { work(); }
            catch (Exception ex) { diagnostics.Exception("posted game-thread work", ex); }
        }
    }
}
