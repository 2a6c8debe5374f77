using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

// The heads-up display: score captions, the power meter and its stroke button, the aim arrow.
public sealed partial class InGameArt
{
    /// <summary>Where the score numbers are centred within a caption (their label boxes sit at x 130).</summary>
    internal const float CaptionWellX = 135f;

    /// <summary>A 190 × 43 tab against the left edge: the caption, then a dark well for the number.</summary>
    private static Texture Caption(string name, string caption, SKColor color) => ArtRender.Picture(name, 190, 43, c =>
    {
        // The tab runs off the left edge of the screen, so only its right end is rounded.
        var tab = new SKRect(-40, 4, 186, 38);
        using var body = Draw.RoundRect(tab, 17);
        Draw.Shadow(c, body, 0, 2, 1.5f, SKColors.Black.Alpha(0.35f));
        using (var rim = Draw.RoundRect(new SKRect(tab.Left - 2.5f, tab.Top - 2.5f, tab.Right + 2.5f, tab.Bottom + 2.5f), 19.5f))
        {
            Draw.Path(c, rim, SKColors.White);
        }
        Draw.PathV(c, body, color.Lighter(0.25f), color, color.Darker(0.15f));
        Draw.Gloss(c, tab, 17, 0.35f);
        var well = new SKRect(CaptionWellX - 33, 8, CaptionWellX + 33, 34);
        using (var wp = Draw.RoundRect(well, 13))
        {
            Draw.Path(c, wp, Palette.Ink.Alpha(0.5f));
            c.Save();
            c.ClipPath(wp, antialias: true);
            using var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = SKColors.Black.Alpha(0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) };
            c.DrawRoundRect(new SKRect(well.Left, well.Top + 1.5f, well.Right, well.Bottom + 3), 13, 13, inner);
            c.Restore();
        }
        ArtText.Left(c, caption, 10, 21, 19, TextLook.White(color.Darker(0.55f), 2.2f, 1.5f), well.Left - 16);
    });

    /// <summary>The 29 × 405 tube holding the 28 dots, with a faint socket for each and quarter marks.</summary>
    private static Texture MeterFrame() => ArtRender.Picture("hitMeter", 29, 405, c =>
    {
        var tube = new SKRect(1.5f, 1.5f, 27.5f, 403.5f);
        using var body = Draw.RoundRect(tube, 12);
        Draw.PathShader(c, body, SKShader.CreateLinearGradient(new(tube.Left, 0), new(tube.Right, 0),
            [Palette.Ink.Alpha(0.75f), Palette.Ink.Lighter(0.12f).Alpha(0.6f), Palette.Ink.Alpha(0.75f)], null, SKShaderTileMode.Clamp));
        using var socket = Draw.Fill(SKColors.White.Alpha(0.1f));
        for (int k = 1; k <= 28; k++)
        {
            float y = 6 + 14 * (28 - k);
            c.DrawRoundRect(new SKRect(8, y + 1, 21, y + 13), 3, 3, socket);
        }
        using var mark = Draw.Stroke(SKColors.White.Alpha(0.7f), 1.6f);
        foreach (int quarter in new[] { 7, 14, 21 })
        {
            float y = 6 + 14 * (28 - quarter);
            c.DrawLine(3, y, 6, y, mark);
            c.DrawLine(23, y, 26, y, mark);
        }
        using var rim = Draw.Stroke(SKColors.White, 2.4f);
        c.DrawRoundRect(tube, 12, 12, rim);
    });

    /// <summary>Lit dot k of the meter, 15 × 14: green at the bottom through yellow to red at the top.</summary>
    private static Texture Dot(int k) => ArtRender.Picture("dot" + k, 15, 14, c =>
    {
        var col = Palette.MeterRamp(k);
        var r = new SKRect(1, 1, 14, 13);
        using var p = Draw.RoundRect(r, 3.2f);
        Draw.PathV(c, p, col.Lighter(0.45f), col, col.Darker(0.12f));
        Draw.Outline(c, p, col.Darker(0.35f), 0.9f);
        using var shine = Draw.Fill(SKColors.White.Alpha(0.55f));
        c.DrawRoundRect(new SKRect(3, 2.5f, 12, 5.5f), 1.5f, 1.5f, shine);
    });

    /// <summary>The aim arrow, 60 × 120, pointing up the screen (forward), fading towards the ball.</summary>
    private Texture AimArrow() => ArtRender.Picture("hitDir", 60, 120, c =>
    {
        using var raw = Draw.Polygon(new(30, 4), new(56, 50), new(39, 46), new(37, 114), new(23, 114), new(21, 46), new(4, 50));
        using var arrow = Draw.Rounded(raw, 4);
        Draw.Shadow(c, arrow, 0, 2, 2, SKColors.Black.Alpha(0.3f));
        Draw.Outline(c, arrow, Palette.Ink.Alpha(0.7f), 3);
        Draw.PathV(c, arrow, SKColors.White.Alpha(0.97f), SKColors.White.Alpha(0.85f), SKColors.White.Alpha(0.35f));
        using var chevron = Draw.Stroke(Palette.Gold, 3.2f);
        foreach (float y in new[] { 60f, 78f, 96f })
        {
            chevron.Color = Palette.Gold.Alpha(1f - (y - 60f) / 60f);
            using var v = Draw.Build(b =>
            {
                b.MoveTo(25, y + 5);
                b.LineTo(30, y);
                b.LineTo(35, y + 5);
            });
            c.DrawPath(v, chevron);
        }
        using var tipShine = Draw.Fill(World.Accent.Alpha(0.9f));
        using var head = Draw.Polygon(new(30, 13), new(46, 41), new(14, 41));
        using var rh = Draw.Rounded(head, 3);
        c.DrawPath(rh, tipShine);
    });

    /// <summary>The big round stroke button, 167 × 201: a club and ball on a red face over a gold "HIT" ribbon.</summary>
    private static GuiStyle HitButton() => Buttons.Style("hitBtn", 167, 201, (c, look) =>
    {
        const float cx = 83.5f, cy = 80f, r = 69f, depth = 11f, rimWidth = 4f;
        float press = look == Look.Active ? 8f : 0f;
        var col = Buttons.Tint(new SKColor(0xF0, 0x4A, 0x36), look);

        using (var rim = Draw.Build(b =>
        {
            b.AddCircle(cx, cy + press, r + rimWidth);
            b.AddCircle(cx, cy + depth, r + rimWidth);
            b.AddRect(new SKRect(cx - r - rimWidth, cy + press, cx + r + rimWidth, cy + depth));
        }))
        {
            using var shape = rim.Simplify() ?? new SKPath(rim);
            Draw.Shadow(c, shape, 0, look == Look.Active ? 2 : 4, 3, SKColors.Black.Alpha(0.4f));
            if (look == Look.Hover) Draw.Glow(c, shape, 2, new SKColor(0xFF, 0xF4, 0xB8));
            Draw.Path(c, shape, SKColors.White);
        }
        using (var lip = Draw.Circle(cx, cy + depth, r))
        {
            Draw.PathV(c, lip, col.Darker(0.3f), col.Darker(0.5f));
        }
        float fy = cy + press;
        using (var face = Draw.Circle(cx, fy, r))
        {
            Draw.PathShader(c, face, Draw.Radial(cx - 20, fy - 30, r * 1.5f, col.Lighter(0.35f), col, col.Darker(0.15f)));
        }
        using (var ring = Draw.Stroke(SKColors.White.Alpha(0.35f), 2.5f))
        {
            c.DrawCircle(cx, fy, r - 8, ring);
        }
        // An oval highlight follows the round face better than the buttons' band of gloss.
        var shine = new SKRect(cx - r * 0.78f, fy - r * 0.94f, cx + r * 0.78f, fy - r * 0.06f);
        using (var gloss = new SKPaint { IsAntialias = true, Shader = Draw.Vertical(shine.Top, shine.Bottom, SKColors.White.Alpha(look == Look.Active ? 0.25f : 0.42f), SKColors.White.Alpha(0f)) })
        {
            c.DrawOval(shine, gloss);
        }

        // Club: a shaft leaning left with its head resting behind the ball.
        var ink = col.Darker(0.55f);
        using (var shaft = Draw.Build(b =>
        {
            b.MoveTo(cx + 30, fy - 50);
            b.LineTo(cx - 8, fy + 26);
        }))
        {
            using var shaftShape = Draw.StrokeToPath(shaft, 7);
            using var grip = Draw.Build(b =>
            {
                b.MoveTo(cx + 30, fy - 50);
                b.LineTo(cx + 20, fy - 30);
            });
            using var gripShape = Draw.StrokeToPath(grip, 11);
            using var clubHead = Draw.Polygon(new(cx - 14, fy + 18), new(cx + 2, fy + 26), new(cx - 4, fy + 40), new(cx - 34, fy + 38), new(cx - 36, fy + 28));
            using var roundHead = Draw.Rounded(clubHead, 5);
            using var club1 = Draw.Union(shaftShape, gripShape);
            using var club = Draw.Union(club1, roundHead);
            Draw.Shadow(c, club, 0, 2.5f, 1.5f, SKColors.Black.Alpha(0.3f));
            Draw.Outline(c, club, ink, 5);
            Draw.PathV(c, club, SKColors.White, new SKColor(0xE2, 0xEA, 0xF4));
        }
        using (var ballOutline = Draw.Circle(cx + 22, fy + 30, 14))
        {
            Draw.Outline(c, ballOutline, ink, 5);
        }
        Motifs.Ball(c, cx + 22, fy + 30, 14, shadow: false);

        // The ribbon sinks with the face.
        float ry = 164 + press;
        Motifs.Ribbon(c, cx, ry, 112, 40, Buttons.Tint(Palette.Gold, look).Darker(0.08f), "HIT", 30);
    });
}
