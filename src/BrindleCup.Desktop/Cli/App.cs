using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Desktop.Tools;

namespace BrindleCup.Desktop.Cli;

/// <summary>
/// Opens a window and plays until it closes; returns the exit code. <paramref name="store"/> gives the
/// player's save, which is opened while the window opens: the runner asks for it when it makes the engine
/// (and waits there if the opening has not finished).
/// </summary>
public delegate int WindowRunner(DesktopOptions options, Action<Engine> registerScenes, Log log, Func<IKeyValueStore> store);

/// <summary>The command line's entry: parse, then play, run a script, or take a screenshot.</summary>
public static class App
{
    public const int UsageError = 2;

    public static int Run(string[] args, WindowRunner runWindow, TextWriter output, TextWriter error)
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
            case VersionCommand:
                output.WriteLine($"brindlecup {BuildInfo.Version}");
                return 0;
            case IconCommand i:
                return IconFiles.Write(i.OutPath, i.Size, output, error);
            case HeadlessCommand h:
                return HeadlessScript.RunFile(h.ScriptPath, h.DataDir, h.UnlockAll, output, error, h.Ads, Own(h.Courses), h.Fps);
            case CheckCoursesCommand c:
                return CourseCheck.Run(c.Level, c.Solve, output, error, c.Courses, c.ScriptsDir, c.BudgetSeconds is { } b ? TimeSpan.FromSeconds(b) : null, c.Frames);
            case PlayCommand p:
                return Play(p.Options, runWindow, output);
            default:
                return UsageError;
        }
    }

    private static CourseSource? Own(string? folder) => folder is null ? null : new CourseSource { Overlay = folder };

    /// <summary>
    /// The player's save, or for a screenshot without a data folder a fresh in-memory one, set up as after
    /// the first run and pointing at the scene's stage.
    /// </summary>
    private static IKeyValueStore OpenStore(DesktopOptions options, Log log)
    {
        if (options.CourseFile is { } file)
        {
            // A hole of one's own is not part of the game's progress: play it from memory.
            var own = new MemoryStore();
            CourseWatch.PointAt(own, PlayCourseLevel(options), file);
            return own;
        }
        if (options.ScreenshotAfterFrames is null || options.DataDirGiven)
        {
            var saved = SqliteStore.Open(options.DataDir, log);
            if (options.ScreenshotAfterFrames is not null) PointAtStage(saved, options);
            if (options.Level is { } n)
            {
                // Straight to a level: the set-up the menu would have done first, then the level.
                if (saved.GetInt(BrindleCup.Game.Progress.Lock) == 0) BrindleCup.Game.Progress.WriteFirstRun(saved);
                saved.SetInt(BrindleCup.Game.Progress.Env, (n - 1) / 20 + 1);
                saved.SetInt(BrindleCup.Game.Progress.CurStage, (n - 1) % 20 + 1);
            }
            return saved;
        }
        var store = new MemoryStore();
        BrindleCup.Game.Progress.WriteFirstRun(store);
        store.SetInt(BrindleCup.Game.Progress.Env, 1);
        PointAtStage(store, options);
        return store;
    }

    /// <summary>The level slot a play-course file plays as: stage 1 of its world (no stage there has a fixed ball spot).</summary>
    private static int PlayCourseLevel(DesktopOptions options) =>
        BrindleCup.Game.Progress.LevelNumber(BrindleCup.Game.Progress.EnvironmentScenes.ToList().IndexOf(options.FirstScene) + 1, 1);

    private static void PointAtStage(IKeyValueStore store, DesktopOptions options)
    {
        int env = BrindleCup.Game.Progress.EnvironmentScenes.ToList().IndexOf(options.FirstScene) + 1;
        if (env == 0) return;
        store.SetInt(BrindleCup.Game.Progress.Env, env);
        store.SetInt(BrindleCup.Game.Progress.CurStage, options.Stage ?? Math.Max(1, store.GetInt(BrindleCup.Game.Progress.CurStage)));
    }

    private static int Play(DesktopOptions options, WindowRunner runWindow, TextWriter output)
    {
        var log = new Log();
        var gate = new object();
        log.AddListener(e =>
        {
            lock (gate) output.WriteLine($"{Log.LevelName(e.Level)}: {e.Text}");
        });
        using var logFile = options.ScreenshotAfterFrames is null || options.DataDirGiven ? LogFile.Attach(log, options.DataDir) : null;
        // First in the log, so a report that comes with a log says which build and which system it is from.
        log.Info($"Brindle Cup {BuildInfo.Version} ({System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}); data folder {options.DataDir}");
        // The save file is opened on a worker while the window opens, which keeps the window's thread in
        // the display's and the GL driver's code for a good while.
        var opening = Task.Run(() => OpenStore(options, log));
        IKeyValueStore Store() => opening.GetAwaiter().GetResult();
        try
        {
            var gameOptions = new GameOptions { UnlockAll = options.UnlockAll, Courses = Own(options.Courses), DrawsPictures = true };
            // The main menu's pictures are drawn while the window opens, not after it.
            if (options.CourseFile is null && options.FirstScene == BrindleCup.Game.Progress.MenuScene) _ = BrindleCup.Content.Art.MenuArt.PrewarmMainMenu();
            if (options.CourseFile is not { } file) return runWindow(options, engine => GameScenes.Register(engine, gameOptions), log, Store);
            int level = PlayCourseLevel(options);
            gameOptions = gameOptions with { Courses = new CourseSource { Files = new Dictionary<int, string> { [level] = Path.GetFullPath(file) } } };
            log.Info($"Playing {Path.GetFullPath(file)} as stage 1 of {options.FirstScene}; saving the file builds the hole again.");
            return runWindow(options, engine =>
            {
                GameScenes.Register(engine, gameOptions);
                CourseWatch.Attach(engine, file, level);
            }, log, Store);
        }
        finally
        {
            var store = Store();
            store.Flush();
            (store as IDisposable)?.Dispose();
        }
    }
}
