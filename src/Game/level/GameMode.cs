using System.Globalization;

namespace ParkingGame.Level;

/// <summary>Where a mode's levels are played: a car park each, or the town they all share.</summary>
public enum LevelPlace { CarPark, Town }

/// <summary>
/// One level pack (mode) of the game: its name (the suffix its classes carry), the title and blurb the garage
/// shows, the scene that holds its levels and its stored-progress keys. This is the one place where the per-mode
/// key names are spelled; everything else asks a mode. Per-level keys are the prefix followed directly by the
/// level number in plain decimal (Stars2 + 12 = "Stars212"). The mode's own classes (its manager, triggers,
/// obstacle item, result screen, loader and level-select screen) are in its file under modes/.
/// </summary>
public sealed class GameMode
{
    public GameMode(string name, string title, string blurb, string sceneName,
        string currentLevelKey, string openLevelCountKey, string bestMinutesPrefix, string bestSecondsPrefix, string starsPrefix,
        int maxLevels = int.MaxValue, LevelPlace place = LevelPlace.CarPark)
    {
        Name = name;
        Title = title;
        Blurb = blurb;
        SceneName = sceneName;
        CurrentLevelKey = currentLevelKey;
        OpenLevelCountKey = openLevelCountKey;
        BestMinutesPrefix = bestMinutesPrefix;
        BestSecondsPrefix = bestSecondsPrefix;
        StarsPrefix = starsPrefix;
        MaxLevels = maxLevels;
        Place = place;
    }

    /// <summary>The class-name suffix that names the mode: "2", "3", "4", "Baslangic", "Zaman", "z".</summary>
    public string Name { get; }
    /// <summary>The mode's name on its garage button.</summary>
    public string Title { get; }
    /// <summary>One line under the level grid's title.</summary>
    public string Blurb { get; }
    /// <summary>Name of the scene that holds all levels of the mode.</summary>
    public string SceneName { get; }
    /// <summary>Where the mode's levels are played.</summary>
    public LevelPlace Place { get; }

    /// <summary>Integer: number of the level being played or about to be loaded.</summary>
    public string CurrentLevelKey { get; }
    /// <summary>Integer: how many levels of the mode are open.</summary>
    public string OpenLevelCountKey { get; }
    public string BestMinutesPrefix { get; }
    public string BestSecondsPrefix { get; }
    public string StarsPrefix { get; }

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

    // A level known by an identity of its own (a player's level, whose place in the list changes as files come and
    // go) keeps its progress under the prefix, a dot and that identity; a shipped level, under its number.
    public string BestMinutesKey(int level, string? identity) => identity == null ? BestMinutesKey(level) : BestMinutesPrefix + "." + identity;
    public string BestSecondsKey(int level, string? identity) => identity == null ? BestSecondsKey(level) : BestSecondsPrefix + "." + identity;
    public string StarsKey(int level, string? identity) => identity == null ? StarsKey(level) : StarsPrefix + "." + identity;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    public override string ToString() => "mode " + Name;
}

/// <summary>
/// Every mode of the game, in the order the garage shows their buttons (the first opens when the garage does)
/// and the scene list holds their level scenes. A new mode is one entry here and one file of its classes in modes/.
/// </summary>
public static class GameModes
{
    public static readonly GameMode Baslangic = new("Baslangic", "Beginner", "Wide spots to learn the controls", "Baslangic",
        "quibbaslangic", "Levelbaslangic", "Dakikab", "Saniyeb", "Starsbaslangic");
    public static readonly GameMode Mode2 = new("2", "Parking", "Rows of cars: one touch and the level is lost", "2",
        "quib2", "Level2", "Dakika2", "Saniye2", "Stars2");
    public static readonly GameMode Mode3 = new("3", "Reverse", "Back into bays, side bays and angled bays", "3",
        "quib3", "Level3", "Dakika3", "Saniye3", "Stars3");
    public static readonly GameMode Z = new("z", "Parallel", "Slot in at the kerb between parked cars", "z",
        "quibz", "Levelz", "Dakikaz", "Saniyez", "Starsz");
    // Mode Zaman's best-time prefixes carry no suffix; they are kept as they are because stored progress uses them.
    public static readonly GameMode Zaman = new("Zaman", "Against the clock", "Park before the time runs out", "Day_ZamanaKarsi",
        "quib", "LevelNumara", "Dakika", "Saniye", "StarsZaman", maxLevels: GameMode.ZamanMaxLevels);
    public static readonly GameMode Mode4 = new("4", "Town", "Drive through town traffic to your spot", "4",
        "quib4", "Level4", "Dakika4", "Saniye4", "Stars4", place: LevelPlace.Town);

    public static readonly IReadOnlyList<GameMode> All = new[] { Baslangic, Mode2, Mode3, Z, Zaman, Mode4 };

    /// <summary>
    /// The daily challenge: a level pack of one level made from the date, not from a shipped file, on keys of its
    /// own under "daily." that no mode's key begins with, so playing it never moves a mode's progress (its best
    /// time is kept by the date). It is no mode of the garage's list (its entry is a tile of its own); its scene
    /// comes after the modes' in the scene list.
    /// </summary>
    public static readonly GameMode Daily = new("Daily", "Daily challenge", "A new level every day", "Daily",
        "daily.level", "daily.open", "daily.minutes", "daily.seconds", "daily.stars");

    /// <summary>
    /// The players' own levels ("My levels" in the garage, and the editor's test drive), read from the data folder's
    /// levels folder, on keys of their own under "custom." which no mode's key begins with. "custom" is also the mode
    /// their level files name. Like the daily challenge it is no mode of the garage's list.
    /// </summary>
    public static readonly GameMode Custom = new("custom", "My levels", "Levels made in the level editor", "MyLevels",
        "custom.level", "custom.open", "custom.minutes", "custom.seconds", "custom.stars");

    /// <summary>The mode named by <paramref name="name"/> (its suffix), the daily challenge and the players' own levels among them, or null.</summary>
    public static GameMode? Named(string name)
    {
        foreach (var m in All) if (m.Name == name) return m;
        return name == Daily.Name ? Daily : name == Custom.Name ? Custom : null;
    }
}
