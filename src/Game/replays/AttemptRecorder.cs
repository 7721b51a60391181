using System.Runtime.CompilerServices;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Preferences;

namespace ParkingGame.Replays;

/// <summary>
/// Records every attempt at a level from the scene's first frame: each frame's time, the car's input and its
/// pose. When the car parks faster than the level's best run so far, the recording becomes the new best run,
/// kept in a small file per level in the data folder (none without a data folder).
/// </summary>
public sealed class AttemptRecorder : Component
{
    public CarController? car;
    public ParkingManagerBase? manager;
    /// <summary>False for a copy of a level that keeps nothing (a demonstration).</summary>
    public bool keepBest = true;
    /// <summary>The name the level's best run is kept under: the mode's, unless the scene gives one (the daily level's date).</summary>
    public string? runName;

    public string RunName => runName ?? manager?.Mode.Name ?? "";

    private RunRecording? _recording;
    private bool _over;

    /// <summary>The attempt so far (or as it ended).</summary>
    public RunRecording? Recording => _recording;
    /// <summary>Frames recorded: the clock a ghost of the best run keeps to.</summary>
    public int Frame => _recording?.Frames.Count ?? 0;
    /// <summary>
    /// The drive's own time, seconds: the game time of every frame recorded, from where the attempt began (or
    /// was taken up again). The level's clock is no measure: a timed level shows its time left instead, and
    /// its running clock stands hidden.
    /// </summary>
    public double DriveSeconds => (StartedFrom?.Elapsed ?? 0) + _driven;
    private double _driven;
    /// <summary>True once a finished attempt was kept as the level's best run.</summary>
    public bool SavedBest { get; private set; }
    /// <summary>Where the attempt was taken up again (after a demonstration), or null when it began at the level's start.</summary>
    public AttemptPoint? StartedFrom { get; internal set; }

    /// <summary>Takes over an attempt that is over (the level loaded again after a replay of it): nothing more is recorded.</summary>
    public void Adopt(RunRecording recording, AttemptPoint? startedFrom)
    {
        if (_recording != null && !ReferenceEquals(_recording, recording)) GiveBack(_recording);
        _recording = recording;
        StartedFrom = startedFrom;
        _over = true;
        _driven = 0;
        foreach (var f in recording.Frames) _driven += f.FrameTime;
    }

    /// <summary>Frames a recording has room for up front: ten minutes, so recording allocates nothing while the level is played.</summary>
    private const int FramesUpFront = 60 * 600;

    /// <summary>
    /// The room of an attempt that nothing kept when its scene went, for the next attempt in the same world: a
    /// reload (retry, continue) then makes no new ten minutes of frames, which the runtime would count towards
    /// its costliest collections.
    /// </summary>
    private static readonly ConditionalWeakTable<World, List<RunFrame>> Spare = new();

    protected override void Start()
    {
        if (manager == null) return;
        var frames = Spare.TryGetValue(World, out var spare) ? spare : new List<RunFrame>(FramesUpFront);
        Spare.Remove(World);
        _recording = new RunRecording(RunName, Math.Max(0, manager.ShownLevel), frames);
    }

    protected override void OnDestroy()
    {
        if (_recording != null) GiveBack(_recording);
        _recording = null;
    }

    /// <summary>
    /// Hands the room of <paramref name="recording"/> to the next attempt, unless a copy of the level holds the
    /// attempt (to replay it, or to show it again when the copy ends).
    /// </summary>
    private void GiveBack(RunRecording recording)
    {
        var copy = LevelCopy.Of(World);
        if (copy.Now != LevelCopy.Phase.None || ReferenceEquals(copy.End?.Recording, recording)) return;
        if (recording.Frames.Capacity >= FramesUpFront) Spare.AddOrUpdate(World, recording.Frames);
    }

    // After the frame's routines, so the frame in which the park is scored is recorded as the last one.
    protected override void LateUpdate()
    {
        if (_recording == null || car == null || manager == null || _over) return;
        var input = car.LastInput;
        var t = car.Transform;
        var f = t.Forward;
        // The frame's game time, so a paused frame (no game time) replays as one that moves nothing.
        _driven += Time.DeltaTime;
        _recording.Frames.Add(new RunFrame(Time.DeltaTime, input.Throttle, input.Brake, input.Steer, input.Handbrake,
            t.Position.X, t.Position.Z, MathF.Atan2(f.X, f.Z)));
        if (!manager.IsOver) return;
        _over = true;
        // An attempt taken up again after a demonstration was recorded from where it was put back: its file
        // would start a ghost there, at the level's first second, with the time before the demonstration missing.
        if (manager.IsFinished && manager.IsParked && keepBest && StartedFrom == null) KeepIfBest();
    }

    private void KeepIfBest()
    {
        var dir = World.DataDirectory;
        // A copy of the game that keeps its progress in memory (another copy has the data folder) writes nothing there.
        if (dir == null || _recording == null || Prefs.ReadOnlyCopy) return;
        _recording.Seconds = DriveSeconds;
        if (!(_recording.Seconds > 0))
        {
            World.Diagnostics.Report("a park with no time driven is not kept as the best run");
            return;
        }
        string path = RunRecording.BestRunPath(dir, _recording.Mode, _recording.Level);
        var found = BestRunFile.Open(World, path, _recording.Mode, _recording.Level);
        if (found.LeaveAlone || (found.Run != null && found.Run.Seconds <= _recording.Seconds)) return;
        try
        {
            _recording.Save(path);
            SavedBest = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            World.Diagnostics.Notify(ReplayTexts.BestRunNotKeptNotice.With(("reason", ex.Message)).About(path));
        }
    }
}

/// <summary>
/// A translucent car that drives the level's best run alongside the player, frame for frame with the
/// attempt. Hidden when the setting is off, when there is no best run, and once the run has ended.
/// </summary>
public sealed class GhostCar : Component
{
    public AttemptRecorder? recorder;
    public ParkingManagerBase? manager;
    public SceneObject? body;

    private RunRecording? _best;
    // The stored choice, read once: the switch that changes it tells the ghost (no look-up by key every frame).
    private bool _on;

    /// <summary>The best run the ghost drives, or null.</summary>
    public RunRecording? Best => _best;

    /// <summary>Stores the choice and shows or hides the ghost of the level being played.</summary>
    public static void Set(World world, bool on)
    {
        GameSettings.Ghost.Write(world.Prefs, on);
        if (world.ActiveScene?.FindComponent<GhostCar>() is { } ghost) ghost._on = on;
    }

    protected override void Start()
    {
        _on = GameSettings.Ghost.Read(Prefs);
        var dir = World.DataDirectory;
        // A copy of the level (a demonstration, a replay) drives without the player's ghost.
        bool demonstration = LevelCopy.Of(World).Now == LevelCopy.Phase.Running;
        if (manager != null && recorder != null && dir != null && manager.ShownLevel >= 0 && !demonstration)
        {
            string mode = recorder.RunName;
            _best = BestRunFile.Open(World, RunRecording.BestRunPath(dir, mode, manager.ShownLevel), mode, manager.ShownLevel).Run;
        }
        body?.SetActive(false);
    }

    protected override void Update()
    {
        if (body == null) return;
        if (_best == null || recorder == null || !_on) { if (body.ActiveSelf) body.SetActive(false); return; }
        // This frame is recorded after the updates, as frame number Frame: the ghost shows the same frame of its run.
        int i = recorder.Frame;
        bool shown = i >= 0 && i < _best.Frames.Count;
        if (body.ActiveSelf != shown) body.SetActive(shown);
        if (!shown) return;
        var f = _best.Frames[i];
        body.Transform.Position = new System.Numerics.Vector3(f.X, 0, f.Z);
        body.Transform.Rotation = Mathx.Euler(0, f.Yaw * Mathx.Rad2Deg, 0);
    }
}
