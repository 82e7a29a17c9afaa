using MergeLanes.Engine.UI;
using MergeLanes.Engine.RaylibBackend.Platform;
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

    // Raylib reports keys per frame; collect them once per rendered frame. Editing keys come from
    // Raylib's queue of key presses, since a tap that goes down and up between two frames is never
    // seen as held; edits first, then the characters, then enter or escape, as typed in one frame.
    private void Fill()
    {
        int frame = EngineRuntime.Current?.FrameCount ?? 0;
        if (frame == _frame) return;
        _frame = frame;
        if (!Raylib.IsWindowReady()) return;
        int backspaces = 0;
        bool enter = false, escape = false;
        var presses = RaylibKeyPresses.Of(frame);
        for (int i = 0; i < presses.Count; i++)
        {
            switch (presses[i])
            {
                case KeyboardKey.Backspace: backspaces++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: enter = true; break;
                case KeyboardKey.Escape: escape = true; break;
            }
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) backspaces++;
        for (int i = 0; i < backspaces; i++) _pending.Enqueue(ScriptedTextInput.Backspace);
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
            if (cp <= char.MaxValue) _pending.Enqueue((char)cp);
        if (enter) _pending.Enqueue(ScriptedTextInput.Enter);
        if (escape) _pending.Enqueue(ScriptedTextInput.Escape);
    }
}
