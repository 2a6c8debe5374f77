/*
 * Rolls a ball over tile joins and onto ramps and checks that the joins neither lift it nor turn
 * it. Each test builds a floor, starts the ball at 2 u/s with StartRolling, and keeps the worst
 * deviation seen over all steps, because a bump may last a single step and be gone by the end. A
 * last check on the ball's position shows that it really crossed the joins, since a ball that
 * stood still would pass the other limits. The floors are laid out as one mesh, as many colliders
 * on one body, or as separate bodies.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class RollingTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void Ball_RollingOverTileSeams_NeitherBumpsNorTurns(float headingDegrees)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(12, 12, 0.237f, -1.5f, -1.5f), EndlessFelt);
        var ball = Ball(world, new Vector3(-0.9137f, BallRadius + DropHeight, -0.9071f));
        float h = headingDegrees * MathF.PI / 180f;
        // Heading 0 runs along +x and 90 along +z, so the cases cover rolling straight across the
        // seams both ways and at two slanting angles.
        var start = new Vector3(MathF.Cos(h), 0f, MathF.Sin(h)) * 2f;
        StartRolling(world, ball, start);

        float worstVertical = 0f, worstTurn = 0f;
        for (int i = 0; i < 40; i++)
        {
            world.Step();
            var v = ball.Velocity;
            worstVertical = MathF.Max(worstVertical, MathF.Abs(v.Y));
            // The heading is compared with the one the ball was started on, not with the previous
            // step, so a slow drift adds up and shows.
            worstTurn = MathF.Max(worstTurn, MathF.Abs(HeadingDegrees(v) - headingDegrees));
        }
        output.WriteLine($"vertical {worstVertical:E3} turn {worstTurn:E3} end {ball.Position} speed {ball.Velocity.Length()}");
        Assert.True(worstVertical < 1e-3f, $"vertical speed reached {worstVertical}");
        Assert.True(worstTurn < 0.01f, $"heading turned by {worstTurn} degrees");
        Assert.True(ball.Position.X > -0.9f + 1f * MathF.Cos(h) - 0.05f, "the ball should have rolled on at about 2 u/s");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ball_RollingAcrossTilesThatAreSeparateColliders_NeitherBumpsNorTurns(bool separateBodies)
    {
        using var world = new PhysicsWorld();
        // Holds all the tiles as colliders of one static body when separateBodies is false;
        // otherwise it stays without colliders and each tile gets its own body.
        var shared = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        var grippy = new SurfaceMaterial(0.9f, 0f, 0f);
        // Odd tile size and start, so the ball's positions at the ends of engine steps fall at
        // every phase against the seams rather than always beside them.
        const float tile = 0.237f;
        for (int i = 0; i < 10; i++)
        for (int j = 0; j < 3; j++)
        {
            var mesh = TiledFloor(1, 1, tile, -1.2f + i * tile, -1.5f * tile + j * tile);
            // A chequerboard of materials: tiles that share an edge differ, so the two rows beside
            // the ball's path have different friction on its left and right at every moment.
            var material = (i + j) % 2 == 0 ? EndlessFelt : grippy;
            if (separateBodies) StaticMesh(world, mesh, material);
            else shared.AddCollider(mesh, material: material);
        }
        // Along a seam between two rows as well as across the seams between columns.
        var ball = Ball(world, new Vector3(-1.0137f, BallRadius + DropHeight, 0.5f * tile));
        StartRolling(world, ball, new Vector3(2f, 0f, 0f));

        float worstVertical = 0f, worstSideways = 0f;
        for (int i = 0; i < 35; i++)
        {
            world.Step();
            worstVertical = MathF.Max(worstVertical, MathF.Abs(ball.Velocity.Y));
            worstSideways = MathF.Max(worstSideways, MathF.Abs(ball.Velocity.Z));
        }
        output.WriteLine($"vertical {worstVertical:E3} sideways {worstSideways:E3} end {ball.Position}");
        Assert.True(worstVertical < 1e-3f, $"vertical speed reached {worstVertical}");
        // Sideways speed at 2 u/s for a turn of 0.01 degrees, about 3.5e-4, the same limit as in
        // the heading test above.
        Assert.True(worstSideways < 2f * MathF.Tan(0.01f * MathF.PI / 180f), $"sideways speed reached {worstSideways}");
        Assert.True(ball.Position.X > 0.3f, "the ball should have crossed the tiles");
    }

    [Fact]
    public void Ball_RollingUpARampOfSeparateTiles_StaysOnItsSurfaceAndHeading()
    {
        const float slope = 8f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(10, 4, 0.193f, 0f, -0.4f, 0f, slope), EndlessFelt);
        float s = slope * MathF.PI / 180f;
        // The normal and the uphill direction of a floor tilted by 8 degrees about z. Start,
        // velocity and limits are all given in these two, because on a slope the y speed is not
        // zero even for a perfect roll.
        var up = new Vector3(-MathF.Sin(s), MathF.Cos(s), 0f);
        var along = new Vector3(MathF.Cos(s), MathF.Sin(s), 0f);
        var ball = Ball(world, along * 0.3f + up * BallRadius + new Vector3(0f, 0f, 0.05f));
        // Settling on a slope sets it rolling; start from a known state straight after.
        StartRolling(world, ball, along * 2f, up, settleSteps: 1);

        float worstOffSurface = 0f, worstSideways = 0f;
        for (int i = 0; i < 40; i++)
        {
            world.Step();
            // The part of the velocity along the normal is what leaves or enters the surface;
            // climbing adds nothing to it.
            worstOffSurface = MathF.Max(worstOffSurface, MathF.Abs(Vector3.Dot(ball.Velocity, up)));
            worstSideways = MathF.Max(worstSideways, MathF.Abs(ball.Velocity.Z));
        }
        output.WriteLine($"off surface {worstOffSurface:E3} sideways {worstSideways:E3} end {ball.Position} v {ball.Velocity}");
        Assert.True(worstOffSurface < 1e-3f, $"speed off the ramp's surface reached {worstOffSurface}");
        Assert.True(worstSideways < 1e-4f, $"sideways speed reached {worstSideways}");
        // The ball starts at 0.3 along the slope, so reaching 0.9 takes it over the joins near
        // 0.39, 0.58 and 0.77.
        Assert.True(Vector3.Dot(ball.Position, along) > 0.9f, "the ball should have rolled up across several tile joins");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ball_RollingOntoARamp_RidesUpItWithoutBouncingOrTurning(bool rampIsSeparateCollider)
    {
        const float slope = 8f;
        using var world = new PhysicsWorld();
        float s = slope * MathF.PI / 180f;
        // Six tiles that end at x = 0, exactly where the ramp begins, so floor and ramp meet
        // without a gap or a step.
        var floor = TiledFloor(6, 4, 0.193f, -6 * 0.193f, -0.4f);
        var ramp = TiledFloor(6, 4, 0.193f, 0f, -0.4f, 0f, slope);
        if (rampIsSeparateCollider)
        {
            StaticMesh(world, floor, EndlessFelt);
            StaticMesh(world, ramp, EndlessFelt);
        }
        else
        {
            StaticMesh(world, Merge(floor, ramp), EndlessFelt);
        }
        var up = new Vector3(-MathF.Sin(s), MathF.Cos(s), 0f);
        var ball = Ball(world, new Vector3(-0.6137f, BallRadius + DropHeight, 0.03f));
        StartRolling(world, ball, new Vector3(2f, 0f, 0f));

        float worstOffSurface = 0f, worstSideways = 0f, worstBeforeJoin = 0f;
        for (int i = 0; i < 45; i++)
        {
            world.Step();
            var v = ball.Velocity;
            worstSideways = MathF.Max(worstSideways, MathF.Abs(v.Z));
            // The two limits leave out the stretch around x = 0, where the ball touches both
            // surfaces and its velocity has to swing from level to uphill. Before it the vertical
            // speed must be zero, and after it the speed off the ramp's surface.
            if (ball.Position.X < -BallRadius) worstBeforeJoin = MathF.Max(worstBeforeJoin, MathF.Abs(v.Y));
            if (ball.Position.X > 0.1f) worstOffSurface = MathF.Max(worstOffSurface, MathF.Abs(Vector3.Dot(v, up)));
        }
        output.WriteLine($"before {worstBeforeJoin:E3} on ramp {worstOffSurface:E3} sideways {worstSideways:E3} end {ball.Position} v {ball.Velocity}");
        Assert.True(ball.Position.X > 0.4f, "the ball should have gone up the ramp");
        Assert.True(worstBeforeJoin < 1e-3f, $"vertical speed before the join reached {worstBeforeJoin}");
        Assert.True(worstOffSurface < 1e-3f, $"speed off the ramp's surface reached {worstOffSurface}");
        Assert.True(worstSideways < 1e-4f, $"sideways speed reached {worstSideways}");
    }

    /// <summary>
    /// Joins two meshes into one by putting b's vertices after a's and raising b's indices by a's
    /// vertex count: if a has 35 vertices, b's index 0 becomes 35. Vertices at the same place are
    /// not welded, so the triangles on either side of the join share positions but no indices.
    /// </summary>
    private static MeshShape Merge(MeshShape a, MeshShape b)
    {
        var vertices = a.Vertices.Concat(b.Vertices).ToList();
        var indices = a.Indices.Concat(b.Indices.Select(i => i + a.Vertices.Count)).ToList();
        return new MeshShape(vertices, indices);
    }
}
