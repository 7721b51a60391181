/*
 * Exercises the level selection screens: which levels are open, how best times and stars are
 * drawn, and what choosing and confirming a level does. The fixture builds the screen either in
 * the garage or in level scene "3", seeds the store and runs one frame, after which the tests
 * inspect objects by path. A choice takes two calls, SelectLevel to pick and SelectLevelNow to
 * confirm, and then a host step, because the scene changes only in the next frame.
 */
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Modes;

namespace ParkingGame.Tests.Menus;

public class LevelSelectTests
{
    /// <summary>
    /// Registered as scenes next to the garage so that a confirmed level has somewhere to load. A
    /// name outside this list counts as missing.
    /// </summary>
    private static readonly string[] LevelScenes = { "3", "4", "z", "Baslangic", "Day_ZamanaKarsi" };

    /// <summary>
    /// A screen with <paramref name="levels"/> level buttons, every lock and star marker shown as a scene
    /// would set them, a hidden dialog and a hidden loading overlay. In a pause menu the screen sits under
    /// a <see cref="TestPauseMenu"/> inside the level scene "3".
    /// </summary>
    private sealed class Fixture<T> where T : LevelSelectScreen, new()
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// Filled by the test pause menu. An entry carries the level number stored at the moment of
        /// the call, which lets a test prove what happened first.
        /// </summary>
        public readonly List<string> PauseCalls = new();
        /// <summary>
        /// Path prefix used by the lookups below. It must match the parent chosen in Build, or Find
        /// returns null and the lookup throws.
        /// </summary>
        private readonly string _root;

        /// <summary>
        /// A negative lock count means one lock per level. Pass an explicit count only to make the
        /// lock and level lists differ in length.
        /// </summary>
        public Fixture(Action<PreferenceStore> seed, int levels = 4, int locks = -1, bool inGarage = true,
            bool withPauseMenu = true, Action<T>? setup = null, bool noTimes = false)
        {
            if (locks < 0) locks = levels;
            _root = !inGarage && withPauseMenu ? "Pause/Screen/" : "Screen/";
            void Build(Scene scene)
            {
                SceneObject? parent = null;
                if (!inGarage && withPauseMenu)
                {
                    parent = scene.CreateObject("Pause");
                    // A throwaway T is created only to ask its mode for the current level key, so
                    // the pause menu watches the same key the screen under test writes.
                    parent.AddComponent<TestPauseMenu>(p => { p.Calls = PauseCalls; p.WatchedKey = new T().Mode.CurrentLevelKey; });
                }
                var root = scene.CreateObject("Screen", parent);
                var dialog = Scenes.Hidden(scene, "Dialog", root);
                var loading = Scenes.Hidden(scene, "Loading", root);
                root.AddComponent<T>(s =>
                {
                    s.inGarage = inGarage;
                    s.selectDialog = dialog;
                    s.loading = loading;
                    for (int i = 0; i < locks; i++) s.Locks.Add(scene.CreateObject("Lock" + i, root));
                    for (int i = 0; i < levels; i++)
                    {
                        s.star1Level.Add(scene.CreateObject("A" + i, root));
                        s.star2Level.Add(scene.CreateObject("B" + i, root));
                        s.star3Level.Add(scene.CreateObject("C" + i, root));
                        s.bestTime.Add(scene.CreateObject("Time" + i, root).AddComponent<Label>());
                        // Left empty unless asked for, so the other tests also cover a screen that
                        // has no dash objects at all.
                        if (noTimes) s.noBestTime.Add(scene.CreateObject("NoTime" + i, root));
                    }
                    // Runs last, when all lists are filled, so a test can replace any value set
                    // above or hide a marker that already exists.
                    setup?.Invoke(s);
                });
            }

            var list = new SceneList();
            // Build goes into exactly one scene, the garage or "3"; the rest stay empty. Scene "3"
            // therefore holds a screen only in the tests that start inside a level.
            list.Add("Garage", inGarage ? Build : _ => { });
            foreach (var name in LevelScenes) list.Add(name, !inGarage && name == "3" ? Build : _ => { });
            var prefs = PreferenceStore.InMemory();
            seed(prefs);
            Host = new HeadlessHost(list, prefs);
            Host.Start(inGarage ? "Garage" : "3");
            Host.Step();
        }

        /// <summary>
        /// Looked up on each use, so after a scene change it refers to the new scene; a test that
        /// needs the old screen must keep its own reference.
        /// </summary>
        public T Screen => Host.Scene.FindComponent<T>()!;
        public PreferenceStore Prefs => Host.World.Prefs;
        public bool Shown(string name) => Host.Scene.Find(_root + name)!.ActiveSelf;
        public string Label(int i) => Host.Scene.Find(_root + "Time" + i)!.GetComponent<Label>()!.Text;
        /// <summary>
        /// Reads the three markers of one level in the order first, second, third star, so two
        /// stars give "110".
        /// </summary>
        public string Stars(int i) => $"{(Shown("A" + i) ? 1 : 0)}{(Shown("B" + i) ? 1 : 0)}{(Shown("C" + i) ? 1 : 0)}";
    }

    [Fact]
    public void First_run_opens_only_level_0_with_empty_times_and_no_stars()
    {
        // The stored value is a count of open levels, so 1 opens index 0 alone. No times or stars
        // are stored, which is why the markers, built visible, must end up hidden.
        var f = new Fixture<LevelSelect2>(p => p.SetInt("Level2", 1));

        Assert.Equal(1, f.Screen.quib2);
        Assert.False(f.Shown("Lock0"));
        Assert.True(f.Shown("Lock1") && f.Shown("Lock2") && f.Shown("Lock3"));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal("00:00", f.Label(i));
            Assert.Equal("000", f.Stars(i));
        }
        Assert.False(f.Shown("Dialog"));
    }

    [Fact]
    public void A_tile_shows_dashes_in_its_best_times_place_until_the_level_has_a_best_time()
    {
        // The last digit of the time key is the level index, so only level 1 has a time. Its
        // minutes key is absent and counts as zero, giving "00:12".
        var f = new Fixture<LevelSelect2>(p => { p.SetInt("Level2", 2); p.SetFloat("Saniye21", 12f); }, levels: 2, noTimes: true);
        Assert.Equal("00:00", f.Label(0)); // the label keeps its reading, under the dashes
        Assert.False(f.Shown("Time0"));
        Assert.True(f.Shown("NoTime0"));
        Assert.Equal("00:12", f.Label(1));
        Assert.True(f.Shown("Time1"));
        Assert.False(f.Shown("NoTime1"));
        Assert.Equal("--:--", LevelSelectScreen.NoBestTime);
    }

    [Theory]
    [InlineData(1f, 5.7f, "01:05")]
    [InlineData(12f, 30f, "12:30")]
    [InlineData(0f, 10f, "00:10")]
    [InlineData(0f, 9.99f, "00:09")]
    [InlineData(2f, 0f, "02:00")]
    public void Best_time_label_pads_minutes_and_rounds_seconds_down(float minutes, float seconds, string expected)
    {
        // Three open levels make index 2 the last open one, and the trailing 2 in both keys
        // addresses it. Seconds are cut, not rounded to nearest: 5.7 becomes "05" and 9.99 becomes
        // "09".
        var f = new Fixture<LevelSelect3>(p =>
        {
            p.SetInt("Level3", 3);
            p.SetFloat("Dakika32", minutes);
            p.SetFloat("Saniye32", seconds);
        });

        Assert.Equal(expected, f.Label(2));
        Assert.Equal("00:00", f.Label(1));
    }

    [Theory]
    [InlineData(3, "111")]
    [InlineData(2, "110")]
    [InlineData(1, "100")]
    [InlineData(0, "000")]
    [InlineData(4, "101")] // out of range: the markers stay as the scene set them
    [InlineData(-1, "101")]
    public void Star_markers_follow_the_stored_count(int stars, string expected)
    {
        // Hiding the middle marker beforehand makes the starting pattern "101", which no count
        // from 0 to 3 produces. Seeing it afterwards proves that an out-of-range count left the
        // markers alone.
        var f = new Fixture<LevelSelectZaman>(p =>
        {
            p.SetInt("LevelNumara", 2);
            p.SetInt("StarsZaman1", stars);
        }, setup: s => s.star2Level[1].SetActive(false));

        Assert.Equal(expected, f.Stars(1));
        Assert.Equal("000", f.Stars(0));
    }

    [Fact]
    public void A_locked_press_opens_nothing_and_keeps_the_last_open_press()
    {
        // Two open levels means indexes 0 and 1 are accepted, while 2, 3 and -1 must be refused.
        var f = new Fixture<LevelSelectz>(p => p.SetInt("Levelz", 2));
        var screen = f.Screen;

        screen.SelectLevel(2);
        Assert.False(f.Shown("Dialog"));
        Assert.Equal(0, screen.quibzID);

        screen.SelectLevel(1);
        Assert.True(f.Shown("Dialog"));
        Assert.Equal(1, screen.quibzID);

        // Both presses are refused, one past the open levels and one below zero, so the earlier
        // choice of 1 has to survive them.
        screen.SelectLevel(3);
        screen.SelectLevel(-1);
        Assert.Equal(1, screen.quibzID);
    }

    [Fact]
    public void A_count_beyond_the_locks_hides_every_lock_and_fills_every_level()
    {
        // The count of 10 exceeds both the six levels and the four locks, so the screen must bound
        // each list by its own length. The count itself is kept as 10, not clamped.
        var f = new Fixture<LevelSelectBaslangic>(p =>
        {
            p.SetInt("Levelbaslangic", 10);
            p.SetInt("Starsbaslangic3", 3);
            p.SetFloat("Dakikab3", 1f);
            p.SetFloat("Saniyeb3", 2f);
        }, levels: 6, locks: 4);

        for (int i = 0; i < 4; i++) Assert.False(f.Shown("Lock" + i));
        Assert.Equal("111", f.Stars(3));
        Assert.Equal("000", f.Stars(5));
        Assert.Equal("01:02", f.Label(3));
        Assert.Equal("00:00", f.Label(5));
        Assert.Equal(10, f.Screen.quibbaslangic);
    }

    [Fact]
    public void Confirming_in_the_garage_stores_the_level_and_loads_the_mode_scene()
    {
        var f = new Fixture<LevelSelect3>(p => p.SetInt("Level3", 4));
        var screen = f.Screen;

        screen.SelectLevel(3);
        screen.SelectLevelNow();

        Assert.True(f.Shown("Loading"));
        Assert.Equal(3, f.Prefs.GetInt("quib3"));
        Assert.Equal("Garage", f.Host.World.ActiveSceneName);
        // Confirming only requests the scene; the garage stays active until this step carries out
        // the change.
        f.Host.Step();
        Assert.Equal("3", f.Host.World.ActiveSceneName);
    }

    [Fact]
    public void Confirming_in_a_pause_menu_resumes_then_stores_then_reloads_the_level_scene()
    {
        var f = new Fixture<LevelSelect3>(p => { p.SetInt("Level3", 4); p.SetInt("quib3", 0); }, inGarage: false);
        // Stops the clock as in a paused game, so the last assertion shows that the scale is 1
        // again once the level has reloaded.
        f.Host.World.Time.TimeScale = 0f;
        var before = f.Host.Scene;

        f.Screen.SelectLevel(2);
        f.Screen.SelectLevelNow();

        // The recorded 0 is the old level number, so resume ran before the new choice was written.
        // With the order swapped the entry would show 2.
        Assert.Equal(new[] { "resume (stored 0)" }, f.PauseCalls);
        Assert.Equal(2, f.Prefs.GetInt("quib3"));
        f.Host.Step();
        // The scene reloads under the same name, so only a different scene instance proves that a
        // load took place.
        Assert.NotSame(before, f.Host.Scene);
        Assert.Equal("3", f.Host.World.ActiveSceneName);
        Assert.Equal(1f, f.Host.World.Time.TimeScale);
    }

    [Fact]
    public void Confirming_in_a_level_without_a_pause_menu_changes_nothing_and_says_why()
    {
        // The stored level 1 differs from the level 2 chosen below, so finding 1 afterwards proves
        // that nothing was written.
        var f = new Fixture<LevelSelect3>(p => { p.SetInt("Level3", 4); p.SetInt("quib3", 1); }, inGarage: false, withPauseMenu: false);
        var before = f.Host.Scene;

        f.Screen.SelectLevel(2);
        f.Screen.SelectLevelNow();
        f.Host.Step();

        Assert.Same(before, f.Host.Scene);
        Assert.Equal(1, f.Prefs.GetInt("quib3"));
        Assert.False(f.Shown("Loading"));
        Assert.True(f.Host.World.Diagnostics.Contains("no pause menu"));
    }

    [Fact]
    public void A_level_scene_missing_from_the_list_leaves_the_garage_usable()
    {
        // Overrides the scene name in setup, after the screen has its lists, to a name the scene
        // list does not contain.
        var f = new Fixture<LevelSelect2>(p => p.SetInt("Level2", 1), setup: s => s.levelName = "NoSuchScene");

        f.Screen.SelectLevel(0);
        f.Screen.SelectLevelNow();
        f.Host.Step();

        Assert.Equal("Garage", f.Host.World.ActiveSceneName);
        Assert.False(f.Shown("Loading"));
        Assert.True(f.Host.World.Diagnostics.Contains("NoSuchScene"));
    }

    /// <summary>
    /// Rows hold a factory because the component type is a generic argument. LevelSelect2 and
    /// LevelSelectz both load "z", so the scene name cannot tell them apart; the times and the
    /// stored level key do.
    /// </summary>
    public static TheoryData<Func<Scene, LevelSelectScreen>, GameMode, string> Members => new()
    {
        { s => s.CreateObject("x").AddComponent<LevelSelect2>(), GameModes.Mode2, "z" },
        { s => s.CreateObject("x").AddComponent<LevelSelect3>(), GameModes.Mode3, "3" },
        { s => s.CreateObject("x").AddComponent<LevelSelect4>(), GameModes.Mode4, "4" },
        { s => s.CreateObject("x").AddComponent<LevelSelectBaslangic>(), GameModes.Baslangic, "Baslangic" },
        { s => s.CreateObject("x").AddComponent<LevelSelectZaman>(), GameModes.Zaman, "Day_ZamanaKarsi" },
        { s => s.CreateObject("x").AddComponent<LevelSelectz>(), GameModes.Z, "z" },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void Each_mode_reads_its_own_progress_and_loads_its_own_scene(Func<Scene, LevelSelectScreen> add, GameMode mode, string scene)
    {
        LevelSelectScreen? screen = null;
        SceneObject? star = null;
        var list = new SceneList().Add("Garage", s =>
        {
            // The fields are filled after the component is added, and levelName is left alone so
            // that the test sees the screen's own value for it. There are no locks, so one open
            // level already exceeds the lock list.
            screen = add(s);
            screen.inGarage = true;
            star = s.CreateObject("star");
            screen.star1Level.Add(star);
            screen.bestTime.Add(s.CreateObject("t").AddComponent<Label>());
        });
        foreach (var name in LevelScenes) list.Add(name, _ => { });
        var prefs = PreferenceStore.InMemory();
        // Keys come from the mode, so a screen reading another mode's keys would miss the "03:04"
        // time. The star starts visible, and the stored count of 0 must hide it.
        prefs.SetInt(mode.OpenLevelCountKey, 1);
        prefs.SetInt(mode.StarsKey(0), 0);
        prefs.SetFloat(mode.BestMinutesKey(0), 3f);
        prefs.SetFloat(mode.BestSecondsKey(0), 4f);
        using var host = new HeadlessHost(list, prefs).Start("Garage");
        host.Step();

        Assert.Equal(scene, screen!.levelName);
        Assert.Equal("03:04", screen.bestTime[0].Text);
        Assert.False(star!.ActiveSelf);

        screen.SelectLevel(0);
        screen.SelectLevelNow();
        host.Step();
        // Checks for the key and not its value, because level 0 would read the same as a key that
        // was never written.
        Assert.True(prefs.HasKey(mode.CurrentLevelKey));
        Assert.Equal(scene, host.World.ActiveSceneName);
    }
}
