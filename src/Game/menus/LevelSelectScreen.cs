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
/// Each mode's screen is a thin subclass that names its mode, its default scene and its count and
/// pressed-level fields.
/// </summary>
public abstract class LevelSelectScreen : Component
{
    private readonly GameMode _mode;

    protected LevelSelectScreen(GameMode mode, string defaultLevelName)
    {
        _mode = mode;
        levelName = defaultLevelName;
    }

    /// <summary>The mode whose progress this screen shows.</summary>
    public GameMode Mode => _mode;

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
    /// <summary>
    /// Each level's own identity, by index, where its progress is kept under that and not its number (the players'
    /// levels); levels past the list's end, and null entries, go by their number.
    /// </summary>
    public List<string?> levelIdentities = new();
    /// <summary>
    /// What a level's tile shows in the best-time label's place while the level has no best time stored: its
    /// label would read "00:00", a time nobody drove.
    /// </summary>
    public List<SceneObject> noBestTime = new();
    public const string NoBestTime = "--:--";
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
        Open(prefs.GetInt(_mode.OpenLevelCountKey));

        for (int i = 0; i < bestTime.Count; i++)
        {
            string? identity = i < levelIdentities.Count ? levelIdentities[i] : null;
            float minutes = prefs.GetFloat(_mode.BestMinutesKey(i, identity));
            float seconds = prefs.GetFloat(_mode.BestSecondsKey(i, identity));
            var label = bestTime[i];
            bool timed = i >= timedLevels.Count || timedLevels[i], driven = minutes > 0 || seconds > 0;
            if (label != null)
            {
                label.Text = BestTimeText(minutes, seconds);
                if (i < timedLevels.Count || i < noBestTime.Count) label.SceneObject.SetActive(timed && (driven || i >= noBestTime.Count));
            }
            if (i < noBestTime.Count) noBestTime[i]?.SetActive(timed && !driven);
            ShowStars(i, prefs.GetInt(_mode.StarsKey(i, identity)));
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

    /// <summary>
    /// Opens the levels below <paramref name="count"/> (read from the store at start; raised later where a level
    /// becomes playable while the screen shows): they lose their lock, the others keep what the scene set.
    /// </summary>
    public void Open(int count)
    {
        OpenLevelCount = count;
        for (int i = 0; i < count && i < Locks.Count; i++)
            Locks[i]?.SetActive(false);
    }

    /// <summary>True for a level below the open-level count read at start.</summary>
    public bool IsOpen(int id) => id >= 0 && id < OpenLevelCount;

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
        Prefs.SetInt(_mode.CurrentLevelKey, PressedLevel);
        bool requested = inGarage ? World.LoadScene(levelName) : World.ReloadActiveScene();
        // A scene missing from the list is reported by the engine; don't leave the player behind a loading screen.
        if (!requested) loading?.SetActive(false);
    }
}
