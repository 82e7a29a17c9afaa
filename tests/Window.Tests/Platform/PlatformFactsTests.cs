using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend;
using MergeLanes.Engine.RaylibBackend.Platform;

namespace MergeLanes.Window.Tests.Platform;

public class PlatformFactsTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 960)]         // the window's top left is the game's top left
    [InlineData(0, 960, 0, 0, 0, 0)]
    [InlineData(270, 480, 0, 0, 270, 480)]
    [InlineData(130, 0, 130, 0, 0, 960)]     // left bar of a wide window
    [InlineData(669, 959, 130, 0, 539, 1)]
    [InlineData(10, 120, 0, 120, 10, 960)]   // top bar of a tall window
    [InlineData(0, 0, 0, 120, 0, 1080)]      // inside the top bar: above the game area
    public void Mouse_positions_become_game_pixels_from_the_bottom_left(float mx, float my, int vx, int vy, float gx, float gy)
    {
        var viewport = new GameViewport(vx, vy, 540, 960);

        var game = RaylibPointer.ToGame(new Vector2(mx, my), viewport);

        Assert.Equal(new Vector2(gx, gy), game);
        Assert.Equal(new Vector2(mx, my), viewport.ToWindow(game));
    }

    [Theory]
    //          down   pressed released wasHeld -> held pressed released
    [InlineData(false, false, false, false, false, false, false)]
    [InlineData(true, true, false, false, true, true, false)]
    [InlineData(true, false, false, true, true, false, false)]
    [InlineData(false, false, true, true, false, false, true)]
    [InlineData(true, false, false, false, true, true, false)]   // held without the flag: the press is not lost
    [InlineData(false, false, false, true, false, false, true)]  // let go without the flag: the release is not lost
    [InlineData(false, true, true, false, false, true, true)]    // down and up within one frame: both reported
    public void Pointer_edges_come_from_the_flags_and_the_previous_state(bool down, bool pressedFlag, bool releasedFlag, bool wasHeld,
        bool held, bool pressed, bool released)
    {
        var s = RaylibPointer.Combine(down, pressedFlag, releasedFlag, wasHeld, new Vector2(3, 4));

        Assert.Equal(new PointerSample(held, pressed, released, new Vector2(3, 4)), s);
    }

    [Theory]
    //          down   wasHeld presses releases -> held pressed released
    [InlineData(false, false, 1, 1, false, true, true)]    // a quick click between two frames: a whole tap
    [InlineData(true, false, 2, 1, true, true, false)]     // a double click still down at the end: pressed
    [InlineData(false, true, 1, 2, false, false, true)]    // let go, tapped again and let go: released
    [InlineData(true, false, 1, 0, true, true, false)]
    [InlineData(false, true, 0, 1, false, false, true)]
    [InlineData(true, true, 0, 0, true, false, false)]
    public void Button_events_counted_between_frames_make_a_quick_click_a_tap(bool down, bool wasHeld, int presses, int releases,
        bool held, bool pressed, bool released)
    {
        var s = RaylibPointer.Combine(down, pressedFlag: false, releasedFlag: false, wasHeld, Vector2.Zero, presses, releases);

        Assert.Equal((held, pressed, released), (s.Held, s.Pressed, s.Released));
    }

    [Theory]
    [InlineData(1280, 338, 96.2f)]
    [InlineData(2560, 597, 108.9f)]
    [InlineData(1920, 0, 96f)]      // no physical size reported
    [InlineData(0, 300, 96f)]
    [InlineData(1920, 5, 96f)]      // a size no real screen has
    [InlineData(1024, 2000, 96f)]
    public void Dpi_comes_from_the_monitor_when_it_is_sane(int pixels, int millimetres, float expected)
    {
        Assert.Equal(expected, RaylibScreen.DpiFromMonitor(pixels, millimetres), 0.1f);
    }

    [Fact]
    public void The_screen_is_the_game_area_with_a_whole_safe_area_in_portrait()
    {
        var screen = new RaylibScreen();
        screen.SetViewport(new GameViewport(130, 0, 540, 960));

        Assert.Equal((540, 960), (screen.Width, screen.Height));
        Assert.Equal(new Rect(0, 0, 540, 960), screen.SafeArea);
        Assert.Equal(DeviceOrientation.Portrait, screen.Orientation);
        Assert.Equal(96f, screen.Dpi);
    }

    [Theory]
    [InlineData(null, null, true, "Merge Lanes: no display available (DISPLAY and WAYLAND_DISPLAY are not set).")]
    [InlineData("", "", true, "Merge Lanes: no display available (DISPLAY and WAYLAND_DISPLAY are not set).")]
    [InlineData(":0", null, true, null)]
    [InlineData(":0", "wayland-0", true, null)]
    [InlineData(":99", null, false, "Merge Lanes: cannot open the display \":99\" (DISPLAY).")]
    [InlineData(":99", "wayland-0", false, "Merge Lanes: cannot open the display \":99\" (DISPLAY).")]
    [InlineData(null, "wayland-0", true,
        "Merge Lanes: cannot open the display \"wayland-0\" (WAYLAND_DISPLAY): this build needs an X display; set DISPLAY (XWayland).")]
    public void A_display_that_cannot_be_opened_is_named_in_one_line(string? display, string? wayland, bool xOpens, string? expected)
    {
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };

        Assert.Equal(OperatingSystem.IsLinux() ? expected : null, DisplayCheck.Problem(Env, _ => xOpens));
    }

    [SkippableFact]
    public void The_GLFW_functions_inside_raylib_are_found_for_the_start_check_and_the_click_counter()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        Assert.True(RaylibGlfw.TryResolve(), RaylibGlfw.Problem);
    }

    [SkippableFact]
    public void An_x_server_that_is_not_there_cannot_be_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux());
        Assert.False(DisplayCheck.CanOpenX(":987"));
    }
}
