using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Physics.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class WallTests(ITestOutputHelper output)
{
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

        float farthest = float.MinValue, rebound = 0f;
        int stepsAway = 0;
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
        Assert.True(rebound <= speed * 1.01f, $"rebound {rebound} gained energy");
    }

    [Fact]
    public void Ball_HittingAWallAtAnAngle_LeavesAtTheMirroredAngle()
    {
        // The wall has no friction, so only the speed into it changes.
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        BoxWall(world, new Vector3(0.55f, 0f, 0f), new Vector3(0.05f, 0.5f, 2f), SurfaceMaterial.Wall);
        var ball = Ball(world, new Vector3(0f, 0f, 0f));
        ball.Velocity = new Vector3(4f, 0f, 3f);
        for (int i = 0; i < 30; i++) world.Step();
        var v = ball.Velocity;
        output.WriteLine($"after {v}");
        Assert.InRange(v.X, -4f * 0.8f - 0.05f, -4f * 0.8f + 0.05f);
        Assert.InRange(v.Z, 3f - 1e-3f, 3f + 1e-3f);
    }
}
