using BrindleCup.Content.Art;
using SkiaSharp;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Art;

public sealed class ArtRenderTests
{
    public static TheoryData<string> Drawings => new() { "panel", "celebration" };

    private static (int W, int H, Action<SKCanvas> Draw) Drawing(string which) => which switch
    {
        // Shadows, clipping, text and gradients all cross the strip edges of these two.
        "panel" => (Panels.Width, Panels.Height, c => Panels.Paint(c, new SKColor(0x3F, 0xB5, 0x3A), "LEVEL COMPLETE!", "Nice putting!", m => Panels.MiniGreen(m, 460, 270, 0.7f, SKColors.Red))),
        _ => (1280, 800, c =>
        {
            InGameArt.Burst(c, 640, 330, new SKColor(0xFF, 0xD9, 0x5C), new SKColor(0xE0, 0x5A, 0x2A));
            InGameArt.Trophy(c, 640, 330, 1.25f);
            ArtText.Centered(c, "CHAMPION!", 640, 92, 104, TextLook.White(SKColors.Brown, 7f, 6f));
        }),
    };

    // Skia anti-aliases a path that its clip cuts a little differently from one it draws whole, so the
    // edges of shapes may differ by some levels; anything more (a missing band, a seam, a shifted strip)
    // would show up as many differing pixels.
    [Theory]
    [MemberData(nameof(Drawings))]
    public void DrawingInStrips_MatchesOnePass_ButForAntiAliasedEdges(string which)
    {
        var (w, h, draw) = Drawing(which);
        var whole = ArtRender.Render(w, h, draw, strips: 1);
        var strips = ArtRender.Render(w, h, draw, strips: 7);
        long total = 0, off = 0;
        for (int i = 0; i < whole.Rgba.Length; i += 4)
        {
            for (int k = 0; k < 4; k++)
            {
                // Compared as seen on screen: colour weighted by alpha.
                int a = k == 3 ? whole.Rgba[i + 3] : whole.Rgba[i + k] * whole.Rgba[i + 3] / 255;
                int b = k == 3 ? strips.Rgba[i + 3] : strips.Rgba[i + k] * strips.Rgba[i + 3] / 255;
                int d = Math.Abs(a - b);
                total += d;
                if (d > 8) off++;
            }
        }
        double share = off / (double)whole.Rgba.Length, mean = total / (double)whole.Rgba.Length;
        Assert.True(share < 0.002 && mean < 0.1, $"{share:P3} of channels differ by more than 8 levels, {mean:F3} levels on average");
    }

    // A host drawing a picture at half its size has it drawn at that size rather than halved: the two
    // differ only in how edges are smoothed (four samples of the large one against Skia's own coverage),
    // never in what is where.
    [Theory]
    [MemberData(nameof(Drawings))]
    public void DrawingAtHalfSize_LooksLikeTheFullPictureHalved(string which)
    {
        var (w, h, draw) = Drawing(which);
        var full = ArtRender.Render(w, h, draw);
        var half = ArtRender.Render(w, h, draw, scale: 1);
        Assert.Equal((w, h), (half.Width, half.Height));
        long total = 0, off = 0;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                for (int k = 0; k < 4; k++)
                {
                    int sum = 0;
                    foreach (var (dx, dy) in new[] { (0, 0), (1, 0), (0, 1), (1, 1) }) sum += Seen(full, 2 * x + dx, 2 * y + dy, k);
                    int d = Math.Abs((sum + 2) / 4 - Seen(half, x, y, k));
                    total += d;
                    if (d > 32) off++;
                }
            }
        }
        double share = off / (4.0 * w * h), mean = total / (4.0 * w * h);
        Assert.True(share < 0.002 && mean < 0.6, $"{share:P3} of channels differ by more than 32 levels, {mean:F3} levels on average");
    }

    // A channel as seen on screen: colour weighted by alpha.
    private static int Seen(BrindleCup.Platform.Gui.Pixels p, int x, int y, int k)
    {
        int i = (y * p.Width + x) * 4;
        return k == 3 ? p.Rgba[i + 3] : p.Rgba[i + k] * p.Rgba[i + 3] / 255;
    }

    [Fact]
    public void Pictures_AreStraightRgba_NotPremultipliedBgra()
    {
        // Half-transparent pure red must come back as red with its alpha, whatever Skia draws in.
        var p = ArtRender.Render(4, 4, c => c.Clear(new SKColor(255, 0, 0, 128)));
        Assert.Equal((255, 0, 0, 128), ArtImages.At(p, 3, 3));
        var q = ArtRender.Render(4, 4, c => c.Clear(new SKColor(20, 120, 220)));
        Assert.Equal((20, 120, 220, 255), ArtImages.At(q, 0, 7));
    }
}
