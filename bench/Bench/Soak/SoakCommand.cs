/*
 * Drives the game with random input, one World at a time, and counts what goes wrong. Run parses
 * the options, settles the data folder and hands over to Soak, whose loop restarts or jumps if
 * due, applies input, runs a frame, closes the input and tallies new diagnostics. The preference
 * store and the diagnostics outlive each world, so a restart after a quit goes on with the same
 * saved data and the same counts. Scene jumps and input draw from one seeded Random, so adding or
 * removing a draw changes every later choice for a given seed. The exit code is 0 for a clean run,
 * 1 when a frame threw and 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Scenes;
using EngineDiagnostics = ParkingGame.Engine.Diagnostics;

namespace ParkingGame.Bench.Soak;

/// <summary>
/// A long run of random input over every scene of the game, headless, on a real preference store: keys,
/// axes, pointer drags and clicks, touches and the scroll wheel, with a jump to a random scene every few
/// thousand frames and a fresh start whenever the game quits. It prints the memory at the start and the end,
/// every exception that escaped a frame and every kind of diagnostic the engine recorded, and fails when a
/// frame threw. Meant to be left running: `soak --minutes 60`.
/// </summary>
public sealed class SoakCommand : IBenchCommand
{
    public string Name => "soak";
    public string Description => "random input over every scene: [--frames N | --minutes M] [--seed N] [--data-dir DIR] [--bad-files]; prints exceptions, diagnostics, memory";

    /// <summary>
    /// A fixed step, so game time follows the frame count and not the speed of the machine: the
    /// default 100,000 frames are about 28 minutes of play.
    /// </summary>
    private const float FrameTime = 1f / 60f;

    /// <summary>
    /// RandomInput picks from these by index with equal chance, so a change to the list or its
    /// order also changes what a seed plays.
    /// </summary>
    private static readonly Key[] Keys =
    {
        Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.W, Key.A, Key.S, Key.D, Key.C, Key.H, Key.E, Key.Backspace,
    };

    public int Run(string[] args)
    {
        if (!TryParse(args, out var o, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Only a folder named here is removed afterwards; one given with --data-dir stays for a
        // look at its contents or another run.
        bool ownDir = o.DataDir == null;
        string dir = o.DataDir ?? Path.Combine(Path.GetTempPath(), "parking-soak-" + Guid.NewGuid().ToString("N"));
        try { return Soak(o, dir); }
        finally
        {
            // An exception thrown from a finally block would replace the result of the soak, so a
            // folder that is missing or still in use is passed over.
            if (ownDir)
                try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Minutes above zero makes the run go by the clock and Frames is then ignored; zero means the
    /// run goes by Frames.
    /// </summary>
    private sealed record Options(long Frames, double Minutes, int Seed, string? DataDir, bool BadFiles = false);

    /// <summary>
    /// Options are read left to right. Since --frames puts Minutes back to 0, the later of the two
    /// wins: "--minutes 5 --frames 200" runs 200 frames, the other way round runs five minutes.
    /// </summary>
    private static bool TryParse(string[] args, out Options o, out string? error)
    {
        o = new Options(100_000, 0, 1, null);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument. The number parsers refuse null, so a missing value and
            // a bad one both fall to the default case: "--frames 0" gives "can't use '--frames'
            // with '0'".
            string? v = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--frames" when long.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f > 0:
                    o = o with { Frames = f, Minutes = 0 }; i++; break;
                // NaN fails the test above zero, and IsFinite turns away infinity, which would
                // never let the loop end.
                case "--minutes" when double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0 && double.IsFinite(m):
                    o = o with { Minutes = m }; i++; break;
                case "--seed" when int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s):
                    o = o with { Seed = s }; i++; break;
                case "--data-dir" when !string.IsNullOrWhiteSpace(v):
                    o = o with { DataDir = v }; i++; break;
                case "--bad-files":
                    o = o with { BadFiles = true }; break;
                default:
                    error = $"soak: can't use '{args[i]}'" + (v != null ? $" with '{v}'" : "") + "; options: --frames N, --minutes M, --seed N, --data-dir DIR, --bad-files";
                    return false;
            }
        }
        return true;
    }

    private static int Soak(Options o, string dir)
    {
        // The files have to be in place before the preference store and the first world open the
        // same folder.
        if (o.BadFiles)
        {
            var planting = Stopwatch.StartNew();
            foreach (var what in BadFiles.Plant(dir)) Console.WriteLine("bad file: " + what);
            Console.WriteLine($"bad files planted in {planting.Elapsed.TotalSeconds:F1} s");
        }
        var diagnostics = new EngineDiagnostics();
        // Disposed when this method returns, which is before Run deletes the folder under it.
        using var prefs = PreferenceStoreFactory.Open(dir, diagnostics);
        var random = new Random(o.Seed);
        var input = new RandomInput(random);
        var names = GameScenes.Create().Names.ToArray();
        var world = NewWorld(prefs, diagnostics, dir);
        var thrown = new Dictionary<string, int>(StringComparer.Ordinal);
        // Starting every scene at zero keeps a scene that was never reached visible in the final
        // list.
        var visits = names.ToDictionary(n => n, _ => 0L, StringComparer.Ordinal);
        int restarts = 0, diagnosticsSeen = 0;
        var kinds = new Dictionary<string, int>(StringComparer.Ordinal);

        // A short warm-up, so the first figure is the game's working memory and not the JIT's.
        var warmUp = Stopwatch.StartNew();
        // These frames run without random input and outside the try below, so an exception here
        // ends the command. Diagnostics they record are counted by the first Tally of the main
        // loop.
        for (int i = 0; i < 600; i++) world.Frame(FrameTime);
        Console.WriteLine($"the first 600 frames took {warmUp.Elapsed.TotalSeconds:F1} s");
        // The start and end figures follow a full collection, so garbage not yet collected doesn't
        // pass for growth. The figures printed each minute skip the collection and can swing.
        long startManaged = GC.GetTotalMemory(forceFullCollection: true);
        long startWorking = Process.GetCurrentProcess().WorkingSet64;
        Console.WriteLine($"soak: seed {o.Seed}, {(o.Minutes > 0 ? $"{o.Minutes} minutes" : $"{o.Frames} frames")}, scenes {string.Join(", ", names)}, data in {dir}");
        Console.WriteLine($"start: managed {Mb(startManaged)}, working set {Mb(startWorking)}");

        var clock = Stopwatch.StartNew();
        double nextReport = 60;
        // The upper bound is exclusive, so jumps lie 600 to 5999 frames apart, which is 10 to 100
        // seconds of game time.
        long frame = 0, nextJump = random.Next(600, 6000);
        // The clock is real time while frame counts every pass, frames that threw included.
        for (; o.Minutes > 0 ? clock.Elapsed.TotalMinutes < o.Minutes : frame < o.Frames; frame++)
        {
            // A quit asked for in one frame is acted on at the top of the next. The old world
            // shuts down before a new one starts on the same store.
            if (world.QuitRequested)
            {
                world.Shutdown();
                world = NewWorld(prefs, diagnostics, dir);
                restarts++;
            }
            // Equality is enough: frame grows by one a pass and the next jump is set at least 600
            // ahead, so it can't be stepped over.
            if (frame == nextJump)
            {
                world.LoadScene(names[random.Next(names.Length)]);
                nextJump = frame + random.Next(600, 6000);
            }
            input.Apply(world);
            try
            {
                world.Frame(FrameTime);
            }
            catch (Exception ex)
            {
                // The stack trace is part of the key, so the same message from two places counts
                // as two kinds. The full text is printed at its first occurrence only.
                string key = $"{ex.GetType().Name}: {ex.Message} (scene {world.ActiveSceneName})\n{ex.StackTrace}";
                thrown[key] = thrown.GetValueOrDefault(key) + 1;
                if (thrown[key] == 1) Console.WriteLine($"frame {frame}: exception {key}");
            }
            // Outside the try, so the input moves on to the next frame even when this one threw.
            world.Input.NextFrame();
            visits[world.ActiveSceneName] = visits.GetValueOrDefault(world.ActiveSceneName) + 1;
            diagnosticsSeen = Tally(diagnostics, diagnosticsSeen, kinds, frame);

            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                // Adding to the old mark, not to the present time, keeps the reports on whole
                // minutes instead of drifting by a frame's length each time.
                nextReport += 60;
                Console.WriteLine($"{clock.Elapsed:hh\\:mm\\:ss}: {frame + 1} frames, managed {Mb(GC.GetTotalMemory(false))}, " +
                                  $"working set {Mb(Process.GetCurrentProcess().WorkingSet64)}, exceptions {thrown.Values.Sum()}, diagnostics {kinds.Values.Sum()}");
            }
        }
        world.Shutdown();

        long endManaged = GC.GetTotalMemory(forceFullCollection: true);
        long endWorking = Process.GetCurrentProcess().WorkingSet64;
        // The lower limit keeps the division from meeting a zero time.
        Console.WriteLine($"ran {frame} frames in {clock.Elapsed.TotalSeconds:F0} s ({frame / Math.Max(clock.Elapsed.TotalSeconds, 1e-9):F0} frames/s), {restarts} restarts after a quit");
        Console.WriteLine("frames per scene: " + string.Join(", ", visits.OrderBy(v => v.Key, StringComparer.Ordinal).Select(v => $"{v.Key} {v.Value}")));
        Console.WriteLine($"end: managed {Mb(endManaged)} ({Mb(endManaged - startManaged)} since the start), working set {Mb(endWorking)} ({Mb(endWorking - startWorking)})");
        Console.WriteLine($"exceptions out of a frame: {thrown.Values.Sum()} ({thrown.Count} kinds)");
        // The first line of the key is enough here, as the trace was printed when the kind first
        // turned up.
        foreach (var (what, n) in thrown.OrderByDescending(t => t.Value)) Console.WriteLine($"  {n} x {what.Split('\n')[0]}");
        Console.WriteLine($"diagnostics: {kinds.Values.Sum()} ({kinds.Count} kinds)");
        foreach (var (what, n) in kinds.OrderByDescending(t => t.Value).Take(40)) Console.WriteLine($"  {n} x {what}");
        Console.WriteLine("notices to the player: " + (diagnostics.Notices.Count == 0 ? "none" : ""));
        foreach (var n in diagnostics.Notices.Select(n => n.Text).Distinct()) Console.WriteLine("  " + n);
        return thrown.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Used for the first world and after every quit. The data folder is set before Start, so the
    /// opening scene already has it.
    /// </summary>
    private static World NewWorld(PreferenceStore prefs, EngineDiagnostics diagnostics, string dir)
    {
        var world = new World(GameScenes.Create(), prefs, diagnostics: diagnostics) { DataDirectory = dir };
        world.Start();
        return world;
    }

    /// <summary>Counts the diagnostics recorded since the last call by their first line with the digits taken out.</summary>
    private static int Tally(EngineDiagnostics diagnostics, int seen, Dictionary<string, int> kinds, long frame)
    {
        var messages = diagnostics.Messages;
        // The channel drops its oldest half when full; start again from its beginning then.
        if (seen > messages.Count) seen = 0;
        // Only messages from index seen onward are new. The count returned at the end is the index
        // the caller passes in next time.
        for (int i = seen; i < messages.Count; i++)
        {
            string line = messages[i].Split('\n')[0];
            // Without this, each position or id in a message would make a new kind. "Car 12 at
            // 3.5" becomes "Car ## at #.#", shared with car 13 but not with car 9, which has one
            // digit fewer.
            string kind = new string(line.Select(c => char.IsAsciiDigit(c) ? '#' : c).ToArray());
            int n = kinds.GetValueOrDefault(kind) + 1;
            kinds[kind] = n;
            if (n == 1) Console.WriteLine($"frame {frame}: diagnostic {line}");
        }
        return messages.Count;
    }

    /// <summary>
    /// Takes differences too, so a fall in memory prints with a minus sign; 1,572,864 bytes print
    /// as 1.5 MB in any locale.
    /// </summary>
    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture) + " MB";

    /// <summary>
    /// Input that a restless player might give: held axes and keys that change every few frames, taps, pointer
    /// drags with a button held, single-finger touches that begin, move and end, and turns of the wheel.
    /// </summary>
    private sealed class RandomInput(Random random)
    {
        private float _horizontal, _vertical;
        private Key _held = Key.None;
        /// <summary>
        /// Frames left before the held key is drawn again, and frames left in the current drag and
        /// touch.
        /// </summary>
        private int _holdFrames, _dragFrames, _touchFrames;
        private Vector2 _pointer = new(640, 360), _drag, _touch, _touchStep;
        private readonly Touch[] _touches = new Touch[1];

        public void Apply(World world)
        {
            var input = world.Input;
            var g = world.Graphics;
            // A chance of 1 in 30 each frame, so a value between -1 and 1 holds for about half a
            // second on average. The vertical axis goes to exactly 0 in a quarter of its draws.
            if (random.Next(30) == 0) _horizontal = (float)(random.NextDouble() * 2 - 1);
            if (random.Next(30) == 0) _vertical = random.Next(4) == 0 ? 0f : (float)(random.NextDouble() * 2 - 1);
            input.SetAxis(Axis.Horizontal, _horizontal);
            input.SetAxis(Axis.Vertical, _vertical);
            input.SetAxis(Axis.MouseScrollWheel, random.Next(40) == 0 ? random.Next(-3, 4) : 0);

            // The old key is let go before another may be chosen, so a change never leaves it
            // down.
            if (_held != Key.None) input.SetKey(_held, false);
            // The test comes before the decrement, so a count of 1 lasts two frames: the one that
            // drew it and the next. Drawing no key, two times in three, lasts by the same count.
            if (_holdFrames-- <= 0)
            {
                _held = random.Next(3) == 0 ? Keys[random.Next(Keys.Length)] : Key.None;
                _holdFrames = random.Next(4) == 0 ? random.Next(10, 120) : 1;
            }
            if (_held != Key.None) input.SetKey(_held, true);
            input.SetButton(InputButton.Jump, random.Next(50) == 0);

            // The pointer: now and then a click or a drag somewhere on the screen.
            if (_dragFrames <= 0 && random.Next(20) == 0)
            {
                _pointer = new Vector2(random.Next(g.ScreenWidth), random.Next(g.ScreenHeight));
                _dragFrames = random.Next(3) == 0 ? random.Next(5, 60) : 2;
                _drag = new Vector2(random.Next(-8, 9), random.Next(-8, 9));
            }
            // The last frame of a count is spent with the button up, so a release always parts two
            // drags. A count of 2 is a click: down for one frame, up for the next.
            bool down = _dragFrames-- > 1;
            // The position isn't held to the screen, so a drag may run past its edge.
            if (down) _pointer += _drag;
            input.MousePosition = _pointer;
            input.SetAxis(Axis.MouseX, down ? _drag.X / 10f : 0f);
            input.SetAxis(Axis.MouseY, down ? _drag.Y / 10f : 0f);
            input.SetMouseButton(0, down);
            input.SetMouseButton(1, down && random.Next(10) == 0);

            // A finger: begins, moves, ends.
            if (_touchFrames <= 0 && random.Next(60) == 0)
            {
                _touch = new Vector2(random.Next(g.ScreenWidth), random.Next(g.ScreenHeight));
                _touchStep = new Vector2(random.Next(-6, 7), random.Next(-6, 7));
                // Counts the frames after Began. With 2 the finger begins, moves once and ends,
                // and the frame after that clears the touches unless a new one begins.
                _touchFrames = random.Next(2, 90);
                _touches[0] = new Touch { FingerId = 0, Position = _touch, Phase = TouchPhase.Began };
                input.SetTouches(_touches);
            }
            else if (_touchFrames > 0)
            {
                _touch += _touchStep;
                _touchFrames--;
                _touches[0] = new Touch { FingerId = 0, Position = _touch, DeltaPosition = _touchStep, Phase = _touchFrames == 0 ? TouchPhase.Ended : TouchPhase.Moved };
                input.SetTouches(_touches);
            }
            else input.ClearTouches();
        }
    }
}
