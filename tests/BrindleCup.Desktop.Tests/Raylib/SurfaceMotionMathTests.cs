/*
 * Checks the formulas that move water and floating islands, and the shader text written from them.
 * Swell returns a height and two slopes, which are held against its stated maximum and against
 * slopes measured from the height itself. Float moves a point about an origin, and must stay
 * within the distance Reach promises, since culling relies on it. Glsl must give the same text
 * whatever the thread's culture.
 */
using System.Globalization;
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class SurfaceMotionMathTests
{
    [Fact]
    public void Swell_IsGentle_AndActuallyMoves()
    {
        Assert.InRange(SurfaceMotionMath.MaxSwell, 0.03f, 0.06f);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            // Walks a grid 63 points wide, about 23 by 26 units, while time runs on to 52 s, so
            // place and time vary together.
            float x = (i % 63) * 0.37f - 11f, z = (i / 63) * 0.41f - 13f, t = i * 0.013f;
            var (h, _, _) = SurfaceMotionMath.Swell(x, z, t);
            Assert.InRange(h, -SurfaceMotionMath.MaxSwell - 1e-5f, SurfaceMotionMath.MaxSwell + 1e-5f);
            lowest = MathF.Min(lowest, h);
            highest = MathF.Max(highest, h);
        }
        // A swell that barely moves would read as a flat sheet.
        Assert.True(highest - lowest > 0.05f, $"the swell only spans {highest - lowest:F3} u");
        // And a fixed point rises and falls with time.
        Assert.NotEqual(SurfaceMotionMath.Swell(1f, 2f, 0f).Height, SurfaceMotionMath.Swell(1f, 2f, 1.5f).Height);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3.3f, -1.2f, 7.5f)]
    [InlineData(-20f, 14f, 123.4f)]
    [InlineData(0.5f, 0.25f, 3599f)]
    public void Swell_SlopesAreTheHeightsDerivatives_SoTheLightFollowsTheWaves(float x, float z, float t)
    {
        const float e = 1e-3f;
        var (_, sx, sz) = SurfaceMotionMath.Swell(x, z, t);
        // A central difference over 0.002 units. Dividing by so small a step magnifies the
        // rounding of the two heights 500 times, which is why only two decimals are compared.
        float dx = (SurfaceMotionMath.Swell(x + e, z, t).Height - SurfaceMotionMath.Swell(x - e, z, t).Height) / (2f * e);
        float dz = (SurfaceMotionMath.Swell(x, z + e, t).Height - SurfaceMotionMath.Swell(x, z - e, t).Height) / (2f * e);
        Assert.Equal(dx, sx, 2);
        Assert.Equal(dz, sz, 2);
    }

    [Fact]
    public void Float_BobsAboutItsPlace_WithinTheReachTheRendererCullsBy()
    {
        var origin = new Vector3(4f, 1f, -2f);
        const float radius = 1.5f;
        float reach = SurfaceMotionMath.Reach(SurfaceMotion.Float, radius);
        float lowest = float.MaxValue, highest = float.MinValue;
        // Thirty seconds in steps of 0.05, which is at least four whole bobs at the longest period
        // allowed below.
        for (int i = 0; i < 600; i++)
        {
            float t = i * 0.05f;
            // Passing the origin as the point too follows the island's own centre.
            var centre = SurfaceMotionMath.Float(origin, origin, t);
            lowest = MathF.Min(lowest, centre.Y - origin.Y);
            highest = MathF.Max(highest, centre.Y - origin.Y);
            // Any point of the mesh (within its radius) stays within the reach, or it would be culled while on screen.
            foreach (var d in new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 1f, 1f)), -Vector3.UnitY })
            {
                var p = origin + d * radius;
                // Measures how far the point has moved from its rest place in any direction, not
                // just up or down.
                Assert.True(Vector3.Distance(SurfaceMotionMath.Float(p, origin, t), p) <= reach + 1e-4f, $"a point of the mesh left the reach at t={t}");
            }
        }
        // The bob is 0.15 to each side. The samples may fall just beside the peak, so 0.145 is
        // enough, but more than 0.15 is not allowed.
        Assert.InRange(highest, 0.145f, 0.15f + 1e-5f);
        Assert.InRange(lowest, -0.15f - 1e-5f, -0.145f);
        Assert.InRange(SurfaceMotionMath.BobPeriod, 4f, 6f);
    }

    [Fact]
    public void Float_NeighboursAreOutOfStep()
    {
        var phases = new[] { new Vector3(0f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(0f, 0f, 3f), new Vector3(3f, 0.5f, 3f) }
            .Select(SurfaceMotionMath.FloatPhase).ToArray();
        for (int i = 0; i < phases.Length; i++)
        {
            Assert.InRange(phases[i], 0f, 2f * MathF.PI);
            // 0.2 radians is about 3 % of a cycle, the least by which two islands' phases may
            // differ.
            for (int j = i + 1; j < phases.Length; j++) Assert.True(MathF.Abs(phases[i] - phases[j]) > 0.2f, $"islands {i} and {j} bob in step");
        }
    }

    [Theory]
    [InlineData(SurfaceMotion.None, 0f)]
    [InlineData(SurfaceMotion.Water, 0f)]
    public void Reach_OfStillAndWaterSurfaces(SurfaceMotion motion, float expected) =>
        Assert.Equal(expected, SurfaceMotionMath.Reach(motion, 10f), 4);

    [Fact]
    public void Glsl_WritesItsNumbersTheSameWayInAnyCulture()
    {
        // The culture outlives the test on its thread, so it is put back in the finally even when
        // an assert fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A decimal comma in shader source is a compile error on a German or French desktop.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            string glsl = SurfaceMotionMath.Glsl();
            Assert.Contains("vec4(0.02, 0.013, 0.009, 0.006)", glsl);
            Assert.DoesNotContain("0,02", glsl);
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(glsl, SurfaceMotionMath.Glsl());
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
