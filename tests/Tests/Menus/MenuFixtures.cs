using ParkingGame.Engine;
using ParkingGame.Platform;

namespace ParkingGame.Tests.Menus;

/// <summary>A preference backend that keeps every committed change in order.</summary>
internal sealed class RecordingBackend : IPreferenceBackend
{
    private readonly Dictionary<string, PrefValue> _initial;
    public RecordingBackend(Dictionary<string, PrefValue>? initial = null) { _initial = initial ?? new(); }

    public List<KeyValuePair<string, PrefValue?>> Changes { get; } = new();
    public int Clears { get; private set; }

    public IReadOnlyDictionary<string, PrefValue> LoadAll() => _initial;

    public void Commit(IReadOnlyList<KeyValuePair<string, PrefValue?>> changes, bool clearFirst)
    {
        if (clearFirst) Clears++;
        Changes.AddRange(changes);
    }

    public void Backup() { }
    public void Dispose() { }
}

/// <summary>Stands in for the kit's pause menu: records when it was resumed and what the store held then.</summary>
internal sealed class TestPauseMenu : Component, IPauseMenu
{
    public List<string> Calls = new();
    public string WatchedKey = "";

    public void Resume()
    {
        Calls.Add("resume (stored " + (Prefs.HasKey(WatchedKey) ? Prefs.GetInt(WatchedKey).ToString() : "nothing") + ")");
        Time.TimeScale = 1f;
    }
}

internal static class Scenes
{
    /// <summary>A scene list with the given scenes, each empty unless a builder is given.</summary>
    public static SceneList With(params (string Name, Action<Scene>? Build)[] scenes)
    {
        var list = new SceneList();
        foreach (var (name, build) in scenes) list.Add(name, build ?? (_ => { }));
        return list;
    }

    public static SceneObject Hidden(Scene scene, string name, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }
}
