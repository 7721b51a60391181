using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using ParkingGame.Kit;

namespace ParkingGame.Editor;

/// <summary>
/// The players' level files in the data folder: "levels/" holds the proven ones (what "My levels" offers),
/// "levels/drafts/" the ones the autopilot has not parked. Each file is a level set in the shipped format
/// (<c>{"mode": "custom", "levels": [...]}</c>), written through a synced temporary file and a rename, so a
/// game killed while saving leaves the old file whole.
/// </summary>
public static class CustomLevelFiles
{
    public const string Mode = "custom";
    public const string FolderName = "levels";
    public const string DraftFolderName = "drafts";
    public const string TempSuffix = ".saving";
    /// <summary>Most level files "My levels" reads; more are named in a notice and left.</summary>
    public const int MaxFiles = 100;
    /// <summary>Longest file name made from a level's name, not counting ".json".</summary>
    public const int MaxStemLength = 40;

    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);
    public static string DraftFolder(string dataDirectory) => Path.Combine(dataDirectory, FolderName, DraftFolderName);

    /// <summary>The file text of a level set.</summary>
    public static string Text(IReadOnlyList<LevelEntry> levels)
        => JsonSerializer.Serialize(new LevelFileData { Mode = Mode, Levels = levels.ToList() }, LevelDraft.WriteOptions);

    /// <summary>
    /// The file a level's name is saved under: lower-case letters and digits, anything else a dash ("Tight corner!" is
    /// "tight-corner.json"), so no name can reach outside the folder.
    /// </summary>
    public static string FileNameFor(string? levelName)
    {
        var b = new StringBuilder();
        foreach (char c in (levelName ?? "").ToLowerInvariant())
        {
            if (b.Length >= MaxStemLength) break;
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9') b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
        }
        string stem = b.ToString().Trim('-');
        return (stem.Length == 0 ? "level" : stem) + ".json";
    }

    /// <summary>Writes the level set to <paramref name="path"/>: a temporary file, synced to the disk, renamed into place.</summary>
    public static void Save(string path, IReadOnlyList<LevelEntry> levels)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A new temporary file, renamed into place: a link at either name is replaced, never written through.
        PlainFile.WriteDurably(path, Encoding.UTF8.GetBytes(Text(levels)), TempSuffix);
    }

    /// <summary>
    /// Reads a level file with the level file's checks and bounds. The text is read up to the largest size a level
    /// file may have and no further, so a file that never ends (or a device) is refused like a huge one.
    /// </summary>
    public static LevelSet Read(string path) => Read(path, out _);

    /// <summary>As <see cref="Read(string)"/>, with the file's text.</summary>
    public static LevelSet Read(string path, out string text)
    {
        string name = Path.GetFileName(path);
        try
        {
            // A pipe in the file's place is refused before it is opened (it would wait for a writer).
            text = PlainFile.ReadText(path, LevelFile.MaxFileBytes);
        }
        catch (PlainFileException ex) when (ex.Message.Contains("larger than", StringComparison.Ordinal))
        {
            throw new LevelDataException(name, -1, "(file)", $"is too large (more than {LevelFile.MaxFileBytes} bytes)");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new LevelDataException(name, -1, "(file)", "can't be read: " + ex.Message);
        }
        var set = LevelFile.Parse(name, text);
        if (set.Mode != Mode) throw new LevelDataException(name, -1, "mode", $"must be \"{Mode}\" for a player's level (is \"{set.Mode}\")");
        return set;
    }

    /// <summary>The entries of a level file as the editor edits them (a file already read with <see cref="Read"/>).</summary>
    public static List<LevelEntry> Entries(string path)
    {
        var data = JsonSerializer.Deserialize<LevelFileData>(PlainFile.ReadText(path, LevelFile.MaxFileBytes), LevelDraft.WriteOptions);
        return data?.Levels?.Where(l => l != null).ToList() ?? new List<LevelEntry>();
    }

    private static readonly ConcurrentDictionary<string, bool> Proofs = new();

    /// <summary>
    /// True when the autopilot's planner finds its way from the level's start into its spot: what a level copied in
    /// from another player must show before it can be played. Each layout is planned once per run.
    /// </summary>
    public static bool Proven(LevelLayout level)
    {
        // What the planner sees of the level (the records spell every number out).
        string key = string.Join(";", new object[] { level.Ground, level.Start, level.Spot }.Concat(level.Obstacles));
        return Proofs.GetOrAdd(key, _ => Autopilot.AutopilotLevels.PlannerFor(level, new VehicleSettings())
            .Plan(Autopilot.AutopilotLevels.Start(level), Autopilot.AutopilotLevels.Goal(level)).Found);
    }
}
