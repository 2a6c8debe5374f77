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
/// </remarks>
public sealed class Engine : IDisposable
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
    }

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

    // ----- objects -----

    /// <summary>Creates an empty active object at the origin.</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name, nextId++);
        objects.Add(o);
        if (parent is not null) o.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Makes a live object from a template at the template's stored placement. Its components wake once the
    /// whole copy has been built.
    /// </summary>
    /// <remarks>
    /// A template whose build throws leaves nothing behind: the half-built copy is removed before the
    /// exception reaches the caller, so no stray piece of it wakes or collides.
    /// </remarks>
    public GameObject Instantiate(Prefab prefab)
    {
        GameObject? root = null;
        BeginBatch();
        try
        {
            root = CreateObject(prefab.Name);
            root.Position = prefab.Position;
            root.Rotation = prefab.Rotation;
            prefab.Build(root);
        }
        catch
        {
            DestroyImmediate(root);
            throw;
        }
        finally
        {
            EndBatch();
        }
        return root;
    }

    /// <summary>The first active object with this exact name, or null.</summary>
    public GameObject? Find(string name) => objects.FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && !o.IsPendingDestroy);

    /// <summary>The first active object with this exact tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => objects.FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsPendingDestroy);

    public IEnumerable<T> FindAll<T>() where T : class =>
        objects.Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>Removes the object (and its children) at the end of the frame.</summary>
    public void Destroy(GameObject? o)
    {
        if (o is null || o.IsDestroyed || o.IsPendingDestroy) return;
        o.IsPendingDestroy = true;
        toDestroy.Add(o);
    }

    /// <summary>Removes the object (and its children) at once.</summary>
    public void DestroyImmediate(GameObject? o)
    {
        if (o is null || o.IsDestroyed) return;
        foreach (var d in o.SelfAndDescendants().Reverse().ToArray()) Remove(d);
        o.DetachFromParent();
    }

    /// <summary>Keeps the object (a root object) when another scene is loaded.</summary>
    public void KeepAcrossLoads(GameObject o)
    {
        if (o.Parent is not null) o.SetParent(null);
        o.SurvivesSceneLoad = true;
    }

    /// <summary>Loads a scene after the current frame; the last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
        {
            Log.Error($"no scene called \"{name}\"");
            return;
        }
        pendingScene = name;
    }

    /// <summary>Loads a scene now, outside any frame (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunSceneLoad();
    }

    // ----- messages and raycasts -----

    /// <summary>Calls the named method on every component of the object, at once; missing receivers are skipped.</summary>
    public void SendMessage(GameObject? target, string method, object? argument = null)
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        var args = argument is null ? Array.Empty<object?>() : new[] { argument };
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed) continue;
            InvokeByName(c, method, args);
        }
    }

    /// <summary>
    /// How far the frame has gone from the last physics step towards the next, 0 to 1: the
    /// accumulator's leftover over the step. A paused game shows the last step as it is.
    /// </summary>
    public float RenderBlend => Time.TimeScale == 0f ? 1f : Math.Clamp(accumulator / GameTime.FixedStep, 0f, 1f);

    /// <summary>
    /// Where the renderer should draw <paramref name="o"/> this frame. Physics runs in fixed
    /// steps and frames fall between them, so an object a dynamic rigid body moves (and
    /// anything under it) is drawn between its poses before and after the last step, by
    /// <see cref="RenderBlend"/>: one step behind at most, and smooth against a camera that
    /// moves every frame. Everything else, and a body the game has just put somewhere, is
    /// drawn at its own placement. Game logic keeps reading <see cref="GameObject.Position"/>.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) RenderPlacement(GameObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        float blend = RenderBlend;
        for (var driver = o; driver is not null; driver = driver.Parent)
        {
            if (!bridge.TryRenderPose(driver, blend, out var position, out var rotation)) continue;
            if (driver == o) return (position, rotation);
            // Carried by a moving body: keep its pose relative to that body.
            var undo = Quaternion.Conjugate(driver.Rotation);
            var offset = Vector3.Transform(o.Position - driver.Position, undo);
            return (position + Vector3.Transform(offset, rotation), Quaternion.Normalize(rotation * (undo * o.Rotation)));
        }
        return (o.Position, o.Rotation);
    }

    /// <summary>Casts a ray into the physics world; triggers are hit too unless <paramref name="triggers"/> is false.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, GameObject? ignore = null, bool triggers = true) =>
        bridge.RayCast(origin, direction, maxDistance, out hit, ignore, triggers);

    internal void InvokeByName(Component c, string method, object?[] args)
    {
        var m = MethodLookup.Find(c.GetType(), method, args.Length);
        if (m is null) return;
        try
        {
            var parameters = m.GetParameters();
            var converted = new object?[args.Length];
            for (int i = 0; i < args.Length; i++)
            {
                var p = parameters[i].ParameterType;
                converted[i] = args[i] is null || p.IsInstanceOfType(args[i]) ? args[i] : Convert.ChangeType(args[i], p, System.Globalization.CultureInfo.InvariantCulture);
            }
            var result = m.Invoke(c, converted);
            // A method returning a timed sequence is started, as a call by name would expect.
            if (result is System.Collections.IEnumerator seq) c.StartSequence(seq);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{c.GetType().Name}.{method} on \"{c.GameObject.Name}\" failed: {e.InnerException?.Message ?? e.Message}");
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or ArgumentException)
        {
            Log.Error($"{c.GetType().Name}.{method} on \"{c.GameObject.Name}\" could not take its argument: {e.Message}");
        }
    }

    // ----- the frame -----

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, calling <paramref name="render"/> between the GUI passes and the end of the frame.</summary>
    public void Frame(float realDelta, Action? render = null)
    {
        Time.BeginFrame(realDelta);
        Gui.ScreenWidth = ScreenWidth;
        Gui.ScreenHeight = ScreenHeight;
        Input.Apply(inputSource.Sample(), ScreenHeight);
        RunPosted();

        // New components start before the first physics step they take part in (a scene's course is built
        // by a start routine; the ball must not fall a step before it exists), and again after the steps
        // for anything the trigger routines created.
        RunStarts();
        if (Input.PointerPressed) TouchColliders();
        StepPhysics();
        RunStarts();
        RunUpdates();
        Scheduler.RunDue();
        RunAfterUpdates();
        RunGui();
        Audio.Update(Time.UnscaledDeltaTime);
        render?.Invoke();
        EndFrame();
    }

    internal void DispatchTrigger(GameObject self, Collider other)
    {
        if (self.IsDestroyed || !self.ActiveInHierarchy) return;
        foreach (var c in self.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Trigger)) continue;
            Guard(c, "trigger routine", () => c.CallTrigger(other));
        }
    }

    internal void DispatchCollision(GameObject self, Collider other, float speed)
    {
        if (self.IsDestroyed || !self.ActiveInHierarchy) return;
        foreach (var c in self.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Collide)) continue;
            Guard(c, "collision routine", () => c.CallCollide(other, speed));
        }
    }

    internal void RecordAudio(AudioEvent e)
    {
        audioEvents.Add(e);
        AudioPlayed?.Invoke(e);
    }

    internal void OnComponentAdded(Component c)
    {
        c.Order = nextOrder++;
        components.Add(c);
        componentsChanged = true;
        if (c is Collider col) bridge.Add(col);
        if (c is Rigidbody rb) bridge.Add(rb);
        if (batchDepth > 0 || !c.GameObject.ActiveInHierarchy) toWake.Add(c);
        else WakeOne(c);
    }

    internal void OnActiveChanged(GameObject o)
    {
        bridge.OnActiveChanged();
        if (!o.ActiveInHierarchy) return;
        foreach (var c in toWake.Where(c => c.GameObject.ActiveInHierarchy).ToArray())
        {
            toWake.Remove(c);
            WakeOne(c);
        }
    }

    private void BeginBatch() => batchDepth++;

    private void EndBatch()
    {
        if (--batchDepth > 0) return;
        var ready = toWake.Where(c => c.GameObject.ActiveInHierarchy).OrderBy(c => c.Order).ToArray();
        foreach (var c in ready) toWake.Remove(c);
        foreach (var c in ready)
        {
            if (!c.IsDestroyed && !c.GameObject.IsDestroyed) WakeOne(c);
        }
    }

    private void WakeOne(Component c)
    {
        if (c.Woken) return;
        c.Woken = true;
        Guard(c, "wake routine", c.CallWake);
    }

    private void TouchColliders()
    {
        var cam = MainCamera;
        if (cam is null) return;
        var (origin, dir) = cam.ScreenPointToRay(Input.PressPosition, ScreenWidth, ScreenHeight);
        if (!RayCast(origin, dir, out var hit, cam.Far)) return;
        foreach (var c in hit.GameObject.Components.ToArray())
        {
            if (c.IsDestroyed || !c.Enabled || !c.Started || !Overrides(c, Routine.Touch)) continue;
            Guard(c, "touch routine", c.CallTouchDown);
        }
    }

    private void StepPhysics()
    {
        if (Time.DeltaTime <= 0f) return;
        accumulator += Time.DeltaTime;
        int steps = 0;
        // A little slack for rounding, so that 1/60 s frames add up to exactly five 0.02 s steps in every six
        // frames (one step every 1.2 frames) instead of now and then losing one to float error.
        while (accumulator >= GameTime.FixedStep - 1e-6f && steps < MaxStepsPerFrame)
        {
            bridge.BeforeStep();
            Physics.Step();
            bridge.AfterStep();
            accumulator -= GameTime.FixedStep;
            steps++;
            // A trigger routine may pause the game (a hole-in): no further step this frame.
            if (Time.TimeScale == 0f)
            {
                accumulator = 0f;
                break;
            }
        }
        if (steps == MaxStepsPerFrame && accumulator >= GameTime.FixedStep) accumulator = 0f;
    }

    private Component[] FrameList()
    {
        if (componentsChanged)
        {
            components.RemoveAll(c => c.IsDestroyed);
            frameList = components.ToArray();
            componentsChanged = false;
        }
        return frameList;
    }

    private static bool Live(Component c) => !c.IsDestroyed && c.Enabled && c.Woken && c.GameObject.ActiveInHierarchy;

    private void RunStarts()
    {
        // Start routines may create objects (a course) whose components start in the same pass.
        for (int guard = 0; guard < 8; guard++)
        {
            bool any = false;
            foreach (var c in FrameList())
            {
                if (c.Started || !Live(c)) continue;
                c.Started = true;
                any = true;
                if (Overrides(c, Routine.Start)) Guard(c, "start routine", c.CallStart);
            }
            if (!any) return;
        }
    }

    private void RunUpdates()
    {
        var list = FrameList();
        foreach (var c in list)
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.Update)) continue;
            Guard(c, "per-frame routine", c.CallUpdate);
        }
    }

    private void RunAfterUpdates()
    {
        foreach (var c in FrameList())
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.AfterUpdate)) continue;
            Guard(c, "after-update routine", c.CallAfterUpdate);
        }
    }

    private void RunGui()
    {
        foreach (var e in Input.Events)
        {
            if (e.Kind == PointerEventKind.Move) continue;
            GuiPass(e.Kind == PointerEventKind.Down ? GuiPassKind.PointerDown : GuiPassKind.PointerUp, e.Position, e.Kind == PointerEventKind.Down);
        }
        var p = Input.PointerPosition;
        GuiPass(GuiPassKind.Repaint, new Vector2(p.X, ScreenHeight - p.Y), Input.PointerHeld);
    }

    private void GuiPass(GuiPassKind kind, Vector2 pointer, bool held)
    {
        Gui.BeginPass(kind, pointer, held);
        foreach (var c in FrameList())
        {
            if (!c.Started || !Live(c) || !Overrides(c, Routine.Gui)) continue;
            Gui.Owner = c;
            Guard(c, "GUI pass", c.CallGui);
        }
        Gui.EndPass();
    }

    private void EndFrame()
    {
        if (toDestroy.Count > 0)
        {
            var batch = toDestroy.ToArray();
            toDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
        RunSceneLoad();
        Store.Flush();
    }

    private void RunSceneLoad()
    {
        if (pendingScene is null) return;
        var name = pendingScene;
        pendingScene = null;
        var build = Scenes.Get(name);
        if (build is null) return;

        foreach (var o in objects.Where(o => o.Parent is null && !o.SurvivesSceneLoad).ToArray()) DestroyImmediate(o);
        toDestroy.Clear();
        accumulator = 0f;
        CurrentScene = name;
        BeginBatch();
        try
        {
            build(this);
        }
        finally
        {
            EndBatch();
        }
        SceneLoaded?.Invoke(name);
    }

    private void Remove(GameObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
            if (c is AudioSource a) a.Silence();
        }
        Scheduler.Clear(c => c.GameObject == o);
        bridge.Remove(o);
        toWake.RemoveAll(c => c.GameObject == o);
        objects.Remove(o);
        componentsChanged = true;
    }

    private void Guard(Component c, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            // One faulty component must not take the game down; the fault is logged where we can see it.
            Log.Error($"{what} of {c.GetType().Name} on \"{c.GameObject.Name}\" failed: {e.GetType().Name}: {e.Message}");
        }
    }

    public void Dispose()
    {
        Store.Flush();
        Audio.Dispose();
        Physics.Dispose();
    }

    // ----- which routines a component type provides -----

    private enum Routine
    {
        Start,
        Update,
        AfterUpdate,
        Trigger,
        Touch,
        Collide,
        Gui,
    }

    private static readonly Dictionary<(Type, Routine), bool> OverrideCache = new();

    private static bool Overrides(Component c, Routine r)
    {
        var t = c.GetType();
        lock (OverrideCache)
        {
            if (OverrideCache.TryGetValue((t, r), out var yes)) return yes;
            string name = r switch
            {
                Routine.Start => "Start",
                Routine.Update => "Update",
                Routine.AfterUpdate => "AfterUpdate",
                Routine.Trigger => "OnTrigger",
                Routine.Touch => "OnTouchDown",
                Routine.Collide => "OnCollide",
                _ => "OnGui",
            };
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            yes = m is not null && m.DeclaringType != typeof(Component);
            OverrideCache[(t, r)] = yes;
            return yes;
        }
    }
}
