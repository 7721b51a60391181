using System.Globalization;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Preferences;

namespace ParkingGame.Menus;

/// <summary>
/// The main menu's helper: writes the first-run defaults of the whole game when it is created (once per
/// installation), toggles the exit menu with the back key, and offers the small actions menu buttons use.
/// </summary>
public sealed class MainUtility : Component
{
    /// <summary>First-run value of the "FirstRun" key: the defaults have been written.</summary>
    public const int FirstRunDone = 3;
    public const int DeveloperCoins = 14000;

    /// <summary>
    /// Every mode of the garage opens its first level on the first run (the daily challenge keeps its own keys).
    /// The counts are written as they always were: modes Zaman, Baslangic and z first, then the others in the
    /// garage's order.
    /// </summary>
    private static readonly GameMode[] FirstRunModes = GameModes.All.OrderBy(FirstRunPlace).ToArray();

    private static int FirstRunPlace(GameMode mode)
        => mode == GameModes.Zaman ? 0 : mode == GameModes.Baslangic ? 1 : mode == GameModes.Z ? 2 : 3;

    /// <summary>Loading screen shown while a scene loads in the background.</summary>
    public SceneObject? Loading;
    /// <summary>The menu that asks whether to quit, built the first time it is asked.</summary>
    public LaterScreen? exitMenu;
    /// <summary>Coins given on the first run.</summary>
    public int startingScore = 1400;
    public int xx = 960;
    public int yy = 480;

    protected override void Awake() => WriteFirstRunDefaults();

    private void WriteFirstRunDefaults()
    {
        var prefs = Prefs;
        if (prefs.GetInt(StoreKeys.FirstRun) == FirstRunDone) return;

        prefs.SetInt(StoreKeys.FirstRun, FirstRunDone);
        foreach (var mode in FirstRunModes) prefs.SetInt(mode.OpenLevelCountKey, 1);
        prefs.SetInt(StoreKeys.Level5, 1);
        prefs.SetInt(StoreKeys.Level6, 1);
        prefs.SetInt(StoreKeys.Level7, 1);
        prefs.SetInt(StoreKeys.LevelNum, 1);
        GameSettings.AmbientSound.Write(prefs, true);
        prefs.SetInt(StoreKeys.Sea, 3);
        prefs.SetInt(StoreKeys.Car0, 3);
        prefs.SetInt(StoreKeys.CarColor0, 0);
        prefs.SetInt(StoreKeys.CarColor1, 0);
        prefs.SetInt(StoreKeys.Coins, startingScore);
        prefs.SetInt(StoreKeys.LevelXP, 1);
        for (int i = 0; i <= 9; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            prefs.SetInt(n + StoreKeys.RingSuffix, 3);
            prefs.SetInt(n + StoreKeys.SpoilerSuffix, 3);
            prefs.SetInt(n + StoreKeys.MirrorSuffix, 3);
        }
    }

    protected override void Update()
    {
        var input = Input;
        // The back key, unless a screen over the menu (its settings) answered it first.
        if (input.BackDown) exitMenu?.Toggle();

        // Developer keys: a player's keyboard must never wipe progress, so they only work in developer mode.
        if (!World.DeveloperMode) return;
        if (input.GetKeyDown(Key.H))
        {
            Prefs.DeleteAll();
            Debug.Info("Developer key: all stored progress cleared");
        }
        if (input.GetKeyDown(Key.E))
            Prefs.AddInt(StoreKeys.Coins, DeveloperCoins);
    }

    public void Exit() => World.Quit();

    public void SetTrue(SceneObject target) => target?.SetActive(true);

    public void SetFalse(SceneObject target) => target?.SetActive(false);

    public void ToggleObject(SceneObject target) => target?.SetActive(!target.ActiveSelf);

    /// <summary>Shows the loading screen, then builds the named scene in the background; this one stays until it is ready.</summary>
    public void LoadLevel(string name)
    {
        Loading?.SetActive(true);
        // An unknown name is reported by the engine and the menu stays usable.
        if (World.LoadSceneAsync(name) == null) Loading?.SetActive(false);
    }

    public void OpenURL(string val) => LinkOpener.Open(World, val);
}
