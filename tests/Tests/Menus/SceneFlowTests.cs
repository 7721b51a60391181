/*
 * Tests the small components that move between scenes: the simple main menu and two reload
 * buttons. MenuScene puts them on one object in the second scene of the list and runs a frame. A
 * test then calls one action and steps the host, since the scene changes in the next step and not
 * inside the call.
 */
using ParkingGame.Engine;
using ParkingGame.Menus;

namespace ParkingGame.Tests.Menus;

public class SceneFlowTests
{
    /// <summary>"First" (index 0) and "Menu", whose objects carry the scene-flow components.</summary>
    private static HeadlessHost MenuScene()
    {
        // Starting in "Menu", at index 1, makes a return to the first scene visible as a change of
        // name.
        var list = new SceneList()
            .Add("First", s => s.CreateObject("FirstRoot"))
            .Add("Menu", s =>
            {
                var loading = Scenes.Hidden(s, "Loading");
                var flow = s.CreateObject("Flow");
                flow.AddComponent<MainMenu>(m => m.Loading = loading);
                flow.AddComponent<sahneyiYenile>();
                flow.AddComponent<yenilesahneyi>();
            });
        var host = new HeadlessHost(list).Start("Menu");
        host.Step();
        return host;
    }

    [Fact]
    public void MainMenu_LoadLevel_shows_the_overlay_then_replaces_the_scene()
    {
        using var host = MenuScene();
        host.Scene.FindComponent<MainMenu>()!.LoadLevel("First");

        Assert.True(host.Find("Loading")!.ActiveSelf);
        Assert.Equal("Menu", host.World.ActiveSceneName);
        host.Step();
        Assert.Equal("First", host.World.ActiveSceneName);
    }

    [Fact]
    public void MainMenu_LoadLevel_of_an_unknown_scene_hides_the_overlay_again()
    {
        using var host = MenuScene();
        host.Scene.FindComponent<MainMenu>()!.LoadLevel("Nowhere");
        // The step gives a wrongly queued load the chance to run before the menu is checked.
        host.Step();

        Assert.Equal("Menu", host.World.ActiveSceneName);
        Assert.False(host.Find("Loading")!.ActiveSelf);
        Assert.True(host.World.Diagnostics.Contains("Nowhere"));
    }

    [Theory]
    [InlineData("sahneYenile")]
    [InlineData("yenileEvent")]
    public void Reload_buttons_go_back_to_the_first_scene(string action)
    {
        using var host = MenuScene();
        // Both components must lead to the same result, so the theory only picks which one is
        // called.
        if (action == "sahneYenile") host.Scene.FindComponent<sahneyiYenile>()!.sahneYenile();
        else host.Scene.FindComponent<yenilesahneyi>()!.yenileEvent();
        host.Step();

        Assert.Equal("First", host.World.ActiveSceneName);
        Assert.NotNull(host.Find("FirstRoot"));
    }

    [Fact]
    public void MainMenu_Exit_quits()
    {
        using var host = MenuScene();
        host.Scene.FindComponent<MainMenu>()!.Exit();
        Assert.True(host.Platform.QuitRequested);
    }
}
