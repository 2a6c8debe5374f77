using BrindleCup.Content.Courses;
using BrindleCup.Content.Courses.Obstacles;
using BrindleCup.Game;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>The hundred holes as a set: each its own layout, and every world with enough going on.</summary>
public sealed class CourseSetTests
{
    private static readonly Lazy<CourseFile[]> Courses = new(() => Enumerable.Range(1, Progress.Levels).Select(CourseLibrary.Load).ToArray());

    /// <summary>Holes sharing this much of their ground (same cells at the same levels, best overlay) share a layout.</summary>
    private const float SameLayout = 0.85f;

    [Fact]
    public void NoTwoHoles_ShareALayout()
    {
        var maps = Courses.Value.Select(c => (c.Source, Cells: Ground(c))).ToArray();
        var same = new List<string>();
        for (int i = 0; i < maps.Length; i++)
        {
            for (int j = i + 1; j < maps.Length; j++)
            {
                float s = Overlap(maps[i].Cells, maps[j].Cells);
                if (s >= SameLayout) same.Add($"{maps[i].Source} and {maps[j].Source} ({s:P0} the same)");
            }
        }
        Assert.True(same.Count == 0, "holes sharing a layout: " + string.Join("; ", same));
    }

    [Fact]
    public void TheOverlap_FindsACopyLongerByARow_AndTellsALaneFromADogleg()
    {
        string Lane(int rows) => "name: x\nmap:\n  .fCf.\n" + string.Concat(Enumerable.Repeat("  .fff.\n", rows)) + "  .fTf.\n";
        var lane = Ground(CourseFile.Parse(Lane(7), "a"));
        var longer = Ground(CourseFile.Parse(Lane(8), "b"));
        var dogleg = Ground(CourseFile.Parse("name: c\nmap:\n  .fCfff.\n" + string.Concat(Enumerable.Repeat("  .f.....\n", 7)) + "  .fT....\n", "c"));
        Assert.True(Overlap(lane, longer) >= SameLayout);
        Assert.True(Overlap(lane, dogleg) < SameLayout);
    }

    public static TheoryData<int> Worlds => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EveryWorld_HasMovingFeaturesOnSixHolesOrMore(int world)
    {
        var holes = Courses.Value.Skip((world - 1) * 20).Take(20).ToArray();
        var moving = holes.Where(c => c.Obstacles.Any(Moves)).Select(c => c.Source).ToList();
        Assert.True(moving.Count >= 6, $"{Progress.EnvironmentScenes[world - 1]}: moving features on {moving.Count} holes ({string.Join(", ", moving)})");
    }

    [Fact]
    public void AtMostThreeHoles_HaveNeitherObstacleNorHeight()
    {
        var plain = Courses.Value.Where(c => c.Obstacles.Count == 0 && !HasHeight(c)).Select(c => c.Source).ToList();
        Assert.True(plain.Count <= 3, "plain holes: " + string.Join(", ", plain));
    }

    internal static bool Moves(Obstacle o) => o is Slider or Spinner or Windmill or Gate;

    internal static bool HasHeight(CourseFile c)
    {
        foreach (var cell in c.Cells)
        {
            if (cell.HasFloor && (cell.Level != 0 || cell.Slope != Slope.Flat)) return true;
        }
        return false;
    }

    // The ground of a hole cropped to its course: per cell what it is, with the level of a floor (a ramp is
    // a ramp whatever its run), and 0 outside.
    private static int[,] Ground(CourseFile c)
    {
        int c0 = c.Columns, c1 = -1, r0 = c.Rows, r1 = -1;
        for (int r = 0; r < c.Rows; r++)
        {
            for (int col = 0; col < c.Columns; col++)
            {
                if (c.Cells[r, col].Kind == CellKind.Outside) continue;
                c0 = Math.Min(c0, col);
                c1 = Math.Max(c1, col);
                r0 = Math.Min(r0, r);
                r1 = Math.Max(r1, r);
            }
        }
        var g = new int[r1 - r0 + 1, c1 - c0 + 1];
        for (int r = r0; r <= r1; r++)
        {
            for (int col = c0; col <= c1; col++)
            {
                var cell = c.Cells[r, col];
                g[r - r0, col - c0] = cell.Kind == CellKind.Outside ? 0
                    : cell.HasFloor ? 100 + (cell.Slope == Slope.Flat ? cell.Level : 99)
                    : 1 + (int)cell.Kind;
            }
        }
        return g;
    }

    // The best share of course cells two grounds have in common, laid over each other with shifts of up to
    // two cells; grounds that differ in size by more than that are different layouts.
    private static float Overlap(int[,] a, int[,] b)
    {
        int ha = a.GetLength(0), wa = a.GetLength(1), hb = b.GetLength(0), wb = b.GetLength(1);
        if (Math.Abs(ha - hb) > 2 || Math.Abs(wa - wb) > 2) return 0f;
        int cells = Math.Max(Count(a), Count(b));
        int best = 0;
        for (int dr = -2; dr <= 2; dr++)
        {
            for (int dc = -2; dc <= 2; dc++)
            {
                int m = 0;
                for (int r = 0; r < ha; r++)
                {
                    for (int c = 0; c < wa; c++)
                    {
                        int rr = r + dr, cc = c + dc;
                        if (a[r, c] != 0 && rr >= 0 && cc >= 0 && rr < hb && cc < wb && a[r, c] == b[rr, cc]) m++;
                    }
                }
                best = Math.Max(best, m);
            }
        }
        return (float)best / cells;
    }

    private static int Count(int[,] g)
    {
        int n = 0;
        foreach (int v in g) n += v != 0 ? 1 : 0;
        return n;
    }
}
