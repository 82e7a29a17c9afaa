/*
 * Boots the game inside the shared test window and judges it by the pixels and labels it shows.
 * Each test hands a script to InGame through the window fixture's Run; InGame builds the renderer,
 * runtime and scripted input, steps past the start screen to the title state and then calls the
 * script with a Session. The script taps, steps frames and takes pictures through that Session,
 * gathering faults as strings instead of stopping at the first. The test asserts that the list is
 * empty once Run has returned, so one failure reports everything that was wrong.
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

namespace MergeLanes.Window.Tests.Ui;

/// <summary>
/// The real game in the window, driven by scripted keys and taps: the pause menu and the settings screen in
/// English, and every screen (start, merge, result, pause, settings) in Japanese, read back from screenshots.
/// Set MERGELANES_KEEP_SCREENSHOTS to a directory to keep the pictures.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PauseSettingsAndJapaneseScreenshotTests
{
    private const int WIDTH = 540;
    /// <summary>
    /// Pixel also passes this height on when it looks up a screen point, so it must match the size
    /// InGame gives the window.
    /// </summary>
    private const int HEIGHT = 960;
    private readonly WindowThread _window;

    public PauseSettingsAndJapaneseScreenshotTests(WindowThread window) => _window = window;

    [SkippableFact]
    public void The_pause_menu_and_the_settings_screen_draw_their_controls_over_the_shaded_game()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        var problems = _window.Run(() => InGame(_window.Window!, Language.English, session =>
        {
            var play = session.Take("merge-en");
            session.Keys.Tap(KeyCode.Escape);
            session.Step(3);
            var paused = session.Take("pause-en");
            // The inner list is the script's own; InGame returns it through Run to the outer
            // variable of the same name.
            var problems = new List<string>();
            problems.AddRange(session.Drawn(paused, "PAUSED", "RESUME", "SETTINGS", "QUIT"));
            // The same spot is read in both pictures, so only the ratio counts: a channel sum of
            // 300 in play must fall below 180 under the menu.
            var spot = new Vector2(20, HEIGHT * 0.3f);
            if (Brightness(Pixel(paused, spot)) >= Brightness(Pixel(play, spot)) * 0.6f) problems.Add("the game under the menu is not shaded");

            session.Tap(session.Find<Button>("SettingsButton"));
            var settings = session.Take("settings-en");
            problems.AddRange(session.Drawn(settings, "SETTINGS", "Master volume", "Effects volume", "Interface volume", "Mute",
                "Full screen", "Language", "BACK"));
            // Half way across the fill's own rectangle, not the whole bar's, so the point lies on
            // the fill wherever the volume puts its end.
            var fill = session.Find<Slider>("MasterSlider").FillRect!.GetComponent<MergeLanes.Engine.UI.Image>()!;
            if (!Near(Pixel(settings, Inside(fill, 0.5f)), fill.Color)) problems.Add("the master bar's fill is not drawn");
            // The test is turned round here: an empty list means RESUME was found with its ink
            // visible, which is the fault. A covered or hidden label gives one entry and passes.
            if (session.Drawn(settings, "RESUME").Count == 0) problems.Add("the menu's buttons show through the settings");
            return problems;
        }));

        Assert.Empty(problems);
    }

    [SkippableFact]
    public void Every_screen_in_japanese_draws_its_texts_in_japanese()
    {
        Skip.IfNot(DisplayFacts.Available, DisplayFacts.SkipReason);
        Assert.True(_window.Window is not null, "a display is set but the window could not be opened");
        Skip.If(UiTypeface.System.Japanese is null, "no Japanese font installed (fonts-ipafont-gothic)");
        var problems = _window.Run(() => InGame(_window.Window!, Language.Japanese, session =>
        {
            var problems = new List<string>();
            problems.AddRange(session.Drawn(session.StartScreen!, "タップしてスタート", "マージレーン"));

            problems.AddRange(session.Drawn(session.Take("merge-ja"), "ユニットを買うと出撃できます", "ステージ"));

            session.Keys.Tap(KeyCode.Escape);
            session.Step(3);
            problems.AddRange(session.Drawn(session.Take("pause-ja"), "一時停止中", "再開", "設定", "終了"));
            session.Tap(session.Find<Button>("SettingsButton"));
            problems.AddRange(session.Drawn(session.Take("settings-ja"), "全体の音量", "効果音の音量", "ミュート", "フルスクリーン", "言語", "戻る"));
            // Two separate presses with a wait between them, one to leave the settings and one to
            // leave the menu, since PlayOneRun next taps the game's own buttons. The six frames
            // let the queued keys play out.
            session.Keys.Tap(KeyCode.Escape).Wait().Tap(KeyCode.Escape);
            session.Step(6);

            session.PlayOneRun();
            var result = session.Take("result-ja");
            // The run may be won or lost, so the expected texts follow the state it ended in and
            // either result screen will do.
            var shown = GameMain.Instance!.CurrentState == GameMain.GameState.Success
                ? new[] { "ステージクリア", "次のステージ" }
                : new[] { "ステージ失敗", "リトライ" };
            problems.AddRange(session.Drawn(result, shown));
            return problems;
        }));

        Assert.Empty(problems);
    }

    /// <summary>
    /// Runs one script against a freshly booted game with a data directory of its own. The using
    /// declarations sit inside the try, so the runtime, painter and renderer are disposed, in that
    /// order, before the finally block deletes the directory.
    /// </summary>
    private static List<string> InGame(RaylibWindow window, Language language, Func<Session, List<string>> script)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ml-pauseshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            WindowThread.Resize(window, WIDTH, HEIGHT);
            using var renderer = new RaylibRenderer(window.Screen);
            using var ui = new UiPainter();
            renderer.AddOverlayPass(ui);
            var extras = new Dictionary<Type, object>();
            RaylibUi.AddServices(extras);
            // Full screen stays a flag here: the test window keeps its size.
            extras[typeof(IWindowControl)] = new ScriptedWindow();
            // Both entries go in after AddServices, because assigning by key replaces whatever is
            // already registered for that type. The language is fixed here, before Boot.
            extras[typeof(SettingsLaunch)] = new SettingsLaunch { Settings = new GameSettings(), LanguageOverride = language };
            // Built before the runtime, which takes its clock, pointer and keyboard from it.
            // Scripts therefore steer the very objects the game reads.
            var session = new Session(new ScriptedPointer(), new ScriptedKeyboard(), new ManualClock(1f / 60f), renderer, dataDir);
            using var runtime = new EngineRuntime(new EngineServices
            {
                Clock = session.Clock,
                Pointer = session.Pointer,
                Keyboard = session.Keys,
                Screen = window.Screen,
                Renderer = renderer,
                DataDirectory = dataDir,
                LogSinks = new ILogSink[] { new CaptureLogSink() },
                Extras = extras,
            });
            // Must be set before the first Step or Take, as both use it.
            session.Runtime = runtime;
            GameLauncher.Boot(runtime);
            session.StepUntil(GameMain.GameState.GameStart);
            // Forty frames at 1/60 s give the start screen two thirds of a second before its
            // picture is taken.
            session.Step(40);
            session.StartScreen = session.Take("start-" + (language == Language.Japanese ? "ja" : "en"));
            session.Pointer.Tap(new Vector2(WIDTH / 2f, HEIGHT / 2f));
            session.StepUntil(GameMain.GameState.Title);
            // A second and a half of game time in the title state before the script begins.
            session.Step(90);
            return script(session);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private sealed class Session
    {
        public Session(ScriptedPointer pointer, ScriptedKeyboard keys, ManualClock clock, RaylibRenderer renderer, string dir)
        {
            Pointer = pointer;
            Keys = keys;
            Clock = clock;
            Renderer = renderer;
            Dir = dir;
        }

        public ScriptedPointer Pointer { get; }
        public ScriptedKeyboard Keys { get; }
        public ManualClock Clock { get; }
        public RaylibRenderer Renderer { get; }
        public string Dir { get; }
        public EngineRuntime Runtime { get; set; } = null!;
        /// <summary>
        /// Null until InGame has taken the picture, which happens before any script runs; scripts
        /// may rely on it.
        /// </summary>
        public Raylib_cs.Color[,]? StartScreen { get; set; }

        public void Step(int frames)
        {
            for (int i = 0; i < frames; i++) Runtime.Step();
        }

        /// <summary>
        /// Looks at the state before each step, so it runs no frames when already there, and it
        /// tolerates a GameMain that does not exist yet. The default limit is 15 seconds of game
        /// time at 1/60 s a frame.
        /// </summary>
        public void StepUntil(GameMain.GameState state, int maxFrames = 900)
        {
            for (int i = 0; i < maxFrames && GameMain.Instance?.CurrentState != state; i++) Runtime.Step();
            Assert.True(GameMain.Instance?.CurrentState == state, $"never reached {state}; stuck in {GameMain.Instance?.CurrentState}");
        }

        /// <summary>
        /// Searches only below the pause menu, hidden objects included. Single throws if the name
        /// is missing or occurs twice, so a renamed control fails here and not as a tap on nothing.
        /// </summary>
        public T Find<T>(string name) where T : Component =>
            PauseMenu.Instance!.GameObject.GetComponentsInChildren<T>(includeInactive: true).Single(c => c.GameObject.Name == name);

        public void Tap(Component control)
        {
            Pointer.Tap(RectTransformUtility.GetScreenCenter(control));
            // The tap is only scripted above; the game sees it as frames run.
            Step(3);
        }

        /// <summary>Buys a unit, starts the run and plays it out at four times the step, to whichever result.</summary>
        public void PlayOneRun()
        {
            var hud = GameMain.Instance!.m_GameUI!;
            Pointer.Tap(RectTransformUtility.GetScreenCenter(hud.m_Button!));
            Step(30);
            Pointer.Tap(RectTransformUtility.GetScreenCenter(GameMain.Instance.m_TitleButton!));
            Clock.Step = 1f / 15f;
            // At 1/15 s a frame the limit comes to 200 seconds of game time.
            for (int i = 0; i < 3000 && GameMain.Instance.CurrentState is not (GameMain.GameState.Success or GameMain.GameState.Failed); i++) Runtime.Step();
            // Back to the normal step before waiting, so the 240 frames below are four seconds for
            // the result screen to appear.
            Clock.Step = 1f / 60f;
            Assert.True(GameMain.Instance.CurrentState is GameMain.GameState.Success or GameMain.GameState.Failed,
                $"the run did not end; stuck in {GameMain.Instance.CurrentState}");
            Step(240);
        }

        public Raylib_cs.Color[,] Take(string name)
        {
            var path = Path.Combine(Dir, name + ".png");
            var px = Png.Take(Runtime, Renderer, path);
            var keep = Environment.GetEnvironmentVariable("MERGELANES_KEEP_SCREENSHOTS");
            // The picture in Dir is deleted with the data directory, so this copy is the one that
            // lasts. The target directory must exist already, since File.Copy does not create it.
            if (!string.IsNullOrEmpty(keep)) File.Copy(path, Path.Combine(keep, name + ".png"), overwrite: true);
            return px;
        }

        /// <summary>The texts that are not shown, or shown without ink of their colour inside their rectangle.</summary>
        public List<string> Drawn(Raylib_cs.Color[,] px, params string[] texts)
        {
            // Labels are gathered from both the active and the persistent scene. Those named
            // Shadow are left out, so that a match is not made on one of them.
            var labels = Runtime.ActiveScene.Roots.Concat(Runtime.PersistentScene.Roots)
                .SelectMany(root => root.GameObject.GetComponentsInChildren<Text>(includeInactive: false))
                .Where(t => t.GameObject.ActiveInHierarchy && t.GameObject.Name != "Shadow").ToList();
            var missing = new List<string>();
            foreach (var want in texts)
            {
                // Line breaks are dropped from the label before comparing, so a text wrapped over
                // two lines still matches its unbroken form. Otherwise the whole text must be
                // equal, and only the first match is examined.
                var label = labels.FirstOrDefault(t => t.Value.Replace("\n", "", StringComparison.Ordinal) == want);
                if (label is null)
                {
                    missing.Add($"\"{want}\" is not shown");
                    continue;
                }
                // A label can be active and yet covered by another screen; the ink count is what
                // tells the two apart.
                if (Ink(px, label) < 20) missing.Add($"\"{want}\" has no ink on screen");
            }
            return missing;
        }
    }

    // Pixels of the label's colour inside its rectangle.
    private static int Ink(Raylib_cs.Color[,] px, Text label)
    {
        var rt = label.RectTransform!;
        var r = rt.Rect;
        // Two opposite corners are taken to world space, whose units are read here as screen
        // pixels. Min and Max below put them in order even if the transform flips an axis.
        var a = Vector3.Transform(new Vector3(r.X, r.Y, 0f), rt.LocalToWorldMatrix);
        var b = Vector3.Transform(new Vector3(r.X + r.Width, r.Y + r.Height, 0f), rt.LocalToWorldMatrix);
        int count = 0;
        for (int x = (int)Math.Min(a.X, b.X); x < (int)Math.Max(a.X, b.X); x++)
            for (int y = (int)Math.Min(a.Y, b.Y); y < (int)Math.Max(a.Y, b.Y); y++)
                if (Near(Pixel(px, new Vector2(x, y)), label.Color, 40)) count++;
        return count;
    }

    /// <summary>
    /// The point a given fraction across the graphic and half way up it, in screen pixels; 0.5 is
    /// its centre.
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
    /// Each colour channel must be within the tolerance by itself; alpha is not compared.
    /// </summary>
    private static bool Near(Raylib_cs.Color drawn, Color expected, int tolerance = 6) =>
        Math.Abs(drawn.R - Color.ToByte(expected.R)) <= tolerance && Math.Abs(drawn.G - Color.ToByte(expected.G)) <= tolerance
        && Math.Abs(drawn.B - Color.ToByte(expected.B)) <= tolerance;

    /// <summary>
    /// A plain sum of channels from 0 to 765, good enough for comparing two readings of one spot.
    /// </summary>
    private static float Brightness(Raylib_cs.Color c) => c.R + c.G + c.B;
}
