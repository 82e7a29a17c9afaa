namespace MergeLanes.Engine.UI;

/// <summary>
/// Characters typed on the platform, read by the focused text input. Control keys arrive as
/// characters: '\b' backspace, '\n' enter, '\u001b' escape.
/// </summary>
public interface ITextInputSource
{
    bool TryRead(out char c);
}

/// <summary>
/// Typing driven by a test (and the source used whenever the platform gives none):
/// queued characters are read by the focused input on the next frame.
/// </summary>
public sealed class ScriptedTextInput : ITextInputSource
{
    public const char Backspace = '\b';
    public const char Enter = '\n';
    public const char Escape = '\u001b';

    private readonly Queue<char> _chars = new();

    public int Pending => _chars.Count;

    public ScriptedTextInput Type(string text)
    {
        foreach (var c in text) _chars.Enqueue(c);
        return this;
    }

    public ScriptedTextInput Press(char key)
    {
        _chars.Enqueue(key);
        return this;
    }

    public ScriptedTextInput Submit() => Press(Enter);

    public bool TryRead(out char c) => _chars.TryDequeue(out c);

    /// <summary>The platform's text input, or the runtime's scripted one when the platform gives none.</summary>
    public static ITextInputSource For(EngineRuntime runtime) =>
        runtime.Services.Get<ITextInputSource>() ?? runtime.GetSystem<ScriptedTextInput>();
}
