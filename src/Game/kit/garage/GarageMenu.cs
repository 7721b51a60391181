using ParkingGame.Engine;
using ParkingGame.Menus;

namespace ParkingGame.Kit.Garage;

/// <summary>
/// Moves between the garage's screens: each mode's level grid, the shop, the statistics and the settings.
/// One screen shows at a time in the right-hand slot; the mode buttons light up for the mode on show.
/// The back key (as the screens of the interface pass it on) or the back button closes an open dialog first,
/// then a side screen, then leaves for the main menu.
/// </summary>
public sealed class GarageMenu : Component
{
    /// <summary>Level grid of each offered mode, in the order of <see cref="ModeButtons"/>, each built when first shown.</summary>
    public List<LaterScreen> ModeScreens = new();
    public List<Button> ModeButtons = new();
    /// <summary>The buttons that open the shop, the statistics and the settings; the open one lights up.</summary>
    public Button? ShopButton, StatisticsButton, SettingsButton;
    /// <summary>The confirmation dialog of each mode's screen built so far.</summary>
    public List<SceneObject> Dialogs = new();
    /// <summary>The side screens, each built the first time it is opened.</summary>
    public LaterScreen? Shop, Statistics, Settings;
    /// <summary>Shown while a scene loads; the menu ignores the back key meanwhile.</summary>
    public SceneObject? Loading;
    /// <summary>Loads the main menu behind the loading overlay.</summary>
    public MainMenu? Menu;
    public string MenuScene = "MainMenu";
    public Color ModeColor = UiStyle.Button;
    public Color ChosenModeColor = Palette.Accent;

    private int _mode;

    /// <summary>The side screen on show (shop, statistics, settings), or null while a level grid shows.</summary>
    public LaterScreen? SideScreen { get; private set; }

    protected override void Start() => ShowMode(_mode);

    /// <summary>A mode button: shows that mode's level grid.</summary>
    public void ShowMode(int index)
    {
        if ((uint)index >= (uint)ModeScreens.Count) return;
        _mode = index;
        Show(null);
    }

    /// <summary>A side screen's button again closes it.</summary>
    public void ToggleShop() => Show(SideScreen == Shop ? null : Shop);
    public void ToggleStatistics() => Show(SideScreen == Statistics ? null : Statistics);
    public void ToggleSettings() => Show(SideScreen == Settings ? null : Settings);

    /// <summary>Back: an open dialog, else a side screen, else the garage itself (to the main menu).</summary>
    public void Back()
    {
        if (Loading != null && Loading.ActiveSelf) return;
        for (int i = 0; i < Dialogs.Count; i++)
        {
            if (Dialogs[i] != null && Dialogs[i].ActiveSelf)
            {
                Dialogs[i].SetActive(false);
                return;
            }
        }
        if (SideScreen != null) { CloseSideScreen(); return; }
        LeaveGarage();
    }

    /// <summary>Closes the shop, the statistics or the settings: the mode's level grid shows again.</summary>
    public void CloseSideScreen() => Show(null);

    public void LeaveGarage()
    {
        if (Menu != null) Menu.LoadLevel(MenuScene);
        else World.LoadScene(MenuScene);
    }

    private void Light(Button? b, bool on)
    {
        if (b != null) b.NormalColor = on ? ChosenModeColor : ModeColor;
    }

    private void Show(LaterScreen? side)
    {
        SideScreen = side;
        for (int i = 0; i < Dialogs.Count; i++) Dialogs[i]?.SetActive(false);
        // Hide before showing, so a screen that leaves (the shop putting back the car's paint) goes first.
        for (int i = 0; i < ModeScreens.Count; i++)
            if (side != null || i != _mode) ModeScreens[i]?.Show(false);
        if (Shop != side) Shop?.Show(false);
        if (Statistics != side) Statistics?.Show(false);
        if (Settings != side) Settings?.Show(false);
        if (side != null) side.Show(true);
        else if (_mode < ModeScreens.Count) ModeScreens[_mode]?.Show(true);
        for (int i = 0; i < ModeButtons.Count; i++)
            if (ModeButtons[i] != null) ModeButtons[i].NormalColor = side == null && i == _mode ? ChosenModeColor : ModeColor;
        Light(ShopButton, side != null && side == Shop);
        Light(StatisticsButton, side != null && side == Statistics);
        Light(SettingsButton, side != null && side == Settings);
    }
}
