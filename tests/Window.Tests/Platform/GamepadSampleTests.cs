using System.Numerics;
using MergeLanes.Engine;
using MergeLanes.Engine.RaylibBackend.Platform;

namespace MergeLanes.Window.Tests.Platform;

/// <summary>raylib's pad state becomes the engine's frame sample: edges from the last frame, the stick turned to y up.</summary>
public sealed class GamepadSampleTests
{
    [Fact]
    public void Presses_and_releases_come_from_the_last_frame_and_the_stick_points_up_when_pushed_away()
    {
        var s = RaylibGamepad.Combine(GamepadButtons.A | GamepadButtons.DpadUp, GamepadButtons.DpadUp | GamepadButtons.X, new Vector2(0.5f, -1f));

        Assert.True(s.Connected);
        Assert.Equal(GamepadButtons.A, s.Pressed);
        Assert.Equal(GamepadButtons.X, s.Released);
        Assert.Equal(GamepadButtons.A | GamepadButtons.DpadUp, s.Held);
        Assert.Equal(new Vector2(0.5f, 1f), s.LeftStick);
    }
}
