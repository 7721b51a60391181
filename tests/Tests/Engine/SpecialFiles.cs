using System.Runtime.InteropServices;

namespace ParkingGame.Tests;

/// <summary>Files that are not files: named pipes and links to devices, made for the tests that put them where the game reads.</summary>
internal static class SpecialFiles
{
    /// <summary>A named pipe at <paramref name="path"/>: opening it for reading waits until something writes.</summary>
    public static void MakePipe(string path)
    {
        if (MakeFifo(path, 0x1A4 /* rw-r--r-- */) != 0) throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
