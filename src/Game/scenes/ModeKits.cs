/*
 * Binds each mode's component classes to one generic ModeKit, so code holding a ModeKit can attach
 * a mode's components without naming their types. The type arguments are chosen in the static
 * fields of ModeKits. AddManager comes first: it returns the manager as a plain Component, which
 * ApplyLevel and the two trigger methods take back and cast to TManager. A kit holds nothing but
 * its profile, so one shared instance can serve scene after scene.
 */
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Scenes;

/// <summary>
/// A mode's kit written once over the mode's classes: its manager, corner and end triggers, obstacle item,
/// result screen, loader and level-select screen.
/// </summary>
public sealed class ModeKit<TManager, TCorner, TEnd, TItem, TSuccess, TLoader, TSelect> : ModeKit
    where TManager : ParkingManagerBase, new()
    where TCorner : ParkingTriggerBase<TManager>, new()
    where TEnd : TriggerFrontBackBase<TManager>, new()
    where TItem : CollisionItemBase<TManager>, new()
    where TSuccess : SuccessBase<TManager>, new()
    where TLoader : LevelLoaderBase, new()
    where TSelect : LevelSelectScreen, new()
{
    public ModeKit(ModeProfile profile) : base(profile) { }

    /// <summary>
    /// Copies the references field by field, so a field added to ManagerRefs reaches the managers
    /// only once it is also assigned here. One left unset in r is passed on as null.
    /// </summary>
    public override Component AddManager(SceneObject managerObject, ManagerRefs r) => managerObject.AddComponent<TManager>(m =>
    {
        m.FinishMenu = r.FinishMenu;
        m.TimerCountMen = r.TimerCountMen;
        m.Controller = r.Controller;
        m.FailedMenu = r.FailedMenu;
        m.CountDownText = r.CountDownText;
        m.CollistionCountText = r.CollistionCountText;
        m.FinishScoreText = r.FinishScoreText;
        m.Helper = r.Helper;
        m.AlarmSound = r.AlarmSound;
        m.star1 = r.star1;
        m.star2 = r.star2;
        m.star3 = r.star3;
        m.clipSucces = r.clipSucces;
        m.clipLost = r.clipLost;
        m.TimeDownMenu = r.TimeDownMenu;
        m.bestTime = r.bestTime;
        m.currentTime = r.currentTime;
        m._text = r._text;
    });

    public override void ApplyLevel(Component manager, LevelLayout level, MeshRenderer parkRenderer)
    {
        // Throws InvalidCastException when the manager came from another mode's kit.
        var m = (TManager)manager;
        m.timeLimit = level.HasTimeLimit;
        // Without a time limit, minutes and seconds keep whatever the manager already holds.
        if (level.HasTimeLimit)
        {
            m.minutes = level.Minutes;
            m.seconds = level.Seconds;
        }
        // Coins are passed by position, so the level needs at least four entries; further ones are
        // ignored.
        m.SetCoins(level.Coins[0], level.Coins[1], level.Coins[2], level.Coins[3]);
        m.ParkRenderer = parkRenderer;
    }

    /// <summary>
    /// The number is stored without a range check. SpotParts.Corners counts from 0, so the volume
    /// at index 2, rear right, needs tNum 3.
    /// </summary>
    public override void AddCornerTrigger(SceneObject volume, Component manager, int tNum)
        => volume.AddComponent<TCorner>(t => { t.tNum = tNum; t.tManager = (TManager)manager; });

    public override void AddEndTrigger(SceneObject volume, Component manager, bool front)
        => volume.AddComponent<TEnd>(t => { t.manager = (TManager)manager; t.triggerType = front ? TriggerType.Front : TriggerType.Back; });

    public override void AddObstacleItem(SceneObject obstacle) => obstacle.AddComponent<TItem>();

    public override ResultActions AddResultScreen(SceneObject menu, Label loadingText)
    {
        var s = menu.AddComponent<TSuccess>(c => c.LoadingTXT = loadingText);
        // The delegates are bound to the component just added, so each menu's buttons act on that
        // menu's own instance.
        return new ResultActions(s.Continue, s.Retry, s.Exit, s.ActiveHelper);
    }

    /// <summary>
    /// The namespace is spelled out because System.Threading also has a Timer, and the short name
    /// is ambiguous where both are imported.
    /// </summary>
    public override void AddClock(SceneObject clockObject, Label label) => clockObject.AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = label);

    public override LevelLoaderBase AddLoader(SceneObject levelsObject) => levelsObject.AddComponent<TLoader>();

    public override LevelSelectScreen AddLevelSelect(SceneObject screenObject) => screenObject.AddComponent<TSelect>(s => s.inGarage = false);
}

/// <summary>The kits of the five modes that have level scenes.</summary>
public static class ModeKits
{
    /// <summary>
    /// The constraints tie the trigger, item and success classes to the manager, but the loader,
    /// select screen and profile are not checked against it, so a mismatch there still compiles.
    /// </summary>
    public static readonly ModeKit Baslangic = new ModeKit<ParkingManagerBaslangic, ParkingTriggerBaslangic, TriggerFrontBackBaslangic,
        CollisionItemBaslangic, SuccessBaslangic, LevelLoaderBaslangic, LevelSelectBaslangic>(ModeProfile.Baslangic);
    public static readonly ModeKit Mode2 = new ModeKit<ParkingManager2, ParkingTrigger2, TriggerFrontBack2,
        CollisionItem2, Success2, LevelLoader2, LevelSelect2>(ModeProfile.Mode2);
    public static readonly ModeKit Mode3 = new ModeKit<ParkingManager3, ParkingTrigger3, TriggerFrontBack3,
        CollisionItem3, Success3, LevelLoader3, LevelSelect3>(ModeProfile.Mode3);
    public static readonly ModeKit Z = new ModeKit<ParkingManagerz, ParkingTriggerz, TriggerFrontBackz,
        CollisionItemz, Successz, LevelLoaderz, LevelSelectz>(ModeProfile.Z);
    /// <summary>
    /// Static initialisers run in textual order, so the kits must stay above the list that collects
    /// them, or it would hold nulls.
    /// </summary>
    public static readonly ModeKit Zaman = new ModeKit<ParkingManagerZaman, ParkingTriggerZaman, TriggerFrontBackZaman,
        CollisionItemZaman, SuccessZaman, LevelLoaderZaman, LevelSelectZaman>(ModeProfile.Zaman);

    /// <summary>In the order the scene list holds their scenes.</summary>
    public static readonly IReadOnlyList<ModeKit> All = new[] { Baslangic, Mode2, Mode3, Z, Zaman };
}
