using System.Globalization;
using System.Numerics;
using ParkingGame.Cameras;
using ParkingGame.Engine;
using ParkingGame.Kit.Garage;
using ParkingGame.Kit;
using ParkingGame.Level;
using ParkingGame.Menus;

namespace ParkingGame.Scenes;

/// <summary>
/// Builds a mode's level scene: every level of the mode (one hidden root each, under the mode's loader), the
/// player's car, the manager tagged "Manager" with its menus, the driving controls, the pause menu with the
/// mode's level-select screen, the chase and overhead cameras and the light.
/// </summary>
public static class LevelScene
{
    public const string HelpText =
        "Drive into the marked spot and stop inside the lines, facing the arrow.\n" +
        "Stay there for 4 seconds to park. Don't hit anything!\n\n" +
        "Arrows or W A S D: drive and steer.  Keep holding brake at a stop to reverse (R).\n" +
        "Space: handbrake.   C: change camera.   Esc: pause.";


    public static void Build(Scene scene, GameMode mode) => Build(scene, mode, () => LevelFile.ForMode(mode.Profile));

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
            scene.World.Diagnostics.Notify(ex.Message);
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
        var canvas = Ui.Canvas(scene, "Error");
        var panel = Ui.Panel(canvas, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 360));
        Ui.Text(panel, "Title", "This level pack can't be played", new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(960, 50), 34, new Color(1f, 0.4f, 0.3f), bold: true);
        Ui.Text(panel, "Message", message, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(940, 140), 22);
        Ui.Button(panel, "Back", "Back", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(220, 60), () => scene.World.LoadScene(0));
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

        var refs = new ManagerRefs { AlarmSound = alarm, clipSucces = SoundBank.SuccessChime, clipLost = SoundBank.FailureTone };
        var hud = BuildHud(scene, mode, refs, car);
        var menus = Ui.Canvas(scene, "Menus", sortOrder: 10);
        BuildFinishMenu(scene, mode, menus, refs);
        BuildFailedMenu(scene, mode, menus, refs);
        refs.Helper = BuildHelper(menus);
        var pause = BuildPauseMenu(scene, mode, menus, levels.Count);
        hud.pauseButton.AddListener(pause.Pause);
        hud.helpButton.AddListener(() => refs.Helper.SetActive(!refs.Helper.ActiveSelf));

        var manager = mode.AddManager(managerObject, refs);

        // Levels: all hidden until the loader shows the stored one.
        var levelsObject = scene.CreateObject("Levels");
        var spots = new List<SpotParts>(levels.Count);
        var levelRoots = new List<SceneObject>(levels.Count);
        foreach (var level in levels.Levels)
        {
            var root = scene.CreateObject("Level" + level.Index.ToString(CultureInfo.InvariantCulture), levelsObject);
            Pieces.Ground(scene, level.Ground, root);
            var spot = Pieces.Spot(scene, root, "ParkingSpot", level.Spot);
            for (int i = 0; i < 4; i++) mode.AddCornerTrigger(spot.Corners[i], manager, i + 1);
            mode.AddEndTrigger(spot.Front, manager, front: true);
            mode.AddEndTrigger(spot.Back, manager, front: false);
            spots.Add(spot);
            var obstacles = scene.CreateObject("Obstacles", root);
            for (int i = 0; i < level.Obstacles.Count; i++)
                mode.AddObstacleItem(Pieces.Obstacle(scene, obstacles, level.Obstacles[i], i));
            TrafficPieces.Level(scene, root, level, playerPaint, mode.AddObstacleItem);
            root.SetActive(false);
            levelRoots.Add(root);
        }
        var loader = mode.AddLoader(levelsObject);
        loader.Levels.AddRange(levelRoots);

        // Cameras: the chase camera first, then the overhead view; C or the camera button switches.
        var rigs = scene.CreateObject("Cameras");
        var chase = scene.CreateObject("Main Camera", rigs);
        chase.Tag = "MainCamera";
        chase.Transform.Position = new Vector3(0, 4, -10);
        chase.AddComponent<Camera>();
        chase.AddComponent<SmoothFollow>(f => { f.distance = 7.5f; f.height = 3.4f; f.heightDamping = 3f; f.rotationDamping = 3f; });
        var overhead = scene.CreateObject("Overhead Camera", rigs);
        overhead.Tag = "MainCamera";
        overhead.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var switcher = rigs.AddComponent<CameraSwitcher>(s => { s.rigs.Add(chase); s.rigs.Add(overhead); });
        hud.cameraButton.AddListener(switcher.Next);

        managerObject.AddComponent<LevelSetup>(s =>
        {
            s.mode = mode;
            s.levels = levels;
            s.spots = spots;
            s.manager = manager;
            s.car = car.Controller;
            s.overheadCamera = overhead.Transform;
        });
    }

    private sealed class Hud
    {
        public Button pauseButton = null!, helpButton = null!, cameraButton = null!;
    }

    private static Hud BuildHud(Scene scene, GameMode mode, ManagerRefs refs, CarParts car)
    {
        var hud = new Hud();
        // The arrow keys steer and Space is the handbrake: they must never move to or press a button of the
        // driving screen. Its buttons are for the pointer and touch only.
        var canvas = Ui.Canvas(scene, "HUD", navigation: false);
        var topLeft = new Vector2(0, 1);
        var top = new Vector2(0.5f, 1);
        var topRight = new Vector2(1, 1);

        var hits = Ui.Panel(canvas, "Hits", topLeft, new Vector2(110, -50), new Vector2(180, 70));
        Ui.Text(hits, "Caption", "Hits", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(160, 24), 18);
        refs.CollistionCountText = Ui.Text(hits, "Count", "0", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(160, 36), 30, bold: true);

        var clock = Ui.Panel(canvas, "Clock", top, new Vector2(0, -40), new Vector2(260, 56));
        var clockLabel = Ui.Text(clock, "Time", "00 : 00 : 00", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 40), 30);
        clock.AddComponent<ParkingGame.Level.Timer>(t => t.timerLabel = clockLabel);

        refs.TimeDownMenu = Ui.Panel(canvas, "TimeLimit", topRight, new Vector2(-350, -50), new Vector2(170, 70), new Color(0.5f, 0.1f, 0.1f, 0.85f));
        Ui.Text(refs.TimeDownMenu, "Caption", "Time left", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(160, 24), 18);
        refs._text = Ui.Text(refs.TimeDownMenu, "Time", "00:00", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(160, 36), 30, bold: true);
        refs.TimeDownMenu.SetActive(false);

        // Above the car in the chase view, so the car and the spot stay in sight while the count runs.
        refs.TimerCountMen = Ui.Panel(canvas, "ParkCountdown", new Vector2(0.5f, 0.78f), Vector2.Zero, new Vector2(200, 150));
        Ui.Text(refs.TimerCountMen, "Caption", "Hold still", new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(190, 30), 22);
        refs.CountDownText = Ui.Text(refs.TimerCountMen, "Count", "3", new Vector2(0.5f, 0.4f), Vector2.Zero, new Vector2(180, 100), 80, Ui.Gold, bold: true);
        refs.TimerCountMen.SetActive(false);

        // Speed and gear at the bottom, between the steering buttons and the pedals.
        var gauge = Ui.Panel(canvas, "Gauge", new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(230, 64));
        var speed = Ui.Text(gauge, "Speed", SpeedGauge.SpeedText(0), new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(150, 40), 26, bold: true);
        var gear = Ui.Text(gauge, "Gear", SpeedGauge.Drive, new Vector2(1, 0.5f), new Vector2(-38, 0), new Vector2(56, 52), 40, bold: true);
        var reverseHint = Ui.Panel(canvas, "ReverseHint", new Vector2(0.5f, 0), new Vector2(0, 105), new Vector2(300, 40));
        Ui.Text(reverseHint, "Text", "Keep holding to reverse", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(290, 32), 20);
        reverseHint.SetActive(false);
        canvas.AddComponent<SpeedGauge>(g => { g.car = car.Controller; g.speedText = speed; g.gearText = gear; g.reverseHint = reverseHint; });

        hud.pauseButton = Ui.Button(canvas, "Pause", "II", topRight, new Vector2(-50, -50), new Vector2(70, 70));
        hud.cameraButton = Ui.Button(canvas, "CameraButton", "Cam", topRight, new Vector2(-130, -50), new Vector2(70, 70), fontSize: 20);
        hud.helpButton = Ui.Button(canvas, "HelpButton", "?", topRight, new Vector2(-210, -50), new Vector2(70, 70));

        // The driving controls: steering on the left, pedals on the right.
        var controller = Ui.Fill(canvas, "Controller");
        refs.Controller = controller;
        var pedal = new Color(0.2f, 0.2f, 0.24f, 0.75f);
        var controls = controller.AddComponent<DriveControls>(c =>
        {
            c.left = Ui.Button(controller, "SteerLeft", "<", new Vector2(0, 0), new Vector2(110, 110), new Vector2(150, 150), fontSize: 60, color: pedal);
            c.right = Ui.Button(controller, "SteerRight", ">", new Vector2(0, 0), new Vector2(280, 110), new Vector2(150, 150), fontSize: 60, color: pedal);
            c.brake = Ui.Button(controller, "BrakePedal", "Brake", new Vector2(1, 0), new Vector2(-290, 100), new Vector2(140, 130), fontSize: 24, color: new Color(0.55f, 0.12f, 0.1f, 0.8f));
            c.gas = Ui.Button(controller, "GasPedal", "Gas", new Vector2(1, 0), new Vector2(-110, 120), new Vector2(140, 170), fontSize: 24, color: new Color(0.1f, 0.5f, 0.15f, 0.8f));
            c.handbrake = Ui.Button(controller, "Handbrake", "Hand", new Vector2(1, 0), new Vector2(-200, 260), new Vector2(120, 70), fontSize: 20, color: pedal);
        });
        car.Controller!.controls = controls;
        car.Controller.controllerObject = controller;
        return hud;
    }

    private static SceneObject Menu(SceneObject canvas, string name, string title, Color titleColor)
    {
        var menu = Ui.Fill(canvas, name, new Color(0, 0, 0, 0.45f));
        var panel = Ui.Panel(menu, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 520), GarageArt.DialogPanel);
        Ui.Text(panel, "Title", title, new Vector2(0.5f, 1), new Vector2(0, -45), new Vector2(520, 60), 44, titleColor, bold: true);
        return menu;
    }

    private static void Buttons(SceneObject panel, ResultActions actions, bool withContinue, Label loading)
    {
        var bottom = new Vector2(0.5f, 0);
        if (withContinue) Ui.Button(panel, "Continue", "Continue", bottom, new Vector2(0, 130), new Vector2(300, 60), actions.Continue, color: new Color(0.1f, 0.55f, 0.2f));
        Ui.Button(panel, "Retry", "Retry", bottom, new Vector2(-95, 55), new Vector2(170, 56), actions.Retry);
        Ui.Button(panel, "Exit", "Exit", bottom, new Vector2(95, 55), new Vector2(170, 56), actions.Exit, color: Ui.Grey);
        Ui.Button(panel, "Help", "Help", new Vector2(1, 1), new Vector2(-45, -40), new Vector2(60, 50), actions.ActiveHelper, fontSize: 18, color: Ui.Grey);
    }

    private static void BuildFinishMenu(Scene scene, GameMode mode, SceneObject canvas, ManagerRefs refs)
    {
        var menu = Menu(canvas, "FinishMenu", "Parked!", Ui.Gold);
        var panel = menu.Find("Panel")!;
        var mid = new Vector2(0.5f, 1);
        // The three star displays: the manager shows the one the attempt earned.
        for (int n = 1; n <= 3; n++)
        {
            var display = Ui.Element(panel, "Stars" + n, mid, new Vector2(0, -120), new Vector2(240, 70));
            for (int s = 0; s < 3; s++) Ui.Star(display, "Star" + (s + 1), new Vector2(0.5f, 0.5f), new Vector2(-75 + 75 * s, 0), 60, filled: s < n);
            display.SetActive(false);
            if (n == 1) refs.star1 = display; else if (n == 2) refs.star2 = display; else refs.star3 = display;
        }
        Ui.Text(panel, "CoinsCaption", "Coins", mid, new Vector2(-60, -190), new Vector2(140, 40), 26);
        refs.FinishScoreText = Ui.Text(panel, "Coins", "0", mid, new Vector2(60, -190), new Vector2(140, 40), 32, Ui.Gold, bold: true);
        refs.bestTime = Ui.Text(panel, "BestTime", "", mid, new Vector2(0, -235), new Vector2(520, 34), 24);
        refs.currentTime = Ui.Text(panel, "CurrentTime", "", mid, new Vector2(0, -270), new Vector2(520, 34), 24);
        var loading = Ui.Text(panel, "Loading", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(300, 30), 20);
        Buttons(panel, mode.AddResultScreen(menu, loading), withContinue: true, loading);
        menu.SetActive(false);
        refs.FinishMenu = menu;
    }

    private static void BuildFailedMenu(Scene scene, GameMode mode, SceneObject canvas, ManagerRefs refs)
    {
        var menu = Menu(canvas, "FailedMenu", "Failed", new Color(1f, 0.3f, 0.25f));
        var panel = menu.Find("Panel")!;
        Ui.Text(panel, "Reason", "You hit something or ran out of time.", new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(520, 40), 24);
        var loading = Ui.Text(panel, "Loading", "", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(300, 30), 20);
        Buttons(panel, mode.AddResultScreen(menu, loading), withContinue: false, loading);
        menu.SetActive(false);
        refs.FailedMenu = menu;
    }

    private static SceneObject BuildHelper(SceneObject canvas)
    {
        var helper = Ui.Fill(canvas, "Helper", new Color(0, 0, 0, 0.6f));
        var panel = Ui.Panel(helper, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 400));
        Ui.Text(panel, "Title", "How to park", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(860, 50), 36, Ui.Gold, bold: true);
        Ui.Text(panel, "Text", HelpText, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(860, 220), 24, align: TextAlign.Left);
        Ui.Button(panel, "Close", "Got it", new Vector2(0.5f, 0), new Vector2(0, 45), new Vector2(200, 56), () => helper.SetActive(false));
        helper.SetActive(false);
        return helper;
    }

    private static PauseMenu BuildPauseMenu(Scene scene, GameMode mode, SceneObject canvas, int levelCount)
    {
        var holder = Ui.Fill(canvas, "PauseMenu");
        var pause = holder.AddComponent<PauseMenu>();
        var panelRoot = Ui.Fill(holder, "Panel", new Color(0, 0, 0, 0.6f));
        var panel = Ui.Panel(panelRoot, "Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 600), GarageArt.DialogPanel);
        Ui.Text(panel, "Title", "Paused", new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 50), 40, bold: true);
        Ui.Button(panel, "Resume", "Resume", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(260, 60), pause.Resume, color: new Color(0.1f, 0.55f, 0.2f));

        // The mode's level-select screen: choosing a level here resumes and reloads the scene on that level.
        var screen = Ui.Fill(panel, "LevelSelect");
        var select = mode.AddLevelSelect(screen, s => s.inGarage = false);
        // Two rows of five for most modes; more levels make more, smaller buttons in the same space.
        int perRow = Math.Max(5, (int)MathF.Ceiling(levelCount / 2f));
        int rows = Math.Max(1, (int)MathF.Ceiling(levelCount / (float)perRow));
        float scale = MathF.Min(1f, MathF.Min(5f / perRow, 2f / rows));
        for (int i = 0; i < levelCount; i++)
        {
            int index = i;
            int row = i / perRow, col = i % perRow;
            var pos = new Vector2((col - (perRow - 1) / 2f) * 170 * scale, -150 * scale - 30 - 140 * scale * row);
            var b = Pieces.LevelButton(screen, i, new Vector2(0.5f, 1), pos, () => select.SelectLevel(index), scale);
            select.Locks.Add(b.Lock);
            select.star1Level.Add(b.Star1);
            select.star2Level.Add(b.Star2);
            select.star3Level.Add(b.Star3);
            select.bestTime.Add(b.BestTime);
        }
        var dialog = Ui.Fill(panel, "SelectDialog", new Color(0, 0, 0, 0.7f));
        var box = Ui.Panel(dialog, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 220));
        Ui.Text(box, "Question", "Play this level?", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 50), 30);
        Ui.Button(box, "Play", "Play", new Vector2(0.5f, 0), new Vector2(-100, 55), new Vector2(170, 56), select.SelectLevelNow, color: new Color(0.1f, 0.55f, 0.2f));
        Ui.Button(box, "Cancel", "Cancel", new Vector2(0.5f, 0), new Vector2(100, 55), new Vector2(170, 56), () => dialog.SetActive(false), color: Ui.Grey);
        dialog.SetActive(false);
        select.selectDialog = dialog;
        var loading = Ui.Fill(panel, "Loading", new Color(0, 0, 0, 0.85f));
        Ui.Text(loading, "Text", "Loading...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 36);
        loading.SetActive(false);
        select.loading = loading;

        panelRoot.SetActive(false);
        pause.panel = panelRoot;
        return pause;
    }
}
