/*
 * Checks how language files are parsed and how a running scene picks, falls back from and changes
 * its language. LanguageFileTests hands strings straight to the reader. LocalisationTests runs
 * small scenes in a headless host, where the preference store carries the chosen language into
 * each scene's LocalizationManager. Tests that damage files work on a copy made by
 * BrokenLanguages, and tests of the language list use DropFixture. Preferences have to be stored
 * before the host starts, because the language is loaded with the scene.
 */
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class LanguageFileTests
{
    /// <summary>
    /// A line splits at its first '=' and nothing is trimmed: "url=x=y" gives "x=y", and "k = v"
    /// has the key "k " with its space. Lines that start with '#' or have no '=' are passed over. A
    /// backslash followed by n becomes a line break, while a lone carriage return stays in the
    /// value. A repeated key ends the reading: with a=1, b=2, a=3, c=4 the first "a" stays and "c"
    /// is missing.
    /// </summary>
    public static TheoryData<string, string, string?> Cases => new()
    {
        // text, key, expected value (null: the key is missing)
        { "a=1\r\nb=2\r\n", "b", "2" },
        { "a=1\nb=2", "b", "2" },
        { "url=x=y", "url", "x=y" },
        { "k = v", "k ", " v" },
        { "k = v", "k", null },
        { "#k=v\nj=w", "#k", null },
        { "two=one\\ntwo", "two", "one\ntwo" },
        { "no equals here\nk=v", "no equals here", null },
        { "k=v\rw", "k", "v\rw" },
        { "a=1\nb=2\na=3\nc=4", "a", "1" },
        { "a=1\nb=2\na=3\nc=4", "c", null },
        { "k=", "k", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lines_are_read_by_the_language_file_rules(string text, string key, string? expected)
    {
        var table = new Dictionary<string, string>();
        LanguageFile.Read(text, table);
        Assert.Equal(expected, table.TryGetValue(key, out var v) ? v : null);
    }

    [Fact]
    public void A_repeated_key_is_reported_with_its_line()
    {
        var table = new Dictionary<string, string> { ["stale"] = "x" };
        Assert.Equal(3, LanguageFile.Read("a=1\r\nb=2\r\na=3\r\nc=4", table));
        Assert.Equal(["a", "b"], table.Keys.Order());
    }
}

public class LocalisationTests
{
    /// <summary>
    /// Starts at "Menu" although "First" heads the list, so a test can tell a jump to the first
    /// scene from staying put. The extra objects of build are added after the manager's object. The
    /// single step lets the components start before the test looks at them. The caller disposes of
    /// the host.
    /// </summary>
    private static HeadlessHost Host(PreferenceStore prefs, Action<Scene>? build = null)
    {
        var list = new SceneList()
            .Add("First", s => s.CreateObject("Localisation").AddComponent<LocalizationManager>())
            .Add("Menu", s => { s.CreateObject("Localisation").AddComponent<LocalizationManager>(); build?.Invoke(s); })
            .Add("Other", _ => { });
        var host = new HeadlessHost(list, prefs).Start("Menu");
        host.Step();
        return host;
    }

    [Fact]
    public void With_nothing_stored_English_loads_and_index_zero_is_stored()
    {
        var prefs = PreferenceStore.InMemory();
        using var host = Host(prefs);
        var texts = LocalizationManager.Of(host.Scene)!;
        Assert.Equal("en", texts.Language);
        // The default of -1 tells a stored 0 from nothing stored. The language key itself stays
        // unset, so falling back to English is not recorded as the player's choice of a language.
        Assert.Equal(0, prefs.GetInt(LanguageCatalog.LanguageIndexKey, -1));
        Assert.True(prefs.HasKey(LanguageCatalog.LanguageIndexKey));
        Assert.False(prefs.HasKey(LanguageCatalog.LanguageKey));
    }

    [Fact]
    public void A_missing_key_gives_no_text_and_an_error_line()
    {
        using var host = Host(PreferenceStore.InMemory());
        Assert.Equal("", LocalizationManager.Of(host.Scene)!.Get("no.such.key"));
        Assert.Contains(host.World.Log.Lines, l => l.Kind == LogKind.Error && l.Text == "There is no key with name: [no.such.key] in your text files");
    }

    /// <summary>
    /// A stored language has to match a listed name exactly: "EN" fails by its case and "en.txt" by
    /// its ending, just as the paths do.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("EN")]
    [InlineData("en.txt")]
    [InlineData("xx")]
    public void A_stored_language_outside_the_list_loads_English_with_a_diagnostic(string stored)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(LanguageCatalog.LanguageKey, stored);
        using var host = Host(prefs);
        var texts = LocalizationManager.Of(host.Scene)!;
        Assert.Equal("en", texts.Language);
        // Finding a real key shows that the English texts were loaded, not only that the
        // language's name was set.
        Assert.True(texts.Has("menu.play"));
        Assert.True(host.World.Diagnostics.Contains("stored language"));
    }

    [Fact]
    public void A_very_long_stored_language_is_shortened_in_the_diagnostic()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(LanguageCatalog.LanguageKey, new string('a', 100_000));
        using var host = Host(prefs);
        Assert.Equal("en", LocalizationManager.Of(host.Scene)!.Language);
        // The limit holds for each message, so 100,000 stored characters can't fill the log
        // wherever the value is quoted.
        Assert.All(host.World.Diagnostics.Messages, m => Assert.True(m.Length < 300));
    }

    [Fact]
    public void A_translator_fills_its_label_at_start_in_the_stored_language()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString(LanguageCatalog.LanguageKey, "tr");
        // Both are assigned inside the build action, which runs while Host starts the scene, so
        // they are set by the time the assertions read them.
        Label plain = null!, rich = null!;
        using var host = Host(prefs, s =>
        {
            var c = UiBuilder.Canvas(s);
            plain = UiBuilder.Label(c, "Plain", "Play", UiPlace.Center(0, 0, 300, 40)).Translated("menu.play");
            rich = UiBuilder.Label(c, "Rich", "x", UiPlace.Center(0, 50, 300, 40), rich: true).Translated("menu.title");
        });
        // The label was built with "Play", so "Oyna" can only have come from the Turkish file.
        Assert.Equal("Oyna", plain.Text);
        // The same Translated call gives a rich label its own kind of translator.
        Assert.NotNull(rich.SceneObject.GetComponent<RichTextTranslator>());
        Assert.NotEqual("x", rich.Text);
    }

    /// <summary>A copy of the shipped language files that a test may break, and a scene whose texts come from it.</summary>
    private sealed class BrokenLanguages : IDisposable
    {
        private readonly ParkingGame.Tests.Prefs.TempFolder _dir = new();
        public readonly PreferenceStore Prefs = PreferenceStore.InMemory();
        public string Folder => _dir.Path;

        public BrokenLanguages(string language)
        {
            // All the languages are copied, not just the one under test, because the fallback to
            // English reads its file from the same folder.
            foreach (var name in LanguageCatalog.Names) System.IO.File.Copy(LanguageCatalog.FileOf(name)!, Path.Combine(Folder, name + ".txt"));
            Prefs.SetString(LanguageCatalog.LanguageKey, language);
        }

        /// <summary>
        /// This method's name hides System.IO.File within the class, which is why the file calls
        /// here are written out in full.
        /// </summary>
        public string File(string language) => Path.Combine(Folder, language + ".txt");

        /// <summary>Takes the entry of <paramref name="key"/> out of the language's file.</summary>
        public void Drop(string language, string key) =>
            System.IO.File.WriteAllLines(File(language), System.IO.File.ReadAllLines(File(language)).Where(l => !l.StartsWith(key + "=", StringComparison.Ordinal)));

        /// <summary>A menu with a translated Play caption, its texts from the copy; <paramref name="play"/> reads the caption.</summary>
        public HeadlessHost Menu(out Func<string> play)
        {
            Label? caption = null;
            var list = new SceneList().Add("Menu", s =>
            {
                // The manager is pointed at the copy as it is added, before the first step can
                // start it.
                s.CreateObject("Localisation").AddComponent<LocalizationManager>(l => l.Folder = Folder);
                caption = UiBuilder.Label(UiBuilder.Canvas(s), "Play", "Play", UiPlace.Center(0, 0, 300, 40)).Translated("menu.play");
            });
            var host = new HeadlessHost(list, Prefs).Start("Menu");
            host.Step();
            // The function reads the variable, not one label. Each load of "Menu" builds a new
            // label and assigns it, so play() gives the caption of the current scene even after a
            // reload.
            play = () => caption!.Text;
            return host;
        }

        public void Dispose() => _dir.Dispose();
    }

    [Fact]
    public void A_key_the_language_lacks_shows_its_English_text_with_one_diagnostic_naming_it()
    {
        // Declared before the host, so it is disposed of after it: the folder outlives the scene
        // that reads from it.
        using var f = new BrokenLanguages("tr");
        f.Drop("tr", "menu.play");
        using var host = f.Menu(out var play);
        Assert.Equal("Play", play());
        // The fallback is for each key: the other texts stay Turkish.
        Assert.Equal("Ayarlar", LocalizationManager.Of(host.Scene)!.Get("menu.settings"));
        // The second load meets the same missing key again, yet the log may name it only once for
        // both loads. The player gets no notice of it.
        host.World.LoadScene("Menu");
        host.Step();
        Assert.Equal("Play", play());
        Assert.Single(host.World.Diagnostics.Messages, m => m.Contains("'menu.play'", StringComparison.Ordinal) && m.Contains("tr.txt", StringComparison.Ordinal));
        Assert.Empty(host.World.Diagnostics.Notices);
    }

    [Fact]
    public void A_language_file_changed_while_the_game_runs_gives_its_new_texts_from_the_next_scene_on()
    {
        using var f = new BrokenLanguages("tr");
        using var host = f.Menu(out var play);
        string before = play();
        // ReadAllLines has the whole file in memory before the writing starts, so the same path
        // can be read and then written.
        var lines = System.IO.File.ReadAllLines(f.File("tr")).Select(l => l.StartsWith("menu.play=", StringComparison.Ordinal) ? "menu.play=Hadi" : l);
        System.IO.File.WriteAllLines(f.File("tr"), lines);
        // The same size as before would do too: the file's time tells it apart.
        System.IO.File.SetLastWriteTimeUtc(f.File("tr"), DateTime.UtcNow.AddMinutes(1));
        host.World.LoadScene("Menu");
        host.Step();
        // Shows that the caption really changed and didn't hold the new text from the start.
        Assert.NotEqual("Hadi", before);
        Assert.Equal("Hadi", play());
    }

    public static TheoryData<string> BrokenFiles => new() { "gone", "a folder" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_language_file_that_is_gone_or_unreadable_shows_English_with_one_notice(string fault)
    {
        using var f = new BrokenLanguages("tr");
        System.IO.File.Delete(f.File("tr"));
        // A folder at the file's path is there but can't be read as a file, which gives the
        // unreadable case without changing permissions.
        if (fault == "a folder") Directory.CreateDirectory(f.File("tr"));
        using var host = f.Menu(out var play);
        Assert.Equal("Play", play());
        // Without its file the whole language gives way to English, unlike a single missing key,
        // which leaves the language as it is.
        Assert.Equal("en", LocalizationManager.Of(host.Scene)!.Language);
        // Loading again meets the same fault, and there must still be only one notice.
        host.World.LoadScene("Menu");
        host.Step();
        Assert.Equal("Play", play());
        var notice = Assert.Single(host.World.Diagnostics.Notices);
        Assert.Contains("tr.txt", notice.Text);
        Assert.Contains("English", notice.Text);
    }

    /// <summary>
    /// A menu scene with a language list. The two components are set by the build action while the
    /// constructor runs, and the fixture owns the host.
    /// </summary>
    private sealed class DropFixture : IDisposable
    {
        public readonly HeadlessHost Host;
        public Dropdown Drop = null!;
        public LangDropDown Lang = null!;
        public DropFixture(PreferenceStore prefs)
        {
            // The left side is this class's field. The call finds the outer class's method, since
            // a field of type HeadlessHost can't be invoked.
            Host = Host(prefs, s =>
            {
                var c = UiBuilder.Canvas(s);
                Drop = UiBuilder.Dropdown(c, "Languages", LanguageCatalog.DisplayNames, UiPlace.Center(0, 0, 300, 50));
                // The option captions and the codes come from the same catalogue, and an option's
                // position is used as the index into the codes, so both lists must keep the same
                // order.
                Lang = Drop.SceneObject.AddComponent<LangDropDown>(l => l.myLangs = [.. LanguageCatalog.Names]);
            });
        }
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void On_the_first_run_the_first_option_shows_and_nothing_reloads()
    {
        var prefs = PreferenceStore.InMemory();
        using var f = new DropFixture(prefs);
        Assert.Equal(0, f.Drop.Value);
        // A scene change asked for by the list is carried out in a step, so one has to run before
        // "no reload" means anything.
        f.Host.Step();
        Assert.Equal("Menu", f.Host.World.ActiveSceneName);
        Assert.False(prefs.HasKey(LanguageCatalog.LanguageKey));
    }

    [Fact]
    public void Picking_the_selected_option_again_is_no_change()
    {
        var prefs = PreferenceStore.InMemory();
        // Only the index is stored, so the language key stays missing unless the pick writes it.
        // That makes its absence the sign that nothing was stored.
        prefs.SetInt(LanguageCatalog.LanguageIndexKey, 1);
        using var f = new DropFixture(prefs);
        Assert.Equal(1, f.Drop.Value);
        var scene = f.Host.Scene;
        f.Drop.Pick(1);
        f.Host.Step();
        // A reload of "Menu" would keep the name but make a new scene, so the object itself is
        // compared.
        Assert.Same(scene, f.Host.Scene);
        Assert.False(prefs.HasKey(LanguageCatalog.LanguageKey));
        Assert.DoesNotContain(f.Host.World.Log.Lines, l => l.Text.StartsWith("language changed"));
    }

    [Fact]
    public void Picking_the_third_option_stores_it_logs_and_goes_to_the_first_scene()
    {
        var prefs = PreferenceStore.InMemory();
        using var f = new DropFixture(prefs);
        f.Drop.Pick(2);
        // Storing and logging happen within the pick, before any step; the scene changes in the
        // step after it. The new scene's manager then reads the stored "de".
        Assert.Equal(2, prefs.GetInt(LanguageCatalog.LanguageIndexKey));
        Assert.Equal("de", prefs.GetString(LanguageCatalog.LanguageKey));
        Assert.True(f.Host.World.Log.Contains("language changed to de"));
        f.Host.Step();
        Assert.Equal("First", f.Host.World.ActiveSceneName);
        Assert.Equal("de", LocalizationManager.Of(f.Host.Scene)!.Language);
    }
}
