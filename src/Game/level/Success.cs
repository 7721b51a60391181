using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Level;

/// <summary>The result screen's loading line, worded once for every mode's copy.</summary>
public static class ResultTexts
{
    public static readonly TextKey LoadingNext = new("result.loadingnext", "Loading");
    public static readonly TextKey Loading = new("common.loading", "Loading...");
}

/// <summary>
/// The buttons of a level's finish and failure menus: go on to the next level of the mode, play the same
/// level again, go back to the garage, and show or hide the level manager's helper object. Each navigation
/// writes a loading text into <see cref="LoadingTXT"/> and replaces the level scene.
/// </summary>
public abstract class SuccessBase<TManager> : Component where TManager : ParkingManagerBase
{
    public const string GarageScene = "Garage";

    private readonly GameMode _mode;
    private readonly bool _nextLevel;

    /// <summary><paramref name="nextLevel"/> false: the mode has no next level, and continuing goes back to the garage.</summary>
    protected SuccessBase(GameMode mode, bool nextLevel = true)
    {
        _mode = mode;
        _nextLevel = nextLevel;
    }

    /// <summary>Label of the menu that shows the loading text.</summary>
    public Label? LoadingTXT;
    /// <summary>The scene's level manager, found by the tag "Manager" at the end of the first frame.</summary>
    public TManager? manager;
    /// <summary>Scene that <see cref="Exit"/> loads.</summary>
    public string garageName = GarageScene;

    protected override void Start() => StartRoutine(FindManager());

    private IEnumerator FindManager()
    {
        yield return WaitForEndOfFrame.Instance;
        manager = Scene.FindWithTag(ParkingManagerBase.ManagerTag)?.GetComponent<TManager>();
    }

    /// <summary>Next level of the mode: raises the mode's current level and reloads the level scene.</summary>
    public void Continue()
    {
        if (LoadingTXT == null) return;
        if (!_nextLevel)
        {
            Exit();
            return;
        }
        LoadingTXT.Text = Translate.Text(Scene, ResultTexts.LoadingNext);
        // From the level shown: a stored level out of range would otherwise lead back to the same one.
        if (manager != null) Prefs.SetInt(_mode.CurrentLevelKey, manager.Level);
        Prefs.AddInt(_mode.CurrentLevelKey, 1);
        World.ReloadActiveScene();
    }

    /// <summary>The same level again.</summary>
    public void Retry()
    {
        if (LoadingTXT == null) return;
        LoadingTXT.Text = Translate.Text(Scene, ResultTexts.Loading);
        World.ReloadActiveScene();
    }

    /// <summary>Back to the garage.</summary>
    public void Exit()
    {
        if (LoadingTXT == null) return;
        LoadingTXT.Text = Translate.Text(Scene, ResultTexts.Loading);
        World.LoadScene(garageName);
    }

    /// <summary>Shows the manager's helper object if hidden, hides it if shown.</summary>
    public void ActiveHelper()
    {
        var helper = manager?.Helper;
        if (helper == null) return;
        helper.SetActive(!helper.ActiveSelf);
    }
}
