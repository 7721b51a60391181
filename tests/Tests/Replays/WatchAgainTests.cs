/*
 * Brings attempts to an end by parking or failing, replays them through WatchAgain and checks that
 * the replay leaves no trace. EndAttempt plays the level until its manager reports it over and
 * returns the name of the result menu. The tests then snapshot pose, store, menu text and
 * sometimes files, start the replay, and wait until LevelCopy's phase is None again before
 * comparing. Snapshots have to be taken before the replay begins, since the replay runs in the
 * same host and moves the same scene. The remaining tests cover retries afterwards and stopping a
 * replay early, by button or by Escape.
 */
using ParkingGame.Autopilot;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Replays;
using ParkingGame.Scenes;
using ParkingGame.Tests.Autopilot;

namespace ParkingGame.Tests.Replays;

/// <summary>"Watch again" on the result menus: a replay of the attempt that keeps nothing and puts the menu back.</summary>
public sealed class WatchAgainTests : LevelHosts
{
    /// <summary>
    /// One line per file, made of its path and content hash, so an added, removed, renamed or
    /// changed file alters the result. The paths are sorted because GetFiles promises no order.
    /// </summary>
    private static string FilesOf(string dir)
        => !Directory.Exists(dir) ? "" : string.Join("\n", Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Order()
            .Select(f => f + ":" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))));

    /// <summary>How each attempt is brought to its end; the frame times vary, as a real display's do.</summary>
    public static TheoryData<string> Endings => new() { "parked by the player", "parked by the autopilot", "failed on time", "failed on a hit" };

    private static string EndAttempt(HeadlessHost host, string ending)
    {
        int frame = 0;
        // Frames 1 and 2 last 1/60 s and frame 3 lasts 1/45 s, then the pattern repeats, so three
        // frames make 1/18 s. A replay that ignored the recorded frame times would drift from the
        // attempt.
        host.InputFeeder = (_, _) => host.FrameTime = ++frame % 3 == 0 ? 1f / 45 : 1f / 60;
        switch (ending)
        {
            case "parked by the player":
                // Straight ahead into the spot of the first beginner level, then brake and hold still.
                host.RunFrames(10);
                host.Input.SetAxis(Axis.Vertical, 1);
                // Full throttle until the car passes Z -1.2, for at most 600 frames. The braking
                // that follows is 40 frames, about 0.74 s with the varying frame times.
                host.RunUntil(() => host.Scene.FindWithTag("Player")!.Transform.Position.Z > -1.2f, 600);
                host.Input.SetAxis(Axis.Vertical, -1);
                host.RunFrames(40);
                host.Input.SetAxis(Axis.Vertical, 0);
                break;
            case "parked by the autopilot":
                host.RunFrames(5);
                Assert.True(AutopilotRun.Drive(host).Parked);
                break;
            case "failed on a hit":
                // Into the parked car right of the spot: one touch loses the level.
                host.Input.SetAxis(Axis.Horizontal, 0.05f);
                host.Input.SetAxis(Axis.Vertical, 1);
                break;
            case "failed on time":
                // Turns under light throttle for 200 frames, then lets go of the throttle, so the
                // clock runs out with the car away from the spot. The wait below does the rest.
                host.Input.SetAxis(Axis.Horizontal, 0.7f);
                host.Input.SetAxis(Axis.Vertical, 0.4f);
                host.RunFrames(200);
                host.Input.SetAxis(Axis.Vertical, 0);
                break;
        }
        // All endings share this wait. Its limit of 7200 frames is 2400 groups of three at 1/18 s,
        // about 133 s of game time.
        Assert.True(host.RunUntil(() => Manager(host).IsOver, 60 * 120), "the attempt did not end");
        host.RunFrames(3);
        // The feeder sets FrameTime anew as frames run, so it must be removed before a test can
        // choose a frame time of its own. The axes are zeroed so that no held input carries over
        // into what follows.
        host.InputFeeder = null;
        host.Input.SetAxis(Axis.Horizontal, 0);
        host.Input.SetAxis(Axis.Vertical, 0);
        return ending.StartsWith("failed", StringComparison.Ordinal) ? "FailedMenu" : "FinishMenu";
    }

    /// <summary>
    /// Each ending needs a level where it can happen, such as a timed one for running out of time.
    /// "parked by the player" takes the default arm, so a newly added ending without an arm here
    /// would also play the first beginner level.
    /// </summary>
    private static (GameMode Mode, int Level) LevelFor(string ending) => ending switch
    {
        "parked by the autopilot" => (GameModes.Zaman, 8),
        "failed on time" => (GameModes.Zaman, 9),
        "failed on a hit" => (GameModes.Mode2, 0),
        _ => (GameModes.Baslangic, 0),
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Watching_an_attempt_again_ends_where_it_ended_keeps_nothing_and_puts_the_result_menu_back(string ending)
    {
        var (mode, level) = LevelFor(ending);
        using var host = Open(mode, level);
        string menu = EndAttempt(host, ending);
        Assert.True(host.Find("Menus/" + menu)!.ActiveSelf);
        var end = PoseOf(host);
        // The text of the menu is kept along with the store and the files, because the menu has to
        // return with the same lines and not merely be visible again.
        string store = StoreOf(host), shown = MenuOf(host, menu), files = FilesOf(Dir);
        var recording = host.Scene.FindComponent<AttemptRecorder>()!.Recording!;

        // Another frame time than the attempt's, and the throttle key held: the replay keeps to what was recorded.
        host.FrameTime = 1f / 30;
        host.Input.SetKey(Key.Up, true);
        Assert.True(host.Click(WatchAgain.Caption));
        var copy = LevelCopy.Of(host.World);
        host.Step();
        Assert.Equal(LevelCopy.Phase.Running, copy.Now);
        Assert.True(host.Find("HUD/CopyBanner")!.ActiveSelf);
        Assert.False(host.Find("Menus/" + menu)!.ActiveSelf);
        // The cast also checks that the running copy is driven by a replay: any other driver would
        // throw here.
        var replay = (WatchAgain)copy.Driver!;
        // The replay uses one recorded frame per step, so the limit is the recording's length plus
        // ten spare: 600 frames allow 610 steps.
        Assert.True(host.RunUntil(() => replay.Played, recording.Frames.Count + 10), "the replay did not play its frames");
        // Compared as soon as the last frame has played and before the level is put back, so this
        // shows that the replay itself arrived there. The same comparison further down covers the
        // restored scene.
        Assert.Equal(end, PoseOf(host));
        host.Input.SetKey(Key.Up, false);
        Assert.Equal(recording.Frames.Count, host.Scene.FindComponent<AttemptRecorder>()!.Recording!.Frames.Count);
        Assert.True(Manager(host).IsOver);

        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 60 * 10), "the replay never ended");
        host.Step();
        // While the copy runs, the preferences work in a scratch state. It must be left again, or
        // later progress would not go to the real store.
        Assert.False(host.World.Prefs.InScratch);
        Assert.Equal(store, StoreOf(host));
        Assert.Equal(files, FilesOf(Dir));
        Assert.True(host.Find("Menus/" + menu)!.ActiveSelf);
        Assert.Equal(shown, MenuOf(host, menu));
        Assert.Equal(end, PoseOf(host));
        Assert.True(Manager(host).IsOver);
        Assert.False(host.Find("HUD/CopyBanner")!.ActiveSelf);
        // Back on the menu nothing more happens, and the attempt can be watched once more.
        host.RunFrames(120);
        Assert.Equal(store, StoreOf(host));
        // Same compares references: the recorder must hold the very recording of the attempt, not
        // an equal one made while the copy was running.
        Assert.Same(recording, host.Scene.FindComponent<AttemptRecorder>()!.Recording);
        Assert.True(WatchAgain.Begin(host.World));
    }

    [Fact]
    public void A_daily_park_watched_again_comes_back_with_its_new_best_line_as_it_was()
    {
        // Built by hand instead of through Open, because the clock of the daily challenge has to
        // be set between creating the host and starting the scene.
        var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory());
        using var _ = host;
        host.World.DataDirectory = Dir;
        // A fixed time keeps the day from changing during the test, which would alter the
        // challenge and what counts as today's best.
        ParkingGame.Daily.DailyChallenge.Of(host.World).UtcNow = () => new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        host.Start(GameModes.Daily.SceneName);
        host.RunFrames(5);
        Assert.True(AutopilotRun.Drive(host).Parked);
        host.RunFrames(3);
        string shown = MenuOf(host, "FinishMenu"), store = StoreOf(host);
        // Makes sure the line is there to begin with. Otherwise the comparison after the replay
        // could pass without it.
        Assert.Contains("New best today", shown);

        Assert.True(WatchAgain.Begin(host.World));
        var copy = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 60 * 120), "the replay never ended");
        host.RunFrames(3);
        Assert.Equal(shown, MenuOf(host, "FinishMenu"));
        Assert.Equal(store, StoreOf(host));
    }

    /// <summary>Presses a shown button of the copy's banner with the pointer, released in the next frame (when the press counts).</summary>
    private static void PressWithPointer(HeadlessHost host, string path)
    {
        // The button must already be shown, as its rectangle on screen gives the pointer position.
        // The whole press takes two frames, which callers have to count when timing matters.
        host.Input.MousePosition = host.Find(path)!.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();
    }

    [Fact]
    public void An_attempt_watched_again_stays_whole_through_retries_and_each_retry_records_its_own_attempt_from_its_start()
    {
        using var host = Open(GameModes.Baslangic, 0);
        EndAttempt(host, "parked by the player");
        Assert.True(WatchAgain.Begin(host.World));
        var copy = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 60 * 60), "the replay never ended");
        host.Step();
        var watched = host.Scene.FindComponent<AttemptRecorder>()!.Recording!;
        // A copy of the frames, so that later writes into the watched recording show up. Comparing
        // the recording's list with itself could not reveal them.
        var frames = watched.Frames.ToArray();

        // Each retry's attempt is recorded in the room of the one before it, never in the one watched again.
        for (int retry = 0; retry < 3; retry++)
        {
            host.World.ReloadActiveScene();
            host.RunFrames(30);
            var attempt = host.Scene.FindComponent<AttemptRecorder>()!.Recording!;
            Assert.NotSame(watched, attempt);
            // Thirty frames run after the reload, and the scene's first may pass before the
            // recorder's first update, which leaves 29 or 30. A larger count would mean frames of
            // an earlier attempt were still in it.
            Assert.InRange(attempt.Frames.Count, 29, 30);
            Assert.Equal(frames, watched.Frames);
        }
    }

    [Fact]
    public void Stopping_a_replay_in_the_frame_its_park_is_scored_pays_nothing()
    {
        using var host = Open(GameModes.Zaman, 8);
        EndAttempt(host, "parked by the autopilot");
        string store = StoreOf(host);
        var recording = host.Scene.FindComponent<AttemptRecorder>()!.Recording!;
        Assert.True(WatchAgain.Begin(host.World));
        // The copy's frames from its first; the last recorded one is the one in which the park is scored.
        host.RunFrames(recording.Frames.Count - 2);
        Assert.False(Manager(host).IsOver);
        PressWithPointer(host, "HUD/CopyBanner/Stop");
        // Confirms that the timing worked: had the park not been scored in that frame, the
        // unchanged store below would prove nothing about payment.
        Assert.True(Manager(host).IsFinished, "the copy's park was not scored in the frame Stop was pressed");
        var copy = LevelCopy.Of(host.World);
        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 10));
        host.RunFrames(3);
        Assert.Equal(store, StoreOf(host));
    }

    [Fact]
    public void Escape_stops_a_replay_midway_and_puts_the_finish_menu_back()
    {
        using var host = Open(GameModes.Zaman, 8);
        EndAttempt(host, "parked by the autopilot");
        var end = PoseOf(host);
        string store = StoreOf(host), shown = MenuOf(host, "FinishMenu");
        Assert.True(WatchAgain.Begin(host.World));
        host.RunFrames(90);
        var copy = LevelCopy.Of(host.World);
        Assert.Equal(LevelCopy.Phase.Running, copy.Now);
        // The car must be elsewhere at this moment, or finding it at the end pose after Escape
        // would not show that anything was put back.
        Assert.NotEqual(end, PoseOf(host));

        host.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Input.SetKey(Key.Escape, false);
        Assert.True(host.RunUntil(() => copy.Now == LevelCopy.Phase.None, 10));
        host.Step();
        Assert.Equal(store, StoreOf(host));
        Assert.Equal(shown, MenuOf(host, "FinishMenu"));
        Assert.Equal(end, PoseOf(host));
        // Escape is to end the replay only. The same key press must not leave the pause menu open
        // or time standing still once the finish menu is back.
        Assert.False(host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.IsPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void Clicking_watch_again_with_the_pointer_replays_the_drive_and_returns_to_the_finish_menu()
    {
        using var host = Open(GameModes.Baslangic, 0);
        EndAttempt(host, "parked by the player");
        var end = PoseOf(host);
        string store = StoreOf(host);
        var buttons = new List<Button>();
        host.Find("Menus/FinishMenu")!.GetComponentsInChildren(buttons);
        // Single throws unless exactly one button has this name. The rectangle is read while the
        // menu is still shown, since the replay hides it.
        var rect = buttons.Single(b => b.SceneObject.Name == "WatchAgain").SceneObject.GetComponent<UiRect>()!.ScreenRect;
        host.Input.MousePosition = rect.Center;
        host.Input.SetMouseButton(0, true);
        host.Step();
        host.Input.SetMouseButton(0, false);
        host.Step();

        var copy = LevelCopy.Of(host.World);
        Assert.Equal(LevelCopy.Phase.Running, copy.Now);
        bool reached = false;
        Assert.True(host.RunUntil(() =>
        {
            // The end pose is passed during the run, so it is noted in the polling condition, and
            // |= keeps it once seen. The phase is tested too, because the car stands at that pose
            // again after the level is put back, which would count even if the replay had gone
            // astray.
            reached |= copy.Now == LevelCopy.Phase.Running && PoseOf(host) == end;
            return copy.Now == LevelCopy.Phase.None;
        }, 60 * 60), "the replay never ended");
        Assert.True(reached, "the replayed car did not end where the attempt ended");
        host.Step();
        Assert.True(host.Find("Menus/FinishMenu")!.ActiveSelf);
        Assert.Equal(store, StoreOf(host));
    }
}
