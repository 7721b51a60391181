using ParkingGame.Engine;
using ParkingGame.Menus;
using ParkingGame.Platform.Ads;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Ads;

/// <summary>
/// Puts the advertisement and reward placements on the game's screens, with the shared interface builders:
/// the banner and the video offer of the main menu, the garage's video and free-coin buttons, the shop's
/// video panel, and the finish menu's video and its interstitial every few levels.
/// </summary>
public static class AdPlacements
{
    /// <summary>What a video button says before its component has told it its amount (the scene's start fills it in).</summary>
    public const string VideoCaption = CoinAmountText.VideoText;
    public const string FreeCoinsCaption = "Free coins";
    /// <summary>The free-coin button's caption while a gift is ready.</summary>
    public static readonly TextKey FreeCoinsText = new("ads.Free coins", FreeCoinsCaption);
    private static readonly TextKey NoRewardText = new("ads.No coins this time: the video did not play to the end", "No coins this time: the video did not play to the end");
    /// <summary>
    /// Coins per free-coin gift: a few levels' pay. With a gift at most every 30 seconds, waiting by the button
    /// earns far less than playing and watching videos, so the levels keep their worth.
    /// </summary>
    public const int FreeCoins = 25;

    /// <summary>
    /// The main menu's banner at the bottom centre and its video offer under <paramref name="balance"/>: the offer
    /// shows after four seconds and can be pressed while a video is loaded. The balance pill is the screen's one
    /// coin figure; the video's own count is kept but not shown.
    /// </summary>
    public static void MainMenu(SceneObject canvas, Label balance)
    {
        var scene = canvas.Scene;
        scene.CreateObject("Banner").AddComponent<BannerAd>(b => b.position = BannerPosition.BottomCenter);
        var box = UiBuilder.Group(canvas, "VideoOffer", UiPlace.At(UiAnchor.TopRight, -24, -88, 300, 52));
        var button = UiBuilder.Button(box, "Video", VideoCaption, UiPlace.Fill(), colour: UiStyle.ButtonGo, fontSize: 20);
        var mine = KeptCount(box);
        var video = scene.CreateObject("VideoReward").AddComponent<odullureklam>(r =>
        {
            r.id = AdIds.SampleRewardedUnitId;
            r.coinText = mine;
            r.rewardButton = button;
        });
        CoinAmountText.On(button, CoinAmountText.Video, () => video.rewardPara);
        button.AddListener(video.ShowAds);
        scene.CreateObject("Balance").AddComponent<etkisizTus>(e => { e.paraTxt = balance; e.startButton = button; });
    }

    /// <summary>
    /// The garage's rewards under the car: a video that pays 250 coins and the free-coin gift, with a banner at
    /// the bottom left, clear of the mode buttons and the level screens.
    /// </summary>
    public static void Garage(SceneObject canvas)
    {
        var scene = canvas.Scene;
        scene.CreateObject("Banner").AddComponent<BannerAd>(b => b.position = BannerPosition.BottomLeft);
        var box = UiBuilder.Panel(canvas, "Rewards", UiPlace.At(UiAnchor.BottomLeft, 296, 20, 344, 148), UiStyle.Panel, 16);

        var paid = UiBuilder.Label(box, "Paid", CoinAmountText.PaidText, UiPlace.At(UiAnchor.Top, 0, -6, 320, 24), 18, Palette.Gold, bold: true);
        paid.SceneObject.SetActive(false);
        var video = UiBuilder.Button(box, "Video", VideoCaption, UiPlace.At(UiAnchor.Top, 0, -30, 320, 48), colour: UiStyle.ButtonGo, fontSize: 20);
        var reward = scene.CreateObject("VideoReward").AddComponent<adsr>(a => { a.BtnReward = video; a.reklamSonrasi = paid.SceneObject; });
        CoinAmountText.On(video, CoinAmountText.Video, () => reward.rewardPara);
        CoinAmountText.On(paid, CoinAmountText.Paid, () => reward.rewardPara);
        video.AddListener(reward.OnGetMorePointsClicked);

        // Its caption counts down to the next gift while the button is locked.
        var gift = UiBuilder.Button(box, "FreeCoins", FreeCoinsCaption, UiPlace.At(UiAnchor.Bottom, 0, 10, 320, 48), colour: Palette.Accent, fontSize: 22).FilledByCode();
        // The gift's balance text follows the top bar's, which is the one the player reads.
        var giftText = KeptCount(box, "GiftBalance");
        var gifts = scene.CreateObject("FreeCoins").AddComponent<denemeee>(d => { d.para = FreeCoins; d.paraTxt = giftText; d.startButton = gift; });
        gift.AddListener(gifts.param);
        // At the button's right end, clear of its caption.
        var giftPaid = UiBuilder.Label(gift.SceneObject, "Paid", CoinAmountText.GiftText, UiPlace.At(UiAnchor.Right, -8, 0, 64, 36), 22, Palette.Gold, TextAlign.Right, bold: true).FilledByCode();
        var countdown = gift.SceneObject.AddComponent<GiftCountdown>(c => { c.gift = gifts; c.caption = gift.SceneObject.GetComponentInChildren<Label>(); c.paid = giftPaid; });
        gift.AddListener(countdown.Paid);
        box.AddComponent<GiftBalanceFollower>(f => f.text = giftText);
    }

    /// <summary>
    /// The shop's video panel, in the band between the paint swatches and the paint's name, with its note at the
    /// foot of the shop. The garage's top bar shows the balance, so the video's count is kept but not shown.
    /// </summary>
    public static void Shop(SceneObject shop)
    {
        var area = UiBuilder.Group(shop, "VideoPanel", UiPlace.At(UiAnchor.Bottom, 0, 242, 540, 44));
        var offer = UiBuilder.Group(area, "Offer", UiPlace.Fill());
        var coins = KeptCount(offer);
        var button = UiBuilder.Button(offer, "Video", VideoCaption, UiPlace.At(UiAnchor.Center, 0, 0, 420, 44), colour: UiStyle.ButtonGo, fontSize: 20);
        var info = UiBuilder.Label(shop, "VideoNote", CoinAmountText.NoteText, UiPlace.At(UiAnchor.Bottom, 0, 6, 540, 26), UiStyle.SmallSize, UiStyle.SubtleText);
        var thanks = Message(area, "Thanks", CoinAmountText.ThanksText, Palette.Gold, out var thanksText);
        var closed = Message(area, "NoReward", NoRewardText.English, UiStyle.SubtleText, out var closedText);
        closedText.Translated(NoRewardText);
        var script = shop.Scene.CreateObject("ShopVideo").AddComponent<RewardedAdsScript>(r =>
        {
            r.coinText = coins;
            r.rewardButton = button;
            r.son = thanks;
            r.kapatti = closed;
            r.son2 = button; // one video per visit of the shop
            r.ayarlar = info.SceneObject;
            r.satinalma = offer;
        });
        button.AddListener(script.ShowRewardedAd);
        offer.AddComponent<PlacementReadyGate>(g => g.video = script);
        CoinAmountText.On(button, CoinAmountText.Video, () => script.rewardPara);
        CoinAmountText.On(info, CoinAmountText.Note, () => script.rewardPara);
        CoinAmountText.On(thanksText, CoinAmountText.Thanks, () => script.rewardPara);
    }

    /// <summary>
    /// The finish menu's video offer (in the band above its Continue button) and the interstitial shown after
    /// Continue every <see cref="LevelBreakAd.Every"/> levels. Returns what Continue should run.
    /// </summary>
    public static Action FinishMenu(SceneObject panel, Action proceed)
    {
        var row = UiBuilder.Group(panel, "VideoOffer", UiPlace.At(UiAnchor.Bottom, 0, 174, 500, 52));
        // The video's own count stays a plain number out of sight; the line beside the button says what it is.
        var coins = KeptCount(row);
        var balance = CoinCount(row, UiPlace.At(UiAnchor.Left, 0, 0, 196, 44));
        row.AddComponent<BalanceLine>(b => { b.source = coins; b.line = balance; });
        var button = UiBuilder.Button(row, "Video", VideoCaption, UiPlace.At(UiAnchor.Right, 0, 0, 296, 48), fontSize: 20);
        // Under the menu, so it reads the balance when the menu first shows, after the level has paid.
        var video = panel.Scene.CreateObject("FinishVideo", row).AddComponent<odulVideo>(v => { v.coinText = coins; v.rewardButton = button; });
        CoinAmountText.On(button, CoinAmountText.Video, () => video.rewardPara);
        button.AddListener(video.ShowRewardedAd);
        row.AddComponent<PlacementReadyGate>(g => g.video = video);
        var pause = panel.Scene.CreateObject("LevelBreak").AddComponent<LevelBreakAd>(b => b.proceed = proceed);
        return pause.Continue;
    }

    /// <summary>A coin and a count beside it; returns the count's label.</summary>
    private static Label CoinCount(SceneObject parent, UiPlace place)
    {
        var box = UiBuilder.Group(parent, "Coins", place);
        UiBuilder.Image(box, "Coin", UiPlace.At(UiAnchor.Left, 4, 0, 28, 28), Pictures.Coin, Palette.Gold);
        return UiBuilder.Label(box, "Balance", "", UiPlace.Fill(38, 0, 4, 0), 22, Palette.Gold, TextAlign.Left, bold: true).FilledByCode();
    }

    /// <summary>
    /// The count a reward placement keeps current on a screen whose balance pill already shows the coins: it is
    /// not shown, as a second figure beside the pill (in another format) reads as a different balance.
    /// </summary>
    private static Label KeptCount(SceneObject parent, string name = "Coins")
    {
        var label = UiBuilder.Label(parent, name, "", UiPlace.Fill(), 22, Palette.Gold).FilledByCode();
        label.SceneObject.SetActive(false);
        return label;
    }

    private static SceneObject Message(SceneObject parent, string name, string text, Color colour, out Label label)
    {
        var o = UiBuilder.Panel(parent, name, UiPlace.Fill(), Palette.PanelLight, 12);
        label = UiBuilder.Label(o, "Text", text, UiPlace.Fill(12, 0, 12, 0), 18, colour, bold: true);
        o.SetActive(false);
        return o;
    }
}

/// <summary>
/// A short break between levels: after the finish menu's Continue, every <see cref="Every"/> finished levels of
/// the run, an interstitial shows before the next level loads; otherwise Continue goes straight on. The
/// interstitial is loaded while the level is driven and only shown once it is over.
/// </summary>
public sealed class LevelBreakAd : Component
{
    public const int Every = 3;

    /// <summary>What Continue does once the break is over (or when there is none).</summary>
    public Action? proceed;
    private InterstitialAd? _ad;
    private bool _waiting;

    protected override void Start()
    {
        var network = AdServices.For(World).Requests;
        network.Initialize(AdIds.SampleAppId);
        _ad = network.CreateInterstitial(AdIds.SampleInterstitialUnitId);
        _ad.LoadAd(AdRequest.Build());
    }

    /// <summary>Bound to the finish menu's Continue.</summary>
    public void Continue()
    {
        if (_waiting) return;
        var services = AdServices.For(World);
        services.LevelsFinished++;
        if (_ad != null && services.LevelsFinished % Every == 0 && _ad.IsLoaded())
        {
            _ad.OnAdClosed += Closed;
            _ad.Show();
            if (_ad.IsShowing) { _waiting = true; return; }
            _ad.OnAdClosed -= Closed;
        }
        proceed?.Invoke();
    }

    private void Closed(object? sender, EventArgs e)
    {
        if (_ad != null) _ad.OnAdClosed -= Closed;
        _waiting = false;
        proceed?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (_ad == null) return;
        _ad.OnAdClosed -= Closed;
        _ad.Destroy();
    }
}
