/*
 * Plays the reward components through their buttons and checks coins, labels, captions, panels and
 * log lines after a video is finished, skipped or fails. adsr, odul and odullureklam are tested
 * with ad units, RewardedAdsScript, odulVideo and odul2 with network placements. Helpers build a
 * scene with one component wired to its button and hand back the running rig, which the calling
 * test disposes. A test then clicks by caption, lets the load settle, watches or skips the video,
 * and steps frames so that the result is handled before it asserts.
 */
using ParkingGame.Ads;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Ads;

public class RewardedTests
{
    /// <summary>
    /// Builds a scene with an adsr, its button and a hidden thanks panel. The scene callback fills
    /// the three locals, so they are handed out only after Start and a frame have run. The caller
    /// owns the rig, and null settings are passed on to AdRig.Start as they are.
    /// </summary>
    private static (AdRig rig, adsr ad, Button button, SceneObject after) Adsr(int coins, AdSettings? settings = null)
    {
        adsr? ad = null; Button? button = null; SceneObject? after = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Watch");
            after = AdRig.Panel(ui, "Thanks", shown: false);
            ad = s.CreateObject("Reward").AddComponent<adsr>(a => { a.BtnReward = button; a.reklamSonrasi = after; });
            button.AddListener(ad.OnGetMorePointsClicked);
        }, settings, coins);
        rig.Frames();
        return (rig, ad!, button!, after!);
    }

    [Fact]
    public void Adsr_pays_250_on_the_rewarded_event_and_the_close_brings_More_Points_back()
    {
        var (rig, ad, button, after) = Adsr(1400);
        using (rig)
        {
            // Click finds a button by its caption and returns whether it was pressed. The caption
            // changes with the state of the load, so later presses must use the new text.
            Assert.True(rig.Host.Click("Watch"));
            Assert.False(button.Interactable);
            Assert.Equal("Loading...", button.Caption);

            rig.Settle();
            Assert.Equal(FullScreenKind.RewardedVideo, rig.Screen.FullScreenKindShown);
            Assert.False(button.Interactable); // showing: the handlers can't be registered twice
            // Loading and showing pay nothing; the balance moves only after the video has been
            // watched.
            Assert.Equal(1400, rig.Coins);

            rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            rig.Frames();
            // 1400 + 250 = 1650. The extra frames after Watch let the rewarded and closed events
            // reach the component before the asserts.
            Assert.Equal(1650, rig.Coins);
            Assert.True(after.ActiveSelf);
            Assert.True(button.Interactable);
            Assert.Equal("More Points", button.Caption);
        }
    }

    [Fact]
    public void Adsr_pays_nothing_for_a_skipped_video_and_once_per_video_after_several()
    {
        var (rig, ad, button, after) = Adsr(1400);
        using (rig)
        {
            rig.Host.Click("Watch");
            rig.Settle();
            Assert.True(rig.Host.Click(HouseAdScreen.SkipCaption));
            rig.Frames(2);
            Assert.Equal(1400, rig.Coins);
            // The thanks panel belongs to the reward, while the caption and the usable button come
            // back with any close, so a skip restores only the latter two.
            Assert.False(after.ActiveSelf);
            Assert.Equal("More Points", button.Caption);
            Assert.True(button.Interactable);

            // Two more videos watched to the end: the handlers were removed at each close, so each pays once.
            for (int i = 0; i < 2; i++)
            {
                Assert.True(rig.Host.Click("More Points"));
                rig.Settle();
                rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
                rig.Frames();
            }
            // The skip adds 0 and the two videos 250 each: 1400 + 500 = 1900. A rewarded handler
            // left over from an earlier round would pay again and push the sum higher.
            Assert.Equal(1900, rig.Coins);
        }
    }

    [Theory]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.Fail)]
    public void Adsr_gives_its_button_back_saying_so_when_the_video_fails_to_load_and_a_later_press_can_pay(AdFill fill)
    {
        // The settings object is kept in a local because the test changes the unit's outcome
        // further down while the rig is running, and later loads must pick that up.
        var settings = new AdSettings().Unit(AdIds.SampleRewardedUnitId, fill, 0);
        var (rig, _, button, _) = Adsr(10, settings);
        using (rig)
        {
            rig.Host.Click("Watch");
            rig.Settle();
            // The spare frames give a wrongly delayed show or payment time to appear before the
            // asserts.
            rig.Frames(30);
            Assert.False(rig.Screen.ShowingFullScreen);
            Assert.True(button.Interactable);
            Assert.Equal(PressToLoadRewardBase.NoVideoCaption, button.Caption);
            Assert.Equal(10, rig.Coins);

            // A second failure registers its handlers once more and gives the button back again, once.
            Assert.True(rig.Host.Click(PressToLoadRewardBase.NoVideoCaption));
            // The caption proves that the press started a new load, so the usable button asserted
            // below is a second recovery and not the state left by the first.
            Assert.Equal("Loading...", button.Caption);
            rig.Settle();
            Assert.True(button.Interactable);

            // Once videos come again, the next press shows one and pays once.
            settings.Unit(AdIds.SampleRewardedUnitId, AdFill.Fill, 0);
            Assert.True(rig.Host.Click(PressToLoadRewardBase.NoVideoCaption));
            rig.Settle();
            Assert.Equal(FullScreenKind.RewardedVideo, rig.Screen.FullScreenKindShown);
            rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            rig.Frames();
            // 10 + 250 = 260: the two failed rounds paid nothing and left no handler behind that
            // would pay a second time.
            Assert.Equal(260, rig.Coins);
            Assert.Equal("More Points", button.Caption);
        }
    }

    /// <summary>
    /// The reward is worked out from the label's own text: 120 + 50 = 170 and -60 + 50 = -10. Text
    /// that is no number, or a sum beyond the largest int, leaves the label unchanged.
    /// </summary>
    [Theory]
    [InlineData("120", "170")]
    [InlineData("-60", "-10")]
    [InlineData("twelve", "twelve")]       // not a number: the label keeps its text
    [InlineData("2147483647", "2147483647")] // the sum would not fit
    public void Odul_adds_50_points_to_the_label_and_stores_nothing(string before, string after)
    {
        Label? points = null;
        var rig = AdRig.Start((s, ui) =>
        {
            var button = AdRig.Button(ui, "Points");
            points = AdRig.Label(ui, before);
            button.AddListener(s.CreateObject("Reward").AddComponent<odul>(a => { a.BtnReward = button; a.TxtPoints = points; }).OnGetMorePointsClicked);
        }, coins: 777);
        using (rig)
        {
            rig.Frames();
            rig.Host.Click("Points");
            rig.Settle();
            rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            rig.Frames();
            Assert.Equal(after, points!.Text);
            // The stored balance starts at 777 and must stay there, since this component changes
            // only the label.
            Assert.Equal(777, rig.Coins);
        }
    }

    [Fact]
    public void Odullureklam_pays_exactly_100_per_rewarded_event_and_its_button_follows_the_loaded_video()
    {
        Button? button = null; Label? balance = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Video");
            balance = AdRig.Label(ui);
            button.AddListener(s.CreateObject("Reward").AddComponent<odullureklam>(a =>
            {
                a.id = AdIds.SampleRewardedUnitId;
                a.coinText = balance;
                a.rewardButton = button;
            }).ShowAds);
        }, new AdSettings { Default = new AdOutcome(AdFill.Fill, 0.2) }, coins: 12345);
        using (rig)
        {
            rig.Frames();
            Assert.Equal("12345", balance!.Text);
            // The default latency of 0.2 keeps the first video loading through the opening frames,
            // which makes the grey button observable. With latency 0 it might already be usable
            // here.
            Assert.False(button!.Interactable);
            rig.Settle();
            // The button follows the loaded state from frame to frame, so a further frame is
            // stepped after the load has settled.
            rig.Frames();
            Assert.True(button.Interactable);

            // The test never asks for a load, so the second round works only if the component
            // fetches the next video itself.
            for (int i = 1; i <= 2; i++)
            {
                Assert.True(rig.Host.Click("Video"));
                rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
                rig.Frames();
                // The balance goes 12345, 12445, 12545. Handlers piling up from one video to the
                // next would make the second step larger than 100.
                Assert.Equal(12345 + 100 * i, rig.Coins);
                Assert.Equal((12345 + 100 * i).ToString(), balance.Text);
                Assert.False(button.Interactable); // the next video is loading
                rig.Settle();
                rig.Frames();
                Assert.True(button.Interactable);
            }
        }
    }

    /// <summary>
    /// Carries the scene objects from Shop's callback to the tests. The fields are null until that
    /// callback has run, so they may be read only once Shop has returned.
    /// </summary>
    private sealed class PlacementRig
    {
        public Button Button = null!, Son2 = null!;
        public Label Coins = null!;
        public SceneObject Son = null!, Kapatti = null!, Ayarlar = null!, Satinalma = null!;
    }

    /// <summary>
    /// Builds the RewardedAdsScript scene with a balance of 0 and the given outcome for the
    /// rewarded placement at latency 0. Without withAyarlar the panel still exists, but the
    /// component's reference to it is null. Nothing here calls Initialize, so the component has to
    /// bring the network up itself; Settle then gives the placement time to load before the test
    /// presses the button.
    /// </summary>
    private static (AdRig, PlacementRig) Shop(AdFill fill, bool withAyarlar = true)
    {
        var p = new PlacementRig();
        var rig = AdRig.Start((s, ui) =>
        {
            p.Button = AdRig.Button(ui, "Video");
            p.Son2 = AdRig.Button(ui, "Other");
            p.Coins = AdRig.Label(ui);
            p.Son = AdRig.Panel(ui, "son", false);
            p.Kapatti = AdRig.Panel(ui, "kapatti", false);
            p.Ayarlar = AdRig.Panel(ui, "ayarlar");
            p.Satinalma = AdRig.Panel(ui, "satinalma");
            p.Button.AddListener(s.CreateObject("Reward").AddComponent<RewardedAdsScript>(a =>
            {
                a.rewardButton = p.Button; a.coinText = p.Coins; a.son = p.Son; a.kapatti = p.Kapatti;
                a.son2 = p.Son2; a.ayarlar = withAyarlar ? p.Ayarlar : null; a.satinalma = p.Satinalma;
            }).ShowRewardedAd);
        }, new AdSettings().Placement(PlacementAdNetwork.RewardedVideoPlacement, fill, 0), coins: 0);
        rig.Frames();
        rig.Settle();
        return (rig, p);
    }

    [Fact]
    public void RewardedAdsScript_after_a_failed_show_switches_its_panels_and_only_then_logs_the_error()
    {
        var (rig, p) = Shop(AdFill.Fail);
        using (rig)
        {
            // With AdFill.Fail the placement still accepts the show and then reports a failure,
            // whereas NoFill leaves it not ready and a press has no effect.
            Assert.True(rig.Host.Click("Video"));
            rig.Frames();
            Assert.False(p.Button.Interactable);
            Assert.False(p.Son2.Interactable);
            Assert.False(p.Satinalma.ActiveSelf);
            Assert.False(p.Ayarlar.ActiveSelf);
            Assert.True(p.Kapatti.ActiveSelf);
            Assert.False(p.Son.ActiveSelf);
            // Assert.Single fails unless there is exactly one line and returns it, so this checks
            // the count, the kind and the text together.
            Assert.Equal(new LogLine(LogKind.Error, PlacementRewardBase.FailedLine), Assert.Single(rig.World.Log.Lines));
            Assert.Equal(0, rig.Coins);
        }
        // A missing panel stops the no-reward steps where it is needed: the error line is never reached.
        var (rig2, p2) = Shop(AdFill.Fail, withAyarlar: false);
        using (rig2)
        {
            rig2.Host.Click("Video");
            rig2.Frames();
            // Shows the order of the steps: son2 is switched off before the null ayarlar is
            // reached, and kapatti would be shown only after it. Reordering them changes what a
            // player sees when a panel is missing.
            Assert.False(p2.Son2.Interactable);
            Assert.False(p2.Kapatti.ActiveSelf);
            Assert.Empty(rig2.World.Log.Lines);
        }
    }

    [Fact]
    public void RewardedAdsScript_after_a_finished_video_pays_and_shows_its_thanks_panel()
    {
        var (rig, p) = Shop(AdFill.Fill);
        using (rig)
        {
            Assert.Equal("0", p.Coins.Text);
            rig.Host.Click("Video");
            rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            rig.Frames();
            // The balance starts at 0, so one finished video gives exactly 100, both stored and on
            // the label.
            Assert.Equal(100, rig.Coins);
            Assert.Equal("100", p.Coins.Text);
            Assert.True(p.Son.ActiveSelf);
            Assert.False(p.Kapatti.ActiveSelf);
            Assert.False(p.Satinalma.ActiveSelf);
            // The button stays locked after a paid video as well as after a failed one, unlike
            // odulVideo, which locks only when it has paid.
            Assert.False(p.Button.Interactable);
            Assert.True(rig.World.Log.Contains(PlacementRewardBase.FinishedLine));
        }
    }

    /// <summary>
    /// paid is what is added to a balance of 5, so finishing gives 105 and the other two cases stay
    /// at 5. usable is the button's state afterwards: only a paid video locks it. A skip is logged
    /// as Info, a failure as Error.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Fill, "finish", 100, false, LogKind.Info, PlacementRewardBase.FinishedLine)]
    [InlineData(AdFill.Fill, "skip", 0, true, LogKind.Info, PlacementRewardBase.SkippedLine)]
    [InlineData(AdFill.Fail, "none", 0, true, LogKind.Error, PlacementRewardBase.FailedLine)]
    public void OdulVideo_pays_only_for_a_finished_video(AdFill fill, string how, int paid, bool usable, LogKind kind, string line)
    {
        Button? button = null; Label? coins = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Video");
            coins = AdRig.Label(ui);
            button.AddListener(s.CreateObject("Reward").AddComponent<odulVideo>(a => { a.rewardButton = button; a.coinText = coins; }).ShowRewardedAd);
        }, new AdSettings().Placement(PlacementAdNetwork.RewardedVideoPlacement, fill, 0), coins: 5);
        using (rig)
        {
            rig.Ads.Placements.Initialize(AdIds.VideoAdsGameId, false); // another placement did it earlier in the run
            rig.Frames();
            rig.Settle();
            Assert.True(rig.Host.Click("Video"));
            // The "none" case matches neither line: a failed show puts up no video to watch or
            // skip, so the frames below are enough.
            if (how == "finish") rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            if (how == "skip") Assert.True(rig.Host.Click(HouseAdScreen.SkipCaption));
            rig.Frames(2);
            Assert.Equal(5 + paid, rig.Coins);
            Assert.Equal((5 + paid).ToString(), coins!.Text);
            Assert.Equal(usable, button!.Interactable);
            Assert.Equal(new LogLine(kind, line), Assert.Single(rig.World.Log.Lines));
        }
    }

    [Fact]
    public void A_placement_that_is_not_ready_shows_nothing_and_logs_nothing()
    {
        Button? button = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Video");
            button.AddListener(s.CreateObject("Reward").AddComponent<odulVideo>(a => { a.rewardButton = button; a.coinText = AdRig.Label(ui); }).ShowRewardedAd);
            // odul2 gets no button or label, so the test calls its method directly below.
            s.CreateObject("Other").AddComponent<odul2>();
        }, new AdSettings().Placement(PlacementAdNetwork.RewardedVideoPlacement, AdFill.NoFill, 0));
        using (rig)
        {
            rig.Ads.Placements.Initialize(AdIds.VideoAdsGameId, false);
            rig.Settle();
            rig.Host.Click("Video");
            rig.Host.Scene.FindComponent<odul2>()!.ShowRewardedAd(); // its placement is none of the network's
            // Three frames leave time for a late result callback, which would show up as a log
            // line.
            rig.Frames(3);
            Assert.False(rig.Screen.ShowingFullScreen);
            Assert.Empty(rig.World.Log.Lines);
            // Without a gate the button stays usable although no video is ready; the gated scene
            // in the next test turns it grey.
            Assert.True(button!.Interactable);
        }
    }

    [Fact]
    public void A_video_button_with_a_gate_is_grey_while_its_placement_has_no_video_and_keeps_a_paid_videos_lock()
    {
        var (rig, button) = Gated(AdFill.NoFill);
        using (rig)
        {
            rig.Frames(3);
            Assert.False(button.Interactable); // no video to give: not a button that swallows presses
        }

        // Latency 1 outlasts the two frames that Gated steps, so the loading state can still be
        // seen when it returns.
        var (filled, video) = Gated(AdFill.Fill, latency: 1);
        using (filled)
        {
            Assert.False(video.Interactable); // still loading
            filled.Settle();
            filled.Frames();
            Assert.True(video.Interactable);
            // A skip pays nothing and leaves the button usable once the next video is in.
            Assert.True(filled.Host.Click("Video"));
            filled.Frames(2);
            Assert.Equal(FullScreenKind.RewardedVideo, filled.Screen.FullScreenKindShown);
            Assert.True(filled.Host.Click(HouseAdScreen.SkipCaption));
            filled.Frames(2);
            Assert.False(filled.Screen.ShowingFullScreen);
            // After the skip the placement has to load its next video, and the gate then needs a
            // frame to notice that it is ready.
            filled.Settle();
            filled.Frames();
            Assert.True(video.Interactable);
            Assert.Equal(5, filled.Coins);

            // A paid video locks the button for the rest of the screen, ready placement or not.
            Assert.True(filled.Host.Click("Video"));
            filled.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            filled.Settle();
            filled.Frames(3);
            // 5 + 100 = 105; the skipped video before it added nothing.
            Assert.Equal(105, filled.Coins);
            // Readiness is asserted first so that the grey button below can only come from the
            // paid lock and not from a placement that is still loading.
            Assert.True(filled.Ads.Placements.IsReady(PlacementAdNetwork.RewardedVideoPlacement));
            Assert.False(video.Interactable);
        }
    }

    /// <summary>
    /// Builds an odulVideo with a PlacementReadyGate pointing at it and a balance of 5. The
    /// placements are initialised here, after Start, and two frames follow so that the gate has set
    /// the button before the caller looks. The caller disposes the rig.
    /// </summary>
    private static (AdRig, Button) Gated(AdFill fill, double latency = 0)
    {
        Button? button = null;
        var rig = AdRig.Start((s, ui) =>
        {
            button = AdRig.Button(ui, "Video");
            var video = s.CreateObject("Reward").AddComponent<odulVideo>(a => { a.rewardButton = button; a.coinText = AdRig.Label(ui); });
            button.AddListener(video.ShowRewardedAd);
            s.CreateObject("Gate").AddComponent<PlacementReadyGate>(g => g.video = video);
        }, new AdSettings().Placement(PlacementAdNetwork.RewardedVideoPlacement, fill, latency), coins: 5);
        rig.Ads.Placements.Initialize(AdIds.VideoAdsGameId, false);
        rig.Frames(2);
        return (rig, button!);
    }
}
