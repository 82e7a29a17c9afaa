using System.Runtime.InteropServices;

namespace MergeLanes.Engine;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a request to end the frame loop, so the host finishes the
/// frame, writes what is pending and closes the log instead of the process dying mid-frame.
/// A second signal while the first is being handled ends the process at once, as usual.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _received;

    public ShutdownSignals()
    {
        Watch(PosixSignal.SIGTERM, "SIGTERM");
        Watch(PosixSignal.SIGINT, "SIGINT");
        Watch(PosixSignal.SIGHUP, "SIGHUP");
    }

    /// <summary>The name of the first signal received, or null; set from the signal thread.</summary>
    public string? Received => _received;

    private void Watch(PosixSignal signal, string name)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (_received is not null) return; // the second one is not cancelled: the process ends
                _received = name;
                context.Cancel = true;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // SIGHUP has no counterpart on Windows; the others still end the game cleanly.
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
