using System.Buffers.Binary;
using System.IO.Compression;

namespace ParkingGame.Tests.Settings;

/// <summary>Small picture files made in code (also compiled into the bench, whose soak puts such pictures in the data folder).</summary>
internal static class Pictures
{
    public static byte[] Png(int w, int h, byte r = 200, byte g = 30, byte b = 30) => Png(w, h, h, r, g, b);

    /// <summary>A PNG whose header says <paramref name="h"/> rows and whose data holds <paramref name="rows"/> of them.</summary>
    public static byte[] Png(int w, int h, int rows, byte r = 200, byte g = 30, byte b = 30)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < rows; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < w; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(zs);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A JPEG's markers up to its frame header and an end marker: enough for the header check.</summary>
    public static byte[] JpegHeader(int w, int h)
    {
        var d = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10 };
        d.AddRange("JFIF\0"u8.ToArray()); d.AddRange(new byte[9]);
        d.AddRange([0xFF, 0xC0, 0x00, 0x11, 0x08, (byte)(h >> 8), (byte)h, (byte)(w >> 8), (byte)w, 0x03]);
        d.AddRange(new byte[9]);
        d.AddRange([0xFF, 0xD9]);
        return d.ToArray();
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
