/*
 * Compares Engine.RenderPlacement, where an object is drawn, with the object's own position, which
 * physics advances in whole steps. SlidingBall sets up steady motion, so the expected drawn place
 * follows from speed and blend alone; the tests then run frames through the headless host and look
 * at blending, at jumps, at objects that physics does not drive and at a paused clock.
 */
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Tests.Physics;

/// <summary>
/// Frames of 1/60 s fall between physics steps of 0.02 s; the renderer draws a physics-driven
/// body between its last two step poses so it moves as smoothly as the camera.
/// </summary>
public sealed class RenderPlacementTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so changes to gravity or time scale stay
    /// within one test.
    /// </summary>
    private readonly HeadlessHost host = new(new MemoryStore());

    private Engine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    /// <summary>A ball sliding along x at 3 u/s without gravity, with a marker carried under it.</summary>
    private (GameObject Ball, Rigidbody Body, GameObject Marker) SlidingBall()
    {
        // Without gravity the ball needs no floor and keeps its height and its 3 u/s, which the
        // expected values rely on.
        Engine.Physics.Gravity = Vector3.Zero;
        var ball = Engine.CreateObject("ball");
        var body = ball.AddComponent<Rigidbody>(r => r.AngularDamping = 0f);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        var marker = Engine.CreateObject("marker", ball);
        marker.LocalPosition = new Vector3(0f, 0.1f, 0f);
        host.Frame();
        body.Velocity = new Vector3(3f, 0f, 0f);
        return (ball, body, marker);
    }

    [Fact]
    public void ADynamicBody_IsDrawnBetweenItsLastTwoSteps_WhileLogicSeesTheStep()
    {
        var (ball, _, marker) = SlidingBall();
        var drawn = new List<float>();
        var truth = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            host.Frame();
            var (p, _) = Engine.RenderPlacement(ball);
            drawn.Add(p.X);
            truth.Add(ball.Position.X);
            // A blend of 1 draws the last step's pose and 0 the one before, which is 3 * 0.02 =
            // 0.06 behind.
            Assert.Equal(ball.Position.X - (1f - Engine.RenderBlend) * 3f * 0.02f, p.X, 4);
            Assert.InRange(p.X, ball.Position.X - 3f * 0.02f - 1e-4f, ball.Position.X + 1e-5f);
            var (m, _) = Engine.RenderPlacement(marker);
            // The child has no body of its own, so it must follow its parent's drawn place, not
            // the stepped one.
            Assert.Equal(p + new Vector3(0f, 0.1f, 0f), m);
        }
        // Drawn, the ball moves the same distance every frame; its true place moves in steps.
        var drawnMoves = drawn.Zip(drawn.Skip(1), (a, b) => b - a).ToArray();
        var trueMoves = truth.Zip(truth.Skip(1), (a, b) => b - a).ToArray();
        // Six frames last as long as five steps, so the true position stands still in one frame of
        // six and jumps 0.06 in the others, while the drawn one moves 0.05 per frame.
        Assert.All(drawnMoves, d => Assert.Equal(3f / 60f, d, 3));
        Assert.Contains(trueMoves, d => d < 1e-6f);
        Assert.Contains(trueMoves, d => d > 0.05f);
    }

    [Fact]
    public void ABodyTheGameMoves_IsDrawnWhereItWasPut_WithoutBlendingAcrossTheJump()
    {
        var (ball, _, _) = SlidingBall();
        host.RunFrames(10);
        var target = new Vector3(-2f, 0.5f, 1f);
        ball.Position = target;
        Assert.Equal(target, Engine.RenderPlacement(ball).Position);
        for (int i = 0; i < 3; i++)
        {
            host.Frame();
            var (p, _) = Engine.RenderPlacement(ball);
            // The ball had slid to positive x, so a blend from its old place would lie beyond the
            // ball's current x and break the upper bound. Its velocity survives the move, so x may
            // grow from the target on.
            Assert.InRange(p.X, target.X, ball.Position.X + 1e-5f);
            Assert.Equal(target.Y, p.Y, 5);
        }
    }

    [Fact]
    public void AnythingPhysicsDoesNotMove_IsDrawnAtItsOwnPlacement()
    {
        var (ball, body, _) = SlidingBall();
        var post = Engine.CreateObject("post");
        post.Position = new Vector3(1f, 0f, 1f);
        post.AddComponent<BoxCollider>();
        var plain = Engine.CreateObject("plain");
        plain.Position = new Vector3(5f, 1f, 0f);
        plain.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        host.RunFrames(4);
        Assert.Equal((post.Position, post.Rotation), Engine.RenderPlacement(post));
        Assert.Equal((plain.Position, plain.Rotation), Engine.RenderPlacement(plain));
        // A kinematic body is placed by the game, so its drawn pose must match exactly, both right
        // after the assignment and one frame later.
        body.IsKinematic = true;
        host.RunFrames(2);
        ball.Position += new Vector3(0.1f, 0f, 0f);
        Assert.Equal((ball.Position, ball.Rotation), Engine.RenderPlacement(ball));
        host.Frame();
        Assert.Equal((ball.Position, ball.Rotation), Engine.RenderPlacement(ball));
    }

    [Fact]
    public void APausedGame_IsDrawnAtItsLastStep()
    {
        var (ball, _, _) = SlidingBall();
        host.RunFrames(7);
        Engine.Time.TimeScale = 0f;
        // Eight frames have run by the pause, 6.67 steps' worth, so a blend left at its part-way
        // value would draw the ball behind its position.
        host.RunFrames(2);
        Assert.Equal(ball.Position, Engine.RenderPlacement(ball).Position);
    }
}
