/*
 * Drives the settings screen as a player would, by pressing, picking and clicking, and then checks
 * both what was stored and what the running game does with it. Each screen test fills an in-memory
 * preference store first, because the host reads it while the scene is made and stepped. Two
 * theories skip the screen and call PlayerSettings directly, to pin how bad stored values are
 * handled.
 */
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;
using ParkingGame.Preferences;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class SettingsScreenTests
{
    /// <summary>A scene holding only the settings screen (with the localisation package, as the game's scenes have).</summary>
    private static HeadlessHost Screen(PreferenceStore prefs)
    {
        var list = new SceneList().Add("S", s =>
        {
            var texts = s.CreateObject("Localisation");
            texts.AddComponent<LocalizationManager>();
            texts.AddComponent<StoredVolumes>();
            SettingsPanel.Build(UiBuilder.Canvas(s), UiPlace.Center(0, 0, SettingsPanel.Width, SettingsPanel.Height));
        });
        var host = new HeadlessHost(list, prefs).Start("S");
        // One step lets the components start before a test looks at them. The caller owns the
        // returned host and has to dispose it.
        host.Step();
        return host;
    }

    [Fact]
    public void Volume_buttons_step_in_tenths_within_bounds_and_the_volume_is_stored_and_heard()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat(GameSettings.AmbienceVolume.Key, 0.25f);
        using var host = Screen(prefs);
        Assert.Equal(0.25f, host.World.Audio.VolumeOf(AudioChannel.Ambience), 3); // applied when the scene was made
        var sliders = new List<VolumeSlider>();
        host.Scene.FindComponents(sliders);
        var ambience = sliders.Single(s => s.Channel == AudioChannel.Ambience);
        var effects = sliders.Single(s => s.Channel == AudioChannel.Effects);

        // Five steps of a tenth down from 0.25 would end at -0.25, so the volume has to stop at 0
        // on the way.
        for (int i = 0; i < 5; i++) ambience.Lower();
        Assert.Equal(0f, prefs.GetFloat(GameSettings.AmbienceVolume.Key), 3);
        Assert.Equal("0 %", ambience.ValueText!.Text);
        // Nothing is stored for the effects, so they start at full volume and one step down gives
        // 0.9. The two steps up that follow would reach 1.1 and must be held to 1.
        effects.Lower();
        Assert.Equal(0.9f, host.World.Audio.VolumeOf(AudioChannel.Effects), 3);
        effects.Raise(); effects.Raise();
        Assert.Equal(1f, prefs.GetFloat(GameSettings.EffectsVolume.Key), 3);
        // The right anchor of each bar's fill equals the volume, so the bar is empty at 0 and full
        // at 1.
        Assert.Equal((0f, 1f), (ambience.Fill!.AnchorMax.X, effects.Fill!.AnchorMax.X));
    }

    /// <summary>
    /// NaN needs a rule of its own, since comparing it with the bounds is always false and a plain
    /// clamp lets it through. It is heard at full volume, as when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void A_stored_volume_out_of_range_is_held_to_it(float stored, float heard)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat(GameSettings.EffectsVolume.Key, stored);
        Assert.Equal(heard, PlayerSettings.Volume(prefs, AudioChannel.Effects));
    }

    /// <summary>
    /// A refused value leaves the settings at 1280x720 in a window. "800x600" is well formed but
    /// still refused, because only the offered sizes count. Full screen is applied without changing
    /// the size.
    /// </summary>
    [Theory]
    [InlineData("1600x900", 1600, 900, false, true)]
    [InlineData("fullscreen", 1280, 720, true, true)]
    [InlineData("800x600", 1280, 720, false, false)]
    [InlineData("../../x", 1280, 720, false, false)]
    [InlineData("", 1280, 720, false, false)]
    public void The_stored_window_is_one_of_the_choices_or_nothing(string stored, int w, int h, bool full, bool applied)
    {
        var prefs = PreferenceStore.InMemory();
        // The empty row stands for a store without the key, so nothing is written for it.
        if (stored.Length > 0) prefs.SetString(GameSettings.Window.Key, stored);
        var g = new GraphicsSettings();
        Assert.Equal(applied, PlayerSettings.ApplyStoredWindow(prefs, g));
        Assert.Equal((w, h, full), (g.ScreenWidth, g.ScreenHeight, g.FullScreen));
    }

    [Fact]
    public void Picking_a_window_stores_it_and_resizes()
    {
        var prefs = PreferenceStore.InMemory();
        using var host = Screen(prefs);
        var window = host.Scene.Find("Canvas/Settings/Window")!.GetComponent<Dropdown>()!;
        Assert.Equal(0, window.Value);
        Assert.Equal("Full screen", window.Options[^1]);
        window.Pick(2);
        Assert.Equal("1920x1080", prefs.GetString(GameSettings.Window.Key));
        Assert.Equal((1920, 1080, false), (host.World.Graphics.ScreenWidth, host.World.Graphics.ScreenHeight, host.World.Graphics.FullScreen));
        // Full screen is stored as the fixed word "fullscreen", not as the option's caption, which
        // changes with the language.
        window.Pick(3);
        Assert.Equal("fullscreen", prefs.GetString(GameSettings.Window.Key));
        Assert.True(host.World.Graphics.FullScreen);
    }

    [Fact]
    public void The_screen_speaks_the_stored_language()
    {
        var prefs = PreferenceStore.InMemory();
        // The language is kept twice, as a code and as an index, so the two are stored to agree
        // with each other.
        prefs.SetString(LanguageCatalog.LanguageKey, "de");
        prefs.SetInt(LanguageCatalog.LanguageIndexKey, 2);
        prefs.SetInt(StoreKeys.AmbientSound, 3);
        using var host = Screen(prefs);
        Assert.Equal("Einstellungen", host.Find("Canvas/Settings/Title")!.GetComponent<Label>()!.Text);
        Assert.Equal("Deutsch", host.Find("Canvas/Settings/Language")!.GetComponent<Dropdown>()!.SelectedText);
        Assert.Equal("An", host.Find("Canvas/Settings/Ambient/Text")!.GetComponent<Label>()!.Text);
        Assert.Equal("Vollbild", host.Find("Canvas/Settings/Window")!.GetComponent<Dropdown>()!.Options[^1]);
        Assert.True(host.Click("Niedrig"));
        Assert.Equal(0, host.World.Graphics.QualityLevel);
        // Click finds its target by the text shown. The switch starts as "An" because 3 is stored,
        // and after the click it stores 0 and reads "Aus".
        Assert.True(host.Click("An"));
        Assert.Equal(0, prefs.GetInt(StoreKeys.AmbientSound));
        Assert.Equal("Aus", host.Find("Canvas/Settings/Ambient/Text")!.GetComponent<Label>()!.Text);
    }
}
