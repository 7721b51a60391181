/*
 * Fills a preference store with three values per key index, closes it, and then times repeated
 * opens, commits and backups on that same directory. Measure returns sorted times and Report reads
 * percentiles from them by position, so the two belong together. The last part counts bytes
 * allocated by commits with nothing to write and by commits with one write. Any notice gathered in
 * the shared diagnostics object makes the exit code 1.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Prefs;

/// <summary>Times of the SQLite preference store: open with integrity check, frame commits, backup; allocation of idle frames.</summary>
public sealed class PrefsBench : IBenchCommand
{
    public string Name => "prefs";
    public string Description => "preference store: open, commit per frame, backup, idle-frame allocation [--dir DIR] [--keys N]";

    public int Run(string[] args)
    {
        string? dirArg = null;
        int keys = 500;
        // The bound makes sure a value follows the option, so an option given last without one is
        // ignored. Unknown arguments are skipped too.
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--dir") dirArg = args[++i];
            else if (args[i] == "--keys") keys = int.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        string dir = dirArg ?? Path.Combine(Path.GetTempPath(), "parking-prefs-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var diagnostics = new ParkingGame.Engine.Diagnostics();
            // The using block closes the store before the open benchmark, so the timed opens start
            // from a filled and released database.
            using (var store = PreferenceStoreFactory.Open(dir, diagnostics))
            {
                for (int i = 0; i < keys; i++)
                {
                    store.SetInt("Stars2" + i, i % 4);
                    store.SetFloat("Saniye2" + i, i * 0.25f);
                    store.SetString("Text" + i, "value " + i);
                }
            }
            Console.WriteLine($"database with {keys * 3} keys in {dir}");

            var open = Measure(20, () => PreferenceStoreFactory.Open(dir, diagnostics).Dispose());
            Report("open (integrity check + load + close)", open);

            using (var store = PreferenceStoreFactory.Open(dir, diagnostics))
            {
                int n = 0;
                // The counter rises on each call, so the value always differs from the last one
                // and the commit has a real change to store.
                var one = Measure(500, () => { store.SetInt("Coins", ++n); store.Commit(); });
                Report("commit, 1 write per frame", one);
                var ten = Measure(300, () =>
                {
                    ++n;
                    for (int k = 0; k < 10; k++) store.SetInt("Counter" + k, n);
                    store.Commit();
                });
                Report("commit, 10 writes per frame", ten);
                var backup = Measure(30, store.Backup);
                Report("backup (online backup + rename)", backup);

                // Flushes anything pending, then a hundred empty commits run first so that
                // one-time allocations don't land in the idle count.
                store.Commit();
                for (int i = 0; i < 100; i++) store.Commit();
                // Counts the current thread only; allocations made on other threads don't appear
                // in these figures.
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 1000; i++) store.Commit();
                long idle = GC.GetAllocatedBytesForCurrentThread() - before;
                Console.WriteLine($"idle frame commit: {idle / 1000.0:0.##} bytes per frame over 1000 frames");

                for (int i = 0; i < 50; i++) { store.SetInt("Coins", ++n); store.Commit(); }
                before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 200; i++) { store.SetInt("Coins", ++n); store.Commit(); }
                Console.WriteLine($"frame with one write: {(GC.GetAllocatedBytesForCurrentThread() - before) / 200.0:0} bytes per commit");
            }
            if (diagnostics.Notices.Count > 0) Console.WriteLine("notices: " + string.Join(" | ", diagnostics.Notices));
            return diagnostics.Notices.Count == 0 ? 0 : 1;
        }
        finally
        {
            // Only the temporary directory made here is deleted, even after an exception. A
            // directory passed with --dir stays, database included.
            if (dirArg == null) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Up to five untimed calls come first, so 20 runs mean 25 calls of the action. The times come
    /// back in ascending order.
    /// </summary>
    private static double[] Measure(int runs, Action action)
    {
        for (int i = 0; i < Math.Min(5, runs); i++) action();
        var times = new double[runs];
        for (int i = 0; i < runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    private static void Report(string what, double[] sorted)
    {
        // Picks a value by rank without interpolating, and the clamp keeps the index inside the
        // array. With 20 samples the median is index 10, while p99 is index 19 and so equals the
        // maximum.
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"{what,-40} median {P(0.5):0.000} ms   p90 {P(0.9):0.000} ms   p99 {P(0.99):0.000} ms   max {sorted[^1]:0.000} ms   (n={sorted.Length})");
    }
}
