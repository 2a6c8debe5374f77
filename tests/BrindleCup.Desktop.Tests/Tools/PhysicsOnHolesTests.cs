using BrindleCup.Content.Courses;
using BrindleCup.Desktop.Tools;

namespace BrindleCup.Desktop.Tests.Tools;

/// <summary>
/// Physics faults found by playing real holes, each replayed through the whole game headless
/// with the strokes that showed it.
/// </summary>
public sealed class PhysicsOnHolesTests
{
    private static (StrokeResult Last, int Strokes) Play(int level, params (float Heading, int Dots)[] strokes)
    {
        using var solver = new CourseSolver(level);
        return solver.Play(strokes.Select(s => new Stroke(s.Heading, s.Dots)).ToArray());
    }

    /// <summary>
    /// The first stroke parks the ball where a moving obstacle sweeps (a spinner on level 56, the
    /// traffic on level 35); the second is struck from wherever the ball then lies. A parked ball
    /// used to be shot thousands of units up or down by the first sweep.
    /// </summary>
    [Theory]
    [InlineData(56, 0f, 13)]
    [InlineData(56, 0f, 15)]
    [InlineData(35, 0f, 8)]
    [InlineData(35, 10f, 8)]
    public void ABallParkedInAnObstaclesPath_StaysOnTheCourse(int level, float heading, int dots)
    {
        var (last, _) = Play(level, (heading, dots), (0f, 3));
        Assert.False(last.OutOfBounds, $"level {level}: the ball went out of bounds");
        Assert.True(float.IsFinite(last.Rest.Y) && MathF.Abs(last.Rest.Y) < 1f, $"level {level}: the ball came to rest at {last.Rest}");
    }

    /// <summary>
    /// Level 1 from the tee straight at a side wall, at full strength: the stroke's first step
    /// used to be split as if the ball were still at rest, and the ball left through the wall.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(-90f)]
    public void AFullStrokeAtASideWall_BouncesOffIt(float heading)
    {
        var (last, _) = Play(1, (heading, 28));
        Assert.False(last.OutOfBounds, "the ball left the course through the wall");
    }

    /// <summary>
    /// Level 88 asks for a stroke that rolls off the top hat's brim and runs on to the cup at the
    /// back. The drop's lip and the landing used to throw a firm stroke up and back (short of the
    /// cup at 17 dots, out of bounds at 22); now the ball drops and runs on.
    /// </summary>
    [Theory]
    [InlineData(17)]
    [InlineData(22)]
    public void AStrokeOffALedge_DropsAndRunsOnToTheCup(int dots)
    {
        var (last, _) = Play(88, (0f, dots));
        Assert.False(last.OutOfBounds, $"{dots} dots: the ball went out of bounds");
        Assert.True(last.Holed || last.CupDistance < 0.75f, $"{dots} dots: the ball came to rest {last.CupDistance} from the cup, at {last.Rest}");
    }

    [Fact]
    public void AFullStrokeIntoTheBackWall_BouncesBackAndStaysOnTheCourse()
    {
        using var solver = new CourseSolver(1);
        foreach (int strength in new[] { 14, 20, 28 })
        {
            var (result, _) = solver.Play(new[] { new Stroke(0, strength) });
            Assert.False(result.OutOfBounds, $"a stroke of {strength} left the course");
        }
    }

    [Fact]
    public void Level4_AStrokeThatOnceHoledFromUnderTheGreen_DoesNotHole()
    {
        using var solver = new CourseSolver(4);
        var (result, _) = solver.Play(new[] { new Stroke(156, 22), new Stroke(48, 28) });
        Assert.False(result.Holed);
    }
}
