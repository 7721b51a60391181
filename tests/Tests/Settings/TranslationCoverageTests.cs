using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Platform.Localisation;
using ParkingGame.Scenes;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class TranslationCoverageTests
{
    private static readonly HashSet<int> Drawable = [.. ParkingGame.Desktop.Ui.UiFonts.Codepoints()];

    private static Dictionary<string, string> Table(string language)
    {
        var table = new Dictionary<string, string>();
        int repeated = LanguageFile.Read(File.ReadAllText(LanguageCatalog.FileOf(language)!), table);
        Assert.True(repeated == 0, $"{language}: line {repeated} repeats a key");
        return table;
    }

    /// <summary>Every label of every scene of the game, with its translator's key (null when it has none).</summary>
    internal static List<(string Scene, Label Label, string? Key)> Labels()
    {
        var found = new List<(string, Label, string?)>();
        var scenes = GameScenes.Create();
        foreach (var name in scenes.Names.ToList())
        {
            using var host = new HeadlessHost(GameScenes.Create()).Start(name);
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

    [Fact]
    public void Every_key_of_every_translator_is_in_every_language()
    {
        var tables = LanguageCatalog.Names.ToDictionary(n => n, Table);
        var missing = new List<string>();
        foreach (var (scene, label, key) in Labels())
        {
            if (key == null) continue;
            foreach (var (lang, table) in tables)
                if (!table.ContainsKey(key)) missing.Add($"{lang}: {key} ({scene}/{label.SceneObject.Path})");
        }
        foreach (var mode in GameModes.All)
            foreach (var level in LevelFile.ForMode(mode).Levels)
                if (!string.IsNullOrEmpty(level.Name))
                    foreach (var (lang, table) in tables)
                        if (!table.ContainsKey(Translate.LevelNameKey(level.Name))) missing.Add($"{lang}: level name '{level.Name}'");
        foreach (var key in TextKeys.All())
            foreach (var (lang, table) in tables)
                if (!table.ContainsKey(key)) missing.Add($"{lang}: {key} (code)");
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_English_file_words_every_notice_as_the_code_does()
    {
        // The logs keep the code's words and an English player is shown the file's: they must be the same.
        var english = Table("en");
        var differing = TextKeys.Notices()
            .Where(n => english.GetValueOrDefault(n.Key) != n.English)
            .Select(n => $"{n.Key}: the file has \"{english.GetValueOrDefault(n.Key)}\", the code \"{n.English}\"");
        Assert.Empty(differing);
    }

    [Fact]
    public void The_languages_have_the_same_keys_and_only_glyphs_the_font_draws()
    {
        var english = Table("en");
        foreach (var lang in LanguageCatalog.Names)
        {
            var t = Table(lang);
            Assert.Equal(english.Keys.Order(), t.Keys.Order());
            foreach (var (key, value) in t)
                foreach (char c in value)
                    Assert.True(c == '\n' || Drawable.Contains(c),
                        $"{lang}: {key} uses U+{(int)c:X4}, which the interface's font does not draw");
        }
    }
}
