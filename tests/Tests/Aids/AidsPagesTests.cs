/*
 * Opens the driving aids page the way a player does, by clicking through the main menu's settings,
 * and checks that its controls reach the preference store. OpenAidsPage gives each test a host
 * with an empty in-memory store, and Find fetches the one component to inspect. Input is set by
 * hand and takes effect in the next Step, so the order of setting, stepping and checking matters.
 */
using ParkingGame.Aids;
using ParkingGame.Engine;
using ParkingGame.Preferences;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Aids;

public class AidsPagesTests
{
    private static T Find<T>(HeadlessHost host) where T : Component
    {
        var list = new List<T>();
        host.Scene.FindComponents(list);
        // Single fails on none as well as on two, so a component built twice is noticed too.
        return Assert.Single(list);
    }

    /// <summary>The main menu with its settings' driving aids page open.</summary>
    private static HeadlessHost OpenAidsPage()
    {
        var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory()).Start();
        // A frame is run after each click so that the page it opens is in place before the next
        // caption is looked for.
        host.Step();
        Assert.True(host.Click("Settings"));
        host.Step();
        Assert.True(host.Click(AidsPages.ButtonCaption));
        host.Step();
        return host;
    }

    [Fact]
    public void The_settings_open_the_aids_page_whose_switches_store_each_aid_and_whose_keys_page_remaps_and_resets()
    {
        using var host = OpenAidsPage();
        var toggles = Find<AidToggles>(host);
        // The toggles are indexed by the numeric value of Aid, so the array's order must follow
        // the enum.
        var minimap = toggles.toggles[(int)Aid.Minimap]!;
        Assert.False(minimap.IsOn);
        minimap.IsOn = true;
        Assert.True(GameSettings.Of(Aid.Minimap).Read(host.World.Prefs));
        toggles.RaiseDeadZone();
        // One press from the default must store 0.25, compared to three decimals because it is a
        // float.
        Assert.Equal(0.25f, GameSettings.PadDeadZone.Read(host.World.Prefs), 3);

        Assert.True(host.Click(AidsPages.KeysCaption));
        host.Step();
        var keys = Find<KeyRemapScreen>(host);
        Assert.True(host.Click("C")); // the camera's key
        host.Step();
        Assert.True(keys.Listening);
        // The listening screen picks the key up during the step, so V must be down across it;
        // releasing it afterwards keeps it out of the next wait.
        host.Input.SetKey(Key.V, true);
        host.Step();
        host.Input.SetKey(Key.V, false);
        Assert.False(keys.Listening);
        Assert.Equal((Key.V, Key.None), GameSettings.Of(DriveAction.Camera).Read(host.World.Prefs));
        Assert.True(host.Click("V")); // its button shows the new key
        host.Step();
        // Escape while waiting keeps the old key and does nothing else: the main menu's exit question stays shut.
        var exit = Find<ParkingGame.Menus.MainUtility>(host).exitMenu!;
        host.Input.SetKey(Key.Escape, true);
        host.Step();
        host.Input.SetKey(Key.Escape, false);
        host.Step();
        Assert.False(keys.Listening);
        Assert.False(exit.Showing);
        Assert.Equal((Key.V, Key.None), GameSettings.Of(DriveAction.Camera).Read(host.World.Prefs));
        Assert.True(host.Click(AidsPages.ResetCaption));
        // The reset is stored within the click, so no frame is needed before reading.
        Assert.Equal(GameSettings.Of(DriveAction.Camera).Default, GameSettings.Of(DriveAction.Camera).Read(host.World.Prefs));
    }

    [Fact]
    public void The_aids_page_names_the_connected_gamepad_and_follows_it_connecting_and_going_away()
    {
        using var host = OpenAidsPage();
        var status = Find<GamepadStatus>(host);
        Assert.Equal("Gamepad: None connected", status.Value!.Text);
        host.Input.SetGamepad("Xbox 360 Controller");
        host.Step();
        Assert.Equal("Gamepad: Xbox 360 Controller", status.Value.Text);
        host.Input.SetGamepad("");
        host.Step();
        Assert.Equal("Gamepad: None connected", status.Value.Text);
    }
}
