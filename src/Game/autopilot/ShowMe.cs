using System.Numerics;
using System.Runtime.CompilerServices;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;

namespace ParkingGame.Autopilot;

/// <summary>
/// "Show me": the autopilot parks the current level as a demonstration. The level is loaded afresh while the
/// preference store keeps nothing (no coins, stars, statistics or best run are kept), the autopilot drives it
/// through the input, and afterwards the level is loaded again with the player's car, clock and hits where
/// they were when the button was pressed.
/// </summary>
public sealed class ShowMe
{
    public const string Caption = "Show me";
    public const string BannerText = "The autopilot shows how: nothing is kept or paid";
    public const string StopCaption = "Stop";
    public const string ParkedText = "Parked! Back to your attempt in a moment";
    public const string StoppedText = "The autopilot stopped. Back to your attempt in a moment";
    public const string LeverReason = "it drives the automatic gearbox, and the gear lever is chosen in the settings";
    /// <summary>Seconds the parked car is shown before the player is put back.</summary>
    public const float LingerSeconds = 2f;

    private static readonly ConditionalWeakTable<World, ShowMe> States = new();

    public enum Phase { None, Demonstrating, Returning }

    /// <summary>Where the player was: the scene, the car, the clock and the hits (none for a finished attempt).</summary>
    public readonly record struct ReturnPoint(string Scene, bool Fresh, Vector3 Position, float Yaw, float Elapsed, int Hits, bool Timed, float Minutes, float Seconds);

    public Phase Now { get; internal set; }
    public ReturnPoint Back { get; internal set; }

    public static ShowMe Of(World world) => States.GetValue(world, _ => new ShowMe());

    /// <summary>Starts the demonstration of the level the world shows; false (with a notice saying why) when it can't.</summary>
    public static bool Begin(World world)
    {
        var scene = world.ActiveScene;
        var state = Of(world);
        if (scene == null || state.Now != Phase.None) return false;
        var found = AutopilotRun.Find(scene);
        if (found == null) return false;
        var (mode, level, manager, car) = found.Value;
        string? why = AutopilotLevels.OutOfScope(mode, level);
        if (why != null)
        {
            world.Diagnostics.Notify(AutopilotTexts.CantShowNotice(scene, AutopilotLevels.ReasonKey(why), why));
            return false;
        }
        if (car.Model.SelectedGear != null)
        {
            world.Diagnostics.Notify(AutopilotTexts.CantShowNotice(scene, AutopilotTexts.WhyLever, LeverReason));
            return false;
        }
        var t = car.Transform;
        bool fresh = manager.IsOver;
        state.Back = new ReturnPoint(scene.Name, fresh, t.Position, t.EulerAngles.Y, manager.levelClock?.Elapsed ?? 0, manager.CollisionCount,
            manager.timeLimit, manager.minutes, manager.seconds);
        if (scene.FindComponent<PauseMenu>() is { IsPaused: true } pause) pause.Resume();
        world.Prefs.BeginScratch();
        state.Now = Phase.Demonstrating;
        world.LoadScene(scene.Name);
        return true;
    }

    /// <summary>Ends the demonstration: what it wrote is forgotten and the level is loaded as the player left it.</summary>
    public static void End(World world)
    {
        var state = Of(world);
        if (state.Now != Phase.Demonstrating) return;
        world.InputOverride = null;
        world.Prefs.EndScratch();
        state.Now = Phase.Returning;
        world.LoadScene(state.Back.Scene);
    }
}

/// <summary>
/// In a level scene: drives the demonstration while one runs (and shows its banner), or puts the player back
/// where they were once it is over.
/// </summary>
public sealed class ShowMeDirector : Component
{
    public ParkingManagerBase? manager;
    public CarController? car;
    public AttemptRecorder? recorder;
    public SceneObject? banner;
    public Label? bannerText;
    /// <summary>Menus of the attempt that must not be used during a demonstration (their buttons leave the level).</summary>
    public SceneObject? finishMenu, failedMenu;
    public PauseMenu? pauseMenu;
    /// <summary>The buttons that start a demonstration: hidden during one.</summary>
    public List<SceneObject> buttons = new();

    private AutopilotDriver? _driver;
    private Action<InputState, float>? _drive;
    private bool _restore;
    private float _linger = -1;

    private void FindButtons(SceneObject menu)
    {
        var found = new List<Button>();
        menu.GetComponentsInChildren(found, includeInactive: true);
        foreach (var b in found) if (b.SceneObject.Name == "ShowMe") buttons.Add(b.SceneObject);
    }

    protected override void Start()
    {
        manager ??= SceneObject.GetComponent<ParkingManagerBase>();
        recorder ??= SceneObject.GetComponent<AttemptRecorder>();
        var state = ShowMe.Of(World);
        banner?.SetActive(state.Now == ShowMe.Phase.Demonstrating);
        foreach (var b in buttons) b.SetActive(state.Now != ShowMe.Phase.Demonstrating);
        if (state.Now == ShowMe.Phase.Returning) _restore = true;
        if (state.Now == ShowMe.Phase.Demonstrating && recorder != null) recorder.keepBest = false;
        _begin = state.Now == ShowMe.Phase.Demonstrating;
    }

    private bool _begin;

    // In the first update, once every part of the level (the loader's shown level among them) has started.
    private void BeginDriving()
    {
        if (car == null || manager == null) { ShowMe.End(World); return; }
        var found = AutopilotRun.Find(Scene);
        if (found == null) { ShowMe.End(World); return; }
        var planner = AutopilotLevels.PlannerFor(found.Value.Level, car.settings);
        var goal = AutopilotLevels.Goal(found.Value.Level);
        var plan = planner.Plan(AutopilotDriver.PoseOf(car), goal);
        if (plan.Path == null)
        {
            Debug.Info("autopilot: " + plan.Failure);
            World.Diagnostics.Notify(AutopilotTexts.CantShowNotice(Scene, AutopilotTexts.WhyNoPath, AutopilotTexts.NoPathEnglish));
            ShowMe.End(World);
            return;
        }
        _driver = new AutopilotDriver(car, plan.Path, pose => planner.Plan(pose, goal));
        var driver = _driver;
        _drive = (input, dt) => driver.Drive(input, dt);
        World.InputOverride = _drive;
    }

    protected override void Update()
    {
        if (_begin)
        {
            _begin = false;
            BeginDriving();
            return;
        }
        if (_restore)
        {
            _restore = false;
            Restore();
            return;
        }
        if (_driver == null || manager == null) return;
        // Pausing stops the demonstration; the result menus stay shut (the banner says how it went).
        if (pauseMenu is { IsPaused: true })
        {
            pauseMenu.Resume();
            Stop();
            return;
        }
        if (finishMenu is { ActiveSelf: true }) finishMenu.SetActive(false);
        if (failedMenu is { ActiveSelf: true }) failedMenu.SetActive(false);
        if (_linger < 0 && (manager.IsOver || _driver.Failure != null))
        {
            _linger = ShowMe.LingerSeconds;
            if (bannerText != null)
                bannerText.Text = manager.IsFinished ? AutopilotTexts.Of(Scene, AutopilotTexts.BannerParked, ShowMe.ParkedText)
                    : AutopilotTexts.Of(Scene, AutopilotTexts.BannerStopped, ShowMe.StoppedText);
        }
        if (_linger < 0) return;
        _linger -= Time.UnscaledDeltaTime;
        if (_linger <= 0) Stop();
    }

    /// <summary>Ends the demonstration now (the banner's Stop button).</summary>
    public void Stop()
    {
        _driver = null;
        ShowMe.End(World);
    }

    private void Restore()
    {
        var state = ShowMe.Of(World);
        state.Now = ShowMe.Phase.None;
        var back = state.Back;
        if (back.Fresh || car == null || manager == null) return;
        car.PlaceAt(back.Position, back.Yaw);
        manager.levelClock?.ContinueFrom(back.Elapsed);
        manager.CollisionCount = back.Hits;
        if (manager.CollistionCountText != null) manager.CollistionCountText.Text = back.Hits.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (back.Timed)
        {
            manager.minutes = back.Minutes;
            manager.seconds = back.Seconds;
        }
    }

    protected override void OnDestroy()
    {
        if (_drive != null && World.InputOverride == _drive) World.InputOverride = null;
    }

    /// <summary>The director and the demonstration's banner, in a level scene.</summary>
    public static ShowMeDirector Add(SceneObject managerObject, SceneObject canvas, CarController car, ManagerRefs refs, PauseMenu pause)
    {
        SceneObject?[] menus = { refs.Helper, pause.SceneObject };
        var banner = UiBuilder.Panel(canvas, "ShowMeBanner", UiPlace.At(UiAnchor.Top, 0, -80, 760, 64), ParkingGame.Menus.Palette.DialogPanel);
        var text = UiBuilder.Label(banner, "Text", ShowMe.BannerText, UiPlace.At(UiAnchor.Left, 20, 0, 560, 44), 22);
        var director = managerObject.AddComponent<ShowMeDirector>(d =>
        {
            d.car = car; d.banner = banner; d.bannerText = text;
            d.finishMenu = refs.FinishMenu; d.failedMenu = refs.FailedMenu; d.pauseMenu = pause;
            foreach (var m in menus) if (m != null) d.FindButtons(m);
        });
        UiBuilder.Button(banner, "Stop", ShowMe.StopCaption, UiPlace.At(UiAnchor.Right, -12, 0, 140, 48), director.Stop, fontSize: 22);
        banner.SetActive(false);
        return director;
    }
}
