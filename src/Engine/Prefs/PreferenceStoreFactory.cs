using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ParkingGame.Engine;

/// <summary>
/// Opens the game's preference store in its data folder. A damaged database (also one that is empty, lost its
/// table or is a folder, while the backup holds progress) is kept aside under a new name and the backup takes its
/// place; only when both are unusable does the game start with an empty store. A folder that refuses writes, or
/// a second copy of the game already running on the folder, keeps the game going on values in memory. The
/// player is told once in every one of these cases, and opening never throws.
/// </summary>
public static class PreferenceStoreFactory
{
    public const string DataDirVariable = "PARKING_GAME_DATA_DIR";
    public const string AppFolderName = "ParkingGame";
    public const string DatabaseFileName = "prefs.db";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = PlainFile.DamagedSuffix;
    private const string RestoreSuffix = ".restore";

    /// <summary>
    /// Loads SQLite and readies its first connection on a worker thread, so that <see cref="Open"/>, called a
    /// little later, does not wait for the library to load (a good part of the start). Touches no file; a
    /// failure here is left for <see cref="Open"/> to meet and report.
    /// </summary>
    public static void WarmUp() => Task.Run(() =>
    {
        try
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
        }
        catch (Exception) { }
    });

    /// <summary>
    /// Runs the store's writing and backup code once on a database in memory, on a worker thread, once the
    /// player's store is open: the backup the start refreshes and the first frame's commit then find it
    /// compiled. Touches no file; a failure here changes nothing for the player's store.
    /// </summary>
    public static void WarmUpWrites() => Task.Run(() =>
    {
        try { SqlitePreferenceBackend.Rehearse(); }
        catch (Exception) { }
    });

    /// <summary>Opens the store in <see cref="ResolveDataDirectory(string?)"/> of <paramref name="dataDir"/>.</summary>
    public static PreferenceStore Open(string? dataDir, Diagnostics diagnostics) => Open(dataDir, diagnostics, new Seams());

    /// <summary>Where tests stand in for the file system: taking the folder's lock, opening the database.</summary>
    internal sealed record Seams(DataFolderLock.LockFileOpener? OpenLockFile = null,
        Func<string, Diagnostics, SqlitePreferenceBackend>? OpenDatabase = null, Func<string, long>? FreeBytes = null);

    internal static PreferenceStore Open(string? dataDir, Diagnostics diagnostics, Seams seams)
    {
        ArgumentNullException.ThrowIfNull(diagnostics);
        string? dir = null;
        DataFolderLock? folderLock = null;
        try
        {
            dir = ResolveDataDirectory(dataDir);
            if (FileInTheWay(dir) is { } file)
                return InMemory(diagnostics, null, StoreNotices.FileInTheWay.With(("file", file)));
            Directory.CreateDirectory(dir);
            switch (DataFolderLock.TryTake(dir, out folderLock, out string? why, seams.OpenLockFile))
            {
                case DataFolderLock.Outcome.HeldByAnotherCopy:
                    return SecondCopy(diagnostics, dir, StoreNotices.AnotherCopy.With(("dir", dir)));
                case DataFolderLock.Outcome.Refused:
                    // Without the lock this copy can't tell whether another one writes the folder: it is a second copy.
                    diagnostics.Report($"the lock file {Path.Combine(dir, DataFolderLock.FileName)} can't be taken: {why}");
                    return SecondCopy(diagnostics, dir,
                        StoreNotices.LockRefused.With(("file", Path.Combine(dir, DataFolderLock.FileName)), ("reason", why ?? ""), ("dir", dir)));
            }
            var store = OpenIn(dir, diagnostics, seams);
            store.Lease = folderLock;
            folderLock = null;
            return store;
        }
        catch (Exception ex)
        {
            // Last line of defence at start-up: whatever went wrong, the game runs on values in memory.
            folderLock?.Dispose();
            diagnostics.Exception("opening the preference store", ex);
            return InMemory(diagnostics, null, CantSave(dir ?? dataDir ?? "", NoticeArg.Of("reason", ex.Message)));
        }
    }

    /// <summary>The kinds of system whose user data folders differ.</summary>
    internal enum UserSystem { Linux, MacOS, Windows }

    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the hosts' --data-dir), else the PARKING_GAME_DATA_DIR
    /// variable, else the user's data folder + "/ParkingGame": XDG_DATA_HOME or ~/.local/share on Linux,
    /// ~/Library/Application Support on macOS, the local application data folder on Windows.
    /// </summary>
    public static string ResolveDataDirectory(string? explicitDir)
        => ResolveDataDirectory(explicitDir, Environment.GetEnvironmentVariable,
            OperatingSystem.IsMacOS() ? UserSystem.MacOS : OperatingSystem.IsWindows() ? UserSystem.Windows : UserSystem.Linux,
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    internal static string ResolveDataDirectory(string? explicitDir, Func<string, string?> env, UserSystem system,
        Func<Environment.SpecialFolder, string> folder)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? fromEnv = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        string? Home()
        {
            string? home = env("HOME");
            return string.IsNullOrWhiteSpace(home) ? folder(Environment.SpecialFolder.UserProfile) : home;
        }
        string? userData = null;
        if (system == UserSystem.Linux)
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) userData = xdg;
            else if (Home() is { Length: > 0 } home) userData = Path.Combine(home, ".local", "share");
        }
        else if (system == UserSystem.MacOS)
        {
            if (Home() is { Length: > 0 } home) userData = Path.Combine(home, "Library", "Application Support");
        }
        else userData = folder(Environment.SpecialFolder.LocalApplicationData);

        if (string.IsNullOrWhiteSpace(userData))
            throw new InvalidOperationException($"no user data folder is known; pass --data-dir or set {DataDirVariable}");
        return Path.Combine(Path.GetFullPath(userData), AppFolderName);
    }

    /// <summary>The nearest existing path at or above <paramref name="dir"/> when it is a file rather than a folder.</summary>
    private static string? FileInTheWay(string dir)
    {
        for (string? p = dir; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (File.Exists(p)) return p;
            if (Directory.Exists(p)) return null;
        }
        return null;
    }

    /// <summary>How the database was found unusable: the start of the notice, and how the file kept aside is named.</summary>
    private sealed record Loss(Notice What, NoticeWording KeptAs)
    {
        /// <summary>The sentence naming the file kept aside, or nothing when none was.</summary>
        public NoticeArg Kept(string? kept) => kept == null ? NoticeArg.Of("kept", "") : NoticeArg.Of("kept", KeptAs.With(("file", Path.GetFileName(kept))));
    }

    private static readonly Loss Missing = new(StoreNotices.LossMissing.With(), StoreNotices.KeptLog);
    private static readonly Loss Damaged = new(StoreNotices.LossDamaged.With(), StoreNotices.KeptDamaged);
    private static readonly Loss Emptied = new(StoreNotices.LossEmpty.With(), StoreNotices.KeptEmpty);
    private static readonly Loss LostEntries = new(StoreNotices.LossEntries.With(), StoreNotices.KeptDamaged);

    private static PreferenceStore OpenIn(string dir, Diagnostics diagnostics, Seams seams)
    {
        string db = Path.Combine(dir, DatabaseFileName);
        string bak = db + BackupSuffix;

        if (Directory.Exists(db)) return FolderInPlaceOfDatabase(dir, db, diagnostics);

        // A log without its database would be replayed onto whatever takes the database's place: keep it aside.
        string? keptLog = null;
        if (!File.Exists(db) && File.Exists(db + "-wal"))
        {
            keptLog = SetAside(db + "-wal");
            File.Delete(db + "-shm");
            diagnostics.Report($"preference log {db}-wal had no database; kept as {Path.GetFileName(keptLog)}");
        }
        // A missing database beside a backup means the file was lost (or a restore was cut short): use the backup.
        if (!File.Exists(db) && File.Exists(bak)) return RestoreFromBackup(dir, db, Missing, keptLog, diagnostics);
        if (keptLog != null)
            return Fresh(db, diagnostics, StoreNotices.NoBackup.With(("what", Missing.What), Missing.Kept(keptLog)));

        ClearStaleSharedMemory(db, diagnostics);

        // SQLite opens a zero-length file, or one without the store's table, as a new empty store; beside a
        // backup that holds progress it is a lost store (a restore cut short by a full disk leaves one), not a
        // new one. Keys are only ever lost through the player's reset, so a store that lacks keys its backup
        // holds, with no reset since, lost them behind the game's back (a damaged page, a tool): the backup holds
        // more of the player's progress.
        if (File.Exists(db) && Inspect(db) is { } shape && Inspect(bak) is { Entries: > 0 } backup
            && shape.LostSince(backup) is { Count: > 0 } lost)
        {
            bool empty = shape.Entries == 0;
            diagnostics.Report(empty
                ? $"preference database {db} is empty or has no table, and its backup holds progress"
                : $"preference database {db} lacks {lost.Count} key(s) its backup holds ({Quoted.Few(lost)}) with no reset since");
            return RestoreFromBackup(dir, db, empty ? Emptied : LostEntries, SetAside(db), diagnostics);
        }

        var store = TryOpen(db, diagnostics, out var error, seams.OpenDatabase);
        if (store != null) return store;
        if (error is not PreferenceDatabaseDamagedException) return ReadOnlyAfterFailure(dir, db, error!, diagnostics, seams);

        diagnostics.Report($"preference database is damaged: {error.Message}");
        string kept = SetAside(db);
        if (File.Exists(bak)) return RestoreFromBackup(dir, db, Damaged, kept, diagnostics);
        return Fresh(db, diagnostics, StoreNotices.NoBackup.With(("what", Damaged.What), Damaged.Kept(kept)));
    }

    private static SqlitePreferenceBackend.StoreShape? Inspect(string path) => SqlitePreferenceBackend.Inspect(path);

    /// <summary>
    /// SQLite gives its shared-memory index the database's permissions, so a database that was read-only leaves a
    /// read-only index behind that keeps the store read-only after the player mended the database. With the
    /// folder's lock held no one else has the database open, and the index is rebuilt from the log.
    /// </summary>
    private static void ClearStaleSharedMemory(string db, Diagnostics diagnostics)
    {
        string shm = db + "-shm";
        if (!File.Exists(shm) || RefusesWrites(shm) == null || RefusesWrites(db) != null) return;
        try
        {
            File.Delete(shm);
            diagnostics.Report($"removed the read-only {Path.GetFileName(shm)} left beside the database");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private static bool FolderRefusesWrites(string dir)
    {
        try
        {
            // A new file that must not exist yet: a probe left behind, or a link put in its place, is removed
            // (never written through) first.
            using var _ = PlainFile.CreateNew(Path.Combine(dir, "prefs.probe"), FileOptions.DeleteOnClose);
            return false;
        }
        catch (UnauthorizedAccessException) { return true; }
        catch (IOException) { return false; } // a full disk, not a refusal
    }

    /// <summary>Null when <paramref name="file"/> can be opened for writing, else why not.</summary>
    private static string? RefusesWrites(string file)
    {
        try
        {
            using var _ = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (UnauthorizedAccessException ex) { return ex.Message; }
        catch (IOException) { return null; } // in use, not refused
    }

    /// <summary>
    /// Something made a folder named prefs.db: move it aside (it may hold a player's files, so it is not
    /// deleted) and use the backup. If it can't be moved, the backup's progress is shown from memory.
    /// </summary>
    private static PreferenceStore FolderInPlaceOfDatabase(string dir, string db, Diagnostics diagnostics)
    {
        string bak = db + BackupSuffix;
        string kept;
        try { kept = SetAside(db); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diagnostics.Report($"the folder {db} can't be moved aside: {ex.Message}");
            return InMemory(diagnostics, File.Exists(bak) ? ReadBackupValues(bak, diagnostics) : null,
                StoreNotices.FolderStuck.With(("db", db)));
        }
        if (File.Exists(bak))
            return RestoreFromBackup(dir, db, new Loss(StoreNotices.LossFolder.With(("db", DatabaseFileName), ("dir", dir)), StoreNotices.KeptFolder), kept, diagnostics);
        return Fresh(db, diagnostics, StoreNotices.FolderNoBackup.With(("db", DatabaseFileName), ("dir", dir), ("file", Path.GetFileName(kept))));
    }

    /// <summary>
    /// Puts a copy of the backup in place of the database, which was lost or set aside (<paramref name="kept"/>):
    /// written to a temporary file, synced to the disk and only then renamed into place, so a full disk or a
    /// power cut never leaves a partial database where the backup's progress should be.
    /// </summary>
    private static PreferenceStore RestoreFromBackup(string dir, string db, Loss loss, string? kept, Diagnostics diagnostics)
    {
        string bak = db + BackupSuffix;
        var what = NoticeArg.Of("what", loss.What);
        var keptNote = loss.Kept(kept);
        try { CopyDurably(bak, db); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diagnostics.Report($"restoring {bak}: {ex.Message}");
            return InMemory(diagnostics, ReadBackupValues(bak, diagnostics),
                StoreNotices.RestoreFailed.With(what, ("reason", ex.Message), keptNote));
        }
        var restored = TryOpen(db, diagnostics, out var failure);
        if (restored != null)
        {
            diagnostics.Notify((loss == Missing ? StoreNotices.RestoredMissing : StoreNotices.Restored).With(what, keptNote));
            return restored;
        }
        if (failure is not PreferenceDatabaseDamagedException) return ReadOnlyAfterFailure(dir, db, failure!, diagnostics, new Seams());

        diagnostics.Report($"preference backup is not usable: {failure.Message}");
        SqlitePreferenceBackend.DeleteDatabaseFiles(db);
        string keptBackup = SetAside(bak);
        return Fresh(db, diagnostics, (kept == null ? StoreNotices.BackupDamaged : StoreNotices.BackupDamagedToo)
            .With(what, keptNote, ("backup", Path.GetFileName(keptBackup))));
    }

    /// <summary>Copies <paramref name="from"/> to a new file <paramref name="to"/> through a synced temporary file and a rename.</summary>
    private static void CopyDurably(string from, string to)
    {
        string temp = to + RestoreSuffix;
        try
        {
            using (var source = new FileStream(from, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = PlainFile.CreateNew(temp))
            {
                source.CopyTo(target);
                target.Flush(flushToDisk: true);
            }
            File.Move(temp, to);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    private static PreferenceStore? TryOpen(string db, Diagnostics diagnostics, out Exception? failure,
        Func<string, Diagnostics, SqlitePreferenceBackend>? open = null)
    {
        SqlitePreferenceBackend? backend = null;
        try
        {
            backend = (open ?? OpenDatabase)(db, diagnostics);
            var store = new PreferenceStore(backend, diagnostics);
            failure = null;
            return store;
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or PreferenceDatabaseDamagedException)
        {
            backend?.Dispose();
            failure = ex;
            return null;
        }
    }

    private static SqlitePreferenceBackend OpenDatabase(string db, Diagnostics diagnostics)
        => new(db, db + BackupSuffix, diagnostics);

    private static PreferenceStore Fresh(string db, Diagnostics diagnostics, Notice notice)
    {
        var store = TryOpen(db, diagnostics, out var failure);
        if (store == null)
        {
            // One notice that says both: the old progress is gone and the new one can't be kept either.
            diagnostics.Exception("creating a new preference database", failure!);
            diagnostics.Notify(StoreNotices.NewCantBeSaved.With(("notice", notice), ("reason", failure!.Message)));
            return new PreferenceStore(null, diagnostics);
        }
        diagnostics.Notify(notice);
        return store;
    }

    /// <summary>
    /// Renames a damaged database (and its WAL companions), or a folder in its place, to name.damaged-UTC-time;
    /// returns the new path.
    /// </summary>
    private static string SetAside(string path)
    {
        string target = PlainFile.SetAsideName(path, Companions);
        if (Directory.Exists(path))
        {
            Directory.Move(path, target);
            return target;
        }
        File.Move(path, target);
        foreach (var companion in Companions)
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        return target;
    }

    private static readonly string[] Companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// The database can't be opened for writing. When the folder or a file of the store refuses writes, show what
    /// is stored and keep this session's changes in memory; the notice names the file at fault. Anything else (a
    /// full disk above all) may pass: the store shows what is stored and tries again every few seconds, as a
    /// commit that failed does, so once there is room every write since the start reaches the disk.
    /// </summary>
    private static PreferenceStore ReadOnlyAfterFailure(string dir, string db, Exception failure, Diagnostics diagnostics, Seams seams)
    {
        diagnostics.Report($"preference database {db} can't be written: {failure.Message}");
        string? atFault = null;
        foreach (var file in new[] { db, db + "-wal", db + "-shm" })
            if (File.Exists(file) && RefusesWrites(file) != null) { atFault = file; break; }
        bool refused = atFault != null || FolderRefusesWrites(dir);
        var stored = File.Exists(db) ? ReadValues(db, diagnostics) : null;
        // Writing again is only safe over values that were read: changes made on an empty view of a store that
        // could not be read would replace the player's progress once the disk takes them.
        if (!refused && (stored != null || !File.Exists(db)))
        {
            bool full = StorageFullException.IsDiskFull(failure, dir, seams.FreeBytes);
            var why = full ? NoticeArg.Of("reason", StoreNotices.ReasonDiskFull.With()) : NoticeArg.Of("reason", failure.Message);
            diagnostics.Notify(StoreNotices.CommitFailed.With(why));
            var values = stored ?? new StoredValues(new Dictionary<string, PrefValue>(), []);
            return new PreferenceStore(new ReopeningBackend(db, values, seams.OpenDatabase ?? OpenDatabase, diagnostics), diagnostics);
        }
        var reason = atFault != null ? NoticeArg.Of("reason", StoreNotices.ReasonReadOnly.With(("file", atFault)))
            : refused ? NoticeArg.Of("reason", StoreNotices.ReasonFolder.With())
            : StorageFullException.IsDiskFull(failure, dir, seams.FreeBytes) ? NoticeArg.Of("reason", StoreNotices.ReasonDiskFull.With())
            : NoticeArg.Of("reason", failure.Message);
        return InMemory(diagnostics, stored, CantSave(dir, reason));
    }

    private static Notice CantSave(string dir, NoticeArg reason) => StoreNotices.CantSave.With(("dir", dir), reason);

    /// <summary>A copy of the game beside the one that writes <paramref name="dir"/>: the saved progress, kept in memory.</summary>
    private static PreferenceStore SecondCopy(Diagnostics diagnostics, string dir, Notice notice)
    {
        var store = InMemory(diagnostics, ReadValues(Path.Combine(dir, DatabaseFileName), diagnostics), notice);
        store.ReadOnlyCopy = true;
        return store;
    }

    /// <summary>A store on <paramref name="values"/> (none: empty) that writes nothing; the player is told why.</summary>
    private static PreferenceStore InMemory(Diagnostics diagnostics, StoredValues? values, Notice notice)
    {
        diagnostics.Notify(notice);
        return new PreferenceStore(values != null ? new SnapshotBackend(values) : null, diagnostics);
    }

    /// <summary>
    /// The backup's values, read with the folder's lock held; the log files that reading it in place leaves beside
    /// it are removed, as no one else opens the backup.
    /// </summary>
    private static StoredValues? ReadBackupValues(string bak, Diagnostics diagnostics)
    {
        var values = ReadValues(bak, diagnostics);
        try { SqlitePreferenceBackend.DeleteDatabaseFiles(bak, mainFile: false); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return values;
    }

    /// <summary>
    /// The values stored at <paramref name="db"/>, read without writing there: in place (beside a running copy of
    /// the game that has it open), else from a copy in the temp folder (a folder that refuses even the files a
    /// reader needs). Null when neither works.
    /// </summary>
    private static StoredValues? ReadValues(string db, Diagnostics diagnostics)
    {
        if (!File.Exists(db)) return null;
        try
        {
            using var connection = new SqliteConnection(SqlitePreferenceBackend.ConnectionString(db, SqliteOpenMode.ReadOnly));
            connection.Open();
            var unusable = new List<string>();
            return new StoredValues(SqlitePreferenceBackend.ReadAll(connection, diagnostics, unusable), unusable);
        }
        catch (SqliteException ex)
        {
            diagnostics.Report($"stored preferences could not be read in place: {ex.Message}");
        }
        string copyDir = Path.Combine(Path.GetTempPath(), "ParkingGame-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(copyDir);
            string copy = Path.Combine(copyDir, DatabaseFileName);
            File.Copy(db, copy);
            if (File.Exists(db + "-wal")) File.Copy(db + "-wal", copy + "-wal");
            using var backend = new SqlitePreferenceBackend(copy, diagnostics: diagnostics);
            return new StoredValues(backend.LoadAll(), backend.UnusableKeys);
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or PreferenceDatabaseDamagedException)
        {
            diagnostics.Report($"stored preferences could not be read from a copy either: {ex.Message}");
            return null;
        }
        finally
        {
            try { if (Directory.Exists(copyDir)) Directory.Delete(copyDir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// A store whose database could not be opened at the start (a full disk): the values read then, and every
    /// commit tries to open it again first; until one does, the commit fails and the store keeps its writes.
    /// </summary>
    private sealed class ReopeningBackend(string db, StoredValues stored,
        Func<string, Diagnostics, SqlitePreferenceBackend> open, Diagnostics diagnostics) : IPreferenceBackend
    {
        private SqlitePreferenceBackend? _database;

        public IReadOnlyDictionary<string, PrefValue> LoadAll() => stored.Values;
        public IReadOnlyList<string> UnusableKeys => stored.Unusable;

        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
        {
            if (_database == null)
            {
                try { _database = open(db, diagnostics); }
                catch (SqliteException ex) when (StorageFullException.IsDiskFull(ex, Path.GetDirectoryName(db)!, null))
                {
                    throw new StorageFullException(ex);
                }
                diagnostics.Report($"preference database {db} opened at last");
            }
            _database.Commit(changes, clearFirst);
        }

        public void Backup()
        {
            if (_database == null) throw new IOException($"{Path.GetFileName(db)} is not open yet");
            _database.Backup();
        }

        public void Dispose() => _database?.Dispose();
    }

    /// <summary>What a store file held when it was read: its values, and the keys whose values can't be used.</summary>
    private sealed record StoredValues(IReadOnlyDictionary<string, PrefValue> Values, IReadOnlyList<string> Unusable);

    /// <summary>Values read once from a store that can't be written; this session's changes stay in memory.</summary>
    private sealed class SnapshotBackend(StoredValues stored) : IPreferenceBackend
    {
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => stored.Values;
        public IReadOnlyList<string> UnusableKeys => stored.Unusable;
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst) { }
        public void Backup() { }
        public void Dispose() { }
    }
}
