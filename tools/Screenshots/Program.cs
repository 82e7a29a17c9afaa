using MergeLanes.Desktop;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Hosting;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Screenshots;

// Plays one scripted session of the real game in its window and writes a still of each moment
// a newcomer meets: start, merge, drag, the keys' cell cursor, refused drop, fight, clear and fail.
string output = Path.GetFullPath(args.Length > 0 ? args[0] : "docs");
Directory.CreateDirectory(output);
string data = Path.Combine(Path.GetTempPath(), "mergelanes-shots-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
// A returning player with savings, so the stills show a fuller board than a first launch allows.
File.WriteAllText(Path.Combine(data, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(new SaveData { isFirstMoneyGetted = true, havingCoin = 700 }));
var pointer = new ScriptedPointer();
var keys = new ScriptedKeyboard();
RaylibRenderer? renderer = null;
ShotDirector? director = null;
int code = RaylibHost.Run(new RaylibHostOptions
{
    DataDirectory = data,
    Pointer = pointer,
    Keyboard = keys,
    Configure = setup =>
    {
        PlatformSetup.Configure(setup);
        renderer = setup.Renderer;
    },
    Boot = runtime =>
    {
        GameLauncher.Boot(runtime);
        director = ShotDirector.Attach(pointer, keys, renderer!, output);
    },
});
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
if (code != 0) return code;
if (director is null || !director.Finished)
{
    Console.Error.WriteLine($"screenshots: the session stopped early ({director?.Progress ?? "not started"}).");
    return 1;
}
foreach (var shot in director.Written) Console.WriteLine(shot);
return 0;
