namespace Common.SaveManagment;

/// <summary>
/// Replaces one file atomically on a worker thread, so that the frame that asked for it never waits
/// for the disk. Only the latest content matters: content handed over while a write runs replaces any
/// content still waiting. The game thread never blocks on the worker except in <see cref="WaitUntilIdle"/>;
/// buffers go round between the two threads, so a hand-over allocates nothing once they are big enough.
/// </summary>
public sealed class BackgroundSaveWriter : IDisposable
{
    private sealed class Buffer
    {
        public byte[] Bytes = new byte[4096];
        public int Length;
        public long Sequence;
    }

    // Three buffers: one the game thread fills, one handed over (marked fresh while the worker has not
    // taken it), one the worker writes. Swapping indices is the whole hand-over.
    private const int Fresh = 4;
    private const int IndexMask = 3;
    private readonly Buffer[] _buffers = { new(), new(), new() };
    private int _filling;
    private int _handedOver = 1;
    private int _writing = 2;

    private readonly SaveFile.Target _target;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _idle = new();
    private long _submitted;
    private long _completed;
    private string? _failure;
    private bool _stopping;
    private int _asleep;
    private Thread? _thread;

    public BackgroundSaveWriter(SaveFile.Target target) { _target = target; }

    public SaveFile.Target Target => _target;

    /// <summary>Hands over the file's next content and returns at once. Call from one thread only.</summary>
    public void Submit(ReadOnlySpan<byte> bytes)
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        var buffer = _buffers[_filling];
        if (buffer.Bytes.Length < bytes.Length) buffer.Bytes = new byte[Math.Max(bytes.Length, buffer.Bytes.Length * 2)];
        bytes.CopyTo(buffer.Bytes);
        buffer.Length = bytes.Length;
        buffer.Sequence = ++_submitted;
        // A content the worker has not taken yet is replaced, and its buffer is the next to fill.
        _filling = Interlocked.Exchange(ref _handedOver, _filling | Fresh) & IndexMask;
        Start();
        // A worker that is awake sees the fresh content before it sleeps again.
        if (Volatile.Read(ref _asleep) != 0) _wake.Set();
    }

    /// <summary>Starts the worker ahead of the first hand-over, which then builds nothing. Call from the submitting thread.</summary>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(_stopping, this);
        if (_thread is not null) return;
        _thread = new Thread(Run) { IsBackground = true, Name = "Save writer" };
        _thread.Start();
    }

    /// <summary>Returns once everything handed over is on disk (or has failed).</summary>
    public void WaitUntilIdle()
    {
        lock (_idle)
        {
            while (Volatile.Read(ref _completed) < _submitted) Monitor.Wait(_idle);
        }
    }

    /// <summary>Why the last write since the previous call failed, or null; the caller reports it on its own thread.</summary>
    public string? TakeFailure() => Volatile.Read(ref _failure) is null ? null : Interlocked.Exchange(ref _failure, null);

    private void Run()
    {
        while (true)
        {
            // Announce the sleep first, then look once more: a hand-over between the two is not missed.
            Interlocked.Exchange(ref _asleep, 1);
            if ((Volatile.Read(ref _handedOver) & Fresh) == 0 && !Volatile.Read(ref _stopping)) _wake.WaitOne();
            Interlocked.Exchange(ref _asleep, 0);
            while ((Volatile.Read(ref _handedOver) & Fresh) != 0)
            {
                _writing = Interlocked.Exchange(ref _handedOver, _writing) & IndexMask;
                var buffer = _buffers[_writing];
                try
                {
                    _target.WriteAtomic(buffer.Bytes.AsSpan(0, buffer.Length));
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Volatile.Write(ref _failure, ex.Message);
                }
                lock (_idle)
                {
                    Volatile.Write(ref _completed, buffer.Sequence);
                    Monitor.PulseAll(_idle);
                }
            }
            if (Volatile.Read(ref _stopping)) return;
        }
    }

    /// <summary>Finishes what was handed over, then stops the worker.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        Volatile.Write(ref _stopping, true);
        if (_thread is not null)
        {
            _wake.Set();
            _thread.Join();
        }
        _wake.Dispose();
    }
}
