/*
 * Plays the merge phase of the real game with scripted keys in the window and checks, by sampling
 * pixels of three screenshots, where the cursor's yellow frame shows. The test hands Capture to
 * the window fixture. Capture boots the game, steps it to the title state, presses keys and takes
 * a picture before the cursor shows, with it shown and while it carries a unit. It returns the
 * pictures with two screen points, and the assertions need nothing else, because the runtime and
 * renderer are disposed by then. The game moves on only through explicit steps, so each wait is a
 * count of frames.
 */
using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Platform;
using MergeLanes.Engine.RaylibBackend.Rendering;
using MergeLanes.Engine.RaylibBackend.Ui;
using MergeLanes.Window.Tests.Smoke;
using Raylib_cs;

namespace MergeLanes.Window.Tests.Rendering;

/// <summary>The merge phase in the window, played with the keys: the cell cursor's frame drawn on the board, then on the run button.</summary>
[Collection(WindowCollection.Name)]
public sealed class CellCursorScreenshotTests
{
    /// <summary>
    /// The screenshots are taken at this size, and HEIGHT is also passed on when a screen point is
    /// looked up in a picture, so the two must agree with the resize in Capture.
    /// </summary>
    private const int WIDTH = 540;
    private const int HEIGHT = 960;

    /// <summary>Where the stills are kept for a person to look at.</summary>
    private static readonly string ShotDirectory = Path.Combine(Path.GetTempPath(), "mergelanes-shots");

    private readonly WindowThread _window;

    public CellCursorScreenshotTests(WindowThread window) => _window = window;

    [SkippableTheory]
    [InlineData(Language.English)]
    [InlineData(Language.Japanese)]
    public void The_cell_cursor_frames_its_cell_in_yellow_and_carries_a_unit_over_the_next_one(Language language)
    {
        // A machine without a display skips the test, while a display on which the window did not
        // open fails it in the next line.
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        // A fresh folder for each case keeps data saved under one language from reaching the
        // other. It is deleted in the finally block, while the stills stay in ShotDirectory.
        var dataDir = Path.Combine(Path.GetTempPath(), "ml-cursorshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(ShotDirectory);
        try
        {
            var shots = _window.Run(() => Capture(_window.Window!, dataDir, language));

            // Stage 1's board: the cursor on the free cell (1, 2), then carrying the unit of (0, 2) over it.
            Assert.False(IsCursorYellow(Pixel(shots.Before, shots.FrameEdge)), $"yellow before any key: {Pixel(shots.Before, shots.FrameEdge)}");
            // The same point was not yellow in the first picture, so yellow here comes from the
            // cursor and not from the board.
            Assert.True(IsCursorYellow(Pixel(shots.Shown, shots.FrameEdge)), $"no cursor frame: {Pixel(shots.Shown, shots.FrameEdge)}");
            Assert.True(IsCursorYellow(Pixel(shots.Carrying, shots.FrameEdge)), $"no cursor frame while carrying: {Pixel(shots.Carrying, shots.FrameEdge)}");
            // The carried unit has left its own cell.
            Assert.NotEqual(Pixel(shots.Shown, shots.HomeCell), Pixel(shots.Carrying, shots.HomeCell));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    /// <summary>
    /// Three pictures and two screen points worked out once. One FrameEdge can serve all three
    /// pictures because the camera has settled before the first is taken.
    /// </summary>
    private readonly record struct Shots(Raylib_cs.Color[,] Before, Raylib_cs.Color[,] Shown, Raylib_cs.Color[,] Carrying, Vector2 FrameEdge, Vector2 HomeCell);

    private static Shots Capture(RaylibWindow window, string dataDir, Language language)
    {
        // The resize comes before the renderer is made and before any point is worked out, since
        // both pictures and points depend on the window's size.
        WindowThread.Resize(window, WIDTH, HEIGHT);
        using var renderer = new RaylibRenderer(window.Screen);
        using var ui = new UiPainter();
        renderer.AddOverlayPass(ui);
        var extras = new Dictionary<Type, object>();
        RaylibUi.AddServices(extras);
        // The language is forced through the launch settings, so neither saved settings nor the
        // machine decides which text is drawn.
        extras[typeof(SettingsLaunch)] = new SettingsLaunch { Settings = new GameSettings(), LanguageOverride = language };
        var keys = new ScriptedKeyboard();
        using var runtime = new EngineRuntime(new EngineServices
        {
            Clock = new ManualClock(1f / 60f),
            Pointer = new ScriptedPointer(),
            Keyboard = keys,
            Screen = window.Screen,
            Renderer = renderer,
            DataDirectory = dataDir,
            LogSinks = new ILogSink[] { new CaptureLogSink() },
            Extras = extras,
        });
        GameLauncher.Boot(runtime);
        StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.GameStart);
        // Return leaves the start screen. The title state has to be reached before arrow keys are
        // sent to the board.
        Key(runtime, keys, KeyCode.Return);
        StepUntil(runtime, () => GameMain.Instance?.CurrentState == GameMain.GameState.Title);
        // The title overlay fades in and the camera settles on the board.
        for (int i = 0; i < 90; i++) runtime.Step();

        // Both languages write to the same folder, so the suffix keeps the Japanese stills from
        // overwriting the English ones.
        string suffix = language == Language.Japanese ? "-ja" : "";
        var before = Take(runtime, renderer, "cell-cursor-before" + suffix);
        // The first key shows the cursor on (2, 2); one step left puts it on the free cell (1, 2).
        Key(runtime, keys, KeyCode.LeftArrow);
        Key(runtime, keys, KeyCode.LeftArrow);
        var shown = Take(runtime, renderer, "cell-cursor" + suffix);
        // Left moves from (1, 2) to (0, 2), Return picks up the unit there and Right carries it
        // back over (1, 2). The frame is then where it was in the second picture, and only the
        // unit has moved.
        Key(runtime, keys, KeyCode.LeftArrow);
        Key(runtime, keys, KeyCode.Return);
        Key(runtime, keys, KeyCode.RightArrow);
        var carrying = Take(runtime, renderer, "cell-cursor-carrying" + suffix);

        var main = GameMain.Instance!;
        // Confirms that the last picture really shows a carry. Otherwise a missed Return would
        // leave a plain cursor on the same cell and the frame check would still pass.
        Assert.True(main.m_tapMain!.IsCursorCarry);
        // The points must be worked out here, while the game and its camera still exist. The edge
        // point lies 0.44 of the cell's width to the left of its position, a little short of the
        // 0.5 that would be the border itself.
        var cell = main.Stage!.GetPlayerCell(1, 2)!;
        // Inside the frame's rim, on the cell's left edge.
        var edge = cell.Transform.Position + new Vector3(-0.44f * cell.m_cellParam.CellSizeX, 0f, 0f);
        // Half a unit above the cell's position the pixel shows what stands on the cell, so it
        // changes when the unit is lifted away.
        var home = main.Stage.GetPlayerCell(0, 2)!.Transform.Position + new Vector3(0f, 0.5f, 0f);
        return new Shots(before, shown, carrying, Screen(main, edge), Screen(main, home));
    }

    /// <summary>
    /// Projects a world point with the game's main camera and drops the depth.
    /// </summary>
    private static Vector2 Screen(GameMain main, Vector3 world)
    {
        var s = main.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Taps a key and runs three frames, so that one press is handled before the next is sent.
    /// </summary>
    private static void Key(EngineRuntime runtime, ScriptedKeyboard keys, KeyCode key)
    {
        keys.Tap(key);
        for (int i = 0; i < 3; i++) runtime.Step();
    }

    /// <summary>
    /// Steps the game until the condition holds, for at most 600 frames, which is ten seconds at
    /// 1/60 second each. A condition that already holds costs no step, and one that never comes
    /// true fails with the state the game stopped in.
    /// </summary>
    private static void StepUntil(EngineRuntime runtime, Func<bool> condition)
    {
        for (int i = 0; i < 600 && !condition(); i++) runtime.Step();
        Assert.True(condition(), $"the game is stuck in {GameMain.Instance?.CurrentState}");
    }

    private static Raylib_cs.Color[,] Take(EngineRuntime runtime, RaylibRenderer renderer, string name) =>
        Png.Take(runtime, renderer, Path.Combine(ShotDirectory, name + ".png"));

    private static Raylib_cs.Color Pixel(Raylib_cs.Color[,] px, Vector2 screen) => Png.AtScreen(px, screen, HEIGHT);

    /// <summary>
    /// Strong red and green with weak blue: (255, 220, 40) passes, while white fails on its blue.
    /// The loose limits leave room for blending at the frame's edge.
    /// </summary>
    private static bool IsCursorYellow(Raylib_cs.Color c) => c.R > 190 && c.G > 150 && c.B < 120;
}
