using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Tests.UI;

/// <summary>A one-scene game whose interface a test builds, with helpers to drive the pointer and keys.</summary>
internal sealed class UiFixture : IDisposable
{
    public HeadlessHost Host { get; }
    private readonly Queue<Action<InputState>> _script = new();

    public UiFixture(Action<SceneObject> build, int width = 1280, int height = 720)
    {
        var scenes = new SceneList().Add("ui", scene => build(UiBuilder.Canvas(scene)));
        Host = new HeadlessHost(scenes);
        Host.Input.ScreenWidth = width;
        Host.Input.ScreenHeight = height;
        Host.InputFeeder = (_, input) => { if (_script.Count > 0) _script.Dequeue()(input); };
        Host.Start();
        Host.Step();
    }

    public World World => Host.World;
    public UiSystem Ui => Host.World.Ui;

    /// <summary>Runs one frame with the input changed by <paramref name="change"/> first (the rest stays as it was).</summary>
    public void Frame(Action<InputState> change)
    {
        _script.Enqueue(change);
        Host.Step();
    }

    public void MouseDown(Vector2 at) => Frame(i => { i.MousePosition = at; i.SetMouseButton(0, true); });
    public void MouseUp(Vector2 at) => Frame(i => { i.MousePosition = at; i.SetMouseButton(0, false); });
    public void Click(Vector2 at) { MouseDown(at); MouseUp(at); }
    public void Key(Key key) { Frame(i => i.SetKey(key, true)); Frame(i => i.SetKey(key, false)); }

    public static Vector2 CenterOf(Component c) => c.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;

    public void Dispose() => Host.Dispose();
}
