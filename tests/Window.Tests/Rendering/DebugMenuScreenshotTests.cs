/*
 * Boots the real game with its debug menu in the window and compares pixels of two screenshots,
 * menu closed and menu open, with the colours the controls themselves report. Capture does
 * everything that needs the running game: it steps to the title state, takes the closed picture,
 * taps the menu button, takes the open one and asks Probes for named points with expected colours.
 * The test method then works on plain values, since the runtime is gone once Capture returns.
 * Points are found from the live layout, so moving a control does not break the test as long as
 * its title stays.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;
using Color = MergeLanes.Engine.Color;

namespace MergeLanes.Window.Tests.Rendering;

/// <summary>The real game with its debug menu, drawn in the window and read back from a screenshot.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugMenuScreenshotTests
{
    private const int WIDTH = 540;
    private const int HEIGHT = 960;
    private readonly WindowThread _window;

    public DebugMenuScreenshotTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void The_open_debug_menu_draws_its_buttons_sliders_fields_and_toggles_over_a_shaded_game()
    {
        // No display means a skip, but a display without a window is a failure.
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var dataDir = Path.Combine(Path.GetTempPath(), "ml-debugshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            // The probes hold copied positions and colours rather than controls, so they can be
            // read after the runtime is disposed.
            var (closed, open, probes) = _window.Run(() => Capture(_window.Window!, dataDir));

            // Collects the mismatches into text instead of stopping at the first, so one failing
            // run names each wrong control with its expected and drawn colour.
            Assert.Empty(probes.Where(p => !Near(Pixel(open, p.Value.At), p.Value.Expected))
                .Select(p => $"{p.Key}: expected {p.Value.Expected}, drawn {Pixel(open, p.Value.At)}"));
            // Closed, only the menu button shows.
            Assert.True(Near(Pixel(closed, probes["Debug Menu"].At), probes["Debug Menu"].Expected), "the closed menu hides its button");
            // In the closed picture the other points must not have their control's colour. This
            // also shows that the match in the open picture comes from the menu and not from a
            // game background of the same colour.
            Assert.Empty(probes.Where(p => p.Key != "Debug Menu" && Near(Pixel(closed, p.Value.At), p.Value.Expected)).Select(p => p.Key));
            // The game under the open menu is shaded.
            var spot = new Vector2(WIDTH - 20, 300);
            // The open picture must have less than 0.7 of the closed one's brightness here: a spot
            // that sums to 600 when closed has to fall below 420. The spot lies 20 pixels from the
            // right edge.
            Assert.True(Brightness(Pixel(open, spot)) < Brightness(Pixel(closed, spot)) * 0.7f,
                $"not shaded: {Pixel(open, spot)} open, {Pixel(closed, spot)} closed");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Runs the game from boot to the open menu. The closed picture has to be taken before the tap,
    /// and the probes have to be gathered before the using declarations dispose the runtime.
    /// </summary>
    private static (Raylib_cs.Color[,] Closed, Raylib_cs.Color[,] Open, Dictionary<string, (Vector2 At, Color Expected)> Probes) Capture(
        RaylibWindow window, string dataDir)
    {
        WindowThread.Resize(window, WIDTH, HEIGHT);
        using var renderer = new RaylibRenderer(window.Screen);
        using var ui = new UiPainter();
        // Without this pass the controls would exist in the scene but not be painted into the
        // screenshots.
        renderer.AddOverlayPass(ui);
        var extras = new Dictionary<Type, object>();
        RaylibUi.AddServices(extras);
        var pointer = new ScriptedPointer();
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(1f / 60f),
            Pointer = pointer,
            Screen = window.Screen,
            Renderer = renderer,
            DataDirectory = dataDir,
            LogSinks = new ILogSink[] { new CaptureLogSink() },
            Extras = extras,
        });
        GameLauncher.Boot(runtime, debugMenu: true);
        StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.GameStart);
        // A tap in the middle of the window leaves the start screen, and the title state is
        // awaited before any picture is taken.
        pointer.Tap(new Vector2(WIDTH / 2f, HEIGHT / 2f));
        StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.Title);
        // The title overlay fades in.
        for (int i = 0; i < 60; i++) runtime.Step();

        var closed = Take(runtime, renderer, dataDir, "closed");
        // The tap goes to the centre of the button as laid out, through the same pointer input a
        // player would use, and the three frames that follow let it be handled.
        pointer.Tap(RectTransformUtility.GetScreenCenter(Control<DebugButton>(b => b.Title == "Debug Menu")));
        for (int i = 0; i < 3; i++) runtime.Step();
        // Checked before the picture, so that a tap that missed is reported as such and not as a
        // set of wrong colours.
        Assert.True(DebugMenu.Instance!.IsOpen);
        var open = Take(runtime, renderer, dataDir, "open");
        return (closed, open, Probes());
    }

    /// <summary>Points inside plain-coloured parts of the controls, with their colours.</summary>
    private static Dictionary<string, (Vector2, Color)> Probes()
    {
        // TargetGraphic is the graphic that paints the control's background, and its Color is read
        // live, so a change of theme needs no change here.
        var menuButton = Control<DebugButton>(b => b.Title == "Debug Menu").Button!.TargetGraphic!;
        var go = Control<DebugButton>(b => b.Title == "LaneDataReset").Button!.TargetGraphic!;
        var field = Control<DebugIntSlider>(s => s.Title == "HavingMoney").InputField!.TargetGraphic!;
        var track = Control<DebugIntSlider>(s => s.Title == "StageId").Slider!.TargetGraphic!;
        var box = Control<DebugToggle>(t => t.Title == "GenerateCountReset").m_Image!;
        // The first number is how far across the control the point lies. Buttons and fields are
        // probed at 0.06, near the left edge and away from text in the middle, and the slider's
        // track at 0.9, near its right end.
        return new()
        {
            ["Debug Menu"] = (Inside(menuButton, 0.06f), menuButton.Color),
            ["LaneDataReset"] = (Inside(go, 0.06f), go.Color),
            ["HavingMoney field"] = (Inside(field, 0.06f), field.Color),
            ["StageId slider track"] = (Inside(track, 0.9f), track.Color),
            ["GenerateCountReset box"] = (Inside(box, 0.1f), box.Color),
        };
    }

    /// <summary>
    /// Single throws when no control or more than one matches, so a title that was changed or used
    /// twice fails here and not as a puzzling colour.
    /// </summary>
    private static T Control<T>(Func<T, bool> which) where T : Component => Controls<T>().Single(which);

    /// <summary>
    /// Inactive children are included, so a control is found whether or not its part of the menu is
    /// showing.
    /// </summary>
    private static List<T> Controls<T>() where T : Component =>
        DebugMenu.Instance!.GameObject.GetComponentsInChildren<T>(includeInactive: true);

    /// <summary>
    /// Checks the condition before each step and gives up after 600 frames, ten seconds at 1/60
    /// second each, with the game's current state in the message.
    /// </summary>
    private static void StepUntil(EngineRuntime runtime, Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++) runtime.Step();
        Assert.True(condition(), $"the game is stuck in {GameMain.Instance?.CurrentState}");
    }

    /// <summary>
    /// The picture goes into the test's own data folder and is deleted with it.
    /// </summary>
    private static Raylib_cs.Color[,] Take(EngineRuntime runtime, RaylibRenderer renderer, string dir, string name) =>
        Png.Take(runtime, renderer, Path.Combine(dir, name + ".png"));

    /// <summary>
    /// Gives the point halfway up a graphic and the given fraction across it. A rectangle from -100
    /// with a width of 200 and a fraction of 0.06 gives a local x of -88, which the matrix then
    /// moves to its place on the canvas. The resulting x and y are used directly as screen pixels.
    /// </summary>
    private static Vector2 Inside(Graphic g, float across)
    {
        var rt = g.RectTransform!;
        var r = rt.Rect;
        var world = Vector3.Transform(new Vector3(r.X + r.Width * across, r.Y + r.Height * 0.5f, 0f), rt.LocalToWorldMatrix);
        return new Vector2(world.X, world.Y);
    }

    private static Raylib_cs.Color Pixel(Raylib_cs.Color[,] px, Vector2 screen) => Png.AtScreen(px, screen, HEIGHT);

    /// <summary>
    /// Engine colours are converted to bytes before comparing. Each of red, green and blue may
    /// differ by up to 4, which absorbs rounding in drawing, and alpha is not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color drawn, Color expected) =>
        Math.Abs(drawn.R - Color.ToByte(expected.R)) <= 4 && Math.Abs(drawn.G - Color.ToByte(expected.G)) <= 4 && Math.Abs(drawn.B - Color.ToByte(expected.B)) <= 4;

    private static bool Near(Raylib_cs.Color a, Raylib_cs.Color b) =>
        Math.Abs(a.R - b.R) <= 4 && Math.Abs(a.G - b.G) <= 4 && Math.Abs(a.B - b.B) <= 4;

    /// <summary>
    /// The plain sum of the channels, from 0 to 765. Bytes are added as integers, so the sum cannot
    /// wrap.
    /// </summary>
    private static float Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;
}
