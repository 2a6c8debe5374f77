using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// Geometry of a collider in its body's frame, in world units. Shapes are immutable and may be
/// shared between colliders (a mesh is prepared for collision once, however often it is used).
/// </summary>
public abstract class ColliderShape
{
    private readonly Quaternion localRotation = Quaternion.Identity;

    /// <summary>Offset of the shape's origin from the body's origin, in the body's frame.</summary>
    public Vector3 LocalPosition { get; init; }

    /// <summary>Rotation of the shape relative to the body.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        init
        {
            if (!(value.LengthSquared() > 1e-12f)) throw new ArgumentException("Rotation must not be zero.", nameof(value));
            localRotation = Quaternion.Normalize(value);
        }
    }

    internal bool HasLocalPose => LocalPosition != Vector3.Zero || !localRotation.IsIdentity;

    internal static float RequirePositive(float value, string name)
    {
        if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, "Must be positive and finite.");
        return value;
    }
}

/// <summary>A sphere around <see cref="ColliderShape.LocalPosition"/>.</summary>
public sealed class SphereShape : ColliderShape
{
    public SphereShape(float radius) => Radius = RequirePositive(radius, nameof(radius));

    public float Radius { get; }
}

/// <summary>An oriented box centred on <see cref="ColliderShape.LocalPosition"/>.</summary>
public sealed class BoxShape : ColliderShape
{
    public BoxShape(Vector3 halfExtents)
    {
        RequirePositive(halfExtents.X, nameof(halfExtents));
        RequirePositive(halfExtents.Y, nameof(halfExtents));
        RequirePositive(halfExtents.Z, nameof(halfExtents));
        HalfExtents = halfExtents;
    }

    public Vector3 HalfExtents { get; }
}
