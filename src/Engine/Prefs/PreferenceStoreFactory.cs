using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ParkingGame.Engine;

/// <summary>
/// Opens the game's preference store in its data folder. A damaged database is kept aside under a new name and
/// the backup takes its place; only when both are unusable does the game start with an empty store. A folder
/// that refuses writes keeps the game going on values in memory. The player is told once in every one of
/// these cases, and opening never throws.
/// </summary>
public static class PreferenceStoreFactory
{
    public const string DataDirVariable = "PARKING_GAME_DATA_DIR";
    public const string AppFolderName = "ParkingGame";
    public const string DatabaseFileName = "prefs.db";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged-";

    /// <summary>Opens the store in <see cref="ResolveDataDirectory(string?)"/> of <paramref name="dataDir"/>.</summary>
    public static PreferenceStore Open(string? dataDir, Diagnostics diagnostics)
    {
        ArgumentNullException.ThrowIfNull(diagnostics);
        string? dir = null;
        try
        {
            dir = ResolveDataDirectory(dataDir);
            Directory.CreateDirectory(dir);
            return OpenIn(dir, diagnostics);
        }
        catch (Exception ex)
        {
            // Last line of defence at start-up: whatever went wrong, the game runs on values in memory.
            return InMemoryAfterFailure(dir ?? dataDir ?? "", ex, diagnostics);
        }
    }

    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the hosts' --data-dir), else the PARKING_GAME_DATA_DIR
    /// variable, else the user's data folder (XDG_DATA_HOME or ~/.local/share on Linux, the local application
    /// data folder elsewhere) + "/ParkingGame".
    /// </summary>
    public static string ResolveDataDirectory(string? explicitDir)
        => ResolveDataDirectory(explicitDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            f => Environment.GetFolderPath(f, Environment.SpecialFolderOption.DoNotVerify));

    internal static string ResolveDataDirectory(string? explicitDir, Func<string, string?> env, bool linux,
        Func<Environment.SpecialFolder, string> folder)
    {
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        string? fromEnv = env(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);

        string? userData = null;
        if (linux)
        {
            // The XDG rules ignore a relative XDG_DATA_HOME.
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) userData = xdg;
            else
            {
                string? home = env("HOME");
                if (string.IsNullOrWhiteSpace(home)) home = folder(Environment.SpecialFolder.UserProfile);
                if (!string.IsNullOrWhiteSpace(home)) userData = Path.Combine(home, ".local", "share");
            }
        }
        else userData = folder(Environment.SpecialFolder.LocalApplicationData);

        if (string.IsNullOrWhiteSpace(userData))
            throw new InvalidOperationException($"no user data folder is known; pass --data-dir or set {DataDirVariable}");
        return Path.Combine(Path.GetFullPath(userData), AppFolderName);
    }

    private static PreferenceStore OpenIn(string dir, Diagnostics diagnostics)
    {
        string db = Path.Combine(dir, DatabaseFileName);
        string bak = db + BackupSuffix;

        // A missing database beside a backup means the file was lost (or a restore was cut short): use the backup.
        if (!File.Exists(db) && File.Exists(bak))
        {
            // WAL files left without their database would be replayed onto the restored copy.
            SqlitePreferenceBackend.DeleteDatabaseFiles(db);
            return RestoreFromBackup(dir, db, kept: null, diagnostics);
        }

        var store = TryOpen(db, diagnostics, out var error);
        if (store != null) return store;
        if (error is not PreferenceDatabaseDamagedException) return ReadOnlyAfterFailure(dir, db, error!, diagnostics);

        diagnostics.Report($"preference database is damaged: {error.Message}");
        string kept = SetAside(db);
        if (File.Exists(bak)) return RestoreFromBackup(dir, db, kept, diagnostics);
        return Fresh(db, diagnostics,
            $"Your saved progress was damaged and there was no backup, so the game starts with new progress. The damaged file was kept as {Path.GetFileName(kept)}.");
    }

    /// <summary>Puts a copy of the backup in place of the database, which was lost or (<paramref name="kept"/>) set aside as damaged.</summary>
    private static PreferenceStore RestoreFromBackup(string dir, string db, string? kept, Diagnostics diagnostics)
    {
        string bak = db + BackupSuffix;
        string what = kept == null ? "Your saved progress file was missing" : "Your saved progress was damaged";
        File.Copy(bak, db);
        var restored = TryOpen(db, diagnostics, out var failure);
        if (restored != null)
        {
            diagnostics.Notify(kept == null
                ? $"{what}, so it was restored from the backup made when a scene last loaded."
                : $"{what} and has been restored from the backup made when a scene last loaded; anything since then is lost. The damaged file was kept as {Path.GetFileName(kept)}.");
            return restored;
        }
        if (failure is not PreferenceDatabaseDamagedException) return ReadOnlyAfterFailure(dir, db, failure!, diagnostics);

        diagnostics.Report($"preference backup is not usable: {failure.Message}");
        SqlitePreferenceBackend.DeleteDatabaseFiles(db);
        string keptBackup = SetAside(bak);
        return Fresh(db, diagnostics, kept == null
            ? $"{what} and its backup was damaged, so the game starts with new progress. The damaged backup was kept as {Path.GetFileName(keptBackup)}."
            : $"{what} and so was its backup, so the game starts with new progress. The damaged files were kept as {Path.GetFileName(kept)} and {Path.GetFileName(keptBackup)}.");
    }

    private static PreferenceStore? TryOpen(string db, Diagnostics diagnostics, out Exception? failure)
    {
        SqlitePreferenceBackend? backend = null;
        try
        {
            backend = new SqlitePreferenceBackend(db, db + BackupSuffix, diagnostics);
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

    private static PreferenceStore Fresh(string db, Diagnostics diagnostics, string notice)
    {
        var store = TryOpen(db, diagnostics, out var failure);
        if (store == null)
        {
            // One notice that says both: the old progress is gone and the new one can't be kept either.
            diagnostics.Exception("creating a new preference database", failure!);
            diagnostics.Notify(notice + $" New progress can't be saved either ({failure!.Message}); it will be lost when the game ends.");
            return new PreferenceStore(null, diagnostics);
        }
        diagnostics.Notify(notice);
        return store;
    }

    /// <summary>Renames a damaged database (and its WAL companions) to name.damaged-UTC-time; returns the new path.</summary>
    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = path + DamagedSuffix + stamp;
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = path + DamagedSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        foreach (var companion in new[] { "-wal", "-shm", "-journal" })
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        return target;
    }

    /// <summary>
    /// The folder refuses writes (or the disk is full): read what is stored from a copy in the temp folder, so
    /// the player's progress still shows, and keep this session's changes in memory.
    /// </summary>
    private static PreferenceStore ReadOnlyAfterFailure(string dir, string db, Exception failure, Diagnostics diagnostics)
    {
        IReadOnlyDictionary<string, PrefValue>? values = null;
        string copyDir = Path.Combine(Path.GetTempPath(), "ParkingGame-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (File.Exists(db))
            {
                Directory.CreateDirectory(copyDir);
                string copy = Path.Combine(copyDir, DatabaseFileName);
                File.Copy(db, copy);
                if (File.Exists(db + "-wal")) File.Copy(db + "-wal", copy + "-wal");
                using var backend = new SqlitePreferenceBackend(copy, diagnostics: diagnostics);
                values = backend.LoadAll();
            }
        }
        catch (Exception ex) when (ex is SqliteException or IOException or UnauthorizedAccessException or PreferenceDatabaseDamagedException)
        {
            diagnostics.Report($"stored preferences could not be read from a copy either: {ex.Message}");
        }
        finally
        {
            try { if (Directory.Exists(copyDir)) Directory.Delete(copyDir, recursive: true); }
            catch (IOException) { }
        }
        diagnostics.Report($"preference database {db} can't be written: {failure.Message}");
        diagnostics.Notify($"Progress can't be saved in {dir} ({failure.Message}). The game goes on; progress of this session will be lost when it ends.");
        return new PreferenceStore(values != null ? new SnapshotBackend(values) : null, diagnostics);
    }

    private static PreferenceStore InMemoryAfterFailure(string dir, Exception failure, Diagnostics diagnostics)
    {
        diagnostics.Exception("opening the preference store", failure);
        diagnostics.Notify($"Progress can't be saved in {dir} ({failure.Message}). The game goes on; progress of this session will be lost when it ends.");
        return new PreferenceStore(null, diagnostics);
    }

    /// <summary>Values read once from a store that can't be written; this session's changes stay in memory.</summary>
    private sealed class SnapshotBackend(IReadOnlyDictionary<string, PrefValue> values) : IPreferenceBackend
    {
        public IReadOnlyDictionary<string, PrefValue> LoadAll() => values;
        public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst) { }
        public void Backup() { }
        public void Dispose() { }
    }
}
