/*
 * Checks the components that show full-screen advertisements: when they load, when they may
 * appear, and what happens to the game while one is up. Each test builds a one-scene game through
 * AdRig, lets loads finish with Settle, triggers the component and then looks at the ad screen.
 * While an advertisement shows, game time stands still, so tests pass that time with Watch, which
 * counts real seconds. QuietZone, declared here, plays the part of a level in progress, and the
 * last test uses it to check the break between levels.
 */
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Ads;

public class InterstitialTests
{
    /// <summary>
    /// Both twins share PreloadedInterstitialBase and must behave alike; the rows differ only in
    /// the ad unit they ask for.
    /// </summary>
    [Theory]
    [InlineData(typeof(reklam), AdIds.SampleRewardedUnitId)]
    [InlineData(typeof(rrr), AdIds.SampleInterstitialUnitId)]
    public void The_twins_button_is_usable_only_while_an_interstitial_is_loaded(Type twin, string unit)
    {
        Button? button = null;
        PreloadedInterstitialBase? ad = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Show");
            ad = (PreloadedInterstitialBase)s.CreateObject("Ad").AddComponent(twin);
            ad.BtnInterstitial = button;
            button.AddListener(ad.ShowInterstitialAd);
        }, new AdSettings { Default = new AdOutcome(AdFill.Fill, 0.5) });
        using (rig)
        {
            // One frame is far shorter than the half-second load, so the checks below see the
            // component while its first interstitial is still on its way.
            rig.Frames();
            Assert.Equal(unit, ad!.idInterstitial);
            Assert.Equal(AdIds.SampleAppId, rig.Ads.Requests.AppId);
            Assert.False(button!.Interactable);
            ad.ShowInterstitialAd(); // nothing loaded yet: nothing shows
            Assert.False(rig.Screen.ShowingFullScreen);

            rig.Settle();
            Assert.True(button.Interactable);
            // Remembered because the component replaces the field once the advertisement is
            // closed; without this reference the replacement could not be told from the old one.
            var first = ad.adInterstitial;
            Assert.True(rig.Host.Click("Show"));
            Assert.True(rig.Screen.ShowingFullScreen);
            rig.Frames();
            Assert.False(button.Interactable); // opening

            rig.Watch(HouseAdScreen.InterstitialCloseDelay + 0.1f);
            Assert.True(rig.Host.Click(HouseAdScreen.CloseCaption));
            rig.Frames();
            Assert.NotSame(first, ad.adInterstitial); // a new one for the same unit
            Assert.False(button.Interactable);        // until it has loaded
            // With the frame before, this is still well inside the half-second load of the new
            // interstitial, so the button must stay locked until Settle has let that load finish.
            rig.Frames(10);
            Assert.False(button.Interactable);
            rig.Settle();
            Assert.True(button.Interactable);
        }
    }

    [Fact]
    public void Resimzorp_two_quick_presses_show_only_the_second_interstitial()
    {
        resimzorp? ad = null;
        var rig = AdRig.Start((s, _) => ad = s.CreateObject("Ad").AddComponent<resimzorp>(),
            new AdSettings { Default = new AdOutcome(AdFill.Fill, 0.2) });
        using (rig)
        {
            rig.Frames();
            ad!.ShowInterstitial();
            // The second press overwrites the field, so the first interstitial has to be taken
            // from it now to be checked later.
            var first = ad.interstitial!;
            // Three frames are shorter than the 0.2 s load, so the second press arrives while the
            // first interstitial is still loading and nothing is on the screen yet.
            rig.Frames(3);
            ad.ShowInterstitial();
            var second = ad.interstitial!;
            Assert.True(first.IsDestroyed);
            rig.Settle();
            Assert.True(rig.Screen.ShowingFullScreen);
            Assert.True(second.IsShowing);
            Assert.False(first.IsShowing);
            rig.Screen.CloseFullScreen();
            // Far longer than the 0.2 s load: if the first interstitial were still going to show
            // itself, it would have done so by the end of this run.
            rig.Frames(60);
            Assert.False(rig.Screen.ShowingFullScreen); // the first never comes after it
        }
    }

    [Fact]
    public void An_interstitial_pauses_game_time_blocks_presses_behind_and_closes_only_after_three_seconds()
    {
        int pressedBehind = 0;
        var rig = AdRig.Start((s, ui) =>
        {
            // AdRig puts its buttons in the centre, exactly where the click below lands, so a
            // press that got through the advertisement would raise the counter.
            AdRig.Button(ui, "Behind").AddListener(() => pressedBehind++);
            s.CreateObject("Ad").AddComponent<VidoTam>();
        });
        using (rig)
        {
            rig.Settle();
            rig.Host.Scene.FindComponent<VidoTam>()!.ShowAd();
            Assert.True(rig.Screen.ShowingFullScreen);
            float gameTime = rig.World.Time.Time;

            // A click in the middle of the screen lands on the advertisement, not on the button behind it.
            rig.World.Ui.ClickAt(rig.Host.Scene, new System.Numerics.Vector2(640, 360));
            Assert.False(rig.Host.Click(HouseAdScreen.CloseCaption));
            // The close button is tried at once, 0.5 s before the delay ends and, with the 0.6 s
            // below, 0.1 s after it. Only the last try may succeed.
            rig.Watch(HouseAdScreen.InterstitialCloseDelay - 0.5f);
            Assert.False(rig.Host.Click(HouseAdScreen.CloseCaption));
            rig.Watch(0.6f);
            // Exact equality is right here: a stopped clock adds nothing, so there is no rounding
            // to allow for.
            Assert.Equal(gameTime, rig.World.Time.Time);
            Assert.True(rig.Host.Click(HouseAdScreen.CloseCaption));
            Assert.False(rig.Screen.ShowingFullScreen);
            Assert.Equal(0, pressedBehind);
            rig.Frames();
            Assert.True(rig.World.Time.Time > gameTime);
            // Shows that the button behind works again. It comes after the counter was compared
            // with 0, because this press is a real one and raises it.
            Assert.True(rig.Host.Click("Behind"));
        }
    }

    [Fact]
    public void Keys_reach_only_the_advertisement_while_it_shows()
    {
        int pressedBehind = 0;
        Button? behind = null;
        var rig = AdRig.Start((s, ui) =>
        {
            behind = AdRig.Button(ui, "Behind");
            behind.AddListener(() => pressedBehind++);
            s.CreateObject("Ad").AddComponent<VidoTam>();
        });
        using (rig)
        {
            rig.Settle();
            // The button behind has the focus before the advertisement opens, so the first Enter
            // would press it if keys still reached the screen behind.
            rig.World.Ui.Focus(behind);
            rig.Host.Scene.FindComponent<VidoTam>()!.ShowAd();
            rig.Watch(HouseAdScreen.InterstitialCloseDelay + 0.1f);
            foreach (var key in new[] { Key.Enter, Key.Tab, Key.Tab, Key.Enter })
            {
                // Each key is held for one frame and released for one. Without the released frame
                // the two Tabs in a row would be one long hold and not two presses.
                rig.Host.Input.SetKey(key, true);
                rig.Frames();
                rig.Host.Input.SetKey(key, false);
                rig.Frames();
            }
            Assert.False(rig.Screen.ShowingFullScreen); // Tab found only the close button, Enter pressed it
            Assert.Equal(0, pressedBehind);
            Assert.True(rig.Host.Scene.FindComponent<Canvas>()!.Navigation); // the screen behind gets its keys back
        }
    }

    [Fact]
    public void No_full_screen_ad_appears_while_a_quiet_zone_holds_ads_back()
    {
        QuietZone? zone = null;
        var rig = AdRig.Start((s, _) =>
        {
            zone = s.CreateObject("Manager").AddComponent<QuietZone>();
            s.CreateObject("Ad").AddComponent<VidoTam>();
        });
        using (rig)
        {
            rig.Settle();
            var show = rig.Host.Scene.FindComponent<VidoTam>()!;
            show.ShowAd();
            Assert.False(rig.Screen.ShowingFullScreen);
            // No frame runs between the two calls, so the second one shows the advertisement that
            // was already loaded: being refused did not use it up.
            zone!.Driving = false; // the level is over
            show.ShowAd();
            Assert.True(rig.Screen.ShowingFullScreen);
        }
    }

    [Fact]
    public void VidoTamReklam_turns_test_mode_on_only_when_it_initialises_first()
    {
        var rig = AdRig.Start((s, _) => s.CreateObject("Ad").AddComponent<vidoTamReklam>());
        using (rig)
        {
            rig.Frames();
            var ad = rig.Host.Scene.FindComponent<vidoTamReklam>()!;
            ad.reklam(); // nothing is ready yet: nothing shows
            Assert.False(rig.Screen.ShowingFullScreen);
            Assert.True(rig.Ads.Placements.TestMode);
            // The network is already initialised by the component, so this second call changes
            // nothing: both the game ID and the test mode keep the values from the first.
            rig.Ads.Placements.Initialize("another", false);
            Assert.Equal(AdIds.VideoAdsGameId, rig.Ads.Placements.GameId);
            Assert.True(rig.Ads.Placements.TestMode);
            rig.Settle();
            ad.reklam();
            Assert.Equal(FullScreenKind.Interstitial, rig.Screen.FullScreenKindShown);
        }
    }

    [Fact]
    public void ReklamOncesi_counts_game_time_and_each_call_shows_the_button_a_second_later()
    {
        SceneObject? start = null;
        var rig = AdRig.Start((s, ui) =>
        {
            start = AdRig.Panel(ui, "Start", shown: false);
            s.CreateObject("Ad").AddComponent<reklamOncesi>(a => a.startButton = start);
        });
        using (rig)
        {
            rig.Frames();
            var ad = rig.Host.Scene.FindComponent<reklamOncesi>()!;
            // The call below is made while game time stands still. Three real seconds then bring
            // its button no nearer, which shows that the wait counts game time.
            rig.World.Time.TimeScale = 0f;
            ad.ad();
            rig.Host.RunSeconds(3);
            Assert.False(start!.ActiveSelf);

            rig.World.Time.TimeScale = 1f;
            rig.Host.RunSeconds(0.5f);
            // The first call has now waited 0.5 s of game time and this one starts its own second.
            // The first is due at 1.0 s, between the checks at 0.95 and 1.05 s; this one at 1.5 s,
            // so the button hidden at 1.05 s is back by 1.55 s.
            ad.ad();
            rig.Host.RunSeconds(0.45f);
            Assert.False(start.ActiveSelf);
            rig.Host.RunSeconds(0.1f);
            Assert.True(start.ActiveSelf);
            start.SetActive(false);
            rig.Host.RunSeconds(0.5f);
            Assert.True(start.ActiveSelf); // the second call's own second
        }
    }

    [Fact]
    public void SahnesonuReklami_hides_itself_and_keeps_its_finish_panel_shown_while_shown_again()
    {
        SceneObject? finish = null, end = null;
        var rig = AdRig.Start((s, ui) =>
        {
            finish = AdRig.Panel(ui, "Finish", shown: false);
            end = s.CreateObject("End");
            end.AddComponent<sahnesonuReklami>(a => a.finish = finish);
        });
        using (rig)
        {
            // The object switches itself off in its first frames without showing the finish panel;
            // only being switched on again brings the panel up.
            rig.Frames(3);
            Assert.False(end!.ActiveSelf);
            Assert.False(finish!.ActiveSelf);
            end.SetActive(true);
            rig.Frames();
            Assert.True(finish.ActiveSelf);
            // Hiding the panel while the object is active lasts no longer than a frame, because
            // the component shows it again.
            finish.SetActive(false);
            rig.Frames();
            Assert.True(finish.ActiveSelf);
            Assert.Equal(AdIds.SampleAppId, rig.Ads.Requests.AppId);
            // The component initialises the request network, as the app ID above shows, but puts
            // no banner on the screen.
            Assert.Empty(rig.Screen.Banners);
        }
    }
}

/// <summary>Holds advertisements back while <see cref="Driving"/> is on, as the level manager does.</summary>
internal sealed class QuietZone : Component, IAdQuietZone
{
    /// <summary>
    /// On from the start, so a zone added without further setup holds full-screen ads back. Tests
    /// change it in the middle of a run, and HoldsAdsBack follows at once because it reads the
    /// field each time.
    /// </summary>
    public bool Driving = true;
    public bool HoldsAdsBack => Driving;
}

public class LevelBreakTests
{
    /// <summary>
    /// The first three numbers are the count right after each Continue, the fourth the count after
    /// the advertisement has been closed.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 2, 3 })] // the third Continue waits for the interstitial's close
    [InlineData(true, new[] { 1, 2, 3, 3 })]  // still driving (a quiet zone): no interstitial, straight on
    public void Every_third_continue_of_a_run_shows_an_interstitial_before_going_on(bool driving, int[] proceededAfter)
    {
        int proceeded = 0;
        var rig = AdRig.Start((s, _) =>
        {
            s.CreateObject("Manager").AddComponent<QuietZone>(z => z.Driving = driving);
            s.CreateObject("Break").AddComponent<LevelBreakAd>(b => b.proceed = () => proceeded++);
        });
        using (rig)
        {
            rig.Settle();
            var pause = rig.Host.Scene.FindComponent<LevelBreakAd>()!;
            var seen = new List<int>();
            // No frame runs between the calls, so a count that rises at once shows that proceed
            // was called from within Continue itself.
            for (int i = 0; i < 3; i++) { pause.Continue(); seen.Add(proceeded); }
            rig.Watch(HouseAdScreen.InterstitialCloseDelay + 0.1f);
            // In the driving row no advertisement is up, so this closes nothing and the count must
            // stay at 3. In the other row the close releases the third proceed.
            rig.Screen.CloseFullScreen();
            rig.Frames();
            seen.Add(proceeded);
            Assert.Equal(proceededAfter, seen);
        }
    }
}
