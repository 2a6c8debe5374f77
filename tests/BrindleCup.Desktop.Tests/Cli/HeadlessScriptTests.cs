using BrindleCup.Desktop.Cli;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Cli;

public sealed class HeadlessScriptTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private (int Code, string[] Out, string Err) Run(string script, string? dataDir = null, params string[] extra)
    {
        var path = dir.File($"s{Guid.NewGuid():N}.txt", script);
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new List<string> { "headless", "--script", path, "--data-dir", dataDir ?? System.IO.Path.Combine(dir.Path, "data") };
        args.AddRange(extra);
        int code = App.Run(args.ToArray(), (_, _, _, _) => throw new InvalidOperationException("no window in headless runs"), output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray(), error.ToString());
    }

    [Fact]
    public void EmptyDataFolder_FirstRunKeysAreDumped_AndASecondRunRewritesNothing()
    {
        var (code, lines, err) = Run("# first run\nframes 2\n\ndump\n");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Equal("scene Menu", lines[0]);
        var dump = lines.Where(l => l.StartsWith("store ")).ToList();
        Assert.Equal(1 + 99 + 4 + 100 + 1, dump.Count);
        Assert.Contains("store lock=1", dump);
        Assert.Contains("store env=1", dump);
        Assert.Contains("store par75=9", dump);
        Assert.Contains("store lock_env5=1", dump);
        Assert.Equal(dump.OrderBy(l => l[6..l.IndexOf('=')], StringComparer.Ordinal), dump);

        var db = System.IO.Path.Combine(dir.Path, "data", SqliteStore.FileName);
        var before = File.ReadAllBytes(db);
        var second = Run("frames 2\ndump\n");
        Assert.Equal(lines, second.Out);
        Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void SetAndState_ReportKeysAndStatics()
    {
        var (code, lines, _) = Run("set curStage 7\nset best3 -4\nframes 1\nstate\ndump\n");
        Assert.Equal(0, code);
        var state = Assert.Single(lines, l => l.StartsWith("state "));
        Assert.StartsWith("state scene=Menu timescale=1.0000", state);
        Assert.EndsWith(" ball=none camera=none", state);
        Assert.Contains("store curStage=7", lines);
        Assert.Contains("store best3=-4", lines);
    }

    [Theory]
    [InlineData("frames two", 1, "frames")]
    [InlineData("frames 1\nwiggle 3", 2, "unknown command \"wiggle\"")]
    [InlineData("tap 10", 1, "tap X Y")]
    [InlineData("set lock 1.5", 1, "32-bit integer")]
    [InlineData("set lock 99999999999", 1, "32-bit integer")]
    [InlineData("seconds -1", 1, "S >= 0")]
    [InlineData("screen 0 800", 1, "W")]
    [InlineData("frames 1\nload Moon", 2, "no scene called \"Moon\"")]
    public void BadLines_StopTheRun_WithScriptLineAndMessage(string script, int line, string message)
    {
        var (code, _, err) = Run(script);
        Assert.Equal(2, code);
        Assert.StartsWith($"script:{line}: ", err);
        Assert.Contains(message, err);
    }

    [Fact]
    public void ABadLine_IsFoundBeforeAnythingRuns_SoNothingIsSaved()
    {
        var data = System.IO.Path.Combine(dir.Path, "untouched");
        var (code, lines, _) = Run("set lock 5\nframes 3\nbogus\n", data);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.False(File.Exists(System.IO.Path.Combine(data, SqliteStore.FileName)));
    }

    [Fact]
    public void LoadAndScreen_TakeEffectFromTheNextFrame()
    {
        var (code, lines, _) = Run("load Menu\nscreen 2560 1600\nframes 1\nstate\n");
        Assert.Equal(0, code);
        Assert.Equal(new[] { "scene Menu", "scene Menu" }, lines.Where(l => l.StartsWith("scene ")));
    }

    [Fact]
    public void MenuThroughTheScript_GuiLists_TapsLoadGrass_BackOpensQuit()
    {
        var (code, lines, err) = Run("""
            frames 3
            gui
            tap 480 575
            tap 350 280
            tap 97 222
            seconds 1.4
            state
            seconds 0.2
            state
            """);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var gui = lines.SkipWhile(l => !l.StartsWith("gui ")).TakeWhile(l => l.StartsWith("gui ")).ToArray();
        Assert.Equal(new[]
        {
            "gui texture bkgrnd 0 0 1280 800",
            $"gui label versionText \"v{BrindleCup.Desktop.Tests.Support.Repo.Version()}\" 14 770 160 22",
            "gui button playBtn 347 520 273 113",
            "gui button likeBtn 670 630 80 81",
            "gui button moreBtn 660 520 273 113",
            "gui button soundBtn 530 630 80 81",
        }, gui);
        var states = lines.Where(l => l.StartsWith("state ")).ToArray();
        Assert.StartsWith("state scene=Menu", states[0]);
        Assert.StartsWith("state scene=Grass", states[1]);
        Assert.Contains("scene Grass", lines);
        Assert.Contains(" PAR=2 ", states[1]);
        Assert.Contains(" turn=0 ", states[1]);
        Assert.DoesNotContain("ball=none", states[1]);

        var quit = Run("frames 2\nback\nframes 1\ngui\n");
        Assert.Contains("log info Quit!", quit.Out);
        Assert.Contains(quit.Out, l => l.StartsWith("gui texture quitBG 185 190 920 493"));
        Assert.Contains("log info 5tttt", quit.Out);
    }

    [Fact]
    public void QuitAndLinks_ArePrinted_AndQuitEndsTheRun()
    {
        var (code, lines, _) = Run("frames 2\ntap 700 660\ntap 800 560\nback\nframes 1\ntap 450 550\nframes 5\ndump\n");
        Assert.Equal(0, code);
        Assert.Contains("link market://details?id=plombeck.brindlecup", lines);
        Assert.Contains("link https://play.google.com/store/apps/dev?id=Plombeck", lines);
        Assert.Equal("quit", lines.Last());
        Assert.DoesNotContain(lines, l => l.StartsWith("store "));
    }

    [Fact]
    public void NoAds_EveryLoadReportsNoFill_AndTheLogSaysSoOnce()
    {
        var (code, lines, _) = Run("frames 3\n", null, "--no-ads");
        Assert.Equal(0, code);
        Assert.Single(lines, l => l.Contains("--no-ads"));
        Assert.Contains("log info HandleFailedToReceiveAd event received with message: No fill", lines);
        Assert.Contains("log info HandleInterstitialFailedToLoad event received with message: No fill", lines);
    }

    [Fact]
    public void MissingScriptFile_IsAClearError()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = App.Run(new[] { "headless", "--script", "/nonexistent/s.txt" }, (_, _, _, _) => 0, output, error);
        Assert.Equal(2, code);
        Assert.Contains("/nonexistent/s.txt", error.ToString());
    }

    [Fact]
    public void GuiLines_UseTheSourceNameAndCanvasUnits()
    {
        var tex = new BrindleCup.Platform.Gui.Texture("pauseBG", 4, 4, null);
        var cmd = new BrindleCup.Platform.Gui.GuiCommand(BrindleCup.Platform.Gui.GuiCommandKind.Texture, "pauseBG", new(185, 190, 920, 493), System.Numerics.Matrix4x4.CreateScale(2), tex, null, "", BrindleCup.Platform.Gui.ButtonLook.Normal);
        Assert.Equal("gui texture pauseBG 185 190 920 493", HeadlessScript.FormatGui(cmd));
        var label = cmd with { Kind = BrindleCup.Platform.Gui.GuiCommandKind.Label, Source = "perText", Text = "50%", Rect = new(1165, 760, 15, 14.5f) };
        Assert.Equal("gui label perText \"50%\" 1165 760 15 14.5", HeadlessScript.FormatGui(label));
    }
}

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--size", "12x8" }, "outside")]
    [InlineData(new[] { "--size", "big" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--bogus" }, "unknown option \"--bogus\"")]
    [InlineData(new[] { "--data-dir" }, "--data-dir needs a value")]
    [InlineData(new[] { "fly" }, "unknown command \"fly\"")]
    [InlineData(new[] { "screenshot" }, "--out")]
    [InlineData(new[] { "screenshot", "--out", "a.jpg" }, ".png")]
    [InlineData(new[] { "screenshot", "--out", "a.png", "--frames", "0" }, "1..100000")]
    [InlineData(new[] { "screenshot", "--out", "a.png", "--overview" }, "--overview needs --scene with a world")]
    [InlineData(new[] { "headless" }, "--script")]
    [InlineData(new[] { "icon" }, "--out")]
    [InlineData(new[] { "icon", "--out", "a.bmp" }, ".png, .ico or .icns")]
    [InlineData(new[] { "icon", "--out", "a.png", "--size", "8" }, "16..1024")]
    [InlineData(new[] { "--version", "--size", "800x600" }, "unknown option \"--version\"")]
    public void BadFlags_ExitWithCode2_AndSayWhatWasExpected(string[] args, string message)
    {
        var error = new StringWriter();
        int code = App.Run(args, (_, _, _, _) => 0, new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void Help_ListsTheFlags()
    {
        var output = new StringWriter();
        Assert.Equal(0, App.Run(new[] { "--help" }, (_, _, _, _) => 1, output, new StringWriter()));
        foreach (var flag in new[] { "--size", "--fullscreen", "--data-dir", "--no-sound", "--no-ads", "--unlock-all", "headless", "screenshot" })
            Assert.Contains(flag, output.ToString());
    }

    [Fact]
    public void Help_NamesThisSystemsDefaultDataFolder()
    {
        var output = new StringWriter();
        App.Run(new[] { "--help" }, (_, _, _, _) => 1, output, new StringWriter());
        Assert.Contains($"(default: {DataFolder.Default()})", output.ToString());
    }

    [Fact]
    public void Version_PrintsTheVersionTheBuildPropsGive()
    {
        var output = new StringWriter();
        Assert.Equal(0, App.Run(new[] { "--version" }, (_, _, _, _) => 1, output, new StringWriter()));
        Assert.Equal($"brindlecup {BrindleCup.Desktop.Tests.Support.Repo.Version()}", output.ToString().Trim());
    }

    [Fact]
    public void Play_LogsTheVersionAndTheDataFolder_AsTheLogFilesFirstLine()
    {
        using var dir = new TempDir();
        App.Run(new[] { "--data-dir", dir.Path }, (_, _, log, _) =>
        {
            log.Info("playing");
            return 0;
        }, new StringWriter(), new StringWriter());
        var lines = File.ReadAllLines(System.IO.Path.Combine(dir.Path, LogFile.FileName));
        Assert.Contains($"info Brindle Cup {BrindleCup.Desktop.Tests.Support.Repo.Version()} (", lines[0]);
        Assert.EndsWith($"data folder {dir.Path}", lines[0]);
        Assert.EndsWith("info playing", lines[1]);
    }

    [Fact]
    public void Play_PassesTheOptionsToTheWindow_WithTheSaveInTheDataFolder()
    {
        using var dir = new TempDir();
        DesktopOptions? seen = null;
        bool registered = false;
        int code = App.Run(new[] { "--size=1920x1080", "--data-dir", dir.Path, "--no-sound", "--unlock-all" }, (o, register, log, store) =>
        {
            seen = o;
            var engine = new Engine(new EngineServices { Store = store, InputSource = new BrindleCup.Platform.Input.ScriptedInput(), Log = log });
            register(engine);
            registered = engine.Scenes.Contains("Menu");
            store.SetInt("probe", 42);
            return 0;
        }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.True(registered);
        Assert.Equal((1920, 1080, false, true), (seen!.Width, seen.Height, seen.Sound, seen.UnlockAll));
        var reopened = SqliteStore.Open(dir.Path, new Log());
        Assert.Equal(42, reopened.GetInt("probe"));
        (reopened as IDisposable)?.Dispose();
        Assert.True(File.Exists(System.IO.Path.Combine(dir.Path, LogFile.FileName)));
    }
}
