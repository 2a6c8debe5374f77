using System.Globalization;
using BrindleCup.Content.Courses.Obstacles;

namespace BrindleCup.Content.Courses;

/// <summary>A course file that does not say what it should; the message names the file and line.</summary>
public sealed class CourseFormatException : Exception
{
    public CourseFormatException(string file, int line, string message)
        : base($"{file}:{line}: {message}")
    {
        File = file;
        Line = line;
    }

    public string File { get; }

    public int Line { get; }
}

/// <summary>What a map cell is.</summary>
public enum CellKind
{
    /// <summary>Not part of the course; the course is walled off from it.</summary>
    Outside,

    /// <summary>No floor and no wall: a ball that rolls in falls out of bounds.</summary>
    Drop,

    Felt,
    Sand,
    Ice,

    /// <summary>Water: out of bounds, with banks around it.</summary>
    Water,

    /// <summary>A solid block as high as the walls.</summary>
    Block,
}

/// <summary>How a cell's floor lies: flat at its level, or a ramp rising towards one side.</summary>
public enum Slope
{
    Flat,

    /// <summary>Rises towards the far end (+z, the top of the map).</summary>
    North,

    /// <summary>Rises towards the near end (−z, the bottom of the map).</summary>
    South,

    /// <summary>Rises towards +x (right on the map).</summary>
    East,

    /// <summary>Rises towards −x (left on the map).</summary>
    West,
}

public readonly record struct Cell(CellKind Kind, int Level, Slope Slope)
{
    public bool HasFloor => Kind is CellKind.Felt or CellKind.Sand or CellKind.Ice;
}

/// <summary>
/// One hole, as read from its text file. The map is a grid of cells seen from the tee: the bottom row is
/// nearest (−z), columns run to the right (+x). Each cell is <see cref="Tile"/> world units square; levels
/// are <see cref="Step"/> units high.
/// </summary>
public sealed class CourseFile
{
    public required string Source { get; init; }

    public required string Name { get; init; }

    public int? Par { get; init; }

    public float Tile { get; init; } = 0.25f;

    public float Step { get; init; } = 0.05f;

    public float WallHeight { get; init; } = 0.12f;

    /// <summary>Heading in degrees the camera starts with; null aims from the tee at the cup.</summary>
    public float? Aim { get; init; }

    /// <summary>Cells, row 0 nearest the tee (the bottom line of the map).</summary>
    public required Cell[,] Cells { get; init; }

    public int Columns => Cells.GetLength(1);

    public int Rows => Cells.GetLength(0);

    public required (int Col, int Row) Tee { get; init; }

    public required (int Col, int Row) Cup { get; init; }

    public required IReadOnlyList<Obstacle> Obstacles { get; init; }

    /// <summary>File line of each map row (row 0 nearest the tee), for messages about a cell.</summary>
    public required int[] RowLines { get; init; }

    public Cell At(int col, int row) =>
        col < 0 || row < 0 || col >= Columns || row >= Rows ? new Cell(CellKind.Outside, 0, Slope.Flat) : Cells[row, col];

    /// <summary>Most cells along either side of a map.</summary>
    public const int MaxSide = 200;

    /// <summary>Most obstacles on one course.</summary>
    public const int MaxObstacles = 500;

    /// <summary>Largest course file, in bytes: far above any real hole, far below what could hurt.</summary>
    public const int MaxFileBytes = 1 << 20;

    public static CourseFile Load(string path)
    {
        string name = Path.GetFileName(path);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, read;
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxFileBytes) throw new CourseFormatException(name, 1, $"the file is larger than {MaxFileBytes / (1 << 20)} MB; expected a course file");
        return Parse(new System.Text.UTF8Encoding(false).GetString(buffer, 0, total), name);
    }

    /// <summary>Reads a course; every fault is reported as "file:line: what was expected".</summary>
    public static CourseFile Parse(string text, string source)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        string? name = null;
        int? par = null;
        float tile = 0.25f, step = 0.05f, wall = 0.12f;
        float? aim = null;
        List<(int Line, string Text)>? map = null, heights = null, current = null;
        var obstacles = new List<Obstacle>();

        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            string raw = lines[i];
            // Rows of a block are indented; a row is one word of cells, anything after it a remark.
            if (current is not null && raw.StartsWith("  ", StringComparison.Ordinal))
            {
                var words = raw.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (words.Length == 0) continue;
                // Mesh and collider building grow with the cells; past this a hole takes seconds and gigabytes.
                if (words[0].Length > MaxSide) throw new CourseFormatException(source, n, $"the row is {words[0].Length} cells wide; expected at most {MaxSide}");
                if (current.Count == MaxSide) throw new CourseFormatException(source, n, $"more than {MaxSide} rows; expected at most {MaxSide}");
                current.Add((n, words[0]));
                continue;
            }
            current = null;
            string line = StripComment(raw).Trim();
            if (line.Length == 0) continue;

            if (line.EndsWith(':'))
            {
                string block = line[..^1].Trim();
                if (block == "map") current = map = new();
                else if (block == "heights") current = heights = new();
                else throw new CourseFormatException(source, n, $"unknown block \"{block}\" (expected map: or heights:)");
                continue;
            }

            int colon = line.IndexOf(':');
            if (line.StartsWith("obstacle ", StringComparison.Ordinal))
            {
                if (obstacles.Count == MaxObstacles) throw new CourseFormatException(source, n, $"more than {MaxObstacles} obstacles; expected at most {MaxObstacles}");
                obstacles.Add(ObstacleKinds.Parse(source, n, line.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
                continue;
            }
            if (colon <= 0) throw new CourseFormatException(source, n, $"expected \"key: value\", a block (map:, heights:) or an obstacle line, got \"{line}\"");
            string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "name": name = value; break;
                case "par": par = Int(source, n, "par", value, 1, 9); break;
                case "tile": tile = Float(source, n, "tile", value, 0.05f, 2f); break;
                case "step": step = Float(source, n, "step", value, 0.005f, 1f); break;
                case "wall": wall = Float(source, n, "wall", value, 0.02f, 1f); break;
                case "aim": aim = Float(source, n, "aim", value, -360f, 360f); break;
                default: throw new CourseFormatException(source, n, $"unknown key \"{key}\" (expected name, par, tile, step, wall or aim)");
            }
        }

        if (name is null) throw new CourseFormatException(source, 1, "missing \"name: ...\"");
        if (map is null || map.Count == 0) throw new CourseFormatException(source, lines.Length, "missing the map: block");
        int cols = map[0].Text.Length;
        foreach (var (ln, row) in map)
        {
            if (row.Length != cols) throw new CourseFormatException(source, ln, $"map row is {row.Length} cells wide, expected {cols} like the first row");
        }
        if (heights is not null)
        {
            if (heights.Count != map.Count) throw new CourseFormatException(source, heights.Count > 0 ? heights[0].Line : map[0].Line, $"heights has {heights.Count} rows, expected {map.Count} like the map");
            foreach (var (ln, row) in heights)
            {
                if (row.Length != cols) throw new CourseFormatException(source, ln, $"heights row is {row.Length} wide, expected {cols} like the map");
            }
        }

        int rows = map.Count;
        var cells = new Cell[rows, cols];
        (int, int)? tee = null, cup = null;
        int teeLine = 0, cupLine = 0;
        for (int r = 0; r < rows; r++)
        {
            // The first map line is the far end.
            var (ln, mapRow) = map[rows - 1 - r];
            string? hText = heights?[rows - 1 - r].Text;
            int hLine = heights?[rows - 1 - r].Line ?? ln;
            for (int c = 0; c < cols; c++)
            {
                char ch = mapRow[c];
                CellKind kind = ch switch
                {
                    '.' => CellKind.Outside,
                    'o' => CellKind.Drop,
                    'f' or 'T' or 'C' => CellKind.Felt,
                    's' => CellKind.Sand,
                    'i' => CellKind.Ice,
                    'w' => CellKind.Water,
                    '#' => CellKind.Block,
                    _ => throw new CourseFormatException(source, ln, $"map cell '{ch}' at column {c + 1}: expected one of . o f s i w # T C"),
                };
                if (ch == 'T')
                {
                    if (tee is not null) throw new CourseFormatException(source, ln, $"a second tee T (the first is on line {teeLine})");
                    tee = (c, r);
                    teeLine = ln;
                }
                if (ch == 'C')
                {
                    if (cup is not null) throw new CourseFormatException(source, ln, $"a second cup C (the first is on line {cupLine})");
                    cup = (c, r);
                    cupLine = ln;
                }
                int level = 0;
                var slope = Slope.Flat;
                if (hText is not null && kind is not CellKind.Outside and not CellKind.Drop)
                {
                    char hc = hText[c];
                    switch (hc)
                    {
                        case >= '0' and <= '9': level = hc - '0'; break;
                        case >= 'A' and <= 'Z': level = hc - 'A' + 10; break;
                        case '^': slope = Slope.North; break;
                        case 'v': slope = Slope.South; break;
                        case '>': slope = Slope.East; break;
                        case '<': slope = Slope.West; break;
                        default: throw new CourseFormatException(source, hLine, $"height '{hc}' at column {c + 1}: expected a level 0-9 or A-Z, or a ramp ^ v < >");
                    }
                    if (slope != Slope.Flat && kind is not (CellKind.Felt or CellKind.Sand or CellKind.Ice))
                        throw new CourseFormatException(source, hLine, $"ramp '{hc}' at column {c + 1} needs a floor cell (f, s, i), not '{ch}'");
                    if (slope != Slope.Flat && (ch == 'T' || ch == 'C'))
                        throw new CourseFormatException(source, hLine, $"the {(ch == 'T' ? "tee" : "cup")} must be flat, not a ramp");
                }
                cells[r, c] = new Cell(kind, level, slope);
            }
        }
        if (tee is null) throw new CourseFormatException(source, map[0].Line, "the map has no tee T");
        if (cup is null) throw new CourseFormatException(source, map[0].Line, "the map has no cup C");

        var course = new CourseFile
        {
            Source = source,
            Name = name,
            Par = par,
            Tile = tile,
            Step = step,
            WallHeight = wall,
            Aim = aim,
            Cells = cells,
            Tee = tee.Value,
            Cup = cup.Value,
            Obstacles = obstacles,
            RowLines = Enumerable.Range(0, rows).Select(r => (heights ?? map)[rows - 1 - r].Line).ToArray(),
        };
        CourseGeometry.Validate(course);
        foreach (var o in obstacles) o.Check(course);
        ObstacleChecks.Check(course);
        return course;
    }

    private static string StripComment(string s)
    {
        if (s.TrimStart().StartsWith('#')) return "";
        int i = s.IndexOf(" #", StringComparison.Ordinal);
        return i >= 0 ? s[..i] : s;
    }

    private static int Int(string file, int n, string what, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CourseFormatException(file, n, $"{what}: expected a whole number {min}..{max}, got \"{text}\"");
        return v;
    }

    private static float Float(string file, int n, string what, string text, float min, float max)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v) || v < min || v > max)
            throw new CourseFormatException(file, n, $"{what}: expected a number {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}, got \"{text}\"");
        return v;
    }
}
