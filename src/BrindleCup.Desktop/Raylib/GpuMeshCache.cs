using System.Numerics;
using BrindleCup.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BrindleCup.Desktop.Raylib;

/// <summary>Which way a mesh's triangles wind relative to its normals.</summary>
internal enum Winding
{
    /// <summary>cross(b − a, c − a) points along the normals: the builder's convention.</summary>
    Outward,

    /// <summary>Every triangle winds the other way.</summary>
    Inward,

    /// <summary>Both kinds: drawn from both sides, never culled.</summary>
    Mixed,
}

internal static class MeshWinding
{
    /// <summary>
    /// Reads the winding from the triangles themselves, so that a mesh made with the other convention (or a
    /// careless mix) still shows its faces rather than vanishing under back-face culling.
    /// </summary>
    public static Winding Detect(MeshData mesh)
    {
        int outward = 0, inward = 0;
        var p = mesh.Positions;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            if (face.LengthSquared() < 1e-14f) continue;
            float d = Vector3.Dot(face, n[a] + n[b] + n[c]);
            if (d > 0f) outward++;
            else if (d < 0f) inward++;
        }
        // A stray sliver or two does not make a mesh two-sided.
        int total = outward + inward;
        if (total == 0) return Winding.Mixed;
        if (inward <= total / 100) return Winding.Outward;
        if (outward <= total / 100) return Winding.Inward;
        return Winding.Mixed;
    }

    /// <summary>The bounding sphere of the vertices (centre of the box round them).</summary>
    public static (Vector3 Center, float Radius) Bounds(MeshData mesh)
    {
        if (mesh.Positions.Length == 0) return (Vector3.Zero, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in mesh.Positions)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        var center = (min + max) / 2f;
        float r2 = 0f;
        foreach (var v in mesh.Positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(v, center));
        return (center, MathF.Sqrt(r2));
    }

    /// <summary>
    /// Splits the triangles into parts of at most <paramref name="maxVertices"/> vertices each (raylib's
    /// meshes use 16-bit indices), each part with its own vertex list and local indices.
    /// </summary>
    public static List<(int[] Vertices, ushort[] Indices)> Split(MeshData mesh, int maxVertices = ushort.MaxValue + 1)
    {
        var parts = new List<(int[], ushort[])>();
        var map = new Dictionary<int, ushort>();
        var vertices = new List<int>();
        var indices = new List<ushort>();
        var idx = mesh.Indices;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++)
            {
                if (!map.ContainsKey(idx[t + k])) fresh++;
            }
            if (vertices.Count + fresh > maxVertices)
            {
                parts.Add((vertices.ToArray(), indices.ToArray()));
                map.Clear();
                vertices.Clear();
                indices.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = idx[t + k];
                if (!map.TryGetValue(v, out var local))
                {
                    local = (ushort)vertices.Count;
                    map[v] = local;
                    vertices.Add(v);
                }
                indices.Add(local);
            }
        }
        if (indices.Count > 0) parts.Add((vertices.ToArray(), indices.ToArray()));
        return parts;
    }
}

/// <summary>A mesh on the GPU: its parts, how it winds and its bounding sphere in local space.</summary>
internal sealed class GpuMesh
{
    public required Mesh[] Parts { get; init; }

    public required Winding Winding { get; init; }

    public required Vector3 Center { get; init; }

    public required float Radius { get; init; }

    /// <summary>Half the size of the box round the vertices (centred on <see cref="Center"/>).</summary>
    public required Vector3 HalfSize { get; init; }

    /// <summary>Some vertex is see-through: the mesh is drawn with blending, after the opaque scene.</summary>
    public required bool Translucent { get; init; }

    public long LastUsedFrame { get; set; }
}

/// <summary>
/// Uploads each <see cref="MeshData"/> instance once and keeps it while it is drawn. Meshes nobody has drawn
/// for a while (a previous scene's course) are unloaded, so a session through a hundred holes does not
/// pile up GPU memory.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<MeshData, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => meshes.Count;

    public GpuMesh? Get(MeshData data, long frame)
    {
        if (!meshes.TryGetValue(data, out var gpu))
        {
            if (data.Indices.Length == 0) return null;
            gpu = Upload(data);
            meshes[data] = gpu;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Unloads meshes not drawn in the last <paramref name="unusedFrames"/> frames; returns how many went.</summary>
    public int Evict(long frame, long unusedFrames)
    {
        var stale = meshes.Where(kv => frame - kv.Value.LastUsedFrame > unusedFrames).ToArray();
        foreach (var (data, gpu) in stale)
        {
            Unload(gpu);
            meshes.Remove(data);
        }
        return stale.Length;
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Unload(gpu);
        meshes.Clear();
    }

    private static GpuMesh Upload(MeshData data)
    {
        var parts = MeshWinding.Split(data);
        var uploaded = new Mesh[parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var (vertices, indices) = parts[p];
            var mesh = new Mesh { VertexCount = vertices.Length, TriangleCount = indices.Length / 3 };
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocColors();
            mesh.AllocIndices();
            var pos = mesh.VerticesAs<Vector3>();
            var nor = mesh.NormalsAs<Vector3>();
            var col = mesh.ColorsAs<RlColor>();
            for (int i = 0; i < vertices.Length; i++)
            {
                int v = vertices[i];
                pos[i] = data.Positions[v];
                nor[i] = data.Normals[v];
                var c = data.Colors[v];
                col[i] = new RlColor(c.R, c.G, c.B, c.A);
            }
            indices.CopyTo(mesh.IndicesAs<ushort>());
            Rl.UploadMesh(ref mesh, false);
            uploaded[p] = mesh;
        }
        var (center, radius) = MeshWinding.Bounds(data);
        var half = Vector3.Zero;
        foreach (var v in data.Positions) half = Vector3.Max(half, Vector3.Abs(v - center));
        return new GpuMesh
        {
            Parts = uploaded,
            Winding = MeshWinding.Detect(data),
            Center = center,
            Radius = radius,
            HalfSize = half,
            Translucent = Array.Exists(data.Colors, c => c.A < 255),
        };
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var m in gpu.Parts) Rl.UnloadMesh(m);
    }
}
