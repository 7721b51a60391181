namespace ParkingGame.Engine;

/// <summary>The game's scenes in order; index 0 is the first scene of the game.</summary>
public sealed class SceneList
{
    private readonly List<(string Name, Action<Scene> Build)> _scenes = new();

    public int Count => _scenes.Count;

    public SceneList Add(string name, Action<Scene> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene '{name}' is already in the scene list.");
        _scenes.Add((name, build));
        return this;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++) if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameAt(int index) => _scenes[index].Name;
    public IEnumerable<string> Names => _scenes.Select(s => s.Name);

    internal Action<Scene> BuilderAt(int index) => _scenes[index].Build;
}

/// <summary>Progress of a background scene load, for a loading screen. A routine can yield it to wait.</summary>
public sealed class LoadOperation : IWait
{
    internal LoadOperation(string sceneName) { SceneName = sceneName; }
    public string SceneName { get; }
    /// <summary>0 when asked, 0.9 once the new scene is built, 1 when it has replaced the current scene.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    public bool KeepWaiting => !IsDone;
}

/// <summary>Application services: quitting and opening links. Hosts provide them.</summary>
public interface IPlatformServices
{
    void Quit();
    /// <summary>Hands an http or https link to the desktop's link handler, without a shell.</summary>
    void OpenUrl(string url);
}

/// <summary>Platform services that only record what was asked (headless runs and tests).</summary>
public sealed class RecordingPlatform : IPlatformServices
{
    public bool QuitRequested { get; private set; }
    public List<string> OpenedUrls { get; } = new();
    public void Quit() => QuitRequested = true;
    public void OpenUrl(string url) => OpenedUrls.Add(url);
}
