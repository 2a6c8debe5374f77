using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// The game's icon: a white ball on a green, the red flag behind it. Drawn like the rest of the art, so the
/// window, the desktop entry, the app bundle and the Windows executable all show the same picture.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as straight RGBA, <paramref name="size"/> pixels square, rows from the top.</summary>
    public static byte[] Rgba(int size)
    {
        using var bitmap = Bitmap(size);
        var rgba = new byte[size * size * 4];
        using var straight = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        bitmap.CopyTo(straight, SKColorType.Rgba8888);
        System.Runtime.InteropServices.Marshal.Copy(straight.GetPixels(), rgba, 0, rgba.Length);
        return rgba;
    }

    /// <summary>The icon as a PNG file's bytes.</summary>
    public static byte[] Png(int size)
    {
        using var bitmap = Bitmap(size);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKBitmap Bitmap(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(size / 100f);
        Paint(canvas);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>Draws the icon into a 100 × 100 unit box.</summary>
    internal static void Paint(SKCanvas c)
    {
        // A rounded tile of felt with a darker rim, as the course tiles look from above.
        var tile = new SKRect(4, 4, 96, 96);
        using (var tilePath = Draw.RoundRect(tile, 20))
        {
            Draw.Shadow(c, tilePath, 0, 1.5f, 2f, SKColors.Black.Alpha(0.35f));
            Draw.PathV(c, tilePath, Palette.Felt.Lighter(0.1f), Palette.Grass, Palette.GrassDark);
            Draw.Outline(c, tilePath, Palette.GrassDark.Darker(0.25f), 3f);
        }

        // The cup, low in the tile, with the flag standing in it.
        using (var cup = Draw.Oval(new SKRect(52, 70, 80, 80)))
        {
            Draw.PathV(c, cup, Palette.Ink.Darker(0.3f), Palette.Ink);
        }
        using (var pole = Draw.RoundRect(new SKRect(64.5f, 16, 68.5f, 76), 2))
        {
            Draw.PathV(c, pole, Palette.Cream, Palette.CreamShade.Darker(0.15f));
            Draw.Outline(c, pole, Palette.Ink, 1.5f);
        }
        using (var flag = Draw.Build(b =>
        {
            b.MoveTo(68, 17);
            b.CubicTo(76, 14, 82, 22, 91, 19);
            b.LineTo(89, 35);
            b.CubicTo(80, 38, 75, 30, 68, 34);
            b.Close();
        }))
        {
            Draw.PathV(c, flag, Palette.FlagRed.Lighter(0.15f), Palette.FlagRed.Darker(0.1f));
            Draw.Outline(c, flag, Palette.Ink, 1.5f);
        }

        // The ball, big and in front: shaded white with a few dimples and a highlight.
        const float bx = 36, by = 58, br = 24;
        using (var ball = Draw.Circle(bx, by, br))
        {
            Draw.Shadow(c, ball, 2, 3, 3f, SKColors.Black.Alpha(0.4f));
            using var shade = Draw.Radial(bx - 8, by - 9, br * 1.6f, SKColors.White, Palette.Cream, new SKColor(0xC9, 0xD3, 0xDE));
            Draw.PathShader(c, ball, shade);
            Draw.Outline(c, ball, Palette.Ink, 2.5f);
        }
        var dimple = new SKColor(0xB4, 0xC0, 0xCE);
        foreach (var (dx, dy, r) in new[] { (-6f, 2f, 2.6f), (2f, -4f, 2.6f), (9f, 3f, 2.6f), (1f, 8f, 2.6f), (-8f, 11f, 2.2f), (10f, 12f, 2.2f), (-12f, -5f, 2.0f), (12f, -7f, 2.0f) })
        {
            using var d = Draw.Circle(bx + dx, by + dy, r);
            Draw.Path(c, d, dimple);
        }
        using (var glint = Draw.Oval(new SKRect(bx - 15, by - 18, bx - 3, by - 10)))
        {
            Draw.Path(c, glint, SKColors.White.Alpha(0.9f));
        }
    }
}
