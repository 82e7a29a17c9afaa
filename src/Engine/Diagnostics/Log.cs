/*
 * Carries a log line from its caller to the sinks. Log stamps it with the current runtime's frame
 * count and hands it to that runtime's Logger, which passes one entry to its sinks in the order
 * they were added. Without a current runtime the line goes straight to the console.
 */
namespace MergeLanes.Engine;

/// <summary>
/// Keep these in rising severity: ConsoleLogSink compares them with less-than.
/// </summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Fans each log line out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();

    public void AddSink(ILogSink sink) => _sinks.Add(sink);
    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    public void Write(LogLevel level, string message, int frame)
    {
        var entry = new LogEntry(level, message, frame);
        // A sink that throws keeps the line from those after it, and one that adds or removes
        // sinks here breaks the loop.
        foreach (var sink in _sinks) sink.Write(entry);
    }
}

/// <summary>The log with its three levels. Lines go to the current runtime's sinks (console, file, test capture).</summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception ex, string context) => Write(LogLevel.Error, $"{context}: {ex}");

    public static void Write(LogLevel level, string message)
    {
        var runtime = EngineRuntime.Current;
        if (runtime is null)
        {
            ConsoleLogSink.WriteLine(level, message);
            return;
        }
        runtime.Logger.Write(level, message, runtime.FrameCount);
    }
}
