/*
 * Draws one scene of sample widgets in a real window, saves three PNG screenshots and prints what
 * a frame allocates and how long it takes. Build makes the scene and hands back the three widgets
 * that Run drives by code, while the local function Frame takes every frame through input, update,
 * drawing and an optional screenshot. Run plays a fixed sequence on one world: pointer, touch and
 * focus together, then an open dropdown, then the measurement, then a narrower window. Input and
 * the open dropdown are cleared between these stages, so a new stage has to leave the interface as
 * it found it.
 */
using System.Numerics;
using ParkingGame.Desktop.Ui;
using ParkingGame.Engine;
using R = Raylib_cs;

namespace ParkingGame.Bench.Ui;

/// <summary>
/// Opens a window, draws a sample of every widget and saves screenshots, then reports what drawing
/// allocates per frame. Needs a display (run under xvfb-run on a server); skipped without one.
/// </summary>
public sealed class UiShotCommand : IBenchCommand
{
    public string Name => "ui-shot";
    public string Description => "draw sample widgets, save PNG screenshots to DIR (default: temp), print draw allocations";

    public int Run(string[] args)
    {
        // Skipped only when both variables are unset or empty. The result is still 0, so a script
        // that runs this on a server without a display does not fail here.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("ui-shot: no display; skipped (run it under xvfb-run)");
            return 0;
        }
        string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "ui-shot");
        Directory.CreateDirectory(dir);

        // The scene's builder fills these three when it runs, so they hold null until the world
        // has built the scene; the first call of Frame already uses the backdrop.
        Dropdown lang = null!;
        Button play = null!;
        Image backdrop = null!;
        var scenes = new SceneList().Add("demo", scene => Build(scene, out lang, out play, out backdrop));
        var world = new World(scenes);
        world.Start();

        // raylib reads this flag while it creates the window, so it has to be set before
        // InitWindow.
        R.Raylib.SetConfigFlags(R.ConfigFlags.Msaa4xHint);
        R.Raylib.InitWindow(1280, 720, "interface sample");
        var layer = new UiLayer(world);
        layer.Load();
        Console.WriteLine($"font: {layer.FontSource}");

        // Runs one whole frame. The width and height must match the window's, since both the input
        // and the drawing take them; a null shot saves nothing. The fixed step of 1/60 s keeps
        // world time the same however slowly the machine draws.
        void Frame(int w, int h, string? shot)
        {
            world.Input.ScreenWidth = w;
            world.Input.ScreenHeight = h;
            world.Input.NextFrame();
            world.Update(1f / 60f);
            // The offset moves in the measured frames too: 300 of them add 0.6 to it.
            backdrop.Material.TextureOffset += new Vector2(0.002f, 0);
            R.Raylib.BeginDrawing();
            R.Raylib.ClearBackground(new R.Color(60, 90, 120, 255));
            layer.Draw(w, h);
            if (shot != null)
            {
                R.Rlgl.DrawRenderBatchActive(); // flush the batch so the read-back sees it
                // Read before EndDrawing, which swaps the buffers. The image is native memory that
                // the garbage collector does not see, so UnloadImage has to free it.
                var img = R.Raylib.LoadImageFromScreen();
                R.Raylib.ExportImage(img, Path.Combine(dir, shot));
                R.Raylib.UnloadImage(img);
                Console.WriteLine($"saved {Path.Combine(dir, shot)}");
            }
            R.Raylib.EndDrawing();
            world.EndFrame();
        }

        for (int i = 0; i < 3; i++) Frame(1280, 720, null);
        // Pointer over one button, a finger holding another, keyboard focus on a third.
        var scene = world.ActiveScene!;
        // The paths are built from the names given in Build, so renaming a widget there makes this
        // throw on null.
        Vector2 Center(string path) => scene.Find(path)!.GetComponent<UiRect>()!.ScreenRect.Center;
        world.Input.MousePosition = Center("Canvas/Menu/Garage");
        world.Input.SetTouches([new Touch { FingerId = 1, Position = Center("Canvas/Menu/Shop"), Phase = TouchPhase.Began }]);
        Frame(1280, 720, null);
        // The same finger id goes from Began to Stationary, so the second frame sees one finger
        // still holding and not a new press.
        world.Input.SetTouches([new Touch { FingerId = 1, Position = Center("Canvas/Menu/Shop"), Phase = TouchPhase.Stationary }]);
        world.Ui.Focus(play);
        Frame(1280, 720, "menu-focus.png");
        world.Input.ClearTouches();
        world.Input.MousePosition = Vector2.Zero;

        world.Ui.Focus(null);
        lang.Show();
        for (int i = 0; i < 2; i++) Frame(1280, 720, null);
        Frame(1280, 720, "dropdown-open.png");
        lang.Hide();

        // Allocation while nothing changes: the steady state of a menu.
        for (int i = 0; i < 30; i++) Frame(1280, 720, null);
        // Counts managed bytes of this thread only, so native memory taken by raylib is not in the
        // figure. The null shot keeps the PNG saving out of both results.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        const int frames = 300;
        for (int i = 0; i < frames; i++) Frame(1280, 720, null);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The time includes presenting the frame, which under a virtual display is mostly the software copy.
        Console.WriteLine($"frame (input, layout, draw, present): {bytes / (double)frames:0.#} bytes allocated and {sw.Elapsed.TotalMilliseconds / frames:0.00} ms per frame over {frames} frames");

        // A smaller window of another shape.
        R.Raylib.SetWindowSize(960, 720);
        for (int i = 0; i < 3; i++) Frame(960, 720, null);
        Frame(960, 720, "menu-960x720.png");

        layer.Unload();
        R.Raylib.CloseWindow();
        world.Shutdown();
        return 0;
    }

    private static void Build(Scene scene, out Dropdown lang, out Button play, out Image backdrop)
    {
        var canvas = UiBuilder.Canvas(scene);
        backdrop = UiBuilder.Image(canvas, "Backdrop", UiPlace.Fill(), Checker(), new Color(1, 1, 1, 0.35f));
        backdrop.Material.TextureScale = new Vector2(4, 2);

        var hud = UiBuilder.Label(canvas, "Clock", "Süre: <b>01:23</b>  <color=yellow>3/3</color>",
            UiPlace.At(UiAnchor.TopLeft, 24, -16, 420, 50), UiStyle.TextSize, align: TextAlign.Left, rich: true);
        hud.Shadow = true;
        UiBuilder.Label(canvas, "Coins", "<size=34><b>12.450</b></size> <color=#9fe29f>+250</color>",
            UiPlace.At(UiAnchor.TopRight, -24, -16, 360, 50), align: TextAlign.Right, rich: true).Shadow = true;

        var panel = UiBuilder.Panel(canvas, "Menu", UiPlace.Center(0, -10, 560, 560));
        UiBuilder.Label(panel, "Title", "Park Et!", UiPlace.At(UiAnchor.Top, 0, -24, 500, 70), UiStyle.TitleSize, bold: true);
        UiBuilder.Label(panel, "Body",
            "Aracı park alanına <b>dört saniye</b> durdur. Çarpma sayısı <color=#ff6b5b>yıldızları</color> düşürür. ĞÜŞİÖÇ ığüşöç",
            UiPlace.At(UiAnchor.Top, 0, -100, 500, 80), UiStyle.SmallSize, new Color(0.9f, 0.92f, 0.95f), rich: true);
        play = UiBuilder.Button(panel, "Play", "Oyna", UiPlace.At(UiAnchor.Top, 0, -200, 320, 70), colour: UiStyle.ButtonGo);
        // Garage and Shop fill Play's width: their places are 170 apart and each is 150 wide,
        // which leaves a gap of 20 and makes 320 in all.
        UiBuilder.Button(panel, "Garage", "Garaj", UiPlace.At(UiAnchor.Top, -85, -290, 150, 64));
        UiBuilder.Button(panel, "Shop", "Mağaza", UiPlace.At(UiAnchor.Top, 85, -290, 150, 64));
        var locked = UiBuilder.Button(panel, "Locked", "Kilitli", UiPlace.At(UiAnchor.Top, 0, -370, 320, 60));
        locked.Interactable = false;
        lang = UiBuilder.Dropdown(panel, "Language", ["English", "Türkçe", "Deutsch", "Español"], UiPlace.At(UiAnchor.Bottom, -120, 30, 260, 56), 1);
        UiBuilder.Toggle(panel, "Sound", "Ses", UiPlace.At(UiAnchor.Bottom, 150, 30, 180, 56), isOn: true);

        UiBuilder.Button(canvas, "Pause", "II", UiPlace.At(UiAnchor.TopRight, -24, -80, 64, 64), colour: UiStyle.ButtonDanger);
        var gas = UiBuilder.Button(canvas, "Gas", "GAZ", UiPlace.At(UiAnchor.BottomRight, -30, 30, 120, 160), colour: new Color(0.15f, 0.15f, 0.18f, 0.8f), fontSize: 22);
        gas.Navigable = false;
    }

    /// <summary>
    /// Makes a 64 by 64 RGBA texture of 16-pixel squares. Four squares fit across, an even number,
    /// so the dark and light squares still alternate where the texture repeats.
    /// </summary>
    private static Texture Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Integer division gives the square's column and row: pixel (0, 0) has the sum 0
                // and is dark, pixel (16, 0) has the sum 1 and is light.
                bool dark = ((x / 16) + (y / 16)) % 2 == 0;
                // Rows follow each other with four bytes a pixel, so x = 1, y = 2 starts at (2 *
                // 64 + 1) * 4 = 516.
                int i = (y * n + x) * 4;
                px[i] = dark ? (byte)40 : (byte)200;
                px[i + 1] = dark ? (byte)60 : (byte)210;
                px[i + 2] = dark ? (byte)80 : (byte)220;
                px[i + 3] = 255;
            }
        return new Texture(n, n, px);
    }
}
