using ParkingGame.Engine;

namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu; then the level scene of each mode.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";

    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(MainMenu, BuildPlaceholder);
        foreach (var kit in ModeKits.All)
        {
            var k = kit;
            list.Add(k.SceneName, scene => LevelScene.Build(scene, k));
        }
        return list;
    }

    private static void BuildPlaceholder(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
    }
}
