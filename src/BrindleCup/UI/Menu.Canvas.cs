using System.Numerics;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;

namespace BrindleCup.UI;

// Every screen is laid out on a 1280 x 800 canvas and stretched to the device, each axis on its own.
public sealed partial class Menu
{
    /// <summary>
    /// Sets the GUI matrix so the canvas of <paramref name="screenWidth"/> × <paramref name="screenHeight"/>
    /// units covers the whole device screen. The arguments are the canvas size, not the device's.
    /// </summary>
    public static void AutoResize(int screenWidth, int screenHeight)
    {
        var gui = GuiContext.Current ?? throw new InvalidOperationException("AutoResize is called from a GUI pass.");
        gui.Matrix = CanvasMatrix(gui, screenWidth, screenHeight);
    }

    /// <summary>The pure scale from canvas units to device pixels.</summary>
    public static Matrix4x4 CanvasMatrix(GuiContext gui, float canvasWidth, float canvasHeight)
    {
        float sx = gui.ScreenWidth / canvasWidth;
        float sy = gui.ScreenHeight / canvasHeight;
        return GuiContext.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(sx, sy, 1f));
    }
}
