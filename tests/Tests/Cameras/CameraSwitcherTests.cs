/*
 * Builds a small headless level with three camera rigs, a CameraSwitcher and a button, then checks
 * which rig is active after a switch by key, by button, across a reload and with a rig removed.
 * Level returns the host together with a function that reads the active rigs at the moment it is
 * called. The tests step the host once before their first reading, so the switcher has run a
 * frame.
 */
using ParkingGame.Cameras;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Cameras;

public class CameraSwitcherTests
{
    private static readonly string[] RigNames = { "Chase", "Orbit", "Top" };

    private static HeadlessHost Level(out Func<string> shown)
    {
        var scenes = new SceneList().Add("level", scene =>
        {
            var rigs = new List<SceneObject>();
            foreach (var name in RigNames)
            {
                var rig = scene.CreateObject(name);
                rig.Tag = "MainCamera";
                rig.AddComponent<Camera>();
                rigs.Add(rig);
            }
            var switcher = scene.CreateObject("Cameras").AddComponent<CameraSwitcher>(s => s.rigs = rigs);
            var button = scene.CreateObject("Camera button");
            button.AddComponent<Button>().AddListener(switcher.Next);
            scene.CreateObject("Caption", button).AddComponent<Label>().Text = "Camera";
        });
        var host = new HeadlessHost(scenes);
        host.Start("level");
        // Joins the names of the active rigs, so two left on together would read "Chase,Orbit" and
        // fail the comparison. A destroyed rig is not found and drops out.
        shown = () => string.Join(",", RigNames.Where(n => host.Find(n)?.ActiveSelf == true));
        return host;
    }

    [Fact]
    public void Chase_camera_comes_first_and_the_key_and_the_button_cycle_through_the_rigs()
    {
        using var host = Level(out var shown);
        host.Step();
        Assert.Equal("Chase", shown());
        Assert.Equal("Chase", host.Scene.FindWithTag("MainCamera")!.Name);

        var steps = new (Action press, string expected)[]
        {
            (() => host.Input.SetKey(Key.C, true), "Orbit"),
            (() => Assert.True(host.Click("Camera")), "Top"),
            (() => host.Input.SetKey(Key.C, true), "Chase"),
        };
        foreach (var (press, expected) in steps)
        {
            // Pressing inside the feeder puts the input into the frame about to run. The key is
            // let go after the second step, so that the next C in the table counts as a new press.
            host.InputFeeder = (_, _) => press();
            host.Step();
            host.InputFeeder = null;
            host.Step();                                   // the key is still held: no second switch
            host.Input.SetKey(Key.C, false);
            Assert.Equal(expected, shown());
            Assert.Equal(expected, host.Scene.FindWithTag("MainCamera")!.Name);
        }
    }

    [Fact]
    public void Choice_holds_across_a_reload_but_not_into_a_new_game()
    {
        using (var host = Level(out var shown))
        {
            host.Step();
            host.Scene.FindComponent<CameraSwitcher>()!.Next();
            host.World.ReloadActiveScene();
            host.Step();
            Assert.Equal("Orbit", shown());
            Assert.Equal(1, host.Scene.FindComponent<CameraSwitcher>()!.ActiveIndex);
            Assert.False(host.World.Prefs.HasKey("Orbit"));
        }

        // The choice that survived the reload must not outlive its host: a second one starts at
        // the first rig again.
        using var next = Level(out var shownNext);
        next.Step();
        Assert.Equal("Chase", shownNext());
    }

    [Fact]
    public void Removed_rigs_are_skipped()
    {
        using var host = Level(out var shown);
        host.Step();
        host.Find("Orbit")!.Destroy();
        // From Chase the next rig in the list would be Orbit, but it is gone, so the switch lands
        // on Top.
        host.Scene.FindComponent<CameraSwitcher>()!.Next();
        host.Step();
        Assert.Equal("Top", shown());
    }
}
