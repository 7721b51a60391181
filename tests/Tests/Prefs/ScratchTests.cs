using ParkingGame.Engine;

namespace ParkingGame.Tests.Prefs;

public class ScratchTests
{
    [Theory]
    [InlineData(true)]   // the stretch ends: its writes are undone in memory
    [InlineData(false)]  // the game is closed during it: none of its writes reach the disk
    public void Writes_in_a_scratch_stretch_never_reach_the_disk_and_end_undone(bool ended)
    {
        using var tmp = new TempFolder();
        using (var store = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics()))
        {
            store.SetInt("Coins", 100);
            store.BeginScratch(); // the coins before it are committed first
            store.SetInt("Coins", 999);
            store.SetString("Stars0", "3");
            store.DeleteKey("Coins");
            store.SetInt("Coins", 5);
            store.Commit();
            Assert.Equal(5, store.GetInt("Coins"));
            if (ended)
            {
                store.EndScratch();
                Assert.False(store.InScratch);
                Assert.Equal(100, store.GetInt("Coins"));
                Assert.False(store.HasKey("Stars0"));
                store.Commit();
            }
        }
        using var again = PreferenceStoreFactory.Open(tmp.Path, new Diagnostics());
        Assert.Equal(100, again.GetInt("Coins"));
        Assert.False(again.HasKey("Stars0"));
    }

    [Fact]
    public void A_stretch_inside_a_stretch_keeps_nothing_until_the_outer_one_ends()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("Coins", 100);
        store.BeginScratch();      // a test drive
        store.SetInt("Coins", 150);
        store.BeginScratch();      // a demonstration inside it
        store.SetInt("Coins", 999);
        store.EndScratch();
        Assert.True(store.InScratch);
        store.SetInt("Coins", 200); // the test drive goes on: still not kept
        store.EndScratch();
        Assert.False(store.InScratch);
        Assert.Equal(100, store.GetInt("Coins"));
        store.EndScratch();         // an end too many changes nothing
        Assert.Equal(100, store.GetInt("Coins"));
    }
}
