using System.Globalization;
using System.Text;

namespace ParkingGame.Engine;

/// <summary>
/// <c>game.log</c> in the data folder: every line of the game's log (<see cref="GameLog"/>) of this run, each with
/// its UTC time, so a player can send it. A new run starts a new file and keeps the last run's as
/// <c>game.old.log</c>; a file that reaches 1 MB is rolled the same way, so the two never hold more than 2 MB.
/// Lines are flushed as they come, so a crash or a killed process keeps them.
/// </summary>
public sealed class LogFile : TextWriter
{
    public const string FileName = "game.log";
    public const string OlderFileName = "game.old.log";
    public const long RollBytes = 1024 * 1024;

    private readonly string _path, _older;
    private readonly long _rollBytes;
    private FileStream? _file;
    private long _length;

    /// <summary>Begins this run's file in <paramref name="folder"/> (which must exist), not yet joined to the game's log.</summary>
    internal LogFile(string folder, long rollBytes = RollBytes)
    {
        _path = Path.Combine(folder, FileName);
        _older = Path.Combine(folder, OlderFileName);
        _rollBytes = rollBytes;
        Roll();
    }

    public override Encoding Encoding => Encoding.UTF8;

    /// <summary>
    /// Starts this run's log in <paramref name="folder"/>, beginning with the lines the game's log kept from before
    /// (the start's first moments), and adds it to the game's log. Null, with
    /// <paramref name="problem"/> saying why, when the folder can't hold it (the game goes on without the file).
    /// </summary>
    public static LogFile? Start(string folder, out string? problem)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // A second copy of the game on the folder would roll away the running copy's log: it keeps its own
            // lines on standard error.
            if (DataFolderLock.HeldElsewhere(folder))
            {
                problem = $"another copy of the game is running with {folder}; this copy's log is not written to {FileName}";
                return null;
            }
            var log = new LogFile(folder);
            string day = DateTime.UtcNow.ToString("yyyy-MM-dd ", CultureInfo.InvariantCulture);
            foreach (var line in GameLog.RecentLines()) log.Append(day + line);
            GameLog.AddWriter(log);
            problem = null;
            return log;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"{Path.Combine(folder, FileName)} can't be written: {ex.Message}";
            return null;
        }
    }

    public override void WriteLine(string? value) => Append(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff ", CultureInfo.InvariantCulture) + value);

    /// <summary>Writes a line as it stands, rolling the file first when it would pass the limit.</summary>
    private void Append(string text)
    {
        if (_file == null) return;
        string line = text + "\n";
        byte[] bytes = Encoding.UTF8.GetBytes(line);
        if (_length > 0 && _length + bytes.Length > _rollBytes) Roll();
        _file.Write(bytes);
        _file.Flush();
        _length += bytes.Length;
    }

    public override void Write(char value) => WriteLine(value.ToString());

    /// <summary>Moves the current file to the older copy (replacing it) and begins a new one.</summary>
    private void Roll()
    {
        _file?.Dispose();
        _file = null;
        if (File.Exists(_path)) File.Move(_path, _older, overwrite: true);
        // A new file: a link left at the name (also one to nothing) is removed, never written through.
        _file = PlainFile.CreateNew(_path, FileOptions.None, FileShare.Read | FileShare.Delete);
        _length = 0;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            GameLog.RemoveWriter(this);
            _file?.Dispose();
            _file = null;
        }
        base.Dispose(disposing);
    }
}
