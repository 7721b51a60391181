/*
 * Plays the garage and main menu scenes headless and checks how advertisements, coin payments and
 * their captions appear to the player. A test builds a GarageFixture, usually installs ad services
 * with a known fill setting, then clicks buttons by caption and advances simulated time. Results
 * are read from two sides, the stored "Coins" value and the labels on the canvas, so a payment
 * that reaches only one of them fails. Two tests look at the deck of house ad cards instead, its
 * installation and its texts. Captions and object paths are matched literally, so renaming either
 * in the scenes breaks these tests.
 */
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Platform.Ads;
using ParkingGame.Scenes;
using ParkingGame.Tests.Garage;

namespace ParkingGame.Tests.Ads;

public class AdScenesTests
{
    /// <summary>
    /// Looks the label up again at each call, so the text is the one on screen at that moment; a
    /// changed object path fails here and not in the assertion.
    /// </summary>
    private static string Balance(GarageFixture g) => g.Object("GarageCanvas/TopBar/Coins/Balance").GetComponent<Label>()!.Text;
    private static Button Gift(GarageFixture g) => g.Object("GarageCanvas/Rewards/FreeCoins").GetComponent<Button>()!;
    private static string GiftCaption(GarageFixture g) => g.Object("GarageCanvas/Rewards/FreeCoins/Text").GetComponent<Label>()!.Text;

    [Fact]
    public void A_new_player_watches_a_video_in_the_garage_sees_the_balance_rise_and_takes_the_free_coins_after_30_seconds()
    {
        using var g = new GarageFixture(GarageScene.Name);
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        // Later amounts are checked relative to this, so the test does not depend on how many
        // coins a new player gets.
        int start = g.Prefs.GetInt("Coins");
        Assert.Equal(MoneyStore.FormatCoins(start), Balance(g));
        g.Host.RunSeconds(1);
        var banner = AdServices.For(g.Host.World).Placements.Banner;
        // The pattern also fails on a null banner, so one check covers that it exists, is visible
        // and sits in its corner.
        Assert.True(banner is { OnScreen: true, Place: AdPlace.BottomLeft });

        g.Click("Watch a video: +250 coins");
        // The video does not open within the click, so frames are run until it covers the screen,
        // at most 120 of them.
        Assert.True(g.Host.RunUntil(() => AdServices.For(g.Host.World).Screen.ShowingFullScreen, 120));
        // The extra 0.2 s carries the run past the video's end, where the reward is paid.
        g.Host.RunSeconds(HouseAdScreen.RewardedVideoLength + 0.2f);
        Assert.Equal(start + 250, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + 250), Balance(g));
        // The balance stands on two labels with a formatter each, so both are checked against the
        // same sum.
        Assert.Equal(denemeee.BalanceText(start + 250), g.Object("GarageCanvas/Rewards/GiftBalance").GetComponent<Label>()!.Text);
        Assert.Equal("+250 coins added", g.Object("GarageCanvas/Rewards/Paid").GetComponent<Label>()!.Text);
        Assert.NotNull(g.Button("More Points"));

        // Game time stood still during the video, so the gift's 30 seconds are not up yet: the grey button says how long.
        Assert.False(Gift(g).Interactable);
        // The cast drops the fraction of the elapsed game time: at 1.4 s the caption reads 30 - 1
        // = 29 s.
        Assert.Equal($"Free coins in {30 - (int)g.Host.World.Time.Time} s", GiftCaption(g));
        // Runs only the remainder up to 29.5 s of game time, where 30 - 29 leaves the last
        // caption, 1 s, with the button still grey.
        g.Host.RunSeconds(29.5f - g.Host.World.Time.Time);
        Assert.False(Gift(g).Interactable);
        Assert.Equal("Free coins in 1 s", GiftCaption(g));
        // Passes the 30 second mark, to about 30.5 s, and the caption turns from the countdown
        // into the offer.
        g.Host.RunSeconds(1f);
        Assert.True(g.Button(AdPlacements.FreeCoinsCaption)!.Interactable);
        var paid = g.Object("GarageCanvas/Rewards/FreeCoins/Paid");
        Assert.False(paid.ActiveSelf);
        g.Click(AdPlacements.FreeCoinsCaption);
        Assert.Equal(start + 250 + AdPlacements.FreeCoins, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + 250 + AdPlacements.FreeCoins), Balance(g));
        Assert.False(Gift(g).Interactable);
        // Coins, balance and the grey button change within the click, but the paid line and the
        // restarted countdown are checked after one more frame.
        g.Host.Step();
        Assert.True(paid.ActiveSelf);
        Assert.Equal("+25 coins", paid.GetComponent<Label>()!.Text); // the amount paid, for a moment
        Assert.Equal("Free coins in 30 s", GiftCaption(g));
        g.Host.RunSeconds(GiftCountdown.PaidShowSeconds + 0.1f);
        Assert.False(paid.ActiveSelf);
    }

    [Fact]
    public void Every_video_button_and_note_says_what_its_video_pays()
    {
        using var g = new GarageFixture(GarageScene.Name);
        g.Click("Shop");
        g.Host.RunSeconds(0.5f);
        var texts = new List<CoinAmountText>();
        g.Host.Scene.FindComponents(texts);
        texts.RemoveAll(t => !t.SceneObject.ActiveInHierarchy); // a hidden line is filled in when it shows
        // Guards the loop below against passing on an empty or nearly empty list; on failure the
        // message lists the lines found.
        Assert.True(texts.Count >= 3, string.Join(", ", texts.Select(t => t.label!.Text)));
        foreach (var t in texts)
        {
            // The amount is asked from the line's own delegate and must occur in its text as plain
            // digits, so a caption with another number fails.
            int pays = t.amount!();
            Assert.Contains(pays.ToString(System.Globalization.CultureInfo.InvariantCulture), t.label!.Text);
        }
        // The garage's own lines are in the list too, so the path picks out those under the shop.
        var shop = texts.Where(t => t.SceneObject.Path.Contains("Shop/")).Select(t => t.label!.Text).ToList();
        Assert.Contains("Watch a video: +100 coins", shop);
        Assert.Contains("This video pays 100 coins when watched to the end", shop);
        Assert.DoesNotContain(shop, t => t.Contains("Videos pay"));
        Assert.Equal("Watch a video: +250 coins", g.Object("GarageCanvas/Rewards/Video/Text").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void The_game_deck_read_meanwhile_is_dealt_at_the_first_card_asked_for_and_a_deck_set_later_replaces_it()
    {
        using var g = new GarageFixture(GarageScene.Name);
        var services = AdServices.For(g.Host.World);
        Assert.False(services.HasGameDeck);
        HouseAdDeck.Install(g.Host.World);
        Assert.True(services.HasGameDeck);
        // Reading Cards is what deals the installed deck. It is compared with a newly made one by
        // title keys, in order.
        Assert.Equal(HouseAdDeck.Make().Select(c => c.Title.Key), services.Cards.Select(c => c.Title.Key));
        services.Cards = HouseAds.General;
        Assert.Same(HouseAds.General, services.Cards);
        // Assigning Cards drops the game deck as well, so the flag must not stay set beside a deck
        // given by hand.
        Assert.False(services.HasGameDeck);
    }

    [Fact]
    public void House_ads_name_the_modes_as_the_garage_does_and_count_their_levels_from_the_files()
    {
        var deck = HouseAdDeck.Make();
        // Single throws unless exactly one card carries the timed mode's title key, so a missing
        // or doubled card fails here.
        var timed = deck.Single(c => c.Title.Key == ParkingGame.Platform.Localisation.Translate.ModeTitleKey(GameModes.Zaman.Name));
        using var g = new GarageFixture(GarageScene.Name);
        var scene = g.Host.Scene;
        // Only levels with a time limit count, so the number on the card can be lower than the
        // mode's number of levels.
        int levels = ParkingGame.LevelFormat.LevelFile.ForMode(GameModes.Zaman).Levels.Count(l => l.HasTimeLimit);
        Assert.Equal(GameModes.Zaman.Title, timed.TitleIn(scene));
        Assert.StartsWith(levels.ToString(System.Globalization.CultureInfo.InvariantCulture) + " timed levels", timed.LineIn(scene));
        foreach (var card in deck)
        {
            // A brace left in the text would mean a placeholder that was never filled in.
            Assert.DoesNotContain("{", card.TitleIn(scene) + card.LineIn(scene));
            Assert.DoesNotContain("Twenty", card.LineIn(scene));
            Assert.DoesNotContain("Time Attack", card.TitleIn(scene));
        }
        var modeTitles = GameModes.All.Select(m => m.Title).ToHashSet();
        // Exactly three cards bear a mode's title as the garage writes it; adding or removing a
        // mode card means changing this number.
        Assert.Equal(3, deck.Count(c => modeTitles.Contains(c.TitleIn(scene))));
    }

    [Theory]
    [InlineData(true, 100, "Thanks")]
    [InlineData(false, 0, "NoReward")]
    public void The_shops_video_pays_once_per_visit_and_says_how_it_went(bool watched, int paid, string panel)
    {
        using var g = new GarageFixture(GarageScene.Name);
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        AdServices.For(g.Host.World).Placements.Initialize(AdIds.VideoAdsGameId, false); // the main menu's banner did it
        int start = g.Prefs.GetInt("Coins");
        g.Click("Shop");
        g.Host.RunSeconds(1);
        g.Click("Watch a video: +100 coins");
        // Watching runs past the full length and pays 100; the other case presses skip at once and
        // must pay 0.
        if (watched) g.Host.RunSeconds(HouseAdScreen.RewardedVideoLength + 0.2f);
        else g.Click(HouseAdScreen.SkipCaption);
        g.Host.RunSeconds(0.1f);
        Assert.Equal(start + paid, g.Prefs.GetInt("Coins"));
        Assert.Equal(MoneyStore.FormatCoins(start + paid), Balance(g));
        Assert.True(g.Object("GarageCanvas/ScreenSlot/Shop/VideoPanel/" + panel).ActiveSelf);
        Assert.False(g.Object("GarageCanvas/ScreenSlot/Shop/VideoPanel/Offer").ActiveSelf);
        // The offer is gone after a skip too, so a visit to the shop gives one try whether or not
        // it paid.
        Assert.Null(g.Button("Watch a video: +100 coins"));
    }

    [Fact]
    public void The_main_menu_shows_its_banner_and_offers_its_video_after_four_seconds()
    {
        using var g = new GarageFixture();
        AdServices.Install(g.Host.World, AdSettings.Filling(0.5));
        // Checked before any time has run, so the button found later must have come with the wait.
        Assert.Null(g.Button("Watch a video: +100 coins"));
        // Just past the four seconds, with 0.2 s to spare for the frame in which the offer
        // appears.
        g.Host.RunSeconds(4.2f);
        Assert.True(g.Button("Watch a video: +100 coins") is { Interactable: true });
        Assert.True(AdServices.For(g.Host.World).Placements.Banner is { OnScreen: true, Place: AdPlace.BottomCenter });
    }
}
