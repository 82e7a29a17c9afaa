/*
 * Feeds scripted pointer frames to a TouchController in a headless host and checks how the
 * finished gesture is classified and measured. A fixture creates the host, then the controller,
 * and steps one frame before a test queues its input; Play then runs exactly the queued frames, so
 * the results of a release are read before the next frame clears them. The last test does the same
 * with the controller of the real main scene.
 */
using System.Numerics;
using Common.TouchManagment;
using MergeLanes.Engine;
using MergeLanes.Game.Tests.Support;
using TouchType = Common.TouchManagment.TouchController.TouchType;

namespace MergeLanes.Game.Tests.Common;

public sealed class TouchControllerTests
{
    /// <summary>
    /// Gestures start here and are written as pixel offsets from it; positive y is up the screen.
    /// </summary>
    private static readonly Vector2 S = new(270, 480);

    private sealed class Fixture : IDisposable
    {
        public Fixture(float frameStep = 1f / 60f, TouchParam? param = null)
        {
            Host = new HeadlessHost(new HeadlessOptions { FrameStep = frameStep });
            Touch = new GameObject("TouchController").AddComponent<TouchController>();
            // Set before the first step, so the controller has its limits by the time a frame
            // runs.
            Touch.m_TouchParam = param ?? new TouchParam();
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public TouchController Touch { get; }
        public ScriptedPointer Pointer => Host.Pointer;

        /// <summary>Runs every queued frame; the last one is the release, whose results are then readable.</summary>
        public void Play() => Host.Step(Pointer.PendingFrames);

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Angles run clockwise from up: 0 up, 90 right, 180 down, 270 left. Ranges are absolute
    /// distances per axis, so a flick to the left still has a positive x. Gestures that are not
    /// flicks leave angle and range at zero.
    /// </summary>
    public static TheoryData<string, TouchType, float, float, float> Gestures => new()
    {
        // gesture, finished type, flick angle, flick range x, y
        { "short tap", TouchType.Tap, 0f, 0f, 0f },
        { "tap in one frame", TouchType.Tap, 0f, 0f, 0f },
        { "slow drag", TouchType.Swipe, 0f, 0f, 0f },
        { "wander off and back slowly", TouchType.Tap, 0f, 0f, 0f },
        { "quick flick up", TouchType.Flick, 0f, 0f, 80f },
        { "quick flick right", TouchType.Flick, 90f, 80f, 0f },
        { "quick flick down", TouchType.Flick, 180f, 0f, 80f },
        { "quick flick left", TouchType.Flick, 270f, 80f, 0f },
        { "quick flick up-right", TouchType.Flick, 45f, 60f, 60f },
        { "release exactly 30 px right", TouchType.Flick, 90f, 30f, 0f },
        { "release exactly 30 px left, no hold frame", TouchType.Flick, 270f, 30f, 0f },
        { "release 29.9 px away on both axes", TouchType.Tap, 0f, 0f, 0f },
        { "hold exactly 50 px away, slowly", TouchType.Swipe, 0f, 0f, 0f },
        { "hold 49.9 px away on both axes, slowly", TouchType.Tap, 0f, 0f, 0f },
        { "quick and long: the flick wins over the swipe", TouchType.Flick, 90f, 120f, 0f },
        { "far release after holding 0.32 s", TouchType.Swipe, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_finished_gesture_is_classified_with_its_flick_measurements(string gesture, TouchType type, float angle, float rangeX, float rangeY)
    {
        using var f = new Fixture();
        var p = f.Pointer;
        switch (gesture)
        {
            case "short tap": p.Press(S).Release(S); break;
            case "tap in one frame": p.Tap(S); break;
            case "slow drag": p.Drag(S, S + new Vector2(120, 0), frames: 40); break;
            // The finger passes 70 px but rests at (5, 5) when let go, so where it ends decides
            // and not the farthest point.
            case "wander off and back slowly": p.Press(S).MoveTo(S + new Vector2(70, 0)).MoveTo(S + new Vector2(5, 5)).Hold(30).Release(); break;
            case "quick flick up": p.Press(S).MoveTo(S + new Vector2(0, 40)).Release(S + new Vector2(0, 80)); break;
            case "quick flick right": p.Press(S).MoveTo(S + new Vector2(40, 0)).Release(S + new Vector2(80, 0)); break;
            case "quick flick down": p.Press(S).MoveTo(S + new Vector2(0, -40)).Release(S + new Vector2(0, -80)); break;
            case "quick flick left": p.Press(S).MoveTo(S + new Vector2(-40, 0)).Release(S + new Vector2(-80, 0)); break;
            case "quick flick up-right": p.Press(S).Hold(3).Release(S + new Vector2(60, 60)); break;
            // The 30 px limit is inclusive: exactly 30 is a flick.
            case "release exactly 30 px right": p.Press(S).Hold(2).Release(S + new Vector2(30, 0)); break;
            case "release exactly 30 px left, no hold frame": p.Press(S).Release(S + new Vector2(-30, 0)); break;
            // The distance is about 42 px, yet this is a tap, because the limit is compared with
            // each axis by itself.
            case "release 29.9 px away on both axes": p.Press(S).Release(S + new Vector2(29.9f, -29.9f)); break;
            // The 50 px swipe limit is inclusive too; the 30 held frames rule out a flick.
            case "hold exactly 50 px away, slowly": p.Press(S).MoveTo(S + new Vector2(0, -50)).Hold(30).Release(); break;
            // About 70 px away in a straight line, but neither axis reaches 50, so it stays a tap.
            case "hold 49.9 px away on both axes, slowly": p.Press(S).MoveTo(S + new Vector2(49.9f, 49.9f)).Hold(30).Release(); break;
            // 120 px is enough for both kinds; the short hold makes it a flick.
            case "quick and long: the flick wins over the swipe": p.Drag(S, S + new Vector2(120, 0), frames: 4); break;
            // One frame of moving and 18 of holding make 19/60 s, about 0.32 s, which is already
            // too long for a flick despite the 200 px.
            case "far release after holding 0.32 s": p.Press(S).MoveTo(S + new Vector2(200, 0)).Hold(18).Release(); break;
        }

        f.Play();

        Assert.Equal(type, f.Touch.FinishedTouchType);
        Assert.Equal(angle, f.Touch.GetFlickAngle(), 3);
        Assert.Equal(new Vector2(rangeX, rangeY), f.Touch.GetFlickRange());
    }

    [Theory]
    [InlineData(2, TouchType.Flick)] // held exactly the longest flick time
    [InlineData(3, TouchType.Swipe)]
    public void A_hold_of_exactly_the_flick_time_still_flicks(int holdFrames, TouchType type)
    {
        // Steps of 1/8 s add up exactly, so the hold time lands on the limit itself.
        using var f = new Fixture(frameStep: 0.125f, new TouchParam { m_FlickMaxTime = 0.25f });
        // The press frame counts as zero time, and the holds plus the move make up holdFrames. For
        // 2 that is 2 × 0.125 = 0.25 s, equal to the limit and still a flick; for 3 it is 0.375 s,
        // and the 100 px become a swipe.
        f.Pointer.Press(S).Hold(holdFrames - 1).MoveTo(S + new Vector2(100, 0)).Release();

        f.Play();

        Assert.Equal(holdFrames * 0.125f, f.Touch.GetTouchTime());
        Assert.Equal(type, f.Touch.FinishedTouchType);
    }

    [Fact]
    public void While_held_the_swipe_follows_the_finger_from_its_anchor_and_the_next_frame_clears_the_release()
    {
        using var f = new Fixture();
        // No release is queued, so after Play the finger is still down and one frame of hold time
        // has passed.
        f.Pointer.Press(S).MoveTo(S + new Vector2(-60, 20));
        f.Play();
        Assert.True(f.Touch.IsTouching());
        Assert.Equal(TouchType.Swipe, f.Touch.CurrentTouchType);
        // The range drops the sign that the direction keeps.
        Assert.Equal(new Vector2(60, 20), f.Touch.GetSwipeRange());
        Assert.Equal(new Vector2(-60, 20), f.Touch.GetSwipeDirection());
        Assert.Equal(1f / 60f, f.Touch.GetTouchTime(), 5);

        // Re-anchored: the swipe and the flick measure from where the finger is now.
        f.Touch.UpdateTouchStartPosition();
        // The anchor is now at (-60, 20) from S. The release at -100 gives a flick of 40, where
        // the old anchor would have given 100. The swipe direction stays at -10, from the last
        // held frame at -70, since the release frame does not update it.
        f.Pointer.MoveTo(S + new Vector2(-70, 20)).Release(S + new Vector2(-100, 20));
        f.Play();
        Assert.Equal(TouchType.Flick, f.Touch.FinishedTouchType);
        Assert.Equal(new Vector2(40, 0), f.Touch.GetFlickRange());
        Assert.Equal(270f, f.Touch.GetFlickAngle(), 3);
        Assert.Equal(new Vector2(-10, 0), f.Touch.GetSwipeDirection());

        // No input is queued any more, so the finished gesture and its measurements must be back
        // at their empty values.
        f.Host.Step(3);
        Assert.Equal(TouchType.None, f.Touch.FinishedTouchType);
        Assert.Equal(TouchType.None, f.Touch.CurrentTouchType);
        Assert.Equal(Vector2.Zero, f.Touch.GetFlickRange());
        Assert.Equal(Vector2.Zero, f.Touch.GetSwipeRange());
        Assert.Equal(0f, f.Touch.GetTouchTime());
        Assert.False(f.Touch.IsTouch());
    }

    [Fact]
    public void The_main_scene_has_one_touch_controller_reading_the_real_pointer()
    {
        using var world = new GameWorld();
        // The boot has to get this far before the scene's controller is looked up.
        world.StepUntilState(GameMain.GameState.GameStart);
        var touch = TouchController.Instance;
        Assert.NotNull(touch);

        world.Host.Pointer.Press(S).MoveTo(S + new Vector2(0, -30)).Release(S + new Vector2(0, -90));
        world.Host.Step(world.Host.Pointer.PendingFrames);

        Assert.Equal(TouchType.Flick, touch.FinishedTouchType);
        Assert.Equal(180f, touch.GetFlickAngle(), 3);
    }
}
