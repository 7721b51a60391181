/*
 * Gives the preference tests a private folder on disk and a way into its database files that goes
 * around the store under test. A test creates a TempFolder, lets a store work on the path in Db,
 * then inspects or wrecks the file through RawDb. Declare the folder before any store in the same
 * scope: disposal runs in reverse order, so the store closes before the folder is deleted.
 */
using Microsoft.Data.Sqlite;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "parking-prefs-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string Db => System.IO.Path.Combine(Path, PreferenceStoreFactory.DatabaseFileName);
    public string Backup => Db + PreferenceStoreFactory.BackupSuffix;

    /// <summary>
    /// Matches the suffix anywhere in the name, so a name with more text after it counts too, while
    /// SQLite's companion files are left out.
    /// </summary>
    public string[] DamagedFiles() => Directory.GetFiles(Path, "*" + PreferenceStoreFactory.DamagedSuffix + "*")
        .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        // A test may have made a folder read-only.
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.GetDirectories(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Path, recursive: true);
    }
}

/// <summary>Looks at a database file directly, past the store and its recovery.</summary>
public static class RawDb
{
    public static string IntegrityCheck(string path)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// The type column picks the value column: 1 reads int_value, 2 real_value, anything else
    /// text_value. Integers arrive as long and reals as double, so expected values must be written
    /// 1L or 2.0.
    /// </summary>
    public static Dictionary<string, object?> Rows(string path)
    {
        using var c = Connect(path);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, type, int_value, real_value, text_value FROM prefs;";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, object?>();
        while (r.Read())
            rows[r.GetString(0)] = r.GetInt64(1) switch { 1 => r.IsDBNull(2) ? null : r.GetValue(2), 2 => r.IsDBNull(3) ? null : r.GetValue(3), _ => r.IsDBNull(4) ? null : r.GetString(4) };
        return rows;
    }

    private static SqliteConnection Connect(string path)
    {
        // Without pooling, disposing the connection closes the file, so it can be overwritten or
        // deleted straight afterwards.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>Ways a file on disk gets damaged.</summary>
    public static void Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        // The fixed seed produces the same damage in every run.
        var garbage = new Random(1234);
        switch (how)
        {
            case "garbage":
                garbage.NextBytes(bytes);
                break;
            case "table page":
                // Page 2 holds the table's b-tree: wreck its header and cells, keep the file header.
                Assert.True(bytes.Length >= 8192, "fixture database should have at least two pages");
                garbage.NextBytes(bytes.AsSpan(4096, 4096));
                break;
            case "truncated":
                // Keeps the 100-byte file header but not one whole 4096-byte page.
                bytes = bytes[..1000];
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(how));
        }
        File.WriteAllBytes(path, bytes);
    }
}
