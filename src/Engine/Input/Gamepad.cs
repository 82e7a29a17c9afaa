using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>Gamepad buttons, named after their place on an Xbox-style pad (A is the bottom face button).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    DpadUp = 1 << 4,
    DpadDown = 1 << 5,
    DpadLeft = 1 << 6,
    DpadRight = 1 << 7,
    Start = 1 << 8,
    Back = 1 << 9,
    LeftShoulder = 1 << 10,
    RightShoulder = 1 << 11,
}

/// <summary>
/// One frame's state of the gamepad the player uses: whether one is connected, the buttons held,
/// pressed and released this frame, and the left stick (each axis -1..1, x to the right, y up).
/// </summary>
public readonly record struct GamepadSample(bool Connected, GamepadButtons Held, GamepadButtons Pressed, GamepadButtons Released, Vector2 LeftStick);

/// <summary>The platform's gamepads, sampled once at the start of every frame; a pad plugged in during play is picked up.</summary>
public interface IGamepadDevice
{
    GamepadSample Sample();
}

/// <summary>A platform without gamepads.</summary>
public sealed class NoGamepad : IGamepadDevice
{
    public static readonly NoGamepad Instance = new();

    public GamepadSample Sample() => default;
}
