using BrindleCup.Content.Art;

namespace BrindleCup.Content.Tests.Art;

public sealed class BannerStripTests
{
    [Theory]
    [InlineData("bkgrnd")]
    [InlineData("playBG")]
    [InlineData("levelBG")]
    [InlineData("loading")]
    public void MenuPictures_KeepTheirWritingOutOfTheBannerStrip(string field)
    {
        // The house banner covers the bottom 50 canvas units, about x 330..950 on the window shapes players
        // use; the menu pictures write in white, which nothing else there is.
        var picture = (BrindleCup.Platform.Gui.Texture)typeof(MenuArt).GetField(field)!.GetValue(MenuArt.Create())!;
        var p = picture.GetPixels()!;
        int white = 0;
        for (int y = p.Height * 750 / 800; y < p.Height; y++)
        {
            for (int x = p.Width * 330 / 1280; x < p.Width * 950 / 1280; x++)
            {
                int i = (y * p.Width + x) * 4;
                if (p.Rgba[i] > 235 && p.Rgba[i + 1] > 235 && p.Rgba[i + 2] > 235 && p.Rgba[i + 3] > 200) white++;
            }
        }
        Assert.True(white < 20, $"{field} has {white} white pixels in the banner strip");
    }
}
