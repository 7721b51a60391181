namespace ParkingGame.Platform.Ads;

/// <summary>How a show of a placement ended.</summary>
public enum ShowResult { Finished, Skipped, Failed }

/// <summary>Options of a show: the callback that gets its result, once, on the game thread.</summary>
public sealed class ShowOptions
{
    public Action<ShowResult>? resultCallback { get; set; }
}

/// <summary>The seven places of the placement-based network's banner.</summary>
public enum BannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>
/// Our placement-based ad network: named placements that get ready in the background once the network is
/// initialised ("banner", "Interstitial", "rewardedVideo"; any other name is never ready), shows by name with a
/// result callback, and one banner at seven positions. The first initialisation of a run fixes the game id and
/// the test flag; later ones change nothing. A placement whose settings say "fail" reports ready and then
/// fails its show; "nofill" is never ready.
/// </summary>
public sealed class PlacementAdNetwork
{
    public const string BannerPlacement = "banner";
    public const string InterstitialPlacement = "Interstitial";
    public const string RewardedVideoPlacement = "rewardedVideo";
    /// <summary>What a show without a name shows.</summary>
    public const string DefaultPlacement = InterstitialPlacement;

    private readonly AdServices _services;
    private readonly Placement[] _placements;
    private BannerSlot? _banner;
    private BannerPosition _bannerPosition = BannerPosition.BottomCenter;
    private long _serial;

    internal PlacementAdNetwork(AdServices services)
    {
        _services = services;
        _placements = new[]
        {
            new Placement(BannerPlacement, null),
            new Placement(InterstitialPlacement, FullScreenKind.Interstitial),
            new Placement(RewardedVideoPlacement, FullScreenKind.RewardedVideo),
        };
    }

    public bool IsInitialized { get; private set; }
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public int Initializations { get; private set; }

    /// <summary>Readiness queries so far (the banner waits by asking once a frame).</summary>
    public int ReadinessQueries { get; private set; }

    /// <summary>The banner on the screen while one is shown or hidden; null before the first show.</summary>
    public BannerSlot? Banner => _banner;

    public void Initialize(string gameId, bool testMode)
    {
        Initializations++;
        if (IsInitialized) return;
        IsInitialized = true;
        GameId = gameId ?? "";
        TestMode = testMode;
        foreach (var p in _placements) Load(p);
    }

    public bool IsReady(string placement)
    {
        ReadinessQueries++;
        return Find(placement) is { Ready: not null };
    }

    /// <summary>Shows the default placement, without options.</summary>
    public void Show() => Show(DefaultPlacement, null);

    public void Show(string placement) => Show(placement, null);

    /// <summary>
    /// Shows a full-screen placement. The callback gets finished, skipped or failed once: failed at once when the
    /// placement is not ready, can't show now, or its load said it would fail.
    /// </summary>
    public void Show(string placement, ShowOptions? options)
    {
        var callback = options?.resultCallback;
        var p = Find(placement);
        if (p is not { Kind: { } kind, Ready: { } card })
        {
            Report(callback, ShowResult.Failed);
            return;
        }
        if (p.Outcome == AdFill.Fail)
        {
            p.Ready = null;
            Report(callback, ShowResult.Failed);
            Load(p);
            return;
        }
        if (!_services.Screen.TryShowFullScreen(kind, card, how =>
            {
                Report(callback, how == FullScreenEnd.Finished ? ShowResult.Finished : ShowResult.Skipped);
                Load(p);
            }))
        {
            Report(callback, ShowResult.Failed);
            return;
        }
        p.Ready = null;
    }

    public void SetBannerPosition(BannerPosition position)
    {
        _bannerPosition = position;
        if (_banner != null) _banner.Place = (AdPlace)position;
    }

    /// <summary>Shows the banner of a ready banner placement at the set position; nothing when it is not ready.</summary>
    public void ShowBanner(string placement)
    {
        if (Find(placement) is not { Kind: null, Ready: { } card }) return;
        if (_banner == null || _banner.Removed) _banner = _services.Screen.AddBanner(card, (AdPlace)_bannerPosition);
        _banner.Place = (AdPlace)_bannerPosition;
        _banner.Visible = true;
    }

    /// <summary>Hides the banner without destroying it.</summary>
    public void HideBanner()
    {
        if (_banner != null) _banner.Visible = false;
    }

    private void Report(Action<ShowResult>? callback, ShowResult result)
    {
        if (callback != null) _services.Worker.Raise(() => callback(result));
    }

    private Placement? Find(string name)
    {
        foreach (var p in _placements)
            if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    private void Load(Placement p)
    {
        var outcome = _services.Settings.ForPlacement(p.Name);
        p.Outcome = outcome.Fill;
        if (outcome.Fill == AdFill.NoFill) return; // never ready
        long serial = _serial++;
        var worker = _services.Worker;
        var deck = _services.Cards;
        worker.Schedule(outcome.Latency, () =>
        {
            var card = HouseAds.ForLoad(deck, serial);
            worker.Raise(() => p.Ready = card);
        });
    }

    private sealed class Placement
    {
        public Placement(string name, FullScreenKind? kind) { Name = name; Kind = kind; }
        public string Name { get; }
        public FullScreenKind? Kind { get; }
        public HouseAd? Ready;
        public AdFill Outcome;
    }
}
