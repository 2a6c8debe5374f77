using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.LinearMath;
using JTriangleMesh = Jitter2.Collision.Shapes.TriangleMesh;

namespace BrindleCup.Platform.Physics;

/// <summary>How a triangle edge meets the surface on its other side.</summary>
internal enum EdgeKind : byte
{
    /// <summary>No neighbour: a real edge of the surface.</summary>
    Boundary,

    /// <summary>The neighbour continues the plane (normals within ~2°): an edge a ball must not feel.</summary>
    Flat,

    /// <summary>The surface folds away from the front side (a crest, the top of a wall).</summary>
    Convex,

    /// <summary>The surface folds towards the front side (a floor meeting a ramp or a wall).</summary>
    Concave,
}

/// <summary>
/// A mesh prepared for collision, in engine units and in the body's frame: corners merged,
/// degenerate triangles dropped, normals and the kind of every edge worked out once. The kinds
/// drive the exact ball contact, which ignores edges that are not really there.
/// </summary>
internal sealed class MeshData
{
    /// <summary>Corners closer than this (engine units, 0.1 mm in the world) are one corner.</summary>
    public const float WeldTolerance = 1e-3f;

    /// <summary>Neighbouring normals within 2° count as one plane.</summary>
    public static readonly float FlatCosine = MathF.Cos(2f * MathF.PI / 180f);

    private MeshData(Vector3[] vertices, int[] triangles, Vector3[] normals, EdgeKind[] edges, float[] edgeCosines, JTriangleMesh jitterMesh)
    {
        Vertices = vertices;
        Triangles = triangles;
        Normals = normals;
        Edges = edges;
        EdgeCosines = edgeCosines;
        JitterMesh = jitterMesh;
    }

    public Vector3[] Vertices { get; }

    /// <summary>Three corner indices per triangle.</summary>
    public int[] Triangles { get; }

    public Vector3[] Normals { get; }

    /// <summary>Three per triangle; edge k runs from corner k to corner k + 1.</summary>
    public EdgeKind[] Edges { get; }

    /// <summary>Per edge, as <see cref="Edges"/>: cosine between the face and the neighbour that decided its kind (−1 without one).</summary>
    public float[] EdgeCosines { get; }

    public JTriangleMesh JitterMesh { get; }

    public int TriangleCount => Normals.Length;

    public void GetTriangle(int triangle, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int i = triangle * 3;
        a = Vertices[Triangles[i]];
        b = Vertices[Triangles[i + 1]];
        c = Vertices[Triangles[i + 2]];
    }

    public static MeshData Build(ColliderShape pose, Vector3[] sourceVertices, int[] sourceIndices)
    {
        var transformed = new Vector3[sourceVertices.Length];
        for (int i = 0; i < sourceVertices.Length; i++)
        {
            transformed[i] = PhysicsScale.ToEngine(Vector3.Transform(sourceVertices[i], pose.LocalRotation) + pose.LocalPosition);
        }

        var welded = Weld(transformed, out var remap);

        var triangles = new List<int>(sourceIndices.Length);
        var normals = new List<Vector3>(sourceIndices.Length / 3);
        for (int i = 0; i < sourceIndices.Length; i += 3)
        {
            int a = remap[sourceIndices[i]], b = remap[sourceIndices[i + 1]], c = remap[sourceIndices[i + 2]];
            if (a == b || b == c || c == a) continue;
            var cross = Vector3.Cross(welded[b] - welded[a], welded[c] - welded[a]);
            // Stricter than the engine's own test, so it never drops a triangle we kept and
            // triangle numbers stay the same on both sides.
            if (cross.LengthSquared() < 1e-10f) continue;
            triangles.Add(a);
            triangles.Add(b);
            triangles.Add(c);
            normals.Add(Vector3.Normalize(cross));
        }
        if (normals.Count == 0) throw new ArgumentException("The mesh has no triangle with an area.");

        var triangleArray = triangles.ToArray();
        var normalArray = normals.ToArray();
        var edges = ClassifyEdges(welded, triangleArray, normalArray, out var cosines);
        var jitterMesh = new JTriangleMesh(MemoryMarshal.Cast<Vector3, JVector>(welded.AsSpan()), triangleArray, ignoreDegenerated: false);
        if (jitterMesh.Indices.Length != normalArray.Length)
            throw new InvalidOperationException("The physics engine dropped a triangle the collision data kept.");
        return new MeshData(welded, triangleArray, normalArray, edges, cosines, jitterMesh);
    }

    /// <summary>Merges corners within <see cref="WeldTolerance"/> through a hash grid of that cell size.</summary>
    private static Vector3[] Weld(Vector3[] points, out int[] remap)
    {
        remap = new int[points.Length];
        var result = new List<Vector3>(points.Length);
        var grid = new Dictionary<(long, long, long), List<int>>(points.Length);
        const float inv = 1f / WeldTolerance;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            long cx = (long)MathF.Floor(p.X * inv), cy = (long)MathF.Floor(p.Y * inv), cz = (long)MathF.Floor(p.Z * inv);
            int found = -1;
            for (long dx = -1; dx <= 1 && found < 0; dx++)
            for (long dy = -1; dy <= 1 && found < 0; dy++)
            for (long dz = -1; dz <= 1 && found < 0; dz++)
            {
                if (!grid.TryGetValue((cx + dx, cy + dy, cz + dz), out var cell)) continue;
                foreach (int candidate in cell)
                {
                    if (Vector3.DistanceSquared(result[candidate], p) <= WeldTolerance * WeldTolerance)
                    {
                        found = candidate;
                        break;
                    }
                }
            }
            if (found < 0)
            {
                found = result.Count;
                result.Add(p);
                var key = (cx, cy, cz);
                if (!grid.TryGetValue(key, out var cell))
                {
                    cell = new List<int>(1);
                    grid[key] = cell;
                }
                cell.Add(found);
            }
            remap[i] = found;
        }
        return result.ToArray();
    }

    private static EdgeKind[] ClassifyEdges(Vector3[] vertices, int[] triangles, Vector3[] normals, out float[] cosines)
    {
        int count = normals.Length;
        var byEdge = new Dictionary<(int, int), List<int>>(count * 3 / 2);
        for (int e = 0; e < count * 3; e++)
        {
            var (from, to) = EdgeCorners(triangles, e);
            var key = from < to ? (from, to) : (to, from);
            if (!byEdge.TryGetValue(key, out var list))
            {
                list = new List<int>(2);
                byEdge[key] = list;
            }
            list.Add(e);
        }

        var kinds = new EdgeKind[count * 3];
        cosines = new float[count * 3];
        for (int e = 0; e < count * 3; e++)
        {
            var (from, to) = EdgeCorners(triangles, e);
            var sharers = byEdge[from < to ? (from, to) : (to, from)];
            var kind = EdgeKind.Boundary;
            float cosine = -1f;
            foreach (int other in sharers)
            {
                if (other == e) continue;
                var (otherFrom, otherTo) = EdgeCorners(triangles, other);
                // A neighbour wound the other way round is the same surface seen consistently;
                // one wound the same way faces the other side and tells nothing about this one.
                if (otherFrom != to || otherTo != from) continue;
                int neighbour = other / 3;
                var opposite = vertices[triangles[neighbour * 3 + (other % 3 + 2) % 3]];
                Strengthen(ref kind, ref cosine, Classify(normals[e / 3], vertices[from], normals[neighbour], opposite), Vector3.Dot(normals[e / 3], normals[neighbour]));
            }
            kinds[e] = kind;
            cosines[e] = cosine;
        }
        return kinds;
    }

    private static (int From, int To) EdgeCorners(int[] triangles, int edge)
    {
        int t = edge / 3, k = edge % 3;
        return (triangles[t * 3 + k], triangles[t * 3 + (k + 1) % 3]);
    }

    /// <summary>The kind of an edge of a triangle (normal <paramref name="normal"/>, edge through
    /// <paramref name="onEdge"/>) against a neighbour whose far corner is <paramref name="opposite"/>.</summary>
    public static EdgeKind Classify(Vector3 normal, Vector3 onEdge, Vector3 neighbourNormal, Vector3 opposite)
    {
        if (Vector3.Dot(normal, neighbourNormal) >= FlatCosine) return EdgeKind.Flat;
        return Vector3.Dot(opposite - onEdge, normal) > 0f ? EdgeKind.Concave : EdgeKind.Convex;
    }

    /// <summary>
    /// When several surfaces continue an edge (a wall standing on a floor seam), the floor going
    /// on wins: a flat continuation means the edge is not there for a rolling ball.
    /// </summary>
    /// <summary>
    /// Takes a neighbour's reading of an edge if it is stronger than the one so far (or the first),
    /// with the cosine between the faces that decided it.
    /// </summary>
    public static void Strengthen(ref EdgeKind kind, ref float cosine, EdgeKind candidate, float candidateCosine)
    {
        if (kind != EdgeKind.Boundary && Stronger(kind, candidate) == kind) return;
        kind = Stronger(kind, candidate);
        cosine = candidateCosine;
    }

    public static EdgeKind Stronger(EdgeKind current, EdgeKind candidate)
    {
        static int Rank(EdgeKind k) => k switch
        {
            EdgeKind.Flat => 3,
            EdgeKind.Concave => 2,
            EdgeKind.Convex => 1,
            _ => 0,
        };
        return Rank(candidate) > Rank(current) ? candidate : current;
    }
}
