using System.Globalization;
using System.Numerics;

namespace ParkingGame.Engine;

/// <summary>
/// A small text format for scripted input, used by headless runs and for replaying play.
/// One command per line; '#' starts a comment. Ranges are frames ("at 10" or "at 10..40", end inclusive) or
/// seconds ("at 1.5s..3s"); seconds are turned into frames with the frame time declared before them.
/// <code>
/// frametime 0.0166667        # seconds per frame (default 1/60)
/// at 0..120 axis Vertical 1  # hold an axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel")
/// at 130 key Escape          # hold a key over the range (a single frame is a tap)
/// at 140 button Jump         # hold a named button
/// at 150..160 mouse 0        # hold a pointer button (0 left, 1 right, 2 middle)
/// at 150..160 pointer 640 360   # pointer position in pixels, origin lower left
/// at 170..200 touch 600 300 4 0 # one finger at x y moving dx dy per frame
/// at 210 click "Play"        # press the shown button with this caption
/// at 220 click-path Canvas/Menu/Play   # press the button on the object at this path
/// run 600                    # frames to run in all ("run 10s" for seconds)
/// </code>
/// </summary>
public sealed class InputScript
{
    private readonly List<Command> _commands = new();

    public float FrameTime { get; private set; } = 1f / 60f;
    public int TotalFrames { get; private set; } = 60;
    public IReadOnlyList<Command> Commands => _commands;

    public enum Kind { Axis, Key, Button, Mouse, Pointer, Touch, Click, ClickPath, Type }

    public sealed record Command(int From, int To, Kind Kind, string Target, Vector2 A, Vector2 B, float Value, int Line)
    {
        /// <summary>The axis, key, button or pointer index, resolved once when parsed.</summary>
        public int Code { get; init; }
    }

    /// <summary>Bytes a script file may hold.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Parses a script; a bad line throws a <see cref="FormatException"/> naming the line and the problem.</summary>
    public static InputScript Parse(string text, string sourceName = "script")
    {
        var script = new InputScript();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string raw = lines[n];
            int hash = IndexOfCommentStart(raw);
            string line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            try { script.ParseLine(Tokenize(line), n + 1); }
            catch (FormatException ex) { throw new FormatException($"{sourceName}, line {n + 1}: {ex.Message}"); }
        }
        return script;
    }

    private static int IndexOfCommentStart(string s)
    {
        bool quoted = false;
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '"') quoted = !quoted;
            else if (s[i] == '#' && !quoted) return i;
        }
        return -1;
    }

    private static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("unclosed quote");
                tokens.Add(line[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                tokens.Add(line[start..i]);
            }
        }
        return tokens;
    }

    private void ParseLine(List<string> t, int lineNo)
    {
        switch (t[0])
        {
            case "frametime":
                Need(t, 2);
                FrameTime = Float(t[1]);
                if (!(FrameTime >= MinFrameTime && FrameTime <= 1f))
                    throw new FormatException($"frametime must be {MinFrameTime.ToString(CultureInfo.InvariantCulture)} to 1 second");
                return;
            case "run":
                Need(t, 2);
                TotalFrames = Frames(t[1]);
                return;
            case "at":
                break;
            default:
                throw new FormatException($"unknown command '{Quoted.Cut(t[0])}' (expected frametime, run or at)");
        }
        if (t.Count < 3) throw new FormatException("'at' needs a range and an action");
        var (from, to) = Range(t[1]);
        string action = t[2];
        var args = t.GetRange(3, t.Count - 3);
        Command cmd = action switch
        {
            "axis" => new Command(from, to, Kind.Axis, AxisName(Arg(args, 0, "axis name")), default, default, Float(Arg(args, 1, "value")), lineNo),
            "key" => new Command(from, to, Kind.Key, KeyName(Arg(args, 0, "key name")), default, default, 0, lineNo),
            "button" => new Command(from, to, Kind.Button, ButtonName(Arg(args, 0, "button name")), default, default, 0, lineNo),
            "mouse" => new Command(from, to, Kind.Mouse, MouseIndex(Arg(args, 0, "pointer button")), default, default, 0, lineNo),
            "pointer" => new Command(from, to, Kind.Pointer, "", new Vector2(Float(Arg(args, 0, "x")), Float(Arg(args, 1, "y"))), default, 0, lineNo),
            "touch" => new Command(from, to, Kind.Touch, "",
                new Vector2(Float(Arg(args, 0, "x")), Float(Arg(args, 1, "y"))),
                new Vector2(args.Count > 2 ? Float(args[2]) : 0f, args.Count > 3 ? Float(args[3]) : 0f), 0, lineNo),
            "click" => new Command(from, to, Kind.Click, Arg(args, 0, "caption"), default, default, 0, lineNo),
            "click-path" => new Command(from, to, Kind.ClickPath, Arg(args, 0, "object path"), default, default, 0, lineNo),
            "type" => new Command(from, to, Kind.Type, Arg(args, 0, "text"), default, default, 0, lineNo),
            _ => throw new FormatException($"unknown action '{Quoted.Cut(action)}' (expected axis, key, button, mouse, pointer, touch, click, click-path or type)"),
        };
        cmd = cmd with
        {
            Code = cmd.Kind switch
            {
                Kind.Axis => (int)Enum.Parse<Axis>(cmd.Target),
                Kind.Key => (int)Enum.Parse<Key>(cmd.Target),
                Kind.Button => (int)Enum.Parse<InputButton>(cmd.Target),
                Kind.Mouse => cmd.Target[0] - '0',
                _ => 0,
            },
        };
        _commands.Add(cmd);
    }

    private static void Need(List<string> t, int n)
    {
        if (t.Count < n) throw new FormatException($"'{t[0]}' needs {n - 1} argument(s)");
    }

    private static string Arg(List<string> args, int i, string what)
        => i < args.Count ? args[i] : throw new FormatException($"missing {what}");

    private static float Float(string s)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v : throw new FormatException($"'{Quoted.Cut(s)}' is not a number");

    /// <summary>
    /// Most frames a script may name, whether in frames or in seconds: a day and a half at 60 frames a second.
    /// Longer runs are the bench's soak command's job.
    /// </summary>
    public const int MaxFrames = 8_000_000;

    /// <summary>Shortest frame a script may ask for, seconds.</summary>
    public const float MinFrameTime = 0.0001f;

    private int Frames(string s)
    {
        double frames;
        if (s.EndsWith('s')) frames = Math.Round((double)Float(s[..^1]) / FrameTime);
        else if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long n)) frames = n;
        else if (s.Length > 0 && s.All(char.IsAsciiDigit)) frames = double.PositiveInfinity; // more digits than a long holds
        else throw new FormatException($"'{Quoted.Cut(s)}' is not a frame number");
        if (frames < 0) throw new FormatException($"'{s}' is negative");
        if (frames > MaxFrames)
            throw new FormatException($"'{s}' is more than {MaxFrames.ToString(CultureInfo.InvariantCulture)} frames, the most a script runs");
        return (int)frames;
    }

    private (int, int) Range(string s)
    {
        int dots = s.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0) { int f = Frames(s); return (f, f); }
        int a = Frames(s[..dots]), b = Frames(s[(dots + 2)..]);
        if (b < a) throw new FormatException($"range '{s}' ends before it starts");
        return (a, b);
    }

    private static string AxisName(string s)
        => InputState.TryParseAxis(s, out var a) ? a.ToString() : throw new FormatException($"unknown axis '{Quoted.Cut(s)}'");

    private static string KeyName(string s)
        => ByName<Key>(s) is { } k && k is not Key.None and not Key.Count ? k.ToString() : throw new FormatException($"unknown key '{Quoted.Cut(s)}' (keys are named, as in Escape or Space)");

    private static string ButtonName(string s)
        => ByName<InputButton>(s) is { } b && b != InputButton.Count ? b.ToString() : throw new FormatException($"unknown button '{Quoted.Cut(s)}' (buttons are named, as in Jump)");

    /// <summary>
    /// The member of <typeparamref name="T"/> with the name <paramref name="s"/> (any case), or null. A number is
    /// no name: Enum.TryParse would take "99" or "-1" for a member that does not exist.
    /// </summary>
    private static T? ByName<T>(string s) where T : struct, Enum
    {
        foreach (var name in Enum.GetNames<T>())
            if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse<T>(name);
        return null;
    }

    private static string MouseIndex(string s)
        => s is "0" or "1" or "2" ? s : throw new FormatException($"pointer button must be 0, 1 or 2, not '{Quoted.Cut(s)}'");

    /// <summary>Fills the input of one frame. Clicks are carried out at once, before the frame runs.</summary>
    public void Apply(long frame, World world)
    {
        var input = world.Input;
        Span<Touch> touches = stackalloc Touch[1];
        int touchCount = 0;
        // Held state is rebuilt from the script each frame, so a range's end releases it.
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, false);
        for (var b = (InputButton)0; b < InputButton.Count; b++) input.SetButton(b, false);
        for (int m = 0; m < 3; m++) input.SetMouseButton(m, false);
        input.SetAxis(Axis.Horizontal, 0f);
        input.SetAxis(Axis.Vertical, 0f);
        foreach (var c in _commands)
        {
            if (frame < c.From || frame > c.To) continue;
            switch (c.Kind)
            {
                case Kind.Axis: input.SetAxis((Axis)c.Code, c.Value); break;
                case Kind.Key: input.SetKey((Key)c.Code, true); break;
                case Kind.Button: input.SetButton((InputButton)c.Code, true); break;
                case Kind.Mouse: input.SetMouseButton(c.Code, true); break;
                case Kind.Pointer: input.MousePosition = c.A; break;
                case Kind.Touch:
                    var phase = frame == c.From ? TouchPhase.Began : frame == c.To ? TouchPhase.Ended : TouchPhase.Moved;
                    touches[0] = new Touch { FingerId = 0, Position = c.A + c.B * (frame - c.From), DeltaPosition = frame == c.From ? Vector2.Zero : c.B, Phase = phase };
                    touchCount = 1;
                    break;
                case Kind.Click:
                    if (frame == c.From && !HeadlessHost.ClickCaption(world, c.Target))
                        world.Diagnostics.Report($"script line {c.Line}: no shown button with the caption \"{c.Target}\" at frame {frame}");
                    break;
                case Kind.Type:
                    // One character a frame from the range's start, as a player types them.
                    if (frame - c.From < c.Target.Length) input.AddTyped(c.Target[(int)(frame - c.From)]);
                    break;
                case Kind.ClickPath:
                    if (frame == c.From)
                    {
                        var button = world.ActiveScene?.Find(c.Target)?.GetComponent<Button>();
                        if (button == null || !button.Press())
                            world.Diagnostics.Report($"script line {c.Line}: no pressable button at \"{c.Target}\" at frame {frame}");
                    }
                    break;
            }
        }
        if (touchCount > 0) input.SetTouches(touches[..touchCount]); else input.ClearTouches();
    }
}
