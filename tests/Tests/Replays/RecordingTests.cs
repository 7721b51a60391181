/*
 * Drives whole levels in a headless host and checks what a recorded attempt leaves behind: frames
 * that replay exactly, a best-run file, and a ghost that follows it. Most tests share one path:
 * ParkOnce has the autopilot park, which writes the best-run file under Dir, and a second host
 * opened on the same Dir then reads it. Between the two, a test may alter the file, so the order
 * park, change, open matters. Others check when no best run may be written: after a demonstration,
 * over a newer file, or when progress is kept in memory.
 */
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Preferences;
using ParkingGame.Replays;
using ParkingGame.Tests.Autopilot;

namespace ParkingGame.Tests.Replays;

/// <summary>Recorded attempts: replay, the best-run file and the ghost.</summary>
public sealed class RecordingTests : LevelHosts
{
    private HeadlessHost Open(int level = 0) => Open(GameModes.Baslangic, level);

    private static AttemptRecorder Recorder(HeadlessHost host) => host.Scene.FindComponent<AttemptRecorder>()!;

    /// <summary>
    /// The host is disposed on return, yet the best-run file stays in Dir, and that is what a later
    /// Open picks up. The returned recording is the in-memory one, so a test can compare it with
    /// what was loaded from disk. The save is asserted only after two further frames, not in the
    /// frame where Drive returns.
    /// </summary>
    private RunRecording ParkOnce()
    {
        using var host = Open();
        host.RunFrames(5);
        var report = AutopilotRun.Drive(host);
        Assert.True(report.Parked, report.ToString());
        host.RunFrames(2);
        var recorder = Recorder(host);
        Assert.True(recorder.SavedBest);
        return recorder.Recording!;
    }

    [Fact]
    public void Replaying_a_recorded_attempt_reproduces_the_end_pose_and_the_store_bit_for_bit()
    {
        using var first = Open();
        first.RunFrames(5);
        Assert.True(AutopilotRun.Drive(first).Parked);
        var recording = Recorder(first).Recording!;

        using var again = Open();
        // The scene's first frame comes before the recorder's first update.
        long unrecorded = first.World.Time.FrameCount - recording.Frames.Count;
        Assert.InRange(unrecorded, 0, 1);
        again.RunFrames((int)unrecorded);
        foreach (var f in recording.Frames)
        {
            again.FrameTime = f.FrameTime;
            // Throttle and brake are recorded apart but come from one axis, so their difference
            // restores it: throttle 0.6 with brake 0 gives 0.6, and throttle 0 with brake 1 gives
            // -1.
            again.Input.SetAxis(Axis.Vertical, f.Throttle - f.Brake);
            again.Input.SetAxis(Axis.Horizontal, f.Steer);
            again.Input.SetButton(InputButton.Jump, f.Handbrake);
            again.Step();
        }
        // Equal frame counts come first, because a pose or store comparison between hosts at
        // different frames would say nothing about the replay. The poses are then compared without
        // a tolerance.
        Assert.Equal(first.World.Time.FrameCount, again.World.Time.FrameCount);
        Assert.Equal(PoseOf(first), PoseOf(again));
        Assert.Equal(StoreOf(first), StoreOf(again));
        Assert.Equal(recording.Frames, Recorder(again).Recording!.Frames);
    }

    [Fact]
    public void A_parked_attempt_becomes_the_best_run_and_its_ghost_drives_it_in_the_next_attempt()
    {
        var best = ParkOnce();
        Assert.True(File.Exists(RunRecording.BestRunPath(Dir, "Baslangic", 0)));

        using var host = Open();
        host.RunFrames(30);
        var ghost = host.Scene.FindComponent<GhostCar>()!;
        Assert.NotNull(ghost.Best);
        Assert.Equal(best.Frames.Count, ghost.Best!.Frames.Count);
        var body = host.Find("GhostCar")!;
        Assert.True(body.ActiveSelf);
        // Frame counts the frames recorded so far, so the newest has index Frame - 1: at Frame 30
        // the ghost must stand where best.Frames[29] puts it. The positions below are compared to
        // three decimals.
        var f = best.Frames[Recorder(host).Frame - 1]; // shown in the frame just recorded
        Assert.Equal(f.X, body.Transform.Position.X, 3);
        Assert.Equal(f.Z, body.Transform.Position.Z, 3);

        // Turned off with the pause menu's switch, it is not there; turned on again, it is back.
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Pause();
        // The caption tells the present state, so clicking the one for "on" switches the ghost
        // off, and the one for "off" brings it back. The choice must also reach the preferences,
        // not just the scene.
        Assert.True(host.Click(GhostToggle.OnCaption));
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Resume();
        host.RunFrames(2);
        Assert.False(body.ActiveSelf);
        Assert.False(GameSettings.Ghost.Read(host.World.Prefs));
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Pause();
        Assert.True(host.Click(GhostToggle.OffCaption));
        host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.Resume();
        host.RunFrames(2);
        Assert.True(body.ActiveSelf);
    }

    [Fact]
    public void An_attempt_taken_up_again_after_a_demonstration_is_not_kept_as_a_best_run_its_ghost_could_not_start_from()
    {
        using var host = Open();
        host.RunFrames(5);
        // Sixty frames of throttle and sixty of rolling take the car away from its starting pose
        // before the demonstration begins. The attempt taken up afterwards therefore starts
        // somewhere a new attempt never would.
        host.Input.SetAxis(Axis.Vertical, 0.6f);
        host.RunFrames(60);
        host.Input.SetAxis(Axis.Vertical, 0f);
        host.RunFrames(60);
        Assert.True(ShowMe.Begin(host.World));
        var copy = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 60 * 90), "the demonstration never ended");
        host.Step();
        // A non-null StartedFrom marks an attempt that did not begin at the level's start. It is
        // the condition under which the park below must not be saved.
        Assert.NotNull(Recorder(host).StartedFrom);

        Assert.True(AutopilotRun.Drive(host).Parked);
        host.RunFrames(2);
        // Parked, and the recording replays from where it was taken up; but a best-run file starts at the level's start.
        Assert.True(host.Scene.FindComponent<ParkingGame.Level.ParkingManagerBase>()!.IsFinished);
        Assert.False(Recorder(host).SavedBest);
        Assert.False(File.Exists(RunRecording.BestRunPath(Dir, "Baslangic", 0)));
    }

    public static TheoryData<string> Damage => new()
    {
        "flipped", "truncated", "empty", "other level", "resealed with a broken name", "resealed with no number for the throttle",
        "time of 0", "time longer than its frames", "folder in the way", "named pipe", "link to /dev/zero",
    };

    /// <summary>A body changed after the checksum, sealed again with a checksum that matches it (as an edit of the file would be).</summary>
    private static byte[] Resealed(byte[] file, Action<byte[]> change)
    {
        // A SHA-256 hash is 32 bytes long, so this drops the old seal. Slicing an array with a
        // range copies it, so the change works on the copy and the caller's bytes stay as they
        // were.
        var body = file[..^32];
        change(body);
        return body.Concat(System.Security.Cryptography.SHA256.HashData(body)).ToArray();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_best_run_file_is_refused_with_a_message_and_the_level_goes_on(string damage)
    {
        var best = ParkOnce();
        string path = RunRecording.BestRunPath(Dir, "Baslangic", 0);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            // Flips a single bit in the middle byte and leaves the old checksum in place, so the
            // body and its seal no longer agree.
            case "flipped": bytes[bytes.Length / 2] ^= 0x40; break;
            case "truncated": bytes = bytes[..(bytes.Length * 2 / 3)]; break;
            case "empty": bytes = Array.Empty<byte>(); break;
            // An intact file with a valid seal, but for level 3 while the path belongs to level 0.
            // Only comparing the level inside with the one asked for can refuse it.
            case "other level": bytes = new RunRecording("Baslangic", 3) { Seconds = 1 }.ToBytes(); break;
            // The mode name's length, after the magic and the version, as no 7-bit length is written.
            case "resealed with a broken name": bytes = Resealed(bytes, b => b.AsSpan(9, 5).Fill(0xFF)); break;
            // The first frame's throttle, after the header (magic, version, name, level, seconds, count) and its frame time.
            case "resealed with no number for the throttle":
                // The offset is 5 + 4 + 1 + 9 + 4 + 8 + 4 + 4 = 39. The checksum is valid again,
                // so the value itself has to be checked for the file to be refused.
                bytes = Resealed(bytes, b => BitConverter.TryWriteBytes(b.AsSpan(5 + 4 + 1 + "Baslangic".Length + 4 + 8 + 4 + 4), float.NaN));
                break;
            // The time, after the magic, the version, the name and the level.
            case "time of 0": bytes = Resealed(bytes, b => BitConverter.TryWriteBytes(b.AsSpan(5 + 4 + 1 + "Baslangic".Length + 4), 0.0)); break;
            case "time longer than its frames": bytes = Resealed(bytes, b => BitConverter.TryWriteBytes(b.AsSpan(5 + 4 + 1 + "Baslangic".Length + 4), 3600.0)); break;
        }
        bool special = damage is "folder in the way" or "named pipe" or "link to /dev/zero";
        if (special && OperatingSystem.IsWindows()) return;
        // The good file has to go first, since a folder, pipe or link cannot be created under a
        // name already in use.
        File.Delete(path);
        switch (damage)
        {
            case "folder in the way": Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "mine.txt"), "a file of the player's"); break;
            case "named pipe": SpecialFiles.MakePipe(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: File.WriteAllBytes(path, bytes); break;
        }

        using var host = Open();
        host.RunFrames(5);
        Assert.Null(host.Scene.FindComponent<GhostCar>()!.Best);
        // With a predicate, Single demands exactly one matching notice and allows others beside
        // it.
        Assert.Single(host.World.Diagnostics.Notices, n => n.Text.Contains("best run of this level can't be shown"));
        Assert.False(host.Find("GhostCar")!.ActiveSelf);
        // Set aside, never deleted: what was there is kept under a name of its own.
        string kept = Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!, "*" + PlainFile.DamagedSuffix + "*"));
        if (damage == "folder in the way") Assert.True(File.Exists(Path.Combine(kept, "mine.txt")));
        else if (!special) Assert.Equal(bytes, File.ReadAllBytes(kept));
        // The level still plays, and a new park puts a good file in its place.
        Assert.True(AutopilotRun.Drive(host).Parked);
        host.RunFrames(2);
        Assert.NotNull(RunRecording.Load(path, "Baslangic", 0, out var error));
        Assert.Null(error);
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.tmp"));
        Assert.True(best.Frames.Count > 0);
    }

    [Fact]
    public void A_best_run_kept_by_a_newer_version_of_the_game_is_left_as_it_is()
    {
        ParkOnce();
        string path = RunRecording.BestRunPath(Dir, "Baslangic", 0);
        // The version follows the magic.
        var newer = Resealed(File.ReadAllBytes(path), b => BitConverter.TryWriteBytes(b.AsSpan(5), RunRecording.Version + 1));
        File.WriteAllBytes(path, newer);

        using var host = Open();
        host.RunFrames(5);
        Assert.Null(host.Scene.FindComponent<GhostCar>()!.Best);
        Assert.Contains("newer version", Assert.Single(host.World.Diagnostics.Notices).Text);
        Assert.True(AutopilotRun.Drive(host).Parked);
        host.RunFrames(2);
        Assert.False(Recorder(host).SavedBest);
        Assert.Equal(newer, File.ReadAllBytes(path));
        // One entry in the folder means the newer file was neither set aside under another name
        // nor joined by a temporary one.
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_copy_of_the_game_that_keeps_its_progress_in_memory_writes_no_best_run()
    {
        // This store must stay open while the second one is opened, since its hold on Dir is what
        // makes the second fall back to memory. It is disposed in the finally block, after the
        // host declared inside the try.
        var running = PreferenceStoreFactory.Open(Dir, new Diagnostics());
        try
        {
            var diagnostics = new Diagnostics();
            var copy = PreferenceStoreFactory.Open(Dir, diagnostics);
            Assert.Contains("Another copy of the game", Assert.Single(diagnostics.Notices).Text);
            var mode = GameModes.Baslangic;
            // The host is built by hand to use this particular store, so the level to play and the
            // number of open levels are set here.
            copy.SetInt(mode.CurrentLevelKey, 0);
            copy.SetInt(mode.OpenLevelCountKey, 1);
            using var host = new HeadlessHost(ParkingGame.Scenes.GameScenes.Create(), copy);
            host.World.DataDirectory = Dir;
            host.Start(mode.SceneName);
            host.RunFrames(5);
            Assert.True(AutopilotRun.Drive(host).Parked);
            host.RunFrames(2);
            Assert.False(Recorder(host).SavedBest);
            Assert.False(Directory.Exists(Path.Combine(Dir, "runs")));
        }
        finally { running.Dispose(); }
    }

    [Fact]
    public void A_best_run_s_temporary_file_linked_out_of_the_data_folder_is_replaced_never_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        string outside = Path.Combine(Path.GetTempPath(), "parking-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "the player's own file");
        try
        {
            string path = RunRecording.BestRunPath(Dir, "Baslangic", 0);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Plants a link under the temporary name that saving uses. A save that opened this
            // name for writing would follow the link and overwrite the outside file, which the
            // unchanged text below rules out.
            File.CreateSymbolicLink(path + ".tmp", outside);
            ParkOnce();
            Assert.Equal("the player's own file", File.ReadAllText(outside));
            Assert.NotNull(RunRecording.Load(path, "Baslangic", 0, out _));
            Assert.False(PlainFile.IsLink(path + ".tmp") || File.Exists(path + ".tmp"));
        }
        finally { File.Delete(outside); }
    }
}
