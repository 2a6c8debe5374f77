/*
 * Turns raw RGBA pixel buffers into images, PNG files and simple statistics, and composes mock
 * screens from them. The statistics walk the buffer four bytes at a time in R, G, B, A order.
 * Screen wraps one Skia surface whose canvas is scaled once at construction, so its drawing
 * methods take 1280 × 800 canvas units. Later calls paint over earlier ones, so draw from back to
 * front and save before disposing.
 */
using System.Runtime.InteropServices;
using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Tests.Support;

/// <summary>
/// Helpers for looking at the art: pixel statistics, PNG files, and screens composed from pictures and
/// labels at their canvas rectangles the way the GUI draws them (each picture stretched into its rectangle).
/// </summary>
internal static class ArtImages
{
    public static SKImage ToImage(Pixels p)
    {
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinned so the garbage collector cannot move the array while Skia reads from its address.
        // FromPixelCopy takes its own copy, which is why the handle can be freed as soon as the
        // image exists.
        var handle = GCHandle.Alloc(p.Rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), p.Width * 4);
            return SKImage.FromPixelCopy(pixmap) ?? throw new InvalidOperationException("no image");
        }
        finally
        {
            handle.Free();
        }
    }

    public static void SavePng(SKImage image, string path)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    public static void SavePng(Pixels p, string path)
    {
        using var image = ToImage(p);
        SavePng(image, path);
    }

    public static int CountPixels(Pixels p, Func<byte, byte, byte, byte, bool> test)
    {
        int n = 0;
        var d = p.Rgba;
        for (int i = 0; i < d.Length; i += 4)
        {
            if (test(d[i], d[i + 1], d[i + 2], d[i + 3])) n++;
        }
        return n;
    }

    /// <summary>
    /// Nearly opaque, strong red, middling green, little blue: (255, 200, 60, 255) passes, while
    /// (255, 240, 60, 255) fails because green must stay below 240.
    /// </summary>
    public static bool IsGold(byte r, byte g, byte b, byte a) => a > 200 && r > 200 && g is > 120 and < 240 && b < 130;

    /// <summary>
    /// Counting ends once stop colours are seen, so the result is capped there. With the default of
    /// 2 it only tells a flat picture (1) from a varied one (2). Alpha is part of the colour, so
    /// equal RGB at different alpha counts twice.
    /// </summary>
    public static int DistinctColours(Pixels p, int stop = 2)
    {
        var seen = new HashSet<uint>();
        var d = p.Rgba;
        for (int i = 0; i < d.Length; i += 4)
        {
            seen.Add(BitConverter.ToUInt32(d, i));
            if (seen.Count >= stop) break;
        }
        return seen.Count;
    }

    /// <summary>
    /// Expects x and y inside the picture. At width 10, (3, 2) is pixel 23 and starts at byte 92.
    /// </summary>
    public static (byte R, byte G, byte B, byte A) At(Pixels p, int x, int y)
    {
        int i = (y * p.Width + x) * 4;
        return (p.Rgba[i], p.Rgba[i + 1], p.Rgba[i + 2], p.Rgba[i + 3]);
    }

    /// <summary>
    /// The mean, from 0 to 255, is weighted by alpha so transparent areas do not darken it: one
    /// opaque white pixel beside one fully transparent pixel gives 255, not half that. A wholly
    /// transparent picture gives 0.
    /// </summary>
    public static double MeanLuminance(Pixels p)
    {
        double sum = 0, weight = 0;
        var d = p.Rgba;
        for (int i = 0; i < d.Length; i += 4)
        {
            double a = d[i + 3] / 255.0;
            sum += (0.3 * d[i] + 0.59 * d[i + 1] + 0.11 * d[i + 2]) * a;
            weight += a;
        }
        return weight == 0 ? 0 : sum / weight;
    }

    /// <summary>A 1280 × 800 screen drawn at <paramref name="scale"/> pixels per canvas unit.</summary>
    public sealed class Screen : IDisposable
    {
        private readonly SKSurface surface;

        public Screen(float scale = 1f)
        {
            Scale = scale;
            // The surface is sized in device pixels, so a scale of 1.5 gives 1920 × 1200; the
            // canvas scale below lets callers keep using canvas units.
            surface = SKSurface.Create(new SKImageInfo((int)(1280 * scale), (int)(800 * scale), SKColorType.Rgba8888, SKAlphaType.Premul));
            Canvas.Scale(scale);
        }

        public float Scale { get; }

        public SKCanvas Canvas => surface.Canvas;

        /// <summary>Something to stand in for the 3D course under the in-game screens.</summary>
        public void FakeCourse()
        {
            using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 800), [new SKColor(0x8F, 0xC8, 0xF0), new SKColor(0x5A, 0xA0, 0x48), new SKColor(0x3E, 0x86, 0x38)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp) };
            Canvas.DrawRect(new SKRect(0, 0, 1280, 800), sky);
            using var felt = new SKPaint { IsAntialias = true, Color = new SKColor(0x6C, 0xC8, 0x58) };
            using var wall = new SKPaint { IsAntialias = true, Color = new SKColor(0xC9, 0x8B, 0x55) };
            using var lane = SKPath.ParseSvgPathData("M380 780 L560 400 L720 400 L900 780 Z");
            // The wider lane goes down first in the wall colour; the narrower inner shape then
            // covers its middle, leaving a border.
            Canvas.DrawPath(lane, wall);
            using var inner = SKPath.ParseSvgPathData("M410 780 L572 412 L708 412 L870 780 Z");
            Canvas.DrawPath(inner, felt);
            using var ball = new SKPaint { IsAntialias = true, Color = SKColors.White };
            Canvas.DrawCircle(640, 640, 16, ball);
        }

        public void Picture(Texture? t, float x, float y, float w, float h)
        {
            // A missing texture, or one without pixels, draws nothing rather than failing.
            if (t?.GetPixels() is not { } p) return;
            using var image = ToImage(p);
            // Mipmaps keep a large picture from shimmering or losing detail when it is shrunk into
            // a small rectangle.
            Canvas.DrawImage(image, new SKRect(x, y, x + w, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        public void Button(GuiStyle? style, float x, float y, float w, float h, ButtonLook look = ButtonLook.Normal)
        {
            if (style is null) return;
            var state = look switch { ButtonLook.Hover => style.Hover, ButtonLook.Active => style.Active, _ => style.Normal };
            // A hover or active state without its own background falls back to the normal one.
            Picture(state.Background ?? style.Normal.Background, x, y, w, h);
        }

        /// <summary>Text centred on its box (and running over it), with the style's font, size and shadow.</summary>
        public void Label(GuiStyle style, string text, float x, float y, float w, float h)
        {
            // A style without a font, or whose font file is absent, is drawn in Skia's default
            // typeface, so text widths may then differ.
            using var typeface = style.Font is { } f && File.Exists(f.Path) ? SKTypeface.FromFile(f.Path) : SKTypeface.Default;
            using var font = new SKFont(typeface, style.FontSize) { Edging = SKFontEdging.Antialias, Subpixel = true };
            float width = font.MeasureText(text);
            var m = font.Metrics;
            float lineTop = y + (h - style.FontSize) / 2f;
            // Skia's Ascent is negative (upwards), so subtracting it moves down from the top of
            // the text to the baseline. With h 60, size 40, ascent -38 and descent 10, lineTop is
            // y + 10 and the baseline y + 44; the glyph box then runs from y + 6 to y + 54,
            // centred in the box.
            float baseline = lineTop + (style.FontSize - (m.Descent - m.Ascent)) / 2f - m.Ascent;
            // Text wider than the box makes this offset negative, so it overhangs equally on both
            // sides.
            float left = x + (w - width) / 2f;
            var c = style.Normal.TextColor;
            if (style.TextShadow > 0)
            {
                // The shadow is two offset copies beneath the text: a faint one further out, then
                // a darker one closer in. Both follow the text's alpha, so at 255 they get 45 and
                // 107 and fade along with it.
                using var s1 = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, (byte)(c.A * 0.18f)) };
                Canvas.DrawText(text, left + style.TextShadow * 1.6f, baseline + style.TextShadow * 1.6f, SKTextAlign.Left, font, s1);
                using var s2 = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, (byte)(c.A * 0.42f)) };
                Canvas.DrawText(text, left + style.TextShadow, baseline + style.TextShadow, SKTextAlign.Left, font, s2);
            }
            using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(c.R, c.G, c.B, c.A) };
            Canvas.DrawText(text, left, baseline, SKTextAlign.Left, font, paint);
        }

        public void Save(string path)
        {
            using var image = surface.Snapshot();
            SavePng(image, path);
        }

        /// <summary>Saves the part of the screen inside a canvas rectangle, at the screen's scale.</summary>
        public void SaveCrop(string path, float x, float y, float w, float h)
        {
            // Snapshot takes device pixels and ignores the canvas transform, so the rectangle is
            // scaled by hand: x 100 at scale 2 becomes 200.
            using var image = surface.Snapshot(SKRectI.Round(new SKRect(x * Scale, y * Scale, (x + w) * Scale, (y + h) * Scale)));
            SavePng(image, path);
        }

        public void Dispose() => surface.Dispose();
    }
}
