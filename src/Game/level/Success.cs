using System.Collections;
using ParkingGame.Engine;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Level;

/// <summary>
/// The buttons of a level's finish and failure menus: go on to the next level of the mode, play the same
/// level again, go back to the garage, and show or hide the level manager's helper object. Each navigation
/// writes a loading text into <see cref="LoadingTXT"/> and replaces the level scene.
/// </summary>
public abstract class SuccessBase<TManager> : Component where TManager : ParkingManagerBase
{
    public const string ContinueText = "Loading";
    public const string RetryText = "Loading...";
    public const string GarageScene = "Garage";

    private readonly ModeProfile _profile;
    private readonly bool _nextLevel;

    /// <summary><paramref name="nextLevel"/> false: the mode has no next level, and continuing goes back to the garage.</summary>
    protected SuccessBase(ModeProfile profile, bool nextLevel = true)
    {
        _profile = profile;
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
        LoadingTXT.Text = Translate.Text(Scene, "result.loadingnext", ContinueText);
        // From the level shown: a stored level out of range would otherwise lead back to the same one.
        if (manager != null) Prefs.SetInt(_profile.CurrentLevelKey, manager.Level);
        Prefs.AddInt(_profile.CurrentLevelKey, 1);
        World.ReloadActiveScene();
    }

    /// <summary>The same level again.</summary>
    public void Retry()
    {
        if (LoadingTXT == null) return;
        LoadingTXT.Text = Translate.Text(Scene, "common.loading", RetryText);
        World.ReloadActiveScene();
    }

    /// <summary>Back to the garage.</summary>
    public void Exit()
    {
        if (LoadingTXT == null) return;
        LoadingTXT.Text = Translate.Text(Scene, "common.loading", RetryText);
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

public sealed class Success2 : SuccessBase<ParkingManager2> { public Success2() : base(ModeProfile.Mode2) { } }
public sealed class Success3 : SuccessBase<ParkingManager3> { public Success3() : base(ModeProfile.Mode3) { } }
public sealed class SuccessBaslangic : SuccessBase<ParkingManagerBaslangic> { public SuccessBaslangic() : base(ModeProfile.Baslangic) { } }
public sealed class SuccessZaman : SuccessBase<ParkingManagerZaman> { public SuccessZaman() : base(ModeProfile.Zaman) { } }
public sealed class Successz : SuccessBase<ParkingManagerz> { public Successz() : base(ModeProfile.Z) { } }

/// <summary>Result screen of mode 4 (the town), on mode 4's keys.</summary>
public sealed class Success4 : SuccessBase<ParkingManager4> { public Success4() : base(ModeProfile.Mode4) { } }

/// <summary>Result screen of the daily challenge: one level a day, so continuing leads back to the garage.</summary>
public sealed class SuccessDaily : SuccessBase<ParkingManagerDaily> { public SuccessDaily() : base(ModeProfile.Daily, nextLevel: false) { } }
