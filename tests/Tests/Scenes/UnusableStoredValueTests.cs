using ParkingGame.Engine;
using ParkingGame.Scenes;
using ParkingGame.Tests.Prefs;

namespace ParkingGame.Tests.Scenes;

/// <summary>A stored value the game can't use: a notice where the player would see the wrong value, the log otherwise.</summary>
public class UnusableStoredValueTests
{
    [Theory]
    // key, type, int_value, real_value (as SQL), whether the player sees the value
    [InlineData("Coins", 1, "'1400 coins'", "NULL", true)]
    [InlineData("LevelXP", 1, "x'0102'", "NULL", true)]
    [InlineData("Saniye20", 2, "2143289344", "NULL", true)]      // a best time that is NaN
    [InlineData("Dakikab3", 1, "'three'", "NULL", true)]
    [InlineData("Stars23", 9, "3", "NULL", true)]
    [InlineData("daily.best.2026-12-23", 2, "NULL", "9e999", true)]
    [InlineData("aid_minimap", 1, "'on'", "NULL", false)]          // a setting: it reads as its default
    [InlineData("Saniye2x", 2, "2143289344", "NULL", false)]
    public void The_player_is_told_once_a_run_of_a_shown_value_that_cannot_be_read(string key, long type, string intValue, string realValue, bool shown)
    {
        using var dir = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(dir.Path, new Diagnostics()))
            store.SetInt("FirstRun", 3);
        SqlitePreferenceBackendTests.Tamper(dir.Db, key, type, intValue, realValue, "NULL");

        var diagnostics = new Diagnostics();
        using var prefs = PreferenceStoreFactory.Open(dir.Path, diagnostics);
        using var host = new HeadlessHost(GameScenes.Create(), prefs).Start(GameScenes.MainMenu);
        host.World.LoadScene(GameScenes.Garage);
        host.RunFrames(3);
        Assert.Contains(diagnostics.Messages, m => m.Contains($"'{key}'", StringComparison.Ordinal));
        Assert.Empty(diagnostics.Notices);
        var told = host.World.Diagnostics.Notices;
        if (shown) Assert.Contains(key, Assert.Single(told).Text);
        else Assert.Empty(told);
    }
}
