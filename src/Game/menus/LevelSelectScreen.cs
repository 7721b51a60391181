using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform;

namespace ParkingGame.Menus;

/// <summary>
/// A mode's level-select screen: a lock, three star markers and a best-time label per level button, filled
/// in once at start from the mode's stored progress. Pressing an open level opens the confirmation dialog;
/// confirming stores the level as the mode's current level and loads the mode's level scene (in the garage)
/// or resumes and reloads the running level scene (inside a level's pause menu).
/// Each mode's screen is a thin subclass that names its profile, its default scene and its count and
/// pressed-level fields.
/// </summary>
public abstract class LevelSelectScreen : Component
{
    private readonly ModeProfile _profile;

    protected LevelSelectScreen(ModeProfile profile, string defaultLevelName)
    {
        _profile = profile;
        levelName = defaultLevelName;
    }

    /// <summary>The mode whose progress this screen shows.</summary>
    public ModeProfile Profile => _profile;

    /// <summary>Lock overlay of each level button, by level index from 0.</summary>
    public List<SceneObject> Locks = new();
    /// <summary>Not read by the screen; the scenes keep their menu references here.</summary>
    public SceneObject? currentMenu;
    public SceneObject? nextMenu;
    public List<SceneObject> star1Level = new();
    public List<SceneObject> star2Level = new();
    public List<SceneObject> star3Level = new();
    /// <summary>Best-time label of each level; its length is the number of levels the screen fills in.</summary>
    public List<Label> bestTime = new();
    /// <summary>
    /// Which levels have a time limit, by index. An untimed level keeps only the scene's unmoved clock under its
    /// best-time keys, so its best-time label is hidden and its stars alone show how it went. Levels past the
    /// list's end show their label.
    /// </summary>
    public List<bool> timedLevels = new();
    /// <summary>Confirmation dialog, hidden until an open level is pressed.</summary>
    public SceneObject? selectDialog;
    /// <summary>Loading overlay shown on confirmation; may be absent.</summary>
    public SceneObject? loading;
    /// <summary>True in the garage; false inside a level scene's pause menu.</summary>
    public bool inGarage;
    /// <summary>Level scene loaded from the garage.</summary>
    public string levelName;

    /// <summary>The mode's open-level count field (quib2, quibz, ...), read at start.</summary>
    protected abstract ref int OpenLevelCount { get; }
    /// <summary>The mode's pressed-level field (quib2ID, quibzID, ...).</summary>
    protected abstract ref int PressedLevel { get; }

    protected override void Start() => FillIn();

    private void FillIn()
    {
        var prefs = Prefs;
        int count = prefs.GetInt(_profile.OpenLevelCountKey);
        OpenLevelCount = count;

        // Open levels lose their lock; the others keep what the scene set.
        for (int i = 0; i < count && i < Locks.Count; i++)
            Locks[i]?.SetActive(false);

        for (int i = 0; i < bestTime.Count; i++)
        {
            float minutes = prefs.GetFloat(_profile.BestMinutesKey(i));
            float seconds = prefs.GetFloat(_profile.BestSecondsKey(i));
            var label = bestTime[i];
            if (label != null)
            {
                label.Text = BestTimeText(minutes, seconds);
                if (i < timedLevels.Count) label.SceneObject.SetActive(timedLevels[i]);
            }
            ShowStars(i, prefs.GetInt(_profile.StarsKey(i)));
        }
    }

    /// <summary>
    /// "mm:ss" as the screens show it: minutes in the default float format, seconds rounded down, each with a
    /// "0" in front when below 10 (1 min 5.7 s reads "01:05").
    /// </summary>
    public static string BestTimeText(float minutes, float seconds)
    {
        string m = minutes.ToString(CultureInfo.InvariantCulture);
        if (minutes < 10f) m = "0" + m;
        string s = MathF.Floor(seconds).ToString(CultureInfo.InvariantCulture);
        if (seconds < 10f) s = "0" + s;
        return m + ":" + s;
    }

    private void ShowStars(int level, int stars)
    {
        // Any count other than 0 to 3 leaves the markers as the scene set them.
        if (stars < 0 || stars > 3) return;
        SetMarker(star1Level, level, stars >= 1);
        SetMarker(star2Level, level, stars >= 2);
        SetMarker(star3Level, level, stars >= 3);
    }

    private static void SetMarker(List<SceneObject> markers, int level, bool shown)
    {
        if (level < markers.Count) markers[level]?.SetActive(shown);
    }

    /// <summary>Level button: an open level (below the count read at start) opens the confirmation dialog.</summary>
    public void SelectLevel(int id)
    {
        if (id < 0 || id >= OpenLevelCount) return;
        PressedLevel = id;
        selectDialog?.SetActive(true);
    }

    /// <summary>Confirm button of the dialog: store the pressed level and load its scene.</summary>
    public void SelectLevelNow()
    {
        loading?.SetActive(true);
        if (!inGarage)
        {
            var pause = GetComponentInParent<IPauseMenu>();
            if (pause == null)
            {
                // Reloading without resuming would leave game time stopped; keep the level as it is.
                World.Diagnostics.Report($"{this}: no pause menu on this object or its parents; level not changed");
                loading?.SetActive(false);
                return;
            }
            pause.Resume();
        }
        Prefs.SetInt(_profile.CurrentLevelKey, PressedLevel);
        bool requested = inGarage ? World.LoadScene(levelName) : World.ReloadActiveScene();
        // A scene missing from the list is reported by the engine; don't leave the player behind a loading screen.
        if (!requested) loading?.SetActive(false);
    }
}

public sealed class LevelSelect2 : LevelSelectScreen
{
    public int quib2;
    public int quib2ID;
    // The garage scene names the real level scene; the default is the one the screen always had.
    public LevelSelect2() : base(ModeProfile.Mode2, "z") { }
    protected override ref int OpenLevelCount => ref quib2;
    protected override ref int PressedLevel => ref quib2ID;
}

public sealed class LevelSelect3 : LevelSelectScreen
{
    public int quib3;
    public int quib3ID;
    public LevelSelect3() : base(ModeProfile.Mode3, "3") { }
    protected override ref int OpenLevelCount => ref quib3;
    protected override ref int PressedLevel => ref quib3ID;
}

public sealed class LevelSelect4 : LevelSelectScreen
{
    public int quib4;
    public int quib4ID;
    public LevelSelect4() : base(ModeProfile.Mode4, "4") { }
    protected override ref int OpenLevelCount => ref quib4;
    protected override ref int PressedLevel => ref quib4ID;
}

public sealed class LevelSelectBaslangic : LevelSelectScreen
{
    public int quibbaslangic;
    public int quibbaslangicID;
    public LevelSelectBaslangic() : base(ModeProfile.Baslangic, "Baslangic") { }
    protected override ref int OpenLevelCount => ref quibbaslangic;
    protected override ref int PressedLevel => ref quibbaslangicID;
}

public sealed class LevelSelectZaman : LevelSelectScreen
{
    public int quib;
    public int quibID;
    public LevelSelectZaman() : base(ModeProfile.Zaman, "Day_ZamanaKarsi") { }
    protected override ref int OpenLevelCount => ref quib;
    protected override ref int PressedLevel => ref quibID;
}

public sealed class LevelSelectz : LevelSelectScreen
{
    public int quibz;
    public int quibzID;
    public LevelSelectz() : base(ModeProfile.Z, "z") { }
    protected override ref int OpenLevelCount => ref quibz;
    protected override ref int PressedLevel => ref quibzID;
}

/// <summary>The daily challenge's screen: it has one level and no grid to pick it from, but the mode machinery names one.</summary>
public sealed class LevelSelectDaily : LevelSelectScreen
{
    public int openDaily;
    public int pressedDaily;
    public LevelSelectDaily() : base(ModeProfile.Daily, "Daily") { }
    protected override ref int OpenLevelCount => ref openDaily;
    protected override ref int PressedLevel => ref pressedDaily;
}
