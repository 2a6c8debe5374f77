using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// A shape attached to a body. Solid colliders push and are pushed; trigger colliders only
/// report overlaps (<see cref="PhysicsWorld.Overlaps"/>) and are hit by ray casts.
/// </summary>
public sealed class PhysicsCollider
{
    private bool enabled = true;
    private bool isTrigger;
    private SurfaceMaterial material;
    private Dictionary<int, SeamPartner[]>? seams;
    private int seamVersion = -1;

    internal PhysicsCollider(PhysicsBody body, ColliderShape shape, bool isTrigger, SurfaceMaterial material, object? owner, int id)
    {
        Body = body;
        Shape = shape;
        this.isTrigger = isTrigger;
        this.material = material;
        Owner = owner;
        Id = id;
        if (shape is SphereShape sphere)
        {
            EngineRadius = sphere.Radius * PhysicsScale.Factor;
        }
        EngineOffset = PhysicsScale.ToEngine(shape.LocalPosition);
    }

    /// <summary>What the engine layer maps this collider back to (a scene object, a component).</summary>
    public object? Owner { get; set; }

    public PhysicsBody Body { get; }

    public ColliderShape Shape { get; }

    /// <summary>Triggers never push; they report overlaps every step instead.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            Body.OnColliderChanged();
        }
    }

    public SurfaceMaterial Material
    {
        get => material;
        set => material = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A disabled collider leaves the world; its body stays.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Body.OnColliderEnabledChanged(this);
        }
    }

    /// <summary>Creation order within the world; orders pairs deterministically.</summary>
    internal int Id { get; }

    internal float EngineRadius { get; }

    internal Vector3 EngineOffset { get; }

    internal bool IsSphere => Shape is SphereShape;

    internal List<RigidBodyShape> Parts { get; } = new();

    /// <summary>True while the collider is simulated: enabled, on an enabled body in the world.</summary>
    internal bool IsLive => enabled && Body.IsInWorld;

    /// <summary>Centre of a sphere collider, engine units, from the body's current pose.</summary>
    internal Vector3 EngineSphereCentre(in Vector3 bodyPosition, in Quaternion bodyOrientation) =>
        bodyPosition + Vector3.Transform(EngineOffset, bodyOrientation);

    internal void BuildParts()
    {
        Parts.Clear();
        switch (Shape)
        {
            case SphereShape:
                Parts.Add(Shape.HasLocalPose
                    ? new OffsetPart(this, new Jitter2.Collision.Shapes.SphereShape(EngineRadius), EngineOffset, JMatrix.Identity)
                    : new SpherePart(this, EngineRadius));
                break;
            case BoxShape box:
                var size = (JVector)(box.HalfExtents * (2f * PhysicsScale.Factor));
                Parts.Add(Shape.HasLocalPose
                    ? new OffsetPart(this, new Jitter2.Collision.Shapes.BoxShape(size), EngineOffset, JMatrix.CreateFromQuaternion(Shape.LocalRotation))
                    : new BoxPart(this, size));
                break;
            case MeshShape mesh:
                var data = mesh.Data;
                for (int i = 0; i < data.TriangleCount; i++) Parts.Add(new TrianglePart(this, data, i));
                break;
            default:
                throw new NotSupportedException($"Unknown collider shape {Shape.GetType().Name}.");
        }
    }

    /// <summary>Seam partners of a boundary edge, kept until static geometry changes.</summary>
    internal bool TryGetSeamPartners(int edge, int version, out SeamPartner[] partners)
    {
        if (seams is null || seamVersion != version)
        {
            seams = new Dictionary<int, SeamPartner[]>();
            seamVersion = version;
        }
        return seams.TryGetValue(edge, out partners!);
    }

    internal void StoreSeamPartners(int edge, SeamPartner[] partners) => seams![edge] = partners;
}

/// <summary>
/// Part of another static triangle lying along a boundary edge: the edge parameter range, how
/// it continues the surface and the cosine between the two faces.
/// </summary>
internal readonly record struct SeamPartner(float From, float To, EdgeKind Kind, float Cosine);
