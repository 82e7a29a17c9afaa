using MergeLanes.Engine.UI;
using Raylib_cs;

namespace MergeLanes.Engine.RaylibBackend.Ui;

/// <summary>Typed characters and editing keys from the window's keyboard, for the focused text input.</summary>
public sealed class RaylibTextInput : ITextInputSource
{
    private readonly Queue<char> _pending = new();
    private int _frame = -1;

    public bool TryRead(out char c)
    {
        Fill();
        return _pending.TryDequeue(out c);
    }

    // Raylib reports keys per frame; collect them once per rendered frame.
    private void Fill()
    {
        int frame = EngineRuntime.Current?.FrameCount ?? 0;
        if (frame == _frame) return;
        _frame = frame;
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _pending.Enqueue(ScriptedTextInput.Backspace);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp <= char.MaxValue) _pending.Enqueue((char)cp);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) _pending.Enqueue(ScriptedTextInput.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _pending.Enqueue(ScriptedTextInput.Escape);
    }
}
