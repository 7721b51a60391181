using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Localisation;
using ParkingGame.Scenes;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class TranslationCoverageTests
{
    /// <summary>
    /// The code points the interface font is built with, held as a set because each character of
    /// each file is looked up in it.
    /// </summary>
    private static readonly HashSet<int> Drawable = [.. ParkingGame.Desktop.Ui.UiFonts.Codepoints()];

    private static Dictionary<string, string> Table(string language)
    {
        var table = new Dictionary<string, string>();
        // Read returns 0 when no key is repeated, otherwise the number of a line that repeats one.
        // A repeat fails here, so it fails each test that reads the table.
        int repeated = LanguageFile.Read(File.ReadAllText(LanguageCatalog.FileOf(language)!), table);
        Assert.True(repeated == 0, $"{language}: line {repeated} repeats a key");
        return table;
    }

    /// <summary>Every label of every scene of the game, with its translator's key (null when it has none).</summary>
    internal static List<(string Scene, Label Label, string? Key)> Labels() => Labels(GameScenes.Create);

    /// <summary>Every label of every scene of the list, the screens built when first opened included.</summary>
    private static List<(string Scene, Label Label, string? Key)> Labels(Func<SceneList> scenes)
    {
        var found = new List<(string, Label, string?)>();
        foreach (var name in scenes().Names.ToList())
        {
            using var host = new HeadlessHost(scenes()).Start(name);
            // A few frames: some labels are filled on the second (the quick-play hint), and then show a text.
            for (int frame = 0; frame < 3; frame++) host.Step();
            // The screens built when first opened hold labels too.
            host.Scene.BuildLaterScreens();
            host.Step();
            var labels = new List<Label>();
            host.Scene.FindComponents(labels);
            // Hidden screens hold labels too.
            foreach (var o in host.Scene.Objects)
            {
                var l = o.GetComponent<Label>();
                if (l == null || labels.Contains(l)) continue;
                labels.Add(l);
            }
            foreach (var l in labels)
                found.Add((name, l, l.SceneObject.GetComponent<TranslatorBase>()?.key));
        }
        return found;
    }

    /// <summary>
    /// The labels that show a fixed text and carry no translator, though nothing marks them as filled by code
    /// or as a sign, and that are no drop-down's caption (the drop-down fills that with its chosen option).
    /// </summary>
    internal static IEnumerable<Label> Forgotten(IEnumerable<Label> labels) => labels.Where(l =>
        l.Text.Length > 0
        && l.SceneObject.GetComponent<TranslatorBase>() == null
        && l.SceneObject.GetComponent<UntranslatedText>() == null
        && l.SceneObject.Parent?.GetComponent<Dropdown>()?.CaptionText != l);

    /// <summary>The wordings that code declares, in the engine, the game and the host.</summary>
    private static List<TextKeys.Declaration> Declared() =>
        [.. TextKeys.Declared([.. TextKeys.GameAssemblies(), typeof(ParkingGame.Desktop.Ui.UiFonts).Assembly])];

    [Fact]
    public void A_label_with_fixed_text_and_no_translator_is_told_from_one_filled_by_code()
    {
        using var host = new HeadlessHost(new SceneList().Add("S", _ => { })).Start("S");
        var canvas = UiBuilder.Canvas(host.Scene);
        var forgotten = UiBuilder.Label(canvas, "Forgotten", "Play", UiPlace.Fill());
        UiBuilder.Label(canvas, "Keyed", "Play", UiPlace.Fill()).Translated("menu.play");
        UiBuilder.Label(canvas, "Count", "3", UiPlace.Fill()).FilledByCode();
        UiBuilder.Button(canvas, "Pause", "II", UiPlace.Fill()).Sign();
        UiBuilder.Label(canvas, "Empty", "", UiPlace.Fill());
        UiBuilder.Dropdown(canvas, "Choice", ["One", "Two"], UiPlace.Fill());
        var labels = new List<Label>();
        host.Scene.FindComponents(labels);
        Assert.Equal([forgotten], Forgotten(labels));
    }

    [Fact]
    public void A_forgotten_label_on_a_screen_built_when_first_opened_is_found()
    {
        var list = new SceneList().Add("S", scene =>
        {
            var canvas = UiBuilder.Canvas(scene);
            UiBuilder.Button(canvas, "Open", "Open", UiPlace.Fill()).Translated("menu.settings");
            scene.BuildLater(() =>
            {
                var page = UiBuilder.Panel(canvas, "Page", UiPlace.Fill(), UiStyle.Panel);
                UiBuilder.Label(page, "Forgotten", "Keys", UiPlace.Fill());
                return page;
            });
        });
        Assert.Equal(["Canvas/Page/Forgotten"], Forgotten(Labels(() => list).Select(l => l.Label)).Select(l => l.SceneObject.Path));
    }

    [Fact]
    public void Every_label_with_fixed_text_carries_a_translator_or_is_marked_as_filled_by_code()
    {
        var labels = Labels();
        var forgotten = Forgotten(labels.Select(l => l.Label)).ToHashSet();
        // One line per text, with the first place it stands.
        var named = labels.Where(l => forgotten.Contains(l.Label)).GroupBy(l => l.Label.Text)
            .Select(g => $"\"{g.Key}\" at {g.First().Scene}/{g.First().Label.SceneObject.Path} ({g.Count()} labels)").ToList();
        Assert.True(named.Count == 0, $"{named.Count} label texts with neither a translator nor a mark:\n" + string.Join("\n", named));
    }

    /// <summary>
    /// Every key the game looks up, with where: the translators of every scene's labels, the wordings the code
    /// declares, the level names of the level files and the modes' titles and blurbs.
    /// </summary>
    private static List<(string Key, string Where)> KeysLookedUp()
    {
        var keys = new List<(string, string)>();
        foreach (var (scene, label, key) in Labels())
            if (key != null) keys.Add((key, $"{scene}/{label.SceneObject.Path}"));
        foreach (var mode in GameModes.All)
            foreach (var level in LevelFile.ForMode(mode).Levels)
                if (!string.IsNullOrEmpty(level.Name)) keys.Add((Translate.LevelNameKey(level.Name), $"level name '{level.Name}'"));
        foreach (var mode in GameModes.All.Append(GameModes.Custom))
        {
            keys.Add((Translate.ModeTitleKey(mode.Name), "mode " + mode.Name));
            keys.Add((Translate.ModeBlurbKey(mode.Name), "mode " + mode.Name));
        }
        foreach (var d in Declared()) keys.Add((d.Key, d.DeclaredIn.Name));
        return keys;
    }

    [Theory]
    [InlineData(ParkingGame.Platform.Ads.FullScreenKind.Interstitial)]
    [InlineData(ParkingGame.Platform.Ads.FullScreenKind.RewardedVideo)]
    public void The_house_advertisements_built_while_playing_leave_no_label_untranslated(ParkingGame.Platform.Ads.FullScreenKind kind)
    {
        // The full-screen cards are built when they show, so the scenes' own labels do not hold them.
        using var host = new HeadlessHost(GameScenes.Create()).Start(GameScenes.MainMenu);
        host.Step();
        var screen = ParkingGame.Platform.Ads.AdServices.For(host.World).Screen;
        Assert.True(screen.TryShowFullScreen(kind, ParkingGame.Platform.Ads.HouseAds.Tip, _ => { }));
        host.Step();
        var labels = new List<Label>();
        host.Scene.FindComponents(labels);
        Assert.Empty(Forgotten(labels).Select(l => $"{l.SceneObject.Path}: \"{l.Text}\""));
    }

    [Fact]
    public void Every_key_of_every_translator_and_every_wording_of_the_code_is_in_every_language()
    {
        var tables = LanguageCatalog.Names.ToDictionary(n => n, Table);
        var missing = new List<string>();
        foreach (var (key, where) in KeysLookedUp())
            foreach (var (lang, table) in tables)
                if (!table.ContainsKey(key)) missing.Add($"{lang}: {key} ({where})");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void Every_key_of_the_language_files_is_looked_up()
    {
        // A key no label and no declared wording names is dead, or looked up by a key the key list can't see.
        var used = KeysLookedUp().Select(k => k.Key).ToHashSet();
        Assert.Empty(Table("en").Keys.Where(k => !used.Contains(k)).Order());
    }

    [Fact]
    public void No_wording_is_declared_where_the_key_list_cannot_read_it()
        => Assert.Empty(TextKeys.InGenericTypes([.. TextKeys.GameAssemblies(), typeof(ParkingGame.Desktop.Ui.UiFonts).Assembly]));

    [Fact]
    public void The_English_file_words_every_text_and_notice_as_the_code_does()
    {
        // The logs keep the code's words and an English player is shown the file's: they must be the same.
        var english = Table("en");
        var differing = Declared()
            .Where(d => english.GetValueOrDefault(d.Key) != d.English)
            .Select(d => $"{d.Key} ({d.DeclaredIn.Name}): the file has \"{english.GetValueOrDefault(d.Key)}\", the code \"{d.English}\"")
            .Distinct();
        Assert.Empty(differing);
    }

    [Fact]
    public void The_languages_have_the_same_keys_and_only_glyphs_the_font_draws()
    {
        var english = Table("en");
        foreach (var lang in LanguageCatalog.Names)
        {
            var t = Table(lang);
            // Comparing the sorted keys catches both a key the language lacks and one that English
            // doesn't have.
            Assert.Equal(english.Keys.Order(), t.Keys.Order());
            // Values are checked one UTF-16 unit at a time, and a line break is let through
            // because it needs no glyph.
            foreach (var (key, value) in t)
                foreach (char c in value)
                    Assert.True(c == '\n' || Drawable.Contains(c),
                        $"{lang}: {key} uses U+{(int)c:X4}, which the interface's font does not draw");
        }
    }
}
