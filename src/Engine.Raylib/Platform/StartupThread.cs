namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Runs a slow first step of opening the window (loading a library, asking the X server) on a thread of its
/// own, so that it overlaps the executable's start; whoever needs the answer waits for it there.
/// </summary>
internal static class StartupThread
{
    /// <summary>
    /// Runs <paramref name="work"/> on a new thread. The work keeps its own answer (and its own failure) for whoever
    /// asks, who then asks again on its own if need be; nothing the work throws goes further.
    /// </summary>
    public static void Run(string name, Action work) =>
        new Thread(() =>
        {
            try { work(); }
            catch (Exception) { }
        })
        { IsBackground = true, Name = name }.Start();
}
