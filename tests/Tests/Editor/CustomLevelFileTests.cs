/*
 * Saves level files into a temporary data folder with CustomLevelFiles and reads them back, either
 * file by file or as the one listing that MyLevels.Read makes of the folder. The tests follow a
 * level through its round trip, an interrupted save and the choice of a file name, then look at
 * which files the listing turns away and why. The last one ties a level's identity to the
 * preference keys for its stars and best time, and changes the folder between two readings.
 */
using ParkingGame.LevelFormat;
using System.Numerics;
using ParkingGame.Editor;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Editor;

public sealed class CustomLevelFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-custom-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Builds a valid level with obstacles, traffic, a light and a time limit, so that a round trip
    /// has something to lose in each. EditorPart.Obstacle takes the obstacle's place in the order
    /// of placing: 0 is the wall. The check on Problem stops a test from going on with a draft the
    /// editor itself would refuse.
    /// </summary>
    private static LevelEntry Edited()
    {
        var d = new LevelDraft();
        d.SetName("Tight corner");
        d.Place(ObstacleKind.Wall, new Vector2(-6, 5));
        d.Turn(EditorPart.Obstacle(0), 90);
        d.Place(ObstacleKind.Car, new Vector2(3.5f, 15));
        d.PlaceTraffic(new Vector2(-14, -5));
        d.PlaceLight(new Vector2(12, 0));
        d.SetTimeLimit(75);
        Assert.Null(d.Problem);
        return d.Entry;
    }

    [Fact]
    public void A_saved_level_reads_back_as_the_same_level_in_the_shipped_format()
    {
        var entry = Edited();
        string path = Path.Combine(CustomLevelFiles.Folder(_dir), CustomLevelFiles.FileNameFor(entry.Name));
        CustomLevelFiles.Save(path, new[] { entry });

        Assert.Equal("tight-corner.json", Path.GetFileName(path));
        Assert.Contains("\"mode\": \"custom\"", File.ReadAllText(path));
        var set = CustomLevelFiles.Read(path);
        var again = Assert.Single(set.Levels);
        // The file is compared with the layout the editor's own checks build from the entry, as
        // the reader also returns built levels and not raw entries.
        var expected = EditorChecks.Layout(entry)!;
        Assert.Equal(expected.Name, again.Name);
        Assert.Equal(expected.Start, again.Start);
        Assert.Equal(expected.Spot, again.Spot);
        Assert.Equal(expected.Obstacles, again.Obstacles);
        // The 75 seconds set in the draft come back split as 1 minute and 15 seconds.
        Assert.Equal((1, 15), (again.Minutes, again.Seconds));
        Assert.Equal(expected.Traffic[0].Points, again.Traffic[0].Points);
        Assert.Equal(expected.Lights, again.Lights);
        // Comparing the whole JSON also catches a field that the checks above don't name.
        Assert.Equal(LevelDraft.Json(entry), LevelDraft.Json(Assert.Single(CustomLevelFiles.Entries(path))));
        // A finished save leaves no temporary file behind.
        Assert.Empty(Directory.GetFiles(CustomLevelFiles.Folder(_dir), "*" + CustomLevelFiles.TempSuffix));
    }

    [Fact]
    public void A_save_that_does_not_get_to_the_end_leaves_the_old_file_whole()
    {
        string path = Path.Combine(CustomLevelFiles.Folder(_dir), "mine.json");
        CustomLevelFiles.Save(path, new[] { LevelDraft.NewLevel() });
        string before = File.ReadAllText(path);
        // The temporary file can't be made (as on a full disk): the save fails before anything is renamed.
        Directory.CreateDirectory(path + CustomLevelFiles.TempSuffix);
        Assert.ThrowsAny<Exception>(() => CustomLevelFiles.Save(path, new[] { Edited() }));
        Assert.Equal(before, File.ReadAllText(path));
        // A game killed half way through writing leaves only a half temporary file, which nothing reads.
        Directory.Delete(path + CustomLevelFiles.TempSuffix);
        File.WriteAllText(path + CustomLevelFiles.TempSuffix, before[..(before.Length / 2)]);
        Assert.Equal("My level", Assert.Single(CustomLevelFiles.Read(path).Levels).Name);
    }

    /// <summary>
    /// Runs of other characters become one hyphen, and none is left at either end:
    /// "../../etc/passwd" gives "etc-passwd", and the "!" goes without a trace. Letters outside
    /// ASCII are dropped too, so "Çok dar" starts at "ok". A name with nothing left falls back to
    /// "level".
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "etc-passwd.json")]
    [InlineData("Tight corner!", "tight-corner.json")]
    [InlineData("", "level.json")]
    [InlineData("Çok dar", "ok-dar.json")]
    public void A_level_name_makes_a_plain_file_name_inside_the_folder(string name, string file)
        => Assert.Equal(file, CustomLevelFiles.FileNameFor(name));

    [Fact]
    public void My_levels_names_each_broken_or_hostile_file_and_offers_the_rest()
    {
        string folder = CustomLevelFiles.Folder(_dir);
        CustomLevelFiles.Save(Path.Combine(folder, "good.json"), new[] { Edited() });
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{\"mode\": \"custom\", \"levels\": [ { \"name\": ");
        // Spaces take one byte each in UTF-8, so this file is 10 bytes over the limit.
        File.WriteAllText(Path.Combine(folder, "huge.json"), new string(' ', (int)LevelFile.MaxFileBytes + 10));
        File.WriteAllText(Path.Combine(folder, "deep.json"), new string('[', 10000));
        // A well-formed level file whose mode isn't "custom": it is turned away for its mode, not
        // for its syntax.
        File.WriteAllText(Path.Combine(folder, "shipped.json"), File.ReadAllText(Path.Combine(LevelFile.Directory, "2.json")));
        var crowded = LevelDraft.NewLevel();
        // One obstacle over the limit; the message checked below puts the limit at 200, so this
        // makes 201.
        crowded.Obstacles = Enumerable.Range(0, LevelFile.MaxObstacles + 1).Select(i => new ObstacleData { Kind = "cone", X = 15, Z = 0 }).ToList();
        CustomLevelFiles.Save(Path.Combine(folder, "crowded.json"), new[] { crowded });
        // A spot walled in on every side passes the checks but can't be parked in.
        var walled = new LevelDraft();
        walled.SetName("Walled in");
        // The side walls are 8 long about z 15, so they run from z 11 to 19. The two turned walls
        // close those ends: 5.5 long about x 0, they reach x 2.75 either way, past the side walls'
        // outer faces at 2.65.
        walled.Place(ObstacleKind.Wall, new Vector2(-2.5f, 15)); walled.Resize(EditorPart.Obstacle(0), 0.3f, 8);
        walled.Place(ObstacleKind.Wall, new Vector2(2.5f, 15)); walled.Resize(EditorPart.Obstacle(1), 0.3f, 8);
        walled.Place(ObstacleKind.Wall, new Vector2(0, 11)); walled.Turn(EditorPart.Obstacle(2), 90); walled.Resize(EditorPart.Obstacle(2), 0.3f, 5.5f);
        walled.Place(ObstacleKind.Wall, new Vector2(0, 19)); walled.Turn(EditorPart.Obstacle(3), 90); walled.Resize(EditorPart.Obstacle(3), 0.3f, 5.5f);
        Assert.Null(walled.Problem);
        // The second level of this file is sound, so the file must show up both among the skipped
        // and, through "My level", among the offered.
        CustomLevelFiles.Save(Path.Combine(folder, "walled.json"), new[] { walled.Entry, LevelDraft.NewLevel() });

        var listing = MyLevels.Read(_dir);

        Assert.Equal(new[] { "Tight corner", "My level" }, listing.Levels.Levels.Select(l => l.Name));
        Assert.Equal(new[] { 0, 1 }, listing.Levels.Levels.Select(l => l.Index));
        // ToDictionary throws on a repeated key, so a file reported twice would fail here.
        var why = listing.Skipped.ToDictionary(s => s.File, s => s.Why);
        Assert.Equal(new[] { "broken.json", "crowded.json", "deep.json", "huge.json", "shipped.json", "walled.json" }, why.Keys.Order());
        Assert.Contains("too large", why["huge.json"]);
        Assert.Contains("at most 200", why["crowded.json"]);
        Assert.Contains("must be \"custom\"", why["shipped.json"]);
        Assert.Contains(MyLevels.NotProven, why["walled.json"]);
    }

    /// <summary>
    /// Writes one file of new levels that differ in name alone, so two levels of the same name can
    /// be told apart only by their file and their order in it.
    /// </summary>
    private void SaveLevels(string file, params string[] names)
        => CustomLevelFiles.Save(Path.Combine(CustomLevelFiles.Folder(_dir), file), names.Select(n => { var e = LevelDraft.NewLevel(); e.Name = n; return e; }).ToArray());

    // Each level of the listing by its file, its name and which of that file's levels of that name it is.
    private static List<(string File, string Name, int Nth)> Who(MyLevels.Listing listing)
        => listing.Levels.Levels.Select((l, i) => (listing.Files[i], l.Name,
            listing.Levels.Levels.Take(i).Where((o, j) => listing.Files[j] == listing.Files[i] && o.Name == l.Name).Count())).ToList();

    public static TheoryData<string> FolderChanges => new() { "a file removed", "a file added before", "a level renamed", "two files with a level of the same name" };

    [Theory]
    [MemberData(nameof(FolderChanges))]
    public void A_players_level_keeps_its_own_stars_and_best_time_whatever_files_come_and_go(string change)
    {
        var custom = ParkingGame.Level.GameModes.Custom;
        SaveLevels("a.json", "Alpha");
        SaveLevels("b.json", "Bravo", "Bravo");
        SaveLevels("c.json", "Charlie");
        SaveLevels("d.json", "Alpha");
        var prefs = ParkingGame.Engine.PreferenceStore.InMemory();
        var before = MyLevels.Read(_dir);
        // Maps each level, by file, name and count, to its place in the first listing, from which
        // its expected stars and time are worked out again later.
        var earned = new Dictionary<(string, string, int), int>();
        var who = Who(before);
        for (int i = 0; i < who.Count; i++)
        {
            string? id = before.Levels.Levels[i].Identity;
            // Places 0 to 4 get 1, 2, 3, 1, 2 stars and 10 to 14 seconds: stars repeat, but each
            // time is different, so a mix-up between two levels shows.
            prefs.SetInt(custom.StarsKey(i, id), 1 + i % 3);
            prefs.SetFloat(custom.BestSecondsKey(i, id), 10 + i);
            earned[who[i]] = i;
        }
        // Two files hold an "Alpha" and one file holds two "Bravo"; five entries prove that none
        // overwrote another.
        Assert.Equal(5, earned.Count);

        string folder = CustomLevelFiles.Folder(_dir);
        switch (change)
        {
            case "a file removed": File.Delete(Path.Combine(folder, "b.json")); break;
            // The name sorts ahead of a.json, and the new "Alpha" must not inherit the results of
            // either older one.
            case "a file added before": SaveLevels("0-friends.json", "Zulu", "Alpha"); break;
            // Only the second level is renamed: "Bravo" keeps its results and "Bravissimo" starts
            // with none.
            case "a level renamed": SaveLevels("b.json", "Bravo", "Bravissimo"); break;
            // The "Alpha" left in d.json must keep its own results and not take over those of the
            // deleted a.json.
            case "two files with a level of the same name": File.Delete(Path.Combine(folder, "a.json")); break;
        }

        var after = MyLevels.Read(_dir);
        who = Who(after);
        for (int i = 0; i < who.Count; i++)
        {
            string? id = after.Levels.Levels[i].Identity;
            bool had = earned.TryGetValue(who[i], out int was);
            // A level known from before must show exactly its old stars and time; a new one must
            // have neither key, which is stricter than reading zero.
            Assert.True(had ? prefs.GetInt(custom.StarsKey(i, id)) == 1 + was % 3 && prefs.GetFloat(custom.BestSecondsKey(i, id)) == 10 + was
                : !prefs.HasKey(custom.StarsKey(i, id)) && !prefs.HasKey(custom.BestSecondsKey(i, id)),
                $"{change}: {who[i]} shows {prefs.GetInt(custom.StarsKey(i, id))} stars, {prefs.GetFloat(custom.BestSecondsKey(i, id))} s");
        }
        // Kept under keys of the players' levels' own, none of them a mode's.
        Assert.All(prefs.Entries, e => Assert.StartsWith("custom.", e.Key));
    }
}
