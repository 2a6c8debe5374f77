/*
 * Drives the GUI through a headless host and checks which of two overlapping buttons a press
 * clicks, and what a repaint records. The constructor adds one Screen component and runs a frame;
 * the tests then feed pointer events through host.Input or host.Tap, let frames pass, and read
 * Screen.Clicks or the GUI's draw list. xUnit builds a new instance for each test case, so the
 * host, the screen and the click list start fresh.
 */
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Tests.Gui;

public sealed class GuiPressTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryStore());
    private readonly Screen screen;

    public GuiPressTests()
    {
        screen = host.Engine.CreateObject("screen").AddComponent<Screen>();
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>Two overlapping buttons (A first), a picture over both, and a label; the matrix scales the 1280 x 800 canvas.</summary>
    private sealed class Screen : Component
    {
        public readonly List<string> Clicks = new();
        public bool ShowA = true;
        public readonly GuiStyle StyleA = new("styleA");
        public readonly GuiStyle StyleB = new("styleB");
        public readonly Texture Cover = new("cover", 4, 4, null);

        protected override void OnGui()
        {
            // Maps canvas units to device pixels, one factor per axis: at 2560 x 1600 both are 2,
            // so the first button's (100, 100, 200, 100) is recorded as (200, 200, 400, 200).
            float sx = Gui.ScreenWidth / 1280f, sy = Gui.ScreenHeight / 800f;
            Gui.Matrix = GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(sx, sy, 1));
            if (ShowA && Gui.Button(new Rect(100, 100, 200, 100), "", StyleA)) Clicks.Add("A");
            if (Gui.Button(new Rect(250, 100, 200, 100), "", StyleB)) Clicks.Add("B");
            Gui.DrawTexture(new Rect(0, 0, 1280, 800), Cover);
            Gui.Label(new Rect(610, 400, 10, 10), "LOADING...", StyleA, "loadingText");
        }
    }

    [Theory]
    [InlineData(150, 150, "A")]   // A only
    [InlineData(400, 150, "B")]   // B only
    [InlineData(275, 150, "A")]   // the overlap goes to the button issued first
    [InlineData(300, 150, "A")]   // the shared edge too
    [InlineData(600, 150, "")]    // the picture over everything takes no touch
    public void Tap_ClicksTheFirstButtonIssuedUnderThePointer(float x, float y, string expected)
    {
        host.Tap(x, y);
        // Joining the names also catches a press that clicks both buttons: the overlap would then
        // give "AB", not "A".
        Assert.Equal(expected, string.Concat(screen.Clicks));
    }

    [Fact]
    public void Press_MustBeginAndEndInsideTheSameButton()
    {
        host.Input.Down(150, 150);
        host.Frame();
        host.Input.Up(400, 150); // released over B
        host.Frame();
        host.Input.Down(700, 700); // began outside
        host.Frame();
        host.Input.Up(400, 150);
        host.Frame();
        // Checked before the second half, so the single "A" below can only come from the press
        // that left and returned.
        Assert.Empty(screen.Clicks);

        host.Input.Down(150, 150);
        host.Input.Move(700, 700); // wander off and come back
        host.Frame();
        host.Input.Move(160, 160);
        host.Input.Up(160, 160);
        host.Frame();
        Assert.Equal(new[] { "A" }, screen.Clicks);
    }

    [Fact]
    public void Press_GoesNowhere_WhenItsButtonIsGoneAtRelease()
    {
        // x = 275 lies in both buttons (A spans 100 to 300, B 250 to 450), so A takes the press
        // and B is still under the pointer at release.
        host.Input.Down(275, 150);
        host.Frame();
        screen.ShowA = false; // the screen changed under the finger: B is now first, but did not take the press
        host.Input.Up(275, 150);
        host.Frame();
        Assert.Empty(screen.Clicks);
    }

    [Fact]
    public void DownAndUpInOneFrame_StillClick()
    {
        host.Input.Down(400, 150);
        host.Input.Up(400, 150);
        host.Frame();
        Assert.Equal(new[] { "B" }, screen.Clicks);
    }

    [Fact]
    public void HitTesting_GoesThroughTheInverseMatrix()
    {
        host.SetScreen(1920, 1080); // scale (1.5, 1.35)
        host.Frame();
        // This is device point (225, 202.5). Taken as canvas units, y = 202.5 would miss the
        // button, which ends at 200, so a click shows that the pointer was scaled back.
        host.Tap(150 * 1.5f, 150 * 1.35f);
        host.Tap(400 * 1.5f, 110 * 1.35f);
        host.Tap(460 * 1.5f, 150 * 1.35f); // just right of B on the canvas
        Assert.Equal(new[] { "A", "B" }, screen.Clicks);
    }

    [Fact]
    public void Repaint_RecordsWhatWasDrawn_InOrder_WithSourcesAndDeviceRects()
    {
        host.SetScreen(2560, 1600);
        host.Frame();
        var list = host.Engine.Gui.DrawList;
        // The label is drawn with StyleA but listed under its last argument, "loadingText".
        Assert.Equal(new[] { "styleA", "styleB", "cover", "loadingText" }, list.Select(c => c.Source));
        Assert.Equal(new[] { GuiCommandKind.Button, GuiCommandKind.Button, GuiCommandKind.Texture, GuiCommandKind.Label }, list.Select(c => c.Kind));
        Assert.Equal(new Rect(200, 200, 400, 200), list[0].DeviceRect);
        Assert.Equal("LOADING...", list[3].Text);
    }

    [Fact]
    public void InputBlocked_NoButtonSeesThePointer()
    {
        host.Engine.Gui.InputBlocked = true;
        host.Tap(150, 150);
        Assert.Empty(screen.Clicks);
    }
}
