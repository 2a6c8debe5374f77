/*
 * Casts rays at a tiled floor, a cup trigger, a ball and a turned box, and compares the reported
 * collider, distance, point and normal with values worked out from the geometry. CupScene builds
 * the world that several tests share, with the mesh from CupFan as its trigger, and passes
 * ownership to the caller, which has to dispose it; the other tests build a smaller world inline.
 * The tests call no step before casting, so a ray has to find bodies where they were created or
 * last assigned.
 */
using System.Numerics;
using BrindleCup.Platform.Physics;
using static BrindleCup.Platform.Tests.Support.PhysicsScenes;

namespace BrindleCup.Platform.Tests.Physics;

public class RayCastTests
{
    /// <summary>A cup trigger as a fan of eight triangles meeting at (0, 0.01, 0), just above the floor.</summary>
    private static MeshShape CupFan()
    {
        var vertices = new List<Vector3> { new(0f, 0.01f, 0f) };
        for (int i = 0; i < 8; i++)
        {
            // The negative angle sets the winding: with the centre first, rim corners running from
            // +x towards -z give normals along +y. Positive angles would turn the faces down, and
            // a ray from above would meet their back sides.
            float a = -i * MathF.PI / 4f;
            vertices.Add(new Vector3(0.06f * MathF.Cos(a), 0.01f, 0.06f * MathF.Sin(a)));
        }
        var indices = new List<int>();
        // The modulo closes the fan: the last triangle (i = 7) is 0, 8, 1 and so reuses the first
        // rim corner.
        for (int i = 0; i < 8; i++) indices.AddRange([0, 1 + i, 1 + (i + 1) % 8]);
        return new MeshShape(vertices, indices);
    }

    /// <summary>
    /// The ball stands at (0.3, 0.3), well outside the cup's 0.06 radius, so a ray down through it
    /// meets ball and floor but not the trigger.
    /// </summary>
    private static (PhysicsWorld World, PhysicsBody Ball) CupScene()
    {
        var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -0.5f, -0.5f), SurfaceMaterial.Felt, "Floor");
        world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, "Hole").AddCollider(CupFan(), isTrigger: true);
        var ball = Ball(world, new Vector3(0.3f, BallRadius, 0.3f));
        return (world, ball);
    }

    public static TheoryData<float, float> CupPoints() => new()
    {
        { 0f, 0f },                                               // the corner all eight triangles share
        { 0.03f, 0f },                                            // along a shared edge
        { 0.03f * MathF.Cos(MathF.PI / 4f), -0.03f * MathF.Sin(MathF.PI / 4f) }, // along a diagonal shared edge
        { 0.06f, 0f },                                            // an outer corner
        { 0.012f, 0.007f },                                       // inside a face
    };

    [Theory]
    [MemberData(nameof(CupPoints))]
    public void DownwardRay_OverTheCup_HitsItsTrigger_EvenExactlyOnEdgesAndCorners(float x, float z)
    {
        var (world, ball) = CupScene();
        using var owned = world;
        // The ray starts at the ball's own centre, as a game query from the ball would, hence the
        // ignore argument below.
        ball.Position = new Vector3(x, 0.2f, z);

        Assert.True(world.RayCast(ball.Position, -Vector3.UnitY, float.PositiveInfinity, out var hit, ignore: ball));
        Assert.Equal("Hole", hit.Collider.Owner);
        Assert.True(hit.Collider.IsTrigger);
        // From y = 0.2 the cup at 0.01 is 0.19 away and the floor 0.2, so four decimals tell the
        // two apart. A ray slipping between two triangles would report the floor instead.
        Assert.Equal(0.19f, hit.Distance, 4);
        Assert.Equal(x, hit.Point.X, 5);
        Assert.Equal(0.01f, hit.Point.Y, 5);
        Assert.Equal(z, hit.Point.Z, 5);
        Assert.Equal(1f, hit.Normal.Y, 5);
    }

    /// <summary>
    /// Tiles are 0.25 wide from -0.5 on, so multiples of 0.25 are corners where tiles meet and
    /// (0.125, 0.125) is the middle of a tile, which either diagonal crosses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.1f, 0.1f)]
    public void DownwardRay_OnTileSeamsAndDiagonals_HitsTheFloor(float x, float z)
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -0.5f, -0.5f), SurfaceMaterial.Felt, "Floor");
        Assert.True(world.RayCast(new Vector3(x, 1f, z), -Vector3.UnitY, 5f, out var hit));
        Assert.Equal("Floor", hit.Collider.Owner);
        Assert.Equal(1f, hit.Distance, 5);
    }

    [Fact]
    public void Ray_FromInsideTheBall_DoesNotSeeTheBall()
    {
        var (world, ball) = CupScene();
        using var owned = world;
        // No ignore is passed here: a ray starting inside the sphere must skip it unaided and
        // reach the floor one radius below.
        Assert.True(world.RayCast(ball.Position, -Vector3.UnitY, float.PositiveInfinity, out var hit));
        Assert.Equal("Floor", hit.Collider.Owner);
        Assert.Equal(BallRadius, hit.Distance, 4);
    }

    [Fact]
    public void Ray_ReportsTheNearestCollider_AndHonoursIgnoreAndMaxDistance()
    {
        var (world, ball) = CupScene();
        using var owned = world;
        var from = new Vector3(0.3f, 1f, 0.3f);

        Assert.True(world.RayCast(from, -Vector3.UnitY, 10f, out var hit));
        Assert.Equal("ball", hit.Collider.Owner);
        // The ball rests on y = 0, so its top is at two radii and the ray from y = 1 travels the
        // rest.
        Assert.Equal(1f - 2f * BallRadius, hit.Distance, 4);
        Assert.Equal(Vector3.UnitY, hit.Normal);

        Assert.True(world.RayCast(from, -Vector3.UnitY, 10f, out hit, ignore: ball));
        Assert.Equal("Floor", hit.Collider.Owner);

        // A reach of 0.5 ends above the ball, and upwards there is nothing to hit.
        Assert.False(world.RayCast(from, -Vector3.UnitY, 0.5f, out _));
        Assert.False(world.RayCast(from, Vector3.UnitY, 10f, out _));
    }

    [Fact]
    public void Ray_FromBelowTheFloor_PassesThroughItsBackFaces()
    {
        using var world = new PhysicsWorld();
        StaticMesh(world, TiledFloor(4, 4, 0.25f, -0.5f, -0.5f), SurfaceMaterial.Felt, "Floor");
        // The floor's plane is 1 away and within the reach of 5, so a miss can come only from mesh
        // triangles being one-sided.
        Assert.False(world.RayCast(new Vector3(0.1f, -1f, 0.1f), Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void Ray_AgainstATurnedBox_HitsItsFace()
    {
        using var world = new PhysicsWorld();
        float turn = MathF.PI / 6f;
        var box = world.CreateBody(BodyKind.Static, new Vector3(1f, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn), "box");
        box.AddCollider(new BoxShape(new Vector3(0.1f, 0.1f, 0.1f)));
        Assert.True(world.RayCast(Vector3.Zero, Vector3.UnitX, 5f, out var hit));
        Assert.Equal("box", hit.Collider.Owner);
        // The box's -x face lies 0.1 from its centre along a normal turned by 30 degrees, so along
        // the x axis it is met 0.1 / cos 30° = 0.1155 before the centre, at about 0.8845. The
        // normal there is (-0.866, 0, 0.5).
        Assert.Equal(1f - 0.1f / MathF.Cos(turn), hit.Distance, 4);
        Assert.Equal(-MathF.Cos(turn), hit.Normal.X, 4);
        Assert.Equal(MathF.Sin(turn), hit.Normal.Z, 4);
    }
}
