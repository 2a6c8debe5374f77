using System.Numerics;
using BrindleCup.Content.Meshes;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>A fixed block: <c>obstacle block at X Z size W D [height H]</c>, W × D cells, as high as the walls unless H levels are given.</summary>
public sealed record Block(int Line, float X, float Z, float Width, float Depth, float Height) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new("block", ObstacleKinds.Settings(("at", 2), ("size", 2), ("height", 1)), Read);

    private static Block Read(ObstacleLine line) =>
        new(line.Line, line.X, line.Z, line.Positive("size", 1f, "a width in cells", 0), line.Positive("size", 1f, "a depth in cells", 1), line.Positive("height", 0f, "a height in levels", min: ObstacleLine.SmallestHeight));

    public override void Check(CourseFile course)
    {
        base.Check(course);
        CheckFootprint(course, Width, Depth);
    }

    /// <summary>The size of a block of <paramref name="width"/> × <paramref name="depth"/> cells in world units.</summary>
    internal static Vector3 Size(ObstacleSite site, float width, float depth, float height) =>
        new(width * site.Tile, site.Height(height, site.Course.WallHeight), depth * site.Tile);

    public override void Build(ObstacleSite site)
    {
        var size = Size(site, Width, Depth, Height);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size, site.Theme.Block);
        var block = site.Part("Block", site.At + new Vector3(0, size.Y / 2f, 0), mb, "Block");
        ObstacleSite.SolidBox(block, size);
    }
}
