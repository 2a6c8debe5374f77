using System.Numerics;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Content.Meshes;

/// <summary>
/// Collects triangles with normals and vertex colours and turns them into <see cref="MeshData"/>. The front
/// of a triangle (a, b, c) is the side (b − a) × (c − a) points to; the physics treats triangles as
/// one-sided, so fronts face where the ball comes from.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    public IReadOnlyList<Vector3> Positions => positions;

    public IReadOnlyList<int> Indices => indices;

    public int Vertex(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat-shaded triangle whose front is on the side the normal of (b − a) × (c − a) points to.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = Vertex(a, n, color);
        Vertex(b, n, color);
        Vertex(c, n, color);
        Triangle(i, i + 1, i + 2);
    }

    /// <summary>A quad a-b-c-d in order around its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>A quad with a colour per corner (smooth colour, flat normal).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
        if (n.LengthSquared() < 1e-14f) return;
        n = Vector3.Normalize(n);
        int i = Vertex(a, n, ca);
        Vertex(b, n, cb);
        Vertex(c, n, cc);
        Vertex(d, n, cd);
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>An axis-aligned box turned by <paramref name="rotation"/> about its centre; the top may get its own colour.</summary>
    public void Box(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null, bool bottom = true, Color? top = null)
    {
        var h = size / 2f;
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), top ?? color); // top
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color); // bottom
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), Shade(color, 0.92f)); // -z
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), Shade(color, 0.92f));     // +z
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), Shade(color, 0.85f)); // -x
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Shade(color, 0.85f));     // +x
    }

    /// <summary>A vertical cylinder (or cone when the radii differ) with smooth sides.</summary>
    public void Cylinder(Vector3 baseCenter, float radiusBottom, float radiusTop, float height, int segments, Color color, bool caps = true, Color? topColor = null)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        var tc = topColor ?? color;
        float slope = (radiusBottom - radiusTop) / MathF.Max(height, 1e-5f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int b0 = Vertex(baseCenter + d0 * radiusBottom, n0, color);
            int b1 = Vertex(baseCenter + d1 * radiusBottom, n1, color);
            int t1 = Vertex(top + d1 * radiusTop, n1, tc);
            int t0 = Vertex(top + d0 * radiusTop, n0, tc);
            Triangle(b0, t1, t0);
            Triangle(b0, b1, t1);
            if (caps && radiusTop > 0) Triangle(top, top + d0 * radiusTop, top + d1 * radiusTop, tc);
            if (caps && radiusBottom > 0) Triangle(baseCenter, baseCenter + d1 * radiusBottom, baseCenter + d0 * radiusBottom, Shade(color, 0.7f));
        }
    }

    /// <summary>A round tube standing on <paramref name="baseCenter"/> (a cup's rim): outer wall, inner wall and the ring on top.</summary>
    public void Tube(Vector3 baseCenter, float innerRadius, float outerRadius, float height, int segments, Color color)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            // Smooth walls: the outer one faces away from the axis, the inner one towards it.
            int o0 = Vertex(baseCenter + d0 * outerRadius, d0, color), o1 = Vertex(baseCenter + d1 * outerRadius, d1, color);
            int o2 = Vertex(top + d1 * outerRadius, d1, color), o3 = Vertex(top + d0 * outerRadius, d0, color);
            Triangle(o0, o1, o2);
            Triangle(o0, o2, o3);
            int i0 = Vertex(baseCenter + d1 * innerRadius, -d1, color), i1 = Vertex(baseCenter + d0 * innerRadius, -d0, color);
            int i2 = Vertex(top + d0 * innerRadius, -d0, color), i3 = Vertex(top + d1 * innerRadius, -d1, color);
            Triangle(i0, i1, i2);
            Triangle(i0, i2, i3);
            Quad(top + d0 * innerRadius, top + d0 * outerRadius, top + d1 * outerRadius, top + d1 * innerRadius, color);
        }
    }

    /// <summary>A flat disc facing up (the dark inside of a cup seen from above).</summary>
    public void Disc(Vector3 center, float radius, int segments, Color color)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Triangle(center, center + new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius, center + new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius, color);
        }
    }

    /// <summary>A UV sphere with smooth normals; <paramref name="shade"/> may vary the colour by the normal.</summary>
    public void Sphere(Vector3 center, float radius, int rings, int segments, Color color, Func<Vector3, Color>? shade = null)
    {
        int start = positions.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                Vertex(center + n * radius, n, shade?.Invoke(n) ?? color);
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                Triangle(a, d, b);
                Triangle(a, c, d);
            }
        }
    }

    /// <summary>A level quad facing up: centre, half sizes along its own x and z, turned by yaw (degrees).</summary>
    public void FlatQuad(Vector3 center, float halfX, float halfZ, float yawDegrees, Color color)
    {
        float a = yawDegrees * MathF.PI / 180f;
        var ax = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a)) * halfX;
        var az = new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * halfZ;
        Quad(center - ax - az, center - ax + az, center + ax + az, center + ax - az, color);
    }

    /// <summary>A level rectangle facing up, from corner (x0, z0) to (x1, z1) at height y.</summary>
    public void Floor(float x0, float z0, float x1, float z1, float y, Color color) =>
        Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color);

    /// <summary>A level band of the given width from a to b, facing up (lines painted on the ground, cracks).</summary>
    public void Strip(Vector3 a, Vector3 b, float width, Color color)
    {
        var along = b - a;
        along.Y = 0;
        if (along.LengthSquared() < 1e-10f) return;
        var side = Vector3.Normalize(new Vector3(along.Z, 0, -along.X)) * (width / 2f);
        // side points to the right of a→b seen from above; a−side → b−side → b+side runs anticlockwise, up.
        Quad(a - side, b - side, b + side, a + side, color);
    }

    /// <summary>A ring (doughnut) lying level: <paramref name="radius"/> to the tube's centre line, tube radius <paramref name="tube"/>.</summary>
    public void Torus(Vector3 center, float radius, float tube, int segments, int sides, Color color, Func<Vector3, Color>? shade = null)
    {
        int start = positions.Count;
        for (int i = 0; i <= segments; i++)
        {
            float u = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Sin(u), 0, MathF.Cos(u));
            for (int j = 0; j <= sides; j++)
            {
                float v = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                Vertex(center + dir * radius + n * tube, n, shade?.Invoke(n) ?? color);
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                int a = start + i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                Triangle(a, d, b);
                Triangle(a, c, d);
            }
        }
    }

    public MeshData Build(string name) => new(name, positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray());

    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);
}
