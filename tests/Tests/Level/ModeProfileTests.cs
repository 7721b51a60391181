/*
 * Checks that the stored keys of the game modes stay apart and that the lists of modes agree with
 * each other. Keys are a prefix with the level number added directly, so the first class compares
 * generated keys across modes instead of trusting the prefixes. The second class ties the
 * registered modes to the rig's expectations and to the order of the scene list.
 */
using ParkingGame.Scenes;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class ModeProfileTests
{
    [Fact]
    public void Zaman_levels_below_its_limit_share_no_best_time_key_with_another_mode()
    {
        // Mode 4's keys are in use (its level-select screen and the first run) before it has a level scene.
        var others = new[] { ModeProfile.Baslangic, ModeProfile.Mode2, ModeProfile.Mode3, ModeProfile.Mode4, ModeProfile.Z };
        // Collects the minute and second keys of levels 0 to 999 for each of the other modes, far
        // beyond Zaman's own limit.
        var otherKeys = new HashSet<string>();
        foreach (var m in others)
            for (int n = 0; n < 1000; n++) { otherKeys.Add(m.BestMinutesKey(n)); otherKeys.Add(m.BestSecondsKey(n)); }

        for (int n = 0; n < ModeProfile.Zaman.MaxLevels; n++)
        {
            Assert.DoesNotContain(ModeProfile.Zaman.BestMinutesKey(n), otherKeys);
            Assert.DoesNotContain(ModeProfile.Zaman.BestSecondsKey(n), otherKeys);
        }
        // The first level past the limit is where the keys would meet.
        Assert.Equal(ModeProfile.Mode2.BestMinutesKey(0), ModeProfile.Zaman.BestMinutesKey(ModeProfile.Zaman.MaxLevels));
        // The limit is held in two places, and the key check above covers the manager only while
        // both agree.
        Assert.Equal(ParkingManagerZaman.MaxLevels, ModeProfile.Zaman.MaxLevels);
    }

    /// <summary>
    /// There is no separator between prefix and number: level 12 of mode 2 gives "Stars2" + "12",
    /// so "Stars212".
    /// </summary>
    [Theory]
    [InlineData("z", 10, "Starsz10")]
    [InlineData("2", 12, "Stars212")]
    [InlineData("Baslangic", 0, "Starsbaslangic0")]
    public void Per_level_keys_append_the_plain_level_number(string suffix, int level, string key)
        => Assert.Equal(key, GameModes.Named(suffix)!.Profile.StarsKey(level));
}

public class GameModeListTests
{
    /// <summary>
    /// Both sides are sorted, so the order of the rows does not matter, but a missing, extra or
    /// doubled name fails.
    /// </summary>
    [Fact]
    public void Every_game_mode_has_its_expectations_in_the_level_rig()
        => Assert.Equal(GameModes.All.Select(m => m.Name).Order(), LevelMode.All.Select(m => m.Name).Order());

    [Fact]
    public void The_scene_list_holds_a_level_scene_for_every_mode_after_the_menu_and_garage()
    {
        var list = GameScenes.Create();
        Assert.Equal(0, list.IndexOf(GameScenes.MainMenu));
        Assert.Equal(1, list.IndexOf(GameScenes.Garage));
        // The menu and garage take indexes 0 and 1, so mode i of the list must sit at 2 + i;
        // reordering either list alone breaks this.
        for (int i = 0; i < GameModes.All.Count; i++) Assert.Equal(2 + i, list.IndexOf(GameModes.All[i].SceneName));
    }
}
