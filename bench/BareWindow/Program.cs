using Raylib_cs;

// The start bench's yardstick: a plain program that opens a raylib window, draws one cleared frame, says so
// on standard error in the words the game's start trace uses, and closes. It shares nothing with the game
// (not its engine, not the bench program), so its start is what raylib and the runtime cost alone.
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(1280, 720, "bare");
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.SkyBlue);
Raylib.EndDrawing();
Console.Error.WriteLine("first frame shown");
Raylib.CloseWindow();
