using System.Globalization;
using Raylib_cs;

// The smallest Raylib-cs program that opens a window and draws a frame: the start-up the game is
// compared with. It says so on standard error, as the game's log does, and closes. Given a number
// of frames (and a size, WIDTHxHEIGHT), it clears and shows that many at the display's rate first,
// then prints its resident memory (VmRSS and VmHWM, MB): the published game's memory is compared
// with it.
int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1;
var size = args.Length > 1 ? args[1].Split('x') : ["1280", "720"];
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture), "bare window");
if (frames > 1)
{
    int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
    Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
}
for (int i = 0; i < frames; i++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(245, 243, 238, 255));
    Raylib.EndDrawing();
    if (i == 0) Console.Error.WriteLine("First frame drawn.");
}
if (frames > 1 && File.Exists("/proc/self/status"))
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal) || line.StartsWith("VmHWM:", StringComparison.Ordinal))
            Console.WriteLine(line);
Raylib.CloseWindow();
