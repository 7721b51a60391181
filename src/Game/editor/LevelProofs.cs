using System.Runtime.CompilerServices;
using System.Text;
using ParkingGame.Engine;
using ParkingGame.LevelFormat;

namespace ParkingGame.Editor;

/// <summary>
/// The autopilot's drives of the players' levels, kept by each level's content (a hash of its file's text and its
/// number in the file) in the data folder's "level-proofs.txt", so a level is proven once, not at every garage
/// visit: a changed file is a new level and is proven again. The record sits beside the levels folder, not in it,
/// so levels copied in from another player never bring a record of their own. Levels waiting for a drive are
/// driven one after another on a worker, each in a world of its own like the editor's "Prove it"; the game thread
/// only looks at the results.
/// </summary>
public sealed class LevelProofs
{
    public const string FileName = "level-proofs.txt";
    /// <summary>Largest proofs file read; a longer one is read as no proofs (every level is proven again).</summary>
    public const int MaxFileBytes = 1 << 20;
    private const string Parked = "parked";

    private static readonly ConditionalWeakTable<World, LevelProofs> Worlds = new();

    /// <summary>The proofs of <paramref name="world"/>'s data folder.</summary>
    public static LevelProofs Of(World world) => Worlds.GetValue(world, w => new LevelProofs(w.DataDirectory));

    private readonly string? _path;
    private readonly object _gate = new();
    // Level content → null when the autopilot parked it, else why not.
    private readonly Dictionary<string, string?> _results = new(StringComparer.Ordinal);
    private readonly Queue<(string Key, LevelSet Level, Action<Scene, LevelSet> Scene)> _waiting = new();
    private readonly HashSet<string> _queued = new(StringComparer.Ordinal);
    private bool _driving;
    private int _finished;

    public LevelProofs(string? dataDirectory)
    {
        _path = dataDirectory == null ? null : Path.Combine(dataDirectory, FileName);
        Load();
    }

    /// <summary>How many drives have ended since the game started: a cheap way to see that a result came in.</summary>
    public int Finished => Volatile.Read(ref _finished);

    /// <summary>The key a level is proven under: a hash of its file's text, and its number in the file.</summary>
    public static string KeyOf(string fileText, int level)
        => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(fileText)), 0, 16).ToLowerInvariant()
           + "/" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>True when the level under <paramref name="key"/> has been driven; <paramref name="why"/> is null when it parked.</summary>
    public bool TryGet(string key, out string? why)
    {
        lock (_gate) return _results.TryGetValue(key, out why);
    }

    /// <summary>Keeps a drive's result (null: parked) and writes the proofs file.</summary>
    public void Record(string key, string? why)
    {
        lock (_gate)
        {
            _results[key] = why;
            Save();
        }
    }

    /// <summary>Queues a drive of the one-level <paramref name="level"/> on the worker, unless it is queued or known already.</summary>
    public void Prove(string key, LevelSet level, Action<Scene, LevelSet> levelScene)
    {
        lock (_gate)
        {
            if (_results.ContainsKey(key) || !_queued.Add(key)) return;
            _waiting.Enqueue((key, level, levelScene));
            if (_driving) return;
            _driving = true;
        }
        Task.Run(DriveAll);
    }

    private void DriveAll()
    {
        while (true)
        {
            (string Key, LevelSet Level, Action<Scene, LevelSet> Scene) next;
            lock (_gate)
            {
                if (!_waiting.TryDequeue(out next)) { _driving = false; return; }
            }
            string? why;
            try { why = EditorProof.Drive(next.Level, next.Scene).Why; }
            catch (Exception ex) { why = "the autopilot's drive failed: " + ex.GetBaseException().Message; }
            lock (_gate)
            {
                _results[next.Key] = why;
                _queued.Remove(next.Key);
                Save();
            }
            Interlocked.Increment(ref _finished);
        }
    }

    // One line a level: its key, a tab, "parked" or why not.
    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        string text;
        try { text = PlainFile.ReadText(_path, MaxFileBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PlainFileException) { return; }
        foreach (var line in text.Split('\n'))
        {
            int tab = line.IndexOf('\t');
            if (tab <= 0) continue;
            string result = line[(tab + 1)..].TrimEnd('\r');
            _results[line[..tab]] = result == Parked ? null : result;
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var b = new StringBuilder();
        foreach (var (key, why) in _results.OrderBy(r => r.Key, StringComparer.Ordinal))
            b.Append(key).Append('\t').Append(why == null ? Parked : why.ReplaceLineEndings(" ").Replace('\t', ' ')).Append('\n');
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            PlainFile.WriteDurably(_path, Encoding.UTF8.GetBytes(b.ToString()), CustomLevelFiles.TempSuffix);
        }
        // A folder that can't be written loses only the record: the levels are proven again next time.
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
