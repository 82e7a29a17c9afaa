using System.Numerics;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Platform;

/// <summary>
/// The first gamepad raylib sees, looked for again every frame, so a pad plugged in during play is
/// taken up at once and the next one in line takes over when it is pulled out.
/// </summary>
public sealed class RaylibGamepad : IGamepadDevice
{
    // raylib's own limit on pads it tracks.
    private const int MAX_PADS = 4;

    private static readonly (GamepadButton Raylib, GamepadButtons Engine)[] Map =
    {
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.LeftFaceUp, GamepadButtons.DpadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DpadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DpadRight),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
    };

    private int _pad = -1;
    private GamepadButtons _wasHeld;

    public GamepadSample Sample()
    {
        int pad = FirstAvailable();
        if (pad != _pad)
        {
            // Another pad (or none): what the old one held is not carried over as presses or releases.
            _pad = pad;
            _wasHeld = pad < 0 ? GamepadButtons.None : Held(pad);
        }
        if (pad < 0) return default;
        var held = Held(pad);
        var sample = Combine(held, _wasHeld, new Vector2(
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY)));
        _wasHeld = held;
        return sample;
    }

    /// <summary>A frame's sample from the buttons held now and in the last frame; raylib's stick y points down, the engine's up.</summary>
    public static GamepadSample Combine(GamepadButtons held, GamepadButtons wasHeld, Vector2 rawStick) =>
        new(true, held, held & ~wasHeld, wasHeld & ~held, new Vector2(rawStick.X, -rawStick.Y));

    private static int FirstAvailable()
    {
        for (int i = 0; i < MAX_PADS; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    private static GamepadButtons Held(int pad)
    {
        var held = GamepadButtons.None;
        for (int i = 0; i < Map.Length; i++)
            if (Raylib.IsGamepadButtonDown(pad, Map[i].Raylib)) held |= Map[i].Engine;
        return held;
    }
}
