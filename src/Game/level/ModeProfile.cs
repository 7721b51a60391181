using System.Globalization;

namespace ParkingGame.Level;

/// <summary>
/// The stored-progress keys of one level pack (mode). This is the one place where the per-mode key names
/// are spelled; everything else asks a profile. Per-level keys are the prefix followed directly by the
/// level number in plain decimal (Stars2 + 12 = "Stars212").
/// </summary>
public sealed class ModeProfile
{
    private ModeProfile(string suffix, string currentLevelKey, string openLevelCountKey,
        string bestMinutesPrefix, string bestSecondsPrefix, string starsPrefix, string levelScene,
        int maxLevels = int.MaxValue)
    {
        MaxLevels = maxLevels;
        Suffix = suffix;
        CurrentLevelKey = currentLevelKey;
        OpenLevelCountKey = openLevelCountKey;
        BestMinutesPrefix = bestMinutesPrefix;
        BestSecondsPrefix = bestSecondsPrefix;
        StarsPrefix = starsPrefix;
        LevelScene = levelScene;
    }

    /// <summary>The class-name suffix that names the mode: "2", "3", "4", "Baslangic", "Zaman", "z".</summary>
    public string Suffix { get; }
    /// <summary>Integer: number of the level being played or about to be loaded.</summary>
    public string CurrentLevelKey { get; }
    /// <summary>Integer: how many levels of the mode are open.</summary>
    public string OpenLevelCountKey { get; }
    public string BestMinutesPrefix { get; }
    public string BestSecondsPrefix { get; }
    public string StarsPrefix { get; }
    /// <summary>Name of the scene that holds all levels of the mode.</summary>
    public string LevelScene { get; }

    /// <summary>
    /// Most levels the mode may hold without two levels sharing a stored key. Only mode Zaman has a limit
    /// (<see cref="ZamanMaxLevels"/>); the level-data loader refuses a longer list with a clear message.
    /// </summary>
    public int MaxLevels { get; }

    /// <summary>
    /// Mode Zaman's best-time keys have no suffix ("Dakika" + n), so its level 20 would spell the key of
    /// level 0 of mode 2 ("Dakika2" + 0), its level 30 that of mode 3, and so on: at most 20 levels.
    /// </summary>
    public const int ZamanMaxLevels = 20;

    public string BestMinutesKey(int level) => BestMinutesPrefix + Number(level);
    public string BestSecondsKey(int level) => BestSecondsPrefix + Number(level);
    public string StarsKey(int level) => StarsPrefix + Number(level);

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static readonly ModeProfile Mode2 = new("2", "quib2", "Level2", "Dakika2", "Saniye2", "Stars2", "2");
    public static readonly ModeProfile Mode3 = new("3", "quib3", "Level3", "Dakika3", "Saniye3", "Stars3", "3");
    public static readonly ModeProfile Mode4 = new("4", "quib4", "Level4", "Dakika4", "Saniye4", "Stars4", "4");
    public static readonly ModeProfile Baslangic = new("Baslangic", "quibbaslangic", "Levelbaslangic", "Dakikab", "Saniyeb", "Starsbaslangic", "Baslangic");
    // Mode Zaman's best-time prefixes carry no suffix; they are kept as they are because stored progress uses them.
    public static readonly ModeProfile Zaman = new("Zaman", "quib", "LevelNumara", "Dakika", "Saniye", "StarsZaman", "Day_ZamanaKarsi",
        maxLevels: ZamanMaxLevels);
    public static readonly ModeProfile Z = new("z", "quibz", "Levelz", "Dakikaz", "Saniyez", "Starsz", "z");
    /// <summary>
    /// The daily challenge: one level a day, on keys of its own under "daily." that no mode's key begins with, so
    /// playing it never moves a mode's progress. Its best time is kept by the date (see the daily challenge).
    /// </summary>
    public static readonly ModeProfile Daily = new("Daily", "daily.level", "daily.open", "daily.minutes", "daily.seconds", "daily.stars", "Daily");
    /// <summary>
    /// The players' own levels ("My levels"), read from the data folder's levels folder: keys of their own under
    /// "custom.", which no mode's key begins with. "custom" is also the mode their level files name.
    /// </summary>
    public static readonly ModeProfile Custom = new("custom", "custom.level", "custom.open", "custom.minutes", "custom.seconds", "custom.stars", "MyLevels");

    public override string ToString() => "mode " + Suffix;
}

/// <summary>Keys shared by all modes, and the keys the garage and the first run use.</summary>
public static class StoreKeys
{
    public const string Coins = "Coins";
    public const string LevelXP = "LevelXP";
    public const string TotalPassed = "TotalPassed";
    public const string PassedLevels = "PassedLevels";
    public const string TotalFailed = "TotalFailed";
    public const string TotalCollisions = "TotalCollisions";
    public const string AmbientSound = "AmbientSound";
    /// <summary>Current level of the kit's own level pack.</summary>
    public const string LevelID = "LevelID";
    public const string FirstRun = "FirstRun";

    // The kit's garage keys (first-run values only; the kit owns their meaning).
    public const string LevelNum = "LevelNum";
    public const string Level5 = "Level5";
    public const string Level6 = "Level6";
    public const string Level7 = "Level7";
    public const string Sea = "Sea";
    public const string Car0 = "Car0";
    public const string CarColor0 = "CarColor0";
    public const string CarColor1 = "CarColor1";
    public const string RingSuffix = "Ring0";
    public const string SpoilerSuffix = "Spoiler0";
    public const string MirrorSuffix = "Mirror0";
}
