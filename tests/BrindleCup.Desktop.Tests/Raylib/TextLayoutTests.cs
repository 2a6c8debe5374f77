/*
 * Pins down the arithmetic that places and sizes text: a block in its box, a line in its block,
 * the vertical stretch of a matrix and the pixel size to bake. Origins are upper-left corners with
 * y growing downwards. The cases pass plain numbers, anchors and matrices.
 */
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class TextLayoutTests
{
    /// <summary>
    /// The spare room is 60 by 30: centring adds half of it, (30, 15), to the box corner, and the
    /// right and lower anchors add it all.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, 130f, 50f)]
    [InlineData(TextAnchor.UpperRight, 160f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, 100f, 65f)]
    [InlineData(TextAnchor.MiddleCenter, 130f, 65f)]
    [InlineData(TextAnchor.MiddleRight, 160f, 65f)]
    [InlineData(TextAnchor.LowerLeft, 100f, 80f)]
    [InlineData(TextAnchor.LowerCenter, 130f, 80f)]
    [InlineData(TextAnchor.LowerRight, 160f, 80f)]
    public void BlockOrigin_PlacesTextByItsAnchor(TextAnchor anchor, float x, float y)
    {
        var origin = TextLayout.BlockOrigin(new Rect(100, 50, 100, 50), new Vector2(40, 20), anchor);

        Assert.Equal(new Vector2(x, y), origin);
    }

    [Fact]
    public void TextLargerThanASmallBox_StaysCentredOnIt_AndRunsOver()
    {
        // A score label in a 10x10 box: the digits are centred on the box, not squeezed into it.
        var origin = TextLayout.BlockOrigin(new Rect(500, 300, 10, 10), new Vector2(48, 30), TextAnchor.MiddleCenter);

        // The spare room is negative here, so the origin (481, 290) falls left of and above the
        // box corner.
        Assert.Equal(new Vector2(505 - 24, 305 - 15), origin);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 15f)]
    [InlineData(TextAnchor.LowerRight, 30f)]
    public void LineX_AlignsEachLineWithinTheBlock(TextAnchor anchor, float offset)
    {
        // The line is 30 narrower than its block, so centring shifts it by 15.
        Assert.Equal(200f + offset, TextLayout.LineX(200f, 80f, 50f, anchor));
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(2f, 3f, 0f, 3f)]
    [InlineData(2f, 3f, 90f, 3f)]
    [InlineData(0.5f, 0.5f, 30f, 0.5f)]
    public void VerticalScale_IsHowTallACanvasUnitIsOnScreen(float sx, float sy, float degrees, float expected)
    {
        var m = GuiContext.TRS(new Vector3(40, 10, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f), new Vector3(sx, sy, 1));

        // A quarter turn must not change the answer, so it cannot come from one matrix entry
        // alone.
        Assert.Equal(expected, TextLayout.VerticalScale(m), 4);
    }

    /// <summary>
    /// Sizes round to the nearest whole pixel, then stay within 4 to 400.
    /// </summary>
    [Theory]
    [InlineData(23.4f, 23)]
    [InlineData(23.6f, 24)]
    [InlineData(0.3f, 4)]
    [InlineData(2000f, 400)]
    public void BakeSize_IsWholePixelsWithinWhatAnAtlasHolds(float pixels, int expected)
    {
        Assert.Equal(expected, TextLayout.BakeSize(pixels));
    }
}
