using System.Runtime.InteropServices;
using ParkingGame.Platform.Ads;
using ParkingGame.Replays;
using ParkingGame.Settings;
using ParkingGame.Tests.Settings;

namespace ParkingGame.Bench.Soak;

/// <summary>
/// What a soak with --bad-files puts in the data folder before it starts: files that are not files where the game
/// reads (named pipes, links to /dev/zero, a folder in a file's place), a plate folder of junk and of pictures that
/// lie about their size. The game must neither hang on them nor fill its memory, and tell the player once each.
/// </summary>
internal static class BadFiles
{
    public static IReadOnlyList<string> Plant(string dir)
    {
        var planted = new List<string>();
        string runs = Path.GetDirectoryName(RunRecording.BestRunPath(dir, "Baslangic", 0))!;
        string plate = ImageLoader.FolderIn(dir);
        Directory.CreateDirectory(runs);
        Directory.CreateDirectory(plate);
        if (!OperatingSystem.IsWindows())
        {
            Pipe(Path.Combine(dir, AdSettings.FileName), planted);
            Pipe(RunRecording.BestRunPath(dir, "Baslangic", 0), planted);
            Link(RunRecording.BestRunPath(dir, "Baslangic", 1), "/dev/zero", planted);
            Link(RunRecording.BestRunPath(dir, "2", 0), "/dev/zero", planted);
            Pipe(plate + "0-pipe.png", planted);
            Link(plate + "1-zero.png", "/dev/zero", planted);
        }
        Directory.CreateDirectory(RunRecording.BestRunPath(dir, "3", 0));
        planted.Add("a folder in place of " + RunRecording.BestRunPath(dir, "3", 0));
        // A 16 x 16 header over data that inflates to 64 MB, and one whose data is short of its header.
        File.WriteAllBytes(plate + "2-bomb.png", Pictures.Png(16, 16, rows: 64 * 1024 * 1024 / 65));
        File.WriteAllBytes(plate + "3-short.png", Pictures.Png(64, 64, rows: 3));
        // As many junk files as the loader looks at, so the pictures above are among them in any listing order.
        for (int i = 0; i < ParkingGame.Settings.PlatePictures.MaxFilesTried - 6; i++) File.WriteAllText(plate + $"4-junk{i:00}.png", "not a picture");
        planted.Add($"{plate}: a PNG inflating to 64 MB behind a 16 x 16 header, one cut short of its header, junk files");
        return planted;
    }

    private static void Pipe(string path, List<string> planted)
    {
        if (MakeFifo(path, 0x1A4) == 0) planted.Add("a named pipe at " + path);
    }

    private static void Link(string path, string target, List<string> planted)
    {
        File.CreateSymbolicLink(path, target);
        planted.Add($"a link to {target} at {path}");
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
