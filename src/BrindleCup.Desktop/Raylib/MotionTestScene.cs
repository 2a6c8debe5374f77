using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// "MotionTest": a sea of separate water tiles round a sand bank, two floating islands and a ball on the
/// sand, under a low sun. It shows the renderer's surface motions (the tiles must swell as one sea, the
/// islands bob out of step and their shadows with them) without any game code. A post in front of the
/// ball hides it from the camera, so the ball's silhouette must show through.
/// </summary>
public static class MotionTestScene
{
    public const string Name = "MotionTest";

    public const float TileSize = 4f;

    /// <summary>Where the camera is and what it looks at, for tests that project points into the picture.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 2.4f, -5.5f);

    public static readonly Vector3 CameraTarget = new(0f, 0f, 1.5f);

    public static readonly Vector3[] IslandPositions = { new(-2.6f, 0.6f, 2.5f), new(2.8f, 0.8f, 4f) };

    public static readonly Vector3 BallPosition = new(0f, 0.16f, 0f);

    /// <summary>A dark post standing between the camera and the ball, wide and tall enough to hide all of it.</summary>
    public static readonly Vector3 PostCenter = new(0f, 0.27f, -0.4f);

    public static readonly Vector3 PostSize = new(0.4f, 0.34f, 0.06f);

    public static readonly Color PostColor = new(70, 52, 110);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    internal static void Build(Engine engine)
    {
        engine.CreateObject("Scene Look").AddComponent<SceneLook>(l =>
        {
            l.SkyTop = new Color(80, 140, 226);
            l.SkyHorizon = new Color(200, 226, 246);
            l.Fog = new Color(196, 220, 238);
            l.FogStart = 18f;
            l.FogEnd = 60f;
        });
        var sun = engine.CreateObject("Sun");
        sun.Rotation = Transforms.LookRotation(new Vector3(0.35f, -0.55f, -0.75f), Vector3.UnitY) ?? Quaternion.Identity;
        sun.AddComponent<DirectionalLight>(l => l.Shadows = true);

        // Three by three tiles, each its own object and mesh: the swell is in world space, so they meet.
        for (int i = -1; i <= 1; i++)
        {
            for (int j = 0; j <= 2; j++)
            {
                var tile = engine.CreateObject($"Sea {i},{j}");
                tile.Position = new Vector3(i * TileSize, 0f, j * TileSize);
                tile.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = SeaTile();
                    r.Motion = SurfaceMotion.Water;
                });
            }
        }

        var sand = new MeshBuilder();
        sand.Box(new Vector3(0f, -0.1f, 0f), new Vector3(2.4f, 0.4f, 1.6f), new Color(226, 206, 160));
        engine.CreateObject("Sand").AddComponent<MeshRenderer>(r => r.Mesh = sand.Build("test sand bank"));

        foreach (var at in IslandPositions)
        {
            var island = engine.CreateObject("Island");
            island.Position = at;
            island.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = Island();
                r.Motion = SurfaceMotion.Float;
            });
        }

        var post = new MeshBuilder();
        post.Box(PostCenter, PostSize, PostColor);
        engine.CreateObject("Post").AddComponent<MeshRenderer>(r => r.Mesh = post.Build("test post"));

        var ball = engine.CreateObject("Ball");
        ball.Tag = Renderer3D.BallTag;
        ball.Position = BallPosition;
        var ballMesh = new MeshBuilder();
        ballMesh.Sphere(Vector3.Zero, 0.06f, 16, 24, Color.White);
        ball.AddComponent<MeshRenderer>(r => r.Mesh = ballMesh.Build("test ball"));

        var camera = engine.CreateObject("Main Camera");
        camera.Position = CameraPosition;
        camera.LookAt(CameraTarget, Vector3.UnitY);
        camera.AddComponent<Camera>(c => c.FieldOfView = 60f);
    }

    private static MeshData SeaTile()
    {
        // Fine enough for the swell to show in the outline, coarse enough to cost nothing.
        const int cells = 16;
        var b = new MeshBuilder();
        var deep = new Color(38, 112, 168);
        float h = TileSize / 2f, step = TileSize / cells;
        for (int x = 0; x < cells; x++)
        {
            for (int z = 0; z < cells; z++)
            {
                float x0 = -h + x * step, z0 = -h + z * step;
                b.Floor(x0, z0, x0 + step, z0 + step, 0f, deep);
            }
        }
        return b.Build("test sea tile");
    }

    private static MeshData Island()
    {
        var b = new MeshBuilder();
        // A rock cone hanging point down under a grass cap.
        b.Cylinder(new Vector3(0f, -0.9f, 0f), 0f, 0.8f, 0.9f, 8, new Color(120, 96, 72), caps: false);
        b.Cylinder(Vector3.Zero, 0.8f, 0.8f, 0.12f, 8, new Color(96, 170, 80));
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(0.2f, 0.6f, 0.2f), new Color(130, 90, 60));
        return b.Build("test floating island");
    }
}
