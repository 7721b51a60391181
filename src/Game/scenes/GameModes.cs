using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;

namespace ParkingGame.Scenes;

/// <summary>
/// One level pack (mode) of the game: who it is (its stored keys, the title and blurb the garage shows, its
/// level scene) and how its scene is made (the mode's own classes for the manager, the spot's triggers, the
/// obstacle items, the result screens, the loader and the level-select screen). The level scene, the garage
/// and the scene list are written once against this; a mode's entry in <see cref="GameModes"/> only names
/// its classes and texts.
/// </summary>
public abstract class GameMode
{
    protected GameMode(ModeProfile profile, string title, string blurb, LevelSetting? setting = null)
    {
        Setting = setting ?? LevelSetting.CarPark;
        Profile = profile;
        Title = title;
        Blurb = blurb;
    }

    /// <summary>The mode's stored-progress keys.</summary>
    public ModeProfile Profile { get; }
    /// <summary>The suffix that names the mode: "2", "3", "Baslangic", "z", "Zaman".</summary>
    public string Name => Profile.Suffix;
    /// <summary>The mode's name on its garage button.</summary>
    public string Title { get; }
    /// <summary>One line under the level grid's title.</summary>
    public string Blurb { get; }
    /// <summary>Name of the scene that holds all levels of the mode.</summary>
    public string SceneName => Profile.LevelScene;
    /// <summary>Where the mode's levels are played: a car park each, or a place they share.</summary>
    public LevelSetting Setting { get; }

    /// <summary>The manager, given its scene references before it wakes.</summary>
    public abstract ParkingManagerBase AddManager(SceneObject managerObject, ManagerRefs refs);
    /// <summary>Puts the shown level's values (time limit, coins, painted spot) on the manager before it starts.</summary>
    public abstract void ApplyLevel(ParkingManagerBase manager, LevelLayout level, MeshRenderer parkRenderer);
    /// <summary>A corner volume driving the corner flag <paramref name="tNum"/> (1 to 4).</summary>
    public abstract Component AddCornerTrigger(SceneObject volume, ParkingManagerBase manager, int tNum);
    public abstract Component AddEndTrigger(SceneObject volume, ParkingManagerBase manager, bool front);
    /// <summary>The obstacle item; <paramref name="what"/> is how the failure menu names the obstacle.</summary>
    public abstract Component AddObstacleItem(SceneObject obstacle, string what);
    /// <summary>The result screen on a finish or failure menu: continue, retry, exit and help.</summary>
    public abstract ResultActions AddResultScreen(SceneObject menu, Label loadingText);
    public abstract LevelLoaderBase AddLoader(SceneObject levelsObject);
    /// <summary>The mode's level-select screen, set up by <paramref name="setup"/> before it wakes.</summary>
    public abstract LevelSelectScreen AddLevelSelect(SceneObject screenObject, Action<LevelSelectScreen>? setup = null);

    /// <summary>Level buttons shown for a mode when its level file can't be read.</summary>
    public const int FallbackLevelCount = 10;

    /// <summary>
    /// The names of the levels the mode's level scene holds, from the mode's level file: one level button each.
    /// A file that can't be read is reported, and the menus still offer <see cref="FallbackLevelCount"/>
    /// unnamed levels, so they stay usable.
    /// </summary>
    public IReadOnlyList<string> LevelNames(World? world = null)
        => FromLevels(world, set => set.Levels.Select(l => l.Name ?? "").ToArray(), "");

    /// <summary>Which levels have a time limit, from the mode's level file (none where it can't be read).</summary>
    public IReadOnlyList<bool> TimedLevels(World? world = null)
        => FromLevels(world, set => set.Levels.Select(l => l.HasTimeLimit).ToArray(), false);

    private T[] FromLevels<T>(World? world, Func<LevelSet, T[]> pick, T fallback)
    {
        try
        {
            return pick(LevelFile.ForMode(Profile));
        }
        catch (LevelDataException ex)
        {
            world?.Diagnostics.Report($"garage: {ex.Message}; offering {FallbackLevelCount} levels of {Profile}");
            return Enumerable.Repeat(fallback, FallbackLevelCount).ToArray();
        }
    }

    public override string ToString() => Profile.ToString();
}

/// <summary>A mode written once over the mode's own classes.</summary>
public sealed class GameMode<TManager, TCorner, TEnd, TItem, TSuccess, TLoader, TSelect> : GameMode
    where TManager : ParkingManagerBase, new()
    where TCorner : ParkingTriggerBase<TManager>, new()
    where TEnd : TriggerFrontBackBase<TManager>, new()
    where TItem : CollisionItemBase<TManager>, new()
    where TSuccess : SuccessBase<TManager>, new()
    where TLoader : LevelLoaderBase, new()
    where TSelect : LevelSelectScreen, new()
{
    public GameMode(ModeProfile profile, string title, string blurb, LevelSetting? setting = null) : base(profile, title, blurb, setting) { }

    public override ParkingManagerBase AddManager(SceneObject managerObject, ManagerRefs refs)
        => managerObject.AddComponent<TManager>(m => m.SetReferences(refs));

    public override void ApplyLevel(ParkingManagerBase manager, LevelLayout level, MeshRenderer parkRenderer)
    {
        manager.timeLimit = level.HasTimeLimit;
        if (level.HasTimeLimit)
        {
            manager.minutes = level.Minutes;
            manager.seconds = level.Seconds;
        }
        manager.SetCoins(level.Coins[0], level.Coins[1], level.Coins[2], level.Coins[3]);
        manager.ParkRenderer = parkRenderer;
    }

    // The triggers hold their mode's own manager class; a level scene only ever hands them its own manager.
    public override Component AddCornerTrigger(SceneObject volume, ParkingManagerBase manager, int tNum)
        => volume.AddComponent<TCorner>(t => { t.tNum = tNum; t.tManager = (TManager)manager; });

    public override Component AddEndTrigger(SceneObject volume, ParkingManagerBase manager, bool front)
        => volume.AddComponent<TEnd>(t => { t.manager = (TManager)manager; t.triggerType = front ? TriggerType.Front : TriggerType.Back; });

    public override Component AddObstacleItem(SceneObject obstacle, string what) => obstacle.AddComponent<TItem>(i => i.what = what);

    public override ResultActions AddResultScreen(SceneObject menu, Label loadingText)
    {
        var s = menu.AddComponent<TSuccess>(c => c.LoadingTXT = loadingText);
        return new ResultActions(s, s.Continue, s.Retry, s.Exit, s.ActiveHelper);
    }

    public override LevelLoaderBase AddLoader(SceneObject levelsObject) => levelsObject.AddComponent<TLoader>();

    public override LevelSelectScreen AddLevelSelect(SceneObject screenObject, Action<LevelSelectScreen>? setup = null)
        => screenObject.AddComponent<TSelect>(s => setup?.Invoke(s));
}

/// <summary>The operations a result screen offers its buttons, and the screen itself.</summary>
public readonly record struct ResultActions(Component Screen, Action Continue, Action Retry, Action Exit, Action ActiveHelper);

/// <summary>
/// Every mode of the game, in the order the garage shows their buttons (the first opens when the garage
/// does) and the scene list holds their level scenes. A new mode is one entry here, over its own classes.
/// </summary>
public static class GameModes
{
    public static readonly GameMode Baslangic = new GameMode<ParkingManagerBaslangic, ParkingTriggerBaslangic, TriggerFrontBackBaslangic,
        CollisionItemBaslangic, SuccessBaslangic, LevelLoaderBaslangic, LevelSelectBaslangic>(
        ModeProfile.Baslangic, "Beginner", "Wide spots to learn the controls");
    public static readonly GameMode Mode2 = new GameMode<ParkingManager2, ParkingTrigger2, TriggerFrontBack2,
        CollisionItem2, Success2, LevelLoader2, LevelSelect2>(
        ModeProfile.Mode2, "Parking", "Rows of cars: one touch and the level is lost");
    public static readonly GameMode Mode3 = new GameMode<ParkingManager3, ParkingTrigger3, TriggerFrontBack3,
        CollisionItem3, Success3, LevelLoader3, LevelSelect3>(
        ModeProfile.Mode3, "Reverse", "Back into bays, side bays and angled bays");
    public static readonly GameMode Z = new GameMode<ParkingManagerz, ParkingTriggerz, TriggerFrontBackz,
        CollisionItemz, Successz, LevelLoaderz, LevelSelectz>(
        ModeProfile.Z, "Parallel", "Slot in at the kerb between parked cars");
    public static readonly GameMode Zaman = new GameMode<ParkingManagerZaman, ParkingTriggerZaman, TriggerFrontBackZaman,
        CollisionItemZaman, SuccessZaman, LevelLoaderZaman, LevelSelectZaman>(
        ModeProfile.Zaman, "Against the clock", "Park before the time runs out");

    public static readonly GameMode Mode4 = new GameMode<ParkingManager4, ParkingTrigger4, TriggerFrontBack4,
        CollisionItem4, Success4, LevelLoader4, LevelSelect4>(
        ModeProfile.Mode4, "Town", "Drive through town traffic to your spot", TownSetting.Instance);

    public static readonly IReadOnlyList<GameMode> All = new[] { Baslangic, Mode2, Mode3, Z, Zaman, Mode4 };

    /// <summary>
    /// The daily challenge: a level pack of one level made from the date, not from a shipped file. It is no mode of
    /// the garage's list (its entry is a tile of its own); its scene comes after the modes' in the scene list.
    /// </summary>
    public static readonly GameMode Daily = new GameMode<ParkingManagerDaily, ParkingTriggerDaily, TriggerFrontBackDaily,
        CollisionItemDaily, SuccessDaily, LevelLoaderDaily, LevelSelectDaily>(
        ModeProfile.Daily, "Daily challenge", "A new level every day");

    /// <summary>
    /// The players' own levels: "My levels" in the garage, and the editor's test drive. Like the daily challenge it is
    /// no mode of the garage's list; its levels come from the data folder's levels folder.
    /// </summary>
    public static readonly GameMode Custom = new GameMode<ParkingGame.Editor.ParkingManagerCustom, ParkingGame.Editor.ParkingTriggerCustom,
        ParkingGame.Editor.TriggerFrontBackCustom, ParkingGame.Editor.CollisionItemCustom, ParkingGame.Editor.SuccessCustom,
        ParkingGame.Editor.LevelLoaderCustom, ParkingGame.Editor.LevelSelectCustom>(
        ModeProfile.Custom, "My levels", "Levels made in the level editor");

    /// <summary>The mode named by <paramref name="name"/> (its suffix), the daily challenge among them, or null.</summary>
    public static GameMode? Named(string name)
    {
        foreach (var m in All) if (m.Name == name) return m;
        return name == Daily.Name ? Daily : name == Custom.Name ? Custom : null;
    }
}
