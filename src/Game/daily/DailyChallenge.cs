using System.Runtime.CompilerServices;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Daily;

/// <summary>
/// The daily challenge of a running game: which day is played, and the best time of each day, kept in the
/// preference store under "daily.best." + the date ("daily.best.2026-12-23", seconds as a float). No mode's
/// key begins with "daily.", so the challenge never moves a mode's progress.
/// </summary>
public sealed class DailyChallenge
{
    public const string BestKeyPrefix = "daily.best.";
    /// <summary>What the garage and the finish menu show for a day without a kept time.</summary>
    public const string NoTime = "--:--";

    public const string TitleEnglish = "Daily challenge";
    /// <summary>The garage tile's second line: {date} and {time} are filled in.</summary>
    public const string TileEnglish = "{date}  Best {time}";
    /// <summary>The finish menu's line: {time} is the day's best.</summary>
    public const string BestEnglish = "Today's best : {time}", NewBestEnglish = "New best today : {time}";
    public static readonly TextKey Title = new("daily.title", TitleEnglish), Tile = new("daily.tile", TileEnglish);
    public static readonly TextKey BestLine = new("daily.best", BestEnglish), NewBestLine = new("daily.newbest", NewBestEnglish);

    private static readonly ConditionalWeakTable<World, DailyChallenge> States = new();

    public static DailyChallenge Of(World world) => States.GetValue(world, _ => new DailyChallenge());

    /// <summary>The clock the day is read from (UTC); a test sets its own.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Today by the UTC date.</summary>
    public DateOnly Today => DateOnly.FromDateTime(UtcNow());

    /// <summary>The day whose level was opened from the garage, kept so a retry after midnight replays the same level.</summary>
    public DateOnly? Playing { get; private set; }

    /// <summary>The day the daily scene shows: the one opened, else today.</summary>
    public DateOnly Date => Playing ?? Today;

    /// <summary>Opens the level of <paramref name="day"/>: the one the garage tile shows (today's when it was shown).</summary>
    public static bool Play(World world, DateOnly day)
    {
        var state = Of(world);
        state.Playing = day;
        return world.LoadScene(GameModes.Daily.SceneName);
    }

    public static string BestKey(DateOnly date) => BestKeyPrefix + DailyLevel.DateText(date);

    /// <summary>The day's kept best time in seconds, or null.</summary>
    public static float? Best(PreferenceStore prefs, DateOnly date)
    {
        string key = BestKey(date);
        return prefs.HasKey(key) ? prefs.GetFloat(key) : null;
    }

    /// <summary>Keeps <paramref name="seconds"/> as the day's best when there is none or it is faster; true when it was kept.</summary>
    public static bool Keep(PreferenceStore prefs, DateOnly date, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0) return false;
        if (Best(prefs, date) is float best && best <= seconds) return false;
        prefs.SetFloat(BestKey(date), seconds);
        return true;
    }

    /// <summary>The day's best as the clock shows it ("00:12.34"), or "--:--".</summary>
    public static string BestText(PreferenceStore prefs, DateOnly date) => Best(prefs, date) is float b ? ParkingGame.Level.Timer.Format(b) : NoTime;
}

/// <summary>
/// On the daily level: once the car is parked, keeps the attempt's time as the day's best when it beats it, and
/// shows the day's best on the finish menu (the line a timed level's best time has).
/// </summary>
public sealed class DailyRecord : Component
{
    public ParkingManagerBase? manager;
    public DateOnly date;

    private bool _done;

    /// <summary>True once this attempt's time became the day's best.</summary>
    public bool NewBest { get; private set; }

    // After the frame's routines, in which the park is scored and the finish menu filled in. An attempt brought
    // back over (after a replay of it) had its time kept when it parked, and its finish menu shows it as it was.
    protected override void LateUpdate()
    {
        if (_done || manager == null || manager.BroughtBack || !manager.IsFinished || !manager.IsParked) return;
        _done = true;
        NewBest = DailyChallenge.Keep(Prefs, date, manager.levelClock?.Elapsed ?? 0);
        var line = manager.bestTime;
        if (line == null) return;
        line.SceneObject.SetActive(true);
        line.Text = (NewBest
                ? Translate.Text(Scene, DailyChallenge.NewBestLine)
                : Translate.Text(Scene, DailyChallenge.BestLine))
            .Replace("{time}", DailyChallenge.BestText(Prefs, date));
    }
}
