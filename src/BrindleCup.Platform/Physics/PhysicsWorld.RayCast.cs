using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace BrindleCup.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> rayCandidates = new();

    /// <summary>
    /// The nearest collider along a ray, triggers included (the cup pull looks for the cup's
    /// trigger). A collider the ray starts inside is not reported, so the ball can cast from its
    /// own centre. Rays exactly along shared triangle edges or through shared corners hit.
    /// </summary>
    /// <param name="origin">Start of the ray, world units.</param>
    /// <param name="direction">Its direction; need not be of unit length.</param>
    /// <param name="maxDistance">World units; <see cref="float.PositiveInfinity"/> for no limit.</param>
    /// <param name="hit">The nearest hit, when there is one.</param>
    /// <param name="ignore">A body whose colliders the ray passes through.</param>
    /// <param name="triggers">False: the ray passes through triggers and finds only what is solid.</param>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, PhysicsBody? ignore = null, bool triggers = true)
    {
        ThrowIfDisposed();
        hit = default;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) throw new ArgumentException("Origin must be finite.", nameof(origin));
        float length = direction.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !(maxDistance >= 0f)) return false;

        var from = PhysicsScale.ToEngine(origin);
        var along = direction / length;
        float best = maxDistance * PhysicsScale.Factor;
        PhysicsCollider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        rayCandidates.Clear();
        Engine.DynamicTree.Query(rayCandidates, (JVector)from, (JVector)along);
        foreach (var proxy in rayCandidates)
        {
            if (proxy is not IColliderPart part) continue;
            var collider = part.Collider;
            if (ignore is not null && collider.Body == ignore) continue;
            if (!triggers && collider.IsTrigger) continue;
            if (!RayAgainstPart(from, along, proxy, collider, out float t, out var normal) || !(t <= best)) continue;
            if (bestCollider is not null && t == best) continue;
            best = t;
            bestCollider = collider;
            bestNormal = normal;
        }
        if (bestCollider is null) return false;
        hit = new RayHit(bestCollider, PhysicsScale.ToWorld(from + along * best), bestNormal, best * PhysicsScale.Inverse);
        return true;
    }

    private static bool RayAgainstPart(Vector3 from, Vector3 along, IDynamicTreeProxy proxy, PhysicsCollider collider, out float t, out Vector3 normal)
    {
        normal = Vector3.Zero;
        t = 0f;
        var body = collider.Body.Jitter!;
        Vector3 position = body.Position;
        Quaternion orientation = body.Orientation;
        switch (collider.Shape)
        {
            case SphereShape:
            {
                var centre = collider.EngineSphereCentre(position, orientation);
                if (!Geometry.RaySphere(from, along, centre, collider.EngineRadius, out t)) return false;
                normal = Vector3.Normalize(from + along * t - centre);
                return true;
            }
            case BoxShape box:
            {
                var boxOrientation = orientation * box.LocalRotation;
                var inverse = Quaternion.Conjugate(boxOrientation);
                var boxCentre = position + Vector3.Transform(collider.EngineOffset, orientation);
                var localFrom = Vector3.Transform(from - boxCentre, inverse);
                var localAlong = Vector3.Transform(along, inverse);
                if (!Geometry.RayBox(localFrom, localAlong, PhysicsScale.ToEngine(box.HalfExtents), out t, out var localNormal)) return false;
                normal = Vector3.Transform(localNormal, boxOrientation);
                return true;
            }
            case MeshShape when proxy is TrianglePart triangle:
            {
                var inverse = Quaternion.Conjugate(orientation);
                var localFrom = Vector3.Transform(from - position, inverse);
                var localAlong = Vector3.Transform(along, inverse);
                triangle.Data.GetTriangle(triangle.Index, out var a, out var b, out var c);
                if (!Geometry.RayTriangle(localFrom, localAlong, a, b, c, out t)) return false;
                normal = Vector3.Transform(triangle.Data.Normals[triangle.Index], orientation);
                return true;
            }
            default:
                return false;
        }
    }
}
