using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// A trigger overlap seen during the last step: <see cref="Collider"/> overlaps <see cref="Other"/>
/// and at least one of them is a trigger. Every overlapping pair is listed once per step in each
/// direction, so each owner can be told about the other.
/// </summary>
public readonly record struct TriggerOverlap(PhysicsCollider Collider, PhysicsCollider Other);

/// <summary>
/// Two solid colliders that started touching during the last step (listed in both directions).
/// </summary>
/// <param name="Collider">The collider being told.</param>
/// <param name="Other">What it touched.</param>
/// <param name="Point">Where they touched, world units.</param>
/// <param name="Normal">Unit direction pushing <see cref="Collider"/> away from <see cref="Other"/>.</param>
/// <param name="ApproachSpeed">Closing speed along the normal when they met, world units per second (for impact sounds).</param>
public readonly record struct ContactEvent(PhysicsCollider Collider, PhysicsCollider Other, Vector3 Point, Vector3 Normal, float ApproachSpeed);

/// <summary>The nearest collider a ray met.</summary>
/// <param name="Collider">The collider hit (its <see cref="PhysicsCollider.Owner"/> names what it belongs to).</param>
/// <param name="Point">Where the ray met it, world units.</param>
/// <param name="Normal">Surface normal at the hit, facing the ray.</param>
/// <param name="Distance">From the ray's origin, world units.</param>
public readonly record struct RayHit(PhysicsCollider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>A solid contact seen by our filters during one engine step, engine units.</summary>
internal readonly record struct ContactRecord(PhysicsCollider First, PhysicsCollider Second, Vector3 Point, Vector3 NormalOnFirst, float ApproachSpeed, float Penetration)
{
    /// <summary>
    /// Orders contacts of one pair without regard to the order they were found in: the engine
    /// visits pairs in hash order, which differs from process to process.
    /// </summary>
    public bool PrecedesInPair(in ContactRecord other)
    {
        if (ApproachSpeed != other.ApproachSpeed) return ApproachSpeed > other.ApproachSpeed;
        if (Penetration != other.Penetration) return Penetration > other.Penetration;
        return Lexical.Compare(Point, other.Point) < 0;
    }
}

internal static class Lexical
{
    public static int Compare(Vector3 a, Vector3 b)
    {
        int c = a.X.CompareTo(b.X);
        if (c != 0) return c;
        c = a.Y.CompareTo(b.Y);
        return c != 0 ? c : a.Z.CompareTo(b.Z);
    }
}
