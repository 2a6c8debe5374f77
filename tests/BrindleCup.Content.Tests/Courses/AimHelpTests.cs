using System.Numerics;
using BrindleCup.Game;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Courses;

/// <summary>The aim guide and the aim arrow on real holes: what a player aiming sees.</summary>
public sealed class AimHelpTests
{
    private static GameHost Start(int stage)
    {
        var game = new GameHost();
        game.Load("Menu");
        game.Store.SetInt("env", 1);
        game.Store.SetInt("curStage", stage);
        game.Load("Grass");
        game.Host.RunFrames(3);
        return game;
    }

    private static AimGuide Guide(GameHost game) => game.Engine.Find("GameController")!.GetComponent<AimGuide>()!;

    [Fact]
    public void TheGuide_RunsAlongTheGroundAndUpTheSlope_FadingAway_AndTheSettingTurnsItOff()
    {
        // Stage 2 climbs a ramp straight ahead of the tee, to a bumper where the line stops.
        using var game = Start(2);
        var dots = Guide(game).Dots;
        Assert.InRange(dots.Count, 10, (int)(AimGuide.Length / AimGuide.Spacing) - 1);
        Assert.True(dots[^1].Point.Y > dots[0].Point.Y + 0.05f, $"the line does not climb the ramp: {dots[0].Point} .. {dots[^1].Point}");
        Assert.True(dots.Zip(dots.Skip(1)).All(p => p.First.Alpha > p.Second.Alpha), "the dots do not fade with distance");
        Assert.All(dots, d => Assert.True(d.Point.Z > 0f && MathF.Abs(d.Point.X) < 1e-3f, $"dot off the stroke's line: {d.Point}"));

        game.Engine.Settings.AimGuide.Set(false);
        game.Host.Frame();
        Assert.Empty(Guide(game).Dots);
    }

    [Fact]
    public void TheArrow_FadesOverTheCup_OnAShortPutt_AndNotFromTheTee()
    {
        using var game = Start(1);
        GuiCommand Arrow() => game.Engine.Gui.DrawList.Single(c => c.Source == "hitDir");
        Assert.Equal(1f, Arrow().Alpha);

        // A short putt: the ball a little short of the cup, the camera behind it.
        var cup = game.Engine.Find("Hole")!.Position;
        var ball = game.Engine.FindWithTag("ball")!;
        ball.Position = new Vector3(cup.X, ball.Position.Y, cup.Z - 0.35f);
        game.Host.RunFrames(120);
        Assert.Equal(GameController.ArrowOverCupAlpha, Arrow().Alpha);
    }
}
