using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

/// <summary>
/// A slow ball running out of speed at the edge of a drop, of water or of the course: it may stop short of
/// the edge, or roll off it, but it never comes to rest with its centre beyond the edge, balanced on the
/// edge's line where nothing holds it up.
/// </summary>
public class EdgeRestTests(ITestOutputHelper output)
{
    public enum Edge
    {
        /// <summary>A higher floor ending in a riser down to a lower floor.</summary>
        Drop,
        /// <summary>The floor ends; beyond lies a water trigger a little lower, which pushes nothing.</summary>
        Water,
        /// <summary>The floor ends with nothing beyond it at all (the course's open edge).</summary>
        CourseEnd,
    }

    /// <summary>Where the ball would stop by the felt's rolling deceleration alone, past the edge (world units).</summary>
    public static TheoryData<Edge, float> Cases()
    {
        var data = new TheoryData<Edge, float>();
        foreach (var edge in Enum.GetValues<Edge>())
            foreach (float beyond in new[] { -0.05f, -0.002f, 0.001f, 0.004f, 0.0065f, 0.012f, 0.022f, 0.04f })
                data.Add(edge, beyond);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ASlowBallAtAnEdge_StopsShortOrRollsOff_NeverRestsBeyondIt(Edge edge, float beyond)
    {
        const float high = 0.1f, start = -0.4f;
        using var world = new PhysicsWorld();
        // The floor ends at x = 0 along z; tiles are felt.
        StaticMesh(world, TiledFloor(8, 4, 0.25f, -2f, -0.5f, high), SurfaceMaterial.Felt);
        if (edge == Edge.Drop)
        {
            StaticMesh(world, Quad(new(0f, 0f, 0.5f), new(0f, 0f, -0.5f), new(0f, high, -0.5f), new(0f, high, 0.5f)), SurfaceMaterial.Felt);
            StaticMesh(world, TiledFloor(8, 4, 0.25f, 0f, -0.5f), SurfaceMaterial.Felt);
        }
        if (edge == Edge.Water)
        {
            var water = world.CreateBody(BodyKind.Static, new Vector3(0.5f, high - 0.06f, 0f), Quaternion.Identity, "water");
            water.AddCollider(new BoxShape(new Vector3(0.5f, 0.05f, 0.5f)), isTrigger: true);
        }
        var ball = Ball(world, new Vector3(start, high + BallRadius, 0.011f));
        // v² = 2 a s: the felt's deceleration alone would stop it `beyond` past the edge.
        float speed = MathF.Sqrt(2f * SurfaceMaterial.Felt.RollingDeceleration * (-start + beyond));
        StartRolling(world, ball, new Vector3(speed, 0f, 0f));
        for (int i = 0; i < 400; i++) world.Step();

        var at = ball.Position;
        output.WriteLine($"{edge}, stop {beyond * 1000:0.0} mm past: ends at x {at.X * 1000:0.0} mm, y {at.Y:0.000}, speed {ball.Velocity.Length():0.000}");
        bool fellOff = at.Y < high;
        Assert.True(fellOff || at.X <= 0.0005f, $"the ball rests with its centre {at.X * 1000:0.0} mm beyond the edge");
        if (beyond < -0.02f) Assert.False(fellOff, "a ball that stops well short of the edge must stay on the floor");
    }
}
