/*
 * Checks that the game modes stay apart in their names, scenes, stored keys and classes. The key
 * tests compare the strings the modes produce, and the list tests compare GameModes.All with the
 * level rig, the mode classes and the scene list. Daily and Custom are appended by hand wherever a
 * check has to cover them too.
 */
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Modes;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Level;

public class GameModeTests
{
    [Fact]
    public void Zaman_levels_below_its_limit_share_no_best_time_key_with_another_mode()
    {
        var others = GameModes.All.Where(m => m != GameModes.Zaman).Append(GameModes.Daily).Append(GameModes.Custom);
        var otherKeys = new HashSet<string>();
        foreach (var m in others)
            for (int n = 0; n < 1000; n++) { otherKeys.Add(m.BestMinutesKey(n)); otherKeys.Add(m.BestSecondsKey(n)); }

        // A key is a prefix followed by the level number, and Zaman's "Dakika" is also the start
        // of mode 2's "Dakika2". With a limit of 20, Zaman's level 20 and mode 2's level 0 would
        // both be "Dakika20".
        for (int n = 0; n < GameModes.Zaman.MaxLevels; n++)
        {
            Assert.DoesNotContain(GameModes.Zaman.BestMinutesKey(n), otherKeys);
            Assert.DoesNotContain(GameModes.Zaman.BestSecondsKey(n), otherKeys);
        }
        // The first level past the limit is where the keys would meet.
        Assert.Equal(GameModes.Mode2.BestMinutesKey(0), GameModes.Zaman.BestMinutesKey(GameModes.Zaman.MaxLevels));
        Assert.Equal(ParkingManagerZaman.MaxLevels, GameModes.Zaman.MaxLevels);
    }

    /// <summary>
    /// No separator or padding goes in between: "Stars2" and 12 give "Stars212". The last row shows
    /// that the prefix need not match the letter case of the looked-up name.
    /// </summary>
    [Theory]
    [InlineData("z", 10, "Starsz10")]
    [InlineData("2", 12, "Stars212")]
    [InlineData("Baslangic", 0, "Starsbaslangic0")]
    public void Per_level_keys_append_the_plain_level_number(string suffix, int level, string key)
        => Assert.Equal(key, GameModes.Named(suffix)!.StarsKey(level));
}

public class GameModeListTests
{
    /// <summary>
    /// Sorting both sides makes the order of the lists irrelevant, but a missing or doubled name
    /// still fails.
    /// </summary>
    [Fact]
    public void Every_game_mode_has_its_expectations_in_the_level_rig()
        => Assert.Equal(GameModes.All.Select(m => m.Name).Order(), LevelMode.All.Select(m => m.Name).Order());

    [Fact]
    public void Every_mode_the_daily_challenge_and_the_players_levels_have_one_set_of_classes_on_its_own_keys()
    {
        var modes = GameModes.All.Append(GameModes.Daily).Append(GameModes.Custom).ToList();
        Assert.Equal(modes, ModeClasses.All.Select(c => c.Mode));
        // The empty scene only supplies a running host on which components can be created.
        using var host = new HeadlessHost(new SceneList().Add("Empty", _ => { }), PreferenceStore.InMemory()).Start();
        foreach (var mode in modes)
        {
            var classes = mode.Classes();
            var o = host.Scene.CreateObject(mode.Name);
            Assert.Same(mode, classes.AddManager(o, new ManagerRefs()).Mode);
            Assert.Same(mode, classes.AddLevelSelect(o).Mode);
        }
    }

    [Fact]
    public void Mode_names_scenes_and_stored_keys_differ_between_modes()
    {
        var modes = GameModes.All.Append(GameModes.Daily).Append(GameModes.Custom).ToList();
        // Equal counts before and after Distinct mean that no two modes share the value.
        foreach (var pick in new Func<GameMode, string>[] { m => m.Name, m => m.SceneName, m => m.CurrentLevelKey, m => m.OpenLevelCountKey, m => m.StarsPrefix })
            Assert.Equal(modes.Count, modes.Select(pick).Distinct().Count());
    }

    [Fact]
    public void The_scene_list_holds_a_level_scene_for_every_mode_after_the_menu_and_garage()
    {
        var list = GameScenes.Create();
        Assert.Equal(0, list.IndexOf(GameScenes.MainMenu));
        Assert.Equal(1, list.IndexOf(GameScenes.Garage));
        // Index 0 is the menu and 1 the garage, so mode i must sit at 2 + i, in the order of
        // GameModes.All.
        for (int i = 0; i < GameModes.All.Count; i++) Assert.Equal(2 + i, list.IndexOf(GameModes.All[i].SceneName));
    }
}
