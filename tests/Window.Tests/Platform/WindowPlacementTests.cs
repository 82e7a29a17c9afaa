/*
 * Checks that a window placed by the game is limited to the monitor and that its reported
 * placement matches where it really is. The tests share the collection's one window and touch it
 * only inside WindowThread.Run. Settle draws frames so that pending window events are taken in,
 * and Truth asks raylib for the position to compare with Placement.
 */
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Platform;

/// <summary>A window put back where the settings last left it stays on the screen the game has now, and its placement is read right.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPlacementTests
{
    private readonly WindowThread _window;

    public WindowPlacementTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void A_size_larger_than_the_monitor_shrinks_to_it_and_a_size_that_fits_is_kept()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var (huge, fits, monitor) = _window.Run(() =>
        {
            var window = _window.Window!;
            int m = Raylib.GetCurrentMonitor();
            var monitorSize = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            window.Place(new WindowPlacement(0, 0, 16000, 16000));
            var hugeSize = Settle();
            window.Place(new WindowPlacement(0, 0, 450, 800));
            var fitSize = Settle();
            // The window is shared with other tests, so it goes back to 540x960 and its layout is
            // refreshed before it is released.
            window.Place(new WindowPlacement(0, 0, 540, 960));
            Settle();
            window.UpdateLayout();
            return (hugeSize, fitSize, monitorSize);
        });

        Assert.True(huge.Width <= monitor.Item1 && huge.Height <= monitor.Item2, $"{huge} on a monitor of {monitor}");
        Assert.Equal((450, 800), fits);
    }

    [SkippableFact]
    public void The_placement_follows_the_games_own_moves_at_once_and_outside_moves_once_they_are_reported()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Skip.IfNot(X11Window.HasXdotool, "needs xdotool to move the window");
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        string? id = X11Window.FindByPid(Environment.ProcessId, TimeSpan.FromSeconds(5));
        Assert.NotNull(id);
        var window = _window.Window!;
        Assert.True(GlfwPositionHook.IsInstalled, RaylibGlfw.Problem ?? "glfwSetWindowPosCallback not found");

        var (placed, placedTruth) = _window.Run(() =>
        {
            window.Place(new WindowPlacement(60, 40, 540, 960));
            // No frame is drawn between Place and this read, so the placement must be right
            // without waiting for an event.
            return (window.Placement, Truth());
        });
        // Moves the window from outside the process, so the game can learn of it only through an
        // event.
        X11Window.Xdotool("windowmove", id, "130", "90");
        var (moved, movedTruth) = _window.Run(() =>
        {
            // The move reaches the window as an event, taken in by a later poll.
            for (int i = 0; i < 50 && window.Placement == placed; i++)
            {
                Settle();
                Thread.Sleep(10);
            }
            return (window.Placement, Truth());
        });

        Assert.Equal(placedTruth, (placed.X, placed.Y));
        // Proves that the outside move arrived; without it, the next check could pass on a window
        // that never moved.
        Assert.NotEqual(placedTruth, movedTruth);
        Assert.Equal(movedTruth, (moved.X, moved.Y));
    }

    private static (int X, int Y) Truth()
    {
        var at = Raylib.GetWindowPosition();
        return ((int)at.X, (int)at.Y);
    }

    private static (int Width, int Height) Settle()
    {
        // EndDrawing also polls window events, so a few empty frames let a requested size take
        // effect before it is read.
        for (int i = 0; i < 10; i++)
        {
            Raylib.BeginDrawing();
            Raylib.EndDrawing();
        }
        return (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
