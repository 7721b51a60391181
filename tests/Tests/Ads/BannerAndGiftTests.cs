/*
 * Checks the banner components and the timed coin gift in one-scene games that AdRig builds and
 * runs headless. The banner tests add a component, let its load finish and compare what the ad
 * services recorded with the slots on the ad screen. The gift tests wire labels and buttons to a
 * component and step the clock to just before and just after each wait. Locals captured by a build
 * callback are filled in while the scene is built, so they are read only after the rig has run
 * frames.
 */
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Ads;

public class BannerTests
{
    /// <summary>
    /// The number in each row is how many initialisations had happened when the banner was
    /// requested; the last flag says whether the view is destroyed along with its component. The
    /// zorpbanner row expects its view to outlive the component.
    /// </summary>
    [Theory]
    [InlineData(typeof(Zorp), "", "", AdPosition.Bottom, 1, true)]
    [InlineData(typeof(zorpReklamBannerYeni), AdIds.PublisherAppId, AdIds.PublisherBannerUnitId, AdPosition.Top, 1, true)]
    [InlineData(typeof(zorpbanner), "", "", AdPosition.Bottom, 1, false)]
    [InlineData(typeof(zorpreklam), AdIds.PublisherAppId, AdIds.PublisherBannerUnitId, AdPosition.Bottom, 0, true)] // requests first
    public void Each_request_banner_asks_for_its_row_and_goes_with_its_component_when_its_row_says(Type member, string app, string unit,
        AdPosition position, int initialisedBeforeRequest, bool goes)
    {
        var rig = AdRig.Start((s, _) => s.CreateObject("Banner").AddComponent(member));
        using (rig)
        {
            rig.Settle();
            var c = (RequestBannerBase)rig.Host.Scene.FindComponent<RequestBannerBase>()!;
            // The two families of request banner keep their view in different fields. A banner
            // with neither base class would fail the cast, so a new family needs its own branch
            // here.
            var view = c is IdBannerBase id ? id.adBanner : ((ViewBannerBase)c).bannerView;
            Assert.Equal(app, rig.Ads.Requests.AppId);
            Assert.Equal(unit, view!.UnitId);
            Assert.Equal(position, view.Position);
            Assert.Equal(AdSize.Banner, view.Size);
            Assert.Equal(initialisedBeforeRequest, view.InitializationsBefore);
            // The total is 1 in the zorpreklam row too, where the count before the request is 0:
            // there the one initialisation comes after the request.
            Assert.Equal(1, rig.Ads.Requests.Initializations);
            var slot = Assert.Single(rig.Screen.Banners);
            Assert.Equal(position == AdPosition.Top ? AdPlace.TopCenter : AdPlace.BottomCenter, slot.Place);
            Assert.True(slot.OnScreen);

            Component.Destroy(c);
            rig.Frames();
            Assert.Equal(goes, view.IsDestroyed);
            // The slot follows the view: a destroyed view leaves no slot behind, a surviving one
            // keeps its single slot on the screen.
            Assert.Equal(goes ? 0 : 1, rig.Screen.Banners.Count);
        }
    }

    [Fact]
    public void BannerAd_asks_once_a_frame_and_shows_the_banner_in_the_frame_its_placement_is_ready()
    {
        // Start in frame 1; the load falls due in frame 4 and is handled at the start of frame 5.
        var rig = AdRig.Start((s, _) => s.CreateObject("Banner").AddComponent<BannerAd>(),
            new AdSettings().Placement(PlacementAdNetwork.BannerPlacement, AdFill.Fill, 3 / 60.0));
        using (rig)
        {
            var net = rig.Ads.Placements;
            // -1 stands for "not seen yet", so the two checks in the loop record only the first
            // frame in which each thing was true.
            int frame = 0, shownIn = -1, readyIn = -1;
            for (frame = 1; frame <= 8; frame++)
            {
                rig.Frames();
                // The order of the two conditions matters: once readyIn is set, IsReady is no
                // longer called. The test therefore adds exactly one query in each of frames 1 to
                // 5, which the total at the end counts on.
                if (readyIn < 0 && net.IsReady("banner")) readyIn = frame;
                if (shownIn < 0 && net.Banner is { Visible: true }) shownIn = frame;
            }
            Assert.Equal(5, readyIn);
            Assert.Equal(5, shownIn);
            Assert.Equal(AdPlace.TopLeft, net.Banner!.Place); // the default position
            Assert.True(net.Banner.OnScreen);
            // One query in each of frames 1 to 5 from the banner and none after; this test asked in the same five.
            Assert.Equal(5 + 5, net.ReadinessQueries);
        }
    }

    [Fact]
    public void BannerAd_hides_the_banner_without_destroying_it_and_a_new_show_brings_it_back_at_its_position()
    {
        var rig = AdRig.Start((s, _) => s.CreateObject("Banner").AddComponent<BannerAd>(b => b.position = BannerPosition.BottomLeft));
        using (rig)
        {
            rig.Settle();
            rig.Frames();
            var banner = rig.Host.Scene.FindComponent<BannerAd>()!;
            // Kept from before the hiding, so that the check after the new show can prove that the
            // same slot came back and no second one was made.
            var slot = rig.Ads.Placements.Banner!;
            Assert.Equal(AdPlace.BottomLeft, slot.Place);
            banner.HideBanner();
            rig.Frames();
            Assert.False(slot.OnScreen);
            BannerAd.ShowBanner();
            rig.Frames();
            Assert.Same(slot, rig.Ads.Placements.Banner);
            Assert.True(slot.OnScreen);
        }
    }

    [Fact]
    public void Banners_stay_off_the_screen_of_a_scene_with_a_quiet_zone()
    {
        var rig = AdRig.Start((s, _) =>
        {
            // With Driving off the zone does not hold ads back, yet the banner still stays hidden:
            // for banners the presence of a zone in the scene is enough. Full-screen ads depend on
            // Driving instead.
            s.CreateObject("Manager").AddComponent<QuietZone>(z => z.Driving = false);
            s.CreateObject("Banner").AddComponent<Zorp>();
        });
        using (rig)
        {
            rig.Settle();
            rig.Frames();
            Assert.False(Assert.Single(rig.Screen.Banners).OnScreen);
        }
    }
}

public class CoinGiftTests
{
    /// <summary>
    /// Zero leaves the number empty, so the gift label, which adds its currency sign regardless,
    /// shows only " $". A negative balance keeps its sign in front of the grouped digits.
    /// </summary>
    [Theory]
    [InlineData(0, "", " $")]
    [InlineData(13745, "13,745", "13,745 $")]
    [InlineData(1000000, "1,000,000", "1,000,000 $")]
    [InlineData(-4200, "-4,200", "-4,200 $")]
    public void Balance_texts_group_thousands_and_show_zero_as_nothing(int coins, string etkisiz, string gift)
    {
        Label? a = null, b = null;
        var rig = AdRig.Start((s, ui) =>
        {
            a = AdRig.Label(ui); b = AdRig.Label(ui);
            s.CreateObject("Gift").AddComponent<denemeee>(g => { g.paraTxt = a; g.startButton = AdRig.Button(ui, "Gift"); });
            s.CreateObject("Start").AddComponent<etkisizTus>(g => { g.paraTxt = b; g.startButton = AdRig.Button(ui, "Start"); });
        }, coins: coins);
        using (rig)
        {
            rig.Frames();
            Assert.Equal(gift, a!.Text);
            Assert.Equal(etkisiz, b!.Text);
        }
    }

    [Fact]
    public void The_gift_button_opens_after_30_seconds_of_game_time_pays_and_locks_for_30_more()
    {
        Button? button = null; Label? text = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Free coins");
            text = AdRig.Label(ui);
            var g = s.CreateObject("Gift").AddComponent<denemeee>(g => { g.paraTxt = text; g.startButton = button; });
            // The component does not pay by itself; this listener connects the press to the
            // payment.
            button.AddListener(g.param);
        }, coins: 1400);
        using (rig)
        {
            rig.Frames();
            Assert.False(button!.Interactable);
            // With the one frame already run this comes to just over 29.9 s of game time, still
            // short of the 30 s lock.
            rig.Host.RunSeconds(29.9f);
            Assert.False(rig.Host.Click("Free coins"));
            rig.World.Time.TimeScale = 0f; // paused: the lock waits too
            // A lock that counted real time would stand at about 35 s after this and would have
            // opened. Since game time stood still, the 0.2 s run after unpausing is what takes it
            // past 30 s.
            rig.Host.RunSeconds(5);
            Assert.False(button.Interactable);
            rig.World.Time.TimeScale = 1f;
            rig.Host.RunSeconds(0.2f);
            Assert.True(rig.Host.Click("Free coins"));
            Assert.Equal(1400 + 12345, rig.Coins);
            Assert.Equal("13,745 $", text!.Text);
            Assert.False(rig.Host.Click("Free coins"));
            // The second wait is measured from the successful click, not from the start of the
            // scene, so 29.9 s more must still find the button locked.
            rig.Host.RunSeconds(29.9f);
            Assert.False(button.Interactable);
            rig.Host.RunSeconds(0.2f);
            Assert.True(rig.Host.Click("Free coins"));
            Assert.Equal(1400 + 2 * 12345, rig.Coins);
        }
    }

    [Fact]
    public void EtkisizTus_shows_its_start_button_after_four_seconds()
    {
        Button? start = null;
        var rig = AdRig.Start((s, ui) =>
        {
            start = AdRig.Button(ui, "Start");
            s.CreateObject("Start").AddComponent<etkisizTus>(g => { g.paraTxt = AdRig.Label(ui); g.startButton = start; });
        });
        using (rig)
        {
            rig.Host.RunSeconds(3.9f);
            // The button is hidden and not merely locked during the wait, so the test looks at its
            // object's active state and not at Interactable.
            Assert.False(start!.SceneObject.ActiveSelf);
            rig.Host.RunSeconds(0.2f);
            Assert.True(start.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The gift pays 12345, which from int.MaxValue - 5 would go 12340 past the largest int and
    /// wrap round to a negative balance. The payment has to stop at int.MaxValue instead.
    /// </summary>
    [Fact]
    public void A_payment_past_the_largest_count_stops_there()
    {
        var rig = AdRig.Start((s, ui) =>
        {
            var b = AdRig.Button(ui, "Free coins");
            b.AddListener(s.CreateObject("Gift").AddComponent<denemeee>(g => { g.paraTxt = AdRig.Label(ui); g.startButton = b; }).param);
        }, coins: int.MaxValue - 5);
        using (rig)
        {
            rig.Host.RunSeconds(30.2f);
            Assert.True(rig.Host.Click("Free coins"));
            Assert.Equal(int.MaxValue, rig.Coins);
        }
    }
}
