/*
 * Puts the SQLite backend of the preference store through its rules, mostly on real database
 * files. Tests write through a PreferenceStore, which keeps values in memory until Commit sends
 * them to the file, then judge the outcome by another route: a store opened again on the same
 * file, or RawDb, which reads rows past the store. Backups are judged the same way, from their own
 * file. Full disks are imitated by capping the page count, damage by RawDb.Damage, and foreign
 * values by Tamper. A test that needs a file makes its own TempFolder, so the tests share only the
 * read-only sample list.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

public class SqlitePreferenceBackendTests
{
    /// <summary>
    /// One Diagnostics goes to both the backend and the store, so messages from either land in the
    /// same list. Tests that need the backend itself, for its Connection, build the pair by hand
    /// instead.
    /// </summary>
    private static PreferenceStore OpenStore(string db, Diagnostics? diagnostics = null)
        => new(new SqlitePreferenceBackend(db, diagnostics: diagnostics), diagnostics);

    /// <summary>
    /// Values that a careless round trip would change: the limits of int, the smallest and largest
    /// float, a third (no exact decimal or binary form), minus zero, non-ASCII letters, SQL inside
    /// both a value and a key, a NUL within a string, and an empty value and key. Keys must stay
    /// unique here, because the test compares the number of stored entries with the length of this
    /// list.
    /// </summary>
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
                // The default branch takes whatever is neither int nor float as a string, so a
                // sample of a new type needs its own case here and in the reading switch below.
                switch (value.Type)
                {
                    case PrefType.Int: store.SetInt(key, value.Int); break;
                    case PrefType.Float: store.SetFloat(key, value.Float); break;
                    default: store.SetString(key, value.String!); break;
                }
            }
            store.Commit();
        }

        // Checked after the store is closed, so a complaint made while closing counts too. The
        // messages are joined to show up as the failure text.
        Assert.True(diagnostics.Messages.Count == 0, string.Join("\n", diagnostics.Messages));
        using var reopened = OpenStore(dir.Db);
        // The count catches what the loop can't: an extra row that no sample asked for.
        Assert.Equal(Samples.Length, reopened.Count);
        foreach (var (key, value) in Samples)
        {
            switch (value.Type)
            {
                // The defaults passed here and below (12345 and "default") equal no sample, so a
                // missing key can't pass as a stored one. This matters most for "Empty", whose
                // stored "" is also what GetString returns for a missing key when no default is
                // given.
                case PrefType.Int: Assert.Equal(value.Int, reopened.GetInt(key, 12345)); break;
                // Bit for bit: -0 stays -0.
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
        // Without a default given, a missing key reads as 0, 0f or "".
        Assert.Equal(0, s.GetInt("Stars20"));
        Assert.Equal(9, s.GetInt("Stars20", 9));
        Assert.Equal(0f, s.GetFloat("Saniye20"));
        Assert.Equal("", s.GetString("missing"));
        // No conversion between number types: Level2 holds the int 3, yet reading it as a float
        // gives the default -2, not 3.
        Assert.Equal(-2f, s.GetFloat("Level2", -2f));
        Assert.Equal("none", s.GetString("Level2", "none"));
        Assert.Equal(4, s.GetInt("Dakika20", 4));
        Assert.Equal(4, s.GetInt("_language", 4));
        Assert.Equal(3, s.GetInt("Level2"));
        Assert.Equal("now text", s.GetString("Changed"));
        // The second write replaced the type along with the value. If the old int 5 were still in
        // use, this would read 5 rather than the default 8.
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
        // Two new keys, one changed and one deleted are waiting, and the file still shows the
        // first frame untouched. Whole numbers come back from SQLite as long, hence 1L.
        Assert.Equal(new Dictionary<string, object?> { ["Keep"] = 1L, ["Gone"] = 1L }, RawDb.Rows(dir.Db));

        store.Commit();
        // The whole table is compared, so a leftover "Gone" fails the test just as a missing
        // "Coins" would.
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
            // The order within the frame counts: if the clearing were carried out after this
            // write, FirstRun would be lost with the rest.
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

            // With the database capped at its present size, a commit that needs another page
            // fails.
            SetMaxPages(backend, null);
            store.SetInt("Coins", 200);
            // Coins could be changed within a page that exists already, but 64 KiB of text can't
            // fit without new pages. That makes the commit fail partway, which is what shows
            // whether Coins is rolled back with it.
            store.SetString("Big", new string('x', 64 * 1024));
            store.Commit();

            Assert.Single(diagnostics.Notices);
            Assert.Contains("can't be saved", diagnostics.Notices[0].Text);
            Assert.Equal(200, store.GetInt("Coins"));

            store.SetInt("Coins", 300);
            store.Commit();
            // Still the one notice from before: the player is not told again at the next commit.
            Assert.Single(diagnostics.Notices);
            Assert.Equal(300, store.GetInt("Coins"));
        }

        Assert.Equal("ok", RawDb.IntegrityCheck(dir.Db));
        // Reading 200 here would mean that half of the failed frame was kept. The row is from the
        // last commit that succeeded, and neither the later frame nor closing the store changed
        // it.
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 100L }, RawDb.Rows(dir.Db));
    }

    [Fact]
    public void Backup_holds_the_values_at_the_time_it_was_made_and_replaces_a_damaged_backup()
    {
        using var dir = new TempFolder();
        // The backup path already holds a file that is no database. Backup must replace it,
        // although it refuses to replace a sound backup in other cases.
        File.WriteAllText(dir.Backup, "not a database at all");
        using var store = OpenStore(dir.Db);
        store.SetInt("Coins", 1400);
        store.SetFloat("Dakika20", 2f);
        store.Commit();
        store.Backup();
        // Changed after the backup, so 1400 in the backup against 1 in the database proves that
        // the backup is a copy of its own moment.
        store.SetInt("Coins", 1);
        store.Commit();

        Assert.Equal("ok", RawDb.IntegrityCheck(dir.Backup));
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 1400L, ["Dakika20"] = 2.0 }, RawDb.Rows(dir.Backup));
        Assert.Equal(1L, RawDb.Rows(dir.Db)["Coins"]);
        Assert.False(File.Exists(dir.Backup + ".tmp"));
    }

    [Theory]
    [InlineData(false)] // at a headless scene load
    [InlineData(true)]  // on a worker, as a window's scene load makes it
    public void A_database_damaged_while_running_does_not_replace_the_good_backup(bool onWorker)
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        var backend = new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics);
        var store = new PreferenceStore(backend, diagnostics);
        // 200 values of 40 characters are 8000 characters before keys and overhead, more than one
        // 4096-byte page, so the table spreads over several pages.
        for (int i = 0; i < 200; i++) store.SetString("Entry" + i, new string('v', 40));
        store.Commit();
        store.Backup();
        byte[] goodBackup = File.ReadAllBytes(dir.Backup);

        using (var cmd = backend.Connection.CreateCommand())
        {
            // Moves the pages in the write-ahead log into the main file and empties the log.
            // Otherwise a good copy of a page could still be read from the log, hiding the damage
            // done to the main file.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
        }
        RawDb.Damage(dir.Db, "table page");
        // At once: drop the game connection's cached pages so the copy reads the damaged file. The worker's copy
        // must read the file as it is on the disk by itself, so its case keeps them.
        if (!onWorker)
            using (var cmd = backend.Connection.CreateCommand())
            {
                cmd.CommandText = "PRAGMA shrink_memory;";
                cmd.ExecuteNonQuery();
            }
        if (onWorker) store.BackupAside();
        else store.Backup();
        store.Dispose(); // waits for a backup on a worker, and reports how it ended

        // Compared byte for byte: the old backup must not be touched at all, not merely still be
        // readable.
        Assert.Equal(goodBackup, File.ReadAllBytes(dir.Backup));
        Assert.Contains("preference backup failed", Assert.Single(diagnostics.Messages));
        Assert.False(File.Exists(dir.Backup + ".tmp"));
    }

    [Fact]
    public void A_backup_on_a_worker_while_frames_go_on_committing_is_a_sound_copy_holding_every_key()
    {
        using var dir = new TempFolder();
        using (var store = OpenStore(dir.Db))
        {
            for (int i = 0; i < 200; i++) store.SetString("Entry" + i, new string('v', 40));
            store.SetInt("Coins", 1400);
            store.Commit();
            // The commits below may run while the worker copies. Leaving the using block disposes
            // the store, which waits for the worker, so the backup is looked at only once it is
            // finished.
            store.BackupAside();
            for (int frame = 1; frame <= 60; frame++)
            {
                store.SetInt("Coins", 1400 + frame);
                store.SetString("Frame" + frame, "played");
                store.Commit();
            }
        }

        Assert.Equal("ok", RawDb.IntegrityCheck(dir.Backup));
        var backup = RawDb.Rows(dir.Backup);
        // These keys were committed before the backup began, so they must be in it whichever
        // moment the copy caught.
        Assert.All(Enumerable.Range(0, 200), i => Assert.True(backup.ContainsKey("Entry" + i)));
        // Coins goes from 1400 to 1460 over the 60 frames, and the copy may have caught any of
        // those values. The database itself must hold the last one.
        Assert.InRange((long)backup["Coins"]!, 1400L, 1460L);
        Assert.Equal(1460L, RawDb.Rows(dir.Db)["Coins"]);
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
        // The constructor itself must throw, so that no store is ever built on the damaged file.
        Assert.Throws<PreferenceDatabaseDamagedException>(() => new SqlitePreferenceBackend(dir.Db));
    }

    [Fact]
    public void A_table_of_the_stores_name_its_writes_do_not_fit_is_refused_as_damaged_when_the_store_opens()
    {
        using var dir = new TempFolder();
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // could keep it open under the store and the folder's clean-up.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = dir.Db, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Every column the store reads, but no key a write can replace a value by.
            cmd.CommandText = "CREATE TABLE prefs (key TEXT, type INTEGER, int_value INTEGER, real_value REAL, text_value TEXT); INSERT INTO prefs VALUES ('Coins', 1, 5, NULL, NULL);";
            cmd.ExecuteNonQuery();
        }
        // The one row in the table reads well, so the refusal has to come from the shape of the
        // table, not from its contents.
        Assert.Throws<PreferenceDatabaseDamagedException>(() => new SqlitePreferenceBackend(dir.Db));
    }

    [Fact]
    public void The_start_rehearsal_of_the_store_writes_no_file()
    {
        string cwd = Environment.CurrentDirectory;
        // Taken first, so that files already in the folder don't count against the rehearsal.
        var before = Directory.GetFiles(cwd, "*memory*");
        SqlitePreferenceBackend.Rehearse();
        Assert.Equal(before, Directory.GetFiles(cwd, "*memory*"));
    }

    /// <summary>Writes one row straight into the store's table, past the store, as a tool or a tamperer would.</summary>
    internal static void Tamper(string db, string key, long type, string intValue, string realValue, string textValue)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        // Only the key is a parameter. The three values are pasted in as SQL, so a caller can pass
        // NULL, a blob such as x'0102' or 9e999, and must quote text itself. An existing row of
        // the same key is replaced.
        cmd.CommandText = $"INSERT OR REPLACE INTO prefs (key, type, int_value, real_value, text_value) VALUES ($k, {type}, {intValue}, {realValue}, {textValue});";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite lets a column hold a value of another type, so text, a fraction or a blob can sit in
    /// int_value. 4294967296 is 2 to the 32nd: cut to 32 bits it would pass as 0 instead of being
    /// refused. In the case with type 9 the number is usable and only the type is wrong.
    /// </summary>
    [Theory]
    // key, type, int_value, real_value, text_value (as SQL)
    [InlineData("Coins", 1, "'1400 coins'", "NULL", "NULL")]
    [InlineData("Coins", 1, "1400.5", "NULL", "NULL")]
    [InlineData("Coins", 1, "x'0102'", "NULL", "NULL")]
    [InlineData("Coins", 1, "4294967296", "NULL", "NULL")]
    [InlineData("Coins", 9, "1400", "NULL", "NULL")]
    [InlineData("Saniye20", 2, "NULL", "'half a minute'", "NULL")]
    [InlineData("Saniye20", 2, "2143289344", "NULL", "NULL")]   // the bits of NaN
    [InlineData("Saniye20", 2, "2139095040", "NULL", "NULL")]   // the bits of +infinity
    [InlineData("Saniye20", 2, "NULL", "9e999", "NULL")]        // SQLite's infinity
    [InlineData("Saniye20", 2, "NULL", "-9e999", "NULL")]
    [InlineData("Saniye20", 2, "NULL", "1e300", "NULL")]        // a double beyond any float
    public void A_stored_value_the_game_cannot_use_reads_as_missing_with_a_diagnostic(string key, long type, string intValue, string realValue, string textValue)
    {
        using var dir = new TempFolder();
        using (var store = OpenStore(dir.Db))
        {
            // A sound neighbour: one bad row must cost only itself, so this has to read 3
            // afterwards.
            store.SetInt("Level2", 3);
            store.Commit();
        }
        Tamper(dir.Db, key, type, intValue, realValue, textValue);

        var diagnostics = new Diagnostics();
        using (var reopened = OpenStore(dir.Db, diagnostics))
        {
            Assert.False(reopened.HasKey(key));
            // Asked for as an int and as a float, so the bad value can't slip out through the
            // getter of the other type.
            Assert.Equal(7, reopened.GetInt(key, 7));
            Assert.Equal(7f, reopened.GetFloat(key, 7f));
            Assert.Equal(3, reopened.GetInt("Level2"));
            Assert.Contains(diagnostics.Messages, m => m.Contains($"'{key}'", StringComparison.Ordinal));
        }
        // The row stays in the file for anyone who wants to look at it.
        Assert.True(RawDb.Rows(dir.Db).ContainsKey(key));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_is_not_a_finite_number_is_not_stored(float value)
    {
        var diagnostics = new Diagnostics();
        var store = new PreferenceStore(null, diagnostics);
        // One key has a value already and the other has none: a refused write must leave the first
        // at 35.5 and must not create the second. That makes two refusals and two messages.
        store.SetFloat("Saniye20", 35.5f);
        store.SetFloat("Saniye20", value);
        store.SetFloat("Dakika20", value);
        Assert.Equal(35.5f, store.GetFloat("Saniye20"));
        Assert.False(store.HasKey("Dakika20"));
        Assert.Equal(2, diagnostics.Messages.Count(m => m.Contains("not stored", StringComparison.Ordinal)));
    }

    /// <summary>
    /// For example 2000000000 + 2000000000 is 4000000000, beyond the int limit of 2147483647, so
    /// the result stops there; wrapped to 32 bits it would be -294967296. The lower end stops in
    /// the same way, and sums within the range are exact.
    /// </summary>
    [Theory]
    // stored, added, expected
    [InlineData(int.MaxValue, 1L, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 100L, int.MaxValue)]
    [InlineData(1400, 14000L, 15400)]
    [InlineData(2000000000, 2000000000L, int.MaxValue)]
    [InlineData(int.MinValue, -1L, int.MinValue)]
    [InlineData(100, -30L, 70)]
    [InlineData(0, long.MaxValue, int.MaxValue)]
    public void Added_counts_stop_at_the_largest_value_instead_of_wrapping(int stored, long added, int expected)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Coins", stored);
        // The returned count and the stored one are checked separately, since limiting only one of
        // them would leave the caller and the store in disagreement.
        Assert.Equal(expected, store.AddInt("Coins", added));
        Assert.Equal(expected, store.GetInt("Coins"));
    }

    [Fact]
    public void The_log_stays_small_and_a_full_disk_gets_every_write_once_there_is_room_again()
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        var backend = new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics);
        using (var store = new PreferenceStore(backend, diagnostics))
        {
            for (int i = 0; i < 100; i++) store.SetInt("Stars2" + i, 3);
            store.SetInt("Coins", 1400);
            store.Commit();
            // A frame of writes, a commit each, as a long session of parks would make.
            for (int frame = 0; frame < 2000; frame++)
            {
                store.AddInt("Coins", 3);
                // Fifty keys are used over and over, so the table stops growing while the log
                // still gets new pages with each commit.
                store.SetString("Note" + (frame % 50), new string('n', 200));
                store.Commit();
            }
            // Coins changes in each of the 2000 commits, so a log that only grew would hold at
            // least 2000 pages, some 8 MB at 4096 bytes each. The slack is 40 pages. The length is
            // read while the store is open, and FileInfo throws if the log file is missing.
            Assert.InRange(new FileInfo(dir.Db + "-wal").Length, 0, SqlitePreferenceBackend.LogSizeLimit + 40 * 4096);

            // The disk fills up: no page may be added.
            SetMaxPages(backend, null);
            for (int frame = 0; frame < 20; frame++)
            {
                store.AddInt("Coins", 3);
                // A new key with 8 KiB of text in each frame, so the waiting writes can't fit into
                // the pages there are.
                store.SetString("Big" + frame, new string('x', 8 * 1024));
                for (int r = 0; r < 300; r++) store.Commit(); // the store retries every few seconds
            }
            // 6000 commits against a full disk, and still a single notice.
            Assert.Contains("can't be saved", Assert.Single(diagnostics.Notices).Text);

            // Room again: the next retry saves every write made since the failure.
            SetMaxPages(backend, 1_000_000);
            // The store doesn't try at each commit after a failure, so enough commits are made
            // here to reach its next attempt.
            for (int r = 0; r < 301; r++) store.Commit();
            Assert.False(store.HasPendingWrites);
            // 2000 frames before the disk filled and 20 while it was full added 3 each: 1400 +
            // 6060 = 7460. No addition may be lost or made twice by the retries.
            Assert.Equal(1400 + 2020 * 3, store.GetInt("Coins"));
        }
        var rows = RawDb.Rows(dir.Db);
        Assert.Equal((long)(1400 + 2020 * 3), rows["Coins"]);
        // Big19 comes from the last frame written while the disk was full.
        Assert.True(rows.ContainsKey("Big19"));
        Assert.Contains(diagnostics.Messages, m => m.Contains("saving works again", StringComparison.Ordinal));
    }

    /// <summary>Caps the database at its current size (null) or at a number of pages: as good as a full disk.</summary>
    private static void SetMaxPages(SqlitePreferenceBackend backend, long? pages)
    {
        // SQLite keeps max_page_count per connection and not in the file, so the cap has to be set
        // on the backend's own connection; set on another one it would not hold the store back.
        using var cmd = backend.Connection.CreateCommand();
        cmd.CommandText = "PRAGMA page_count;";
        // The present page count becomes the cap. Changes that fit into existing pages can still
        // succeed, so a test that wants a failure must write enough to need more.
        pages ??= (long)cmd.ExecuteScalar()!;
        cmd.CommandText = "PRAGMA max_page_count = " + pages + ";";
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The backup holds 21 keys: Coins and Stars20 to Stars219. After TotalPassed is added, the
    /// first case has 20 + 1 = 21 again, so comparing counts would miss the loss. The second is
    /// left with 2 keys and the third with 1.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM prefs WHERE key = 'Coins';", "a key lost while another is new: as many entries as before")]
    [InlineData("DELETE FROM prefs WHERE key <> 'Stars20';", "most keys lost")]
    [InlineData("DELETE FROM prefs;", "the table emptied")]
    public void A_store_that_lost_keys_its_backup_holds_never_replaces_it_until_the_players_reset(string loss, string what)
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        var backend = new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics);
        using var store = new PreferenceStore(backend, diagnostics);
        store.SetInt("Coins", 5000);
        for (int i = 0; i < 20; i++) store.SetInt("Stars2" + i, 3);
        store.Commit();
        store.Backup();

        // Keys lost behind the game's back (a tool, a damaged page) must not reach the backup, however many
        // entries the store holds after them.
        using (var cmd = backend.Connection.CreateCommand())
        {
            // Run on the backend's connection but past the store, which therefore has no record of
            // these keys being deleted on purpose.
            cmd.CommandText = loss;
            cmd.ExecuteNonQuery();
        }
        store.SetInt("TotalPassed", 1);
        store.Commit();
        store.Backup();
        var kept = RawDb.Rows(dir.Backup);
        // The count alone would not do: a backup wrongly replaced in the first case would also
        // hold 21 keys, but without Coins.
        Assert.True(kept.Count == 21 && (long?)kept["Coins"] == 5000, what);
        Assert.Contains(diagnostics.Messages, m => m.Contains("its backup holds", StringComparison.Ordinal) && m.Contains("the backup is kept", StringComparison.Ordinal));

        // The player's own reset may shrink the backup, also over later runs.
        store.DeleteAll();
        store.SetInt("FirstRun", 3);
        store.Commit();
        store.Backup();
        // The backup shrinks from 21 keys to one, because DeleteAll went through the store and so
        // the loss is a wanted one.
        Assert.Equal(new Dictionary<string, object?> { ["FirstRun"] = 3L }, RawDb.Rows(dir.Backup));
    }

    [Fact]
    public void A_key_the_game_deletes_itself_lets_the_backup_follow()
    {
        using var dir = new TempFolder();
        var diagnostics = new Diagnostics();
        using var store = new PreferenceStore(new SqlitePreferenceBackend(dir.Db, diagnostics: diagnostics), diagnostics);
        store.SetInt("Coins", 5000);
        store.SetInt("Old", 1);
        store.Commit();
        store.Backup();
        // Deleted through the store, unlike the SQL deletions in the test before, so the missing
        // key must not count as a loss. If it did, this backup would be refused and Old would stay
        // in it.
        store.DeleteKey("Old");
        store.Commit();
        store.Backup();
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 5000L }, RawDb.Rows(dir.Backup));
    }
}
