namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu, then the garage, then the level scene of each mode in <see cref="GameModes.All"/>.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string Garage = "Garage";

    public static ParkingGame.Engine.SceneList Create()
    {
        var list = new ParkingGame.Engine.SceneList();
        list.Add(MainMenu, MainMenuScene.Build);
        list.Add(Garage, GarageScene.Build);
        foreach (var mode in GameModes.All)
        {
            var m = mode;
            list.Add(m.SceneName, scene => LevelScene.Build(scene, m));
        }
        return list;
    }
}
