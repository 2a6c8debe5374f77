/*
 * Drives the desktop program in-process through App.Run and checks its exit code, its printed
 * lines and what it leaves on disk. In HeadlessScriptTests most tests call Run, which writes a
 * script to a temporary file, plays it with the "headless" command and hands back code, output
 * lines and error text; the tests then pick lines by prefix, such as "scene ", "state ", "store "
 * or "gui ". Runs within one test affect each other through the data folder, so the order of two
 * calls on the same folder matters. CommandLineTests calls App.Run directly and passes a callback
 * in the window's place, which shows whether parsing got as far as playing and with which options.
 */
using BrindleCup.Desktop.Cli;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Cli;

public sealed class HeadlessScriptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own
    /// folder, and Dispose clears it up afterwards.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Without dataDir, calls in one test share the folder "data" and so the save; a test that must
    /// prove nothing was written names a folder of its own. Empty lines are dropped and a trailing
    /// carriage return is cut, so the expected lines hold on systems with either line ending.
    /// </summary>
    private (int Code, string[] Out, string Err) Run(string script, string? dataDir = null, params string[] extra)
    {
        // A new name for each call lets one test play several scripts from the same folder.
        var path = dir.File($"s{Guid.NewGuid():N}.txt", script);
        var output = new StringWriter();
        var error = new StringWriter();
        var args = new List<string> { "headless", "--script", path, "--data-dir", dataDir ?? System.IO.Path.Combine(dir.Path, "data") };
        args.AddRange(extra);
        // The callback is where a window would be opened. It throws, so a headless run that
        // reached it could not pass for a normal exit.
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
        // The sum is 205 store lines. Adding or dropping a first-run key changes it, so this
        // number has to move together with the defaults.
        Assert.Equal(1 + 99 + 4 + 100 + 1, dump.Count);
        Assert.Contains("store lock=1", dump);
        Assert.Contains("store env=1", dump);
        Assert.Contains("store par75=9", dump);
        Assert.Contains("store lock_env5=1", dump);
        // The slice starts at 6, the length of "store ", and stops before "=", so "store par75=9"
        // is sorted as "par75". Ordinal order compares characters, which puts "par10" ahead of
        // "par9" and gives the same result in every culture.
        Assert.Equal(dump.OrderBy(l => l[6..l.IndexOf('=')], StringComparer.Ordinal), dump);

        var db = System.IO.Path.Combine(dir.Path, "data", SqliteStore.FileName);
        // The raw bytes are compared as well as the dump, because writing equal values again could
        // change the database file while the dump stayed the same.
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
        // Assert.Single fails on no match and on two, so one state command has to print exactly
        // one state line.
        var state = Assert.Single(lines, l => l.StartsWith("state "));
        Assert.StartsWith("state scene=Menu timescale=1.0000", state);
        Assert.EndsWith(" ball=none camera=none zoom=1.3000,0.8000", state);
        Assert.Contains("store curStage=7", lines);
        Assert.Contains("store best3=-4", lines);
    }

    /// <summary>
    /// Several rows sit just past a limit: 5184001 is one above the highest frame count, and
    /// -100001 is one below the lowest coordinate. 1e308 is still a finite double, so the range
    /// check has to catch it and not the number parser; 99999999999 does not fit in an int, whose
    /// maximum is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("frames two", 1, "frames")]
    [InlineData("frames 1\nwiggle 3", 2, "unknown command \"wiggle\"")]
    [InlineData("tap 10", 1, "tap X Y")]
    [InlineData("set lock 1.5", 1, "32-bit integer")]
    [InlineData("set lock 99999999999", 1, "32-bit integer")]
    [InlineData("seconds -1", 1, "S to be a number from 0 to 86400")]
    [InlineData("seconds 1e308", 1, "S to be a number from 0 to 86400")]
    [InlineData("frames 5184001", 1, "N to be a whole number from 0 to 5184000")]
    [InlineData("tap 1e39 5", 1, "X to be a number from -100000 to 100000")]
    [InlineData("move 5 -100001", 1, "Y to be a number")]
    [InlineData("screen 99999 800", 1, "W")]
    [InlineData("frames 1\nfra\0mes 2", 2, "NUL")]
    [InlineData("screen 0 800", 1, "W")]
    [InlineData("frames 1\nload Moon", 2, "no scene called \"Moon\"")]
    public void BadLines_StopTheRun_WithScriptLineAndMessage(string script, int line, string message)
    {
        var (code, _, err) = Run(script);
        Assert.Equal(2, code);
        // Script lines are counted from 1, so the bad second line in "frames 1\nwiggle 3" must be
        // reported as "script:2: ".
        Assert.StartsWith($"script:{line}: ", err);
        Assert.Contains(message, err);
    }

    /// <summary>
    /// The two lines ahead of "bogus" are valid. If commands ran as they were read, "set lock 5"
    /// would reach the store and the opening scene would be printed; empty output and no database
    /// show that the whole script is checked first.
    /// </summary>
    [Fact]
    public void ABadLine_IsFoundBeforeAnythingRuns_SoNothingIsSaved()
    {
        var data = System.IO.Path.Combine(dir.Path, "untouched");
        var (code, lines, _) = Run("set lock 5\nframes 3\nbogus\n", data);
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.False(File.Exists(System.IO.Path.Combine(data, SqliteStore.FileName)));
    }

    /// <summary>
    /// "load Moon" has the right form and fails on the scene's name, so the names must be checked
    /// in the same early pass as the syntax. Were that left until the load itself, both set lines
    /// would already have been carried out.
    /// </summary>
    [Fact]
    public void ALoadOfAnUnknownScene_IsFoundBeforeAnythingRuns_SoEarlierSetLinesSaveNothing()
    {
        var data = System.IO.Path.Combine(dir.Path, "untouched");
        var (code, lines, err) = Run("set lock 5\nset env 2\nframes 3\nload Moon\n", data);
        Assert.Equal(2, code);
        Assert.StartsWith("script:4: load: no scene called \"Moon\"", err);
        Assert.Empty(lines);
        Assert.False(File.Exists(System.IO.Path.Combine(data, SqliteStore.FileName)));
    }

    /// <summary>
    /// The first value is a kind, which the test turns into a path, and the second is part of the
    /// expected message. "/dev/zero" is used as the path itself: it never ends, so the size limit
    /// has to stop the reading and cannot wait for the end of the file.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "big", "larger than 1 MB" },
        { "long-line", "script:2: the line is 10001 characters long; expected at most 10000" },
        { "/dev/zero", "larger than 1 MB" },
        { "folder", "it is a folder" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void ScriptsTooLargeOrWithOverlongLines_AreRefusedWithExitCode2_BeforeAnythingRuns(string kind, string message)
    {
        string path = kind switch
        {
            "big" => dir.File("big.txt", string.Concat(Enumerable.Repeat("frames 1\n", 120_000))),
            "long-line" => dir.File("long.txt", "frames 1\n#" + new string('x', 10_000) + "\n"),
            "folder" => Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "scripts")).FullName,
            _ => kind,
        };
        var data = System.IO.Path.Combine(dir.Path, "untouched");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = App.Run(["headless", "--script", path, "--data-dir", data], (_, _, _, _) => 1, output, error);
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
        Assert.Equal("", output.ToString());
        // The folder itself must be missing, not just the database in it: the script is refused
        // before the data folder is created.
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Writes the given courses to the folder "own" for use with --courses. The file name decides
    /// which built-in hole is replaced. A second call in the same test would add to the folder,
    /// since files already there stay.
    /// </summary>
    private string OwnCourses(params (string Name, string Text)[] files)
    {
        var own = Directory.CreateDirectory(System.IO.Path.Combine(dir.Path, "own")).FullName;
        foreach (var (name, text) in files) File.WriteAllText(System.IO.Path.Combine(own, name), text);
        return own;
    }

    /// <summary>
    /// Reads a shipped course, so the tests change real course text. Replace gives the text back
    /// unchanged when it finds no match, so a test that edits a row relies on that row being in the
    /// shipped file.
    /// </summary>
    private static string BuiltIn(string name) =>
        File.ReadAllText(System.IO.Path.Combine(BrindleCup.Content.Courses.CourseLibrary.Folder, name));

    [Fact]
    public void AHoleThatCannotBeBuilt_ShowsItsErrorAndAMenuButton_TakesNoStroke_AndSavesNothing()
    {
        // grass-02 of one's own, with its tee removed.
        var own = OwnCourses(("grass-02.course", BuiltIn("grass-02.course").Replace("...fTf...", "...fff...")));
        var data = System.IO.Path.Combine(dir.Path, "data");
        Run("frames 2\n", data);
        // env 1 with curStage 2 makes the Grass scene open grass-02, the file changed above. The
        // tap at 1050 690 and the 120 frames after it give a stroke every chance to count before
        // state is printed.
        var (code, lines, err) = Run("set env 1\nset curStage 2\nload Grass\nframes 3\ngui\ntap 1050 690\nframes 120\nstate\ndump\n", data, "--courses", own);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains(lines, l => l.StartsWith("log error level 2 cannot be played: grass-02.course:") && l.EndsWith(": the map has no tee T"));
        var labels = lines.Where(l => l.StartsWith("gui label errorText ")).ToList();
        Assert.Contains(labels, l => l.Contains("\"grass-02.course:") && l.Contains("the map has no tee T"));
        // The later tap at 640 650 lands inside this rectangle, which spans x 511 to 769 and y 600
        // to 701. Moving the button means moving that tap too.
        Assert.Contains("gui button menuBtn 511 600 258 101", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("gui button hitBtn"));
        var state = Assert.Single(lines, l => l.StartsWith("state "));
        Assert.Contains(" turn=0 ", state);
        Assert.DoesNotContain("store interFirst=1", lines);

        // The menu button leads back to the menu, with nothing of the hole saved.
        var back = Run("load Grass\nframes 3\ntap 640 650\nframes 3\n", data, "--courses", own);
        // The first Menu is the scene a run opens with, Grass comes from the load, and the last
        // Menu from the button.
        Assert.Equal(["scene Menu", "scene Grass", "scene Menu"], back.Out.Where(l => l.StartsWith("scene ")));
    }

    [Fact]
    public void OwnCoursesFolder_ReplacesTheHoleOfTheSameName_ForThisRunOnly()
    {
        // One's own grass-03 is a copy of grass-01 with one line the format does not know, so it shows when read.
        var own = OwnCourses(("grass-03.course", BuiltIn("grass-01.course") + "\nwobble: 3\n"), ("grass-04.course", BuiltIn("grass-01.course")));
        var data = System.IO.Path.Combine(dir.Path, "data");
        // curStage is set before each load, because the scene takes its hole from the store as it
        // opens. The frames between give the requested load time to happen before the next set.
        string script = "frames 2\nset env 1\nset curStage 3\nload Grass\nframes 3\nset curStage 4\nload Grass\nframes 3\n";
        var mine = Run(script, data, "--courses", own);
        // This run uses the same data folder without --courses. No error here means that the
        // replacement was not carried over through the save.
        var theirs = Run(script, data);
        var errors = mine.Out.Where(l => l.StartsWith("log error")).ToList();
        // Level 4 was also replaced, by a course that can be read, so the one error shows that a
        // bad file affects just its own hole.
        Assert.StartsWith("log error level 3 cannot be played: grass-03.course:", Assert.Single(errors));
        Assert.DoesNotContain(theirs.Out, l => l.StartsWith("log error"));
    }

    /// <summary>
    /// Stage 0 is refused although env 1 is valid, and so is 21 with env 2, while 9 is refused as
    /// an env with the usable stage 3. The last row has both values negative.
    /// </summary>
    [Theory]
    [InlineData(9, 3)]
    [InlineData(1, 0)]
    [InlineData(2, 21)]
    [InlineData(-1, -1)]
    public void ASavedHoleOutOfRange_OpensTheMenu_WithALogLine(int env, int stage)
    {
        // Road is a known scene, so the script passes its early check and the run ends with 0; the
        // bad save is met as the scene opens, which is why "scene Road" still appears before the
        // fallback to the menu.
        var (code, lines, _) = Run($"set env {env}\nset curStage {stage}\nload Road\nframes 3\n");
        Assert.Equal(0, code);
        Assert.Equal(["scene Menu", "scene Road", "scene Menu"], lines.Where(l => l.StartsWith("scene ")));
        Assert.Contains($"log warning The saved hole (env {env}, curStage {stage}) is not one of this game's; opening the menu.", lines);
    }

    [Fact]
    public void LoadAndScreen_TakeEffectFromTheNextFrame()
    {
        var (code, lines, _) = Run("load Menu\nscreen 2560 1600\nframes 1\nstate\n");
        Assert.Equal(0, code);
        // The first line is the opening scene and the second the load, so loading the scene that
        // is already open counts as a new load.
        Assert.Equal(new[] { "scene Menu", "scene Menu" }, lines.Where(l => l.StartsWith("scene ")));
    }

    [Fact]
    public void MenuThroughTheScript_GuiLists_TapsLoadGrass_BackOpensQuit()
    {
        // The taps walk from the play button, which covers 347 to 620 by 520 to 633, to the first
        // Grass hole. The two waits bracket the scene change: 1.4 s after the last tap the menu is
        // still open, and 0.2 s later Grass is.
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
        // Takes the first unbroken block of gui lines. Comparing the whole array pins the order of
        // the controls as well as their names and rectangles.
        var gui = lines.SkipWhile(l => !l.StartsWith("gui ")).TakeWhile(l => l.StartsWith("gui ")).ToArray();
        Assert.Equal(new[]
        {
            "gui texture bkgrnd 0 0 1280 800",
            $"gui label versionText \"v{BrindleCup.Desktop.Tests.Support.Repo.Version()}\" 14 770 160 22",
            "gui button playBtn 347 520 273 113",
            "gui button likeBtn 670 630 80 81",
            "gui button moreBtn 660 520 273 113",
            "gui button settingsBtn 810 630 80 81",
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
        // 700 660 lies in likeBtn and 800 560 in moreBtn, each printing a link. After back, the
        // tap at 450 550 answers the quit question, and the frames and dump behind it must not
        // run.
        var (code, lines, _) = Run("frames 2\ntap 700 660\ntap 800 560\nback\nframes 1\ntap 450 550\nframes 5\ndump\n");
        Assert.Equal(0, code);
        Assert.Contains("link market://details?id=plombeck.brindlecup", lines);
        Assert.Contains("link https://play.google.com/store/apps/dev?id=Plombeck", lines);
        Assert.Equal("quit", lines.Last());
        // The missing store lines prove that the trailing dump was skipped; "quit" as the last
        // line alone would not say why the output ended.
        Assert.DoesNotContain(lines, l => l.StartsWith("store "));
    }

    [Fact]
    public void NoAds_EveryLoadReportsNoFill_AndTheLogSaysSoOnce()
    {
        var (code, lines, _) = Run("frames 3\n", null, "--no-ads");
        Assert.Equal(0, code);
        // Two kinds of load failure are expected below, yet the line naming the flag may appear
        // once, so it belongs to the run and not to each failed load.
        Assert.Single(lines, l => l.Contains("--no-ads"));
        Assert.Contains("log info HandleFailedToReceiveAd event received with message: No fill", lines);
        Assert.Contains("log info HandleInterstitialFailedToLoad event received with message: No fill", lines);
    }

    /// <summary>
    /// Leads from the menu into the first Grass hole; 2 s is enough, as the change takes less than
    /// 1.6 s. The ending newline matters, because the tests append their own lines directly.
    /// </summary>
    private const string ToHole1 = "frames 3\ntap 480 575\ntap 350 280\ntap 97 222\nseconds 2\n";

    /// <summary>
    /// The tap is the middle of the close control: 1106 + 150 / 2 = 1181 and 24 + 60 / 2 = 54. Back
    /// must do the same once the control is there.
    /// </summary>
    [Theory]
    [InlineData("tap 1181 54")]
    [InlineData("back")]
    public void ManualClose_PauseShowsTheInterstitial_ItsControlAfter3s_ClosesIt_AndNothingPressedDuringItLands(string close)
    {
        // The script makes three gui listings and four state lines: just after pausing, 3 s later,
        // after closing, and (state alone) after the last tap. The back and the two taps before
        // the 3 s wait come too early and must have no effect.
        var (code, lines, err) = Run(ToHole1 + $"""
            tap 1233 57
            frames 2
            gui
            state
            back
            tap 640 560
            tap 300 560
            seconds 3
            gui
            state
            {close}
            frames 1
            gui
            state
            tap 900 560
            frames 2
            state
            """, null, "--ad-close", "manual");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var guis = Guis(lines);
        Assert.Contains("sdk interstitial-show", lines);
        Assert.DoesNotContain(guis[0], l => l.Contains("adClose"));
        Assert.Equal("gui button adClose 1106 24 150 60", guis[1][^1]);
        // Closed: the pause screen is there, as it was; the taps on restart and menu during the card did nothing.
        Assert.Contains("log info HandleInterstitialClosed event received", lines);
        Assert.Contains("gui texture pauseBG 185 190 920 493", guis[2]);
        Assert.DoesNotContain(guis[2], l => l.Contains("adClose"));
        // A restart would print "scene Grass" a second time and the menu button "scene Menu", so a
        // single line of each shows that neither tap got through.
        Assert.Single(lines, l => l == "scene Grass");
        Assert.Single(lines, l => l == "scene Menu");
        var states = lines.Where(l => l.StartsWith("state ")).ToArray();
        // Time scale 0 after closing means the game is still paused; it takes the tap at 900 560
        // to set it back to 1.
        Assert.StartsWith("state scene=Grass timescale=0.0000", states[2]);
        Assert.StartsWith("state scene=Grass timescale=1.0000", states[3]); // resumed
    }

    [Fact]
    public void ManualClose_TheQuitVideo_SkipsAfter3s_AndAYesTappedDuringItNeverQuits()
    {
        // The first back opens the quit question and starts the video, so the tap at 511 555 falls
        // on the video. The control is missing after 1 s and present after 3.5 s; the last back
        // then closes the video and leaves the question open.
        var (code, lines, _) = Run("""
            frames 3
            back
            frames 2
            tap 511 555
            seconds 1
            gui
            state
            seconds 2.5
            gui
            state
            back
            frames 1
            gui
            """, null, "--ad-close", "manual");
        Assert.Equal(0, code);
        Assert.Contains("sdk video-show default", lines);
        Assert.DoesNotContain("quit", lines);
        var guis = Guis(lines);
        Assert.DoesNotContain(guis[0], l => l.Contains("adClose"));
        Assert.Contains("gui button adClose 1106 24 150 60", guis[1]);
        Assert.Contains("gui texture quitBG 185 190 920 493", guis[2]);
        Assert.DoesNotContain(guis[2], l => l.Contains("adClose"));
    }

    [Fact]
    public void AVideoNotYetLoaded_IsNotShown_TheQuitConfirmationComesAlone()
    {
        var (code, lines, _) = Run("frames 3\nback\nframes 2\ngui\ntap 700 550\nseconds 6\nback\nframes 2\n", null, "--ad-latency", "5", "--ad-close", "manual");
        Assert.Equal(0, code);
        // Each show line keeps its index, so the test can check when the video came as well as how
        // many there were. With 5 s of latency the back after 3 frames finds nothing loaded, while
        // the one after a further 6 s does.
        var shows = lines.Select((l, i) => (l, i)).Where(x => x.l.StartsWith("sdk video-show") || x.l.StartsWith("sdk interstitial-show")).ToArray();
        // The first back comes before anything loaded: no card; the second, 6 s on, gets the video.
        Assert.Equal(new[] { "sdk video-show default" }, shows.Select(x => x.l));
        Assert.True(shows[0].i > Array.FindIndex(lines, l => l.StartsWith("log info 2tttt")));
        Assert.Contains("gui texture quitBG 185 190 920 493", Guis(lines)[0]);
    }

    /// <summary>
    /// The two rows fail at different steps: "soon" is neither a number nor "manual", while -1 is
    /// read as a number and then falls outside the range.
    /// </summary>
    [Theory]
    [InlineData("--ad-close", "soon", "--ad-close: expected a number")]
    [InlineData("--ad-close", "-1", "outside 0..600")]
    public void AdClose_TakesSecondsOrManual(string flag, string value, string message)
    {
        var (code, _, err) = Run("frames 1\n", null, flag, value);
        Assert.Equal(2, code);
        Assert.Contains(message, err);
    }

    /// <summary>The output's "gui" listings, one array per listing (the scripts keep them apart with other lines).</summary>
    private static string[][] Guis(string[] lines)
    {
        var result = new List<string[]>();
        for (int i = 0; i < lines.Length; i++)
        {
            // A listing starts at a gui line with no gui line before it. && binds tighter than ||,
            // so lines[i - 1] is read just when i is above 0. For "gui a", "gui b", "state", "gui
            // c" the result is two arrays, of two lines and one.
            if (!lines[i].StartsWith("gui ") || i > 0 && lines[i - 1].StartsWith("gui ")) continue;
            result.Add(lines.Skip(i).TakeWhile(l => l.StartsWith("gui ")).ToArray());
        }
        return result.ToArray();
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
        // The matrix scales by 2, yet the expected text repeats the rectangle as given: positions
        // are printed in canvas units, before any scaling to the screen.
        var cmd = new BrindleCup.Platform.Gui.GuiCommand(BrindleCup.Platform.Gui.GuiCommandKind.Texture, "pauseBG", new(185, 190, 920, 493), System.Numerics.Matrix4x4.CreateScale(2), tex, null, "", BrindleCup.Platform.Gui.ButtonLook.Normal);
        Assert.Equal("gui texture pauseBG 185 190 920 493", HeadlessScript.FormatGui(cmd));
        // The copy keeps the texture and matrix, so the changed Kind alone must bring in the
        // quoted text. Whole numbers print without decimals and 14.5 keeps its own.
        var label = cmd with { Kind = BrindleCup.Platform.Gui.GuiCommandKind.Label, Source = "perText", Text = "50%", Rect = new(1165, 760, 15, 14.5f) };
        Assert.Equal("gui label perText \"50%\" 1165 760 15 14.5", HeadlessScript.FormatGui(label));
    }
}

public sealed class CommandLineTests
{
    /// <summary>
    /// The rows cover missing values, unreadable ones, numbers out of range, wrong file extensions
    /// and flags that need another flag. "--data-dir" alone has no value, while "--data-dir=" has
    /// an empty one, and both must be refused. The last row shows that --version is not accepted
    /// together with other options.
    /// </summary>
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
    [InlineData(new[] { "--data-dir", "" }, "--data-dir: expected a folder name")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", " " }, "--data-dir: expected a folder name")]
    [InlineData(new[] { "headless", "--script", "s.txt", "--data-dir", "" }, "--data-dir: expected a folder name")]
    [InlineData(new[] { "headless", "--script", "" }, "--script: expected a file name")]
    [InlineData(new[] { "--courses", "/no/such/folder" }, "no folder \"/no/such/folder\"")]
    [InlineData(new[] { "check-courses", "--courses", "" }, "--courses: expected a folder")]
    [InlineData(new[] { "check-courses", "--frames", "100000" }, "--frames and --budget need --solve")]
    [InlineData(new[] { "check-courses", "--solve", "--frames", "10" }, "--frames: 10 is outside 1000..")]
    [InlineData(new[] { "play-course" }, "play-course needs a course FILE")]
    [InlineData(new[] { "play-course", "/no/such.course" }, "no file \"/no/such.course\"")]
    [InlineData(new[] { "screenshot", "--out", "a.png", "--scene", "Moon" }, "--scene: expected one of Menu, Grass")]
    [InlineData(new[] { "screenshot", "--out", "" }, "--out: expected a file name")]
    [InlineData(new[] { "--level", "101" }, "1..100")]
    [InlineData(new[] { "--ad-fill", "2" }, "--ad-fill: 2 is outside 0..1")]
    [InlineData(new[] { "--ad-latency", "soon" }, "--ad-latency: expected a number")]
    [InlineData(new[] { "icon" }, "--out")]
    [InlineData(new[] { "icon", "--out", "a.bmp" }, ".png, .ico or .icns")]
    [InlineData(new[] { "icon", "--out", "a.png", "--size", "8" }, "16..1024")]
    [InlineData(new[] { "--version", "--size", "800x600" }, "unknown option \"--version\"")]
    public void BadFlags_ExitWithCode2_AndSayWhatWasExpected(string[] args, string message)
    {
        var error = new StringWriter();
        // The callback returns 0, so bad arguments that slipped through to playing would end with
        // 0 and fail the check for 2.
        int code = App.Run(args, (_, _, _, _) => 0, new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains(message, error.ToString());
    }

    [Fact]
    public void Help_ListsTheFlags()
    {
        var output = new StringWriter();
        // Here the callback returns 1, so a result of 0 shows that help was printed without
        // starting the game.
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
        // The callback writes a line of its own, which makes the order testable: the version and
        // data folder must already be in the log when play begins.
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
        // One flag is written with "=" and the others with a separate value, so both forms are
        // checked together. The callback does a window's work: it opens the store, builds an
        // engine and registers the scenes on it.
        int code = App.Run(new[] { "--size=1920x1080", "--data-dir", dir.Path, "--no-sound", "--unlock-all", "--ad-fill", "1", "--ad-latency", "0.3" }, (o, register, log, openStore) =>
        {
            seen = o;
            var store = openStore();
            var engine = new Engine(new EngineServices { Store = store, InputSource = new BrindleCup.Platform.Input.ScriptedInput(), Log = log });
            register(engine);
            registered = engine.Scenes.Contains("Menu");
            store.SetInt("probe", 42);
            return 0;
        }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        Assert.True(registered);
        Assert.Equal((1920, 1080, false, true), (seen!.Width, seen.Height, seen.Sound, seen.UnlockAll));
        Assert.Equal((1.0, 0.3), (seen.AdFill, seen.AdLatency));
        // Opening the save again after App.Run has returned shows that the value reached the disk
        // in the chosen folder, and was not just held by the first store.
        var reopened = SqliteStore.Open(dir.Path, new Log());
        Assert.Equal(42, reopened.GetInt("probe"));
        (reopened as IDisposable)?.Dispose();
        Assert.True(File.Exists(System.IO.Path.Combine(dir.Path, LogFile.FileName)));
    }
}
