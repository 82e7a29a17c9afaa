// The real game's start in its window, through the executable's own path (flags, data directory, lock,
// display check, window): milliseconds from process start to the first frame presented (the launch cover)
// and to the first frame that takes the player's tap (the start overlay waiting for it), then it quits.
using System.Diagnostics;
using System.Globalization;
using MergeLanes.Desktop;

var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double Since() => (DateTime.UtcNow - started).TotalMilliseconds;

string dataDir = Path.Combine(Path.GetTempPath(), "mergelanes-startup-" + Guid.NewGuid().ToString("N"));
double? first = null, interactive = null;
// Not through LINQ: its library would be loaded on the path being timed, which the game itself does not load there.
bool verbose = Array.IndexOf(args, "--frames") >= 0;
int code;
try
{
    code = DesktopMain.Run(new[] { "--data-dir", dataDir }, runtime =>
    {
        if (verbose) Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "frame {0}: {1:0} ms, {2}", runtime.FrameCount, Since(), GameMain.Instance?.CurrentState));
        if (GameMain.Instance?.CurrentState != GameMain.GameState.GameStart) return;
        interactive = Since();
        runtime.QuitRequested = true;
    }, coverShown: () => first ??= Since());
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}
if (code != 0 || first is null || interactive is null)
{
    Console.Error.WriteLine($"the game stopped before its first interactive frame (exit {code})");
    return 1;
}
Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game: first frame {0:0} ms, first interactive frame {1:0} ms", first, interactive));
return 0;
