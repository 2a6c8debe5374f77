using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Hosting;

/// <summary>
/// Runs the engine with no window and no sound (unless a test hands it a backend of its own): a fixed frame time (time advances by the same amount every
/// frame, whatever the wall clock says), scripted input and a screen size of our choosing. Tests and tools
/// drive the real game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>
    /// A host on <paramref name="store"/>; <paramref name="input"/>, when given, wraps the scripted input
    /// before the engine reads it, as an overlay of the host that takes presses meant for it would;
    /// <paramref name="audio"/>, when given, stands in for the silent backend.
    /// </summary>
    public HeadlessHost(IKeyValueStore store, Log? log = null, ILinkOpener? links = null, float frameTime = DefaultFrameTime, BrindleCup.Platform.Ads.AdServices? ads = null, Func<IInputSource, IInputSource>? input = null,
        IAudioBackend? audio = null, BrindleCup.Platform.Settings.GameSettings? settings = null)
    {
        FrameTime = frameTime;
        Links = links ?? new RecordingLinkOpener();
        Engine = new Engine(new EngineServices
        {
            Store = store,
            InputSource = input?.Invoke(Input) ?? Input,
            Audio = audio ?? new SilentAudio(),
            LinkOpener = Links,
            Log = log ?? new Log(),
            Ads = ads,
            Settings = settings ?? new BrindleCup.Platform.Settings.GameSettings(),
        });
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public ILinkOpener Links { get; }

    /// <summary>Seconds of real time each frame pretends to take.</summary>
    public float FrameTime { get; set; }

    public long Frames => Engine.Time.FrameCount;

    public void SetScreen(int width, int height)
    {
        Engine.ScreenWidth = width;
        Engine.ScreenHeight = height;
    }

    /// <summary>
    /// The host's own part of every frame, before the game's, given the frame's duration (an ad network
    /// moves its clock on, an ad card over the game takes the input). When it answers true the game stands
    /// still this frame.
    /// </summary>
    public Func<float, bool>? BeforeFrame { get; set; }

    public void Frame()
    {
        if (BeforeFrame?.Invoke(FrameTime) == true) return;
        Engine.Frame(FrameTime);
    }

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !Engine.App.IsQuitting; i++) Frame();
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public void AdvanceSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        RunFrames(frames);
    }

    /// <summary>Runs frames until the condition holds; fails, naming what it waited for, after <paramref name="maxFrames"/>.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string waitingFor)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Frame();
        }
        if (!condition()) throw new TimeoutException($"gave up after {maxFrames} frames waiting for {waitingFor}");
    }

    /// <summary>Presses and releases the pointer at a device pixel (top-left origin) over two frames.</summary>
    public void Tap(float x, float y)
    {
        Input.Down(x, y);
        Frame();
        Input.Up(x, y);
        Frame();
    }

    public void Dispose() => Engine.Dispose();
}
