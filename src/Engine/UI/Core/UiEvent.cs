/*
 * Keeps callbacks in two parallel classes, one whose calls take no argument and one that passes a
 * value. Both treat a filled listener array as read-only: adding or removing builds a new array
 * and swaps it into the field, while Invoke walks whichever array it read at the start. A change
 * therefore allocates, but a call needs no copy of the list.
 */
namespace MergeLanes.Engine.UI;

/// <summary>
/// A list of listeners, called in the order added. Adding or removing during a call takes effect
/// from the next call; a throwing listener is logged and the others still run.
/// </summary>
public class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action listener)
    {
        // Delegates compare by target and method, so a new delegate for the same method matches. A
        // listener added twice loses only its first entry; an unknown or null one changes nothing.
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        // Keeps loop and length on one array even if a listener swaps the field; one removed
        // mid-call may still run.
        var current = _listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i]();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener failed");
            }
        }
    }
}

/// <summary>A listener list with one argument (new values, typed text).</summary>
public class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<T>[_listeners.Length - 1];
        // Closes the gap: removing index 1 of [A, B, C] copies A, then C into slot 1.
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, next.Length - i);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var current = _listeners;
        for (int i = 0; i < current.Length; i++)
        {
            try
            {
                current[i](value);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "UI event listener failed");
            }
        }
    }
}
