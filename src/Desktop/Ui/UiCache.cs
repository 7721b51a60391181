using System.Numerics;
using ParkingGame.Desktop.Rendering;
using R = Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>Where the interface's draws go: straight onto the screen, or into a kept picture that is copied onto it.</summary>
internal interface IUiCanvas
{
    /// <summary>Draws the list onto the screen.</summary>
    void Draw(UiDrawList list);

    /// <summary>
    /// Draws the list onto the screen, and into the kept picture (of the screen's size) over the given parts, which
    /// it clears first; <paramref name="fresh"/>: nothing of the picture is kept, clear all of it. False when this
    /// canvas cannot keep a picture (it then only drew onto the screen). The parts drawn are copied where the
    /// picture is shown from at the next <see cref="Show"/> of a later frame.
    /// </summary>
    bool Keep(UiDrawList list, int width, int height, ReadOnlySpan<R.Rectangle> parts, bool fresh);

    /// <summary>Copies the given rectangles of the kept picture onto the screen, over what is there; called before any <see cref="Keep"/> of the frame.</summary>
    void Show(ReadOnlySpan<R.Rectangle> parts);

    /// <summary>Frees the kept picture.</summary>
    void Drop();
}

/// <summary>
/// Draws the interface once, not every frame. Each frame's interface comes as the list of draws it makes, split
/// into islands: draws that share a square of <see cref="Square"/> pixels are in one island, so islands never
/// touch the same pixel. An island whose draws are the same as one in the kept picture is copied from it, only
/// over its own squares; every other island is drawn straight onto the screen. The key is the drawn output
/// itself, so nothing shown is ever an old picture: a changed text, colour, focus, layout or picture upload
/// changes its island's draws, and that island is drawn afresh that frame. When an island not in the picture
/// has stayed the same for two frames in a row, the islands not in it are drawn into the picture over their own
/// squares; so a still screen is drawn once, a ticking countdown redraws only its own panel into the picture, and
/// a HUD whose clock changes every frame draws only the clock's island.
/// </summary>
internal sealed class UiCache
{
    /// <summary>The side of the squares the interface is split and copied in.</summary>
    public const int Square = 32;

    private readonly IUiCanvas _canvas;
    private readonly UiDrawList _last = new(), _kept = new();
    private readonly UiIslands _now = new(), _lastIslands = new(), _keptIslands = new();
    private bool _haveKept;
    private bool _lastWasKept; // the last frame was shown wholly from the kept picture, so drew _kept (and left _last as it was)
    private int _width, _height;
    private bool[] _show = [];
    private bool[] _fromPicture = [], _redrawn = [];
    private R.Rectangle[] _redraw = new R.Rectangle[64];
    private int _redrawCount;
    private R.Rectangle[] _parts = new R.Rectangle[64];
    private int _partCount;
    private R.Rectangle[] _allParts = new R.Rectangle[64];
    private int _allPartCount;

    public UiCache(IUiCanvas canvas) => _canvas = canvas;

    /// <summary>Off: every frame is drawn from its list (the benchmark's yardstick).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Frames drawn wholly from their list, frames drawn into the kept picture, frames shown wholly from it, and
    /// frames shown from it in part with the changed islands drawn over.
    /// </summary>
    public long Drawn { get; private set; }
    public long Kept { get; private set; }
    public long Shown { get; private set; }
    public long Partly { get; private set; }

    /// <summary>The parts of the screen the kept picture was last copied to.</summary>
    public ReadOnlySpan<R.Rectangle> Parts => _showedAll ? _allParts.AsSpan(0, _allPartCount) : _parts.AsSpan(0, _partCount);
    private bool _showedAll;

    /// <summary>Puts one frame's interface on the screen.</summary>
    public void Draw(UiDrawList list, int width, int height)
    {
        bool sameSize = _haveKept && width == _width && height == _height;
        if (Enabled && sameSize && list.SameAs(_kept))
        {
            _showedAll = true;
            _canvas.Show(Parts);
            Shown++;
            _lastWasKept = true;
            return;
        }
        list.ShowAll();
        if (!Enabled)
        {
            _canvas.Draw(list);
            Drawn++;
            return;
        }
        _now.Find(list, width, height);
        if (_fromPicture.Length < _now.Count)
        {
            _fromPicture = new bool[Math.Max(_now.Count, _fromPicture.Length * 2)];
            _redrawn = new bool[_fromPicture.Length];
        }
        bool stableNew = false, anyFromPicture = false;
        for (int k = 0; k < _now.Count; k++)
        {
            _fromPicture[k] = sameSize && _keptIslands.Has(_kept, list, _now, k);
            _redrawn[k] = !_fromPicture[k];
            anyFromPicture |= _fromPicture[k];
            // An island the last frame drew too (a frame shown wholly from the picture drew the kept list).
            if (!_fromPicture[k] && (_lastWasKept ? _keptIslands.Has(_kept, list, _now, k) : _lastIslands.Has(_last, list, _now, k))) stableNew = true;
        }
        if (anyFromPicture)
        {
            // Before anything is drawn into the picture this frame: what the picture is copied from must be finished.
            _partCount = FindParts(_now, _fromPicture, width, height, ref _parts);
            _showedAll = false;
            _canvas.Show(Parts);
            for (int i = 0; i < list.Count; i++)
                if (_now.IslandOf(i) is int k and >= 0 && _fromPicture[k]) list.Hide(i);
        }
        if (stableNew)
        {
            // Only the islands not in the picture are drawn into it, over their own squares.
            _redrawCount = FindParts(_now, _redrawn, width, height, ref _redraw);
            if (!_canvas.Keep(list, width, height, _redraw.AsSpan(0, _redrawCount), fresh: !sameSize))
            {
                Enabled = false; // drawn every frame from here on, as without a picture to keep
                Drawn++;
                return;
            }
            _kept.CopyFrom(list);
            _keptIslands.CopyFrom(_now);
            (_haveKept, _width, _height) = (true, width, height);
            _allPartCount = FindParts(_now, null, width, height, ref _allParts);
            Kept++;
        }
        else
        {
            _canvas.Draw(list);
            if (anyFromPicture) Partly++; else Drawn++;
        }
        _last.CopyFrom(list);
        _lastIslands.CopyFrom(_now);
        _lastWasKept = false;
    }

    /// <summary>Forgets the kept picture and frees it.</summary>
    public void Drop()
    {
        _haveKept = false;
        _lastWasKept = false;
        _last.Clear();
        _lastIslands.Clear();
        _canvas.Drop();
    }

    /// <summary>
    /// The squares of the islands asked for (all when <paramref name="only"/> is null), joined into runs along each
    /// row and runs of the same columns down the rows.
    /// </summary>
    private int FindParts(UiIslands islands, bool[]? only, int width, int height, ref R.Rectangle[] parts)
    {
        int cols = islands.Columns, rows = islands.Rows;
        if (_show.Length < cols * rows) _show = new bool[cols * rows];
        for (int q = 0; q < cols * rows; q++)
        {
            int k = islands.OwnerOf(q);
            _show[q] = k >= 0 && (only == null || only[k]);
        }
        int count = 0;
        for (int r = 0; r < rows; r++)
        {
            int thisRow = count;
            for (int c = 0; c < cols; c++)
            {
                if (!_show[r * cols + c]) continue;
                int start = c;
                while (c + 1 < cols && _show[r * cols + c + 1]) c++;
                float x = start * Square, y = r * Square;
                var run = new R.Rectangle(x, y, MathF.Min(width, (c + 1) * Square) - x, MathF.Min(height, y + Square) - y);
                bool joined = false;
                for (int k = 0; k < thisRow && !joined; k++)
                {
                    ref var above = ref parts[k];
                    if (above.X == run.X && above.Width == run.Width && above.Y + above.Height == run.Y)
                    {
                        above.Height += run.Height;
                        joined = true;
                    }
                }
                if (joined) continue;
                if (count == parts.Length) Array.Resize(ref parts, parts.Length * 2);
                parts[count++] = run;
            }
        }
        return count;
    }
}

/// <summary>
/// A frame's draws split into islands: each square of the screen that any shown draw touches belongs to one
/// island, with every draw touching it, so two islands never draw on the same pixel. An island's draws keep
/// their order, and an island is known again by its draws alone.
/// </summary>
internal sealed class UiIslands
{
    private int[] _parent = new int[512];     // per draw: the union of draws sharing squares; then its island
    private int[] _owner = [];                 // per square: a draw touching it, then its island (-1: none)
    private int[] _hash = new int[64], _first = new int[64], _size = new int[64];
    private int[] _next = new int[512];        // per draw: the next draw of its island (-1: the last)
    private int _draws;

    public int Count { get; private set; }
    public int Columns { get; private set; }
    public int Rows { get; private set; }

    /// <summary>The island a draw belongs to; -1 for a draw left out.</summary>
    public int IslandOf(int draw) => _parent[draw];

    /// <summary>The island a square belongs to; -1 where nothing draws.</summary>
    public int OwnerOf(int square) => _owner[square];

    public void Clear() { Count = 0; _draws = 0; Columns = Rows = 0; }

    public void Find(UiDrawList list, int width, int height)
    {
        int n = list.Count;
        _draws = n;
        Columns = Math.Max(1, (width + UiCache.Square - 1) / UiCache.Square);
        Rows = Math.Max(1, (height + UiCache.Square - 1) / UiCache.Square);
        if (_owner.Length < Columns * Rows) _owner = new int[Columns * Rows];
        Array.Fill(_owner, -1, 0, Columns * Rows);
        if (_parent.Length < n) { _parent = new int[n * 2]; _next = new int[n * 2]; _island = new int[n * 2]; }
        var items = list.Items;
        for (int i = 0; i < n; i++)
        {
            _parent[i] = list.Hidden(i) ? -1 : i;
            if (_parent[i] < 0) continue;
            var (x0, y0, x1, y1) = UiDrawList.Bounds(items[i]);
            int c0 = Math.Max(0, (int)MathF.Floor(x0 / UiCache.Square)), c1 = Math.Min(Columns - 1, (int)MathF.Floor(x1 / UiCache.Square));
            int r0 = Math.Max(0, (int)MathF.Floor(y0 / UiCache.Square)), r1 = Math.Min(Rows - 1, (int)MathF.Floor(y1 / UiCache.Square));
            if (c0 > c1 || r0 > r1) { _parent[i] = -1; continue; } // off the screen: draws nothing
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    ref int o = ref _owner[r * Columns + c];
                    if (o < 0) o = i;
                    else Union(o, i);
                }
        }
        // Number the islands by their first draw, and link each island's draws in order.
        Count = 0;
        for (int i = 0; i < n; i++)
        {
            if (_parent[i] < 0) continue;
            int root = Root(i);
            if (root != i) continue;
            if (Count == _hash.Length)
            {
                Array.Resize(ref _hash, Count * 2); Array.Resize(ref _first, Count * 2);
                Array.Resize(ref _size, Count * 2); Array.Resize(ref _tail, Count * 2);
            }
            _first[Count] = i; _size[Count] = 0; _hash[Count] = 0;
            _island[i] = Count++;
        }
        for (int i = 0; i < n; i++)
        {
            if (_parent[i] < 0) continue;
            int k = _island[Root(i)];
            _island[i] = k;
            if (_size[k] > 0) _next[_tail[k]] = i;
            _tail[k] = i;
            _next[i] = -1;
            _size[k]++;
            _hash[k] = HashCode.Combine(_hash[k], Hash(items[i]));
        }
        for (int i = 0; i < n; i++) if (_parent[i] >= 0) _parent[i] = _island[i];
        for (int q = 0; q < Columns * Rows; q++) if (_owner[q] >= 0) _owner[q] = _island[_owner[q]];
    }

    private int[] _island = new int[512], _tail = new int[64];

    private int Root(int i)
    {
        while (_parent[i] != i) { _parent[i] = _parent[_parent[i]]; i = _parent[i]; }
        return i;
    }

    private void Union(int a, int b)
    {
        a = Root(a); b = Root(b);
        if (a == b) return;
        if (a < b) _parent[b] = a; else _parent[a] = b; // the earliest draw stays the root
    }

    private static int Hash(in UiDraw d)
    {
        var h = new HashCode();
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<UiDraw>(in d)));
        return h.ToHashCode();
    }

    /// <summary>Whether these islands of <paramref name="mine"/> include one that makes the same draws as island <paramref name="k"/> of <paramref name="other"/>.</summary>
    public bool Has(UiDrawList mine, UiDrawList list, UiIslands other, int k)
    {
        for (int j = 0; j < Count; j++)
        {
            if (_hash[j] != other._hash[k] || _size[j] != other._size[k]) continue;
            var a = mine.Items; var b = list.Items;
            bool same = true;
            for (int x = _first[j], y = other._first[k]; same && x >= 0 && y >= 0; x = _next[x], y = other._next[y])
                same = System.Runtime.InteropServices.MemoryMarshal.AsBytes(a.Slice(x, 1)).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(b.Slice(y, 1)));
            if (same) return true;
        }
        return false;
    }

    public void CopyFrom(UiIslands o)
    {
        if (_parent.Length < o._draws) { _parent = new int[o._parent.Length]; _next = new int[o._next.Length]; _island = new int[o._island.Length]; }
        if (_hash.Length < o.Count) { _hash = new int[o._hash.Length]; _first = new int[o._hash.Length]; _size = new int[o._hash.Length]; }
        if (_owner.Length < o.Columns * o.Rows) _owner = new int[o.Columns * o.Rows];
        o._parent.AsSpan(0, o._draws).CopyTo(_parent);
        o._next.AsSpan(0, o._draws).CopyTo(_next);
        o._hash.AsSpan(0, o.Count).CopyTo(_hash);
        o._first.AsSpan(0, o.Count).CopyTo(_first);
        o._size.AsSpan(0, o.Count).CopyTo(_size);
        o._owner.AsSpan(0, o.Columns * o.Rows).CopyTo(_owner);
        (_draws, Count, Columns, Rows) = (o._draws, o.Count, o.Columns, o.Rows);
    }
}

/// <summary>
/// The interface's canvas on the graphics card. The kept picture holds the interface with its colours multiplied
/// by their cover (drawn with the cover added up apart), so copying it over the 3D view gives the pixels drawing
/// the interface there would. It is drawn in a render target, and the frame it is drawn in also draws the
/// interface straight onto the screen; the next frame, when the rasteriser has long finished it, copies it into a
/// plain texture, which is what the frames after show. On the software rasteriser, sampling the render target
/// itself made every frame wait about a millisecond for the 3D view's pixels before the copy could start, and
/// reading the picture back to copy it at once made the frame that kept it wait for everything drawn so far.
/// </summary>
internal sealed unsafe class RaylibUiCanvas(UiFonts fonts) : IUiCanvas
{
    private const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, Add = 0x8006;
    private R.RenderTexture2D _target;
    private R.Texture2D _picture;
    // What was drawn into the target since the picture was last copied from it: all of it, or these parts.
    private bool _copyAll;
    private R.Rectangle[] _dirty = new R.Rectangle[64];
    private int _dirtyCount;

    public void Draw(UiDrawList list) => list.Replay(fonts);

    public bool Keep(UiDrawList list, int width, int height, ReadOnlySpan<R.Rectangle> parts, bool fresh)
    {
        if (!GpuInfo.CanCopyToTexture)
        {
            list.Replay(fonts);
            return false;
        }
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Drop();
            _target = R.Raylib.LoadRenderTexture(width, height);
            uint id = R.Rlgl.LoadTexture(null, width, height, R.PixelFormat.UncompressedR8G8B8A8, 1);
            _picture = new R.Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = R.PixelFormat.UncompressedR8G8B8A8 };
            // Copied one pixel to one pixel: the nearest texel is the right one, and the cheapest to fetch.
            R.Raylib.SetTextureFilter(_picture, R.TextureFilter.Point);
            fresh = true;
        }
        R.Raylib.BeginTextureMode(_target);
        if (fresh)
        {
            R.Raylib.ClearBackground(new R.Color(0, 0, 0, 0));
            _copyAll = true;
        }
        else
        {
            // Only these parts are drawn again: the rest of the picture keeps the islands it holds.
            R.Rlgl.EnableScissorTest();
            for (int i = 0; i < parts.Length; i++)
            {
                var p = parts[i];
                R.Rlgl.Scissor((int)p.X, height - (int)(p.Y + p.Height), (int)p.Width, (int)p.Height);
                R.Raylib.ClearBackground(new R.Color(0, 0, 0, 0));
                if (_dirtyCount == _dirty.Length) Array.Resize(ref _dirty, _dirty.Length * 2);
                _dirty[_dirtyCount++] = p;
            }
            R.Rlgl.DisableScissorTest();
        }
        R.Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, Add, Add);
        R.Raylib.BeginBlendMode(R.BlendMode.CustomSeparate);
        list.Replay(fonts);
        R.Raylib.EndBlendMode();
        R.Raylib.EndTextureMode();
        list.Replay(fonts);
        return true;
    }

    public void Show(ReadOnlySpan<R.Rectangle> parts)
    {
        if (_picture.Id == 0) return;
        if (_copyAll || _dirtyCount > 0)
        {
            R.Rlgl.DrawRenderBatchActive();
            R.Rlgl.EnableFramebuffer(_target.Id);
            if (_copyAll) GpuInfo.CopyToTexture(_picture.Id, 0, 0, _picture.Width, _picture.Height);
            else
                for (int i = 0; i < _dirtyCount; i++)
                {
                    var d = _dirty[i];
                    GpuInfo.CopyToTexture(_picture.Id, (int)d.X, _picture.Height - (int)(d.Y + d.Height), (int)d.Width, (int)d.Height);
                }
            R.Rlgl.DisableFramebuffer();
            _copyAll = false;
            _dirtyCount = 0;
        }
        R.Raylib.BeginBlendMode(R.BlendMode.AlphaPremultiply);
        float h = _picture.Height;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // The picture's rows run bottom up, as the render target's it was copied from.
            R.Raylib.DrawTexturePro(_picture, new R.Rectangle(p.X, h - p.Y - p.Height, p.Width, -p.Height), p, Vector2.Zero, 0f, R.Color.White);
        }
        R.Raylib.EndBlendMode();
    }

    public void Drop()
    {
        if (_target.Id != 0) R.Raylib.UnloadRenderTexture(_target);
        if (_picture.Id != 0) R.Rlgl.UnloadTexture(_picture.Id);
        _target = default;
        _picture = default;
        _copyAll = false;
        _dirtyCount = 0;
    }
}
