using ParkingGame.Engine;

namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";

    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(MainMenu, BuildPlaceholder);
        return list;
    }

    private static void BuildPlaceholder(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }
}
