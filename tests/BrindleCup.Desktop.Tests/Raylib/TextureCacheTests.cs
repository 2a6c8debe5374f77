using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class TextureCacheTests
{
    [Fact]
    public void Premultiply_ScalesColourByAlpha_SoFilteredEdgesGetNoDarkFringe()
    {
        byte[] rgba = { 255, 128, 0, 255, 255, 255, 255, 128, 200, 100, 50, 0, 10, 20, 30, 1 };

        var result = TextureCache.Premultiply(rgba, 4);

        Assert.Equal(new byte[] { 255, 128, 0, 255, 128, 128, 128, 128, 0, 0, 0, 0, 0, 0, 0, 1 }, result);
    }

    [Theory]
    // Under the budget: nothing goes.
    [InlineData(30, "")]
    // Least recently drawn first, only as many as it takes.
    [InlineData(20, "menu")]
    [InlineData(12, "menu,world")]
    // What this frame drew stays even when it alone is over.
    [InlineData(2, "menu,world,level")]
    public void OverBudget_DropsTheLeastRecentlyDrawnUntilTheRestFit_NeverWhatThisFrameDrew(long budget, string dropped)
    {
        var pictures = new (string, long, long)[]
        {
            ("level", 6, 9),
            ("hud", 4, 10),
            ("menu", 6, 3),
            ("world", 8, 5),
        };

        var drop = TextureCache.OverBudget(pictures, frame: 10, budget);

        Assert.Equal(dropped.Length == 0 ? [] : dropped.Split(','), drop);
    }
}
