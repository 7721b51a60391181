using System.Diagnostics;
using Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// The interface's regular and bold faces, each rasterised at a few pixel sizes with the glyphs of Latin-1
/// and Latin Extended-A (Turkish ı ş ğ İ ç ö ü included). The face is found through fontconfig; without it
/// raylib's own font is used. Glyphs go into the interface's atlas, so text, pictures and flat shapes share
/// one texture; a size that no longer fits gets a texture of its own.
/// </summary>
internal sealed unsafe class UiFonts : IGlyphMetrics
{
    private readonly UiAtlas _atlas;

    public UiFonts(UiAtlas atlas) => _atlas = atlas;

    /// <summary>Pixel sizes rasterised; a text is drawn from the smallest that is at least its size.</summary>
    public static readonly int[] Sizes = [16, 24, 34, 48, 68, 96];

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    /// <summary>Per size, which glyphs of the face are in the atlas already (null: the face has a texture of its own, or is not loaded).</summary>
    private readonly bool[]?[] _regularPlaced = new bool[Sizes.Length][], _boldPlaced = new bool[Sizes.Length][];
    private bool _ownsFonts;

    public bool Loaded { get; private set; }
    /// <summary>Where the regular face came from ("raylib default" when none was found).</summary>
    public string Source { get; private set; } = "";

    public static int[] Codepoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in ParkingGame.Engine.InterfaceFont.Ranges)
            for (int c = first; c <= last; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>Clear pixels round each glyph: its quad is drawn that much larger, so smoothing never reads a neighbour.</summary>
    private const int Padding = 2;

    /// <summary>A size rasterised off the main thread: its glyphs' images, waiting to be placed in a texture.</summary>
    private struct Raster
    {
        public GlyphInfo* Glyphs;
    }

    /// <summary>The faces found and their sizes being rasterised.</summary>
    private sealed record Prepared(string? Regular, Task<Raster>[]? RegularRasters, Task<Raster>[]? BoldRasters);

    private static readonly object EarlyLock = new();
    private static Task<Prepared>? _early;
    private Task<Prepared>? _prepared;
    private Task<Raster>[]? _regularRasters, _boldRasters;
    private string? _regularPath;

    /// <summary>
    /// Starts finding and rasterising the faces at the game's start, before there is an interface to draw them;
    /// the first interface to load its faces takes them over.
    /// </summary>
    public static void PrepareEarly()
    {
        lock (EarlyLock) _early ??= Task.Run(Prepare);
    }

    /// <summary>
    /// Asks fontconfig for the faces and rasterises every size on worker threads, while the window opens. Only
    /// putting the glyphs into a texture needs the window's context; that is done when a size is first drawn.
    /// </summary>
    public void PrepareSoon()
    {
        if (_prepared != null) return;
        lock (EarlyLock) { _prepared = _early; _early = null; }
        _prepared ??= Task.Run(Prepare);
    }

    private static Prepared Prepare()
    {
        var regular = FindFace("DejaVu Sans");
        var bold = FindFace("DejaVu Sans:bold") ?? regular;
        if (regular == null) return new Prepared(null, null, null);
        var cps = Codepoints();
        byte[] regularData = File.ReadAllBytes(regular);
        byte[] boldData = bold == regular ? regularData : File.ReadAllBytes(bold!);
        var regularRasters = Sizes.Select(size => Task.Run(() => Rasterise(regularData, size, cps))).ToArray();
        var boldRasters = bold == regular ? regularRasters : Sizes.Select(size => Task.Run(() => Rasterise(boldData, size, cps))).ToArray();
        return new Prepared(regular, regularRasters, boldRasters);
    }

    private static Raster Rasterise(byte[] data, int size, int[] cps)
    {
        var r = new Raster();
        fixed (byte* d = data)
        fixed (int* c = cps)
            r.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        return r;
    }

    /// <summary>Waits for the faces' glyphs (made while the window opened); each size goes into a texture when first drawn.</summary>
    public void Load()
    {
        PrepareSoon();
        if (_atlas.Loaded) ShapesFollow(_atlas.Texture);
        // Only the smallest size is waited for here; each of the others when it is first drawn.
        var prepared = _prepared!.GetAwaiter().GetResult();
        (_regularPath, _regularRasters, _boldRasters) = (prepared.Regular, prepared.RegularRasters, prepared.BoldRasters);
        if (_regularPath != null)
        {
            _ownsFonts = true;
            EnsureLoaded(0);
            Source = _regularPath;
        }
        if (_regularPath == null || !Raylib.IsFontValid(_regular[0]))
        {
            Unload();
            var def = Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++) { _regular[i] = def; _bold[i] = def; }
            _ownsFonts = false;
            Source = "raylib default";
        }
        Loaded = true;
    }

    private void EnsureLoaded(int i)
    {
        if (!_ownsFonts || _regular[i].Texture.Id != 0 || _regularRasters == null) return;
        _regular[i] = Upload(ref _regularRasters[i], Sizes[i], out _regularPlaced[i]);
        if (ReferenceEquals(_boldRasters, _regularRasters)) { _bold[i] = _regular[i]; _boldPlaced[i] = _regularPlaced[i]; }
        else _bold[i] = Upload(ref _boldRasters![i], Sizes[i], out _boldPlaced[i]);
    }

    /// <summary>
    /// Makes a size's face from its glyphs. In the atlas, each glyph is put in when it is first drawn (see
    /// <see cref="EnsureGlyph"/>): a screen uses a few dozen of the face's 319 glyphs, so the start uploads only
    /// those and the atlas holds many more faces. Until then a glyph's rectangle has its size, at the corner.
    /// </summary>
    private Font Upload(ref Task<Raster> raster, int size, out bool[]? placed)
    {
        placed = null;
        var r = raster.Result;
        raster = Task.FromResult(default(Raster)); // handed over: the font owns it now
        if (r.Glyphs == null) return default;
        var f = new Font { BaseSize = size, GlyphCount = GlyphCount, GlyphPadding = Padding, Glyphs = r.Glyphs };
        if (CanPlace(r.Glyphs))
        {
            f.Recs = (Rectangle*)Raylib.MemAlloc((uint)(GlyphCount * sizeof(Rectangle)));
            for (int i = 0; i < GlyphCount; i++) f.Recs[i] = new Rectangle(0, 0, r.Glyphs[i].Image.Width, r.Glyphs[i].Image.Height);
            f.Texture = _atlas.Texture;
            placed = new bool[GlyphCount];
            return f;
        }
        return OwnTexture(f);
    }

    /// <summary>The face with every glyph in a texture of its own, for a face the atlas cannot take (or no longer has room for).</summary>
    private Font OwnTexture(Font f)
    {
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(f.Glyphs, &recs, GlyphCount, f.BaseSize, Padding, 0);
        _whiteBlocks &= HasWhiteBlock(image);
        if (f.Recs != null) Raylib.MemFree(f.Recs);
        f.Recs = recs;
        f.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>Whether the atlas can take the face's glyphs: one-channel images the atlas's pieces can be made from.</summary>
    private bool CanPlace(GlyphInfo* glyphs)
    {
        if (!_atlas.Loaded) return false;
        for (int i = 0; i < GlyphCount; i++)
        {
            var img = glyphs[i].Image;
            if (img.Data != null && img.Format != PixelFormat.UncompressedGrayscale) return false;
            if (img.Width < 0 || img.Height < 0) return false;
        }
        return true;
    }

    /// <summary>
    /// Puts one glyph of a face into the atlas, with its clear border, unless it is there already. When the atlas
    /// is full, the face moves to a texture of its own with all its glyphs; the ones already placed stay unused.
    /// </summary>
    private void EnsureGlyph(ref Font face, bool[]?[] placedSets, int size, int glyph)
    {
        var placed = placedSets[size];
        if (placed == null || placed[glyph]) return;
        var img = face.Glyphs[glyph].Image;
        int w = img.Width + 2 * Padding, h = img.Height + 2 * Padding;
        if (!_atlas.Reserve(w, h, out int x, out int y))
        {
            var own = OwnTexture(face);
            // The bold face may be the regular one (no bold file): both names then move together.
            if (_regular[size].Glyphs == face.Glyphs) { _regular[size] = own; _regularPlaced[size] = null; }
            if (_bold[size].Glyphs == face.Glyphs) { _bold[size] = own; _boldPlaced[size] = null; }
            face = own;
            return;
        }
        var buf = _atlas.Scratch(w * h * 4);
        var src = (byte*)img.Data;
        if (src != null)
            for (int row = 0; row < img.Height; row++)
                for (int col = 0; col < img.Width; col++)
                {
                    int o = ((row + Padding) * w + col + Padding) * 4;
                    buf[o] = buf[o + 1] = buf[o + 2] = 255;
                    buf[o + 3] = src[row * img.Width + col];
                }
        _atlas.Write(x, y, w, h, buf);
        face.Recs[glyph] = new Rectangle(x + Padding, y + Padding, img.Width, img.Height);
        placed[glyph] = true;
    }

    /// <summary>The index of a codepoint among the faces' glyphs; characters outside them draw as '?'.</summary>
    internal static int GlyphIndex(int codepoint) => codepoint switch
    {
        >= 32 and <= 126 => codepoint - 32,
        >= 160 and <= 383 => 95 + codepoint - 160,
        _ => '?' - 32,
    };

    private static readonly int GlyphCount = Codepoints().Length;

    /// <summary>Whether every atlas made so far carries raylib's solid 3 x 3 block in its lower right corner.</summary>
    private bool _whiteBlocks = true;
    private uint _shapesTexture;

    private static bool HasWhiteBlock(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < 3 || atlas.Height < 3 || atlas.Data == null) return false;
        var px = (byte*)atlas.Data;
        for (int y = atlas.Height - 3; y < atlas.Height; y++)
            for (int x = atlas.Width - 3; x < atlas.Width; x++)
                if (px[(y * atlas.Width + x) * 2] != 255 || px[(y * atlas.Width + x) * 2 + 1] != 255) return false;
        return true;
    }

    /// <summary>
    /// Lets raylib's flat shapes (panels, buttons, boxes) take their solid colour from the white block of the
    /// face about to draw, so a panel and the text on it are one texture and raylib draws them in one go; a
    /// switch of texture ends a draw, and on a software rasteriser each draw has a cost of its own.
    /// </summary>
    public void ShapesFollow(Texture2D texture)
    {
        if (texture.Id == _shapesTexture || texture.Id == 0) return;
        if (_atlas.Loaded && texture.Id == _atlas.Texture.Id)
        {
            _shapesTexture = texture.Id;
            Raylib.SetShapesTexture(texture, _atlas.WhiteTexel);
            return;
        }
        if (!_ownsFonts || !_whiteBlocks) return;
        _shapesTexture = texture.Id;
        // The middle texel of the block: smoothing samples only the block round it.
        Raylib.SetShapesTexture(texture, new Rectangle(texture.Width - 2, texture.Height - 2, 1, 1));
    }

    /// <summary>Frees the sizes rasterised but never drawn.</summary>
    private void FreeRasters()
    {
        if (_regularRasters == null) return;
        // Those still rasterising are waited for, so they are freed too.
        try { Task.WaitAll(_regularRasters.Concat(_boldRasters!).ToArray()); }
        catch (AggregateException) { } // a size that failed has nothing to free
        var sets = ReferenceEquals(_boldRasters, _regularRasters) ? new[] { _regularRasters } : new[] { _regularRasters, _boldRasters! };
        foreach (var set in sets)
            foreach (var t in set)
            {
                if (!t.IsCompletedSuccessfully) continue;
                var r = t.Result;
                if (r.Glyphs == null) continue;
                Raylib.UnloadFontData(r.Glyphs, GlyphCount);
            }
        _regularRasters = _boldRasters = null;
    }

    /// <summary>The face for a pixel size, rasterised on first use. Its glyphs may not all be in its texture yet: draw through <see cref="For(float, bool, int)"/>.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int i = SizeIndex(pixelSize);
        EnsureLoaded(i);
        return bold ? _bold[i] : _regular[i];
    }

    private static int SizeIndex(float pixelSize)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        return i;
    }

    /// <summary>The face for a pixel size with the glyph of <paramref name="codepoint"/> in its texture, ready to draw it.</summary>
    public Font For(float pixelSize, bool bold, int codepoint)
    {
        int i = SizeIndex(pixelSize);
        EnsureLoaded(i);
        if (bold) { EnsureGlyph(ref _bold[i], _boldPlaced, i, GlyphIndex(codepoint)); return _bold[i]; }
        EnsureGlyph(ref _regular[i], _regularPlaced, i, GlyphIndex(codepoint));
        return _regular[i];
    }

    /// <summary>The face for a pixel size with every glyph of <paramref name="text"/> in its texture, ready to draw it.</summary>
    public Font For(float pixelSize, bool bold, ReadOnlySpan<char> text)
    {
        var font = Get(pixelSize, bold);
        for (int k = 0; k < text.Length; k++)
        {
            int cp = text[k];
            if (char.IsHighSurrogate(text[k]) && k + 1 < text.Length && char.IsLowSurrogate(text[k + 1])) cp = char.ConvertToUtf32(text[k], text[++k]);
            font = For(pixelSize, bold, cp);
        }
        return font;
    }

    /// <summary>
    /// Where a codepoint's glyph is in a face. The game's own faces hold the interface's codepoints in order, so
    /// it is worked out (the glyph placed in the atlas for it is the one drawn); raylib's font is searched.
    /// </summary>
    public int IndexOf(Font font, int codepoint)
        => _ownsFonts && font.GlyphCount == GlyphCount ? GlyphIndex(codepoint) : Raylib.GetGlyphIndex(font, codepoint);

    public unsafe float Advance(int codepoint, float pixelSize, bool bold)
    {
        var font = Get(pixelSize, bold);
        if (font.Glyphs == null || font.BaseSize <= 0) return pixelSize * 0.5f;
        int gi = IndexOf(font, codepoint);
        float adv = font.Glyphs[gi].AdvanceX;
        if (adv == 0) adv = font.Recs[gi].Width;
        return adv * pixelSize / font.BaseSize;
    }

    public void Unload()
    {
        if (_shapesTexture != 0) { Raylib.SetShapesTexture(default, default); _shapesTexture = 0; }
        if (_ownsFonts)
        {
            for (int i = 0; i < Sizes.Length; i++)
            {
                if (_regular[i].Texture.Id == 0) continue; // never drawn at this size
                bool same = _bold[i].Glyphs == _regular[i].Glyphs;
                Free(_regular[i]);
                if (!same) Free(_bold[i]);
            }
        }
        FreeRasters();
        Array.Clear(_regular);
        Array.Clear(_bold);
        _ownsFonts = false;
        Loaded = false;
    }

    /// <summary>Frees a face's glyphs, and its texture when it has one of its own (the atlas is freed by its owner).</summary>
    private void Free(Font f)
    {
        if (f.Glyphs == null) return;
        if (f.Texture.Id != 0 && f.Texture.Id == _atlas.Texture.Id)
        {
            Raylib.UnloadFontData(f.Glyphs, f.GlyphCount);
            Raylib.MemFree(f.Recs);
        }
        else if (Raylib.IsFontValid(f)) Raylib.UnloadFont(f);
    }

    /// <summary>Asks fontconfig for the file of a face; null when fontconfig is missing or finds no TrueType or OpenType file.</summary>
    public static string? FindFace(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0 || output.Length == 0 || !File.Exists(output)) return null;
            var ext = Path.GetExtension(output).ToLowerInvariant();
            return ext is ".ttf" or ".otf" ? output : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (IOException) { return null; }
    }
}
