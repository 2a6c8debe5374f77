using System.Numerics;
using System.Reflection;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Rendering;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Core;

/// <summary>What a host gives the engine: the devices and services of its platform.</summary>
public sealed class EngineServices
{
    public required IKeyValueStore Store { get; init; }

    public required IInputSource InputSource { get; init; }

    public IAudioBackend Audio { get; init; } = new SilentAudio();

    public ILinkOpener LinkOpener { get; init; } = new RecordingLinkOpener();

    public Log Log { get; init; } = new();

    /// <summary>The two ad SDKs; none when the host has no ad network.</summary>
    public BrindleCup.Platform.Ads.AdServices? Ads { get; init; }

    /// <summary>The player's settings; defaults in memory unless the host read a file.</summary>
    public BrindleCup.Platform.Settings.GameSettings Settings { get; init; } = new();
}

/// <summary>
/// The engine: owns the scene objects, runs the frame in its fixed order, and holds the services the
/// components use. One engine runs one game; hosts (desktop, headless) drive it frame by frame.
/// </summary>
/// <remarks>
/// Frame order: sample input; fixed physics steps from an accumulator (each followed by its trigger
/// routines); start routines of new components, then all per-frame routines; due timed sequences and
/// delayed calls; after-update routines; GUI passes (one per pointer event, then a repaint); render (by the
/// host); end of frame: removals, a requested scene load, store flush.
/// The class is split by concern: objects and scene loads (Engine.Objects.cs), messages and ray casts
/// (Engine.Messages.cs), the frame (Engine.Frame.cs), and which routines a component provides (Engine.Routines.cs).
/// </remarks>
public sealed partial class Engine : IDisposable
{
    /// <summary>At most this many physics steps run in one frame; time beyond them is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    private readonly List<GameObject> objects = new();
    private readonly List<Component> components = new();
    private readonly List<Component> toWake = new();
    private readonly List<GameObject> toDestroy = new();
    private readonly List<AudioEvent> audioEvents = new();
    private readonly IInputSource inputSource;
    private readonly PhysicsBridge bridge;
    private long nextId;
    private long nextOrder;
    private int batchDepth;
    private float accumulator;
    private string? pendingScene;
    private bool componentsChanged = true;
    private Component[] frameList = Array.Empty<Component>();

    public Engine(EngineServices services)
    {
        Store = services.Store;
        inputSource = services.InputSource;
        Audio = services.Audio;
        Log = services.Log;
        App = new AppServices(Log, services.LinkOpener);
        Scheduler = new Scheduler(this);
        Physics = new PhysicsWorld();
        bridge = new PhysicsBridge(this);
        Ads = services.Ads;
        Settings = services.Settings;
    }

    /// <summary>The player's settings (volumes, quality, fullscreen, aim guide, orbit speed).</summary>
    public BrindleCup.Platform.Settings.GameSettings Settings { get; }

    /// <summary>The ad SDKs of the host, if it has any.</summary>
    public BrindleCup.Platform.Ads.AdServices? Ads { get; }

    private readonly System.Collections.Concurrent.ConcurrentQueue<(string What, Action Action)> posted = new();

    /// <summary>
    /// Queues work from another thread (an SDK's callback) to run on the main thread at the start of the
    /// next frame. A fault in it is logged and the game goes on.
    /// </summary>
    public void Post(string what, Action action) => posted.Enqueue((what, action));

    private void RunPosted()
    {
        // Only what was queued before this frame; work posted meanwhile waits for the next.
        int count = posted.Count;
        for (int i = 0; i < count && posted.TryDequeue(out var item); i++)
        {
            try
            {
                item.Action();
            }
            catch (Exception e)
            {
                Log.Error($"{item.What} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public GuiContext Gui { get; } = new();

    public IKeyValueStore Store { get; }

    public IAudioBackend Audio { get; }

    public Log Log { get; }

    public AppServices App { get; }

    public PhysicsWorld Physics { get; }

    public SceneRegistry Scenes { get; } = new();

    /// <summary>Name of the scene now loaded; empty before the first load.</summary>
    public string CurrentScene { get; private set; } = "";

    /// <summary>Raised when a scene has been loaded and its objects created.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised by <see cref="ExpectScene"/>: a scene will load once the wait on screen is over.</summary>
    public event Action<string>? SceneExpected;

    /// <summary>Every audio action since the start, for hosts and tests.</summary>
    public IReadOnlyList<AudioEvent> AudioEvents => audioEvents;

    /// <summary>Raised for every audio action.</summary>
    public event Action<AudioEvent>? AudioPlayed;

    /// <summary>Screen size in pixels; hosts set it before each frame.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 800;

    internal Scheduler Scheduler { get; }

    public IReadOnlyList<GameObject> Objects => objects;

    public int PendingDelayedCalls => Scheduler.PendingCalls;

    public int RunningSequences => Scheduler.RunningSequences;

    /// <summary>The camera the scene is rendered from: the first active main camera.</summary>
    public Camera? MainCamera =>
        objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c is { IsMain: true, Enabled: true });

    public void Dispose()
    {
        Store.Flush();
        Audio.Dispose();
        Physics.Dispose();
    }
}
