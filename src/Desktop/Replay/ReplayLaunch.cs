/*
 * Turns a recording file into everything a replay starts from: the inputs, a data directory
 * holding the recorded files, the debug flag and the language choices. Prepare checks the whole
 * header first and touches the disk only afterwards, returning null with a reason at the first
 * thing it cannot accept. The caller then runs the game on Inputs and DataDirectory, passes it
 * Settings, which loads the settings file from that directory, and prints Summary with the count
 * of frames played.
 */
using MergeLanes.Desktop.CommandLine;
using MergeLanes.Engine.Replay;

namespace MergeLanes.Desktop.Replay;

/// <summary>A recording made ready to play: read and checked, its starting save put in a data directory of its own.</summary>
public sealed class ReplayLaunch
{
    private ReplayLaunch(ReplayInputs inputs, string dataDirectory, bool debugMenu, Language? language, Language locale)
    {
        Inputs = inputs;
        DataDirectory = dataDirectory;
        DebugMenu = debugMenu;
        _language = language;
        _locale = locale;
    }

    private readonly Language? _language;
    private readonly Language _locale;

    public ReplayInputs Inputs { get; }
    public string DataDirectory { get; }
    public bool DebugMenu { get; }
    public int Frames => Inputs.Recording.Frames;

    /// <summary>The settings as the recorded launch had them: its file, its --lang and its locale's language.</summary>
    public SettingsLaunch Settings(bool? fullscreen = null) => new()
    {
        Settings = SettingsFile.Load(DataDirectory),
        LanguageOverride = _language,
        SystemLanguage = _locale,
        FullscreenOverride = fullscreen,
    };

    /// <summary>
    /// Reads the recording and prepares its data directory: <paramref name="dataDirectory"/> when given (it must
    /// hold no save, which the replay would overwrite), else a new temporary one. Null with one line of reason.
    /// </summary>
    public static ReplayLaunch? Prepare(string path, string? dataDirectory, out string? error)
    {
        Recording recording;
        try
        {
            // The running build's version goes in with the path; a ReplayFormatException becomes
            // the one-line error.
            recording = Recording.Load(path, GameVersion.Current);
        }
        catch (ReplayFormatException ex)
        {
            error = $"cannot replay '{path}': {ex.Message}";
            return null;
        }
        bool debug;
        // A recording without the option plays with the debug menu off, while any other text is
        // refused rather than taken as false.
        switch (recording.Header.Option(LaunchRecording.DebugOption))
        {
            case null or "false": debug = false; break;
            case "true": debug = true; break;
            case var other:
                error = $"cannot replay '{path}': the debug option is '{other}', not true or false";
                return null;
        }
        Language? language = null;
        var locale = Language.English;
        // An absent option and "none" both leave the language null, meaning no override. System is
        // refused because a recorded override must name an actual language.
        if (recording.Header.Option(LaunchRecording.LanguageOption) is { } lang && lang != LaunchRecording.NoLanguage)
        {
            if (!Enum.TryParse(lang, out Language l) || l == Language.System)
            {
                error = $"cannot replay '{path}': the language is '{lang}'";
                return null;
            }
            language = l;
        }
        // TryParse writes to locale only when the option is present, so a recording without one
        // keeps English.
        if (recording.Header.Option(LaunchRecording.LocaleOption) is { } loc && (!Enum.TryParse(loc, out locale) || locale == Language.System))
        {
            error = $"cannot replay '{path}': the locale's language is '{loc}'";
            return null;
        }
        // The names are joined to the directory path below, so only those in StartingFiles pass.
        // This runs before the directory is prepared, so a refused recording leaves no new
        // directory behind.
        foreach (var (name, _) in recording.Header.Files)
        {
            if (LaunchRecording.StartingFiles.Contains(name)) continue;
            error = $"cannot replay '{path}': it starts from an unknown file '{name}'";
            return null;
        }

        // The GUID gives each replay without a given directory a fresh one. On null, Prepare's own
        // error goes to the caller.
        var dir = CommandLine.DataDirectory.Prepare(dataDirectory ?? Path.Combine(Path.GetTempPath(), "mergelanes-replay-" + Guid.NewGuid().ToString("N")), out error);
        if (dir is null) return null;
        // Only a directory the user named is checked, and either starting file, save or settings,
        // is enough to refuse it.
        if (dataDirectory is not null && LaunchRecording.StartingFiles.FirstOrDefault(name => File.Exists(Path.Combine(dir, name))) is { } existing)
        {
            error = $"the data directory '{dataDirectory}' already holds {existing}, which the replay would overwrite; give an empty directory";
            return null;
        }
        try
        {
            foreach (var (name, content) in recording.Header.Files)
            {
                string file = Path.Combine(dir, name);
                // Null content means the recorded launch read no such file, so the replay must
                // start without it too. File.Delete does nothing when the file is already missing.
                if (content is null) File.Delete(file);
                else File.WriteAllBytes(file, content);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = $"cannot write the recorded save into '{dir}': {ex.Message}";
            return null;
        }
        error = null;
        return new ReplayLaunch(new ReplayInputs(recording), dir, debug, language, locale);
    }

    /// <summary>The line printed when the replay ends.</summary>
    public string Summary(int framesPlayed) => framesPlayed >= Frames
        ? $"Replayed all {Frames} frames; the save is {Path.Combine(DataDirectory, SaveDataManager.SAVE_FILE_NAME)}"
        : $"The replay stopped at frame {framesPlayed} of {Frames}; the save is {Path.Combine(DataDirectory, SaveDataManager.SAVE_FILE_NAME)}";
}
