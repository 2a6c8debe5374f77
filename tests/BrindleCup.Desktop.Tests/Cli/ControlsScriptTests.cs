/*
 * Drives the game through its headless command line with short scripts and judges it by the text
 * each run prints, such as state, gui, sdk and store lines. Run puts the script in a temporary
 * folder and gives every run a data folder of its own, so no progress or settings carry over; a
 * test that cares about the settings file calls RunIn with a folder it knows. States picks out the
 * state lines and Vector reads numbers from one of them. Many checks compare whole lines, so a
 * change to the output format or to a screen's layout shows up here.
 */
using System.Globalization;
using BrindleCup.Desktop.Cli;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Cli;

/// <summary>
/// Keys, the wheel and the pad through the headless runner: each does what the pointer does (the same
/// state afterwards), and they reach every screen the pointer reaches.
/// </summary>
public sealed class ControlsScriptTests : IDisposable
{
    /// <summary>
    /// The world and hole are stored before the scene loads. The closing line break matters,
    /// because tests append their own commands directly.
    /// </summary>
    private const string StartHole = "frames 2\nset env 1\nset curStage 1\nload Grass\nframes 5\n";

    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private string[] Run(string script, params string[] extra) => RunIn(Path.Combine(dir.Path, Guid.NewGuid().ToString("N")), script, extra);

    private string[] RunIn(string data, string script, params string[] extra)
    {
        var path = dir.File($"s{Guid.NewGuid():N}.txt", script);
        var output = new StringWriter();
        var error = new StringWriter();
        // Ads are off by default here, though the ad calls the game makes are still printed as sdk
        // lines.
        var args = new List<string> { "headless", "--script", path, "--data-dir", data, "--no-ads" };
        args.AddRange(extra);
        // The window callback throws, so a headless run that tries to open a window fails the
        // test.
        int code = App.Run(args.ToArray(), (_, _, _, _) => throw new InvalidOperationException("no window in headless runs"), output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        // Carriage returns are trimmed so that the expected lines match on every platform.
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
    }

    private static string[] States(string[] lines) => lines.Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToArray();

    // Pointer and control versions of one action, each followed by the same frames and a state line.
    [Theory]
    [InlineData("stroke: two presses", "down 1050 690\nup 1050 690\nframes 1\nseconds 1.8\ndown 1050 690\nup 1050 690\nframes 1\nstate\nseconds 2\nstate", "key space\nframes 1\nseconds 1.8\nkey space\nframes 1\nstate\nseconds 2\nstate")]
    [InlineData("stroke: enter with nothing to choose", "down 1050 690\nup 1050 690\nframes 1\nseconds 1\ndown 1050 690\nup 1050 690\nframes 1\nseconds 2\nstate", "key enter\nframes 1\nseconds 1\nkey enter\nframes 1\nseconds 2\nstate")]
    [InlineData("stroke: pad a", "down 1050 690\nup 1050 690\nframes 1\nseconds 1\ndown 1050 690\nup 1050 690\nframes 1\nseconds 2\nstate", "pad a\nframes 1\nseconds 1\npad a\nframes 1\nseconds 2\nstate")]
    [InlineData("orbit right: drag 150 px = key held", "down 640 400\nmove 790 400\nframes 30\nup 790 400\nframes 1\nstate", "keydown right\nframes 30\nkeyup right\nframes 1\nstate")]
    [InlineData("orbit left: drag = d-key's mirror a", "down 640 400\nmove 490 400\nframes 30\nup 490 400\nframes 1\nstate", "keydown a\nframes 30\nkeyup a\nframes 1\nstate")]
    [InlineData("orbit: drag = stick fully over", "down 640 400\nmove 790 400\nframes 30\nup 790 400\nframes 1\nstate", "padaxis leftx 1\nframes 30\npadaxis leftx 0\nframes 1\nstate")]
    [InlineData("zoom out: drag up = key down", "down 640 400\nmove 640 300\nframes 60\nup 640 300\nframes 1\nstate", "keydown down\nframes 60\nkeyup down\nframes 1\nstate")]
    [InlineData("zoom out: drag up = s", "down 640 400\nmove 640 300\nframes 60\nup 640 300\nframes 1\nstate", "keydown s\nframes 60\nkeyup s\nframes 1\nstate")]
    [InlineData("zoom out: drag up = right stick down", "down 640 400\nmove 640 300\nframes 60\nup 640 300\nframes 1\nstate", "padaxis righty 1\nframes 60\npadaxis righty 0\nframes 1\nstate")]
    [InlineData("zoom out: drag up = left trigger", "down 640 400\nmove 640 300\nframes 60\nup 640 300\nframes 1\nstate", "padaxis lt 1\nframes 60\npadaxis lt 0\nframes 1\nstate")]
    [InlineData("pause: the pause button = p", "tap 1230 55\nframes 2\nstate\ngui", "key p\nframes 3\nstate\ngui")]
    [InlineData("pause: the pause button = pad start", "tap 1230 55\nframes 2\nstate\ngui", "pad start\nframes 3\nstate\ngui")]
    [InlineData("resume: the resume button = p again", "tap 1230 55\nframes 2\ntap 924 560\nframes 2\nstate", "key p\nframes 3\nkey p\nframes 3\nstate")]
    [InlineData("back: escape = pad b", "back\nframes 2\nstate", "pad b\nframes 2\nstate")]
    public void AControl_LeavesTheSameStateAsThePointer(string what, string pointer, string control)
    {
        var byPointer = Run(StartHole + pointer);
        var byControl = Run(StartHole + control);
        var a = States(byPointer);
        // Two runs without any state line would compare as equal, so an empty result is ruled out
        // first.
        Assert.NotEmpty(a);
        Assert.Equal(a, States(byControl));
        // Highlight lines are left out because keys and the pad bring up the highlight, which a
        // pointer run need not show.
        Assert.Equal(byPointer.Where(l => l.StartsWith("gui ", StringComparison.Ordinal) && !l.StartsWith("gui highlight", StringComparison.Ordinal)), byControl.Where(l => l.StartsWith("gui ", StringComparison.Ordinal) && !l.StartsWith("gui highlight", StringComparison.Ordinal)));
        Assert.True(a.Length > 0, what);
    }

    [Fact]
    public void AWheelNotch_IsFiveZoomSteps_TowardsThePlayerZoomingOut()
    {
        // 2.4 notches at five steps each make 12 steps. From 1.3, 12 times 0.006 gives 1.3720, and
        // from 0.8, 12 times 0.004 gives 0.8480.
        var state = Assert.Single(States(Run(StartHole + "wheel -2.4\nframes 2\nstate")));
        Assert.EndsWith(" zoom=1.3720,0.8480", state);
    }

    [Fact]
    public void Stroke_FromKeys_MovesTheBallAlongTheCamera_AndCounts()
    {
        var states = States(Run(StartHole + "key space\nframes 1\nseconds 1\nkey space\nframes 1\nseconds 3\nstate"));
        var s = Assert.Single(states);
        // The spaces on both sides keep turn=1 from matching a longer number such as turn=10.
        Assert.Contains(" turn=1 ", s);
        // This is the ball's place before the stroke, so finding it again would mean that the ball
        // never moved.
        Assert.DoesNotContain(" ball=0.0000,0.0500,0.0000 ", s);
    }

    [Fact]
    public void ShiftWithATurningKey_TurnsOneDegreeAPress_AndNoMore()
    {
        // Each press is followed by half a second of frames, so a turn that kept going after the
        // press would end well beyond 2 degrees.
        var states = States(Run(StartHole + "keydown shift\nkey right\nframes 30\nkey right\nframes 30\nkeyup shift\nframes 1\nstate"));
        var camera = Vector(states[0], "camera");
        // The camera sits 1.3 behind the ball (at the origin), turned 2 degrees from straight down +z.
        double heading = Math.Atan2(-camera[0], -camera[2]) * 180 / Math.PI;
        Assert.Equal(2.0, heading, 2);
    }

    [Fact]
    public void FaceCup_TurnsTheCameraTowardsTheCup_Smoothly()
    {
        var lines = Run(StartHole + "keydown right\nseconds 1\nkeyup right\nframes 1\nstate\nkey c\nframes 3\nstate\nseconds 1\nstate");
        var states = States(lines);
        // The ball lies at the origin, so the camera's negated x and z point from the camera to
        // the ball. A camera at x 0 and z -1.3 gives a heading of 0, straight down +z.
        double Heading(string s)
        {
            var c = Vector(s, "camera");
            return Math.Atan2(-c[0], -c[2]) * 180 / Math.PI;
        }
        // One second of turning at 60 degrees a second, compared to the nearest whole degree.
        Assert.Equal(60.0, Heading(states[0]), 0);
        // On its way, not there in one frame; then straight at the cup down +z.
        Assert.InRange(Heading(states[1]), 30.0, 59.0);
        Assert.Equal(0.0, Heading(states[2]), 1);
    }

    [Fact]
    public void Overview_LiftsTheCameraWhileTabIsHeld_AndComesBack()
    {
        // The three state lines are the view before Tab, after a second of holding it, and three
        // seconds after letting go.
        var states = States(Run(StartHole + "state\nkeydown tab\nseconds 1\nstate\nkeyup tab\nseconds 3\nstate"));
        double Height(string s) => Vector(s, "camera")[1];
        Assert.True(Height(states[1]) > Height(states[0]) + 1.5, $"the overview is high over the hole: {states[1]}");
        Assert.InRange(Height(states[2]), Height(states[0]) - 0.05, Height(states[0]) + 0.05);
        // Looking around must not play a stroke, so the ball has to be exactly where it was.
        Assert.Equal(Vector(states[0], "ball"), Vector(states[2], "ball"));
    }

    [Fact]
    public void FocusLost_PausesTheHoleWithoutAskingForAnAd_WhileBackDoesAsk()
    {
        var lines = Run(StartHole + "focus off\nframes 2\nstate\ngui\nfocus on\nframes 2\nstate");
        // The search starts three lines before the first state line, so that an ad call printed
        // just ahead of it is caught too.
        int from = Array.FindIndex(lines, l => l.StartsWith("state ", StringComparison.Ordinal)) - 3;
        var states = States(lines);
        Assert.Contains("timescale=0.0000", states[0]);
        Assert.Contains("gui texture pauseBG 185 190 920 493", lines);
        // Focus coming back leaves the choice to the player: still paused.
        Assert.Contains("timescale=0.0000", states[1]);
        Assert.DoesNotContain(lines.Skip(Math.Max(0, from)), l => l.StartsWith("sdk interstitial-show", StringComparison.Ordinal) || l.StartsWith("sdk video-show", StringComparison.Ordinal));

        var byBack = Run(StartHole + "back\nframes 2\nstate");
        // An interstitial that is only being loaded also counts as asking for an ad.
        Assert.Contains(byBack, l => l.StartsWith("sdk interstitial-show", StringComparison.Ordinal) || l.StartsWith("sdk video-show", StringComparison.Ordinal) || l.StartsWith("sdk interstitial-load", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ZoomOverOneSecond_IsTheSameAtAnyFrameRate(int fps)
    {
        // The frame rate changes how many frames make up the second, so the zoom has to follow
        // elapsed time. The distance goes from 1.3 to 1.66; the height would go from 0.8 to 1.04
        // and is stopped at 1.
        var state = Assert.Single(States(Run(StartHole + "keydown down\nseconds 1\nkeyup down\nframes 1\nstate", "--fps", fps.ToString(CultureInfo.InvariantCulture))));
        // Sixty steps of the drag's 0.006 and 0.004 (height stops at its limit of 1).
        Assert.EndsWith(" zoom=1.6600,1.0000", state);
    }

    [Fact]
    public void Menu_DrivenWithArrowsAndEnterOnly_StartsTheChosenHole()
    {
        // The first Enter opens the world choice, the second takes the highlighted world, Right
        // moves from hole 1 to hole 2 and the last Enter starts it. The data folder is new, so
        // --unlock-all makes hole 2 available without earlier progress.
        var lines = Run("frames 2\nkey enter\nframes 2\ngui\nkey enter\nframes 2\nkey right\nframes 2\nkey enter\nframes 2\nseconds 2\nstate\ndump", "--unlock-all");
        Assert.Contains("gui highlight env1 220 145 266 266", lines);
        Assert.Contains("store curStage=2", lines);
        Assert.Contains("scene Grass", lines);
        Assert.StartsWith("state scene=Grass", States(lines).Last());
    }

    [Fact]
    public void QuitConfirmation_StartsOnNo_SoEnterKeepsTheGame()
    {
        // The confirmation is opened twice: Enter alone answers no and returns to the menu, while
        // Left and then Enter answers yes.
        var lines = Run("frames 2\nkey escape\nframes 2\ngui\nkey enter\nframes 2\ngui\nkey escape\nframes 2\nkey left\nframes 1\nkey enter\nframes 2");
        int first = Array.IndexOf(lines, "gui texture quitBG 185 190 920 493");
        Assert.True(first >= 0, "the quit confirmation is up");
        Assert.Contains("gui highlight noBtn 658 504 258 101", lines);
        // The search begins after the confirmation's own line, so the play button has to come from
        // what was printed later.
        Assert.Contains("gui button playBtn 347 520 273 113", lines.Skip(first + 1));
        // Left to yes, and Enter quits.
        Assert.Equal("quit", lines.Last());
    }

    /// <summary>
    /// The script faces the cup before the stroke, so that the ball runs straight at it, and then
    /// waits 6 s for the ball to drop and the result screen to appear.
    /// </summary>
    [Fact]
    public void LevelComplete_StartsOnNext_SoEnterGoesOnToTheNextHole()
    {
        // Grass 1 straight at the cup with ten dots is a hole-in-one; the first arrow key shows the highlight
        // where the screen starts it.
        var lines = Run(StartHole + "key c\nseconds 1\nkey space\nframes 1\nseconds 1.8\nkey space\nseconds 6\nkey right\nframes 2\ngui\nkey enter\nframes 3\ndump");
        Assert.Contains("gui texture levelBG 185 190 920 493", lines);
        // Only the button's name is checked, so its rectangle may change without breaking this
        // test.
        Assert.Contains(lines, l => l.StartsWith("gui highlight nextBtn ", StringComparison.Ordinal));
        Assert.Contains("store curStage=2", lines);
    }

    [Fact]
    public void BadControlNames_StopTheScriptWithWhatWasExpected()
    {
        var path = dir.File("bad.txt", "frames 1\nkey spacebar\n");
        var error = new StringWriter();
        // The window callback returns 1, so a run that wrongly reached it would not give the
        // expected exit code of 2.
        int code = App.Run(new[] { "headless", "--script", path, "--data-dir", Path.Combine(dir.Path, "d") }, (_, _, _, _) => 1, new StringWriter(), error);
        Assert.Equal(2, code);
        // The 2 after "script" is the line of the faulty command, since the valid frames command
        // comes first.
        Assert.Contains("script:2: key: expected NAME to be one of space enter escape", error.ToString());
        var path2 = dir.File("bad2.txt", "padaxis leftx 2\n");
        error = new StringWriter();
        Assert.Equal(2, App.Run(new[] { "headless", "--script", path2 }, (_, _, _, _) => 1, new StringWriter(), error));
        Assert.Contains("script:1: padaxis: expected VALUE from -1 to 1", error.ToString());
        Assert.Equal(2, App.Run(new[] { "headless", "--script", path2, "--fps", "0" }, (_, _, _, _) => 1, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void SettingsScreen_FromTheMenuAndFromThePause_ChangesAreKeptInTheSettingsFile()
    {
        string data = Path.Combine(dir.Path, "kept");
        // Menu: the gear, music down one step; the pause screen: the gear, aim guide off, DONE by Enter.
        var lines = RunIn(data, "frames 2\ntap 850 670\nframes 1\ntap 450 322\nkey escape\nframes 2\n" + StartHole + "tap 1230 55\nframes 2\ntap 1045 245\nframes 1\ngui\ntap 965 474\nkey enter\nframes 2\ngui");
        Assert.Contains("gui texture settingsBG 185 150 920 493", lines);
        // The last settings screen printed is the one opened from the pause, so finding the pause
        // screen after it proves that DONE led back there.
        int done = Array.LastIndexOf(lines, "gui texture settingsBG 185 150 920 493");
        Assert.Contains("gui texture pauseBG 185 190 920 493", lines.Skip(done));
        var json = File.ReadAllText(Path.Combine(data, "settings.json"));
        // One change was made from the menu and one from the pause, and both must end up in the
        // same file.
        Assert.Contains("\"musicVolume\": 0.9", json);
        Assert.Contains("\"aimGuide\": false", json);
    }

    [Fact]
    public void HelpAndHoleBanner_ShowWhatTheySay()
    {
        var lines = Run(StartHole + "gui\nseconds 2.1\ngui\nkey f1\nframes 2\ngui");
        Assert.Contains("gui label bannerText \"Hole 1  ·  First Putt  ·  Par 2\" 340 24 600 64", lines);
        // The script prints the gui three times, so a single banner line means that it was gone by
        // the second print, 2.1 s later.
        Assert.Single(lines, l => l.StartsWith("gui label bannerText", StringComparison.Ordinal));
        Assert.Contains("gui texture helpBG 140 60 1000 680", lines);
        Assert.Contains("gui label helpText \"Screenshot to Pictures\" 190 586 400 34", lines);
    }

    [Theory]
    [InlineData("keydown right\nframes 30\nkeyup right")]
    [InlineData("down 640 400\nmove 790 400\nframes 30\nup 790 400")]
    public void OrbitSpeedFromTheSettingsFile_ScalesKeysAndDragAlike(string turn)
    {
        string data = Path.Combine(dir.Path, "fast");
        // The folder must exist before the file is written, and the file before the run that is to
        // use it.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"orbitSpeed\": 1.5 }");
        var state = Assert.Single(States(RunIn(data, StartHole + turn + "\nframes 1\nstate")));
        var c = Vector(state, "camera");
        // Half a second of turning at 60 degrees a second, times 1.5.
        Assert.Equal(45.0, Math.Atan2(-c[0], -c[2]) * 180 / Math.PI, 1);
    }

    /// <summary>
    /// Reads one named group of numbers from a state line: for camera,
    /// "camera=0.0000,1.0000,-1.3000" gives 0, 1 and -1.3. Single throws if the name is missing or
    /// appears twice, and the invariant culture keeps the decimal point working on any system
    /// language.
    /// </summary>
    private static double[] Vector(string state, string name)
    {
        var part = state.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal));
        return part[(name.Length + 1)..].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray();
    }
}
