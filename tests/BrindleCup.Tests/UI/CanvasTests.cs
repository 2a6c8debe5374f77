/*
 * Checks how Menu.AutoResize stretches a GUI laid out for 1280 by 800 to the real screen. A probe
 * component calls it during its GUI pass, then keeps the resulting matrix and pointer for the test
 * to read. Each test therefore sets the screen, adds the probe and runs a frame before asserting.
 */
using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.UI;
using BrindleCup.Tests.Support;

namespace BrindleCup.Tests.UI;

public sealed class CanvasTests
{
    private sealed class Probe : Component
    {
        public Matrix4x4 Matrix;
        public Vector2 Pointer;

        protected override void OnGui()
        {
            // Must come before the reads and the button, which are meant to see the scaled matrix.
            Menu.AutoResize(1280, 800);
            Matrix = Gui.Matrix;
            Pointer = Gui.PointerInGui;
            Gui.Button(new Rect(18, 143, 158, 158), "", new GuiStyle("level1"));
        }
    }

    [Theory]
    [InlineData(1280, 800, 1f, 1f, 158f, 158f)]
    [InlineData(2560, 1600, 2f, 2f, 316f, 316f)]
    [InlineData(1920, 1080, 1.5f, 1.35f, 237f, 213.3f)]
    [InlineData(800, 1280, 0.625f, 1.6f, 98.75f, 252.8f)]
    public void AutoResize_StretchesEachAxisOnItsOwn(int w, int h, float sx, float sy, float buttonW, float buttonH)
    {
        using var game = new GameHost();
        game.Host.SetScreen(w, h);
        var probe = game.Engine.CreateObject("probe").AddComponent<Probe>();
        game.Host.Frame();
        Assert.Equal(sx, probe.Matrix.M11, 5);
        Assert.Equal(sy, probe.Matrix.M22, 5);
        Assert.Equal(1f, probe.Matrix.M33);
        Assert.Equal(Vector3.Zero, probe.Matrix.Translation);
        var device = game.Engine.Gui.DrawList.Single().DeviceRect;
        Assert.Equal(buttonW, device.Width, 3);
        Assert.Equal(buttonH, device.Height, 3);
    }

    [Fact]
    public void PressPosition_MapsBackThroughTheScale_AndAResizeTakesEffectAtTheNextPass()
    {
        using var game = new GameHost();
        game.Host.SetScreen(1920, 1080);
        var probe = game.Engine.CreateObject("probe").AddComponent<Probe>();
        game.Host.Input.Move(960, 540);
        game.Host.Frame();
        // The pointer is divided by the scale: 960/1.5 = 640 and 540/1.35 = 400.
        Assert.Equal(640f, probe.Pointer.X, 3);
        Assert.Equal(400f, probe.Pointer.Y, 3);

        game.Host.SetScreen(2560, 1600);
        game.Host.Frame();
        Assert.Equal(2f, probe.Matrix.M11, 5);
    }
}
