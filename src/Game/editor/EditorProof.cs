using System.Runtime.CompilerServices;
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.LevelFormat;

namespace ParkingGame.Editor;

/// <summary>How the autopilot's drive of a level under edit went: parked (with the plan, the time and the direction changes) or why not.</summary>
public sealed record ProofResult(bool Parked, DrivePath? Plan, double Seconds, int DirectionChanges, string? Why)
{
    /// <summary>The level's text when the proof ran: a changed level is no longer proven.</summary>
    public string Level { get; init; } = "";
}

/// <summary>
/// "Prove it": the autopilot plans the level under edit and drives it in a level scene of its own, in a world
/// of its own with a preference store in memory, so nothing of the game's progress is touched. A level is
/// proven when the car parked with no hit (and inside the time limit when it has one).
/// </summary>
public static class EditorProof
{
    public const float FrameTime = 1f / 60f;
    /// <summary>Most game time the drive may take, seconds.</summary>
    public const float MaxSeconds = 180f;
    public const string ProofScene = "EditorProof";

    /// <summary>Proves <paramref name="entry"/> in a level scene that <paramref name="levelScene"/> builds from the one level.</summary>
    public static ProofResult Prove(LevelEntry entry, Action<Scene, LevelSet> levelScene)
    {
        string text = LevelDraft.Json(entry);
        if (EditorChecks.Check(entry) is { } problem) return new ProofResult(false, null, 0, 0, problem.Text) { Level = text };
        var set = LevelFile.Parse(EditorChecks.FileName, CustomLevelFiles.Text(new[] { entry }));
        return Drive(set, levelScene) with { Level = text };
    }

    /// <summary>The autopilot plans and drives the one level of <paramref name="set"/> in a level scene that <paramref name="levelScene"/> builds.</summary>
    public static ProofResult Drive(LevelSet set, Action<Scene, LevelSet> levelScene)
    {
        var level = set.Levels[0];
        var plan = AutopilotLevels.PlannerFor(level, new VehicleSettings()).Plan(AutopilotLevels.Start(level), AutopilotLevels.Goal(level));
        if (plan.Path == null) return new ProofResult(false, null, 0, 0, plan.Failure);

        var world = new World(new SceneList().Add(ProofScene, s => levelScene(s, set)), PreferenceStore.InMemory());
        try
        {
            world.Start(ProofScene);
            for (int i = 0; i < 5; i++) world.Frame(FrameTime); // the car settles on the ground
            var report = AutopilotRun.Drive(world, FrameTime, MaxSeconds);
            bool inTime = !level.HasTimeLimit || report.Seconds < level.Minutes * 60 + level.Seconds;
            string? why = !report.Parked ? report.Failure ?? "the car did not park"
                : report.Hits > 0 ? $"the autopilot parked with {report.Hits} hit{(report.Hits == 1 ? "" : "s")}"
                : !inTime ? $"the autopilot needed {report.Seconds:F1} s, more than the time limit" : null;
            return new ProofResult(why == null, plan.Path, report.Seconds, report.DirectionChanges, why);
        }
        finally { world.Shutdown(); }
    }
}

/// <summary>
/// The editor of a running game: the level under edit with its undo history, the file it came from, the last
/// proof and the test drive. It outlives the editor's scene, so a test drive comes back to the editor as it was.
/// </summary>
public sealed class EditorState
{
    private static readonly ConditionalWeakTable<World, EditorState> States = new();

    public static EditorState Of(World world) => States.GetValue(world, w => new EditorState(w));

    private readonly World _world;

    private EditorState(World world)
    {
        _world = world;
        world.SceneLoaded += OnSceneLoaded;
    }

    public LevelDraft Draft { get; set; } = new();
    /// <summary>The file the level was opened from or last saved to, or null for a new level.</summary>
    public string? File { get; set; }
    public ProofResult? Proof { get; set; }
    /// <summary>The proof running on a worker, or null.</summary>
    public Task<ProofResult>? Proving { get; set; }
    /// <summary>True from the test drive's start until the game is back in the editor (or elsewhere).</summary>
    public bool TestDriving { get; private set; }
    /// <summary>The level set the test drive plays.</summary>
    public LevelSet? TestLevels { get; private set; }

    /// <summary>True when the last proof parked the level exactly as it stands now.</summary>
    public bool Proven => Proof is { Parked: true } p && p.Level == LevelDraft.Json(Draft.Entry);

    /// <summary>
    /// Plays the level on a copy that keeps and pays nothing: the preference store keeps nothing from here until
    /// the game leaves the test drive, and the level pays no coins. False (nothing happens) while the level has a fault.
    /// </summary>
    public bool StartTestDrive()
    {
        if (Draft.Problem != null || TestDriving) return false;
        var entry = LevelDraft.Copy(Draft.Entry);
        entry.Coins = new[] { 0, 0, 0, 0 };
        TestLevels = LevelFile.Parse(EditorChecks.FileName, CustomLevelFiles.Text(new[] { entry }));
        _world.Prefs.BeginScratch();
        _world.Prefs.SetInt(GameModes.Custom.CurrentLevelKey, 0);
        TestDriving = true;
        if (_world.LoadScene(EditorScenes.TestDrive)) return true;
        EndTestDrive();
        return false;
    }

    private void EndTestDrive()
    {
        if (!TestDriving) return;
        TestDriving = false;
        _world.Prefs.EndScratch();
    }

    private void OnSceneLoaded(Scene scene)
    {
        // A retry reloads the test drive; any other scene ends it.
        if (TestDriving && scene.Name != EditorScenes.TestDrive) EndTestDrive();
    }

    /// <summary>
    /// Saves the level: to the levels folder when the last proof parked it as it stands, else to the drafts.
    /// Returns the path written.
    /// </summary>
    public string Save()
    {
        string dir = _world.DataDirectory ?? throw new InvalidOperationException("the game has no data folder to save levels in");
        // The level keeps the file it was first saved under; a new level never takes another level's file.
        string name = File != null ? Path.GetFileName(File) : FreeName(dir, CustomLevelFiles.FileNameFor(Draft.Entry.Name));
        bool proven = Proven;
        string path = Path.Combine(proven ? CustomLevelFiles.Folder(dir) : CustomLevelFiles.DraftFolder(dir), name);
        CustomLevelFiles.Save(path, new[] { Draft.Entry });
        // A proven level leaves its draft behind; a draft of a proven level is not taken out of My levels.
        if (proven)
        {
            // Proven here: My levels does not drive it again.
            LevelProofs.Of(_world).Record(LevelProofs.KeyOf(CustomLevelFiles.Text(new[] { Draft.Entry }), 0), null);
            string draft = Path.Combine(CustomLevelFiles.DraftFolder(dir), name);
            if (System.IO.File.Exists(draft)) System.IO.File.Delete(draft);
        }
        File = path;
        return path;
    }

    /// <summary>
    /// Opens the next of the players' level files (the levels folder's, then its drafts', by name, after the one
    /// open now) that passes the level files' checks. A file of one level is edited in place; the first level of a
    /// file of several is opened as a new level, so saving it never drops the file's other levels. Null when there
    /// is none.
    /// </summary>
    private string? _opened;

    public string? OpenNext()
    {
        if (_world.DataDirectory is not { } dir) return null;
        var files = new List<string>();
        foreach (var folder in new[] { CustomLevelFiles.Folder(dir), CustomLevelFiles.DraftFolder(dir) })
            if (Directory.Exists(folder)) files.AddRange(Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).Take(CustomLevelFiles.MaxFiles));
        int at = files.IndexOf(_opened ?? File ?? "");
        for (int k = 1; k <= files.Count; k++)
        {
            string path = files[(at + k + files.Count) % files.Count];
            try
            {
                var set = CustomLevelFiles.Read(path);
                var entries = CustomLevelFiles.Entries(path);
                if (set.Count == 0 || entries.Count == 0) continue;
                Draft = new LevelDraft(entries[0]);
                File = set.Count == 1 ? path : null;
                _opened = path;
                Proof = null;
                return path;
            }
            catch (Exception ex) when (ex is LevelDataException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException) { }
        }
        return null;
    }

    /// <summary><paramref name="name"/>, or with "-2", "-3"... before ".json" when a level of either folder has it already.</summary>
    private static string FreeName(string dir, string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name);
        for (int n = 1; ; n++)
        {
            string candidate = n == 1 ? name : $"{stem}-{n}.json";
            if (!System.IO.File.Exists(Path.Combine(CustomLevelFiles.Folder(dir), candidate))
                && !System.IO.File.Exists(Path.Combine(CustomLevelFiles.DraftFolder(dir), candidate))) return candidate;
        }
    }
}
