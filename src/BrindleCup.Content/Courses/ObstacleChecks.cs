using System.Numerics;
using BrindleCup.Content.Courses.Obstacles;

namespace BrindleCup.Content.Courses;

/// <summary>
/// Where an obstacle ever reaches, checked against the map: it stands on a floor, stays inside the walls
/// and on the level it stands on all the way along its path, so a moving one never runs into a wall, a
/// block or a step, and a post meant to guard a ledge is not built on the drop below it.
/// </summary>
public static class ObstacleChecks
{
    /// <summary>Spacing of the points a reach is sampled at, in cells.</summary>
    private const float Spacing = 0.05f;

    /// <summary>How far a shape may touch a cell's edge without counting as being in the next cell, in cells.</summary>
    private const float Touch = 0.02f;

    public static void Check(CourseFile course)
    {
        foreach (var o in course.Obstacles)
        {
            var reach = o switch
            {
                Bumper b => Disc(b.X, b.Z, b.Radius),
                Block b => Rectangle(b.X, b.Z, b.Width, b.Depth),
                Slider s => Swept(s.X, s.Z, s.Width, s.Depth, s.MoveX, s.MoveZ),
                Spinner s => Disc(s.X, s.Z, s.Length / 2f + 0.03f / course.Tile),
                Windmill w => WindmillReach(course, w),
                _ => null,
            };
            if (reach is not null) Area(course, o, reach);
        }
    }

    /// <summary>
    /// Throws for an obstacle that does not stand on a floor, or any of whose <paramref name="reach"/> (points
    /// in cells) lies outside the walls, in a block, or on a floor at another level than the one it stands on.
    /// Water and drops may lie under it: it passes over them.
    /// </summary>
    public static void Area(CourseFile course, Obstacle o, IEnumerable<Vector2> reach)
    {
        string kind = o.GetType().Name.ToLowerInvariant();
        int col = (int)MathF.Floor(o.X), row = (int)MathF.Floor(o.Z);
        var foot = course.At(col, row);
        if (!foot.HasFloor)
            throw new CourseFormatException(course.Source, o.Line, $"the {kind} at {o.X} {o.Z} stands on {Describe(foot)} ({Where(course, col, row)}); expected felt, sand or ice under it");
        foreach (var p in reach)
        {
            int c = (int)MathF.Floor(p.X), r = (int)MathF.Floor(p.Y);
            var cell = course.At(c, r);
            if (cell.Kind is CellKind.Outside or CellKind.Block)
                throw new CourseFormatException(course.Source, o.Line, $"the {kind} at {o.X} {o.Z} reaches {Describe(cell)} at {p.X:0.##} {p.Y:0.##} ({Where(course, c, r)}); expected it to stay inside the walls all along its path");
            if (cell.HasFloor && (cell.Level != foot.Level || cell.Slope != foot.Slope))
                throw new CourseFormatException(course.Source, o.Line, $"the {kind} at {o.X} {o.Z} reaches a floor at level {cell.Level}{(cell.Slope == Slope.Flat ? "" : " (a ramp)")} at {p.X:0.##} {p.Y:0.##} ({Where(course, c, r)}); expected it to stay on the level-{foot.Level} floor it stands on");
        }
    }

    private static string Describe(Cell cell) => cell.Kind switch
    {
        CellKind.Outside => "the outside",
        CellKind.Block => "a block",
        CellKind.Drop => "a drop",
        CellKind.Water => "water",
        _ => "a floor",
    };

    private static string Where(CourseFile course, int col, int row) => $"map column {col + 1}, row {course.Rows - row} counting from the top";

    /// <summary>Points covering a disc of radius <paramref name="r"/> cells.</summary>
    public static IEnumerable<Vector2> Disc(float x, float z, float r)
    {
        float inner = MathF.Max(r - Touch, 0f);
        for (float dz = -inner; dz <= inner + 1e-4f; dz += Spacing)
        {
            float half = MathF.Sqrt(MathF.Max(inner * inner - dz * dz, 0f));
            for (float dx = -half; dx <= half + 1e-4f; dx += Spacing) yield return new Vector2(x + dx, z + dz);
            yield return new Vector2(x + half, z + dz);
        }
    }

    /// <summary>Points covering a <paramref name="w"/> × <paramref name="d"/> rectangle centred on (x, z).</summary>
    public static IEnumerable<Vector2> Rectangle(float x, float z, float w, float d) => Swept(x, z, w, d, 0f, 0f);

    /// <summary>Points covering a rectangle sliding from (x, z) by (dx, dz).</summary>
    public static IEnumerable<Vector2> Swept(float x, float z, float w, float d, float dx, float dz)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) / Spacing));
        for (int i = 0; i <= steps; i++)
        {
            float s = (float)i / steps;
            foreach (var p in Grid(x + dx * s, z + dz * s, w / 2f - Touch, d / 2f - Touch)) yield return p;
        }
    }

    /// <summary>Points covering a <paramref name="w"/> × <paramref name="d"/> rectangle centred on (x, z) and turned to <paramref name="heading"/> degrees.</summary>
    public static IEnumerable<Vector2> Turned(float x, float z, float w, float d, float heading)
    {
        float a = heading * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var across = new Vector2(along.Y, -along.X);
        foreach (var p in Grid(0f, 0f, w / 2f - Touch, d / 2f - Touch)) yield return new Vector2(x, z) + across * p.X + along * p.Y;
    }

    /// <summary>Points along a band from (x0, z0) to (x1, z1), <paramref name="width"/> cells across, its ends kept clear of the cells beyond them.</summary>
    public static IEnumerable<Vector2> Band(float x0, float z0, float x1, float z1, float width)
    {
        var a = new Vector2(x0, z0);
        var b = new Vector2(x1, z1);
        float length = Vector2.Distance(a, b);
        if (length <= 0f) yield break;
        var along = (b - a) / length;
        var across = new Vector2(along.Y, -along.X);
        float trim = width / 2f + Touch;
        float half = MathF.Max(width / 2f - Touch, 0f);
        int n = Math.Max(1, (int)MathF.Ceiling((length - 2 * trim) / Spacing));
        for (int i = 0; i <= n; i++)
        {
            var c = a + along * (trim + (length - 2 * trim) * i / n);
            yield return c - across * half;
            yield return c;
            yield return c + across * half;
        }
    }

    private static IEnumerable<Vector2> Grid(float x, float z, float hx, float hz)
    {
        hx = MathF.Max(hx, 0f);
        hz = MathF.Max(hz, 0f);
        int nx = Math.Max(1, (int)MathF.Ceiling(2 * hx / Spacing)), nz = Math.Max(1, (int)MathF.Ceiling(2 * hz / Spacing));
        for (int i = 0; i <= nx; i++)
        {
            for (int j = 0; j <= nz; j++) yield return new Vector2(x - hx + 2 * hx * i / nx, z - hz + 2 * hz * j / nz);
        }
    }

    // The blades where they pass below the wall tops (higher up they sweep over the walls). The tower may
    // stand in the walls: it closes the lane behind the blades but for its door.
    private static IEnumerable<Vector2> WindmillReach(CourseFile course, Windmill w)
    {
        float t = course.Tile, blade = w.Length * t, hub = blade + 0.012f;
        float below = hub - course.WallHeight;
        if (below >= blade) yield break;
        float r = MathF.Sqrt(blade * blade - below * below) / t;
        foreach (var p in Rectangle(w.X, w.Z, 2 * r, 0.03f / t + 2 * Touch)) yield return p;
    }
}
