namespace MergeLanes.Engine;

/// <summary>One frame's state of one key.</summary>
public readonly record struct KeySample(bool Held, bool Pressed, bool Released);

/// <summary>The platform's keyboard, sampled once at the start of every frame.</summary>
public interface IKeyboardDevice
{
    /// <summary>Fills this frame's state of every key; the span is indexed by <see cref="KeyCode"/> and starts cleared.</summary>
    void Sample(Span<KeySample> keys);
}

/// <summary>Whether the window has the keyboard focus; hosts without a window are always focused.</summary>
public interface IWindowFocus
{
    bool IsFocused { get; }
}

/// <summary>A keyboard that never has a key down.</summary>
public sealed class NoKeyboard : IKeyboardDevice
{
    public static readonly NoKeyboard Instance = new();

    public void Sample(Span<KeySample> keys) { }
}
