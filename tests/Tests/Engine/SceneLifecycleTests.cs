/*
 * Tests the life of scenes, objects, components and routines through a headless host, and the
 * transform and angle maths beneath them. A SceneList holds named build functions, and the host
 * starts one and then advances the world by steps, frames or seconds. A scene load is only
 * requested by the call and takes effect in a later step, so the tests step before they look.
 * Ticker counts its own callbacks, which shows what ran and how often, and Thrower fails on each
 * update. The maths tests use a bare world or plain functions with no frames run.
 */
using System.Collections;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

public class SceneLifecycleTests
{
    private sealed class Ticker : Component
    {
        public int Ticks, Updates, Starts, Awakes, Destroys;
        /// <summary>
        /// One wait object serves all tickers, so it can hold no progress of a single routine.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.5f);
        protected internal override void Awake() => Awakes++;
        protected internal override void Start()
        {
            Starts++;
            StartRoutine(Tick());
        }
        protected internal override void Update() => Updates++;
        protected internal override void OnDestroy() => Destroys++;
        private IEnumerator Tick()
        {
            // The count goes up after the wait, so the first tick comes half a second after Start,
            // not at once.
            while (true) { yield return Wait; Ticks++; }
        }
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The ticker is created before the extra action runs, so whatever a test adds to scene A comes
    /// after it in creation order.
    /// </summary>
    private static SceneList TwoScenes(Action<Scene>? a = null) => new SceneList()
        .Add("A", s => { var o = s.CreateObject("ticker"); o.AddComponent<Ticker>(); a?.Invoke(s); })
        .Add("B", s => s.CreateObject("empty"));

    [Fact]
    public void Loading_another_scene_destroys_objects_and_ends_their_routines()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.Start("A");
        host.RunSeconds(1.1f);
        var ticker = host.Find("ticker")!.GetComponent<Ticker>()!;
        // Ticks fall at about 0.5 s and 1.0 s; the third would need 1.5 s, and only 1.1 s have
        // run.
        Assert.Equal(2, ticker.Ticks);
        var oldScene = host.Scene;
        Assert.True(host.World.LoadScene("B"));
        host.Step();
        Assert.Equal("B", host.World.ActiveSceneName);
        Assert.Equal(1, ticker.Destroys);
        Assert.Equal(0, oldScene.Routines.Count);
        // A routine that had outlived its scene would add about four ticks in these two seconds.
        host.RunSeconds(2f);
        Assert.Equal(2, ticker.Ticks);
    }

    [Fact]
    public void Reloading_the_active_scene_builds_fresh_components()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.Start("A");
        host.RunFrames(3);
        var first = host.Find("ticker")!.GetComponent<Ticker>()!;
        host.World.ReloadActiveScene();
        host.Step();
        var second = host.Find("ticker")!.GetComponent<Ticker>()!;
        Assert.NotSame(first, second);
        // Exactly one start: the rebuilt component is started in the step that swaps the scenes,
        // and not twice.
        Assert.Equal(1, second.Starts);
        Assert.Equal("A", host.World.ActiveSceneName);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Unknown_scene_name_is_reported_and_the_current_scene_stays(string name)
    {
        using var host = new HeadlessHost(TwoScenes());
        host.Start("A");
        Assert.False(host.World.LoadScene(name));
        // The background load reports an unknown name by giving no operation at all, so callers
        // must check for null.
        Assert.Null(host.World.LoadSceneAsync(name));
        host.Step();
        Assert.Equal("A", host.World.ActiveSceneName);
        Assert.True(host.World.Diagnostics.Contains("is not in the scene list"));
    }

    [Fact]
    public void Scenes_load_by_index_and_index_zero_is_the_first()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.Start();
        Assert.Equal("A", host.World.ActiveSceneName);
        host.World.LoadScene(1);
        host.Step();
        Assert.Equal("B", host.World.ActiveSceneName);
        // The list has indexes 0 and 1 only, and an index past the end is refused with false
        // rather than an exception.
        Assert.False(host.World.LoadScene(5));
    }

    [Fact]
    public void Background_load_keeps_the_current_scene_until_the_new_one_is_ready()
    {
        using var host = new HeadlessHost(TwoScenes());
        host.Start("A");
        var op = host.World.LoadSceneAsync("B")!;
        Assert.Equal(0f, op.Progress);
        // A background load takes two steps here: the first only moves the progress on, the second
        // swaps the scene and marks the operation done.
        host.Step();
        Assert.Equal("A", host.World.ActiveSceneName);
        Assert.True(op.Progress is > 0f and < 1f);
        Assert.False(op.IsDone);
        host.Step();
        Assert.Equal("B", host.World.ActiveSceneName);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
    }

    [Fact]
    public void Component_on_hidden_object_wakes_and_starts_when_first_shown()
    {
        using var host = new HeadlessHost(new SceneList().Add("A", s =>
        {
            var menu = s.CreateObject("menu");
            // Hidden before the item is created beneath it, so the Ticker is added to an object
            // that is already inactive in the hierarchy and its Awake is held back.
            menu.SetActive(false);
            s.CreateObject("item", menu).AddComponent<Ticker>();
        }));
        host.Start("A");
        host.RunFrames(5);
        var item = host.Scene.Find("menu/item")!;
        var t = item.GetComponent<Ticker>()!;
        Assert.Equal((0, 0, 0), (t.Awakes, t.Starts, t.Updates));
        host.Scene.Find("menu")!.SetActive(true);
        // Awake runs inside SetActive itself, while Start waits for the next step, which then runs
        // Start and the first Update together.
        Assert.Equal(1, t.Awakes);
        host.Step();
        Assert.Equal((1, 1, 1), (t.Awakes, t.Starts, t.Updates));
        Assert.True(item.ActiveInHierarchy);
    }

    [Fact]
    public void Exception_in_one_handler_ends_that_handler_only()
    {
        using var host = new HeadlessHost(TwoScenes(s => s.CreateObject("bad").AddComponent<Thrower>()));
        host.Start("A");
        host.RunFrames(3);
        var ticker = host.Find("ticker")!.GetComponent<Ticker>()!;
        // Three frames, three updates: a handler that throws in each frame does not end the frame
        // loop for the others.
        Assert.Equal(3, ticker.Updates);
        Assert.True(host.World.Diagnostics.Contains("boom"));
        // The exception goes to Diagnostics and leaves the world's Log empty.
        Assert.Empty(host.World.Log.Lines);
    }

    [Fact]
    public void Find_by_tag_sees_active_objects_only_and_lookups_walk_the_hierarchy()
    {
        using var host = new HeadlessHost(new SceneList().Add("A", s =>
        {
            var car = s.CreateObject("car"); car.Tag = "Player";
            var hidden = s.CreateObject("hidden"); hidden.Tag = "Manager"; hidden.SetActive(false);
            var wheel = s.CreateObject("wheel", car);
            wheel.AddComponent<Ticker>();
        }));
        host.Start("A");
        var scene = host.Scene;
        Assert.Equal("car", scene.FindWithTag("Player")!.Name);
        // The object exists and carries the tag, but the search by tag passes over inactive
        // objects.
        Assert.Null(scene.FindWithTag("Manager"));
        var car = scene.Find("car")!;
        Assert.NotNull(car.GetComponentInChildren<Ticker>());
        var wheel = scene.Find("car/wheel")!;
        Assert.Same(car, wheel.Parent);
        wheel.AddComponent<Thrower>();
        // The Ticker sits on the wheel itself, so the search through parents begins with the
        // object it is called on.
        Assert.NotNull(wheel.GetComponentInParent<Ticker>());
        car.Destroy();
        // A destroyed object is out of the tag search at once, before any step; the lookup by path
        // is checked only after the step.
        Assert.Null(scene.FindWithTag("Player"));
        host.Step();
        Assert.Null(scene.Find("car"));
    }

    [Fact]
    public void Stopping_routines_one_or_all_and_a_second_start_is_independent()
    {
        var log = new List<string>();
        IEnumerator Count(string id)
        {
            // Logs before it yields, so each run of the body adds one entry, and it never ends on
            // its own.
            for (int i = 0; ; i++) { log.Add(id + i); yield return null; }
        }
        using var host = new HeadlessHost(new SceneList().Add("A", s => s.CreateObject("o").AddComponent<Ticker>()));
        host.Start("A");
        host.Step();
        var t = host.Find("o")!.GetComponent<Ticker>()!;
        var a = t.StartRoutine(Count("a"));
        var b = t.StartRoutine(Count("a"));
        // Both entries are there without a step: StartRoutine runs the routine up to its first
        // yield.
        Assert.Equal(new[] { "a0", "a0" }, log);
        host.Step();
        t.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        host.Step();
        // Both routines logged a0 and a1. The first was then stopped, so the last step added a
        // single a2, from the second.
        Assert.Equal(new[] { "a0", "a0", "a1", "a1", "a2" }, log);
        // This also ends the routine that the Ticker began in its own Start, as it belongs to the
        // same component.
        t.StopAllRoutines();
        host.RunFrames(3);
        Assert.Equal(5, log.Count);
        Assert.False(b.IsRunning);
    }
}

public class TransformAndMathTests
{
    private static Scene NewScene()
    {
        var world = new World(new SceneList().Add("s", _ => { }));
        world.Start();
        return world.ActiveScene!;
    }

    /// <summary>
    /// The last case must read back as 359, not -1, though both are the same turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 200f, 0f)]
    [InlineData(350f, 10f, 5f)]
    [InlineData(10f, 359f, 0f)]
    public void Euler_angles_round_trip_and_read_back_0_to_360(float x, float y, float z)
    {
        var e = Mathx.ToEuler(Mathx.Euler(x, y, z));
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void Yaw_of_90_turns_forward_to_right_and_children_follow_parents()
    {
        var s = NewScene();
        var parent = s.CreateObject("p");
        var child = s.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(Vector3.UnitX, parent.Transform.Forward);
        // A quarter turn of yaw carries the child's local +Z offset of 2 over to +X, so it stands
        // at 10 + 2 = 12.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        // By default the world position is kept: the local position is recalculated so that the
        // child stays at 12 and keeps its yaw of 90.
        child.Transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void The_root_list_holds_each_parentless_object_once_through_moves_under_and_out_of_parents()
    {
        var s = NewScene();
        var a = s.CreateObject("a");
        var b = s.CreateObject("b");
        var child = s.CreateObject("child", a);
        Assert.Equal(new[] { "a", "b" }, s.RootObjects.Select(o => o.Name));
        b.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "a" }, s.RootObjects.Select(o => o.Name));
        child.Transform.SetParent(null);
        b.Transform.SetParent(null, worldPositionStays: false);
        // Already a root by now, so this call must not list it a second time.
        b.Transform.SetParent(null);
        // An object that becomes a root again goes to the end: b was created before child but
        // follows it here, since child was freed first.
        Assert.Equal(new[] { "a", "child", "b" }, s.RootObjects.Select(o => o.Name));
        child.Transform.SetParent(b.Transform);
        // A move from one parent straight to another never passes through the root list.
        child.Transform.SetParent(a.Transform);
        Assert.Equal(new[] { "a", "b" }, s.RootObjects.Select(o => o.Name));
    }

    /// <summary>
    /// -400 is below -360, so it gains 360 and gives -40. 800 loses 360 only once and gives 440,
    /// not 80. 350 is not wrapped at all and is clamped to 80; as -10 it would have given 10.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(350f, 10f, 80f, 80f)]
    [InlineData(45f, 10f, 80f, 45f)]
    [InlineData(800f, -1000f, 1000f, 440f)]
    public void ClampAngle_wraps_once_each_way_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, Mathx.ClampAngle(angle, min, max), 3);

    /// <summary>
    /// From 350 to 10 the short way is +20, and half of it gives 360, which is not wrapped to 0.
    /// From 10 to 350 it is -20, giving 0. A factor of 2 counts as 1, and -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(0f, 90f, -1f, 0f)]
    public void LerpAngle_goes_the_short_way_with_clamped_factor(float a, float b, float t, float expected)
        => Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 3);

    [Fact]
    public void Look_rotation_of_zero_is_neutral_and_move_towards_never_overshoots()
    {
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero));
        // Straight up is parallel to the usual up axis, where a cross product of the two is zero
        // and dividing by its length would give NaN.
        var q = Mathx.LookRotation(new Vector3(0, 1, 0));
        Assert.False(float.IsNaN(q.X) || float.IsNaN(q.W));
        // The step of 5 is longer than the distance of 1, so the result is exactly the target.
        Assert.Equal(new Vector3(0, 0, 1), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 1), 5f));
        Assert.Equal(new Vector3(0, 0, 0.5f), Mathx.MoveTowards(Vector3.Zero, new Vector3(0, 0, 1), 0.5f));
        Assert.Equal(10f, Mathx.Lerp(0f, 10f, 3f));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
