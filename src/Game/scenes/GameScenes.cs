using ParkingGame.Level;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>The game's scene list. Index 0 is the main menu, then the garage, then the level scene of each mode in <see cref="GameModes.All"/>, then the daily challenge's.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string Garage = "Garage";

    public static ParkingGame.Engine.SceneList Create()
    {
        var list = new ParkingGame.Engine.SceneList();
        list.Add(MainMenu, WithTexts(MainMenuScene.Build));
        list.Add(Garage, WithTexts(GarageScene.Build));
        foreach (var mode in GameModes.All)
        {
            var m = mode;
            list.Add(m.SceneName, WithTexts(scene => LevelScene.Build(scene, m)));
        }
        list.Add(GameModes.Daily.SceneName, WithTexts(DailyScene.Build));
        EditorSceneList.Add(list, WithTexts);
        return list;
    }

    /// <summary>
    /// Every scene gets the localisation package as its first object, so the texts of the stored language are
    /// loaded at creation, before any translator starts; the stored volumes are put into the sound system then too.
    /// </summary>
    private static Action<ParkingGame.Engine.Scene> WithTexts(Action<ParkingGame.Engine.Scene> build) => scene =>
    {
        var settings = scene.CreateObject("Localisation");
        settings.AddComponent<LocalizationManager>();
        settings.AddComponent<ParkingGame.Settings.StoredVolumes>();
        HouseAdDeck.Install(scene.World);
        UnusableStoredValues.Tell(scene.World);
        build(scene);
    };
}
