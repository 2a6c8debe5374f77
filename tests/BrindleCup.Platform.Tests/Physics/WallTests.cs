/*
 * Drives balls into walls and checks that none gets through and that the rebound is right. The
 * danger is speed: at 20 u/s a ball covers 0.4 u in a step, four times the thickness of the first
 * test's wall, so a world that looked only at the ends of steps would let it pass. The tests
 * therefore track the farthest x over all steps and compare the ball's centre with the wall's near
 * face. Walls come as box, closed mesh and one-sided mesh.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class WallTests(ITestOutputHelper output)
{
    /// <summary>
    /// Every speed is paired with both kinds of wall, which makes eight cases.
    /// </summary>
    public static TheoryData<float, bool> Shots()
    {
        var data = new TheoryData<float, bool>();
        foreach (float speed in new[] { 6f, 8f, 12f, 20f })
        {
            data.Add(speed, false);
            data.Add(speed, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void Ball_DrivenAtAThinWall_NeverPassesAndBouncesBack(float speed, bool wallIsMesh)
    {
        const float front = 0.5f, thickness = 0.1f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        if (wallIsMesh)
            StaticMesh(world, BoxMesh(new Vector3(front, 0f, -0.5f), new Vector3(front + thickness, 0.2f, 0.5f)), SurfaceMaterial.Wall);
        else
            BoxWall(world, new Vector3(front + thickness / 2f, 0.1f, 0f), new Vector3(thickness / 2f, 0.1f, 0.5f), SurfaceMaterial.Wall);
        var ball = Ball(world, new Vector3(-0.5f, BallRadius + DropHeight, 0.0123f));
        StartRolling(world, ball, new Vector3(speed, 0f, 0f));

        // Starts at the lowest float so that the first step's position replaces it.
        float farthest = float.MinValue, rebound = 0f;
        int stepsAway = 0;
        // Stops three steps after the ball turns back, which is enough to catch the rebound speed
        // before the felt slows it much.
        for (int i = 0; i < 60 && stepsAway < 3; i++)
        {
            world.Step();
            farthest = MathF.Max(farthest, ball.Position.X);
            if (ball.Velocity.X < 0f)
            {
                stepsAway++;
                rebound = MathF.Max(rebound, -ball.Velocity.X);
            }
        }
        output.WriteLine($"speed {speed} mesh {wallIsMesh}: farthest {farthest} rebound {rebound} ({rebound / speed:P0}) substeps {world.LastSubstepCount}");
        Assert.True(farthest < front, $"the ball's centre reached x = {farthest}, behind the wall's face");
        Assert.True(stepsAway > 0, "the ball never came back");
        Assert.True(rebound > 0.5f * speed, $"rebound {rebound} is not more than half of {speed}");
        // The 1% allows for rounding; more than that would mean the bounce had added speed.
        Assert.True(rebound <= speed * 1.01f, $"rebound {rebound} gained energy");
    }

    [Fact]
    public void Ball_HittingAWallAtAnAngle_LeavesAtTheMirroredAngle()
    {
        // The wall has no friction, so only the speed into it changes.
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        BoxWall(world, new Vector3(0.55f, 0f, 0f), new Vector3(0.05f, 0.5f, 2f), SurfaceMaterial.Wall);
        var ball = Ball(world, new Vector3(0f, 0f, 0f));
        // The wall is met along x alone. The bounce keeps 0.8 of that speed, so (4, 0, 3) becomes
        // about (-3.2, 0, 3): the ball leaves 43 degrees from the wall's normal after coming in at
        // 37.
        ball.Velocity = new Vector3(4f, 0f, 3f);
        for (int i = 0; i < 30; i++) world.Step();
        var v = ball.Velocity;
        output.WriteLine($"after {v}");
        Assert.InRange(v.X, -4f * 0.8f - 0.05f, -4f * 0.8f + 0.05f);
        Assert.InRange(v.Z, 3f - 1e-3f, 3f + 1e-3f);
    }
    /// <summary>
    /// A course wall as the builder makes it: one inner face, one-sided, and its top; nothing
    /// behind. A stroke is a force on a ball at rest, so the step it is struck in starts slow.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.08f)]
    [InlineData(18.7f, 0.1f)]
    [InlineData(18.7f, 0.2f)]
    [InlineData(18.7f, 0.3f)]
    [InlineData(25f, 0.15f)]
    [InlineData(25f, 0.35f)]
    public void Ball_StruckFromRestAtAOneSidedWall_NeverPassesIt(float speed, float gap)
    {
        const float height = 0.12f, thickness = 0.06f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        // The ball's centre starts at x = 0, so gap is the free space between its surface and the
        // wall. The winding below matters: triangle 0, 1, 2 runs counterclockwise seen from -x, so
        // its normal points at the ball.
        float face = gap + BallRadius;
        // Inner face towards -x, then the top running back over the wall's thickness.
        StaticMesh(world, new MeshShape(
            [new(face, 0f, -0.5f), new(face, 0f, 0.5f), new(face, height, 0.5f), new(face, height, -0.5f), new(face + thickness, height, 0.5f), new(face + thickness, height, -0.5f)],
            [0, 1, 2, 0, 2, 3, 3, 2, 4, 3, 4, 5]), SurfaceMaterial.Wall);
        var ball = Ball(world, new Vector3(0f, BallRadius + DropHeight, 0.013f));
        for (int i = 0; i < 25; i++) world.Step();
        // Over one step this force gives a ball of unit mass the wanted speed: 18.7 / 0.02 = 935.
        // At full speed each case covers more than its gap in a step (25 u/s makes 0.5 u against
        // 0.35), so the wall lies within reach of the struck step itself.
        ball.AddForce(new Vector3(speed / PhysicsWorld.StepSeconds, 0f, 0f));

        float farthest = float.MinValue;
        bool back = false;
        for (int i = 0; i < 30 && !back; i++)
        {
            world.Step();
            farthest = MathF.Max(farthest, ball.Position.X);
            back = ball.Velocity.X < 0f;
        }
        output.WriteLine($"speed {speed} gap {gap}: farthest {farthest}, face at {face}");
        Assert.True(farthest < face, $"the ball's centre reached x = {farthest}, behind the wall's face at {face}");
        Assert.True(back, "the ball never bounced back");
    }
}
