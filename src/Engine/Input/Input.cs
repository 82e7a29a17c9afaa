using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>One frame's state of the first pointer (mouse button 0 or first touch). Pixels, origin at the bottom left.</summary>
public readonly record struct PointerSample(bool Held, bool Pressed, bool Released, Vector2 Position);

/// <summary>The platform's first pointer, sampled once at the start of every frame.</summary>
public interface IPointerDevice
{
    PointerSample Sample();
}

/// <summary>The screen the game draws to: the letterboxed game area of a window, or a fixed size headless.</summary>
public interface IScreen
{
    int Width { get; }
    int Height { get; }

    /// <summary>Dots per inch; 0 when the platform cannot tell.</summary>
    float Dpi { get; }

    /// <summary>The part of the screen not covered by notches and rounded corners, in pixels.</summary>
    Rect SafeArea { get; }

    DeviceOrientation Orientation { get; }
}

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

/// <summary>A screen of fixed size.</summary>
public sealed class FixedScreen : IScreen
{
    public FixedScreen(int width, int height, float dpi = 96f)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public float Dpi { get; set; }
    public Rect? SafeAreaOverride { get; set; }
    public Rect SafeArea => SafeAreaOverride ?? new Rect(0, 0, Width, Height);
    public DeviceOrientation Orientation { get; set; } = DeviceOrientation.Portrait;
}

/// <summary>Pointer and keyboard state of the current frame.</summary>
public static class Input
{
    private static PointerSample Pointer => EngineRuntime.RequireCurrent().Pointer;

    /// <summary>The first button is held (button 0 only; the game has one pointer).</summary>
    public static bool GetMouseButton(int button) => button == 0 && Pointer.Held;
    public static bool GetMouseButtonDown(int button) => button == 0 && Pointer.Pressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && Pointer.Released;

    /// <summary>The key is down this frame.</summary>
    public static bool GetKey(KeyCode key) => EngineRuntime.RequireCurrent().Key(key).Held;

    /// <summary>The key went down since the last frame.</summary>
    public static bool GetKeyDown(KeyCode key) => EngineRuntime.RequireCurrent().Key(key).Pressed;

    /// <summary>The key came up since the last frame.</summary>
    public static bool GetKeyUp(KeyCode key) => EngineRuntime.RequireCurrent().Key(key).Released;

    /// <summary>A gamepad is plugged in this frame.</summary>
    public static bool IsGamepadConnected => EngineRuntime.RequireCurrent().Gamepad.Connected;

    /// <summary>Every one of the buttons is held on the gamepad this frame.</summary>
    public static bool GetGamepadButton(GamepadButtons buttons) =>
        buttons != GamepadButtons.None && (EngineRuntime.RequireCurrent().Gamepad.Held & buttons) == buttons;

    /// <summary>Any of the buttons went down since the last frame.</summary>
    public static bool GetGamepadButtonDown(GamepadButtons buttons) => (EngineRuntime.RequireCurrent().Gamepad.Pressed & buttons) != 0;

    /// <summary>Any of the buttons came up since the last frame.</summary>
    public static bool GetGamepadButtonUp(GamepadButtons buttons) => (EngineRuntime.RequireCurrent().Gamepad.Released & buttons) != 0;

    /// <summary>The gamepad's left stick, each axis -1..1, x to the right, y up; zero without a pad.</summary>
    public static Vector2 GamepadLeftStick => EngineRuntime.RequireCurrent().Gamepad.LeftStick;

    /// <summary>Pointer position in pixels, origin bottom left, z = 0.</summary>
    public static Vector3 MousePosition => new(Pointer.Position, 0f);

    /// <summary>Fingers down this frame (the first pointer and, with multi-touch on, the others).</summary>
    public static int TouchCount
    {
        get
        {
            var runtime = EngineRuntime.RequireCurrent();
            int count = runtime.Pointer.Held || runtime.Pointer.Pressed ? 1 : 0;
            var others = runtime.OtherPointers;
            for (int i = 0; i < others.Count; i++)
                if (others[i].Sample.Held || others[i].Sample.Pressed) count++;
            return count;
        }
    }

    /// <summary>Off, only the first pointer is reported: the other fingers are dropped before anything sees them.</summary>
    public static bool MultiTouchEnabled
    {
        get => EngineRuntime.RequireCurrent().MultiTouchEnabled;
        set => EngineRuntime.RequireCurrent().MultiTouchEnabled = value;
    }
}

/// <summary>Screen facts of the current runtime.</summary>
public static class Screen
{
    private static IScreen S => EngineRuntime.RequireCurrent().Services.Screen;
    public static int Width => S.Width;
    public static int Height => S.Height;
    public static float Dpi => S.Dpi;
    public static Rect SafeArea => S.SafeArea;
    public static DeviceOrientation Orientation => S.Orientation;
}
