namespace ParkingGame.Engine;

/// <summary>
/// The one place the game's running commentary goes: the engine's messages, the debug log when echoed, and the
/// native libraries' own log lines. Every line goes to standard error (standard output is kept for what a run is
/// asked to print, such as the headless JSON report); more writers, such as a log file in the data folder, can be
/// added beside it. Safe to call from any thread.
/// </summary>
public static class GameLog
{
    private static readonly object Gate = new();
    private static TextWriter[] _writers = [];

    /// <summary>Writes standard error when true (the default); tests and benches that want quiet turn it off.</summary>
    public static bool ToStandardError { get; set; } = true;

    /// <summary>Adds a writer that receives every line from now on (the caller keeps it open and flushes it).</summary>
    public static void AddWriter(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        lock (Gate) _writers = [.. _writers, writer];
    }

    /// <summary>Stops sending lines to <paramref name="writer"/>.</summary>
    public static void RemoveWriter(TextWriter writer)
    {
        lock (Gate) _writers = _writers.Where(w => !ReferenceEquals(w, writer)).ToArray();
    }

    /// <summary>How many of the latest lines are kept in memory for a crash report.</summary>
    public const int RecentCount = 200;

    private static readonly string[] Recent = new string[RecentCount];
    private static int _recentNext, _recentCount;

    /// <summary>The latest lines (at most <see cref="RecentCount"/>), oldest first, each with its UTC time.</summary>
    public static string[] RecentLines()
    {
        lock (Gate)
        {
            var lines = new string[_recentCount];
            for (int i = 0; i < _recentCount; i++)
                lines[i] = Recent[(_recentNext - _recentCount + i + RecentCount) % RecentCount];
            return lines;
        }
    }

    /// <summary>One line: "<paramref name="source"/>: <paramref name="text"/>".</summary>
    public static void Write(string source, string text)
    {
        string line = source + ": " + text;
        lock (Gate)
        {
            Recent[_recentNext] = DateTime.UtcNow.ToString("HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture) + line;
            _recentNext = (_recentNext + 1) % RecentCount;
            if (_recentCount < RecentCount) _recentCount++;
            if (ToStandardError) Console.Error.WriteLine(line);
            foreach (var writer in _writers)
            {
                try { writer.WriteLine(line); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            }
        }
    }
}
