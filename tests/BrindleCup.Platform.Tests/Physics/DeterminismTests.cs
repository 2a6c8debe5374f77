using System.Numerics;
using BrindleCup.Platform.Physics;
using Xunit.Abstractions;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class DeterminismTests(ITestOutputHelper output)
{
    /// <summary>
    /// The trajectory of <see cref="Shot"/> as it is on this machine kind. A change means the
    /// simulation changed (engine update, contact or step rules): check the other physics tests,
    /// then pin the new value.
    /// </summary>
    private const ulong PinnedShotHash = 0x81B8CE703D70B1EFUL;

    [Fact]
    public void SameShotTwice_GivesTheIdenticalTrajectory()
    {
        var first = Shot(new Vector3(480f, 0f, 110f));
        // Bodies made in between shift the engine's global shape numbering.
        using (var other = new PhysicsWorld())
        {
            StaticMesh(other, TiledFloor(7, 3, 0.3f), SurfaceMaterial.Felt);
            Ball(other, Vector3.One);
        }
        var second = Shot(new Vector3(480f, 0f, 110f));
        Assert.Equal(first.Hash, second.Hash);
        Assert.Equal(first.Path, second.Path);
        Assert.NotEqual(first.Hash, Shot(new Vector3(480f, 0f, 110.01f)).Hash);
    }

    [Fact]
    public void Shot_MatchesItsPinnedTrajectory_InEveryProcess()
    {
        var shot = Shot(new Vector3(480f, 0f, 110f));
        output.WriteLine($"hash 0x{shot.Hash:X16}, path {string.Join(" ", shot.Path.Where((_, i) => i % 25 == 0))} end {shot.Path[^1]}");
        Assert.True(shot.Path.Any(p => p.X > 2.5f), "the shots should have taken the ball over the crest");
        Assert.Equal(PinnedShotHash, shot.Hash);
    }

    /// <summary>
    /// Strokes across a walled course with seams, a ramp up to a plateau (the crest puts the ball
    /// on two surfaces at once, where the order the engine finds contacts in must not matter),
    /// a turning kinematic arm and a cup; until the third stroke has run out.
    /// </summary>
    private static (ulong Hash, List<Vector3> Path) Shot(Vector3 force)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(12, 8, 0.25f, -1.5f, -1f), SurfaceMaterial.Felt);
        var ramp = TiledFloor(4, 8, 0.25f, 1.5f, -1f, 0f, 6f);
        StaticMesh(world, ramp, SurfaceMaterial.Felt);
        StaticMesh(world, TiledFloor(4, 8, 0.25f, 2.5f, -1f, MathF.Tan(6f * MathF.PI / 180f)), SurfaceMaterial.Felt);
        StaticMesh(world, BoxMesh(new Vector3(-1.6f, 0f, -1.1f), new Vector3(3.5f, 0.3f, -1f)), SurfaceMaterial.Wall);
        StaticMesh(world, BoxMesh(new Vector3(-1.6f, 0f, 1f), new Vector3(3.5f, 0.3f, 1.1f)), SurfaceMaterial.Wall);
        BoxWall(world, new Vector3(-1.55f, 0.1f, 0f), new Vector3(0.05f, 0.1f, 1f), SurfaceMaterial.Wall);
        BoxWall(world, new Vector3(3.55f, 0.3f, 0f), new Vector3(0.05f, 0.3f, 1f), SurfaceMaterial.Wall);
        world.CreateBody(BodyKind.Static, new Vector3(1.2f, 0.02f, 0.5f), Quaternion.Identity, "Hole")
            .AddCollider(new BoxShape(new Vector3(0.05f, 0.03f, 0.05f)), isTrigger: true);
        var arm = world.CreateBody(BodyKind.Kinematic, new Vector3(0.5f, 0.08f, 0f), Quaternion.Identity, "arm");
        arm.AddCollider(new BoxShape(new Vector3(0.4f, 0.05f, 0.03f)));

        var ball = Ball(world, new Vector3(-1.2f, BallRadius + DropHeight, -0.6f));
        for (int i = 0; i < 10; i++) world.Step();
        Vector3[] strokes = [force, new(450f, 0f, force.Z * 0.4f), new(-force.X, 0f, -force.Z * 0.5f)];
        int next = 0;

        const ulong offset = 14695981039346656037UL, prime = 1099511628211UL;
        ulong hash = offset;
        var path = new List<Vector3>();
        for (int i = 0; i < 1500; i++)
        {
            if (ball.Velocity.Length() < 0.15f)
            {
                if (next == strokes.Length) break;
                ball.AddForce(strokes[next++]);
            }
            arm.MoveTo(arm.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f));
            world.Step();
            path.Add(ball.Position);
            foreach (float f in new[] { ball.Position.X, ball.Position.Y, ball.Position.Z, ball.Velocity.X, ball.Velocity.Y, ball.Velocity.Z, ball.AngularVelocity.X, world.Overlaps.Count, world.NewContacts.Count })
            {
                hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(f)) * prime;
            }
            foreach (var contact in world.NewContacts) hash = (hash ^ (uint)contact.Other.Id) * prime;
        }
        Assert.Equal(strokes.Length, next);
        return (hash, path);
    }
}
