/*
 * Checks which contacts the world reports as new while a ball lands, rolls or hits a wall.
 * NewContacts is gathered after each step, since it tells of that step alone. A touch yields two
 * events, one seen from each collider with opposite normals, so the tests pick a side by
 * Collider.Body before they assert.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class ContactEventTests
{
    [Fact]
    public void BallLandingOnTheFloor_ReportsOneNewContactWithItsImpactSpeed_ThenNoneWhileItRolls()
    {
        using var world = new PhysicsWorld();
        var floor = StaticMesh(world, TiledFloor(8, 8, 0.25f, -1f, -1f), SurfaceMaterial.Felt, "floor");
        var ball = Ball(world, new Vector3(0.0123f, 0.2f + BallRadius, 0.0456f));
        var events = new List<ContactEvent>();
        for (int i = 0; i < 30; i++)
        {
            world.Step();
            events.AddRange(world.NewContacts);
        }
        var landing = Assert.Single(events, e => e.Collider.Body == ball);
        Assert.Same(floor, landing.Other.Body);
        // A fall of 0.2 under gravity 20 ends at sqrt(2 * 20 * 0.2), about 2.83 u/s. The 5 %
        // either way leaves room for the impact falling between whole steps.
        Assert.InRange(landing.ApproachSpeed, MathF.Sqrt(2f * 20f * 0.2f) * 0.95f, MathF.Sqrt(2f * 20f * 0.2f) * 1.05f);
        Assert.Equal(1f, landing.Normal.Y, 4);
        Assert.Equal(0f, landing.Point.Y, 2);
        var mirrored = Assert.Single(events, e => e.Collider.Body == floor);
        Assert.Same(ball.Colliders[0], mirrored.Other);
        Assert.Equal(-1f, mirrored.Normal.Y, 4);

        ball.Velocity = new Vector3(2f, 0f, 1f);
        for (int i = 0; i < 40; i++)
        {
            world.Step();
            // The ball is still touching the floor, and a contact that lasts is not new.
            Assert.Empty(world.NewContacts);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BallHittingAWall_ReportsTheImpact_AndTriggersNever(bool wallIsMesh)
    {
        using var world = new PhysicsWorld { Gravity = Vector3.Zero };
        // Both walls have their near face at x = 0.5, so the same numbers hold for the mesh and
        // the box.
        var wall = wallIsMesh
            ? StaticMesh(world, BoxMesh(new Vector3(0.5f, -0.5f, -0.5f), new Vector3(0.6f, 0.5f, 0.5f)), SurfaceMaterial.Wall, "wall")
            : BoxWall(world, new Vector3(0.55f, 0f, 0f), new Vector3(0.05f, 0.5f, 0.5f), SurfaceMaterial.Wall, "wall");
        // The trigger sits in the ball's path at x = 0.25, so the ball must cross it before it
        // reaches the wall.
        world.CreateBody(BodyKind.Static, new Vector3(0.25f, 0f, 0f), Quaternion.Identity).AddCollider(new BoxShape(new Vector3(0.1f)), isTrigger: true);
        var ball = Ball(world, Vector3.Zero);
        ball.Velocity = new Vector3(5f, 0f, 0f);
        var events = new List<ContactEvent>();
        for (int i = 0; i < 20; i++)
        {
            world.Step();
            events.AddRange(world.NewContacts);
        }
        var hit = Assert.Single(events, e => e.Collider.Body == ball);
        Assert.Equal("wall", hit.Other.Owner);
        Assert.Equal(5f, hit.ApproachSpeed, 1);
        Assert.Equal(-1f, hit.Normal.X, 3);
        // The wall's two mirrored events are the whole list, so crossing the trigger added none.
        Assert.Equal(2, events.Count);
    }
}
