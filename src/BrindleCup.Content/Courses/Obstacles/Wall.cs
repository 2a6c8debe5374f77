using System.Numerics;
using BrindleCup.Content.Meshes;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A straight wall off the cell grid: <c>obstacle wall at X Z to X2 Z2 [height H]</c>, from one point to the
/// other (in cells), as thick and as high as the course's walls unless H levels are given. Across a corner
/// it makes a 45° cushion; down the middle of a green, a diagonal bank to play off.
/// </summary>
public sealed record Wall(int Line, float X, float Z, float ToX, float ToZ, float Height) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new("wall", ObstacleKinds.Settings(("at", 2), ("to", 2), ("height", 1)), Read);

    private static Wall Read(ObstacleLine line)
    {
        var w = new Wall(line.Line, line.X, line.Z, line.Number("to", float.NaN, 0), line.Number("to", float.NaN, 1), line.Number("height", 0f));
        if (float.IsNaN(w.ToX)) throw line.Error("a wall needs \"to X Z\", where it ends");
        if (w.Height < 0) throw line.Error("height must not be below 0");
        return w;
    }

    public override void Check(CourseFile course)
    {
        base.Check(course);
        float length = new Vector2(ToX - X, ToZ - Z).Length();
        if (length * course.Tile < 0.1f)
            throw new CourseFormatException(course.Source, Line, $"the wall from {X} {Z} to {ToX} {ToZ} is {length:0.##} cells long; expected at least {0.1f / course.Tile:0.##}");
        // The wall stands where its middle is; it must keep to that floor and inside the walls all the way.
        var mid = this with { X = (X + ToX) / 2f, Z = (Z + ToZ) / 2f };
        ObstacleChecks.Area(course, mid, ObstacleChecks.Band(X, Z, ToX, ToZ, CourseBuilder.WallThickness / course.Tile));
    }

    public override void Build(ObstacleSite site)
    {
        float t = site.Tile;
        var from = new Vector3(X * t, 0, Z * t);
        var to = new Vector3(ToX * t, 0, ToZ * t);
        var along = Vector3.Normalize(to - from);
        var side = new Vector3(along.Z, 0, -along.X) * (CourseBuilder.WallThickness / 2f);
        float h = site.Height(Height, site.Course.WallHeight);
        // The floor under the middle carries it (the check keeps the whole wall on that floor).
        int col = (int)MathF.Floor((X + ToX) / 2f), row = (int)MathF.Floor((Z + ToZ) / 2f);
        float y = site.Course.At(col, row).Level * site.Course.Step;
        var lift = new Vector3(0, y, 0);
        var a = from - side + lift;
        var b = to - side + lift;
        var c = to + side + lift;
        var d = from + side + lift;
        var render = new MeshBuilder();
        FeatureParts.DrawnBox(render, a, b, c, d, h, site.Theme.Wall, site.Theme.WallTop);
        var o = site.Root.Engine.CreateObject("Wall", site.Root);
        o.AddComponent<Platform.Rendering.MeshRenderer>(m => m.Mesh = render.Build("diagonal wall"));
        var collide = new WeldedMesh();
        FeatureParts.SolidBox(collide, a, b, c, d, h);
        FeatureParts.Solid(o, collide);
    }
}
