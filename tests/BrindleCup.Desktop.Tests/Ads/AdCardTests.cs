/*
 * Tests the card that covers the window while an ad is up: first the geometry of its close
 * control, then the gate that decides which input the game may see. The gate tests share one
 * scripted input, one simulated ad network and one set of fake keys, and the constructor leaves an
 * interstitial loaded and ready to show. Their Frame helper plays the host: it advances the
 * network, gives the card its turn and samples input for the game only if the card does not hold
 * it. That order matters, because a card can end during the advance.
 */
using BrindleCup.Desktop.Ads;
using BrindleCup.Platform.Ads;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Input;
using SkiaSharp;

namespace BrindleCup.Desktop.Tests.Ads;

public sealed class AdCardLayoutTests
{
    [Theory]
    [InlineData(320, 200)]
    [InlineData(640, 480)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(800, 1280)]
    public void TheCloseControl_IsAtLeast48Square_InsideTheWindow_AndItsLabelsFitIt(int width, int height)
    {
        var control = AdCardLayout.CloseControl(width, height);
        Assert.True(control.Width >= 48 && control.Height >= 48, $"{control} is big enough to hit");
        Assert.True(control.X >= 0 && control.Y >= 0 && control.XMax <= width && control.YMax <= height, $"{control} lies inside {width}x{height}");

        // Measured with the shipped font the window draws them in, with the window's letter spacing.
        using var typeface = SKTypeface.FromFile(BrindleCup.Content.Art.GameFonts.Ui.Path);
        foreach (var label in new[] { "CLOSE  X", "SKIP  >" })
        {
            // Letter spacing is 4% of the size for each gap between letters, so the 8 characters
            // of "CLOSE  X" have 7 gaps and gain 5.6 px at size 20.
            float Width(float size)
            {
                using var font = new SKFont(typeface, size);
                return font.MeasureText(label) + size * 0.04f * (label.Length - 1);
            }
            float size = AdCardLayout.LabelSize(control, Width);
            // The label must leave 0.4 of the control's height free across its width: in a control
            // 48 px high that is 19.2 px, and the size must then lie between 16 and 24 px.
            Assert.True(Width(size) <= control.Width - control.Height * 0.4f, $"\"{label}\" at {size:0.#} px is {Width(size):0} px wide, in a {control.Width:0} px control");
            Assert.True(size <= control.Height * 0.5f && size >= 16f, $"\"{label}\" at {size:0.#} px is readable and within the {control.Height:0} px height");
        }
    }

    [Fact]
    public void OnTheCanvas_TheControlScalesBackByEachAxis()
    {
        // 2560x1600 is twice 1280x800 on both axes, so mapping the larger control back must give
        // exactly the smaller one.
        var device = AdCardLayout.CloseControl(2560, 1600);
        Assert.Equal(AdCardLayout.CloseControl(1280, 800), AdCardLayout.ToCanvas(device, 2560, 1600));
    }
}

public sealed class AdCardGateTests : IDisposable
{
    private readonly ScriptedInput input = new();
    /// <summary>
    /// The tests pick their times around these values: 1.0 s is before the close control shows, 3.1
    /// s just after it, and 6.1 s is past the end of a video.
    /// </summary>
    private readonly HouseAdNetwork net = new(new HouseAdOptions { LoadSeconds = 0, CloseAfterSeconds = 3, VideoSeconds = 6 });
    private readonly FakeKeys keys = new();
    private readonly AdCardGate gate;
    private readonly IInterstitialAd interstitial;

    public AdCardGateTests()
    {
        gate = new AdCardGate(input, net, keys);
        // With this on, the network reports that the game is paused while a card is up.
        net.SetiOSAppPauseOnBackground(true);
        interstitial = net.CreateInterstitial("i");
        interstitial.LoadAd(new AdRequestBuilder().Build());
        // Advancing by zero completes a load that takes no time, and WaitIdle lets its report
        // arrive before a test calls Show.
        net.Advance(0);
        net.WaitIdle();
    }

    public void Dispose() => net.Dispose();

    private static readonly Rect Control = AdCardLayout.CloseControl(1280, 800);

    private static float Cx => Control.X + Control.Width / 2;

    private static float Cy => Control.Y + Control.Height / 2;

    /// <summary>One frame of a host: the network moves on, the card takes its part, the game reads what is left.</summary>
    private (bool Held, InputFrame Game) Frame(double seconds = 1 / 60.0)
    {
        // While the card holds the game, Sample is not called and the game gets an empty frame, so
        // the gate itself has to keep those events from turning up later.
        net.Advance(seconds);
        bool held = gate.Frame(1280, 800);
        return (held, held ? new InputFrame() : gate.Sample());
    }

    /// <summary>
    /// Press and release fall in separate frames, so a tap also moves the network on by two frames.
    /// </summary>
    private void Tap(float x, float y)
    {
        input.Down(x, y);
        Frame();
        input.Up(x, y);
        Frame();
    }

    [Theory]
    [InlineData("tap control", 1.0, false)]
    [InlineData("tap control", 3.1, true)]
    [InlineData("tap beside", 3.1, false)]
    [InlineData("back", 1.0, false)]
    [InlineData("back", 3.1, true)]
    [InlineData("enter", 3.1, true)]
    [InlineData("press before, release on it", 3.1, false)]
    public void TheCard_ClosesByItsShowingControl_TheBackKeyOrEnter_AndNothingElse(string action, double after, bool closes)
    {
        interstitial.Show();
        // The press lands where the control will be, but before it shows. Releasing there after
        // 3.1 s must not count as a click.
        if (action == "press before, release on it")
        {
            input.Down(Cx, Cy);
            Frame();
        }
        Frame(after);
        switch (action)
        {
            case "tap control": Tap(Cx, Cy); break;
            case "tap beside": Tap(Cx, Control.YMax + 30); break;
            case "back": input.Back(); Frame(); break;
            case "enter": keys.Next = new CardKeyState(true, false); Frame(); break;
            default: input.Up(Cx, Cy); Frame(); break;
        }
        Assert.Equal(closes, net.Card is null);
        // A card still up lists its control once it shows.
        if (!closes) Assert.Equal(after > 3, gate.CloseControlOnCanvas(1280, 800) is not null);
    }

    [Fact]
    public void WhileUp_TheGameIsHeldAndGetsNothing_AndAfterwardsOnlyNewPresses()
    {
        interstitial.Show();
        input.Down(400, 400);
        var (held, _) = Frame();
        Assert.True(held);
        input.Up(400, 400);
        input.Back();
        Assert.True(Frame(1).Held);
        // The frames so far add up to a little over 3.1 s, so the tap that follows finds the
        // control showing.
        Frame(2.1);
        Tap(Cx, Cy);
        Assert.Null(net.Card);
        // Whatever was pressed during the card stayed the card's.
        var (afterHeld, game) = Frame();
        Assert.False(afterHeld);
        Assert.Empty(game.Events);
        Assert.False(game.BackReleased || game.PointerHeld);
        input.Down(500, 500);
        Assert.Single(Frame().Game.Events);
    }

    [Fact]
    public void AVideoEndingUnderAHeldPointer_KeepsItsReleaseFromTheGame()
    {
        // The default video was loaded by the constructor's advance, without being asked for.
        Assert.True(net.IsReady());
        net.Show();
        input.Down(600, 400);
        Frame();
        Frame(6.1); // the video ends by itself, the pointer still down
        Assert.Null(net.Card);
        // The press went to the card, so passing this release on would give the game an up without
        // a down.
        input.Up(600, 400);
        var (_, game) = Frame();
        Assert.Empty(game.Events);
        input.Down(600, 400);
        Assert.Equal(PointerEventKind.Down, Assert.Single(Frame().Game.Events).Kind);
    }

    [Fact]
    public void AKeyHeldAsTheCardCloses_ReachesTheGameNeitherHeldNorReleased()
    {
        interstitial.Show();
        Frame(3.1);
        keys.Next = new CardKeyState(false, true); // Escape down
        // Escape stays held through both frames of the tap, so the card closes with the key still
        // down.
        Tap(Cx, Cy);
        Assert.Null(net.Card);
        input.Back(); // and let go
        keys.Next = new CardKeyState(false, false);
        Assert.False(Frame().Game.BackReleased);
        // A second Back belongs to a new press made with no card up, so this one must get through.
        input.Back();
        Assert.True(Frame().Game.BackReleased);
    }

    /// <summary>
    /// Gives the gate the state a test puts in Next. The held part stays until the test replaces
    /// it, while the release part is cleared after one read.
    /// </summary>
    private sealed class FakeKeys : ICardKeys
    {
        public CardKeyState Next { get; set; }

        public CardKeyState Read()
        {
            var k = Next;
            // A release is an edge: it lasts one read of a frame.
            Next = k with { CloseReleased = false };
            return k;
        }
    }
}
