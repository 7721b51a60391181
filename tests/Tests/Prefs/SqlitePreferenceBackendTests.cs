using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

public class SqlitePreferenceBackendTests
{
    private static PreferenceStore OpenStore(string db, Diagnostics? diagnostics = null)
        => new(new SqlitePreferenceBackend(db, diagnostics: diagnostics), diagnostics);

    private static readonly (string Key, PrefValue Value)[] Samples =
    {
        ("Coins", PrefValue.Of(1400)),
        ("Min", PrefValue.Of(int.MinValue)),
        ("Max", PrefValue.Of(int.MaxValue)),
        ("Negative", PrefValue.Of(-1)),
        ("Saniye212", PrefValue.Of(59.25f)),
        ("Tiny", PrefValue.Of(float.Epsilon)),
        ("Third", PrefValue.Of(1f / 3f)),
        ("NegativeZero", PrefValue.Of(-0f)),
        ("Huge", PrefValue.Of(float.MaxValue)),
        ("Infinite", PrefValue.Of(float.NegativeInfinity)),
        ("NotANumber", PrefValue.Of(float.NaN)),
        ("_language", PrefValue.Of("Türkçe")),
        ("Empty", PrefValue.Of("")),
        ("Quoted", PrefValue.Of("it's \"quoted\"; DROP TABLE prefs; --")),
        ("Nul", PrefValue.Of("a\0b")),
        ("key with ' quote; DELETE FROM prefs; --", PrefValue.Of(7)),
        ("", PrefValue.Of("empty key")),
    };

    [Fact]
    public void Values_of_every_type_survive_close_and_reopen()
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        using (var store = OpenStore(dir.Db, diagnostics))
        {
            foreach (var (key, value) in Samples)
            {
                switch (value.Type)
                {
                    case PrefType.Int: store.SetInt(key, value.Int); break;
                    case PrefType.Float: store.SetFloat(key, value.Float); break;
                    default: store.SetString(key, value.String!); break;
                }
            }
            store.Commit();
        }

        Assert.True(diagnostics.Messages.Count == 0, string.Join("\n", diagnostics.Messages));
        using var reopened = OpenStore(dir.Db);
        Assert.Equal(Samples.Length, reopened.Count);
        foreach (var (key, value) in Samples)
        {
            switch (value.Type)
            {
                case PrefType.Int: Assert.Equal(value.Int, reopened.GetInt(key, 12345)); break;
                // Bit for bit: -0 stays -0, NaN stays NaN.
                case PrefType.Float: Assert.Equal(BitConverter.SingleToInt32Bits(value.Float), BitConverter.SingleToInt32Bits(reopened.GetFloat(key, 12345f))); break;
                default: Assert.Equal(value.String, reopened.GetString(key, "default")); break;
            }
        }
    }

    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_the_default_after_reopen()
    {
        using var dir = new TempFolder();
        using (var store = OpenStore(dir.Db))
        {
            store.SetInt("Level2", 3);
            store.SetFloat("Dakika20", 1.5f);
            store.SetString("_language", "English");
            store.SetInt("Changed", 5);
            store.Commit();
            // A later frame stores the same key with another type.
            store.SetString("Changed", "now text");
            store.Commit();
        }

        using var s = OpenStore(dir.Db);
        Assert.Equal(0, s.GetInt("Stars20"));
        Assert.Equal(9, s.GetInt("Stars20", 9));
        Assert.Equal(0f, s.GetFloat("Saniye20"));
        Assert.Equal("", s.GetString("missing"));
        Assert.Equal(-2f, s.GetFloat("Level2", -2f));
        Assert.Equal("none", s.GetString("Level2", "none"));
        Assert.Equal(4, s.GetInt("Dakika20", 4));
        Assert.Equal(4, s.GetInt("_language", 4));
        Assert.Equal(3, s.GetInt("Level2"));
        Assert.Equal("now text", s.GetString("Changed"));
        Assert.Equal(8, s.GetInt("Changed", 8));
    }

    [Fact]
    public void Writes_reach_the_file_only_at_the_frame_commit_and_all_together()
    {
        using var dir = new TempFolder();
        using var store = OpenStore(dir.Db);
        store.SetInt("Keep", 1);
        store.SetInt("Gone", 1);
        store.Commit();

        store.SetInt("Coins", 1450);
        store.SetInt("LevelXP", 51);
        store.SetInt("Keep", 2);
        store.DeleteKey("Gone");
        Assert.Equal(new Dictionary<string, object?> { ["Keep"] = 1L, ["Gone"] = 1L }, RawDb.Rows(dir.Db));

        store.Commit();
        Assert.Equal(new Dictionary<string, object?> { ["Keep"] = 2L, ["Coins"] = 1450L, ["LevelXP"] = 51L }, RawDb.Rows(dir.Db));
    }

    [Fact]
    public void DeleteAll_is_persisted_and_writes_after_it_in_the_same_frame_stay()
    {
        using var dir = new TempFolder();
        using (var store = OpenStore(dir.Db))
        {
            store.SetInt("Coins", 900);
            store.SetString("_language", "English");
            store.Commit();
            store.DeleteAll();
            store.SetInt("FirstRun", 3);
            store.Commit();
        }
        using var reopened = OpenStore(dir.Db);
        Assert.Equal(new[] { "FirstRun" }, reopened.Entries.Select(e => e.Key));
        Assert.Equal(3, reopened.GetInt("FirstRun"));
    }

    [Fact]
    public void A_full_disk_rolls_back_the_whole_frame_and_the_game_goes_on_in_memory()
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        var backend = new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics);
        using (var store = new PreferenceStore(backend, diagnostics))
        {
            store.SetInt("Coins", 100);
            store.Commit();

            using (var cmd = backend.Connection.CreateCommand())
            {
                // The database may not grow by a single page: as good as a full disk.
                cmd.CommandText = "PRAGMA page_count;";
                long pages = (long)cmd.ExecuteScalar()!;
                cmd.CommandText = "PRAGMA max_page_count = " + pages + ";";
                cmd.ExecuteNonQuery();
            }
            store.SetInt("Coins", 200);
            store.SetString("Big", new string('x', 64 * 1024));
            store.Commit();

            Assert.Single(diagnostics.Notices);
            Assert.Contains("can't be saved", diagnostics.Notices[0]);
            Assert.Equal(200, store.GetInt("Coins"));

            store.SetInt("Coins", 300);
            store.Commit();
            Assert.Single(diagnostics.Notices);
            Assert.Equal(300, store.GetInt("Coins"));
        }

        Assert.Equal("ok", RawDb.IntegrityCheck(dir.Db));
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 100L }, RawDb.Rows(dir.Db));
    }

    [Fact]
    public void Backup_holds_the_values_at_the_time_it_was_made_and_replaces_a_damaged_backup()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.Backup, "not a database at all");
        using var store = OpenStore(dir.Db);
        store.SetInt("Coins", 1400);
        store.SetFloat("Dakika20", 2f);
        store.Commit();
        store.Backup();
        store.SetInt("Coins", 1);
        store.Commit();

        Assert.Equal("ok", RawDb.IntegrityCheck(dir.Backup));
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 1400L, ["Dakika20"] = 2.0 }, RawDb.Rows(dir.Backup));
        Assert.Equal(1L, RawDb.Rows(dir.Db)["Coins"]);
        Assert.False(File.Exists(dir.Backup + ".tmp"));
    }

    [Fact]
    public void A_database_damaged_while_running_does_not_replace_the_good_backup()
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        var backend = new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics);
        using var store = new PreferenceStore(backend, diagnostics);
        for (int i = 0; i < 200; i++) store.SetString("Entry" + i, new string('v', 40));
        store.Commit();
        store.Backup();
        byte[] goodBackup = File.ReadAllBytes(dir.Backup);

        using (var cmd = backend.Connection.CreateCommand())
        {
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }
        RawDb.Damage(dir.Db, "table page");
        using (var cmd = backend.Connection.CreateCommand())
        {
            // Drop the cached pages so the copy reads the damaged file.
            cmd.CommandText = "PRAGMA shrink_memory;";
            cmd.ExecuteNonQuery();
        }
        store.Backup();

        Assert.Equal(goodBackup, File.ReadAllBytes(dir.Backup));
        Assert.Contains("preference backup failed", Assert.Single(diagnostics.Messages));
        Assert.False(File.Exists(dir.Backup + ".tmp"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("table page")]
    [InlineData("truncated")]
    public void A_damaged_file_is_refused_as_damaged(string how)
    {
        using var dir = new TempFolder();
        using (var store = OpenStore(dir.Db))
        {
            for (int i = 0; i < 200; i++) store.SetString("Entry" + i, new string('v', 40));
            store.Commit();
        }
        RawDb.Damage(dir.Db, how);
        Assert.Throws<PreferenceDatabaseDamagedException>(() => new SqlitePreferenceBackend(dir.Db));
    }
}
