using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A tube under the course: <c>obstacle teleport at X Z to X2 Z2 [heading DEG]</c>. A moving ball that rolls
/// into the mouth at X Z comes out of the mouth at X2 Z2 at the same speed, heading DEG (0 up the map, 90
/// to the right), or on in the direction it went in when no heading is given. One way: the far mouth takes
/// nothing in.
/// </summary>
public sealed record Teleport(int Line, float X, float Z, float ToX, float ToZ, float? Heading) : Obstacle(Line, X, Z)
{
    /// <summary>Radius of a mouth in world units: a little wider than the cup, so it reads as a way in of its own.</summary>
    public const float Mouth = 0.085f;

    public static readonly ObstacleKind Kind = new("teleport", ObstacleKinds.Settings(("at", 2), ("to", 2), ("heading", 1)), Read);

    private static Teleport Read(ObstacleLine line)
    {
        float heading = line.Number("heading", float.NaN);
        var t = new Teleport(line.Line, line.X, line.Z, line.Number("to", float.NaN, 0), line.Number("to", float.NaN, 1), float.IsNaN(heading) ? null : heading);
        if (float.IsNaN(t.ToX)) throw line.Error("a teleport needs \"to X Z\", where its far mouth is");
        return t;
    }

    public override void Check(CourseFile course)
    {
        base.Check(course);
        float r = Mouth / course.Tile;
        if (new Vector2(ToX - X, ToZ - Z).Length() < 1f)
            throw new CourseFormatException(course.Source, Line, $"the teleport's mouths at {X} {Z} and {ToX} {ToZ} are less than a cell apart");
        ObstacleChecks.Area(course, this, ObstacleChecks.Disc(X, Z, r));
        ObstacleChecks.Area(course, this with { X = ToX, Z = ToZ }, ObstacleChecks.Disc(ToX, ToZ, r));
        var (cc, cr) = course.Cup;
        if ((int)MathF.Floor(ToX) == cc && (int)MathF.Floor(ToZ) == cr)
            throw new CourseFormatException(course.Source, Line, "the teleport comes out on the cup's cell; expected it to leave the ball a putt to make");
    }

    public override void Build(ObstacleSite site)
    {
        var theme = site.Theme;
        var inMouth = new MeshBuilder();
        inMouth.Disc(new Vector3(0, FeatureParts.Marking * 2f, 0), Mouth - 0.012f, 24, new Color(18, 18, 26));
        inMouth.Torus(new Vector3(0, 0.004f, 0), Mouth - 0.006f, 0.006f, 24, 6, theme.Obstacle);
        var mouth = site.Part("Teleport", site.At, inMouth, "tube mouth");

        var exitCell = site.Course.At((int)MathF.Floor(ToX), (int)MathF.Floor(ToZ));
        var exitAt = new Vector3(ToX * site.Tile, exitCell.Level * site.Course.Step, ToZ * site.Tile);
        var outMouth = new MeshBuilder();
        outMouth.Disc(new Vector3(0, FeatureParts.Marking * 2f, 0), Mouth - 0.012f, 24, MeshBuilder.Shade(theme.ObstacleAlt, 0.8f));
        outMouth.Torus(new Vector3(0, 0.004f, 0), Mouth - 0.006f, 0.006f, 24, 6, theme.Obstacle);
        var exit = site.Part("Teleport exit", exitAt, outMouth, "tube exit");

        // Low and narrower than the mouth: the ball is taken when its middle is over the dark opening.
        FeatureParts.Trigger(mouth, new Vector3(Mouth, 0.02f, Mouth), new Vector3(0, 0.01f, 0));
        var direction = Heading is { } h ? FeatureParts.Direction(h) : Vector3.Zero;
        mouth.AddComponent<Game.Teleporter>(t =>
        {
            t.Exit = exit;
            t.ExitDirection = direction;
            t.BallRadius = CourseBuilder.BallRadius;
        });
    }
}
