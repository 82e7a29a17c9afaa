using System.Diagnostics;

namespace MergeLanes.Engine;

/// <summary>
/// Frame time in whole microseconds, from a source of elapsed time per frame: the wall clock live, or the
/// times of a recording on replay. Real time is read once per frame, so every reader within a frame sees
/// the same value, and a replay that feeds the same steps reproduces every delta and real time exactly.
/// A stall counts as at most <see cref="MaxDeltaMicros"/> of frame time; real time still moves by all of it.
/// </summary>
public sealed class MicrosecondClock : IClock
{
    public const long DefaultMaxDeltaMicros = 100_000;

    private readonly Func<long> _nextElapsedMicros;
    private long _nowMicros;

    /// <param name="nextElapsedMicros">Microseconds since the previous frame, asked once per frame.</param>
    public MicrosecondClock(Func<long> nextElapsedMicros, long maxDeltaMicros = DefaultMaxDeltaMicros)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxDeltaMicros, 1);
        _nextElapsedMicros = nextElapsedMicros;
        MaxDeltaMicros = maxDeltaMicros;
    }

    /// <summary>The wall clock.</summary>
    public static MicrosecondClock Wall(long maxDeltaMicros = DefaultMaxDeltaMicros)
    {
        var watch = Stopwatch.StartNew();
        long last = 0;
        return new MicrosecondClock(() =>
        {
            long now = watch.Elapsed.Ticks / (TimeSpan.TicksPerMillisecond / 1000);
            long elapsed = now - last;
            last = now;
            return elapsed;
        }, maxDeltaMicros);
    }

    public long MaxDeltaMicros { get; }

    /// <summary>The elapsed microseconds the latest frame was given.</summary>
    public long LastElapsedMicros { get; private set; }

    public double RealtimeSeconds => _nowMicros / 1e6;

    public float NextFrameDelta()
    {
        long elapsed = Math.Max(0, _nextElapsedMicros());
        LastElapsedMicros = elapsed;
        _nowMicros += elapsed;
        return Math.Min(elapsed, MaxDeltaMicros) / 1e6f;
    }
}
