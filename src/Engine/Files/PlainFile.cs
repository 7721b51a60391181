using System.Runtime.InteropServices;
using System.Text;

namespace ParkingGame.Engine;

/// <summary>A file that can't be read as a plain file: a pipe, a device, a folder, one larger than allowed.</summary>
public sealed class PlainFileException(string message) : IOException(message);

/// <summary>
/// Reading and writing the files a player or a tool can put in the data folder (settings, recorded runs, scripts,
/// pictures). Only regular files are opened: a named pipe would block the game until something writes to it and a
/// device such as /dev/zero never ends, so both are refused before they are opened, and every read stops once it
/// has read more than its limit, whatever size the file claims. Files are written as new files beside their
/// target and renamed over it, so a link standing at either name is replaced, never written through.
/// </summary>
public static class PlainFile
{
    /// <summary>What stands at a path, links followed.</summary>
    public enum Kind { Missing, Regular, Folder, Special }

    /// <summary>What stands at <paramref name="path"/> (following links to what they point at).</summary>
    public static Kind KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!File.Exists(path)) return Kind.Missing;
        if (OperatingSystem.IsWindows()) return Kind.Regular;
        return UnixFileType(path) switch
        {
            null => Kind.Regular, // the type can't be asked here: the read's limit still stands
            FileTypeRegular => Kind.Regular,
            FileTypeDirectory => Kind.Folder,
            _ => Kind.Special,
        };
    }

    /// <summary>
    /// The bytes of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/>. Throws
    /// <see cref="PlainFileException"/> for anything else (a pipe, a device, a folder, a longer file), and the
    /// usual <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it can't be read.
    /// </summary>
    public static byte[] ReadBytes(string path, long maxBytes)
    {
        switch (KindOf(path))
        {
            case Kind.Missing: throw new FileNotFoundException($"'{Path.GetFileName(path)}' does not exist", path);
            case Kind.Folder: throw new PlainFileException($"'{Path.GetFileName(path)}' is a folder, not a file");
            case Kind.Special: throw new PlainFileException($"'{Path.GetFileName(path)}' is not a plain file (a pipe or a device)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The size the file claims is only a hint: a file that grows while it is read, or a device, says 0.
        long claimed = 0;
        try { claimed = stream.Length; }
        catch (Exception ex) when (ex is IOException or NotSupportedException) { }
        if (claimed > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[(int)Math.Min(Math.Max(claimed, 4096), maxBytes + 1)];
        int length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, maxBytes + 1));
            }
            int read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0) break;
            length += read;
        }
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        return length == buffer.Length ? buffer : buffer[..length];
    }

    /// <summary>The text (UTF-8, a byte-order mark skipped) of the regular file at <paramref name="path"/>, at most <paramref name="maxBytes"/> long.</summary>
    public static string ReadText(string path, long maxBytes)
    {
        var bytes = ReadBytes(path, maxBytes);
        var text = bytes.AsSpan();
        if (text.StartsWith(Encoding.UTF8.Preamble)) text = text[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(text);
    }

    private static PlainFileException TooLarge(string path, long maxBytes)
        => new($"'{Path.GetFileName(path)}' is larger than {FormatBytes(maxBytes)}");

    private static string FormatBytes(long bytes) => bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0
        ? (bytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " MB"
        : bytes.ToString(System.Globalization.CultureInfo.InvariantCulture) + " bytes";

    /// <summary>
    /// Opens a new file at <paramref name="path"/> for writing, where nothing may stand yet: whatever is there (a
    /// leftover of an earlier write, a link to somewhere else) is removed first (a link itself, never what it
    /// points at), and the file is created only if the name is still free, so nothing is ever written through a
    /// link. For temporary files that are renamed into place, and for probes.
    /// </summary>
    public static FileStream CreateNew(string path, FileOptions options = FileOptions.None, FileShare share = FileShare.None)
    {
        try { return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, 4096, options); }
        catch (IOException) when (Path.Exists(path) || IsLink(path))
        {
            if (Directory.Exists(path) && !IsLink(path)) throw;
            File.Delete(path);
            return new FileStream(path, FileMode.CreateNew, FileAccess.Write, share, 4096, options);
        }
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> through a new synced temporary file renamed over it.</summary>
    public static void WriteDurably(string path, ReadOnlySpan<byte> bytes, string tempSuffix = ".tmp")
    {
        string temp = path + tempSuffix;
        try
        {
            using (var f = CreateNew(temp))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { if (IsLink(temp) || File.Exists(temp)) File.Delete(temp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The suffix of a file set aside: name.damaged-UTC-time.</summary>
    public const string DamagedSuffix = ".damaged-";

    /// <summary>
    /// A free name to set <paramref name="path"/> aside under: name.damaged-UTC-time, with a number after it when
    /// that is taken (also by a companion file with one of <paramref name="companions"/> after it).
    /// </summary>
    public static string SetAsideName(string path, params string[] companions)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + DamagedSuffix + stamp;
        for (int n = 2; Path.Exists(target) || IsLink(target) || companions.Any(c => Path.Exists(target + c)); n++)
            target = path + DamagedSuffix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return target;
    }

    /// <summary>
    /// Renames a file that can't be used (or a folder, or a link, standing in its place) to name.damaged-UTC-time,
    /// so nothing of it is lost and a sound file can take the name; returns the new path.
    /// </summary>
    public static string SetAside(string path)
    {
        string target = SetAsideName(path);
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, target);
        else File.Move(path, target);
        return target;
    }

    /// <summary>True when <paramref name="path"/> is a link (also one that points at nothing).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    // The runtime's own stat, whose file-type bits are the same on every Unix it runs on.
    private const int FileTypeMask = 0xF000, FileTypeRegular = 0x8000, FileTypeDirectory = 0x4000;

    private static int? UnixFileType(string path)
    {
        try
        {
            unsafe
            {
                // Room to spare: the record is about 120 bytes, its mode the second 32-bit field.
                byte* status = stackalloc byte[512];
                if (SystemNativeStat(path, status) != 0) return null;
                return *(int*)(status + 4) & FileTypeMask;
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern unsafe int SystemNativeStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte* status);
}
