using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// A rigid body in a <see cref="PhysicsWorld"/>, in world units. Knows nothing of scene objects:
/// <see cref="Owner"/> is for the engine layer to map back. While disabled the body keeps its
/// state but leaves the simulation, queries and overlaps.
/// </summary>
public sealed class PhysicsBody
{
    private readonly List<PhysicsCollider> colliders = new();
    private BodyKind kind;
    private Vector3 position;
    private Quaternion orientation;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private float mass = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private BodyConstraints constraints;
    private bool useGravity = true;
    private bool enabled = true;
    private Vector3 pendingForce;
    private Vector3 stepImpulse;
    private bool hasTarget;
    private Vector3 targetPosition;
    private Quaternion targetOrientation;
    private float extent = -1f;

    internal PhysicsBody(PhysicsWorld world, BodyKind kind, Vector3 position, Quaternion orientation, object? owner, int id)
    {
        World = world;
        this.kind = kind;
        this.position = RequireFinite(position, nameof(position));
        this.orientation = RequireRotation(orientation, nameof(orientation));
        Owner = owner;
        Id = id;
    }

    public PhysicsWorld World { get; }

    /// <summary>What the engine layer maps this body back to.</summary>
    public object? Owner { get; set; }

    public BodyKind Kind => kind;

    /// <summary>
    /// Switches a moving body between simulated and game-driven. Becoming kinematic stops the
    /// body (a kinematic body only moves by the velocity or pose the game gives it).
    /// </summary>
    public bool IsKinematic
    {
        get => kind == BodyKind.Kinematic;
        set
        {
            ThrowIfRemoved();
            if (kind == BodyKind.Static) throw new InvalidOperationException("A static body cannot become kinematic or dynamic.");
            var wanted = value ? BodyKind.Kinematic : BodyKind.Dynamic;
            if (wanted == kind) return;
            if (wanted == BodyKind.Dynamic && colliders.Any(c => c.Shape is MeshShape))
                throw new InvalidOperationException("A body with a mesh collider cannot be dynamic.");
            kind = wanted;
            hasTarget = false;
            pendingForce = Vector3.Zero;
            if (Jitter is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                if (!value)
                {
                    // The engine only pairs shapes with a dynamic body; re-adding ours makes
                    // the pairs with the floor it rests on now, not once it has moved away.
                    var parts = colliders.SelectMany(c => c.Parts).ToList();
                    if (parts.Count > 0)
                    {
                        body.RemoveShapes(parts, MassInertiaUpdateMode.Preserve);
                        body.AddShapes(parts, MassInertiaUpdateMode.Preserve);
                    }
                    ApplyMass(body);
                }
            }
            velocity = Vector3.Zero;
            angularVelocity = Vector3.Zero;
        }
    }

    public Vector3 Position
    {
        get => Jitter is { } body ? PhysicsScale.ToWorld(body.Position) : position;
        set
        {
            ThrowIfRemoved();
            position = RequireFinite(value, nameof(value));
            hasTarget = false;
            if (Jitter is { } body)
            {
                body.Position = PhysicsScale.ToEngine(position);
                if (kind == BodyKind.Static) World.OnStaticGeometryChanged();
            }
        }
    }

    public Quaternion Orientation
    {
        get => Jitter is { } body ? (Quaternion)body.Orientation : orientation;
        set
        {
            ThrowIfRemoved();
            orientation = RequireRotation(value, nameof(value));
            hasTarget = false;
            if (Jitter is { } body)
            {
                body.Orientation = orientation;
                if (kind == BodyKind.Static) World.OnStaticGeometryChanged();
            }
        }
    }

    /// <summary>World units per second. Static bodies have none and refuse one.</summary>
    public Vector3 Velocity
    {
        get => Jitter is { } body ? PhysicsScale.ToWorld(body.Velocity) : velocity;
        set
        {
            ThrowIfRemoved();
            RequireMoving();
            velocity = RequireFinite(value, nameof(value));
            if (Jitter is { } body) body.Velocity = PhysicsScale.ToEngine(velocity);
        }
    }

    /// <summary>Radians per second about world axes (the same at any scale).</summary>
    public Vector3 AngularVelocity
    {
        get => Jitter is { } body ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            ThrowIfRemoved();
            RequireMoving();
            angularVelocity = RequireFinite(value, nameof(value));
            if (Jitter is { } body) body.AngularVelocity = angularVelocity;
        }
    }

    /// <summary>Mass of a dynamic body; its inertia follows from its solid colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive.");
            mass = value;
            if (Jitter is { } body && kind == BodyKind.Dynamic) ApplyMass(body);
        }
    }

    /// <summary>Drag per second on linear velocity: each step multiplies it by 1 / (1 + drag · 0.02).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set => linearDamping = RequireNonNegative(value, nameof(value));
    }

    /// <summary>Drag per second on angular velocity, as <see cref="LinearDamping"/>.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set => angularDamping = RequireNonNegative(value, nameof(value));
    }

    /// <summary>World axes along or about which the body may not move. Freezing clears those velocity parts.</summary>
    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if ((value & ~BodyConstraints.FreezeAll) != 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Unknown constraint bits.");
            constraints = value;
            if (Jitter is { } body) body.AllowedMotion = AllowedMotion(value);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
        }
    }

    /// <summary>A disabled body leaves the world (no contacts, overlaps or ray hits) and keeps its state.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            ThrowIfRemoved();
            if (enabled == value) return;
            enabled = value;
            if (value) Attach();
            else Detach();
        }
    }

    public IReadOnlyList<PhysicsCollider> Colliders => colliders;

    internal int Id { get; }

    internal bool IsRemoved { get; private set; }

    internal JRigidBody? Jitter { get; private set; }

    internal bool IsInWorld => Jitter is not null;

    /// <summary>Velocity change the queued force makes this step, engine units (taken in <see cref="BeginStep"/>).</summary>
    internal Vector3 StepImpulse => stepImpulse;

    /// <summary>Farthest reach of any collider from the body's origin, engine units.</summary>
    internal float EngineExtent => extent >= 0f ? extent : extent = MeasureExtent();

    /// <summary>
    /// Adds a force that acts over the next fixed step only: the step changes the velocity by
    /// force / mass · 0.02 s. Forces on a body that is not dynamic are dropped.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        ThrowIfRemoved();
        pendingForce += RequireFinite(force, nameof(force));
    }

    /// <summary>
    /// Moves a kinematic body to a pose over the next step, at the velocity that gets it there,
    /// so a ball it meets on the way is pushed rather than overlapped.
    /// </summary>
    public void MoveTo(Vector3 targetPosition, Quaternion targetOrientation)
    {
        ThrowIfRemoved();
        if (kind != BodyKind.Kinematic) throw new InvalidOperationException("Only a kinematic body can be moved to a pose; set Position for others.");
        this.targetPosition = RequireFinite(targetPosition, nameof(targetPosition));
        this.targetOrientation = RequireRotation(targetOrientation, nameof(targetOrientation));
        hasTarget = true;
    }

    public PhysicsCollider AddCollider(ColliderShape shape, bool isTrigger = false, SurfaceMaterial? material = null, object? owner = null)
    {
        ThrowIfRemoved();
        ArgumentNullException.ThrowIfNull(shape);
        if (shape is MeshShape && kind == BodyKind.Dynamic) throw new InvalidOperationException("A dynamic body cannot carry a mesh collider.");
        var collider = new PhysicsCollider(this, shape, isTrigger, material ?? SurfaceMaterial.Default, owner ?? Owner, World.NextColliderId());
        colliders.Add(collider);
        extent = -1f;
        if (Jitter is { } body)
        {
            collider.BuildParts();
            AddParts(body, collider.Parts);
            OnShapesChanged(body);
        }
        return collider;
    }

    public void RemoveCollider(PhysicsCollider collider)
    {
        ThrowIfRemoved();
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.Body != this || !colliders.Remove(collider)) throw new ArgumentException("The collider does not belong to this body.", nameof(collider));
        extent = -1f;
        if (Jitter is { } body && collider.Parts.Count > 0)
        {
            body.RemoveShapes(collider.Parts, MassInertiaUpdateMode.Preserve);
            collider.Parts.Clear();
            OnShapesChanged(body);
        }
    }

    internal void OnColliderChanged()
    {
        if (Jitter is { } body)
        {
            body.ClearContactCache();
            OnShapesChanged(body);
        }
    }

    internal void OnColliderEnabledChanged(PhysicsCollider collider)
    {
        if (Jitter is not { } body) return;
        if (collider.Enabled)
        {
            collider.BuildParts();
            AddParts(body, collider.Parts);
        }
        else
        {
            body.RemoveShapes(collider.Parts, MassInertiaUpdateMode.Preserve);
            collider.Parts.Clear();
        }
        OnShapesChanged(body);
    }

    /// <summary>Start of a step: takes the queued force, applies drag and kinematic targets.</summary>
    internal void BeginStep(float dt)
    {
        var force = pendingForce;
        pendingForce = Vector3.Zero;
        stepImpulse = Vector3.Zero;
        if (Jitter is not { } body) return;
        switch (kind)
        {
            case BodyKind.Dynamic:
                stepImpulse = PhysicsScale.ToEngine(force * (dt / mass));
                if (linearDamping > 0f) body.Velocity = (Vector3)body.Velocity * (1f / (1f + linearDamping * dt));
                if (angularDamping > 0f) body.AngularVelocity = (Vector3)body.AngularVelocity * (1f / (1f + angularDamping * dt));
                break;
            case BodyKind.Kinematic when hasTarget:
                var current = (Vector3)body.Position;
                body.Velocity = (PhysicsScale.ToEngine(targetPosition) - current) / dt;
                var delta = Quaternion.Normalize(targetOrientation * Quaternion.Conjugate(body.Orientation));
                if (delta.W < 0f) delta = -delta;
                float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
                body.AngularVelocity = sinHalf > 1e-7f
                    ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (2f * MathF.Atan2(sinHalf, delta.W) / dt)
                    : Vector3.Zero;
                break;
        }
    }

    /// <summary>
    /// Before each engine step: the velocity change the engine adds after finding contacts and
    /// before solving them, so a resting ball does not meet its floor at gravity's speed. The
    /// engine's own gravity would use the previous engine step's length, and ours vary.
    /// </summary>
    internal void PrepareEngineStep(Vector3 engineGravity, float dt, bool firstOfStep)
    {
        if (kind != BodyKind.Dynamic || Jitter is not { } body) return;
        var change = useGravity ? engineGravity * dt : Vector3.Zero;
        if (firstOfStep) change += stepImpulse;
        if ((constraints & BodyConstraints.FreezePositionX) != 0) change.X = 0f;
        if ((constraints & BodyConstraints.FreezePositionY) != 0) change.Y = 0f;
        if ((constraints & BodyConstraints.FreezePositionZ) != 0) change.Z = 0f;
        ref var data = ref body.Data;
        data.DeltaVelocity = change;
        data.DeltaAngularVelocity = JVector.Zero;
    }

    /// <summary>End of a step: a kinematic body moved to a pose lands on it exactly and stops.</summary>
    internal void EndStep()
    {
        if (!hasTarget || Jitter is not { } body) return;
        hasTarget = false;
        body.Position = PhysicsScale.ToEngine(targetPosition);
        body.Orientation = targetOrientation;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
    }

    internal void Attach()
    {
        var body = World.Engine.CreateRigidBody();
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.Friction = 0f;
        body.Restitution = 0f;
        // A resting ball must keep its contacts, rolling resistance and trigger reports: nothing
        // that can move is put to sleep. Static bodies must sleep, or the engine keeps every
        // course triangle in its active set and pairs them all with each other.
        if (kind != BodyKind.Static) body.DeactivationThreshold = (0f, 0f);
        // Gravity is ours, see PrepareEngineStep.
        body.AffectedByGravity = false;
        body.MotionType = kind switch
        {
            BodyKind.Static => MotionType.Static,
            BodyKind.Kinematic => MotionType.Kinematic,
            _ => MotionType.Dynamic,
        };
        body.Position = PhysicsScale.ToEngine(position);
        body.Orientation = orientation;
        var parts = new List<RigidBodyShape>();
        foreach (var collider in colliders)
        {
            if (!collider.Enabled) continue;
            collider.BuildParts();
            parts.AddRange(collider.Parts);
        }
        AddParts(body, parts);
        if (kind == BodyKind.Dynamic) ApplyMass(body);
        body.AllowedMotion = AllowedMotion(constraints);
        if (kind != BodyKind.Static)
        {
            body.Velocity = PhysicsScale.ToEngine(velocity);
            body.AngularVelocity = angularVelocity;
        }
        Jitter = body;
        if (kind == BodyKind.Static) World.OnStaticGeometryChanged();
    }

    internal void Detach()
    {
        if (Jitter is not { } body) return;
        position = PhysicsScale.ToWorld(body.Position);
        orientation = body.Orientation;
        if (kind != BodyKind.Static)
        {
            velocity = PhysicsScale.ToWorld(body.Velocity);
            angularVelocity = body.AngularVelocity;
        }
        World.Engine.Remove(body);
        Jitter = null;
        hasTarget = false;
        foreach (var collider in colliders) collider.Parts.Clear();
        if (kind == BodyKind.Static) World.OnStaticGeometryChanged();
    }

    internal void MarkRemoved()
    {
        Detach();
        IsRemoved = true;
    }

    /// <summary>
    /// Adds engine shapes. A static body's go straight to the tree's resting set: left active
    /// until the body first sleeps, every course triangle would be paired with its neighbours
    /// and the engine's pair table would stay that large for good.
    /// </summary>
    private void AddParts(JRigidBody body, List<RigidBodyShape> parts)
    {
        if (parts.Count == 0) return;
        body.AddShapes(parts, MassInertiaUpdateMode.Preserve);
        if (kind != BodyKind.Static) return;
        foreach (var part in parts) World.Engine.DynamicTree.DeactivateProxy(part);
    }

    private void OnShapesChanged(JRigidBody body)
    {
        if (kind == BodyKind.Dynamic) ApplyMass(body);
        if (kind == BodyKind.Static) World.OnStaticGeometryChanged();
    }

    /// <summary>
    /// Mass spread over the solid spheres and boxes by volume, inertia about the body's origin
    /// (which the engine takes as the centre of mass).
    /// </summary>
    private void ApplyMass(JRigidBody body)
    {
        double totalVolume = 0;
        foreach (var c in colliders)
        {
            if (c.Enabled && !c.IsTrigger) totalVolume += Volume(c.Shape);
        }
        double xx = 0, xy = 0, xz = 0, yy = 0, yz = 0, zz = 0;
        if (totalVolume <= 0)
        {
            // Nothing solid to measure: behave like a ball of one engine unit.
            xx = yy = zz = 0.4 * mass;
        }
        else
        {
            foreach (var c in colliders)
            {
                if (!c.Enabled || c.IsTrigger) continue;
                double volume = Volume(c.Shape);
                if (volume <= 0) continue;
                double m = mass * volume / totalVolume;
                var local = LocalInertia(c.Shape, m);
                var d = c.EngineOffset;
                double dd = d.LengthSquared();
                xx += local.M11 + m * (dd - d.X * d.X);
                yy += local.M22 + m * (dd - d.Y * d.Y);
                zz += local.M33 + m * (dd - d.Z * d.Z);
                xy += local.M12 - m * d.X * d.Y;
                xz += local.M13 - m * d.X * d.Z;
                yz += local.M23 - m * d.Y * d.Z;
            }
        }
        body.SetMassInertia(new JSymmetricMatrix((float)xx, (float)xy, (float)xz, (float)yy, (float)yz, (float)zz), mass);
    }

    private static double Volume(ColliderShape shape) => shape switch
    {
        SphereShape s => 4.0 / 3.0 * Math.PI * Math.Pow(s.Radius * PhysicsScale.Factor, 3),
        BoxShape b => 8.0 * b.HalfExtents.X * b.HalfExtents.Y * b.HalfExtents.Z * Math.Pow(PhysicsScale.Factor, 3),
        _ => 0,
    };

    /// <summary>Inertia about the shape's own centre, in the body's axes, engine units.</summary>
    private static Matrix4x4 LocalInertia(ColliderShape shape, double m)
    {
        switch (shape)
        {
            case SphereShape s:
                float i = (float)(0.4 * m * Math.Pow(s.Radius * PhysicsScale.Factor, 2));
                return new Matrix4x4(i, 0, 0, 0, 0, i, 0, 0, 0, 0, i, 0, 0, 0, 0, 1);
            case BoxShape b:
                var h = PhysicsScale.ToEngine(b.HalfExtents);
                float k = (float)(m / 3.0);
                var diagonal = new Matrix4x4(k * (h.Y * h.Y + h.Z * h.Z), 0, 0, 0, 0, k * (h.X * h.X + h.Z * h.Z), 0, 0, 0, 0, k * (h.X * h.X + h.Y * h.Y), 0, 0, 0, 0, 1);
                var r = Matrix4x4.CreateFromQuaternion(b.LocalRotation);
                // R·I·Rᵀ in column terms; System.Numerics matrices act on row vectors, so R = rᵀ.
                return Matrix4x4.Transpose(r) * diagonal * r;
            default:
                return Matrix4x4.Identity;
        }
    }

    private float MeasureExtent()
    {
        float reach = 0f;
        foreach (var c in colliders)
        {
            float r = c.Shape switch
            {
                SphereShape => c.EngineOffset.Length() + c.EngineRadius,
                BoxShape b => c.EngineOffset.Length() + PhysicsScale.ToEngine(b.HalfExtents).Length(),
                MeshShape m => m.Data.Vertices.Max(v => v.Length()),
                _ => 0f,
            };
            reach = MathF.Max(reach, r);
        }
        return reach;
    }

    private static MotionAxes AllowedMotion(BodyConstraints frozen) => MotionAxes.All & ~(MotionAxes)(int)frozen;

    private void RequireMoving()
    {
        if (kind == BodyKind.Static) throw new InvalidOperationException("A static body has no velocity.");
    }

    private void ThrowIfRemoved()
    {
        if (IsRemoved) throw new InvalidOperationException("The body has been removed from its world.");
    }

    private static Vector3 RequireFinite(Vector3 v, string name)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z)) throw new ArgumentException("Value must be finite.", name);
        return v;
    }

    private static Quaternion RequireRotation(Quaternion q, string name)
    {
        if (!(q.LengthSquared() > 1e-12f) || !float.IsFinite(q.LengthSquared())) throw new ArgumentException("Rotation must be a finite non-zero quaternion.", name);
        return Quaternion.Normalize(q);
    }

    private static float RequireNonNegative(float v, string name)
    {
        if (!(v >= 0f) || !float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, "Must be zero or positive.");
        return v;
    }
}
