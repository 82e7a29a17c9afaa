namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// Runs a slow first step of opening the window (loading a library, asking the X server) on a thread of its
/// own, so that it overlaps the executable's start; whoever needs the answer waits for it there.
/// </summary>
internal static class StartupThread
{
    /// <summary>The answer of <paramref name="work"/>, or the exception it threw, once the thread has run it.</summary>
    public static Task<T> Start<T>(string name, Func<T> work)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { answer.SetResult(work()); }
            catch (Exception ex) { answer.SetException(ex); }
        }) { IsBackground = true, Name = name }.Start();
        return answer.Task;
    }
}
