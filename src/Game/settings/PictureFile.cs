using ParkingGame.Engine;
using System.Buffers.Binary;

namespace ParkingGame.Settings;

/// <summary>What the header of a picture file says: its format and size, or why it is refused (a translation key of <see cref="PictureFile"/>).</summary>
public readonly record struct PictureCheck(string? Extension, int Width, int Height, string? Problem)
{
    public bool Ok => Problem == null;
}

/// <summary>
/// Checks a picture file before it is decoded: PNG or JPEG by its signature (whatever its name says), the
/// size read from the header at most <see cref="MaxSide"/> on each side, the file complete (PNG ends with its
/// IEND chunk, JPEG with its end marker) and at most <see cref="MaxBytes"/> long. A PNG's image data is inflated
/// (into a small buffer that is thrown away) and must come to exactly the size its header gives: a file whose few
/// megabytes inflate to gigabytes behind a small header is refused before a decoder allocates for it.
/// </summary>
public static class PictureFile
{
    public const int MaxSide = 4096;

    // Why a file is refused: translation keys of the reasons told to the player.
    public const string TooLarge = "plate.reason.large";
    public const string NotAPicture = "plate.reason.type";
    public const string TooManyPixels = "plate.reason.pixels";
    public const string Damaged = "plate.reason.damaged";
    public const string CutOff = "plate.reason.cut";
    public const string NotDecoded = "plate.reason.decode";
    public const string DataMismatch = "plate.reason.data";

    /// <summary>The reasons in words, as the {reason} of the notice that a plate picture was skipped.</summary>
    public static readonly NoticeWording[] Reasons =
    {
        new(NotAPicture, "it is not a PNG or JPEG picture"),
        new(TooLarge, "the file is larger than 16 MB"),
        new(TooManyPixels, "the picture is larger than 4096 × 4096 pixels"),
        new(Damaged, "the file is damaged"),
        new(CutOff, "the file is incomplete"),
        new(NotDecoded, "the picture could not be read"),
        new(DataMismatch, "its picture data is not the size its header gives"),
    };

    /// <summary>The wording of the reason <paramref name="key"/>.</summary>
    public static NoticeWording Reason(string key) => Array.Find(Reasons, r => r.Key == key) ?? new NoticeWording(key, key);
    public const long MaxBytes = 16L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> PngEnd => [0x00, 0x00, 0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82];

    public static PictureCheck Check(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes) return Refused(TooLarge);
        PictureCheck header;
        if (data.StartsWith(PngSignature)) header = Png(data);
        else if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) header = Jpeg(data);
        else return Refused(NotAPicture);
        if (!header.Ok) return header;
        if (header.Width <= 0 || header.Height <= 0) return Refused(Damaged);
        if (header.Width > MaxSide || header.Height > MaxSide)
            return Refused(TooManyPixels);
        return header;
    }

    private static PictureCheck Png(ReadOnlySpan<byte> d)
    {
        // Signature, then the IHDR chunk: length 13, "IHDR", width and height big-endian.
        if (d.Length < 33 || BinaryPrimitives.ReadUInt32BigEndian(d[8..]) != 13 || !d[12..16].SequenceEqual("IHDR"u8))
            return Refused(Damaged);
        long w = BinaryPrimitives.ReadUInt32BigEndian(d[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
        if (!d.EndsWith(PngEnd)) return Refused(CutOff);
        if (w <= 0 || h <= 0) return Refused(Damaged);
        if (w > MaxSide || h > MaxSide) return Refused(TooManyPixels);
        long expected = InflatedSize((int)w, (int)h, bitDepth: d[24], colourType: d[25], interlaced: d[28] == 1);
        if (expected <= 0) return Refused(Damaged);
        if (InflatedDataMatches(d, expected) is { } problem) return Refused(problem);
        return new(".png", (int)w, (int)h, null);
    }

    /// <summary>
    /// Bytes a PNG's image data inflates to for its header: each row of each pass is a filter byte and its
    /// pixels' bytes. Zero for a bit depth or colour type PNG does not have.
    /// </summary>
    internal static long InflatedSize(int width, int height, int bitDepth, int colourType, bool interlaced)
    {
        int channels = colourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth is not (1 or 2 or 4 or 8 or 16)) return 0;
        long Rows(long w, long h) => w <= 0 || h <= 0 ? 0 : h * (1 + (w * channels * bitDepth + 7) / 8);
        if (!interlaced) return Rows(width, height);
        // Adam7: seven passes, each a smaller picture of every n-th pixel from an offset.
        ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
        ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        long total = 0;
        for (int p = 0; p < 7; p++)
            total += Rows((width - x0[p] + dx[p] - 1) / dx[p], (height - y0[p] + dy[p] - 1) / dy[p]);
        return total;
    }

    /// <summary>
    /// Inflates the IDAT chunks of <paramref name="png"/>, stopping as soon as they pass <paramref name="expected"/>
    /// bytes; null when they come to exactly that, else the reason.
    /// </summary>
    private static string? InflatedDataMatches(ReadOnlySpan<byte> png, long expected)
    {
        // The compressed data, chunk after chunk (it is at most the file's size, which is bounded).
        var compressed = new MemoryStream();
        int at = 8;
        while (at + 12 <= png.Length)
        {
            long length = BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length > png.Length - at - 12) return Damaged;
            var type = png.Slice(at + 4, 4);
            if (type.SequenceEqual("IDAT"u8)) compressed.Write(png.Slice(at + 8, (int)length));
            if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + (int)length;
        }
        if (compressed.Length == 0) return Damaged;
        compressed.Position = 0;
        long inflated = 0;
        var buffer = new byte[64 * 1024];
        try
        {
            using var z = new System.IO.Compression.ZLibStream(compressed, System.IO.Compression.CompressionMode.Decompress);
            int read;
            while ((read = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                inflated += read;
                if (inflated > expected) return DataMismatch;
            }
        }
        catch (InvalidDataException) { return Damaged; }
        return inflated == expected ? null : DataMismatch;
    }

    private static PictureCheck Jpeg(ReadOnlySpan<byte> d)
    {
        if (d.Length < 4 || d[^2] != 0xFF || d[^1] != 0xD9) return Refused(CutOff);
        int i = 2;
        while (i + 4 <= d.Length)
        {
            if (d[i] != 0xFF) return Refused(Damaged);
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker == 0xD8 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01) { i += 2; continue; }
            int len = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 2)..]);
            if (len < 2 || i + 2 + len > d.Length) return Refused(Damaged);
            // Start-of-frame markers carry the size: C0 to CF except C4 (tables), C8 (reserved) and CC (coding).
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (len < 7) return Refused(Damaged);
                int h = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                int w = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 7)..]);
                return new(".jpg", w, h, null);
            }
            if (marker == 0xDA || marker == 0xD9) break; // image data before any size
            i += 2 + len;
        }
        return Refused(Damaged);
    }

    private static PictureCheck Refused(string why) => new(null, 0, 0, why);
}
