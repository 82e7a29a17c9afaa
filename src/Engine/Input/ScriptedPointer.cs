using System.Numerics;

namespace MergeLanes.Engine;

/// <summary>
/// A pointer driven by a test: each call queues one frame of input, consumed one per frame.
/// With the queue empty the pointer keeps its last position and held state. Further fingers
/// (<see cref="Finger"/>) are scripted the same way and consumed in step with the first.
/// </summary>
public sealed class ScriptedPointer : IMultiPointerDevice
{
    private readonly Queue<PointerSample> _frames = new();
    private readonly List<(int Id, ScriptedPointer Pointer)> _fingers = new();
    private bool _held;
    private Vector2 _position;

    // The newest queued sample: gestures queued in advance read it on every call, and a Queue has no cheap last.
    private PointerSample _lastQueued;

    public Vector2 Position => _position;
    public bool IsHeld => _held;
    public int PendingFrames => _frames.Count;

    public PointerSample Sample()
    {
        if (_frames.Count > 0)
        {
            var s = _frames.Dequeue();
            _held = s.Held;
            _position = s.Position;
            return s;
        }
        return new PointerSample(_held, false, false, _position);
    }

    /// <summary>The script of another finger (ids from 1; 0 is this pointer), made on first use.</summary>
    public ScriptedPointer Finger(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        if (id == 0) return this;
        int at = 0;
        while (at < _fingers.Count && _fingers[at].Id < id) at++;
        if (at < _fingers.Count && _fingers[at].Id == id) return _fingers[at].Pointer;
        var finger = new ScriptedPointer();
        _fingers.Insert(at, (id, finger));
        return finger;
    }

    public void SampleOthers(List<OtherPointerSample> into)
    {
        for (int i = 0; i < _fingers.Count; i++)
        {
            var s = _fingers[i].Pointer.Sample();
            if (s.Held || s.Pressed || s.Released) into.Add(new OtherPointerSample(_fingers[i].Id, s));
        }
    }

    private Vector2 Last => _frames.Count > 0 ? _lastQueued.Position : _position;
    private bool LastHeld => _frames.Count > 0 ? _lastQueued.Held : _held;

    private void Enqueue(PointerSample sample)
    {
        _frames.Enqueue(sample);
        _lastQueued = sample;
    }

    /// <summary>The pointer goes down at a position.</summary>
    public ScriptedPointer Press(Vector2 at)
    {
        Enqueue(new PointerSample(true, true, false, at));
        return this;
    }

    /// <summary>One frame with the pointer at a position (held if it was held).</summary>
    public ScriptedPointer MoveTo(Vector2 at)
    {
        Enqueue(new PointerSample(LastHeld, false, false, at));
        return this;
    }

    /// <summary>Frames that keep the pointer where it is.</summary>
    public ScriptedPointer Hold(int frames = 1)
    {
        for (int i = 0; i < frames; i++) MoveTo(Last);
        return this;
    }

    /// <summary>The pointer comes up where it is (or at a given position).</summary>
    public ScriptedPointer Release(Vector2? at = null)
    {
        Enqueue(new PointerSample(false, false, true, at ?? Last));
        return this;
    }

    /// <summary>Press and release within one frame.</summary>
    public ScriptedPointer Tap(Vector2 at)
    {
        Enqueue(new PointerSample(false, true, true, at));
        return this;
    }

    /// <summary>Press, move in even steps over <paramref name="frames"/> frames, release.</summary>
    public ScriptedPointer Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        Press(from);
        for (int i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        return Release(to);
    }
}
