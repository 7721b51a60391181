using ParkingGame.Engine;
using ParkingGame.Scenes;

namespace ParkingGame.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var scenes = GameScenes.Create();
        using var host = new HeadlessHost(scenes);
        host.Start();
        host.RunFrames(10);
        Console.WriteLine(host.World.ActiveSceneName);
        return 0;
    }
}
