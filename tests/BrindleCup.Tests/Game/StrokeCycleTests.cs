using System.Numerics;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

/// <summary>
/// Whole strokes as a player makes them, more than one in a row, from more than one heading, and the
/// moments around them that are easy to get a frame wrong: the meter emptying, the stop check, the cup.
/// </summary>
public sealed class StrokeCycleTests : IDisposable
{
    private readonly LevelHost level = new();

    public void Dispose() => level.Dispose();

    private GameObject BallObject => level.Game.Engine.FindWithTag("ball")!;

    private Rigidbody Body => BallObject.GetComponent<Rigidbody>()!;

    private const BodyConstraints Rest = BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ | BodyConstraints.FreezeRotation;

    /// <summary>Two presses of the stroke button, the second when <paramref name="dots"/> dots are lit.</summary>
    private void MeterStroke(int dots)
    {
        level.StrokeButton();
        level.Frames(1 + 12 * (dots - 1));
        Assert.Equal(dots, level.LitDots);
        level.StrokeButton();
    }

    private void WaitUntilReadyForTheNextStroke()
    {
        level.Game.Host.StepUntil(() => Ball.betShot, 10, "the ball to start rolling");
        level.Game.Host.StepUntil(() => !Ball.betShot, 1200, "the ball to be put at rest");
        // Every stop check queued while the ball was stopping has run half a second later.
        level.Frames(31);
    }

    [Fact]
    public void TwoStrokesInARow_TheSecondFirstPressStartsTheMeterAgain_AndTheSecondStrokeMovesTheBall()
    {
        MeterStroke(4);
        level.Frames(1);
        Assert.Equal(1, Ball.turn);
        WaitUntilReadyForTheNextStroke();
        var rest = BallObject.Position;

        level.StrokeButton();
        // A first press again: the meter fills from one dot; nothing is struck.
        Assert.Equal(1, Ball.turn);
        Assert.False(Ball.hitDone);
        level.Frames(1);
        Assert.Equal((1, 1f), (level.LitDots, Ball.ForceCo));
        level.Frames(12 * 2);
        Assert.Equal(3, level.LitDots);
        Assert.Equal(rest, BallObject.Position);

        level.StrokeButton();
        Assert.Equal(3f, Ball.ForceCo);
        level.Frames(10);
        Assert.Equal(2, Ball.turn);
        Assert.True(BallObject.Position.Z > rest.Z + 0.02f, $"the second stroke moved the ball from {rest} to {BallObject.Position}");
    }

    [Fact]
    public void AReleaseWhileTheMeterEmpties_KeepsTheStrengthShown_AndTheEmptyingNeverRestartsTheFill()
    {
        level.StrokeButton();
        level.Frames(1 + 12 * 28 + 1 + 12 * 13); // emptying, 14 dots lit
        Assert.Equal(14, level.LitDots);
        level.StrokeButton();
        Assert.Equal(14f, Ball.ForceCo);
        level.Frames(1);
        Assert.Equal(1, Ball.turn);

        // The emptying sequence still has 13 dots to go, 156 frames; at its end it would ask for a new fill.
        level.Frames(13 * 12 + 12);
        Assert.False(GameController.needleMove);
        Assert.Equal((0, 0f), (level.LitDots, Ball.ForceCo));
        Assert.Single(level.Game.Lines, l => l == "info PowerBar!");
        Assert.Equal(1, Ball.turn);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-120f)]
    [InlineData(200f)]
    public void AStrokeFromAnyHeading_GoesWhereTheCameraLooks_OnBothAxes(float orbit)
    {
        level.Frames(2);
        var cam = level.Game.Engine.Find("Main Camera")!;
        cam.RotateAround(TestLevels.Tee, Vector3.UnitY, orbit);
        level.Frames(2);
        Body.Constraints = BodyConstraints.None; // the test course freezes x and z until the first stroke

        // A touch away from the stroke button reads the camera's heading, as a drag does.
        level.Game.Host.Input.Down(640, 500);
        level.Frames(1);
        level.Game.Host.Input.Up(640, 500);
        level.Frames(1);
        MeterStroke(6);
        level.Frames(3);

        var v = Body.Velocity;
        var flat = Vector3.Normalize(new Vector3(v.X, 0, v.Z));
        float h = cam.Yaw * MathF.PI / 180f;
        var expected = new Vector3(MathF.Sin(h), 0, MathF.Cos(h));
        Assert.True(Vector3.Dot(flat, expected) > 0.9999f, $"orbit {orbit}: the ball went {flat}, the camera looks {expected}");
    }

    [Fact]
    public void ASlowBallOverTheCup_IsPulledDownHarderThanGravity_AndHolesOut()
    {
        GameController.PAR = 3;
        Ball.turn = 1;
        Body.IsKinematic = false;
        Body.Constraints = BodyConstraints.None;
        float top = TestLevels.Cup.Y + 0.4f;
        BallObject.Position = TestLevels.Cup + new Vector3(0, 0.4f, 0);
        Body.Velocity = Vector3.Zero;

        level.Frames(7); // five or six physics steps, 0.1 s or a little more
        float fallen = top - BallObject.Position.Y;
        // World gravity alone would bring it down 0.5 × 20 × 0.12² ≈ 0.144 in this time.
        Assert.True(fallen > 0.2f, $"fell only {fallen} in 0.1 s over the cup");
        level.Game.Host.StepUntil(() => GameController.isRO, 60, "the ball to hole out");
    }

    [Fact]
    public void ABallThatMovesAgainDuringTheStopCheck_IsNeitherFrozenNorCountedLost()
    {
        GameController.PAR = 1;
        MeterStroke(3);
        level.Frames(1);
        Ball.turn = 3; // par + 2: a stop now would lose the attempt
        level.Game.Host.StepUntil(() => Ball.betShot, 10, "the ball to start rolling");
        level.Game.Host.StepUntil(() => Body.Speed < 0.01f, 1200, "the ball to stop");

        // A tenth of a second into the half-second check, something sets it rolling again (a slope, an obstacle).
        level.Frames(6);
        Body.Velocity = new Vector3(0, 0, 3f);
        level.Frames(30); // every check queued while it was stopping has now run

        Assert.False(GameController.isgo, "the attempt was lost while the ball was rolling");
        Assert.Equal(1f, level.Game.Engine.Time.TimeScale);
        Assert.Equal((BodyConstraints)0, Body.Constraints & (BodyConstraints.FreezePositionX | BodyConstraints.FreezePositionZ));
        Assert.True(Body.Speed > 0.05f);

        // Once it really stops, the attempt is lost after all.
        level.Game.Host.StepUntil(() => GameController.isgo, 1200, "the attempt to be lost when the ball stops for good");
    }

    [Theory]
    [InlineData(1, 1, "best1")]
    [InlineData(5, 20, "best100")]
    public void BestScores_AtTheFirstAndLastLevel_AreStored(int env, int stage, string key)
    {
        using var edge = new LevelHost(env, stage);
        Ball.turn = 2;
        edge.Controller.setBest();
        Assert.Equal(2, edge.Game.Key(key));
        Ball.turn = 1;
        edge.Controller.setBest();
        Assert.Equal(1, edge.Game.Key(key));
    }

    [Fact]
    public void StarsAppearHalfASecondApart_NotBefore()
    {
        var c = level.Controller;
        c.StartSequence(c.makeStars(3));
        Assert.Equal((true, false, false), (c.st1, c.st2, c.st3));
        level.Frames(29);
        Assert.False(c.st2, "the second star showed before 0.5 s");
        level.Frames(1);
        Assert.True(c.st2);
        level.Frames(29);
        Assert.False(c.st3, "the third star showed before 1 s");
        level.Frames(1);
        Assert.True(c.st3);
    }
}
