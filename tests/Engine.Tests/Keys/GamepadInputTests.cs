/*
 * Plays scripted gamepad actions through a headless host and compares what game code reads from
 * the input class in successive frames. A probe component samples the input in its Update, while
 * the script advances by one action per frame, so positions in the expected arrays line up with
 * the calls in the script. The script and the probe must both be in place before the host is
 * stepped.
 */
using System.Numerics;
using MergeLanes.Engine;

namespace MergeLanes.Engine.Tests.Keys;

/// <summary>A scripted gamepad reaches the game through <see cref="Input"/> frame by frame, plugged in and out during play.</summary>
public sealed class GamepadInputTests
{
    [Fact]
    public void A_pad_plugged_in_during_play_reports_its_buttons_and_pulling_it_out_lets_go_of_them()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // The GameObject constructor is given no runtime, so the host's runtime is made current
        // first.
        host.Runtime.MakeCurrent();
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () =>
        {
            var parts = new List<string> { Input.IsGamepadConnected ? "on" : "off" };
            if (Input.GetGamepadButton(GamepadButtons.A)) parts.Add("held");
            if (Input.GetGamepadButtonDown(GamepadButtons.A)) parts.Add("pressed");
            if (Input.GetGamepadButtonUp(GamepadButtons.A)) parts.Add("released");
            seen.Add(string.Join(' ', parts));
        };
        // A press before the pad exists goes nowhere.
        host.Gamepad.Press(GamepadButtons.A).Connect().Press(GamepadButtons.A).Wait().Release(GamepadButtons.A)
            .Press(GamepadButtons.A).Disconnect().Wait();
        host.Step(8);

        // Connect takes the second frame, which shows no button although A was pressed in the
        // first. Disconnect takes the seventh, where A vanishes without a "released" edge.
        Assert.Equal(new[] { "off", "on", "on held pressed", "on held", "on released", "on held pressed", "off", "off" }, seen);
    }

    [Fact]
    public void The_stick_stays_where_it_was_put_and_buttons_are_asked_for_together_or_apart()
    {
        using var host = new HeadlessHost();
        var sticks = new List<Vector2>();
        bool both = false, either = false;
        host.Runtime.MakeCurrent();
        new GameObject("probe").AddComponent<Probe>().OnUpdate = () =>
        {
            sticks.Add(Input.GamepadLeftStick);
            // The held query needs the whole mask, so X alone leaves it false, while the pressed
            // query below is satisfied by one button of the mask. The |= keeps a hit from an
            // earlier frame.
            both |= Input.GetGamepadButton(GamepadButtons.A | GamepadButtons.X);
            either |= Input.GetGamepadButtonDown(GamepadButtons.A | GamepadButtons.X);
        };
        host.Gamepad.Connect().Stick(new Vector2(0f, 1f)).Wait().Flick(new Vector2(-1f, 0f)).Press(GamepadButtons.X);
        host.Step(6);

        // Stick holds its value through the Wait, whereas Flick lasts one frame and the stick is
        // back at zero in the next.
        Assert.Equal(new[] { Vector2.Zero, Vector2.UnitY, Vector2.UnitY, -Vector2.UnitX, Vector2.Zero, Vector2.Zero }, sticks);
        Assert.True(either);
        Assert.False(both);
    }

    private sealed class Probe : Behaviour
    {
        public Action? OnUpdate { get; set; }

        protected override void Update() => OnUpdate?.Invoke();
    }
}
