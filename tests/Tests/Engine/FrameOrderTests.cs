/*
 * Pins down the order in which the engine calls component handlers and resumes routines within a
 * frame. Make builds a headless world whose Recorder components share one log, and the tests step
 * the host and compare or search the entries. Clearing the log between steps limits a comparison
 * to the frames that follow.
 */
using System.Collections;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        public string Id = "";
        private static readonly WaitForSeconds OneSecond = new(1f);
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void Start()
        {
            Log.Add(Id + ".Start");
            StartRoutine(Body());
        }
        protected internal override void FixedUpdate() => Log.Add(Id + ".Fixed");
        protected internal override void Update() => Log.Add(Id + ".Update");
        protected internal override void LateUpdate() => Log.Add(Id + ".Late");
        private IEnumerator Body()
        {
            // StartRoutine runs the body up to its first yield at once, so this entry comes
            // straight after Start in the same frame.
            Log.Add(Id + ".RoutineFirst");
            yield return null;
            Log.Add(Id + ".RoutineNextFrame");
            yield return WaitForEndOfFrame.Instance;
            Log.Add(Id + ".RoutineEndOfFrame");
            yield return OneSecond;
            Log.Add(Id + ".RoutineAfterSecond");
        }
    }

    private static (HeadlessHost host, List<string> log) Make(int count = 2)
    {
        var log = new List<string>();
        var scenes = new SceneList().Add("s", scene =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = scene.CreateObject("o" + i);
                // The callback runs before Awake, which already writes to Log and would fail on
                // null if the fields were set after AddComponent returned.
                o.AddComponent<Recorder>(r => { r.Log = log; r.Id = "r" + i; });
            }
        });
        var host = new HeadlessHost(scenes, frameTime: 0.02f);
        // With the fixed step equal to the frame time, each Step holds one FixedUpdate, which the
        // exact lists below rely on.
        host.World.Time.FixedDeltaTime = 0.02f;
        return (host, log);
    }

    [Fact]
    public void First_frame_runs_creation_then_start_then_fixed_update_routines_late()
    {
        var (host, log) = Make();
        host.Start();
        Assert.Equal(new[] { "r0.Awake", "r1.Awake" }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "r0.Start", "r0.RoutineFirst", "r1.Start", "r1.RoutineFirst",
            "r0.Fixed", "r1.Fixed", "r0.Update", "r1.Update", "r0.Late", "r1.Late",
        }, log);
        log.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "r0.Fixed", "r1.Fixed", "r0.Update", "r1.Update",
            "r0.RoutineNextFrame", "r1.RoutineNextFrame", "r0.Late", "r1.Late",
            "r0.RoutineEndOfFrame", "r1.RoutineEndOfFrame",
        }, log);
    }

    [Fact]
    public void Waits_do_not_advance_while_time_scale_is_zero()
    {
        var (host, log) = Make(1);
        host.Start();
        host.RunFrames(3);
        host.World.Time.TimeScale = 0f;
        host.RunFrames(200);
        Assert.DoesNotContain("r0.RoutineAfterSecond", log);
        // A normal frame logs Fixed, Update and Late, so five entries in a row without Fixed show
        // that fixed steps stopped while the other handlers went on.
        Assert.DoesNotContain("r0.Fixed", log.Skip(log.Count - 5));
        host.World.Time.TimeScale = 1f;
        // 51 frames x 0.02 s = 1.02 s, just past the one-second wait even if none of it had run
        // off before the pause.
        host.RunFrames(51);
        Assert.Contains("r0.RoutineAfterSecond", log);
    }

    [Fact]
    public void Disabled_component_keeps_routines_destroyed_one_loses_them()
    {
        var (host, log) = Make(2);
        host.Start();
        host.RunFrames(3);
        var r0 = host.Find("o0")!.GetComponent<Recorder>()!;
        var r1 = host.Find("o1")!.GetComponent<Recorder>()!;
        r0.Enabled = false;
        Component.Destroy(r1);
        log.Clear();
        // 60 frames are 1.2 s, enough for the one-second wait to run out.
        host.RunFrames(60);
        Assert.DoesNotContain("r0.Update", log);
        Assert.Contains("r0.RoutineAfterSecond", log);
        Assert.DoesNotContain(log, l => l.StartsWith("r1."));
    }
}
