using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>Which part of a triangle is closest to a point.</summary>
internal enum TriangleFeature : byte
{
    Face,
    Edge0,
    Edge1,
    Edge2,
    Vertex0,
    Vertex1,
    Vertex2,
}

/// <summary>Exact primitive tests the engine does not give us in the form we need.</summary>
internal static class Geometry
{
    /// <summary>
    /// Closest point on triangle abc to p, with the feature it lies on and, for an edge, its
    /// parameter from the edge's first corner (edge k runs from corner k to corner k + 1).
    /// Points exactly over an edge line count as that edge, never as a gap between features.
    /// </summary>
    public static Vector3 ClosestPointOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c, out TriangleFeature feature, out float edgeParameter)
    {
        edgeParameter = 0f;
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            feature = TriangleFeature.Vertex0;
            return a;
        }

        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            feature = TriangleFeature.Vertex1;
            return b;
        }

        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            float v = d1 / (d1 - d3);
            feature = TriangleFeature.Edge0;
            edgeParameter = v;
            return a + v * ab;
        }

        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            feature = TriangleFeature.Vertex2;
            return c;
        }

        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            float w = d2 / (d2 - d6);
            feature = TriangleFeature.Edge2;
            edgeParameter = 1f - w;
            return a + w * ac;
        }

        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            float w = (d4 - d3) / (d4 - d3 + (d5 - d6));
            feature = TriangleFeature.Edge1;
            edgeParameter = w;
            return b + w * (c - b);
        }

        float denom = 1f / (va + vb + vc);
        feature = TriangleFeature.Face;
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>
    /// Ray against the front face of a triangle. Edges and corners belong to the triangle (with
    /// a small relative tolerance), so a ray along a shared edge or through a shared corner hits
    /// one of the triangles meeting there instead of slipping between them.
    /// </summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        var normal = Vector3.Cross(e1, e2);
        float facing = -Vector3.Dot(direction, normal);
        if (!(facing > 0f)) return false;
        var ao = origin - a;
        float distance = Vector3.Dot(ao, normal);
        if (distance < 0f) return false;
        // Barycentrics scaled by 'facing' (signed volumes), so no division until a hit.
        var dao = Vector3.Cross(ao, direction);
        float v = Vector3.Dot(e2, dao);
        float w = -Vector3.Dot(e1, dao);
        float tolerance = 1e-5f * facing;
        if (v < -tolerance || w < -tolerance || v + w > facing + tolerance) return false;
        t = distance / facing;
        return true;
    }

    /// <summary>Ray against a sphere; a ray that starts inside does not see it.</summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 centre, float radius, out float t)
    {
        t = 0f;
        var m = origin - centre;
        float c = m.LengthSquared() - radius * radius;
        if (c < 0f) return false;
        float b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        float discriminant = b * b - c;
        if (discriminant < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    /// <summary>Ray against a box in its own frame (centred, axis-aligned); starting inside does not see it.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 half, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        if (MathF.Abs(origin.X) < half.X && MathF.Abs(origin.Y) < half.Y && MathF.Abs(origin.Z) < half.Z) return false;
        float enter = 0f, exit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float o = origin[i], d = direction[i], h = half[i];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float inv = 1f / d;
            float t0 = (-h - o) * inv, t1 = (h - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter)
            {
                enter = t0;
                axis = i;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        if (axis < 0) return false;
        t = enter;
        var n = Vector3.Zero;
        n[axis] = direction[axis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }

    /// <summary>Closest point of a centred axis-aligned box to p (p itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(Vector3 p, Vector3 half) => Vector3.Clamp(p, -half, half);
}
