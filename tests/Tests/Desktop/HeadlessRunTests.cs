using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "parking-desktop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (DirectoryNotFoundException) { }
    }

    private sealed class FrameCounter : Component
    {
        public static int Updates;
        protected internal override void Update() => Updates++;
    }

    private static SceneList Scenes()
    {
        var list = new SceneList();
        list.Add("First", s => s.CreateObject("cam").AddComponent<Camera>());
        list.Add("Second", s => s.CreateObject("counter").AddComponent<FrameCounter>());
        return list;
    }

    [Fact]
    public void RunsTheAskedScenesForTheAskedFrames()
    {
        FrameCounter.Updates = 0;
        int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 12, Scene = "Second", DataDir = _dir }, Scenes());
        Assert.Equal(0, rc);
        Assert.Equal(12, FrameCounter.Updates);
        Assert.True(Directory.Exists(_dir)); // progress is kept where asked
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithTheListOfScenes()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 1, Scene = "Nowhere", DataDir = _dir }, Scenes());
            Assert.Equal(2, rc);
        }
        finally { Console.SetError(old); }
        Assert.Contains("Nowhere", err.ToString());
        Assert.Contains("First, Second", err.ToString());
    }
}
