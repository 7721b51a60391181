namespace ParkingGame.Editor;

/// <summary>The names of the level editor's scenes and the players' levels' (built among the scenes, in <c>EditorSceneList</c>).</summary>
public static class EditorScenes
{
    public const string Editor = "LevelEditor";
    public const string TestDrive = "EditorTestDrive";
    public const string MyLevels = "MyLevels";
}
