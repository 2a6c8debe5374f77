using System.Diagnostics;
using System.Globalization;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Runs the menu's set-up once ahead, on a worker, while the window opens. Opening the window (the X
/// connection, the GL driver and its context) keeps the main thread in native code for a good part of the
/// start-up; meanwhile the code the first menu frame runs for the first time (the engine and its physics
/// world, the scenes' registration, the menu's objects and its first frames) runs here in an engine of its
/// own, with a store in memory, no sound, no ads and a log nobody reads, and is thrown away. The game's
/// engine is made only after this has finished, so the two never run side by side; its scene and its saved
/// keys are untouched.
/// </summary>
internal static class MenuWarmUp
{
    private const float Step = 1f / 60f;
    private const int Frames = 2;

    /// <summary>Starts the run on a worker; the window's thread waits for it (<see cref="Finish"/>) before it makes the game's engine.</summary>
    public static Task<double> Start(Action<Engine> registerScenes, string scene, int width, int height) => Task.Run(() =>
    {
        var clock = Stopwatch.StartNew();
        var engine = new Engine(new EngineServices { Store = new MemoryStore(), InputSource = new ScriptedInput() });
        try
        {
            registerScenes(engine);
            engine.ScreenWidth = Math.Max(1, width);
            engine.ScreenHeight = Math.Max(1, height);
            engine.LoadSceneNow(scene);
            for (int i = 0; i < Frames; i++) engine.Frame(Step);
        }
        finally
        {
            engine.Dispose();
        }
        return clock.Elapsed.TotalMilliseconds;
    });

    /// <summary>Waits for the run and says how it went; a failed run costs only the time it would have saved.</summary>
    public static void Finish(Task<double>? run, Log log)
    {
        if (run is null) return;
        try
        {
            double ms = run.GetAwaiter().GetResult();
            log.Info(string.Create(CultureInfo.InvariantCulture, $"menu run ahead while the window opened ({ms:F0} ms on a worker)"));
        }
        catch (Exception e)
        {
            log.Warning($"running the menu ahead failed ({e.GetType().Name}: {e.Message}); the first frame may take a moment longer");
        }
    }
}
