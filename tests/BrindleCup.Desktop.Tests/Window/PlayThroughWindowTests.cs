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

    private static bool Have(string program) => BrindleCup.Desktop.Raylib.OsLinkOpener.FindProgram(program) is not null;

    [DisplayFact]
    public void MenuToStage1_HoleInOne_Next_AndTheGridShowsStage2Open()
    {
        if (!Have("xdotool") || !Have("import") || !Have("xvfb-run"))
        {
            Assert.Fail("the window test needs xvfb-run, xdotool and import (scripts/setup.sh installs them)");
        }
        string exe = Path.Combine(AppContext.BaseDirectory, "brindlecup.dll");
        string script = Path.Combine(AppContext.BaseDirectory, "Window", "play-stage1.sh");
        string data = Path.Combine(dir.Path, "data");
        var psi = new System.Diagnostics.ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "bash", script, exe, data, dir.Path }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the scripted play did not finish in two minutes");
        string log = File.Exists(Path.Combine(dir.Path, "game.log")) ? File.ReadAllText(Path.Combine(dir.Path, "game.log")) : "";
        Assert.True(p.ExitCode == 0, $"script failed ({p.ExitCode}): {stdout}\n{log}");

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
        var holed = PngImage.Read(Path.Combine(dir.Path, "5-holed.png"));
        Assert.True(Brightness(holed, 400, 420, 480, 80) > 100, "the level-complete panel is up");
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
