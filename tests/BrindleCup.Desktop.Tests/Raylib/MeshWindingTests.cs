/*
 * Tests how MeshWinding judges which way a mesh faces, cuts it into parts with a vertex limit and
 * finds its bounding sphere. Build makes correct meshes with MeshBuilder, Flip spoils chosen
 * triangles for the detection tests, and Triangles turns indexed meshes into plain corner lists so
 * that a split mesh can be compared with its source.
 */
using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class MeshWindingTests
{
    private static MeshData Box() => Build("box", b => b.Box(Vector3.Zero, Vector3.One, Color.White));

    private static MeshData Build(string name, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder();
        add(b);
        return b.Build(name);
    }

    /// <summary>
    /// Swapping the last two corners reverses a triangle's winding while its normals stay, which is
    /// the disagreement Detect looks for. The indices are cloned, so the mesh passed in keeps its
    /// own order.
    /// </summary>
    private static MeshData Flip(MeshData m, Func<int, bool> which)
    {
        var idx = (int[])m.Indices.Clone();
        for (int t = 0; t < idx.Length; t += 3)
        {
            if (which(t / 3)) (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        return new MeshData(m.Name, m.Positions, m.Normals, m.Colors, idx);
    }

    [Fact]
    public void Detect_TellsOutwardInwardAndMixedMeshesApart()
    {
        Assert.Equal(Winding.Outward, MeshWinding.Detect(Box()));
        Assert.Equal(Winding.Inward, MeshWinding.Detect(Flip(Box(), _ => true)));
        // Turning every second triangle leaves neither direction with a clear majority.
        Assert.Equal(Winding.Mixed, MeshWinding.Detect(Flip(Box(), t => t % 2 == 0)));
    }

    [Fact]
    public void Detect_OneStraySliverInAFineMesh_DoesNotMakeItTwoSided()
    {
        var sphere = Build("sphere", b => b.Sphere(Vector3.Zero, 1f, 20, 32, Color.White));

        // A single reversed triangle among many must be outvoted, not reported as Mixed.
        Assert.Equal(Winding.Outward, MeshWinding.Detect(Flip(sphere, t => t == 100)));
    }

    /// <summary>
    /// The small limits force many parts, and the last exceeds the whole mesh, which must then stay
    /// in one piece.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(30)]
    [InlineData(100_000)]
    public void Split_KeepsEveryTriangle_WithinTheVertexLimitOfEachPart(int limit)
    {
        var mesh = Build("spheres", b =>
        {
            b.Sphere(Vector3.Zero, 1f, 8, 12, Color.White);
            b.Box(Vector3.One, Vector3.One, Color.White);
        });

        var parts = MeshWinding.Split(mesh, limit);

        var original = Triangles(mesh.Positions, mesh.Indices.Select(i => i).ToArray());
        // A part's Vertices are indices into the source mesh, and its Indices count within that
        // part, so corners are looked up in two steps. The lists are compared in order, so Split
        // must keep the sequence of triangles and of their corners.
        var rebuilt = parts.SelectMany(p => Triangles(p.Vertices.Select(v => mesh.Positions[v]).ToArray(), p.Indices.Select(i => (int)i).ToArray())).ToList();
        Assert.Equal(original, rebuilt);
        Assert.All(parts, p => Assert.True(p.Vertices.Length <= limit));
        if (limit >= mesh.Positions.Length) Assert.Single(parts);
    }

    [Fact]
    public void Bounds_IsASphereRoundEveryVertex()
    {
        var mesh = Build("l", b =>
        {
            b.Box(new Vector3(2, 0, 0), new Vector3(1, 1, 1), Color.White);
            b.Box(new Vector3(-3, 1, 0), new Vector3(2, 2, 2), Color.White);
        });

        var (center, radius) = MeshWinding.Bounds(mesh);

        // The small allowance absorbs float rounding for vertices right on the sphere.
        Assert.All(mesh.Positions, p => Assert.True(Vector3.Distance(p, center) <= radius + 1e-5f));
        // Without an upper limit a hugely oversized sphere would pass as well.
        Assert.True(radius < 4.5f, $"radius {radius} is much larger than the mesh");
    }

    private static List<(Vector3, Vector3, Vector3)> Triangles(Vector3[] positions, int[] indices)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < indices.Length; t += 3) list.Add((positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]));
        return list;
    }
}
