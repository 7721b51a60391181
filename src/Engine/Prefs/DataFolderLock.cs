namespace ParkingGame.Engine;

/// <summary>
/// Keeps a second running copy of the game from writing the same data folder: each copy keeps its values in
/// memory and writes them back whole, so two writers undo each other's progress. The lock is the operating
/// system's lock on a small file in the folder, released when the game ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    /// <summary>
    /// <see cref="Refused"/>: the lock file is there but may not be opened for writing (made read-only): the lock
    /// can't be taken, so another copy may be writing the folder.
    /// </summary>
    public enum Outcome { Taken, HeldByAnotherCopy, Refused, Unavailable }

    /// <summary>Opens the lock file, which also takes the operating system's lock (tests stand in for the file system here).</summary>
    internal delegate FileStream LockFileOpener(string path);

    internal static readonly LockFileOpener OpenLockFile =
        path => new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dir"/>. <see cref="Outcome.Unavailable"/> means the lock file can't be
    /// made at all (a folder that refuses writes, a full disk): then no copy can write there either.
    /// <paramref name="why"/> is the system's reason for a refused lock.
    /// </summary>
    public static Outcome TryTake(string dir, out DataFolderLock? taken, out string? why, LockFileOpener? open = null)
    {
        taken = null;
        why = null;
        string path = Path.Combine(dir, FileName);
        try
        {
            var file = (open ?? OpenLockFile)(path);
            taken = new DataFolderLock(file);
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException ex)
        {
            // A folder that refuses writes can't hold a new lock file, and no copy can write there either; a lock
            // file that is there but refuses writing is a lock that can't be taken.
            why = ex.Message;
            return File.Exists(path) ? Outcome.Refused : Outcome.Unavailable;
        }
        catch (IOException ex) when (HeldElsewhere(ex))
        {
            return Outcome.HeldByAnotherCopy;
        }
        catch (IOException)
        {
            return Outcome.Unavailable;
        }
    }

    /// <summary>
    /// True when another running copy of the game holds <paramref name="dir"/> (or its lock file can't be taken):
    /// then this copy writes nothing there. Takes the lock for a moment and lets it go.
    /// </summary>
    public static bool HeldElsewhere(string dir)
    {
        if (!File.Exists(Path.Combine(dir, FileName))) return false;
        var outcome = TryTake(dir, out var taken, out _);
        taken?.Dispose();
        return outcome is Outcome.HeldByAnotherCopy or Outcome.Refused;
    }

    // Windows reports a sharing or lock violation; elsewhere the lock call's "would block" comes through as the
    // error number (11 on Linux, 35 on macOS).
    private static bool HeldElsewhere(IOException ex)
        => OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35;

    public void Dispose() => _file.Dispose();
}
