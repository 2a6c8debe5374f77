/*
 * Checks the rectangle arithmetic of TexelRect: joining, overlap testing, intersecting and
 * clipping to a square map. Rectangles are given as near corner then far corner, with the far
 * edges left out, so width is x1 minus x0. Overlap and intersection are asked in both orders,
 * since neither answer may depend on which rectangle comes first.
 */
using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class TexelRectTests
{
    [Fact]
    public void Union_GrowsFromEmpty_AndCoversBoth()
    {
        var a = new TexelRect(10, 10, 20, 30);
        var b = new TexelRect(15, 5, 40, 12);

        // Empty must leave the other rectangle unchanged; plain minimums and maximums against a
        // zero rectangle would give (0, 0, 20, 30).
        Assert.Equal(a, TexelRect.Empty.Union(a));
        Assert.Equal(a, a.Union(TexelRect.Empty));
        Assert.Equal(new TexelRect(10, 5, 40, 30), a.Union(b));
        Assert.Equal(30 * 25, a.Union(b).Area);
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 5, 5, 15, 15, true)]
    [InlineData(0, 0, 10, 10, 10, 0, 20, 10, false)] // sharing an edge is not overlapping: far edges are excluded
    [InlineData(0, 0, 10, 10, 2, 2, 3, 3, true)]
    [InlineData(0, 0, 10, 10, 11, 11, 12, 12, false)]
    [InlineData(0, 0, 0, 10, 0, 0, 10, 10, false)]   // an empty rectangle overlaps nothing
    public void Overlaps(int ax0, int ay0, int ax1, int ay1, int bx0, int by0, int bx1, int by1, bool expected)
    {
        var a = new TexelRect(ax0, ay0, ax1, ay1);
        var b = new TexelRect(bx0, by0, bx1, by1);
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Theory]
    [InlineData(0, 0, 10, 10, 5, 2, 15, 8, 5, 2, 10, 8)]
    [InlineData(0, 0, 10, 10, 2, 2, 3, 3, 2, 2, 3, 3)]
    [InlineData(0, 0, 10, 10, 10, 0, 20, 10, 0, 0, 0, 0)] // only an edge in common: nothing
    public void Intersect_KeepsThePartInBoth(int ax0, int ay0, int ax1, int ay1, int bx0, int by0, int bx1, int by1, int ex0, int ey0, int ex1, int ey1)
    {
        var a = new TexelRect(ax0, ay0, ax1, ay1);
        var b = new TexelRect(bx0, by0, bx1, by1);
        // Rectangles that only touch would leave (10, 0, 10, 10) by plain minimums and maximums,
        // but the result must be all zeros.
        Assert.Equal(new TexelRect(ex0, ey0, ex1, ey1), a.Intersect(b));
        Assert.Equal(new TexelRect(ex0, ey0, ex1, ey1), b.Intersect(a));
    }

    [Theory]
    [InlineData(-5, -5, 10, 10, 0, 0, 10, 10)]
    [InlineData(2040, 100, 2100, 200, 2040, 100, 2048, 200)]
    [InlineData(3000, 3000, 3100, 3100, 0, 0, 0, 0)] // wholly outside: nothing to draw
    public void Clip_KeepsThePartInsideTheMap(int x0, int y0, int x1, int y1, int ex0, int ey0, int ex1, int ey1)
    {
        // 2048 is the side of the map, so an x1 of 2100 is cut back to it.
        var clipped = new TexelRect(x0, y0, x1, y1).Clip(2048);
        Assert.Equal(new TexelRect(ex0, ey0, ex1, ey1), clipped);
    }
}
