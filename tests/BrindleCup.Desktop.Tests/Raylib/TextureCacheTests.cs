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
}
