using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Tests.Support;
using BrindleCup.Desktop.Tests.Support;

namespace BrindleCup.Desktop.Tests.Window;

/// <summary>The real executable in a real (virtual) window, driven by injected clicks.</summary>
[Collection(PlayedWindows.Name)]
public sealed class PlayThroughWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [DisplayFact]
    public void MenuToStage1_HoleInOne_Next_AndTheGridShowsStage2Open()
    {
        string data = Path.Combine(dir.Path, "data");
        string log = WindowScript.Play("play-stage1.sh", "1280x800", dir.Path, WindowScript.Game, data, dir.Path);

        // What the game did, from its own log and its save.
        Assert.Contains("info: Hole!!", log);
        Assert.Contains("info: in the ENVs", log);
        Assert.Contains("info: Quit!", log);
        var store = SqliteStore.Open(data, new Log());
        try
        {
            Assert.Equal(0, store.GetInt("lock_2"));
            Assert.Equal(1, store.GetInt("best1"));
            Assert.Equal(2, store.GetInt("curStage"));
            Assert.Equal(1, store.GetInt("lock_3"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        // What was on screen: stage 2's slot is open after the hole, shaded before it.
        var before = PngImage.Read(Path.Combine(dir.Path, "3-grid-before.png"));
        var after = PngImage.Read(Path.Combine(dir.Path, "7-grid-after.png"));
        var menu = PngImage.Read(Path.Combine(dir.Path, "1-menu.png"));
        Assert.True(Brightness(menu, 380, 540, 200, 60) > 60, "the menu's play button is on screen");
        double shadedBefore = Brightness(before, 190, 160, 120, 120);
        double openAfter = Brightness(after, 190, 160, 120, 120);
        double stage3After = Brightness(after, 346, 160, 120, 120);
        Assert.True(openAfter > shadedBefore + 15, $"stage 2 looks open after the hole ({openAfter:0}) and shaded before ({shadedBefore:0})");
        Assert.True(openAfter > stage3After + 15, $"stage 2 ({openAfter:0}) looks brighter than locked stage 3 ({stage3After:0})");
        // The first hole's drawing is got ready behind the loading screen, and none of it shows through:
        // the loading screen's blue sky, not the test hole drawn behind it.
        Assert.Contains("info: renderer ready ahead of the first hole", log);
        var loading = PngImage.Read(Path.Combine(dir.Path, "4-loading.png"));
        var (skyR, _, skyB, _) = loading[200, 150];
        Assert.True(skyB > skyR + 80, $"the loading screen is up while the hole is got ready (sky {skyR},{skyB})");
        var holed = PngImage.Read(Path.Combine(dir.Path, "5-holed.png"));
        Assert.True(Brightness(holed, 400, 420, 480, 80) > 100, "the level-complete panel is up");
    }

    [DisplayFact]
    public void PlayCourse_EditingTheFile_RebuildsTheHole_ABrokenSaveShowsItsError_AndTheGameGoesOn()
    {
        string builtIn = BrindleCup.Content.Courses.CourseLibrary.Folder;
        // Only the map line holds a T in this copy, so the script's edit breaks exactly the tee.
        string course = dir.File("beach-mine.course", string.Join("\n", File.ReadAllLines(Path.Combine(builtIn, "grass-02.course")).Where(l => !l.StartsWith('#'))));
        string mended = Path.Combine(builtIn, "grass-05.course");
        string log = WindowScript.Play("play-course.sh", "1280x800", dir.Path, WindowScript.Game, course, mended, dir.Path);

        Assert.Contains("error: level 41 cannot be played: beach-mine.course:", log);
        Assert.Equal(2, log.Split('\n').Count(l => l.Contains("beach-mine.course changed; building the hole again.")));
        Assert.False(File.Exists(Path.Combine(dir.Path, "data", SqliteStore.FileName)), "play-course saved progress");

        // The stroke button (red) is up on a hole and gone on the error screen, whose MENU button (blue) leads on.
        bool HitButton(string shot) => Redness(PngImage.Read(Path.Combine(dir.Path, shot)), 1010, 620, 90, 90) > 60;
        Assert.True(HitButton("1-hole.png"), "the hole is on screen with its stroke button");
        var broken = PngImage.Read(Path.Combine(dir.Path, "2-broken.png"));
        Assert.False(HitButton("2-broken.png"), "the broken hole offers no stroke");
        Assert.True(Blueness(broken, 540, 620, 200, 50) > 60, "the error screen's MENU button is on screen");
        var menu = PngImage.Read(Path.Combine(dir.Path, "3-menu.png"));
        Assert.True(Brightness(menu, 380, 540, 200, 60) > 60, "the menu's play button is on screen");
        Assert.True(HitButton("4-mended.png"), "the mended hole is built again with its stroke button");
    }

    [DisplayFact]
    public void KeysOnly_MenuToAHole_SpaceTwiceStrikes_F11ToFullscreenAndBack()
    {
        string data = Path.Combine(dir.Path, "data");
        string log = WindowScript.Play("keys-only.sh", "1366x768", dir.Path, WindowScript.Game, data, dir.Path);

        // A click whose press and release came between two frames opened the settings.
        Assert.Contains("info: settings open", log);
        // Arrows and Enter reached stage 1; Space started the meter and struck; Left and Enter quit.
        Assert.Contains("info: PowerBar!", log);
        Assert.Contains("info: Mar dia", log);
        Assert.Contains("info: Quit!", log);
        var store = SqliteStore.Open(data, new Log());
        try
        {
            Assert.Equal(1, store.GetInt("curStage"));
            Assert.Equal(1, store.GetInt("env"));
        }
        finally
        {
            (store as IDisposable)?.Dispose();
        }

        // The window fits the 1366x768 screen, F11 fills it, and a second F11 gives the same window back.
        var geometry = File.ReadAllLines(Path.Combine(dir.Path, "geometry.txt")).Select(l => l.Split(' ')).ToDictionary(a => a[0], a => a[1]);
        Assert.Equal("1366x768", geometry["fullscreen"]);
        Assert.NotEqual("1366x768", geometry["windowed"]);
        Assert.Equal(geometry["windowed"], geometry["back"]);
        Assert.Contains("info: fullscreen on", log);
        Assert.Contains("info: fullscreen off", log);
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(data, "settings.json")));

        // On screen: the hole, and the ball gone from the tee after the stroke.
        var hole = PngImage.Read(Path.Combine(dir.Path, "k2-hole.png"));
        var struck = PngImage.Read(Path.Combine(dir.Path, "k3-struck.png"));
        Assert.True(Brightness(hole, 600, 300, 160, 120) > 60, "the hole is on screen");
        Assert.True(Difference(hole, struck, 560, 330, 240, 140) > 4, "the ball did not move off the tee");
    }

    private static double Difference(PngImage a, PngImage b, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / 3.0;
            }
        return sum / (w * h);
    }

    private static double Redness(PngImage img, int x0, int y0, int w, int h) => Mean(img, x0, y0, w, h, (r, g, b) => r - (g + b) / 2.0);

    private static double Blueness(PngImage img, int x0, int y0, int w, int h) => Mean(img, x0, y0, w, h, (r, g, b) => b - (r + g) / 2.0);

    private static double Mean(PngImage img, int x0, int y0, int w, int h, Func<int, int, int, double> of)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = img[x, y];
                sum += of(r, g, b);
            }
        return sum / (w * h);
    }

    private static double Brightness(PngImage img, int x0, int y0, int w, int h)
    {
        double sum = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                var (r, g, b, _) = img[x, y];
                sum += 0.3 * r + 0.59 * g + 0.11 * b;
            }
        return sum / (w * h);
    }
}
