using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// A triangle mesh for static or kinematic bodies (course floors, walls, cups, obstacles).
/// Triangles are one-sided: the front face is the one whose corners run counter-clockwise,
/// i.e. the normal is (b − a) × (c − a). Corners that coincide (within 0.01 mm) are merged, so
/// a floor built from separate quads behaves as one continuous surface.
/// </summary>
public sealed class MeshShape : ColliderShape
{
    private readonly Vector3[] vertices;
    private readonly int[] indices;
    private MeshData? data;

    public MeshShape(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Count == 0 || indices.Count % 3 != 0)
            throw new ArgumentException("Indices must hold a positive multiple of three entries.", nameof(indices));
        this.vertices = vertices.ToArray();
        this.indices = indices.ToArray();
        foreach (var v in this.vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException("Vertices must be finite.", nameof(vertices));
        }
        foreach (int i in this.indices)
        {
            if ((uint)i >= (uint)this.vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), i, "Index refers to no vertex.");
        }
    }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<int> Indices => indices;

    public int TriangleCount => indices.Length / 3;

    /// <summary>Collision data in physics units, built on first use and shared by every collider.</summary>
    internal MeshData Data
    {
        get
        {
            if (data is { } built) return built;
            Interlocked.CompareExchange(ref data, MeshData.Build(this, vertices, indices), null);
            return data;
        }
    }
}
