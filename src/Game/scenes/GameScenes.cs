using ParkingGame.Engine;

namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";

    public static SceneList Create()
    {
        var list = new SceneList();
        list.Add(MainMenu, MainMenuScene.Build);
        list.Add(GarageScene.Name, GarageScene.Build);
        return list;
    }
}
