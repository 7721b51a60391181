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
            if (FailuresLeft-- > 0) throw new IOException("database is locked");
            if (clearFirst) Saved.Clear();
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
        for (int i = 0; i < 400; i++) store.Commit();
        Assert.Equal(1403, backend.Saved["Coins"].Int);
        Assert.Equal(4, backend.Saved["LevelXP"].Int);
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
            backend.FailuresLeft = 1;
            store.AddInt("Coins", 10);
            for (int i = 0; i < 400; i++) store.Commit();
            Assert.False(store.HasPendingWrites);
        }
        Assert.Equal(50, backend.Saved["Coins"].Int);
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
        store.Dispose();
        Assert.Equal(35.5f, backend.Saved["Saniye20"].Float);
    }
}

public class SceneLoadBackupTests
{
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
        Assert.Equal((1, 1), (backend.Commits, backend.Backups));
        world.Start(first);
        Assert.Equal(1, backend.Backups);

        world.LoadScene(1);
        world.Update(1f / 60f);
        Assert.Equal(2, backend.Backups);
    }
}
