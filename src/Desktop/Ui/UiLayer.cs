using System.Numerics;
using ParkingGame.Engine;
using R = Raylib_cs;

namespace ParkingGame.Desktop.Ui;

/// <summary>
/// Draws the interface of the active scene over the 3D view with raylib: panels, pictures, buttons in
/// their state colours, text, drop-down lists (the open one on top of everything), toggles and the
/// keyboard focus ring. Text is laid out once per change and kept on the label.
/// </summary>
public sealed class UiLayer
{
    /// <summary>
    /// Steps per rounded corner: enough that the corner strays under a quarter of a pixel from the true arc
    /// (about 1.1 x the square root of the radius), from 4 (raylib picks its own below that) up to 8. Every step
    /// is vertices the rasteriser works through on one core, and most corners are small.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)MathF.Ceiling(1.11f * MathF.Sqrt(MathF.Max(radius, 0f))), 4, 8);
    private readonly World _world;
    private readonly UiAtlas _atlas = new();
    private readonly UiFonts _fonts;
    private readonly Dictionary<Texture, (R.Texture2D tex, int version, int stamp)> _textures = new(ReferenceEqualityComparer.Instance);
    private int _uploads;
    // The frame's interface as the draws it makes: drawn from the list, or the same picture as last time shown again.
    private readonly UiDrawList _list = new();
    private readonly UiCache _cache;
    // Pictures in the atlas and the version placed; one that changes after that is drawn from its own texture.
    private readonly Dictionary<Texture, (R.Rectangle where, int version)> _inAtlas = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _ownTexture = new(ReferenceEqualityComparer.Instance);
    private readonly List<Label> _optionLabels = new();
    private FaceTextMeasure? _measure;

    /// <summary>Measures labels' texts with the faces they are drawn in, once they are loaded.</summary>
    public ITextMeasure TextMeasure => _measure ??= new FaceTextMeasure(_fonts);
    private int _screenHeight;

    public UiLayer(World world)
    {
        _world = world;
        _fonts = new UiFonts(_atlas);
        _cache = new UiCache(new RaylibUiCanvas(_fonts));
    }

    /// <summary>Keeps the interface's picture and shows it again while nothing in it changes (the benchmark turns it off to compare).</summary>
    internal UiCache Cache => _cache;

    /// <summary>The last frame's interface as the draws it made.</summary>
    internal UiDrawList List => _list;

    /// <summary>Where the text face came from, for the start-up log.</summary>
    public string FontSource => _fonts.Source;

    /// <summary>Starts finding and rasterising the faces on worker threads (call before the window opens).</summary>
    public void PrepareFonts() => _fonts.PrepareSoon();

    /// <summary>The interface's face for a pixel size with every glyph of <paramref name="text"/> ready to draw, for the host's own texts (notices, the driving aids' labels).</summary>
    public R.Font FontFor(float pixelSize, bool bold, ReadOnlySpan<char> text) => _fonts.For(pixelSize, bold, text);

    /// <summary>Loads the fonts; call after the window opens.</summary>
    public void Load()
    {
        if (_fonts.Loaded) return;
        _atlas.Load();
        _fonts.Load();
    }

    /// <summary>Draws the interface; call inside BeginDrawing after the 3D pass.</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        var scene = _world.ActiveScene;
        if (scene == null || !_fonts.Loaded) return;
        var ui = _world.Ui;
        ui.Layout(scene, screenWidth, screenHeight); // the frame's updates may have moved things
        _screenHeight = screenHeight;

        _list.Clear();
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++) DrawElement(order[i]);

        if (ui.FocusVisible && ui.Focused is { } focused && focused.SceneObject.GetComponent<UiRect>() is { } fr && focused.IsActiveAndEnabled)
        {
            float s = fr.Scale;
            var rec = Inflate(ToScreen(fr.ScreenRect), 4 * s);
            _list.RoundedLines(rec, Roundness(rec, (UiStyle.ButtonRounding + 4) * s), Segments((UiStyle.ButtonRounding + 4) * s), 3 * s, C(UiStyle.Focus));
        }
        if (ui.OpenDropdown is { } open) DrawOpenList(open);
        _cache.Draw(_list, screenWidth, screenHeight);
    }

    /// <summary>Frees the fonts and pictures; call before the window closes.</summary>
    public void Unload()
    {
        _cache.Drop();
        foreach (var (tex, _, _) in _textures.Values) R.Raylib.UnloadTexture(tex);
        _textures.Clear();
        _inAtlas.Clear();
        _ownTexture.Clear();
        _fonts.Unload();
        _atlas.Unload();
    }

    // ---------------- elements ----------------

    private void DrawElement(UiRect r)
    {
        var o = r.SceneObject;
        var rec = ToScreen(r.ScreenRect);
        float s = r.Scale;
        var sel = o.GetComponent<Selectable>();
        var img = o.GetComponent<Image>();
        if (img != null && img.Enabled) DrawImage(img, sel, rec, s);
        if (sel is Dropdown d) DrawDropdownArrow(d, rec, s);
        else if (sel is Toggle t) DrawToggleBox(t, rec, s);
        var label = o.GetComponent<Label>();
        if (label != null && label.Enabled)
        {
            if (sel is Toggle) rec = new R.Rectangle(rec.X + ToggleBox(rec, s) + 10 * s, rec.Y, rec.Width, rec.Height);
            var owner = sel ?? o.GetComponentInParent<Selectable>();
            float alpha = owner != null && !owner.Interactable ? 0.6f : 1f;
            DrawLabel(label, rec, s, alpha);
        }
    }

    private void DrawImage(Image img, Selectable? sel, R.Rectangle rec, float s)
    {
        var colour = img.Color;
        if (sel != null) colour = Multiply(StateColour(sel), colour);
        if (colour.A <= 0f) return;
        var tex = img.ShownTexture;
        if (tex != null && tex.Width > 0 && tex.Height > 0)
        {
            var m = img.Material;
            var offset = m?.TextureOffset ?? Vector2.Zero;
            var scale = m?.TextureScale ?? Vector2.One;
            if (offset == Vector2.Zero && scale == Vector2.One && InAtlas(tex, out var where))
                _list.Quad(_atlas.Texture, 0, where, rec, C(colour));
            else
            {
                var src = new R.Rectangle(offset.X * tex.Width, -offset.Y * tex.Height, tex.Width * scale.X, tex.Height * scale.Y);
                var t = Upload(tex, out int stamp);
                _list.Quad(t, stamp, src, rec, C(colour));
            }
        }
        else
        {
            float radius = img.Rounding * s;
            if (sel is Button)
            {
                // A soft drop shadow lifts buttons off the background. Only its lowest band shows below the
                // button, so only that band is filled: the rest would be painted over at once.
                float drop = 3 * s, r0 = MathF.Min(radius, MathF.Min(rec.Width, rec.Height) / 2);
                float band = MathF.Min(rec.Height, 2 * r0 + drop);
                var shadow = new R.Rectangle(rec.X, rec.Y + rec.Height + drop - band, rec.Width, band);
                Fill(shadow, r0, new Color(0, 0, 0, 0.28f * colour.A));
            }
            Fill(rec, radius, colour);
        }
        if (img.OutlineWidth > 0 && img.OutlineColor.A > 0)
        {
            float w = MathF.Max(1f, img.OutlineWidth * s);
            if (img.Rounding > 0) _list.RoundedLines(rec, Roundness(rec, img.Rounding * s), Segments(img.Rounding * s), w, C(img.OutlineColor));
            else _list.RectLines(rec, w, C(img.OutlineColor));
        }
    }

    private static Color StateColour(Selectable sel)
    {
        var normal = sel switch
        {
            Button b => b.NormalColor,
            Dropdown d => d.NormalColor,
            Toggle => Color.White,
            _ => Color.White,
        };
        if (!sel.Interactable) return new Color(UiStyle.Disabled.R, UiStyle.Disabled.G, UiStyle.Disabled.B, normal.A * 0.75f);
        if (sel.IsPressedVisual) return new Color(normal.R * 0.78f, normal.G * 0.78f, normal.B * 0.78f, normal.A);
        if (sel.IsHovered) return Color.Lerp(normal, new Color(1, 1, 1, normal.A), 0.16f);
        return normal;
    }

    private void DrawDropdownArrow(Dropdown d, R.Rectangle rec, float s)
    {
        float cx = rec.X + rec.Width - 22 * s, cy = rec.Y + rec.Height * 0.5f, a = 7 * s;
        var col = C(d.Interactable ? d.TextColor : UiStyle.Disabled);
        if (d.IsOpen) _list.Triangle(new(cx - a, cy + a * 0.5f), new(cx + a, cy + a * 0.5f), new(cx, cy - a * 0.6f), col);
        else _list.Triangle(new(cx - a, cy - a * 0.5f), new(cx, cy + a * 0.6f), new(cx + a, cy - a * 0.5f), col);
    }

    private static float ToggleBox(R.Rectangle rec, float s) => MathF.Min(rec.Height, 36 * s);

    private void DrawToggleBox(Toggle t, R.Rectangle rec, float s)
    {
        float size = ToggleBox(rec, s);
        var box = new R.Rectangle(rec.X, rec.Y + (rec.Height - size) * 0.5f, size, size);
        var fill = t.Interactable ? (t.IsHovered ? Color.Lerp(t.NormalColor, Color.White, 0.5f) : t.NormalColor) : UiStyle.Disabled;
        Fill(box, 8 * s, fill);
        if (t.IsOn)
        {
            var inner = Inflate(box, -7 * s);
            Fill(inner, 4 * s, t.Interactable ? t.CheckColor : new Color(0.35f, 0.36f, 0.38f));
        }
    }

    private void DrawLabel(Label l, R.Rectangle rec, float s, float alpha)
    {
        if (l.Text.Length == 0) return;
        if (l.DrawCache is not LabelText cache) l.DrawCache = cache = new LabelText();
        if (!cache.IsCurrent(l, rec.Width, rec.Height, s)) cache.Build(l, rec.Width, rec.Height, s, _fonts);
        DrawGlyphs(cache, rec.X, rec.Y, l.Color, alpha, l.Shadow ? 2 * s : 0);
    }

    private void DrawGlyphs(LabelText cache, float x0, float y0, Color colour, float alpha, float shadow)
    {
        var glyphs = cache.Glyphs;
        if (shadow > 0)
        {
            var sc = C(new Color(0, 0, 0, 0.55f * colour.A * alpha));
            for (int i = 0; i < cache.Count; i++)
            {
                ref var g = ref glyphs[i];
                Glyph(_fonts.For(g.Size, g.Bold, g.Codepoint), g.Codepoint, new Vector2(x0 + g.X + shadow, y0 + g.Y + shadow), g.Size, sc);
            }
        }
        for (int i = 0; i < cache.Count; i++)
        {
            ref var g = ref glyphs[i];
            var font = _fonts.For(g.Size, g.Bold, g.Codepoint);
            var c = g.HasColor ? new Color(g.Color.R, g.Color.G, g.Color.B, g.Color.A * colour.A * alpha)
                               : new Color(colour.R, colour.G, colour.B, colour.A * alpha);
            // Whole pixels keep small text sharp.
            var pos = new Vector2(MathF.Round(x0 + g.X), MathF.Round(y0 + g.Y));
            Glyph(font, g.Codepoint, pos, g.Size, C(c));
        }
    }

    /// <summary>One glyph as the quad of the face's texture raylib draws for it: its rectangle with the clear border round it, scaled to the size.</summary>
    private unsafe void Glyph(R.Font font, int codepoint, Vector2 at, float size, R.Color colour)
    {
        int index = _fonts.IndexOf(font, codepoint);
        float scale = size / font.BaseSize, pad = font.GlyphPadding;
        var rec = font.Recs[index];
        var info = font.Glyphs[index];
        var dest = new R.Rectangle(at.X + info.OffsetX * scale - pad * scale, at.Y + info.OffsetY * scale - pad * scale,
            (rec.Width + 2.0f * pad) * scale, (rec.Height + 2.0f * pad) * scale);
        var source = new R.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2.0f * pad, rec.Height + 2.0f * pad);
        _list.Quad(font.Texture, 0, source, dest, colour, glyph: true);
    }

    private void DrawOpenList(Dropdown d)
    {
        var head = d.SceneObject.GetComponent<UiRect>();
        if (head == null || d.Options.Count == 0) return;
        float s = head.Scale;
        int firstShown = d.FirstShownOption(_screenHeight), shown = d.ShownOptionCount(_screenHeight);
        var first = ToScreen(d.ItemRect(firstShown, _screenHeight));
        var last = ToScreen(d.ItemRect(firstShown + shown - 1, _screenHeight));
        var all = new R.Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        Fill(new R.Rectangle(all.X, all.Y + 4 * s, all.Width, all.Height), 10 * s, new Color(0, 0, 0, 0.3f));
        Fill(all, 10 * s, d.NormalColor);
        var captionSize = d.CaptionText?.FontSize ?? UiStyle.TextSize;
        for (int row = 0; row < shown; row++)
        {
            int i = firstShown + row;
            var rec = ToScreen(d.ItemRect(i, _screenHeight));
            if (i == d.HighlightedIndex) Fill(Inflate(rec, -3 * s), 8 * s, new Color(0.16f, 0.45f, 0.85f, 0.22f));
            if (i == d.Value)
            {
                float a = 6 * s, cx = rec.X + 18 * s, cy = rec.Y + rec.Height * 0.5f;
                _list.Circle(new Vector2(cx, cy), a, C(UiStyle.Button));
            }
            // A scratch label per row keeps each option's laid-out text until the option changes.
            if (_optionLabels.Count <= i) _optionLabels.Add(new Label { Align = TextAlign.Left, Wrap = false, DrawCache = new LabelText() });
            var option = _optionLabels[i];
            option.Text = d.Options[i];
            option.FontSize = captionSize;
            var text = (LabelText)option.DrawCache!;
            var textRec = new R.Rectangle(rec.X + 36 * s, rec.Y, rec.Width - 60 * s, rec.Height);
            if (!text.IsCurrent(option, textRec.Width, textRec.Height, s)) text.Build(option, textRec.Width, textRec.Height, s, _fonts);
            DrawGlyphs(text, textRec.X, textRec.Y, d.TextColor, 1f, 0);
        }
        // A list that scrolls shows small arrows at the right end of its top and bottom rows where more options wait.
        if (shown < d.Options.Count)
        {
            var arrow = C(new Color(0.1f, 0.1f, 0.12f, 0.55f));
            float ax = all.X + all.Width - 18 * s, a = 6 * s;
            if (d.CanScrollUp(_screenHeight))
            {
                float ay = first.Y + first.Height * 0.5f;
                _list.Triangle(new Vector2(ax, ay - a), new Vector2(ax - a, ay + a * 0.6f), new Vector2(ax + a, ay + a * 0.6f), arrow);
            }
            if (d.CanScrollDown(_screenHeight))
            {
                float ay = last.Y + last.Height * 0.5f;
                _list.Triangle(new Vector2(ax - a, ay - a * 0.6f), new Vector2(ax, ay + a), new Vector2(ax + a, ay - a * 0.6f), arrow);
            }
        }
        _list.RoundedLines(all, Roundness(all, 10 * s), Segments(10 * s), MathF.Max(1, 2 * s), C(new Color(0, 0, 0, 0.35f)));
    }

    // ---------------- helpers ----------------

    /// <summary>
    /// Where a small picture lies in the atlas, placing it on first use, so it is drawn in the same draw as the
    /// text and panels round it. Pictures that repeat, are large or change after they were placed keep a texture
    /// of their own.
    /// </summary>
    private bool InAtlas(Texture tex, out R.Rectangle where)
    {
        where = default;
        if (tex.Repeat || _ownTexture.Contains(tex)) return false;
        if (_inAtlas.TryGetValue(tex, out var entry))
        {
            if (entry.version == tex.Version) { where = entry.where; return true; }
            _inAtlas.Remove(tex);
            _ownTexture.Add(tex);
            return false;
        }
        if (!_atlas.TryPlacePicture(tex.Width, tex.Height, tex.Pixels, 2, out where)) { _ownTexture.Add(tex); return false; }
        _inAtlas[tex] = (where, tex.Version);
        return true;
    }

    /// <summary>The picture's texture on the graphics card, uploaded again only when the picture changed (the overlay's pictures too).</summary>
    internal R.Texture2D Upload(Texture tex) => Upload(tex, out _);

    /// <summary>The picture's texture, and which upload it is (a texture made again may reuse the id of the one it replaced).</summary>
    private R.Texture2D Upload(Texture tex, out int stamp)
    {
        if (_textures.TryGetValue(tex, out var entry) && entry.version == tex.Version) { stamp = entry.stamp; return entry.tex; }
        if (_textures.ContainsKey(tex)) R.Raylib.UnloadTexture(entry.tex);
        R.Texture2D t;
        unsafe
        {
            fixed (byte* p = tex.Pixels)
            {
                var image = new R.Image
                {
                    Data = p,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = 1,
                    Format = R.PixelFormat.UncompressedR8G8B8A8,
                };
                t = R.Raylib.LoadTextureFromImage(image);
            }
        }
        R.Raylib.SetTextureFilter(t, R.TextureFilter.Bilinear);
        R.Raylib.SetTextureWrap(t, tex.Repeat ? R.TextureWrap.Repeat : R.TextureWrap.Clamp);
        stamp = ++_uploads;
        _textures[tex] = (t, tex.Version, stamp);
        return t;
    }

    /// <summary>Interface rectangles have their origin at the lower left; raylib's is at the top left.</summary>
    private R.Rectangle ToScreen(RectF r) => new(r.X, _screenHeight - r.YMax, r.Width, r.Height);

    private static R.Rectangle Inflate(R.Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static float Roundness(R.Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    private void Fill(R.Rectangle rec, float radius, Color c)
    {
        if (rec.Width <= 0 || rec.Height <= 0 || c.A <= 0) return;
        if (radius > 0.5f) _list.Rounded(rec, Roundness(rec, radius), Segments(radius), C(c));
        else _list.Rect(rec, C(c));
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static R.Color C(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.A * 255), 0, 255));
}
