using Microsoft.Data.Sqlite;
using SQLitePCL;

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
    private Statements? _statements;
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
        : this(Path.GetFullPath(databasePath), backupPath != null ? Path.GetFullPath(backupPath) : null, diagnostics, inMemory: false)
    {
    }

    /// <summary>A store like any other, on a database in memory when <paramref name="inMemory"/> (its paths are then only names).</summary>
    private SqlitePreferenceBackend(string databasePath, string? backupPath, Diagnostics? diagnostics, bool inMemory)
    {
        DatabasePath = databasePath;
        BackupPath = backupPath ?? DatabasePath + ".bak";
        _diagnostics = diagnostics;
        _connection = new SqliteConnection(ConnectionString(inMemory ? InMemoryName : DatabasePath, SqliteOpenMode.ReadWriteCreate));
        try
        {
            _connection.Open();
            // The opening runs its statements straight through SQLite, which waits for another program's lock
            // as long as the commands do.
            raw.sqlite3_busy_timeout(_connection.Handle, BusyTimeoutSeconds * 1000);
            // SQLite opens a file it may not write read-only without a word; the first commit would fail then.
            if (raw.sqlite3_db_readonly(_connection.Handle, "main") == 1)
                throw new SqliteException($"{Path.GetFileName(DatabasePath)} can only be read", 8);
            CheckIntegrity(_connection);
            Execute(_connection, "PRAGMA journal_mode=WAL;");
            Execute(_connection, "PRAGMA synchronous=FULL;");
            Execute(_connection, $"PRAGMA wal_autocheckpoint={CheckpointPages};");
            Execute(_connection, $"PRAGMA journal_size_limit={LogSizeLimit};");
            _resets = (int)Scalar(_connection, "PRAGMA user_version;");
            Execute(_connection, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, int_value INTEGER, real_value REAL, text_value TEXT);");
            _loaded = ReadAll();
            // The writes are made ready at the first commit; a table they don't fit (a foreign one of the same
            // name) is found here, as the store opens.
            foreach (string sql in (ReadOnlySpan<string>)[Statements.UpsertSql, Statements.DeleteSql, Statements.ClearSql]) Compiles(_connection, sql);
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

    private const string InMemoryName = ":memory:";
    private const int BusyTimeoutSeconds = 5;

    /// <summary>
    /// Runs the store's own writing and backup code once on a database in memory, touching no file. Throws what
    /// SQLite throws.
    /// </summary>
    internal static void Rehearse()
    {
        using var store = new SqlitePreferenceBackend(InMemoryName, null, null, inMemory: true);
        // Every kind of value, and a deletion, as a frame's commit writes them.
        store.Commit([new("int", PrefValue.Of(1)), new("float", PrefValue.Of(0.5f)), new("text", PrefValue.Of("a")), new("gone", null)], clearFirst: false);
        using var copy = new SqliteConnection(ConnectionString(InMemoryName, SqliteOpenMode.ReadWriteCreate));
        copy.Open();
        store._connection.BackupDatabase(copy);
    }

    /// <summary>The commands a commit writes with, prepared once.</summary>
    private sealed class Statements : IDisposable
    {
        public const string UpsertSql = $"INSERT INTO {TableName} (key, type, int_value, real_value, text_value) VALUES ($key, $type, $int, $real, $text) " +
                                        "ON CONFLICT(key) DO UPDATE SET type = excluded.type, int_value = excluded.int_value, real_value = excluded.real_value, text_value = excluded.text_value;";
        public const string DeleteSql = $"DELETE FROM {TableName} WHERE key = $key;";
        public const string ClearSql = $"DELETE FROM {TableName};";

        public readonly SqliteCommand Upsert, Delete, Clear;
        public readonly SqliteParameter UpsertKey, UpsertType, UpsertInt, UpsertReal, UpsertText, DeleteKey;

        public Statements(SqliteConnection connection)
        {
            Upsert = connection.CreateCommand();
            Upsert.CommandText = UpsertSql;
            UpsertKey = Upsert.Parameters.Add("$key", SqliteType.Text);
            UpsertType = Upsert.Parameters.Add("$type", SqliteType.Integer);
            UpsertInt = Upsert.Parameters.Add("$int", SqliteType.Integer);
            UpsertReal = Upsert.Parameters.Add("$real", SqliteType.Real);
            UpsertText = Upsert.Parameters.Add("$text", SqliteType.Text);
            Upsert.Prepare();

            Delete = connection.CreateCommand();
            Delete.CommandText = DeleteSql;
            DeleteKey = Delete.Parameters.Add("$key", SqliteType.Text);
            Delete.Prepare();

            Clear = connection.CreateCommand();
            Clear.CommandText = ClearSql;
            Clear.Prepare();
        }

        public void Dispose()
        {
            Upsert.Dispose();
            Delete.Dispose();
            Clear.Dispose();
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
        var problems = new List<string>();
        EachRow(connection, "PRAGMA integrity_check;", row => problems.Add(Text(row, 0) ?? ""));
        if (problems.Count == 1 && problems[0] == "ok") return;
        throw new PreferenceDatabaseDamagedException($"{Path.GetFileName(connection.DataSource)} failed its integrity check: {string.Join("; ", problems.Take(5))}");
    }

    // The opening and the reads run their statements straight through SQLite, without command objects: the
    // start then does not wait for the command machinery to load and compile; only a commit needs it.

    /// <summary>Runs statements whose rows, if any, are not needed.</summary>
    private static void Execute(SqliteConnection connection, string sql)
        => SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(connection.Handle, sql), connection.Handle);

    /// <summary>The first column of the statement's first row (0 without one).</summary>
    private static long Scalar(SqliteConnection connection, string sql)
    {
        long value = 0;
        bool first = true;
        EachRow(connection, sql, row =>
        {
            if (first) value = raw.sqlite3_column_int64(row, 0);
            first = false;
        });
        return value;
    }

    /// <summary>Prepares a statement and throws it away: throws as running it would for a table it does not fit.</summary>
    private static void Compiles(SqliteConnection connection, string sql)
    {
        var db = connection.Handle;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out var statement), db);
        statement.Dispose();
    }

    /// <summary>Runs one statement, handing each of its rows to <paramref name="read"/>.</summary>
    private static void EachRow(SqliteConnection connection, string sql, Action<sqlite3_stmt> read)
    {
        var db = connection.Handle;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out var statement), db);
        using (statement)
        {
            int rc;
            while ((rc = raw.sqlite3_step(statement)) == raw.SQLITE_ROW) read(statement);
            if (rc != raw.SQLITE_DONE) SqliteException.ThrowExceptionForRC(rc, db);
        }
    }

    private static bool IsNull(sqlite3_stmt row, int column) => raw.sqlite3_column_type(row, column) == raw.SQLITE_NULL;

    /// <summary>A column as text, null for NULL.</summary>
    private static string? Text(sqlite3_stmt row, int column) => IsNull(row, column) ? null : raw.sqlite3_column_text(row, column).utf8_to_string();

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
            bool hasTable = Scalar(connection, $"SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = '{TableName}';") > 0;
            long resets = Scalar(connection, "PRAGMA user_version;");
            var keys = new HashSet<string>(StringComparer.Ordinal);
            if (hasTable)
                EachRow(connection, $"SELECT key FROM {TableName};", row =>
                {
                    if (Text(row, 0) is { } key) keys.Add(key);
                });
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
        EachRow(connection, $"SELECT key, type, int_value, real_value, text_value, typeof(int_value), typeof(real_value) FROM {TableName};", row =>
        {
            // The table's key can't be NULL; a table made elsewhere may hold such a row, which names no preference.
            if (Text(row, 0) is not { } key)
            {
                diagnostics?.Report("a preference row without a key is left in the file and read as nothing");
                return;
            }
            long type = IsNull(row, 1) ? 0 : raw.sqlite3_column_int64(row, 1);
            string intKind = Text(row, 5) ?? "", realKind = Text(row, 6) ?? "";
            bool intStored = intKind == "integer" && raw.sqlite3_column_int64(row, 2) is >= int.MinValue and <= int.MaxValue;
            bool realStored = realKind is "real" or "integer";
            PrefValue? value = type switch
            {
                (long)PrefType.Int when intStored => PrefValue.Of((int)raw.sqlite3_column_int64(row, 2)),
                (long)PrefType.Float when intStored => PrefValue.Of(BitConverter.Int32BitsToSingle((int)raw.sqlite3_column_int64(row, 2))),
                (long)PrefType.Float when realStored => PrefValue.Of((float)raw.sqlite3_column_double(row, 3)),
                (long)PrefType.String => PrefValue.Of(Text(row, 4) ?? ""),
                _ => null,
            };
            if (value is { Type: PrefType.Float } f && !float.IsFinite(f.Float))
                diagnostics?.Report($"preference '{Quoted.Cut(key)}' holds {f.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number the game can use; it is left in the file and reads as its default");
            else if (value is { } v)
            {
                values[key] = v;
                return;
            }
            else diagnostics?.Report($"preference '{Quoted.Cut(key)}' has an unreadable stored value (type {type}, {intKind} in int_value); it is left in the file and reads as its default");
            unusable?.Add(key);
        });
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
        var s = _statements ??= new Statements(_connection);
        s.Upsert.Transaction = tx;
        s.Delete.Transaction = tx;
        s.Clear.Transaction = tx;
        if (clearFirst) s.Clear.ExecuteNonQuery();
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
                s.DeleteKey.Value = key;
                s.Delete.ExecuteNonQuery();
                continue;
            }
            s.UpsertKey.Value = key;
            s.UpsertType.Value = (int)value.Type;
            // A float keeps its bit pattern in int_value, the exact value read back (SQLite turns -0 into 0 and
            // has no NaN); real_value holds it as a number for anyone looking at the file.
            s.UpsertInt.Value = value.Type switch
            {
                PrefType.Int => value.Int,
                PrefType.Float => BitConverter.SingleToInt32Bits(value.Float),
                _ => DBNull.Value,
            };
            s.UpsertReal.Value = value.Type == PrefType.Float && !float.IsNaN(value.Float) ? (double)value.Float : DBNull.Value;
            s.UpsertText.Value = value.Type == PrefType.String ? value.String ?? "" : DBNull.Value;
            s.Upsert.ExecuteNonQuery();
        }
    }

    private void TryCheckpoint()
    {
        try { Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE);"); }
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
            Execute(destination, "PRAGMA synchronous=FULL;");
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
        _statements?.Dispose();
        _connection.Dispose();
    }
}
