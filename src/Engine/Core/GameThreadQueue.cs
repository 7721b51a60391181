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

    internal void Run(Diagnostics diagnostics)
    {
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
