using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>Small drawing helpers: fills, gradients, soft shadows and outlines, all anti-aliased.</summary>
internal static class Draw
{
    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true,
        Color = color,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    public static SKShader Vertical(float top, float bottom, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), colors, null, SKShaderTileMode.Clamp);

    public static SKShader Radial(float x, float y, float radius, params SKColor[] colors) =>
        SKShader.CreateRadialGradient(new SKPoint(x, y), radius, colors, null, SKShaderTileMode.Clamp);

    /// <summary>Builds a path with Skia's path builder (paths themselves are immutable).</summary>
    public static SKPath Build(Action<SKPathBuilder> build)
    {
        using var b = new SKPathBuilder();
        build(b);
        return b.Detach();
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2f);
        return Build(b => b.AddRoundRect(r, radius, radius));
    }

    public static SKPath Oval(SKRect r) => Build(b => b.AddOval(r));

    public static SKPath Circle(float x, float y, float r)
    {
        return Build(b => b.AddCircle(x, y, r));
    }

    public static SKPath Polygon(params SKPoint[] points)
    {
        return Build(b => b.AddPoly(points, true));
    }

    public static SKPath Offset(SKPath path, float dx, float dy)
    {
        var p = new SKPath(path);
        p.Offset(dx, dy);
        return p;
    }

    public static void Path(SKCanvas c, SKPath path, SKColor color)
    {
        using var paint = Fill(color);
        c.DrawPath(path, paint);
    }

    /// <summary>Fills with a top-to-bottom gradient spanning the path's own bounds.</summary>
    public static void PathV(SKCanvas c, SKPath path, params SKColor[] colors)
    {
        var b = path.Bounds;
        using var paint = new SKPaint { IsAntialias = true, Shader = Vertical(b.Top, b.Bottom, colors) };
        c.DrawPath(path, paint);
    }

    public static void PathShader(SKCanvas c, SKPath path, SKShader shader)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(path, paint);
    }

    public static void Outline(SKCanvas c, SKPath path, SKColor color, float width)
    {
        using var paint = Stroke(color, width);
        c.DrawPath(path, paint);
    }

    /// <summary>A soft shadow of the path: blurred, offset and tinted.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float blur, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = color,
            MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null,
        };
        c.Save();
        c.Translate(dx, dy);
        // Skia blurs round rectangles and ovals by a fast analytic path, paths in general by a far slower
        // mask blur: give it the shape, not the path, where we can.
        if (path.IsRoundRect && path.GetRoundRect() is { } rr) c.DrawRoundRect(rr, paint);
        else if (path.IsOval) c.DrawOval(path.GetOvalBounds(), paint);
        else c.DrawPath(path, paint);
        c.Restore();
    }

    /// <summary>A soft halo around the path, outside it only.</summary>
    public static void Glow(SKCanvas c, SKPath path, float blur, SKColor color)
    {
        using var paint = new SKPaint { IsAntialias = true, Color = color, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, blur) };
        c.DrawPath(path, paint);
    }

    /// <summary>A glossy highlight over the upper part of a shape.</summary>
    public static void Gloss(SKCanvas c, SKRect face, float radius, float strength = 0.45f)
    {
        var r = new SKRect(face.Left + face.Width * 0.05f, face.Top + face.Height * 0.06f, face.Right - face.Width * 0.05f, face.Top + face.Height * 0.5f);
        using var p = RoundRect(r, MathF.Max(0, radius - face.Height * 0.06f));
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Vertical(r.Top, r.Bottom, SKColors.White.Alpha(strength), SKColors.White.Alpha(0.04f)),
        };
        c.DrawPath(p, paint);
    }

    /// <summary>Turns a stroked outline into a filled shape, so it can be outlined and shadowed like any other.</summary>
    public static SKPath StrokeToPath(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        return paint.GetFillPath(path) ?? Build(_ => { });
    }

    /// <summary>Rounds every corner of a polygonal path.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var effect = SKPathEffect.CreateCorner(radius);
        using var paint = new SKPaint { Style = SKPaintStyle.Fill, PathEffect = effect };
        return paint.GetFillPath(path) ?? new SKPath(path);
    }

    public static SKPath Union(SKPath a, SKPath b) => a.Op(b, SKPathOp.Union) ?? new SKPath(a);

    public static SKPath Difference(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    /// <summary>A five-pointed star with softened points.</summary>
    public static SKPath Star(float cx, float cy, float r, float inner = 0.5f, float roundness = 0.12f)
    {
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = i % 2 == 0 ? r : r * inner;
            pts[i] = new SKPoint(cx + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
        }
        using var raw = Polygon(pts);
        return Rounded(raw, r * roundness);
    }

    /// <summary>A wavy band: the area under y = baseY + amplitude·sin(...) down to bottom, across [x0, x1].</summary>
    public static SKPath Hill(float x0, float x1, float baseY, float bottom, params (float Amplitude, float Wavelength, float Phase)[] waves)
    {
        const int steps = 96;
        return Build(p =>
        {
            p.MoveTo(x0, bottom);
            for (int i = 0; i <= steps; i++)
            {
                float x = x0 + (x1 - x0) * i / steps;
                float y = baseY;
                foreach (var (a, l, ph) in waves) y += a * MathF.Sin(x / l * MathF.Tau + ph);
                p.LineTo(x, y);
            }
            p.LineTo(x1, bottom);
            p.Close();
        });
    }

    /// <summary>Scatters pseudo-random but repeatable values (pictures must come out the same every run).</summary>
    public static float Hash(int i, int salt = 0)
    {
        uint h = (uint)(i * 374761393 + salt * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
