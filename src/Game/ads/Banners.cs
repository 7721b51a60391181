using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Ads;

#pragma warning disable CS8981 // the scenes know these placements by their lower-case names

/// <summary>What sets one request-based banner apart from the others of its family.</summary>
public readonly record struct BannerFamilyRow(string AppId, string UnitId, AdPosition Position, bool RequestBeforeInitialise, bool DestroyedWithComponent);

/// <summary>
/// A banner on the request-based network: at start it initialises the network and requests one standard
/// banner at the top or bottom centre (in the order its row says); it requests nothing more, and a banner
/// that fails to load is left alone. Whether it takes the banner away with it is also the row's.
/// </summary>
public abstract class RequestBannerBase : Component
{
    private readonly BannerFamilyRow _row;

    protected RequestBannerBase(BannerFamilyRow row) { _row = row; }

    public BannerFamilyRow Row => _row;

    /// <summary>The member's banner field.</summary>
    protected abstract BannerView? View { get; set; }

    /// <summary>The ids at start; members with id fields fill them first.</summary>
    protected virtual (string App, string Unit) TakeIds() => (_row.AppId, _row.UnitId);

    protected RequestAdNetwork Network => AdServices.For(World).Requests;

    protected override void Start()
    {
        var (app, unit) = TakeIds();
        if (_row.RequestBeforeInitialise)
        {
            Request(unit);
            Network.Initialize(app);
        }
        else
        {
            Network.Initialize(app);
            Request(unit);
        }
    }

    private protected void Request(string unit)
    {
        View = Network.CreateBanner(unit, AdSize.Banner, _row.Position);
        View.LoadAd(AdRequest.Build());
    }

    private protected void DestroyView()
    {
        View?.Destroy();
    }

    protected override void OnDestroy()
    {
        if (_row.DestroyedWithComponent) DestroyView();
    }
}

/// <summary>The members that keep their ids in fields: <see cref="Zorp"/> and <see cref="zorpReklamBannerYeni"/>.</summary>
public abstract class IdBannerBase : RequestBannerBase
{
    public BannerView? adBanner;
    public string idApp = "";
    public string idBanner = "";

    protected IdBannerBase(BannerFamilyRow row) : base(row) { }

    protected override BannerView? View { get => adBanner; set => adBanner = value; }

    protected override (string App, string Unit) TakeIds()
    {
        idApp = Row.AppId;
        idBanner = Row.UnitId;
        return (idApp, idBanner);
    }

    public void RequestBannerAd() => Request(idBanner);

    public void DestroyBannerAd() => DestroyView();

    public AdRequest AdRequestBuild() => AdRequest.Build();
}

/// <summary>The members that keep only the banner: <see cref="zorpbanner"/> and <see cref="zorpreklam"/>.</summary>
public abstract class ViewBannerBase : RequestBannerBase
{
    public BannerView? bannerView;

    protected ViewBannerBase(BannerFamilyRow row) : base(row) { }

    protected override BannerView? View { get => bannerView; set => bannerView = value; }

    public void RequestBanner() => Request(Row.UnitId);
}

/// <summary>Bottom banner for the empty ids, destroyed with the component.</summary>
/// <remarks>
/// Placed in no scene: the main menu and the garage show one banner each, through <see cref="BannerAd"/>, and a
/// second would stack over it. It stays as the request network's bottom banner of the empty ids, which a menu's
/// banner holder would carry in <see cref="BannerAd"/>'s place.
/// </remarks>
public sealed class Zorp : IdBannerBase
{
    public Zorp() : base(new("", "", AdPosition.Bottom, RequestBeforeInitialise: false, DestroyedWithComponent: true)) { }
}

/// <summary>Top banner of the publisher's own unit, destroyed with the component.</summary>
/// <remarks>
/// Placed in no scene: each menu screen shows one banner, through <see cref="BannerAd"/>. It stays as the
/// request network's top banner of the publisher's unit, and would go on the garage's canvas in <see
/// cref="BannerAd"/>'s place.
/// </remarks>
public sealed class zorpReklamBannerYeni : IdBannerBase
{
    public zorpReklamBannerYeni() : base(new(AdIds.PublisherAppId, AdIds.PublisherBannerUnitId, AdPosition.Top, false, true)) { }
}

/// <summary>Bottom banner for the empty ids that stays on the screen for the rest of the run.</summary>
/// <remarks>
/// Placed in no scene: the menus' banners go with their screen (<see cref="BannerAd"/>), none stays for the
/// run. It stays as the banner that outlives its scene, and would go on the main menu, the first scene, so it
/// shows from the start.
/// </remarks>
public sealed class zorpbanner : ViewBannerBase
{
    public zorpbanner() : base(new("", "", AdPosition.Bottom, RequestBeforeInitialise: false, DestroyedWithComponent: false)) { }
}

/// <summary>Bottom banner of the publisher's own unit, requested before the network is initialised.</summary>
/// <remarks>
/// Placed in no scene: each menu screen shows one banner, through <see cref="BannerAd"/>. It stays as the
/// banner that asks before the network is up (the network answers once it is), and would go on the main menu,
/// the first scene, in <see cref="BannerAd"/>'s place.
/// </remarks>
public sealed class zorpreklam : ViewBannerBase
{
    public zorpreklam() : base(new(AdIds.PublisherAppId, AdIds.PublisherBannerUnitId, AdPosition.Bottom, RequestBeforeInitialise: true, DestroyedWithComponent: true)) { }

    public void DestroyBannerAd() => DestroyView();
}

/// <summary>
/// The banner on the placement-based network: initialises the network, then asks once a frame whether the
/// placement "banner" is ready and shows it at <see cref="position"/> when it is.
/// </summary>
public sealed class BannerAd : Component
{
    // One per game thread: each running game (and each test's) has its own.
    [ThreadStatic] private static BannerAd? _instance;

    private string game_id = AdIds.VideoAdsGameId;
    public static string banner_ad = PlacementAdNetwork.BannerPlacement;

    /// <summary>Where the banner goes; the scene may set another.</summary>
    public BannerPosition position = BannerPosition.TopLeft;

    /// <summary>The <see cref="BannerAd"/> that started last.</summary>
    public static BannerAd? instance { get => _instance; set => _instance = value; }

    private PlacementAdNetwork Network => AdServices.For(World).Placements;

    protected override void Start()
    {
        instance = this;
        Network.Initialize(game_id, false);
        ShowBanner();
    }

    /// <summary>Starts the wait for the banner on the <see cref="BannerAd"/> that started last.</summary>
    public static void ShowBanner()
    {
        var i = instance;
        if (i == null || i.IsDestroyed) return;
        i.StartRoutine(i.displayBanner());
    }

    private IEnumerator displayBanner()
    {
        while (!Network.IsReady(banner_ad)) yield return null;
        Network.SetBannerPosition(position);
        Network.ShowBanner(PlacementAdNetwork.BannerPlacement);
    }

    /// <summary>Hides the banner; a later <see cref="ShowBanner"/> brings it back.</summary>
    public void HideBanner() => Network.HideBanner();
}
