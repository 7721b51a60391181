using System.Diagnostics;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Ui;

/// <summary>
/// Cost of the interface's per-frame work headless (layout, hit testing, hover, held widgets, focus keys)
/// on a screen of many widgets: time and bytes allocated per frame, idle and with a pointer moving.
/// </summary>
public sealed class UiFrameCommand : IBenchCommand
{
    public string Name => "ui-frame";
    public string Description => "interface input and layout per frame: time and allocations with ~250 widgets";

    public int Run(string[] args)
    {
        var scenes = new SceneList().Add("grid", scene =>
        {
            var canvas = UiBuilder.Canvas(scene);
            var panel = UiBuilder.Panel(canvas, "Panel", UiPlace.Fill(20, 20, 20, 20));
            for (int row = 0; row < 12; row++)
                for (int col = 0; col < 10; col++)
                    UiBuilder.Button(panel, $"B{row}_{col}", $"{row * 10 + col + 1}", UiPlace.At(UiAnchor.TopLeft, 10 + col * 120, -10 - row * 55, 110, 48), () => { });
            UiBuilder.Dropdown(canvas, "Lang", ["English", "Türkçe"], UiPlace.At(UiAnchor.BottomRight, -10, 10, 200, 50));
        });
        using var host = new HeadlessHost(scenes);
        host.Start();
        host.RunFrames(10);

        Measure(host, "idle", 2000, (_, _) => { });
        Measure(host, "pointer moving, held", 2000, (f, input) =>
        {
            input.MousePosition = new Vector2(50 + f % 1100, 100 + f % 500);
            input.SetMouseButton(0, true);
        });
        Measure(host, "tab key every other frame", 2000, (f, input) => input.SetKey(Key.Tab, f % 2 == 0));
        return 0;
    }

    private static void Measure(HeadlessHost host, string what, int frames, Action<long, InputState> feed)
    {
        host.InputFeeder = feed;
        host.RunFrames(50);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what,-28} {sw.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} us/frame  {bytes / (double)frames,8:0.0} bytes/frame");
    }
}
