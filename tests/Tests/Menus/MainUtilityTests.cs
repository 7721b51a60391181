/*
 * Covers the main menu component: writing first-run defaults, the back key, developer keys,
 * opening links, loading a scene and the small object actions. The Menu helper builds a two-scene
 * world, feeds its Held keys to the input in each frame, then starts and steps once, so the
 * defaults are already written when a test begins. Tests act by holding keys or calling the
 * component, then step the host and read the store, the scene or the recorded platform calls.
 */
using ParkingGame.Engine;
using ParkingGame.Menus;

namespace ParkingGame.Tests.Menus;

public class MainUtilityTests
{
    private sealed class Menu : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>Keys held during the coming frames (input is fed after the host rolls the previous frame over).</summary>
        public readonly HashSet<Key> Held = new();
        /// <summary>
        /// Pass a store to control what the menu finds at start; otherwise it gets an empty one and
        /// writes its first-run defaults during construction.
        /// </summary>
        public Menu(PreferenceStore? prefs = null, bool developer = false, int startingScore = 1400)
        {
            var list = new SceneList()
                .Add("Menu", s =>
                {
                    var exit = s.BuildLater(() => Scenes.Hidden(s, "Exit"));
                    var loading = Scenes.Hidden(s, "Loading");
                    s.CreateObject("Utility").AddComponent<MainUtility>(u =>
                    {
                        u.exitMenu = exit;
                        u.Loading = loading;
                        u.startingScore = startingScore;
                    });
                })
                .Add("Garage", s => s.CreateObject("GarageRoot"));
            Host = new HeadlessHost(list, prefs ?? PreferenceStore.InMemory());
            // Set before the start so that the component meets the chosen mode from its first
            // frame.
            Host.World.DeveloperMode = developer;
            // Sets the state of every key in each frame, released ones included. A key left in
            // Held over several frames therefore counts as one long press.
            Host.InputFeeder = (_, input) =>
            {
                for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, Held.Contains(k));
            };
            Host.Start();
            Host.Step();
        }

        public MainUtility Utility => Host.Scene.FindComponent<MainUtility>()!;
        public PreferenceStore Prefs => Host.World.Prefs;
        /// <summary>
        /// A missing object counts as not shown, so a False result alone does not prove that the
        /// object exists.
        /// </summary>
        public bool Shown(string path) => Host.Find(path)?.ActiveSelf == true;

        /// <summary>Holds the key down for one frame, then lets it go for one.</summary>
        public void Tap(Key key)
        {
            Held.Add(key);
            Host.Step();
            // The frame with the key up is needed: without it a second tap of the same key would
            // look like one continued press.
            Held.Remove(key);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The 48 keys in the exact order they must be written. Adding, dropping or moving a default in
    /// the component means changing this list too.
    /// </summary>
    private static readonly string[] FirstRunOrder =
    {
        "FirstRun", "LevelNumara", "Levelbaslangic", "Levelz", "Level2", "Level3", "Level4", "Level5", "Level6", "Level7",
        "LevelNum", "AmbientSound", "Sea", "Car0", "CarColor0", "CarColor1", "Coins", "LevelXP",
        "0Ring0", "0Spoiler0", "0Mirror0", "1Ring0", "1Spoiler0", "1Mirror0", "2Ring0", "2Spoiler0", "2Mirror0",
        "3Ring0", "3Spoiler0", "3Mirror0", "4Ring0", "4Spoiler0", "4Mirror0", "5Ring0", "5Spoiler0", "5Mirror0",
        "6Ring0", "6Spoiler0", "6Mirror0", "7Ring0", "7Spoiler0", "7Mirror0", "8Ring0", "8Spoiler0", "8Mirror0",
        "9Ring0", "9Spoiler0", "9Mirror0",
    };

    /// <summary>
    /// The suffix arm covers the parts of all ten cars, so "7Ring0" gives 3. Whatever matches no
    /// arm, such as "Level4" or "LevelXP", falls through to 1.
    /// </summary>
    private static int ExpectedFirstRunValue(string key, int startingScore) => key switch
    {
        "FirstRun" or "AmbientSound" or "Sea" or "Car0" => 3,
        "CarColor0" or "CarColor1" => 0,
        "Coins" => startingScore,
        _ when key.EndsWith("Ring0") || key.EndsWith("Spoiler0") || key.EndsWith("Mirror0") => 3,
        _ => 1,
    };

    [Fact]
    public void A_fresh_store_gets_the_first_run_defaults_in_order_before_anything_starts()
    {
        var backend = new RecordingBackend();
        // The score of 500 differs from the helper's usual 1400, so the Coins check shows that the
        // configured value is the one written.
        using var menu = new Menu(new PreferenceStore(backend), startingScore: 500);

        // Compares whole sequences, so an extra, missing, repeated or misplaced write fails the
        // test.
        Assert.Equal(FirstRunOrder, backend.Changes.Select(c => c.Key));
        foreach (var (key, value) in backend.Changes)
        {
            Assert.Equal(PrefType.Int, value!.Value.Type);
            Assert.Equal(ExpectedFirstRunValue(key, 500), value.Value.Int);
        }
    }

    [Fact]
    public void A_store_that_had_its_first_run_is_left_untouched()
    {
        // A FirstRun of 3 marks the defaults as done. The other keys are left out on purpose:
        // Level3 must still be absent afterwards, so gaps are not filled in either.
        var backend = new RecordingBackend(new()
        {
            ["FirstRun"] = PrefValue.Of(3), ["Coins"] = PrefValue.Of(77), ["Level2"] = PrefValue.Of(5),
        });
        using var menu = new Menu(new PreferenceStore(backend));

        Assert.Empty(backend.Changes);
        Assert.Equal(77, menu.Prefs.GetInt("Coins"));
        Assert.Equal(5, menu.Prefs.GetInt("Level2"));
        Assert.False(menu.Prefs.HasKey("Level3"));
    }

    [Fact]
    public void Any_other_first_run_value_resets_the_defaults()
    {
        var prefs = PreferenceStore.InMemory();
        // Only 3 counts as done, so a stored 1 makes the menu overwrite Coins and Levelz with
        // their defaults.
        prefs.SetInt("FirstRun", 1);
        prefs.SetInt("Coins", 77);
        prefs.SetInt("Levelz", 6);
        prefs.SetInt("quibz", 4);
        using var menu = new Menu(prefs);

        Assert.Equal(3, prefs.GetInt("FirstRun"));
        Assert.Equal(1400, prefs.GetInt("Coins"));
        Assert.Equal(1, prefs.GetInt("Levelz"));
        Assert.Equal(4, prefs.GetInt("quibz")); // current levels are not first-run values
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_exit_menu()
    {
        using var menu = new Menu();
        // Holds the key by hand instead of using Tap, because the test needs two frames in a row
        // with the key down. The menu must toggle only in the first of them.
        menu.Held.Add(Key.Escape);
        menu.Host.Step();
        Assert.True(menu.Shown("Exit"));
        menu.Host.Step(); // still held: no second toggle
        Assert.True(menu.Shown("Exit"));
        menu.Held.Remove(Key.Escape);
        menu.Host.Step();

        menu.Tap(Key.Escape);
        Assert.False(menu.Shown("Exit"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Developer_keys_only_work_in_developer_mode(bool developer)
    {
        using var menu = new Menu(developer: developer);

        menu.Tap(Key.E);
        // In developer mode the key adds 14000 to the starting 1400, giving 15400.
        Assert.Equal(developer ? 1400 + 14000 : 1400, menu.Prefs.GetInt("Coins"));

        menu.Tap(Key.H);
        // The clear removes the keys, and a missing integer reads as 0, hence zero for both Coins
        // and FirstRun.
        Assert.Equal(developer ? 0 : 1400, menu.Prefs.GetInt("Coins"));
        Assert.Equal(developer ? 0 : 3, menu.Prefs.GetInt("FirstRun"));
        Assert.Equal(developer, menu.Host.World.Log.Lines.Count > 0);
    }

    [Fact]
    public void After_a_developer_clear_the_next_menu_writes_the_defaults_again()
    {
        using var menu = new Menu(developer: true);
        menu.Tap(Key.H);
        Assert.Equal(0, menu.Prefs.Count);

        // Loading the menu again creates a new component, which finds no FirstRun value in the
        // emptied store and so treats it as a first run.
        menu.Host.World.LoadScene("Menu");
        menu.Host.Step();
        Assert.Equal(1400, menu.Prefs.GetInt("Coins"));
        Assert.Equal(1, menu.Prefs.GetInt("Level4"));
    }

    [Theory]
    [InlineData("https://example.com/game?id=7", "https://example.com/game?id=7")]
    [InlineData(" http://example.com ", "http://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.com/x", null)]
    [InlineData("www.example.com", null)]
    [InlineData("", null)]
    public void OpenURL_hands_only_http_links_to_the_platform(string link, string? opened)
    {
        using var menu = new Menu();
        menu.Utility.OpenURL(link);

        if (opened == null)
        {
            Assert.Empty(menu.Host.Platform.OpenedUrls);
            Assert.True(menu.Host.World.Diagnostics.Contains("link refused"));
        }
        else
        {
            Assert.Equal(new[] { opened }, menu.Host.Platform.OpenedUrls);
        }
    }

    [Fact]
    public void LoadLevel_shows_the_loading_screen_and_switches_once_the_scene_is_ready()
    {
        using var menu = new Menu();
        // Takes two steps to complete, one to build the scene and one to switch, whereas LoadScene
        // on the world is done after a single step.
        menu.Utility.LoadLevel("Garage");
        Assert.True(menu.Shown("Loading"));

        menu.Host.Step(); // the new scene is built in the background; the menu is still drawn
        Assert.Equal("Menu", menu.Host.World.ActiveSceneName);
        Assert.True(menu.Shown("Loading"));

        menu.Host.Step();
        Assert.Equal("Garage", menu.Host.World.ActiveSceneName);
        Assert.NotNull(menu.Host.Find("GarageRoot"));
    }

    [Fact]
    public void LoadLevel_of_an_unknown_scene_keeps_the_menu_usable()
    {
        using var menu = new Menu();
        menu.Utility.LoadLevel("Nowhere");
        // Two frames are what a successful load needs, so still being in the menu here means the
        // load was refused, not merely late.
        menu.Host.RunFrames(2);

        Assert.Equal("Menu", menu.Host.World.ActiveSceneName);
        Assert.False(menu.Shown("Loading"));
    }

    [Fact]
    public void Object_actions_show_hide_and_toggle_their_target()
    {
        using var menu = new Menu();
        var u = menu.Utility;
        // The loading overlay starts hidden, so SetTrue has a visible effect to check.
        var target = menu.Host.Find("Loading")!;

        u.SetTrue(target);
        Assert.True(target.ActiveSelf);
        u.ToggleObject(target);
        Assert.False(target.ActiveSelf);
        // Shows the target again first, so that SetFalse has something to change.
        u.ToggleObject(target);
        u.SetFalse(target);
        Assert.False(target.ActiveSelf);

        u.Exit();
        Assert.True(menu.Host.Platform.QuitRequested);
    }
}
