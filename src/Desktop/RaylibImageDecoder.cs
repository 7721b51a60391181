/*
 * Decodes through a native raylib image that lives only for one call: its pixels are copied into a
 * managed array, so the returned texture holds no native memory.
 */
using Raylib_cs;
using ETexture = ParkingGame.Engine.Texture;

namespace ParkingGame.Desktop;

/// <summary>Decodes PNG and JPEG files with raylib's image loader into RGBA8 textures.</summary>
public sealed class RaylibImageDecoder : ParkingGame.Engine.IImageDecoder
{
    public unsafe ETexture? Decode(byte[] data, string extension)
    {
        var image = Raylib.LoadImageFromMemory(extension, data);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new ETexture(image.Width, image.Height, pixels) { Repeat = false };
        }
        finally
        {
            // ImageFormat can replace the pixel buffer through the ref, so this frees the current
            // one, after the early return too.
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }
}
