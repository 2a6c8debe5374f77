using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class MipChainTests
{
    [Fact]
    public void Build_PremultipliesThenAveragesEachTwoByTwoBlock_DownToOnePixel()
    {
        // 4 x 2: an opaque red and a half-clear white block side by side, then two pixels of each row.
        byte[] rgba =
        {
            255, 0, 0, 255,   255, 0, 0, 255,   255, 255, 255, 128,   255, 255, 255, 128,
            255, 0, 0, 255,   0, 0, 255, 255,   255, 255, 255, 128,   255, 255, 255, 0,
        };

        using var chain = MipChain.Build(rgba, 4, 2);

        Assert.Equal(3, chain.Levels);
        var level1 = Level(chain, 1, 2 * 1 * 4);
        // Red: three red and one blue, rounded; white: three half-clear (premultiplied to 128) and one clear.
        Assert.Equal(new byte[] { 191, 0, 64, 255, 96, 96, 96, 96 }, level1);
        var level2 = Level(chain, 2, 4);
        // 2 x 1 to 1 x 1: only one row to pair, so the pair is averaged with itself.
        Assert.Equal(new byte[] { 144, 48, 80, 176 }, level2);
    }

    [Theory]
    [InlineData(7, 5, 1)]
    [InlineData(7, 5, 2)]
    [InlineData(9, 9, 3)]
    [InlineData(6, 1, 1)]
    [InlineData(1, 6, 2)]
    [InlineData(2, 2, 5)]
    public void Build_FromALaterLevel_HoldsTheSamePixelsAsTheFullChain(int width, int height, int first)
    {
        var random = new Random(width * 100 + height * 10 + first);
        var rgba = new byte[width * height * 4];
        random.NextBytes(rgba);
        // Clear and opaque pixels take their own paths through the premultiplication.
        for (int i = 3; i < rgba.Length; i += 12) rgba[i] = 0;
        for (int i = 7; i < rgba.Length; i += 12) rgba[i] = 255;

        using var full = MipChain.Build(rgba, width, height);
        using var part = MipChain.Build(rgba, width, height, first);

        Assert.Equal(full.Levels, part.Levels);
        Assert.Equal(Math.Min(first, full.Levels - 1), part.First);
        for (int level = part.First; level < full.Levels; level++)
        {
            var (w, h) = MipChain.Size(width, height, level);
            Assert.Equal(Level(full, level, w * h * 4), Level(part, level, w * h * 4));
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => part.Offset(part.First - 1));
    }

    private static byte[] Level(MipChain chain, int level, int bytes)
    {
        var copy = new byte[bytes];
        System.Runtime.InteropServices.Marshal.Copy(chain.Data + (nint)chain.Offset(level), copy, 0, bytes);
        return copy;
    }

    [Theory]
    [InlineData(2560, 1600, 1280, 800, 1)]
    [InlineData(2560, 1600, 1281, 800, 0)]
    [InlineData(2560, 1600, 640, 400, 2)]
    [InlineData(2560, 1600, 2560, 1600, 0)]
    [InlineData(546, 226, 273, 113, 1)]
    [InlineData(1, 1, 0.5f, 0.5f, 0)]
    public void LevelsToSkip_LeavesOffOnlyLevelsLargerThanThePictureIsDrawn(int width, int height, float drawnWidth, float drawnHeight, int skipped)
    {
        Assert.Equal(skipped, TextureCache.LevelsToSkip(width, height, new Rect(0, 0, drawnWidth, drawnHeight)));
    }
}
