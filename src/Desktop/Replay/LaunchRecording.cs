using Common.SaveManagment;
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
    public const string LanguageOption = "lang";
    public const string LocaleOption = "locale";
    public const string NoLanguage = "none";

    /// <summary>The data directory's files a launch starts from.</summary>
    public static readonly string[] StartingFiles = { SaveDataManager.SAVE_FILE_NAME, SettingsFile.FILE_NAME };

    private readonly List<Stream> _outputs = new();
    private readonly List<string> _targets = new();
    private readonly string _dataDirectory;
    private readonly bool _debugMenu;
    private readonly Language? _language;
    private InputRecorder? _recorder;

    private LaunchRecording(string dataDirectory, int seed, bool debugMenu, Language? language)
    {
        _dataDirectory = dataDirectory;
        Seed = seed;
        _debugMenu = debugMenu;
        _language = language;
    }

    public int Seed { get; }

    /// <summary>The log's first line: where this launch's recording is (known once the host has attached it).</summary>
    public string FirstLogLine { get; private set; } = "";

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _recorder?.Frame ?? 0;

    /// <summary>
    /// Opens the --record file, whose failure fails the launch (null, with the reason). "last.replay" is
    /// only touched when the game really starts (<see cref="Attach"/>), so a launch that cannot open its
    /// window leaves the recording of the launch before in place.
    /// </summary>
    /// <param name="language">This launch's --lang, if any.</param>
    public static LaunchRecording? Open(string dataDirectory, string? recordPath, int seed, bool debugMenu, out string? error, Language? language = null)
    {
        var recording = new LaunchRecording(dataDirectory, seed, debugMenu, language);
        if (recordPath is not null)
        {
            try
            {
                var full = Path.GetFullPath(recordPath);
                recording._outputs.Add(Create(full));
                recording._targets.Add(full);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = $"cannot write the recording '{recordPath}': {ex.Message}";
                return null;
            }
        }
        error = null;
        return recording;
    }

    /// <summary>
    /// Starts recording as the game starts: keeps the last recording aside, notes the save the launch finds, and puts
    /// the recorder between the host's inputs and the game. A clock no recording can hold is replaced by the
    /// microsecond wall clock. A data directory that refuses "last.replay" leaves the launch unrecorded there, as
    /// the first log line says.
    /// </summary>
    public HostInputs Attach(HostInputs live)
    {
        if (_recorder is not null) throw new InvalidOperationException("The launch is already being recorded.");
        string last = Path.Combine(_dataDirectory, FileName);
        string? lastProblem = null;
        try
        {
            if (File.Exists(last)) File.Move(last, Path.Combine(_dataDirectory, PreviousFileName), overwrite: true);
            _outputs.Insert(0, Create(last));
            _targets.Insert(0, last);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lastProblem = ex.Message;
        }
        string line = _targets.Count > 0 ? "Recording this launch to " + string.Join(" and ", _targets) : "";
        if (lastProblem is not null) line = (line.Length > 0 ? line + "; " : "") + $"cannot record this launch to {last}: {lastProblem}";
        FirstLogLine = line;

        var header = new ReplayHeader
        {
            Version = GameVersion.Current,
            Seed = Seed,
            Options = new KeyValuePair<string, string>[]
            {
                new(DebugOption, _debugMenu ? "true" : "false"),
                new(LanguageOption, _language?.ToString() ?? NoLanguage),
                // The interface text, and so where its buttons are, follows the locale when the settings say "System".
                new(LocaleOption, SystemLanguage.FromEnvironment().ToString()),
            },
            Files = StartingFiles.Select(name => new KeyValuePair<string, byte[]?>(name, ReadIfPresent(Path.Combine(_dataDirectory, name)))).ToArray(),
            // The recorder fills in the screen and clock it is given.
            Screen = default,
            Clock = default,
        };
        var clock = ClockSetting.Of(live.Clock) is null ? MicrosecondClock.Wall() : live.Clock;
        _recorder = new InputRecorder(_outputs, header, clock, live.Pointer, live.Screen);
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

    // A recording may be lost; the save may not, so the recording leaves it the disk's last room.
    private static RoomKeepingFileStream Create(string path) => new(path, FileMode.Create, FileShare.Read);

    /// <summary>
    /// The save as the game will read it; null for anything the game keeps aside unread (a FIFO would
    /// block the launch here, a device such as /dev/zero never ends), so the replay starts as new as the launch did.
    /// </summary>
    private static byte[]? ReadIfPresent(string path) =>
        SaveFile.TryReadBytes(path, out var bytes, out _) == SaveFile.ReadResult.Read ? bytes : null;
}
