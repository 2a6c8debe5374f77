using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>Tells how a boundary edge of a mesh really continues (another mesh may carry on the surface).</summary>
internal interface ISeamResolver
{
    EdgeKind Resolve(TrianglePart part, int edge, float edgeParameter, out float cosine);
}

/// <summary>
/// The exact contact of a ball with one mesh triangle. The engine's generic contact bumps a
/// rolling ball at every internal edge; this one only lets an edge push when the edge is real:
/// on the face, or on an edge or corner whose edges are all flat or concave, the push is along
/// the face normal (and a concave edge is left to the neighbour's face, which carries it); on a
/// convex or boundary edge or corner it is along the true direction from the closest point.
/// All in the mesh's own frame, engine units.
/// </summary>
internal static class BallContact
{
    /// <summary>
    /// A real edge whose far side falls away at least this steeply (cosine between the faces,
    /// 45°) is a lip: the top of a riser, the far side of a gap, the top of a wall. Crests of
    /// ramps are gentler and keep their true direction.
    /// </summary>
    private const float LipCosine = 0.7071f;

    /// <summary>Relative speed (engine units a second, 1 u/s in the world) from which a ball meets a lip as a bevel.</summary>
    private const float LipSpeed = 10f;

    /// <param name="mesh">The prepared mesh.</param>
    /// <param name="triangle">Which of its triangles.</param>
    /// <param name="centre">The ball's centre in the mesh's frame.</param>
    /// <param name="radius">The ball's radius.</param>
    /// <param name="seams">Looks past boundary edges to other static meshes, or null to take them as real.</param>
    /// <param name="part">The engine shape of the triangle, for the seam lookup.</param>
    /// <param name="normal">Unit direction that pushes the ball off the triangle.</param>
    /// <param name="distance">Distance from the ball's centre to the surface along <paramref name="normal"/>;
    /// the penetration is radius minus this.</param>
    /// <param name="velocity">The centre's velocity against the mesh, in the mesh's frame.</param>
    /// <param name="stepSeconds">Length of the engine step that moved it there.</param>
    public static bool Compute(MeshData mesh, int triangle, Vector3 centre, float radius, ISeamResolver? seams, TrianglePart? part,
        out Vector3 normal, out float distance, Vector3 velocity = default, float stepSeconds = 0f)
    {
        normal = default;
        distance = 0f;
        mesh.GetTriangle(triangle, out var a, out var b, out var c);
        var face = mesh.Normals[triangle];
        float height = Vector3.Dot(centre - a, face);
        if (height < 0f) return Crossed(a, b, c, face, centre, height, velocity * stepSeconds, out normal, out distance);
        // One-sided: a centre behind the face belongs to whatever is on that side.
        if (height > radius) return false;

        var closest = Geometry.ClosestPointOnTriangle(centre, a, b, c, out var feature, out float t);
        var offset = centre - closest;
        float squared = offset.LengthSquared();
        if (squared > radius * radius) return false;
        float trueDistance = MathF.Sqrt(squared);

        if (feature == TriangleFeature.Face)
        {
            normal = face;
            distance = height;
            return true;
        }

        EdgeKind kind;
        float cosine;
        if (feature <= TriangleFeature.Edge2)
        {
            int edge = feature - TriangleFeature.Edge0;
            kind = EdgeKindAt(mesh, triangle, edge, t, seams, part, out cosine);
        }
        else
        {
            int corner = feature - TriangleFeature.Vertex0;
            // Corner k ends edge k - 1 and starts edge k.
            var leaving = EdgeKindAt(mesh, triangle, corner, 0f, seams, part, out float leavingCosine);
            var arriving = EdgeKindAt(mesh, triangle, (corner + 2) % 3, 1f, seams, part, out float arrivingCosine);
            kind = CornerKind(leaving, arriving);
            cosine = MathF.Min(RealCosine(leaving, leavingCosine), RealCosine(arriving, arrivingCosine));
        }

        switch (kind)
        {
            case EdgeKind.Concave:
                return false;
            case EdgeKind.Flat:
                normal = face;
                // The true distance, not the plane's: where the plane does not really go on
                // (a corner touching a crest) the contact must not reach further than the
                // triangle does.
                distance = trueDistance;
                return true;
            default:
                if (trueDistance < 1e-6f)
                {
                    normal = face;
                    distance = 0f;
                }
                else if (RealCosine(kind, cosine) < LipCosine && velocity.LengthSquared() > LipSpeed * LipSpeed)
                {
                    return Lip(offset, face, height, cosine, kind == EdgeKind.Boundary, trueDistance, feature > TriangleFeature.Edge2, out normal, out distance);
                }
                else
                {
                    normal = offset / trueDistance;
                    distance = trueDistance;
                }
                return true;
        }
    }

    /// <summary>
    /// A fast ball at a lip meets it as if the corner were bevelled: pushed along the normal of
    /// whichever face it is more in front of. The corner's own direction lies between the two
    /// and, struck at speed, turns a ball skimming onto the far side of a gap, or a hop landing
    /// short of a floor, into one thrown high; the bevel lets it ride up onto the face, or meet
    /// the drop's side when it comes in low. The face beyond is rebuilt from the angle between
    /// the two; a boundary edge is taken as the top of a vertical drop.
    /// </summary>
    private static bool Lip(Vector3 offset, Vector3 face, float height, float cosine, bool boundary, float trueDistance, bool corner,
        out Vector3 normal, out float distance)
    {
        if (boundary) cosine = 0f;
        var across = offset - height * face;
        float beyond = across.Length();
        float sine = MathF.Sqrt(MathF.Max(0f, 1f - cosine * cosine));
        float otherHeight = cosine * height + sine * beyond;
        normal = default;
        distance = 0f;
        if (height >= otherHeight)
        {
            normal = face;
            distance = height;
            return true;
        }
        if (corner)
        {
            normal = offset / trueDistance;
            distance = trueDistance;
            return true;
        }
        if (!boundary) return false;
        // Nothing beyond to carry it: the drop's side as it would be.
        normal = across / beyond;
        distance = otherHeight;
        return true;
    }

    /// <summary>
    /// A centre behind the face that was in front of it one engine step ago, having passed
    /// through the triangle itself: it went through faster than the contact could stop it, and
    /// is pushed back out the way it came.
    /// </summary>
    private static bool Crossed(Vector3 a, Vector3 b, Vector3 c, Vector3 face, Vector3 centre, float height, Vector3 travel,
        out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        float along = Vector3.Dot(travel, face);
        float before = height - along;
        if (along >= 0f || before < 0f) return false;
        var through = centre - travel * (height / along);
        Geometry.ClosestPointOnTriangle(through, a, b, c, out var feature, out _);
        if (feature != TriangleFeature.Face) return false;
        normal = face;
        distance = height;
        return true;
    }

    private static float RealCosine(EdgeKind kind, float cosine) => kind == EdgeKind.Boundary ? -1f : cosine;

    private static EdgeKind EdgeKindAt(MeshData mesh, int triangle, int edge, float t, ISeamResolver? seams, TrianglePart? part, out float cosine)
    {
        int index = triangle * 3 + edge;
        var kind = mesh.Edges[index];
        cosine = mesh.EdgeCosines[index];
        if (kind == EdgeKind.Boundary && seams is not null && part is not null) kind = seams.Resolve(part, edge, t, out cosine);
        return kind;
    }

    /// <summary>A corner is real if either edge is; otherwise concave wins (the neighbour carries it).</summary>
    private static EdgeKind CornerKind(EdgeKind x, EdgeKind y)
    {
        if (x is EdgeKind.Convex or EdgeKind.Boundary || y is EdgeKind.Convex or EdgeKind.Boundary) return EdgeKind.Convex;
        if (x == EdgeKind.Concave || y == EdgeKind.Concave) return EdgeKind.Concave;
        return EdgeKind.Flat;
    }
}
