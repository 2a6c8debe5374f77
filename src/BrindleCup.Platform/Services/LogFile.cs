using System.Globalization;

namespace BrindleCup.Platform.Services;

/// <summary>
/// Writes the engine log to a file in the data folder, one line an entry with time and level. The previous
/// run's log is kept as ".1". A folder we cannot write to leaves us without a file, not without a game.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "brindlecup.log";
    private readonly StreamWriter? writer;
    private readonly object gate = new();

    private LogFile(StreamWriter? writer, string path)
    {
        this.writer = writer;
        Path = path;
    }

    public string Path { get; }

    public bool IsOpen => writer is not null;

    /// <summary>Opens the log file and subscribes it to the log; on failure logs a warning and writes nothing.</summary>
    public static LogFile Attach(Log log, string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        StreamWriter? writer = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Copy(path, path + ".1", overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = e.Message;
        }
        var file = new LogFile(writer, path);
        if (writer is not null) log.AddListener(file.Write);
        else log.Warning($"no log file: cannot write {path}: {failure}");
        return file;
    }

    public void Dispose()
    {
        lock (gate) writer?.Dispose();
    }

    private void Write(LogEntry e)
    {
        lock (gate)
        {
            try
            {
                writer?.WriteLine($"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {Log.LevelName(e.Level)} {e.Text}");
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // A full disk must not stop the game; the console still has the line.
            }
        }
    }
}
