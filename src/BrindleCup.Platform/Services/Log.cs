namespace BrindleCup.Platform.Services;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line written to the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text);

/// <summary>
/// The engine log. Every part of the game and the engine writes here; listeners (console, log file,
/// headless script output, tests) subscribe to it. Listeners are called on the writing thread.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> listeners = new();
    private readonly object gate = new();

    public void AddListener(Action<LogEntry> listener)
    {
        lock (gate) listeners.Add(listener);
    }

    public void RemoveListener(Action<LogEntry> listener)
    {
        lock (gate) listeners.Remove(listener);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        Action<LogEntry>[] snapshot;
        lock (gate) snapshot = listeners.ToArray();
        var entry = new LogEntry(level, text);
        foreach (var listener in snapshot) listener(entry);
    }

    /// <summary>The word used for a level in log files and headless output.</summary>
    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };
}
