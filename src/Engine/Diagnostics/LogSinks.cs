/*
 * Provides a sink that prints entries and one that stores them for queries. The console's
 * formatting is static, so Log can print without a sink and FileLogSink can reuse the same
 * prefixes.
 */
using System.Text;

namespace MergeLanes.Engine;

/// <summary>Information to standard output, warnings and errors to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        // With a minimum of Warning (1), Info (0) is dropped and Error (2) passes.
        if (entry.Level < MinimumLevel) return;
        WriteLine(entry.Level, entry.Message);
    }

    internal static void WriteLine(LogLevel level, string message)
    {
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(Prefix(level) + message);
    }

    internal static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}

/// <summary>Keeps every line in memory so tests can assert the game's exact texts.</summary>
public sealed class CaptureLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    /// <summary>
    /// A live view, not a copy: later writes appear in it and Clear empties it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public void Clear() => _entries.Clear();

    /// <summary>
    /// Matches the whole text, case included; a fragment counts as zero.
    /// </summary>
    public int Count(LogLevel level, string message) => _entries.Count(e => e.Level == level && e.Message == message);

    public bool Contains(string message) => _entries.Any(e => e.Message == message);

    /// <summary>
    /// Evaluated lazily, so entries written before it is enumerated are included.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);
}
