using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>How a piece of lettering looks: a vertical fill gradient, an outline and a drop shadow.</summary>
internal readonly record struct TextLook(SKColor Top, SKColor Bottom, SKColor Outline, float OutlineWidth, float Shadow)
{
    /// <summary>White letters with a dark outline: titles and button words.</summary>
    public static TextLook White(SKColor outline, float outlineWidth, float shadow = 3f) =>
        new(SKColors.White, new SKColor(0xEE, 0xF4, 0xFF), outline, outlineWidth, shadow);

    public static TextLook Plain(SKColor color) => new(color, color, SKColors.Transparent, 0f, 0f);
}

/// <summary>Lettering in the game's font, as paths so it can carry outlines, gradients and shadows.</summary>
internal static class ArtText
{
    public static float Width(string text, float size)
    {
        using var font = Font(text, size);
        return font.MeasureText(text);
    }

    /// <summary>
    /// Draws <paramref name="text"/> centred on (cx, cy), the middle of its capitals; shrinks it to
    /// <paramref name="maxWidth"/> when given and too wide. Returns the width drawn.
    /// </summary>
    public static float Centered(SKCanvas c, string text, float cx, float cy, float size, TextLook look, float maxWidth = 0f)
    {
        using var path = Path(text, cx, cy, size, maxWidth, out float width);
        Paint(c, path, look, size);
        return width;
    }

    /// <summary>As <see cref="Centered"/> but starting at x rather than centred on it.</summary>
    public static float Left(SKCanvas c, string text, float x, float cy, float size, TextLook look, float maxWidth = 0f)
    {
        float w = Width(text, size);
        if (maxWidth > 0 && w > maxWidth)
        {
            size *= maxWidth / w;
            w = maxWidth;
        }
        return Centered(c, text, x + w / 2f, cy, size, look);
    }

    public static SKPath Path(string text, float cx, float cy, float size, float maxWidth, out float width)
    {
        var font = Font(text, size);
        try
        {
            width = font.MeasureText(text);
            if (maxWidth > 0 && width > maxWidth)
            {
                size *= maxWidth / width;
                font.Dispose();
                font = Font(text, size);
                width = font.MeasureText(text);
            }
            float cap = font.Metrics.CapHeight;
            if (cap <= 0) cap = size * 0.7f;
            return font.GetTextPath(text, new SKPoint(cx - width / 2f, cy + cap / 2f));
        }
        finally
        {
            font.Dispose();
        }
    }

    public static void Paint(SKCanvas c, SKPath path, TextLook look, float size)
    {
        var b = path.Bounds;
        if (look.Shadow > 0)
        {
            using var shadow = new SKPaint
            {
                IsAntialias = true,
                Color = SKColors.Black.Alpha(0.35f),
                Style = SKPaintStyle.StrokeAndFill,
                StrokeWidth = look.OutlineWidth * 2f,
                StrokeJoin = SKStrokeJoin.Round,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, size * 0.04f + 0.8f),
            };
            c.Save();
            c.Translate(0, look.Shadow);
            c.DrawPath(path, shadow);
            c.Restore();
        }
        if (look.OutlineWidth > 0 && look.Outline.Alpha > 0)
        {
            using var stroke = Draw.Stroke(look.Outline, look.OutlineWidth * 2f);
            c.DrawPath(path, stroke);
        }
        using var fill = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(b.Top, b.Bottom, look.Top, look.Bottom) };
        c.DrawPath(path, fill);
    }

    private static SKFont Font(string text, float size) => new(GameFonts.TypefaceFor(text), size)
    {
        Edging = SKFontEdging.Antialias,
        Subpixel = true,
        Hinting = SKFontHinting.None,
    };
}
