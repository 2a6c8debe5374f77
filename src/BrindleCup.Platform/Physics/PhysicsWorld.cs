using System.Numerics;
using BrindleCup.Platform.Services;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// The game's rigid-body world, in world units, on the Jitter2 engine. Steps are fixed
/// (<see cref="StepSeconds"/>), single-threaded and deterministic: the same inputs give the same
/// trajectory in every process. Knows nothing of scene objects; bodies and colliders carry an
/// <c>Owner</c> for the engine layer to map back.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Length of one fixed step.</summary>
    public const float StepSeconds = 0.02f;

    /// <summary>Gravity of a new world, world units per second squared.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -20f, 0f);

    private readonly List<PhysicsBody> bodies = new();
    private readonly ContactFilter filter;
    private Vector3 gravity = DefaultGravity;
    private int nextBodyId;
    private int nextColliderId;
    private bool disposed;

    public PhysicsWorld()
    {
        Engine = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            Gravity = JVector.Zero,
        };
        filter = new ContactFilter(this);
        Engine.BroadPhaseFilter = filter;
        Engine.NarrowPhaseFilter = filter;
        Engine.DynamicTree.Filter = MayTouch;
    }

    /// <summary>
    /// Which shape pairs the engine keeps as potential contacts: only those with a dynamic body.
    /// Without this, every obstacle turning over the course drags a hundred floor triangles
    /// through the contact filter each step for nothing. A body that becomes dynamic re-adds its
    /// shapes so its pairs are made afresh (<see cref="PhysicsBody.IsKinematic"/>).
    /// </summary>
    private static bool MayTouch(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape shapeA || b is not RigidBodyShape shapeB) return true;
        var bodyA = shapeA.RigidBody;
        var bodyB = shapeB.RigidBody;
        if (bodyA == bodyB) return false;
        return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
    }

    /// <summary>World units per second squared; a change takes effect from the next step.</summary>
    public Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z)) throw new ArgumentException("Gravity must be finite.", nameof(value));
            gravity = value;
        }
    }

    /// <summary>Every body in the world (enabled or not), in creation order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => bodies;

    /// <summary>Engine steps the last <see cref="Step"/> was split into.</summary>
    public int LastSubstepCount { get; private set; }

    internal World Engine { get; }

    /// <summary>Bumped whenever static geometry changes, so cached seam lookups are redone.</summary>
    internal int StaticVersion { get; private set; }

    /// <summary>Sends the physics engine's own log lines to the engine log.</summary>
    public static void RouteEngineLog(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Logger.Listener = (level, message) => log.Write(
            level switch
            {
                Logger.LogLevel.Error => LogLevel.Error,
                Logger.LogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            },
            "physics: " + message);
    }

    public PhysicsBody CreateBody(BodyKind kind, Vector3 position, Quaternion orientation, object? owner = null)
    {
        ThrowIfDisposed();
        if (!Enum.IsDefined(kind)) throw new ArgumentOutOfRangeException(nameof(kind));
        var body = new PhysicsBody(this, kind, position, orientation, owner, nextBodyId++);
        bodies.Add(body);
        body.Attach();
        return body;
    }

    public void RemoveBody(PhysicsBody body)
    {
        ThrowIfDisposed();
        ArgumentNullException.ThrowIfNull(body);
        if (body.World != this || body.IsRemoved) throw new ArgumentException("The body is not in this world.", nameof(body));
        body.MarkRemoved();
        bodies.Remove(body);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Engine.Dispose();
    }

    internal int NextColliderId() => nextColliderId++;

    internal void OnStaticGeometryChanged() => StaticVersion++;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
