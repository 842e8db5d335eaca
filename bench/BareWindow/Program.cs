using Raylib_cs;

// The smallest Raylib-cs program that opens a window and draws a frame: the start-up the game is
// compared with. It says so on standard error, as the game's log does, and closes.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(245, 243, 238, 255));
Raylib.EndDrawing();
Console.Error.WriteLine("First frame drawn.");
Raylib.CloseWindow();
