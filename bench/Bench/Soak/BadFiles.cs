using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using ParkingGame.Platform.Ads;
using ParkingGame.Replays;
using ParkingGame.Settings;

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
        // A 16 x 16 header over data that inflates to 256 MB, and one whose data is short of its header.
        File.WriteAllBytes(plate + "2-bomb.png", Png(16, 16, rowsOfData: 256 * 1024 * 1024 / 65));
        File.WriteAllBytes(plate + "3-short.png", Png(64, 64, rowsOfData: 3));
        // As many junk files as the loader looks at, so the pictures above are among them in any listing order.
        for (int i = 0; i < ParkingGame.Settings.PlatePictures.MaxFilesTried - 6; i++) File.WriteAllText(plate + $"4-junk{i:00}.png", "not a picture");
        planted.Add($"{plate}: a PNG inflating to 256 MB behind a 16 x 16 header, one cut short of its header, junk files");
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

    /// <summary>An RGBA PNG whose header gives <paramref name="w"/> x <paramref name="h"/> and whose data holds <paramref name="rowsOfData"/> rows.</summary>
    private static byte[] Png(int w, int h, int rowsOfData)
    {
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + w * 4];
            for (int y = 0; y < rowsOfData; y++) zs.Write(row);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
