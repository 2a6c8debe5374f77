using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Rendering;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class ViewMathTests
{
    private static Matrix4x4 ViewProjection(Vector3 eye, Quaternion rotation) =>
        ViewMath.View(eye, rotation) * ViewMath.Perspective(60f, 1.6f, 0.05f, 500f);

    [Theory]
    // Looking along +z from the origin: the game's world is left-handed, +x on the right.
    [InlineData(0f, 1f, 0f, 5f, 1, 0)]
    [InlineData(0f, -1f, 0f, 5f, -1, 0)]
    [InlineData(0f, 0f, 1f, 5f, 0, 1)]
    // Heading 90 looks along +x; the camera's right is then -z.
    [InlineData(90f, 5f, 0f, -1f, 1, 0)]
    [InlineData(90f, 5f, 0f, 1f, -1, 0)]
    // Heading 180 looks along -z; +x is then on the left.
    [InlineData(180f, 1f, 0f, -5f, -1, 0)]
    public void PointsAppearOnTheSideTheGamesConventionSays(float yaw, float x, float y, float z, int side, int up)
    {
        var ndc = ViewMath.Project(new Vector3(x, y, z), ViewProjection(Vector3.Zero, Transforms.FromYaw(yaw)));

        Assert.Equal(side, Math.Sign(MathF.Round(ndc.X, 4)));
        Assert.Equal(up, Math.Sign(MathF.Round(ndc.Y, 4)));
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void TheScreenAgreesWithTheEnginesOwnPickingRay()
    {
        // A point picked at a pixel must be drawn at that pixel, or touches land beside what they hit.
        using var host = new HeadlessHost(new MemoryStore());
        var camera = host.Engine.CreateObject("camera");
        camera.Position = new Vector3(1f, 2f, -3f);
        camera.Rotation = Transforms.FromYawPitch(30f, 20f);
        var lens = camera.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var vp = ViewMath.View(camera.Position, camera.Rotation) * ViewMath.Perspective(50f, 1280f / 800f, 0.05f, 100f);
        var pixel = new Vector2(900f, 200f); // bottom-left origin, as the engine's rays take it
        var (origin, direction) = lens.ScreenPointToRay(pixel, 1280, 800);

        var ndc = ViewMath.Project(origin + direction * 7f, vp);

        Assert.Equal(pixel.X, (ndc.X + 1f) / 2f * 1280f, 2);
        Assert.Equal(pixel.Y, (ndc.Y + 1f) / 2f * 800f, 2);
    }

    [Fact]
    public void AFaceWoundOutwardsShowsClockwiseOnScreen_SoFrontFacesAreTheOnesCulled()
    {
        var vp = ViewProjection(Vector3.Zero, Quaternion.Identity);
        // A quad facing the camera (its normal −z), wound so cross(b − a, c − a) points along the normal.
        var builder = new BrindleCup.Content.Meshes.MeshBuilder();
        builder.Quad(new(-1, -1, 5), new(-1, 1, 5), new(1, 1, 5), new(1, -1, 5), BrindleCup.Platform.Gui.Color.White);
        var mesh = builder.Build("facing");
        Assert.True(mesh.Normals[0].Z < 0);
        var p = mesh.Indices.Take(3).Select(i => ViewMath.Project(mesh.Positions[i], vp)).ToArray();

        float signedArea = (p[1].X - p[0].X) * (p[2].Y - p[0].Y) - (p[2].X - p[0].X) * (p[1].Y - p[0].Y);

        Assert.True(signedArea < 0, "an outward face should turn clockwise on screen (OpenGL's back face) in the mirrored view");
    }

    [Theory]
    [InlineData(60f, 1.6f, 0.05f, 14f)]
    [InlineData(30f, 1f, 1f, 40f)]
    [InlineData(100f, 2.4f, 0.1f, 3f)]
    public void FrustumSliceSphere_HoldsEveryCornerOfTheSlice(float fov, float aspect, float near, float far)
    {
        var eye = new Vector3(3, 1, -2);
        var rotation = Transforms.FromYawPitch(40f, 25f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var (center, radius) = ViewMath.FrustumSliceSphere(eye, forward, fov, aspect, near, far);

        float tanV = MathF.Tan(fov * MathF.PI / 360f), tanH = tanV * aspect;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        foreach (var d in new[] { near, far })
        {
            foreach (var (sx, sy) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var corner = eye + forward * d + right * (sx * d * tanH) + up * (sy * d * tanV);
                Assert.True(Vector3.Distance(corner, center) <= radius + 1e-3f, $"corner {corner} lies outside the sphere");
            }
        }
    }

    [Fact]
    public void FitShadow_CoversTheSphere_AndDoesNotSwimAsTheCameraMoves()
    {
        var light = Vector3.Normalize(new Vector3(0.55f, -0.78f, 0.42f));
        const int size = 2048;
        var world = new Vector3(0.3f, 0f, 2.1f);
        double? texelPhaseX = null, texelPhaseY = null;
        for (int i = 0; i < 20; i++)
        {
            // The camera drifts a little each frame; a fixed point on the ground must keep its place
            // within a shadow texel, or shadow edges crawl.
            var center = new Vector3(0.013f * i, 0.002f * i, 0.021f * i);
            var fit = ViewMath.FitShadow(light, center, 10f, size, reachTowardsLight: 30f);

            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, light, -light })
            {
                var edge = ViewMath.Project(center + d * 9.95f, fit.ViewProjection);
                Assert.InRange(edge.X, -1f, 1f);
                Assert.InRange(edge.Y, -1f, 1f);
                Assert.InRange(edge.Z, -1f, 1f);
            }

            var s = ViewMath.Project(world, fit.ViewProjection);
            double tx = (s.X + 1.0) / 2.0 * size, ty = (s.Y + 1.0) / 2.0 * size;
            double phaseX = tx - Math.Floor(tx), phaseY = ty - Math.Floor(ty);
            texelPhaseX ??= phaseX;
            texelPhaseY ??= phaseY;
            Assert.Equal(texelPhaseX.Value, phaseX, 2);
            Assert.Equal(texelPhaseY.Value, phaseY, 2);
            Assert.Equal(20f / size, fit.TexelWorldSize, 5);
        }
    }

    [Fact]
    public void FitShadow_InSteps_StaysTheSameForSmallCameraMoves_AndStillCoversTheSphere()
    {
        var light = Vector3.Normalize(new Vector3(0.55f, -0.78f, 0.42f));
        const int size = 2048;
        const float radius = 10f;
        var first = ViewMath.FitShadow(light, Vector3.Zero, radius, size, reachTowardsLight: 30f, snapTexels: size / 16);
        int changes = 0;
        var last = first.ViewProjection;
        for (int i = 0; i < 200; i++)
        {
            // The camera creeps along: the fit must hold still for many frames at a time (so a drawn map
            // can be kept), and whenever it moves the sphere must still be inside it.
            var center = new Vector3(0.01f * i, 0.002f * i, 0.015f * i);
            var fit = ViewMath.FitShadow(light, center, radius, size, reachTowardsLight: 30f, snapTexels: size / 16);
            if (fit.ViewProjection != last) changes++;
            last = fit.ViewProjection;
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ, light, -light })
            {
                var edge = ViewMath.Project(center + d * radius * 0.999f, fit.ViewProjection);
                Assert.InRange(edge.X, -1f, 1f);
                Assert.InRange(edge.Y, -1f, 1f);
                Assert.InRange(edge.Z, -1f, 1f);
            }
            // Texels keep their size, so a still point keeps its place within one.
            Assert.Equal(first.TexelWorldSize, fit.TexelWorldSize, 6);
        }
        Assert.InRange(changes, 1, 10);
    }

    [Fact]
    public void FrustumPlanes_KeepWhatIsInView_AndDropWhatIsBehind()
    {
        var planes = ViewMath.FrustumPlanes(ViewProjection(Vector3.Zero, Quaternion.Identity));

        Assert.True(ViewMath.SphereInside(planes, new Vector3(0, 0, 10), 0.5f));
        Assert.True(ViewMath.SphereInside(planes, new Vector3(0, 0, -0.3f), 0.5f)); // straddles the near plane
        Assert.False(ViewMath.SphereInside(planes, new Vector3(0, 0, -10), 0.5f));
        Assert.False(ViewMath.SphereInside(planes, new Vector3(100, 0, 10), 0.5f));
        Assert.False(ViewMath.SphereInside(planes, new Vector3(0, 0, 800), 0.5f));
    }
}
