using BrindleCup.Content;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Cli;

/// <summary>Opens a window and plays until it closes; returns the exit code.</summary>
public delegate int WindowRunner(DesktopOptions options, Action<Engine> registerScenes, Log log, IKeyValueStore store);

/// <summary>The command line's entry: parse, then play, run a script, or take a screenshot.</summary>
public static class App
{
    public const int UsageError = 2;

    public static int Main(string[] args, WindowRunner runWindow, TextWriter output, TextWriter error)
    {
        Command command;
        try
        {
            command = CommandLine.Parse(args);
        }
        catch (UsageException e)
        {
            error.WriteLine($"brindlecup: {e.Message}");
            return UsageError;
        }

        switch (command)
        {
            case HelpCommand:
                output.WriteLine(CommandLine.Usage);
                return 0;
            case HeadlessCommand h:
                return HeadlessScript.RunFile(h.ScriptPath, h.DataDir, h.UnlockAll, output, error, h.Ads);
            case CheckCoursesCommand c:
                return CourseCheck.Run(c.Level, c.Solve, output, error);
            case PlayCommand p:
                return Play(p.Options, runWindow, output);
            default:
                return UsageError;
        }
    }

    private static int Play(DesktopOptions options, WindowRunner runWindow, TextWriter output)
    {
        var log = new Log();
        var gate = new object();
        log.AddListener(e =>
        {
            lock (gate) output.WriteLine($"{Log.LevelName(e.Level)}: {e.Text}");
        });
        using var logFile = LogFile.Attach(log, options.DataDir);
        var store = SqliteStore.Open(options.DataDir, log);
        try
        {
            var gameOptions = new GameOptions { UnlockAll = options.UnlockAll };
            return runWindow(options, engine => GameScenes.Register(engine, gameOptions), log, store);
        }
        finally
        {
            store.Flush();
            (store as IDisposable)?.Dispose();
        }
    }
}
