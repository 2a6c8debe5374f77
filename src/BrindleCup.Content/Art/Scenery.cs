/*
 * Paints small landscapes for the five worlds from vector shapes, plus a striped-lawn helper that
 * the dialog panels also use. World is the way in: it clips and scales the canvas so that a
 * 200-unit box fills the target rectangle, then hands over to one scene method. Each scene paints
 * from back to front, sky first and flag and ball near the end, so the order of calls decides what
 * hides what. Scenes share small helpers such as Green for the putting surface, and keep no state
 * between calls. Code that narrows the clip brackets it with Save and Restore, so that later
 * shapes are not cut by it.
 */
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// A picture of each world, drawn in a 200 × 200 box and scaled to wherever it is shown (the world cards of
/// the menu, the medallion of the world-complete screen).
/// </summary>
internal static class Scenery
{
    /// <summary>
    /// Sets the scale and the sky's box, but the scenes also write 200 and other coordinates as
    /// plain numbers. Changing Size alone would therefore rescale the drawing without laying it out
    /// afresh.
    /// </summary>
    public const float Size = 200f;

    /// <summary>
    /// The two axes are scaled separately, so a target that is not square stretches the picture. A
    /// 400 × 200 rectangle doubles widths and leaves heights alone.
    /// </summary>
    public static void World(SKCanvas c, World world, SKRect into)
    {
        c.Save();
        // The clip comes before the translate and scale because the rectangle is in the caller's
        // coordinates. Scenes rely on it: the road, for one, runs from x = -60 to 260 and is cut
        // to the box here.
        c.ClipRect(into, antialias: true);
        c.Translate(into.Left, into.Top);
        c.Scale(into.Width / Size, into.Height / Size);
        switch (world.Number)
        {
            case 1: Grass(c); break;
            case 2: Road(c); break;
            case 3: Beach(c); break;
            case 4: Snow(c); break;
            // World 5 comes here, and so would any number without a case of its own, since
            // World.Get's range check does not apply to a record built directly.
            default: Cartoon(c); break;
        }
        c.Restore();
    }

    private static readonly SKRect Box = new(0, 0, Size, Size);

    /// <summary>
    /// Paints an oval putting surface centred on (cx, cy), with rx and ry as its half-width and
    /// half-height. The rim and highlight are derived from the felt colour, so a scene passes just
    /// one colour.
    /// </summary>
    private static void Green(SKCanvas c, float cx, float cy, float rx, float ry, SKColor felt)
    {
        var r = new SKRect(cx - rx, cy - ry, cx + rx, cy + ry);
        using var fringe = Draw.Build(b =>
        {
            // The rim sticks out 5 at the sides, 3 at the back and 4 at the front; the slightly
            // deeper front edge gives the green some thickness.
            b.AddOval(new SKRect(r.Left - 5, r.Top - 3, r.Right + 5, r.Bottom + 4));
        });
        Draw.Shadow(c, fringe, 0, 3, 3, SKColors.Black.Alpha(0.18f));
        Draw.PathV(c, fringe, felt.Darker(0.1f), felt.Darker(0.25f));
        using var top = Draw.Build(b =>
        {
            b.AddOval(r);
        });
        // The light centre is moved left and up from the middle, so the felt is brightest at the
        // upper left.
        Draw.PathShader(c, top, Draw.Radial(cx - rx * 0.2f, cy - ry * 0.5f, rx * 1.1f, felt.Lighter(0.3f), felt, felt.Darker(0.08f)));
    }

    private static void Grass(SKCanvas c)
    {
        Motifs.Sky(c, Box, new SKColor(0x4F, 0xBE, 0xF5), new SKColor(0xC9, 0xEE, 0xFF));
        Motifs.Sun(c, 160, 38, 15);
        Motifs.Cloud(c, 48, 44, 22);
        Motifs.Cloud(c, 120, 26, 15, 0.9f);
        using (var far = Draw.Hill(0, 200, 112, 200, (8, 140, 0.6f), (4, 60, 1.5f)))
            Draw.PathV(c, far, new SKColor(0xA8, 0xDE, 0x70), new SKColor(0x84, 0xC9, 0x58));
        // The trees go between the two hills, so the near hill, painted next, covers whatever of
        // them reaches below its crest.
        Motifs.Tree(c, 26, 112, 34, new SKColor(0x3E, 0xA6, 0x3C));
        Motifs.Tree(c, 178, 108, 28, new SKColor(0x4A, 0xB0, 0x3E));
        using (var near = Draw.Hill(0, 200, 134, 200, (7, 170, 2.2f), (3, 70, 0.3f)))
        {
            Draw.PathV(c, near, new SKColor(0x6C, 0xCB, 0x4E), new SKColor(0x3E, 0x9E, 0x36));
            c.Save();
            // Mowing fills a whole rectangle from y = 120 down, so this clip is what gives the
            // stripes the outline of the hill.
            c.ClipPath(near, antialias: true);
            Mowing(c, 120, new SKColor(0x8B, 0xE0, 0x6A));
            c.Restore();
        }
        Green(c, 104, 160, 70, 20, Palette.Felt);
        Motifs.Flag(c, 128, 158, 62, Palette.FlagRed, 0.05f);
        Motifs.Ball(c, 72, 166, 5.5f);
    }

    private static void Road(SKCanvas c)
    {
        Motifs.Sky(c, Box, new SKColor(0x6A, 0xB8, 0xF7), new SKColor(0xFF, 0xE3, 0xB8));
        Motifs.Sun(c, 38, 40, 13, new SKColor(0xFF, 0xC9, 0x4A));
        Motifs.Cloud(c, 150, 34, 16, 0.9f);
        (float X, float W, float H, SKColor Col)[] houses =
        [
            (-4, 42, 64, new SKColor(0xF2, 0x8B, 0x82)), (36, 34, 82, new SKColor(0xFD, 0xD6, 0x63)),
            (68, 40, 58, new SKColor(0x81, 0xC9, 0x95)), (106, 36, 90, new SKColor(0xAE, 0xCB, 0xFA)),
            (140, 30, 66, new SKColor(0xF6, 0xAE, 0xD0)), (168, 38, 78, new SKColor(0xFF, 0xB3, 0x6B)),
        ];
        // The line where the house fronts end and the pavement begins. Houses are measured upwards
        // from it and the road downwards, so the two halves of the scene move together.
        const float street = 116;
        // Neighbouring houses overlap by 2 units and the row runs from -4 to 206, so no sky shows
        // between them or at the sides. Later houses cover the edge of earlier ones.
        foreach (var (x, w, h, col) in houses)
        {
            var r = new SKRect(x, street - h, x + w, street);
            using var body = Draw.RoundRect(r, 3);
            Draw.Shadow(c, body, 2, 0, 2, SKColors.Black.Alpha(0.15f));
            Draw.PathV(c, body, col.Lighter(0.1f), col.Darker(0.1f));
            using var roof = Draw.RoundRect(new SKRect(r.Left - 2, r.Top - 4, r.Right + 2, r.Top + 4), 2);
            Draw.Path(c, roof, col.Darker(0.35f));
            using var win = Draw.Fill(new SKColor(0xFF, 0xF6, 0xD0));
            using var frame = Draw.Fill(col.Darker(0.3f));
            // Window rows stop 16 above the street. The house of height 58 has its top at y = 58,
            // so rows start at 67, 82 and 97, and 112 is refused.
            for (float wy = r.Top + 9; wy < street - 16; wy += 15)
            {
                // A window needs its 8 units of width plus a margin of more than 3 on the right.
                // The house 30 wide therefore gets one column, at x = 146, since a second at 159
                // would end exactly on the limit of 167.
                for (float wx = r.Left + 6; wx + 8 < r.Right - 3; wx += 13)
                {
                    // The frame is one unit larger on each side and must go first, or it would
                    // cover the pane.
                    c.DrawRoundRect(new SKRect(wx - 1, wy - 1, wx + 9, wy + 10), 2, 2, frame);
                    c.DrawRoundRect(new SKRect(wx, wy, wx + 8, wy + 9), 1.5f, 1.5f, win);
                }
            }
        }
        using (var walk = new SKPaint { Shader = Draw.Vertical(street, street + 10, new SKColor(0xD9, 0xD4, 0xCB), new SKColor(0xB8, 0xB2, 0xA8)) })
            c.DrawRect(new SKRect(0, street, 200, street + 10), walk);
        using (var asphalt = Draw.Polygon(new(-60, 200), new(40, street + 8), new(160, street + 8), new(260, 200)))
            Draw.PathV(c, asphalt, new SKColor(0x6E, 0x76, 0x84), new SKColor(0x4A, 0x50, 0x5C));
        // Shares the slanted edge from (40, 124) to (-60, 200) with the asphalt, so verge and road
        // meet without a gap. The other verge mirrors it.
        using (var grass = Draw.Polygon(new(0, street + 10), new(40, street + 8), new(-60, 200), new(0, 200)))
            Draw.PathV(c, grass, new SKColor(0x77, 0xCC, 0x55), new SKColor(0x48, 0xA2, 0x3C));
        using (var grass2 = Draw.Polygon(new(200, street + 10), new(160, street + 8), new(260, 200), new(200, 200)))
            Draw.PathV(c, grass2, new SKColor(0x77, 0xCC, 0x55), new SKColor(0x48, 0xA2, 0x3C));
        using var lane = Draw.Fill(new SKColor(0xFF, 0xE0, 0x5A));
        for (int i = 0; i < 5; i++)
        {
            float t0 = i / 5f, t1 = t0 + 0.1f;
            // Squaring t makes dashes longer and further apart towards the viewer. The first runs
            // from y = 124 to about 124.8, the last from about 172.6 to 185.6, while the
            // half-width grows from 1 to 4.6.
            float y0 = street + 8 + (200 - street - 8) * t0 * t0, y1 = street + 8 + (200 - street - 8) * t1 * t1;
            float w0 = 1 + t0 * 4, w1 = 1 + t1 * 4;
            using var dash = Draw.Polygon(new(100 - w0, y0), new(100 + w0, y0), new(100 + w1, y1), new(100 - w1, y1));
            c.DrawPath(dash, lane);
        }
        Green(c, 100, 168, 46, 13, Palette.Felt);
        Cone(c, 30, 178, 22);
        Cone(c, 172, 182, 18);
        Motifs.Flag(c, 116, 167, 52, Palette.FlagRed, 0.05f);
        Motifs.Ball(c, 82, 172, 5);
    }

    /// <summary>
    /// Everything is a fraction of the height h, measured up from ground, so one shape serves both
    /// sizes of cone.
    /// </summary>
    private static void Cone(SKCanvas c, float x, float ground, float h)
    {
        using var shadow = Draw.Fill(SKColors.Black.Alpha(0.2f));
        c.DrawOval(new SKRect(x - h * 0.5f, ground - h * 0.08f, x + h * 0.55f, ground + h * 0.12f), shadow);
        using var raw = Draw.Polygon(new(x - h * 0.08f, ground - h), new(x + h * 0.08f, ground - h), new(x + h * 0.32f, ground - h * 0.1f), new(x - h * 0.32f, ground - h * 0.1f));
        using var cone = Draw.Rounded(raw, h * 0.05f);
        Draw.PathShader(c, cone, SKShader.CreateLinearGradient(new(x - h * 0.3f, 0), new(x + h * 0.3f, 0), [new SKColor(0xFF, 0x9A, 0x3C), new SKColor(0xF0, 0x5A, 0x14)], null, SKShaderTileMode.Clamp));
        using var stripe = Draw.Fill(SKColors.White.Alpha(0.95f));
        // No clip is needed: at 0.55h up, the cone's straight sides are 0.2h from the centre, the
        // same as the stripe, and lower down they are wider.
        c.DrawRect(new SKRect(x - h * 0.2f, ground - h * 0.55f, x + h * 0.2f, ground - h * 0.42f), stripe);
        // Painted last to hide the cone's lower edge, which ends at 0.1h, behind a foot 0.13h
        // high.
        using var foot = Draw.RoundRect(new SKRect(x - h * 0.42f, ground - h * 0.13f, x + h * 0.42f, ground), h * 0.04f);
        Draw.Path(c, foot, new SKColor(0xD8, 0x4A, 0x10));
    }

    private static void Beach(SKCanvas c)
    {
        Motifs.Sky(c, Box, new SKColor(0x3F, 0xC4, 0xF5), new SKColor(0xDF, 0xF7, 0xFF));
        Motifs.Sun(c, 150, 40, 16);
        Motifs.Cloud(c, 56, 36, 16, 0.95f);
        using (var sea = new SKPaint { Shader = Draw.Vertical(96, 140, new SKColor(0x2C, 0xC9, 0xE0), new SKColor(0x0E, 0x8A, 0xB8)) })
            c.DrawRect(new SKRect(0, 96, 200, 140), sea);
        using var foam = Draw.Stroke(SKColors.White.Alpha(0.7f), 1.6f);
        for (int row = 0; row < 3; row++)
        {
            float y = 104 + row * 11;
            for (int i = 0; i < 5; i++)
            {
                // Each row is shifted by 23, half the spacing of 46, so the crests are staggered.
                // The remainder wraps the last wave of the third row from 230 to 20, and so to x =
                // 15.
                float x = (i * 46 + row * 23) % 210 - 5;
                using var wave = Draw.Build(b =>
                {
                    b.MoveTo(x, y);
                    b.QuadTo(x + 6, y - 3, x + 12, y);
                    b.QuadTo(x + 18, y + 3, x + 24, y);
                });
                c.DrawPath(wave, foam);
            }
        }
        using (var sand = Draw.Hill(0, 200, 140, 200, (4, 120, 0.4f), (2, 50, 2f)))
            Draw.PathV(c, sand, new SKColor(0xFF, 0xE3, 0x9E), new SKColor(0xEF, 0xC0, 0x68));
        // Uses the same wave settings as the sand, one unit higher, so the pale strip follows the
        // shoreline. Change both together.
        using (var wet = Draw.Hill(0, 200, 139, 144, (4, 120, 0.4f), (2, 50, 2f)))
            Draw.Path(c, wet, SKColors.White.Alpha(0.6f));
        Motifs.Palm(c, 30, 170, 92);
        Green(c, 118, 168, 52, 14, Palette.Felt);
        Starfish(c, 176, 186, 9);
        Motifs.Flag(c, 140, 166, 54, Palette.FlagRed, 0.05f);
        Motifs.Ball(c, 100, 172, 5);
    }

    private static void Starfish(SKCanvas c, float x, float y, float r)
    {
        using var star = Draw.Star(x, y, r, 0.45f, 0.25f);
        Draw.Shadow(c, star, 0.6f, 1, 0.8f, SKColors.Black.Alpha(0.2f));
        Draw.PathV(c, star, new SKColor(0xFF, 0x8A, 0x6B), new SKColor(0xE8, 0x55, 0x4A));
    }

    private static void Snow(SKCanvas c)
    {
        Motifs.Sky(c, Box, new SKColor(0x7E, 0xB6, 0xEE), new SKColor(0xE6, 0xF2, 0xFF));
        using (var peaks = Draw.Polygon(new(-20, 112), new(40, 46), new(78, 88), new(118, 38), new(170, 96), new(200, 70), new(230, 112)))
        using (var roundPeaks = Draw.Rounded(peaks, 6))
        {
            Draw.PathV(c, roundPeaks, new SKColor(0xB4, 0xC8, 0xE4), new SKColor(0x8C, 0xA6, 0xCC));
            c.Save();
            // Confines the white to the mountains; without it the snow shape would also cover the
            // sky between the summits.
            c.ClipPath(roundPeaks, antialias: true);
            // The last edge, -10, lies above the wavy line at 62, so the white fills upwards
            // instead of down. The summits at y = 46 and 38 rise into it and get their caps.
            using var caps = Draw.Hill(-20, 230, 62, -10, (6, 18, 0f));
            using var capsFlip = new SKPath(caps);
            Draw.Path(c, capsFlip, SKColors.White.Alpha(0.95f));
            c.Restore();
        }
        using (var back = Draw.Hill(0, 200, 116, 200, (6, 150, 1f), (3, 55, 0.3f)))
            Draw.PathV(c, back, new SKColor(0xEE, 0xF5, 0xFF), new SKColor(0xD2, 0xE2, 0xF4));
        Motifs.Pine(c, 24, 130, 50, new SKColor(0x2E, 0x8B, 0x57), true);
        Motifs.Pine(c, 46, 126, 36, new SKColor(0x36, 0x99, 0x60), true);
        Motifs.Pine(c, 182, 132, 46, new SKColor(0x2E, 0x8B, 0x57), true);
        using (var front = Draw.Hill(0, 200, 142, 200, (5, 180, 2.6f)))
            Draw.PathV(c, front, SKColors.White, new SKColor(0xDA, 0xE8, 0xF7));
        // The ice stands in for the putting surface that the other scenes get from Green; the flag
        // and ball are placed on it.
        using (var ice = Draw.Oval(new SKRect(48, 152, 160, 184)))
        {
            Draw.PathShader(c, ice, Draw.Radial(90, 160, 70, new SKColor(0xE6, 0xFA, 0xFF), new SKColor(0xA6, 0xE0, 0xF6), new SKColor(0x7C, 0xC6, 0xEA)));
            using var shine = Draw.Stroke(SKColors.White.Alpha(0.8f), 1.5f);
            c.DrawLine(70, 162, 86, 158, shine);
            c.DrawLine(120, 174, 140, 170, shine);
        }
        Motifs.Flag(c, 130, 168, 52, Palette.FlagRed, 0.05f);
        Motifs.Ball(c, 82, 172, 5);
        // The second argument of Hash differs for x, y and size, so that the three do not follow
        // one another. This loop comes last so that flakes also fall in front of the trees and
        // flag.
        for (int i = 0; i < 16; i++)
        {
            Motifs.Snowflake(c, Draw.Hash(i, 41) * 200, Draw.Hash(i, 42) * 140, 1.5f + Draw.Hash(i, 43) * 2f, SKColors.White.Alpha(0.85f));
        }
    }

    private static void Cartoon(SKCanvas c)
    {
        Motifs.Sky(c, Box, new SKColor(0xA7, 0x7B, 0xF5), new SKColor(0xFF, 0xC2, 0xE6));
        SKColor[] bow = [new(0xFF, 0x6B, 0x6B), new(0xFF, 0xB3, 0x47), new(0xFF, 0xEB, 0x5C), new(0x7B, 0xE0, 0x7B), new(0x5C, 0xB8, 0xFF), new(0xA0, 0x7B, 0xFF)];
        for (int i = 0; i < bow.Length; i++)
        {
            using var band = Draw.Stroke(bow[i].Alpha(0.85f), 5.2f);
            band.StrokeCap = SKStrokeCap.Butt;
            // Radii shrink by 5 while the strokes are 5.2 wide, so neighbouring bands overlap
            // slightly and no sky shows between them. Red is outermost at 88 and the last band is
            // at 63.
            float r = 88 - i * 5;
            // Starting at 180 degrees and sweeping 180 draws the upper half of a circle centred on
            // (100, 130). The clouds painted next sit over its two feet.
            c.DrawArc(new SKRect(100 - r, 130 - r, 100 + r, 130 + r), 180, 180, false, band);
        }
        Motifs.Cloud(c, 30, 120, 16);
        Motifs.Cloud(c, 174, 122, 15);
        for (int i = 0; i < 9; i++)
        {
            Motifs.Sparkle(c, Draw.Hash(i, 7) * 200, 8 + Draw.Hash(i, 8) * 70, 2.5f + Draw.Hash(i, 9) * 3, SKColors.White.Alpha(0.9f));
        }
        using (var mint = Draw.Hill(0, 200, 132, 200, (9, 120, 0.2f), (4, 45, 1.2f)))
            Draw.PathV(c, mint, new SKColor(0x9B, 0xF2, 0xD0), new SKColor(0x4F, 0xD1, 0xA6));
        using (var pink = Draw.Hill(0, 200, 152, 200, (6, 160, 2.4f)))
        {
            Draw.PathV(c, pink, new SKColor(0xFF, 0xA6, 0xD6), new SKColor(0xF0, 0x6E, 0xB4));
            c.Save();
            // The scatter of sprinkles starts at y = 146, above the hill's nominal 152, so some
            // could land off the hill without this clip.
            c.ClipPath(pink, antialias: true);
            SKColor[] sprinkles = [new(0xFF, 0xFF, 0xFF), new(0xFF, 0xE0, 0x5A), new(0x6C, 0xD4, 0xFF), new(0x8C, 0xF0, 0x8C)];
            for (int i = 0; i < 34; i++)
            {
                float x = Draw.Hash(i, 11) * 200, y = 146 + Draw.Hash(i, 12) * 54;
                using var sp = Draw.Stroke(sprinkles[i % sprinkles.Length], 1.6f);
                // Half a turn is enough, because a short line looks the same when turned by 180
                // degrees.
                float a = Draw.Hash(i, 13) * MathF.PI;
                c.DrawLine(x, y, x + MathF.Cos(a) * 3, y + MathF.Sin(a) * 3, sp);
            }
            c.Restore();
        }
        Lollipop(c, 28, 158, 56, new SKColor(0xFF, 0x5C, 0x9E));
        Lollipop(c, 184, 162, 44, new SKColor(0x5C, 0xB8, 0xFF));
        Mushroom(c, 160, 150, 20);
        Green(c, 98, 168, 50, 13, new SKColor(0x7F, 0xE8, 0xC8));
        Motifs.Flag(c, 120, 166, 54, new SKColor(0xFF, 0xD2, 0x2E), 0.05f);
        Motifs.Ball(c, 80, 172, 5);
    }

    /// <summary>
    /// The disc's centre is 0.72h above ground and its radius 0.24h, so the sweet is 0.96h tall in
    /// all. The stick goes first and ends at 0.7h, which tucks its top behind the disc.
    /// </summary>
    private static void Lollipop(SKCanvas c, float x, float ground, float h, SKColor color)
    {
        using var stick = Draw.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(x - 1.6f, ground - h * 0.7f, x + 1.6f, ground), 1.6f, 1.6f, stick);
        float r = h * 0.24f, cy = ground - h * 0.72f;
        using var disc = Draw.Circle(x, cy, r);
        Draw.Shadow(c, disc, 1, 2, 1.5f, SKColors.Black.Alpha(0.2f));
        Draw.PathShader(c, disc, Draw.Radial(x - r * 0.3f, cy - r * 0.3f, r * 1.3f, color.Lighter(0.5f), color));
        using var swirl = Draw.Build(b =>
        {
            // Traces a spiral of two and a half turns as 60 straight pieces of 15 degrees each,
            // with the radius growing evenly from 0 to 0.9r. Half the stroke adds 0.08r, so the
            // line stays inside the disc.
            for (int i = 0; i <= 60; i++)
            {
                float t = i / 60f, a = t * MathF.PI * 5f, rr = r * 0.9f * t;
                var p = new SKPoint(x + MathF.Cos(a) * rr, cy + MathF.Sin(a) * rr);
                if (i == 0) b.MoveTo(p);
                else b.LineTo(p);
            }
        });
        using var sw = Draw.Stroke(SKColors.White.Alpha(0.85f), r * 0.16f);
        c.DrawPath(swirl, sw);
    }

    /// <summary>
    /// Sizes are fractions of s, measured up from ground, with the top of the cap at 1.1s.
    /// </summary>
    private static void Mushroom(SKCanvas c, float x, float ground, float s)
    {
        using var stem = Draw.RoundRect(new SKRect(x - s * 0.22f, ground - s * 0.6f, x + s * 0.22f, ground), s * 0.15f);
        Draw.PathV(c, stem, new SKColor(0xFF, 0xF6, 0xE6), new SKColor(0xE8, 0xD8, 0xC0));
        using var cap = Draw.Build(b =>
        {
            // The arc is the upper half of the oval, and Close adds the flat underside at its
            // middle, 0.65s above ground. With s = 20 and ground = 150 that is y = 137.
            b.AddArc(new SKRect(x - s * 0.6f, ground - s * 1.1f, x + s * 0.6f, ground - s * 0.2f), 180, 180);
            b.Close();
        });
        using var capRound = Draw.Rounded(cap, s * 0.08f);
        Draw.Shadow(c, capRound, 0, 1.5f, 1.2f, SKColors.Black.Alpha(0.2f));
        Draw.PathV(c, capRound, new SKColor(0xFF, 0x6A, 0x6A), new SKColor(0xE0, 0x36, 0x4A));
        using var dot = Draw.Fill(SKColors.White);
        c.DrawCircle(x - s * 0.28f, ground - s * 0.78f, s * 0.1f, dot);
        c.DrawCircle(x + s * 0.12f, ground - s * 0.92f, s * 0.12f, dot);
        c.DrawCircle(x + s * 0.36f, ground - s * 0.7f, s * 0.08f, dot);
    }

    /// <summary>Light stripes across a lawn, as left by a mower.</summary>
    public static void Mowing(SKCanvas c, float top, SKColor light, float bottom = Size, float width = Size, float step = 26f)
    {
        using var paint = Draw.Fill(light.Alpha(0.35f));
        // Bands lean right as they rise, so the loop starts well to the left of 0 to fill the
        // upper left corner too. Moving on by two steps leaves a gap as wide as each band: 26
        // painted, 26 bare by default. The step must be above zero or the loop would not end.
        for (float x = -bottom; x < width + bottom; x += step * 2)
        {
            // The top edge is shifted right by 0.6 of the height; from 200 up to 120 that is 48
            // units.
            using var band = Draw.Polygon(new(x, bottom), new(x + step, bottom), new(x + step + (bottom - top) * 0.6f, top), new(x + (bottom - top) * 0.6f, top));
            c.Save();
            // Cuts the leaning ends to the rectangle from x = 0 to width. Fitting the stripes to a
            // curved lawn is left to the caller, who clips to the hill before calling.
            c.ClipRect(new SKRect(0, top, width, bottom));
            c.DrawPath(band, paint);
            c.Restore();
        }
    }
}
