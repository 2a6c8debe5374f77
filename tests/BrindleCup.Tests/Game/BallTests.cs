/*
 * Runs levels frame by frame to check strokes, coming to rest, the cup, out-of-bounds returns,
 * finger control and the camera that follows the ball. Tests create a level host first and then
 * set static fields such as Ball.turn and GameController.PAR, because game state is shared through
 * those fields. Strokes go in through the Stroke helper or by placing the ball directly, and
 * results are read from the same fields, the log lines, the audio events, the ad codes and the
 * drawn images. Tests that play on after a stroke usually call WaitForRest before they judge the
 * outcome.
 */
using System.Numerics;
using BrindleCup.Game;
using BrindleCup.Platform.Audio;
using BrindleCup.Platform.Core;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

public sealed class BallTests
{
    /// <summary>
    /// Looked up by tag on each call rather than kept, since holing out takes the ball out of the
    /// scene and the lookup then gives null.
    /// </summary>
    private static GameObject BallObject(LevelHost level) => level.Game.Engine.FindWithTag("ball")!;

    private static Rigidbody Body(LevelHost level) => BallObject(level).GetComponent<Rigidbody>()!;

    /// <summary>Touches the screen once (which aims along the camera) and releases a stroke of the given strength.</summary>
    private static void Stroke(LevelHost level, float strength)
    {
        level.Game.Host.Input.Down(640, 700);
        level.Game.Host.Input.Up(640, 700);
        // Strength and the done flag are written straight into the static fields, bypassing the
        // on-screen meter. The frame that follows consumes them: it counts the stroke, sets
        // ForceCo back to 0 and clears hitDone.
        Ball.ForceCo = strength;
        Ball.hitDone = true;
        level.Frames(1);
    }

    private static void WaitForRest(LevelHost level)
    {
        // Two waits are needed because betShot turns true only some frames after the stroke.
        // Waiting for false alone would succeed at once, before the ball had moved.
        level.Game.Host.StepUntil(() => Ball.betShot, 10, "the ball to start rolling");
        // A lost attempt stops time, and a stopped ball may then never clear betShot, so a time
        // scale of 0 also ends the wait.
        level.Game.Host.StepUntil(() => !Ball.betShot || level.Game.Engine.Time.TimeScale == 0f, 1200, "the ball to come to rest");
    }

    [Fact]
    public void Stroke_AddsForceAlongTheFlattenedCameraForward_AndCounts()
    {
        using var level = new LevelHost();
        var start = BallObject(level).Position;
        Stroke(level, 5);
        Assert.Equal(1, Ball.turn);
        Assert.Equal(0f, Ball.ForceCo);
        Assert.False(Ball.hitDone);
        Assert.Contains("info Mar dia", level.Game.Lines);
        // The force shows up as velocity only after physics has stepped, so a few frames run
        // before the velocity is read.
        level.Frames(3);
        var v = Body(level).Velocity;
        Assert.True(v.Z > 0.15f, $"the ball moves down the fairway (+z), got {v}");
        Assert.True(MathF.Abs(v.X) < 1e-3f);
        // The spot the stroke was taken from is remembered, and it is where an out-of-bounds ball
        // returns.
        Assert.Equal(start, BallObject(level).GetComponent<Ball>()!.ResetPosition);
    }

    [Fact]
    public void ParThree_FifthStrokeAtRestOutsideTheCup_LosesTheAttempt_Once()
    {
        using var level = new LevelHost();
        // The limit is par + 2, so with a par of 3 the fifth stroke is the last one allowed.
        GameController.PAR = 3;
        for (int i = 0; i < 5; i++)
        {
            Stroke(level, 1);
            WaitForRest(level);
            // A little over half a second at 60 frames a second, which gives the delayed stop
            // checks time to run before the next stroke. After the fifth stroke the longer run
            // below does this instead.
            if (i < 4) level.Frames(31);
        }
        level.Frames(40);
        Assert.True(GameController.isgo);
        Assert.Equal(0f, level.Game.Engine.Time.TimeScale);
        // Single entries in the codes, the sounds and the log show that the loss is handled once,
        // although 40 more frames ran.
        Assert.Equal(new[] { 5 }, level.Ads!.Codes);
        Assert.Single(level.Game.Engine.AudioEvents, e => e.Clip == "lose");
        Assert.Single(level.Game.Lines, l => l == "info Game Khatam!");
        Assert.Contains("goBG", level.Sources);
    }

    /// <summary>
    /// With a par of 3, up to 3 strokes give three stars, par + 1 gives two and par + 2 gives one.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void HoleOut_AwardsStarsByStrokes(int strokes, int expectedStars)
    {
        using var level = new LevelHost();
        GameController.PAR = 3;
        Ball.turn = strokes;
        // A kinematic body ignores gravity and forces. No stroke is taken here to release the
        // ball, so the test does it before dropping it just above the cup.
        Body(level).IsKinematic = false;
        BallObject(level).Position = TestLevels.Cup + new Vector3(0, 0.05f, 0);
        level.Frames(2);
        Assert.Equal(expectedStars, GameController.stars);
        Assert.True(GameController.isRO);
        Assert.Equal(0f, level.Game.Engine.Time.TimeScale);
        Assert.Contains("info Hole!!", level.Game.Lines);
        // The ball is removed once holed, which is why later checks use the static fields and not
        // the object.
        Assert.Null(level.Game.Engine.FindWithTag("ball"));
        Assert.Single(level.Game.Engine.AudioEvents, e => e.Clip == "win" && e.Volume == 1f);
        Assert.Contains("levelBG", level.Sources);
    }

    /// <summary>
    /// Stage 6 divides by three and sends the code; stage 7 does not and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(6, new[] { 1 })]
    [InlineData(7, new int[0])]
    public void HoleOut_OnEveryThirdStage_SendsCode1(int stage, int[] codes)
    {
        using var level = new LevelHost(1, stage);
        Ball.turn = 1;
        Body(level).IsKinematic = false;
        BallObject(level).Position = TestLevels.Cup + new Vector3(0, 0.05f, 0);
        level.Frames(2);
        Assert.Equal(codes, level.Ads!.Codes);
    }

    /// <summary>
    /// The two speeds sit on either side of the 0.5 limit. From 0.3 units before the cup they reach
    /// its centre in about 0.61 s and 0.5 s if nothing slows them, so 90 frames (1.5 s) cover the
    /// whole crossing.
    /// </summary>
    [Theory]
    [InlineData(0.49f, true)]
    [InlineData(0.6f, false)]
    public void CrossingTheCup_DropsInOnlyBelowHalfAUnitPerSecond(float speed, bool holed)
    {
        using var level = new LevelHost(1, 2); // frictionless test course
        GameController.PAR = 3;
        Ball.turn = 1;
        Body(level).IsKinematic = false;
        // A frozen X or Z position would cancel the velocity given below, and the ball would never
        // reach the cup.
        Body(level).Constraints = BrindleCup.Platform.Physics.BodyConstraints.None;
        BallObject(level).Position = TestLevels.Cup + new Vector3(0, 0.05f, -0.3f);
        Body(level).Velocity = new Vector3(0, 0, speed);
        level.Frames(90);
        Assert.Equal(holed, GameController.isRO);
    }

    [Fact]
    public void HoleOutAfterTheStrokesRanOut_ShowsGameOver_NotAnEmptyCourse()
    {
        using var level = new LevelHost();
        GameController.PAR = 2;
        // Six strokes exceed par + 2 = 4, so reaching the cup no longer counts as a win: the loss
        // code 5 is sent and isRO stays false.
        Ball.turn = 6;
        Body(level).IsKinematic = false;
        BallObject(level).Position = TestLevels.Cup + new Vector3(0, 0.05f, 0);
        level.Frames(2);
        Assert.True(GameController.isgo);
        Assert.False(GameController.isRO);
        Assert.Equal(new[] { 5 }, level.Ads!.Codes);
        Assert.Contains("goBG", level.Sources);
    }

    [Fact]
    public void ZeroStrengthStroke_CountsWithoutAStopCheck_AndTheCountCanPassParPlusTwo()
    {
        using var level = new LevelHost();
        GameController.PAR = 1;
        // A stroke without force leaves the ball at rest, so betShot never rises and nothing
        // checks the limit. The count reaches 4 although par + 2 is 3.
        for (int i = 0; i < 4; i++) Stroke(level, 0);
        level.Frames(60);
        Assert.Equal(4, Ball.turn);
        Assert.False(GameController.isgo);
        Assert.False(Ball.betShot);
        // The next stroke that moves the ball ends the attempt when it stops.
        Stroke(level, 2);
        WaitForRest(level);
        level.Frames(40);
        Assert.True(GameController.isgo);
    }

    [Fact]
    public void QuickStroke_AsSoonAsTheBallRests_MovesTheBall_AndAtParPlusTwoIsNotLostBeforeItStops()
    {
        using var level = new LevelHost();
        GameController.PAR = 0; // the second stroke is par + 2
        Stroke(level, 2);
        WaitForRest(level);
        var spot = BallObject(level).Position;
        // The test proves something only while checks from the first stroke are still waiting:
        // they must not take the second stroke's ball for one that has stopped.
        Assert.True(level.Game.Engine.PendingDelayedCalls > 0, "stop checks of the first stroke are still queued");
        Stroke(level, 3);
        level.Frames(10);
        Assert.True(BallObject(level).Position.Z > spot.Z + 0.05f, $"the second stroke moved the ball ({spot.Z} -> {BallObject(level).Position.Z})");
        // The limit is already reached here, but the ball is still rolling, so the attempt goes on
        // until it rests.
        Assert.False(GameController.isgo);
        WaitForRest(level);
        level.Frames(40);
        Assert.True(GameController.isgo);
    }

    [Fact]
    public void OutOfBounds_PutsTheBallBackWhereTheLastStrokeWasTaken()
    {
        using var level = new LevelHost();
        Stroke(level, 2);
        WaitForRest(level);
        level.Frames(31);
        // A first stroke moves the ball off the tee, so the return spot can be told apart from the
        // level's start.
        var spot = BallObject(level).Position;
        Stroke(level, 3);
        level.Frames(2);
        BallObject(level).Position = new Vector3(0, -2.5f, 3); // in the out-of-bounds volume
        level.Frames(3);
        Assert.Contains("info Out of bounds", level.Game.Lines);
        Assert.Equal(spot.X, BallObject(level).Position.X, 3);
        Assert.Equal(spot.Z, BallObject(level).Position.Z, 3);
        // Going out of bounds adds no penalty stroke: the two strokes taken are still two.
        Assert.Equal(2, Ball.turn);
    }

    /// <summary>
    /// With the lowest floor at -10, a ball at -16 is put back and one at -14 is not, so the limit
    /// lies between 4 and 6 units below that floor. The null rows have no CourseFloor component
    /// added by the test, and there -40 is too low while -4 is not.
    /// </summary>
    [Theory]
    [InlineData(null, -40f, true)]
    [InlineData(null, -4f, false)]
    [InlineData(-10f, -16f, true)]
    [InlineData(-10f, -14f, false)]
    public void ABallFarBelowTheLowestFloor_IsPutBackAsOutOfBounds_WhereNoVolumeCatchesIt(float? lowestFloor, float y, bool putBack)
    {
        using var level = new LevelHost();
        if (lowestFloor is { } lowest) level.Game.Engine.CreateObject("course").AddComponent<CourseFloor>(f => f.Lowest = lowest);
        Stroke(level, 2);
        WaitForRest(level);
        level.Frames(31);
        var spot = BallObject(level).Position;
        Stroke(level, 3);
        level.Frames(2);
        // Far to the side, where no out-of-bounds volume reaches.
        BallObject(level).Position = new Vector3(500f, y, 500f);
        // One frame only: a longer fall could carry the -4 and -14 cases past the limit and spoil
        // their result.
        level.Frames(1);
        Assert.Equal(putBack, level.Game.Lines.Contains("info Out of bounds"));
        if (putBack) Assert.Equal(spot, BallObject(level).Position);
    }

    /// <summary>
    /// Positive values put the centre of the ball past the edge by that much, and the negative one
    /// leaves it 0.005 short. Even the smallest overhang, 0.001, has to end in a fall, not in a
    /// ball resting on the rim.
    /// </summary>
    [Theory]
    [InlineData(0.001f)]
    [InlineData(0.004f)]
    [InlineData(0.0065f)]
    [InlineData(0.012f)]
    [InlineData(0.022f)]
    [InlineData(-0.005f)]
    public void ABallStoppingWithItsCentreBeyondAnEdge_RollsOff_OneShortOfItRests(float beyond)
    {
        using var level = new LevelHost();
        Stroke(level, 2);
        // The ball has to count as rolling before it is moved to the ledge, so that its slow end
        // there goes through the normal stop check.
        level.Game.Host.StepUntil(() => Ball.betShot, 10, "the ball to start rolling");
        // A felt ledge of the kind courses are built of (a mesh whose far edge at z = 2 has nothing beyond),
        // and the ball nearly stopped on it with its centre this far past that edge.
        var ledge = level.Game.Engine.CreateObject("ledge");
        ledge.AddComponent<MeshCollider>(m =>
        {
            m.Vertices = [new(10f, 0f, 0f), new(12f, 0f, 0f), new(12f, 0f, 2f), new(10f, 0f, 2f)];
            // The order makes both triangles face up. For the first, the edges (2, 0, 2) and (2,
            // 0, 0) have the cross product (0, 4, 0).
            m.Indices = [0, 2, 1, 0, 3, 2];
            m.Material = BrindleCup.Platform.Physics.SurfaceMaterial.Felt;
        });
        level.Frames(1);
        var ball = BallObject(level);
        ball.Position = new Vector3(11f, 0.049f, 2f + beyond);
        // At a steady 0.05 the ball with 0.005 of felt left would pass the edge after 0.1 s, so
        // that case passes only if it is brought to a stop sooner.
        Body(level).Velocity = new Vector3(0f, 0f, 0.05f);
        Body(level).AngularVelocity = Vector3.Zero;
        level.Frames(120);

        if (beyond > 0)
        {
            Assert.Contains("info Out of bounds", level.Game.Lines);
        }
        else
        {
            Assert.False(Ball.betShot);
            Assert.DoesNotContain("info Out of bounds", level.Game.Lines);
            Assert.True(ball.Position.Z < 2f, $"rests at {ball.Position}");
        }
    }

    [Fact]
    public void ComingToRest_FreezesXZAndRotation_UntilTheNextStroke()
    {
        using var level = new LevelHost();
        Stroke(level, 3);
        WaitForRest(level);
        level.Frames(31);
        var frozen = BrindleCup.Platform.Physics.BodyConstraints.FreezePositionX | BrindleCup.Platform.Physics.BodyConstraints.FreezePositionZ | BrindleCup.Platform.Physics.BodyConstraints.FreezeRotation;
        // The mask ignores other constraint flags, so the test says nothing about whether Y is
        // frozen too.
        Assert.Equal(frozen, Body(level).Constraints & frozen);
        Assert.Equal(0f, Body(level).Speed, 3);
    }

    /// <summary>
    /// A move of 5 pixels lies within a dead zone and turns nothing. At 11 pixels the rate is 0.4
    /// degrees a second for each pixel, counted from the touch point and not from the edge of the
    /// zone.
    /// </summary>
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(11, 4.4f)]
    [InlineData(-11, -4.4f)]
    public void HeldFinger_OrbitsByDistanceFromWhereItTouchedDown(float dx, float degreesPerSecond)
    {
        using var level = new LevelHost();
        level.Frames(2);
        var cam = level.Game.Engine.Find("Main Camera")!;
        float before = cam.Yaw;
        level.Game.Host.Input.Down(640, 700);
        level.Frames(1);
        level.Game.Host.Input.Move(640 + dx, 700);
        // The finger stays still for this second, yet the camera goes on turning, because the
        // offset from the first touch drives it and not the movement in a frame.
        level.Frames(60);
        level.Game.Host.Input.Up(640 + dx, 700);
        level.Frames(1);
        // Brings the difference into -180 to 180, so a turn across 0 reads correctly: a raw 355.6
        // becomes 895.6, then 175.6 and finally -4.4.
        float turned = ((cam.Yaw - before + 540f) % 360f) - 180f;
        Assert.Equal(degreesPerSecond, turned, 1);
    }

    [Fact]
    public void DragUp_ZoomsOutToItsBounds_DragDown_ZoomsInToItsOwn()
    {
        using var level = new LevelHost();
        level.Frames(1);
        level.Game.Host.Input.Down(640, 700);
        level.Frames(1);
        level.Game.Host.Input.Move(640, 650); // finger up the screen
        level.Frames(1);
        // One frame with the finger 50 pixels up adds a single step of 0.006 to the distance and
        // 0.004 to the height.
        Assert.Equal(1.3f + 0.006f, SmoothFollow.distance, 4);
        Assert.Equal(0.8f + 0.004f, SmoothFollow.height, 4);
        // Distance needs about 450 steps to go from 1.3 to 4 and height about 50 to go from 0.8 to
        // 1, so 600 frames reach both bounds. A value may pass its bound by less than one step,
        // hence the ranges.
        level.Frames(600);
        Assert.InRange(SmoothFollow.height, 1f, 1.004f);
        Assert.InRange(SmoothFollow.distance, 4f, 4.006f);
        level.Game.Host.Input.Move(640, 750);
        level.Frames(600);
        // Zooming in stops at 1.4, which is farther out than the 1.3 a level starts with. The
        // height stays near 1 and does not return to 0.8.
        Assert.InRange(SmoothFollow.distance, 1.394f, 1.4f);
        Assert.InRange(SmoothFollow.height, 1f, 1.004f);
    }

    [Fact]
    public void CupPull_SetsGravityByBallSpeed_AndALevelStartResetsIt()
    {
        using var level = new LevelHost();
        GameController.PAR = 3;
        Ball.turn = 9; // too many strokes to hole out cleanly; the pull is what we watch
        Body(level).IsKinematic = false;
        BallObject(level).Position = TestLevels.Cup + new Vector3(0, 0.3f, 0);
        level.Frames(1);
        // Gravity belongs to the whole physics world, so a pull left over from one level would act
        // on the next if loading did not restore the default.
        Assert.Equal(Ball.CupGravity, level.Game.Engine.Physics.Gravity);
        level.Game.Load("Grass");
        Assert.Equal(Platform.Physics.PhysicsWorld.DefaultGravity, level.Game.Engine.Physics.Gravity);
    }
}

public sealed class FollowCameraTests
{
    [Fact]
    public void AtLevelStart_SitsBehindTheBallAlongMinusZ_AndSettlesAbove()
    {
        using var level = new LevelHost();
        // Four seconds at 60 frames a second, since the height is damped and approaches its goal
        // gradually. The height is also compared to fewer decimals than X and Z.
        level.Frames(240);
        var cam = level.Game.Engine.Find("Main Camera")!.Position;
        var ball = TestLevels.Tee;
        Assert.Equal(ball.X, cam.X, 3);
        Assert.Equal(ball.Z - 1.3f, cam.Z, 3);
        Assert.Equal(ball.Y + 0.8f, cam.Y, 2);
    }

    [Fact]
    public void Orbit90_MovesTheCameraToTheMinusXSide_StillLookingAtTheBall()
    {
        using var level = new LevelHost();
        level.Frames(2);
        var cam = level.Game.Engine.Find("Main Camera")!;
        cam.RotateAround(TestLevels.Tee, Vector3.UnitY, 90f);
        level.Frames(1);
        // A yaw of 90 looks along +X, so a camera 1.3 behind the ball ends up on its -X side. The
        // follow step keeps a turn made from outside and rebuilds the position from it.
        Assert.Equal(TestLevels.Tee.X - 1.3f, cam.Position.X, 3);
        Assert.Equal(TestLevels.Tee.Z, cam.Position.Z, 3);
        Assert.Equal(90f, cam.Yaw, 1);
        var toBall = Vector3.Normalize(TestLevels.Tee - cam.Position);
        Assert.True(Vector3.Dot(toBall, cam.Forward) > 0.9999f);
    }

    [Fact]
    public void DampedHeight_JumpsStraightThere_WhenDampingTimesFrameTimeReachesOne()
    {
        using var level = new LevelHost();
        var follow = level.Game.Engine.Find("Main Camera")!.GetComponent<SmoothFollow>()!;
        // A damping of 3 times a frame of 1/3 s gives 1, so the whole height difference is covered
        // in a single frame, without passing the goal.
        follow.heightDamping = 3f;
        level.Game.Host.FrameTime = 1f / 3f;
        level.Frames(1);
        Assert.Equal(TestLevels.Tee.Y + 0.8f, level.Game.Engine.Find("Main Camera")!.Position.Y, 4);
    }

    [Fact]
    public void TouchingSolidScenery_PullsBackByOneHundredthAStep()
    {
        using var level = new LevelHost();
        level.Frames(2);
        var wall = level.Game.Engine.CreateObject("tree");
        wall.Position = level.Game.Engine.Find("Main Camera")!.Position;
        // The box reaches 10 units to each side of the camera, so the camera is still inside after
        // drawing back and the contact lasts through the 50 steps. Those add 50 × 0.01 = 0.5 to
        // both values.
        wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(20, 20, 20));
        float d0 = SmoothFollow.distance, h0 = SmoothFollow.height;
        level.Game.Host.FrameTime = 0.02f; // one physics step a frame
        level.Frames(50);
        Assert.Equal(d0 + 0.5f, SmoothFollow.distance, 3);
        Assert.Equal(h0 + 0.5f, SmoothFollow.height, 3);
        Assert.Contains("info Camera in touch!", level.Game.Lines);
    }

    // Frames fall between the 0.02 s physics steps at every one of these rates; a camera aimed at the
    // stepped ball would stand still in the frames no step ran, and the ball would judder on screen.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void WhileTheBallRolls_TheCameraMovesInEveryFrame_WithTheBallWhereItIsDrawn(int fps)
    {
        using var level = new LevelHost();
        level.Game.Host.FrameTime = 1f / fps;
        var ball = level.Game.Engine.FindWithTag("ball")!;
        var cam = level.Game.Engine.Find("Main Camera")!;
        level.StrokeButton();
        // As many frames as the rate make one second between the two presses at each rate, so the
        // strokes are taken after the same time.
        level.Frames(fps);
        level.StrokeButton();
        level.Game.Host.StepUntil(() => Ball.betShot, 30, "the ball to start rolling");

        int frames = 0, rolling = 0;
        var last = cam.Position;
        var lastDrawn = level.Game.Engine.RenderPlacement(ball).Position;
        while (Ball.betShot && frames < 2 * fps)
        {
            level.Frames(1);
            frames++;
            var now = cam.Position;
            var drawn = level.Game.Engine.RenderPlacement(ball).Position;
            // Frames in which the drawn ball hardly moved are left out, since the camera may
            // rightly stand still there, as at the end of a roll.
            if (Vector3.Distance(drawn, lastDrawn) > 1e-4f)
            {
                rolling++;
                Assert.True(Vector3.Distance(now, last) > 1e-5f, $"the camera stood still in frame {frames} at {fps} fps while the ball moved");
            }
            lastDrawn = drawn;
            // It looks at the ball where the renderer draws it, not at the physics step's position.
            var sight = Vector3.Normalize(drawn - now);
            Assert.True(Vector3.Dot(sight, cam.Forward) > 0.99999f, $"the camera looks past the drawn ball in frame {frames}");
            last = now;
        }
        // Without this the loop could pass with no rolling frame checked. Half a second of motion
        // is required, for example 72 frames at 144 a second.
        Assert.True(rolling >= fps / 2, $"the ball rolled for only {rolling} frames");
    }
}
