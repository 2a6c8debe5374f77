/*
 * Paints small scenery and ornament shapes straight onto the canvas it is given, for pictures such
 * as the menu backdrops to combine. The methods hold no state between calls, and the shapes are
 * sized as fractions of the size passed in, so one drawing serves several scales. Things that
 * stand take the ground line as their y, while round or floating things are placed about a centre
 * point. Parts are layered by call order, typically shadow, outline, body and then shine, so
 * swapping steps changes what is hidden. Methods that move or clip the canvas restore it before
 * returning.
 */
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>The little things the scenes are built from: sun, clouds, trees, flags, balls, padlocks, stars.</summary>
internal static class Motifs
{
    /// <summary>
    /// The fade spans the full height of r, so hills painted over the bottom hide part of it. On
    /// the main menu a hill line at y 468 of 800 is reached when the blend is a little over half
    /// done.
    /// </summary>
    public static void Sky(SKCanvas c, SKRect r, SKColor top, SKColor low)
    {
        using var paint = new SKPaint { Shader = Draw.Vertical(r.Top, r.Bottom, top, low) };
        c.DrawRect(r, paint);
    }

    public static void Sun(SKCanvas c, float x, float y, float r, SKColor? color = null)
    {
        var col = color ?? new SKColor(0xFF, 0xE0, 0x4D);
        // The glow becomes fully transparent exactly at the radius of the circle it fills, 2.6
        // times r, so it has no visible rim. Change both factors together.
        using (var glow = new SKPaint { IsAntialias = true, Shader = Draw.Radial(x, y, r * 2.6f, col.Alpha(0.55f), col.Alpha(0.18f), col.Alpha(0f)) })
        {
            c.DrawCircle(x, y, r * 2.6f, glow);
        }
        // The light's centre is shifted up and left by 0.3 r. The disc's far lower right is about
        // 1.42 r from it, beyond the gradient's 1.3 r, and so takes the darkest colour.
        using var disc = new SKPaint { IsAntialias = true, Shader = Draw.Radial(x - r * 0.3f, y - r * 0.3f, r * 1.3f, col.Lighter(0.6f), col, col.Darker(0.05f)) };
        c.DrawCircle(x, y, r, disc);
    }

    /// <summary>
    /// The shape reaches 0.91 s left of x but 1.06 s to its right, so x is not quite the middle:
    /// with s at 62 that is about 56 and 66 units. The alpha also weakens the shadow, so faint
    /// clouds cast faint ones.
    /// </summary>
    public static void Cloud(SKCanvas c, float x, float y, float s, float alpha = 1f)
    {
        using var p = Draw.Build(b =>
        {
            b.AddCircle(x - s * 0.55f, y + s * 0.08f, s * 0.36f);
            b.AddCircle(x - s * 0.12f, y - s * 0.16f, s * 0.48f);
            b.AddCircle(x + s * 0.38f, y - s * 0.02f, s * 0.4f);
            b.AddCircle(x + s * 0.78f, y + s * 0.14f, s * 0.28f);
            b.AddRoundRect(new SKRect(x - s * 0.9f, y, x + s * 1.05f, y + s * 0.42f), s * 0.21f, s * 0.21f);
        });
        // Simplify merges the overlapping circles and the bar into one outline. It can return
        // null, in which case a copy of the path is used, so that each using disposes a path of
        // its own.
        using var shape = p.Simplify() ?? new SKPath(p);
        Draw.Shadow(c, shape, 0, s * 0.08f, s * 0.06f, new SKColor(0x30, 0x70, 0xB0).Alpha(0.18f * alpha));
        // The gradient starts at the top of the tallest puff (0.16 + 0.48 = 0.64 s above y) and
        // ends at the bar's lower edge, so it must follow the circles if they change.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = Draw.Vertical(y - s * 0.64f, y + s * 0.42f, SKColors.White.Alpha(alpha), new SKColor(0xE4, 0xF1, 0xFB).Alpha(alpha)),
        };
        c.DrawPath(shape, paint);
    }

    /// <summary>
    /// The crown's top is 1.12 s above the ground, about 108 units for s at 96. The crown comes
    /// down to 0.30 s and the trunk goes up to 0.5 s, so the crown, painted second, hides the
    /// trunk's upper end.
    /// </summary>
    public static void Tree(SKCanvas c, float x, float ground, float s, SKColor leaf)
    {
        using var trunk = Draw.RoundRect(new SKRect(x - s * 0.07f, ground - s * 0.5f, x + s * 0.07f, ground), s * 0.04f);
        Draw.PathV(c, trunk, new SKColor(0x9A, 0x62, 0x3A), new SKColor(0x6E, 0x42, 0x25));
        using var crown = Draw.Build(b =>
        {
            b.AddCircle(x, ground - s * 0.78f, s * 0.34f);
            b.AddCircle(x - s * 0.24f, ground - s * 0.56f, s * 0.26f);
            b.AddCircle(x + s * 0.25f, ground - s * 0.58f, s * 0.27f);
        });
        using var shape = crown.Simplify() ?? new SKPath(crown);
        Draw.Shadow(c, shape, s * 0.03f, s * 0.05f, s * 0.03f, SKColors.Black.Alpha(0.2f));
        using var paint = new SKPaint { IsAntialias = true, Shader = Draw.Radial(x - s * 0.12f, ground - s * 0.92f, s * 0.75f, leaf.Lighter(0.35f), leaf, leaf.Darker(0.25f)) };
        c.DrawPath(shape, paint);
    }

    public static void Pine(SKCanvas c, float x, float ground, float s, SKColor leaf, bool snow)
    {
        using var trunk = Draw.RoundRect(new SKRect(x - s * 0.06f, ground - s * 0.22f, x + s * 0.06f, ground), s * 0.02f);
        Draw.Path(c, trunk, new SKColor(0x7A, 0x4B, 0x2C));
        // Tiers run from top to bottom, each painted over the one above. Measured up from the
        // ground in units of s, they span 1.00 to 0.42, 0.76 to 0.22 and 0.52 to 0.02, while the
        // half width grows from 0.22 to 0.42.
        for (int i = 0; i < 3; i++)
        {
            float top = ground - s * (1.0f - i * 0.24f);
            // Carries 0.2 s more than the tier's real base, which the polygon and the snow line
            // below both subtract again.
            float bottom = ground - s * (0.52f - i * 0.2f) + s * 0.3f;
            float half = s * (0.22f + i * 0.1f);
            using var raw = Draw.Polygon(new(x, top), new(x + half, bottom - s * 0.3f + s * 0.1f), new(x - half, bottom - s * 0.3f + s * 0.1f));
            using var tier = Draw.Rounded(raw, s * 0.03f);
            Draw.PathV(c, tier, leaf.Lighter(0.12f), leaf.Darker(0.22f));
            if (snow)
            {
                // The snow line lies 45% of the way down the tier, and its half width is 45% of
                // the tier's, so its corners fall on the slanted sides. For the top tier with s at
                // 100 that is 26.1 below the tip and 9.9 to each side.
                float sb = top + (bottom - s * 0.2f - top) * 0.45f;
                float sh = half * 0.45f;
                using var capRaw = Draw.Build(b =>
                {
                    b.MoveTo(x, top);
                    b.LineTo(x + sh, sb);
                    b.QuadTo(x + sh * 0.5f, sb + s * 0.05f, x, sb - s * 0.01f);
                    b.QuadTo(x - sh * 0.5f, sb + s * 0.05f, x - sh, sb);
                    b.Close();
                });
                using var cap = Draw.Rounded(capRaw, s * 0.02f);
                Draw.Path(c, cap, new SKColor(0xF7, 0xFB, 0xFF));
            }
        }
    }

    /// <summary>
    /// The foot is near x, but the trunk leans right, so the leaves spring from a point 0.23 s to
    /// the right of x and 0.98 s up.
    /// </summary>
    public static void Palm(SKCanvas c, float x, float ground, float s)
    {
        using var trunk = Draw.Build(b =>
        {
            b.MoveTo(x - s * 0.06f, ground);
            b.QuadTo(x - s * 0.02f, ground - s * 0.55f, x + s * 0.2f, ground - s * 0.98f);
            b.LineTo(x + s * 0.26f, ground - s * 0.95f);
            b.QuadTo(x + s * 0.06f, ground - s * 0.55f, x + s * 0.08f, ground);
            b.Close();
        });
        Draw.PathV(c, trunk, new SKColor(0xC8, 0x8A, 0x4E), new SKColor(0x8F, 0x5B, 0x2E));
        // Starts at 1 and stops before 7 to leave the foot and the crown without a ring. The
        // squared t lets the rings follow the trunk's curve: at t = 3/7 they have moved right by
        // about 0.046 s of the full 0.25 s.
        for (int i = 1; i < 7; i++)
        {
            float t = i / 7f;
            float px = x - s * 0.02f + (s * 0.25f) * t * t, py = ground - s * 0.98f * t;
            using var ring = Draw.Stroke(new SKColor(0x7A, 0x4A, 0x24).Alpha(0.5f), s * 0.015f);
            c.DrawLine(px - s * 0.06f, py + s * 0.01f, px + s * 0.07f, py - s * 0.01f, ring);
        }
        var top = new SKPoint(x + s * 0.23f, ground - s * 0.98f);
        // With y pointing down, 280 degrees is nearly straight up. The order matters where leaves
        // overlap: the one at 160 is drawn last and lies on top.
        float[] angles = [200f, 235f, 280f, 320f, 355f, 160f];
        foreach (var deg in angles)
        {
            float a = deg * MathF.PI / 180f;
            var dir = new SKPoint(MathF.Cos(a), MathF.Sin(a));
            // The tip is lowered by 0.16 s and the control point below is raised by 0.06 s, which
            // makes the leaf arch and droop. At 355 degrees the tip ends about 0.13 s below the
            // crown.
            var tip = new SKPoint(top.X + dir.X * s * 0.5f, top.Y + dir.Y * s * 0.32f + s * 0.16f);
            var mid = new SKPoint(top.X + dir.X * s * 0.28f, top.Y + dir.Y * s * 0.3f - s * 0.06f);
            // A vector at right angles to the leaf. Adding it to the control point on the way out
            // and subtracting it on the way back gives a leaf that is pointed at both ends and
            // widest between them.
            var n = new SKPoint(-dir.Y * s * 0.09f, dir.X * s * 0.09f);
            using var leaf = Draw.Build(b =>
            {
                b.MoveTo(top);
                b.QuadTo(mid.X + n.X, mid.Y + n.Y, tip.X, tip.Y);
                b.QuadTo(mid.X - n.X, mid.Y - n.Y, top.X, top.Y);
                b.Close();
            });
            Draw.PathV(c, leaf, new SKColor(0x5F, 0xD0, 0x4A), new SKColor(0x2E, 0x8F, 0x33));
        }
        using var nuts = new SKPaint { IsAntialias = true, Color = new SKColor(0x6B, 0x43, 0x22) };
        c.DrawCircle(top.X - s * 0.03f, top.Y + s * 0.05f, s * 0.04f, nuts);
        c.DrawCircle(top.X + s * 0.04f, top.Y + s * 0.06f, s * 0.04f, nuts);
    }

    /// <summary>The cup with its pin and flag, standing at (x, ground).</summary>
    public static void Flag(SKCanvas c, float x, float ground, float h, SKColor flag, float wave = 0f)
    {
        // Half the width of the cup. Drawing the cup first lets the pole stand in front of it.
        float hw = h * 0.09f;
        using (var hole = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(ground - hw * 0.4f, ground + hw * 0.4f, new SKColor(0x10, 0x20, 0x18), new SKColor(0x24, 0x3A, 0x2C)) })
        {
            c.DrawOval(new SKRect(x - hw, ground - hw * 0.38f, x + hw, ground + hw * 0.38f), hole);
        }
        // Half the pole's width. The floor of 0.8 takes over for heights below about 36, so that a
        // small flag keeps a visible pole.
        float pw = MathF.Max(h * 0.022f, 0.8f);
        using (var shade = new SKPaint { IsAntialias = true, Color = SKColors.Black.Alpha(0.18f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, pw) })
        {
            c.DrawLine(x, ground, x + h * 0.35f, ground + h * 0.06f, shade);
        }
        using (var pole = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new(x - pw, 0), new(x + pw, 0), [new SKColor(0xFF, 0xFF, 0xFF), new SKColor(0xB8, 0xC2, 0xCC)], null, SKShaderTileMode.Clamp) })
        {
            c.DrawRoundRect(new SKRect(x - pw, ground - h, x + pw, ground), pw, pw, pole);
        }
        float top = ground - h + pw;
        float fh = h * 0.3f, fw = h * 0.42f;
        using var cloth = Draw.Build(b =>
        {
            b.MoveTo(x + pw * 0.5f, top);
            // The wave pushes the first control point up and the second down, bending the top edge
            // into an S. With h at 210 and wave at 0.08 each moves by 0.2 of the cloth's 63 units,
            // or 12.6. Both edges meet in one point halfway down, which makes a pennant.
            b.CubicTo(x + fw * 0.35f, top - fh * (0.12f + wave), x + fw * 0.65f, top + fh * (0.12f + wave), x + fw, top + fh * 0.5f);
            b.CubicTo(x + fw * 0.65f, top + fh * (0.75f + wave), x + fw * 0.35f, top + fh * (1.05f - wave), x + pw * 0.5f, top + fh);
            b.Close();
        });
        Draw.Shadow(c, cloth, h * 0.015f, h * 0.02f, h * 0.012f + 0.3f, SKColors.Black.Alpha(0.2f));
        Draw.PathShader(c, cloth, SKShader.CreateLinearGradient(new(x, top), new(x + fw, top + fh), [flag.Lighter(0.25f), flag, flag.Darker(0.15f)], null, SKShaderTileMode.Clamp));
        using (var knob = new SKPaint { IsAntialias = true, Color = Palette.Gold })
        {
            // Painted last, and wider than the pole, so it caps the pole's rounded top.
            c.DrawCircle(x, ground - h, pw * 1.5f, knob);
        }
    }

    /// <summary>A golf ball with soft shading, dimples and a contact shadow.</summary>
    public static void Ball(SKCanvas c, float x, float y, float r, bool shadow = true)
    {
        // The shadow touches the ball's underside and reaches further to the right. Callers turn
        // it off for a ball in flight or on a tee, where there is no ground directly below.
        if (shadow)
        {
            using var sp = new SKPaint { IsAntialias = true, Color = SKColors.Black.Alpha(0.25f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.25f + 0.3f) };
            c.DrawOval(new SKRect(x - r * 1.0f, y + r * 0.72f, x + r * 1.2f, y + r * 1.12f), sp);
        }
        using (var body = new SKPaint { IsAntialias = true, Shader = Draw.Radial(x - r * 0.35f, y - r * 0.4f, r * 1.7f, SKColors.White, new SKColor(0xF0, 0xF3, 0xF7), new SKColor(0xB9, 0xC4, 0xD2)) })
        {
            c.DrawCircle(x, y, r, body);
        }
        // Below this radius a dimple would be less than 0.32 units in radius, too fine to show.
        // The return also skips the shine.
        if (r < 4f) return;
        using var dimple = new SKPaint { IsAntialias = true, Color = new SKColor(0x8A, 0x9A, 0xB0).Alpha(0.3f) };
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // Odd rows are shifted by half a column, 0.18 r of 0.36 r, which staggers the
                // dimples instead of lining them up in a square grid.
                float dx = (i - 2) * r * 0.36f + (j % 2) * r * 0.18f, dy = (j - 2) * r * 0.34f;
                float d2 = dx * dx + dy * dy;
                // Leaves out dimples whose centre is more than about 0.79 r from the middle. The
                // corner at i = 0, j = 0 is at (-0.72 r, -0.68 r), a squared distance of 0.98 r²,
                // and is skipped.
                if (d2 > r * r * 0.62f) continue;
                // Narrows the dimples towards the edge, from full width at the centre to 0.69 of
                // it at the cut-off, so that the ball looks round.
                float squash = 1f - d2 / (r * r) * 0.5f;
                c.DrawOval(new SKRect(x + dx - r * 0.08f * squash, y + dy - r * 0.08f, x + dx + r * 0.08f * squash, y + dy + r * 0.08f), dimple);
            }
        }
        using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.Alpha(0.9f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.08f) };
        c.DrawOval(new SKRect(x - r * 0.6f, y - r * 0.7f, x - r * 0.1f, y - r * 0.35f), shine);
    }

    /// <summary>A padlock: gold body with a keyhole under a steel shackle.</summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        float bw = s * 0.78f, bh = s * 0.6f;
        // The body hangs mostly below cy, from 0.12 s above it to 0.48 s below, to leave room for
        // the shackle. The lock as a whole, not the body, is what sits around (cx, cy).
        var body = new SKRect(cx - bw / 2f, cy - bh * 0.2f, cx + bw / 2f, cy + bh * 0.8f);
        using (var arc = Draw.Build(b =>
        {
            // The shackle's legs start one unit inside the body, which is painted afterwards and
            // hides their ends. The arc then runs half a turn over the top, from the left leg to
            // the right.
            b.MoveTo(cx - bw * 0.3f, body.Top + 1f);
            b.LineTo(cx - bw * 0.3f, cy - s * 0.32f);
            b.ArcTo(new SKRect(cx - bw * 0.3f, cy - s * 0.62f, cx + bw * 0.3f, cy - s * 0.02f), 180f, 180f, false);
            b.LineTo(cx + bw * 0.3f, body.Top + 1f);
        }))
        {
            // The same path is stroked twice, wide in ink and then narrower in steel, leaving
            // 0.035 s of ink on each side: about 2.7 units for s at 78.
            using var outline = Draw.Stroke(Palette.Ink, s * 0.18f);
            c.DrawPath(arc, outline);
            using var steel = Draw.Stroke(new SKColor(0xD5, 0xDD, 0xE8), s * 0.11f);
            c.DrawPath(arc, steel);
        }
        using var bp = Draw.RoundRect(body, s * 0.12f);
        Draw.Shadow(c, bp, 0, s * 0.05f, s * 0.04f, SKColors.Black.Alpha(0.35f));
        // Comes before the fill, which covers the inner part of the line and leaves just the rim
        // outside the body.
        Draw.Outline(c, bp, Palette.Ink, s * 0.07f);
        Draw.PathV(c, bp, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
        Draw.Gloss(c, body, s * 0.12f, 0.5f);
        using var hole = Draw.Build(b =>
        {
            b.AddCircle(cx, body.MidY - bh * 0.08f, s * 0.08f);
        });
        using var slot = Draw.Polygon(new(cx - s * 0.045f, body.MidY - bh * 0.05f), new(cx + s * 0.045f, body.MidY - bh * 0.05f), new(cx + s * 0.07f, body.MidY + bh * 0.25f), new(cx - s * 0.07f, body.MidY + bh * 0.25f));
        // The circle and the slot overlap, and joining them gives one keyhole outline to fill.
        using var key = Draw.Union(hole, slot);
        Draw.Path(c, key, new SKColor(0x6B, 0x3E, 0x08));
    }

    /// <summary>A gold star with outline and shine, or an empty slot where one could be.</summary>
    public static void Star(SKCanvas c, float cx, float cy, float r, bool gold)
    {
        // Both versions share this outline, so a gold star exactly covers the place of an empty
        // one.
        using var star = Draw.Star(cx, cy, r, 0.5f, 0.1f);
        if (gold)
        {
            Draw.Shadow(c, star, 0, r * 0.08f, r * 0.06f, new SKColor(0x80, 0x40, 0x00).Alpha(0.45f));
            Draw.Outline(c, star, new SKColor(0xC2, 0x62, 0x00), r * 0.16f);
            Draw.PathShader(c, star, Draw.Radial(cx - r * 0.2f, cy - r * 0.35f, r * 1.25f, new SKColor(0xFF, 0xF6, 0xA8), Palette.Gold, new SKColor(0xF2, 0x9A, 0x0C)));
            using var inner = Draw.Star(cx, cy + r * 0.04f, r * 0.62f, 0.5f, 0.1f);
            using var rim = Draw.Stroke(new SKColor(0xFF, 0xFA, 0xD2).Alpha(0.55f), r * 0.05f);
            c.DrawPath(inner, rim);
            using var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.Alpha(0.85f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.05f) };
            c.DrawOval(new SKRect(cx - r * 0.36f, cy - r * 0.42f, cx - r * 0.08f, cy - r * 0.22f), shine);
        }
        else
        {
            Draw.Outline(c, star, new SKColor(0x8E, 0x9C, 0xB3), r * 0.14f);
            Draw.PathShader(c, star, Draw.Vertical(cy - r, cy + r, new SKColor(0xA9, 0xB6, 0xC9), new SKColor(0xC9, 0xD3, 0xE0)));
            // Set a little into the panel: a shade at the top edge.
            c.Save();
            // Without the clip the blurred stroke would spill onto the panel. The outline is moved
            // down by 0.12 r, so the shade falls inside the star along its upper edges, while
            // along the lower ones it is largely cut away.
            c.ClipPath(star, antialias: true);
            using var inset = Draw.Offset(star, 0, r * 0.12f);
            using var dark = new SKPaint { IsAntialias = true, Color = new SKColor(0x5E, 0x6E, 0x88).Alpha(0.45f), Style = SKPaintStyle.Stroke, StrokeWidth = r * 0.2f, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f) };
            c.DrawPath(inset, dark);
            c.Restore();
        }
    }

    /// <summary>A four-pointed sparkle.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor color)
    {
        using var p = Draw.Build(b =>
        {
            b.MoveTo(x, y - r);
            // The control points lie just 0.12 r from the centre on each axis, which pulls the
            // sides inwards and leaves four thin arms.
            b.QuadTo(x + r * 0.12f, y - r * 0.12f, x + r, y);
            b.QuadTo(x + r * 0.12f, y + r * 0.12f, x, y + r);
            b.QuadTo(x - r * 0.12f, y + r * 0.12f, x - r, y);
            b.QuadTo(x - r * 0.12f, y - r * 0.12f, x, y - r);
            b.Close();
        });
        Draw.Path(c, p, color);
    }

    public static void Snowflake(SKCanvas c, float x, float y, float r, SKColor color)
    {
        // The line is 0.18 r wide but not thinner than 0.4, a floor that applies to flakes with r
        // below about 2.2.
        using var paint = Draw.Stroke(color, MathF.Max(r * 0.18f, 0.4f));
        // Three lines through the centre, at 0, 60 and 120 degrees, make the six arms.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            float dx = MathF.Cos(a) * r, dy = MathF.Sin(a) * r;
            c.DrawLine(x - dx, y - dy, x + dx, y + dy, paint);
        }
    }

    /// <summary>Scattered confetti in the given colours over a rectangle, avoiding nothing.</summary>
    public static void Confetti(SKCanvas c, SKRect area, int count, float size, int salt, params SKColor[] colors)
    {
        // The layout depends on the index and the salt, so the same arguments give the same
        // confetti. A call uses salt to salt + 3; keep the salts of two calls at least four apart
        // so that they share no hash inputs.
        for (int i = 0; i < count; i++)
        {
            float x = area.Left + Draw.Hash(i, salt) * area.Width;
            float y = area.Top + Draw.Hash(i, salt + 1) * area.Height;
            float rot = Draw.Hash(i, salt + 2) * 360f;
            // Colours are dealt out in turn. At least one is needed when count is above zero,
            // because the remainder would otherwise divide by zero.
            var col = colors[i % colors.Length];
            float s = size * (0.6f + Draw.Hash(i, salt + 3) * 0.7f);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rot);
            using var paint = Draw.Fill(col);
            // Pieces 0, 3, 6 and so on are discs and the others are strips. Colour goes by the
            // same index, so with exactly three colours the discs all get the first one.
            if (i % 3 == 0) c.DrawCircle(0, 0, s * 0.45f, paint);
            else c.DrawRoundRect(new SKRect(-s * 0.5f, -s * 0.22f, s * 0.5f, s * 0.22f), s * 0.1f, s * 0.1f, paint);
            c.Restore();
        }
    }

    /// <summary>A ribbon banner with folded tails, centred on (cx, cy).</summary>
    public static void Ribbon(SKCanvas c, float cx, float cy, float width, float height, SKColor color, string text, float textSize)
    {
        // The width passed in is that of the body, and the tails add 0.55 of this value at each
        // end. A ribbon of 330 × 58 has a tail of 40.6 and comes out about 375 wide.
        float tail = height * 0.7f;
        float half = width / 2f;
        var dark = color.Darker(0.35f);
        foreach (int side in new[] { -1, 1 })
        {
            // Multiplying by side mirrors one set of sums for both ends. The inner edge lies 0.6
            // of a tail inside the body, which is painted later and covers it.
            float inner = cx + side * (half - tail * 0.6f), outer = cx + side * (half + tail * 0.55f);
            using var t = Draw.Polygon(new(inner, cy - height * 0.3f), new(outer, cy - height * 0.3f), new(outer - side * tail * 0.35f, cy + height * 0.2f), new(outer, cy + height * 0.7f), new(inner, cy + height * 0.7f));
            using var rt = Draw.Rounded(t, height * 0.06f);
            Draw.Shadow(c, rt, 0, 2f, 2f, SKColors.Black.Alpha(0.25f));
            Draw.PathV(c, rt, color.Darker(0.12f), color.Darker(0.3f));
            // A dark triangle in the strip between the body's lower edge, at 0.5 of the height,
            // and the tail's, at 0.7. It looks like the cloth turning back behind the body.
            using var fold = Draw.Polygon(new(cx + side * (half - tail * 0.6f), cy + height * 0.5f), new(cx + side * half, cy + height * 0.5f), new(cx + side * (half - tail * 0.6f), cy + height * 0.7f));
            Draw.Path(c, fold, dark.Darker(0.2f));
        }
        var body = new SKRect(cx - half, cy - height / 2f, cx + half, cy + height / 2f);
        using var bp = Draw.RoundRect(body, height * 0.16f);
        Draw.Shadow(c, bp, 0, 3f, 3f, SKColors.Black.Alpha(0.3f));
        Draw.PathV(c, bp, color.Lighter(0.22f), color, color.Darker(0.08f));
        using var edge = Draw.Stroke(SKColors.White.Alpha(0.5f), 1.5f);
        c.DrawRoundRect(new SKRect(body.Left + 4, body.Top + 4, body.Right - 4, body.Bottom - 4), height * 0.12f, height * 0.12f, edge);
        // The last argument is the room for the text, the width less half the height: 301 units
        // for a ribbon of 330 × 58.
        ArtText.Centered(c, text, cx, cy, textSize, TextLook.White(color.Darker(0.5f), textSize * 0.07f, 2f), width - height * 0.5f);
    }
}
