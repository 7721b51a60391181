using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Ads;

#pragma warning disable CS8981 // the scenes know these placements by their lower-case names

/// <summary>
/// A rewarded video loaded on a press (the request-based network's shared video): the button goes to
/// "Loading...", the video shows as soon as it has loaded, the rewarded event pays, and the close brings the
/// button back as "More Points". A load that fails (no video to give, or an error) brings the button back
/// too, saying so, instead of leaving it on "Loading..." for good. The twins differ only in what the reward is.
/// </summary>
public abstract class PressToLoadRewardBase : Component
{
    public const string LoadingCaption = "Loading...";
    public const string MoreCaption = "More Points";
    public const string NoVideoCaption = "No video now: try again";
    private static readonly TextKey LoadingText = new("ads.Loading...", LoadingCaption);
    private static readonly TextKey MoreText = new("ads.More Points", MoreCaption);
    private static readonly TextKey NoVideoText = new("ads.No video now: try again", NoVideoCaption);

    public RewardBasedVideoAd? adReward;
    public string idApp = "";
    public string idReward = "";
    /// <summary>The reward button.</summary>
    public Button? BtnReward;
    /// <summary>The points label.</summary>
    public Label? TxtPoints;

    protected override void Start()
    {
        idApp = AdIds.SampleAppId;
        idReward = AdIds.SampleRewardedUnitId;
        var network = AdServices.For(World).Requests;
        adReward = network.RewardedVideo;
        network.Initialize(idApp);
    }

    /// <summary>Bound to the reward button.</summary>
    public void OnGetMorePointsClicked()
    {
        if (BtnReward == null) return;
        BtnReward.Interactable = false;
        Coins.SetCaption(BtnReward, LoadingText);
        RequestRewardAd();
    }

    public void RequestRewardAd()
    {
        var request = AdRequestBuild();
        if (adReward == null) return;
        adReward.LoadAd(request, idReward);
        adReward.OnAdLoaded += HandleOnRewardedAdLoaded;
        adReward.OnAdRewarded += HandleOnAdRewarded;
        adReward.OnAdClosed += HandleOnRewardedAdClosed;
        adReward.OnAdFailedToLoad += HandleOnRewardedAdFailedToLoad;
    }

    public void ShowRewardAd()
    {
        if (adReward != null && adReward.IsLoaded()) adReward.Show();
    }

    public void HandleOnRewardedAdLoaded(object? sender, EventArgs args) => ShowRewardAd();

    public void HandleOnAdRewarded(object? sender, Reward args) => Pay();

    public void HandleOnRewardedAdClosed(object? sender, EventArgs args)
    {
        if (BtnReward != null)
        {
            BtnReward.Interactable = true;
            Coins.SetCaption(BtnReward, MoreText);
        }
        RemoveHandlers();
    }

    /// <summary>Nothing to show: the button can be pressed again, and says why the video did not come.</summary>
    public void HandleOnRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args)
    {
        RemoveHandlers();
        if (BtnReward == null) return;
        BtnReward.Interactable = true;
        Coins.SetCaption(BtnReward, NoVideoText);
    }

    public AdRequest AdRequestBuild() => AdRequest.Build();

    /// <summary>The member's reward for one watched video.</summary>
    protected abstract void Pay();

    private void RemoveHandlers()
    {
        if (adReward == null) return;
        adReward.OnAdLoaded -= HandleOnRewardedAdLoaded;
        adReward.OnAdRewarded -= HandleOnAdRewarded;
        adReward.OnAdClosed -= HandleOnRewardedAdClosed;
        adReward.OnAdFailedToLoad -= HandleOnRewardedAdFailedToLoad;
    }

    protected override void OnDestroy() => RemoveHandlers();
}

/// <summary>Pays <see cref="rewardPara"/> coins into the stored balance per video and shows <see cref="reklamSonrasi"/>.</summary>
public sealed class adsr : PressToLoadRewardBase
{
    /// <summary>Shown when a reward is paid.</summary>
    public SceneObject? reklamSonrasi;
    public int rewardPara = 250;

    protected override void Pay()
    {
        Coins.Pay(this, rewardPara);
        reklamSonrasi?.SetActive(true);
    }
}

/// <summary>Adds 50 points to the number on <see cref="PressToLoadRewardBase.TxtPoints"/> per video; nothing is stored.</summary>
/// <remarks>
/// Placed in no scene: the garage's and the main menu's videos pay stored coins (<see cref="adsr"/>,
/// <see cref="odullureklam"/>). It stays as the video that only counts points on a label, and would go on the
/// garage's video button in their place.
/// </remarks>
public sealed class odul : PressToLoadRewardBase
{
    public const int Points = 50;

    protected override void Pay()
    {
        if (TxtPoints == null) return;
        if (!int.TryParse(TxtPoints.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int points)) return;
        long sum = (long)points + Points;
        if (sum > int.MaxValue) return; // the label keeps a number that fits
        TxtPoints.Text = Coins.Plain((int)sum);
    }
}

/// <summary>
/// A preloaded rewarded video on the shared video object: loaded at start and after every close, its button
/// usable exactly while a video is loaded, <see cref="rewardPara"/> coins per rewarded event.
/// </summary>
public sealed class odullureklam : Component
{
    public RewardBasedVideoAd? rAd;
    /// <summary>Unit of the video; the scene sets it.</summary>
    public string id = "";
    public int rewardPara = 100;
    public Label? coinText;
    public Button? rewardButton;

    protected override void Start()
    {
        if (coinText == null) return;
        coinText.Text = Coins.Plain(Coins.Stored(this));
        if (rewardButton == null) return;
        rewardButton.Interactable = false;
        rAd = AdServices.For(World).Requests.RewardedVideo;
        rAd.OnAdRewarded += VideoRewarded;
        rAd.OnAdClosed += VideoClosed;
        RequestAds();
    }

    protected override void Update()
    {
        if (rewardButton != null && rAd != null) rewardButton.Interactable = rAd.IsLoaded();
    }

    /// <summary>Bound to the reward button.</summary>
    public void ShowAds() => rAd?.Show();

    public void RequestAds() => rAd?.LoadAd(AdRequest.Build(), id);

    public void VideoRewarded(object? sender, Reward e) => Reward();

    public void VideoClosed(object? sender, EventArgs e) => RequestAds();

    public void Reward()
    {
        int total = Coins.Pay(this, rewardPara);
        if (coinText == null) return;
        coinText.Text = Coins.Plain(total);
        if (rewardButton != null) rewardButton.Interactable = false;
    }

    protected override void OnDestroy()
    {
        if (rAd == null) return;
        rAd.OnAdRewarded -= VideoRewarded;
        rAd.OnAdClosed -= VideoClosed;
    }
}

/// <summary>
/// A rewarded show on the placement-based network: a press shows the placement when it is ready; the result
/// callback logs its line and, on a finished video, pays. Members add what else a result does.
/// </summary>
public abstract class PlacementRewardBase : Component
{
    public const string FailedLine = "The ad failed to be shown.";
    public const string SkippedLine = "The ad was skipped before reaching the end.";
    public const string FinishedLine = "The ad was successfully shown.";

    protected PlacementAdNetwork Network => AdServices.For(World).Placements;

    /// <summary>The placement a press shows.</summary>
    protected abstract string PlacementName { get; }

    /// <summary>Whether a press would show a video now.</summary>
    public bool VideoReady => Network.IsReady(PlacementName);

    /// <summary>Bound to the reward button.</summary>
    public void ShowRewardedAd()
    {
        if (!VideoReady) return;
        var options = new ShowOptions { resultCallback = HandleShowResult };
        Network.Show(PlacementName, options);
    }

    public void HandleShowResult(ShowResult result)
    {
        switch (result)
        {
            case ShowResult.Failed:
                if (!OnNoReward()) return; // a missing panel stops the handler before its line
                Debug.Error(FailedLine);
                break;
            case ShowResult.Skipped:
                Debug.Info(SkippedLine);
                OnNoReward();
                break;
            case ShowResult.Finished:
                Debug.Info(FinishedLine);
                OnFinished();
                break;
        }
    }

    /// <summary>A finished video.</summary>
    protected abstract void OnFinished();

    /// <summary>A skipped or failed one (the failed line comes after it); false when a missing reference stopped it.</summary>
    protected virtual bool OnNoReward() => true;
}

/// <summary>The placement-based rewarded show that pays coins into the balance and shows it on a label.</summary>
public abstract class PlacementCoinRewardBase : PlacementRewardBase
{
    public int rewardPara = 100;
    public Label? coinText;
    public Button? rewardButton;

    protected override string PlacementName => PlacementAdNetwork.RewardedVideoPlacement;

    /// <summary>True once a result has disabled <see cref="rewardButton"/> for the rest of the scene.</summary>
    public bool Locked { get; protected set; }

    protected override void Start()
    {
        if (coinText == null) return;
        coinText.Text = Coins.Plain(Coins.Stored(this));
    }

    protected override void OnFinished()
    {
        int total = Coins.Pay(this, rewardPara);
        if (coinText == null) return;
        coinText.Text = Coins.Plain(total);
        if (rewardButton == null) return;
        rewardButton.Interactable = false;
        Locked = true;
        AfterPaid();
    }

    /// <summary>What follows a paid video.</summary>
    protected virtual void AfterPaid() { }
}

/// <summary>
/// Greys a placement's video button while the placement has no video ready (still loading, or none to give),
/// as the preloaded offers do, so a press is never swallowed by a button that looks usable. It only takes back
/// what it greyed: a button its video locked after a show stays locked.
/// </summary>
public sealed class PlacementReadyGate : Component
{
    public PlacementCoinRewardBase? video;

    private bool _greyed;

    protected override void Update()
    {
        var button = video?.rewardButton;
        if (button == null || video!.Locked) return;
        if (!video.VideoReady)
        {
            if (!button.Interactable) return;
            button.Interactable = false;
            _greyed = true;
        }
        else if (_greyed)
        {
            button.Interactable = true;
            _greyed = false;
        }
    }
}

/// <summary>Pays 100 coins for a finished video; the button stays usable after a skip or failure.</summary>
public sealed class odulVideo : PlacementCoinRewardBase
{
}

/// <summary>
/// The shop's rewarded panel: pays like <see cref="odulVideo"/>, initialises the network itself, and after any
/// result switches the screen's panels: the thanks panel <see cref="son"/> after a finished video, the
/// no-reward panel <see cref="kapatti"/> otherwise, with the purchase and settings panels hidden.
/// </summary>
public sealed class RewardedAdsScript : PlacementCoinRewardBase
{
    public SceneObject? son;
    public SceneObject? kapatti;
    public Button? son2;
    public SceneObject? ayarlar;
    public SceneObject? satinalma;
    private string game_id = AdIds.VideoAdsGameId;
    public static string rewardedVideoAds = PlacementAdNetwork.RewardedVideoPlacement;

    protected override string PlacementName => rewardedVideoAds;

    protected override void Start()
    {
        base.Start();
        if (coinText == null) return;
        Network.Initialize(game_id, false);
    }

    protected override void AfterPaid()
    {
        satinalma?.SetActive(false);
        son?.SetActive(true);
        if (son2 != null) son2.Interactable = false;
        ayarlar?.SetActive(false);
    }

    protected override bool OnNoReward()
    {
        if (rewardButton == null) return false;
        rewardButton.Interactable = false;
        Locked = true;
        if (satinalma == null) return false;
        satinalma.SetActive(false);
        if (son2 == null) return false;
        son2.Interactable = false;
        if (ayarlar == null) return false;
        ayarlar.SetActive(false);
        if (kapatti == null) return false;
        kapatti.SetActive(true);
        return true;
    }
}

/// <summary>
/// A placement-based rewarded show whose placement is a setting: it is given the sample rewarded unit, which
/// is none of the game's placements, so it is never ready and pays nothing. On a finished video it would
/// only work out <see cref="Coins"/> (the stored balance + 100) without storing it.
/// </summary>
/// <remarks>
/// Placed in no scene: the shop's video pays through <see cref="RewardedAdsScript"/>. It stays as the
/// placement-based video whose placement is a setting, and would go on the shop's video button in its place.
/// </remarks>
public sealed class odul2 : PlacementRewardBase
{
    public string moneyKey = ParkingGame.Level.StoreKeys.Coins;
    public int Coins;
    /// <summary>The placement shown.</summary>
    public string placement = AdIds.SampleRewardedUnitId;

    protected override string PlacementName => placement;

    protected override void OnFinished() => Coins = Prefs.GetInt(moneyKey, Coins) + 100;
}

/// <summary>Hides a panel at start and shows it on a press.</summary>
/// <remarks>
/// Placed in no scene: the finish menu's video (<see cref="odulVideo"/>) shows what it paid on its own count.
/// It stays as the panel shown after a video, and would go on the finish menu, bound to the video button.
/// </remarks>
public sealed class vidoOdulSonu : Component
{
    public SceneObject? vidoOdul;

    protected override void Start() => vidoOdul?.SetActive(false);

    public void one() => vidoOdul?.SetActive(true);
}
