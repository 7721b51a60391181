/*
 * Checks ad loading, showing and settings without a real screen, by stepping a headless host and
 * asserting between steps. The tests with ads start an AdRig, whose AdSettings fix whether a load
 * fills and after what latency, and then move it on with Frames, Settle or Watch. Events and
 * callbacks arrive while frames are stepped, so handlers are attached before the load or show and
 * asserts come after the stepping. AdSettingsTests needs no rig: it parses settings text or loads
 * it from a temporary folder and compares the resulting outcomes.
 */
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Ads;

public class NetworkTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_game_thread_in_the_next_frame()
    {
        var host = new HeadlessHost(new SceneList().Add("Empty", _ => { })).Start();
        using (host)
        {
            host.Step();
            // The test's own thread calls Step, so its id is the game thread's id. The -1 values
            // mean the posted work has not run yet.
            int gameThread = Environment.CurrentManagedThreadId, ranOn = -1;
            long ranInFrame = -1;
            var t = new Thread(() => host.World.GameThread.Post(() => { ranOn = Environment.CurrentManagedThreadId; ranInFrame = host.World.Time.FrameCount; }));
            t.Start();
            // Join makes sure the work is queued before the assert on -1 below. That assert then
            // proves Post did not run the work at once on the posting thread.
            t.Join();
            // Read before the step: if the count is 1 here, the work must see FrameCount 2 while
            // it runs.
            long next = host.World.Time.FrameCount + 1;
            Assert.Equal(-1, ranOn);
            host.Step();
            Assert.Equal(gameThread, ranOn);
            Assert.Equal(next, ranInFrame);
        }
    }

    [Fact]
    public void A_load_completes_on_a_worker_and_its_event_is_handled_on_the_game_thread_the_frame_after_it_fell_due()
    {
        var rig = AdRig.Start((_, _) => { }, AdSettings.Filling(0));
        using (rig)
        {
            rig.Frames();
            var ad = rig.Ads.Requests.CreateInterstitial("unit");
            int handledOn = -1; long handledIn = -1;
            ad.OnAdLoaded += (_, _) => { handledOn = Environment.CurrentManagedThreadId; handledIn = rig.World.Time.FrameCount; };
            ad.LoadAd(AdRequest.Build());
            long due = rig.World.Time.FrameCount + 1; // released in the next frame's pump
            rig.Frames();
            // One frame after the request the load has only fallen due, and the ad must not count
            // as loaded until its event is handled. With LoadAd called in frame 5, due is 6, this
            // assert holds after frame 6, and the handler runs in frame 7.
            Assert.False(ad.IsLoaded());
            rig.Frames();
            Assert.True(ad.IsLoaded());
            Assert.Equal(Environment.CurrentManagedThreadId, handledOn);
            Assert.Equal(due + 1, handledIn);
        }
    }

    [Theory]
    [InlineData(AdFill.NoFill, "No fill")]
    [InlineData(AdFill.Fail, "Internal error")]
    public void A_load_that_does_not_fill_raises_failed_to_load(AdFill fill, string message)
    {
        // The outcome is set for unit "u" alone, the id passed to LoadAd below, with latency 0 so
        // that only frames have to pass.
        var rig = AdRig.Start((_, _) => { }, new AdSettings().Unit("u", fill, 0));
        using (rig)
        {
            string? failed = null; bool loaded = false;
            var video = rig.Ads.Requests.RewardedVideo;
            video.OnAdFailedToLoad += (_, e) => failed = e.Message;
            video.OnAdLoaded += (_, _) => loaded = true;
            video.LoadAd(AdRequest.Build(), "u");
            rig.Settle();
            Assert.False(loaded);
            // Only the start of the message is fixed, so text may follow it. If the event never
            // came, failed would still be null and this assert would fail too.
            Assert.StartsWith(message, failed);
            Assert.False(video.IsLoaded());
        }
    }

    [Fact]
    public void Every_caller_gets_the_one_rewarded_video_and_rewarded_comes_before_closed()
    {
        var rig = AdRig.Start((_, _) => { });
        using (rig)
        {
            var video = rig.Ads.Requests.RewardedVideo;
            // A second lookup through the world has to reach the same object, because handlers
            // added by one caller must hear about a video that another caller loads.
            Assert.Same(video, AdServices.For(rig.World).Requests.RewardedVideo);
            var order = new List<string>();
            video.OnAdRewarded += (_, _) => order.Add("rewarded");
            video.OnAdClosed += (_, _) => order.Add("closed");
            video.LoadAd(AdRequest.Build(), "u");
            rig.Settle();
            video.Show();
            // Watching 0.1 past the full length carries the video beyond its end, so the reward
            // falls due before the close.
            rig.Watch(HouseAdScreen.RewardedVideoLength + 0.1f);
            rig.Frames();
            // Comparing the whole list checks the order and also that each event was raised
            // exactly once.
            Assert.Equal(new[] { "rewarded", "closed" }, order);
        }
    }

    [Fact]
    public void Placements_other_than_the_three_are_never_ready_and_the_first_initialisation_stays()
    {
        var rig = AdRig.Start((_, _) => { });
        using (rig)
        {
            var net = rig.Ads.Placements;
            Assert.False(net.IsReady("rewardedVideo")); // not initialised yet
            net.Initialize("first", false);
            // The second call differs in both id and test mode, so the tuple below would show it
            // if either value were overwritten.
            net.Initialize("second", true);
            rig.Settle();
            Assert.Equal(("first", false), (net.GameId, net.TestMode));
            Assert.True(net.IsReady("banner") && net.IsReady("Interstitial") && net.IsReady("rewardedVideo"));
            Assert.False(net.IsReady("video"));
            // Placement names are compared with their case: "rewardedVideo" is ready while
            // "RewardedVideo" is not, although "Interstitial" does begin with a capital.
            Assert.False(net.IsReady("RewardedVideo"));
            var results = new List<ShowResult>();
            // Showing an unknown placement still answers the caller, once and with Failed, so code
            // waiting on the callback is not left hanging.
            net.Show("video", new ShowOptions { resultCallback = results.Add });
            rig.Frames();
            Assert.Equal(new[] { ShowResult.Failed }, results);
        }
    }

    [Fact]
    public void Escape_skips_a_video_and_goes_no_further_while_it_is_held()
    {
        // The counter lives in the game scene beneath the ad, so it records any Escape press that
        // gets through to the game.
        var rig = AdRig.Start((s, _) => s.CreateObject("Keys").AddComponent<EscapeCounter>());
        using (rig)
        {
            var results = new List<ShowResult>();
            rig.Ads.Placements.Initialize("g", false);
            rig.Settle();
            rig.Ads.Placements.Show("rewardedVideo", new ShowOptions { resultCallback = results.Add });
            rig.Host.Input.SetKey(Key.Escape, true);
            rig.Frames(5); // held across the close
            rig.Host.Input.SetKey(Key.Escape, false);
            rig.Frames(2);
            Assert.Equal(new[] { ShowResult.Skipped }, results);
            Assert.Equal(0, rig.Host.Scene.FindComponent<EscapeCounter>()!.Presses);
            // Game time must run at normal speed again once the ad is gone.
            Assert.Equal(1f, rig.World.Time.TimeScale);
        }
    }

    /// <summary>
    /// Counts the frames in which the scene sees Escape go down. GetKeyDown reports the press and
    /// not the holding, so a single leak would already give 1.
    /// </summary>
    private sealed class EscapeCounter : Component
    {
        public int Presses;
        protected internal override void Update() { if (Input.GetKeyDown(Key.Escape)) Presses++; }
    }
}

public class AdSettingsTests
{
    [Fact]
    public void A_settings_file_sets_fill_and_latency_per_unit_and_placement_over_the_default()
    {
        // Missing fields are filled in one by one: u1 gives only a fill and takes latency 2 from
        // the default, though the default comes later in the text. The default gives no fill
        // itself, so "other" and "banner" end up with Fill and 2.
        var s = AdSettings.Parse("""
            { "units": { "u1": { "fill": "nofill" } },
              "default": { "latency": 2 },
              "placements": { "rewardedVideo": { "fill": "fail", "latency": 0.25 } } }
            """);
        Assert.Equal(new AdOutcome(AdFill.Fill, 2), s.ForUnit("other"));
        Assert.Equal(new AdOutcome(AdFill.NoFill, 2), s.ForUnit("u1"));
        Assert.Equal(new AdOutcome(AdFill.Fail, 0.25), s.ForPlacement("rewardedVideo"));
        Assert.Equal(new AdOutcome(AdFill.Fill, 2), s.ForPlacement("banner"));
    }

    /// <summary>
    /// The cases are, in order: a root that is not an object, an unknown fill word, a negative
    /// latency, one that is too large, a misspelt field, an unknown section and text that breaks
    /// off.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]")]
    [InlineData("{ \"default\": { \"fill\": \"sometimes\" } }")]
    [InlineData("{ \"default\": { \"latency\": -1 } }")]
    [InlineData("{ \"default\": { \"latency\": 1e9 } }")]
    [InlineData("{ \"units\": { \"u\": { \"fil\": \"fill\" } } }")]
    [InlineData("{ \"unit\": {} }")]
    [InlineData("{ \"default\": ")]
    public void A_bad_file_gives_the_defaults_and_tells_the_player(string text)
    {
        var dir = Directory.CreateTempSubdirectory("ads-settings-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, AdSettings.FileName), text);
            var d = new Diagnostics();
            var s = AdSettings.Load(dir.FullName, d);
            // Load does not throw on bad text. It returns usable settings and leaves a notice
            // naming the file, so the player can tell which one to correct.
            Assert.Equal(AdOutcome.Default, s.ForUnit("any"));
            Assert.Contains(d.Notices, n => n.Text.Contains(AdSettings.FileName));
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void No_file_gives_the_defaults_without_bothering_the_player()
    {
        var dir = Directory.CreateTempSubdirectory("ads-settings-");
        try
        {
            var d = new Diagnostics();
            Assert.Equal(AdOutcome.Default, AdSettings.Load(dir.FullName, d).ForPlacement("banner"));
            // Messages must be empty altogether: a missing file is a normal state, unlike a bad
            // one.
            Assert.Empty(d.Messages);
        }
        finally { dir.Delete(recursive: true); }
    }
}
