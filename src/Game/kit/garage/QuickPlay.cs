using ParkingGame.Engine;
using ParkingGame.LevelFormat;
using ParkingGame.Menus;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Kit.Garage;

/// <summary>
/// The main menu's quick-play button: starts the newest open level of a mode at once, through that mode's
/// level-select screen (so the level is stored and loaded exactly as a pick in the garage would).
/// </summary>
public sealed class QuickPlay : Component
{
    /// <summary>The mode's level-select screen (in the menu it has no buttons of its own).</summary>
    public LevelSelectScreen? Screen;
    /// <summary>
    /// Counts the levels in the mode's level scene (the newest open level never goes past the last one). It
    /// reads the mode's level file, so it is asked only when needed, never for the menu's first frame.
    /// </summary>
    public Func<int>? CountLevels;
    private int _levelCount = -1;
    private int _frames;

    /// <summary>Levels in the mode's level scene, counted on first use.</summary>
    public int LevelCount => _levelCount >= 0 ? _levelCount : _levelCount = CountLevels?.Invoke() ?? LevelFile.FallbackLevelCount;
    /// <summary>Shows which level quick play starts; may be absent.</summary>
    public Label? Hint;
    public string ModeTitle = "";
    private static readonly TextKey HintText = new("menu.quickplay.hint", "{mode} - level {level}");

    /// <summary>The mode's name, for its title in the player's language.</summary>
    public string ModeName = "";

    // The hint is written on the second frame: the first one shows the menu without waiting for a level file.
    protected override void Update()
    {
        if (_frames++ != 1 || Hint == null) return;
        string title = Translate.ByName(Scene, Translate.ModeTitleKey(ModeName), ModeTitle);
        Hint.Text = Translate.Text(Scene, HintText)
            .Replace("{mode}", title).Replace("{level}", (NextLevel + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>The level quick play starts: the last open one (the first on a new game).</summary>
    public int NextLevel
    {
        get
        {
            if (Screen == null) return 0;
            int open = Prefs.GetInt(Screen.Mode.OpenLevelCountKey);
            return Math.Clamp(Math.Min(open, LevelCount) - 1, 0, Math.Max(0, LevelCount - 1));
        }
    }

    public void Play()
    {
        if (Screen == null) return;
        Screen.SelectLevel(NextLevel);
        Screen.SelectLevelNow();
    }
}
