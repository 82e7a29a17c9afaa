using MergeLanes.Engine;
using MergeLanes.Engine.Replay;

namespace MergeLanes.Desktop.Replay;

/// <summary>
/// Every launch records itself into the data directory as "last.replay" (the one before is kept as
/// "last.replay.1"), so a player can attach it to a bug report; --record FILE writes the same recording there too.
/// </summary>
public sealed class LaunchRecording : IDisposable
{
    public const string FileName = "last.replay";
    public const string PreviousFileName = "last.replay.1";
    public const string DebugOption = "debug";

    private readonly List<Stream> _outputs;
    private readonly ReplayHeader _header;
    private InputRecorder? _recorder;

    private LaunchRecording(List<Stream> outputs, ReplayHeader header, string firstLogLine)
    {
        _outputs = outputs;
        _header = header;
        FirstLogLine = firstLogLine;
    }

    /// <summary>The log's first line: where this launch's recording is.</summary>
    public string FirstLogLine { get; }

    public int Seed => _header.Seed;

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _recorder?.Frame ?? 0;

    /// <summary>
    /// Opens the recording files. A --record path that cannot be written fails the launch (null, with the reason);
    /// a data directory that refuses "last.replay" only leaves this launch unrecorded there, as the first log line says.
    /// </summary>
    public static LaunchRecording? Open(string dataDirectory, string? recordPath, int seed, bool debugMenu, out string? error)
    {
        var outputs = new List<Stream>();
        var targets = new List<string>();
        string? lastProblem = null;
        string last = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(last)) File.Move(last, Path.Combine(dataDirectory, PreviousFileName), overwrite: true);
            outputs.Add(Create(last));
            targets.Add(last);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lastProblem = ex.Message;
        }
        if (recordPath is not null)
        {
            try
            {
                var full = Path.GetFullPath(recordPath);
                outputs.Add(Create(full));
                targets.Add(full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                foreach (var o in outputs) o.Dispose();
                error = $"cannot write the recording '{recordPath}': {ex.Message}";
                return null;
            }
        }
        string line = targets.Count > 0 ? "Recording this launch to " + string.Join(" and ", targets) : "";
        if (lastProblem is not null)
            line = (line.Length > 0 ? line + "; " : "") + $"cannot record this launch to {last}: {lastProblem}";
        var header = new ReplayHeader
        {
            Version = GameVersion.Current,
            Seed = seed,
            Options = new[] { new KeyValuePair<string, string>(DebugOption, debugMenu ? "true" : "false") },
            Files = new[] { new KeyValuePair<string, byte[]?>(SaveDataManager.SAVE_FILE_NAME, ReadIfPresent(Path.Combine(dataDirectory, SaveDataManager.SAVE_FILE_NAME))) },
            // The recorder fills in the screen and clock it is given.
            Screen = default,
            Clock = default,
        };
        error = null;
        return new LaunchRecording(outputs, header, line);
    }

    /// <summary>Puts the recorder between the host's inputs and the game; a clock no recording can hold is replaced by the microsecond wall clock.</summary>
    public HostInputs Attach(HostInputs live)
    {
        if (_recorder is not null) throw new InvalidOperationException("The launch is already being recorded.");
        var clock = ClockSetting.Of(live.Clock) is null ? MicrosecondClock.Wall() : live.Clock;
        _recorder = new InputRecorder(_outputs, _header, clock, live.Pointer, live.Screen);
        return _recorder.Record(live);
    }

    /// <summary>Writes the end line: the recording is complete and can be replayed.</summary>
    public void Finish()
    {
        if (_recorder is not null) _recorder.Finish();
        else Dispose();
    }

    public void Dispose()
    {
        if (_recorder is not null) _recorder.Dispose();
        else foreach (var o in _outputs) o.Dispose();
    }

    private static FileStream Create(string path) => new(path, FileMode.Create, FileAccess.Write, FileShare.Read);

    private static byte[]? ReadIfPresent(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
