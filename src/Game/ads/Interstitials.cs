using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Ads;

#pragma warning disable CS8981 // the scenes know these placements by their lower-case names

/// <summary>
/// A preloaded interstitial behind a button: loaded at start, the button usable once it has loaded, shown on
/// a press, and a new one loaded after every close. The twins differ only in the unit they load.
/// </summary>
public abstract class PreloadedInterstitialBase : Component
{
    private readonly string _unit;

    protected PreloadedInterstitialBase(string unit) { _unit = unit; }

    public InterstitialAd? adInterstitial;
    public string idApp = "";
    public string idInterstitial = "";
    /// <summary>The button that shows the interstitial.</summary>
    public Button? BtnInterstitial;

    private RequestAdNetwork Network => AdServices.For(World).Requests;

    protected override void Start()
    {
        if (BtnInterstitial == null) return;
        BtnInterstitial.Interactable = false;
        idApp = AdIds.SampleAppId;
        idInterstitial = _unit;
        Network.Initialize(AdIds.SampleAppId);
        RequestInterstitialAd();
    }

    public void RequestInterstitialAd()
    {
        adInterstitial = Network.CreateInterstitial(idInterstitial);
        adInterstitial.LoadAd(AdRequestBuild());
        adInterstitial.OnAdLoaded += HandleOnAdLoaded;
        adInterstitial.OnAdOpening += HandleOnAdOpening;
        adInterstitial.OnAdClosed += HandleOnAdClosed;
    }

    /// <summary>Bound to the button: shows the interstitial when one has loaded.</summary>
    public void ShowInterstitialAd()
    {
        if (adInterstitial != null && adInterstitial.IsLoaded()) adInterstitial.Show();
    }

    public void DestroyInterstitialAd() => adInterstitial?.Destroy();

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (BtnInterstitial != null) BtnInterstitial.Interactable = true;
    }

    public void HandleOnAdOpening(object? sender, EventArgs args)
    {
        if (BtnInterstitial != null) BtnInterstitial.Interactable = false;
    }

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        RemoveHandlers();
        RequestInterstitialAd();
    }

    public AdRequest AdRequestBuild() => AdRequest.Build();

    private void RemoveHandlers()
    {
        if (adInterstitial == null) return;
        adInterstitial.OnAdLoaded -= HandleOnAdLoaded;
        adInterstitial.OnAdOpening -= HandleOnAdOpening;
        adInterstitial.OnAdClosed -= HandleOnAdClosed;
    }

    protected override void OnDestroy()
    {
        DestroyInterstitialAd();
        RemoveHandlers();
    }
}

/// <summary>The preloaded interstitial that loads the sample rewarded unit (as its original did).</summary>
/// <remarks>
/// Placed in no scene: the level scene's interstitial is <see cref="LevelBreakAd"/>. It stays as the preloaded
/// interstitial of the request network, and would go on the level scene's manager object in <see
/// cref="LevelBreakAd"/>'s place.
/// </remarks>
public sealed class reklam : PreloadedInterstitialBase
{
    public reklam() : base(AdIds.SampleRewardedUnitId) { }
}

/// <summary>The preloaded interstitial of the sample interstitial unit.</summary>
/// <remarks>
/// Placed in no scene: the level scene's interstitial is <see cref="LevelBreakAd"/>. It stays as the preloaded
/// interstitial of the sample unit, and would go on the level scene's manager object in its place.
/// </remarks>
public sealed class rrr : PreloadedInterstitialBase
{
    public rrr() : base(AdIds.SampleInterstitialUnitId) { }
}

/// <summary>
/// An interstitial on demand: each press drops the previous one and loads the publisher's own unit, shown as
/// soon as it has loaded. It relies on another placement having initialised the network.
/// </summary>
/// <remarks>
/// Placed in no scene: the game's interstitials come after every third Continue (<see cref="LevelBreakAd"/>),
/// never on a press. It stays as the request network's interstitial on demand, and would be bound to a button
/// of the finish menu.
/// </remarks>
public sealed class resimzorp : Component
{
    public InterstitialAd? interstitial;

    public void ShowInterstitial() => RequestInterstitial();

    public void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = AdServices.For(World).Requests.CreateInterstitial(AdIds.PublisherInterstitialUnitId);
        interstitial.OnAdLoaded += HandleOnAdLoaded;
        interstitial.LoadAd(CreateNewRequest());
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args)
    {
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    public AdRequest CreateNewRequest() => AdRequest.Build();
}

/// <summary>Shows the placement "Interstitial" on a press, when the placement-based network has it ready.</summary>
/// <remarks>
/// Placed in no scene: the game's interstitials come after every third Continue (<see cref="LevelBreakAd"/>),
/// never on a press. It stays as the placement network's interstitial on demand, and would be bound to a button
/// of the finish menu.
/// </remarks>
public sealed class VidoTam : Component
{
    private string game_id = AdIds.VideoAdsGameId;
    public static string video_ad = PlacementAdNetwork.InterstitialPlacement;

    private PlacementAdNetwork Network => AdServices.For(World).Placements;

    protected override void Start() => Network.Initialize(game_id, false);

    public void ShowAd()
    {
        if (Network.IsReady(video_ad)) Network.Show(video_ad);
    }
}

/// <summary>Initialises the placement-based network in test mode and shows its default placement at once, ready or not.</summary>
/// <remarks>
/// Placed in no scene: no screen of the game opens on an advertisement, and none appears while a level is
/// driven. It stays as the placement network's show-at-once, and would go on a scene's first object, to show
/// its default placement as the scene opens.
/// </remarks>
public sealed class vidoTamReklam : Component
{
    private string gameId = AdIds.VideoAdsGameId;
    private bool testMode = true;
    public string placementId = PlacementAdNetwork.InterstitialPlacement;

    public void reklam()
    {
        var network = AdServices.For(World).Placements;
        network.Initialize(gameId, testMode);
        network.Show();
    }
}

/// <summary>Shows a start button one second of game time after each call.</summary>
/// <remarks>
/// Placed in no scene: no screen of the game waits on an advertisement before it starts. It stays as the start
/// button's delay, and would go on the level scene's start panel, called when an advertisement closes.
/// </remarks>
public sealed class reklamOncesi : Component
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public SceneObject? startButton;

    public void ad() => StartRoutine(birSaniyeBekle());

    private IEnumerator birSaniyeBekle()
    {
        yield return OneSecond;
        startButton?.SetActive(true);
    }
}

/// <summary>
/// An end-of-scene object: hidden at start; in every frame in which something shows it again it keeps the
/// finish panel shown and initialises the request-based network. It requests no advertisement.
/// </summary>
/// <remarks>
/// Placed in no scene: the finish menu shows itself, and the networks are started by the placements that use
/// them. It stays as the end-of-scene panel's keeper, and would go on the level scene's finish panel.
/// </remarks>
public sealed class sahnesonuReklami : Component
{
    public SceneObject? finish;
    public BannerView? adBanner;
    public string idApp = "";
    public string idBanner = "";
    private RequestAdNetwork? _network;

    protected override void Start()
    {
        _network = AdServices.For(World).Requests;
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        if (finish == null) return;
        finish.SetActive(true);
        idApp = AdIds.SampleAppId;
        idBanner = AdIds.SampleBannerUnitId;
        _network?.Initialize(AdIds.SampleAppId);
    }
}
