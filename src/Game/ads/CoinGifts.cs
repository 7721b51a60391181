using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Platform;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Ads;

#pragma warning disable CS8981 // the scenes know these placements by their lower-case names

/// <summary>
/// The free-coin button: locked for 30 seconds of game time after the scene starts, pays <see cref="para"/>
/// coins into the stored balance on a press, shows the new balance, and locks itself for another 30 seconds.
/// Nothing about the lock is stored; each visit of the screen starts with a fresh one.
/// </summary>
public sealed class denemeee : Component
{
    public const float LockSeconds = 30f;
    public const string Suffix = " $";
    private static readonly WaitForSeconds Lock = new(LockSeconds);

    /// <summary>Coins per gift.</summary>
    public int para = 12345;
    public Label? paraTxt;
    /// <summary>The gift button; only its interactable flag changes.</summary>
    public Button? startButton;
    // The kit's money store is never given to the gift: the balance grows through the stored key alone,
    // once per gift, and the scene's money store is told to show it.
    private IMoneyStore? moneyStore = null;

    /// <summary>Game time at which the running lock ends (the button's caption counts down to it).</summary>
    public double LockedUntil { get; private set; }

    protected override void Start()
    {
        if (startButton == null) return;
        startButton.Interactable = false;
        LockedUntil = Time.TimeAsDouble + LockSeconds;
        if (paraTxt == null) return;
        paraTxt.Text = BalanceText(Coins.Stored(this));
        StartRoutine(otuzSaniyeBekle());
    }

    /// <summary>Bound to the gift button.</summary>
    public void param()
    {
        int total = Coins.Pay(this, para);
        if (paraTxt == null) return;
        paraTxt.Text = BalanceText(total);
        paraAlininca();
        moneyStore?.ChangeMoney(para);
    }

    /// <summary>The gift's balance text: grouped by thousands, then " $".</summary>
    public static string BalanceText(int coins) => Coins.Grouped(coins) + Suffix;

    public void paraAlininca()
    {
        if (startButton == null) return;
        startButton.Interactable = false;
        LockedUntil = Time.TimeAsDouble + LockSeconds;
        StartRoutine(altmısSaniyeBekle());
    }

    private IEnumerator otuzSaniyeBekle()
    {
        yield return Lock;
        if (startButton != null) startButton.Interactable = true;
    }

    // Named for sixty seconds; it waits thirty.
    private IEnumerator altmısSaniyeBekle()
    {
        yield return Lock;
        if (startButton != null) startButton.Interactable = true;
    }
}

/// <summary>Shows the balance in the grouped format and keeps a start button hidden for the first 4 seconds of the scene.</summary>
public sealed class etkisizTus : Component
{
    private static readonly WaitForSeconds FourSeconds = new(4f);

    /// <summary>The start button; its whole object is hidden and shown.</summary>
    public Button? startButton;
    public Label? paraTxt;

    protected override void Start()
    {
        if (startButton == null) return;
        startButton.SceneObject.SetActive(false);
        if (paraTxt == null) return;
        paraTxt.Text = Coins.Grouped(Coins.Stored(this));
        StartRoutine(otuzSaniyeBekle());
    }

    // Named for thirty seconds; it waits four.
    private IEnumerator otuzSaniyeBekle()
    {
        yield return FourSeconds;
        if (startButton != null) startButton.SceneObject.SetActive(true);
    }

    /// <summary>Does nothing.</summary>
    public void reklam() { }

    /// <summary>Does nothing.</summary>
    public void paraAlininca() { }
}

/// <summary>
/// Keeps the gift's balance text in step when something else on the screen changes the balance (a video's
/// reward, a purchase): it follows the scene's money store.
/// </summary>
public sealed class GiftBalanceFollower : Component
{
    public Label? text;
    private MoneyStore? _store;
    private int _seen;

    protected override void Start()
    {
        _store = Scene.FindComponent<MoneyStore>();
        _seen = _store?.Version ?? 0;
    }

    protected override void Update()
    {
        if (_store == null || text == null || _store.Version == _seen) return;
        _seen = _store.Version;
        text.Text = denemeee.BalanceText(_store.Balance);
    }
}

/// <summary>
/// What the free-coin button tells the player: while it is locked its caption says how long until the next
/// gift ("Free coins in 12 s"), and a gift shows the amount paid over the button for a moment.
/// </summary>
public sealed class GiftCountdown : Component
{
    private static readonly TextKey Wait = new("ads.gift.wait", "Free coins in {0} s");
    public const float PaidShowSeconds = 2.5f;

    public denemeee? gift;
    public Label? caption;
    /// <summary>The amount's line, shown for a moment after each gift.</summary>
    public Label? paid;

    private string _ready = AdPlacements.FreeCoinsCaption;
    // One caption per whole second of the lock, made once, so the frames that count down make nothing.
    private readonly string[] _waiting = new string[(int)denemeee.LockSeconds + 1];
    private int _shown = -1;
    private double _paidUntil;

    protected override void Start()
    {
        _ready = Translate.Text(Scene, AdPlacements.FreeCoinsText);
        string wait = Translate.Text(Scene, Wait);
        for (int i = 0; i < _waiting.Length; i++) _waiting[i] = wait.Replace("{0}", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (paid != null && gift != null) paid.Text = CoinAmountText.Say(Scene, CoinAmountText.Gift, gift.para);
        paid?.SceneObject.SetActive(false);
    }

    /// <summary>Bound to the gift button after the gift itself.</summary>
    public void Paid()
    {
        _paidUntil = Time.TimeAsDouble + PaidShowSeconds;
        paid?.SceneObject.SetActive(true);
    }

    protected override void Update()
    {
        var g = gift;
        if (g == null || caption == null || g.startButton == null) return;
        int left = g.startButton.Interactable ? -1 : Math.Clamp((int)Math.Ceiling(g.LockedUntil - Time.TimeAsDouble), 0, _waiting.Length - 1);
        if (left != _shown)
        {
            _shown = left;
            caption.Text = left < 0 ? _ready : _waiting[left];
        }
        if (paid != null && paid.SceneObject.ActiveSelf && Time.TimeAsDouble >= _paidUntil) paid.SceneObject.SetActive(false);
    }
}
