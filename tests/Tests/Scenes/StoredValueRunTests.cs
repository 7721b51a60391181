/*
 * Parks the car in a level whose preference store was filled with extreme values, then checks what
 * the finished park writes back. ParkInShownLevel does the shared work: it seeds the store, starts
 * the scene, puts the car in the spot and waits for the finish menu, so results are already stored
 * when it returns. The caller must dispose the host it gets.
 */
using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Scenes;

/// <summary>A park in a level scene whose store holds values the game never writes itself (edited or left by an old build).</summary>
public class StoredValueRunTests
{
    private static (HeadlessHost Host, ParkingManagerBase Manager) ParkInShownLevel(GameMode kit, Action<PreferenceStore> tamper)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("FirstRun", 3);
        store.SetInt(kit.OpenLevelCountKey, 1);
        // Runs after the normal values, so it can overwrite them, and before the host starts, so
        // the scene loads with the altered store.
        tamper(store);
        var host = new HeadlessHost(GameScenes.Create(), store).Start(kit.SceneName);
        host.RunFrames(2);
        var setup = host.Scene.FindComponent<LevelSetup>()!;
        // The spot comes from the level actually shown, because the stored number may be no valid
        // index.
        var spot = LevelFile.ForMode(kit)[setup.Shown].Spot;
        host.Scene.FindWithTag("Player")!.GetComponent<ParkingGame.Kit.CarController>()!
            .PlaceAt(new Vector3(spot.Center.X, 0.02f, spot.Center.Y), spot.Yaw);
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        Assert.True(host.RunUntil(() => manager.FinishMenu!.ActiveSelf, 60 * 6), "the car in the spot did not park");
        return (host, manager);
    }

    [Theory]
    // stored current level, the level shown and scored
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, -1)] // -1: the last level
    public void A_current_level_out_of_range_stores_the_result_under_the_level_shown(int stored, int shown)
    {
        var kit = GameModes.Baslangic;
        int last = LevelFile.ForMode(kit).Count - 1;
        // The last index depends on the level file and can't stand in an attribute, so the row
        // passes -1 and it is resolved here.
        if (shown < 0) shown = last;
        var (host, manager) = ParkInShownLevel(kit, s => s.SetInt(kit.CurrentLevelKey, stored));
        using var _ = host;
        var prefs = host.World.Prefs;

        Assert.Equal(shown, manager.Level);
        Assert.Equal(3, prefs.GetInt(kit.StarsKey(shown)));
        // A minus sign in a key would mean that a negative level number, such as -5, had been used
        // to build it.
        Assert.DoesNotContain(prefs.Entries, e => e.Key.Contains('-', StringComparison.Ordinal));

        // Continue goes on from the level shown.
        host.RunFrames(2);
        host.Scene.FindComponent<SuccessBaslangic>()!.Continue();
        // Both arms come to shown + 1: level 0 leads to 1, and the last level stores one past the
        // last index.
        Assert.Equal(shown == last ? last + 1 : shown + 1, prefs.GetInt(kit.CurrentLevelKey));
    }

    [Fact]
    public void A_park_with_the_largest_balance_keeps_it_instead_of_wrapping_to_a_debt()
    {
        var kit = GameModes.Baslangic;
        var (host, _) = ParkInShownLevel(kit, s =>
        {
            s.SetInt("Coins", int.MaxValue);
            // One below the limit, so the value must still rise by one and then stop; a plain int
            // addition going past the limit would turn negative.
            s.SetInt("LevelXP", int.MaxValue - 1);
            s.SetInt("TotalPassed", int.MaxValue);
        });
        using var _ = host;
        var prefs = host.World.Prefs;
        Assert.Equal(int.MaxValue, prefs.GetInt("Coins"));
        Assert.Equal(int.MaxValue, prefs.GetInt("LevelXP"));
        Assert.Equal(int.MaxValue, prefs.GetInt("TotalPassed"));
    }
}
