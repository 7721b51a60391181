using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using ParkingGame.Engine;
using Raylib_cs;

namespace ParkingGame.Desktop;

/// <summary>
/// Extra controller mappings from <c>gamecontrollerdb.txt</c> in the data folder, in SDL's format (the one raylib
/// reads): "GUID,name,a:b0,b:b1,...,platform:Linux," a line, # comments. They are added to raylib's built-in
/// mappings when the window opens. A file that can't be used is named in a notice and the built-in mappings stay;
/// lines that aren't mappings are left out, with a notice, and the others are used.
/// </summary>
internal static partial class GamepadMappings
{
    public const string FileName = "gamecontrollerdb.txt";

    /// <summary>The community file is about half a megabyte; anything far larger is not one.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    public static readonly NoticeWording Unreadable = new("notice.gamepad.unreadable",
        "The gamepad mappings in {file} can't be read ({reason}); the built-in mappings apply.");
    public static readonly NoticeWording TooLarge = new("notice.gamepad.toolarge",
        "The gamepad mappings in {file} are larger than 4 MB and were not read; the built-in mappings apply.");
    public static readonly NoticeWording NoMappings = new("notice.gamepad.nomappings",
        "{file} holds no gamepad mapping the game can read (line {line} is not one); the built-in mappings apply.");
    public static readonly NoticeWording SomeLinesBad = new("notice.gamepad.somelinesbad",
        "Lines left out of the gamepad mappings in {file}: {count} (the first is line {line}), as they are not mappings the game can read; the other {used} mappings apply.");

    /// <summary>What a file holds: the mapping lines to hand to raylib, how many, and the lines left out.</summary>
    public readonly record struct Reading(string Mappings, int Used, int Bad, int FirstBadLine);

    /// <summary>Reads the mapping lines of <paramref name="text"/>; blank lines and # comments are neither.</summary>
    public static Reading Parse(string text)
    {
        var used = new StringBuilder();
        int count = 0, bad = 0, firstBad = 0, number = 0;
        foreach (var raw in text.Split('\n'))
        {
            number++;
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (IsMapping(line))
            {
                used.Append(line).Append('\n');
                count++;
            }
            else if (bad++ == 0) firstBad = number;
        }
        return new Reading(used.ToString(), count, bad, firstBad);
    }

    /// <summary>
    /// The mappings to add from the data folder's file, or null when there is none to add; a file that can't be
    /// used, in whole or in part, raises its notice.
    /// </summary>
    public static string? Load(string? dataDirectory, Diagnostics diagnostics)
    {
        if (string.IsNullOrEmpty(dataDirectory)) return null;
        string path = Path.Combine(dataDirectory, FileName);
        if (PlainFile.KindOf(path) == PlainFile.Kind.Missing) return null;
        string text;
        try
        {
            // A pipe or a device in the file's place is refused before it is opened, and the read stops at the limit.
            if (PlainFile.KindOf(path) == PlainFile.Kind.Regular && new FileInfo(path).Length > MaxBytes)
            {
                diagnostics.Notify(TooLarge.With(("file", path)));
                return null;
            }
            text = PlainFile.ReadText(path, MaxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            diagnostics.Notify(Unreadable.With(("file", path), ("reason", ex.Message)));
            return null;
        }
        var reading = Parse(text);
        string line = reading.FirstBadLine.ToString(CultureInfo.InvariantCulture);
        if (reading.Used == 0)
        {
            if (reading.Bad > 0) diagnostics.Notify(NoMappings.With(("file", path), ("line", line)));
            return null;
        }
        if (reading.Bad > 0)
            diagnostics.Notify(SomeLinesBad.With(("count", reading.Bad.ToString(CultureInfo.InvariantCulture)), ("file", path), ("line", line),
                ("used", reading.Used.ToString(CultureInfo.InvariantCulture))));
        diagnostics.Report($"gamepad mappings: {reading.Used} from {path}");
        return reading.Mappings;
    }

    /// <summary>Adds the data folder's mappings to raylib's (the window must be open).</summary>
    public static void Apply(string? dataDirectory, Diagnostics diagnostics)
    {
        if (Load(dataDirectory, diagnostics) is { } mappings) Raylib.SetGamepadMappings(mappings);
    }

    /// <summary>A GUID of 32 hex digits, a name, then fields "key:value" with at least one button or axis among them.</summary>
    private static bool IsMapping(string line)
    {
        var fields = line.Split(',');
        if (fields.Length < 3 || !Guid().IsMatch(fields[0]) || fields[1].Trim().Length == 0) return false;
        int inputs = 0;
        for (int i = 2; i < fields.Length; i++)
        {
            string field = fields[i].Trim();
            if (field.Length == 0) continue; // the usual trailing comma
            int colon = field.IndexOf(':');
            if (colon <= 0 || colon == field.Length - 1) return false;
            string key = field[..colon], value = field[(colon + 1)..];
            if (key is "platform" or "crc" or "hint" or "face" || key.StartsWith("sdk", StringComparison.Ordinal)) continue;
            if (!Key().IsMatch(key) || !Input().IsMatch(value)) return false;
            inputs++;
        }
        return inputs > 0;
    }

    [GeneratedRegex("^[0-9a-fA-F]{32}$")]
    private static partial Regex Guid();

    [GeneratedRegex("^[+-]?[a-z][a-z0-9]*$")]
    private static partial Regex Key();

    /// <summary>A button (b3), a hat's direction (h0.4) or an axis (a2, +a2, -a2, a2~).</summary>
    [GeneratedRegex(@"^[+-]?(b\d+|h\d+\.\d+|a\d+~?)$")]
    private static partial Regex Input();
}
