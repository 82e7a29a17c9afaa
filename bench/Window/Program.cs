/*
 * Runs the window bench from start to exit code: it parses the flags, writes a prepared save into
 * a new temporary directory, and lets the host run the game with a scripted pointer. The session
 * is fed after each frame and reports once the host has returned. Exit code 2 means bad flags, 1
 * an unfinished session, and a nonzero host code is passed on.
 */
using MergeLanes.Desktop;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Hosting;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.WindowBench;

var options = BenchOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(BenchOptions.Usage);
    return 2;
}

var dataDir = Path.Combine(Path.GetTempPath(), "mergelanes-window-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(dataDir);
try
{
    // The save has to be on disk before the host starts, because the game loads its board from
    // this directory.
    File.WriteAllText(Path.Combine(dataDir, SaveDataManager.SAVE_FILE_NAME), SaveDataJson.ToJson(BenchSession.SaveFor(options.Board)));
    var pointer = new ScriptedPointer();
    RaylibRenderer? renderer = null;
    BenchSession? session = null;
    int code = RaylibHost.Run(new RaylibHostOptions
    {
        DataDirectory = dataDir,
        Uncapped = true,
        Pointer = pointer,
        Boot = runtime =>
        {
            Analytics.Sdk.PublisherSdk.SetReadyDelay(runtime, 0f);
            GameLauncher.Boot(runtime);
        },
        Configure = setup =>
        {
            PlatformSetup.Configure(setup);
            renderer = setup.Renderer;
            renderer.AntiAliasing = options.AntiAliasing;
        },
        AfterFrame = runtime =>
        {
            // Created on the first frame, when Configure has already supplied the renderer.
            session ??= new BenchSession(options, renderer!, pointer);
            session.AfterFrame(runtime);
        },
    });
    if (code != 0) return code;
    if (session is null || !session.Finished)
    {
        Console.Error.WriteLine("The bench session did not finish: " + (session?.Failure ?? "no frame ran"));
        return 1;
    }
    session.Report(Console.Out);
    return 0;
}
finally
{
    try { Directory.Delete(dataDir, recursive: true); }
    catch (IOException) { }
}
