using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>The cup can only be entered through its opening.</summary>
public sealed class CupFromBelowTests
{
    // Cup at map cell (3, 3): its centre is at (0.875, 0, 0.875).
    private const string Green = """
        name: Green
        map:
          .......
          .fffff.
          .ffCff.
          .fffff.
          .ffTff.
          .......
        """;

    private static readonly Vector3 Cup = new(0.875f, 0f, 0.875f);

    [Theory]
    [InlineData(0f, -0.4f, 0f, 0f, 4f, 0f)]          // straight up under the cup
    [InlineData(-0.15f, -0.06f, 0f, 4f, 0f, 0f)]     // level with the cup, under the green
    [InlineData(0f, -0.08f, 0.15f, 0f, 0.5f, -1.5f)] // slow, as a ball that got under the green drifts
    [InlineData(-0.3f, -0.35f, 0f, 3f, 3f, 0f)]      // rising towards the cup's bottom corner
    public void ABallUnderTheGreen_NeverReachesTheHoleTrigger(float dx, float y, float dz, float vx, float vy, float vz)
    {
        using var course = new CoursePlayground(Green);
        var flight = course.Launch(Cup + new Vector3(dx, y, dz), new Vector3(vx, vy, vz), seconds: 1.5);
        Assert.False(flight.TouchedHole, flight.ToString());
    }

    [Theory]
    [InlineData(-0.15f, 0.05f, 1.6f, 0f)] // rolled in slowly along the green
    [InlineData(0f, 0.25f, 0f, 0f)]      // dropped in from above
    public void ABallThroughTheOpening_ReachesTheHoleTrigger(float dx, float y, float vx, float vy)
    {
        using var course = new CoursePlayground(Green);
        var flight = course.Launch(Cup + new Vector3(dx, y, 0f), new Vector3(vx, vy, 0f), seconds: 2);
        Assert.True(flight.TouchedHole, flight.ToString());
        // At rest on the cup's floor it is still in the trigger, as the game's hole-in needs a slow ball there.
        Assert.True(flight.FinalSpeed < 0.05f && flight.EndsIn.Contains("Hole"), flight.ToString());
    }
}

/// <summary>Water takes every ball that goes over it and none that rolls beside it.</summary>
public sealed class WaterTests
{
    // A pond across the middle (columns 3..7, rows 3..5), with a felt tongue at (5, 3) reaching into it.
    private const string Pond = """
        name: Pond
        map:
          ...........
          .fffffffff.
          .fffffffff.
          .ffwwwwwff.
          .ffwwwwwff.
          .ffwwfwwff.
          .fffffffff.
          .fTfffffCf.
          ...........
        """;

    [Theory]
    [InlineData(2.5f)]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(20f)]
    public void ABallRollingAcrossThePond_IsOutOfBounds_AtAnySpeed(float speed)
    {
        using var course = new CoursePlayground(Pond);
        var flight = course.Launch(course.Above(2.5f, 4.5f), new Vector3(speed, 0, 0), seconds: 1.5);
        Assert.True(flight.TouchedOutOfBounds, $"at {speed}: {flight}");
        // Caught over the water, not beyond it.
        var caught = flight.Touched.First(t => t.Tag == "oob").At;
        Assert.InRange(caught.X, 3 * course.Course.Tile - 0.01f, 8 * course.Course.Tile);
    }

    [Theory]
    [InlineData(1.5f, 2.98f, 5f, 0f)]  // along the pond's near bank, overhanging the water
    [InlineData(1.5f, 6.02f, 5f, 0f)]  // along its far bank
    [InlineData(2.98f, 1.5f, 0f, 5f)]  // up its left bank
    public void ABallRollingBesideThePond_IsNotOutOfBounds(float col, float row, float vx, float vz)
    {
        using var course = new CoursePlayground(Pond);
        var flight = course.Launch(course.Above(col, row), new Vector3(vx, 0, vz), seconds: 1.5);
        Assert.False(flight.TouchedOutOfBounds, flight.ToString());
    }

    [Theory]
    [InlineData(5.02f, 3.98f)] // the tongue's far left corner: water on three sides and diagonally
    [InlineData(5.98f, 3.98f)]
    [InlineData(5.5f, 3.98f)]
    public void ABallAtRestOnAFeltTongueInThePond_IsNotOutOfBounds(float col, float row)
    {
        using var course = new CoursePlayground(Pond);
        var flight = course.Launch(course.Above(col, row), Vector3.Zero, seconds: 1);
        Assert.False(flight.TouchedOutOfBounds, flight.ToString());
        Assert.True(flight.FinalSpeed < 0.01f, flight.ToString());
    }
}

/// <summary>Walls and blocks stop a ball from any side, and their edges do not throw it.</summary>
public sealed class SolidEdgeTests
{
    // Blocks at (3, 2) and (3, 3) with a drop and water beside them, and one at (8, 3) against the outside.
    private const string Yard = """
        name: Yard
        map:
          ..........
          .ffffffff.
          .ff#wwff#.
          .ff#ooffo.
          .fTffCfff.
          ..........
        """;

    private static bool InsideABlock(CoursePlayground course, Vector3 p)
    {
        int c = (int)MathF.Floor(p.X / course.Course.Tile), r = (int)MathF.Floor(p.Z / course.Course.Tile);
        var cell = course.Course.At(c, r);
        float floor = cell.Level * course.Course.Step;
        return cell.Kind == CellKind.Block && p.Y < floor + course.Course.WallHeight && p.Y > floor - 0.1f;
    }

    [Theory]
    [InlineData(4.8f, 3.5f, -5f, 0f)]  // over the water into the block's side
    [InlineData(4.8f, 2.5f, -5f, 0f)]  // over the drop
    [InlineData(4.8f, 2.5f, -15f, 0f)]
    [InlineData(9.6f, 3.5f, -5f, 0f)]  // from the outside
    public void ABallFlyingAtABlock_FromWaterDropOrOutside_BouncesOff(float col, float row, float vx, float vz)
    {
        using var course = new CoursePlayground(Yard);
        var flight = course.Launch(course.Above(col, row, 0.06f), new Vector3(vx, 0, vz) * course.Course.Tile / 0.25f, seconds: 0.5);
        var inside = flight.Path.FirstOrDefault(p => InsideABlock(course, p));
        Assert.True(inside == default, $"the ball went into a block at {inside}: {flight}");
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(8f)]
    [InlineData(15f)]
    public void ABallHoppingAtAWallFromOutside_StaysOutside(float speed)
    {
        using var course = new CoursePlayground(Yard);
        // From the outside row under the course, level with the middle of the wall along row 1's near side.
        var flight = course.Launch(course.Above(4.5f, 0.1f, 0.06f), new Vector3(0, 0, speed), seconds: 0.5);
        var crossed = flight.Path.FirstOrDefault(p => p.Z > course.Course.Tile);
        Assert.True(crossed == default, $"the ball came through the wall to {crossed}: {flight}");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void ABallLandingOnAWallTop_StaysOnIt_AndBouncesNoHigherThanItFell(float height)
    {
        using var course = new CoursePlayground(Yard);
        float top = course.Course.WallHeight;
        // Over the middle of the wall along row 1's near side.
        var start = course.Above(4.5f, 1f - 0.12f, top + height);
        var flight = course.Launch(start, Vector3.Zero, seconds: 1);
        float lowest = flight.Path.Min(p => p.Y);
        // A hard landing sinks in a little before the contact pushes back; going through would take it far lower.
        Assert.True(lowest > top, $"sank to {lowest} into a wall {top} high");
        // The first bounce is where the ball stops falling (the physics lifts a landing ball back to its resting
        // depth, so how deep a sample lands varies).
        int landed = Enumerable.Range(0, flight.Path.Count - 1).First(i => flight.Path[i + 1].Y > flight.Path[i].Y);
        float afterFirstBounce = flight.Path.Skip(landed).Max(p => p.Y);
        Assert.True(afterFirstBounce < start.Y, $"dropped from {start.Y}, rose to {afterFirstBounce}");
    }

    [Fact]
    public void ABallFlyingAtAWallsOpenEnd_FromTheDrop_BouncesOff()
    {
        using var course = new CoursePlayground(Yard);
        float t = course.Course.Tile, wall = CourseBuilder.WallThickness;
        // The wall along the right of (8, 1) ends at the drop (8, 2); come at its end face straight on.
        float x = 9 * t + wall / 2f;
        var flight = course.Launch(new Vector3(x, 0.06f, 2.6f * t), new Vector3(0, 0, -4f), seconds: 0.3);
        var inside = flight.Path.FirstOrDefault(p => p.X > 9 * t && p.X < 9 * t + wall && p.Z < 2 * t && p.Y > -0.05f && p.Y < course.Course.WallHeight);
        Assert.True(inside == default, $"the ball went into the wall at {inside}: {flight}");
    }

    [Fact]
    public void ABallFlyingAlongALowWallTop_BouncesOffTheEndOfTheHigherWallBeyondAStep()
    {
        // The right half is four levels up, so the near wall steps up at x = 3 cells.
        using var course = new CoursePlayground("""
            name: Steps
            map:
              ......
              .Cfff.
              .ffff.
              .fTff.
              ......
            heights:
              ......
              .0044.
              .0044.
              .0044.
              ......
            """);
        float t = course.Course.Tile, wall = CourseBuilder.WallThickness;
        float highTop = 4 * course.Course.Step + course.Course.WallHeight;
        var flight = course.Launch(new Vector3(2.6f * t, course.Course.WallHeight + 0.1f, t - wall / 2f), new Vector3(3f, 0, 0), seconds: 0.3);
        var inside = flight.Path.FirstOrDefault(p => p.X > 3 * t && p.Y < highTop && p.Z > t - wall && p.Z < t);
        Assert.True(inside == default, $"the ball went into the higher wall at {inside}: {flight}");
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(6f)]
    public void ABallRunningAlongAWallPastItsEndIntoADrop_IsNotThrownUp(float speed)
    {
        // The wall along the right of (8, 1) ends where the drop at (8, 2) begins.
        using var course = new CoursePlayground(Yard);
        var start = course.Above(8.78f, 1.5f);
        var flight = course.Launch(start, new Vector3(0, 0, speed), seconds: 1);
        Assert.True(flight.End.Y < 0f, $"expected it to fall into the drop: {flight}");
        Assert.True(flight.Path.Max(p => p.Y) < start.Y + 0.01f, flight.ToString());
    }
}

/// <summary>Whatever falls under the course goes out of bounds.</summary>
public sealed class FallingUnderTheCourseTests
{
    private const string Lane = """
        name: Lane
        map:
          .....
          .fCf.
          .fff.
          .fTf.
          .....
        """;

    [Theory]
    [InlineData(1f)]
    [InlineData(60f)]
    [InlineData(300f)] // as a ball squeezed out through the floor by a moving obstacle
    public void ABallFallingThroughTheFloor_IsOutOfBounds_AndComesToRestInsideTheVolume(float speed)
    {
        using var course = new CoursePlayground(Lane);
        var flight = course.Launch(course.Above(2.5f, 2.5f, -0.06f), new Vector3(0, -speed, 0), seconds: 3);
        // Where it ends up (on the catch floor, if nothing resets it) is still out of bounds.
        Assert.True(flight.EndsOutOfBounds, flight.ToString());
    }
}

/// <summary>A windmill's tower stops the ball but for the door under its hub.</summary>
public sealed class WindmillTests
{
    // The blades stand at 45 degrees (they turn a degree a second), clear of the door.
    private const string Mill = """
        name: Mill
        map:
          .......
          ...C...
          ...f...
          ...f...
          ...f...
          ..fff..
          ..fff..
          ..fff..
          ..fTf..
          .......
        obstacle windmill at 3.5 4.9 length 1.6 speed 1 phase 45 blades 4
        """;

    [Fact]
    public void ABallRolledStraightAtTheDoor_GoesThroughTheTower()
    {
        using var course = new CoursePlayground(Mill);
        float t = course.Course.Tile;
        var flight = course.Launch(course.Above(3.5f, 3f), new Vector3(0, 0, 5f), seconds: 2);
        // The tower's back is under 6.5 cells up the map; the ball gets to the last row or into the cup.
        Assert.True(flight.Path.Max(p => p.Z) > 7 * t, flight.ToString());
    }

    [Fact]
    public void ABallDroppedOnTheTowerBesideTheDoor_DoesNotFallThroughIt()
    {
        using var course = new CoursePlayground(Mill);
        float t = course.Course.Tile;
        // Over the pillar left of the door, at the tower's middle.
        var start = new Vector3(3.5f * t - 0.12f, 0.8f, 4.9f * t + 0.22f);
        var flight = course.Launch(start, Vector3.Zero, seconds: 0.5);
        Assert.True(flight.Path.Min(p => p.Y) > 0.3f, flight.ToString());
    }
}
