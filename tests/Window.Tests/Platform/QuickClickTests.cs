using MergeLanes.Engine;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Platform;

/// <summary>A click whose press and release reach the window between two frames, as xdotool and touchpads send them.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickTests
{
    private readonly WindowThread _window;

    public QuickClickTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void A_quick_click_in_the_window_is_sampled_as_a_press_and_a_release()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Skip.IfNot(X11Window.HasXdotool, "needs xdotool to click");
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        string? id = X11Window.FindByPid(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.NotNull(id);
        var pointer = _window.Window!.Pointer;
        _window.Run(() => Frames(pointer, 5));
        X11Window.Xdotool("mousemove", "--window", id, "100", "100");
        X11Window.Xdotool("click", "--window", id, "1");

        // A busy X server may deliver the click a few hundred milliseconds late: wait for it up to two seconds.
        var samples = new List<PointerSample>();
        for (int tries = 0; tries < 10 && !samples.Exists(s => s.Pressed); tries++)
            samples.AddRange(_window.Run(() => Frames(pointer, 10)));

        Assert.Contains(samples, s => s.Pressed && s.Released && !s.Held);
        Assert.DoesNotContain(samples, s => s.Held);
    }

    private static List<PointerSample> Frames(IPointerDevice pointer, int count)
    {
        var samples = new List<PointerSample>();
        for (int i = 0; i < count; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
            samples.Add(pointer.Sample());
            Thread.Sleep(20);
        }
        return samples;
    }
}
