/*
 * Checks how a single body answers to forces, gravity, constraints, kinematic moves, disabling and
 * misuse. Each test builds its own PhysicsWorld, usually with a ball from the PhysicsScenes
 * helpers, changes the body between steps, calls world.Step() and compares the result with
 * hand-worked numbers. A step lasts 0.02 s and default gravity is -20 along y, so a free ball
 * gains -0.4 u/s per step. Tests that switch gravity off do so to leave the effect under test as
 * the only cause of motion.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(1f, 100f)]
    [InlineData(2f, 100f)]
    [InlineData(0.5f, 840f)]
    public void AddForce_ActsOverTheNextStepOnly(float mass, float force)
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var ball = Ball(world, Vector3.Zero);
        ball.Mass = mass;
        ball.AddForce(new Vector3(force, 0f, -force / 2f));
        world.Step();
        // The gain in speed is force / mass * step: 100 / 1 * 0.02 gives 2 u/s in x and -1 u/s in
        // z, and 840 / 0.5 * 0.02 gives 33.6 u/s in x. The tolerance is relative, since float
        // error grows with the speed.
        var expected = new Vector3(force, 0f, -force / 2f) / mass * PhysicsWorld.StepSeconds;
        AssertClose(expected, ball.Velocity, 1e-4f * expected.Length());
        // Without gravity or a new force the velocity must stay put; a force still held after the
        // first step would raise it again here.
        for (int i = 0; i < 5; i++) world.Step();
        AssertClose(expected, ball.Velocity, 1e-4f * expected.Length());
        // The step that applies the force already moves the ball at the new velocity, so six steps
        // count, not five: 2 * 0.02 * 6 = 0.24 in the first case.
        Assert.Equal(expected.X * PhysicsWorld.StepSeconds * 6f, ball.Position.X, 3);
    }

    [Fact]
    public void AddForce_OnAKinematicBody_IsDropped_AndDoesNotLingerUntilItBecomesDynamic()
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var ball = Ball(world, Vector3.Zero);
        ball.IsKinematic = true;
        ball.AddForce(new Vector3(100f, 0f, 0f));
        world.Step();
        Assert.Equal(Vector3.Zero, ball.Velocity);
        ball.IsKinematic = false;
        // A force stored while the body was kinematic would be applied in this step and show up as
        // velocity.
        world.Step();
        Assert.Equal(Vector3.Zero, ball.Velocity);
    }

    [Fact]
    public void Constraints_FreezeXZAndRotation_LeaveOnlyTheHeightFree_UntilReleased()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -0.5f, -0.5f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(0.1f, 0.3f, 0.1f));
        ball.Constraints = BodyConstraints.FreezePositionXZ | BodyConstraints.FreezeRotation;
        ball.Velocity = new Vector3(3f, 0f, 2f);
        ball.AngularVelocity = new Vector3(5f, 5f, 5f);
        // Read before any step: the frozen parts are already missing from the velocity, not just
        // ignored when the world advances.
        Assert.Equal(0f, ball.Velocity.X);
        Assert.Equal(Vector3.Zero, ball.AngularVelocity);
        ball.AddForce(new Vector3(500f, 0f, 500f));
        for (int i = 0; i < 50; i++) world.Step();
        Assert.Equal(0.1f, ball.Position.X, 5);
        Assert.Equal(0.1f, ball.Position.Z, 5);
        Assert.InRange(ball.Position.Y, BallRadius - 0.002f, BallRadius + 0.001f); // fell onto the floor
        Assert.Equal(Quaternion.Identity, ball.Orientation);

        ball.Constraints &= ~(BodyConstraints.FreezePositionXZ | BodyConstraints.FreezeRotation);
        ball.AddForce(new Vector3(50f, 0f, 0f));
        for (int i = 0; i < 5; i++) world.Step();
        Assert.True(ball.Position.X > 0.15f, "released, the ball should move with the force");
    }

    [Fact]
    public void IsKinematic_HoldsTheBallWhereItIs_AndReleasingLetsGravityTakeIt()
    {
        using var world = new PhysicsWorld();
        var ball = Ball(world, new Vector3(0f, 1f, 0f));
        ball.Velocity = new Vector3(1f, 0f, 0f);
        ball.IsKinematic = true;
        Assert.Equal(BodyKind.Kinematic, ball.Kind);
        for (int i = 0; i < 20; i++) world.Step();
        Assert.Equal(new Vector3(0f, 1f, 0f), ball.Position);

        ball.IsKinematic = false;
        Assert.Equal(BodyKind.Dynamic, ball.Kind);
        for (int i = 0; i < 10; i++) world.Step();
        // Ten steps of -20 * 0.02 add up to -4 u/s. That x is still 0 shows that the 1 u/s set
        // before the body became kinematic does not return on release.
        Assert.Equal(-20f * 10 * PhysicsWorld.StepSeconds, ball.Velocity.Y, 3);
        Assert.Equal(0f, ball.Position.X);
    }

    [Fact]
    public void KinematicBallOnTheTee_ReleasedAndStruck_RollsOnTheFloor_NotThroughIt()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        var ball = world.CreateBody(BodyKind.Kinematic, new Vector3(-0.5f, BallRadius, 0f), Quaternion.Identity, "ball");
        ball.AddCollider(new SphereShape(BallRadius), material: SurfaceMaterial.Ball);
        for (int i = 0; i < 30; i++) world.Step();

        ball.IsKinematic = false;
        ball.AddForce(new Vector3(100f, 0f, 0f));
        for (int i = 0; i < 20; i++)
        {
            world.Step();
            // Checked after each step, so a short dip into the floor or a hop off it fails even if
            // the ball has recovered by the end.
            Assert.InRange(ball.Position.Y, BallRadius - 0.002f, BallRadius + 0.001f);
        }
        Assert.True(ball.Position.X > -0.2f, "the stroke should have sent the ball along the floor");
    }

    [Fact]
    public void Gravity_ChangedBetweenSteps_TakesEffectAtTheNextStep()
    {
        using var world = new PhysicsWorld();
        Assert.Equal(new Vector3(0f, -20f, 0f), world.Gravity);
        var ball = Ball(world, new Vector3(0f, 10f, 0f));
        world.Step();
        Assert.Equal(-20f * PhysicsWorld.StepSeconds, ball.Velocity.Y, 4);
        world.Gravity = new Vector3(0f, -50f, 0f);
        world.Step();
        // The first step's -0.4 u/s stays and the new gravity adds -50 * 0.02 = -1, which makes
        // -1.4. Zero gravity then adds nothing and takes nothing away.
        Assert.Equal(-70f * PhysicsWorld.StepSeconds, ball.Velocity.Y, 4);
        world.Gravity = Vector3.Zero;
        world.Step();
        Assert.Equal(-70f * PhysicsWorld.StepSeconds, ball.Velocity.Y, 4);
    }

    [Fact]
    public void KinematicObstacle_MovedToAPose_ArrivesExactly_AndPushesTheBall()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(8, 4, 0.25f, -1f, -0.5f), SurfaceMaterial.Felt);
        var ball = Ball(world, new Vector3(0.3f, BallRadius + DropHeight, 0f));
        var paddle = world.CreateBody(BodyKind.Kinematic, new Vector3(-0.3f, 0.1f, 0f), Quaternion.Identity, "paddle");
        paddle.AddCollider(new BoxShape(new Vector3(0.05f, 0.1f, 0.2f)), material: SurfaceMaterial.Default);
        // Gives the ball time to drop onto the floor before the paddle sets off.
        for (int i = 0; i < 10; i++) world.Step();

        for (int i = 1; i <= 25; i++)
        {
            // Targets lie 0.04 apart, which over a 0.02 s step is 2 u/s. They run from x = -0.26
            // to 0.7, past the ball's start at 0.3.
            var target = new Vector3(-0.3f + i * 0.04f, 0.1f, 0f);
            paddle.MoveTo(target, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f));
            world.Step();
            Assert.True(Vector3.Distance(target, paddle.Position) < 1e-6f, $"paddle at {paddle.Position}, target {target}");
            // A move lasts for one step: the body reports no velocity afterwards, and the next
            // target has to be given anew.
            Assert.Equal(Vector3.Zero, paddle.Velocity);
        }
        Assert.True(ball.Velocity.X > 1f, $"the paddle moving at 2 u/s should have knocked the ball on (v = {ball.Velocity})");
        Assert.True(ball.Position.X > 0.5f);
    }

    [Fact]
    public void Substeps_FollowTheFastestSolidBody_SoNothingTravelsMoreThanFourCentimetresAtOnce()
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var ball = Ball(world, Vector3.Zero);
        var camera = world.CreateBody(BodyKind.Kinematic, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        camera.AddCollider(new SphereShape(0.2f), isTrigger: true);

        world.Step();
        // Two substeps are used even when nothing moves.
        Assert.Equal(2, world.LastSubstepCount);

        // A trigger jumping across the course needs no short steps.
        camera.MoveTo(new Vector3(10f, 1f, 0f), Quaternion.Identity);
        // Ten units in one step is 500 u/s; if triggers counted, steps of 0.04 would take 250
        // substeps.
        world.Step();
        Assert.Equal(2, world.LastSubstepCount);

        ball.Velocity = new Vector3(20f, 0f, 0f);
        world.Step();
        // 20 u/s covers 0.4 units in a step, and 0.4 / 0.04 = 10.
        Assert.Equal(10, world.LastSubstepCount);
    }

    [Fact]
    public void DisabledBody_LeavesTheWorld_AndComesBackAsItWas()
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var ball = Ball(world, new Vector3(0f, 0.5f, 0f));
        ball.Velocity = new Vector3(1f, 0f, 0f);
        ball.Enabled = false;
        for (int i = 0; i < 10; i++) world.Step();
        // The ray points straight down at the ball's place, so a miss means that queries skip a
        // disabled body.
        Assert.False(world.RayCast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out _));
        Assert.Equal(new Vector3(0f, 0.5f, 0f), ball.Position);

        ball.Enabled = true;
        // The body can be hit again at once, before a step has run.
        Assert.True(world.RayCast(new Vector3(0f, 1f, 0f), -Vector3.UnitY, 5f, out var hit));
        Assert.Same(ball, hit.Collider.Body);
        world.Step();
        // The velocity outlived the pause: 1 u/s over one step is 0.02, with nothing added for the
        // ten steps spent disabled.
        Assert.Equal(0.02f, ball.Position.X, 5);
    }

    [Fact]
    public void Misuse_IsRefused()
    {
        using var world = new PhysicsWorld();
        var wall = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<InvalidOperationException>(() => wall.Velocity = Vector3.One);
        Assert.Throws<InvalidOperationException>(() => wall.IsKinematic = true);
        var ball = Ball(world, Vector3.One);
        // A floor shape is refused on a dynamic body, though StaticMesh builds static ones from
        // it.
        Assert.Throws<InvalidOperationException>(() => ball.AddCollider(TiledFloor(1, 1, 1f)));
        Assert.Throws<InvalidOperationException>(() => ball.MoveTo(Vector3.Zero, Quaternion.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() => ball.Mass = 0f);
        world.RemoveBody(ball);
        Assert.DoesNotContain(ball, world.Bodies);
        // A removed body can no longer be moved, even through a reference kept from before.
        Assert.Throws<InvalidOperationException>(() => ball.Position = Vector3.Zero);
    }

    /// <summary>
    /// Bounds the length of the whole error vector, not each component, and prints both vectors on
    /// failure.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
