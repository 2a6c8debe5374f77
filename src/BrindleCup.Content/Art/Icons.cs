/*
 * Turns an icon name into a vector shape and draws it with a shadow, an outline and a shaded fill.
 * Build makes the shape at unit size around the origin; Paint scales it, moves it into place and
 * lays down the layers from back to front. Build hands its path over to the caller, which must
 * dispose it. Shapes are made to be filled, so line drawings such as the check mark become areas
 * before they are returned.
 */
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// None is the zero value, so an unset Icon draws nothing. A new member also needs a case in
/// Icons.Build, or it comes out as an empty path.
/// </summary>
internal enum Icon
{
    None,
    Pause,
    Play,
    Restart,
    Home,
    Next,
    Back,
    Grid,
    Globe,
    Check,
    Cross,
    Heart,
    SpeakerOn,
    SpeakerOff,
    Gear,
}

/// <summary>Flat one-colour icons, built in a unit box centred on the origin and drawn at any size.</summary>
internal static class Icons
{
    /// <summary>Draws an icon centred on (cx, cy), <paramref name="size"/> units across, filled and outlined.</summary>
    public static void Paint(SKCanvas c, Icon icon, float cx, float cy, float size, SKColor fill, SKColor outline, float outlineWidth, float shadow = 2.5f)
    {
        if (icon == Icon.None) return;
        using var unit = Build(icon);
        using var path = new SKPath(unit);
        // Scaling comes first and moving second; the other way round, the centre would be scaled
        // too. At size 40 and cx 100, a unit x of 0.4 becomes 16 and then 116.
        path.Transform(SKMatrix.CreateScale(size, size).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        if (shadow > 0)
        {
            // Stroking as well as filling gives the shadow the silhouette of the outlined icon,
            // not of the bare fill. Its offset is in canvas units and does not grow with size.
            using var sp = new SKPaint
            {
                IsAntialias = true,
                Color = SKColors.Black.Alpha(0.3f),
                Style = SKPaintStyle.StrokeAndFill,
                StrokeWidth = outlineWidth * 2f,
                StrokeJoin = SKStrokeJoin.Round,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f),
            };
            c.Save();
            c.Translate(0, shadow);
            c.DrawPath(path, sp);
            c.Restore();
        }
        // A stroke straddles the edge, so twice the width is asked for: the fill drawn last hides
        // the inner half and outlineWidth stays visible outside.
        if (outlineWidth > 0) Draw.Outline(c, path, outline, outlineWidth * 2f);
        var b = path.Bounds;
        using var paint = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(b.Top, b.Bottom, fill, fill.Darker(0.07f)) };
        c.DrawPath(path, paint);
    }

    public static SKPath Build(Icon icon)
    {
        switch (icon)
        {
            case Icon.Pause:
            {
                var p = Draw.Build(b =>
                {
                    b.AddRoundRect(new SKRect(-0.32f, -0.38f, -0.08f, 0.38f), 0.07f, 0.07f);
                    b.AddRoundRect(new SKRect(0.08f, -0.38f, 0.32f, 0.38f), 0.07f, 0.07f);
                });
                return p;
            }
            case Icon.Play:
            {
                // The centroid is at x = (-0.26 - 0.26 + 0.4) / 3 = -0.04, so the triangle looks
                // centred although its box leans to the right.
                using var tri = Draw.Polygon(new(-0.26f, -0.4f), new(0.4f, 0f), new(-0.26f, 0.4f));
                return Draw.Rounded(tri, 0.09f);
            }
            case Icon.Next:
            {
                using var arrow = Arrow();
                // A copy is returned because arrow is disposed on leaving this case.
                return new SKPath(arrow);
            }
            case Icon.Back:
            {
                var p = Arrow();
                p.Transform(SKMatrix.CreateScale(-1, 1));
                return p;
            }
            case Icon.Restart:
            {
                const float r = 0.29f;
                using var arc = Draw.Build(b =>
                {
                    // Starts at 15° and sweeps 285°, ending at 300°, which leaves a 75° gap for
                    // the arrowhead. Angles grow clockwise because y points down.
                    b.AddArc(new SKRect(-r, -r, r, r), 15f, 285f);
                });
                var ring = Draw.StrokeToPath(arc, 0.15f, SKStrokeCap.Butt);
                // Must equal the arc's start plus its sweep, or the head leaves the end of the
                // ring. Here at is about (0.145, -0.251) and tangent (0.87, 0.5), which puts the
                // tip near (0.32, -0.15).
                float a = 300f * MathF.PI / 180f;
                var at = new SKPoint(MathF.Cos(a) * r, MathF.Sin(a) * r);
                var tangent = new SKPoint(-MathF.Sin(a), MathF.Cos(a));
                var normal = new SKPoint(MathF.Cos(a), MathF.Sin(a));
                // The base of the head is set back 0.03 along the tangent, so it overlaps the
                // square-cut end of the ring and the union leaves no gap.
                using var head = Draw.Polygon(
                    new(at.X + tangent.X * 0.2f, at.Y + tangent.Y * 0.2f),
                    new(at.X + normal.X * 0.2f - tangent.X * 0.03f, at.Y + normal.Y * 0.2f - tangent.Y * 0.03f),
                    new(at.X - normal.X * 0.2f - tangent.X * 0.03f, at.Y - normal.Y * 0.2f - tangent.Y * 0.03f));
                using var roundHead = Draw.Rounded(head, 0.04f);
                var result = Draw.Union(ring, roundHead);
                ring.Dispose();
                return result;
            }
            case Icon.Home:
            {
                // At y = -0.12, where the walls begin, the roof reaches 0.33 to either side, so
                // the wall corners at 0.3 are hidden inside it.
                using var roof = Draw.Polygon(new(-0.44f, -0.02f), new(0f, -0.42f), new(0.44f, -0.02f));
                using var body = Draw.Build(b =>
                {
                    b.AddRect(new SKRect(-0.3f, -0.12f, 0.3f, 0.38f));
                });
                using var house = Draw.Union(roof, body);
                using var rounded = Draw.Rounded(house, 0.06f);
                using var door = Draw.Build(b =>
                {
                    // The door reaches 0.42, below the walls' 0.38, so the cut is open at the
                    // bottom. Cutting after the rounding keeps the doorway's own corners.
                    b.AddRoundRect(new SKRect(-0.09f, 0.1f, 0.09f, 0.42f), 0.05f, 0.05f);
                });
                return Draw.Difference(rounded, door);
            }
            case Icon.Grid:
            {
                return Draw.Build(p =>
                {
                    foreach (var (x, y) in new[] { (-0.36f, -0.36f), (0.04f, -0.36f), (-0.36f, 0.04f), (0.04f, 0.04f) })
                    {
                        p.AddRoundRect(new SKRect(x, y, x + 0.32f, y + 0.32f), 0.08f, 0.08f);
                    }
                });
            }
            case Icon.Globe:
            {
                using var lines = Draw.Build(b =>
                {
                    b.AddCircle(0, 0, 0.36f);
                    b.AddOval(new SKRect(-0.15f, -0.36f, 0.15f, 0.36f));
                    b.MoveTo(-0.36f, 0);
                    b.LineTo(0.36f, 0);
                    b.MoveTo(0, -0.36f);
                    b.LineTo(0, 0.36f);
                });
                // Paint fills paths, so the lines are widened into bands; half of the 0.1 falls
                // outside the circle, giving a radius of 0.41.
                return Draw.StrokeToPath(lines, 0.1f);
            }
            case Icon.Check:
            {
                using var line = Draw.Build(b =>
                {
                    b.MoveTo(-0.32f, 0.02f);
                    b.LineTo(-0.09f, 0.26f);
                    b.LineTo(0.34f, -0.26f);
                });
                return Draw.StrokeToPath(line, 0.17f);
            }
            case Icon.Cross:
            {
                using var line = Draw.Build(b =>
                {
                    b.MoveTo(-0.26f, -0.26f);
                    b.LineTo(0.26f, 0.26f);
                    b.MoveTo(0.26f, -0.26f);
                    b.LineTo(-0.26f, 0.26f);
                });
                return Draw.StrokeToPath(line, 0.17f);
            }
            case Icon.Gear:
            {
                // Eight square teeth round a ring with a round hole.
                var teeth = new List<SKPoint>();
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen slices of 22.5° alternate between tooth and valley. Slice 0 runs
                    // from -11.25° to 11.25° at radius 0.46, slice 1 on to 33.75° at 0.34; the
                    // shared angle makes the tooth sides radial.
                    float a0 = (i - 0.5f) * MathF.PI / 8f, a1 = (i + 0.5f) * MathF.PI / 8f;
                    float r = i % 2 == 0 ? 0.46f : 0.34f;
                    teeth.Add(new SKPoint(r * MathF.Cos(a0), r * MathF.Sin(a0)));
                    teeth.Add(new SKPoint(r * MathF.Cos(a1), r * MathF.Sin(a1)));
                }
                using var outline = Draw.Polygon(teeth.ToArray());
                using var rounded = Draw.Rounded(outline, 0.03f);
                using var hole = Draw.Circle(0, 0, 0.15f);
                return Draw.Difference(rounded, hole);
            }
            case Icon.Heart:
            {
                var p = Draw.Build(b =>
                {
                    b.MoveTo(0, 0.38f);
                    b.CubicTo(-0.2f, 0.22f, -0.46f, 0.04f, -0.44f, -0.15f);
                    b.CubicTo(-0.42f, -0.36f, -0.14f, -0.44f, 0, -0.22f);
                    b.CubicTo(0.14f, -0.44f, 0.42f, -0.36f, 0.44f, -0.15f);
                    b.CubicTo(0.46f, 0.04f, 0.2f, 0.22f, 0, 0.38f);
                    b.Close();
                });
                return p;
            }
            case Icon.SpeakerOn:
            case Icon.SpeakerOff:
            {
                using var cone = Draw.Polygon(new(-0.42f, -0.13f), new(-0.22f, -0.13f), new(0.02f, -0.34f), new(0.02f, 0.34f), new(-0.22f, 0.13f), new(-0.42f, 0.13f));
                var speaker = Draw.Rounded(cone, 0.05f);
                using var extra = Draw.Build(b =>
                {
                    if (icon == Icon.SpeakerOn)
                    {
                        b.AddArc(new SKRect(-0.14f, -0.17f, 0.2f, 0.17f), -50f, 100f);
                        b.AddArc(new SKRect(-0.2f, -0.33f, 0.46f, 0.33f), -50f, 100f);
                    }
                    else
                    {
                        b.MoveTo(0.14f, -0.14f);
                        b.LineTo(0.42f, 0.14f);
                        b.MoveTo(0.42f, -0.14f);
                        b.LineTo(0.14f, 0.14f);
                    }
                });
                using var strokes = Draw.StrokeToPath(extra, 0.09f);
                var result = Draw.Union(speaker, strokes);
                speaker.Dispose();
                return result;
            }
            default:
                // Reached by None and by values without a case; an empty path lets callers use and
                // dispose the result as usual.
                return Draw.Build(_ => { });
        }
    }

    /// <summary>
    /// Points right and is symmetric about the horizontal axis, so Back only has to mirror it in x.
    /// The caller owns the returned path.
    /// </summary>
    private static SKPath Arrow()
    {
        using var arrow = Draw.Polygon(
            new(-0.38f, -0.12f), new(0.02f, -0.12f), new(0.02f, -0.34f), new(0.4f, 0f),
            new(0.02f, 0.34f), new(0.02f, 0.12f), new(-0.38f, 0.12f));
        return Draw.Rounded(arrow, 0.07f);
    }
}
