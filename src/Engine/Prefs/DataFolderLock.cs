namespace ParkingGame.Engine;

/// <summary>
/// Keeps a second running copy of the game from writing the same data folder: each copy keeps its values in
/// memory and writes them back whole, so two writers undo each other's progress. The lock is the operating
/// system's lock on a small file in the folder, released when the game ends, however it ends.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    public enum Outcome { Taken, HeldByAnotherCopy, Unavailable }

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>
    /// Takes the lock of <paramref name="dir"/>. <see cref="Outcome.Unavailable"/> means the lock file can't be
    /// made at all (a folder that refuses writes, a full disk): then no copy can write there either.
    /// </summary>
    public static Outcome TryTake(string dir, out DataFolderLock? taken)
    {
        taken = null;
        try
        {
            var file = new FileStream(Path.Combine(dir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            taken = new DataFolderLock(file);
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException)
        {
            return Outcome.Unavailable;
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

    // Windows reports a sharing or lock violation; elsewhere the lock call's "would block" comes through as the
    // error number (11 on Linux, 35 on macOS).
    private static bool HeldElsewhere(IOException ex)
        => OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35;

    public void Dispose() => _file.Dispose();
}
