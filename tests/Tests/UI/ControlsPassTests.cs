using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;
using K = ParkingGame.Engine.Key;

namespace ParkingGame.Tests.UI;

/// <summary>
/// Every screen as a player with a gamepad only, and one with a keyboard only, meets it: reached from the start
/// with the D-pad and A (or Tab and Enter), the focus shows on a sensible widget as it opens, every widget of
/// the screen can be reached from there with the D-pad alone, and B (or Escape) leaves it, the focus going back
/// to the widget that opened it.
/// </summary>
public class ControlsPassTests
{
    /// <summary>The game on a player's device: the pad as the desktop host maps it (D-pad on the arrows, A on Submit and Jump, B on Cancel, Start on Escape).</summary>
    private sealed class Player : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly bool Pad;

        public Player(bool pad, string? scene = null)
        {
            Pad = pad;
            var prefs = PreferenceStore.InMemory();
            if (scene != null) { prefs.SetInt(GameModes.Baslangic.OpenLevelCountKey, 1); prefs.SetInt(GameModes.Mode2.OpenLevelCountKey, 1); }
            Host = new HeadlessHost(GameScenes.Create(), prefs).Start(scene);
            Host.RunFrames(5);
        }

        public Selectable? Focus => Host.World.Ui.FocusVisible ? Host.World.Ui.Focused : null;
        public string? FocusName => Focus?.Name;

        private void Tap(Action<InputState, bool> set)
        {
            set(Host.Input, true);
            Host.Step();
            set(Host.Input, false);
            Host.Step();
        }

        public void Key(Key k) => Tap((i, on) => i.SetKey(k, on));
        public void Confirm()
        {
            if (Pad) Tap((i, on) => { i.SetButton(InputButton.Submit, on); i.SetButton(InputButton.Jump, on); });
            else Key(K.Enter);
        }
        public void Back()
        {
            if (Pad) Tap((i, on) => i.SetButton(InputButton.Cancel, on));
            else Key(K.Escape);
        }

        /// <summary>The pad's Start and the keyboard's Escape.</summary>
        public void Start() => Key(K.Escape);

        private static readonly Key[] Arrows = { K.Up, K.Down, K.Left, K.Right };

        /// <summary>Where one arrow press takes the focus from <paramref name="from"/> (tried, then put back).</summary>
        private Selectable? After(Selectable from, Key arrow)
        {
            Host.World.Ui.Focus(from);
            Key(arrow);
            var to = Host.World.Ui.Focused;
            Host.World.Ui.Focus(from);
            return to;
        }

        /// <summary>Every widget the D-pad reaches from the focus, with the presses that lead to each.</summary>
        public Dictionary<Selectable, List<Key>> DpadReach()
        {
            var start = Focus ?? throw new InvalidOperationException("no focus");
            var paths = new Dictionary<Selectable, List<Key>> { [start] = new() };
            var queue = new Queue<Selectable>();
            queue.Enqueue(start);
            while (queue.Count > 0)
            {
                var s = queue.Dequeue();
                foreach (var k in Arrows)
                    if (After(s, k) is { } to && !paths.ContainsKey(to))
                    {
                        paths[to] = new List<Key>(paths[s]) { k };
                        queue.Enqueue(to);
                    }
            }
            Host.World.Ui.Focus(start);
            return paths;
        }

        /// <summary>Every widget Tab steps through, in its order.</summary>
        public List<Selectable> TabCycle()
        {
            var start = Focus!;
            var seen = new List<Selectable>();
            for (int i = 0; i < 200; i++)
            {
                Key(K.Tab);
                var f = Host.World.Ui.Focused!;
                if (seen.Contains(f)) break;
                seen.Add(f);
            }
            Host.World.Ui.Focus(start);
            return seen;
        }

        /// <summary>Moves the focus to the widget named <paramref name="name"/> as the player would (D-pad or Tab) and presses it.</summary>
        public void Press(string name)
        {
            if (Focus == null) Key(K.Down); // the first press only shows the focus
            if (Pad)
            {
                var route = DpadReach().FirstOrDefault(p => p.Key.Name == name);
                Assert.True(route.Key != null, $"the D-pad does not reach \"{name}\" from \"{FocusName}\"");
                foreach (var k in route.Value) Key(k);
            }
            else
            {
                for (int i = 0; i < 200 && FocusName != name; i++) Key(K.Tab);
            }
            Assert.Equal(name, FocusName);
            Confirm();
            Host.RunFrames(2);
        }

        public void WaitFor(string scene)
        {
            Assert.True(Host.RunUntil(() => Host.World.ActiveSceneName == scene, 600), $"scene {scene} never loaded");
            Host.RunFrames(5);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A screen: where the player starts (null: the main menu), the widgets pressed to open it, the widget the
    /// focus should show on, a widget of it the D-pad must reach, and where the focus is after the back key
    /// (null: the game left the scene or the focus has nowhere to be; "same": the back key does nothing here).
    /// </summary>
    public sealed record Screen(string? Scene, string[] Route, string First, string Reaches, string? AfterBack);

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Screens.Keys)
            foreach (bool pad in new[] { true, false }) data.Add(name, pad);
        return data;
    }

    private const string Level = "Baslangic";

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["main menu"] = new(null, [], "Play", "Exit", "No"),
        ["exit question"] = new(null, ["Exit"], "No", "Yes", "Exit"),
        ["main menu settings"] = new(null, ["Settings"], "Language", "Rate", "Settings"),
        ["driving aids"] = new(null, ["Settings", "DrivingAidsButton"], "AidGearLever", "Done", "DrivingAidsButton"),
        ["keys page"] = new(null, ["Settings", "DrivingAidsButton", "Keys"], "Key0_0", "Reset", "Keys"),
        ["garage"] = new(GarageScene.Name, [], "Mode" + GameModes.All[0].Name, "DailyChallenge", null),
        ["level question"] = new(GarageScene.Name, ["Level1"], "Start", "Cancel", "Level1"),
        ["shop"] = new(GarageScene.Name, ["ShopButton"], "Swatch" + ParkingGame.Kit.Garage.CarPalette.Paints[0].Name, "Swatch" + ParkingGame.Kit.Garage.CarPalette.Paints[^1].Name, "ShopButton"),
        ["statistics"] = new(GarageScene.Name, ["StatisticsButton"], "StatisticsButton", "SettingsButton", "StatisticsButton"),
        ["garage settings"] = new(GarageScene.Name, ["SettingsButton"], "Language", "DrivingAidsButton", "SettingsButton"),
        ["pause menu"] = new(Level, [], "Resume", "ShowMe", null),
        ["pause settings"] = new(Level, ["Settings"], "Language", "Back", "Settings"),
        ["pause level question"] = new(Level, ["Level1"], "Start", "Cancel", "Level1"),
        ["help from the pause menu"] = new(Level, ["Help"], "Close", "ShowMe", null),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_opens_with_the_focus_on_it_is_worked_by_the_pad_or_the_keys_alone_and_the_back_key_leaves_it(string name, bool pad)
    {
        var screen = Screens[name];
        using var p = new Player(pad, screen.Scene);
        if (screen.Scene == Level) p.Start(); // the pause menu first
        foreach (var step in screen.Route) p.Press(step);
        if (p.Focus == null) p.Key(Key.Down); // a scene's first screen shows the focus at the first press
        Assert.Equal(screen.First, p.FocusName);

        var reach = p.DpadReach().Keys.ToHashSet();
        Assert.Contains(reach, s => s.Name == screen.Reaches);
        foreach (var s in p.TabCycle())
            Assert.True(reach.Contains(s), $"{name}: the D-pad never reaches \"{s.Name}\", which Tab does");

        string scene = p.Host.World.ActiveSceneName;
        p.Back();
        if (screen.AfterBack != null)
        {
            Assert.Equal(scene, p.Host.World.ActiveSceneName);
            Assert.Equal(screen.AfterBack, p.FocusName);
        }
        else if (scene == Level) Assert.Null(p.FocusName); // back to driving: nothing to focus
        else p.WaitFor(GameScenes.MainMenu);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_language_list_opens_moves_and_closes_with_the_pad_or_the_keys_without_changing_the_language(bool pad)
    {
        using var p = new Player(pad);
        p.Press("Settings");
        p.Press("Language");
        var list = (Dropdown)p.Focus!;
        Assert.True(list.IsOpen);
        int before = list.Value;
        p.Key(K.Down);
        Assert.NotEqual(before, list.HighlightedIndex);
        p.Back();
        Assert.False(list.IsOpen);
        Assert.Equal(before, list.Value);
        Assert.True(p.Host.Find("SettingsCanvas/Settings")!.ActiveSelf); // the list went, not the settings
        Assert.Equal("Language", p.FocusName);
    }

    /// <summary>Ends the attempt at the first level: straight into the spot, or (in mode 2, where one hit fails) into the parked car beside it.</summary>
    private static void EndAttempt(Player p, bool park)
    {
        var host = p.Host;
        if (park)
        {
            host.Input.SetAxis(Axis.Vertical, 1);
            host.RunUntil(() => host.Scene.FindWithTag("Player")!.Transform.Position.Z > -1.2f, 600);
            host.Input.SetAxis(Axis.Vertical, -1);
            host.RunFrames(40);
            host.Input.SetAxis(Axis.Vertical, 0);
        }
        else
        {
            host.Input.SetAxis(Axis.Horizontal, 0.05f);
            host.Input.SetAxis(Axis.Vertical, 1);
        }
        var manager = host.Scene.FindComponent<ParkingManagerBase>()!;
        Assert.True(host.RunUntil(() => manager.IsOver, 60 * 60), $"the attempt did not end (the car at {host.Scene.FindWithTag("Player")!.Transform.Position}, paused {host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.IsPaused}, time scale {host.World.Time.TimeScale})");
        host.Input.SetAxis(Axis.Horizontal, 0);
        host.Input.SetAxis(Axis.Vertical, 0);
        host.RunFrames(5);
    }

    private static bool CopyRuns(Player p) => p.Host.Find("HUD/CopyBanner") is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_result_menus_help_and_a_replay_are_worked_by_the_pad_or_the_keys_and_the_replays_Stop_takes_the_focus(bool pad)
    {
        using var p = new Player(pad, Level);
        p.Start(); // the player is on the keys or the pad: a pause and back to the level
        p.Back();
        EndAttempt(p, park: true);
        Assert.Equal("Continue", p.FocusName);
        var reach = p.DpadReach().Keys.Select(s => s.Name).ToList();
        Assert.Contains("WatchAgain", reach);
        Assert.Contains("Help", reach);
        p.Back(); // an ended attempt is left by its buttons only
        Assert.True(p.Host.Find("Menus/FinishMenu")!.ActiveSelf);
        Assert.False(p.Host.Scene.FindComponent<ParkingGame.Kit.PauseMenu>()!.IsPaused);

        p.Press("Help");
        Assert.Equal("Close", p.FocusName);
        p.Back();
        Assert.Equal("Help", p.FocusName);

        p.Press("WatchAgain");
        Assert.True(p.Host.RunUntil(() => CopyRuns(p), 120), "the replay never started");
        p.Host.RunFrames(3);
        Assert.Equal("Stop", p.FocusName);
        p.Confirm();
        Assert.True(p.Host.RunUntil(() => !CopyRuns(p) && p.Host.Find("Menus/FinishMenu") is { ActiveSelf: true }, 300), "the replay did not give the menu back");
        p.Host.RunFrames(3);
        Assert.Equal("Continue", p.FocusName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_failure_menu_starts_on_Retry_and_Show_me_stops_with_the_back_key(bool pad)
    {
        using var p = new Player(pad, Level);
        p.Start();
        p.Press("ShowMe");
        Assert.True(p.Host.RunUntil(() => CopyRuns(p), 120), "the demonstration never started");
        p.Host.RunFrames(3);
        Assert.Equal("Stop", p.FocusName);
        p.Back();
        Assert.True(p.Host.RunUntil(() => !CopyRuns(p) && p.Host.Scene.FindComponent<ParkingGame.Replays.LevelCopyDirector>() != null
            && ParkingGame.Replays.LevelCopy.Of(p.Host.World).Now == ParkingGame.Replays.LevelCopy.Phase.None, 300), "the demonstration did not stop");
        p.Host.RunFrames(3);
        Assert.Null(p.FocusName); // back to driving

        using var failing = new Player(pad, GameModes.Mode2.SceneName);
        failing.Start();
        failing.Back();
        EndAttempt(failing, park: false);
        Assert.Equal("Retry", failing.FocusName);
        Assert.Contains("WatchAgain", failing.DpadReach().Keys.Select(s => s.Name));
    }
}
