using Raylib_cs;

namespace ParkingGame.Desktop.Crash;

/// <summary>
/// The last screen after a crash, drawn with raylib's own font so it needs nothing of the game that may have
/// broken: what happened and where the report is. It stays until the player presses a key or a mouse button or
/// closes the window; a run with a frame count shows it for a few frames (and saves it as the screenshot asked for).
/// </summary>
internal static class CrashScreen
{
    private static readonly Color Background = new(24, 28, 36, 255);
    private static readonly Color Title = new(255, 196, 64, 255);
    private static readonly Color Text = new(230, 232, 236, 255);
    private static readonly Color Subtle = new(150, 156, 168, 255);

    public static void Show(Exception error, string? reportPath, DesktopOptions options)
    {
        // Whatever the broken frame left bound: back to the window's own framebuffer and plain 2D drawing.
        Raylib.EndTextureMode();
        Raylib.EndMode3D();
        Raylib.EndShaderMode();
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Rlgl.DisableDepthTest();
        Raylib.ShowCursor();
        Raylib.EnableCursor();

        var lines = new List<(string Text, int Size, Color Colour)>
        {
            ("Car Parking stopped on an unexpected error.", 30, Title),
            ("", 12, Text),
        };
        foreach (var l in Wrap($"{error.GetType().Name}: {error.Message}", 80)) lines.Add((l, 20, Text));
        lines.Add(("", 12, Text));
        lines.Add(("Your progress is saved as it was before the error.", 20, Text));
        lines.Add(("", 12, Text));
        if (reportPath != null)
        {
            lines.Add(("The crash report is in:", 20, Text));
            foreach (var l in Wrap(reportPath, 80)) lines.Add(("  " + l, 20, Title));
            lines.Add(("Please send it, with game.log from the same folder, to the developers.", 20, Text));
        }
        else lines.Add(("The crash report could not be written; standard error has the details.", 20, Text));
        lines.Add(("", 12, Text));
        lines.Add(("Press a key or close the window to quit.", 20, Subtle));

        bool timed = options.Frames > 0 || options.Script != null;
        for (int frame = 0; ; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Background);
            float y = 60;
            foreach (var (text, size, colour) in lines)
            {
                if (text.Length > 0) Raylib.DrawText(text, 60, (int)y, size, colour);
                y += size + 8;
            }
            Raylib.EndDrawing();
            if (timed)
            {
                if (frame < 2) continue;
                if (options.Screenshot != null) SaveShot(options.Screenshot);
                return;
            }
            if (Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) return;
        }
    }

    private static void SaveShot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
    }

    private static IEnumerable<string> Wrap(string text, int width)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            string rest = paragraph.TrimEnd();
            while (rest.Length > width)
            {
                int cut = rest.LastIndexOf(' ', width);
                if (cut <= 0) cut = width;
                yield return rest[..cut];
                rest = rest[cut..].TrimStart();
            }
            yield return rest;
        }
    }
}
