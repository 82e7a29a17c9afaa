/*
 * Tests the FingerCursor that points from the unit at cell (0, 2) to the one at (3, 2), and the
 * title overlay that shows or hides it. The constructor brings a GameWorld to the Title state,
 * where the hint is already running, so every test begins there. Tests that check positions
 * restart the hint with AnimStart, step a known number of frames and recompute the expected place
 * from the same curve and camera.
 */
using System.Numerics;
using MergeLanes.Game.Tests.Support;
using static GameMain.GameState;

namespace MergeLanes.Game.Tests.Flow;

/// <summary>The first-merge finger on stage 1 of the shipped tables, and how the title overlay shows it.</summary>
public sealed class FingerHintTests : IDisposable
{
    private const float DT = 1f / 60f;
    private readonly GameWorld _world = new(resourceRoot: GameWorld.ShippedResources);
    private readonly FingerCursor _finger;

    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own world, stepped past the
    /// start overlay to the title; Dispose ends it.
    /// </summary>
    public FingerHintTests()
    {
        _world.StepUntilState(GameStart);
        _world.TapStartOverlay();
        _world.StepUntilState(Title, 200);
        _finger = _world.Main.TitleUi!.m_fingerCursor!;
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Only for occupied cells: an empty one gives null despite the return type.
    /// </summary>
    private Character Unit(int x, int y) => _world.Main.Stage!.GetPlayerCell(x, y)!.GetCharacter()!;

    /// <summary>
    /// Projected anew on each call, so it follows a change of screen size.
    /// </summary>
    private Vector3 Screen(int x, int y) => _world.Main.MainCamera!.WorldToScreenPoint(_world.Main.Stage!.GetPlayerCell(x, y)!.Transform.Position);

    /// <summary>
    /// The length check matters because All is true for an empty array, which would make a unit
    /// without outlines count as outlined.
    /// </summary>
    private static bool Outlined(Character unit) => unit.m_outLines.Length > 0 && unit.m_outLines.All(o => o.Enabled);

    [Fact]
    public void A_resized_screen_moves_the_finger_and_the_arrow_onto_the_units_again()
    {
        _finger.AnimStart(1f);
        _world.Host.Step(6);
        _world.Host.Screen.Width = 720;
        _world.Host.Screen.Height = 1280;
        _world.Host.Step(2);
        // Taken after the resize, so a finger still using points stored for the old screen would
        // miss them.
        Vector3 from = Screen(0, 2), to = Screen(3, 2);
        Assert.InRange(Vector3.Distance((from + to) * 0.5f, _finger.m_arrow!.Position), 0f, 0.01f);
        // Six frames before the resize and two after make 8, about 0.133 s into the loop; the
        // resize must not restart the animation.
        float t = Math.Clamp(_finger.m_cursorCurve.Evaluate(8 * DT), 0f, 1f);
        Assert.InRange(Vector3.Distance(from + (to - from) * t, _finger.Transform.Position), 0f, 0.5f);
    }

    [Theory]
    [InlineData(6)]   // resting on the first unit
    [InlineData(27)]  // on its way
    [InlineData(50)]  // arriving
    [InlineData(66)]  // the loop wrapped: back at the start
    public void The_finger_follows_its_curve_from_the_first_unit_to_the_second_and_loops(int frames)
    {
        _finger.AnimStart(1f);
        _world.Host.Step(frames);
        Vector3 from = Screen(0, 2), to = Screen(3, 2);
        // The product is taken first, then its remainder over a loop of one second: 27 frames give
        // 0.45, and 66 give 1.1, which wraps to 0.1, the same phase as 6 frames.
        float phase = frames * DT % 1f;
        float t = Math.Clamp(_finger.m_cursorCurve.Evaluate(phase), 0f, 1f);
        var expected = from + (to - from) * t;
        Assert.InRange(Vector3.Distance(expected, _finger.Transform.Position), 0f, 0.5f);
        Assert.Equal((from + to) * 0.5f, _finger.m_arrow!.Position);
        Assert.True(Outlined(Unit(0, 2)) && Outlined(Unit(3, 2)));
    }

    [Fact]
    public void Off_stage_one_starting_the_hint_changes_nothing()
    {
        GameParam.Instance!.ForceStage(2);
        _finger.AnimStart(5f);
        _world.Host.Step();
        Assert.True(_finger.IsShow); // still the running hint, not restarted
        _finger.AnimEnd();
        // With the hint ended, a start on stage 2 must leave it hidden; the call above could not
        // show this, as the hint was still running.
        _finger.AnimStart(1f);
        Assert.False(_finger.GameObject.ActiveSelf);
        Assert.False(_finger.IsShow);
    }

    [Fact]
    public void Ending_the_hint_hides_finger_and_arrow_and_clears_the_outlines()
    {
        _world.Host.Step(3);
        _finger.AnimEnd();
        Assert.False(_finger.GameObject.ActiveSelf);
        Assert.False(_finger.m_arrow!.GameObject.ActiveSelf);
        Assert.False(Outlined(Unit(0, 2)));
        Assert.False(Outlined(Unit(3, 2)));
    }

    [Fact]
    public void The_title_shows_the_hint_only_while_the_tutorial_flag_is_set_even_when_its_fade_is_refused()
    {
        var title = _world.Main.TitleUi!;
        Assert.True(_finger.IsShow);
        // This one-second fade is still running during both StartFadeIn calls below, which is why
        // they are refused.
        title.StartFadeOut(1f, 0f, null);
        GameParam.Instance!.ShowTutorial = false;
        Assert.False(title.StartFadeIn(0f, 0f, null)); // a fade is running: refused ...
        Assert.False(_finger.GameObject.ActiveSelf); // ... but the hint is still put away
        // The same refused call must also bring the hint back, so the flag is applied in both
        // directions whatever the fade returns.
        GameParam.Instance.ShowTutorial = true;
        Assert.False(title.StartFadeIn(0f, 0f, null));
        Assert.True(_finger.GameObject.ActiveSelf && _finger.IsShow);
    }
}
