/*
 * Turns the argument list into an immutable options record, or into one error message. TryParse
 * walks the arguments once, and each recognised one replaces the working record with a changed
 * copy; options that take a value pull the next argument, which moves the loop on. Rules between
 * options are checked after the loop, because the options may come in any order. The caller
 * receives the built record only when everything passed; on failure it holds a record of plain
 * defaults, so the returned bool must be tested first.
 */
using System.Globalization;

namespace ParkingGame.Desktop;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed record DesktopOptions
{
    /// <summary>
    /// The record checks nothing itself: the rules on values and combinations live in
    /// CommandLine.TryParse, so a record built directly with initialisers skips them.
    /// </summary>
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public bool Developer { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    /// <summary>
    /// Tells a size asked for from the default one: "--window 1280x720" leaves both numbers as they
    /// were, and only this flag differs.
    /// </summary>
    public bool WindowSizeGiven { get; init; }
    public bool FullScreen { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>Frames to run before quitting (and taking the screenshot); 0 = run until closed.</summary>
    public int Frames { get; init; }
    public bool Headless { get; init; }
    /// <summary>An input script to play for its frames: headless its end state is printed as JSON, in the window it is a demo.</summary>
    public string? Script { get; init; }
    public bool Verbose { get; init; }
    /// <summary>Print the start's stages with the time since the process started, to standard error.</summary>
    public bool TraceStart { get; init; }
    /// <summary>Headless, after the script: the autopilot drives the level the script opened, and the report says how it went.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Multisample even on a software rasteriser, where it is off by default (it doubles the frame there).</summary>
    public bool ForceMultisample { get; init; }
    /// <summary>
    /// Keep the quality the settings hold. Otherwise a software rasteriser starts on the Low preset, the one
    /// that keeps 60 frames a second there (no sun shadow map, the 3D view at a smaller scale).
    /// </summary>
    public bool KeepQuality { get; init; }
    public bool Help { get; init; }
    /// <summary>Developer option: stop the game on purpose ("game", "ads" or "start"), to try the crash report.</summary>
    public string? CrashTest { get; init; }
    /// <summary>Print the game's version and quit.</summary>
    public bool Version { get; init; }
    /// <summary>Tags whose objects the headless report lists: "Player" and whatever --follow adds.</summary>
    public IReadOnlyList<string> FollowTags { get; init; } = PlayerOnly;

    /// <summary>
    /// One list shared by each record that keeps the default.
    /// </summary>
    private static readonly IReadOnlyList<string> PlayerOnly = [ParkingGame.Platform.Tags.Player];
}

/// <summary>Parses the command line. Bad arguments give a message and no options, never a half-read set.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand apart from the switch in TryParse, so a new option has to be added in both
    /// places.
    /// </summary>
    public const string Usage =
        "usage: ParkingGame.Desktop [options]\n" +
        "  --scene NAME          start in the named scene instead of the main menu\n" +
        "  --data-dir DIR        keep saved progress and settings in DIR\n" +
        "  --developer           allow the developer keys\n" +
        "  --window WxH          window size in pixels (for example 1280x720)\n" +
        "  --fullscreen          start full screen\n" +
        "  --screenshot FILE     save a PNG of the last frame (use with --frames)\n" +
        "  --frames N            run N frames, then quit\n" +
        "  --headless            run without a window (use with --frames or --script)\n" +
        "  --script FILE         play the input script FILE for its frames, then quit; headless, print the end state as JSON\n" +
        "  --msaa                multisample even on a software renderer (off there by default)\n" +
        "  --follow TAGS         list the objects with these tags (comma-separated, e.g. Vehicle,TrafikLambasi) in the report too\n" +
        "  --autopilot           with --headless --script: the autopilot drives the level the script opened; the report says how\n" +
        "  --verbose             echo the engine's messages and the debug log to standard error\n" +
        "  --trace-start         print the start's stages and their times since the process started to standard error\n" +
        "  --crash-test WHERE    stop the game on purpose on its thread (game), the ad worker (ads) or the start's worker (start)\n" +
        "  --version             print the game's version\n" +
        "  --help                show this text";

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        // The out parameter gets the defaults first, for the early returns. Each "with" below
        // makes a new record, so changes to the working one don't show through it.
        var o = new DesktopOptions();
        options = o;
        error = "";
        // Value() advances the index too. A repeated option overwrites the earlier one: "--frames
        // 10 --frames 20" gives 20.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument and steps past it, so the loop doesn't read it as an option.
            // Null at the end of the list or before another "--" argument: "--scene --headless"
            // reports a missing name instead of a scene called "--headless". A single dash is let
            // through as a value.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return null;
                return args[++i];
            }
            // The whole argument must match, case included: "--Scene" and "--frames=10" both fall
            // to the unknown-argument error.
            switch (a)
            {
                // Parsing goes on after this, so "--help --bogus" still fails.
                case "--help" or "-h" or "-?":
                    o = o with { Help = true };
                    break;
                case "--version":
                    o = o with { Version = true };
                    break;
                case "--developer":
                    o = o with { Developer = true };
                    break;
                case "--fullscreen":
                    o = o with { FullScreen = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--autopilot":
                    o = o with { Autopilot = true };
                    break;
                case "--verbose":
                    o = o with { Verbose = true };
                    break;
                case "--trace-start":
                    o = o with { TraceStart = true };
                    break;
                case "--msaa":
                    o = o with { ForceMultisample = true };
                    break;
                case "--scene":
                {
                    var v = Value();
                    // Covers both a missing value (null) and an empty or blank one passed in
                    // quotes.
                    if (string.IsNullOrWhiteSpace(v)) { error = "--scene needs a scene name"; return false; }
                    o = o with { Scene = v };
                    break;
                }
                case "--crash-test":
                {
                    var v = Value();
                    if (v is not ("game" or "ads" or "start")) { error = "--crash-test needs game, ads or start"; return false; }
                    o = o with { CrashTest = v };
                    break;
                }
                case "--script":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--script needs a file name"; return false; }
                    o = o with { Script = v };
                    break;
                }
                case "--follow":
                {
                    var v = Value();
                    // Blank entries are dropped, so "Vehicle, ,Bus" gives two tags, while ","
                    // gives none and is refused below.
                    var tags = v?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    if (tags == null || tags.Length == 0) { error = "--follow needs tags separated by commas, for example Vehicle,TrafikLambasi"; return false; }
                    // The player's tag comes first whether or not it was named, then the others in
                    // the order given, without repeats. A second --follow replaces the first one's
                    // tags.
                    o = o with { FollowTags = new[] { ParkingGame.Platform.Tags.Player }.Concat(tags.Where(t => t != ParkingGame.Platform.Tags.Player)).Distinct().ToArray() };
                    break;
                }
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir needs a directory"; return false; }
                    o = o with { DataDir = v };
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot needs a file name"; return false; }
                    o = o with { Screenshot = v };
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    // NumberStyles.None takes digits only, so "+5", "-5" and "1,000" fail, as does
                    // a number too big for an int. Zero is refused because a Frames of 0 means
                    // "not given" in the checks after the loop.
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0 || n > Engine.InputScript.MaxFrames)
                    {
                        error = $"--frames needs a whole number from 1 to {Engine.InputScript.MaxFrames}, not '{v}'";
                        return false;
                    }
                    o = o with { Frames = n };
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    if (!TryParseSize(v, out int w, out int h))
                    {
                        error = $"--window needs a size like 1280x720 (each side 160 to 16384), not '{v}'";
                        return false;
                    }
                    o = o with { WindowWidth = w, WindowHeight = h, WindowSizeGiven = true };
                    break;
                }
                default:
                    error = $"unknown argument '{a}' (see --help)";
                    return false;
            }
        }
        if (o.Headless && o.Screenshot != null) { error = "--screenshot needs a window; leave out --headless"; return false; }
        if (o.Script != null && o.Frames != 0) { error = "--script runs for the frames of its 'run' line; leave out --frames"; return false; }
        if (o.Autopilot && (!o.Headless || o.Script == null)) { error = "--autopilot runs with --headless and a --script that opens a level"; return false; }
        // Zero frames means running until closed, and without a window there is nothing to close,
        // so a headless run needs its own end.
        if (o.Headless && o.Script == null && o.Frames == 0) { error = "--headless needs --frames N or --script FILE"; return false; }
        // A screenshot is of the last frame, so the run needs one. This comes after the check on
        // --script with --frames; with a script, Frames stays 0 and the script sets the length.
        if (o.Screenshot != null && o.Frames == 0 && o.Script == null) o = o with { Frames = 120 };
        options = o;
        return true;
    }

    /// <summary>
    /// The numbers count only when this returns true: "1280x99999" returns false yet leaves 1280
    /// and 99999 in them.
    /// </summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (text == null) return false;
        int x = text.IndexOfAny(new[] { 'x', 'X' });
        // Catches a missing separator (-1) and an empty width (0), as in "x720".
        if (x <= 0) return false;
        // Splitting at the first x leaves "720x2" as the height of "1280x720x2", which fails as
        // not all digits; so do an empty height and spaces around the x. Both limits are
        // inclusive.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }
}
