using ParkingGame.LevelFormat;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Editor;

/// <summary>
/// "My levels": every level of every file in the data folder's levels folder that passes the level file's checks
/// and that the autopilot's planner can park, at most <see cref="LevelFile.MaxLevels"/>. A file that can't be read or
/// checked, and a level the planner can't park, is named in a notice and left out; the rest still play, in file-name
/// order. Stars and best times are kept under the players' levels' own keys (<see cref="Level.GameModes.Custom"/>),
/// each level's under its <see cref="LevelLayout.Identity"/> ("custom.stars." + a hash of its file's name and its
/// own), not its place in this list, so files coming and going never move a player's stars onto another level.
/// </summary>
public static class MyLevels
{
    public static readonly NoticeWording SkippedNotice = new("notice.mylevels.skipped", "{file} is not in My levels: {message}");
    public const string NotProven = "the autopilot finds no way into its spot";

    /// <summary>The levels offered, the files they came from, and what was left out and why.</summary>
    public sealed record Listing(LevelSet Levels, IReadOnlyList<string> Files, IReadOnlyList<(string File, string Why)> Skipped);

    public static Listing Read(string? dataDirectory)
    {
        var levels = new List<LevelLayout>();
        var files = new List<string>();
        var skipped = new List<(string, string)>();
        string folder = dataDirectory == null ? "" : CustomLevelFiles.Folder(dataDirectory);
        if (dataDirectory != null && Directory.Exists(folder))
        {
            var paths = Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal).ToList();
            for (int f = 0; f < paths.Count; f++)
            {
                string name = Path.GetFileName(paths[f]);
                if (f >= CustomLevelFiles.MaxFiles) { skipped.Add((name, $"more than {CustomLevelFiles.MaxFiles} level files")); continue; }
                LevelSet set;
                try { set = CustomLevelFiles.Read(paths[f]); }
                catch (LevelDataException ex) { skipped.Add((name, ex.Message)); continue; }
                foreach (var level in set.Levels)
                {
                    if (levels.Count >= LevelFile.MaxLevels) { skipped.Add((name, $"level {level.Index + 1}: My levels holds at most {LevelFile.MaxLevels}")); continue; }
                    if (!CustomLevelFiles.Proven(level)) { skipped.Add((name, $"level {level.Index + 1} \"{level.Name}\": {NotProven}")); continue; }
                    levels.Add(level);
                    files.Add(name);
                }
            }
        }
        levels = levels.Select((l, i) => l with { Index = i, Identity = Identity(files[i], l, levels.Take(i).Where((o, j) => files[j] == files[i] && o.Name == l.Name).Count()) }).ToList();
        return new Listing(new LevelSet(CustomLevelFiles.FolderName, CustomLevelFiles.Mode, levels), files, skipped);
    }

    /// <summary>Each level's name on its button of the garage's grid, under its number: players' levels are known by their names.</summary>
    public static void NameButtons(ParkingGame.Menus.LevelGridParts grid, Listing listing)
    {
        for (int i = 0; i < grid.LevelButtons.Count && i < listing.Levels.Count; i++)
            UiBuilder.Label(grid.LevelButtons[i].SceneObject, "Name", listing.Levels[i].Name, UiPlace.Strip(false, 20, 30), 14, bold: true).FilledByCode();
    }

    /// <summary>
    /// A level's identity among the players' files, as a short hash of its file's name, its own name and which of that
    /// file's levels of that name it is: it stays the level's own whatever files are added, removed or reordered.
    /// </summary>
    private static string Identity(string file, LevelLayout level, int nth)
    {
        var bytes = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes($"{file}\n{level.Name}\n{nth}"));
        return Convert.ToHexString(bytes, 0, 8).ToLowerInvariant();
    }

    /// <summary>Reads the list (in the order the levels were first seen) and names each file left out in a notice.</summary>
    public static Listing ReadAndTell(World world)
    {
        var listing = Read(world.DataDirectory);
        foreach (var (file, why) in listing.Skipped)
            world.Diagnostics.Notify(SkippedNotice.With(("file", file), ("message", why)));
        return listing;
    }
}
