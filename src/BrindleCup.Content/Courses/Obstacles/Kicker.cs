using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A kick-back bumper: <c>obstacle kicker at X Z radius R [kick S]</c>, a sprung post of R cells (default
/// 0.3) that throws a ball touching it away at S world units a second (default 2.5) at least.
/// </summary>
public sealed record Kicker(int Line, float X, float Z, float Radius, float Kick) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new("kicker", ObstacleKinds.Settings(("at", 2), ("radius", 1), ("kick", 1)), Read);

    private static Kicker Read(ObstacleLine line)
    {
        var k = new Kicker(line.Line, line.X, line.Z, line.Number("radius", 0.3f), line.Number("kick", 2.5f));
        if (k.Radius <= 0) throw line.Error("radius must be above 0");
        if (k.Kick < 0.5f || k.Kick > 8f) throw line.Error($"kick: expected 0.5..8 world units a second, got {k.Kick}");
        return k;
    }

    public override void Check(CourseFile course)
    {
        base.Check(course);
        ObstacleChecks.Area(course, this, ObstacleChecks.Disc(X, Z, Radius));
    }

    public override void Build(ObstacleSite site)
    {
        float r = Radius * site.Tile;
        float h = site.Course.WallHeight * 1.3f;
        var mb = new MeshBuilder();
        // A post in the world's colour with a bright sprung band round it at the ball's height.
        mb.Cylinder(Vector3.Zero, r, r, h, 20, site.Theme.ObstacleAlt, true, site.Theme.Obstacle);
        mb.Cylinder(new Vector3(0, 0.025f, 0), r + 0.004f, r + 0.004f, 0.05f, 20, new Color(255, 214, 40), false);
        var post = site.Part("Kicker", site.At, mb, "kicker");
        var collide = new WeldedMesh();
        collide.Cylinder(Vector3.Zero, r, h, 20);
        FeatureParts.Solid(post, collide);
        // Reaches a little past the post round a ball's middle: the ball is kicked as it touches.
        post.AddComponent<SphereCollider>(s =>
        {
            s.Radius = r + 0.02f;
            s.Center = new Vector3(0, CourseBuilder.BallRadius, 0);
            s.IsTrigger = true;
        });
        post.AddComponent<Game.KickBack>(k => k.Kick = Kick);
    }
}
