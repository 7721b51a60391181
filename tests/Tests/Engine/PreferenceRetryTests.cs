/*
 * Tests when the preference store writes, retries and backs up, using fake backends in place of a
 * database. FlakyBackend fails a set number of commits, CountingBackend counts calls, and
 * GatedBackend holds a backup at a gate so that a test can look at the moment in between. Settings
 * go into the store, Commit passes them to the backend, and a scene load asks for a backup. Where
 * the backend allows backups beside commits, they run on a worker, and a later world frame
 * collects the result on the game thread. Those tests therefore keep running frames while they
 * wait.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class PreferenceRetryTests
{
    private sealed class FlakyBackend : IPreferenceBackend
    {
        public int FailuresLeft;
        public readonly Dictionary<string, PrefValue> Saved = new();
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
        {
            // The counter drops on every call, also below zero: with 1, the first commit throws
            // and all later ones pass. The throw comes before anything is saved, so a failed
            // commit leaves Saved untouched.
            if (FailuresLeft-- > 0) throw new IOException("database is locked");
            // The clear comes before the changes, or it would wipe the values committed along with
            // it.
            if (clearFirst) Saved.Clear();
            // A null value means that the key is deleted.
            foreach (var kv in changes)
                if (kv.Value is { } v) Saved[kv.Key] = v; else Saved.Remove(kv.Key);
        }
        public void Backup() { }
        public void Dispose() { }
    }

    [Fact]
    public void A_failed_commit_keeps_the_writes_and_saves_them_once_the_backend_recovers()
    {
        var backend = new FlakyBackend { FailuresLeft = 1 };
        var diagnostics = new Diagnostics();
        var store = new PreferenceStore(backend, diagnostics);
        store.SetInt("Coins", 1403);
        store.Commit();
        Assert.Empty(backend.Saved);
        Assert.Single(diagnostics.Notices);
        store.SetInt("LevelXP", 4);
        // The test does not depend on which of the 400 calls retries, only that one of them does.
        for (int i = 0; i < 400; i++) store.Commit();
        Assert.Equal(1403, backend.Saved["Coins"].Int);
        Assert.Equal(4, backend.Saved["LevelXP"].Int);
        // The recovery adds no notice of its own, so the one from the failure is still the only
        // one.
        Assert.Single(diagnostics.Notices);
        Assert.Equal(1403, store.GetInt("Coins"));
    }

    [Fact]
    public void A_store_that_fails_saves_and_recovers_again_and_again_tells_the_player_once_a_run()
    {
        var backend = new FlakyBackend();
        var diagnostics = new Diagnostics();
        var store = new PreferenceStore(backend, diagnostics);
        for (int failure = 0; failure < 5; failure++)
        {
            // Armed again in each round, so the first commit that reaches the backend fails and a
            // later one in the same round saves.
            backend.FailuresLeft = 1;
            store.AddInt("Coins", 10);
            for (int i = 0; i < 400; i++) store.Commit();
            Assert.False(store.HasPendingWrites);
        }
        // Five rounds of 10 make 50: no addition was lost in a failure, and none was applied twice
        // by a retry.
        Assert.Equal(50, backend.Saved["Coins"].Int);
        // The player sees one notice for the whole run, while the message list records each of the
        // five failures.
        Assert.Single(diagnostics.Notices);
        Assert.Equal(5, diagnostics.Messages.Count(m => m.Contains("can't be saved right now", StringComparison.Ordinal)));
    }

    [Fact]
    public void Writes_still_pending_at_shutdown_are_tried_once_more()
    {
        var backend = new FlakyBackend { FailuresLeft = 1 };
        var store = new PreferenceStore(backend, new Diagnostics());
        store.SetFloat("Saniye20", 35.5f);
        store.Commit();
        // No further Commit is called, so only Dispose can have saved the value. The backend fails
        // just once, which lets this second try succeed.
        store.Dispose();
        Assert.Equal(35.5f, backend.Saved["Saniye20"].Float);
    }
}

public class SceneLoadBackupTests
{
    /// <summary>
    /// Leaves BacksUpBesideCommits at the interface's own default, and its backups are counted as
    /// soon as the call that causes them returns.
    /// </summary>
    private sealed class CountingBackend : IPreferenceBackend
    {
        public int Backups, Commits;
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst) => Commits++;
        public void Backup() => Backups++;
        public void Dispose() { }
    }

    [Fact]
    public void The_first_scene_is_backed_up_once_while_it_is_built_and_every_later_load_again()
    {
        var backend = new CountingBackend();
        var store = new PreferenceStore(backend, new Diagnostics());
        // The first scene writes while it is built: the backup made then must already hold that write.
        var scenes = new SceneList().Add("First", s => s.World.Prefs.SetInt("FirstRun", 1)).Add("Second", _ => { });
        var world = new World(scenes, store);

        var first = world.BuildFirst();
        // One commit and one backup before Start: the scene's write has reached the backend by the
        // time BuildFirst returns.
        Assert.Equal((1, 1), (backend.Commits, backend.Backups));
        world.Start(first);
        // Start takes the scene already built and must not back it up a second time.
        Assert.Equal(1, backend.Backups);

        // LoadScene only asks for the change; the scene is swapped, and the backup made, in the
        // following Update.
        world.LoadScene(1);
        world.Update(1f / 60f);
        Assert.Equal(2, backend.Backups);
    }
}

public class BackupOnWorkerTests
{
    /// <summary>A backend whose backups run beside the commits and wait at a gate the test opens; it can fail them.</summary>
    private sealed class GatedBackend : IPreferenceBackend
    {
        /// <summary>
        /// Starts open, so backups pass straight through until a test calls Reset; Set lets the
        /// waiting one go on.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(true);
        public string? Failure;
        public int Started, Finished;
        public readonly List<int> Threads = new();
        public bool Disposed, DisposedDuringBackup;
        private int _running;
        public bool BacksUpBesideCommits => true;
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => new Dictionary<string, PrefValue>();
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst) { }
        public void Backup()
        {
            // The order of the counters matters to the waiting tests: _running goes up before
            // Started and down before Finished. A test that has seen Started rise, with the gate
            // closed, can rely on the backup still counting as running.
            Interlocked.Increment(ref _running);
            lock (Threads) Threads.Add(Environment.CurrentManagedThreadId);
            Interlocked.Increment(ref Started);
            // The wait ends after ten seconds even if the gate stays closed, so a failed test does
            // not leave a worker blocked forever.
            Gate.Wait(TimeSpan.FromSeconds(10));
            Interlocked.Decrement(ref _running);
            Interlocked.Increment(ref Finished);
            // Thrown after Finished has gone up, so a failed backup counts as finished as well.
            if (Failure != null) throw new IOException(Failure);
        }
        public void Dispose()
        {
            // Notes whether a backup was still inside the backend when the store closed it, which
            // the tests require never to happen.
            DisposedDuringBackup = Volatile.Read(ref _running) > 0;
            Disposed = true;
        }
    }

    /// <summary>
    /// Polls until the condition holds, for ten seconds at most. The condition runs many times, and
    /// some callers run a world frame inside it, so it must bear being repeated.
    /// </summary>
    private static void WaitFor(Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            Thread.Sleep(1);
        }
    }

    private static (World World, PreferenceStore Store, GatedBackend Backend, Diagnostics Diagnostics) Open()
    {
        var backend = new GatedBackend();
        var diagnostics = new Diagnostics();
        var store = new PreferenceStore(backend, diagnostics);
        var world = new World(new SceneList().Add("First", _ => { }).Add("Second", _ => { }), store, diagnostics: diagnostics);
        // The first scene's backup is made at once, so each test counts from it.
        world.GameThread.WaitForBackground = true;
        world.Start();
        // From here on backups run beside the game thread. The first one is complete already, so
        // tests that use Open see Started and Finished at 1 and count on from there.
        world.GameThread.WaitForBackground = false;
        return (world, store, backend, diagnostics);
    }

    [Fact]
    public void In_a_window_the_first_scenes_backup_is_made_on_a_worker_while_the_host_opens()
    {
        var backend = new GatedBackend();
        var store = new PreferenceStore(backend, new Diagnostics());
        var world = new World(new SceneList().Add("First", _ => { }), store);
        // Closed before the scene is built, so BuildFirst would sit at the gate for its full ten
        // seconds if it made the backup itself.
        backend.Gate.Reset();
        var first = world.BuildFirst(); // returns while the backup waits at the gate
        WaitFor(() => backend.Started == 1);
        Assert.NotEqual(Environment.CurrentManagedThreadId, backend.Threads[0]);
        world.Start(first);
        // Still none finished: neither building nor starting the scene waited for the worker.
        Assert.Equal(0, backend.Finished);
        backend.Gate.Set();
        WaitFor(() => { world.Frame(1f / 60f); return backend.Finished == 1; });
        store.Dispose();
        Assert.Equal(1, backend.Started);
        Assert.False(backend.DisposedDuringBackup);
    }

    [Fact]
    public void A_scene_load_in_a_window_backs_up_on_a_worker_and_a_load_meanwhile_backs_up_once_more_after_it()
    {
        var (world, store, backend, _) = Open();
        Assert.Equal(1, backend.Started); // the first scene's, made while it was built
        backend.Gate.Reset();

        world.LoadScene(1);
        world.Frame(1f / 60f); // the frame ends while the backup waits at the gate
        WaitFor(() => backend.Started == 2);
        // Index 0 is the first scene's backup, so the one for this load is at index 1.
        Assert.NotEqual(Environment.CurrentManagedThreadId, backend.Threads[1]);

        world.LoadScene(0);
        world.Frame(1f / 60f);
        world.LoadScene(1);
        world.Frame(1f / 60f);
        // Two more loads came while the second backup waited, yet nothing new has started: backups
        // don't overlap.
        Assert.Equal(2, backend.Started);

        backend.Gate.Set();
        // A frame after the backup ended hands it over and starts the one asked for meanwhile.
        WaitFor(() => { world.Frame(1f / 60f); return backend.Started == 3; });
        WaitFor(() => backend.Finished == 3);
        world.Frame(1f / 60f);
        store.Dispose();
        // The two loads made meanwhile share one backup: first scene, first load and one for both
        // make 3, not 4.
        Assert.Equal(3, backend.Started);
    }

    [Fact]
    public void A_backup_failing_on_a_worker_is_reported_on_the_game_thread_and_the_store_closes_only_after_a_running_backup()
    {
        var (world, store, backend, diagnostics) = Open();
        backend.Gate.Reset();
        backend.Failure = "the disk went away";
        world.LoadScene(1);
        world.Frame(1f / 60f);
        backend.Gate.Set();
        WaitFor(() => backend.Finished == 2);
        // Finished rises just before the exception is thrown, so the worker gets a moment in which
        // a report of its own would show up.
        Thread.Sleep(20);
        Assert.Empty(diagnostics.Messages); // the worker itself reports nothing
        // The report appears only once a frame on the game thread has collected the failed backup.
        WaitFor(() => { world.Frame(1f / 60f); return diagnostics.Messages.Count > 0; });
        Assert.Equal("preference backup failed: the disk went away", Assert.Single(diagnostics.Messages));

        backend.Failure = null;
        backend.Gate.Reset();
        world.LoadScene(0);
        world.Frame(1f / 60f);
        WaitFor(() => backend.Started == 3);
        // Dispose is expected to block, so it runs on a thread of its own while the test thread
        // keeps hold of the gate.
        var closing = new Thread(store.Dispose);
        closing.Start();
        // Still waiting after 50 ms, with the backend not yet disposed: the store waits for the
        // running backup first.
        Assert.False(closing.Join(50));
        Assert.False(backend.Disposed);
        backend.Gate.Set();
        Assert.True(closing.Join(TimeSpan.FromSeconds(10)));
        Assert.True(backend.Disposed);
        Assert.False(backend.DisposedDuringBackup);
    }

    [Fact]
    public void A_headless_run_backs_up_at_the_scene_load_itself()
    {
        var (world, _, backend, _) = Open();
        // With this set, the frame that loads the scene does not return before the backup is done,
        // so the count can be checked with no waiting.
        world.GameThread.WaitForBackground = true;
        world.LoadScene(1);
        world.Frame(1f / 60f);
        Assert.Equal(2, backend.Finished);
        // The backup ran on the calling thread itself, not on a worker that was waited for.
        Assert.Equal(Environment.CurrentManagedThreadId, backend.Threads[1]);
    }
}
