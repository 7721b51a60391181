using ParkingGame.LevelFormat;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ParkingGame.Editor;

/// <summary>The first fault of a level under edit: the part it lies in, the field the level file names, and what is wrong.</summary>
public sealed record EditorProblem(EditorPart Part, string Field, string Problem)
{
    /// <summary>What the editor shows beside the part: the field and the fault, as the level file's message has them.</summary>
    public string Text => Field is "(level)" or "(file)" ? Problem : $"{Field} {Problem}";
}

/// <summary>
/// Checks a level under edit with the level file's own checks (<see cref="LevelFile.Parse"/> on the file it
/// would be saved as), so the editor refuses exactly what a level file would, and tells which part is at fault.
/// </summary>
public static class EditorChecks
{
    /// <summary>The name checks report for the level under edit.</summary>
    public const string FileName = "editor.json";

    private static readonly Regex ListPart = new(@"^(obstacles|traffic|lights)\[(\d+)\](?:\.points\[(\d+)\]|\.(post|zone))?", RegexOptions.CultureInvariant);

    /// <summary>The first fault, or null when the level could be played.</summary>
    public static EditorProblem? Check(LevelEntry entry)
    {
        try
        {
            LevelFile.Parse(FileName, CustomLevelFiles.Text(new[] { entry }));
            return null;
        }
        catch (LevelDataException ex)
        {
            return new EditorProblem(PartOf(ex.Field), ex.Field, ex.Problem);
        }
    }

    /// <summary>The checked level, or null when it has a fault.</summary>
    public static LevelLayout? Layout(LevelEntry entry)
    {
        try { return LevelFile.Parse(FileName, CustomLevelFiles.Text(new[] { entry })).Levels[0]; }
        catch (LevelDataException) { return null; }
    }

    /// <summary>The part a level file's field lies in ("obstacles[2].x" is obstacle 2; "name" or "ground" the level).</summary>
    public static EditorPart PartOf(string field)
    {
        if (field.StartsWith("start", StringComparison.Ordinal)) return EditorPart.Start;
        if (field.StartsWith("spot", StringComparison.Ordinal)) return EditorPart.Spot;
        var m = ListPart.Match(field);
        if (!m.Success) return EditorPart.Level;
        int i = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
        return m.Groups[1].Value switch
        {
            "obstacles" => EditorPart.Obstacle(i),
            "traffic" => EditorPart.Traffic(i, m.Groups[3].Success ? int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) : -1),
            _ => m.Groups[4].Value == "post" ? EditorPart.LightPost(i) : EditorPart.LightZone(i),
        };
    }
}
