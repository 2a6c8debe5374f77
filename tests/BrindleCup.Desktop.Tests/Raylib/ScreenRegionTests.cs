/*
 * Checks the screen rectangles that ScreenRegion gives for spheres, boxes and shadows, and how it
 * merges them. Most cases project known world points through the same Camera with Pixel and ask
 * Covers whether the rectangle holds them. An upper bound on the area usually goes with that,
 * because a rectangle of the whole window would pass every coverage check. The shadow tests share
 * the scene built by SmallCaster, which supplies both the light's matrix and the exact point where
 * the shadow lands.
 */
using System.Numerics;
using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Raylib;

/// <summary>
/// The screen rectangles the renderer draws again when only some things changed: too small and the
/// kept picture shows a stale ghost of what moved, so every case checks what must be covered.
/// </summary>
public sealed class ScreenRegionTests
{
    private const int W = 1280, H = 800;

    // From (0, 2, -6) looking along +z, tipped down a little.
    private static readonly Matrix4x4 Camera =
        ViewMath.View(new Vector3(0f, 2f, -6f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f)) * ViewMath.Perspective(60f, W / (float)H, 0.05f, 200f);

    /// <summary>
    /// Maps -1..1 to 0..W and 0..H without flipping y, so row 0 is the bottom of the view and (0,
    /// 0) lands on (640, 400). The rectangles under test count rows the same way. The point must
    /// lie in front of the eye, or the projection means nothing.
    /// </summary>
    private static (int X, int Y) Pixel(Vector3 world)
    {
        var ndc = ViewMath.Project(world, Camera);
        return ((int)((ndc.X + 1f) * 0.5f * W), (int)((ndc.Y + 1f) * 0.5f * H));
    }

    /// <summary>
    /// X1 and Y1 are exclusive, so a rectangle from 0 to 100 covers pixel 99 but not pixel 100.
    /// </summary>
    private static bool Covers(TexelRect r, (int X, int Y) p) => p.X >= r.X0 && p.X < r.X1 && p.Y >= r.Y0 && p.Y < r.Y1;

    [Theory]
    [InlineData(0f, 0f, 0f, 0.3f)]
    [InlineData(2.5f, 0.5f, 3f, 0.5f)]
    [InlineData(-3f, 0f, 8f, 1f)]
    public void ASphereInView_IsCoveredRoundItsWholeOutline_AndNoMore(float x, float y, float z, float radius)
    {
        var center = new Vector3(x, y, z);
        var rect = ScreenRegion.Sphere(center, radius, Camera, W, H);

        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The factor 0.999 keeps the point a hair inside the surface, so rounding at the very
            // edge cannot fail the test.
            Assert.True(Covers(rect, Pixel(center + dir * radius * 0.999f)), $"{rect} misses the sphere's edge towards {dir}");
        }
        Assert.True(rect.Area < W * H / 4, $"{rect} is far larger than a small sphere");
    }

    [Fact]
    public void ASphereBehindTheEye_ShowsNowhere_AndOneRoundTheEye_Everywhere()
    {
        // The eye is at z = -6 and looks towards +z, so a sphere of radius 1 at z = -12 lies
        // wholly behind it.
        Assert.True(ScreenRegion.Sphere(new Vector3(0f, 2f, -12f), 1f, Camera, W, H).IsEmpty);
        // Centred on the eye itself: it is seen from inside and has no outline to bound.
        Assert.Equal(ScreenRegion.Whole(W, H), ScreenRegion.Sphere(new Vector3(0f, 2f, -6f), 3f, Camera, W, H));
    }

    [Fact]
    public void ASphereReachingBehindTheEye_IsCutAtTheEye_NotTakenForTheWholeScreen()
    {
        // A floating island beside and behind the camera, its near side just in view at the left.
        var rect = ScreenRegion.Sphere(new Vector3(-2f, 2f, -6.5f), 1.5f, Camera, W, H);

        // The eye is about 2.06 from the centre, outside the radius of 1.5, yet the sphere reaches
        // forward to z = -5, one unit ahead of the eye. So part of it can be seen, and it runs off
        // the left edge.
        Assert.False(rect.IsEmpty);
        Assert.Equal(0, rect.X0);
        Assert.True(rect.X1 < W / 2, $"{rect} reaches the right half");
    }

    [Theory]
    [InlineData(0.7f)]
    [InlineData(-0.5f)]
    public void AFlatSeaRunningPastTheEye_IsTheBandWhereItShows_AndCoversEveryPointOfItInView(float turn)
    {
        // Sea at y = 0, 120 long and 30 across, its shore running slantwise past the eye: its ends lie
        // behind and beside the eye, yet what shows of it is a band below the horizon.
        var world = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(0f, 0f, 40f);
        var half = new Vector3(60f, 0.01f, 15f);
        var rect = ScreenRegion.Box(Vector3.Zero, half, 0f, world, Camera, W, H);

        Assert.True(rect.Area < W * H / 8, $"{rect} is far more of the window than the band");
        // Samples the sea every 2 units, 61 by 16 points, in its own space before turning and
        // moving it.
        for (float x = -60f; x <= 60f; x += 2f)
        {
            for (float z = -15f; z <= 15f; z += 2f)
            {
                var p = Vector3.Transform(new Vector3(x, 0f, z), world);
                var clip = Vector4.Transform(new Vector4(p, 1f), Camera);
                // Tests in clip space, before the divide by W: a point behind the eye has a
                // negative W and would be mirrored into the picture. What is left out is nearer
                // than the near plane of 0.05 or outside the window, where no cover is owed.
                if (clip.W <= 0.05f || MathF.Abs(clip.X) >= clip.W || MathF.Abs(clip.Y) >= clip.W) continue;
                Assert.True(Covers(rect, Pixel(p)), $"{rect} misses the sea at {p}");
            }
        }
        // A box round the eye shows everywhere.
        Assert.Equal(ScreenRegion.Whole(W, H), ScreenRegion.Box(new Vector3(0f, 2f, -6f), new Vector3(50f), 0f, Matrix4x4.Identity, Camera, W, H));
    }

    /// <summary>
    /// A small caster a unit above flat ground in a 2048-texel shadow map: the light's fit, the caster, where
    /// the light through it meets the ground (y = 0), and the few texels round it in the map.
    /// </summary>
    private static (ShadowFit Fit, Vector3 Caster, Vector3 Ground, TexelRect Texels) SmallCaster()
    {
        var sun = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var fit = ViewMath.FitShadow(sun, new Vector3(0f, 0f, 3f), 8f, 2048, reachTowardsLight: 30f);
        var caster = new Vector3(1f, 1f, 3f);
        // Follows the light from the caster down to y = 0. The caster is 1 above the ground, so
        // the offset is the sun's direction scaled to a drop of 1: (1, 1, 3) goes to (1.35, 0,
        // 3.45).
        var ground = caster + sun * (caster.Y / -sun.Y);
        var texel = ViewMath.Project(caster, fit.ViewProjection);
        int tx = (int)((texel.X + 1f) * 0.5f * 2048), ty = (int)((texel.Y + 1f) * 0.5f * 2048);
        // Seven by seven texels with the caster's own texel in the middle, as the upper ends are
        // exclusive.
        return (fit, caster, ground, new TexelRect(tx - 3, ty - 3, tx + 4, ty + 4));
    }

    [Fact]
    public void AShadowColumn_CoversWhereTheCastersShadowFallsOnTheGround()
    {
        var (fit, caster, ground, texels) = SmallCaster();

        // The two heights bound the column from below and above: 0 is the ground and 1.1 is just
        // over the caster, so both ends of the shadow's path lie inside.
        var rect = ScreenRegion.ShadowColumn(texels, 2048, fit.ViewProjection, 0f, caster.Y + 0.1f, Camera, W, H);

        Assert.True(Covers(rect, Pixel(ground)), $"{rect} misses the shadow on the ground at {Pixel(ground)}");
        Assert.True(Covers(rect, Pixel(caster)), $"{rect} misses the caster itself at {Pixel(caster)}");
        Assert.True(rect.Area < W * H / 8, $"{rect} is far larger than a small shadow");
    }

    [Fact]
    public void AShadowColumnThroughWhatStandsInIt_StillCoversTheShadowOnTheGroundAndTheCaster_InAThinSliceOfTheColumn()
    {
        var (fit, caster, ground, texels) = SmallCaster();
        // A flat ground, the caster's own box, and a post far off to one side that the column misses.
        var boxes = new List<(Vector3, Vector3)>
        {
            (new Vector3(-10f, -0.05f, -5f), new Vector3(10f, 0f, 15f)),
            (caster - new Vector3(0.1f), caster + new Vector3(0.1f)),
            (new Vector3(-6f, 0f, 2f), new Vector3(-5.5f, 1.5f, 2.5f)),
        };
        var whole = ScreenRegion.ShadowColumn(texels, 2048, fit.ViewProjection, -0.05f, caster.Y + 0.1f, Camera, W, H);

        var cut = new List<TexelRect>();
        ScreenRegion.ShadowColumnThrough(texels, 2048, fit.ViewProjection, -0.05f, caster.Y + 0.1f, boxes, Camera, W, H, cut);

        // One rectangle for the ground and one for the caster. The column stays near x = 1 to
        // 1.35, far from the post at x = -6 to -5.5, which must add nothing.
        Assert.Equal(2, cut.Count);
        Assert.Contains(cut, r => Covers(r, Pixel(ground)));
        Assert.Contains(cut, r => Covers(r, Pixel(caster)));
        // The sum counts any overlap twice, so the real saving is at least what is checked here.
        Assert.True(cut.Sum(r => r.Area) < whole.Area / 2, $"{string.Join(", ", cut)} is not much less than the whole column {whole}");
    }

    [Fact]
    public void AShadowSlab_CoversTheCasterAndItsShadowBetweenTheirDepths_AndMissesTheGroundWhenCutAboveIt()
    {
        var (fit, caster, ground, texels) = SmallCaster();
        // Brings the projected depth from -1..1 to the 0..1 range that ShadowSlab takes.
        float Depth(Vector3 p) => ViewMath.Project(p, fit.ViewProjection).Z * 0.5f + 0.5f;
        float casterDepth = Depth(caster), groundDepth = Depth(ground);
        Assert.True(casterDepth < groundDepth, "the caster stands nearer the light than its shadow");
        // A tenth of the way from caster to ground: enough slack round each depth, while the slab
        // for the caster alone still ends well above the ground.
        float step = (groundDepth - casterDepth) * 0.1f;

        var both = ScreenRegion.ShadowSlab(texels, 2048, fit.ViewProjection, casterDepth - step, groundDepth + step, Camera, W, H);
        var casterOnly = ScreenRegion.ShadowSlab(texels, 2048, fit.ViewProjection, casterDepth - step, casterDepth + step, Camera, W, H);

        Assert.True(Covers(both, Pixel(ground)), $"{both} misses the shadow on the ground at {Pixel(ground)}");
        Assert.True(Covers(both, Pixel(caster)), $"{both} misses the caster at {Pixel(caster)}");
        Assert.True(Covers(casterOnly, Pixel(caster)), $"{casterOnly} misses the caster at {Pixel(caster)}");
        Assert.False(Covers(casterOnly, Pixel(ground)), $"{casterOnly} reaches the ground at {Pixel(ground)} though it stops just below the caster");
        // The near end, 0.6, lies beyond the far end, 0.4, so the range holds nothing.
        Assert.True(ScreenRegion.ShadowSlab(texels, 2048, fit.ViewProjection, 0.6f, 0.4f, Camera, W, H).IsEmpty, "an empty depth range covers nothing");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.7f)]
    [InlineData(1.6f)]
    public void ALongThinBox_IsCoveredAtEveryCorner_InLessThanTheSphereRoundIt(float turn)
    {
        var half = new Vector3(1.5f, 0.1f, 0.1f);
        var world = Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(0.5f, 0.2f, 2f);

        var rect = ScreenRegion.Box(Vector3.Zero, half, 0.05f, world, Camera, W, H);

        for (int i = 0; i < 8; i++)
        {
            // The three bits of i choose the sign on each axis, so 0 to 7 visits every corner: i =
            // 5 gives +x, -y, +z.
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var at = Vector3.Transform(corner * 0.999f, world);
            Assert.True(Covers(rect, Pixel(at)), $"{rect} misses the corner at {at}");
        }
        // The sphere's radius is the box's half diagonal, about 1.51, the smallest that holds all
        // the corners. A long thin box must do better at each turn.
        Assert.True(rect.Area < ScreenRegion.Sphere(world.Translation, half.Length(), Camera, W, H).Area, $"{rect} is no smaller than the sphere's");
    }

    [Fact]
    public void Merging_JoinsOverlapsAndNeighbours_KeepsFarApartOnesApart_AndStopsAtTheMost()
    {
        // The first two overlap and become their union, the third is far off and stays, and the
        // empty one is dropped. Merge changes the list in place.
        var rects = new List<TexelRect> { new(0, 0, 100, 100), new(50, 50, 150, 150), new(1000, 600, 1100, 700), TexelRect.Empty };
        ScreenRegion.Merge(rects, 4);
        Assert.Equal([new TexelRect(0, 0, 150, 150), new TexelRect(1000, 600, 1100, 700)], rects);

        var many = Enumerable.Range(0, 6).Select(i => new TexelRect(i * 200, 0, i * 200 + 50, 50)).ToList();
        // These squares are 50 wide with gaps of 150, so none would join by itself: only the limit
        // of 4 forces it.
        ScreenRegion.Merge(many, 4);
        Assert.Equal(4, many.Count);
        // Whatever was merged, every pixel asked for is still covered.
        for (int i = 0; i < 6; i++) Assert.Contains(many, r => Covers(r, (i * 200 + 25, 25)));
    }
}
