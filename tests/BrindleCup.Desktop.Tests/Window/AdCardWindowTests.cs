using BrindleCup.Desktop.Ads;
using BrindleCup.Desktop.Tests.Support;
using BrindleCup.Platform.Gui;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Window;

/// <summary>House ad cards in the real executable's window: they show their control after 3 s and close by click, Escape or Enter.</summary>
[Collection(PlayedWindows.Name)]
public sealed class AdCardWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private string Play(string mode, int width, int height)
    {
        // A fresh data folder: first run, nothing open but hole 1.
        string data = Path.Combine(dir.Path, "data-" + mode);
        string screen = $"{width}x{height}";
        return WindowScript.Play("play-ad-cards.sh", screen, dir.Path, WindowScript.Game, data, dir.Path, mode, screen);
    }

    private PngImage Shot(string name) => PngImage.Read(Path.Combine(dir.Path, name + ".png"));

    /// <summary>Mean brightness of a rectangle of a screenshot.</summary>
    private static double Brightness(PngImage img, Rect r)
    {
        double sum = 0;
        int n = 0;
        for (int y = (int)r.Y + 4; y < (int)r.YMax - 4; y++)
            for (int x = (int)r.X + 8; x < (int)r.XMax - 8; x++, n++)
            {
                var (red, g, b, _) = img[x, y];
                sum += 0.3 * red + 0.59 * g + 0.11 * b;
            }
        return sum / n;
    }

    [DisplayFact]
    public void Cards_CloseByClickOrEscape_AfterTheirControlShows_AndNothingPressedUnderThemReachesTheGame()
    {
        string log = Play("full", 1280, 800);
        var lines = log.Split('\n');
        var marks = File.ReadAllLines(Path.Combine(dir.Path, "steps.txt")).Select(l => l.Split(' ')).ToDictionary(m => m[1], m => int.Parse(m[2], System.Globalization.CultureInfo.InvariantCulture));

        // Two interstitials (pause button, back key) and the quit video, each closed by the player.
        Assert.Equal(2, lines.Count(l => l.Contains("info: HandleInterstitialClosed event received")));
        Assert.Single(lines, l => l.Contains("info: 5tttt"));
        // A YES clicked under the video did not quit (the script checks the game still runs), and MENU and
        // RESTART clicked under the interstitial left the hole as it was: Resume and a stroke came next.
        Assert.Single(lines, l => l.Contains("info: Quit!"));
        // Resume continued the hole: the strokes after each resume were struck there.
        int StrokesBetween(string from, string to) => lines.Skip(marks[from]).Take(marks[to] - marks[from]).Count(l => l.Contains("info: Mar dia"));
        Assert.Equal(0, StrokesBetween("hole", "resumed"));
        Assert.Equal(1, StrokesBetween("resumed", "stroke-1"));
        Assert.Equal(1, StrokesBetween("resumed-2", "stroke-2"));

        var control = AdCardLayout.CloseControl(1280, 800);
        // The card is up at once, dimming the whole window round its panel (when its control shows is the
        // headless tests' to pin: screenshots here come when a loaded machine lets them); after 3 s the
        // control is a white button; once closed it is gone and the pause screen is there.
        var margin = new Rect(0, 720, 140, 80);
        foreach (var early in new[] { "2-video-early", "6-card-early" }) Assert.True(Brightness(Shot(early), margin) < 40, $"{early}: the card is up");
        foreach (var ready in new[] { "3-video-skip", "7-card-close", "9-card-escape" }) Assert.True(Brightness(Shot(ready), control) > 200, $"{ready}: the control shows");
        var panel = new Rect(400, 250, 480, 200);
        foreach (var pause in new[] { "8-pause", "10-pause-escape" })
        {
            var img = Shot(pause);
            Assert.True(Brightness(img, control) < 200, $"{pause}: the card is gone");
            Assert.True(Brightness(img, panel) > 100, $"{pause}: the pause panel is up");
        }
        Assert.True(Brightness(Shot("4-quit-dialog"), panel) > 100, "the quit dialog is up after the video");

        // The hole grid's hint is readable above the banner strip.
        var grid = Shot("5-grid-banner");
        int white = 0;
        for (int y = 700; y < 730; y++)
            for (int x = 420; x < 860; x++)
                if (grid[x, y] is { R: > 235, G: > 235, B: > 235 }) white++;
        Assert.True(white > 300, $"the hint's letters show ({white} white pixels)");
    }

    [DisplayFact]
    public void At1920x1080_TheVideosSkipControl_ShowsInsideTheWindow_AndEnterSkipsIt()
    {
        string log = Play("card", 1920, 1080);
        var control = AdCardLayout.CloseControl(1920, 1080);
        Assert.True(Brightness(Shot("card-1920x1080"), control) > 200, "the skip control shows after 3 s");
        Assert.True(Brightness(Shot("after-1920x1080"), control) < 200, "Enter skipped the video");
        Assert.Contains("info: Quit!", log);
    }
}
