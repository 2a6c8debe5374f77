/*
 * Turns a bumper line into a fixed round post: Read takes the settings, Check keeps the circle's
 * bounding square inside the map, and Build makes a drawn mesh and a separate collision mesh from
 * one radius and height.
 */
using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>A round rubber post: <c>obstacle bumper at X Z radius R [height H]</c>.</summary>
public sealed record Bumper(int Line, float X, float Z, float Radius, float Height) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new("bumper", ObstacleKinds.Settings(("at", 2), ("radius", 1), ("height", 1)), Read);

    /// <summary>
    /// A height left out stays 0, because Positive tests the minimum only on settings the line
    /// gives; Build takes that 0 as "use 1.5 wall heights".
    /// </summary>
    private static Bumper Read(ObstacleLine line) =>
        new(line.Line, line.X, line.Z, line.Positive("radius", 0.3f, "a radius in cells"), line.Positive("height", 0f, "a height in levels", min: ObstacleLine.SmallestHeight));

    public override void Check(CourseFile course)
    {
        base.Check(course);
        CheckFootprint(course, 2 * Radius, 2 * Radius);
    }

    public override void Build(ObstacleSite site)
    {
        float r = Radius * site.Tile;
        float h = site.Height(Height, site.Course.WallHeight * 1.5f);
        var mb = new MeshBuilder();
        mb.Cylinder(Vector3.Zero, r, r, h, 20, site.Theme.Obstacle, true, site.Theme.ObstacleAlt);
        var post = site.Part("Bumper", site.At, mb, "bumper");
        // Repeats the drawn post's radius, height and 20 sides, so the ball meets the shape the
        // player sees; change both together.
        var collide = new WeldedMesh();
        collide.Cylinder(Vector3.Zero, r, h, 20);
        post.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = collide.Vertices.ToArray();
            c.Indices = collide.Indices.ToArray();
            c.Material = Scenes.Theme.WallMaterial;
        });
    }
}
