/*
 * Turns the executable's arguments into a DesktopOptions object, or into the first problem found.
 * Parse splits each argument into name and value, looks the name up in the s_options table, and
 * lets that row's Apply check and store the value. Rules that involve several flags are checked
 * after the loop, when all of them are known, so the order on the command line does not matter for
 * them. The usage line and the help text are built from the same table, so a new row shows up in
 * both.
 */
using System.Globalization;
using System.Text;

namespace MergeLanes.Desktop.CommandLine;

/// <summary>The outcome of parsing: options, or the one problem found.</summary>
public sealed record ParseResult(DesktopOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so Options can be used whenever this is true.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>
/// The executable's flags, one table row each: name, value placeholder (null for a switch), help
/// text and how the value is applied. Values follow the flag ("--frames 120") or an equals sign
/// ("--frames=120"). A new flag is a new row.
/// </summary>
public static class OptionParser
{
    public const string ProgramName = "MergeLanes";

    /// <summary>
    /// Apply returns null on success or the message to show. For a switch it receives an empty
    /// string, which those rows ignore.
    /// </summary>
    private sealed record Option(string Name, string? Value, string Help, Func<DesktopOptions, string, string?> Apply);

    /// <summary>
    /// The order of the rows is the order in the usage line and the help text. The lambdas are
    /// static and capture nothing, so a row can change only the options object it is given.
    /// </summary>
    private static readonly Option[] s_options =
    {
        new("--help", null, "show this help and exit", static (o, _) =>
        {
            // Parsing carries on after this flag, so a bad flag later on still makes the result an
            // error.
            o.ShowHelp = true;
            return null;
        }),
        new("--frames", "N", "quit after N frames", static (o, v) =>
        {
            // NumberStyles.None lets only digits through, so "-5", "+5" and "1 000" are refused
            // along with 0 and numbers beyond an int.
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                return $"--frames needs a whole number of at least 1, not '{v}'";
            o.Frames = n;
            return null;
        }),
        new("--screenshot", "PATH", "write the last frame drawn as PNG before quitting", static (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--screenshot needs a file path";
            o.ScreenshotPath = v;
            return null;
        }),
        new("--autoplay", null, "let a simple bot play: start, recruit, merge, run, next or retry", static (o, _) =>
        {
            o.Autoplay = true;
            return null;
        }),
        new("--headless", null, "no window: fixed 60 fps steps as fast as the machine allows (needs --autoplay, --frames or --replay)", static (o, _) =>
        {
            o.Headless = true;
            return null;
        }),
        new("--debug", null, "show the debug menu (stage, coins, recruit level, resets)", static (o, _) =>
        {
            o.Debug = true;
            return null;
        }),
        new("--record", "FILE", "also write this launch's recording to FILE (it always goes to last.replay in the data directory)", static (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--record needs a file path";
            o.RecordPath = v;
            return null;
        }),
        new("--replay", "FILE", "play a recording back, in the window or with --headless, into a new data directory (or an empty --data-dir)", static (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--replay needs a file path";
            o.ReplayPath = v;
            return null;
        }),
        new("--fullscreen", null, "start full screen this time, whatever the settings say", static (o, _) =>
        {
            // The test stands in both rows, since either flag can come first; null means that
            // neither has been given yet.
            if (o.Fullscreen == false) return "--fullscreen and --windowed exclude each other";
            o.Fullscreen = true;
            return null;
        }),
        new("--windowed", null, "start in a window this time, whatever the settings say", static (o, _) =>
        {
            if (o.Fullscreen == true) return "--fullscreen and --windowed exclude each other";
            o.Fullscreen = false;
            return null;
        }),
        new("--lang", "en|ja", "the interface language this time (default: the settings, else the system's locale)", static (o, v) =>
        {
            var language = SettingsJson.ParseLanguage(v);
            // The System value is refused as well as unknown text: leaving the flag out already
            // means following the settings.
            if (language is null or global::Language.System) return $"--lang needs en or ja, not '{v}'";
            o.Language = language;
            return null;
        }),
        new("--antialias", null, "smooth the edges of the 3D view even on a software renderer, where it costs frame time (default: on graphics hardware only)", static (o, _) =>
        {
            if (o.AntiAliasing == false) return "--antialias and --no-antialias exclude each other";
            o.AntiAliasing = true;
            return null;
        }),
        new("--no-antialias", null, "leave the edges of the 3D view unsmoothed, even on graphics hardware", static (o, _) =>
        {
            if (o.AntiAliasing == true) return "--antialias and --no-antialias exclude each other";
            o.AntiAliasing = false;
            return null;
        }),
        new("--data-dir", "DIR", "where the save file and the log go (default: " + DataDirectory.DefaultDescription + ")", static (o, v) =>
        {
            if (string.IsNullOrWhiteSpace(v)) return "--data-dir needs a directory";
            o.DataDirectory = v;
            return null;
        }),
    };

    /// <summary>One line listing every flag.</summary>
    public static string UsageLine
    {
        get
        {
            // Each row becomes a bracketed entry, such as [--frames N] for a flag with a value and
            // [--headless] for a switch.
            var sb = new StringBuilder("usage: ").Append(ProgramName);
            foreach (var o in s_options)
            {
                sb.Append(" [").Append(o.Name);
                if (o.Value is not null) sb.Append(' ').Append(o.Value);
                sb.Append(']');
            }
            return sb.ToString();
        }
    }

    /// <summary>The usage line followed by one line per flag.</summary>
    public static string HelpText
    {
        get
        {
            var sb = new StringBuilder(UsageLine).AppendLine().AppendLine();
            foreach (var o in s_options)
            {
                string flag = o.Value is null ? o.Name : o.Name + " " + o.Value;
                // Pads the flag to 20 characters so the help texts line up. The longest now,
                // "--screenshot PATH", has 17; one of 20 or more would run into its help text.
                sb.Append("  ").Append(flag.PadRight(20)).AppendLine(o.Help);
            }
            return sb.ToString();
        }
    }

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        // Holds table names and not raw arguments, so "--frames 5 --frames=6" is caught as a
        // repeat.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign only: "--data-dir=a=b" gives the value "a=b".
            // Requiring eq > 2 leaves at least one character of name after the dashes, so "--=x"
            // stays whole and fails as an unknown flag.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            var option = Find(name);
            if (option is null) return Fail(arg.StartsWith('-') ? $"unknown flag '{name}'" : $"unexpected argument '{arg}'");
            if (!seen.Add(option.Name)) return Fail($"{option.Name} is given more than once");
            if (option.Value is null)
            {
                // An empty value still counts as one: "--headless=" is refused here, because value
                // is "" and not null.
                if (value is not null) return Fail($"{option.Name} takes no value");
                value = "";
            }
            else if (value is null)
            {
                if (i + 1 >= args.Count) return Fail($"{option.Name} needs a value ({option.Value})");
                // The next argument is taken as it is, even if it starts with dashes. "--frames
                // --headless" therefore fails in the --frames row, with '--headless' named as the
                // bad number.
                value = args[++i];
            }
            if (option.Apply(options, value) is { } problem) return Fail(problem);
        }
        if (options.Headless && options.ScreenshotPath is not null) return Fail("--screenshot needs a window; drop --headless");
        if (options.Headless && options.Fullscreen is { } full) return Fail($"{(full ? "--fullscreen" : "--windowed")} needs a window; drop --headless");
        // Returns the first clash with --replay. It runs before the next check, which accepts
        // --replay as a way for a headless run to end.
        if (ReplayConflict(options) is { } conflict) return Fail(conflict);
        // Without the bot nothing can press start, so a headless run would never end on its own.
        if (options.Headless && !options.Autoplay && options.Frames is null && options.ReplayPath is null) return Fail("--headless needs --autoplay or --frames N");
        return new ParseResult(options, null);
    }

    // A replay is the recorded input and launch alone; nothing may add to it.
    private static string? ReplayConflict(DesktopOptions o)
    {
        // Null means either no replay or no clash. --frames, --data-dir, --headless, the window
        // mode and antialiasing are not tested here, so they may go with a replay.
        if (o.ReplayPath is null) return null;
        if (o.RecordPath is not null) return "--replay cannot be recorded again; drop --record";
        if (o.Autoplay) return "--replay plays the recorded input; drop --autoplay";
        if (o.Debug) return "--replay takes the debug menu from the recording; drop --debug";
        if (o.Language is not null) return "--replay takes the language from the recording; drop --lang";
        return null;
    }

    /// <summary>
    /// Names must match exactly, including case; shortened flags are not recognised. Null tells
    /// Parse that the flag is unknown.
    /// </summary>
    private static Option? Find(string name)
    {
        foreach (var o in s_options)
            if (o.Name == name) return o;
        return null;
    }

    private static ParseResult Fail(string problem) => new(null, problem);
}
