namespace BrindleCup.Content.Courses;

/// <summary>
/// Heights of the floor at cell edges, in levels, and the checks that make a map buildable: ramps need
/// flat floor at both ends and must rise the way they point; edges between floors must not cross.
/// </summary>
public static class CourseGeometry
{
    public enum Side
    {
        South,
        East,
        North,
        West,
    }

    /// <summary>Floor heights (levels) at the SW, SE, NE and NW corners of a floor cell.</summary>
    public static (float SW, float SE, float NE, float NW) Corners(CourseFile course, int col, int row)
    {
        var cell = course.At(col, row);
        float l = cell.Level;
        if (cell.Slope == Slope.Flat) return (l, l, l, l);
        var (low, high) = RampEnds(course, col, row);
        return cell.Slope switch
        {
            Slope.North => (low, low, high, high),
            Slope.South => (high, high, low, low),
            Slope.East => (low, high, high, low),
            _ => (high, low, low, high),
        };
    }

    /// <summary>The two heights along one side of a floor cell, in the order west→east or south→north.</summary>
    public static (float A, float B) EdgeHeights(CourseFile course, int col, int row, Side side)
    {
        var (sw, se, ne, nw) = Corners(course, col, row);
        return side switch
        {
            Side.South => (sw, se),
            Side.North => (nw, ne),
            Side.West => (sw, nw),
            _ => (se, ne),
        };
    }

    public static (int Col, int Row) Neighbour(int col, int row, Side side) => side switch
    {
        Side.South => (col, row - 1),
        Side.North => (col, row + 1),
        Side.West => (col - 1, row),
        _ => (col + 1, row),
    };

    /// <summary>Levels at the low and high end of this ramp cell (its own share of the run it belongs to).</summary>
    public static (float Low, float High) RampEnds(CourseFile course, int col, int row)
    {
        var slope = course.At(col, row).Slope;
        var (dc, dr) = slope switch
        {
            Slope.North => (0, 1),
            Slope.South => (0, -1),
            Slope.East => (1, 0),
            _ => (-1, 0),
        };
        int back = 0;
        while (course.At(col - dc * (back + 1), row - dr * (back + 1)) is { Slope: var s } && s == slope && course.At(col - dc * (back + 1), row - dr * (back + 1)).HasFloor) back++;
        int ahead = 0;
        while (course.At(col + dc * (ahead + 1), row + dr * (ahead + 1)) is { Slope: var s2 } && s2 == slope && course.At(col + dc * (ahead + 1), row + dr * (ahead + 1)).HasFloor) ahead++;
        var lowCell = course.At(col - dc * (back + 1), row - dr * (back + 1));
        var highCell = course.At(col + dc * (ahead + 1), row + dr * (ahead + 1));
        int run = back + ahead + 1;
        float lo = lowCell.Level, hi = highCell.Level;
        return (lo + (hi - lo) * back / run, lo + (hi - lo) * (back + 1) / run);
    }

    /// <summary>Throws a <see cref="CourseFormatException"/> for a map that cannot be built.</summary>
    public static void Validate(CourseFile course)
    {
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                var cell = course.Cells[r, c];
                int line = course.RowLines[r];
                if (cell.Slope == Slope.Flat) continue;
                var (dc, dr) = cell.Slope switch
                {
                    Slope.North => (0, 1),
                    Slope.South => (0, -1),
                    Slope.East => (1, 0),
                    _ => (-1, 0),
                };
                // Walk to both ends of the run.
                int c0 = c, r0 = r;
                while (course.At(c0 - dc, r0 - dr).Slope == cell.Slope) { c0 -= dc; r0 -= dr; }
                int c1 = c, r1 = r;
                while (course.At(c1 + dc, r1 + dr).Slope == cell.Slope) { c1 += dc; r1 += dr; }
                var low = course.At(c0 - dc, r0 - dr);
                var high = course.At(c1 + dc, r1 + dr);
                string where = $"ramp at map column {c + 1}, row {course.Rows - r} (counting from the top)";
                if (!low.HasFloor || low.Slope != Slope.Flat || !high.HasFloor || high.Slope != Slope.Flat)
                    throw new CourseFormatException(course.Source, line, $"{where}: expected flat floor at both ends of the ramp");
                if (high.Level <= low.Level)
                    throw new CourseFormatException(course.Source, line, $"{where}: expected it to rise the way it points (from level {low.Level} to {high.Level})");
            }
        }
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                if (!course.Cells[r, c].HasFloor) continue;
                int line = course.RowLines[r];
                foreach (var side in new[] { Side.East, Side.North })
                {
                    var (nc, nr) = Neighbour(c, r, side);
                    if (!course.At(nc, nr).HasFloor) continue;
                    var (a0, a1) = EdgeHeights(course, c, r, side);
                    var (b0, b1) = EdgeHeights(course, nc, nr, side == Side.East ? Side.West : Side.South);
                    if ((a0 - b0) * (a1 - b1) < -1e-6f)
                        throw new CourseFormatException(course.Source, line, $"map column {c + 1}, row {course.Rows - r}: the floor edge to its {(side == Side.East ? "right" : "far")} neighbour crosses it; expected one side to be higher along the whole edge");
                }
            }
        }
    }
}
