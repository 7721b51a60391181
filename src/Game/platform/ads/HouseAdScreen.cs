using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Platform.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPlace { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>What a full-screen advertisement is.</summary>
public enum FullScreenKind { Interstitial, RewardedVideo }

/// <summary>How a full-screen advertisement ended: closed (an interstitial), skipped or watched to the end (a video).</summary>
public enum FullScreenEnd { Closed, Skipped, Finished }

/// <summary>
/// A component that holds full-screen advertisements back while it says so (the level manager while the
/// player is driving) and keeps banners off its scene altogether. The ad screen asks the active scene's
/// zones once a frame.
/// </summary>
public interface IAdQuietZone
{
    bool HoldsAdsBack { get; }
}

/// <summary>A banner of one of the networks: its card, where it sits and whether it is shown.</summary>
public sealed class BannerSlot
{
    internal BannerSlot(HouseAd card, AdPlace place) { Card = card; Place = place; }

    public HouseAd Card { get; }
    public AdPlace Place { get; set; }
    public bool Visible { get; set; } = true;
    public bool Removed { get; internal set; }

    /// <summary>True while the banner is drawn in the active scene.</summary>
    public bool OnScreen => Shown is { IsDestroyed: false } && Shown.ActiveInHierarchy;

    internal SceneObject? Shown;
    internal AdPlace ShownPlace;
}

/// <summary>
/// Puts the house networks' advertisements on the screen of whatever scene is active: banners of
/// <see cref="BannerSize"/> reference pixels (so they scale with the interface) and the full-screen
/// interstitial and rewarded-video overlays. Everything is made of interface objects on a canvas above all
/// others, so the window draws them and headless runs and scripts see and press them like any screen.
/// While a full-screen advertisement shows, game time stands still, presses and keys reach nothing behind it,
/// and Escape closes (or skips) it. Nothing appears while a quiet zone (the player driving a level) holds
/// advertisements back.
/// </summary>
public sealed class HouseAdScreen
{
    public const float InterstitialCloseDelay = 3f;
    public const float RewardedVideoLength = 10f;
    public const string CloseCaption = "Close";
    public const string SkipCaption = "Skip";
    public const string AdMark = "Ad";
    private static readonly TextKey CloseText = new("ads.Close", CloseCaption);
    private static readonly TextKey SkipText = new("ads.Skip", SkipCaption);
    private static readonly TextKey MarkWord = new("ads.Ad", AdMark);
    private static readonly TextKey NoRewardText = new("ads.no reward", "no reward");
    private static readonly TextKey FromText = new("ads.A house ad from Car Parking: nothing to install, nothing tracked.", "A house ad from Car Parking: nothing to install, nothing tracked.");
    // The countdowns: the seconds left follow the words.
    private static readonly TextKey CloseInText = new("ads.Close in ", "Close in ");
    private static readonly TextKey RewardInText = new("ads.Reward in ", "Reward in ");
    public const int CanvasSortOrder = 1000;
    public static readonly Vector2 BannerSize = new(320, 50);

    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.05f, 0.97f);
    private static readonly Color SignBlue = new(0.12f, 0.38f, 0.85f);

    private readonly World _world;
    private readonly List<BannerSlot> _banners = new();
    private readonly List<IAdQuietZone> _zones = new();
    private readonly List<Canvas> _canvasScratch = new();
    private readonly List<Canvas> _muted = new();
    private Scene? _zoneScene;
    private SceneObject? _canvas;
    private FullScreen? _full;
    private bool _swallowEscape;

    public HouseAdScreen(World world) { _world = world; }

    public IReadOnlyList<BannerSlot> Banners => _banners;

    /// <summary>True while a full-screen advertisement covers the screen.</summary>
    public bool ShowingFullScreen => _full != null;
    public FullScreenKind? FullScreenKindShown => _full?.Kind;

    // ---------------- banners ----------------

    internal BannerSlot AddBanner(HouseAd card, AdPlace place)
    {
        var slot = new BannerSlot(card, place);
        _banners.Add(slot);
        Sync();
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot)
    {
        slot.Removed = true;
        Sync();
    }

    // ---------------- full screen ----------------

    /// <summary>
    /// Covers the screen with an advertisement; <paramref name="ended"/> runs on the game thread when it goes.
    /// False (and nothing shown) while another one shows, with no scene, or while advertisements are held back.
    /// </summary>
    internal bool TryShowFullScreen(FullScreenKind kind, HouseAd card, Action<FullScreenEnd> ended)
    {
        var scene = _world.ActiveScene;
        if (_full != null || scene == null || scene.IsUnloaded || IsQuiet(scene)) return false;
        var canvas = CanvasIn(scene);
        var f = new FullScreen(kind, ended, scene) { SavedTimeScale = _world.Time.TimeScale };
        Build(f, canvas, card);
        _full = f;
        _world.Time.TimeScale = 0f;
        // Keys reach only the advertisement: the other screens leave the focus ring, and the focus drops.
        scene.FindComponents(_canvasScratch);
        foreach (var c in _canvasScratch)
            if (!ReferenceEquals(c.SceneObject, canvas) && c.Navigation) { c.Navigation = false; _muted.Add(c); }
        _canvasScratch.Clear();
        _world.Ui.Focus(null);
        _swallowEscape = true;
        Tick(f, 0f);
        return true;
    }

    /// <summary>Ends the full-screen advertisement as the player's close or skip would.</summary>
    public void CloseFullScreen()
    {
        if (_full is { } f) End(f, f.Kind == FullScreenKind.Interstitial ? FullScreenEnd.Closed : FullScreenEnd.Skipped);
    }

    /// <summary>Once a frame on the game thread, before the posted events.</summary>
    internal void Pump()
    {
        var scene = _world.ActiveScene;
        if (_full is { } f)
        {
            if (!ReferenceEquals(f.Scene, scene) || f.Root.IsDestroyed) End(f, f.Kind == FullScreenKind.Interstitial ? FullScreenEnd.Closed : FullScreenEnd.Skipped);
            else
            {
                // The back key (Escape, the pad's B) is the advertisement's alone while it shows.
                bool back = _world.Input.BackDown;
                if (back) _world.Input.UseBack();
                if (back && (f.Kind == FullScreenKind.RewardedVideo || f.Close != null)) CloseFullScreen();
                else Tick(f, _world.Time.UnscaledDeltaTime);
            }
        }
        // Escape pressed for the advertisement goes no further, also while it is held after the close.
        if (_swallowEscape)
        {
            if (_full == null && !_world.Input.GetKey(Key.Escape)) _swallowEscape = false;
            else _world.Input.SetKey(Key.Escape, false);
        }
        Sync();
    }

    private void Tick(FullScreen f, float dt)
    {
        f.Elapsed += dt;
        if (f.Kind == FullScreenKind.Interstitial)
        {
            if (f.Close == null && f.Elapsed >= InterstitialCloseDelay)
            {
                f.Countdown.SceneObject.SetActive(false);
                f.Close = UiBuilder.Button(f.Card, "Close", CloseCaption, UiPlace.At(UiAnchor.TopRight, -16, -16, 150, 52),
                    CloseFullScreen, UiStyle.ButtonQuiet, 24).Translated(CloseText);
                return;
            }
            if (f.Close == null) ShowSeconds(f, InterstitialCloseDelay - f.Elapsed, CloseInText);
            return;
        }
        float left = RewardedVideoLength - f.Elapsed;
        if (left <= 0f)
        {
            End(f, FullScreenEnd.Finished);
            return;
        }
        ShowSeconds(f, left, RewardInText);
        if (f.Bar != null)
            f.Bar.SizeDelta = new Vector2(f.BarWidth * Math.Clamp(f.Elapsed / RewardedVideoLength, 0f, 1f), f.Bar.SizeDelta.Y);
    }

    private static void ShowSeconds(FullScreen f, float left, TextKey prefix)
    {
        int whole = (int)MathF.Ceiling(MathF.Max(0f, left));
        if (whole == f.ShownSeconds) return;
        f.ShownSeconds = whole;
        f.Countdown.Text = Translate.Text(f.Countdown.Scene, prefix) + whole.ToString(CultureInfo.InvariantCulture) + " s";
    }

    private void End(FullScreen f, FullScreenEnd how)
    {
        if (!ReferenceEquals(_full, f)) return;
        _full = null;
        if (!f.Root.IsDestroyed) f.Root.Destroy();
        foreach (var c in _muted)
            if (!c.IsDestroyed) c.Navigation = true;
        _muted.Clear();
        _world.Time.TimeScale = f.SavedTimeScale;
        f.Ended(how);
    }

    // ---------------- drawing ----------------

    private void Sync()
    {
        var scene = _world.ActiveScene;
        if (scene == null || scene.IsUnloaded) return;
        // Banners keep off level scenes altogether, so they never cover a level screen's buttons.
        IsQuiet(scene);
        bool quiet = _zones.Count > 0;
        for (int i = 0; i < _banners.Count; i++)
        {
            var slot = _banners[i];
            bool want = slot.Visible && !slot.Removed && !quiet;
            var shown = slot.Shown;
            if (shown != null && (shown.IsDestroyed || !ReferenceEquals(shown.Scene, scene))) shown = slot.Shown = null;
            if (shown != null && (!want || slot.ShownPlace != slot.Place))
            {
                shown.Destroy();
                shown = slot.Shown = null;
            }
            // A banner made while a full-screen advertisement shows would draw over it: it waits for the close.
            if (want && shown == null && _full == null)
            {
                slot.Shown = BuildBanner(CanvasIn(scene), slot);
                slot.ShownPlace = slot.Place;
            }
            if (slot.Removed)
            {
                _banners.RemoveAt(i--);
            }
        }
    }

    private SceneObject CanvasIn(Scene scene)
    {
        if (_canvas == null || _canvas.IsDestroyed || !ReferenceEquals(_canvas.Scene, scene))
            _canvas = UiBuilder.Canvas(scene, "HouseAds", CanvasSortOrder);
        return _canvas;
    }

    private static SceneObject BuildBanner(SceneObject canvas, BannerSlot slot)
    {
        var card = slot.Card;
        var strip = UiBuilder.Panel(canvas, "Banner", PlaceOf(slot.Place), UiStyle.DialogPanel, 8);
        var bar = strip.GetComponent<Image>()!;
        bar.OutlineWidth = 2;
        bar.OutlineColor = card.Accent;
        // The banner is small on a small window: its texts stay at the interface's smallest size, so it carries
        // the card's title and the first sentence of its line.
        // The mark sits in the top right corner, as wide as the language's word for it, beside the title; the
        // line runs the banner's whole width below.
        string mark = MarkText(canvas.Scene);
        float markWidth = MarkWidth(mark, UiStyle.SmallSize);
        Mark(strip, mark, UiPlace.At(UiAnchor.TopRight, -6, -4, markWidth, 22), UiStyle.SmallSize);
        UiBuilder.Label(strip, "Title", card.TitleIn(canvas.Scene),
            UiPlace.At(UiAnchor.TopLeft, 12, -1, BannerSize.X - 30 - markWidth, 25), 22, card.Accent, TextAlign.Left, bold: true).FilledByCode();
        string line = card.LineIn(canvas.Scene);
        UiBuilder.Label(strip, "Line", FirstSentence(line), UiPlace.At(UiAnchor.BottomLeft, 12, 1, BannerSize.X - 24, 23), UiStyle.SmallSize, UiStyle.SubtleText, TextAlign.Left).FilledByCode();
        return strip;
    }

    /// <summary>The mark's word in the scene's language ("Ad" in English).</summary>
    private static string MarkText(Scene scene) => Translate.Text(scene, MarkWord);

    /// <summary>Reference pixels a mark needs for its word in bold at a text size (a little over the widest letters' share).</summary>
    private static float MarkWidth(string word, float size) => MathF.Max(40, 14 + word.Length * size * 0.62f);

    /// <summary>A text up to and with its first full stop followed by a space; the whole text when there is none.</summary>
    public static string FirstSentence(string text)
    {
        int end = text.IndexOf(". ", StringComparison.Ordinal);
        return end < 0 ? text : text[..(end + 1)];
    }

    private static UiPlace PlaceOf(AdPlace place)
    {
        var anchor = place switch
        {
            AdPlace.TopLeft => UiAnchor.TopLeft,
            AdPlace.TopCenter => UiAnchor.Top,
            AdPlace.TopRight => UiAnchor.TopRight,
            AdPlace.BottomLeft => UiAnchor.BottomLeft,
            AdPlace.BottomCenter => UiAnchor.Bottom,
            AdPlace.BottomRight => UiAnchor.BottomRight,
            _ => UiAnchor.Center,
        };
        return UiPlace.At(anchor, 0, 0, BannerSize.X, BannerSize.Y);
    }

    private static void Mark(SceneObject parent, string word, UiPlace place, float size)
    {
        var mark = UiBuilder.Panel(parent, "AdMark", place, UiStyle.Focus, 6);
        UiBuilder.Label(mark, "Text", word, UiPlace.Fill(), size, UiStyle.DarkText, bold: true).FilledByCode();
    }

    private void Build(FullScreen f, SceneObject canvas, HouseAd card)
    {
        var root = UiBuilder.Panel(canvas, "FullScreenAd", UiPlace.Fill(), Backdrop, 0);
        root.AddComponent<UiScreen>(); // the keys stay on it; the back key is answered in the pump, before the screens behind

        var box = UiBuilder.Panel(root, "Card", UiPlace.Center(0, 0, 900, 520), UiStyle.DialogPanel, 24);
        var head = UiBuilder.Panel(box, "Head", UiPlace.Strip(true, 170), card.Accent, 24);
        // A parking sign and a road with its lane marks: the game's own picture.
        var sign = UiBuilder.Panel(head, "Sign", UiPlace.At(UiAnchor.Left, 40, -6, 104, 104), SignBlue, 18);
        sign.GetComponent<Image>()!.OutlineWidth = 5;
        sign.GetComponent<Image>()!.OutlineColor = Color.White;
        UiBuilder.Label(sign, "P", "P", UiPlace.Fill(), 76, Color.White, bold: true).Sign();
        UiBuilder.Label(head, "Title", card.TitleIn(canvas.Scene), UiPlace.Fill(170, 10, 190, 10), 58, Color.White, TextAlign.Left, bold: true).FilledByCode();
        var road = UiBuilder.Panel(box, "Road", UiPlace.At(UiAnchor.Top, 0, -186, 820, 44), new Color(0.2f, 0.21f, 0.24f), 10);
        for (int i = 0; i < 7; i++)
            UiBuilder.Panel(road, "Lane" + i, UiPlace.At(UiAnchor.Left, 30 + i * 116, 0, 62, 6), new Color(1f, 1f, 1f, 0.8f), 2);
        UiBuilder.Label(box, "Line", card.LineIn(canvas.Scene), UiPlace.At(UiAnchor.Center, 0, -40, 780, 90), 32).FilledByCode();
        UiBuilder.Label(box, "From", FromText.English, UiPlace.At(UiAnchor.Bottom, 0, 104, 780, 28), 20, UiStyle.SubtleText).Translated(FromText);
        string mark = MarkText(canvas.Scene);
        Mark(box, mark, UiPlace.At(UiAnchor.BottomLeft, 20, 20, MathF.Max(56, MarkWidth(mark, 20)), 32), 20);
        if (f.Kind == FullScreenKind.Interstitial)
        {
            f.Countdown = UiBuilder.Label(box, "Countdown", "", UiPlace.At(UiAnchor.TopRight, -16, -16, 170, 52), 24, Color.White, TextAlign.Right, bold: true).FilledByCode();
        }
        else
        {
            f.Countdown = UiBuilder.Label(box, "Countdown", "", UiPlace.At(UiAnchor.Bottom, 0, 62, 500, 34), 26, UiStyle.Focus, bold: true).FilledByCode();
            var track = UiBuilder.Panel(box, "Progress", UiPlace.At(UiAnchor.Bottom, 0, 36, 620, 14), new Color(1f, 1f, 1f, 0.12f), 7);
            f.BarWidth = 620;
            var fill = UiBuilder.Panel(track, "Done", UiPlace.At(UiAnchor.Left, 0, 0, 0, 14), UiStyle.Focus, 7);
            f.Bar = fill.GetComponent<UiRect>();
            UiBuilder.Button(box, "Skip", SkipCaption, UiPlace.At(UiAnchor.TopRight, -16, -16, 130, 52), CloseFullScreen, UiStyle.ButtonQuiet, 24).Translated(SkipText);
            UiBuilder.Label(box, "SkipNote", NoRewardText.English, UiPlace.At(UiAnchor.TopRight, -16, -70, 130, 24), 16, Color.White).Translated(NoRewardText);
        }
        f.Root = root;
        f.Card = box;
    }

    // ---------------- quiet zones ----------------

    private bool IsQuiet(Scene scene)
    {
        if (!ReferenceEquals(scene, _zoneScene))
        {
            _zoneScene = scene;
            _zones.Clear();
            scene.FindComponents(_zones);
        }
        for (int i = 0; i < _zones.Count; i++)
            if (_zones[i] is Component { IsDestroyed: false } && _zones[i].HoldsAdsBack) return true;
        return false;
    }

    private sealed class FullScreen
    {
        public FullScreen(FullScreenKind kind, Action<FullScreenEnd> ended, Scene scene) { Kind = kind; Ended = ended; Scene = scene; }
        public FullScreenKind Kind { get; }
        public Action<FullScreenEnd> Ended { get; }
        public Scene Scene { get; }
        public SceneObject Root = null!;
        public SceneObject Card = null!;
        public Label Countdown = null!;
        public UiRect? Bar;
        public float BarWidth;
        public Button? Close;
        public float Elapsed;
        public int ShownSeconds = -1;
        public float SavedTimeScale;
    }
}
