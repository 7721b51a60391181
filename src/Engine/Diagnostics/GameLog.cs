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

    /// <summary>One line: "<paramref name="source"/>: <paramref name="text"/>".</summary>
    public static void Write(string source, string text)
    {
        string line = source + ": " + text;
        lock (Gate)
        {
            if (ToStandardError) Console.Error.WriteLine(line);
            foreach (var writer in _writers)
            {
                try { writer.WriteLine(line); }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
            }
        }
    }
}
