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

    public void Load()
    {
        var regularPath = FindFace("DejaVu Sans");
        var boldPath = FindFace("DejaVu Sans:bold") ?? regularPath;
        var cps = Codepoints();
        if (regularPath != null)
        {
            _ownsFonts = true;
            for (int i = 0; i < Sizes.Length; i++)
            {
                _regular[i] = LoadOne(regularPath, Sizes[i], cps);
                _bold[i] = boldPath == regularPath ? _regular[i] : LoadOne(boldPath!, Sizes[i], cps);
            }
            Source = regularPath;
        }
        if (regularPath == null || !Raylib.IsFontValid(_regular[0]))
        {
            Unload();
            var def = Raylib.GetFontDefault();
            for (int i = 0; i < Sizes.Length; i++) { _regular[i] = def; _bold[i] = def; }
            _ownsFonts = false;
            Source = "raylib default";
        }
        Loaded = true;
    }

    private static Font LoadOne(string path, int size, int[] cps)
    {
        var f = Raylib.LoadFontEx(path, size, cps, cps.Length);
        if (Raylib.IsFontValid(f)) Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    /// <summary>The face for a pixel size.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (int i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelSize * 0.95f) return set[i];
        return set[^1];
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
