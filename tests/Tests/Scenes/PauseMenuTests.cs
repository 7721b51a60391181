/*
 * Plays the pause menu through simulated mouse, keyboard and pad input in a headless run of the
 * game's scenes, then checks focus, open pages, active scene and time scale. Each test gets a
 * running level from OpenLevel, owns that host and disposes it, and acts through Tap or
 * PointerClick. Input counts only once a frame is stepped, so a press is set, stepped, released
 * and stepped again. Pausing sets TimeScale to 0, so each test also checks that it is 1 again
 * after leaving the menu.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Modes;
using ParkingGame.Scenes;
using static ParkingGame.Tests.Scenes.PlayerSteps;

namespace ParkingGame.Tests.Scenes;

/// <summary>The level's pause menu, worked by mouse, keyboard and gamepad: Resume, Restart, Garage, Settings.</summary>
public class PauseMenuTests
{
    private static HeadlessHost OpenLevel()
    {
        // The store lives in memory, so no test sees another's progress. The open level count has
        // to be set before the host starts, because the scene may read it while loading.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(GameModes.Baslangic.OpenLevelCountKey, 1);
        var host = new HeadlessHost(GameScenes.Create(), prefs).Start("Baslangic");
        host.RunFrames(5);
        return host;
    }

    private static void Tap(HeadlessHost host, Key key)
    {
        // Press and release each get their own frame. Without the second step, two Taps of the
        // same key in a row would look like one long press, and the focus would move once instead
        // of twice.
        host.Input.SetKey(key, true);
        host.Step();
        host.Input.SetKey(key, false);
        host.Step();
    }

    /// <summary>
    /// Looked up on every call, so a test that restarts the level gets the menu of the scene now
    /// running and not one it held before.
    /// </summary>
    private static PauseMenu Pause(HeadlessHost host) => host.Scene.FindComponent<PauseMenu>()!;
    /// <summary>
    /// Gives null both when nothing has the focus and when the focused thing is not a Button.
    /// </summary>
    private static string? FocusedCaption(HeadlessHost host) => (host.World.Ui.Focused as Button)?.Caption;

    /// <summary>Drives forward a little, so a restart can be told from carrying on.</summary>
    private static Vector3 DriveOff(HeadlessHost host)
    {
        var car = host.Scene.FindWithTag("Player")!;
        var start = car.Transform.Position;
        host.Input.SetAxis(Axis.Vertical, 1f);
        host.RunSeconds(1.5f);
        // The axis holds its value until it is set again, so it is released here; otherwise the
        // car would still be driven after the restart.
        host.Input.SetAxis(Axis.Vertical, 0f);
        // Gives the restart check its meaning: that check accepts a car within 0.3 of the start,
        // which a car that had hardly moved would pass without any restart.
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 2f);
        return start;
    }

    [Fact]
    public void Escape_pauses_with_the_focus_on_Resume_and_the_keyboard_restarts_the_level_from_its_start()
    {
        using var host = OpenLevel();
        var start = DriveOff(host);
        Tap(host, Key.Escape);
        var pause = Pause(host);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, host.World.Time.TimeScale);
        Assert.Equal("Resume", FocusedCaption(host));

        Tap(host, Key.Right);
        Assert.Equal("Restart", FocusedCaption(host));
        Tap(host, Key.Enter);
        host.RunFrames(5);
        Assert.Equal("Baslangic", host.World.ActiveSceneName);
        Assert.Equal(1f, host.World.Time.TimeScale);
        // The car is found again because a restart can replace the scene's objects, and the old
        // reference might then tell nothing about the new level.
        var car = host.Scene.FindWithTag("Player")!;
        Assert.True(Vector3.Distance(start, car.Transform.Position) < 0.3f, "the restarted level puts the car back at its start");
        Assert.False(Pause(host).IsPaused);
    }

    [Fact]
    public void The_gamepad_goes_back_to_the_garage()
    {
        using var host = OpenLevel();
        Tap(host, Key.Escape); // the pad's Start button arrives as Escape
        Tap(host, Key.Right);  // the D-pad arrives as the arrow keys
        // The second step to the right: the focus goes from Resume to Restart, then to Garage.
        Tap(host, Key.Right);
        Assert.Equal("Garage", FocusedCaption(host));
        host.Input.SetButton(InputButton.Submit, true); // the pad's A
        host.Step();
        host.Input.SetButton(InputButton.Submit, false);
        // The scene change may take more than the one frame stepped above, so this polls for the
        // garage and fails with the current scene's name if it never comes.
        WaitForScene(host, GarageScene.Name);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Fact]
    public void The_mouse_opens_the_settings_and_Escape_closes_them_before_the_menu()
    {
        using var host = OpenLevel();
        PointerClick(host, "II");
        var pause = Pause(host);
        Assert.True(pause.IsPaused);
        Assert.Null(host.World.Ui.Focused); // opened by the mouse: no focus ring
        PointerClick(host, "Settings");
        Assert.True(pause.SettingsOpen);
        Tap(host, Key.Escape);
        Assert.False(pause.SettingsOpen);
        Assert.True(pause.IsPaused);
        // The settings are opened a second time to check the other way out, the Back button, which
        // must also leave the pause menu open beneath.
        PointerClick(host, "Settings");
        PointerClick(host, "Back");
        Assert.False(pause.SettingsOpen);
        PointerClick(host, "Resume");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("the pad's B")]
    public void The_back_key_closes_the_help_page_before_it_pauses_and_the_pause_menu_before_it_resumes(string back)
    {
        using var host = OpenLevel();
        var helper = host.Scene.FindComponent<ParkingGame.Level.ParkingManagerBase>()!.Helper!;
        var pause = Pause(host);
        // Closes the top page by the means the test row names: "Escape" taps the key, and any
        // other text presses the Cancel button for one frame.
        void Back()
        {
            if (back == "Escape") { Tap(host, Key.Escape); return; }
            host.Input.SetButton(InputButton.Cancel, true);
            host.Step();
            host.Input.SetButton(InputButton.Cancel, false);
            host.Step();
        }

        PointerClick(host, "?");
        Assert.True(helper.ActiveSelf);
        Back();
        Assert.False(helper.ActiveSelf);
        Assert.False(pause.IsPaused);

        // Over the pause menu the same: the topmost thing goes first, one press each.
        Tap(host, Key.Escape);
        Assert.True(pause.IsPaused);
        PointerClick(host, "Settings");
        Back();
        Assert.False(pause.SettingsOpen);
        Assert.True(pause.IsPaused);
        Back();
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, host.World.Time.TimeScale);
        // With nothing open, Escape (the pad's Start) pauses; the pad's B never stops a drive.
        Back();
        Assert.Equal(back == "Escape", pause.IsPaused);
    }

    [Fact]
    public void The_level_grid_in_the_pause_menu_starts_another_open_level()
    {
        using var host = OpenLevel();
        // The level is already running with a count of 1, so the new count is followed by a
        // reload, which lets the grid be built with three open levels.
        host.World.Prefs.SetInt(GameModes.Baslangic.OpenLevelCountKey, 3);
        host.World.ReloadActiveScene();
        host.RunFrames(5);
        PointerClick(host, "II");
        PointerClick(host, "3");
        PointerClick(host, ParkingGame.Menus.MenuUi.StartCaption);
        host.RunFrames(5);
        // Captions count from 1 and stored levels from 0, so the button "3" stores 2. The next
        // check makes sure the scene really shows that level and did not merely store it.
        Assert.Equal(2, host.World.Prefs.GetInt(GameModes.Baslangic.CurrentLevelKey));
        Assert.Equal(2, host.Scene.FindComponent<LevelSetup>()!.Shown);
        Assert.Equal(1f, host.World.Time.TimeScale);
    }
}
