using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBoxShape = Jitter2.Collision.Shapes.BoxShape;
using JSphereShape = Jitter2.Collision.Shapes.SphereShape;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// An engine shape that belongs to one of our colliders. A sphere or box collider has one part;
/// a mesh collider has one part per triangle. The engine hands parts back to our filters and
/// queries, and this is how they find their way home.
/// </summary>
internal interface IColliderPart
{
    PhysicsCollider Collider { get; }
}

internal sealed class SpherePart(PhysicsCollider collider, float radius) : JSphereShape(radius), IColliderPart
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class BoxPart(PhysicsCollider collider, JVector size) : JBoxShape(size), IColliderPart
{
    public PhysicsCollider Collider { get; } = collider;
}

/// <summary>A sphere or box that sits off the body's origin or is turned against it.</summary>
internal sealed class OffsetPart(PhysicsCollider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
    : TransformedShape(shape, translation, rotation), IColliderPart
{
    public PhysicsCollider Collider { get; } = collider;
}

internal sealed class TrianglePart(PhysicsCollider collider, MeshData data, int index) : TriangleShape(data.JitterMesh, index), IColliderPart
{
    public PhysicsCollider Collider { get; } = collider;

    public MeshData Data { get; } = data;
}
