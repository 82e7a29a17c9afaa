/*
 * Boots the game in a raylib window of several shapes and checks that the recruit button and the
 * money counter are drawn inside the letterboxed game area and that clicks on drawn pixels land on
 * them. A scripted pointer and a manual clock drive the runtime frame by frame up to the Title
 * state. Each element's box is then found by comparing a captured frame that has it with one that
 * lacks it. Those boxes are held against positions computed from the viewport, and the same boxes
 * supply the points to click.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Engine.UI;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Platform;

/// <summary>The real game in the real window: its interface is drawn where its touches land, at any window shape.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceLetterboxTests : IDisposable
{
    private readonly WindowThread _window;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ml-letterbox-" + Guid.NewGuid().ToString("N"));

    public InterfaceLetterboxTests(WindowThread window) => _window = window;

    public void Dispose()
    {
        // A skipped case never creates the directory, so its existence is checked first.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(720, 960)]
    [InlineData(450, 800)]
    [InlineData(600, 1000)]
    public void The_hud_and_the_recruit_button_are_drawn_inside_the_game_area_and_a_click_on_the_drawn_button_buys(int width, int height)
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        // The graphics context belongs to one thread, so the resizing, stepping, drawing and
        // disposal are handed to the window's thread as one piece of work.
        _window.Run(() =>
        {
            var window = _window.Window!;
            Resize(window, width, height);
            // Read after the resize, because the expected positions and the clicks below are
            // derived from this one value.
            var viewport = window.Screen.Viewport;
            var pointer = new ScriptedPointer();
            // Using declarations are disposed in reverse order: the runtime goes first, then the
            // painter, then the renderer they were used with.
            using var renderer = new RaylibRenderer(window.Screen);
            using var painter = new UiPainter();
            renderer.AddOverlayPass(painter);
            var extras = new Dictionary<Type, object>();
            RaylibUi.AddServices(extras);
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = new ManualClock(),
                Pointer = pointer,
                Screen = window.Screen,
                Renderer = renderer,
                DataDirectory = Path.Combine(_dir, $"{width}x{height}"),
                LogSinks = new ILogSink[] { new CaptureLogSink() },
                Extras = extras,
            });
            GameLauncher.Boot(runtime);
            StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.GameStart);
            // This point is already in game pixels, so it does not pass through ToGame as the
            // clicks further down do.
            pointer.Tap(new Vector2(viewport.Width / 2f, viewport.Height / 2f));
            StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.Title);
            // Sixty more frames pass so that the boxes are not measured in the very frame in which
            // Title begins.
            for (int i = 0; i < 60; i++) runtime.Step();

            var hud = GameMain.Instance!.m_GameUI!;
            var button = hud.m_Button!.GameObject;
            // The counter is measured by the text's parent, since the expected width of 420
            // belongs to that and not to the digits shown.
            var counter = ((RectTransform)hud.m_MoneyText!.Transform).Parent!.GameObject;
            var buttonBox = DrawnBox(runtime, renderer, button);
            var counterBox = DrawnBox(runtime, renderer, counter);

            // Both are centred in the game area and keep their share of its width at every window shape.
            float centre = viewport.X + viewport.Width / 2f;
            // Layout sizes are given for a width of 1080. In a 720x960 window the area is 540 wide
            // and starts at x 90, so the scale is 0.5, the centre 360 and the button 220 pixels
            // wide.
            float scale = viewport.Width / 1080f;
            AssertNear(centre, buttonBox.CentreX, 3, "button centre x");
            AssertNear(440f * scale, buttonBox.Width, 4, "button width");
            AssertNear(viewport.Y + viewport.Height - 60f * scale, buttonBox.Bottom, 4, "button bottom");
            AssertNear(centre, counterBox.CentreX, 3, "counter centre x");
            AssertNear(420f * scale, counterBox.Width, 4, "counter width");
            AssertNear(viewport.Y + 50f * scale, counterBox.Top, 4, "counter top");

            var param = GameParam.Instance!;
            int before = param.GenerateCount;
            // Beside the drawn button is road: nothing is bought.
            Click(runtime, pointer, viewport, new Vector2(buttonBox.Right + 15f * scale + 10f, buttonBox.CentreY));
            Assert.Equal(before, param.GenerateCount);
            Click(runtime, pointer, viewport, new Vector2(buttonBox.CentreX, buttonBox.CentreY));
            Assert.Equal(before + 1, param.GenerateCount);
        });
    }

    private static void Resize(RaylibWindow window, int width, int height)
    {
        WindowThread.Resize(window, width, height);
        // The system may not grant the size asked for, and the case would then test another shape
        // than it names.
        Assert.Equal((width, height), (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    private static void StepUntil(EngineRuntime runtime, Func<bool> done, int maxFrames = 900)
    {
        // The condition is checked before each step, so a state already reached costs no frame. It
        // is evaluated once more for the assertion and so must not change anything itself.
        for (int i = 0; i < maxFrames && !done(); i++) runtime.Step();
        Assert.True(done(), $"never got there; the game is in {GameMain.Instance?.CurrentState}");
    }

    /// <summary>A click at a window pixel, through the same transform the mouse goes through.</summary>
    private static void Click(EngineRuntime runtime, ScriptedPointer pointer, GameViewport viewport, Vector2 windowPixel)
    {
        // Window pixels count down from the top and game pixels up from the bottom: with the area
        // at (90, 0) and 960 high, (360, 900) becomes (270, 60).
        pointer.Tap(RaylibPointer.ToGame(windowPixel, viewport));
        // A tap only takes effect as frames run, so several are stepped before the caller reads
        // the count.
        for (int i = 0; i < 6; i++) runtime.Step();
    }

    /// <summary>
    /// Edges are inclusive pixel indices, hence the + 1 in Width: a box from 10 to 19 is 10 wide
    /// and centred at 14.5.
    /// </summary>
    private readonly record struct Box(int Left, int Top, int Right, int Bottom)
    {
        public float Width => Right - Left + 1;
        public float CentreX => (Left + Right) / 2f;
        public float CentreY => (Top + Bottom) / 2f;
    }

    /// <summary>The window pixels an object's drawing changes: the frame with it against the frame without it.</summary>
    private static Box DrawnBox(EngineRuntime runtime, RaylibRenderer renderer, GameObject obj)
    {
        // No Step runs between the two captures, so the game does not advance and the object's
        // absence is what differs. It is switched on again before the comparison because the
        // caller goes on to click it.
        var with = Capture(runtime, renderer);
        obj.SetActive(false);
        var without = Capture(runtime, renderer);
        obj.SetActive(true);
        // The limits start inverted so that the first changed pixel sets all four; right staying
        // at -1 means that nothing changed.
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1;
        for (int y = 0; y < with.GetLength(1); y++)
            for (int x = 0; x < with.GetLength(0); x++)
            {
                var a = with[x, y];
                var b = without[x, y];
                // Small colour differences are ignored: channel changes of 8, 8 and 7 sum to 23
                // and are skipped, while 8, 8 and 8 count.
                if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) < 24) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        Assert.True(right >= 0, $"{obj.Name} changes no pixel of the frame");
        return new Box(left, top, right, bottom);
    }

    private static Raylib_cs.Color[,] Capture(EngineRuntime runtime, RaylibRenderer renderer)
    {
        // A fresh name for each capture keeps the two frames of a comparison apart.
        var path = Path.Combine(Path.GetTempPath(), "ml-ui-" + Guid.NewGuid().ToString("N") + ".png");
        // The path must be set before Render, which writes the capture; the success flag is valid
        // only afterwards.
        renderer.CapturePath = path;
        renderer.Render(runtime);
        Assert.True(renderer.LastCaptureSucceeded);
        try
        {
            return Png.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void AssertNear(float expected, float actual, float tolerance, string what) =>
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}: {actual}, expected {expected} ± {tolerance}");
}
