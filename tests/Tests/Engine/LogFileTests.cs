/*
 * Checks the pair of log files in a real folder. LogFile writes timed lines to the current file
 * and moves it over the older one at a new start or at the size limit; LogFile.Start also connects
 * the file to GameLog until it is disposed. GameLog is static and shared with other tests, so
 * tests that write to it mark their lines with a GUID and put ToStandardError back afterwards.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

/// <summary>game.log holds this run's lines; the last run's, or the part before a roll, is the one older copy.</summary>
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and tests cannot
    /// meet in the same files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-logfile-" + Guid.NewGuid().ToString("N"));

    public LogFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private string Current => Path.Combine(_dir, LogFile.FileName);
    private string Older => Path.Combine(_dir, LogFile.OlderFileName);

    [Fact]
    public void A_new_run_keeps_the_last_runs_log_as_the_older_copy_and_starts_an_empty_one()
    {
        File.WriteAllText(Current, "the last run\n");
        File.WriteAllText(Older, "the run before\n");
        using (var log = new LogFile(_dir))
        {
            Assert.Equal("", File.ReadAllText(Current));
            log.WriteLine("engine: started");
        }
        // The log of two runs ago is overwritten, and the last run's text moves across unchanged.
        Assert.Equal("the last run\n", File.ReadAllText(Older));
        string line = Assert.Single(File.ReadAllLines(Current));
        // Each line carries its UTC time before the text.
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} engine: started$", line);
    }

    [Fact]
    public void A_log_that_reaches_its_limit_rolls_into_the_older_copy_and_never_grows_a_third_file()
    {
        // A line takes 24 characters of time, 8 of label, 60 of x and a line end, about 93 bytes,
        // so ten fit in 1000. Forty lines thus force at least three rolls, and the later ones must
        // replace an older copy that already exists.
        const int limit = 1000;
        using (var log = new LogFile(_dir, limit))
            for (int i = 0; i < 40; i++) log.WriteLine($"line {i:D2} " + new string('x', 60));

        // GetFiles promises no order, so both sides are sorted.
        Assert.Equal(new[] { LogFile.OlderFileName, LogFile.FileName }.Order(), Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        Assert.InRange(new FileInfo(Current).Length, 1, limit);
        Assert.InRange(new FileInfo(Older).Length, 1, limit);
        var current = File.ReadAllLines(Current);
        var older = File.ReadAllLines(Older);
        Assert.EndsWith("line 39 " + new string('x', 60), current[^1]);
        // The two files hold the latest lines without a gap: the older copy ends just before the current one begins.
        int first = int.Parse(current[0].Split(' ')[3]);
        // Split at spaces, a line is date, time, 'line' and number, which is why index 3 was read.
        // If the current file begins at 30, the older one must end at 29.
        Assert.EndsWith($"line {first - 1:D2} " + new string('x', 60), older[^1]);
    }

    [Fact]
    public void Lines_of_the_games_log_reach_the_file_until_it_is_closed()
    {
        var log = LogFile.Start(_dir, out var problem);
        Assert.NotNull(log);
        Assert.Null(problem);
        string marker = Guid.NewGuid().ToString("N");
        bool toStandardError = GameLog.ToStandardError;
        GameLog.ToStandardError = false;
        try
        {
            GameLog.Write("engine", "before " + marker);
            log!.Dispose();
            // A write after the file is closed must neither throw nor reach it.
            GameLog.Write("engine", "after " + marker);
        }
        finally { GameLog.ToStandardError = toStandardError; }
        string text = File.ReadAllText(Current);
        Assert.Contains("engine: before " + marker, text);
        Assert.DoesNotContain("after " + marker, text);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_gives_no_log_and_says_why()
    {
        string file = Path.Combine(_dir, "taken");
        File.WriteAllText(file, "");
        // No folder can be made where a file stands; Start returns null and explains through
        // problem instead of throwing.
        Assert.Null(LogFile.Start(file, out var problem));
        Assert.Contains(LogFile.FileName, problem);
    }

    [Fact]
    public void The_games_log_keeps_its_last_200_lines_oldest_first()
    {
        string marker = Guid.NewGuid().ToString("N");
        bool toStandardError = GameLog.ToStandardError;
        GameLog.ToStandardError = false;
        try
        {
            for (int i = 0; i < GameLog.RecentCount + 50; i++) GameLog.Write("test", $"{marker} {i}");
        }
        finally { GameLog.ToStandardError = toStandardError; }
        var recent = GameLog.RecentLines();
        Assert.Equal(GameLog.RecentCount, recent.Length);
        // The number is the last word of a line, so it can be read back whatever GameLog puts in
        // front.
        var ours = recent.Where(l => l.Contains(marker, StringComparison.Ordinal)).Select(l => int.Parse(l.Split(' ')[^1])).ToArray();
        // Lines other tests write meanwhile may stand between; ours are the newest, in order, ending with the last.
        Assert.Equal(GameLog.RecentCount + 49, ours[^1]);
        Assert.Equal(ours.Order(), ours);
        // With 200 kept out of 250 written, 0 to 49 must be gone. Lines from other tests can only
        // push this first number higher, hence 'at least 50' and not an exact match.
        Assert.True(ours[0] >= 50, "a line older than the last 200 was kept");
    }
}
