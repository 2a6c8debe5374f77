/*
 * Finds which colliders overlap a trigger, in two stages. CollectOverlaps asks the engine's tree
 * for the parts whose bounding boxes meet those of each moving collider, then PartsOverlap tests
 * the candidates exactly. Pairs with a sphere go to SphereOverlaps, which compares squared
 * distances, and other pairs go to the engine's narrow phase. Hits end up in overlapPairs, which
 * keeps a pair from being reported twice, and in overlaps, which holds the reports.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace BrindleCup.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list reused for each query to save allocations; its contents mean nothing once the
    /// part's candidates have been walked.
    /// </summary>
    private readonly List<IDynamicTreeProxy> overlapCandidates = new();

    /// <summary>
    /// Finds trigger overlaps after an engine step through the world's tree. The engine makes
    /// no pairs between a kinematic and a static body (the camera's volume against the walls),
    /// and contacts a filter only records can go quiet when a body sleeps, so every collider of
    /// every moving body is checked against its neighbours here. Pairs of two static bodies
    /// never change and are not reported.
    /// </summary>
    private void CollectOverlaps()
    {
        foreach (var body in bodies)
        {
            if (!body.IsInWorld || body.Kind == BodyKind.Static) continue;
            foreach (var collider in body.Colliders)
            {
                if (!collider.Enabled) continue;
                foreach (var part in collider.Parts)
                {
                    overlapCandidates.Clear();
                    Engine.DynamicTree.Query(overlapCandidates, part.WorldBoundingBox);
                    foreach (var proxy in overlapCandidates)
                    {
                        if (proxy is not IColliderPart otherPart) continue;
                        var other = otherPart.Collider;
                        // The query can return the part itself and its siblings, so the collider's
                        // own body is skipped. One trigger in the pair is enough.
                        if (other.Body == body || !(collider.IsTrigger || other.IsTrigger)) continue;
                        var key = PairKey(collider, other);
                        // The same two colliders can come up again through another part. The key
                        // is stored only after an exact hit, so a miss on one triangle still lets
                        // the next one count.
                        if (overlapPairs.Contains(key)) continue;
                        if (!PartsOverlap(part, collider, (RigidBodyShape)proxy, other)) continue;
                        overlapPairs.Add(key);
                        // Reported once from each side, so either collider can be looked up as the
                        // first.
                        overlaps.Add(new TriggerOverlap(collider, other));
                        overlaps.Add(new TriggerOverlap(other, collider));
                    }
                }
            }
        }
    }

    /// <summary>Exact overlap of two parts, touching included; engine units.</summary>
    private static bool PartsOverlap(RigidBodyShape a, PhysicsCollider colliderA, RigidBodyShape b, PhysicsCollider colliderB)
    {
        if (colliderA.IsSphere) return SphereOverlaps(a, colliderA, b, colliderB);
        // Arguments are swapped because SphereOverlaps expects the sphere first; overlap is
        // symmetric, so the answer is unchanged.
        if (colliderB.IsSphere) return SphereOverlaps(b, colliderB, a, colliderA);
        ref var dataA = ref a.RigidBody.Data;
        ref var dataB = ref b.RigidBody.Data;
        return NarrowPhase.MprEpa(a, b, dataA.Orientation, dataB.Orientation, dataA.Position, dataB.Position,
            out _, out _, out _, out float penetration) && penetration >= 0f;
    }

    private static bool SphereOverlaps(RigidBodyShape spherePart, PhysicsCollider sphere, RigidBodyShape otherPart, PhysicsCollider other)
    {
        ref var sphereData = ref spherePart.RigidBody.Data;
        var centre = sphere.EngineSphereCentre(sphereData.Position, sphereData.Orientation);
        float radius = sphere.EngineRadius;
        ref var otherData = ref otherPart.RigidBody.Data;
        Vector3 position = otherData.Position;
        Quaternion orientation = otherData.Orientation;
        switch (other.Shape)
        {
            case SphereShape:
            {
                // Squared lengths avoid a root: radii 0.5 and 0.3 give a reach of 0.8, so centres
                // 0.7 apart overlap (0.49 <= 0.64).
                float reach = radius + other.EngineRadius;
                return Vector3.DistanceSquared(centre, other.EngineSphereCentre(position, orientation)) <= reach * reach;
            }
            case BoxShape box:
            {
                var boxOrientation = orientation * box.LocalRotation;
                var boxCentre = position + Vector3.Transform(other.EngineOffset, orientation);
                // The conjugate of a unit quaternion is its inverse, so this takes the sphere's
                // centre into the box's own axes, where the box is centred on the origin.
                var local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(boxOrientation));
                var closest = Geometry.ClosestPointOnBox(local, PhysicsScale.ToEngine(box.HalfExtents));
                return Vector3.DistanceSquared(local, closest) <= radius * radius;
            }
            case MeshShape when otherPart is TrianglePart triangle:
            {
                // Triangle vertices are in the body's space, so the centre is moved there instead
                // of transforming three vertices.
                var local = Vector3.Transform(centre - position, Quaternion.Conjugate(orientation));
                triangle.Data.GetTriangle(triangle.Index, out var ta, out var tb, out var tc);
                var closest = Geometry.ClosestPointOnTriangle(local, ta, tb, tc, out _, out _);
                return Vector3.DistanceSquared(local, closest) <= radius * radius;
            }
            // A sphere against any other shape counts as no overlap, so a new shape needs its own
            // case here.
            default:
                return false;
        }
    }
}
