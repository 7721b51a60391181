using System.Diagnostics;
using System.Numerics;
using ParkingGame.Engine;

namespace ParkingGame.Bench.Ui;

/// <summary>
/// Cost of the interface's per-frame work headless (layout, hit testing, hover, held widgets, focus keys)
/// on a screen of many widgets: time and bytes allocated per frame, idle, with a pointer moving, with the
/// focus keys, and with a placement changing every frame (a full layout each frame).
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

        var panelRect = host.Find("Canvas/Panel")!.GetComponent<UiRect>()!;
        (string What, Action<long, InputState> Feed)[] cases =
        [
            ("idle", (_, _) => { }),
            ("pointer moving, held", (f, input) =>
            {
                input.MousePosition = new Vector2(50 + f % 1100, 100 + f % 500);
                input.SetMouseButton(0, true);
            }),
            ("tab key every other frame", (f, input) => input.SetKey(Key.Tab, f % 2 == 0)),
            // The layout is worked out again only after a change: a panel that moves every frame makes it run
            // every frame, which is what an idle frame cost when it ran regardless.
            ("a panel moving every frame", (f, _) => panelRect.AnchoredPosition = new Vector2(f % 2, 0)),
        ];
        // Every case once first, long enough for the runtime to compile its hot paths fully: otherwise the
        // first case measured pays for code the later ones find ready.
        foreach (var (what, feed) in cases) Measure(host, what, 2000, feed, print: false, minSeconds: 0.5);
        foreach (var (what, feed) in cases) Measure(host, what, 2000, feed, print: true, minSeconds: 0);
        return 0;
    }

    private static void Measure(HeadlessHost host, string what, int frames, Action<long, InputState> feed, bool print, double minSeconds)
    {
        host.InputFeeder = feed;
        var warm = Stopwatch.StartNew();
        do host.RunFrames(50); while (warm.Elapsed.TotalSeconds < minSeconds);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.RunFrames(frames);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        if (print) Console.WriteLine($"{what,-28} {sw.Elapsed.TotalMilliseconds * 1000 / frames,8:0.0} us/frame  {bytes / (double)frames,8:0.0} bytes/frame");
    }
}
