using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

/// <summary>
/// Fast balls meeting the real edges of a course: the lip of a drop, the far side of a gap, the
/// side of a ramp, the end of a wall. An edge may turn a ball; it must not throw it up.
/// </summary>
public class EdgeTests(ITestOutputHelper output)
{
    public static TheoryData<float> Speeds() => new() { 3f, 8f, 11f, 15f };

    /// <summary>A vertical quad in the plane x = <paramref name="x"/> from y0 to y1, its front towards +x or -x.</summary>
    private static MeshShape Riser(float x, float y0, float y1, float z0, float z1, bool facingPlusX) => facingPlusX
        ? Quad(new(x, y0, z1), new(x, y0, z0), new(x, y1, z0), new(x, y1, z1))
        : Quad(new(x, y0, z0), new(x, y0, z1), new(x, y1, z1), new(x, y1, z0));

    private static float Peak(PhysicsWorld world, PhysicsBody ball, int steps, Func<Vector3, bool>? until = null)
    {
        float peak = float.MinValue;
        for (int i = 0; i < steps; i++)
        {
            world.Step();
            peak = MathF.Max(peak, ball.Position.Y);
            if (until?.Invoke(ball.Position) == true) break;
        }
        return peak;
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Ball_RollingOverTheLipOfADrop_FallsToTheLowerFloor(float speed)
    {
        const float high = 0.1f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -1f, -0.5f, high), SurfaceMaterial.Felt);
        StaticMesh(world, Riser(0f, 0f, high, -0.5f, 0.5f, facingPlusX: true), SurfaceMaterial.Felt);
        StaticMesh(world, TiledFloor(8, 4, 0.25f, 0f, -0.5f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(-0.6f, high + BallRadius + DropHeight, 0.011f));
        StartRolling(world, ball, new Vector3(speed, 0f, 0f));
        float peak = Peak(world, ball, 60);
        output.WriteLine($"speed {speed}: peak {peak}, end {ball.Position}");
        Assert.True(peak < high + BallRadius + 0.005f, $"the ball rose to {peak} going over the lip");
        Assert.True(ball.Position.Y < BallRadius + 0.01f, $"the ball should be on the lower floor, is at {ball.Position}");
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Ball_ClearingAGap_IsNotThrownUpByItsFarEdge(float speed)
    {
        const float gap = 0.3f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        StaticMesh(world, Riser(gap, -0.3f, 0f, -0.5f, 0.5f, facingPlusX: false), SurfaceMaterial.Felt);
        StaticMesh(world, TiledFloor(8, 4, 0.25f, gap, -0.5f), SurfaceMaterial.Felt);
        StaticMesh(world, TiledFloor(2, 4, 0.25f, -0.1f, -0.5f, -0.3f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(-0.6f, BallRadius + DropHeight, 0.011f));
        StartRolling(world, ball, new Vector3(speed, 0f, 0f));
        float peak = Peak(world, ball, 60);
        output.WriteLine($"speed {speed}: peak {peak}, end {ball.Position}");
        Assert.True(peak < BallRadius + 0.05f, $"the far edge threw the ball up to {peak}");
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Ball_RollingOffTheSideOfARamp_DropsBesideIt(float speed)
    {
        const float slope = 10f;
        using var world = new PhysicsWorld();
        float s = slope * MathF.PI / 180f;
        // The ramp runs up along +x between z = -0.5 and z = 0; beside it lies a floor at 0.
        StaticMesh(world, TiledFloor(8, 2, 0.25f, 0f, -0.5f, 0f, slope), SurfaceMaterial.Felt);
        float top = 2f * MathF.Tan(s);
        StaticMesh(world, new MeshShape([new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, top, 0f)], [0, 1, 2]), SurfaceMaterial.Felt);
        StaticMesh(world, TiledFloor(8, 4, 0.25f, 0f, 0f), SurfaceMaterial.Felt);
        var up = new Vector3(-MathF.Sin(s), MathF.Cos(s), 0f);
        var along = new Vector3(MathF.Cos(s), MathF.Sin(s), 0f);
        var ball = Ball(world, along * 0.2f + up * BallRadius + new Vector3(0f, 0f, -0.2f));
        var heading = Vector3.Normalize(along + new Vector3(0f, 0f, 0.25f));
        StartRolling(world, ball, heading * speed, up, settleSteps: 1);
        float worst = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            var p = ball.Position;
            float x = Math.Clamp(p.X, 0f, 2f);
            // Height of the ball's centre above the ramp's surface at its x, whether or not it is still over it.
            worst = MathF.Max(worst, p.Y - x * MathF.Tan(s) - BallRadius / MathF.Cos(s));
            if (p.X > 2f) break;
        }
        output.WriteLine($"speed {speed}: highest over the ramp's surface {worst}, end {ball.Position}");
        Assert.True(worst < 0.01f + speed * speed * MathF.Pow(MathF.Sin(s), 2) / 40f, $"the ball rose {worst} above the ramp");
    }

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Ball_ClippingTheEndOfAWall_StaysOnTheFloor(float speed)
    {
        const float height = 0.12f, thickness = 0.06f;
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(12, 4, 0.25f, -1.5f, -0.5f), SurfaceMaterial.Felt);
        // A wall along x from -1.5 to 0 with its inner face towards -z, top and a square end.
        float z = 0.1f;
        StaticMesh(world, new MeshShape(
            [new(-1.5f, 0f, z), new(0f, 0f, z), new(0f, height, z), new(-1.5f, height, z), new(0f, height, z + thickness), new(-1.5f, height, z + thickness), new(0f, 0f, z + thickness)],
            [0, 2, 1, 0, 3, 2, 3, 4, 2, 3, 5, 4, 1, 2, 4, 1, 4, 6]), SurfaceMaterial.Wall);
        foreach (float offset in new[] { 0.01f, 0.03f, 0.045f })
        {
            var ball = Ball(world, new Vector3(0.5f, BallRadius + DropHeight, z - 0.5f));
            var target = new Vector3(offset, BallRadius, z);
            StartRolling(world, ball, Vector3.Normalize(target - ball.Position with { Y = BallRadius }) * speed);
            float peak = Peak(world, ball, 40);
            output.WriteLine($"speed {speed} offset {offset}: peak {peak}, end {ball.Position}");
            Assert.True(peak < BallRadius + 0.01f, $"the wall's end threw the ball up to {peak}");
            world.RemoveBody(ball);
        }
    }
}
