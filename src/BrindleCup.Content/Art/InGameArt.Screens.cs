/*
 * Draws the pause, level-complete, game-over and end screens, with their dim backdrop and star
 * strips. The constructor calls the methods that return a Texture; these hand ArtRender.Picture a
 * name, a size and a callback that paints when the picture is needed. The ones that read World are
 * instance methods and give a picture per world, while the static ones use nothing of the world,
 * so the worlds can share their results. Burst and Trophy paint straight onto a caller's canvas
 * and serve both end screens.
 */
using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

// The full-screen pictures and panels of the in-game screens.
public sealed partial class InGameArt
{
    /// <summary>
    /// Fixed rather than taken from the world, which is what lets the worlds share the game-over
    /// panel.
    /// </summary>
    private static readonly SKColor GameOverAccent = new(0xE8, 0x55, 0x4E);

    /// <summary>The dim layer under the panels: darker towards the corners so the panel stands out.</summary>
    internal static Texture Backdrop(string name) => ArtRender.Picture(name, 1280, 800, c =>
    {
        // The top corners lie about 766 units from the centre, 0.93 of the radius, so the dimming
        // there reaches about 0.77, not the full 0.8.
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateRadialGradient(new SKPoint(640, 420), 820,
                [new SKColor(0x0B, 0x1C, 0x33).Alpha(0.42f), new SKColor(0x0B, 0x1C, 0x33).Alpha(0.62f), new SKColor(0x06, 0x10, 0x20).Alpha(0.8f)],
                [0f, 0.6f, 1f], SKShaderTileMode.Clamp),
        };
        c.DrawRect(new SKRect(0, 0, 1280, 800), paint);
    });

    private Texture PausePanel() => ArtRender.Picture("pauseBG", Panels.Width, Panels.Height, c =>
        Panels.Paint(c, World.Accent, "PAUSED", "Take a breather, the hole will wait.", m => Panels.MiniGreen(m, 460, 270, 0.7f, Palette.FlagRed)));

    private Texture LevelCompletePanel() => ArtRender.Picture("levelBG", Panels.Width, Panels.Height, c =>
    {
        Panels.Paint(c, World.Accent, "LEVEL COMPLETE!", "Nice putting!", m =>
        {
            // Confetti in the corners, clear of the title, the stars and the buttons.
            SKColor[] bits = [Palette.Gold, Palette.Pink, Palette.Blue, Palette.Green, Palette.Orange];
            Motifs.Confetti(m, new SKRect(60, 140, 270, 300), 14, 11, 3, bits);
            Motifs.Confetti(m, new SKRect(650, 140, 860, 300), 14, 11, 9, bits);
            Motifs.Sparkle(m, 290, 232, 12, Palette.Gold);
            Motifs.Sparkle(m, 632, 226, 14, Palette.Gold);
            Motifs.Sparkle(m, 612, 296, 8, Palette.GoldLight.Darker(0.05f));
        });
    });

    private static Texture GameOverPanel() => ArtRender.Picture("goBG", Panels.Width, Panels.Height, c =>
        Panels.Paint(c, GameOverAccent, "OUT OF STROKES", "So close! Have another go."));

    /// <summary>The 308 × 107 strip of three star slots, the first <paramref name="gold"/> of them gold.</summary>
    private static Texture StarStrip(string name, int gold) => ArtRender.Picture(name, 308, 107, c =>
    {
        using (var well = Draw.RoundRect(new SKRect(8, 24, 300, 100), 38))
        {
            Draw.Path(c, well, new SKColor(0x7A, 0x6A, 0x4A).Alpha(0.14f));
            c.Save();
            c.ClipPath(well, antialias: true);
            // Makes an inner shadow: the outline moved down 5 and stroked 8 wide covers y 25 to 33
            // at the top, inside the well, while at the bottom it falls below 100 and is clipped,
            // bar some blur.
            using var inner = Draw.Offset(well, 0, 5);
            using var shade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = new SKColor(0x5A, 0x4A, 0x2A).Alpha(0.18f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) };
            c.DrawPath(inner, shade);
            // The clip must end before the stars are drawn: the middle one reaches up to y = 4,
            // above the well's top at 24.
            c.Restore();
        }
        (float X, float Y, float R)[] slots = [(66, 60, 36), (154, 50, 46), (242, 60, 36)];
        for (int i = 0; i < 3; i++)
        {
            // Slots fill from the left: a gold of 2 lights the left and middle stars, and 0 lights
            // none.
            Motifs.Star(c, slots[i].X, slots[i].Y, slots[i].R, i < gold);
        }
    });

    /// <summary>A burst of rays from a point, for the celebration screens.</summary>
    internal static void Burst(SKCanvas c, float cx, float cy, SKColor inner, SKColor outer)
    {
        var all = new SKRect(0, 0, 1280, 800);
        using (var bg = new SKPaint { Shader = Draw.Radial(cx, cy, 900, inner, Palette.Mix(inner, outer, 0.55f), outer) })
        {
            c.DrawRect(all, bg);
        }
        using var ray = new SKPaint { IsAntialias = true, Shader = Draw.Radial(cx, cy, 900, SKColors.White.Alpha(0.22f), SKColors.White.Alpha(0.02f)) };
        const int rays = 18;
        for (int i = 0; i < rays; i++)
        {
            // The turn is split into 18 steps of 20°, and a ray fills the first half of its step:
            // ray 1 goes from 20° to 30°.
            float a0 = i * MathF.Tau / rays, a1 = a0 + MathF.Tau / rays * 0.5f;
            // 1600 exceeds the picture's diagonal of about 1509, so from a centre inside the
            // picture the rays run past its edges and their outer ends stay out of sight.
            using var wedge = Draw.Polygon(new(cx, cy), new(cx + MathF.Cos(a0) * 1600, cy + MathF.Sin(a0) * 1600), new(cx + MathF.Cos(a1) * 1600, cy + MathF.Sin(a1) * 1600));
            c.DrawPath(wedge, ray);
        }
    }

    private static Texture GameComplete() => ArtRender.Picture("theEnd", 1280, 800, c =>
    {
        Burst(c, 640, 330, new SKColor(0xFF, 0xD9, 0x5C), new SKColor(0xE0, 0x5A, 0x2A));
        SKColor[] bits = [SKColors.White, Palette.Blue, Palette.Green, Palette.Pink, Palette.Purple, Palette.GoldLight];
        Motifs.Confetti(c, new SKRect(0, 0, 1280, 800), 130, 18, 21, bits);
        Trophy(c, 640, 330, 1.25f);
        ArtText.Centered(c, "CHAMPION!", 640, 92, 104, TextLook.White(new SKColor(0xA3, 0x3A, 0x0E), 7f, 6f));
        // The count is plain text, like the 20 in WorldComplete and the 100 on the trophy's plate;
        // all three must follow if the number of worlds or holes changes.
        ArtText.Centered(c, "You finished all 100 holes!", 640, 512, 42, TextLook.White(new SKColor(0xA3, 0x3A, 0x0E), 3.5f, 3f));
    });

    private Texture WorldComplete() => ArtRender.Picture("theEnd2", 1280, 800, c =>
    {
        var world = World;
        Burst(c, 640, 260, world.Accent.Lighter(0.45f), world.Accent.Darker(0.35f));
        SKColor[] bits = [SKColors.White, Palette.Gold, Palette.Pink, Palette.Blue, Palette.GoldLight];
        Motifs.Confetti(c, new SKRect(0, 0, 1280, 800), 90, 16, 33 + world.Number, bits);
        var ink = world.Accent.Darker(0.55f);
        ArtText.Centered(c, "WORLD COMPLETE!", 640, 70, 84, TextLook.White(ink, 6f, 5f));
        ArtText.Centered(c, $"All 20 holes of {TitleCase(world.Name)} cleared!", 640, 132, 34, TextLook.White(ink, 3f, 2.5f));

        const float mx = 640, my = 256, mr = 92;
        // The disc of radius 92 is painted over this one of 102, leaving a gold ring 10 wide.
        using (var rim = Draw.Circle(mx, my, mr + 10))
        {
            Draw.Shadow(c, rim, 0, 8, 8, SKColors.Black.Alpha(0.35f));
            Draw.PathShader(c, rim, Draw.Radial(mx - 30, my - 40, mr * 1.5f, Palette.GoldLight, Palette.Gold, Palette.GoldDark));
        }
        using (var disc = Draw.Circle(mx, my, mr))
        {
            c.Save();
            c.ClipPath(disc, antialias: true);
            // The medal previews the next world, the clip trimming its square scene to the disc. A
            // world without a Next gets a trophy instead; the banner below makes the same choice,
            // so the two must stay in step.
            if (world.Next is { } next) Scenery.World(c, next, new SKRect(mx - mr, my - mr, mx + mr, my + mr));
            else
            {
                using var bg = new SKPaint { Shader = Draw.Radial(mx, my, mr, world.Accent.Lighter(0.5f), world.Accent) };
                c.DrawCircle(mx, my, mr, bg);
                Trophy(c, mx, my + 6, 0.5f);
            }
            c.Restore();
            // Drawn after the clip is lifted, or the outer half of the stroke would be cut off.
            Draw.Outline(c, disc, SKColors.White, 4);
        }
        string banner = world.Next is { } n ? $"{n.Name} UNLOCKED!" : "ALL WORLDS DONE!";
        Motifs.Ribbon(c, 640, 352, 380, 56, world.Next?.Accent ?? Palette.Red, banner, 32);
    });

    /// <summary>
    /// Keeps the first character and lowers the rest, so later words lose their capitals: RED ROCK
    /// gives Red rock. The name must not be empty, as taking its first character would throw.
    /// </summary>
    internal static string TitleCase(string name) => name[..1] + name[1..].ToLowerInvariant();

    /// <summary>A gold cup on a plinth, centred on (cx, cy); at scale 1 it is about 200 units tall.</summary>
    internal static void Trophy(SKCanvas c, float cx, float cy, float s)
    {
        c.Save();
        // Moving comes before scaling, so cx and cy stay in the caller's units and only the local
        // coordinates below are scaled.
        c.Translate(cx, cy);
        c.Scale(s);
        var gold = Draw.Radial(-30, -80, 170, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
        using var handles = Draw.Build(b =>
        {
            b.AddCircle(-64, -48, 26);
            b.AddCircle(64, -48, 26);
        });
        // The rings reach x = 64 + 26 + 5.5 = 95.5 while the cup ends at 72; the union merges
        // their inner parts into the cup.
        using var handleRing = Draw.StrokeToPath(handles, 11);
        using var cup = Draw.Build(b =>
        {
            b.MoveTo(-72, -96);
            b.LineTo(72, -96);
            b.CubicTo(72, -20, 40, 8, 12, 14);
            b.LineTo(12, 40);
            b.LineTo(-12, 40);
            b.LineTo(-12, 14);
            b.CubicTo(-40, 8, -72, -20, -72, -96);
            b.Close();
        });
        using var cupAll = Draw.Union(cup, handleRing);
        using var plinth = Draw.RoundRect(new SKRect(-58, 40, 58, 64), 8);
        using var basePlate = Draw.RoundRect(new SKRect(-76, 62, 76, 98), 10);
        // The shadows go down before any piece is painted, so no piece casts one onto another.
        foreach (var p in new[] { basePlate, plinth, cupAll })
        {
            Draw.Shadow(c, p, 0, 6, 5, SKColors.Black.Alpha(0.3f));
        }
        Draw.PathV(c, basePlate, new SKColor(0x7A, 0x4A, 0x2A), new SKColor(0x55, 0x30, 0x18));
        Draw.Outline(c, basePlate, new SKColor(0x3A, 0x20, 0x10), 3);
        using (var plate = Draw.RoundRect(new SKRect(-44, 70, 44, 90), 5))
        {
            Draw.PathV(c, plate, Palette.GoldLight, Palette.Gold);
        }
        ArtText.Centered(c, "100", 0, 80, 15, TextLook.Plain(new SKColor(0x6B, 0x3E, 0x08)));
        // Here and for the cup the outline comes before the fill, which covers its inner half; on
        // the base plate it lies on top at full width.
        Draw.Outline(c, plinth, new SKColor(0xB0, 0x62, 0x06), 3);
        Draw.PathShader(c, plinth, gold);
        Draw.Outline(c, cupAll, new SKColor(0xB0, 0x62, 0x06), 4);
        Draw.PathShader(c, cupAll, gold);
        using (var shine = new SKPaint { IsAntialias = true, Color = SKColors.White.Alpha(0.7f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
        {
            c.DrawRoundRect(new SKRect(-52, -88, -36, -30), 8, 8, shine);
        }
        Motifs.Star(c, 0, -52, 26, true);
        c.Restore();
    }
}
