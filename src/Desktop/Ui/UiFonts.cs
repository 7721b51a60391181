using System.Diagnostics;
using Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// The interface's regular and bold faces, each rasterised at a few pixel sizes with the glyphs of Latin-1
/// and Latin Extended-A (Turkish ı ş ğ İ ç ö ü included). The face is found through fontconfig; without it
/// raylib's own font is used.
/// </summary>
internal sealed unsafe class UiFonts : IGlyphMetrics
{
    /// <summary>Pixel sizes rasterised; a text is drawn from the smallest that is at least its size.</summary>
    public static readonly int[] Sizes = [16, 24, 34, 48, 68, 96];

    private readonly Font[] _regular = new Font[Sizes.Length];
    private readonly Font[] _bold = new Font[Sizes.Length];
    private bool _ownsFonts;

    public bool Loaded { get; private set; }
    /// <summary>Where the regular face came from ("raylib default" when none was found).</summary>
    public string Source { get; private set; } = "";

    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        return list.ToArray();
    }

    private const int Padding = 4;

    /// <summary>A size rasterised off the main thread: its glyphs and atlas image, waiting to become a texture.</summary>
    private struct Raster
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public Image Atlas;
    }

    private Task<(string? Regular, string? Bold)>? _faces;
    private Task<Raster>[]? _regularRasters, _boldRasters;
    private string? _regularPath;

    /// <summary>
    /// Asks fontconfig for the faces and rasterises every size on worker threads, while the window opens. Only
    /// turning an atlas into a texture needs the window's context; that is done when a size is first drawn.
    /// </summary>
    public void PrepareSoon() => _faces ??= Task.Run(() =>
    {
        var regular = FindFace("DejaVu Sans");
        var bold = FindFace("DejaVu Sans:bold") ?? regular;
        if (regular != null)
        {
            var cps = Codepoints();
            byte[] regularData = File.ReadAllBytes(regular);
            byte[] boldData = bold == regular ? regularData : File.ReadAllBytes(bold!);
            _regularRasters = Sizes.Select(size => Task.Run(() => Rasterise(regularData, size, cps))).ToArray();
            _boldRasters = bold == regular ? _regularRasters : Sizes.Select(size => Task.Run(() => Rasterise(boldData, size, cps))).ToArray();
        }
        return (regular, bold);
    });

    private static Raster Rasterise(byte[] data, int size, int[] cps)
    {
        var r = new Raster();
        fixed (byte* d = data)
        fixed (int* c = cps)
            r.Glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        if (r.Glyphs == null) return r;
        Rectangle* recs = null;
        r.Atlas = Raylib.GenImageFontAtlas(r.Glyphs, &recs, cps.Length, size, Padding, 0);
        r.Recs = recs;
        return r;
    }

    /// <summary>Waits for the faces and their atlases (made while the window opened); each size becomes a texture when first drawn.</summary>
    public void Load()
    {
        PrepareSoon();
        (_regularPath, _) = _faces!.GetAwaiter().GetResult();
        if (_regularRasters != null) Task.WaitAll(_regularRasters.Concat(_boldRasters!).ToArray());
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
        _regular[i] = Upload(ref _regularRasters[i], Sizes[i]);
        _bold[i] = ReferenceEquals(_boldRasters, _regularRasters) ? _regular[i] : Upload(ref _boldRasters![i], Sizes[i]);
    }

    private Font Upload(ref Task<Raster> raster, int size)
    {
        var r = raster.Result;
        raster = Task.FromResult(default(Raster)); // handed over: the font owns it now
        if (r.Glyphs == null) return default;
        _whiteBlocks &= HasWhiteBlock(r.Atlas);
        var f = new Font { BaseSize = size, GlyphCount = GlyphCount, GlyphPadding = Padding, Glyphs = r.Glyphs, Recs = r.Recs };
        f.Texture = Raylib.LoadTextureFromImage(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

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
    public void ShapesFollow(Font font)
    {
        if (!_ownsFonts || !_whiteBlocks || font.Texture.Id == _shapesTexture || font.Texture.Id == 0) return;
        _shapesTexture = font.Texture.Id;
        // The middle texel of the block: smoothing samples only the block round it.
        Raylib.SetShapesTexture(font.Texture, new Rectangle(font.Texture.Width - 2, font.Texture.Height - 2, 1, 1));
    }

    /// <summary>Frees the sizes rasterised but never drawn.</summary>
    private void FreeRasters()
    {
        if (_regularRasters == null) return;
        var sets = ReferenceEquals(_boldRasters, _regularRasters) ? new[] { _regularRasters } : new[] { _regularRasters, _boldRasters! };
        foreach (var set in sets)
            foreach (var t in set)
            {
                if (!t.IsCompletedSuccessfully) continue;
                var r = t.Result;
                if (r.Glyphs == null) continue;
                Raylib.UnloadFontData(r.Glyphs, GlyphCount);
                Raylib.MemFree(r.Recs);
                Raylib.UnloadImage(r.Atlas);
            }
        _regularRasters = _boldRasters = null;
    }

    /// <summary>The face for a pixel size, rasterised on first use.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        EnsureLoaded(i);
        return bold ? _bold[i] : _regular[i];
    }

    public unsafe float Advance(int codepoint, float pixelSize, bool bold)
    {
        var font = Get(pixelSize, bold);
        if (font.Glyphs == null || font.BaseSize <= 0) return pixelSize * 0.5f;
        int gi = Raylib.GetGlyphIndex(font, codepoint);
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
                bool shared = _bold[i].Texture.Id == _regular[i].Texture.Id;
                if (Raylib.IsFontValid(_regular[i])) Raylib.UnloadFont(_regular[i]);
                if (!shared && Raylib.IsFontValid(_bold[i])) Raylib.UnloadFont(_bold[i]);
            }
        }
        FreeRasters();
        Array.Clear(_regular);
        Array.Clear(_bold);
        _ownsFonts = false;
        Loaded = false;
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
