using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Platform.Localisation;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Scenes;

namespace ParkingGame.Editor;

/// <summary>The scenes of the level editor and the players' levels: the editor, its test drive and "My levels".</summary>
public static class EditorScenes
{
    public const string Editor = "LevelEditor";
    public const string TestDrive = "EditorTestDrive";
    public const string MyLevels = "MyLevels";

    public static void Add(SceneList list, Func<Action<Scene>, Action<Scene>> withTexts)
    {
        list.Add(Editor, withTexts(EditorScene.Build));
        list.Add(TestDrive, withTexts(BuildTestDrive));
        list.Add(MyLevels, withTexts(BuildMyLevels));
    }

    /// <summary>The level under edit in the custom mode's level scene; every way out of it leads back to the editor.</summary>
    private static void BuildTestDrive(Scene scene)
    {
        var state = EditorState.Of(scene.World);
        LevelScene.Build(scene, GameModes.Custom, () => state.TestLevels ?? throw new LevelDataException(EditorChecks.FileName, -1, "(file)", "holds no level to test"));
        var results = new List<SuccessCustom>();
        foreach (var o in scene.RootObjects) o.GetComponentsInChildren(results, includeInactive: true);
        foreach (var r in results) r.garageName = Editor;
        var canvas = UiBuilder.Canvas(scene, "TestDrive", sortOrder: 30);
        UiBuilder.Button(canvas, "BackToEditor", "Back to the editor", UiPlace.At(UiAnchor.TopRight, -20, -100, 260, 50),
            () => scene.World.LoadScene(Editor), UiStyle.ButtonDanger, 22).Translated("editor.back");
    }

    /// <summary>"My levels": the proven levels of the data folder's levels folder, each proven again before it is offered.</summary>
    private static void BuildMyLevels(Scene scene)
        => LevelScene.Build(scene, GameModes.Custom, () => ParkingGame.Editor.MyLevels.Read(scene.World.DataDirectory).Levels);
}
