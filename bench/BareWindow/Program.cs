// The least a Raylib-cs program does to show a frame: open the game's window size, clear it, present it.
// Prints the milliseconds from process start to that first presented frame, then closes. No frame-rate
// target: raylib would sleep out the rest of a 60 fps frame after the swap, which the game's first frame does not.
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(540, 960, "Merge Lanes bare window");
Raylib.BeginDrawing();
Raylib.ClearBackground(new Color(135, 189, 237, 255));
Raylib.EndDrawing();
double ms = (DateTime.UtcNow - started).TotalMilliseconds;
Raylib.CloseWindow();
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare: first frame {0:0} ms", ms));
return 0;
