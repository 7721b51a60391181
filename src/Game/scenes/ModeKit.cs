using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Scenes;

/// <summary>The scene objects and labels a level manager is given by its scene.</summary>
public sealed class ManagerRefs
{
    public SceneObject? FinishMenu, TimerCountMen, Controller, FailedMenu, Helper, TimeDownMenu;
    public SceneObject? star1, star2, star3;
    public Label? CountDownText, CollistionCountText, FinishScoreText, bestTime, currentTime, _text;
    public AudioSource? AlarmSound;
    public AudioClip? clipSucces, clipLost;
}

/// <summary>
/// What a level scene needs from its mode: the mode's own classes for the manager, the spot's triggers, the
/// obstacle items, the result screens, the loader and the level-select screen. The level scene builder is
/// written once against this; each mode's kit only names its classes.
/// </summary>
public abstract class ModeKit
{
    protected ModeKit(ModeProfile profile) { Profile = profile; }

    public ModeProfile Profile { get; }
    public string SceneName => Profile.LevelScene;

    public abstract Component AddManager(SceneObject managerObject, ManagerRefs refs);
    /// <summary>Puts the shown level's values (time limit, coins, painted spot) on the manager before it starts.</summary>
    public abstract void ApplyLevel(Component manager, LevelLayout level, MeshRenderer parkRenderer);
    /// <summary>A corner volume driving the corner flag <paramref name="tNum"/> (1 to 4).</summary>
    public abstract void AddCornerTrigger(SceneObject volume, Component manager, int tNum);
    public abstract void AddEndTrigger(SceneObject volume, Component manager, bool front);
    public abstract void AddObstacleItem(SceneObject obstacle);
    /// <summary>The result screen on a finish or failure menu: continue, retry, exit and help.</summary>
    public abstract ResultActions AddResultScreen(SceneObject menu, Label loadingText);
    public abstract void AddClock(SceneObject clockObject, Label label);

    public abstract LevelLoaderBase AddLoader(SceneObject levelsObject);
    public abstract LevelSelectScreen AddLevelSelect(SceneObject screenObject);
}

/// <summary>The operations a result screen offers its buttons.</summary>
public readonly record struct ResultActions(Action Continue, Action Retry, Action Exit, Action ActiveHelper);
