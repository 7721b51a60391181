/*
 * Checks that a notice gets its language when it is shown, not when it is raised, and that the
 * values put into it stay as they were. Started gives a world in a chosen language, whose
 * ShownText or a NoticeBoard makes the shown text. Table reads the same language's file directly,
 * and the tests fill its placeholders by hand to get the text to compare with.
 */
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;
using ParkingGame.Scenes;
using ParkingGame.Settings;

namespace ParkingGame.Tests.Settings;

public class NoticeLanguageTests
{
    /// <summary>
    /// Reads the file without a world or a LocalizationManager, so the expected text doesn't depend
    /// on the lookup under test.
    /// </summary>
    private static Dictionary<string, string> Table(string language)
    {
        var table = new Dictionary<string, string>();
        LanguageFile.Read(File.ReadAllText(LanguageCatalog.FileOf(language)!), table);
        return table;
    }

    /// <summary>The game's world on <paramref name="prefs"/> in <paramref name="language"/>, its first scene loaded.</summary>
    private static World Started(string language, PreferenceStore? prefs = null, Diagnostics? diagnostics = null)
    {
        prefs ??= PreferenceStore.InMemory();
        // Stored before Start, because the language is loaded with the first scene.
        prefs.SetString(LanguageCatalog.LanguageKey, language);
        var world = new World(GameScenes.Create(), prefs, diagnostics: diagnostics);
        world.Start();
        return world;
    }

    [Fact]
    public void A_notice_raised_before_any_language_is_loaded_shows_in_the_language_loaded_later()
    {
        // Opening the saved progress, before the window and the first scene: a file stands where the folder should.
        using var dir = new ParkingGame.Tests.Prefs.TempFolder();
        string file = Path.Combine(dir.Path, "ParkingGame");
        File.WriteAllText(file, "not a folder");
        var diagnostics = new Diagnostics();
        // The path runs through a plain file, so the "data" folder can't be made and opening has
        // to report it.
        using var prefs = PreferenceStoreFactory.Open(Path.Combine(file, "data"), diagnostics);
        var notice = Assert.Single(diagnostics.Notices);
        var board = new NoticeBoard();
        // No world exists yet, so the board can only hold the notice itself; its text is worked
        // out later from the world given to Shown.
        board.Add(notice, 0);

        var world = Started("tr", prefs, diagnostics);

        string expected = Table("tr")[StoreNotices.FileInTheWay.Key].Replace("{file}", file);
        // Makes sure the expected text is really Turkish, so the comparison below can't pass on an
        // English one.
        Assert.StartsWith("İlerleme kaydedilemiyor", expected);
        Assert.Equal(expected, board.Shown(0, world));
        // The log keeps the English wording, whatever language the player sees.
        Assert.Contains("notice: " + StoreNotices.FileInTheWay.English.Replace("{file}", file), diagnostics.Messages);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    [InlineData("de")]
    public void A_file_name_in_a_notice_stays_as_it_is_in_every_language(string language)
    {
        const string name = "Ölçü {reason} ß.png";
        // The file is given before the reason, so filling the placeholders one after the other
        // over the growing text would put the reason inside the file's name. The reason is itself
        // a wording, looked up in the shown language.
        var notice = ImageLoader.PlateSkipped.With(("file", name),
            ("reason", new NoticeWording(PictureFile.NotAPicture, "it is not a PNG or JPEG picture").With()));
        var table = Table(language);
        // The reason first: the file's name holds "{reason}", which is never filled.
        string expected = table[ImageLoader.PlateSkipped.Key].Replace("{reason}", table[PictureFile.NotAPicture]).Replace("{file}", name);

        Assert.Equal(expected, Started(language).ShownText(notice));
        // Text is English in each of the three languages; only ShownText translates.
        Assert.Equal("The plate picture Ölçü {reason} ß.png was skipped: it is not a PNG or JPEG picture.", notice.Text);
    }

    [Fact]
    public void A_wording_the_language_lacks_shows_in_English_inside_a_translated_notice()
    {
        var world = Started("de");
        // The inner wording has a placeholder of its own, which must be filled even when its key
        // is missing and its English text is used. The outer sentence around it stays German.
        var missing = new NoticeWording("notice.test.nosuchkey", "an English reason for {file}").With(("file", "a.png"));
        var notice = StoreNotices.CantSave.With(("dir", "/data"), ("reason", missing));

        string expected = Table("de")[StoreNotices.CantSave.Key].Replace("{dir}", "/data").Replace("{reason}", "an English reason for a.png");
        Assert.Equal(expected, world.ShownText(notice));
        Assert.Equal("an English reason for a.png", world.ShownText(missing));
        Assert.Contains("There is no key with name: [notice.test.nosuchkey] in your text files", world.Log.Lines.Select(l => l.Text));
    }
}
