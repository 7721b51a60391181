/*
 * Checks the buttons of the finish and failure menus: Continue, Retry, Exit and the helper toggle.
 * A press writes the loading text, and with Continue the raised level number, at once; the scene
 * changes in the following frame, so tests run one frame before looking at it. The rig counts how
 * often the level scene was built, which tells a reload from a level that merely stayed open.
 */
using ParkingGame.Engine;
using ParkingGame.Level;

namespace ParkingGame.Tests.Level;

public class SuccessTests
{
    /// <summary>
    /// Calls a public method without arguments by its name, so one helper serves both menu screens.
    /// A misspelled name fails at run time with a null reference.
    /// </summary>
    private static void Press(Component screen, string operation) => screen.GetType().GetMethod(operation)!.Invoke(screen, null);

    [Theory]
    [MemberData(nameof(ParkingManagerTests.Modes), MemberType = typeof(ParkingManagerTests))]
    public void Continue_raises_the_current_level_and_reloads_the_level_scene(string modeName)
    {
        var mode = LevelMode.Named(modeName);
        using var rig = new LevelRig(mode, seed: p => p.SetInt(mode.CurrentKey, 4));
        rig.Frames(2);
        Assert.True(rig.ParkUntilFinished());
        var before = rig.Manager;
        Press(rig.FinishScreen, "Continue");
        Assert.Equal("Loading", rig.FinishLoading.Text);
        Assert.Equal(5, rig.Int(mode.CurrentKey));
        // The reload happens here. The store outlives the scene, so the new manager starts
        // unfinished while the current level remains 5.
        rig.Frames(1);
        Assert.Equal(LevelRig.SceneName, rig.World.ActiveSceneName);
        Assert.Equal(2, rig.Builds);
        Assert.NotSame(before, rig.Manager);
        Assert.False(rig.Manager.IsFinished);
        Assert.Equal(5, rig.Int(mode.CurrentKey));
    }

    [Theory]
    // operation, loading text, scene afterwards
    [InlineData("Retry", "Loading...", LevelRig.SceneName)]
    [InlineData("Exit", "Loading...", LevelRig.GarageName)]
    public void Retry_and_exit_leave_the_current_level_alone(string operation, string text, string scene)
    {
        using var rig = new LevelRig(LevelMode.Baslangic, seed: p => p.SetInt("quibbaslangic", 4));
        rig.Frames(2);
        // One hit is enough to fail in this mode and bring up the failure menu.
        rig.Hit(0);
        Assert.True(rig.FailedMenu.ActiveSelf);
        Press(rig.FailedScreen, operation);
        Assert.Equal(text, rig.FailedLoading.Text);
        rig.Frames(1);
        Assert.Equal(scene, rig.World.ActiveSceneName);
        Assert.Equal(4, rig.Int("quibbaslangic"));
    }

    [Fact]
    public void Exit_loads_the_scene_the_menu_names()
    {
        using var rig = new LevelRig(LevelMode.M2);
        rig.Frames(2);
        // Naming the level scene as the garage makes Exit rebuild it. The second build proves that
        // the name comes from the field and is not fixed in the code.
        LevelRig.Set(rig.FinishScreen, "garageName", LevelRig.SceneName);
        rig.FinishMenu.SetActive(true);
        Press(rig.FinishScreen, "Exit");
        rig.Frames(1);
        Assert.Equal(2, rig.Builds);
    }

    [Fact]
    public void Helper_toggles_once_the_manager_is_found()
    {
        using var rig = new LevelRig(LevelMode.Z);
        rig.Frames(2);
        rig.FinishMenu.SetActive(true);
        rig.Frames(1); // the screen starts, and finds the manager at the end of this frame
        Press(rig.FinishScreen, "ActiveHelper");
        Assert.True(rig.Helper.ActiveSelf);
        Press(rig.FinishScreen, "ActiveHelper");
        Assert.False(rig.Helper.ActiveSelf);
    }

    /// <summary>
    /// Shows the menu but runs no frame, so the screen has not yet looked for its manager. The
    /// press must then do nothing instead of throwing.
    /// </summary>
    [Fact]
    public void Helper_does_nothing_before_the_manager_is_found()
    {
        using var rig = new LevelRig(LevelMode.Z);
        rig.Frames(2);
        rig.FinishMenu.SetActive(true);
        Press(rig.FinishScreen, "ActiveHelper");
        Assert.False(rig.Helper.ActiveSelf);
        Assert.Null(LevelRig.Get(rig.FinishScreen, "manager"));
    }

    /// <summary>
    /// A missing label has to stop each operation before it changes anything. Continue is the
    /// telling case: had it raised the level first, "quib2" would be 2 while the scene stayed the
    /// same.
    /// </summary>
    [Fact]
    public void Navigation_without_its_label_stays_on_the_level()
    {
        using var rig = new LevelRig(LevelMode.M2, seed: p => p.SetInt("quib2", 1));
        rig.Frames(2);
        LevelRig.Set(rig.FinishScreen, "LoadingTXT", null);
        rig.FinishMenu.SetActive(true);
        foreach (var op in new[] { "Continue", "Retry", "Exit" }) Press(rig.FinishScreen, op);
        rig.Frames(1);
        Assert.Equal(1, rig.Builds);
        Assert.Equal(1, rig.Int("quib2"));
    }
}
