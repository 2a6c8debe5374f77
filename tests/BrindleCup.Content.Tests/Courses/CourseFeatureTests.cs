using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>The features that act on the ball: diagonal walls, booster pads, kick-back bumpers, tubes and gates, on the real physics.</summary>
public sealed class CourseFeatureTests
{
    private static string Green(string obstacles) => $"""
        name: Feature
        map:
          .........
          .ffffffC.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .fffffff.
          .Tffffff.
          .........
        {obstacles}
        """;

    private const string Ball = "ball";

    [Theory]
    [InlineData(3f)]
    [InlineData(7f)]
    public void ADiagonalWall_TurnsABallRollingAtIt_AndNothingGoesThrough(float speed)
    {
        // A 45° bank across the green from bottom left to top right; the ball comes from the right.
        using var course = new CoursePlayground(Green("obstacle wall at 1 2 to 8 9"));
        float t = course.Course.Tile;
        var flight = course.Launch(course.Above(5.5f, 3.5f), new Vector3(-speed, 0, 0), seconds: 1.5, tag: Ball);
        // Below the line x = z - 1 it would have gone through; off the bank it heads down the map.
        Assert.All(flight.Path, p => Assert.True(p.X / t > p.Z / t - 1f - 0.05f, flight.ToString()));
        var last = flight.Path[^1] - flight.Path[^10];
        Assert.True(last.Z < 0f || flight.FinalSpeed < 0.1f, flight.ToString());
    }

    [Fact]
    public void ABoosterPad_SendsASlowBallOnAlongItsHeading()
    {
        using var course = new CoursePlayground(Green("obstacle booster at 4.5 5.5 heading 90 speed 3"));
        float t = course.Course.Tile;
        var flight = course.Launch(course.Above(4.5f, 4.9f), new Vector3(0, 0, 1f), seconds: 1.0, tag: Ball);
        // Without the pad it would stop a cell or so up the map; the pad throws it to the right-hand wall.
        Assert.True(flight.Path.Max(p => p.X) > 6.5f * t, flight.ToString());
        Assert.True(flight.Path.Max(p => p.Z) < 6.5f * t, flight.ToString());
    }

    [Fact]
    public void ABallAtRestOnABooster_StaysAtRest()
    {
        using var course = new CoursePlayground(Green("obstacle booster at 4.5 5.5 heading 90 speed 3"));
        var start = course.Above(4.5f, 5.5f);
        var flight = course.Launch(start, Vector3.Zero, seconds: 0.5, tag: Ball);
        Assert.True(Vector3.Distance(start, flight.End) < 0.01f, flight.ToString());
    }

    [Fact]
    public void AKickBackBumper_ThrowsASoftPuttBack()
    {
        using var course = new CoursePlayground(Green("obstacle kicker at 4.5 7.5 radius 0.4 kick 2.5"));
        float t = course.Course.Tile;
        var flight = course.Launch(course.Above(4.5f, 6.6f), new Vector3(0, 0, 1.2f), seconds: 1.2, tag: Ball);
        // It comes back down the map well past where it started, faster than it went.
        Assert.True(flight.Path.Min(p => p.Z) < 5.5f * t, flight.ToString());
        // One physics step's travel just after the turn: faster than the 1.2 u/s it was putted at.
        int turn = flight.Path.ToList().FindIndex(p => p.Z == flight.Path.Max(q => q.Z));
        var back = flight.Path.Zip(flight.Path.Skip(1), (p, q) => q - p).Skip(turn).First(m => m.Length() > 1e-5f);
        Assert.True(back.Z < 0f && back.Length() / 0.02f > 1.5f, $"{back.Length() / 0.02f:0.00} u/s; {flight}");
    }

    [Fact]
    public void ABallRollingIntoATube_ComesOutOfTheFarMouth_AtTheSameSpeed()
    {
        using var course = new CoursePlayground(Green("obstacle teleport at 4.5 5.5 to 2.5 9.5 heading 90"));
        float t = course.Course.Tile;
        var flight = course.Launch(course.Above(4.5f, 4.5f), new Vector3(0, 0, 3f), seconds: 1.0, tag: Ball);
        int outAt = flight.Path.ToList().FindIndex(p => p.Z > 9f * t);
        Assert.True(outAt > 0, flight.ToString());
        // Out at the far mouth heading right, about as fast as it went in: one physics step's travel just
        // before and just after (frames without a step move nothing).
        var moves = flight.Path.Zip(flight.Path.Skip(1), (p, q) => q - p).ToList();
        var before = moves.Take(outAt - 1).Last(m => m.Length() > 1e-5f);
        var after = moves.Skip(outAt).First(m => m.Length() > 1e-5f);
        Assert.True(after.X > 0f && MathF.Abs(after.Z) < after.X * 0.1f, flight.ToString());
        Assert.InRange(after.Length() / before.Length(), 0.75f, 1.05f);
        // A ball that only rolls past the mouth is left alone.
        var past = course.Launch(course.Above(6.5f, 4.5f), new Vector3(0, 0, 3f), seconds: 1.0, tag: Ball);
        Assert.True(past.Path.Max(p => p.Z) < 9f * t && past.Path.Max(p => p.Z) > 5.5f * t, past.ToString());
    }

    [Fact]
    public void AGate_BarsTheWayUntilTheBallRollsOverItsSwitch()
    {
        using var course = new CoursePlayground(Green("obstacle gate at 4.5 7.5 size 7 0.4 switch 1.5 4.5"));
        float t = course.Course.Tile;
        var barred = course.Launch(course.Above(4.5f, 3.5f), new Vector3(0, 0, 5f), seconds: 1.0, tag: Ball);
        Assert.True(barred.Path.Max(p => p.Z) < 7.3f * t, string.Join(" ", barred.Path.Select(p => (p.Z / t).ToString("0.00"))));
        // Over the switch (and on into the wall beside it).
        course.Launch(course.Above(1.5f, 3.8f), new Vector3(0, 0, 1.5f), seconds: 1.0, tag: Ball);
        var through = course.Launch(course.Above(4.5f, 3.5f), new Vector3(0, 0, 5f), seconds: 1.0, tag: Ball);
        Assert.True(through.Path.Max(p => p.Z) > 7.8f * t, through.ToString());
    }

    [Theory]
    [InlineData("obstacle bumper at 2.5 2.5 radius 0.3", 5, "stands on a 'o' cell")]
    [InlineData("obstacle slider at 2.5 4.5 size 1 1 move 1.5 0 period 2", 5, "reaches the outside")]
    [InlineData("obstacle spinner at 2.5 3.5 length 3 speed 60", 5, "reaches the outside")]
    [InlineData("obstacle block at 1.5 3.7 size 0.8 0.8", 5, "reaches a floor at level 2")]
    [InlineData("obstacle wall at 1 1 to 1.1 1", 5, "cells long")]
    [InlineData("obstacle wall at 1 4 to 4 7", 5, "stands on the outside")]
    [InlineData("obstacle booster at 2.5 4.5 speed 2", 5, "needs \"heading DEG\"")]
    [InlineData("obstacle kicker at 2.5 4.5 kick 20", 5, "kick: expected 0.5..8")]
    [InlineData("obstacle teleport at 1.5 4.5 to 5.5 4.5", 5, "stands on the outside")]
    [InlineData("obstacle teleport at 1.5 4.5 to 2.5 4.5", 5, "comes out on the cup's cell")]
    [InlineData("obstacle gate at 2 4.5 size 2 0.3 switch 2.2 4.5", 5, "lies under the gate")]
    public void FeaturesThatDoNotFit_FailWithFileLineAndWhy(string line, int at, string message)
    {
        var text = $"""
            name: Fit
            map:
              .....
              .fCf.
              .fff.
              .fof.
              .fTf.
              .....
            heights:
              .....
              .222.
              .000.
              .0.0.
              .000.
              .....
            {line}
            """;
        var e = Assert.Throws<CourseFormatException>(() => CourseFile.Parse(text, "fit.course"));
        Assert.StartsWith($"fit.course:{at + 11}:", e.Message);
        Assert.Contains(message, e.Message);
    }
}
