using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;

namespace ParkingGame.Modes;

/// <summary>
/// How a mode's scene is made: the mode's own classes for the manager, the spot's triggers, the obstacle items,
/// the result screens, the loader and the level-select screen. The level scene, the garage and the menus are
/// written once against this; a mode's line in <see cref="All"/> only names its classes.
/// </summary>
public abstract class ModeClasses
{
    protected ModeClasses(GameMode mode) { Mode = mode; }

    /// <summary>The mode these classes serve.</summary>
    public GameMode Mode { get; }

    /// <summary>The manager, given its scene references before it wakes.</summary>
    public abstract ParkingManagerBase AddManager(SceneObject managerObject, ManagerRefs refs);
    /// <summary>Puts the shown level's values (time limit, coins, painted spot) on the manager before it starts.</summary>
    public abstract void ApplyLevel(ParkingManagerBase manager, LevelLayout level, MeshRenderer parkRenderer);
    /// <summary>A corner volume driving the corner flag <paramref name="tNum"/> (1 to 4).</summary>
    public abstract Component AddCornerTrigger(SceneObject volume, ParkingManagerBase manager, int tNum);
    public abstract Component AddEndTrigger(SceneObject volume, ParkingManagerBase manager, bool front);
    /// <summary>The obstacle item; <paramref name="what"/> is how the failure menu names the obstacle.</summary>
    public abstract Component AddObstacleItem(SceneObject obstacle, TextKey what);
    /// <summary>The result screen on a finish or failure menu: continue, retry, exit and help.</summary>
    public abstract ResultActions AddResultScreen(SceneObject menu, Label loadingText);
    public abstract LevelLoaderBase AddLoader(SceneObject levelsObject);
    /// <summary>The mode's level-select screen, set up by <paramref name="setup"/> before it wakes.</summary>
    public abstract LevelSelectScreen AddLevelSelect(SceneObject screenObject, Action<LevelSelectScreen>? setup = null);

    /// <summary>Every mode's classes, the daily challenge's and the players' own levels' among them.</summary>
    public static readonly IReadOnlyList<ModeClasses> All = new ModeClasses[]
    {
        new ModeClasses<ParkingManagerBaslangic, ParkingTriggerBaslangic, TriggerFrontBackBaslangic, CollisionItemBaslangic,
            SuccessBaslangic, LevelLoaderBaslangic, LevelSelectBaslangic>(GameModes.Baslangic),
        new ModeClasses<ParkingManager2, ParkingTrigger2, TriggerFrontBack2, CollisionItem2, Success2, LevelLoader2, LevelSelect2>(GameModes.Mode2),
        new ModeClasses<ParkingManager3, ParkingTrigger3, TriggerFrontBack3, CollisionItem3, Success3, LevelLoader3, LevelSelect3>(GameModes.Mode3),
        new ModeClasses<ParkingManagerz, ParkingTriggerz, TriggerFrontBackz, CollisionItemz, Successz, LevelLoaderz, LevelSelectz>(GameModes.Z),
        new ModeClasses<ParkingManagerZaman, ParkingTriggerZaman, TriggerFrontBackZaman, CollisionItemZaman,
            SuccessZaman, LevelLoaderZaman, LevelSelectZaman>(GameModes.Zaman),
        new ModeClasses<ParkingManager4, ParkingTrigger4, TriggerFrontBack4, CollisionItem4, Success4, LevelLoader4, LevelSelect4>(GameModes.Mode4),
        new ModeClasses<ParkingManagerDaily, ParkingTriggerDaily, TriggerFrontBackDaily, CollisionItemDaily,
            SuccessDaily, LevelLoaderDaily, LevelSelectDaily>(GameModes.Daily),
        new ModeClasses<ParkingManagerCustom, ParkingTriggerCustom, TriggerFrontBackCustom, CollisionItemCustom,
            SuccessCustom, LevelLoaderCustom, LevelSelectCustom>(GameModes.Custom),
    };

    /// <summary>The classes of <paramref name="mode"/>.</summary>
    public static ModeClasses Of(GameMode mode)
    {
        foreach (var c in All) if (c.Mode == mode) return c;
        throw new ArgumentException($"{mode} has no classes", nameof(mode));
    }

    public override string ToString() => Mode.ToString();
}

/// <summary>A mode's classes, written once over the mode's own classes.</summary>
public sealed class ModeClasses<TManager, TCorner, TEnd, TItem, TSuccess, TLoader, TSelect> : ModeClasses
    where TManager : ParkingManagerBase, new()
    where TCorner : ParkingTriggerBase<TManager>, new()
    where TEnd : TriggerFrontBackBase<TManager>, new()
    where TItem : CollisionItemBase<TManager>, new()
    where TSuccess : SuccessBase<TManager>, new()
    where TLoader : LevelLoaderBase, new()
    where TSelect : LevelSelectScreen, new()
{
    public ModeClasses(GameMode mode) : base(mode) { }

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
        manager.LevelIdentity = level.Identity;
    }

    // The triggers hold their mode's own manager class; a level scene only ever hands them its own manager.
    public override Component AddCornerTrigger(SceneObject volume, ParkingManagerBase manager, int tNum)
        => volume.AddComponent<TCorner>(t => { t.tNum = tNum; t.tManager = (TManager)manager; });

    public override Component AddEndTrigger(SceneObject volume, ParkingManagerBase manager, bool front)
        => volume.AddComponent<TEnd>(t => { t.manager = (TManager)manager; t.triggerType = front ? TriggerType.Front : TriggerType.Back; });

    public override Component AddObstacleItem(SceneObject obstacle, TextKey what) => obstacle.AddComponent<TItem>(i => i.what = what);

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

/// <summary>A mode's classes, reached from the mode.</summary>
public static class GameModeClasses
{
    /// <summary>The classes that build <paramref name="mode"/>'s scene.</summary>
    public static ModeClasses Classes(this GameMode mode) => ModeClasses.Of(mode);
}
