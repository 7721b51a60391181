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
/// IEND chunk, JPEG with its end marker) and at most <see cref="MaxBytes"/> long.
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
        return new(".png", (int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue), null);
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
