using System.Numerics;
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Platform.Localisation;
using ParkingGame.Preferences;

namespace ParkingGame.Settings;

/// <summary>
/// The settings screen's state: the ambient-sound switch ("AmbientSound" 3 = on, 0 = off, as the game's
/// other parts read it) and which quality button is the current choice. Both are stored: the quality under a
/// key of the settings' own, applied again at the next start.
/// </summary>
public sealed class SettingsScreen : Component
{
    public Button? AmbientButton;
    /// <summary>The scene's ambient sound, started and stopped with the switch; may be absent.</summary>
    public AudioSource? AmbientSource;
    /// <summary>Quality buttons, one per preset in the order of <see cref="QualityPresets"/>.</summary>
    public List<Button> QualityButtons = new();
    public Color ChosenColor = UiStyle.ButtonGo;
    public Color OtherColor = UiStyle.Button;

    private static readonly TextKey OnText = new("settings.on", "On"), OffText = new("settings.off", "Off");
    private Label? _ambientCaption;
    private string _on = OnText.English, _off = OffText.English;

    public bool AmbientIsOn => GameSettings.AmbientSound.Read(Prefs);

    protected override void Awake() => _ambientCaption = AmbientButton?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

    protected override void Start()
    {
        _on = Translate.Text(Scene, OnText);
        _off = Translate.Text(Scene, OffText);
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    /// <summary>The ambient-sound button: flips the stored switch.</summary>
    public void ToggleAmbient() => SetAmbient(!AmbientIsOn);

    public void SetAmbient(bool on)
    {
        GameSettings.AmbientSound.Write(Prefs, on);
        if (AmbientSource != null)
        {
            if (on && !AmbientSource.IsPlaying) AmbientSource.Play();
            else if (!on) AmbientSource.Stop();
        }
        Refresh();
    }

    /// <summary>The quality component the buttons go through.</summary>
    public kaliteAyari? Quality;

    /// <summary>A quality button: applies the named preset ("Low", "High"); any other name changes nothing.</summary>
    public void ChangeQuality(string name)
    {
        PlayerSettings.StoreQuality(Prefs, name);
        if (Quality != null) Quality.ChangeQuality(name);
        else kaliteAyari.Apply(World.Graphics, name);
        Refresh();
    }

    private void Refresh()
    {
        if (_ambientCaption != null) _ambientCaption.Text = AmbientIsOn ? _on : _off;
        var g = World.Graphics;
        for (int i = 0; i < QualityButtons.Count; i++)
            if (QualityButtons[i] != null) QualityButtons[i].NormalColor = IsApplied(g, i) ? ChosenColor : OtherColor;
    }

    /// <summary>True when the settings are those a whole choice of preset <paramref name="level"/> gives.</summary>
    private static bool IsApplied(GraphicsSettings g, int level)
    {
        var p = QualityPresets.ForLevel(level);
        return g.QualityLevel == level && g.AntiAliasing == p.Msaa && MathF.Abs(g.ResolutionScale - p.RenderScale) < 1e-4f;
    }
}

/// <summary>
/// Builds the settings screen: language, graphics quality, window, the ambient-sound switch, the volumes of
/// the game's sounds and of the ambience, and the rate button. Every fixed text carries a translator.
/// </summary>
public static class SettingsPanel
{
    /// <summary>Height the screen needs; leave <see cref="FreeBottom"/> at its bottom free for a close button.</summary>
    public const float Height = 596;
    public const float Width = 600;
    public const float FreeBottom = 96;

    // Seven rows and the rate button fit between the title line and the free band at the bottom, where the
    // hosts put their close button.
    private static readonly TextKey Title = new("settings.title", "Settings");
    private const float RowHeight = 48, FirstRow = -78, RowStep = 53, LabelWidth = 230, ControlWidth = 320, Margin = 24;

    /// <summary>
    /// Builds the screen on <paramref name="background"/>: the see-through panel colour unless a host over other
    /// menus asks for a solid one. With <paramref name="back"/> it is a screen of its own beside the host's
    /// (the back key runs it, the keys' focus starts on its first row); without, the host's cover is the screen.
    /// </summary>
    public static SceneObject Build(SceneObject parent, UiPlace place, AudioSource? ambient = null, Color? background = null, Action? back = null)
    {
        var screen = UiBuilder.Panel(parent, "Settings", place, background ?? UiStyle.Panel);
        if (back != null) screen.AddComponent<UiScreen>(s => { s.Modal = false; s.Back = back; });
        MenuUi.Title(screen, Title);

        int row = 0;
        var language = UiBuilder.Dropdown(screen, "Language", LanguageCatalog.DisplayNames, Control(Row(row, "settings.language", "Language", screen)), fontSize: 24);
        language.SceneObject.AddComponent<LangDropDown>(l => l.myLangs = [.. LanguageCatalog.Names]);

        row++;
        var rowPlace = Control(Row(row, "settings.quality", "Graphics", screen));
        var buttons = new List<Button>();
        string[] keys = { "settings.quality.low", "settings.quality.high" };
        for (int i = 0; i < QualityPresets.Count; i++)
        {
            var p = QualityPresets.ForLevel(i);
            float w = (ControlWidth - 12) / 2;
            var place2 = rowPlace with { Position = rowPlace.Position + new Vector2(-ControlWidth + w + i * (w + 12), 0), Size = new Vector2(w, RowHeight) };
            buttons.Add(UiBuilder.Button(screen, "Quality" + p.Name, p.Name, place2, fontSize: 24).Translated(keys[i]));
        }

        row++;
        var windowNames = new List<string>();
        foreach (var (w, h) in PlayerSettings.WindowSizes) windowNames.Add(w + " × " + h);
        windowNames.Add(FullScreenOption.Text.English);
        var window = UiBuilder.Dropdown(screen, "Window", windowNames, Control(Row(row, "settings.window", "Window", screen)), fontSize: 24);
        window.SceneObject.AddComponent<WindowChoice>();
        window.SceneObject.AddComponent<FullScreenOption>(f => f.Index = windowNames.Count - 1);

        row++;
        var ambientButton = UiBuilder.Button(screen, "Ambient", "On", Control(Row(row, "settings.ambient", "Ambient sound", screen)), fontSize: 24).FilledByCode();

        row++;
        var controls = UiBuilder.Button(screen, "OnScreenControls", "Touch and mouse", Control(Row(row, "settings.controls", "On-screen pedals", screen)), fontSize: 22).FilledByCode();
        controls.SceneObject.AddComponent<ControlsChoice>(c => c.Button = controls);

        row++;
        Slider(screen, row, "settings.volume.effects", "Sound effects", AudioChannel.Effects);
        row++;
        Slider(screen, row, "settings.volume.ambience", "Ambience volume", AudioChannel.Ambience);

        row++;
        var rate = screen.AddComponent<ratebutton>();
        UiBuilder.Button(screen, "Rate", "Rate the game", UiPlace.At(UiAnchor.Top, 0, FirstRow - row * RowStep - 2, 300, 44), rate.PressedRateButton,
            Palette.Accent, 22).Translated("settings.rate");

        var settings = screen.AddComponent<SettingsScreen>(s =>
        {
            s.AmbientButton = ambientButton;
            s.AmbientSource = ambient;
            s.QualityButtons = buttons;
            s.Quality = screen.AddComponent<kaliteAyari>();
        });
        ambientButton.AddListener(settings.ToggleAmbient);
        for (int i = 0; i < buttons.Count; i++)
        {
            string n = QualityPresets.ForLevel(i).Name;
            buttons[i].AddListener(() => settings.ChangeQuality(n));
        }
        // The driving aids' own page, opened from the title line; made last so it covers the rows when open.
        AidsPages.AddTo(screen, UiPlace.At(UiAnchor.TopRight, -16, -20, 150, 40), FreeBottom);
        return screen;
    }

    /// <summary>A row's label on the left; returns the row's place for its control.</summary>
    private static float Row(int row, string key, string english, SceneObject screen)
    {
        float y = FirstRow - row * RowStep;
        UiBuilder.Label(screen, "Label" + row, english, UiPlace.At(UiAnchor.TopLeft, Margin, y, LabelWidth, RowHeight), 22,
            UiStyle.SubtleText, TextAlign.Left).Translated(key);
        return y;
    }

    private static UiPlace Control(float y) => UiPlace.At(UiAnchor.TopRight, -Margin, y, ControlWidth, RowHeight);

    private static void Slider(SceneObject screen, int row, string key, string english, AudioChannel channel)
    {
        var place = Control(Row(row, key, english, screen));
        var group = UiBuilder.Group(screen, "Volume" + channel, place);
        var minus = UiBuilder.Button(group, "Lower", "-", UiPlace.At(UiAnchor.Left, 0, 0, 48, 48), fontSize: 30).Sign();
        var plus = UiBuilder.Button(group, "Raise", "+", UiPlace.At(UiAnchor.Right, -78, 0, 48, 48), fontSize: 30).Sign();
        var value = UiBuilder.Label(group, "Value", "100 %", UiPlace.At(UiAnchor.Right, 0, 0, 72, 48), 20, UiStyle.Text, TextAlign.Right).FilledByCode();
        var bar = UiBuilder.Button(group, "Bar", "", UiPlace.Fill(58, 18, 136, 18), colour: new Color(0.25f, 0.28f, 0.34f));
        bar.Navigable = false; // the keyboard uses the buttons beside it
        var fill = UiBuilder.Panel(bar.SceneObject, "Fill", UiPlace.Fractions(0, 0, 1, 1), Palette.Accent, 8);
        fill.GetComponent<Image>()!.RaycastTarget = false;
        var slider = group.AddComponent<VolumeSlider>(s =>
        {
            s.Channel = channel;
            s.Bar = bar;
            s.Fill = fill.GetComponent<UiRect>();
            s.ValueText = value;
        });
        minus.AddListener(slider.Lower);
        plus.AddListener(slider.Raise);
    }
}

/// <summary>The on-screen pedals button: steps through the choices (touch and mouse, always, never) and shows the current one.</summary>
public sealed class ControlsChoice : Component
{
    private static readonly TextKey Automatic = new("controls.automatic", "Touch and mouse");
    private static readonly TextKey Always = new("controls.always", "Always");
    private static readonly TextKey Never = new("controls.never", "Never");

    public Button? Button;
    private Label? _caption;

    protected override void Start()
    {
        _caption = Button?.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        Button?.AddListener(Next);
        Show();
    }

    public void Next()
    {
        // Automatic, always, never, and round again.
        var now = GameSettings.OnScreenControls.Read(Prefs);
        GameSettings.OnScreenControls.Write(Prefs, (OnScreenControlsMode)(((int)now + 1) % 3));
        Show();
    }

    private void Show()
    {
        if (_caption == null) return;
        _caption.Text = GameSettings.OnScreenControls.Read(Prefs) switch
        {
            OnScreenControlsMode.Always => Translate.Text(Scene, Always),
            OnScreenControlsMode.Never => Translate.Text(Scene, Never),
            _ => Translate.Text(Scene, Automatic),
        };
    }
}

/// <summary>Translates the window drop-down's last option ("Full screen"); the sizes read the same in every language.</summary>
public sealed class FullScreenOption : Component
{
    /// <summary>The option's words.</summary>
    public static readonly TextKey Text = new("settings.fullscreen", "Full screen");

    public int Index;

    protected override void Start()
    {
        var drop = GetComponent<Dropdown>();
        if (drop == null || (uint)Index >= (uint)drop.Options.Count) return;
        drop.Options[Index] = Translate.Text(Scene, Text);
        drop.RefreshShownValue();
    }
}
