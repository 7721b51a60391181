/*
 * Checks the typed game settings that sit over the preference store: the keys they use, how they
 * read odd stored values, what they write, and when the store's change stamp moves. The tests put
 * raw values under literal keys in an in-memory store and read them through GameSettings, or write
 * through GameSettings and look at the raw key. Keys and stored numbers are the format of existing
 * saves, so they are spelled out here independently of the settings' own definitions.
 */
using ParkingGame.Engine;
using ParkingGame.Preferences;

namespace ParkingGame.Tests.Preferences;

public class GameSettingsTests
{
    [Fact]
    public void Every_setting_keeps_its_stored_key_and_no_two_share_one()
    {
        // Players' saved settings are under these names; a renamed key would lose them.
        string[] stored =
        [
            "Settings.EffectsVolume", "Settings.AmbienceVolume", "Settings.Window", "Settings.Quality", "AmbientSound",
            "parkinggame.onScreenControls", "ghost_car_off", "aid_pad_dead_zone", "aid_text_size",
            "aid_gear_lever", "aid_sensors", "aid_rear_camera", "aid_spot_arrow", "aid_minimap", "aid_park_hint", "aid_flip_steering",
            "aid_fixed_fov", "aid_colour_blind", "aid_steering_wheel", "aid_mouse_steering", "aid_beginner_hints", "aid_creep",
            "aid_key_steer_left", "aid_key_steer_right", "aid_key_brake", "aid_key_accelerate", "aid_key_handbrake", "aid_key_camera",
            "aid_key_gear_park", "aid_key_gear_drive", "aid_key_turn_left", "aid_key_turn_right", "aid_key_get_out",
        ];
        var keys = GameSettings.All.Select(s => s.Key).ToList();
        // Both lists are sorted, so the order of All is free, but a missing, extra or renamed key
        // fails. A new setting needs its key added to the list above.
        Assert.Equal(stored.Order(), keys.Order());
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }

    /// <summary>
    /// A row holds a description, a raw write, the read under test and the expected result. Numbers
    /// outside a range are clamped, so a dead zone of 5 reads as 0.6, while a value that names no
    /// choice gives a fallback such as -1 or Automatic. A key pair has its first key in the low
    /// byte and its second in the next, so 0x1ffff doesn't fit.
    /// </summary>
    public static TheoryData<string, Action<PreferenceStore>, Func<PreferenceStore, object>, object> Stored => new()
    {
        { "an aid switch with a number that is neither on nor off", p => p.SetInt("aid_sensors", 7), p => GameSettings.Of(Aid.ParkingSensors).Read(p), true },
        { "an aid switch stored as text", p => p.SetString("aid_minimap", "yes"), p => GameSettings.Of(Aid.Minimap).Read(p), false },
        { "an aid switch turned on", p => p.SetInt("aid_minimap", 1), p => GameSettings.Of(Aid.Minimap).Read(p), true },
        { "a dead zone past its range", p => p.SetFloat("aid_pad_dead_zone", 5f), p => GameSettings.PadDeadZone.Read(p), 0.6f },
        { "a text size below its range", p => p.SetFloat("aid_text_size", 0.1f), p => GameSettings.TextSize.Read(p), 0.8f },
        { "a volume stored as an integer", p => p.SetInt("Settings.EffectsVolume", 0), p => GameSettings.EffectsVolume.Read(p), 1f },
        { "an on-screen controls number that names no choice", p => p.SetInt("parkinggame.onScreenControls", 9), p => GameSettings.OnScreenControls.Read(p), OnScreenControlsMode.Automatic },
        { "on-screen controls hidden", p => p.SetInt("parkinggame.onScreenControls", 2), p => GameSettings.OnScreenControls.Read(p), OnScreenControlsMode.Never },
        { "a window size the game doesn't offer", p => p.SetString("Settings.Window", "800x600"), p => GameSettings.Window.Read(p), -1 },
        { "full screen", p => p.SetString("Settings.Window", "fullscreen"), p => GameSettings.Window.Read(p), 3 },
        { "a quality with no preset", p => p.SetString("Settings.Quality", "Ultra"), p => GameSettings.Quality.Read(p), -1 },
        { "a key pair past two bytes", p => p.SetInt("aid_key_camera", 0x1ffff), p => GameSettings.Of(DriveAction.Camera).Read(p), (Key.C, Key.None) },
        { "a key pair naming no key", p => p.SetInt("aid_key_camera", 250), p => GameSettings.Of(DriveAction.Camera).Read(p), (Key.C, Key.None) },
        { "a key pair the player chose", p => p.SetInt("aid_key_camera", (int)Key.V | (int)Key.B << 8), p => GameSettings.Of(DriveAction.Camera).Read(p), (Key.V, Key.B) },
        { "the ghost with a number that hides nothing", p => p.SetInt("ghost_car_off", 5), p => GameSettings.Ghost.Read(p), true },
        { "the ghost hidden", p => p.SetInt("ghost_car_off", 1), p => GameSettings.Ghost.Read(p), false },
        { "the ambient sound with a number other than 3", p => p.SetInt("AmbientSound", 1), p => GameSettings.AmbientSound.Read(p), false },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void A_stored_value_is_read_through_its_settings_checks(string what, Action<PreferenceStore> write, Func<PreferenceStore, object> read, object expected)
    {
        var prefs = PreferenceStore.InMemory();
        write(prefs);
        // Equals on boxed values also compares their types, so an expected 1 would not match a
        // read 1f.
        Assert.True(expected.Equals(read(prefs)), $"{what}: read {read(prefs)}, expected {expected}");
    }

    [Fact]
    public void A_setting_writes_only_what_it_can_read_back()
    {
        var prefs = PreferenceStore.InMemory();
        // NaN has no place in a range, so the default is what must be found under the key.
        GameSettings.PadDeadZone.Write(prefs, float.NaN);
        Assert.Equal(GameSettings.PadDeadZone.Default, prefs.GetFloat("aid_pad_dead_zone"));
        // 7 names no window choice, so the write must leave the key absent.
        GameSettings.Window.Write(prefs, 7);
        Assert.False(prefs.HasKey("Settings.Window"));
        // The key states the opposite of the setting: a ghost that isn't shown is stored as 1.
        GameSettings.Ghost.Write(prefs, false);
        Assert.Equal(1, prefs.GetInt("ghost_car_off"));
        GameSettings.AmbientSound.Write(prefs, true);
        // On is stored as 3; the table above has a stored 1 reading as off.
        Assert.Equal(3, prefs.GetInt("AmbientSound"));
    }

    [Fact]
    public void The_stores_change_stamp_moves_on_every_change_and_only_then()
    {
        var prefs = PreferenceStore.InMemory();
        // Measures the difference across one change, so the checks don't depend on the stamp's
        // starting value.
        int Moved(Action change) { int before = prefs.ChangeStamp; change(); return prefs.ChangeStamp - before; }

        Assert.Equal(1, Moved(() => prefs.SetInt("aid_minimap", 1)));
        // The same value again is no change, and neither is the infinite float below, which the
        // store doesn't take.
        Assert.Equal(0, Moved(() => prefs.SetInt("aid_minimap", 1)));
        Assert.Equal(0, Moved(() => prefs.SetFloat("aid_text_size", float.PositiveInfinity)));
        Assert.Equal(1, Moved(() => prefs.DeleteKey("aid_minimap")));
        Assert.Equal(0, Moved(() => prefs.DeleteKey("aid_minimap")));
        prefs.BeginScratch();
        // BeginScratch runs outside Moved, so its own effect on the stamp isn't checked; a write
        // made during scratch and the end of scratch count one each.
        Assert.Equal(1, Moved(() => prefs.SetString("Settings.Window", "fullscreen")));
        Assert.Equal(1, Moved(prefs.EndScratch));
        Assert.Equal(1, Moved(prefs.DeleteAll));
    }
}
