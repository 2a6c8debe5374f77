using System.Numerics;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Builds <see cref="MeshData"/> from primitives with vertex colours and normals. Every triangle winds so
/// that cross(b − a, c − a) points out of the solid, along its normals (the convention the renderer and
/// the physics layer's one-sided triangles read). Flat faces get flat normals, for the low-poly look;
/// spheres and the sides of cylinders are smooth.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public MeshBuilder(string name) => Name = name;

    public string Name { get; }

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        indices.AddRange(new[] { i, i + 1, i + 2 });
        return this;
    }

    /// <summary>A flat quad; corners go round so that cross(b − a, c − a) points to the side it faces.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color) =>
        AddQuad(a, b, c, d, color, color, color, color);

    /// <summary>A flat quad with a colour per corner.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        var n = Vector3.Cross(b - a, c - a) + Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = Vertex(a, n, ca);
        Vertex(b, n, cb);
        Vertex(c, n, cc);
        Vertex(d, n, cd);
        indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
        return this;
    }

    /// <summary>An upward-facing rectangle on the plane y = <paramref name="y"/>.</summary>
    public MeshBuilder AddFloor(float x0, float z0, float x1, float z1, float y, Color color) =>
        AddQuad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);

    /// <summary>A box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="rotation"/>; the top face may get its own colour.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, Color? top = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top ?? color); // +y
        AddQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // -y
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color); // +x
        AddQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color); // -x
        AddQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color); // +z
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // -z
        return this;
    }

    /// <summary>
    /// A smooth sphere. <paramref name="shade"/> may vary the colour by the outward direction (a hint of
    /// dimples on a ball, patches on a bush).
    /// </summary>
    public MeshBuilder AddSphere(Vector3 center, float radius, int slices, int stacks, Color color, Func<Vector3, Color>? shade = null)
    {
        slices = Math.Max(3, slices);
        stacks = Math.Max(2, stacks);
        int first = positions.Count;
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI * s / stacks; // 0 at the top
            float y = MathF.Cos(phi);
            float ring = MathF.Sin(phi);
            for (int i = 0; i <= slices; i++)
            {
                float theta = 2f * MathF.PI * i / slices;
                var n = new Vector3(ring * MathF.Sin(theta), y, ring * MathF.Cos(theta));
                Vertex(center + n * radius, n, shade?.Invoke(n) ?? color);
            }
        }
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = first + s * row + i;
                int b = a + row;
                // Down a stack then round towards +theta goes counter-clockwise seen from outside.
                if (s > 0) indices.AddRange(new[] { a, b, a + 1 });
                if (s < stacks - 1) indices.AddRange(new[] { a + 1, b, b + 1 });
            }
        }
        return this;
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>; smooth sides, flat caps.</summary>
    public MeshBuilder AddCylinder(Vector3 baseCenter, float radius, float height, int slices, Color color, bool caps = true, Color? capColor = null) =>
        AddFrustum(baseCenter, radius, radius, height, slices, color, caps, capColor);

    /// <summary>An upright cone (a low-poly tree, a marker).</summary>
    public MeshBuilder AddCone(Vector3 baseCenter, float radius, float height, int slices, Color color, bool cap = true) =>
        AddFrustum(baseCenter, radius, 0f, height, slices, color, cap, null);

    /// <summary>A round tube (a cup's rim): outer wall, inner wall and the ring on top.</summary>
    public MeshBuilder AddTube(Vector3 baseCenter, float innerRadius, float outerRadius, float height, int slices, Color color)
    {
        var top = baseCenter + Vector3.UnitY * height;
        for (int i = 0; i < slices; i++)
        {
            var (d0, d1) = (Dir(i, slices), Dir(i + 1, slices));
            // Outer wall faces out, inner wall faces the axis, the ring faces up.
            SmoothQuad(baseCenter + d0 * outerRadius, baseCenter + d1 * outerRadius, top + d1 * outerRadius, top + d0 * outerRadius, d0, d1, d1, d0, color);
            SmoothQuad(baseCenter + d1 * innerRadius, baseCenter + d0 * innerRadius, top + d0 * innerRadius, top + d1 * innerRadius, -d1, -d0, -d0, -d1, color);
            AddQuad(top + d0 * innerRadius, top + d0 * outerRadius, top + d1 * outerRadius, top + d1 * innerRadius, color);
        }
        return this;
    }

    /// <summary>A flat disc facing up (the dark inside of a cup seen from above).</summary>
    public MeshBuilder AddDisc(Vector3 center, float radius, int slices, Color color)
    {
        for (int i = 0; i < slices; i++)
        {
            AddTriangle(center, center + Dir(i, slices) * radius, center + Dir(i + 1, slices) * radius, color);
        }
        return this;
    }

    /// <summary>Appends another mesh, turned and moved.</summary>
    public MeshBuilder Append(MeshData mesh, Vector3 offset, Quaternion rotation)
    {
        int first = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            Vertex(offset + Vector3.Transform(mesh.Positions[i], rotation), Vector3.Transform(mesh.Normals[i], rotation), mesh.Colors[i]);
        }
        foreach (var i in mesh.Indices) indices.Add(first + i);
        return this;
    }

    public MeshData Build() => new(Name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    /// <summary>The colour with its brightness scaled (alpha kept).</summary>
    public static Color Shade(Color c, float factor) => new(
        (byte)Math.Clamp(MathF.Round(c.R * factor), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * factor), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * factor), 0, 255),
        c.A);

    private MeshBuilder AddFrustum(Vector3 baseCenter, float bottomRadius, float topRadius, float height, int slices, Color color, bool caps, Color? capColor)
    {
        slices = Math.Max(3, slices);
        var top = baseCenter + Vector3.UnitY * height;
        // The side normal leans up as the side narrows.
        float lean = (bottomRadius - topRadius) / height;
        for (int i = 0; i < slices; i++)
        {
            var (d0, d1) = (Dir(i, slices), Dir(i + 1, slices));
            var n0 = Vector3.Normalize(d0 + Vector3.UnitY * lean);
            var n1 = Vector3.Normalize(d1 + Vector3.UnitY * lean);
            if (topRadius > 0f)
            {
                SmoothQuad(baseCenter + d0 * bottomRadius, baseCenter + d1 * bottomRadius, top + d1 * topRadius, top + d0 * topRadius, n0, n1, n1, n0, color);
            }
            else
            {
                var apexNormal = Vector3.Normalize(n0 + n1);
                int v = Vertex(baseCenter + d0 * bottomRadius, n0, color);
                Vertex(baseCenter + d1 * bottomRadius, n1, color);
                Vertex(top, apexNormal, color);
                indices.AddRange(new[] { v, v + 1, v + 2 });
            }
        }
        if (caps)
        {
            var cc = capColor ?? color;
            for (int i = 0; i < slices; i++)
            {
                var (d0, d1) = (Dir(i, slices), Dir(i + 1, slices));
                AddTriangle(baseCenter, baseCenter + d1 * bottomRadius, baseCenter + d0 * bottomRadius, Shade(cc, 0.8f));
                if (topRadius > 0f) AddTriangle(top, top + d0 * topRadius, top + d1 * topRadius, cc);
            }
        }
        return this;
    }

    private void SmoothQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 na, Vector3 nb, Vector3 nc, Vector3 nd, Color color)
    {
        int i = Vertex(a, na, color);
        Vertex(b, nb, color);
        Vertex(c, nc, color);
        Vertex(d, nd, color);
        indices.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
    }

    // Round the y axis: slice 0 points along +z, then towards +x.
    private static Vector3 Dir(int i, int slices)
    {
        float theta = 2f * MathF.PI * (i % slices) / slices;
        return new Vector3(MathF.Sin(theta), 0f, MathF.Cos(theta));
    }

    private int Vertex(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }
}
