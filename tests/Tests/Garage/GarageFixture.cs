using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Garage;

/// <summary>
/// The main menu and the garage as the game builds them, with an empty stand-in for each mode's level scene
/// (so a confirmed level lands somewhere we can see by name) and the daily challenge's scene.
/// </summary>
internal sealed class GarageFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public PreferenceStore Prefs => Host.World.Prefs;

    private readonly HashSet<Key> _keysThisFrame = new();

    /// <summary>
    /// Starts the game in the main menu (which writes the first-run defaults), then applies
    /// <paramref name="afterFirstRun"/> to the store and, when <paramref name="scene"/> names another scene, loads it.
    /// </summary>
    public GarageFixture(string scene = GameScenes.MainMenu, Action<PreferenceStore>? afterFirstRun = null)
    {
        var list = new SceneList();
        list.Add(GameScenes.MainMenu, MainMenuScene.Build);
        list.Add(GarageScene.Name, GarageScene.Build);
        foreach (var mode in GameModes.All) list.Add(mode.SceneName, _ => { });
        // The daily challenge's scene is the real one: its level is made for the day the tile showed.
        list.Add(GameModes.Daily.SceneName, ParkingGame.Scenes.DailyScene.Build);
        Host = new HeadlessHost(list, PreferenceStore.InMemory());
        // Keys are fed through the input layer one frame at a time, as a player presses them.
        Host.InputFeeder = (_, input) =>
        {
            input.ReleaseAll();
            foreach (var k in _keysThisFrame) input.SetKey(k, true);
            _keysThisFrame.Clear();
        };
        Host.Start(GameScenes.MainMenu);
        Host.Step();
        if (afterFirstRun != null)
        {
            afterFirstRun(Prefs);
            if (scene == GameScenes.MainMenu) Host.World.LoadScene(GameScenes.MainMenu);
        }
        if (scene != GameScenes.MainMenu) Host.World.LoadScene(scene);
        Host.Step();
    }

    public string SceneName => Host.World.ActiveSceneName;

    /// <summary>Presses a shown button by its caption and runs a frame; fails the test if there is none.</summary>
    public void Click(string caption)
    {
        Assert.True(Host.Click(caption), $"no shown, interactable button \"{caption}\" in {SceneName}");
        Host.Step();
    }

    public void Press(Key key)
    {
        _keysThisFrame.Add(key);
        Host.Step();
        Host.Step(); // released again, so the next press is a new one
    }

    /// <summary>Runs frames until the named scene is the active one.</summary>
    public void WaitForScene(string name)
    {
        Assert.True(Host.RunUntil(() => SceneName == name, 300), $"scene \"{name}\" never loaded (now {SceneName})");
        Host.Step(); // its components start
    }

    public SceneObject Object(string path) => Host.Find(path) ?? throw new Xunit.Sdk.XunitException($"no object {path} in {SceneName}");

    public T Only<T>() where T : Component => Host.Scene.FindComponent<T>() ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in {SceneName}");

    /// <summary>The shown button with the caption, or null.</summary>
    public Button? Button(string caption)
    {
        var all = new List<Button>();
        Host.Scene.FindComponents(all);
        return all.FirstOrDefault(b => b.IsActiveAndEnabled && b.Caption == caption);
    }

    public void Dispose() => Host.Dispose();
}
