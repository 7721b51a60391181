using System.Diagnostics;
using System.Globalization;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

public class KilledWriterTests
{
    /// <summary>
    /// Runs the writer (tests/PrefsWriter) on the folder until it has reported <paramref name="commits"/> commits,
    /// kills it, and returns the last frame it reported as committed.
    /// </summary>
    private static int RunAndKill(string dataDir, int commits, int extraDelayMs)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "ParkingGame.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "writer not built beside the tests: " + writer);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(dataDir);

        using var child = Process.Start(start)!;
        var stderr = child.StandardError.ReadToEndAsync();
        int last = -1, seen = 0;
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (seen < commits && DateTime.UtcNow < deadline)
        {
            string? line = child.StandardOutput.ReadLine();
            if (line == null) break;
            last = int.Parse(line, CultureInfo.InvariantCulture);
            seen++;
        }
        // Let it run on a little, so the kill lands anywhere in a commit.
        Thread.Sleep(extraDelayMs);
        if (!child.HasExited) child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // Lines printed before the kill were committed before they were printed.
        string? rest;
        while ((rest = child.StandardOutput.ReadLine()) != null)
            if (int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) last = Math.Max(last, n);
        Assert.True(seen >= commits, $"writer stopped after {seen} commits: {stderr.Result}");
        return last;
    }

    [Fact]
    public void A_writer_killed_in_a_stream_of_commits_leaves_a_sound_database_with_every_reported_commit()
    {
        using var tmp = new TempFolder();
        var random = new Random(7);
        int reported = 0;
        for (int round = 0; round < 3; round++)
        {
            int last = RunAndKill(tmp.Path, commits: 150, extraDelayMs: random.Next(0, 30));
            Assert.True(last > reported, $"round {round}: the writer went on from {reported} but reported {last}");
            reported = last;

            // Straight at the file, before any recovery of ours could hide damage.
            Assert.Equal("ok", RawDb.IntegrityCheck(tmp.Db));
            var rows = RawDb.Rows(tmp.Db);
            Assert.True((long)rows["Counter"]! >= reported, $"counter {rows["Counter"]} behind the reported {reported}");
            for (int n = 1; n <= reported; n++)
            {
                Assert.Equal("entry " + n, rows.GetValueOrDefault("Entry" + n));
                Assert.Equal(n * 0.5, rows.GetValueOrDefault("Half" + n));
            }
        }

        var diagnostics = new Diagnostics();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, diagnostics))
            Assert.True(store.GetInt("Counter") >= reported);
        Assert.Empty(diagnostics.Notices);
        Assert.Empty(tmp.DamagedFiles());
    }
}
