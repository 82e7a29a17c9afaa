using System.Collections.Concurrent;
using MergeLanes.Engine.RaylibBackend.Platform;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Smoke;

/// <summary>
/// One real window for the tests of a collection, on a thread of its own: the GL context is bound to
/// the thread that made it, while xunit may run successive tests on different threads.
/// </summary>
public sealed class WindowThread : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private RaylibWindow? _window;

    public WindowThread()
    {
        _thread = new Thread(() =>
        {
            foreach (var job in _work.GetConsumingEnumerable()) job();
        })
        { IsBackground = true, Name = "window" };
        _thread.Start();
        if (DisplayFacts.Available) Run(() => _window = RaylibWindow.TryOpen(out _));
    }

    /// <summary>The open window, or null when none could be opened.</summary>
    public RaylibWindow? Window => _window;

    public T Run<T>(Func<T> job)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try { result = job(); }
            catch (Exception ex) { failure = ex; }
            finally { done.Set(); }
        });
        done.Wait();
        if (failure is not null) throw new AggregateException(failure);
        return result;
    }

    public void Run(Action job) => Run(() => { job(); return 0; });

    /// <summary>Sizes the window and lays it out again; call it on the window thread.</summary>
    public static void Resize(RaylibWindow window, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        // The window manager may take a few polls to apply the size.
        for (int i = 0; i < 10 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        window.UpdateLayout();
    }

    public void Dispose()
    {
        if (_window is not null) Run(() => _window.Dispose());
        _work.CompleteAdding();
        _thread.Join();
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowThread>
{
    public const string Name = "window";
}
