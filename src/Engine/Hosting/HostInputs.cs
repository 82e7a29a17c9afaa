using MergeLanes.Engine.UI;

namespace MergeLanes.Engine;

/// <summary>What a host feeds the runtime from the outside world; a recorder or a replay stands in for it.</summary>
public sealed record HostInputs(IClock Clock, IPointerDevice Pointer, IScreen Screen, ITextInputSource? TextInput,
    IKeyboardDevice? Keyboard = null, IWindowFocus? Focus = null, IGamepadDevice? Gamepad = null);
