using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>Tells how a boundary edge of a mesh really continues (another mesh may carry on the surface).</summary>
internal interface ISeamResolver
{
    EdgeKind Resolve(TrianglePart part, int edge, float edgeParameter);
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
    /// <param name="mesh">The prepared mesh.</param>
    /// <param name="triangle">Which of its triangles.</param>
    /// <param name="centre">The ball's centre in the mesh's frame.</param>
    /// <param name="radius">The ball's radius.</param>
    /// <param name="seams">Looks past boundary edges to other static meshes, or null to take them as real.</param>
    /// <param name="part">The engine shape of the triangle, for the seam lookup.</param>
    /// <param name="normal">Unit direction that pushes the ball off the triangle.</param>
    /// <param name="distance">Distance from the ball's centre to the surface along <paramref name="normal"/>;
    /// the penetration is radius minus this.</param>
    public static bool Compute(MeshData mesh, int triangle, Vector3 centre, float radius, ISeamResolver? seams, TrianglePart? part,
        out Vector3 normal, out float distance)
    {
        normal = default;
        distance = 0f;
        mesh.GetTriangle(triangle, out var a, out var b, out var c);
        var face = mesh.Normals[triangle];
        float height = Vector3.Dot(centre - a, face);
        // One-sided: a centre behind the face belongs to whatever is on that side.
        if (height < 0f || height > radius) return false;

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
        if (feature <= TriangleFeature.Edge2)
        {
            int edge = feature - TriangleFeature.Edge0;
            kind = EdgeKindAt(mesh, triangle, edge, t, seams, part);
        }
        else
        {
            int corner = feature - TriangleFeature.Vertex0;
            // Corner k ends edge k - 1 and starts edge k.
            var leaving = EdgeKindAt(mesh, triangle, corner, 0f, seams, part);
            var arriving = EdgeKindAt(mesh, triangle, (corner + 2) % 3, 1f, seams, part);
            kind = CornerKind(leaving, arriving);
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
                else
                {
                    normal = offset / trueDistance;
                    distance = trueDistance;
                }
                return true;
        }
    }

    private static EdgeKind EdgeKindAt(MeshData mesh, int triangle, int edge, float t, ISeamResolver? seams, TrianglePart? part)
    {
        var kind = mesh.Edges[triangle * 3 + edge];
        if (kind == EdgeKind.Boundary && seams is not null && part is not null) kind = seams.Resolve(part, edge, t);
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
