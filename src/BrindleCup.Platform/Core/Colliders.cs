using System.Numerics;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Platform.Core;

/// <summary>
/// A collision shape on a scene object. It joins the physics body of the object's <see cref="Rigidbody"/>,
/// or, without one, a static body that follows the object's placement. A trigger reports overlaps
/// (<see cref="Component.OnTrigger"/>) and never pushes anything.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Surface behaviour; null takes the physics world's default.</summary>
    public SurfaceMaterial? Material { get; set; }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center { get; set; }

    internal PhysicsCollider? Handle { get; set; }

    internal abstract ColliderShape MakeShape();
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override ColliderShape MakeShape() => new SphereShape(Radius) { LocalPosition = Center };
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full size along the object's local axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    internal override ColliderShape MakeShape() => new BoxShape(Size / 2f) { LocalPosition = Center };
}

/// <summary>Static triangles, one-sided (front faces wind counter-clockwise seen from outside).</summary>
public sealed class MeshCollider : Collider
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public int[] Indices { get; set; } = Array.Empty<int>();

    internal override ColliderShape MakeShape() => new MeshShape(Vertices, Indices) { LocalPosition = Center };
}

/// <summary>A moving physics body for the object: dynamic (pushed by forces and contacts) or kinematic.</summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private BodyConstraints constraints;
    private Vector3 pendingVelocity;
    private Vector3 pendingAngular;
    private bool velocitySet;
    private bool angularSet;
    private readonly List<Vector3> pendingForces = new();

    public float Mass { get; set; } = 1f;

    public float LinearDamping { get; set; }

    public float AngularDamping { get; set; } = 0.05f;

    internal PhysicsBody? Body { get; set; }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            if (Body is not null) Body.IsKinematic = value;
        }
    }

    public BodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (Body is not null) Body.Constraints = value;
        }
    }

    public Vector3 Velocity
    {
        get => Body?.Velocity ?? pendingVelocity;
        set
        {
            if (Body is not null) Body.Velocity = value;
            else
            {
                pendingVelocity = value;
                velocitySet = true;
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? pendingAngular;
        set
        {
            if (Body is not null) Body.AngularVelocity = value;
            else
            {
                pendingAngular = value;
                angularSet = true;
            }
        }
    }

    /// <summary>Length of the velocity, world units a second.</summary>
    public float Speed => Velocity.Length();

    /// <summary>A force acting over the next physics step (not an impulse).</summary>
    public void AddForce(Vector3 force)
    {
        if (Body is not null) Body.AddForce(force);
        else pendingForces.Add(force);
    }

    internal void ApplyPending()
    {
        if (Body is null) return;
        if (velocitySet) Body.Velocity = pendingVelocity;
        if (angularSet) Body.AngularVelocity = pendingAngular;
        foreach (var f in pendingForces) Body.AddForce(f);
        pendingForces.Clear();
        velocitySet = angularSet = false;
    }
}

/// <summary>What a ray hit: the collider, where, the surface normal and how far along the ray.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
}
