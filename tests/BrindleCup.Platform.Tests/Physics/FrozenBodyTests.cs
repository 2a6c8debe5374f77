using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

/// <summary>
/// A ball parked between strokes has its x/z position and its rotation frozen. Moving obstacles
/// still sweep through where it lies; a frozen axis must take no push, and the free vertical
/// axis must not take the whole push instead.
/// </summary>
public class FrozenBodyTests(ITestOutputHelper output)
{
    private const BodyConstraints Parked = BodyConstraints.FreezePositionXZ | BodyConstraints.FreezeRotation;

    public enum Obstacle
    {
        /// <summary>A bar turning about a post, through the ball at its height.</summary>
        Spinner,

        /// <summary>A block sliding to and fro across the ball.</summary>
        Slider,

        /// <summary>A blade turning about a horizontal hub, coming down onto the ball.</summary>
        Windmill,
    }

    [Theory]
    [InlineData(Obstacle.Spinner, 90f)]
    [InlineData(Obstacle.Spinner, 360f)]
    [InlineData(Obstacle.Slider, 0.5f)]
    [InlineData(Obstacle.Slider, 2f)]
    [InlineData(Obstacle.Windmill, 90f)]
    [InlineData(Obstacle.Windmill, 270f)]
    public void ParkedBall_MetByAMovingObstacle_StaysOnTheCourse(Obstacle kind, float speed)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 8, 0.25f, -1f, -1f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(0.3f, BallRadius + DropHeight, 0.02f));
        for (int i = 0; i < 25; i++) world.Step();
        var rest = ball.Position;
        ball.Constraints = Parked;

        PhysicsBody obstacle;
        Func<int, (Vector3, Quaternion)> pose;
        switch (kind)
        {
            case Obstacle.Spinner:
                obstacle = world.CreateBody(BodyKind.Kinematic, new Vector3(0f, 0.064f, 0f), Quaternion.Identity, "spinner");
                obstacle.AddCollider(new BoxShape(new Vector3(0.5f, 0.06f, 0.03f)), material: SurfaceMaterial.Wall);
                pose = i => (new Vector3(0f, 0.064f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * speed * MathF.PI / 180f * PhysicsWorld.StepSeconds));
                break;
            case Obstacle.Slider:
                obstacle = world.CreateBody(BodyKind.Kinematic, new Vector3(-0.3f, 0.06f, 0f), Quaternion.Identity, "slider");
                obstacle.AddCollider(new BoxShape(new Vector3(0.1f, 0.06f, 0.1f)), material: SurfaceMaterial.Wall);
                // To and fro over 1.2 u at the given peak speed.
                pose = i => (new Vector3(0.3f - 0.6f * MathF.Cos(i * PhysicsWorld.StepSeconds * speed / 0.6f), 0.06f, 0f), Quaternion.Identity);
                break;
            default:
                obstacle = world.CreateBody(BodyKind.Kinematic, new Vector3(0.3f, 0.3f, 0f), Quaternion.Identity, "windmill");
                obstacle.AddCollider(new BoxShape(new Vector3(0.035f, 0.14f, 0.015f)) { LocalPosition = new Vector3(0f, -0.15f, 0f) }, material: SurfaceMaterial.Wall);
                pose = i => (new Vector3(0.3f, 0.3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * speed * MathF.PI / 180f * PhysicsWorld.StepSeconds));
                break;
        }

        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 400; i++)
        {
            var (p, q) = pose(i + 1);
            obstacle.MoveTo(p, q);
            world.Step();
            var at = ball.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"step {i}: the ball is at {at}");
            low = MathF.Min(low, at.Y);
            high = MathF.Max(high, at.Y);
            Assert.Equal(rest.X, at.X);
            Assert.Equal(rest.Z, at.Z);
        }
        output.WriteLine($"{kind} at {speed}: height between {low} and {high} (rest {rest.Y})");
        Assert.True(low > rest.Y - 0.02f, $"the ball was pushed down to {low}");
        Assert.True(high < rest.Y + 0.15f, $"the ball was thrown up to {high}");
    }

    [Fact]
    public void ParkedBall_ReleasedWhileAnObstacleOverlapsIt_IsNotShotAway()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 8, 0.25f, -1f, -1f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(0.3f, BallRadius + DropHeight, 0f));
        for (int i = 0; i < 25; i++) world.Step();
        ball.Constraints = Parked;
        var bar = world.CreateBody(BodyKind.Kinematic, new Vector3(0.3f, 0.064f, 0.2f), Quaternion.Identity, "slider");
        bar.AddCollider(new BoxShape(new Vector3(0.2f, 0.06f, 0.03f)), material: SurfaceMaterial.Wall);
        for (int i = 1; i <= 20; i++)
        {
            bar.MoveTo(new Vector3(0.3f, 0.064f, 0.2f - i * 0.01f), Quaternion.Identity);
            world.Step();
        }
        // The bar now lies across the ball; the stroke frees it.
        ball.Constraints = BodyConstraints.None;
        float fastest = 0f, high = float.MinValue;
        for (int i = 0; i < 100; i++)
        {
            world.Step();
            fastest = MathF.Max(fastest, ball.Velocity.Length());
            high = MathF.Max(high, ball.Position.Y);
        }
        output.WriteLine($"fastest {fastest}, highest {high}");
        Assert.True(fastest < 3f, $"the ball left the bar at {fastest} u/s");
        Assert.True(high < 0.2f, $"the ball rose to {high}");
    }

    /// <summary>
    /// A box's side is upright, so a parked ball resting against it has a contact that acts
    /// almost wholly on frozen axes: the engine's effective mass along it is next to nothing and
    /// the ball was shot some 10^10 units up in one step (with none at all, the division gives
    /// not a number).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ParkedBall_RestingAgainstABox_StaysPut(bool boxIsKinematic)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 8, 0.25f, -1f, -1f), SurfaceMaterial.Felt);
        var box = world.CreateBody(boxIsKinematic ? BodyKind.Kinematic : BodyKind.Static, new Vector3(0.2f, 0.1f, 0f), Quaternion.Identity, "box");
        box.AddCollider(new BoxShape(new Vector3(0.1f, 0.1f, 0.1f)), material: SurfaceMaterial.Wall);
        // Parked as it settles, a few millimetres into the box's side.
        var ball = Ball(world, new Vector3(0.1f - BallRadius + 0.004f, BallRadius, 0f));
        ball.Constraints = Parked;
        var rest = ball.Position;
        for (int i = 0; i < 100; i++)
        {
            if (boxIsKinematic) box.MoveTo(box.Position, Quaternion.Identity);
            world.Step();
            var at = ball.Position;
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z), $"step {i}: the ball is at {at}");
            Assert.True(Vector3.Distance(rest, at) < 0.005f, $"step {i}: the ball moved from {rest} to {at}");
        }
    }
}
