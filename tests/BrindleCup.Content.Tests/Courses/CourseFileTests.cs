/*
 * Checks how course text becomes a CourseFile: the grid, ramp heights, obstacle settings, size
 * limits and the messages for bad input. Most tests hand a short text straight to CourseFile.Parse
 * and look either at the result or at the CourseFormatException, whose message starts with the
 * file name and line. The last test reads the real files in CourseLibrary.Folder and holds them
 * against the game's par table and against each other.
 */
using BrindleCup.Content.Courses;
using BrindleCup.Content.Courses.Obstacles;

namespace BrindleCup.Content.Tests.Courses;

public sealed class CourseFileTests
{
    /// <summary>
    /// The smallest complete course used here: a tee, a cup and a rim of outside cells, with no
    /// heights section.
    /// </summary>
    private const string Straight = """
        name: Test
        map:
          .....
          .fCf.
          .fff.
          .fTf.
          .....
        """;

    [Fact]
    public void Parse_ReadsTheMapSeenFromTheTee()
    {
        var c = CourseFile.Parse(Straight, "t.course");
        Assert.Equal((5, 5), (c.Columns, c.Rows));
        // Cells are given as column and row from zero, with row 0 at the bottom line of the map.
        // The T on the fourth of five lines is therefore in row 1, and the C on the second line is
        // in row 3.
        Assert.Equal((2, 1), c.Tee);
        Assert.Equal((2, 3), c.Cup);
        Assert.Equal(CellKind.Outside, c.At(0, 0).Kind);
        Assert.Equal(CellKind.Felt, c.At(1, 2).Kind);
    }

    [Fact]
    public void Ramps_InterpolateAcrossTheirRun()
    {
        var c = CourseFile.Parse("""
            name: Ramp
            map:
              .fCf.
              .fff.
              .fff.
              .fff.
              .fTf.
            heights:
              .444.
              .^^^.
              .^^^.
              .000.
              .000.
            """, "r.course");
        // The two ^ cells share the climb from level 0 to level 4, so each rises 2. The first pair
        // of corners lies on the edge nearer the tee and the second pair on the far edge; the far
        // edge of row 2 must equal the near edge of row 3, or the ramp would have a step in it.
        Assert.Equal((0f, 0f, 2f, 2f), CourseGeometry.Corners(c, 2, 2));
        Assert.Equal((2f, 2f, 4f, 4f), CourseGeometry.Corners(c, 2, 3));
    }

    [Theory]
    [InlineData("map:\n  .fTf.\n", 1, "name")]
    [InlineData("name: x\nmap:\n  .fTf.\n  .fCf\n", 4, "4 cells wide, expected 5")]
    [InlineData("name: x\nmap:\n  .fTz.\n  .fCf.\n", 3, "map cell 'z' at column 4")]
    [InlineData("name: x\nmap:\n  .fTf.\n  .fff.\n", 3, "no cup C")]
    [InlineData("name: x\nmap:\n  .CTC.\n", 3, "a second cup")]
    [InlineData("name: x\npar: 12\nmap:\n  .CT..\n", 2, "par: expected a whole number 1..9")]
    [InlineData("name: x\ncolour: red\n", 2, "unknown key \"colour\"")]
    [InlineData("name: x\nmap:\n  .CfT.\nheights:\n  .0x0.\n", 5, "height 'x' at column 3")]
    [InlineData("name: x\nmap:\n  .fC.\n  .ff.\n  .fT.\nheights:\n  .00.\n  .^0.\n  .00.\n", 8, "rise the way it points")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle rocket at 1 1\n", 4, "unknown obstacle \"rocket\"")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle bumper at 9 9\n", 4, "outside the 5 x 1 map")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle slider at 1.5 0.5 period 0\n", 4, "period: expected a period in seconds of at least 0.1")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle bumper at 1 0 size 2 2\n", 4, "unknown bumper setting \"size\" (expected at, radius or height)")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle windmill at 1 0 blades 9\n", 4, "blades: expected a whole number 2..8")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle spinner at 1 0 speed\n", 4, "\"speed\" needs 1 number")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle block size 1 1\n", 4, "obstacle needs \"at X Z\"")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle block at 1 0 height 1e9\n", 4, "height: expected a number -1000..1000")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle block at 1.5 0.5 size -1 1\n", 4, "size: expected a width in cells of at least 0.05, got -1")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle slider at 1.5 0.5 size 1 0\n", 4, "size: expected a depth in cells of at least 0.05, got 0")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle bumper at 1.5 0.5 height 0\n", 4, "height: expected a height in levels of at least 0.1, got 0")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle bumper at 1.5 0.5 radius 0.0001\n", 4, "radius: expected a radius in cells of at least 0.05, got 0.0001")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle spinner at 1.5 0.5 length -2\n", 4, "length: expected a length in cells of at least 0.05, got -2")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle windmill at 1.5 0.5 length 0\n", 4, "length: expected a length in cells of at least 0.05, got 0")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle windmill at 1.5 0.5 blades 0\n", 4, "blades: expected a whole number 2..8")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle slider at 1.5 0.5 period 0.01\n", 4, "period: expected a period in seconds of at least 0.1, got 0.01")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle slider at 1.5 0.5 move 4 0\n", 4, "obstacle at 5.5 0.5, 1 x 1 cells, reaches outside the 5 x 1 map")]
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle block at 4.5 0.5 size 2 1\n", 4, "reaches outside the 5 x 1 map")]
    [InlineData("name: x\nmap:\n  .CoT.\nobstacle bumper at 2.5 0.5\n", 4, "stands on a 'o' cell (column 3, map row 1), which has no floor")]
    [InlineData("name: x\nmap:\n  .CwT.\nobstacle spinner at 2.5 0.5\n", 4, "stands on a 'w' cell")]
    public void BadFiles_FailWithFileLineAndWhatWasExpected(string text, int line, string message)
    {
        // Assert.Throws accepts exactly this exception type, so a parsing error that escapes as a
        // FormatException or an index error fails the case.
        var e = Assert.Throws<CourseFormatException>(() => CourseFile.Parse(text, "bad.course"));
        Assert.StartsWith($"bad.course:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Each line sets numbers for its own kind of obstacle. A new setting should be added to its
    /// line here, since the test looks up just the numbers that are written.
    /// </summary>
    [Theory]
    [InlineData("obstacle bumper at 3.5 2.5 radius 0.4 height 3", typeof(Bumper))]
    [InlineData("obstacle block at 3.5 2.5 size 2 1 height 2", typeof(Block))]
    [InlineData("obstacle slider at 3.5 2.5 size 1 1 move 2 0 period 3 phase 1", typeof(Slider))]
    [InlineData("obstacle spinner at 3.5 2.5 length 2 speed -90 phase 10", typeof(Spinner))]
    [InlineData("obstacle windmill at 3.5 2.5 length 1.6 speed 45 blades 3 phase 5", typeof(Windmill))]
    [InlineData("obstacle wall at 3.5 2.5 to 5.5 3.5 height 3", typeof(Wall))]
    [InlineData("obstacle booster at 3.5 2.5 heading 45 speed 4 size 1.5 0.8", typeof(Booster))]
    [InlineData("obstacle kicker at 3.5 2.5 radius 0.4 kick 3", typeof(Kicker))]
    [InlineData("obstacle teleport at 3.5 2.5 to 5.5 1.5 heading 270", typeof(Teleport))]
    [InlineData("obstacle gate at 3.5 2.5 size 1 0.3 switch 5.5 1.5 height 2", typeof(Gate))]
    public void EachObstacleKind_ReadsItsOwnSettings(string line, Type kind)
    {
        var c = CourseFile.Parse("name: x\nmap:\n  .........\n  .fffffff.\n  .fCfffTf.\n  .fffffff.\n  .........\n" + line + "\n", "k.course");
        var o = Assert.Single(c.Obstacles);
        Assert.IsType(kind, o);
        Assert.Equal((8, 3.5f, 2.5f), (o.Line, o.X, o.Z));
        // Every number on the line reaches the obstacle: none is read into another setting or dropped.
        var numbers = line.Split(' ').Skip(2).Where(w => float.TryParse(w, System.Globalization.CultureInfo.InvariantCulture, out _)).Select(float.Parse).ToList();
        // Reads the properties by reflection, so new ones are picked up without a change here.
        // Each must convert to a float or be left out as Line is; a null becomes NaN, which equals
        // none of the numbers in the cases.
        var fields = o.GetType().GetProperties().Where(p => p.Name != "Line" && p.PropertyType != typeof(Type))
            .Select(p => Convert.ToSingle(p.GetValue(o) ?? float.NaN, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        foreach (float n in numbers) Assert.Contains(n, fields);
    }

    public static TheoryData<string, int, string> TooLarge => new()
    {
        { "name: x\nmap:\n  .CT" + new string('f', 198) + "\n", 3, "the row is 201 cells wide; expected at most 200" },
        { "name: x\nmap:\n  .CT.\n" + string.Concat(Enumerable.Repeat("  .ff.\n", 200)), 203, "more than 200 rows; expected at most 200" },
        { "name: x\nmap:\n  .CfT.\n" + string.Concat(Enumerable.Repeat("obstacle bumper at 1.5 0.5\n", 501)), 504, "more than 500 obstacles; expected at most 500" },
    };

    [Theory]
    [MemberData(nameof(TooLarge))]
    public void MapsAndObstacleListsBeyondTheLimits_FailAtTheFirstLineTooMany(string text, int line, string message)
    {
        var e = Assert.Throws<CourseFormatException>(() => CourseFile.Parse(text, "big.course"));
        // The whole message is compared, so a change of wording or of a limit has to be made here
        // too.
        Assert.Equal($"big.course:{line}: {message}", e.Message);
    }

    [Fact]
    public void EveryCourseFileOfTheGame_Loads()
    {
        var files = Directory.GetFiles(CourseLibrary.Folder, "*.course");
        // Without this, an empty or wrong folder would let the loop below pass with nothing
        // checked.
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var c = CourseFile.Load(f);
            // Finds the level by trying the file name of each level from 1 to 100. First throws
            // when none matches, so a course file with a name outside that scheme fails the test
            // as well.
            int level = Enumerable.Range(1, 100).First(n => CourseLibrary.FileName(n) == Path.GetFileName(f));
            // Par is optional in a course file. Where it is given it must agree with the table,
            // which is indexed from zero: level 1 is entry 0.
            if (c.Par is { } par) Assert.True(par == BrindleCup.Game.Progress.ParTable[level - 1], $"{f}: par {par} differs from the par table's {BrindleCup.Game.Progress.ParTable[level - 1]}");
        }
        // Groups the files by hole name and lists the files of each clash, so one run shows all
        // the holes that need renaming.
        var sameName = files.GroupBy(f => CourseFile.Load(f).Name).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(Path.GetFileName))}").ToList();
        Assert.True(sameName.Count == 0, "holes share a name: " + string.Join("; ", sameName));
    }
}
