/*
 * Checks how the preference store is opened on a real folder: where the folder lies, and what
 * happens when the database, its backup, its log, the lock or the disk is damaged, missing,
 * read-only or full. The tests share a pattern: prepare files in a TempFolder, open the store with
 * a Diagnostics, check the values and the notices, then read the files directly with RawDb. A
 * store must be disposed before its files are damaged or opened again, since disposing it writes
 * pending values and frees the folder for the next copy. WriteProgressWithBackup supplies the
 * usual starting state.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

public class PreferenceStoreFactoryTests
{
    /// <summary>
    /// The rows run through the order of precedence. An empty option or variable counts as not
    /// given, a relative XDG_DATA_HOME is passed over, and on Windows and MacOS XDG_DATA_HOME isn't
    /// used.
    /// </summary>
    [Theory]
    // explicit dir, PARKING_GAME_DATA_DIR, XDG_DATA_HOME, HOME, system, expected
    [InlineData("/games/save", "/env/dir", "/xdg", "/home/p", "Linux", "/games/save")]
    [InlineData(null, "/env/dir", "/xdg", "/home/p", "Linux", "/env/dir")]
    [InlineData("", "/env/dir", "/xdg", "/home/p", "Linux", "/env/dir")]
    [InlineData(null, null, "/xdg", "/home/p", "Linux", "/xdg/ParkingGame")]
    [InlineData(null, "", "relative/xdg", "/home/p", "Linux", "/home/p/.local/share/ParkingGame")]
    [InlineData(null, null, null, "/home/p", "Linux", "/home/p/.local/share/ParkingGame")]
    [InlineData(null, null, "/xdg", "/home/p", "Windows", "/appdata/ParkingGame")]
    [InlineData(null, null, "/xdg", "/Users/p", "MacOS", "/Users/p/Library/Application Support/ParkingGame")]
    [InlineData(null, null, null, null, "MacOS", "/profile/Library/Application Support/ParkingGame")]
    [InlineData(null, "/env/dir", null, "/Users/p", "MacOS", "/env/dir")]
    public void The_data_folder_is_the_option_then_the_variable_then_the_user_data_folder(
        string? explicitDir, string? envDir, string? xdg, string? home, string system, string expected)
    {
        if (OperatingSystem.IsWindows()) return; // the table is written with Unix paths
        // The variables come from this table and not from the process, so the machine running the
        // test has no influence on the result.
        var env = new Dictionary<string, string?>
        {
            [PreferenceStoreFactory.DataDirVariable] = envDir,
            ["XDG_DATA_HOME"] = xdg,
            ["HOME"] = home,
        };
        // The system and the special folders are passed in as well, so the Windows and MacOS rows
        // can be checked on Linux. The last function answers /profile for whatever folder isn't
        // LocalApplicationData.
        string dir = PreferenceStoreFactory.ResolveDataDirectory(explicitDir, k => env.GetValueOrDefault(k),
            Enum.Parse<PreferenceStoreFactory.UserSystem>(system),
            f => f == Environment.SpecialFolder.LocalApplicationData ? "/appdata" : "/profile");
        Assert.Equal(expected, dir);
    }

    [Fact]
    public void A_new_folder_is_created_and_used_without_a_notice()
    {
        using var tmp = new TempFolder();
        // Two levels that don't exist yet, so Open has to create the parent folder too.
        string dir = Path.Combine(tmp.Path, "a", "b");
        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(dir, diagnostics))
        {
            Assert.Equal(0, store.Count);
            // No Commit follows: the value reaches the disk because disposing the store writes it.
            store.SetInt("FirstRun", 3);
        }
        using (var store = PreferenceStoreFactory.Open(dir, diagnostics))
            Assert.Equal(3, store.GetInt("FirstRun"));
        Assert.Empty(diagnostics.Notices);
    }

    /// <summary>A store with a backup taken after the first frame and a later frame that the backup misses.</summary>
    private static void WriteProgressWithBackup(string dir)
    {
        // Disposed when the method returns, so callers can damage or delete the files straight
        // away.
        using var store = PreferenceStoreFactory.Open(dir, new Diagnostics());
        store.SetInt("Coins", 1400);
        store.SetInt("Level2", 4);
        store.SetString("_language", "English");
        // The index is appended to the name, so the keys run from Saniye20 to Saniye299, and the
        // last holds 99 + 0.5 = 99.5. With the three keys above, the store has 103.
        for (int i = 0; i < 100; i++) store.SetFloat("Saniye2" + i, i + 0.5f);
        store.Commit();
        store.Backup();
        // Written after the backup, so Coins tells the sources apart: 1500 comes from the database
        // and 1400 from the backup.
        store.SetInt("Coins", 1500);
        store.Commit();
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("table page")]
    [InlineData("truncated")]
    public void A_damaged_database_is_kept_aside_and_the_backup_restored_with_one_notice(string how)
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        RawDb.Damage(tmp.Db, how);
        // Read after the damage and before the store opens, to compare with the file that is kept
        // aside.
        byte[] damaged = File.ReadAllBytes(tmp.Db);

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(1400, store.GetInt("Coins"));
            Assert.Equal(4, store.GetInt("Level2"));
            Assert.Equal("English", store.GetString("_language"));
            Assert.Equal(99.5f, store.GetFloat("Saniye299"));
            // A key the backup doesn't have, so that finding it on the second opening proves the
            // write went to the restored database.
            store.SetInt("TotalPassed", 1);
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("restored from the backup", notice);
        var kept = Assert.Single(tmp.DamagedFiles());
        // The damaged file must be kept byte for byte, so that a player could still try to rescue
        // something from it.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(Path.GetFileName(kept), notice);
        Assert.Equal("ok", RawDb.IntegrityCheck(tmp.Db));

        // The restored database is the game's database from now on: writes persist, and no second notice.
        var again = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, again))
            Assert.Equal(1, store.GetInt("TotalPassed"));
        Assert.Empty(again.Notices);
    }

    /// <summary>
    /// The last number counts the files that were there but unusable: a missing file leaves nothing
    /// to keep aside.
    /// </summary>
    [Theory]
    // database, backup, files kept aside
    [InlineData("damaged", "damaged", 2)]
    [InlineData("damaged", "missing", 1)]
    [InlineData("missing", "damaged", 1)]
    public void With_the_backup_unusable_too_the_game_starts_empty_with_one_notice(string database, string backup, int keptFiles)
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        if (database == "damaged") RawDb.Damage(tmp.Db, "garbage");
        else File.Delete(tmp.Db);
        // The backup gets a different kind of damage from the database, so both a file of garbage
        // and a broken table page are met in one opening.
        if (backup == "damaged") RawDb.Damage(tmp.Backup, "table page");
        else File.Delete(tmp.Backup);

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(0, store.Count);
            Assert.Equal(0, store.GetInt("Coins"));
            store.SetInt("FirstRun", 3);
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("starts with new progress", notice);
        Assert.Equal(keptFiles, tmp.DamagedFiles().Length);
        // There is one notice for the whole event, so it has to name both files when two were
        // kept.
        foreach (var kept in tmp.DamagedFiles()) Assert.Contains(Path.GetFileName(kept), notice);

        var again = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, again))
            Assert.Equal(3, store.GetInt("FirstRun"));
        Assert.Empty(again.Notices);
    }

    [Fact]
    public void A_missing_database_beside_its_backup_is_restored_with_a_notice()
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        File.Delete(tmp.Db);
        // The lost database left its WAL behind (copied here from a live store): it must not be replayed onto
        // the restored copy.
        using (var other = new TempFolder())
        using (var live = new PreferenceStore(new SqlitePreferenceBackend(other.Db)))
        {
            // The log is copied while this store is open, because SQLite removes it when the last
            // connection closes. The value 999999 would show up in Coins if the log were replayed.
            live.SetInt("Coins", 999999);
            live.Commit();
            File.Copy(other.Db + "-wal", tmp.Db + "-wal");
        }

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            Assert.Equal(1400, store.GetInt("Coins"));
        Assert.Contains("restored from the backup", Assert.Single(diagnostics.Notices).Text);
        Assert.Equal("ok", RawDb.IntegrityCheck(tmp.Db));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_the_game_running_in_memory()
    {
        using var tmp = new TempFolder();
        string file = Path.Combine(tmp.Path, "not-a-folder");
        File.WriteAllText(file, "");
        var diagnostics = new Diagnostics();

        // A file stands where the parent folder should be, so the folder can't be created and
        // nothing can be stored on disk.
        using var store = PreferenceStoreFactory.Open(Path.Combine(file, "ParkingGame"), diagnostics);
        store.SetInt("Coins", 1400);
        // Commit and Backup must work without throwing even though there is no file behind the
        // store.
        store.Commit();
        store.Backup();
        store.SetInt("Coins", 1450);
        store.Commit();

        // The value set after the backup call is the one read, and the several writes still lead
        // to one notice.
        Assert.Equal(1450, store.GetInt("Coins"));
        Assert.Contains("can't be saved", Assert.Single(diagnostics.Notices).Text);
    }

    [Fact]
    public void A_read_only_folder_shows_the_stored_progress_and_keeps_new_values_in_memory()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics()))
        {
            store.SetInt("Coins", 1400);
            store.SetString("_language", "English");
        }
        // Without write permission on the folder, SQLite can't create its log and index files
        // there, although the database file itself could be written.
        File.SetUnixFileMode(tmp.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Tested by trying, because the permission bits don't bind root. The values are checked in
        // both cases, the notice only where the folder really refuses.
        bool folderRefusesWrites = FolderRefusesWrites(tmp.Path); // not so for root

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(1400, store.GetInt("Coins"));
            Assert.Equal("English", store.GetString("_language"));
            store.SetInt("Coins", 1500);
            store.Commit();
            store.Backup();
            // The new value holds for this session; the check of the file below shows that it
            // didn't reach the disk.
            Assert.Equal(1500, store.GetInt("Coins"));
        }
        if (folderRefusesWrites)
        {
            Assert.Contains("can't be saved", Assert.Single(diagnostics.Notices).Text);
            Assert.Empty(tmp.DamagedFiles());
            // Write permission is given back before the raw read, since opening the database may
            // need to create files beside it.
            File.SetUnixFileMode(tmp.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Assert.Equal(1400L, RawDb.Rows(tmp.Db)["Coins"]);
        }
    }

    [Fact]
    public void A_read_only_database_is_named_in_the_notice_at_start_not_at_the_first_park()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics()))
            store.SetInt("Coins", 1400);
        // Only the file is made read-only; the folder still accepts new files, unlike in the test
        // above.
        File.SetUnixFileMode(tmp.Db, UnixFileMode.UserRead);
        if (WriteSucceeds(tmp.Db)) return; // permissions do not bind root

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            Assert.Equal(1400, store.GetInt("Coins"));
        // Nothing is set in this session, so the notice can't have come from a failed write of a
        // value.
        Assert.Contains($"{tmp.Db} is read-only", Assert.Single(diagnostics.Notices).Text);
        File.SetUnixFileMode(tmp.Db, UnixFileMode.UserRead | UnixFileMode.UserWrite);
    }

    private static bool WriteSucceeds(string file)
    {
        // OpenWrite neither truncates nor writes, so trying it leaves the database's content as it
        // was.
        try { using var _ = File.OpenWrite(file); return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static bool FolderRefusesWrites(string dir)
    {
        string probe = Path.Combine(dir, "probe");
        // The probe file is deleted again, so that a folder that accepts writes is left as it was
        // found. An IOException counts as a refusal too.
        try { File.WriteAllText(probe, ""); File.Delete(probe); return false; }
        catch (UnauthorizedAccessException) { return true; }
        catch (IOException) { return true; }
    }

    /// <summary>Ways the database can be lost in place while its backup holds progress.</summary>
    private static void LoseDatabase(string db, string how)
    {
        // Starts from no database at all, so that no old log or index lies beside the empty file
        // made below.
        SqlitePreferenceBackend.DeleteDatabaseFiles(db);
        switch (how)
        {
            case "zero bytes":
                // SQLite takes a file of zero bytes for a valid, empty database, so opening it
                // reports no damage.
                File.WriteAllBytes(db, []);
                break;
            case "no table":
                // This gives a sound database without the prefs table. Pooling is off so that
                // disposing the connection really closes the file before the store opens it.
                using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE other (x INTEGER);";
                    cmd.ExecuteNonQuery();
                }
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    [Theory]
    [InlineData("zero bytes")]
    [InlineData("no table")]
    public void An_empty_database_beside_a_backup_with_progress_is_restored_and_the_backup_survives_the_next_scene_load(string how)
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        LoseDatabase(tmp.Db, how);

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(1400, store.GetInt("Coins"));
            Assert.Equal(4, store.GetInt("Level2"));
            // If the store had opened empty, this call would put the empty state over the last
            // good copy. The checks of the backup below rest on it.
            store.Backup(); // the next scene load
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("was empty and has been restored from the backup", notice);
        Assert.Contains(Path.GetFileName(Assert.Single(tmp.DamagedFiles())), notice);
        Assert.Equal(1400L, RawDb.Rows(tmp.Backup)["Coins"]);
        // The 3 single keys and the 100 Saniye keys: the backup is still whole.
        Assert.Equal(103, RawDb.Rows(tmp.Backup).Count);
        Assert.False(File.Exists(tmp.Db + ".restore"));
    }

    [Fact]
    public void An_empty_database_without_a_backup_with_progress_is_a_new_store_without_a_notice()
    {
        using var tmp = new TempFolder();
        // The same empty file as in the test above, but with no backup beside it there is no sign
        // of lost progress and so nothing to report.
        File.WriteAllBytes(tmp.Db, []);
        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            store.SetInt("FirstRun", 3);
        Assert.Empty(diagnostics.Notices);
        // The store took over the empty file: the value is in the database at its usual path.
        Assert.Equal(3L, RawDb.Rows(tmp.Db)["FirstRun"]);
    }

    [Fact]
    public void A_log_left_without_its_database_is_kept_aside_and_the_notice_names_it()
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        File.Delete(tmp.Db);
        byte[] log;
        using (var other = new TempFolder())
        using (var live = new PreferenceStore(new SqlitePreferenceBackend(other.Db)))
        {
            live.SetInt("Coins", 999999);
            live.Commit();
            // Read while the store is still open, since SQLite removes the log when the last
            // connection closes.
            log = File.ReadAllBytes(other.Db + "-wal");
        }
        File.WriteAllBytes(tmp.Db + "-wal", log);

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            Assert.Equal(1400, store.GetInt("Coins"));
        // The log is looked for under its own name with the damaged suffix, because the database
        // it belonged to is gone and can't be kept with it.
        string kept = Assert.Single(Directory.GetFiles(tmp.Path, "prefs.db-wal" + PreferenceStoreFactory.DamagedSuffix + "*"));
        Assert.Equal(log, File.ReadAllBytes(kept));
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("restored from the backup", notice);
        Assert.Contains(Path.GetFileName(kept), notice);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_folder_named_like_the_database_is_moved_aside_and_the_backup_used(bool withBackup)
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        // The files have to go first, since a folder can't be created where a file of that name
        // exists.
        SqlitePreferenceBackend.DeleteDatabaseFiles(tmp.Db);
        if (!withBackup) File.Delete(tmp.Backup);
        Directory.CreateDirectory(tmp.Db);
        File.WriteAllText(Path.Combine(tmp.Db, "holiday.txt"), "a player's file");

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            // With a backup its 1400 comes back; without one the store starts empty and Coins
            // reads 0.
            Assert.Equal(withBackup ? 1400 : 0, store.GetInt("Coins"));
            store.SetInt("TotalPassed", 1);
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("was a folder, not the game's progress file", notice);
        // The moved folder is the one folder left: the database's path has to be a file again, as
        // the raw read at the end also shows.
        string moved = Assert.Single(Directory.GetDirectories(tmp.Path));
        Assert.Contains(Path.GetFileName(moved), notice);
        // The folder is moved with its content, so a player's file in it isn't lost.
        Assert.Equal("a player's file", File.ReadAllText(Path.Combine(moved, "holiday.txt")));
        Assert.Equal(1L, RawDb.Rows(tmp.Db)["TotalPassed"]);
    }

    [Theory]
    [InlineData("")]              // the data folder itself is a file
    [InlineData("ParkingGame")]   // a file stands where a folder above it should be
    public void A_file_where_the_data_folder_should_be_is_named_in_the_notice(string below)
    {
        using var tmp = new TempFolder();
        string file = Path.Combine(tmp.Path, "saves");
        File.WriteAllText(file, "not a folder");
        var diagnostics = new Diagnostics();
        // Combine with an empty second part gives the file's own path, so the two cases ask for
        // the file itself and for a folder below it.
        using (var store = PreferenceStoreFactory.Open(Path.Combine(file, below), diagnostics))
        {
            store.SetInt("Coins", 1400);
            store.Commit();
            Assert.Equal(1400, store.GetInt("Coins"));
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        // The notice must name the file that stands in the way, even when the folder asked for
        // lies below it.
        Assert.Contains($"{file} is a file", notice);
        Assert.Contains("--data-dir", notice);
        Assert.Equal("not a folder", File.ReadAllText(file));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_shows_the_progress_but_does_not_write_it()
    {
        using var tmp = new TempFolder();
        var first = new Diagnostics();
        var second = new Diagnostics();
        using (var running = PreferenceStoreFactory.Open(tmp.Path, first))
        {
            running.SetInt("Coins", 1400);
            running.Commit();
            // Opened while the first store is still alive and holds the folder.
            using (var copy = PreferenceStoreFactory.Open(tmp.Path, second))
            {
                Assert.Equal(1400, copy.GetInt("Coins"));
                // Each copy keeps its values in memory and would write them back whole: the second copy's
                // fifteen parks would undo the first copy's five.
                for (int park = 0; park < 15; park++)
                {
                    // The first copy parks five times, in turn with the second, so the file
                    // changes while the second copy is running.
                    if (park < 5)
                    {
                        running.AddInt("Coins", 3);
                        running.Commit();
                    }
                    copy.AddInt("Coins", 3);
                    copy.SetInt("TotalPassed", park + 1);
                    copy.Commit();
                }
                // 1400 + 15 * 3 = 1445: the second copy counts its own parks in memory and doesn't
                // see those of the first.
                Assert.Equal(1445, copy.GetInt("Coins"));
            }
            // 1400 + 5 * 3 = 1415: none of the second copy's coins got in.
            Assert.Equal(1415, running.GetInt("Coins"));
        }
        Assert.Contains("Another copy of the game is already running", Assert.Single(second.Notices).Text);
        Assert.Empty(first.Notices);
        // Comparing all the rows also shows that the second copy's TotalPassed didn't reach the
        // file.
        Assert.Equal(new Dictionary<string, object?> { ["Coins"] = 1415L }, RawDb.Rows(tmp.Db));

        // Once the first copy has ended, the folder is free again.
        var later = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, later))
            Assert.Equal(1415, store.GetInt("Coins"));
        Assert.Empty(later.Notices);
    }

    [Fact]
    public void A_read_only_log_index_left_from_a_read_only_database_does_not_keep_the_store_read_only()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        using (var store = new PreferenceStore(new SqlitePreferenceBackend(tmp.Db)))
        {
            store.SetInt("Coins", 1400);
            store.Commit();
            // The index is copied while the store is open, because SQLite deletes it when the last
            // connection closes. It is then put back to look like a leftover.
            File.Copy(tmp.Db + "-shm", tmp.Path + "/index");
        }
        // What a read-only database leaves: its index with the database's permissions; the player has since
        // made the database writable again.
        File.Move(tmp.Path + "/index", tmp.Db + "-shm");
        File.SetUnixFileMode(tmp.Db + "-shm", UnixFileMode.UserRead);
        if (WriteSucceeds(tmp.Db + "-shm")) return; // permissions do not bind root

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(1400, store.GetInt("Coins"));
            // A write is needed here: a store that had fallen back to read-only could still show
            // 1400.
            store.SetInt("Coins", 1403);
        }
        Assert.Empty(diagnostics.Notices);
        Assert.Equal(1403L, RawDb.Rows(tmp.Db)["Coins"]);
    }

    /// <summary>
    /// The bool says whether the missing keys count as lost. The last row differs from the one
    /// before by user_version = 1, which marks the emptying as intended.
    /// </summary>
    [Theory]
    [InlineData("DELETE FROM prefs WHERE key = 'Coins';", true)]        // a row lost, as a damaged page or a tool might
    [InlineData("DELETE FROM prefs WHERE key LIKE 'Saniye2%';", true)]
    [InlineData("DELETE FROM prefs;", true)]                            // the table emptied of its rows
    [InlineData("DELETE FROM prefs; PRAGMA user_version = 1;", false)]  // the player's own reset
    public void A_store_that_lacks_keys_its_backup_holds_is_set_aside_and_the_backup_restored(string loss, bool lost)
    {
        using var tmp = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + tmp.Db + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // TotalPassed isn't in the backup, so it keeps the table from being empty and later
            // identifies the file that was set aside.
            cmd.CommandText = loss + " INSERT INTO prefs (key, type, int_value) VALUES ('TotalPassed', 1, 7);";
            cmd.ExecuteNonQuery();
        }

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
        {
            Assert.Equal(lost ? 1400 : 0, store.GetInt("Coins"));
            Assert.Equal(lost ? 99.5f : 0f, store.GetFloat("Saniye299"));
            // Runs in the reset case too, where it must not bring up a notice.
            store.Backup(); // the next scene load
        }
        if (!lost)
        {
            Assert.Empty(diagnostics.Notices);
            Assert.Empty(tmp.DamagedFiles());
            return;
        }
        var notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("restored from the backup", notice);
        var kept = Assert.Single(tmp.DamagedFiles());
        Assert.Contains(Path.GetFileName(kept), notice);
        // The row added after the loss is still in the kept file, so what the backup lacks isn't
        // thrown away.
        Assert.Equal(7L, RawDb.Rows(kept)["TotalPassed"]);
        // The backup call above copied the restored store, so the backup still holds the progress.
        Assert.Equal(1400L, RawDb.Rows(tmp.Backup)["Coins"]);
    }

    /// <summary>Opens the lock file as the system would for a user that permissions bind (root is not bound by them).</summary>
    private static FileStream OpenLockAsAUser(string path)
    {
        // Checks the owner's write bit itself, so that the refusal also happens when the tests run
        // as root. A file that doesn't exist passes and is created below.
        if (File.Exists(path) && !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0)
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
    }

    [Fact]
    public void A_lock_file_that_cannot_be_taken_makes_a_second_copy_that_says_so_and_writes_nothing()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics()))
            store.SetInt("Coins", 1400);
        string lockFile = Path.Combine(tmp.Path, "prefs.lock");
        // The lock file is still there after the first store has closed, and its mode now refuses
        // the writing that taking the lock needs.
        File.SetUnixFileMode(lockFile, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Two copies on the folder, neither able to take the lock: each is told, and neither undoes the other.
        var seams = new PreferenceStoreFactory.Seams(OpenLockFile: OpenLockAsAUser);
        var first = new Diagnostics();
        var second = new Diagnostics();
        using (var a = PreferenceStoreFactory.Open(tmp.Path, first, seams))
        using (var b = PreferenceStoreFactory.Open(tmp.Path, second, seams))
        {
            Assert.Equal((1400, 1400), (a.GetInt("Coins"), b.GetInt("Coins")));
            // Each copy adds 20 * 10 = 200 in memory. If either one wrote, the file would no
            // longer hold 1400.
            for (int park = 0; park < 20; park++)
            {
                a.AddInt("Coins", 10);
                a.Commit();
                b.AddInt("Coins", 10);
                b.Commit();
            }
        }
        foreach (var told in new[] { first, second })
        {
            // Each copy has its own Diagnostics, so this shows that both were told, and once each
            // in spite of 20 commits.
            string notice = Assert.Single(told.Notices).Text;
            Assert.Contains(lockFile, notice);
            Assert.Contains("kept in memory only", notice);
        }
        Assert.Equal(1400L, RawDb.Rows(tmp.Db)["Coins"]);
    }

    [Theory]
    [InlineData(10, "disk I/O error")]               // what a log or index that can't grow gives
    [InlineData(13, "database or disk is full")]
    public void A_full_disk_at_the_start_is_named_and_tried_again_until_every_write_reaches_the_disk(int code, string message)
    {
        using var tmp = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics()))
            store.SetInt("Coins", 5000);

        // Captured by both functions below, so clearing it in the loop makes the database open and
        // the free space appear at the same moment.
        bool full = true;
        int tries = 0;
        var seams = new PreferenceStoreFactory.Seams(
            OpenDatabase: (db, d) =>
            {
                // Counted before the throw, so failed attempts are included.
                tries++;
                if (full) throw new Microsoft.Data.Sqlite.SqliteException($"SQLite Error {code}: '{message}'.", code);
                return new SqlitePreferenceBackend(db, db + PreferenceStoreFactory.BackupSuffix, d);
            },
            FreeBytes: _ => full ? 0 : 1L << 30);
        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics, seams))
        {
            // The stored value can be read although the database didn't open for writing.
            Assert.Equal(5000, store.GetInt("Coins"));
            for (int park = 0; park < 100; park++)
            {
                store.AddInt("Coins", 10);
                // 60 commits stand for 60 frames between two parks, 6000 in all, which gives the
                // store many occasions to try again.
                for (int frame = 0; frame < 60; frame++) store.Commit();
                if (park == 50) full = false; // space freed meanwhile
            }
            // After the space is freed the store must have opened the database and written what
            // had piled up in memory, before it is disposed.
            Assert.False(store.HasPendingWrites);
        }
        string notice = Assert.Single(diagnostics.Notices).Text;
        Assert.Contains("the disk is full", notice);
        Assert.Contains("keeps trying", notice);
        Assert.InRange(tries, 3, 60); // every few seconds, not every frame
        // 5000 + 100 * 10 = 6000, so the parks made while the disk was full are included.
        Assert.Equal(6000L, RawDb.Rows(tmp.Db)["Coins"]);
    }

    [Fact]
    public void A_file_the_store_writes_anew_that_links_out_of_the_data_folder_is_replaced_never_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        using var outside = new TempFolder();
        WriteProgressWithBackup(tmp.Path);
        string victim = Path.Combine(outside.Path, "notes.txt");
        File.WriteAllText(victim, "the player's own file");
        // The restore's temporary file, and the probe of a folder that refuses the database, linked outside.
        File.Delete(tmp.Db);
        // A restore that opened this path for writing would follow the link and overwrite the
        // player's file.
        File.CreateSymbolicLink(tmp.Db + ".restore", victim);
        File.CreateSymbolicLink(Path.Combine(tmp.Path, "prefs.probe"), victim);

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            Assert.Equal(1400, store.GetInt("Coins"));
        // An opening that is refused leads the store to try the folder with its probe file, which
        // is the second link.
        var refusing = new PreferenceStoreFactory.Seams(OpenDatabase: (db, _) => throw new UnauthorizedAccessException("read-only"));
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics(), refusing))
            Assert.Equal(1400, store.GetInt("Coins"));

        // One check covers both links, since both point at the same file.
        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.Contains("restored from the backup", Assert.Single(diagnostics.Notices).Text);
        // The link is asked about separately, so that one left behind is noticed as well as an
        // ordinary temporary file.
        Assert.False(File.Exists(tmp.Db + ".restore") || PlainFile.IsLink(tmp.Db + ".restore"));
    }
}
