using BrindleCup.Content.Courses;

namespace BrindleCup.Content.Tests.Courses;

public sealed class CourseFileTests
{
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
    [InlineData("name: x\nmap:\n  .CfT.\nobstacle slider at 1 0 period 0\n", 4, "period must be above 0")]
    public void BadFiles_FailWithFileLineAndWhatWasExpected(string text, int line, string message)
    {
        var e = Assert.Throws<CourseFormatException>(() => CourseFile.Parse(text, "bad.course"));
        Assert.StartsWith($"bad.course:{line}: ", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void EveryCourseFileOfTheGame_Loads()
    {
        var files = Directory.GetFiles(CourseLibrary.Folder, "*.course");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var c = CourseFile.Load(f);
            int level = Enumerable.Range(1, 100).First(n => CourseLibrary.FileName(n) == Path.GetFileName(f));
            if (c.Par is { } par) Assert.True(par == BrindleCup.Game.Progress.ParTable[level - 1], $"{f}: par {par} differs from the par table's {BrindleCup.Game.Progress.ParTable[level - 1]}");
        }
        var sameName = files.GroupBy(f => CourseFile.Load(f).Name).Where(g => g.Count() > 1).Select(g => $"{g.Key}: {string.Join(", ", g.Select(Path.GetFileName))}").ToList();
        Assert.True(sameName.Count == 0, "holes share a name: " + string.Join("; ", sameName));
    }
}
