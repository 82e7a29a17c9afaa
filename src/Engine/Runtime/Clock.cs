using System.Diagnostics;

namespace MergeLanes.Engine;

/// <summary>The host's source of frame time.</summary>
public interface IClock
{
    /// <summary>Seconds of real time since the clock started.</summary>
    double RealtimeSeconds { get; }

    /// <summary>Called once per frame: the unscaled seconds since the previous frame.</summary>
    float NextFrameDelta();
}

/// <summary>Wall-clock time for the window. A stall (debugger, window drag) counts as at most <see cref="MaxDelta"/>.</summary>
public sealed class RealClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    private double _last;

    public float MaxDelta { get; init; } = 1f / 10f;

    public double RealtimeSeconds => _watch.Elapsed.TotalSeconds;

    public float NextFrameDelta()
    {
        double now = RealtimeSeconds;
        float dt = (float)(now - _last);
        _last = now;
        return Math.Clamp(dt, 0f, MaxDelta);
    }
}

/// <summary>A fixed step per frame; real time advances with the frames unless a test moves it.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(float step = 1f / 60f) { Step = step; }

    public float Step { get; set; }
    public double RealtimeSeconds { get; private set; }

    /// <summary>Moves real time without a frame (for limits that count real time).</summary>
    public void AdvanceRealtime(double seconds) => RealtimeSeconds += seconds;

    public float NextFrameDelta()
    {
        RealtimeSeconds += Step;
        return Step;
    }
}
