/*
 * Checks that the lists a scene keeps of its shown renderers, cameras, lights, canvases and bodies
 * equal, item by item and in order, what a full walk of the same scene finds. Level builds a small
 * scene with shown, hidden and disabled parts. The theory compares lists and walk after loading,
 * after one named change, and again two frames later. The fact covers replacement: a scene
 * reference kept from before the load must end with empty lists, and showing a level must change
 * the list's version.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

/// <summary>The scene's per-type lists against a walk of the whole scene, through shows, hides and destroys.</summary>
public class SceneListTests
{
    /// <summary>What a walk of the whole scene finds shown, in its order: the lists must match it at every step.</summary>
    private static List<T> Walk<T>(Scene scene) where T : Component
    {
        // The walk gathers first and filters afterwards, so the expected value rests on
        // IsActiveAndEnabled and not on the lists being tested.
        var all = new List<T>();
        scene.FindComponents(all);
        all.RemoveAll(c => !c.IsActiveAndEnabled);
        return all;
    }

    private static void AssertListsMatchWalk(Scene scene)
    {
        // Sequence equality also fails on a component that is listed twice or stands in the wrong
        // place, not just on a wrong count.
        Assert.Equal(Walk<MeshRenderer>(scene), scene.Renderers);
        Assert.Equal(Walk<Camera>(scene), scene.Cameras);
        Assert.Equal(Walk<Light>(scene), scene.Lights);
        Assert.Equal(Walk<Canvas>(scene), scene.Canvases);
        Assert.Equal(Walk<Rigidbody>(scene), scene.Bodies);
    }

    /// <summary>
    /// Gives 12 renderers and 3 bodies, of which level0's 4 and 1 are shown, and two cameras, one
    /// of them disabled.
    /// </summary>
    private static SceneList Level() => new SceneList().Add("L", s =>
    {
        s.CreateObject("cam").AddComponent<Camera>();
        s.CreateObject("sun").AddComponent<Light>();
        s.CreateObject("hud").AddComponent<Canvas>();
        for (int level = 0; level < 3; level++)
        {
            var root = s.CreateObject("level" + level);
            // Set before the pieces are made, so those of level1 and level2 are created under an
            // inactive parent.
            root.SetActive(level == 0);
            for (int i = 0; i < 4; i++)
            {
                var o = s.CreateObject($"piece{i}", root);
                o.AddComponent<MeshRenderer>();
                if (i == 0) o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            }
        }
        s.CreateObject("hidden cam").AddComponent<Camera>().Enabled = false;
    });

    /// <summary>
    /// Matched as text by the cases of the switch below, so a new name needs its case there to
    /// change anything.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "show a hidden level", "hide the shown level", "disable a renderer", "destroy a level",
        "add a renderer to an early object", "re-parent under a hidden level", "show, hide and show again",
        "enable the hidden camera", "destroy one component",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Lists_hold_what_a_walk_finds_shown_in_creation_order(string change)
    {
        using var host = new HeadlessHost(Level()).Start("L");
        var s = host.Scene;
        AssertListsMatchWalk(s);
        Assert.Equal(4, s.Renderers.Count); // the hidden levels are not listed
        switch (change)
        {
            case "show a hidden level": s.Find("level2")!.SetActive(true); break;
            case "hide the shown level": s.Find("level0")!.SetActive(false); break;
            case "disable a renderer": s.Find("level0/piece2")!.GetComponent<MeshRenderer>()!.Enabled = false; break;
            case "destroy a level": s.Find("level0")!.Destroy(); break;
            // The first object created gets the newest renderer, so appending to the end of the
            // list would break the expected order.
            case "add a renderer to an early object": s.Find("cam")!.AddComponent<MeshRenderer>(); break;
            case "re-parent under a hidden level":
                s.Find("level0/piece1")!.Transform.SetParent(s.Find("level1")!.Transform);
                break;
            case "show, hide and show again":
                // level1 is shown last but was created before level2, so the final 12 renderers
                // must not follow the order of showing.
                var l1 = s.Find("level1")!;
                l1.SetActive(true); l1.SetActive(false); s.Find("level2")!.SetActive(true); l1.SetActive(true);
                break;
            case "enable the hidden camera": s.Find("hidden cam")!.GetComponent<Camera>()!.Enabled = true; break;
            case "destroy one component": Component.Destroy(s.Find("level0/piece0")!.GetComponent<Rigidbody>()!); break;
        }
        AssertListsMatchWalk(s);
        host.RunFrames(2); // compaction after destroys keeps them in step
        AssertListsMatchWalk(s);
    }

    [Fact]
    public void Lists_are_empty_after_the_scene_is_replaced_and_version_moves_on_change()
    {
        using var host = new HeadlessHost(Level().Add("Empty", s => s.CreateObject("x"))).Start("L");
        var old = host.Scene;
        int v = old.Renderers.Version;
        old.Find("level1")!.SetActive(true);
        Assert.NotEqual(v, old.Renderers.Version);
        host.World.LoadScene("Empty");
        host.Step();
        Assert.Empty(old.Renderers);
        Assert.Empty(old.Cameras);
        Assert.Empty(host.Scene.Renderers);
    }
}
