/*
 * Compares the lists that a scene keeps by type, and its finds by type, with plain walks over the
 * scene. Each test builds a scene, checks that both agree, makes one named change, and checks
 * again at once and after two frames. The check at once shows that a change needs no frame to take
 * effect, and the later one covers the clearing away of destroyed items. Order counts as much as
 * content, since the sequences are compared item by item in creation order. The walk used for the
 * kept lists itself relies on FindComponents, which the second half of the class tests against the
 * objects themselves.
 */
using ParkingGame.Engine;

namespace ParkingGame.Tests.Engine;

/// <summary>The scene's per-type lists against a walk of the whole scene, through shows, hides and destroys.</summary>
public class SceneListTests
{
    /// <summary>What a walk of the whole scene finds shown, in its order: the lists must match it at every step.</summary>
    private static List<T> Walk<T>(Scene scene) where T : Component
    {
        var all = new List<T>();
        scene.FindComponents(all);
        all.RemoveAll(c => !c.IsActiveAndEnabled);
        return all;
    }

    private static void AssertListsMatchWalk(Scene scene)
    {
        Assert.Equal(Walk<MeshRenderer>(scene), scene.Renderers);
        Assert.Equal(Walk<Camera>(scene), scene.Cameras);
        Assert.Equal(Walk<Light>(scene), scene.Lights);
        Assert.Equal(Walk<Canvas>(scene), scene.Canvases);
        Assert.Equal(Walk<Rigidbody>(scene), scene.Bodies);
    }

    private static SceneList Level() => new SceneList().Add("L", s =>
    {
        s.CreateObject("cam").AddComponent<Camera>();
        s.CreateObject("sun").AddComponent<Light>();
        s.CreateObject("hud").AddComponent<Canvas>();
        for (int level = 0; level < 3; level++)
        {
            // Three levels of four pieces each, with only level0 shown: twelve renderers exist and
            // four are listed. The first piece of each level also has a body, so one body of three
            // is listed.
            var root = s.CreateObject("level" + level);
            root.SetActive(level == 0);
            for (int i = 0; i < 4; i++)
            {
                var o = s.CreateObject($"piece{i}", root);
                o.AddComponent<MeshRenderer>();
                if (i == 0) o.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            }
        }
        // The object itself is shown and only its component is disabled, which must keep the
        // camera off the list too.
        s.CreateObject("hidden cam").AddComponent<Camera>().Enabled = false;
    });

    /// <summary>
    /// Each name is matched by its exact text in the test's switch; a name without a case there
    /// would change nothing and still pass.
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
            // The camera's object was created first, so its new renderer belongs at the head of
            // the list, not at the end.
            case "add a renderer to an early object": s.Find("cam")!.AddComponent<MeshRenderer>(); break;
            case "re-parent under a hidden level":
                // The piece stays enabled and active itself, but its new parent is hidden, so it
                // must leave the lists.
                s.Find("level0/piece1")!.Transform.SetParent(s.Find("level1")!.Transform);
                break;
            case "show, hide and show again":
                var l1 = s.Find("level1")!;
                // The second level is shown before the first one is shown for the last time, yet
                // the first one's pieces must come first: order follows creation, not the time of
                // showing.
                l1.SetActive(true); l1.SetActive(false); s.Find("level2")!.SetActive(true); l1.SetActive(true);
                break;
            case "enable the hidden camera": s.Find("hidden cam")!.GetComponent<Camera>()!.Enabled = true; break;
            case "destroy one component": Component.Destroy(s.Find("level0/piece0")!.GetComponent<Rigidbody>()!); break;
        }
        // No frame has run since the change, so the lists must have been brought up to date by the
        // change itself.
        AssertListsMatchWalk(s);
        host.RunFrames(2); // compaction after destroys keeps them in step
        AssertListsMatchWalk(s);
    }

    [Fact]
    public void Lists_are_empty_after_the_scene_is_replaced_and_version_moves_on_change()
    {
        using var host = new HeadlessHost(Level().Add("Empty", s => s.CreateObject("x"))).Start("L");
        var old = host.Scene;
        // The number is taken before the change and only compared for difference, so the test does
        // not fix how far it moves.
        int v = old.Renderers.Version;
        old.Find("level1")!.SetActive(true);
        Assert.NotEqual(v, old.Renderers.Version);
        host.World.LoadScene("Empty");
        host.Step();
        // The old scene's lists are emptied when it is replaced, so a reference kept to it leads
        // to no renderers or cameras.
        Assert.Empty(old.Renderers);
        Assert.Empty(old.Cameras);
        Assert.Empty(host.Scene.Renderers);
    }

    /// <summary>
    /// Finds must also work by interface and by base class: a MarkedPiece answers to Piece, IMarked
    /// and Component, while MarkedOther answers to IMarked but not to Piece.
    /// </summary>
    private interface IMarked { }
    private class Piece : Component { }
    private sealed class MarkedPiece : Piece, IMarked { }
    private sealed class MarkedOther : Component, IMarked { }

    /// <summary>What a walk of every object finds of a type, shown or not: what the finds by type must give.</summary>
    private static List<T> WalkEveryObject<T>(Scene scene) where T : class
    {
        var all = new List<T>();
        foreach (var o in scene.Objects)
            if (!o.IsDestroyed) o.GetComponents(all);
        return all;
    }

    private static void AssertFindsMatchWalk(Scene scene)
    {
        void Check<T>() where T : class
        {
            var found = new List<T>();
            scene.FindComponents(found);
            var walked = WalkEveryObject<T>(scene);
            Assert.Equal(walked, found);
            // The single find must give the first item of the walk, the same instance. With
            // nothing of the type in the scene both sides are null, which also passes.
            Assert.Same(walked.FirstOrDefault(), scene.FindComponent<T>());
        }
        Check<Component>();
        Check<Piece>();
        Check<IMarked>();
        Check<MarkedOther>();
        Check<MeshRenderer>();
        // No body is ever added in this test, so this checks the empty result.
        Check<Rigidbody>();
    }

    /// <summary>
    /// "nothing" has no case in the switch on purpose: it checks the scene as built, and again
    /// after frames without a change.
    /// </summary>
    public static TheoryData<string> FindChanges => new()
    {
        "nothing", "add pieces to early objects", "a type new to the scene", "destroy a level", "destroy one component",
    };

    [Theory]
    [MemberData(nameof(FindChanges))]
    public void Finds_by_type_give_what_a_walk_of_every_object_gives_in_creation_order(string change)
    {
        var list = new SceneList().Add("L", s =>
        {
            var early = s.CreateObject("early");
            early.AddComponent<MeshRenderer>();
            for (int level = 0; level < 3; level++)
            {
                var root = s.CreateObject("level" + level);
                root.SetActive(level == 0);
                for (int i = 0; i < 3; i++)
                {
                    var o = s.CreateObject($"piece{i}", root);
                    if (i == 1) o.AddComponent<MarkedPiece>(); else o.AddComponent<Piece>();
                    o.AddComponent<MeshRenderer>();
                }
            }
            // Added after later objects had theirs: found in the place of its object.
            early.AddComponent<MarkedPiece>();
        });
        using var host = new HeadlessHost(list).Start("L");
        var s = host.Scene;
        // This check also asks for MarkedOther while the scene has none, so an empty answer
        // remembered from here would show up once the type is added.
        AssertFindsMatchWalk(s);
        switch (change)
        {
            case "add pieces to early objects":
                s.Find("level1/piece2")!.AddComponent<MarkedPiece>();
                s.Find("early")!.AddComponent<Piece>();
                break;
            case "a type new to the scene":
                // Added to the later object first, so the finds must put the early object's
                // component in front although it came second.
                s.Find("level2/piece0")!.AddComponent<MarkedOther>();
                s.Find("early")!.AddComponent<MarkedOther>();
                break;
            case "destroy a level": s.Find("level0")!.Destroy(); break;
            case "destroy one component": Component.Destroy(s.Find("early")!.GetComponent<MarkedPiece>()!); break;
        }
        AssertFindsMatchWalk(s);
        // The removal of destroyed items must leave the order of the others as it was.
        host.RunFrames(2); // after the destroyed are dropped
        AssertFindsMatchWalk(s);
    }
}
