using Microsoft.Data.Sqlite;

namespace ParkingGame.Engine;

/// <summary>The stored file is not a usable preference database (garbage bytes, a failed integrity check, a foreign schema).</summary>
public sealed class PreferenceDatabaseDamagedException : Exception
{
    public PreferenceDatabaseDamagedException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>A write failed because the disk (or the store's quota) is full; the store keeps its writes and tries again.</summary>
public sealed class StorageFullException : IOException
{
    public StorageFullException(Exception inner) : base("the disk is full: " + inner.Message, inner) { }

    /// <summary>Bytes free below which an I/O error of the store is taken for a full disk.</summary>
    internal const long NearlyFull = 1024 * 1024;

    /// <summary>
    /// True when <paramref name="failure"/> comes from a full disk: SQLite says so, or it reports an I/O error
    /// (which is what a log or index that can't grow gives) while the folder's disk has next to no room left.
    /// </summary>
    internal static bool IsDiskFull(Exception failure, string dir, Func<string, long>? freeBytes)
    {
        if (failure is StorageFullException or SqliteException { SqliteErrorCode: 13 }) return true; // SQLITE_FULL
        if (failure is not (SqliteException { SqliteErrorCode: 10 } or IOException)) return false;  // SQLITE_IOERR
        try { return (freeBytes ?? FreeBytes)(dir) < NearlyFull; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return false; }
    }

    private static long FreeBytes(string dir) => new DriveInfo(Path.GetFullPath(dir)).AvailableFreeSpace;
}

/// <summary>
/// Keeps the preference store in one SQLite table. The database runs in WAL mode with synchronous=FULL, so a
/// committed frame survives a killed process or a power cut; each frame's changes go in one transaction through
/// commands prepared once. Opening checks the file (<c>PRAGMA integrity_check</c> and the table's shape) and throws
/// <see cref="PreferenceDatabaseDamagedException"/> when it is not usable; I/O trouble (read-only folder, full disk,
/// missing permissions) comes through as the provider's <see cref="SqliteException"/> or an <see cref="IOException"/>.
/// One row per key: type (1 int, 2 float, 3 string), int_value (the integer, or a float's bit pattern),
/// real_value (a float as a number, for people looking at the file), text_value (a string). The database header's
/// user_version counts the player's resets (clear all) and the game's own deletions of keys, so a backup can tell a reset store from one that lost
/// entries. The write-ahead log is checkpointed after a few pages and cut back to a small size, so a nearly full
/// disk is not filled by the log.
/// </summary>
public sealed class SqlitePreferenceBackend : IPreferenceBackend
{
    public const string TableName = "prefs";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _clear;
    private readonly SqliteParameter _upsertKey, _upsertType, _upsertInt, _upsertReal, _upsertText;
    private readonly SqliteParameter _deleteKey;
    private readonly Diagnostics? _diagnostics;
    private Dictionary<string, PrefValue>? _loaded;
    private bool _disposed;
    private int _resets;

    /// <summary>Pages of log after which a commit checkpoints it into the database.</summary>
    internal const int CheckpointPages = 16;

    /// <summary>Bytes the log file is cut back to once it has been checkpointed.</summary>
    internal const int LogSizeLimit = 64 * 1024;

    public string DatabasePath { get; }
    public string BackupPath { get; }

    /// <summary>Opens (or creates) the database at <paramref name="databasePath"/>; the backup goes to <paramref name="backupPath"/> (default: the database path + ".bak").</summary>
    public SqlitePreferenceBackend(string databasePath, string? backupPath = null, Diagnostics? diagnostics = null)
    {
        DatabasePath = Path.GetFullPath(databasePath);
        BackupPath = backupPath != null ? Path.GetFullPath(backupPath) : DatabasePath + ".bak";
        _diagnostics = diagnostics;
        _connection = new SqliteConnection(ConnectionString(DatabasePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            _connection.Open();
            // SQLite opens a file it may not write read-only without a word; the first commit would fail then.
            if (SQLitePCL.raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw new SqliteException($"{Path.GetFileName(DatabasePath)} can only be read", 8);
            CheckIntegrity(_connection);
            Execute("PRAGMA journal_mode=WAL;");
            Execute("PRAGMA synchronous=FULL;");
            Execute($"PRAGMA wal_autocheckpoint={CheckpointPages};");
            Execute($"PRAGMA journal_size_limit={LogSizeLimit};");
            _resets = (int)Scalar("PRAGMA user_version;");
            Execute($"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);");
            _loaded = ReadAll();

            _upsert = _connection.CreateCommand();
            _upsert.CommandText = $"INSERT INTO {TableName} (key, type, int_value, real_value, text_value) VALUES ($key, $type, $int, $real, $text) " +
                                  "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value;";
            _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
            _upsertType = _upsert.Parameters.Add("$type", SqliteType.Integer);
            _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
            _upsertReal = _upsert.Parameters.Add("$real", SqliteType.Real);
            _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);
            _upsert.Prepare();

            _delete = _connection.CreateCommand();
            _delete.CommandText = $"DELETE FROM {TableName} WHERE key = $key;";
            _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
            _delete.Prepare();

            _clear = _connection.CreateCommand();
            _clear.CommandText = $"DELETE FROM {TableName};";
            _clear.Prepare();
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            _connection.Dispose();
            throw new PreferenceDatabaseDamagedException($"{Path.GetFileName(DatabasePath)} is not a usable database: {ex.Message}", ex);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    internal static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        // A pooled handle would keep the file open after Dispose, in the way of setting a damaged file aside.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    /// <summary>The connection, for tests that need to provoke storage failures.</summary>
    internal SqliteConnection Connection => _connection;

    /// <summary>True for the errors that mean the file itself is bad, as opposed to a folder or disk that refuses writes.</summary>
    internal static bool IsDamage(SqliteException ex) => ex.SqliteErrorCode switch
    {
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        1 => true,  // SQLITE_ERROR: a foreign table of the same name, an unreadable schema
        _ => false,
    };

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        using var reader = cmd.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read()) problems.Add(reader.IsDBNull(0) ? "" : reader.GetString(0));
        if (problems.Count == 1 && problems[0] == "ok") return;
        throw new PreferenceDatabaseDamagedException($"{Path.GetFileName(connection.DataSource)} failed its integrity check: {string.Join("; ", problems.Take(5))}");
    }

    private void Execute(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private long Scalar(string sql)
    {
        using var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>What a store file holds, read without changing it.</summary>
    /// <param name="HasTable">The store's table exists (a zero-length or foreign database has none).</param>
    /// <param name="Keys">The keys of the table's rows.</param>
    /// <param name="Resets">The player's resets recorded in the file (and the game's own deletions of keys).</param>
    internal sealed record StoreShape(bool HasTable, IReadOnlySet<string> Keys, long Resets)
    {
        public int Entries => Keys.Count;

        /// <summary>
        /// The keys <paramref name="backup"/> holds that this store lacks although nothing was reset or deleted
        /// by the game since the backup was made: entries lost behind the game's back (a damaged page, a tool).
        /// </summary>
        public IReadOnlyList<string> LostSince(StoreShape backup)
            => Resets > backup.Resets ? [] : backup.Keys.Where(k => !Keys.Contains(k)).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Looks at the store file at <paramref name="path"/> (its log included) without creating or changing
    /// anything; null when the file is missing or is not a readable database.
    /// </summary>
    internal static StoreShape? Inspect(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWrite));
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{TableName}';";
            bool hasTable = (long)cmd.ExecuteScalar()! > 0;
            cmd.CommandText = "PRAGMA user_version;";
            long resets = (long)cmd.ExecuteScalar()!;
            var keys = new HashSet<string>(StringComparer.Ordinal);
            if (hasTable)
            {
                cmd.CommandText = $"SELECT key FROM {TableName};";
                using var reader = cmd.ExecuteReader();
                while (reader.Read())
                    if (!reader.IsDBNull(0)) keys.Add(reader.GetString(0));
            }
            return new StoreShape(hasTable, keys, resets);
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    private readonly List<string> _unusable = new();

    /// <summary>Keys whose stored values the game can't use (they read as missing), found when the store opened.</summary>
    public IReadOnlyList<string> UnusableKeys => _unusable;

    private Dictionary<string, PrefValue> ReadAll() => ReadAll(_connection, _diagnostics, _unusable);

    /// <summary>
    /// Every readable row. A row whose column holds the wrong kind of value (text where the integer belongs), an
    /// unknown type, or a float that is not a finite number reads as missing, with a diagnostic; the row stays
    /// in the file.
    /// </summary>
    internal static Dictionary<string, PrefValue> ReadAll(SqliteConnection connection, Diagnostics? diagnostics, List<string>? unusable = null)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, type, int_value, real_value, text_value, typeof(int_value), typeof(real_value) FROM {TableName};";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long type = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            bool intStored = reader.GetString(5) == "integer" && reader.GetInt64(2) is >= int.MinValue and <= int.MaxValue;
            bool realStored = reader.GetString(6) is "real" or "integer";
            PrefValue? value = type switch
            {
                (long)PrefType.Int when intStored => PrefValue.Of((int)reader.GetInt64(2)),
                (long)PrefType.Float when intStored => PrefValue.Of(BitConverter.Int32BitsToSingle((int)reader.GetInt64(2))),
                (long)PrefType.Float when realStored => PrefValue.Of((float)reader.GetDouble(3)),
                (long)PrefType.String => PrefValue.Of(reader.IsDBNull(4) ? "" : reader.GetString(4)),
                _ => null,
            };
            if (value is { Type: PrefType.Float } f && !float.IsFinite(f.Float))
                diagnostics?.Report($"preference '{Quoted.Cut(key)}' holds {f.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number the game can use; it is left in the file and reads as its default");
            else if (value is { } v)
            {
                values[key] = v;
                continue;
            }
            else diagnostics?.Report($"preference '{Quoted.Cut(key)}' has an unreadable stored value (type {type}, {reader.GetString(5)} in int_value); it is left in the file and reads as its default");
            unusable?.Add(key);
        }
        return values;
    }

    public IReadOnlyDictionary<string, PrefValue> LoadAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var values = _loaded ?? ReadAll();
        _loaded = null;
        return values;
    }

    public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (changes.Count == 0 && !clearFirst) return;
        var tx = _connection.BeginTransaction();
        try
        {
            Write(tx, changes, clearFirst);
            tx.Commit();
        }
        catch (SqliteException ex)
        {
            // A full disk: the frame is rolled back whole; give the log's space back so the retry has room.
            try { tx.Dispose(); }
            catch (SqliteException) { } // SQLite may have rolled back on its own already
            TryCheckpoint();
            if (StorageFullException.IsDiskFull(ex, Path.GetDirectoryName(DatabasePath)!, null)) throw new StorageFullException(ex);
            throw;
        }
        tx.Dispose();
        if (Forgets(changes, clearFirst)) _resets++;
    }

    /// <summary>True when a commit clears the store or deletes a key: the backup may then hold keys the store no longer has.</summary>
    private static bool Forgets(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
    {
        if (clearFirst) return true;
        for (int i = 0; i < changes.Count; i++)
            if (changes[i].Value is null) return true;
        return false;
    }

    private void Write(SqliteTransaction tx, IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
    {
        _upsert.Transaction = tx;
        _delete.Transaction = tx;
        _clear.Transaction = tx;
        if (clearFirst) _clear.ExecuteNonQuery();
        if (Forgets(changes, clearFirst))
        {
            // Counted in the file, so a backup after the reset (or a deleted key) may hold fewer keys than the one before it.
            using var count = _connection.CreateCommand();
            count.Transaction = tx;
            count.CommandText = $"PRAGMA user_version = {_resets + 1};";
            count.ExecuteNonQuery();
        }
        for (int i = 0; i < changes.Count; i++)
        {
            var (key, change) = changes[i];
            if (change is not { } value)
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
                continue;
            }
            _upsertKey.Value = key;
            _upsertType.Value = (int)value.Type;
            // A float keeps its bit pattern in int_value, the exact value read back (SQLite turns -0 into 0 and
            // has no NaN); real_value holds it as a number for anyone looking at the file.
            _upsertInt.Value = value.Type switch
            {
                PrefType.Int => value.Int,
                PrefType.Float => BitConverter.SingleToInt32Bits(value.Float),
                _ => DBNull.Value,
            };
            _upsertReal.Value = value.Type == PrefType.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
            _upsertText.Value = value.Type == PrefType.String ? value.String ?? "" : DBNull.Value;
            _upsert.ExecuteNonQuery();
        }
    }

    private void TryCheckpoint()
    {
        try { Execute("PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException ex) { _diagnostics?.Report("preference log checkpoint failed: " + ex.Message); }
    }

    /// <summary>
    /// Copies the database with SQLite's online backup into a fresh file beside the backup, checks the copy and
    /// only then renames it over the backup, so the old backup stays whole until a sound new one is complete.
    /// A copy that lacks a key the old backup holds replaces it only after the player's own reset: keys are never
    /// lost otherwise, so such a store is a damaged one and the backup is kept. The copy is read through a
    /// connection of its own, in one read of the committed database (the log lets commits go on meanwhile), so
    /// it may run on a worker beside the game's commits, and it reads the file as it is on the disk, not pages
    /// the game's connection holds from before a damage.
    /// </summary>
    public void Backup()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        string temp = BackupPath + ".tmp";
        DeleteDatabaseFiles(temp);
        try
        {
            using var destination = new SqliteConnection(ConnectionString(temp, SqliteOpenMode.ReadWriteCreate));
            destination.Open();
            using (var cmd = destination.CreateCommand())
            {
                cmd.CommandText = "PRAGMA synchronous=FULL;";
                cmd.ExecuteNonQuery();
            }
            using (var source = new SqliteConnection(ConnectionString(DatabasePath, SqliteOpenMode.ReadWrite)))
            {
                source.Open();
                source.BackupDatabase(destination);
            }
            // A database damaged while the game ran copies as damaged: keep the old backup rather than lose it.
            try { CheckIntegrity(destination); }
            catch (SqliteException ex) when (IsDamage(ex))
            {
                throw new PreferenceDatabaseDamagedException($"the copy of {Path.GetFileName(DatabasePath)} is damaged: {ex.Message}", ex);
            }
        }
        catch
        {
            DeleteDatabaseFiles(temp);
            throw;
        }
        if (Inspect(temp) is { } copy && Inspect(BackupPath) is { } old && copy.LostSince(old) is { Count: > 0 } lost)
        {
            DeleteDatabaseFiles(temp);
            throw new InvalidOperationException(
                $"{Path.GetFileName(DatabasePath)} lacks {lost.Count} key(s) its backup holds ({Quoted.Few(lost)}) with no reset in between; the backup is kept");
        }
        DeleteDatabaseFiles(BackupPath, mainFile: false);
        File.Move(temp, BackupPath, overwrite: true);
    }

    public bool BacksUpBesideCommits => true;

    /// <summary>Deletes a database file and its WAL companions.</summary>
    internal static void DeleteDatabaseFiles(string path, bool mainFile = true)
    {
        if (mainFile) File.Delete(path);
        File.Delete(path + "-wal");
        File.Delete(path + "-shm");
        File.Delete(path + "-journal");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _clear.Dispose();
        _connection.Dispose();
    }
}
