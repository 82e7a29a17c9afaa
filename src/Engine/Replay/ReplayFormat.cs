using System.Globalization;

namespace MergeLanes.Engine.Replay;

/// <summary>
/// The line format of a recording (described for people in docs/replay-format.md): a header, then the
/// input in frame order, then an end line with the frame count and a SHA-256 of every byte before it.
/// </summary>
internal static class ReplayFormat
{
    public const string Magic = "MergeLanesReplay";
    public const int FormatVersion = 1;

    /// <summary>Frame times per "t" line.</summary>
    public const int TimesPerLine = 30;

    public static string Float(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The end line up to its checksum, which covers it too: "end FRAMES ".</summary>
    public static string EndLinePrefix(string frames) => "end " + frames + " ";

    /// <summary>Names and option values are single words that need no quoting.</summary>
    public static bool IsWord(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+')) return false;
        return true;
    }

    /// <summary>Key codes a recording may name.</summary>
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public static string PointerState(PointerSample s) => State(s.Held, s.Pressed, s.Released);

    public static string Buttons(GamepadButtons b) => Int((int)b);

    public static string KeyState(KeySample s) => State(s.Held, s.Pressed, s.Released);

    private static string State(bool held, bool pressed, bool released)
    {
        if (!held && !pressed && !released) return "-";
        return (held ? "h" : "") + (pressed ? "d" : "") + (released ? "u" : "");
    }
}

/// <summary>A recording that cannot be played: cut short, changed, or not a recording at all.</summary>
public class ReplayFormatException : Exception
{
    public ReplayFormatException(string message) : base(message) { }
}

/// <summary>A recording made by another build of the game.</summary>
public sealed class ReplayVersionException : ReplayFormatException
{
    public ReplayVersionException(string recorded, string running)
        : base($"the recording was made by version {recorded}, and this is version {running}")
    {
        RecordedVersion = recorded;
        RunningVersion = running;
    }

    public string RecordedVersion { get; }
    public string RunningVersion { get; }
}
