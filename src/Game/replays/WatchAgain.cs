using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Replays;

/// <summary>
/// "Watch again": the attempt just ended is played again on a copy of the level that keeps nothing
/// (<see cref="LevelCopy"/>). Its recorded input drives the car through the input layer, frame by frame with
/// the frame times it was recorded with, so the car goes exactly where it went; then the player is put back
/// on the result menu as it was.
/// </summary>
public sealed class WatchAgain : CopyDriver
{
    public const string Caption = "Watch again";
    public const string BannerText = "Replay of your attempt: nothing is kept or paid";
    public const string EndText = "End of the replay. Back in a moment";

    private readonly RunRecording _run;
    private readonly AttemptPoint? _from;
    // The copy's frame being stepped: the override of its frame time counts the frames, from the copy's first.
    private int _frame = -1;

    private WatchAgain(RunRecording run, AttemptPoint? from)
    {
        _run = run;
        _from = from;
    }

    /// <summary>Every recorded frame has been played.</summary>
    public bool Played => _frame >= _run.Frames.Count;

    /// <summary>Replays the attempt of the level the world shows, once it is over; false (with a notice) when there is none to replay.</summary>
    public static bool Begin(World world)
    {
        var scene = world.ActiveScene;
        var director = scene?.FindComponent<LevelCopyDirector>();
        var manager = scene?.FindComponent<ParkingManagerBase>();
        var recorder = director?.recorder;
        if (manager == null || !manager.IsOver || recorder?.Recording is not { Frames.Count: > 0 } run)
        {
            world.Diagnostics.Notify(ReplayTexts.NoReplay.With());
            return false;
        }
        return LevelCopy.Begin(world, new WatchAgain(run, recorder.StartedFrom));
    }

    // From the copy's very first frame: the recording's first frame is the scene's first.
    public override void BeforeLoad(World world)
    {
        world.FrameTimeOverride = FrameTime;
        world.InputOverride = Drive;
    }

    private float FrameTime(float host)
    {
        _frame++;
        return _frame < _run.Frames.Count ? _run.Frames[_frame].FrameTime : host;
    }

    private void Drive(InputState input, float frameTime)
    {
        var f = _frame >= 0 && _frame < _run.Frames.Count ? _run.Frames[_frame] : default;
        input.SetAxis(Axis.Vertical, f.Throttle - f.Brake);
        input.SetAxis(Axis.Horizontal, f.Steer);
        input.SetButton(InputButton.Jump, f.Handbrake);
    }

    // An attempt taken up again after a demonstration began where the player was put back, as it does here.
    public override bool Begin(LevelCopyDirector director)
    {
        if (_from is { } from) from.Apply(director.manager!, director.car!);
        return true;
    }

    public override bool Done(ParkingManagerBase manager) => Played;

    public override string Banner(Scene scene) => Translate.Text(scene, ReplayTexts.ReplayBanner);

    public override string Ended(Scene scene, bool parked) => Translate.Text(scene, ReplayTexts.ReplayEnd);
}
