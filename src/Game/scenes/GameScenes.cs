using System.Numerics;
using ParkingGame.Engine;
using ParkingGame.Menus;

namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu; then the level scene of each mode.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string Garage = "Garage";

    /// <summary>Mode names on the stand-in menu, in the order of <see cref="ModeKits.All"/>.</summary>
    private static readonly string[] ModeTitles = { "Beginner", "Parking", "Reverse", "Parallel", "Against the clock" };

    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(MainMenu, scene => BuildStandInMenu(scene, firstScene: true));
        foreach (var kit in ModeKits.All)
        {
            var k = kit;
            list.Add(k.SceneName, scene => LevelScene.Build(scene, k));
        }
        list.Add(Garage, scene => BuildStandInMenu(scene, firstScene: false));
        return list;
    }

    // Stand-in for the main menu and the garage until those screens are built: it writes the first-run
    // defaults (main menu only) and lists the modes, so every level scene can be reached and left.
    private static void BuildStandInMenu(Scene scene, bool firstScene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(4.5f, 2.2f, 6);
        cam.Transform.LookAt(new Vector3(0, 0.6f, 0));
        cam.AddComponent<Camera>();
        scene.CreateObject("Directional Light").AddComponent<Light>().Transform.Rotation = Engine.Mathx.Euler(50, -30, 0);
        Kit.CarBuilder.Build(scene, "ShowCar", LevelScene.PlayerPaint, Kit.CarRole.Display);
        Pieces.Ground(scene, new Vector2(30, 30));

        var canvas = Ui.Canvas(scene, "Menu");
        var menuObject = Ui.Fill(canvas, "Buttons");
        var loading = Ui.Fill(canvas, "Loading", new Color(0, 0, 0, 0.85f));
        Ui.Text(loading, "Text", "Loading...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 60), 36);
        loading.SetActive(false);
        var menu = menuObject.AddComponent<MainMenu>(m => m.Loading = loading);
        if (firstScene) menuObject.AddComponent<MainUtility>(u => u.Loading = loading);

        Ui.Text(canvas, "Title", firstScene ? "Car Parking" : "Garage", new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(800, 70), 56, Ui.Gold, bold: true);
        for (int i = 0; i < ModeKits.All.Count; i++)
        {
            string sceneName = ModeKits.All[i].SceneName;
            Ui.Button(menuObject, "Mode" + sceneName, ModeTitles[i], new Vector2(0, 1), new Vector2(200, -170 - 80 * i), new Vector2(320, 64),
                () => menu.LoadLevel(sceneName));
        }
        Ui.Button(menuObject, "Quit", "Quit", new Vector2(0, 1), new Vector2(200, -170 - 80 * ModeKits.All.Count), new Vector2(320, 64), menu.Exit, color: Ui.Grey);
    }
}
