using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>
/// The 920 × 493 dialog panel shared by the pause, level-complete, game-over and quit screens: a cream card
/// with a coloured title band and a strip of turf along the bottom. Buttons are laid over its lower third.
/// </summary>
internal static class Panels
{
    public const int Width = 920;
    public const int Height = 493;

    /// <summary>The card itself, inside the room left for its shadow.</summary>
    public static readonly SKRect Body = new(16, 12, 904, 474);

    /// <summary>Where the title band ends; the area below it down to the buttons holds subtitles and stars.</summary>
    public const float BandBottom = 122f;

    public static void Paint(SKCanvas c, SKColor accent, string title, string? subtitle, Action<SKCanvas>? middle = null)
    {
        using var body = Draw.RoundRect(Body, 46);
        Draw.Shadow(c, body, 0, 9, 10, SKColors.Black.Alpha(0.42f));
        Draw.Path(c, body, accent.Darker(0.35f));

        var faceRect = new SKRect(Body.Left + 8, Body.Top + 8, Body.Right - 8, Body.Bottom - 8);
        using var face = Draw.RoundRect(faceRect, 39);
        Draw.PathV(c, face, Palette.Cream, new SKColor(0xFB, 0xF5, 0xE6), Palette.CreamShade);

        c.Save();
        c.ClipPath(face, antialias: true);

        // Title band with a scalloped lower edge, like an awning.
        using (var band = Draw.Build(b =>
        {
            b.MoveTo(faceRect.Left, faceRect.Top);
            b.LineTo(faceRect.Right, faceRect.Top);
            b.LineTo(faceRect.Right, BandBottom - 10);
            const int scallops = 16;
            float step = faceRect.Width / scallops;
            for (int i = scallops; i > 0; i--)
            {
                float x1 = faceRect.Left + step * (i - 1);
                b.QuadTo(x1 + step / 2f, BandBottom + 8, x1, BandBottom - 10);
            }
            b.Close();
        }))
        {
            Draw.Shadow(c, band, 0, 4, 4, SKColors.Black.Alpha(0.22f));
            Draw.PathV(c, band, accent.Lighter(0.25f), accent, accent.Darker(0.1f));
            c.Save();
            c.ClipPath(band, antialias: true);
            // Faint golf-ball dimples on the band.
            using var dimple = Draw.Fill(SKColors.White.Alpha(0.09f));
            for (float y = faceRect.Top + 10; y < BandBottom + 10; y += 22)
            {
                for (float x = faceRect.Left + ((int)(y / 22) % 2) * 11; x < faceRect.Right; x += 22)
                {
                    c.DrawCircle(x, y, 5.5f, dimple);
                }
            }
            using var sheen = new SKPaint { Shader = Draw.Vertical(faceRect.Top, (faceRect.Top + BandBottom) / 2f, SKColors.White.Alpha(0.3f), SKColors.White.Alpha(0f)) };
            c.DrawRect(new SKRect(faceRect.Left, faceRect.Top, faceRect.Right, BandBottom), sheen);
            c.Restore();
        }

        // Turf along the bottom edge.
        using (var turf = Draw.Hill(faceRect.Left, faceRect.Right, faceRect.Bottom - 26, faceRect.Bottom + 2, (2.5f, 140, 0.5f), (1.5f, 37, 1.3f)))
        {
            Draw.PathV(c, turf, Palette.Grass.Lighter(0.15f), Palette.GrassDark);
            c.Save();
            c.ClipPath(turf, antialias: true);
            Scenery.Mowing(c, faceRect.Bottom - 32, Palette.Felt.Lighter(0.2f), faceRect.Bottom + 2, Width, 30f);
            c.Restore();
        }
        c.Restore();

        using (var rim = Draw.Stroke(SKColors.White.Alpha(0.85f), 3f))
        {
            c.DrawRoundRect(faceRect, 39, 39, rim);
        }

        ArtText.Centered(c, title, Width / 2f, (faceRect.Top + BandBottom) / 2f, 60, TextLook.White(accent.Darker(0.55f), 4.5f, 4f), faceRect.Width - 120);
        if (subtitle is not null)
        {
            ArtText.Centered(c, subtitle, Width / 2f, 166, 30, TextLook.Plain(Palette.Ink), faceRect.Width - 120);
        }
        middle?.Invoke(c);
    }

    /// <summary>A small putting green with its flag and a ball, to fill a panel's middle.</summary>
    public static void MiniGreen(SKCanvas c, float cx, float cy, float scale, SKColor flag)
    {
        var r = new SKRect(cx - 120 * scale, cy - 26 * scale, cx + 120 * scale, cy + 26 * scale);
        using var fringe = Draw.Build(b =>
        {
            b.AddOval(new SKRect(r.Left - 6, r.Top - 4, r.Right + 6, r.Bottom + 6));
        });
        Draw.Shadow(c, fringe, 0, 4, 4, SKColors.Black.Alpha(0.2f));
        Draw.PathV(c, fringe, Palette.Grass, Palette.GrassDark);
        using var top = Draw.Build(b =>
        {
            b.AddOval(r);
        });
        Draw.PathShader(c, top, Draw.Radial(cx - 30 * scale, cy - 16 * scale, 140 * scale, Palette.Felt.Lighter(0.3f), Palette.Felt, Palette.Felt.Darker(0.08f)));
        Motifs.Flag(c, cx + 50 * scale, cy - 2 * scale, 110 * scale, flag, 0.06f);
        Motifs.Ball(c, cx - 58 * scale, cy + 4 * scale, 11 * scale);
    }
}
