/*
 * Checks which trigger contacts the world reports in Overlaps, and that triggers leave motion
 * alone. Overlaps holds ordered pairs, so one contact appears twice, once from each collider's
 * side, and CountPair counts a single direction. The list describes the latest Step: each test
 * changes the scene, steps, and only then reads it. The cases run from a ball at rest and a ball
 * too fast to be caught at a step's end to kinematic, static and disabled colliders.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Compares collider references in the given order, so a result of 1 means reported exactly
    /// once in that direction; swapped arguments look at the other entry.
    /// </summary>
    private static int CountPair(PhysicsWorld world, PhysicsCollider a, PhysicsCollider b) =>
        world.Overlaps.Count(o => o.Collider == a && o.Other == b);

    [Fact]
    public void Ball_RestingInATrigger_IsReportedOnceEachWayInEveryStep_ForLongAfterItStops()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -0.5f, -0.5f), SurfaceMaterial.Felt);
        var cupBody = world.CreateBody(BodyKind.Static, new Vector3(0f, 0.02f, 0f), Quaternion.Identity, "Hole");
        // The box reaches from y = -0.03 to 0.07 and 0.1 to each side, so a ball resting on the
        // floor at its middle is inside it.
        var cup = cupBody.AddCollider(new BoxShape(new Vector3(0.1f, 0.05f, 0.1f)), isTrigger: true);
        var ball = Ball(world, new Vector3(0f, BallRadius + DropHeight, 0f));
        var ballCollider = ball.Colliders[0];

        // Ten seconds: far past the engine's one second before a still body may sleep.
        for (int i = 0; i < 500; i++)
        {
            world.Step();
            Assert.Equal(1, CountPair(world, ballCollider, cup));
            Assert.Equal(1, CountPair(world, cup, ballCollider));
        }
        Assert.Equal(0f, ball.Velocity.Length(), 3);

        // The ball at rest as the game leaves it: stopped and frozen but for height.
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        ball.Constraints = BodyConstraints.FreezePositionXZ | BodyConstraints.FreezeRotation;
        // Frozen and without speed, the ball gives the engine no movement to notice, yet the
        // overlap has to stay in the list for another four seconds.
        for (int i = 0; i < 200; i++)
        {
            world.Step();
            Assert.Equal(1, CountPair(world, ballCollider, cup));
        }
    }

    [Fact]
    public void Ball_CrossingANarrowTriggerAtFullSpeed_IsReportedEvenBetweenStepEnds()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(16, 2, 0.25f, -1f, -0.25f), SurfaceMaterial.Felt);
        // The strip is 0.02 wide, while the ball covers about 0.4 a step: from x = -0.5 its steps
        // end near 0.3 and 0.7, on either side of the strip at 0.5. A check made only at the ends
        // of steps would miss it.
        var strip = world.CreateBody(BodyKind.Static, new Vector3(0.5f, 0.05f, 0f), Quaternion.Identity, "strip")
            .AddCollider(new BoxShape(new Vector3(0.01f, 0.1f, 0.25f)), isTrigger: true);
        var ball = Ball(world, new Vector3(-0.5f, BallRadius + DropHeight, 0f));
        StartRolling(world, ball, new Vector3(20f, 0f, 0f));

        int reports = 0;
        for (int i = 0; i < 10; i++)
        {
            world.Step();
            reports += CountPair(world, ball.Colliders[0], strip);
        }
        Assert.True(ball.Position.X > 1f, "the ball should have passed the strip");
        // Exactly one: the crossing must be reported, and not again in the step after it.
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Triggers_NeverPush_TheBallRollsThroughUnchanged()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(16, 2, 0.25f, -1f, -0.25f), EndlessFelt);
        // A solid wall mesh right across the ball's path, turned into a trigger after it was made;
        // if the flag were not taken up, the ball would bounce. The sphere further on covers a
        // second kind of shape.
        StaticMesh(world, BoxMesh(new Vector3(0.2f, 0f, -0.2f), new Vector3(0.3f, 0.3f, 0.2f)), SurfaceMaterial.Wall).Colliders[0].IsTrigger = true;
        world.CreateBody(BodyKind.Static, new Vector3(0.6f, 0.05f, 0f), Quaternion.Identity).AddCollider(new SphereShape(0.1f), isTrigger: true);
        var ball = Ball(world, new Vector3(-0.5f, BallRadius + DropHeight, 0f));
        StartRolling(world, ball, new Vector3(3f, 0f, 0f));
        // Taken after StartRolling, so settling does not count. The endless felt takes no speed
        // away, which is why the x speed can be held to four decimals.
        var before = ball.Velocity;
        bool sawOverlap = false;
        for (int i = 0; i < 25; i++)
        {
            world.Step();
            sawOverlap |= world.Overlaps.Count > 0;
        }
        // Guards the test itself: without an overlap, unchanged speed would prove nothing.
        Assert.True(sawOverlap);
        Assert.True(ball.Position.X > 0.9f);
        Assert.Equal(before.X, ball.Velocity.X, 4);
        Assert.Equal(0f, ball.Velocity.Y, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicTrigger_TouchingStaticScenery_IsReportedEachStep_UntilItMovesAway(bool wallIsMesh)
    {
        using var world = new PhysicsWorld();
        // Both forms fill the same space, with the near face at x = 1.
        var wall = wallIsMesh
            ? StaticMesh(world, BoxMesh(new Vector3(1f, 0f, -1f), new Vector3(1.1f, 0.3f, 1f)), SurfaceMaterial.Wall, "wall")
            : BoxWall(world, new Vector3(1.05f, 0.15f, 0f), new Vector3(0.05f, 0.15f, 1f), SurfaceMaterial.Wall, "wall");
        var camera = world.CreateBody(BodyKind.Kinematic, new Vector3(0f, 0.2f, 0f), Quaternion.Identity, "Main Camera");
        var volume = camera.AddCollider(new SphereShape(0.2f), isTrigger: true);
        var wallCollider = wall.Colliders[0];

        world.Step();
        Assert.Empty(world.Overlaps);

        // The sphere of radius 0.2 now reaches x = 1.05, 0.05 into the wall. It stands still from
        // here on, so the pair has to be reported without any movement.
        camera.Position = new Vector3(0.85f, 0.2f, 0.3f);
        for (int i = 0; i < 50; i++)
        {
            world.Step();
            Assert.Equal(1, CountPair(world, volume, wallCollider));
            Assert.Equal(1, CountPair(world, wallCollider, volume));
            Assert.Equal("wall", world.Overlaps.Single(o => o.Collider == volume).Other.Owner);
        }

        // Now it reaches x = 0.95, short of the wall, and the very next step must drop both
        // entries.
        camera.Position = new Vector3(0.75f, 0.2f, 0.3f);
        world.Step();
        Assert.Empty(world.Overlaps);
    }

    [Fact]
    public void StaticTrigger_OnStaticScenery_IsNotReported()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(2, 2, 0.5f, -0.5f, -0.5f), SurfaceMaterial.Felt);
        // The box crosses the floor at y = 0, so the shapes do overlap; the pair is left out
        // because neither body can move.
        world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity).AddCollider(new BoxShape(new Vector3(0.2f)), isTrigger: true);
        world.Step();
        Assert.Empty(world.Overlaps);
    }

    [Fact]
    public void DisabledBodiesAndColliders_LeaveTheOverlaps()
    {
        // Without gravity the ball stays at the centre of the box and needs no floor, so the one
        // pair in this world is the ball and the trigger.
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        var trigger = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity).AddCollider(new BoxShape(new Vector3(0.2f)), isTrigger: true);
        var ball = Ball(world, Vector3.Zero);
        world.Step();
        // One contact, listed from both sides.
        Assert.Equal(2, world.Overlaps.Count);

        // A change to Enabled is looked for after the next Step, first on the body and then on the
        // collider, and undoing both must bring the pair back.
        ball.Enabled = false;
        world.Step();
        Assert.Empty(world.Overlaps);

        ball.Enabled = true;
        trigger.Enabled = false;
        world.Step();
        Assert.Empty(world.Overlaps);

        trigger.Enabled = true;
        world.Step();
        Assert.Equal(2, world.Overlaps.Count);
    }
}
