using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class LandingTests(ITestOutputHelper output)
{
    /// <summary>
    /// A ball coming down from a hop lands on the felt and stays on it: it used to sink about a
    /// centimetre into the floor for a frame (the step's travel) and climb back out.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.3f, 0f)]
    [InlineData(0.6f, 2f)]
    [InlineData(1.2f, 6f)]
    public void Ball_LandingFromAHop_NeverSinksIntoTheFloor(float dropHeight, float forwardSpeed)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(24, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(0f, BallRadius + dropHeight, 0.013f));
        ball.Velocity = new Vector3(forwardSpeed, 0f, 0f);
        float lowest = float.MaxValue;
        for (int i = 0; i < 40; i++)
        {
            world.Step();

            lowest = MathF.Min(lowest, ball.Position.Y);
        }
        output.WriteLine($"from {dropHeight} at {forwardSpeed}: lowest {lowest}, end {ball.Position}");
        Assert.True(lowest > BallRadius - 0.002f, $"the ball sank to {lowest}");
        Assert.InRange(ball.Position.Y, BallRadius - 0.002f, BallRadius + 0.001f);
    }
}
