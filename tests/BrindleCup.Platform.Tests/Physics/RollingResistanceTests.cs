/*
 * Checks that the ground under a ball sets how fast it slows, and that nothing else does. Each
 * test builds its own PhysicsWorld, lays a tiled floor, gets a ball rolling with StartRolling and
 * then calls Step in a loop, measuring after the rolling start. The stopping test compares
 * distance and time with constant deceleration, while the other two expect a ball to keep its
 * speed on a floor without resistance and beside a wall that has plenty.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class RollingResistanceTests(ITestOutputHelper output)
{
    public static TheoryData<string, float> Surfaces() => new()
    {
        { nameof(SurfaceMaterial.Felt), 2f },
        { nameof(SurfaceMaterial.Felt), 6f },
        { nameof(SurfaceMaterial.Sand), 3f },
        { nameof(SurfaceMaterial.Ice), 1.5f },
    };

    /// <summary>
    /// A name without its own arm gives Felt, so a new surface in Surfaces needs an arm here or its
    /// case would run on felt.
    /// </summary>
    private static SurfaceMaterial ByName(string name) => name switch
    {
        nameof(SurfaceMaterial.Sand) => SurfaceMaterial.Sand,
        nameof(SurfaceMaterial.Ice) => SurfaceMaterial.Ice,
        _ => SurfaceMaterial.Felt,
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void RollingBall_StopsWhereItsSurfaceSays_AndThenStaysPut(string surface, float speed)
    {
        var material = ByName(surface);
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(44, 4, 0.237f, -1f, -0.5f), material);
        var ball = Ball(world, new Vector3(-0.9f, BallRadius + DropHeight, 0.0113f));
        StartRolling(world, ball, new Vector3(speed, 0f, 0f));
        var start = ball.Position;

        int steps = 0;
        // The cap ends the loop for a ball that creeps on; at 0.02 s a step it allows 20 seconds.
        while (ball.Velocity.Length() > 0f && steps < 1000)
        {
            world.Step();
            steps++;
        }
        // Constant deceleration a gives a distance of v²/2a and a time of v/a: with v = 6 and a =
        // 2, 9 u in 3 s. The limits below allow 5% either way plus a fixed 0.02, which in time is
        // one step.
        float expected = speed * speed / (2f * material.RollingDeceleration);
        float travelled = ball.Position.X - start.X;
        output.WriteLine($"{surface} {speed} u/s: stopped after {steps} steps, {travelled:F4} u (v²/2a = {expected:F4})");
        Assert.True(steps < 1000, "the ball never came to rest");
        Assert.InRange(travelled, expected * 0.95f, expected * 1.05f + 0.02f);
        Assert.InRange(steps * PhysicsWorld.StepSeconds, speed / material.RollingDeceleration * 0.95f, speed / material.RollingDeceleration * 1.05f + 0.02f);

        var rest = ball.Position;
        for (int i = 0; i < 250; i++) world.Step();
        Assert.True(Vector3.Distance(rest, ball.Position) < 1e-4f, $"the ball crept from {rest} to {ball.Position}");
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void BallOnASurfaceWithoutRollingResistance_KeepsRolling()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(30, 4, 0.237f, -1f, -0.5f), EndlessFelt);
        var ball = Ball(world, new Vector3(-0.9f, BallRadius + DropHeight, 0.0113f));
        StartRolling(world, ball, new Vector3(1f, 0f, 0f));
        for (int i = 0; i < 150; i++) world.Step();
        Assert.True(ball.Velocity.X > 0.99f, $"speed fell to {ball.Velocity.X}");
    }

    [Fact]
    public void BallLeaningOnAWall_IsNotSlowedByTheWallsResistance()
    {
        // Only ground slows a ball. The floor tilts towards a wall whose material would stop
        // the ball at once if a sideways contact counted.
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 12, 0.237f, 0f, -1f, 0f, 10f), EndlessFelt);
        BoxWall(world, new Vector3(-0.05f, 0.1f, 0f), new Vector3(0.05f, 0.1f, 1.5f), new SurfaceMaterial(0f, 0f, 50f));
        var ball = Ball(world, new Vector3(BallRadius + 0.001f, BallRadius + 0.02f, -0.8f));
        for (int i = 0; i < 25; i++) world.Step();
        float s = 10f * MathF.PI / 180f;
        // The floor rises towards +x by 10 degrees, so this normal leans back towards the wall at
        // x = 0 and gravity holds the ball against it.
        var up = new Vector3(-MathF.Sin(s), MathF.Cos(s), 0f);
        StartRolling(world, ball, new Vector3(0f, 0f, 1f), up, settleSteps: 0);
        for (int i = 0; i < 50; i++) world.Step();
        output.WriteLine($"v {ball.Velocity} at {ball.Position}");
        Assert.True(ball.Position.X < BallRadius + 0.002f, "the ball should lean on the wall");
        Assert.True(ball.Velocity.Z > 0.95f, $"speed along the wall fell to {ball.Velocity.Z}");
    }
}
