using ParkingGame.Engine;
using ParkingGame.Level;
using ParkingGame.Menus;
using ParkingGame.Scenes;

namespace ParkingGame.Tests.Autopilot;

/// <summary>A level of a mode under the headless host, with its data folder, and what the tests compare of it.</summary>
public abstract class LevelHosts : IDisposable
{
    protected readonly string Dir = Path.Combine(Path.GetTempPath(), "parking-level-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A write the level started on a worker (a best run, a plate picture's folder scan) may still be closing
        // its file as the test ends; the scratch folder is let go a moment later rather than failing the test.
        for (int attempt = 0; Directory.Exists(Dir); attempt++)
        {
            try { Directory.Delete(Dir, recursive: true); }
            catch (IOException) when (attempt < 20) { Thread.Sleep(50); }
            catch (IOException) { return; }
        }
    }

    /// <summary>The level opened and played up to, with 500 coins to spend unless <paramref name="prefs"/> says otherwise.</summary>
    protected HeadlessHost Open(GameMode mode, int level, Action<PreferenceStore>? prefs = null)
    {
        var store = PreferenceStore.InMemory();
        store.SetInt(mode.CurrentLevelKey, level);
        store.SetInt(mode.OpenLevelCountKey, level + 1);
        store.SetInt(StoreKeys.Coins, 500);
        prefs?.Invoke(store);
        var host = new HeadlessHost(GameScenes.Create(), store);
        host.World.DataDirectory = Dir;
        return host.Start(mode.SceneName);
    }

    protected static ParkingManagerBase Manager(HeadlessHost host) => host.Scene.FindComponent<ParkingManagerBase>()!;

    protected static (float X, float Y, float Z, float Yaw) PoseOf(HeadlessHost host)
    {
        var t = host.Scene.FindWithTag("Player")!.Transform;
        return (t.Position.X, t.Position.Y, t.Position.Z, t.EulerAngles.Y);
    }

    /// <summary>The whole preference store, key by key.</summary>
    protected static string StoreOf(HeadlessHost host)
        => string.Join("\n", host.World.Prefs.Entries.OrderBy(e => e.Key, StringComparer.Ordinal).Select(e => $"{e.Key}={e.Value}"));

    /// <summary>Every shown label of a menu with its text: what the player reads on it.</summary>
    protected static string MenuOf(HeadlessHost host, string menu)
    {
        var labels = new List<Label>();
        host.Find("Menus/" + menu)!.GetComponentsInChildren(labels);
        return string.Join("\n", labels.Select(l => l.SceneObject.Path + "=" + l.Text));
    }
}
