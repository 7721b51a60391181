using System.Numerics;
using R = Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>Where the interface's draws go: straight onto the screen, or into a kept picture that is copied onto it.</summary>
internal interface IUiCanvas
{
    /// <summary>Draws the list onto the screen.</summary>
    void Draw(UiDrawList list);

    /// <summary>Draws the list into the kept picture, of the screen's size, in place of what it held.</summary>
    void Keep(UiDrawList list, int width, int height);

    /// <summary>Copies the given rectangles of the kept picture onto the screen, over what is there.</summary>
    void Show(ReadOnlySpan<R.Rectangle> parts);

    /// <summary>Frees the kept picture.</summary>
    void Drop();
}

/// <summary>
/// Draws the interface once, not every frame. Each frame's interface comes as the list of draws it makes; while
/// the list is the same as the one the kept picture was drawn from, that picture is copied onto the 3D view
/// instead, only where the interface draws anything (in squares of <see cref="Square"/> pixels). The key is the
/// drawn output itself, so the picture shown is never an old one: any change to a text, a colour, the focus, a
/// layout or a picture's upload changes the list, and that frame is drawn afresh. An interface that changes
/// every frame is drawn straight onto the screen as before; one that stays the same for two frames in a row
/// is drawn into the picture, and shown from it until it changes.
/// </summary>
internal sealed class UiCache
{
    /// <summary>The side of the squares the kept picture is copied in.</summary>
    public const int Square = 32;

    private readonly IUiCanvas _canvas;
    private readonly UiDrawList _last = new(), _kept = new();
    private bool _haveKept;
    private int _width, _height;
    private bool[] _covered = [];
    private R.Rectangle[] _parts = new R.Rectangle[64];
    private int _partCount;

    public UiCache(IUiCanvas canvas) => _canvas = canvas;

    /// <summary>Off: every frame is drawn from its list (the benchmark's yardstick).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Frames drawn from their list, frames drawn into the kept picture, and frames shown from it.</summary>
    public long Drawn { get; private set; }
    public long Kept { get; private set; }
    public long Shown { get; private set; }

    /// <summary>The parts of the screen the kept picture is copied to.</summary>
    public ReadOnlySpan<R.Rectangle> Parts => _parts.AsSpan(0, _partCount);

    /// <summary>Puts one frame's interface on the screen.</summary>
    public void Draw(UiDrawList list, int width, int height)
    {
        if (Enabled && _haveKept && width == _width && height == _height && list.SameAs(_kept))
        {
            _canvas.Show(Parts);
            Shown++;
            return;
        }
        list.FindHidden();
        if (Enabled && list.Count > 0 && list.SameAs(_last))
        {
            _canvas.Keep(list, width, height);
            _kept.CopyFrom(list);
            (_haveKept, _width, _height) = (true, width, height);
            FindParts(list, width, height);
            _canvas.Show(Parts);
            Kept++;
            return;
        }
        _canvas.Draw(list);
        _last.CopyFrom(list);
        Drawn++;
    }

    /// <summary>Forgets the kept picture and frees it.</summary>
    public void Drop()
    {
        _haveKept = false;
        _last.Clear();
        _canvas.Drop();
    }

    /// <summary>The squares any shown draw touches, joined into runs along each row and runs of the same columns down the rows.</summary>
    private void FindParts(UiDrawList list, int width, int height)
    {
        int cols = (width + Square - 1) / Square, rows = (height + Square - 1) / Square;
        if (_covered.Length < cols * rows) _covered = new bool[cols * rows];
        Array.Clear(_covered, 0, cols * rows);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (list.Hidden(i)) continue;
            var (x0, y0, x1, y1) = UiDrawList.Bounds(items[i]);
            int c0 = Math.Max(0, (int)MathF.Floor(x0 / Square)), c1 = Math.Min(cols - 1, (int)MathF.Floor(x1 / Square));
            int r0 = Math.Max(0, (int)MathF.Floor(y0 / Square)), r1 = Math.Min(rows - 1, (int)MathF.Floor(y1 / Square));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) _covered[r * cols + c] = true;
        }
        _partCount = 0;
        for (int r = 0; r < rows; r++)
        {
            int thisRow = _partCount;
            for (int c = 0; c < cols; c++)
            {
                if (!_covered[r * cols + c]) continue;
                int start = c;
                while (c + 1 < cols && _covered[r * cols + c + 1]) c++;
                float x = start * Square, y = r * Square;
                var run = new R.Rectangle(x, y, MathF.Min(width, (c + 1) * Square) - x, MathF.Min(height, y + Square) - y);
                bool joined = false;
                for (int k = 0; k < thisRow && !joined; k++)
                {
                    ref var above = ref _parts[k];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        above.Height += run.Height;
                        joined = true;
                    }
                }
                if (joined) continue;
                if (_partCount == _parts.Length) Array.Resize(ref _parts, _parts.Length * 2);
                _parts[_partCount++] = run;
            }
        }
    }
}

/// <summary>
/// The interface's canvas on the graphics card. The kept picture holds the interface with its colours multiplied
/// by their cover (drawn with the cover added up apart), so copying it over the 3D view gives the pixels drawing
/// the interface there would. It is drawn in a render target and then copied into a plain texture, which is what
/// the frames after show: on the software rasteriser, sampling a texture that was drawn into made every frame
/// wait about a millisecond for the rasteriser (the 3D view's pixels) before the copy could start, while a plain
/// texture is sampled at once.
/// </summary>
internal sealed class RaylibUiCanvas(UiFonts fonts) : IUiCanvas
{
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
    private R.RenderTexture2D _target;
    private R.Texture2D _picture;

    public void Draw(UiDrawList list) => list.Replay(fonts);

    public void Keep(UiDrawList list, int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Drop();
            _target = R.Raylib.LoadRenderTexture(width, height);
        }
        R.Raylib.BeginTextureMode(_target);
        R.Raylib.ClearBackground(new R.Color(0, 0, 0, 0));
        R.Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        R.Raylib.BeginBlendMode(R.BlendMode.CustomSeparate);
        list.Replay(fonts);
        R.Raylib.EndBlendMode();
        R.Raylib.EndTextureMode();
        var image = R.Raylib.LoadImageFromTexture(_target.Texture);
        if (_picture.Id == 0)
        {
            _picture = R.Raylib.LoadTextureFromImage(image);
            // Copied one pixel to one pixel: the nearest texel is the right one, and the cheapest to fetch.
            R.Raylib.SetTextureFilter(_picture, R.TextureFilter.Point);
        }
        else unsafe { R.Raylib.UpdateTexture(_picture, image.Data); }
        R.Raylib.UnloadImage(image);
    }

    public void Show(ReadOnlySpan<R.Rectangle> parts)
    {
        if (_picture.Id == 0) return;
        R.Raylib.BeginBlendMode(R.BlendMode.AlphaPremultiply);
        float h = _picture.Height;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // The picture's rows run bottom up, as the render target's it was read from.
            R.Raylib.DrawTexturePro(_picture, new R.Rectangle(p.X, h - p.Y - p.Height, p.Width, -p.Height), p, Vector2.Zero, 0f, R.Color.White);
        }
        R.Raylib.EndBlendMode();
    }

    public void Drop()
    {
        if (_target.Id != 0) R.Raylib.UnloadRenderTexture(_target);
        if (_picture.Id != 0) R.Raylib.UnloadTexture(_picture);
        _target = default;
        _picture = default;
    }
}
