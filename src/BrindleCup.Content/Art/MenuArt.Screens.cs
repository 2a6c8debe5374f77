/*
 * Paints the menu scene's backdrops, the loading screen and the quit dialog's picture. Each
 * factory method gives ArtRender.Picture a key, a size and a paint callback, and the MenuArt
 * constructor stores the resulting texture in a field. Inside a callback the order of calls is the
 * depth order: what is drawn later covers what came before. Positions are fixed canvas units with
 * y growing downwards, so things that stand on each other must be moved together. PrewarmMainMenu
 * can run a callback on a worker thread, so the callbacks should not come to depend on shared
 * mutable state.
 */
using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

// The full-screen pictures of the menu and its quit dialog.
public sealed partial class MenuArt
{
    /// <summary>
    /// Matches the 1280 × 800 passed to ArtRender.Picture for the full-screen pictures. The hills
    /// and mowing calls repeat those numbers as literals, so a change of canvas size has to reach
    /// them too.
    /// </summary>
    private static readonly SKRect Screen = new(0, 0, 1280, 800);

    /// <summary>The title over a sunny course: a windmill on the hills, a ball on its tee, the flag on the green.</summary>
    private static Texture MainBackground() => ArtRender.Picture("bkgrnd", 1280, 800, c =>
    {
        // The sky goes first because it fills the whole canvas and would cover whatever was
        // already there.
        Motifs.Sky(c, Screen, Palette.SkyTop, Palette.SkyLow);
        Motifs.Sun(c, 1120, 118, 54);
        Motifs.Cloud(c, 170, 112, 62);
        Motifs.Cloud(c, 430, 64, 38, 0.9f);
        Motifs.Cloud(c, 1010, 400, 40, 0.85f);
        Motifs.Cloud(c, 1230, 300, 34, 0.8f);

        using (var far = Draw.Hill(0, 1280, 468, 800, (22, 520, 0.5f), (9, 190, 1.7f)))
        {
            Draw.PathV(c, far, new SKColor(0xAE, 0xE0, 0x78), new SKColor(0x84, 0xC9, 0x58));
        }
        // The windmill and the trees stand at 470 to 482, close to the 468 given to the far hill.
        // If that hill moves, these ground values have to move with it or they float or sink.
        Windmill(c, 196, 470, 1f);
        Motifs.Tree(c, 62, 482, 96, new SKColor(0x3E, 0xA6, 0x3C));
        Motifs.Tree(c, 338, 470, 70, new SKColor(0x4A, 0xB0, 0x3E));
        Motifs.Tree(c, 968, 476, 64, new SKColor(0x45, 0xAA, 0x3C));
        Motifs.Tree(c, 1214, 470, 90, new SKColor(0x3E, 0xA6, 0x3C));

        using (var near = Draw.Hill(0, 1280, 574, 800, (16, 700, 2.1f), (7, 260, 0.4f)))
        {
            Draw.PathV(c, near, new SKColor(0x72, 0xCF, 0x52), new SKColor(0x3A, 0x98, 0x33));
            // The clip keeps the mowing stripes inside the near hill. It must be undone before
            // going on: left in place, it would also cut off the title, which is centred far above
            // the hill at y 206.
            c.Save();
            c.ClipPath(near, antialias: true);
            Scenery.Mowing(c, 540, new SKColor(0x92, 0xE2, 0x70), 800, 1280, 70);
            c.Restore();
        }

        // The green, right of the buttons.
        var green = new SKRect(880, 640, 1250, 752);
        // The fringe reaches 12 units past the green at the sides and the front but 8 at the back,
        // giving an oval from (868, 632) to (1262, 764) with a slightly thicker rim towards the
        // viewer.
        using (var fringe = Draw.Oval(new SKRect(green.Left - 12, green.Top - 8, green.Right + 12, green.Bottom + 12)))
        {
            Draw.Shadow(c, fringe, 0, 8, 8, SKColors.Black.Alpha(0.2f));
            Draw.PathV(c, fringe, Palette.Grass, Palette.GrassDark);
        }
        using (var top = Draw.Oval(green))
        {
            Draw.PathShader(c, top, Draw.Radial(1010, 660, 300, Palette.Felt.Lighter(0.3f), Palette.Felt, Palette.Felt.Darker(0.08f)));
        }
        // The foot of the flag and the ball both lie inside the green's oval, whose centre is
        // (1065, 696). With a height of 210 the pin's top is at y 484.
        Motifs.Flag(c, 1110, 694, 210, Palette.FlagRed, 0.08f);
        Motifs.Ball(c, 1008, 712, 14);

        // The tee, left of the buttons, and a ball waiting on it.
        using (var shade = new SKPaint { IsAntialias = true, Color = SKColors.Black.Alpha(0.22f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4) })
        {
            // Drawn before the tee so that it lies underneath. It is centred on y 738, the tee's
            // foot, and stretches right to 250, so the shadow seems to fall to the right.
            c.DrawOval(new SKRect(196, 732, 250, 744), shade);
        }
        using (var tee = Draw.Polygon(new(194, 704), new(224, 704), new(216, 712), new(212, 738), new(206, 738), new(202, 712)))
        using (var teeShape = Draw.Rounded(tee, 2.5f))
        {
            Draw.PathV(c, teeShape, new SKColor(0xFF, 0xD1, 0x4A), new SKColor(0xE0, 0x96, 0x10));
        }
        // The ball's lowest point is 683 + 22 = 705, one unit below the tee's top at 704, so the
        // two touch. The contact shadow is off because it would be painted across the top of the
        // tee.
        Motifs.Ball(c, 209, 683, 22, shadow: false);

        // A soft elliptical light behind the title (a circular gradient squashed to the title's shape).
        using (var light = Draw.Radial(0, 0, 1, SKColors.White.Alpha(0.5f), SKColors.White.Alpha(0.25f), SKColors.White.Alpha(0f)))
        using (var glow = new SKPaint { IsAntialias = true, Shader = light.WithLocalMatrix(SKMatrix.CreateScale(540, 190).PostConcat(SKMatrix.CreateTranslation(640, 236))) })
        {
            // The unit circle is scaled first and then moved, giving an ellipse over x 100 to 1180
            // and y 46 to 426. The rectangle encloses it, and the light has faded to nothing by
            // then, so no straight edge shows.
            c.DrawRect(new SKRect(80, 40, 1200, 430), glow);
        }
        var ink = new SKColor(0x1C, 0x5A, 0x2C);
        ArtText.Centered(c, "Brindle Cup", 640, 206, 136, new TextLook(SKColors.White, new SKColor(0xFF, 0xEE, 0xA6), ink, 9f, 8f));
        Motifs.Ribbon(c, 640, 334, 330, 58, Palette.Red, "MINI GOLF", 32);
    });

    /// <summary>
    /// Draws in local units with the middle of the tower's foot at the origin and negative y
    /// upwards; x and ground place that point on the canvas.
    /// </summary>
    private static void Windmill(SKCanvas c, float x, float ground, float s)
    {
        c.Save();
        // Moving before scaling keeps x and ground in canvas units. The other way round, a scale
        // of 0.5 would also halve the position, putting (196, 470) at (98, 235).
        c.Translate(x, ground);
        c.Scale(s);
        using var tower = Draw.Polygon(new(-34, 0), new(34, 0), new(22, -118), new(-22, -118));
        using var towerShape = Draw.Rounded(tower, 4);
        Draw.Shadow(c, towerShape, 4, 2, 3, SKColors.Black.Alpha(0.2f));
        Draw.PathShader(c, towerShape, SKShader.CreateLinearGradient(new(-34, 0), new(34, 0), [new SKColor(0xFF, 0xF4, 0xE4), new SKColor(0xE8, 0xD2, 0xB8)], null, SKShaderTileMode.Clamp));
        // The roof starts at -114, four units below the tower's top at -118, so the overlap hides
        // the joint and the rounded corners there.
        using var roof = Draw.Polygon(new(-30, -114), new(30, -114), new(0, -158));
        using var roofShape = Draw.Rounded(roof, 4);
        Draw.PathV(c, roofShape, new SKColor(0xF2, 0x5C, 0x4A), new SKColor(0xC2, 0x3A, 0x2E));
        using var door = Draw.RoundRect(new SKRect(-12, -34, 12, 0), 10);
        Draw.Path(c, door, new SKColor(0x7A, 0x4A, 0x2A));
        using var window = Draw.Circle(0, -76, 9);
        Draw.Path(c, window, new SKColor(0x5C, 0xB8, 0xE8));
        using var blade = Draw.Fill(SKColors.White);
        using var bladeEdge = Draw.Stroke(new SKColor(0x9A, 0x6A, 0x44), 2.5f);
        for (int i = 0; i < 4; i++)
        {
            // Each blade starts from the saved matrix and turns about the hub at (0, -120), to 20,
            // 110, 200 and 290 degrees. Without the matching Restore the moves and turns would add
            // up from blade to blade.
            c.Save();
            c.Translate(0, -120);
            c.RotateDegrees(20 + i * 90);
            var r = new SKRect(6, -10, 82, 10);
            c.DrawRoundRect(r, 3, 3, blade);
            c.DrawRoundRect(r, 3, 3, bladeEdge);
            using var lattice = Draw.Stroke(new SKColor(0x9A, 0x6A, 0x44).Alpha(0.6f), 1.5f);
            // Puts the slats at 24, 42, 60 and 78 along the blade, the last one just short of its
            // end at 82.
            for (float lx = 24; lx < 82; lx += 18) c.DrawLine(lx, -10, lx, 10, lattice);
            c.Restore();
        }
        // Comes after the blades to cover the middle, where their inner ends meet.
        using var hub = Draw.Circle(0, -120, 8);
        Draw.Path(c, hub, new SKColor(0x7A, 0x4A, 0x2A));
        c.Restore();
    }

    /// <summary>
    /// The question and the note under it are part of this picture, while the YES and NO pills are
    /// separate styles. The size comes from Panels, not from the full screen.
    /// </summary>
    private static Texture QuitDialog() => ArtRender.Picture("quitBG", Panels.Width, Panels.Height, c =>
        Panels.Paint(c, Palette.Blue, "Quit the game?", "Your progress is saved.", m => Panels.MiniGreen(m, 460, 270, 0.7f, Palette.FlagRed)));

    /// <summary>Sky and soft hills under the five world cards, with the title on a ribbon.</summary>
    private static Texture WorldChoiceBackground() => ArtRender.Picture("playBG", 1280, 800, c =>
    {
        Motifs.Sky(c, Screen, new SKColor(0x4A, 0xB8, 0xF2), new SKColor(0xD4, 0xF1, 0xFF));
        Motifs.Sun(c, 1170, 90, 44);
        Motifs.Cloud(c, 120, 150, 48, 0.9f);
        Motifs.Cloud(c, 1160, 300, 40, 0.8f);
        Motifs.Cloud(c, 90, 520, 36, 0.7f);
        using (var far = Draw.Hill(0, 1280, 650, 800, (20, 480, 0.3f), (8, 170, 2f)))
        {
            Draw.PathV(c, far, new SKColor(0xAE, 0xE0, 0x78), new SKColor(0x84, 0xC9, 0x58));
        }
        using (var near = Draw.Hill(0, 1280, 720, 800, (14, 620, 1.4f), (5, 210, 0.2f)))
        {
            Draw.PathV(c, near, new SKColor(0x72, 0xCF, 0x52), new SKColor(0x3A, 0x98, 0x33));
        }
        // Planted after both hills so that neither can cover the trunks, whose feet are at 700 and
        // 690.
        Motifs.Tree(c, 90, 700, 90, new SKColor(0x3E, 0xA6, 0x3C));
        Motifs.Tree(c, 1190, 690, 84, new SKColor(0x4A, 0xB0, 0x3E));
        Motifs.Ribbon(c, 640, 74, 500, 76, Palette.Blue, "Choose a world", 44);
    });

    /// <summary>A lawn under the twenty hole tiles, the title on a ribbon beside the back button.</summary>
    private static Texture HoleGridBackground() => ArtRender.Picture("levelBG", 1280, 800, c =>
    {
        Motifs.Sky(c, Screen, new SKColor(0x4A, 0xB8, 0xF2), new SKColor(0xD4, 0xF1, 0xFF));
        Motifs.Cloud(c, 1150, 60, 40, 0.85f);
        Motifs.Cloud(c, 230, 40, 30, 0.7f);
        using (var lawn = Draw.Hill(0, 1280, 690, 800, (12, 520, 0.9f), (5, 200, 0.1f)))
        {
            Draw.PathV(c, lawn, new SKColor(0x72, 0xCF, 0x52), new SKColor(0x3A, 0x98, 0x33));
            c.Save();
            c.ClipPath(lawn, antialias: true);
            Scenery.Mowing(c, 660, new SKColor(0x92, 0xE2, 0x70), 800, 1280, 60);
            c.Restore();
        }
        Motifs.Flag(c, 1180, 752, 92, Palette.FlagRed, 0.06f);
        Motifs.Ball(c, 1120, 762, 9);
        Motifs.Ribbon(c, 640, 74, 480, 76, Palette.Orange, "Choose a hole", 44);
        // Text stays above y 750: the bottom 50 units are the house banner's strip on the menu screens.
        ArtText.Centered(c, "Hole out to open the next hole", 640, 714, 24, TextLook.White(Palette.GrassDark.Darker(0.3f), 2f, 2f));
    });

    /// <summary>A ball flying towards a far flag; the "LOADING..." label is drawn on top at the centre.</summary>
    private static Texture LoadingScreen() => ArtRender.Picture("loading", 1280, 800, c =>
    {
        using (var bg = new SKPaint { Shader = Draw.Radial(640, 330, 900, new SKColor(0x4F, 0xC3, 0xF7), new SKColor(0x1F, 0x7F, 0xD0), new SKColor(0x16, 0x4C, 0x9A)) })
        {
            // The gradient's radius of 900 is longer than the way from its centre to the farthest
            // corners, about 794, so the colour is still changing at the edges and no flat band
            // appears.
            c.DrawRect(Screen, bg);
        }
        for (int i = 0; i < 30; i++)
        {
            // Place, size and opacity use separate salts, so they vary independently. A hash of
            // 0.5 throughout gives a sparkle at (640, 280) with radius 5.5 and opacity 0.7.
            Motifs.Sparkle(c, Draw.Hash(i, 51) * 1280, Draw.Hash(i, 52) * 560, 3 + Draw.Hash(i, 53) * 5, SKColors.White.Alpha(0.5f + Draw.Hash(i, 54) * 0.4f));
        }
        using (var hills = Draw.Hill(0, 1280, 700, 800, (18, 560, 0.8f), (6, 220, 1.9f)))
        {
            Draw.PathV(c, hills, new SKColor(0x72, 0xCF, 0x52), new SKColor(0x2E, 0x86, 0x2C));
        }
        Motifs.Flag(c, 1090, 712, 150, Palette.FlagRed, 0.08f);

        // The ball's flight: a dotted arc up from the left, the ball above the label.
        using (var trail = Draw.Stroke(SKColors.White.Alpha(0.7f), 7))
        {
            // The dashes are just 0.1 long with gaps of 26, so each mark takes its size from the
            // 7-unit stroke and its cap.
            using var dots = SKPathEffect.CreateDash([0.1f, 26f], 0);
            trail.PathEffect = dots;
            using var arc = Draw.Build(b =>
            {
                b.MoveTo(150, 700);
                // The control point is almost level with the end, so the arc flattens out as it
                // arrives. It stops at x 540, 24 units short of the ball's left edge at 564.
                b.QuadTo(300, 260, 540, 262);
            });
            c.DrawPath(arc, trail);
        }
        using (var streak = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new(470, 0), new(600, 0), [SKColors.White.Alpha(0f), SKColors.White.Alpha(0.6f)], null, SKShaderTileMode.Clamp) })
        {
            // The three bars share one gradient in canvas coordinates, so they fade in step from x
            // 470. Their right ends at 600 lie under the ball, which is why the ball is drawn
            // after them.
            c.DrawRoundRect(new SKRect(470, 232, 600, 246), 7, 7, streak);
            c.DrawRoundRect(new SKRect(500, 262, 600, 274), 6, 6, streak);
            c.DrawRoundRect(new SKRect(485, 290, 600, 302), 6, 6, streak);
        }
        Motifs.Ball(c, 620, 262, 56, shadow: false);
        // Above the banner's strip (the bottom 50 units), which is still up while this screen shows.
        ArtText.Centered(c, "Tip: press HIT once to start the meter, and again to putt.", 640, 716, 26, TextLook.White(new SKColor(0x1A, 0x5A, 0x28), 2.2f, 2f));
    });
}
