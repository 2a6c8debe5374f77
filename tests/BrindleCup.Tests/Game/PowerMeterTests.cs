/*
 * Checks the power meter from the first press of the stroke button to the release that strikes the
 * ball. Each test drives a real level through LevelHost, stepping it by an exact number of frames,
 * then reads the lit dots, the static state of GameController and Ball, the draw list, the log
 * lines and the audio events. Timing is counted from the end of the first press: dot 1 lights one
 * frame later, and each further dot takes 12 frames.
 */
using BrindleCup.Game;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.Game;

public sealed class PowerMeterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so each one starts from a freshly
    /// loaded level.
    /// </summary>
    private readonly LevelHost level = new();

    public void Dispose() => level.Dispose();

    /// <summary>
    /// The share is out of 28 dots: 1/28 is 3.57 % and shows as 4%, while 27/28 is 96.4 % and shows
    /// as 96%.
    /// </summary>
    [Theory]
    [InlineData(0, "0%")]
    [InlineData(1, "4%")]
    [InlineData(7, "25%")]
    [InlineData(14, "50%")]
    [InlineData(21, "75%")]
    [InlineData(27, "96%")]
    [InlineData(28, "100%")]
    public void Percentage_IsTheLitShareRounded(float forceCo, string text) =>
        Assert.Equal(text, GameController.PercentText(forceCo));

    /// <summary>
    /// From the first lighting of dot 1 to the next takes 156 + 168 + 12 + 1 + 312 + 12 + 1 = 662
    /// frames, which at 60 frames a second is 11 seconds plus two frames. The two extra frames are
    /// the handovers between filling and emptying.
    /// </summary>
    [Fact]
    public void Fill_LightsADotEvery12Frames_ThenEmpties_AndSwingsIn11SecondsPlusTwoFrames()
    {
        level.StrokeButton(); // first press: the fill starts in the next frame
        Assert.True(GameController.needleMove);
        Assert.Equal(0, level.LitDots);
        level.Frames(1);
        Assert.Equal((1, 1f), (level.LitDots, Ball.ForceCo));
        Assert.Single(level.Game.Lines, l => l == "info PowerBar!");

        level.Frames(12 * 13);
        Assert.Equal((14, 14f), (level.LitDots, Ball.ForceCo));
        level.Frames(12 * 14);
        Assert.Equal((28, 28f), (level.LitDots, Ball.ForceCo));
        level.Frames(12); // 0.2 s after dot 28: the emptying is requested...
        Assert.Equal(28f, Ball.ForceCo);
        Assert.True(GameController.needleMove2);
        level.Frames(1); // ...and starts in the next frame
        Assert.Equal((27, 27f), (level.LitDots, Ball.ForceCo));
        level.Frames(12 * 26);
        Assert.Equal((1, 1f), (level.LitDots, Ball.ForceCo));
        level.Frames(12); // dot 1 out, the fill requested
        Assert.Equal((0, 0f), (level.LitDots, Ball.ForceCo));
        level.Frames(1);
        Assert.Equal((1, 1f), (level.LitDots, Ball.ForceCo));
        Assert.Equal(2, level.Game.Lines.Count(l => l == "info PowerBar!"));
    }

    /// <summary>
    /// The second press runs a frame of its own, so the count is read one frame later than the
    /// number given. In the last case, 661 frames leave dot 1 lit; it goes out in frame 662, the
    /// frame of the press, and the strength is 0.
    /// </summary>
    [Theory]
    [InlineData(1 + 12 * 13, 14)]      // filling, 14 lit
    [InlineData(1 + 12 * 27 + 6, 28)]   // all 28 lit, before the emptying's first step
    [InlineData(1 + 12 * 28 + 1 + 12 * 13, 14)] // emptying, 14 lit
    [InlineData(12 * 28 + 12 * 27 + 1, 0)]      // the frame between emptying and refilling
    public void Release_FreezesTheLitCount_AsTheStrokeStrength(int framesAfterPress, int expected)
    {
        level.StrokeButton();
        level.Frames(framesAfterPress);
        level.StrokeButton();
        Assert.Equal(expected, (int)Ball.ForceCo);
        Assert.Equal(0, level.LitDots);
        Assert.True(Ball.hitDone);
        Assert.Equal(GameController.PercentText(expected), level.Drawn.Single(c => c.Source == "perText").Text);
        level.Frames(1); // the ball fires
        Assert.Equal(1, Ball.turn);
        Assert.Equal(0f, Ball.ForceCo);
        Assert.Contains("info Mar dia", level.Game.Lines);
        // This is ten dot steps, enough for a sequence that survived the release to show itself.
        level.Frames(120);
        Assert.Equal(0, level.LitDots); // a sequence still running changes nothing
    }

    [Fact]
    public void ReleaseBeforeTheFillStarts_CancelsIt_AndStillCountsAStrokeOfZero()
    {
        // Both clicks are queued before a single frame runs. StrokeButton would step a frame after
        // each click, and the second could then not arrive ahead of the fill's first step.
        level.Game.Host.Input.Down(1050, 690);
        level.Game.Host.Input.Up(1050, 690);
        level.Game.Host.Input.Down(1050, 690);
        level.Game.Host.Input.Up(1050, 690);
        level.Frames(1);
        Assert.False(GameController.needleMove);
        Assert.Equal(0f, Ball.ForceCo);
        level.Frames(60);
        Assert.Equal(0, level.LitDots);
        Assert.Equal(1, Ball.turn);
        Assert.DoesNotContain("info PowerBar!", level.Game.Lines);
    }

    [Fact]
    public void PauseDuringTheFill_FreezesTheMeter_HidesIt_AndResumeContinuesFromTheSameDot()
    {
        level.StrokeButton();
        // Dot 1 plus four steps makes 5 lit, with 3 frames of the next step already gone.
        level.Frames(1 + 12 * 4 + 3);
        level.Back();
        Assert.Equal(0f, level.Game.Engine.Time.TimeScale);
        Assert.Equal(5, level.LitDots);
        Assert.DoesNotContain("hitBtn", level.Sources);
        Assert.Contains("pauseBG", level.Sources);
        level.Frames(300);
        Assert.Equal(5, level.LitDots);
        level.Tap(900, 560); // resume
        Assert.Equal(1f, level.Game.Engine.Time.TimeScale);
        // Twelve running frames on top of the part step complete one step but not two, so exactly
        // one dot is added.
        level.Frames(12);
        Assert.Equal(6, level.LitDots);
    }

    [Fact]
    public void StrokeSound_PlaysOnRelease_UnlessSoundIsOff()
    {
        level.StrokeButton();
        level.Frames(30);
        level.StrokeButton();
        Assert.Contains(level.Game.Engine.AudioEvents, e => e.Clip == "hit" && e.Source == "GameController");
        level.Frames(60);
        level.Game.Store.SetInt("soundOff", 1);
        int before = level.Game.Engine.AudioEvents.Count(e => e.Clip == "hit");
        level.StrokeButton();
        level.Frames(30);
        level.StrokeButton();
        Assert.Equal(before, level.Game.Engine.AudioEvents.Count(e => e.Clip == "hit"));
    }

    [Fact]
    public void MeterBlock_DrawsLabelArrowFrameDotsAndButton_InOrder_AtTheirRectangles()
    {
        level.StrokeButton();
        level.Frames(1 + 12 * 2);
        // The slice runs from the label up to the pause button, which keeps the rest of the screen
        // out of the comparison.
        var meter = level.Drawn.SkipWhile(c => c.Source != "perText").TakeWhile(c => c.Source != "pauseBtn").ToList();
        Assert.Equal(new[] { "perText", "dot3", "dot2", "dot1", "hitBtn" }, meter.Select(c => c.Source).Where(s => s is "perText" or "hitBtn" || s.StartsWith("dot")));
        // Dots stack upwards without gaps: each is 14 high, so dot 3 sits 28 above dot 1, at 742
        // instead of 770.
        Assert.Equal(new BrindleCup.Platform.Gui.Rect(1237, 770, 15, 14), meter.Single(c => c.Source == "dot1").Rect);
        Assert.Equal(new BrindleCup.Platform.Gui.Rect(1237, 742, 15, 14), meter.Single(c => c.Source == "dot3").Rect);
        Assert.Equal(new BrindleCup.Platform.Gui.Rect(975, 590, 167, 201), meter.Single(c => c.Source == "hitBtn").Rect);
    }
}
