using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace BrindleCup.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Solid contacts of the engine step now running (cleared every engine step).</summary>
    private readonly List<ContactRecord> engineStepContacts = new();

    private void RecordContact(in ContactRecord record) => engineStepContacts.Add(record);

    /// <summary>
    /// Our hook into contact generation. Before the engine's narrow phase it drops every pair
    /// with a trigger (triggers never push; their overlaps are found separately) and replaces
    /// ball-against-triangle pairs with the exact contact. After it, for everything else, it
    /// runs the engine's own edge filter and applies the colliders' materials.
    /// </summary>
    private sealed class ContactFilter(PhysicsWorld world) : IBroadPhaseFilter, INarrowPhaseFilter, ISeamResolver
    {
        private const uint ContactSlots = 0xF;

        /// <summary>How far off an edge's line another edge may lie and still continue it (engine units).</summary>
        private const float SeamTolerance = 2e-3f;

        private readonly TriangleEdgeCollisionFilter edgeFilter = new();
        private readonly List<IDynamicTreeProxy> seamCandidates = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderPart partA || proxyB is not IColliderPart partB) return false;
            var a = partA.Collider;
            var b = partB.Collider;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (a.IsSphere && proxyB is TrianglePart triangleB)
            {
                BallAgainstTriangle((RigidBodyShape)proxyA, a, triangleB);
                return false;
            }
            if (b.IsSphere && proxyA is TrianglePart triangleA)
            {
                BallAgainstTriangle((RigidBodyShape)proxyB, b, triangleA);
                return false;
            }
            return true;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (penetration < 0f) return false;
            if (!edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            var a = ((IColliderPart)shapeA).Collider;
            var b = ((IColliderPart)shapeB).Collider;
            // The engine pushes B along the normal and A against it.
            if (!world.MayPush(b.Body, a.Body, normal) || !world.MayPush(a.Body, b.Body, -(Vector3)normal))
            {
                DropStale(shapeA.ShapeId, shapeB.ShapeId);
                return false;
            }
            float limit = PhysicsWorld.PenetrationLimit(a.Body, b.Body);
            if (penetration > limit)
            {
                // Moving B's point along the normal is what shortens the depth the solver sees.
                pointB += normal * (penetration - limit);
                penetration = limit;
            }
            world.Engine.GetOrCreateArbiter(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, out var arbiter);
            ApplyMaterials(arbiter, a, b);
            var n = (Vector3)normal;
            float approach = -Vector3.Dot(PointVelocity(shapeB.RigidBody, pointB) - PointVelocity(shapeA.RigidBody, pointA), n);
            world.RecordContact(new ContactRecord(a, b, pointB, -n, approach, penetration));
            return true;
        }

        public EdgeKind Resolve(TrianglePart part, int edge, float edgeParameter, out float cosine)
        {
            cosine = -1f;
            if (part.RigidBody.MotionType != MotionType.Static) return EdgeKind.Boundary;
            var collider = part.Collider;
            int key = part.Index * 3 + edge;
            if (!collider.TryGetSeamPartners(key, world.StaticVersion, out var partners))
            {
                partners = FindSeamPartners(part, edge);
                collider.StoreSeamPartners(key, partners);
            }
            var kind = EdgeKind.Boundary;
            foreach (var partner in partners)
            {
                if (edgeParameter >= partner.From && edgeParameter <= partner.To) MeshData.Strengthen(ref kind, ref cosine, partner.Kind, partner.Cosine);
            }
            return kind;
        }

        private void BallAgainstTriangle(RigidBodyShape ballPart, PhysicsCollider ball, TrianglePart triangle)
        {
            var ballBody = ballPart.RigidBody;
            var meshBody = triangle.RigidBody;
            ref var ballData = ref ballBody.Data;
            ref var meshData = ref meshBody.Data;
            if (ballData.MotionType != MotionType.Dynamic && meshData.MotionType != MotionType.Dynamic) return;
            if (!ballData.IsActive && !meshData.IsActive) return;

            Vector3 ballPosition = ballData.Position;
            Quaternion ballOrientation = ballData.Orientation;
            Vector3 meshPosition = meshData.Position;
            Quaternion meshOrientation = meshData.Orientation;
            var centre = ball.EngineSphereCentre(ballPosition, ballOrientation);
            var local = Vector3.Transform(centre - meshPosition, Quaternion.Conjugate(meshOrientation));
            float radius = ball.EngineRadius;

            bool ballFirst = ballPart.ShapeId < triangle.ShapeId;
            ulong id0 = ballFirst ? ballPart.ShapeId : triangle.ShapeId;
            ulong id1 = ballFirst ? triangle.ShapeId : ballPart.ShapeId;

            // The engine moved the centre by this velocity over the last engine step (against a
            // mesh that may itself be moving): where it came from, and how fast it meets an edge.
            var relative = Vector3.Transform((Vector3)ballData.Velocity - PointVelocity(meshBody, centre), Quaternion.Conjugate(meshOrientation));
            if (!BallContact.Compute(triangle.Data, triangle.Index, local, radius, this, triangle, out var localNormal, out float distance, relative, world.engineStepSeconds))
            {
                // A contact dropped now must not live on from an earlier step.
                DropStale(id0, id1);
                return;
            }

            var normal = Vector3.Transform(localNormal, meshOrientation);
            if (!world.MayPush(ball.Body, triangle.Collider.Body, normal))
            {
                DropStale(id0, id1);
                return;
            }
            distance = MathF.Max(distance, radius - PhysicsWorld.PenetrationLimit(ball.Body, triangle.Collider.Body));
            var onBall = centre - normal * radius;
            var onMesh = centre - normal * distance;

            JRigidBody body0 = ballFirst ? ballBody : meshBody;
            JRigidBody body1 = ballFirst ? meshBody : ballBody;
            world.Engine.GetOrCreateArbiter(id0, id1, body0, body1, out var arbiter);
            ref var contact = ref arbiter.Handle.Data;
            // One exact point per triangle, fresh every step: a cached point would roll round
            // with the ball and push from where the ball no longer touches.
            contact.UsageMask &= ~ContactSlots;
            ApplyMaterials(arbiter, ball, triangle.Collider);
            // Positive impulse pushes the second body along the normal.
            if (ballFirst) world.Engine.RegisterContact(arbiter, onBall, onMesh, -normal);
            else world.Engine.RegisterContact(arbiter, onMesh, onBall, normal);

            float approach = -Vector3.Dot(PointVelocity(ballBody, onBall) - PointVelocity(meshBody, onMesh), normal);
            world.RecordContact(new ContactRecord(ball, triangle.Collider, onMesh, normal, approach, radius - distance));
        }

        private void DropStale(ulong id0, ulong id1)
        {
            if (world.Engine.GetArbiter(id0, id1, out var stale)) stale.Handle.Data.UsageMask &= ~ContactSlots;
        }

        private static void ApplyMaterials(Arbiter arbiter, PhysicsCollider a, PhysicsCollider b)
        {
            ref var data = ref arbiter.Handle.Data;
            data.Friction = MathF.Max(a.Material.Friction, b.Material.Friction);
            data.Restitution = Math.Clamp(MathF.Max(a.Material.Restitution, b.Material.Restitution), 0f, 1f);
        }

        private static Vector3 PointVelocity(JRigidBody body, Vector3 point)
        {
            ref var data = ref body.Data;
            return (Vector3)data.Velocity + Vector3.Cross(data.AngularVelocity, point - (Vector3)data.Position);
        }

        /// <summary>
        /// Other static triangles whose edges lie along this boundary edge and run against it:
        /// separate tiles, separate surfaces (felt meeting sand) and T-junctions continue the
        /// surface just as a shared edge does.
        /// </summary>
        private SeamPartner[] FindSeamPartners(TrianglePart part, int edge)
        {
            GetWorldTriangle(part, out var a, out var b, out var c, out var normal);
            Span<Vector3> corners = [a, b, c];
            var p = corners[edge];
            var q = corners[(edge + 1) % 3];
            float length = Vector3.Distance(p, q);
            if (length < 1e-6f) return [];
            var along = (q - p) / length;
            float slack = SeamTolerance / length;

            var box = new JBoundingBox(Vector3.Min(p, q) - new Vector3(SeamTolerance), Vector3.Max(p, q) + new Vector3(SeamTolerance));
            seamCandidates.Clear();
            world.Engine.DynamicTree.Query(seamCandidates, box);
            var found = new List<SeamPartner>();
            foreach (var proxy in seamCandidates)
            {
                if (proxy is not TrianglePart other || ReferenceEquals(other, part)) continue;
                if (other.Collider.IsTrigger || !other.Collider.Enabled || other.RigidBody.MotionType != MotionType.Static) continue;
                GetWorldTriangle(other, out var oa, out var ob, out var oc, out var otherNormal);
                Span<Vector3> otherCorners = [oa, ob, oc];
                for (int j = 0; j < 3; j++)
                {
                    var p2 = otherCorners[j];
                    var q2 = otherCorners[(j + 1) % 3];
                    if (Vector3.Dot(q2 - p2, along) >= 0f) continue;
                    if (DistanceToLine(p2, p, along) > SeamTolerance || DistanceToLine(q2, p, along) > SeamTolerance) continue;
                    float t1 = Vector3.Dot(p2 - p, along) / length;
                    float t2 = Vector3.Dot(q2 - p, along) / length;
                    float from = MathF.Min(t1, t2), to = MathF.Max(t1, t2);
                    if (to <= slack || from >= 1f - slack) continue;
                    var kind = MeshData.Classify(normal, p, otherNormal, otherCorners[(j + 2) % 3]);
                    found.Add(new SeamPartner(from - slack, to + slack, kind, Vector3.Dot(normal, otherNormal)));
                }
            }
            return found.ToArray();
        }

        private static float DistanceToLine(Vector3 point, Vector3 origin, Vector3 unitDirection)
        {
            var d = point - origin;
            return (d - Vector3.Dot(d, unitDirection) * unitDirection).Length();
        }

        private static void GetWorldTriangle(TrianglePart part, out Vector3 a, out Vector3 b, out Vector3 c, out Vector3 normal)
        {
            ref var data = ref part.RigidBody.Data;
            Vector3 position = data.Position;
            Quaternion orientation = data.Orientation;
            part.Data.GetTriangle(part.Index, out a, out b, out c);
            a = Vector3.Transform(a, orientation) + position;
            b = Vector3.Transform(b, orientation) + position;
            c = Vector3.Transform(c, orientation) + position;
            normal = Vector3.Transform(part.Data.Normals[part.Index], orientation);
        }
    }
}
