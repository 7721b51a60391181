/*
 * Walks a player through the main menu and garage by clicking captions and pressing Escape, then
 * checks the active scene, objects found by path and the values left in the preference store.
 * GarageFixture builds the scenes with empty level scenes, so a confirmed level is judged by the
 * scene name and the stored level index. The last class instead runs the real scene list, to see a
 * level loader pick that index up. A path lookup such as "GarageCanvas/ScreenSlot/..." is part of
 * the checks, so renaming an object in a scene breaks these tests.
 */
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Garage;

public class GarageFlowTests
{
    /// <summary>
    /// Follows one unbroken route on first-run defaults: menu, loading screen, garage, level
    /// dialog, level scene. Nothing is written to the store by the test itself, so the balance and
    /// the locks come from what the first menu start stores.
    /// </summary>
    [Fact]
    public void A_new_player_gets_from_the_menu_to_the_first_beginner_level_in_the_garage()
    {
        using var f = new GarageFixture();
        Assert.Equal("1,400", f.Object("MenuCanvas/Coins/Balance").GetComponent<Label>()!.Text);

        f.Click(MainMenuScene.PlayCaption);
        // The menu stays behind its loading screen until the garage is ready.
        Assert.True(f.SceneName == GarageScene.Name || f.Object("LoadingCanvas/Loading").ActiveSelf);
        // Loading takes some frames, so the garage's objects can be looked up only after this
        // wait, which also runs one more frame for its components to start.
        f.WaitForScene(GarageScene.Name);

        // The garage opens on the beginner levels: level 1 open, level 2 locked.
        Assert.True(f.Object("GarageCanvas/ScreenSlot/BaslangicLevels").ActiveInHierarchy);
        Assert.False(f.Object("GarageCanvas/ScreenSlot/BaslangicLevels/Grid/Level1/Lock").ActiveSelf);
        Assert.True(f.Object("GarageCanvas/ScreenSlot/BaslangicLevels/Grid/Level2/Lock").ActiveSelf);
        Assert.Equal("1,400", f.Object("GarageCanvas/TopBar/Coins/Balance").GetComponent<Label>()!.Text);

        // Level buttons carry the one-based level number as their caption, so this presses level
        // 1.
        f.Click("1");
        var dialog = f.Object("GarageCanvas/Dialogs/BaslangicDialog");
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Level 1", dialog.Find("Box/Title")!.GetComponent<Label>()!.Text);

        f.Click(MenuUi.StartCaption);
        f.WaitForScene("Baslangic");
        // The stored level is a zero-based index: button "1" leaves 0 here.
        Assert.Equal(0, f.Prefs.GetInt("quibbaslangic"));
    }

    /// <summary>
    /// The first value is an index into GameModes.All, so reordering that list means reordering
    /// these rows. Scene names and keys are written out as literals rather than taken from the
    /// mode, so a changed key, which would lose sight of stored progress, makes a row fail.
    /// </summary>
    public static TheoryData<int, string, string> Modes => new()
    {
        // offered position, level scene, current-level key
        { 0, "Baslangic", "quibbaslangic" },
        { 1, "2", "quib2" },
        { 2, "3", "quib3" },
        { 3, "z", "quibz" },
        { 4, "Day_ZamanaKarsi", "quib" },
        { 5, "4", "quib4" },
    };

    /// <summary>
    /// An open count of 3 makes level 3 the highest open one, so the test presses the last button
    /// that may still open a dialog. That button maps to entry 2 of the level file and to a stored
    /// index of 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Modes))]
    public void Confirming_an_open_level_stores_it_and_loads_the_modes_scene(int position, string scene, string key)
    {
        var mode = GameModes.All[position];
        using var f = new GarageFixture(GarageScene.Name, p => p.SetInt(mode.OpenLevelCountKey, 3));
        // The garage starts on the beginner grid, so the mode's own grid and dialog are reached by
        // choosing its title first.
        f.Click(mode.Title);
        // One button per level of the mode's level file.
        var levels = LevelFile.ForMode(mode);
        var grid = f.Object($"GarageCanvas/ScreenSlot/{mode.Name}Levels/Grid");
        // The count comes from the level file, so adding levels to a mode needs no change here.
        Assert.Equal(levels.Count, grid.Transform.Children.Count);

        f.Click("3");
        Assert.Equal(levels[2].Name, f.Object($"GarageCanvas/Dialogs/{mode.Name}Dialog/Box/LevelName").GetComponent<Label>()!.Text);
        f.Click(MenuUi.StartCaption);
        f.WaitForScene(scene);
        Assert.Equal(2, f.Prefs.GetInt(key));
    }

    /// <summary>
    /// Covers both answers to a level button on first-run defaults: level 2 is locked and shows a
    /// note that hides itself after a while, level 1 is open and shows the dialog. Cancel has to
    /// close the dialog without leaving the garage.
    /// </summary>
    [Fact]
    public void A_locked_level_opens_no_dialog_says_what_opens_it_and_cancel_closes_an_open_one()
    {
        using var f = new GarageFixture(GarageScene.Name);
        var dialog = f.Object("GarageCanvas/Dialogs/BaslangicDialog");
        var notes = new List<LockedLevelNote>();
        // The notes are gathered while hidden, so the search has to return inactive ones too;
        // otherwise the list would be empty and Assert.Single below would fail.
        f.Host.Scene.FindComponents(notes);
        Assert.DoesNotContain(notes, n => n.SceneObject.ActiveInHierarchy);
        f.Click("2");
        Assert.False(dialog.ActiveSelf);
        var shown = Assert.Single(notes, n => n.SceneObject.ActiveInHierarchy);
        Assert.Equal("Level 2 opens when you park level 1", shown.text!.Text);
        // The extra 0.1 seconds carries the clock past the moment the note is due to hide, so
        // frame rounding cannot decide the result.
        f.Host.RunSeconds(LockedLevelNote.ShowSeconds + 0.1f);
        Assert.False(shown.SceneObject.ActiveSelf);

        f.Click("1");
        Assert.True(dialog.ActiveSelf);
        f.Click(MenuUi.CancelCaption);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(GarageScene.Name, f.SceneName);
    }

    /// <summary>
    /// Progress keys end in the mode's suffix and, for stars and times, a zero-based level index,
    /// so "Starsz0" belongs to the button named Level1. An open count of 2 unlocks Level1 and
    /// Level2 and leaves Level3 locked.
    /// </summary>
    [Fact]
    public void The_grid_shows_stored_stars_and_best_times_of_the_mode_on_show()
    {
        using var f = new GarageFixture(GarageScene.Name, p =>
        {
            p.SetInt("Levelz", 2);
            p.SetInt("Starsz0", 2);
            p.SetFloat("Dakikaz0", 1f);
            // With 1 minute stored above, 5.7 seconds must show as "01:05": the seconds are cut,
            // not rounded, which would give "01:06".
            p.SetFloat("Saniyez0", 5.7f);
        });
        f.Click(GameModes.Z.Title);
        var level1 = f.Object("GarageCanvas/ScreenSlot/zLevels/Grid/Level1");
        Assert.Equal("01:05", level1.Find("BestTime")!.GetComponent<Label>()!.Text);
        // Two stored stars light the first two star objects and leave the third hidden.
        Assert.Equal(new[] { true, true, false }, new[] { "Star1", "Star2", "Star3" }.Select(s => level1.Find("Stars/" + s)!.ActiveSelf));
        Assert.False(f.Object("GarageCanvas/ScreenSlot/zLevels/Grid/Level2/Lock").ActiveSelf);
        Assert.True(f.Object("GarageCanvas/ScreenSlot/zLevels/Grid/Level3/Lock").ActiveSelf);
        // Only the chosen mode's grid shows.
        Assert.False(f.Object("GarageCanvas/ScreenSlot/BaslangicLevels").ActiveSelf);
    }

    /// <summary>
    /// Quick play turns an open count into a zero-based index, so 4 open levels start index 3. A
    /// count beyond the end of the level file, such as 99, has to stop at the last level.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]   // a new player: the first level
    [InlineData(4, 3)]      // four open: the newest of them
    [InlineData(99, -1)]    // everything passed: the mode's last level
    public void Quick_play_starts_the_newest_open_beginner_level(int? open, int expected)
    {
        // The -1 in the data stands for the last level, whose index depends on the level file and
        // so cannot be written in an attribute.
        if (expected < 0) expected = LevelFile.ForMode(GameModes.Baslangic).Count - 1;
        // A null count passes no callback and keeps the first-run value. Otherwise the fixture
        // loads the menu again after the write, so the menu starts with the new count in the
        // store.
        using var f = new GarageFixture(GameScenes.MainMenu, open is int n ? p => p.SetInt("Levelbaslangic", n) : null);
        f.Click(MainMenuScene.QuickPlayCaption);
        f.WaitForScene("Baslangic");
        Assert.Equal(expected, f.Prefs.GetInt("quibbaslangic"));
    }

    /// <summary>
    /// Checks the same life cycle for four screens: absent before the first click, shown by it,
    /// hidden by Escape, then toggled by the same button. Escape must be used up by the open
    /// screen, so the scene has to stay the same.
    /// </summary>
    [Theory]
    [InlineData(GameScenes.MainMenu, "Settings", "SettingsCanvas/Settings")]
    [InlineData(GarageScene.Name, "Shop", "GarageCanvas/ScreenSlot/Shop")]
    [InlineData(GarageScene.Name, "Statistics", "GarageCanvas/ScreenSlot/Statistics")]
    [InlineData(GarageScene.Name, "Settings", "GarageCanvas/ScreenSlot/Settings")]
    public void A_side_screen_is_built_when_first_opened_and_then_opens_and_closes_with_its_button_and_escape(string scene, string caption, string path)
    {
        using var f = new GarageFixture(scene);
        Assert.Null(f.Host.Find(path));
        f.Click(caption);
        var screen = f.Object(path);
        Assert.True(screen.ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(screen.ActiveSelf);
        Assert.Equal(scene, f.SceneName);
        f.Click(caption);
        // Reopening must show the very same object; a screen built anew for each opening would
        // fail here.
        Assert.Same(screen, f.Object(path));
        Assert.True(screen.ActiveSelf);
        f.Click(caption);
        Assert.False(screen.ActiveSelf);
    }

    /// <summary>
    /// Grids are built on demand, and the slot keeps earlier ones as inactive children. The checks
    /// therefore filter by ActiveSelf instead of counting children.
    /// </summary>
    [Fact]
    public void The_garage_opens_on_the_first_modes_grid_alone_and_builds_another_grid_when_its_mode_is_shown()
    {
        using var f = new GarageFixture(GarageScene.Name);
        var slot = f.Object("GarageCanvas/ScreenSlot");
        Assert.Equal(["BaslangicLevels"], slot.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.Name));
        Assert.Null(f.Host.Find("GarageCanvas/ScreenSlot/ZamanLevels"));
        f.Click(GameModes.Zaman.Title);
        Assert.Equal(["ZamanLevels"], slot.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.Name));
        f.Click(GameModes.Custom.Title);
        // This fails both when the previous grid stays visible and when the custom mode shows
        // nothing; the next line names the grid that must have gone.
        Assert.Single(slot.Transform.Children, c => c.SceneObject.ActiveSelf);
        Assert.False(f.Object("GarageCanvas/ScreenSlot/ZamanLevels").ActiveSelf);
    }

    /// <summary>
    /// Escape closes one layer per press, with the dialog before a side screen, and leaves the
    /// garage once neither is open. The order matters: a press that closed two layers would already
    /// have left the scene.
    /// </summary>
    [Fact]
    public void Escape_closes_the_dialog_then_a_side_screen_then_leaves_for_the_menu()
    {
        using var f = new GarageFixture(GarageScene.Name);
        f.Click("Shop");
        // Choosing a mode while the shop is open brings its level grid up, which is what makes the
        // "1" button available next.
        f.Click(GameModes.Baslangic.Title);
        f.Click("1");
        var dialog = f.Object("GarageCanvas/Dialogs/BaslangicDialog");
        Assert.True(dialog.ActiveSelf);

        f.Press(Key.Escape);
        Assert.False(dialog.ActiveSelf);
        Assert.Equal(GarageScene.Name, f.SceneName);

        f.Click("Statistics");
        Assert.True(f.Object("GarageCanvas/ScreenSlot/Statistics").ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(f.Object("GarageCanvas/ScreenSlot/Statistics").ActiveSelf);
        // Closing a side screen has to bring back the grid that was showing before it.
        Assert.True(f.Object("GarageCanvas/ScreenSlot/BaslangicLevels").ActiveSelf);

        f.Press(Key.Escape);
        f.WaitForScene(GameScenes.MainMenu);
    }

    /// <summary>
    /// The question opens from Escape and from the exit button alike, and both must act on the same
    /// object, which is why one reference serves the whole test. "No" hides it without a quit
    /// request; "Yes" makes the request, which the headless platform records.
    /// </summary>
    [Fact]
    public void Escape_toggles_the_exit_question_and_its_buttons_answer_it()
    {
        using var f = new GarageFixture();
        Assert.Null(f.Host.Find("ExitCanvas/ExitMenu")); // built when first asked
        f.Press(Key.Escape);
        var exit = f.Object("ExitCanvas/ExitMenu");
        Assert.True(exit.ActiveSelf);
        f.Press(Key.Escape);
        Assert.False(exit.ActiveSelf);

        f.Click(MainMenuScene.ExitCaption);
        Assert.True(exit.ActiveSelf);
        f.Click("No");
        Assert.False(exit.ActiveSelf);
        Assert.False(f.Host.Platform.QuitRequested);

        f.Press(Key.Escape);
        f.Click("Yes");
        Assert.True(f.Host.Platform.QuitRequested);
    }
}

/// <summary>
/// Uses GameScenes.Create() in place of the fixture's empty level scenes, so the real loader runs
/// and has to agree with quick play about the stored index.
/// </summary>
public class GameFlowTests
{
    [Fact]
    public void Quick_play_opens_the_real_beginner_scene_on_its_first_level()
    {
        using var host = new HeadlessHost(GameScenes.Create(), PreferenceStore.InMemory());
        host.Start();
        host.Step();
        Assert.Equal(GameScenes.MainMenu, host.World.ActiveSceneName);
        Assert.True(host.Click(MainMenuScene.QuickPlayCaption));
        // The wait is capped at 300 frames and returns false when they run out, so a scene that
        // never loads fails the test instead of hanging it.
        Assert.True(host.RunUntil(() => host.World.ActiveSceneName == "Baslangic", 300));
        // Gives the newly loaded scene's components two frames to start before the shown level is
        // read.
        host.RunFrames(2);
        Assert.Equal(0, host.Scene.FindComponent<ParkingGame.Modes.LevelLoaderBaslangic>()!.ShownLevel);
    }
}
