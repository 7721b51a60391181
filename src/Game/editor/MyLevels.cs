using System.Runtime.CompilerServices;
using ParkingGame.LevelFormat;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Editor;

/// <summary>
/// "My levels": every level of every file in the data folder's levels folder that passes the level file's checks
/// and that the autopilot has parked (<see cref="LevelProofs"/>), at most <see cref="LevelFile.MaxLevels"/>, in
/// file-name order. A file that can't be read or checked, and a level the autopilot can't park, is named in a notice
/// and left out; the rest still play. A level not driven yet waits, shown as being checked, while the autopilot
/// drives it on a worker. Stars and best times are kept under the players' levels' own keys
/// (<see cref="Level.GameModes.Custom"/>), each level's under its <see cref="LevelLayout.Identity"/> ("custom.stars." +
/// a hash of its file's name and its own), not its place in this list, so files coming and going never move a
/// player's stars onto another level.
/// </summary>
public static class MyLevels
{
    public static readonly NoticeWording SkippedNotice = new("notice.mylevels.skipped", "{file} is not in My levels: {message}");
    public const string NotProven = "the autopilot finds no way into its spot";

    /// <summary>A level waiting for the autopilot's drive: its file, the level alone (a set of one) and the key its proof is kept under.</summary>
    public sealed record Waiting(string File, LevelSet Level, string ProofKey)
    {
        public string Name => Level.Levels[0].Name;
    }

    /// <summary>The levels offered, the files they came from, the levels waiting for their drive, and what was left out and why.</summary>
    public sealed record Listing(LevelSet Levels, IReadOnlyList<string> Files, IReadOnlyList<(string File, string Why)> Skipped)
    {
        public IReadOnlyList<Waiting> Waiting { get; init; } = Array.Empty<Waiting>();
    }

    /// <summary>
    /// Reads the levels folder. With <paramref name="proofs"/>, a level is offered once the autopilot parked it, is
    /// left out when it did not, and waits otherwise; without, the planner's finding a way in is taken as its proof.
    /// </summary>
    public static Listing Read(string? dataDirectory, LevelProofs? proofs = null)
    {
        var levels = new List<LevelLayout>();
        var files = new List<string>();
        var waiting = new List<Waiting>();
        var skipped = new List<(string, string)>();
        string folder = dataDirectory == null ? "" : CustomLevelFiles.Folder(dataDirectory);
        if (dataDirectory != null && Directory.Exists(folder))
        {
            var paths = Directory.EnumerateFiles(folder, "*.json", SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal).ToList();
            int count = 0;
            for (int f = 0; f < paths.Count; f++)
            {
                string name = Path.GetFileName(paths[f]);
                if (f >= CustomLevelFiles.MaxFiles) { skipped.Add((name, $"more than {CustomLevelFiles.MaxFiles} level files")); continue; }
                LevelSet set;
                string text;
                try { set = CustomLevelFiles.Read(paths[f], out text); }
                catch (LevelDataException ex) { skipped.Add((name, ex.Message)); continue; }
                foreach (var read in set.Levels)
                {
                    var level = read with { Identity = Identity(name, read, set.Levels.Take(read.Index).Count(o => o.Name == read.Name)) };
                    string what = $"level {level.Index + 1} \"{level.Name}\"";
                    if (count >= LevelFile.MaxLevels) { skipped.Add((name, $"level {level.Index + 1}: My levels holds at most {LevelFile.MaxLevels}")); continue; }
                    if (!CustomLevelFiles.Proven(level)) { skipped.Add((name, $"{what}: {NotProven}")); continue; }
                    string? why = null;
                    string key = LevelProofs.KeyOf(text, read.Index);
                    if (proofs != null && !proofs.TryGet(key, out why))
                    {
                        waiting.Add(new Waiting(name, new LevelSet(name, set.Mode, new[] { level with { Index = 0 } }), key));
                        count++;
                        continue;
                    }
                    if (why != null) { skipped.Add((name, $"{what}: {why}")); continue; }
                    count++;
                    levels.Add(level);
                    files.Add(name);
                }
            }
        }
        levels = levels.Select((l, i) => l with { Index = i }).ToList();
        return new Listing(new LevelSet(CustomLevelFiles.FolderName, CustomLevelFiles.Mode, levels), files, skipped) { Waiting = waiting };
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

    // The list the garage last showed, which the "My levels" scene plays: the places its buttons pressed.
    private static readonly ConditionalWeakTable<World, LevelSet> Shown = new();

    /// <summary>The levels the garage last offered (its grid's places), or the folder read afresh.</summary>
    public static LevelSet Playable(World world)
        => Shown.TryGetValue(world, out var set) ? set : Read(world.DataDirectory, LevelProofs.Of(world)).Levels;

    /// <summary>
    /// Reads the list for the garage, names each file left out in a notice, and queues a drive by the autopilot of
    /// every level waiting for one, in a level scene that <paramref name="proofScene"/> builds.
    /// </summary>
    public static Listing ReadAndTell(World world, Action<Scene, LevelSet> proofScene)
    {
        var proofs = LevelProofs.Of(world);
        var listing = Read(world.DataDirectory, proofs);
        foreach (var (file, why) in listing.Skipped)
            world.Diagnostics.Notify(SkippedNotice.With(("file", file), ("message", why)));
        foreach (var w in listing.Waiting) proofs.Prove(w.ProofKey, w.Level, proofScene);
        Shown.AddOrUpdate(world, listing.Levels);
        return listing;
    }

    /// <summary>A level the garage's checks have just found parked joins the list the "My levels" scene plays, at its end.</summary>
    public static LevelSet Offer(World world, Waiting level, LevelSet shown)
    {
        var now = shown.Levels.ToList();
        now.Add(level.Level.Levels[0] with { Index = now.Count });
        var set = new LevelSet(shown.File, shown.Mode, now);
        Shown.AddOrUpdate(world, set);
        return set;
    }
}
