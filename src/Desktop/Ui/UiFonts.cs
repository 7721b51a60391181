using System.Diagnostics;
using Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// The interface's regular and bold faces, each rasterised at a few pixel sizes with the glyphs of Latin-1
/// and Latin Extended-A (Turkish ı ş ğ İ ç ö ü included). The face is found through fontconfig; without it
/// raylib's own font is used.
/// </summary>
internal sealed class UiFonts : IGlyphMetrics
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

    private Task<(string? Regular, string? Bold)>? _faces;
    private string? _regularPath, _boldPath;
    private int[]? _codepoints;

    /// <summary>Starts asking fontconfig for the faces, so the answer is ready when the window has opened.</summary>
    public void FindFacesSoon() => _faces ??= Task.Run(() =>
    {
        var regular = FindFace("DejaVu Sans");
        return (regular, FindFace("DejaVu Sans:bold") ?? regular);
    });

    /// <summary>
    /// Checks the faces with the smallest size; every other size is rasterised when first drawn, so the
    /// game does not wait for a dozen font atlases before its first frame.
    /// </summary>
    public void Load()
    {
        FindFacesSoon();
        (_regularPath, _boldPath) = _faces!.GetAwaiter().GetResult();
        _codepoints = Codepoints();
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
        if (!_ownsFonts || _regular[i].Texture.Id != 0 || _regularPath == null) return;
        _regular[i] = LoadOne(_regularPath, Sizes[i], _codepoints!);
        _bold[i] = _boldPath == _regularPath ? _regular[i] : LoadOne(_boldPath!, Sizes[i], _codepoints!);
    }

    /// <summary>The log level to go back to after rasterising a size (raylib warns of every accented capital taller than the size).</summary>
    public static TraceLogLevel LogLevel { get; set; } = TraceLogLevel.Warning;

    private static Font LoadOne(string path, int size, int[] cps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        Raylib.SetTraceLogLevel(LogLevel);
        if (Raylib.IsFontValid(f)) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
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
