using ParkingGame.Desktop;
using ParkingGame.Engine;

namespace ParkingGame.Tests.Desktop;

public class HeadlessRunTests
{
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
        int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 12, Scene = "Second" }, Scenes());
        Assert.Equal(0, rc);
        Assert.Equal(12, FrameCounter.Updates);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithTheListOfScenes()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            int rc = ParkingGame.Desktop.Program.Run(new DesktopOptions { Headless = true, Frames = 1, Scene = "Nowhere" }, Scenes());
            Assert.Equal(2, rc);
        }
        finally { Console.SetError(old); }
        Assert.Contains("Nowhere", err.ToString());
        Assert.Contains("First, Second", err.ToString());
    }
}
