using System.Numerics;

namespace BrindleCup.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Least squared share of a contact's normal that must lie along a frozen body's free axes
    /// (45°). The engine solves a contact on a frozen body through its free axes alone, so a push
    /// mostly along the frozen ones turns into a velocity of the approach speed divided by that
    /// share: a ball parked with x and z frozen and met side-on by an obstacle was shot thousands
    /// of units up or down.
    /// </summary>
    private const float FreeShareSquared = 0.5f;

    /// <summary>A moving obstacle may only lift a frozen body, and only when it comes from below (about 45°).</summary>
    private const float LiftCosine = 0.7f;

    /// <summary>
    /// Deepest overlap with a moving obstacle the solver is shown, world units. An obstacle can end a step deep in a ball (it swept through a parked one, or the
    /// game put it there); corrected at full depth, the ball leaves at several units a second.
    /// </summary>
    private const float MovingOverlapLimit = 0.02f;

    /// <summary>
    /// Whether a contact may push <paramref name="body"/> along <paramref name="normal"/> (the
    /// direction that separates it from <paramref name="other"/>). A frozen axis takes no push; a
    /// contact that would have to act mostly through frozen axes is left out, as between two
    /// bodies that cannot give way. A parked ball therefore lets a sweeping obstacle pass through
    /// it: it stays exactly where the player left it, which reads better than a ball that hops
    /// or is squeezed into the floor by something it cannot move away from.
    /// </summary>
    internal bool MayPush(PhysicsBody body, PhysicsBody other, Vector3 normal)
    {
        if (body.Kind != BodyKind.Dynamic) return true;
        var frozen = body.Constraints & BodyConstraints.FreezePosition;
        if (frozen == 0) return true;
        var free = new Vector3(
            (frozen & BodyConstraints.FreezePositionX) != 0 ? 0f : normal.X,
            (frozen & BodyConstraints.FreezePositionY) != 0 ? 0f : normal.Y,
            (frozen & BodyConstraints.FreezePositionZ) != 0 ? 0f : normal.Z);
        if (free.LengthSquared() < FreeShareSquared * normal.LengthSquared()) return false;
        if (other.Kind == BodyKind.Kinematic) return Vector3.Dot(free, Up) >= LiftCosine * normal.Length();
        return true;
    }

    /// <summary>The overlap depth the solver may see between two bodies (engine units).</summary>
    internal static float PenetrationLimit(PhysicsBody a, PhysicsBody b) =>
        a.Kind == BodyKind.Kinematic || b.Kind == BodyKind.Kinematic ? MovingOverlapLimit * PhysicsScale.Factor : float.PositiveInfinity;

    private Vector3 Up => gravity.LengthSquared() > 1e-12f ? -Vector3.Normalize(gravity) : Vector3.UnitY;
}
