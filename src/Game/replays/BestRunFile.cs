using ParkingGame.Engine;

namespace ParkingGame.Replays;

/// <summary>
/// The file that keeps a level's best run, as the ghost and the recorder find it. A file that can't be used (damaged,
/// cut short, of another level, with a time of 0 or one its frames contradict, a pipe, a device or a folder in its
/// place) is set aside as name.damaged-UTC-time, never deleted, and the next best run takes its place; a file kept
/// by a newer version of the game is left as it is, and no run of this version is written over it. The player is
/// told once a run for each file.
/// </summary>
public static class BestRunFile
{
    /// <summary>What stands at a level's best-run file: the run (null when none is usable) and whether the name is taken.</summary>
    public readonly record struct Found(RunRecording? Run, bool LeaveAlone);

    public static Found Open(World world, string path, string mode, int level)
    {
        var run = RunRecording.Load(path, mode, level, out var error, out bool newer);
        if (error == null) return new Found(run, false);
        if (newer)
        {
            world.Diagnostics.Notify(ReplayTexts.BestRunNewerNotice.With(("reason", error)).About(path));
            return new Found(null, true);
        }
        string kept = "";
        try { kept = Path.GetFileName(PlainFile.SetAside(path)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It stays where it is; a new best run that can't take its place says so when it is kept.
            world.Diagnostics.Report($"the best run {path} can't be set aside: {ex.Message}");
        }
        world.Diagnostics.Report($"the best run {path} can't be used ({error}); " + (kept.Length > 0 ? $"kept as {kept}" : "left in place"));
        world.Diagnostics.Notify(ReplayTexts.BestRunBadNotice.With(("reason", error)).About(path));
        return new Found(null, false);
    }
}
