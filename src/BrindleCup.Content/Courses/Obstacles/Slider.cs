using System.Numerics;
using BrindleCup.Content.Meshes;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A block sliding to and fro: <c>obstacle slider at X Z size W D move DX DZ period S [phase P] [height H]</c>
/// slides DX, DZ cells and back every S seconds.
/// </summary>
public sealed record Slider(int Line, float X, float Z, float Width, float Depth, float Height, float MoveX, float MoveZ, float Period, float Phase)
    : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new(
        "slider",
        ObstacleKinds.Settings(("at", 2), ("size", 2), ("height", 1), ("move", 2), ("period", 1), ("phase", 1)),
        Read);

    private static Slider Read(ObstacleLine line)
    {
        var s = new Slider(
            line.Line, line.X, line.Z,
            line.Positive("size", 1f, "a width in cells", 0), line.Positive("size", 1f, "a depth in cells", 1), line.Positive("height", 0f, "a height in levels", min: ObstacleLine.SmallestHeight),
            line.Number("move", 0f, 0), line.Number("move", 0f, 1),
            line.Positive("period", 4f, "a period in seconds", min: SmallestPeriod), line.Number("phase", 0f));
        if (s.Period <= 0) throw line.Error("period must be above 0 seconds");
        return s;
    }

    /// <summary>Shortest period: a quicker slider would move faster than a physics step can follow.</summary>
    public const float SmallestPeriod = 0.1f;

    public override void Check(CourseFile course)
    {
        base.Check(course);
        CheckFootprint(course, Width, Depth);
        // Where its move takes it must lie in the map too.
        if (this with { X = X + MoveX, Z = Z + MoveZ } is var far) far.CheckFootprint(course, Width, Depth);
    }

    public override void Build(ObstacleSite site)
    {
        var size = Block.Size(site, Width, Depth, Height);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size, site.Theme.Obstacle);
        var slider = site.Part("Slider", site.At + new Vector3(0, size.Y / 2f, 0), mb, "Slider");
        ObstacleSite.MovingBox(slider, size, m =>
        {
            m.Travel = new Vector3(MoveX * site.Tile, 0, MoveZ * site.Tile);
            m.Period = Period;
            m.Phase = Phase;
        });
    }
}
