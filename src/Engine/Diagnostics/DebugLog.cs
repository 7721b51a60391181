namespace ParkingGame.Engine;

public enum LogKind { Info, Error }

public readonly record struct LogLine(LogKind Kind, string Text);

/// <summary>The game's development log: the info and error lines that components write. The player never sees it.</summary>
public sealed class DebugLog
{
    private readonly List<LogLine> _lines = new();

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Also echo lines to the game's log on standard error (the desktop host turns this on with --verbose).</summary>
    public bool Echo { get; set; }

    public void Info(string text) => Add(LogKind.Info, text);
    public void Error(string text) => Add(LogKind.Error, text);

    public bool Contains(string text) => _lines.Exists(l => l.Text == text);

    public void Clear() => _lines.Clear();

    private void Add(LogKind kind, string text)
    {
        _lines.Add(new LogLine(kind, text));
        if (_lines.Count > 10000) _lines.RemoveRange(0, 5000);
        if (Echo) GameLog.Write(kind == LogKind.Error ? "debug log error" : "debug log", text);
    }
}

/// <summary>
/// The engine's own channel, apart from the game's debug log: exceptions thrown by handlers, load errors,
/// storage problems. Messages meant for the player are also raised through <see cref="PlayerNotice"/>.
/// </summary>
public sealed class Diagnostics
{
    private readonly List<string> _messages = new();

    public IReadOnlyList<string> Messages => _messages;

    /// <summary>Echo messages to the game's log (<see cref="GameLog"/>, on standard error) as they come (on outside tests).</summary>
    public bool Echo { get; set; }

    /// <summary>Raised for messages the player should see once (a damaged save restored, a full disk).</summary>
    public event Action<Notice>? PlayerNotice;

    private readonly List<Notice> _notices = new();
    public IReadOnlyList<Notice> Notices => _notices;

    public void Report(string message)
    {
        _messages.Add(message);
        if (_messages.Count > 10000) _messages.RemoveRange(0, 5000);
        if (Echo) GameLog.Write("engine", message);
    }

    /// <summary>
    /// Reports an exception a guard caught, so the game goes on without that handler. A <see cref="FatalException"/>
    /// is not the guard's to keep: it is thrown on, with its stack, to the host.
    /// </summary>
    public void Exception(string where, Exception ex)
    {
        if (ex is FatalException) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex);
        Report($"exception in {where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
    }

    private readonly HashSet<(string Key, string Cause)> _told = new();

    /// <summary>
    /// A message for the player, shown by the host in the player's language, and recorded here in English. A
    /// notice about a fault is shown once a run for each cause (its wording and what it is about): the same fault
    /// met again, at every scene or in every file of a folder, is only recorded here.
    /// </summary>
    public void Notify(Notice notice)
    {
        if (!notice.Wording.Repeats && !_told.Add((notice.Key, notice.Cause)))
        {
            Report("notice (told already this run): " + notice.Text);
            return;
        }
        Report("notice: " + notice.Text);
        _notices.Add(notice);
        PlayerNotice?.Invoke(notice);
    }

    public bool Contains(string fragment) => _messages.Exists(m => m.Contains(fragment, StringComparison.Ordinal));
}
