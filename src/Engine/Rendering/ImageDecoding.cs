namespace ParkingGame.Engine;

/// <summary>Decodes a picture file (PNG or JPEG) into a texture. The desktop host provides one.</summary>
public interface IImageDecoder
{
    /// <summary>The picture as a texture, or null when the data does not decode.</summary>
    /// <param name="data">The whole file.</param>
    /// <param name="extension">".png" or ".jpg": which format the data's header names.</param>
    Texture? Decode(byte[] data, string extension);
}
