using ParkingGame.Ads;
using ParkingGame.Aids;
using ParkingGame.CarPark;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Preferences;
using ParkingGame.Sounds;
using System.Globalization;
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Settings;
using ParkingGame.Platform.Localisation;
using ParkingGame.Traffic;

namespace ParkingGame.Scenes;

/// <summary>
/// Builds a mode's level scene: every level of the mode (one hidden root each, under the mode's loader), the
/// player's car, the manager tagged "Manager" with its menus, the driving controls, the pause menu with the
/// mode's level-select screen, the chase and overhead cameras and the light.
/// </summary>
public static class LevelScene
{
    /// <summary>How far behind and how high over the car the chase camera rests, metres.</summary>
    public const float ChaseDistance = 7.5f, ChaseHeight = 3.4f;

    public const string HelpText =
        "Drive into the marked spot and stop inside the lines, facing the arrow.\n" +
        "Stay there for 4 seconds to park. Don't hit anything!\n\n" +
        "Arrows or W A S D: drive and steer.  Keep holding brake at a stop to reverse (R).\n" +
        "Space: handbrake.   C: change camera.   Esc: pause.";


    private static readonly TextKey Help = new("help.text", HelpText);

    /// <summary>
    /// The notice for a level file that can't be played: {message} names the file, the level and the field, in
    /// English, as the level files are written; the other languages say first what it means for the player.
    /// </summary>
    public static readonly NoticeWording FileErrorNotice = new("notice.level.fileerror", "{message}");

    public static void Build(Scene scene, GameMode mode) => Build(scene, mode, () => LevelFile.ForMode(mode));

    /// <summary>
    /// Builds the scene from the levels <paramref name="source"/> gives. A level file that can't be played
    /// leaves a scene that says so (file, level and field) with a way back, instead of a broken level.
    /// </summary>
    public static void Build(Scene scene, GameMode mode, Func<LevelSet> source)
    {
        LevelSet levels;
        try { levels = source(); }
        catch (LevelDataException ex)
        {
            // Once a run for each file, however often its scene is loaded.
            scene.World.Diagnostics.Notify(FileErrorNotice.With(("message", ex.Message)).About(ex.File));
            BuildFileError(scene, ex.Message);
            return;
        }
        Build(scene, mode, levels);
    }

    private static void BuildFileError(Scene scene, string message)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var canvas = UiBuilder.Canvas(scene, "Error");
        var panel = UiBuilder.Panel(canvas, "Panel", UiPlace.Center(0, 0, 1000, 360), UiStyle.Panel);
        UiBuilder.Label(panel, "Title", "This level pack can't be played", UiPlace.At(UiAnchor.Top, 0, -20, 960, 50), 34, Palette.Warning, bold: true).Translated("level.fileerror");
        UiBuilder.Label(panel, "Message", message, UiPlace.Center(0, 10, 940, 140), 22).FilledByCode();
        UiBuilder.Button(panel, "Back", "Back", UiPlace.At(UiAnchor.Bottom, 0, 20, 220, 60), () => scene.World.LoadScene(0), fontSize: 26).Translated("common.back");
    }

    public static void Build(Scene scene, GameMode mode, LevelSet levels)
    {
        var light = scene.CreateObject("Directional Light");
        light.Transform.Rotation = Mathx.Euler(50, -30, 0);
        light.AddComponent<Light>();

        // The manager first: its set-up component places the car and fills in its values on creation.
        var managerObject = scene.CreateObject("ParkingManager");
        managerObject.Tag = "Manager";
        var alarm = scene.CreateObject("Alarm", managerObject).AddComponent<AudioSource>(a => { a.Clip = SoundBank.Alarm; a.SpatialBlend = 0; });

        var playerPaint = Kit.Garage.CarPalette.SelectedColor(scene.World.Prefs);
        var car = CarBuilder.Build(scene, "PlayerCar", playerPaint, CarRole.Player);
        PlayerPlate.AddTo(scene, car.Root);
        Ambience.AddTo(scene, mode.Place == LevelPlace.Town ? AmbienceKind.Town : AmbienceKind.CarPark);

        var refs = new ManagerRefs { AlarmSound = alarm, clipSucces = SoundBank.SuccessChime, clipLost = SoundBank.FailureTone };
        var hud = BuildHud(scene, refs, car);
        var menus = UiBuilder.Canvas(scene, "Menus", sortOrder: 10);
        BuildFinishMenu(mode, menus, refs);
        BuildFailedMenu(mode, menus, refs);
        refs.Helper = BuildHelper(menus);
        var pause = BuildPauseMenu(mode, menus, levels, refs.Helper);
        hud.pauseButton.AddListener(pause.Pause);
        var copy = ParkingGame.Replays.LevelCopyDirector.Add(managerObject, hud.canvas, car.Controller!, refs, pause);
        // The copy's banner is a screen on the driving screen: its Stop takes the keys' focus, and the back key stops.
        copy.banner?.AddComponent<UiScreen>(s => { s.Modal = false; s.Back = copy.Stop; });
        ParkingGame.Autopilot.DebriefPanel.Add(refs.FinishMenu!, managerObject);
        hud.helpButton.AddListener(() => refs.Helper.SetActive(!refs.Helper.ActiveSelf));

        var manager = mode.Classes().AddManager(managerObject, refs);
        ParkingGame.Replays.AttemptPieces.Add(scene, managerObject, car.Controller!, manager);
        ParkingGame.Autopilot.PracticeCoach.Add(scene, managerObject, hud.canvas, car.Controller!, manager);

        // Levels: all hidden until the loader shows the stored one. Only that one is built with the scene; every
        // other level keeps its root, hidden, and is built the first time it is shown.
        var levelsObject = scene.CreateObject("Levels");
        var spots = new List<SpotParts>(levels.Count);
        var levelRoots = new List<SceneObject>(levels.Count);
        var later = new List<LaterScreen?>(levels.Count);
        int shown = LevelSetup.PickLevel(scene.World.Prefs, mode.CurrentLevelKey, levels.Count);
        foreach (var level in levels.Levels)
        {
            var root = scene.CreateObject("Level" + level.Index.ToString(CultureInfo.InvariantCulture), levelsObject);
            int index = levelRoots.Count;
            if (index == shown)
            {
                spots.Add(BuildLevel(scene, mode, level, root, manager, playerPaint));
                later.Add(null);
            }
            else
            {
                spots.Add(new SpotParts());
                later.Add(scene.BuildLater(() =>
                {
                    spots[index] = BuildLevel(scene, mode, level, root, manager, playerPaint);
                    return root;
                }));
            }
            root.SetActive(false);
            levelRoots.Add(root);
        }
        var loader = mode.Classes().AddLoader(levelsObject);
        loader.Levels.AddRange(levelRoots);
        loader.Later.AddRange(later);

        // Cameras: the chase camera first, then the orbit camera (drag with the mouse or a finger, wheel or
        // pinch to zoom), then the top view, then the driver's seat with its mirrors; C or the camera button switches.
        var rigs = scene.CreateObject("Cameras");
        var chase = scene.CreateObject("Main Camera", rigs);
        chase.Tag = "MainCamera";
        chase.Transform.Position = new Vector3(0, 4, -10);
        chase.AddComponent<Camera>();
        var follow = chase.AddComponent<SmoothFollow>(f => { f.distance = ChaseDistance; f.height = ChaseHeight; f.heightDamping = 3f; f.rotationDamping = 3f; });
        chase.AddComponent<ChaseLookAhead>(l => { l.follow = follow; l.car = car.Controller; });
        KeepCarInSight(chase, car);
        var orbitRig = scene.CreateObject("Orbit Camera", rigs);
        orbitRig.Tag = "MainCamera";
        orbitRig.Transform.Rotation = Mathx.Euler(25, 0, 0);
        orbitRig.AddComponent<Camera>();
        var orbit = orbitRig.AddComponent<cameraDeneme>(o =>
        {
            o.distance = 9f; o.minDistance = 4f; o.maxDistance = 22f; o.yOffset = 1f;
            o.yMinLimit = 8; o.yMaxLimit = 85; o.pinchSpeed = 1f; o.xSpeed = 120f; o.ySpeed = 60f;
        });
        KeepCarInSight(orbitRig, car);
        var overhead = scene.CreateObject("Overhead Camera", rigs);
        overhead.Tag = "MainCamera";
        overhead.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var top = overhead.AddComponent<OverheadView>(v => { v.car = car.Root.Transform; v.countdown = refs.TimerCountMen; });
        var driver = DriverSeat.Build(scene, car.Root);
        var switcher = rigs.AddComponent<CameraSwitcher>(s =>
        {
            s.rigs.Add(chase); s.rigs.Add(orbitRig); s.rigs.Add(overhead); s.rigs.Add(driver);
            s.switchKey = Key.None;
            s.switchAction = (int)DriveAction.Camera;
        });
        hud.cameraButton.AddListener(switcher.Next);
        LevelSetup? setup = null;
        DrivingAids.Build(scene, car, hud.canvas, hud.driving, switcher, follow, refs.TimerCountMen,
            () => mode == GameModes.Baslangic && setup != null ? setup.Shown : -1);

        LevelSetting.Of(mode).BuildSurroundings(scene, new LevelSurroundings
        {
            Mode = mode, Levels = levels, Car = car, PlayerPaint = playerPaint, Cameras = switcher,
            Controls = refs.Controller!, Hud = hud.canvas, DrivingHud = hud.driving,
        });

        setup = managerObject.AddComponent<LevelSetup>(s =>
        {
            s.mode = mode;
            s.levels = levels;
            s.spots = spots;
            s.loader = loader;
            s.manager = manager;
            s.car = car.Controller;
            s.overhead = top;
            s.orbit = orbit;
            s.chase = follow;
            s.elapsedClock = refs.levelClock!.SceneObject;
            s.bestTimeLabel = refs.bestTime;
        });
    }

    /// <summary>
    /// One level's pieces under its root: the ground of its setting, the spot with its corner and end triggers
    /// wired to the manager, the obstacles and the level's traffic.
    /// </summary>
    private static SpotParts BuildLevel(Scene scene, GameMode mode, LevelLayout level, SceneObject root, ParkingManagerBase manager, Color playerPaint)
    {
        LevelSetting.Of(mode).BuildLevelGround(scene, level, root);
        var spot = Pieces.Spot(scene, root, "ParkingSpot", level.Spot);
        for (int i = 0; i < 4; i++) mode.Classes().AddCornerTrigger(spot.Corners[i], manager, i + 1);
        mode.Classes().AddEndTrigger(spot.Front, manager, front: true);
        mode.Classes().AddEndTrigger(spot.Back, manager, front: false);
        SpotPalette.AddTo(spot, manager);
        // Obstacles stand still: their meshes are merged into one when the level starts.
        var obstacles = scene.CreateObject("Obstacles", root);
        obstacles.AddComponent<MeshCombiners>();
        for (int i = 0; i < level.Obstacles.Count; i++)
            mode.Classes().AddObstacleItem(Pieces.Obstacle(scene, obstacles, level.Obstacles[i], i), ObstacleKinds.Describe(level.Obstacles[i].Kind));
        TrafficPieces.Level(scene, root, level, playerPaint, body => mode.Classes().AddObstacleItem(body, ObstacleKinds.TrafficCar));
        return spot;
    }

    /// <summary>After the rig has placed the camera, pulls it in front of walls, buildings and parked cars between it and the car.</summary>
    private static void KeepCarInSight(SceneObject rig, CarParts car)
        => rig.AddComponent<ClearLineToCar>(k => { k.car = car.Root.Transform; k.carBody = car.Body; });

    private sealed class Hud
    {
        public Button pauseButton = null!, helpButton = null!, cameraButton = null!;
        public SceneObject canvas = null!;
        /// <summary>The car's own read-outs (gauge, gear lever, sensors), hidden together while the player is on foot.</summary>
        public SceneObject driving = null!;
    }

    private static Hud BuildHud(Scene scene, ManagerRefs refs, CarParts car)
    {
        var hud = new Hud();
        // The arrow keys steer and Space is the handbrake: they must never move to or press a button of the
        // driving screen. Its buttons are for the pointer and touch only.
        var canvas = UiBuilder.Canvas(scene, "HUD", navigation: false);
        hud.canvas = canvas;

        var hits = UiBuilder.Panel(canvas, "Hits", UiPlace.At(UiAnchor.TopLeft, 20, -15, 180, 70), UiStyle.Panel);
        hits.AddComponent<GrowWithText>(g => g.gap = 0);
        UiBuilder.Label(hits, "Caption", "Hits", UiPlace.At(UiAnchor.Top, 0, -3, 160, 26), UiStyle.SmallSize).Translated("hud.hits");
        refs.CollistionCountText = UiBuilder.Label(hits, "Count", "0", UiPlace.At(UiAnchor.Bottom, 0, 4, 160, 36), 30, bold: true).FilledByCode();

        // The elapsed clock; a timed level shows its time left instead (one clock at a time).
        var clock = UiBuilder.Panel(canvas, "Clock", UiPlace.At(UiAnchor.Top, 0, -12, 220, 56), UiStyle.Panel);
        var clockLabel = UiBuilder.Label(clock, "Time", "00:00.00", UiPlace.Center(0, 0, 200, 40), 30).FilledByCode();
        refs.levelClock = clock.AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = clockLabel);

        refs.TimeDownMenu = UiBuilder.Panel(canvas, "TimeLimit", UiPlace.At(UiAnchor.TopRight, -265, -15, 170, 70), Palette.Alert);

        refs.TimeDownMenu.AddComponent<GrowWithText>(g => g.gap = 0);
        UiBuilder.Label(refs.TimeDownMenu, "Caption", "Time left", UiPlace.At(UiAnchor.Top, 0, -3, 160, 26), UiStyle.SmallSize).Translated("hud.timeleft");
        refs._text = UiBuilder.Label(refs.TimeDownMenu, "Time", "00:00", UiPlace.At(UiAnchor.Bottom, 0, 4, 160, 36), 30, bold: true).FilledByCode();
        refs.TimeDownMenu.SetActive(false);

        // A low strip near the top, under the clock and the park hint: clear of the car and the whole spot in
        // every view, the top view included, where the spot sits in the middle of the screen.
        refs.TimerCountMen = UiBuilder.Panel(canvas, "ParkCountdown", UiPlace.At(UiAnchor.Top, 0, -128, 280, 64), UiStyle.Panel);
        UiBuilder.Label(refs.TimerCountMen, "Caption", "Hold still", UiPlace.At(UiAnchor.Left, 16, 0, 190, 52), 26, align: TextAlign.Left).Translated("hud.holdstill");
        refs.CountDownText = UiBuilder.Label(refs.TimerCountMen, "Count", "3", UiPlace.At(UiAnchor.Right, -16, 0, 60, 60), 48, Palette.Gold, bold: true).FilledByCode();
        refs.TimerCountMen.SetActive(false);

        // Speed and gear at the bottom, between the steering buttons and the pedals.
        var driving = UiBuilder.Group(canvas, "Driving", UiPlace.Fill());
        hud.driving = driving;
        var gauge = UiBuilder.Panel(driving, "Gauge", UiPlace.At(UiAnchor.Bottom, 0, 13, 230, 64), UiStyle.Panel);
        var speed = UiBuilder.Label(gauge, "Speed", SpeedGauge.SpeedText(0), UiPlace.At(UiAnchor.Left, 5, 0, 150, 40), 26, bold: true).FilledByCode();
        var gear = UiBuilder.Label(gauge, "Gear", SpeedGauge.Drive, UiPlace.At(UiAnchor.Right, -10, 0, 56, 52), 40, bold: true).FilledByCode();
        var reverseHint = UiBuilder.Panel(driving, "ReverseHint", UiPlace.At(UiAnchor.Bottom, 0, 85, 300, 40), UiStyle.Panel);
        reverseHint.AddComponent<GrowWithText>();
        UiBuilder.Label(reverseHint, "Text", "Keep holding to reverse", UiPlace.Center(0, 0, 290, 32), 20).Translated("hud.reversehint");
        reverseHint.SetActive(false);
        canvas.AddComponent<SpeedGauge>(g => { g.car = car.Controller; g.speedText = speed; g.gearText = gear; g.reverseHint = reverseHint; });

        hud.pauseButton = UiBuilder.Button(canvas, "Pause", "II", UiPlace.At(UiAnchor.TopRight, -15, -15, 70, 70), fontSize: 26).Sign();
        hud.cameraButton = UiBuilder.Button(canvas, "CameraButton", "Cam", UiPlace.At(UiAnchor.TopRight, -95, -15, 70, 70), fontSize: 20).Translated("hud.camera");
        hud.helpButton = UiBuilder.Button(canvas, "HelpButton", "?", UiPlace.At(UiAnchor.TopRight, -175, -15, 70, 70), fontSize: 26).Sign();

        // The driving controls: steering on the left, pedals on the right.
        var controller = UiBuilder.Group(canvas, "Controller", UiPlace.Fill());
        refs.Controller = controller;
        var controls = controller.AddComponent<DriveControls>(c =>
        {
            c.left = UiBuilder.Button(controller, "SteerLeft", "<", UiPlace.At(UiAnchor.BottomLeft, 35, 35, 150, 150), colour: Palette.Pedal, fontSize: 60).Sign();
            c.right = UiBuilder.Button(controller, "SteerRight", ">", UiPlace.At(UiAnchor.BottomLeft, 205, 35, 150, 150), colour: Palette.Pedal, fontSize: 60).Sign();
            c.brake = UiBuilder.Button(controller, "BrakePedal", "Brake", UiPlace.At(UiAnchor.BottomRight, -220, 35, 140, 130), colour: Palette.BrakePedal, fontSize: 24).Translated("hud.brake");
            c.gas = UiBuilder.Button(controller, "GasPedal", "Gas", UiPlace.At(UiAnchor.BottomRight, -40, 35, 140, 170), colour: Palette.GasPedal, fontSize: 24).Translated("hud.gas");
            c.handbrake = UiBuilder.Button(controller, "Handbrake", "Hand", UiPlace.At(UiAnchor.BottomRight, -140, 225, 120, 70), colour: Palette.Pedal, fontSize: 20).Translated("hud.handbrake");
        });
        car.Controller!.controls = controls;
        car.Controller.controllerObject = controller;
        return hud;
    }

    /// <summary>A result menu: the scene dimmed behind a box with the title; returns the menu, the box in <paramref name="panel"/>.</summary>
    private static SceneObject Menu(SceneObject canvas, string name, string title, string titleKey, Color titleColor, out SceneObject panel)
    {
        // An ended attempt is left by its buttons only: the back key does nothing over it.
        var menu = MenuUi.Dialog(canvas, name, 560, 520, out panel, closable: false);
        UiBuilder.Label(panel, "Title", title, UiPlace.At(UiAnchor.Top, 0, -15, 520, 60), 44, titleColor, bold: true).Translated(titleKey);
        return menu;
    }

    /// <summary>The result menu's buttons; returns the first (Continue, else Retry), where the keys' focus starts.</summary>
    private static Button Buttons(SceneObject panel, ResultActions actions, bool withContinue)
    {
        Button? first = null;
        if (withContinue)
            first = UiBuilder.Button(panel, "Continue", "Continue", UiPlace.At(UiAnchor.Bottom, 0, 100, 300, 60), actions.Continue, UiStyle.ButtonGo, 26).Translated("result.continue");
        // Retry, watch the attempt again, or leave: one row under Continue.
        var world = panel.Scene.World;
        var retry = UiBuilder.Button(panel, "Retry", "Retry", UiPlace.At(UiAnchor.Bottom, -180, 27, 160, 56), actions.Retry, fontSize: 24).Translated("result.retry");
        UiBuilder.Button(panel, "WatchAgain", ParkingGame.Replays.WatchAgain.Caption, UiPlace.At(UiAnchor.Bottom, 0, 27, 190, 56),
            () => ParkingGame.Replays.WatchAgain.Begin(world), fontSize: 24).Translated("autopilot.replay");
        UiBuilder.Button(panel, "Exit", "Exit", UiPlace.At(UiAnchor.Bottom, 180, 27, 160, 56), actions.Exit, UiStyle.ButtonQuiet, 24).Translated("result.exit");
        UiBuilder.Button(panel, "Help", "Help", UiPlace.At(UiAnchor.TopRight, -15, -15, 60, 50), actions.ActiveHelper, UiStyle.ButtonQuiet, 18).Translated("result.help");
        return first ?? retry;
    }

    private static Label LoadingText(SceneObject panel)
        => UiBuilder.Label(panel, "Loading", "", UiPlace.At(UiAnchor.Bottom, 0, 3, 300, 30), 20).FilledByCode();

    private static void BuildFinishMenu(GameMode mode, SceneObject canvas, ManagerRefs refs)
    {
        var menu = Menu(canvas, "FinishMenu", "Parked!", "result.parked", Palette.Gold, out var panel);
        // The three star displays: the manager shows the one the attempt earned.
        for (int n = 1; n <= 3; n++)
        {
            var display = UiBuilder.Group(panel, "Stars" + n, UiPlace.At(UiAnchor.Top, 0, -85, 240, 70));
            for (int s = 0; s < 3; s++) MenuUi.Star(display, "Star" + (s + 1), UiPlace.Center(-75 + 75 * s, 0, 60, 60), filled: s < n);
            display.SetActive(false);
            if (n == 1) refs.star1 = display; else if (n == 2) refs.star2 = display; else refs.star3 = display;
        }
        UiBuilder.Label(panel, "CoinsCaption", "Coins", UiPlace.At(UiAnchor.Top, -60, -170, 140, 40), 26).Translated("result.coins");
        refs.FinishScoreText = UiBuilder.Label(panel, "Coins", "0", UiPlace.At(UiAnchor.Top, 60, -170, 140, 40), 32, Palette.Gold, bold: true).FilledByCode();
        // This attempt's time first; the best time under it is shown on timed levels only.
        refs.currentTime = UiBuilder.Label(panel, "CurrentTime", "", UiPlace.At(UiAnchor.Top, 0, -218, 520, 34), 24).FilledByCode();
        refs.bestTime = UiBuilder.Label(panel, "BestTime", "", UiPlace.At(UiAnchor.Top, 0, -253, 520, 34), 24).FilledByCode();
        var actions = mode.Classes().AddResultScreen(menu, LoadingText(panel));
        MenuUi.FocusFirst(menu, Buttons(panel, actions with { Continue = AdPlacements.FinishMenu(panel, actions.Continue) }, withContinue: true));
        // Over Continue, under the times.
        ParkingGame.Autopilot.PracticeCoach.Button(panel, UiPlace.At(UiAnchor.Bottom, 0, 168, 260, 44), 20);
        menu.SetActive(false);
        refs.FinishMenu = menu;
    }

    private static void BuildFailedMenu(GameMode mode, SceneObject canvas, ManagerRefs refs)
    {
        var menu = Menu(canvas, "FailedMenu", "Failed", "result.failed", Palette.Warning, out var panel);
        refs.failReasonText = UiBuilder.Label(panel, "Reason", "", UiPlace.Center(0, 52, 520, 80), 26).FilledByCode();
        MenuUi.FocusFirst(menu, Buttons(panel, mode.Classes().AddResultScreen(menu, LoadingText(panel)), withContinue: false));
        // Where the finish menu has Continue: over the row of ways out.
        ParkingGame.Autopilot.PracticeCoach.Button(panel, UiPlace.At(UiAnchor.Bottom, 0, 100, 260, 50), 20);
        menu.SetActive(false);
        refs.FailedMenu = menu;
    }

    /// <summary>"Show me": the autopilot parks the level as a demonstration, then the player is put back.</summary>
    private static void ShowMeButton(SceneObject panel, UiPlace place, float fontSize)
    {
        var world = panel.Scene.World;
        UiBuilder.Button(panel, "ShowMe", ParkingGame.Autopilot.ShowMe.Caption, place, () => ParkingGame.Autopilot.ShowMe.Begin(world), UiStyle.ButtonGo, fontSize).Translated("autopilot.showme");
    }

    private static SceneObject BuildHelper(SceneObject canvas)
    {
        // Opaque: opened over a result menu, it hides the menu instead of mixing with it.
        var helper = MenuUi.Dialog(canvas, "Helper", 900, 400, out var panel, Palette.Cover);
        helper.AddComponent<TimeStandsStill>();
        UiBuilder.Label(panel, "Title", "How to park", UiPlace.At(UiAnchor.Top, 0, -15, 860, 50), 36, Palette.Gold, bold: true).Translated("help.title");
        // The page's text follows the gear lever's switch, each time the page opens.
        var text = UiBuilder.Label(panel, "Text", HelpText, UiPlace.Center(0, 0, 860, 220), 24, align: TextAlign.Left).FilledByCode();
        text.SceneObject.AddComponent<LeverHelpText>(h => { h.label = text; h.plain = Help; });
        var close = UiBuilder.Button(panel, "Close", "Got it", UiPlace.At(UiAnchor.Bottom, -115, 17, 200, 56), () => helper.SetActive(false), fontSize: 26).Translated("help.close");
        MenuUi.FocusFirst(helper, close);
        ShowMeButton(panel, UiPlace.At(UiAnchor.Bottom, 115, 17, 200, 56), 26);
        helper.SetActive(false);
        return helper;
    }

    private static PauseMenu BuildPauseMenu(GameMode mode, SceneObject canvas, LevelSet levels, SceneObject helper)
    {
        var holder = UiBuilder.Group(canvas, "PauseMenu", UiPlace.Fill());
        var pause = holder.AddComponent<PauseMenu>();
        var panelRoot = UiBuilder.Panel(holder, "Panel", UiPlace.Fill(), Palette.Dim, 0);
        var pauseScreen = panelRoot.AddComponent<UiScreen>(s => s.Back = pause.Resume);
        // A scene of one level (the daily challenge) has no level to pick: its window holds the buttons only.
        bool grid = levels.Count > 1;
        var panel = UiBuilder.Panel(panelRoot, "Window", UiPlace.Center(0, 0, 1000, grid ? 620 : 170), UiStyle.DialogPanel);
        UiBuilder.Label(panel, "Title", "Paused", UiPlace.At(UiAnchor.Top, 0, -15, 900, 50), 40, bold: true).Translated("pause.title");

        // The ways out, in one row under the title: Resume first, where the keyboard focus starts.
        var resume = UiBuilder.Button(panel, "Resume", "Resume", UiPlace.At(UiAnchor.Top, -345, -80, 210, 60), pause.Resume, UiStyle.ButtonGo, 26).Translated("pause.resume");
        pauseScreen.FirstFocus = resume;
        UiBuilder.Button(panel, "Restart", "Restart", UiPlace.At(UiAnchor.Top, -115, -80, 210, 60), pause.Restart, fontSize: 26).Translated("pause.restart");
        UiBuilder.Button(panel, "Garage", "Garage", UiPlace.At(UiAnchor.Top, 115, -80, 210, 60), pause.Garage, fontSize: 26).Translated("garage.title");
        UiBuilder.Button(panel, "Settings", "Settings", UiPlace.At(UiAnchor.Top, 345, -80, 210, 60), pause.OpenSettings, UiStyle.ButtonQuiet, 26).Translated("settings.title");
        ParkingGame.Replays.GhostToggle.Add(panel, UiPlace.At(UiAnchor.TopLeft, 20, -18, 170, 44));
        ParkingGame.Autopilot.PracticeCoach.Button(panel, UiPlace.At(UiAnchor.TopLeft, 200, -18, 225, 44), 19);
        ShowMeButton(panel, UiPlace.At(UiAnchor.TopRight, -20, -18, 170, 44), 22);
        // The help page, also for a player on the keys or a pad, whom the driving screen's "?" never takes.
        UiBuilder.Button(panel, "Help", "Help", UiPlace.At(UiAnchor.TopRight, -200, -18, 110, 44), () => { pause.Resume(); helper.SetActive(true); },
            UiStyle.ButtonQuiet, 22).Translated("result.help");

        // The mode's level grid under them: choosing a level here resumes and reloads the scene on that level.
        LevelGridParts? levelGrid = null;
        if (grid)
        {
            var screen = UiBuilder.Group(panel, "LevelSelect", UiPlace.Fill(40, 20, 40, 150));
            var names = new string[levels.Count];
            for (int i = 0; i < names.Length; i++) names[i] = levels[i].Name ?? "";
            levelGrid = MenuUi.LevelGrid(screen, new Vector2(920, 450), 0, panelRoot, mode, mode.Classes().AddLevelSelect, names, loading: null, inGarage: false);
            foreach (var level in levels.Levels) { levelGrid.Select.timedLevels.Add(level.HasTimeLimit); levelGrid.Select.levelIdentities.Add(level.Identity); }
        }

        // The settings screen the garage shows, over the pause menu, with a way back: on a shade of its own, solid,
        // so the pause menu's buttons neither show through it nor take presses beside it.
        // The settings themselves are built the first time they are opened; their shade keeps its place here.
        var settingsCover = UiBuilder.Panel(panelRoot, "SettingsCover", UiPlace.Fill(), Palette.Dim, 0);
        settingsCover.AddComponent<UiScreen>(s => s.Back = pause.CloseSettings);
        pause.settingsPanel = canvas.Scene.BuildLater(() =>
        {
            var settings = SettingsPanel.Build(settingsCover, UiPlace.Center(0, 0, SettingsPanel.Width, SettingsPanel.Height), background: UiStyle.DialogPanel);
            UiBuilder.Button(settings, "Back", "Back", UiPlace.At(UiAnchor.Bottom, 0, (SettingsPanel.FreeBottom - 56) / 2, 200, 56), pause.CloseSettings, UiStyle.ButtonQuiet, 26).Translated("common.back");
            return settings;
        });
        settingsCover.SetActive(false);

        // Made after the grid, its dialog and the settings, so it draws over all of them.
        var cover = MenuUi.LoadingCover(panelRoot);
        if (levelGrid != null) levelGrid.Select.loading = cover;

        panelRoot.SetActive(false);
        pause.panel = panelRoot;
        pause.settings = settingsCover;
        pause.loading = cover;
        return pause;
    }
}
