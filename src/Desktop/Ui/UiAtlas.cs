using Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// One texture for everything the interface draws from a picture: the glyphs of every face and size, the
/// small pictures (star, padlock, coin) and a solid white block that flat shapes (panels, buttons, boxes)
/// take their colour from. raylib ends a draw whenever the texture changes, and on a software rasteriser
/// every draw has a cost of its own (tens of microseconds), so with one texture a whole screen of panels,
/// text and pictures is one draw. Space is handed out in shelves, rows of the height of their tallest
/// piece; what does not fit any more is drawn from a texture of its own, as before.
/// </summary>
internal sealed unsafe class UiAtlas
{
    /// <summary>
    /// Width and height in pixels: 4 MB of RGBA. Glyphs go in as they are first drawn, and a screen draws a few
    /// dozen of each face it uses, so this holds many screens' text and the pictures; a bigger texture only
    /// costs the start its making (some 6 ms for 2048 on a software rasteriser).
    /// </summary>
    public const int Side = 1024;

    /// <summary>Pictures up to this size go into the atlas; larger ones are drawn from their own texture.</summary>
    public const int MaxPicture = 256;

    private Texture2D _texture;
    private ShelfPacker _packer = new(Side, Side);
    private byte[] _scratch = new byte[64 * 64 * 4];

    public bool Loaded => _texture.Id != 0;
    public Texture2D Texture => _texture;

    /// <summary>The middle texel of the solid white block, for raylib's flat shapes.</summary>
    public Rectangle WhiteTexel { get; private set; }

    /// <summary>Makes the texture (its contents are written piece by piece) and puts the white block in it.</summary>
    public void Load()
    {
        if (Loaded) return;
        uint id = Rlgl.LoadTexture(null, Side, Side, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return;
        _texture = new Texture2D { Id = id, Width = Side, Height = Side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_texture, TextureWrap.Clamp);
        _packer = new ShelfPacker(Side, Side);
        // 4 x 4 white: smoothing round the middle texel samples only white.
        if (Reserve(4, 4, out int bx, out int by))
        {
            var white = Scratch(4 * 4 * 4);
            Array.Fill(white, (byte)255, 0, 64);
            Write(bx, by, 4, 4, white);
            WhiteTexel = new Rectangle(bx + 1.5f, by + 1.5f, 1, 1);
        }
    }

    public void Unload()
    {
        if (Loaded) Rlgl.UnloadTexture(_texture.Id);
        _texture = default;
        WhiteTexel = default;
    }


    /// <summary>Finds room for a piece of <paramref name="w"/> x <paramref name="h"/> pixels; false when the atlas is full.</summary>
    public bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        return Loaded && _packer.Reserve(w, h, out x, out y);
    }

    /// <summary>Writes RGBA pixels (top row first) into the atlas.</summary>
    public void Write(int x, int y, int w, int h, byte[] rgba)
    {
        fixed (byte* p = rgba) Raylib.UpdateTextureRec(_texture, new Rectangle(x, y, w, h), p);
    }

    /// <summary>A reused buffer of at least <paramref name="bytes"/> bytes, cleared.</summary>
    public byte[] Scratch(int bytes)
    {
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        Array.Clear(_scratch, 0, bytes);
        return _scratch;
    }

    /// <summary>
    /// Places a picture with a border of <paramref name="pad"/> pixels that repeats its edge, so smoothing at
    /// its edges reads its own pixels as a texture of its own would. Returns where the picture itself lies.
    /// </summary>
    public bool TryPlacePicture(int w, int h, byte[] rgba, int pad, out Rectangle where)
    {
        where = default;
        if (w <= 0 || h <= 0 || w > MaxPicture || h > MaxPicture || rgba.Length < w * h * 4) return false;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        if (!Reserve(pw, ph, out int x, out int y)) return false;
        var buf = Scratch(pw * ph * 4);
        for (int row = 0; row < ph; row++)
        {
            int sy = Math.Clamp(row - pad, 0, h - 1);
            for (int col = 0; col < pw; col++)
            {
                int sx = Math.Clamp(col - pad, 0, w - 1);
                Buffer.BlockCopy(rgba, (sy * w + sx) * 4, buf, (row * pw + col) * 4, 4);
            }
        }
        Write(x, y, pw, ph, buf);
        where = new Rectangle(x + pad, y + pad, w, h);
        return true;
    }
}

/// <summary>
/// Hands out rectangles of a sheet in shelves: pieces go left to right along the open shelf, and one that no
/// longer fits starts the next shelf below the tallest piece so far. A copy of the value is a mark to go back to.
/// </summary>
internal struct ShelfPacker
{
    private const int Gap = 1; // between pieces, on top of each piece's own padding
    private readonly int _width, _height;
    private int _x, _y, _shelf; // the open shelf: where the next piece goes, and its height so far

    public ShelfPacker(int width, int height) { _width = width; _height = height; _x = _y = _shelf = 0; }

    /// <summary>The rows used so far, the open shelf included.</summary>
    public readonly int UsedHeight => _y + _shelf;

    public bool Reserve(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > _width || h > _height) return false;
        if (_x + w > _width) { _y += _shelf + Gap; _x = 0; _shelf = 0; } // the shelf is full: start the next
        if (_y + h > _height) return false;
        x = _x; y = _y;
        _x += w + Gap;
        _shelf = Math.Max(_shelf, h);
        return true;
    }
}
