/*
 * Checks the geometry of MeshBuilder's shapes by calculation instead of stored vertex lists. Make
 * builds a shape by name, and the theories run over those names: one compares each triangle's
 * winding with its normals, another sums the enclosed volume. Both matter because a triangle wound
 * the wrong way faces inward and can vanish when back faces are culled.
 */
using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class MeshBuilderTests
{
    private static readonly Color Grey = new(128, 128, 128);

    /// <summary>
    /// A new name needs a case in Make as well, since an unknown one falls through to the quad and
    /// would pass without testing the new shape.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "turned box", "sphere", "cylinder", "cone", "tube", "disc", "floor", "quad" };

    private static MeshData Make(string shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 0.5f), Grey); break;
            case "turned box": b.Box(Vector3.Zero, Vector3.One, Grey, Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, -0.2f)); break;
            case "sphere": b.Sphere(new Vector3(0, 1, 0), 0.5f, 16, 24, Grey); break;
            case "cylinder": b.Cylinder(Vector3.Zero, 0.3f, 0.3f, 2f, 16, Grey); break;
            // A top radius of zero turns the cylinder into a cone.
            case "cone": b.Cylinder(Vector3.Zero, 0.5f, 0f, 1f, 12, Grey); break;
            case "tube": b.Tube(Vector3.Zero, 0.1f, 0.12f, 0.05f, 24, Grey); break;
            case "disc": b.Disc(Vector3.Zero, 0.1f, 24, Grey); break;
            case "floor": b.Floor(-1, -2, 3, 4, 0.5f, Grey); break;
            default: b.Quad(new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0), Grey); break;
        }
        return b.Build(shape);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleWindsAlongItsNormals_AndNormalsAreUnitLength(string shape)
    {
        var mesh = Make(shape);

        Assert.NotEmpty(mesh.Indices);
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cross product of two edges points to the side from which the corners run
            // anticlockwise, and its length is twice the triangle's area.
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // Triangles squeezed to almost no area, as can happen where corners meet at a point,
            // have no usable direction and are skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            foreach (var v in new[] { a, b, c })
            {
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0f, $"{shape}: triangle {t / 3} winds against the normal of vertex {v}");
            }
        }
        // The detector must reach the same verdict as the triangle-by-triangle check.
        Assert.Equal(Winding.Outward, MeshWinding.Detect(mesh));
    }

    /// <summary>
    /// Tolerances are relative and leave room for flat facets. A 16-sided cylinder has a base of 8
    /// × sin 22.5° = 3.06 r² instead of 3.14 r², about 2.6% short; the 12-sided cone has 3.00 r²,
    /// about 4.5% short.
    /// </summary>
    [Theory]
    // Closed solids: the volume the faces enclose (divergence theorem) is positive only if every face points out.
    [InlineData("box", 1.0, 1e-4)] // 2 × 1 × 0.5
    [InlineData("turned box", 1.0, 1e-4)]
    [InlineData("sphere", 0.5236, 0.03)] // 4/3 π r³, a little less for a faceted sphere
    [InlineData("cylinder", 0.5655, 0.03)] // π r² h
    [InlineData("cone", 0.2618, 0.05)] // π r² h / 3
    public void ClosedSolids_EncloseTheirVolume(string shape, double expected, double tolerance)
    {
        var mesh = Make(shape);
        double volume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // Adds the signed volume of the tetrahedron between the origin and this triangle. Over
            // a closed surface the parts outside the solid cancel, so the box away from the origin
            // still gives 1.
            volume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }

        Assert.True(Math.Abs(volume - expected) <= expected * tolerance, $"{shape}: encloses {volume:F4}, expected {expected:F4}");
    }

    [Fact]
    public void Sphere_PutsEveryVertexOnItsSurface()
    {
        // An off-origin centre shows up any vertex that was scaled after being moved.
        var center = new Vector3(0.5f, -1f, 2f);
        var b = new MeshBuilder();
        b.Sphere(center, 0.06f, 12, 20, Grey);
        var mesh = b.Build("ball");

        foreach (var p in mesh.Positions) Assert.Equal(0.06f, Vector3.Distance(p, center), 5);
    }

    [Fact]
    public void Shade_ScalesBrightness_ClampsAndKeepsAlpha()
    {
        // Half of 255 is 127.5 and must come out as 127; below, 400 and 500 stop at 255. Alpha
        // stays as given in both.
        Assert.Equal(new Color(50, 100, 127, 7), MeshBuilder.Shade(new Color(100, 200, 255, 7), 0.5f));
        Assert.Equal(new Color(255, 255, 0, 200), MeshBuilder.Shade(new Color(200, 250, 0, 200), 2f));
    }
}
