using System.Numerics;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Platform.Tests.Support;

/// <summary>Small courses and a ball for the physics tests, in world units.</summary>
internal static class PhysicsScenes
{
    public const float BallRadius = 0.05f;

    /// <summary>
    /// Balls are dropped from this height before a roll, so they sink into the floor as a ball
    /// landing from a stroke does: a ball placed exactly touching hides edge bumps.
    /// </summary>
    public const float DropHeight = 0.003f;

    /// <summary>Grips like felt but never slows the ball, so a roll crosses many seams at one speed.</summary>
    public static readonly SurfaceMaterial EndlessFelt = new(0.6f, 0f, 0f);

    /// <summary>
    /// Square tiles of <paramref name="tile"/> size, each its own two triangles with its own
    /// corners (nothing shared in the index buffer), alternating diagonals so the ball meets
    /// edges in every direction. The surface runs from (x0, z0) and may be tilted about z.
    /// </summary>
    public static MeshShape TiledFloor(int tilesX, int tilesZ, float tile, float x0 = 0f, float z0 = 0f, float height = 0f, float slopeDegrees = 0f)
    {
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        float slope = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        for (int i = 0; i < tilesX; i++)
        for (int j = 0; j < tilesZ; j++)
        {
            float xa = x0 + i * tile, xb = xa + tile, za = z0 + j * tile, zb = za + tile;
            int n = vertices.Count;
            vertices.Add(new Vector3(xa, height + (xa - x0) * slope, za));
            vertices.Add(new Vector3(xb, height + (xb - x0) * slope, za));
            vertices.Add(new Vector3(xb, height + (xb - x0) * slope, zb));
            vertices.Add(new Vector3(xa, height + (xa - x0) * slope, zb));
            // Counter-clockwise seen from above: normal +y.
            if ((i + j) % 2 == 0) indices.AddRange([n, n + 2, n + 1, n, n + 3, n + 2]);
            else indices.AddRange([n, n + 3, n + 1, n + 1, n + 3, n + 2]);
        }
        return new MeshShape(vertices, indices);
    }

    /// <summary>A quad from its four corners, counter-clockwise seen from its front.</summary>
    public static MeshShape Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => new([a, b, c, d], [0, 1, 2, 0, 2, 3]);

    public static PhysicsBody StaticMesh(PhysicsWorld world, MeshShape mesh, SurfaceMaterial material, object? owner = null)
    {
        var body = world.CreateBody(BodyKind.Static, Vector3.Zero, Quaternion.Identity, owner);
        body.AddCollider(mesh, material: material);
        return body;
    }

    public static PhysicsBody Ball(PhysicsWorld world, Vector3 position, object? owner = null)
    {
        var ball = world.CreateBody(BodyKind.Dynamic, position, Quaternion.Identity, owner ?? "ball");
        ball.Mass = 1f;
        ball.AngularDamping = 0f;
        ball.AddCollider(new SphereShape(BallRadius), material: SurfaceMaterial.Ball);
        return ball;
    }

    /// <summary>Lets a ball come to rest where it is, then sets it rolling (spin matched to speed) over ground facing <paramref name="up"/>.</summary>
    public static void StartRolling(PhysicsWorld world, PhysicsBody ball, Vector3 velocity, Vector3? up = null, int settleSteps = 25)
    {
        for (int i = 0; i < settleSteps; i++) world.Step();
        var n = up ?? Vector3.UnitY;
        ball.Velocity = velocity;
        ball.AngularVelocity = Vector3.Cross(n, velocity) / BallRadius;
    }

    public static float HeadingDegrees(Vector3 v) => MathF.Atan2(v.Z, v.X) * 180f / MathF.PI;

    /// <summary>A thin box wall as a solid static body.</summary>
    public static PhysicsBody BoxWall(PhysicsWorld world, Vector3 centre, Vector3 halfExtents, SurfaceMaterial material, object? owner = null)
    {
        var wall = world.CreateBody(BodyKind.Static, centre, Quaternion.Identity, owner);
        wall.AddCollider(new BoxShape(halfExtents), material: material);
        return wall;
    }

    /// <summary>A closed box made of triangles (outward faces), for walls built as meshes.</summary>
    public static MeshShape BoxMesh(Vector3 min, Vector3 max)
    {
        Vector3[] v =
        [
            new(min.X, min.Y, min.Z), new(max.X, min.Y, min.Z), new(max.X, max.Y, min.Z), new(min.X, max.Y, min.Z),
            new(min.X, min.Y, max.Z), new(max.X, min.Y, max.Z), new(max.X, max.Y, max.Z), new(min.X, max.Y, max.Z),
        ];
        int[] i =
        [
            0, 3, 2, 0, 2, 1, // -z
            4, 5, 6, 4, 6, 7, // +z
            0, 4, 7, 0, 7, 3, // -x
            1, 2, 6, 1, 6, 5, // +x
            3, 7, 6, 3, 6, 2, // +y
            0, 1, 5, 0, 5, 4, // -y
        ];
        return new MeshShape(v, i);
    }
}
