using System.Collections;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Core;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the routines below at fixed moments of the frame:
/// <see cref="Wake"/> once as the object comes to life, <see cref="Start"/> once before the first
/// <see cref="Update"/>, <see cref="Update"/> every frame, <see cref="AfterUpdate"/> after every frame's
/// updates and timed sequences, <see cref="OnTrigger"/> in every physics step for each overlapping trigger
/// volume, <see cref="OnTouchDown"/> when a touch begins over one of the object's colliders, and
/// <see cref="OnGui"/> in every GUI pass. Public fields are the component's settings from scene data.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Engine Engine => GameObject.Engine;

    internal bool IsAttached => gameObject is not null;

    /// <summary>A disabled component gets no per-frame, after-update, trigger, touch or GUI calls.</summary>
    public bool Enabled { get; set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool Woken { get; set; }

    internal bool Started { get; set; }

    internal long Order { get; set; }

    // Convenience views of the engine's services.
    protected GameTime Time => Engine.Time;

    protected InputState Input => Engine.Input;

    protected GuiContext Gui => Engine.Gui;

    protected IKeyValueStore Store => Engine.Store;

    protected Log Log => Engine.Log;

    protected AppServices App => Engine.App;

    protected PhysicsWorld PhysicsWorld => Engine.Physics;

    /// <summary>Called once when the object comes to life, before any start routine.</summary>
    protected virtual void Wake()
    {
    }

    /// <summary>Called once, before the first per-frame routine.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Called every frame.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Called every frame after all per-frame routines, timed sequences and delayed calls.</summary>
    protected virtual void AfterUpdate()
    {
    }

    /// <summary>Called in every physics step, once for each trigger volume overlapping this object's colliders (or each collider overlapping this object's trigger).</summary>
    protected virtual void OnTrigger(Collider other)
    {
    }

    /// <summary>Called in the physics step where one of this object's colliders starts touching a solid collider, with the approach speed.</summary>
    protected virtual void OnCollide(Collider other, float approachSpeed)
    {
    }

    /// <summary>Called when a touch begins over one of this object's colliders.</summary>
    protected virtual void OnTouchDown()
    {
    }

    /// <summary>Called in every GUI pass.</summary>
    protected virtual void OnGui()
    {
    }

    /// <summary>Starts a timed sequence on this component; its first step runs at once.</summary>
    public Sequence StartSequence(IEnumerator sequence) => Engine.Scheduler.Start(this, sequence);

    /// <summary>Calls the named method of this component after seconds of game time.</summary>
    public void Invoke(string method, float seconds) => Engine.Scheduler.Invoke(this, method, seconds);

    public bool IsInvoking(string method) => Engine.Scheduler.IsInvoking(this, method);

    public void CancelInvoke(string? method = null) => Engine.Scheduler.CancelInvoke(this, method);

    public void StopAllSequences() => Engine.Scheduler.StopSequences(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    internal void Bind(GameObject owner) => gameObject = owner;

    // The engine's way in: the routines stay protected so game code cannot call them out of turn.
    internal void CallWake() => Wake();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallAfterUpdate() => AfterUpdate();

    internal void CallTrigger(Collider other) => OnTrigger(other);

    internal void CallTouchDown() => OnTouchDown();

    internal void CallCollide(Collider other, float speed) => OnCollide(other, speed);

    internal void CallGui() => OnGui();
}
