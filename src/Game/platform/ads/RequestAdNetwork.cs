namespace ParkingGame.Platform.Ads;

/// <summary>An ad request of the request-based network. The game asks for plain requests only: no keywords, test devices or extras.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    /// <summary>A request with no options.</summary>
    public static AdRequest Build() => new();
}

/// <summary>A banner size in reference pixels of the interface.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The network's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where a request-based banner goes: centred on the top or the bottom edge.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>Why a load came to nothing.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    public AdFailedToLoadEventArgs(string message) { Message = message; }
    public string Message { get; }
}

/// <summary>What a watched video earned, as the network reports it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount) { Type = type; Amount = amount; }
    public string Type { get; }
    public double Amount { get; }
}

/// <summary>
/// Our request-based ad network: banner views, interstitial ad objects and one rewarded-video object shared by
/// the whole game, all serving house advertisements. Loads complete on a worker after the latency the
/// settings give the unit; every event reaches its handlers on the game thread. Initialising is optional
/// and may be repeated: it only records the app id.
/// </summary>
public sealed class RequestAdNetwork
{
    internal const string NoFillMessage = "No fill: no advertisement to show for this unit.";
    internal const string FailMessage = "Internal error: the advertisement could not be loaded.";

    private readonly AdServices _services;
    private long _serial;

    internal RequestAdNetwork(AdServices services)
    {
        _services = services;
        RewardedVideo = new RewardBasedVideoAd(this);
    }

    /// <summary>The app id of the latest initialisation; null before the first.</summary>
    public string? AppId { get; private set; }
    public int Initializations { get; private set; }

    /// <summary>The rewarded-video object of the whole game: every caller gets this same one.</summary>
    public RewardBasedVideoAd RewardedVideo { get; }

    public void Initialize(string appId)
    {
        AppId = appId ?? "";
        Initializations++;
    }

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position) =>
        new(this, unitId ?? "", size, position) { InitializationsBefore = Initializations };

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId ?? "");

    internal AdServices Services => _services;

    /// <summary>
    /// Starts a load for <paramref name="unitId"/>. On the worker the card is picked and the result raised;
    /// on the game thread <paramref name="done"/> gets the card, or null and the failure text.
    /// </summary>
    internal void Load(string unitId, Action<HouseAd?, string?> done)
    {
        var outcome = _services.Settings.ForUnit(unitId);
        long serial = _serial++;
        var worker = _services.Worker;
        var deck = _services.Cards;
        worker.Schedule(outcome.Latency, () =>
        {
            // Worker thread: the load itself. Its result is raised here and handled on the game thread.
            HouseAd? card = outcome.Fill == AdFill.Fill ? HouseAds.ForLoad(deck, serial) : null;
            string? error = outcome.Fill switch { AdFill.NoFill => NoFillMessage, AdFill.Fail => FailMessage, _ => null };
            worker.Raise(() => done(card, error));
        });
    }

    /// <summary>Raises an event of an ad object: its handlers run on the game thread, at the start of the next frame.</summary>
    internal void Raise(Action handlerCall) => _services.Worker.Raise(handlerCall);
}

/// <summary>A banner of the request-based network: one unit, one size, one position; shown once loaded, until destroyed.</summary>
public sealed class BannerView
{
    private readonly RequestAdNetwork _network;
    private BannerSlot? _slot;
    private int _load;

    internal BannerView(RequestAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    /// <summary>How often the network had been initialised when this view was made.</summary>
    internal int InitializationsBefore { get; init; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => _slot != null;
    public bool IsDestroyed { get; private set; }
    /// <summary>The banner on the screen, once loaded.</summary>
    public BannerSlot? Slot => _slot;

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed) return;
        int load = ++_load;
        _network.Load(UnitId, (card, error) =>
        {
            if (IsDestroyed || load != _load) return;
            if (card == null) { OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error!)); return; }
            if (_slot != null) _network.Services.Screen.RemoveBanner(_slot);
            _slot = _network.Services.Screen.AddBanner(card, Position == AdPosition.Top ? AdPlace.TopCenter : AdPlace.BottomCenter);
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Takes the banner off the screen for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (_slot != null) _network.Services.Screen.RemoveBanner(_slot);
        _slot = null;
    }
}

/// <summary>
/// The full-screen part shared by interstitials and the rewarded video: one loaded house ad at a time, shown
/// over everything, with its opening and closed events.
/// </summary>
public abstract class FullScreenAd
{
    private readonly RequestAdNetwork _network;
    private readonly FullScreenKind _kind;
    private HouseAd? _loaded;
    private int _load;

    private protected FullScreenAd(RequestAdNetwork network, FullScreenKind kind)
    {
        _network = network;
        _kind = kind;
    }

    public bool IsDestroyed { get; private set; }
    public bool IsShowing { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded() => _loaded != null && !IsDestroyed;

    /// <summary>Loads one advertisement for a unit; a new load replaces the one loading or loaded.</summary>
    private protected void Load(string unitId)
    {
        if (IsDestroyed) return;
        int load = ++_load;
        _loaded = null;
        _network.Load(unitId, (card, error) =>
        {
            if (IsDestroyed || load != _load) return;
            if (card == null) { OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(error!)); return; }
            _loaded = card;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        });
    }

    /// <summary>Shows the loaded advertisement; nothing when none is loaded or the screen can't take one now.</summary>
    public void Show()
    {
        if (_loaded is not { } card || IsDestroyed || IsShowing) return;
        if (!_network.Services.Screen.TryShowFullScreen(_kind, card, Ended)) return;
        _loaded = null;
        IsShowing = true;
        _network.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    private void Ended(FullScreenEnd how)
    {
        IsShowing = false;
        // The reward always comes before the close: both go through the same queue, in this order.
        if (how == FullScreenEnd.Finished) _network.Raise(Rewarded);
        _network.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    private protected virtual void Rewarded() { }

    private protected void MarkDestroyed()
    {
        IsDestroyed = true;
        _loaded = null;
    }
}

/// <summary>An interstitial of the request-based network, for one unit.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(RequestAdNetwork network, string unitId) : base(network, FullScreenKind.Interstitial) { UnitId = unitId; }

    public string UnitId { get; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Load(UnitId);
    }

    /// <summary>Drops the interstitial: a load under way raises nothing, and it can't be shown.</summary>
    public void Destroy() => MarkDestroyed();
}

/// <summary>The request-based network's one rewarded video: loads for a unit, shows, and raises rewarded before closed.</summary>
public sealed class RewardBasedVideoAd : FullScreenAd
{
    /// <summary>What the network reports a watched video earned (the game pays its own amounts).</summary>
    public static readonly Reward HouseReward = new("coins", 1);

    internal RewardBasedVideoAd(RequestAdNetwork network) : base(network, FullScreenKind.RewardedVideo) { }

    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(request);
        Load(unitId ?? "");
    }

    private protected override void Rewarded() => OnAdRewarded?.Invoke(this, HouseReward);
}
