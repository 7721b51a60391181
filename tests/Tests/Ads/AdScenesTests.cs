/*
 * Runs the garage and the main menu headless and checks that advertisements pay and show what the
 * player is promised. Each test opens a GarageFixture, installs ad services whose loads fill after
 * half a second, then alternates clicks on button captions with stretches of simulated time.
 * Payments are checked against the balance read before the first click, both in the stored coins
 * and in the labels, so a label that is not refreshed fails the test even when the money arrived.
 */
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Platform.Ads;
using ParkingGame.Scenes;
using ParkingGame.Tests.Garage;

namespace ParkingGame.Tests.Ads;

public class AdScenesTests
{
    private static string Balance(GarageFixture g) => g.Object("GarageCanvas/TopBar/Coins/Balance").GetComponent<Label>()!.Text;

    [Fact]
    public void A_new_player_watches_a_video_in_the_garage_sees_the_balance_rise_and_takes_the_free_coins_after_30_seconds()
    {
        using var g = new GarageFixture(GarageScene.Name);
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        int start = g.Prefs.GetInt("Coins");
        Assert.Equal(MoneyStore.FormatCoins(start), Balance(g));
        g.Host.RunSeconds(1);
        var banner = AdServices.For(g.Host.World).Placements.Banner;
        Assert.True(banner is { OnScreen: true, Place: AdPlace.BottomLeft });

        g.Click(AdPlacements.GarageVideoCaption);
        Assert.True(g.Host.RunUntil(() => AdServices.For(g.Host.World).Screen.ShowingFullScreen, 120));
        // The extra 0.2 s carries the run past the end of the video, so the reward is paid before
        // the balance is read.
        g.Host.RunSeconds(HouseAdScreen.RewardedVideoLength + 0.2f);
        Assert.Equal(start + 250, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + 250), Balance(g));
        Assert.Equal(denemeee.BalanceText(start + 250), g.Object("GarageCanvas/Rewards/GiftBalance").GetComponent<Label>()!.Text);
        Assert.NotNull(g.Button("More Points"));

        // Game time stood still during the video, so the gift's 30 seconds are not up yet.
        Assert.False(g.Button(AdPlacements.FreeCoinsCaption)!.Interactable);
        // Runs only what is left up to game time 29 s, however long the steps above took. The 1.5
        // s after the check then reach about 30.5 s, just past the lock.
        g.Host.RunSeconds(29 - g.Host.World.Time.Time);
        Assert.False(g.Button(AdPlacements.FreeCoinsCaption)!.Interactable);
        g.Host.RunSeconds(1.5f);
        Assert.True(g.Button(AdPlacements.FreeCoinsCaption)!.Interactable);
        g.Click(AdPlacements.FreeCoinsCaption);
        Assert.Equal(start + 250 + AdPlacements.FreeCoins, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + 250 + AdPlacements.FreeCoins), Balance(g));
        Assert.False(g.Button(AdPlacements.FreeCoinsCaption)!.Interactable);
    }

    [Theory]
    [InlineData(true, 100, "Thanks")]
    [InlineData(false, 0, "NoReward")]
    public void The_shops_video_pays_once_per_visit_and_says_how_it_went(bool watched, int paid, string panel)
    {
        using var g = new GarageFixture(GarageScene.Name);
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        // This test starts in the garage and never passes through the main menu, so it has to make
        // the menu's call itself before the shop can offer a video.
        AdServices.For(g.Host.World).Placements.Initialize(AdIds.VideoAdsGameId, false); // the main menu's banner did it
        int start = g.Prefs.GetInt("Coins");
        g.Click("Shop");
        g.Host.RunSeconds(1);
        g.Click(AdPlacements.VideoCaption);
        if (watched) g.Host.RunSeconds(HouseAdScreen.RewardedVideoLength + 0.2f);
        else g.Click(HouseAdScreen.SkipCaption);
        g.Host.RunSeconds(0.1f);
        Assert.Equal(start + paid, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + paid), Balance(g));
        Assert.True(g.Object("GarageCanvas/ScreenSlot/Shop/VideoPanel/" + panel).ActiveSelf);
        Assert.False(g.Object("GarageCanvas/ScreenSlot/Shop/VideoPanel/Offer").ActiveSelf);
        // However the video ended, its button is gone afterwards, which is what limits the shop to
        // one payment per visit.
        Assert.Null(g.Button(AdPlacements.VideoCaption));
    }

    [Fact]
    public void The_main_menu_shows_its_banner_and_offers_its_video_after_four_seconds()
    {
        using var g = new GarageFixture();
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        // Null means that no such button is on offer; a button that is only locked is still found,
        // with Interactable off.
        Assert.Null(g.Button(AdPlacements.VideoCaption));
        g.Host.RunSeconds(4.2f);
        Assert.True(g.Button(AdPlacements.VideoCaption) is { Interactable: true });
        Assert.True(AdServices.For(g.Host.World).Placements.Banner is { OnScreen: true, Place: AdPlace.BottomCenter });
    }
}
