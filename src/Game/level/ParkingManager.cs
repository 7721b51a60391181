using System.Collections;
using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Platform.Ads;
using ParkingGame.Platform.Localisation;
using ParkingGame.Platform;

namespace ParkingGame.Level;

/// <summary>
/// Runs one parking level: watches the six parking flags that the spot's triggers set, shows the 4-second
/// countdown while the car stands wholly in the spot, runs the optional time limit, and decides the outcome.
/// A success pays coins and experience by the number of obstacle hits, awards stars, keeps the best time,
/// unlocks the next level of the mode and opens the finish menu; a time-out opens the failure menu.
/// Everything lasting goes to the preference store under the keys of its <see cref="GameMode"/>.
/// <para>
/// The behaviour is written once here; each mode's class only names its mode, its coin fields and
/// whether its time texts carry labels. The scene object carries the tag "Manager".
/// </para>
/// <para>
/// A missing scene reference (menu, label, renderer, clip, the "Player" car or its rigid body) ends the
/// running handler at the step that needs it; the steps before it stand.
/// </para>
/// </summary>
public abstract class ParkingManagerBase : Component, IAdQuietZone
{
    /// <summary>Tag of the manager's scene object, by which obstacles and result screens find it.</summary>
    public const string ManagerTag = "Manager";
    /// <summary>Seconds the car must stand in the spot.</summary>
    public const float ParkSeconds = 4f;

    private static readonly WaitForSeconds ParkWait = new(ParkSeconds);
    // Texts the countdown and the clock show, built once.
    private static readonly string[] Digits = BuildNumbers(10, 1);
    private static readonly string[] TwoDigits = BuildNumbers(60, 2);

    private readonly int[] _coins = { 3, 2, 1, 0 };
    private readonly bool _timeLabels;

    protected ParkingManagerBase(GameMode mode, bool timeLabels)
    {
        Mode = mode;
        _timeLabels = timeLabels;
    }

    /// <summary>The mode whose keys this manager reads and writes.</summary>
    public GameMode Mode { get; }

    /// <summary>The level the scene shows, set by the level's setup; -1 when nothing set it.</summary>
    public int ShownLevel { get; set; } = -1;

    /// <summary>
    /// The level whose stars, best time and unlock this manager keeps: the one shown, which the loader holds to
    /// the levels there are, so a stored current level out of range never builds keys like "Stars2-5".
    /// </summary>
    /// <summary>The shown level's own identity, when its progress is kept under that and not its number (a player's level).</summary>
    public string? LevelIdentity { get; set; }
    public int Level => ShownLevel >= 0 ? ShownLevel : Math.Max(0, Prefs.GetInt(Mode.CurrentLevelKey));

    // ---- flags set by the spot's triggers ----
    /// <summary>Corner trigger numbered 2.</summary>
    public bool t1;
    /// <summary>Corner trigger numbered 3.</summary>
    public bool t2;
    /// <summary>Corner trigger numbered 4.</summary>
    public bool t3;
    /// <summary>Corner trigger numbered 1.</summary>
    public bool t0;
    /// <summary>The car's front marker is inside the spot's front trigger.</summary>
    public bool tFront;
    /// <summary>The car's back marker is inside the spot's back trigger.</summary>
    public bool tBack;

    // ---- scene references ----
    public SceneObject? FinishMenu;
    /// <summary>Panel that holds the 4-second countdown.</summary>
    public SceneObject? TimerCountMen;
    /// <summary>The player's driving controls; hidden when the level ends.</summary>
    public SceneObject? Controller;
    public SceneObject? FailedMenu;

    private bool isFinish;
    private bool FinisheD;
    private bool Score;
    private readonly bool canLoadinnn = true;
    private float endTime;

    public Label? CountDownText;
    /// <summary>Hit counter, written by the obstacles.</summary>
    public Label? CollistionCountText;
    public Label? FinishScoreText;
    /// <summary>Obstacle hits in this attempt.</summary>
    public int CollisionCount;
    /// <summary>The painted spot: green while the car stands in it, white otherwise.</summary>
    public MeshRenderer? ParkRenderer;
    /// <summary>Shown and hidden on request by the result screens.</summary>
    public SceneObject? Helper;
    /// <summary>Hit sound, played by the obstacles.</summary>
    public AudioSource? AlarmSound;
    public SceneObject? star1;
    public SceneObject? star2;
    public SceneObject? star3;
    public AudioClip? clipSucces;
    /// <summary>Failure sound; also played for a success with three hits.</summary>
    public AudioClip? clipLost;
    private AudioSource? As;
    public bool timeLimit;
    /// <summary>
    /// Panel of the time-limit clock, shown only on timed levels. Set it on every level: the set-up (and with
    /// it the countdown's start and the manager's own sound player) stops where a reference is missing.
    /// </summary>
    public SceneObject? TimeDownMenu;
    public Label? bestTime;
    public Label? currentTime;
    /// <summary>The time-limit clock.</summary>
    public Label? _text;
    /// <summary>Seconds left on the time limit.</summary>
    public float seconds = 59f;
    /// <summary>Minutes left on the time limit.</summary>
    public float minutes;
    /// <summary>Failure-menu line naming what ended the level (the obstacle hit, or the time).</summary>
    public Label? failReasonText;
    /// <summary>The level's elapsed clock: stopped when the attempt ends; an untimed level's finish menu shows it.</summary>
    public Timer? levelClock;

    /// <summary>What the failure menu says when the time limit ran out.</summary>
    public const string TimeUpReason = "Time's up: the clock ran out before you parked.";
    public const string CurrentTimeLabel = "Current Time : ";
    private static readonly TextKey TimeUp = new("fail.timeup", TimeUpReason);
    private static readonly TextKey BestTimeCaption = new("result.besttime", "Best Time : ");
    private static readonly TextKey CurrentTimeCaption = new("result.currenttime", CurrentTimeLabel);

    // Finish checks: pooled, so that starting one in every parked frame allocates nothing once warm.
    private readonly List<FinishCheck> _checks = new();
    private readonly Stack<FinishCheck> _freeChecks = new();

    // What the time-limit clock shows now, so its text is only rebuilt when the shown value changes.
    private float _shownMinutes = float.NaN;
    private int _shownSeconds = -1;

    /// <summary>The car stood wholly in the spot in the last frame.</summary>
    public bool IsParked => isFinish;
    /// <summary>Scoring has begun; the per-frame logic has stopped for good.</summary>
    public bool IsFinished => FinisheD;
    /// <summary>
    /// The attempt is over: scored, failed on time (the manager is disabled) or failed on obstacles (the
    /// manager is retired). Obstacles stop counting hits then.
    /// </summary>
    public bool IsOver => FinisheD || !Enabled || IsRetired || IsDestroyed;

    /// <summary>No advertisement covers the level while it is being driven (paused or not).</summary>
    bool IAdQuietZone.HoldsAdsBack => !IsOver;
    /// <summary>Failed on obstacles: no more per-frame work or timed routines, the data kept.</summary>
    public bool IsRetired { get; private set; }
    /// <summary>Finish checks started and still waiting.</summary>
    public int WaitingChecks => _checks.Count - _freeChecks.Count;

    /// <summary>Coins and experience for a success with <paramref name="hits"/> obstacle hits (0 to 3).</summary>
    public int CoinsForHits(int hits) => _coins[hits];

    /// <summary>Sets the four coin values (0, 1, 2 and 3 hits) whatever the mode calls its fields.</summary>
    public void SetCoins(int noHit, int oneHit, int twoHits, int threeHits)
    {
        _coins[0] = noHit; _coins[1] = oneHit; _coins[2] = twoHits; _coins[3] = threeHits;
    }

    /// <summary>Coin field of the mode class: value for <paramref name="hits"/> hits.</summary>
    protected int CoinField(int hits) => _coins[hits];
    protected void SetCoinField(int hits, int value) => _coins[hits] = value;

    // ---------------- set-up ----------------

    /// <summary>Takes every scene reference the scene built for this manager.</summary>
    public void SetReferences(ManagerRefs r)
    {
        FinishMenu = r.FinishMenu;
        TimerCountMen = r.TimerCountMen;
        Controller = r.Controller;
        FailedMenu = r.FailedMenu;
        CountDownText = r.CountDownText;
        CollistionCountText = r.CollistionCountText;
        FinishScoreText = r.FinishScoreText;
        Helper = r.Helper;
        AlarmSound = r.AlarmSound;
        star1 = r.star1;
        star2 = r.star2;
        star3 = r.star3;
        clipSucces = r.clipSucces;
        clipLost = r.clipLost;
        TimeDownMenu = r.TimeDownMenu;
        bestTime = r.bestTime;
        currentTime = r.currentTime;
        _text = r._text;
        failReasonText = r.failReasonText;
        levelClock = r.levelClock;
    }

    /// <summary>Writes what ended the level into the failure menu and stops the level's clock.</summary>
    public void NameFailure(string reason)
    {
        StopClock();
        if (failReasonText != null) SetText(failReasonText, reason);
    }

    private void StopClock()
    {
        if (levelClock != null) levelClock.Enabled = false;
    }

    protected override void Start()
    {
        if (timeLimit) PrepareClockTexts();
        if (TimeDownMenu == null) return;
        TimeDownMenu.SetActive(timeLimit);
        endTime = Time.Time + ParkSeconds;
        if (CountDownText == null) return;
        SetText(CountDownText, Digits[3]);
        As = SceneObject.AddComponent<AudioSource>(a =>
        {
            a.SpatialBlend = 0f;
            a.PlayOnAwake = false;
            a.Loop = false;
        });
    }

    // ---------------- per frame ----------------

    protected override void Update()
    {
        if (FinisheD) return;
        bool parked = t0 && t2 && t3 && t1 && tFront && tBack;
        if (parked)
        {
            StartCheck();
            isFinish = true;
            if (ParkRenderer == null) return;
            ParkRenderer.Material.Color = Color.Green;
            if (canLoadinnn)
            {
                if (TimerCountMen == null) return;
                TimerCountMen.SetActive(true);
                if (CountDownText == null) return;
                CountDownText.SceneObject.SetActive(true);
            }
            if (CountDownText == null) return;
            int left = Math.Max(0, (int)(endTime - Time.Time));
            SetText(CountDownText, left < Digits.Length ? Digits[left] : left.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            StopChecks();
            isFinish = false;
            if (TimerCountMen == null) return;
            TimerCountMen.SetActive(false);
            endTime = Time.Time + ParkSeconds;
            if (CountDownText == null) return;
            SetText(CountDownText, Digits[3]);
            if (ParkRenderer == null) return;
            ParkRenderer.Material.Color = Color.White;
        }
        if (timeLimit) TimeDown();
    }

    // ---------------- finish check ----------------

    /// <summary>A new finish check: waits 4 s of game time, then scores if the car is still parked.</summary>
    internal IEnumerator CheckTimeToFinisheD()
    {
        var check = _freeChecks.Count > 0 ? _freeChecks.Pop() : NewCheck();
        check.Reset();
        return check;
    }

    private FinishCheck NewCheck()
    {
        var c = new FinishCheck(this);
        _checks.Add(c);
        return c;
    }

    private void StartCheck()
    {
        var check = (FinishCheck)CheckTimeToFinisheD();
        check.Handle = StartRoutine(check);
    }

    /// <summary>
    /// Ends the attempt for good: the per-frame work stops and every timed routine it runs is cancelled, the
    /// waiting finish checks included, so a failed level can no longer succeed. The manager stays in the scene
    /// with its data, so the result screen's help button still finds it.
    /// </summary>
    public void Retire()
    {
        IsRetired = true;
        StopChecks();
        StopAllRoutines();
        Enabled = false;
    }

    /// <summary>True when the attempt was ended by <see cref="EndAsBefore"/>: its park was scored (and rewarded) before, not in this scene.</summary>
    public bool BroughtBack { get; private set; }

    /// <summary>
    /// Ends the attempt as an earlier copy of it ended, scoring nothing: the level loaded again after a replay
    /// or a demonstration over an attempt that was already over. The clock and the finish checks stop; a
    /// parked attempt counts as finished, a failed one as over.
    /// </summary>
    public void EndAsBefore(bool parked)
    {
        BroughtBack = true;
        StopChecks();
        StopAllRoutines();
        StopClock();
        isFinish = parked;
        FinisheD = parked;
        Score = parked;
        if (parked && ParkRenderer != null) ParkRenderer.Material.Color = Color.Green;
        if (!parked) Enabled = false;
    }

    /// <summary>Stops every finish check that is still waiting.</summary>
    private void StopChecks()
    {
        if (WaitingChecks == 0) return;
        for (int i = 0; i < _checks.Count; i++)
        {
            var c = _checks[i];
            if (!c.InUse) continue;
            StopRoutine(c.Handle);
            Release(c);
        }
    }

    private void Release(FinishCheck c)
    {
        if (!c.InUse) return;
        c.InUse = false;
        _freeChecks.Push(c);
    }

    private void Finish()
    {
        if (!isFinish || Score) return;
        FinisheD = true;
        Score = true;
        int c = CollisionCount;
        var prefs = Prefs;
        StopClock();
        if (c >= 0 && c <= 3)
        {
            int a = _coins[c];
            Prefs.AddInt(StoreKeys.Coins, a);
            if (FinishScoreText == null) return;
            SetText(FinishScoreText, a.ToString(CultureInfo.InvariantCulture));
            if (c < 3)
            {
                var star = c == 0 ? star3 : c == 1 ? star2 : star1;
                if (star == null) return;
                star.SetActive(true);
                prefs.SetInt(Mode.StarsKey(Level, LevelIdentity), 3 - c);
            }
            var clip = c < 3 ? clipSucces : clipLost;
            if (!PlayClip(clip)) return;
            ApplyBestTimeRule();
            Prefs.AddInt(StoreKeys.LevelXP, a);
            if (bestTime == null) return;
            SetText(bestTime, ReadBestTime());
            if (currentTime == null) return;
            SetText(currentTime, ReadCurrentTIme());
            if (!FreezePlayer(Scene)) return;
        }
        Prefs.AddInt(StoreKeys.TotalPassed, 1);
        if (Level + 1 == prefs.GetInt(Mode.OpenLevelCountKey))
        {
            Prefs.AddInt(Mode.OpenLevelCountKey, 1);
            Prefs.AddInt(StoreKeys.PassedLevels, 1);
        }
        if (FinishMenu == null) return;
        FinishMenu.SetActive(true);
        HideDrivingScreen();
    }

    /// <summary>
    /// Hides the park countdown, its text and the car's controls when the level ends, in that order; false at
    /// the first that is missing, where the ending stops.
    /// </summary>
    private bool HideDrivingScreen()
    {
        if (TimerCountMen == null) return false;
        TimerCountMen.SetActive(false);
        if (CountDownText == null) return false;
        CountDownText.SceneObject.SetActive(false);
        if (Controller == null) return false;
        Controller.SetActive(false);
        return true;
    }

    /// <summary>
    /// More time left is better. Equal minutes with more seconds raise the seconds only; more minutes
    /// replace both. A first finish records its time whenever any time was left.
    /// </summary>
    private void ApplyBestTimeRule()
    {
        var prefs = Prefs;
        int level = Level;
        string minutesKey = Mode.BestMinutesKey(level, LevelIdentity);
        string secondsKey = Mode.BestSecondsKey(level, LevelIdentity);
        float m = minutes, s = seconds;
        if (prefs.GetFloat(minutesKey) == m && prefs.GetFloat(secondsKey) < s)
            prefs.SetFloat(secondsKey, s);
        if (prefs.GetFloat(minutesKey) < m)
        {
            prefs.SetFloat(minutesKey, m);
            prefs.SetFloat(secondsKey, s);
        }
    }

    // ---------------- time limit ----------------

    /// <summary>One step of the time-limit clock; the level fails when it reaches zero.</summary>
    public void TimeDown()
    {
        if (seconds > 0f)
        {
            seconds -= Time.DeltaTime;
            if (_text == null) return;
            ShowClock(minutes, seconds);
        }
        else
        {
            seconds = 59f;
            if (minutes >= 1f)
            {
                minutes -= 1f;
            }
            else
            {
                seconds = 0f;
                minutes = 0f;
                if (_text == null) return;
                SetClockText(minutes.ToString("f0", CultureInfo.InvariantCulture) + ":0" + seconds.ToString("f0", CultureInfo.InvariantCulture));
            }
        }
        if (minutes <= 0f && seconds <= 0f) TimeFailed();
    }

    /// <summary>The time-out failure. Waiting finish checks are stopped first, so a timed-out level cannot also succeed.</summary>
    public void TimeFailed()
    {
        StopChecks();
        NameFailure(Translate.Text(Scene, TimeUp));
        if (!PlayClip(clipLost)) return;
        if (FailedMenu == null) return;
        FailedMenu.SetActive(true);
        Prefs.AddInt(StoreKeys.TotalFailed, 1);
        if (!HideDrivingScreen()) return;
        Enabled = false;
        if (_text == null) return;
        SetClockText("00:00");
        FreezePlayer(Scene);
    }

    private void ShowClock(float m, float s)
    {
        // Never shows a negative second in the frame the clock passes zero.
        int whole = Math.Max(0, (int)MathF.Floor(s));
        if (m == _shownMinutes && whole == _shownSeconds) return;
        _shownMinutes = m;
        _shownSeconds = whole;
        _text!.Text = ClockText(m, whole);
    }

    // "MM:SS" for whole minutes below 100, built once per text and kept, so a running clock allocates nothing.
    private const int CachedClockMinutes = 100;
    private static readonly string?[] ClockTexts = new string?[CachedClockMinutes * 60];

    private static string ClockText(float m, int whole)
    {
        int wm = (int)m;
        if (wm != m || wm < 0 || wm >= CachedClockMinutes || whole >= 60)
            return MinutesText(m) + ":" + SecondsText(whole);
        int i = wm * 60 + whole;
        return ClockTexts[i] ??= MinutesText(m) + ":" + SecondsText(whole);
    }

    /// <summary>Builds the clock texts the level's time limit will show, before play begins.</summary>
    private void PrepareClockTexts()
    {
        int top = Math.Min(CachedClockMinutes - 1, (int)minutes);
        for (int wm = 0; wm <= top; wm++)
            for (int sec = 0; sec < 60; sec++) ClockText(wm, sec);
    }

    private void SetClockText(string text)
    {
        _shownMinutes = float.NaN;
        _shownSeconds = -1;
        SetText(_text!, text);
    }

    // ---------------- time texts ----------------

    /// <summary>Best time of the current level: "Best Time : 01:35" (mode Zaman: "01:35").</summary>
    public string ReadBestTime()
    {
        var prefs = Prefs;
        int level = Level;
        float m = prefs.GetFloat(Mode.BestMinutesKey(level, LevelIdentity));
        float s = prefs.GetFloat(Mode.BestSecondsKey(level, LevelIdentity));
        string sText = MathF.Floor(s).ToString(CultureInfo.InvariantCulture);
        if (s < 10f) sText = "0" + sText;
        string text = MinutesText(m) + ":" + sText;
        return _timeLabels ? Translate.Text(Scene, BestTimeCaption) + text : text;
    }

    /// <summary>
    /// This attempt's time: on a timed level the time left now, "Current Time : 00:58" (mode Zaman: "00:58"); on
    /// a level without a time limit, whose minutes and seconds never move, the elapsed clock, "Current Time : 00:12.34".
    /// </summary>
    public string ReadCurrentTIme()
    {
        string text = !timeLimit && levelClock != null
            ? Timer.Format(levelClock.Elapsed)
            : MinutesText(minutes) + ":" + SecondsText(Math.Max(0, (int)MathF.Floor(seconds)));
        return _timeLabels ? Translate.Text(Scene, CurrentTimeCaption) + text : text;
    }

    private static string MinutesText(float m)
    {
        string t = m.ToString(CultureInfo.InvariantCulture);
        return m < 10f ? "0" + t : t;
    }

    private static string SecondsText(int whole)
        => whole < TwoDigits.Length ? TwoDigits[whole] : whole.ToString(CultureInfo.InvariantCulture);

    // ---------------- helpers ----------------

    private bool PlayClip(AudioClip? clip)
    {
        if (clip == null || As == null) return false;
        As.Clip = clip;
        As.Play();
        return true;
    }

    /// <summary>Makes the rigid body of the car (tagged "Player") kinematic; false when there is none.</summary>
    internal static bool FreezePlayer(Scene scene)
    {
        var body = scene.FindWithTag(Tags.Player)?.GetComponent<Rigidbody>();
        if (body == null) return false;
        body.IsKinematic = true;
        return true;
    }

    /// <summary>Assigns a label's text only when it differs, so an unchanged text costs nothing.</summary>
    internal static void SetText(Label label, string text)
    {
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    private static string[] BuildNumbers(int count, int width)
    {
        var a = new string[count];
        for (int i = 0; i < count; i++) a[i] = i.ToString(width == 2 ? "00" : "0", CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>
    /// One finish check as a reusable routine body: wait 4 s, then score. It returns to the manager's pool
    /// when it has run or when the manager stops it.
    /// </summary>
    private sealed class FinishCheck : IEnumerator
    {
        private readonly ParkingManagerBase _owner;
        private int _step;
        public bool InUse;
        public Routine Handle;

        public FinishCheck(ParkingManagerBase owner) { _owner = owner; }

        public object? Current { get; private set; }

        public void Reset()
        {
            _step = 0;
            Current = null;
            InUse = true;
        }

        public bool MoveNext()
        {
            if (_step == 0)
            {
                _step = 1;
                Current = ParkWait;
                return true;
            }
            Current = null;
            if (!InUse) return false;
            try { _owner.Finish(); }
            finally { _owner.Release(this); }
            return false;
        }
    }
}
