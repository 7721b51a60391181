using ParkingGame.Editor;
using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.LevelFormat;
using ParkingGame.Modes;
using ParkingGame.Platform.Localisation;

namespace ParkingGame.Scenes;

/// <summary>The scenes of the level editor and the players' levels: the editor, its test drive and "My levels".</summary>
public static class EditorSceneList
{
    public static void Add(SceneList list, Func<Action<Scene>, Action<Scene>> withTexts)
    {
        list.Add(EditorScenes.Editor, withTexts(s => EditorScene.Build(s, ProofLevel)));
        list.Add(EditorScenes.TestDrive, withTexts(BuildTestDrive));
        list.Add(EditorScenes.MyLevels, withTexts(BuildMyLevels));
    }

    /// <summary>The level under edit in the custom mode's level scene; every way out of it leads back to the editor.</summary>
    private static void BuildTestDrive(Scene scene)
    {
        var state = EditorState.Of(scene.World);
        LevelScene.Build(scene, GameModes.Custom, () => state.TestLevels ?? throw new LevelDataException(EditorChecks.FileName, -1, "(file)", "holds no level to test"));
        var results = new List<SuccessCustom>();
        foreach (var o in scene.RootObjects) o.GetComponentsInChildren(results, includeInactive: true);
        foreach (var r in results) r.garageName = EditorScenes.Editor;
        if (scene.FindComponent<ParkingGame.Kit.PauseMenu>() is { } pause) pause.garageName = EditorScenes.Editor;
        var canvas = UiBuilder.Canvas(scene, "TestDrive", sortOrder: 30);
        UiBuilder.Button(canvas, "BackToEditor", "Back to the editor", UiPlace.At(UiAnchor.TopRight, -20, -100, 260, 50),
            () => scene.World.LoadScene(EditorScenes.Editor), UiStyle.ButtonDanger, 22).Translated("editor.back");
    }

    /// <summary>The level scene a level under edit is proven in: the players' levels' mode on the one level.</summary>
    public static void ProofLevel(Scene scene, LevelSet set) => LevelScene.Build(scene, GameModes.Custom, set);

    /// <summary>"My levels": the proven levels of the data folder's levels folder, at the places the garage showed them.</summary>
    private static void BuildMyLevels(Scene scene)
        => LevelScene.Build(scene, GameModes.Custom, () => MyLevels.Playable(scene.World));
}
