/*
 * Draws the art sets and saves them as PNG files with a timing report, so that people can judge
 * the look and the cost. The single test runs only when an environment variable names the output
 * folder. It times one warm-up picture, then draws, times and saves each set picture by picture
 * with a contact sheet, then times fresh sets prewarmed together. Last it composes mock screens,
 * with helpers for the parts that several screens share. Nothing is asserted: a run fails only if
 * something throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using BrindleCup.Content.Art;
using BrindleCup.Platform.Gui;
using SkiaSharp;
using BrindleCup.Content.Tests.Support;

namespace BrindleCup.Content.Tests.Art;

/// <summary>Runs only when BRINDLECUP_ART_DIR names a folder to write the art into.</summary>
public sealed class ArtDumpFactAttribute : FactAttribute
{
    /// <summary>
    /// Shared by the skip check, the skip message and the output folder lookup, so all three stay
    /// in step.
    /// </summary>
    public const string Variable = "BRINDLECUP_ART_DIR";

    public ArtDumpFactAttribute()
    {
        // A test whose Skip stays null is run; any text skips it and is shown as the reason. An
        // empty value counts as unset.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable))) Skip = $"set {Variable} to write the art as PNG files";
    }
}

/// <summary>
/// Writes every picture, a contact sheet per set, mock screens laid out at the real rectangles, and render
/// timings into $BRINDLECUP_ART_DIR, for people to look at.
/// </summary>
public sealed class ArtSheets
{
    /// <summary>
    /// The null-forgiving mark holds only because the attribute skips the test when the variable is
    /// missing; code called from an ordinary Fact could get null here.
    /// </summary>
    private static string Folder => Environment.GetEnvironmentVariable(ArtDumpFactAttribute.Variable)!;

    [ArtDumpFact]
    public void WritePicturesScreensAndTimings()
    {
        Directory.CreateDirectory(Folder);
        var report = new StringBuilder();

        // Warm up: the first render pays for loading the font and JIT.
        var sw = Stopwatch.StartNew();
        // Uses a set of its own, so the picture really is drawn now and the later sets still start
        // undrawn.
        InGameArt.CreateUnshared(1).dot1.GetPixels();
        report.AppendLine(CultureInfo.InvariantCulture, $"first picture (font load, JIT): {sw.Elapsed.TotalMilliseconds:F1} ms");

        var times = new List<(string Set, string Name, double Ms)>();
        foreach (var which in new[] { "menu", "world1", "world2", "world3", "world4", "world5" })
        {
            // Unshared sets make each timing a real drawing; a shared set might hold pictures
            // drawn earlier and report times near zero.
            var set = ArtSetTests.MakeUnshared(which);
            var dir = Path.Combine(Folder, which);
            Directory.CreateDirectory(dir);
            foreach (var t in set.AllTextures())
            {
                sw.Restart();
                var p = t.GetPixels()!;
                // The time is taken before SavePng, which keeps PNG encoding and disk writes out
                // of the figures.
                times.Add((which, t.Name, sw.Elapsed.TotalMilliseconds));
                ArtImages.SavePng(p, Path.Combine(dir, t.Name + ".png"));
            }
            ContactSheet(set, Path.Combine(Folder, $"sheet-{which}.png"));
        }

        // Fresh sets rendered on all cores, as a host that prewarms at start-up would.
        var fresh = new[] { "menu", "world1", "world2", "world3", "world4", "world5" }.Select(ArtSetTests.MakeUnshared).ToArray();
        // ToArray has already built the sets, so the restart leaves their creation out of the
        // measurement.
        sw.Restart();
        // ToArray starts all six prewarms before the wait begins; the test thread then blocks
        // until the last has finished, and a failure in any of them is thrown here.
        Task.WaitAll(fresh.Select(s => s.PrewarmAsync()).ToArray());
        double parallel = sw.Elapsed.TotalMilliseconds;

        var menuAndOne = times.Where(t => t.Set is "menu" or "world1").ToList();
        report.AppendLine(CultureInfo.InvariantCulture, $"pictures: {times.Count}; one after another: {times.Sum(t => t.Ms):F0} ms in all; menu + one world: {menuAndOne.Count} pictures, {menuAndOne.Sum(t => t.Ms):F0} ms");
        report.AppendLine(CultureInfo.InvariantCulture, $"all six sets prewarmed in parallel on {Environment.ProcessorCount} cores: {parallel:F0} ms");
        foreach (var g in times.GroupBy(t => t.Set))
        {
            report.AppendLine(CultureInfo.InvariantCulture, $"  {g.Key}: {g.Count()} pictures, {g.Sum(t => t.Ms):F0} ms");
        }
        report.AppendLine("slowest pictures:");
        // Take simply stops early when there are fewer than 25 pictures.
        foreach (var t in times.OrderByDescending(t => t.Ms).Take(25))
        {
            report.AppendLine(CultureInfo.InvariantCulture, $"  {t.Ms,7:F1} ms  {t.Set}/{t.Name}");
        }
        File.WriteAllText(Path.Combine(Folder, "timings.txt"), report.ToString());

        MockScreens(Path.Combine(Folder, "screens"));
    }

    private static void ContactSheet(ArtSet set, string path)
    {
        var pictures = set.AllTextures();
        const int cell = 300, columns = 8;
        // Rounds up so that a part-filled last row gets its space: 70 pictures give (70 + 7) / 8 =
        // 9 rows.
        int rows = (pictures.Count + columns - 1) / columns;
        using var surface = SKSurface.Create(new SKImageInfo(cell * columns, cell * rows));
        var c = surface.Canvas;
        using (var check = new SKPaint { Color = new SKColor(0xC8, 0xC8, 0xC8) })
        {
            c.Clear(new SKColor(0xE8, 0xE8, 0xE8));
            for (int y = 0; y < cell * rows; y += 16)
            {
                // Every second row of squares starts 16 pixels in, giving a checkerboard that
                // makes transparent areas visible. At y = 16 the start is 1 % 2 * 16 = 16.
                for (int x = (y / 16) % 2 * 16; x < cell * columns; x += 32) c.DrawRect(x, y, 16, 16, check);
            }
        }
        using var font = new SKFont(GameFonts.MainTypeface, 14);
        using var ink = new SKPaint { IsAntialias = true, Color = SKColors.Black };
        for (int i = 0; i < pictures.Count; i++)
        {
            var t = pictures[i];
            // Integer division picks the row and the remainder the column: picture 10 lands at x =
            // 600, y = 300.
            float x = i % columns * cell, y = i / columns * cell;
            // The smaller ratio keeps the whole picture inside the cell without distortion,
            // leaving room below for the name. A 2560x1600 picture gets 290 / 2560, about 0.113,
            // while a 30x28 dot is enlarged more than nine times.
            float fit = MathF.Min((cell - 10f) / t.Width, (cell - 30f) / t.Height);
            using var image = ArtImages.ToImage(t.GetPixels()!);
            c.DrawImage(image, new SKRect(x + 5, y + 5, x + 5 + t.Width * fit, y + 5 + t.Height * fit), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawText(t.Name, x + 5, y + cell - 8, SKTextAlign.Left, font, ink);
        }
        // Must follow all the drawing, since a snapshot holds only what is on the surface at that
        // moment.
        using var snap = surface.Snapshot();
        ArtImages.SavePng(snap, path);
    }

    /// <summary>
    /// Positions are on the 1280x800 canvas, and later calls paint over earlier ones, so each
    /// screen goes from back to front: course, shade, panel, then buttons. Each Screen is disposed
    /// before the next is made. The sets are the shared ones, as no timing is taken here.
    /// </summary>
    private static void MockScreens(string dir)
    {
        Directory.CreateDirectory(dir);
        var game = InGameArt.Create(3);
        var menu = MenuArt.Create();

        using (var s = new ArtImages.Screen())
        {
            s.FakeCourse();
            Hud(s, game, 14);
            s.Save(Path.Combine(dir, "hud.png"));
        }
        using (var s = new ArtImages.Screen(2))
        {
            s.FakeCourse();
            Hud(s, game, 21);
            s.Save(Path.Combine(dir, "hud-2x.png"));
            // This area takes in the three score logos at the left edge; the next one reaches the
            // bottom right corner (960 + 320 = 1280, 370 + 430 = 800) and holds the meter and the
            // hit button.
            s.SaveCrop(Path.Combine(dir, "hud-2x-score.png"), 0, 50, 260, 170);
            s.SaveCrop(Path.Combine(dir, "hud-2x-meter.png"), 960, 370, 320, 430);
        }
        using (var s = new ArtImages.Screen())
        {
            s.FakeCourse();
            s.Picture(game.bkgrnd, 0, 0, 1280, 800);
            s.Picture(game.pauseBG, 185, 190, 920, 493);
            s.Button(game.restartBtn, 518, 504, 258, 101);
            s.Button(game.resumeBtn, 795, 510, 258, 101, ButtonLook.Hover);
            s.Button(game.menuBtn, 242, 504, 258, 101);
            s.Save(Path.Combine(dir, "pause.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.FakeCourse();
            s.Picture(game.bkgrnd, 0, 0, 1280, 800);
            s.Picture(game.levelBG, 185, 190, 920, 493);
            s.Picture(game.star2, 490, 395, 308, 107);
            s.Button(game.menuBtn2, 242, 504, 258, 101);
            s.Button(game.nextBtn, 795, 510, 258, 101);
            s.Button(game.restartBtn, 520, 504, 258, 101, ButtonLook.Active);
            s.Save(Path.Combine(dir, "level-complete.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.FakeCourse();
            s.Picture(game.bkgrnd, 0, 0, 1280, 800);
            s.Picture(game.goBG, 185, 190, 920, 493);
            s.Picture(game.starBG, 490, 395, 308, 107);
            s.Button(game.menuBtn2, 382, 504, 258, 101);
            s.Button(game.restartBtn, 658, 504, 258, 101);
            s.Save(Path.Combine(dir, "game-over.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.Picture(game.theEnd2, 0, 0, 1280, 800);
            s.Button(game.menuBtn, 520, 440, 258, 101);
            s.Button(game.stagesBtn, 520, 570, 258, 101);
            s.Save(Path.Combine(dir, "world-complete.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.Picture(game.theEnd, 0, 0, 1280, 800);
            s.Button(game.menuBtn, 520, 570, 258, 101);
            s.Save(Path.Combine(dir, "game-complete.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            MainMenu(s, menu);
            s.Save(Path.Combine(dir, "main-menu.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            // The whole menu is drawn first, because quitShade is partly transparent and lets it
            // show through.
            MainMenu(s, menu);
            s.Picture(menu.quitShade, 0, 0, 1280, 800);
            s.Picture(menu.quitBG, 185, 190, 920, 493);
            s.Button(menu.yesBtn, 382, 504, 258, 101);
            s.Button(menu.noBtn, 658, 504, 258, 101, ButtonLook.Hover);
            s.Save(Path.Combine(dir, "quit.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.Picture(menu.playBG, 0, 0, 1280, 800);
            s.Button(menu.env1, 220, 145, 266, 266);
            s.Button(menu.env2, 508, 145, 266, 266, ButtonLook.Hover);
            // Locked worlds are plain pictures placed where their buttons would be; the open
            // variant below uses the same rectangles.
            s.Picture(menu.lockBG3, 795, 145, 266, 266);
            s.Picture(menu.lockBG4, 370, 432, 266, 266);
            s.Picture(menu.lockBG5, 660, 432, 266, 266);
            s.Save(Path.Combine(dir, "world-choice.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            s.Picture(menu.playBG, 0, 0, 1280, 800);
            s.Button(menu.env1, 220, 145, 266, 266);
            s.Button(menu.env2, 508, 145, 266, 266);
            s.Button(menu.env3, 795, 145, 266, 266, ButtonLook.Active);
            s.Button(menu.env4, 370, 432, 266, 266);
            s.Button(menu.env5, 660, 432, 266, 266);
            s.Save(Path.Combine(dir, "world-choice-open.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            HoleGrid(s, menu, open: 18);
            s.Save(Path.Combine(dir, "hole-grid.png"));
        }
        using (var s = new ArtImages.Screen())
        {
            // The grid lies under the loading picture, so any transparency in that picture shows
            // against a real screen.
            HoleGrid(s, menu, open: 7);
            s.Picture(menu.loading, 0, 0, 1280, 800);
            s.Label(menu.loadingText, "LOADING...", 610, 400, 10, 10);
            s.Save(Path.Combine(dir, "loading.png"));
        }
    }

    /// <summary>
    /// Expects lit from 0 to 28, the number of dots shown from the bottom of the meter up; a larger
    /// value would still light 28 dots but print more than 100%.
    /// </summary>
    private static void Hud(ArtImages.Screen s, InGameArt game, int lit)
    {
        // Dividing by 28f avoids integer division, which would give 0 for anything below 28. With
        // lit at 14 the text is 50%, with 21 it is 75%.
        s.Label(game.perText, $"{MathF.Round(lit / 28f * 100f)}%", 1165, 760, 15, 14);
        s.Picture(game.hitDir, 615, 285, 60, 120);
        s.Picture(game.hitMeter, 1230, 386, 29, 405);
        for (int k = 28; k >= 1; k--)
        {
            // Dots are 14 units high and 14 apart, so they stack without gaps: dot 1 sits at y =
            // 770 and dot 28 at 770 - 378 = 392, inside the meter that starts at 386. They must be
            // drawn after the meter to be seen.
            if (k <= lit) s.Picture(game.Dots[k - 1], 1237, 770 - 14 * (k - 1), 15, 14);
        }
        s.Button(game.hitBtn, 975, 590, 167, 201);
        s.Button(game.pauseBtn, 1194, 15, 78, 84);
        s.Picture(game.parLogo, 0, 65, 190, 43);
        s.Picture(game.bestLogo, 0, 114, 190, 43);
        s.Picture(game.turnLogo, 0, 164, 190, 43);
        s.Label(game.parText, "3", 130, 82, 10, 10);
        s.Label(game.bestText, "12", 130, 131, 10, 10);
        s.Label(game.turnText, "2", 130, 180, 10, 10);
    }

    /// <summary>
    /// Used for both the main menu and the quit screen, so a moved button changes in both.
    /// </summary>
    private static void MainMenu(ArtImages.Screen s, MenuArt menu)
    {
        s.Picture(menu.bkgrnd, 0, 0, 1280, 800);
        s.Button(menu.playBtn, 347, 520, 273, 113, ButtonLook.Hover);
        s.Button(menu.likeBtn, 670, 630, 80, 81);
        s.Button(menu.moreBtn, 660, 520, 273, 113);
        s.Button(menu.soundBtn, 530, 630, 80, 81);
    }

    /// <summary>
    /// Holes 1 to open get buttons and the rest the lock picture; 0 locks all and 20 or more opens
    /// all.
    /// </summary>
    private static void HoleGrid(ArtImages.Screen s, MenuArt menu, int open)
    {
        s.Picture(menu.levelBG, 0, 0, 1280, 800);
        s.Button(menu.backBtn, 36, 41, 70, 67);
        // Listed rather than computed because the steps are uneven: 158 units each, but 148 before
        // the last.
        float[] labelX = [85, 243, 401, 559, 717, 875, 1033, 1181];
        for (int n = 1; n <= 20; n++)
        {
            // Rows hold 8, 8 and 4 holes. Hole 10 is at 18 + 156 = 174 in the second row. The last
            // row starts at 330 = 18 + 2 * 156, under the third column.
            var (x, y) = n <= 8 ? (18 + 156 * (n - 1), 143) : n <= 16 ? (18 + 156 * (n - 9), 320) : (330 + 156 * (n - 17), 497);
            if (n <= open) s.Button(menu.Levels[n - 1], x, y, 158, 158, n == 3 ? ButtonLook.Hover : ButtonLook.Normal);
            else s.Picture(menu.lockShade, x, y, 158, 158);
        }
        // A second pass puts the numbers on top of all the pictures, and locked holes get theirs
        // too.
        for (int n = 1; n <= 20; n++)
        {
            // The + 2 matches the last row's start in the third column: hole 17 uses labelX[2] =
            // 401 and hole 20 uses labelX[5] = 875.
            var (x, y) = n <= 8 ? (labelX[n - 1], 210f) : n <= 16 ? (labelX[n - 9], 388f) : (labelX[n - 17 + 2], 566f);
            s.Label(menu.LevelLabels[n - 1], n.ToString("00", CultureInfo.InvariantCulture), x, y, 10, 10);
        }
    }
}
