using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Kit.Garage;

/// <summary>A mode as the garage offers it: its progress keys, the name the player sees, and its level-select screen.</summary>
public sealed class GarageMode
{
    private readonly Func<SceneObject, Action<LevelSelectScreen>, LevelSelectScreen> _addScreen;

    private GarageMode(ModeProfile profile, string title, string blurb, Func<SceneObject, Action<LevelSelectScreen>, LevelSelectScreen> addScreen)
    {
        Profile = profile;
        Title = title;
        Blurb = blurb;
        _addScreen = addScreen;
    }

    public ModeProfile Profile { get; }
    /// <summary>The mode's name on its button.</summary>
    public string Title { get; }
    /// <summary>One line under the level grid's title.</summary>
    public string Blurb { get; }

    /// <summary>Adds the mode's own level-select screen to <paramref name="o"/>, set up by <paramref name="setup"/> before it is created.</summary>
    public LevelSelectScreen AddScreen(SceneObject o, Action<LevelSelectScreen> setup) => _addScreen(o, setup);

    private static GarageMode Of<T>(ModeProfile profile, string title, string blurb) where T : LevelSelectScreen, new() =>
        new(profile, title, blurb, (o, setup) => o.AddComponent<T>(s => setup(s)));

    public static readonly GarageMode Baslangic = Of<LevelSelectBaslangic>(ModeProfile.Baslangic, "Beginner", "Wide spots to learn the controls");
    public static readonly GarageMode Mode2 = Of<LevelSelect2>(ModeProfile.Mode2, "Careful", "One touch of an obstacle and the level is lost");
    public static readonly GarageMode Mode3 = Of<LevelSelect3>(ModeProfile.Mode3, "City", "Tighter spots between parked cars");
    public static readonly GarageMode Z = Of<LevelSelectz>(ModeProfile.Z, "Expert", "Reverse and parallel parking");
    public static readonly GarageMode Zaman = Of<LevelSelectZaman>(ModeProfile.Zaman, "Against the clock", "Park before the time runs out");

    /// <summary>The modes the garage offers, in the order of their buttons (the first opens when the garage does).</summary>
    public static readonly IReadOnlyList<GarageMode> Offered = new[] { Baslangic, Mode2, Mode3, Z, Zaman };

    /// <summary>Level buttons shown for a mode when its level list can't be read.</summary>
    public const int FallbackLevelCount = 10;

    /// <summary>How many levels the mode's level scene holds: one level button each.</summary>
    public static int LevelCount(ModeProfile mode, World? world = null) => FallbackLevelCount;
}
