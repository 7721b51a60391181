using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Scenes;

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
    public static readonly GarageMode Mode2 = Of<LevelSelect2>(ModeProfile.Mode2, "Parking", "Rows of cars: one touch and the level is lost");
    public static readonly GarageMode Mode3 = Of<LevelSelect3>(ModeProfile.Mode3, "Reverse", "Back into bays, side bays and angled bays");
    public static readonly GarageMode Z = Of<LevelSelectz>(ModeProfile.Z, "Parallel", "Slot in at the kerb between parked cars");
    public static readonly GarageMode Zaman = Of<LevelSelectZaman>(ModeProfile.Zaman, "Against the clock", "Park before the time runs out");

    /// <summary>The modes the garage offers, in the order of their buttons (the first opens when the garage does).</summary>
    public static readonly IReadOnlyList<GarageMode> Offered = new[] { Baslangic, Mode2, Mode3, Z, Zaman };

    /// <summary>Level buttons shown for a mode when its level file can't be read.</summary>
    public const int FallbackLevelCount = 10;

    /// <summary>
    /// The names of the levels the mode's level scene holds, from the mode's level file: one level button each.
    /// A file that can't be read is reported, and the garage still offers <see cref="FallbackLevelCount"/>
    /// unnamed levels, so the menus stay usable.
    /// </summary>
    public static IReadOnlyList<string> LevelNames(ModeProfile mode, World? world = null)
    {
        try
        {
            var set = LevelFile.ForMode(mode);
            var names = new string[set.Count];
            for (int i = 0; i < names.Length; i++) names[i] = set[i].Name ?? "";
            return names;
        }
        catch (LevelDataException ex)
        {
            world?.Diagnostics.Report($"garage: {ex.Message}; offering {FallbackLevelCount} levels of {mode}");
            return Enumerable.Repeat("", FallbackLevelCount).ToArray();
        }
    }
}
