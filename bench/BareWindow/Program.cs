using Raylib_cs;

// Opens a window like the game's, draws one frame with a line of text, and quits.
// --hold N keeps drawing for N frames (to read the resident size of a bare window).
var frames = args.Length == 2 && args[0] == "--hold" && int.TryParse(args[1], out var n) ? n : 1;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Bare window");
for (var i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.DarkBlue);
    Raylib.DrawText("Bare window", 40, 40, 40, Color.RayWhite);
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
