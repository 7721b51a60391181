namespace ParkingGame.Engine;

public enum PrefType : byte { Int = 1, Float = 2, String = 3 }

/// <summary>A stored value with its type.</summary>
public readonly record struct PrefValue(PrefType Type, int Int, float Float, string? String)
{
    public static PrefValue Of(int v) => new(PrefType.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefType.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefType.String, 0, 0f, v);
}

/// <summary>Where the preference store keeps its values between runs.</summary>
public interface IPreferenceBackend : IDisposable
{
    /// <summary>Every stored entry, read once when the store opens.</summary>
    IReadOnlyDictionary<string, PrefValue> LoadAll();

    /// <summary>Writes one frame's changes atomically. A null value deletes the key; <paramref name="clearFirst"/> empties the store before the changes.</summary>
    void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst);

    /// <summary>Refreshes the backup copy.</summary>
    void Backup();

    /// <summary>
    /// True when <see cref="Backup"/> may run on a worker thread while the game thread goes on committing: it
    /// reads the database through a connection of its own and shares nothing with the commits.
    /// </summary>
    bool BacksUpBesideCommits => false;

    /// <summary>Keys whose stored values can't be used (text in an integer column, a float that is no number): they read as missing.</summary>
    IReadOnlyList<string> UnusableKeys => [];
}

/// <summary>
/// Persistent integers, floats and strings under text keys. Values live in memory; the writes of a frame
/// reach the backend together when the frame ends (<see cref="Commit"/>). A missing key, or a key stored
/// with another type, reads as 0, 0.0, the empty string or the default the reader passes. The store never holds
/// a float that is not a finite number, and counters raised with <see cref="AddInt"/> stop at the largest value.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PrefValue> _values;
    private readonly Dictionary<string, PrefValue?> _pending = new();
    private readonly List<KeyValuePair<string, PrefValue?>> _commitBuffer = new();
    private bool _clearPending;
    private IPreferenceBackend? _backend;
    private readonly Diagnostics? _diagnostics;
    private bool _backendFailed;

    public PreferenceStore(IPreferenceBackend? backend = null, Diagnostics? diagnostics = null)
    {
        _backend = backend;
        _diagnostics = diagnostics;
        _values = backend != null ? new Dictionary<string, PrefValue>(backend.LoadAll()) : new Dictionary<string, PrefValue>();
        UnusableKeys = backend?.UnusableKeys.ToArray() ?? [];
    }

    /// <summary>A store that keeps nothing between runs (tests).</summary>
    public static PreferenceStore InMemory() => new();

    /// <summary>Keys whose stored values the game can't use and reads as missing (they stay in the file as they are).</summary>
    public IReadOnlyList<string> UnusableKeys { get; }

    public int Count => _values.Count;

    /// <summary>
    /// Rises whenever a stored value changes (a write of another value, a removed key, a clear, the end of a
    /// scratch stretch), whoever writes it. Components that keep what they read (the driving aids' choices,
    /// the on-screen controls) compare it once a frame instead of looking their keys up again.
    /// </summary>
    public int ChangeStamp { get; private set; }
    public IEnumerable<KeyValuePair<string, PrefValue>> Entries => _values;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out var v) && v.Type == PrefType.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => _values.TryGetValue(key, out var v) && v.Type == PrefType.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out var v) && v.Type == PrefType.String ? v.String ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    /// <summary>
    /// Raises (or lowers) a stored count or balance by <paramref name="amount"/>: read, add and write of the same
    /// key. The sum stops at int.MaxValue and int.MinValue instead of wrapping round to the other sign.
    /// </summary>
    /// <returns>The stored value.</returns>
    public int AddInt(string key, long amount)
    {
        int value = (int)Math.Clamp(GetInt(key) + amount, int.MinValue, int.MaxValue);
        SetInt(key, value);
        return value;
    }

    /// <summary>Stores a float; NaN and the infinities are refused with a diagnostic and the stored value stays.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _diagnostics?.Report($"preference '{key}': {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is not a number the game can keep; not stored");
            return;
        }
        Set(key, PrefValue.Of(value));
    }
    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        if (!_values.Remove(key)) return;
        _pending[key] = null;
        ChangeStamp++;
    }

    /// <summary>Clears every key.</summary>
    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        _clearPending = true;
        ChangeStamp++;
    }

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        _pending[key] = value;
        ChangeStamp++;
    }

    private Dictionary<string, PrefValue>? _scratchValues;
    private Dictionary<string, PrefValue?>? _scratchPending;
    private bool _scratchClear;
    private int _scratchDepth;

    /// <summary>True between <see cref="BeginScratch"/> and <see cref="EndScratch"/>: nothing written reaches the disk.</summary>
    public bool InScratch => _scratchValues != null;

    /// <summary>
    /// Starts a stretch whose writes are only for show (a demonstration): they read back as usual, are never
    /// committed, and <see cref="EndScratch"/> puts every value back as it was. Stretches nest (a demonstration
    /// inside a test drive): only the end of the outermost one puts the values back.
    /// </summary>
    public void BeginScratch()
    {
        if (++_scratchDepth > 1) return;
        // What was written before the stretch reaches the disk first, so quitting during it loses nothing real.
        Commit();
        _scratchValues = new Dictionary<string, PrefValue>(_values);
        _scratchPending = new Dictionary<string, PrefValue?>(_pending);
        _scratchClear = _clearPending;
    }

    /// <summary>Ends the scratch stretch: its writes are forgotten, the values and the writes waiting before it are back.</summary>
    public void EndScratch()
    {
        if (_scratchDepth == 0 || --_scratchDepth > 0) return;
        if (_scratchValues == null || _scratchPending == null) return;
        _values.Clear();
        foreach (var kv in _scratchValues) _values[kv.Key] = kv.Value;
        _pending.Clear();
        foreach (var kv in _scratchPending) _pending[kv.Key] = kv.Value;
        _clearPending = _scratchClear;
        _scratchValues = null;
        _scratchPending = null;
        ChangeStamp++;
    }

    /// <summary>True when writes are waiting for <see cref="Commit"/>.</summary>
    public bool HasPendingWrites => _pending.Count > 0 || _clearPending;

    /// <summary>
    /// Sends this frame's writes to the backend in one transaction. When the backend fails (a full disk, a
    /// database held by another copy of the game), the values stay in memory and the writes are kept and tried
    /// again every few seconds' worth of frames; the player is told once.
    /// </summary>
    public void Commit()
    {
        if (_backingUp is { IsCompleted: true }) CollectBackup(wait: false, startAgain: true);
        if (!HasPendingWrites || InScratch) return;
        if (_backend == null) { _pending.Clear(); _clearPending = false; return; }
        if (_retryCountdown > 0) { _retryCountdown--; return; }
        _commitBuffer.Clear();
        foreach (var kv in _pending) _commitBuffer.Add(kv);
        try
        {
            _backend.Commit(_commitBuffer, _clearPending);
        }
        catch (Exception ex)
        {
            _retryCountdown = RetryFrames;
            if (!_backendFailed)
            {
                _backendFailed = true;
                _diagnostics?.Notify(StoreNotices.CommitFailed.With(ex is StorageFullException
                    ? NoticeArg.Of("reason", StoreNotices.ReasonDiskFull.With())
                    : NoticeArg.Of("reason", ex.Message)));
            }
            else _diagnostics?.Report("preference commit failed again: " + ex.Message);
            return;
        }
        if (_backendFailed)
        {
            _backendFailed = false;
            _diagnostics?.Report("preference store: saving works again");
        }
        _pending.Clear();
        _clearPending = false;
    }

    /// <summary>Frames to wait before trying a failed commit again.</summary>
    private const int RetryFrames = 300;
    private int _retryCountdown;

    /// <summary>Refreshes the backend's backup copy now (done when a scene loads), after any backup still running on a worker.</summary>
    public void Backup()
    {
        CollectBackup(wait: true, startAgain: false);
        if (!MayBackUp) return;
        try { _backend!.Backup(); }
        catch (Exception ex) { ReportBackupFailure(ex); }
    }

    /// <summary>
    /// Refreshes the backup copy on a worker thread while the game goes on (a scene load in a window), where the
    /// backend allows it, else at once. What the copy holds is what was committed when the worker reads the
    /// database, and it is checked as a backup made at once is. A backup asked for while one is still running
    /// follows it. A failure is reported on the game thread, at the first commit after the worker is done.
    /// </summary>
    public void BackupAside()
    {
        if (!MayBackUp) return;
        var backend = _backend!;
        if (!backend.BacksUpBesideCommits) { Backup(); return; }
        CollectBackup(wait: false, startAgain: false);
        if (_backingUp != null) { _backupAgain = true; return; }
        _backingUp = Task.Run(() =>
        {
            try { backend.Backup(); return null; }
            catch (Exception ex) { return (Exception?)ex; }
        });
    }

    private bool MayBackUp => _backend != null && !_backendFailed && !InScratch;

    /// <summary>The backup running on a worker: its failure, or null once it succeeded.</summary>
    private Task<Exception?>? _backingUp;
    /// <summary>Another backup was asked for while one was running.</summary>
    private bool _backupAgain;

    /// <summary>
    /// On the game thread: hands over a worker's backup that has ended (or waits for it), reporting its failure,
    /// and starts the one asked for meanwhile when <paramref name="startAgain"/>.
    /// </summary>
    private void CollectBackup(bool wait, bool startAgain)
    {
        if (_backingUp is not { } running) return;
        if (!running.IsCompleted && !wait) return;
        var failure = running.GetAwaiter().GetResult();
        _backingUp = null;
        if (failure != null) ReportBackupFailure(failure);
        bool again = _backupAgain;
        _backupAgain = false;
        if (again && startAgain) BackupAside();
    }

    private void ReportBackupFailure(Exception ex) => _diagnostics?.Report("preference backup failed: " + ex.Message);

    /// <summary>
    /// True for a copy of the game that shows the saved progress but may not write the data folder, because another
    /// copy holds it (or its lock can't be taken): nothing of this copy's is written there, not even beside the store.
    /// </summary>
    public bool ReadOnlyCopy { get; internal set; }

    /// <summary>Held as long as the store is open and released after it (the data folder's lock).</summary>
    internal IDisposable? Lease { get; set; }

    /// <summary>
    /// Closes the store without committing the writes still waiting (the game stopped in the middle of a frame):
    /// what is on the disk stays as the last whole frame left it.
    /// </summary>
    public void Abandon()
    {
        _pending.Clear();
        _clearPending = false;
        _scratchValues = null;
        _scratchPending = null;
        Dispose();
    }

    public void Dispose()
    {
        _retryCountdown = 0;
        Commit();
        // A backup still running reads the database: it ends before the database closes.
        CollectBackup(wait: true, startAgain: false);
        _backend?.Dispose();
        _backend = null;
        Lease?.Dispose();
        Lease = null;
    }
}
