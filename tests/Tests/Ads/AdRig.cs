using ParkingGame.Engine;
using ParkingGame.Platform.Ads;

namespace ParkingGame.Tests.Ads;

/// <summary>
/// A one-scene game with the house ad networks set to the given outcomes (by default every load fills at once),
/// run headless. The scene is built by the test; <see cref="Ui"/> is a canvas to put buttons and labels on.
/// </summary>
internal sealed class AdRig : IDisposable
{
    public HeadlessHost Host { get; }
    public AdServices Ads { get; }
    public World World => Host.World;
    public PreferenceStore Prefs => Host.World.Prefs;

    private AdRig(HeadlessHost host, AdServices ads) { Host = host; Ads = ads; }

    public static AdRig Start(Action<Scene, SceneObject> build, AdSettings? settings = null, int? coins = null)
    {
        var list = new SceneList().Add("Ads", s => build(s, UiBuilder.Canvas(s, "Ui")));
        var prefs = PreferenceStore.InMemory();
        if (coins is int c) prefs.SetInt("Coins", c);
        var host = new HeadlessHost(list, prefs);
        var ads = AdServices.Install(host.World, settings ?? AdSettings.Filling(0));
        host.Start();
        return new AdRig(host, ads);
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    /// <summary>Runs a frame, then frames until every load has been handled.</summary>
    public void Settle()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => Ads.LoadsInFlight == 0 && World.GameThread.Pending == 0, 600), "loads never finished");
    }

    public HouseAdScreen Screen => Ads.Screen;

    /// <summary>Runs frames of real time while a full-screen advertisement shows (game time stands still then).</summary>
    public void Watch(float seconds) => Host.RunSeconds(seconds);

    public int Coins => Prefs.GetInt("Coins");

    public static Button Button(SceneObject ui, string caption) => UiBuilder.Button(ui, caption, caption, UiPlace.Center(0, 0, 200, 60));
    public static Label Label(SceneObject ui, string text = "") => UiBuilder.Label(ui, "Label", text, UiPlace.At(UiAnchor.Top, 0, 0, 200, 40));
    public static SceneObject Panel(SceneObject ui, string name, bool shown = true)
    {
        var p = UiBuilder.Group(ui, name, UiPlace.Fill());
        p.SetActive(shown);
        return p;
    }

    public void Dispose() => Host.Dispose();
}
