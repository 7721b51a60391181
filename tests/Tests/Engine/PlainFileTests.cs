/*
 * Checks how the game treats awkward files in its data folder and on its command line. Each test
 * works in a temporary folder of its own, puts something odd there and then calls the real loader,
 * log or level writer. The reading tests go through Ends, so that a read that blocks fails the
 * test instead of stopping the whole run. The writing tests plant a symbolic link at the name to
 * be written and then look at the file outside that it points to. The tests that need pipes or
 * links return early on Windows.
 */
using ParkingGame.Desktop;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Engine;

/// <summary>
/// Files that are not plain files, where the game reads a player's file: each is refused with a message, quickly,
/// and nothing waits for a pipe or reads a device without end.
/// </summary>
public sealed class PlainFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own and
    /// Dispose can delete it whole.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-plain-" + Guid.NewGuid().ToString("N"));

    public PlainFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private void Put(string path, string kind)
    {
        switch (kind)
        {
            case "named pipe": SpecialFiles.MakePipe(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
            // 20 MB of zeros: a regular file, refused for its size alone, unlike the other three
            // kinds.
            case "too long": File.WriteAllBytes(path, new byte[20 * 1024 * 1024]); break;
        }
    }

    /// <summary>Runs <paramref name="read"/>, which must end on its own: a hang is the fault.</summary>
    private static T Ends<T>(Func<T> read)
    {
        // The read runs on a pool thread, so the test thread can give up after 30 seconds. A read
        // that throws comes out of Wait as an AggregateException and fails the test too.
        var task = Task.Run(read);
        Assert.True(task.Wait(TimeSpan.FromSeconds(30)), "the read is still waiting on the file");
        return task.Result;
    }

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        // Two readers times four kinds give eight cases.
        foreach (var where in new[] { "ads.json", "--script" })
            foreach (var kind in new[] { "named pipe", "link to /dev/zero", "folder", "too long" })
                cases.Add(where, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_that_is_not_a_plain_file_is_refused_with_a_message_instead_of_hanging_or_filling_memory(string where, string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        if (where == "ads.json")
        {
            Put(Path.Combine(_dir, AdSettings.FileName), kind);
            var diagnostics = new Diagnostics();
            var settings = Ends(() => AdSettings.Load(_dir, diagnostics));
            // A refused settings file leaves the same default that the built-in filling settings
            // have, so the game runs on with one notice.
            Assert.Equal(AdSettings.Filling().Default, settings.Default);
            Assert.Contains("ads.json", Assert.Single(diagnostics.Notices).Text);
            return;
        }
        string script = Path.Combine(_dir, "drive.txt");
        Put(script, kind);
        string data = Path.Combine(_dir, "data");
        // The script path is refused inside Run, which hands back exit code 2 rather than
        // throwing. The data folder is named but not created beforehand, so its absence afterwards
        // shows how early the refusal came.
        int rc = Ends(() => Program.Run(new DesktopOptions { Headless = true, Script = script, DataDir = data }, new SceneList().Add("S", _ => { })));
        Assert.Equal(2, rc);
        Assert.False(Directory.Exists(data)); // refused before anything was opened
    }

    [Fact]
    public void A_read_stops_at_its_limit_whatever_size_the_file_claims()
    {
        string path = Path.Combine(_dir, "big");
        File.WriteAllBytes(path, new byte[1001]);
        // The limit is inclusive: 1001 bytes pass at a limit of 1001, and the same file throws at
        // 1000 rather than coming back cut short.
        Assert.Equal(1000, PlainFile.ReadBytes(Path.Combine(_dir, "big"), 1001).Length - 1);
        Assert.Throws<PlainFileException>(() => PlainFile.ReadBytes(path, 1000));
        Assert.Equal(PlainFile.Kind.Regular, PlainFile.KindOf(path));
        Assert.Equal(PlainFile.Kind.Missing, PlainFile.KindOf(path + ".none"));
    }

    [Theory]
    [InlineData("a player's level, its temporary file", false)]
    [InlineData("a player's level, its temporary file", true)]
    [InlineData("game.log", false)]
    [InlineData("game.log", true)]
    public void A_file_the_game_writes_anew_replaces_a_link_at_its_name_and_never_writes_through_it(string writer, bool dangling)
    {
        if (OperatingSystem.IsWindows()) return;
        string outside = Path.Combine(_dir, "outside.txt");
        // Without this file the link points at nothing, and a write through it would create
        // outside.txt. With it, a write through the link would change the text. The two checks at
        // the end cover one case each.
        if (!dangling) File.WriteAllText(outside, "the player's own file");
        string folder = Path.Combine(_dir, "data");
        Directory.CreateDirectory(folder);
        if (writer == "game.log")
        {
            File.CreateSymbolicLink(Path.Combine(folder, LogFile.FileName), outside);
            using var log = LogFile.Start(folder, out string? problem);
            // The problem text becomes the assertion's message, so a log that can't start says
            // why.
            Assert.True(log != null, problem);
            GameLog.Write("test", "a line");
        }
        else
        {
            string level = Path.Combine(folder, "mine.json");
            // The link sits at the temporary name, not at the level's own, because Save writes
            // there before the level gets its final name.
            File.CreateSymbolicLink(level + ParkingGame.Editor.CustomLevelFiles.TempSuffix, outside);
            ParkingGame.Editor.CustomLevelFiles.Save(level, [ParkingGame.Editor.LevelDraft.NewLevel()]);
            // The finished level must be a file in its own right: had the link been moved into
            // place, the level would exist only as a pointer to the outside file.
            Assert.True(File.Exists(level) && !PlainFile.IsLink(level));
        }
        if (dangling) Assert.False(File.Exists(outside));
        else Assert.Equal("the player's own file", File.ReadAllText(outside));
    }

    [Fact]
    public void A_second_copy_of_the_game_leaves_the_running_copys_log_as_it_is()
    {
        string folder = Path.Combine(_dir, "data");
        // The open store marks the folder as in use, and it has to stay open until the last
        // assert, or the second start would find the folder free.
        using var running = PreferenceStoreFactory.Open(folder, new Diagnostics());
        File.WriteAllText(Path.Combine(folder, LogFile.FileName), "the running copy's lines\n");
        Assert.Null(LogFile.Start(folder, out string? problem));
        Assert.Contains("another copy", problem);
        Assert.Equal("the running copy's lines\n", File.ReadAllText(Path.Combine(folder, LogFile.FileName)));
        // A refused start must not have moved the running copy's log to the older name either.
        Assert.False(File.Exists(Path.Combine(folder, LogFile.OlderFileName)));
    }
}
