using BrindleCup.Content.Courses;
using BrindleCup.Desktop.Tools;

namespace BrindleCup.Desktop.Tests.Tools;

public sealed class CourseSolverTests
{
    // A dogleg: the cup is across the pond from the tee, the way round goes left and over the top.
    private const string Dogleg = """
        name: Dogleg
        map:
          .......
          .fffff.
          .fwwwC.
          .fwwwf.
          .fffwT.
          .....f.
          .......
        """;

    [Fact]
    public void WalkingDistances_GoRoundWaterAndStopAtIt()
    {
        var course = CourseFile.Parse(Dogleg, "dogleg.course");
        var walk = CourseSolver.WalkingDistances(course);
        float t = course.Tile;
        Assert.Equal(0f, walk[course.Cup.Col, course.Cup.Row]);
        // The tee is two cells below the cup; with water at its left, its walk is the one straight down.
        Assert.Equal(2 * t, walk[course.Tee.Col, course.Tee.Row], 4);
        // The bottom-left corner is under four and a half cells from the cup as the crow flies; round the pond it
        // is up three, right four and down one.
        Assert.Equal(8 * t, walk[1, 2], 4);
        Assert.Equal(10 * t, walk[3, 2], 4);
        // No corner is cut past water: from above the pond's corner the walk goes round by the cell beside the cup.
        Assert.Equal(2 * t, walk[4, 5], 4);
        Assert.True(float.IsPositiveInfinity(walk[2, 3]), "water has no walk");
    }

    [Fact]
    public void WalkingDistances_TakeATubeToTheCupSide()
    {
        // Two lanes side by side with a hedge between; a tube runs from the foot of the left lane to beside the cup.
        var course = CourseFile.Parse("""
            name: Tube
            map:
              .fff.
              .f#C.
              .f#f.
              .f#f.
              .T#f.
              .....
            obstacle teleport at 1.5 2.5 to 3.5 2.5
            """, "tube.course");
        var walk = CourseSolver.WalkingDistances(course);
        float t = course.Tile;
        // The mouth is as near as the far mouth (two cells below the cup), not the long way round the hedge;
        // the tee below it one cell more.
        Assert.Equal(2 * t, walk[1, 2], 4);
        Assert.Equal(3 * t, walk[1, 1], 4);
    }

    /// <summary>
    /// A search's budget is frames of play, so a search cut short stops at the same try every time, however
    /// busy the machine: a full run over the holes gives the same table wherever it runs.
    /// </summary>
    [Fact]
    public void Solve_StopsAtTheSameTry_WhenItsFramesRunOut()
    {
        var first = new CourseSolver(11);
        var second = new CourseSolver(11);
        Assert.Null(first.Solve(8, frameBudget: 12_000));
        Assert.Null(second.Solve(8, frameBudget: 12_000));
        Assert.True(first.OutOfFrames);
        Assert.InRange(first.FramesRun, 12_000, 20_000);
        Assert.Equal((first.Plays, first.StrokesPlayed, first.FramesRun), (second.Plays, second.StrokesPlayed, second.FramesRun));
    }
}
