/*
 * Turns the program's arguments into one Command record, which App.Run then switches on to pick
 * what to run. Parse looks at the first argument to choose a mode and hands that mode's parser a
 * private copy of the rest. Each mode parser walks its list with an ArgReader, checks values
 * through the shared Parse helpers, and tests rules that span several flags once the loop is over.
 * Bad input leaves as a UsageException, which App.Run prints before returning its usage exit code.
 * Nothing is kept between calls; the file system is looked at just to check the paths given.
 */
using System.Globalization;

namespace BrindleCup.Desktop.Cli;

/// <summary>A command line that could not be understood; the message says what was expected.</summary>
public sealed class UsageException : Exception
{
    /// <summary>
    /// App.Run prints this message after "brindlecup: " and catches no other exception type around
    /// Parse, so a mistake by the user has to be reported as this type to end in a clean usage
    /// error.
    /// </summary>
    public UsageException(string message)
        : base(message)
    {
    }
}

/// <summary>The parsed command line: which mode, and its settings.</summary>
public abstract record Command;

/// <summary>
/// Also carries the screenshot and play-course modes, which have no record of their own:
/// ScreenshotAfterFrames and CourseFile in the options tell them apart.
/// </summary>
public sealed record PlayCommand(DesktopOptions Options) : Command;

/// <summary>
/// DataDir is already resolved here, with the default filled in when the flag was absent. The four
/// ad flags all end up inside Ads, while a null Courses means no course folder was given.
/// </summary>
public sealed record HeadlessCommand(string ScriptPath, string DataDir, bool UnlockAll, BrindleCup.Desktop.Ads.HouseAdOptions Ads, string? Courses = null, int Fps = 60) : Command;

/// <summary>
/// Comes back from --help inside a mode as well as from the top level.
/// </summary>
public sealed record HelpCommand : Command;

public sealed record VersionCommand : Command;

/// <summary>Writes the game's icon as PNG (one size), ICO or ICNS (every size those need).</summary>
public sealed record IconCommand(string OutPath, int Size) : Command;

/// <summary>
/// ScriptsDir, BudgetSeconds and Frames come out of the parser non-null only when Solve is true. A
/// null Level, Budget or Frames means the flag was not given, which App.Run passes on as null.
/// </summary>
public sealed record CheckCoursesCommand(int? Level, bool Solve, string? Courses = null, string? ScriptsDir = null, double? BudgetSeconds = null, long? Frames = null) : Command;

/// <summary>Reads the command line. Every flag has a typed value and a range; anything else is a usage error.</summary>
public static class CommandLine
{
    /// <summary>The help text, naming this machine's default data folder.</summary>
    public static string Usage => UsageText.Replace("{DATA}", DefaultDataDir().Length > 0 ? DefaultDataDir() : "none here: no home folder, saves stay in memory", StringComparison.Ordinal);

    /// <summary>
    /// A plain raw string, not an interpolated one, so {DATA} stays literal until Usage replaces
    /// it. The ranges and defaults are typed in by hand: change a limit in the parsers below and
    /// this text has to change with it.
    /// </summary>
    private const string UsageText = """
        Usage:
          brindlecup [options]                       play
          brindlecup headless --script FILE [--data-dir DIR] [--unlock-all] [--no-ads] [--courses DIR]
                     [--ad-fill RATE] [--ad-latency S] [--ad-close S|manual] [--fps N]
                                                     run a script against the game with no window; ads
                                                     load at once and always fill unless these say otherwise;
                                                     cards close at once, after S seconds, or (manual) when
                                                     the script taps their control or presses back
                                                     frames are 1/N s long (default 60)
          brindlecup screenshot --out FILE.png [--scene NAME] [--stage N] [--overview] [--check-picture] [--size WxH] [--frames N] [options]
                                                     render N frames (default 30) and save the window as PNG;
                                                     a world's scene builds stage N (default 1); saved
                                                     progress is left alone unless --data-dir is given
          brindlecup check-courses [--level N] [--solve [--emit-scripts DIR] [--frames N] [--budget S]] [--courses DIR]
                                                     check the course files: they load, the ball rests on
                                                     each tee; --solve also finds a way round within par,
                                                     played through the controls, and replays it;
                                                     --emit-scripts writes DIR/level-NNN.txt for each;
                                                     --frames: frames of play a hole's search may
                                                     run (default 1500000 + 300000 a stroke of par);
                                                     --budget: also give up after S processor
                                                     seconds a hole
          brindlecup play-course FILE [--world NAME] [options]
                                                     play one course file of your own as a hole of world
                                                     NAME (Grass, Road, Beach, Snow, CartoonEnv; default from
                                                     the file name, else Grass); saving the file reloads it,
                                                     a mistake in it shows on screen; progress is not saved
          brindlecup icon --out FILE [--size N]      write the game's icon: FILE.png (N pixels, default 256),
                                                     FILE.ico or FILE.icns (all the sizes they hold)
          brindlecup --version                       print the version
          brindlecup --help                          show this text

        Options:
          --size WxH         window size in pixels (default 1280x800; 320..7680 x 240..4320)
          --fullscreen       start in full screen
          --data-dir DIR     folder for saved progress and the log file
                             (default: {DATA})
          --no-sound         play without sound
          --no-ads           the ad network never fills a request
          --ad-fill RATE     share of ad loads that fill, 0..1 (default 0.9)
          --ad-latency S     seconds an ad load takes, 0..60 (default 0.8)
          --unlock-all       open every level and environment (saved)
          --low-quality      smaller shadow map, no anti-aliasing: faster on weak machines
          --frame-times      print frame time figures when the window closes
          --level N          go straight to level N (1..100), open or not (saved as the level in play)
          --courses DIR      play course files from DIR: a file named like a built-in one (grass-03.course)
                             replaces that hole for this run (also for headless, screenshot, check-courses)
        """;

    /// <summary>
    /// The order of the tests matters: named modes come first, then the check that refuses an
    /// unknown word, and whatever is left is read as options for plain play.
    /// </summary>
    public static Command Parse(IReadOnlyList<string> args)
    {
        // The "or" patterns all belong to the "is", so the count check guards the three of them
        // and an empty command line falls through to play. "help" has no dash, so this must come
        // before the unknown command test.
        if (args.Count > 0 && args[0] is "--help" or "-h" or "help") return new HelpCommand();
        // ToList makes a copy the mode parser may change, as ArgReader inserts items into it and
        // ParsePlay removes one.
        if (args.Count > 0 && args[0] == "headless") return ParseHeadless(args.Skip(1).ToList());
        if (args.Count > 0 && args[0] == "screenshot") return ParsePlay(args.Skip(1).ToList(), screenshot: true);
        if (args.Count > 0 && args[0] == "check-courses") return ParseCheck(args.Skip(1).ToList());
        if (args.Count > 0 && args[0] == "play-course") return ParsePlay(args.Skip(1).ToList(), screenshot: false, playCourse: true);
        if (args.Count > 0 && args[0] == "icon") return ParseIcon(args.Skip(1).ToList());
        // Counts only when it stands alone. With more arguments after it, --version reaches
        // ParsePlay, which refuses it as an unknown option.
        if (args.Count == 1 && args[0] == "--version") return new VersionCommand();
        // Catches a mistyped mode, such as "headles", with a message that lists the modes. A stray
        // word further along is reported by Unknown instead.
        if (args.Count > 0 && !args[0].StartsWith('-')) throw new UsageException($"unknown command \"{args[0]}\" (expected headless, screenshot, check-courses, play-course, icon or an option; see --help)");
        return ParsePlay(args.ToList(), screenshot: false);
    }

    /// <summary>
    /// An empty result means there is no home folder to save in; Usage words its help text
    /// accordingly.
    /// </summary>
    public static string DefaultDataDir() => BrindleCup.Platform.Storage.SqliteStore.DefaultFolder();

    private static Command ParseCheck(List<string> args)
    {
        int? level = null;
        bool solve = false;
        string? courses = null;
        string? scripts = null;
        double? budget = null;
        long? frames = null;
        var reader = new ArgReader(args);
        // Each turn takes one flag, and the flag's own case takes its value. A case that forgot to
        // call Value would leave the value to be read as the next flag. When a flag is repeated,
        // the later one wins.
        while (reader.Next(out var flag))
        {
            switch (flag)
            {
                case "--level": level = ParseInt(flag, reader.Value(flag), 1, 100); break;
                case "--solve": solve = true; break;
                case "--courses": courses = ParseCoursesDir(flag, reader.Value(flag)); break;
                case "--emit-scripts": scripts = reader.Value(flag); break;
                // The upper limit is a day: 24 * 60 * 60 = 86400 seconds.
                case "--budget": budget = ParseDouble(flag, reader.Value(flag), 1, 24 * 60 * 60); break;
                // Read as an int and then widened to the long the command holds, so 2147483647 is
                // the largest count that can be asked for.
                case "--frames": frames = ParseInt(flag, reader.Value(flag), 1000, int.MaxValue); break;
                // Returns at once: flags before it have already been checked and can still fail,
                // those after it are not looked at.
                case "--help": return new HelpCommand();
                default: throw Unknown(flag, "check-courses");
            }
        }
        // Tested after the loop so that --solve may come before or after the flags that depend on
        // it.
        if ((scripts is not null || budget is not null || frames is not null) && !solve) throw new UsageException("check-courses: --emit-scripts, --frames and --budget need --solve");
        // The arguments go by position, and courses and scripts are both nullable strings, so
        // swapping them would still compile.
        return new CheckCoursesCommand(level, solve, courses, scripts, budget, frames);
    }

    private static Command ParseIcon(List<string> args)
    {
        string? outPath = null;
        int size = 256;
        var reader = new ArgReader(args);
        while (reader.Next(out var flag))
        {
            switch (flag)
            {
                case "--out": outPath = reader.Value(flag); break;
                case "--size": size = ParseInt(flag, reader.Value(flag), 16, 1024); break;
                case "--help": return new HelpCommand();
                default: throw Unknown(flag, "icon");
            }
        }
        if (outPath is null) throw new UsageException("icon needs --out FILE.png, FILE.ico or FILE.icns");
        // Lower-cased for the comparison only. "Icon.PNG" passes as .png, and the command gets the
        // path as it was typed.
        string ext = Path.GetExtension(outPath).ToLowerInvariant();
        if (ext is not (".png" or ".ico" or ".icns")) throw new UsageException($"--out: expected a file name ending in .png, .ico or .icns, got \"{outPath}\"");
        return new IconCommand(outPath, size);
    }

    private static Command ParseHeadless(List<string> args)
    {
        string? script = null;
        // Stays null until the end, so the default folder is worked out only if the flag was not
        // given.
        string? dataDir = null;
        string? courses = null;
        bool unlock = false;
        int fps = 60;
        // Headless ads answer at once and always fill, unless told otherwise; cards close by themselves.
        var ads = new BrindleCup.Desktop.Ads.HouseAdOptions { LoadSeconds = 0, FillRate = 1, AutoCloseSeconds = 0, CloseAfterSeconds = 0 };
        var reader = new ArgReader(args);
        while (reader.Next(out var flag))
        {
            switch (flag)
            {
                case "--script": script = ParsePath(flag, reader.Value(flag), "a file name"); break;
                case "--data-dir": dataDir = ParseDataDir(flag, reader.Value(flag)); break;
                case "--courses": courses = ParseCoursesDir(flag, reader.Value(flag)); break;
                case "--unlock-all": unlock = true; break;
                // "with" copies the record and changes one setting, so ad flags add up in whatever
                // order they come. NoFill beats FillRate, because the ad network tests it before
                // it draws a random number.
                case "--no-ads": ads = ads with { NoFill = true }; break;
                case "--ad-fill": ads = ads with { FillRate = ParseDouble(flag, reader.Value(flag), 0, 1) }; break;
                case "--ad-latency": ads = ads with { LoadSeconds = ParseDouble(flag, reader.Value(flag), 0, 60) }; break;
                case "--ad-close":
                {
                    // Read once into a local, since each call to Value moves the reader on.
                    // "manual" is matched exactly; other text has to be a number of seconds, so
                    // "Manual" is refused as not a number.
                    string value = reader.Value(flag);
                    // Manual: cards wait for the script, their control showing after the window's 3 s.
                    ads = value == "manual"
                        ? ads with { AutoCloseSeconds = null, CloseAfterSeconds = 3 }
                        : ads with { AutoCloseSeconds = ParseDouble(flag, value, 0, 600) };
                    break;
                }
                case "--fps": fps = ParseInt(flag, reader.Value(flag), 1, 1000); break;
                case "--help": return new HelpCommand();
                default: throw Unknown(flag, "headless");
            }
        }
        // The script is the one flag headless cannot do without; the rest have defaults.
        if (script is null) throw new UsageException("headless needs --script FILE");
        return new HeadlessCommand(script, dataDir ?? DefaultDataDir(), unlock, ads, courses, fps);
    }

    private static Command ParsePlay(List<string> args, bool screenshot, bool playCourse = false)
    {
        // These sizes and the frame count are the defaults the help text states.
        int width = 1280, height = 800, frames = 30;
        // Kept apart from the numbers so that an explicit --size 1280x800 can be told from the
        // default of the same size.
        bool sizeGiven = false;
        bool fullscreen = false, noSound = false, noAds = false, unlock = false, low = false, times = false, overview = false, checkPicture = false;
        // Built only to read the ad defaults from DesktopOptions, so play keeps them in one place.
        // The empty DataDir here is not used.
        var defaults = new DesktopOptions { DataDir = "" };
        double adFill = defaults.AdFill, adLatency = defaults.AdLatency;
        string? dataDir = null, outPath = null, scene = null, courses = null, courseFile = null, world = null;
        // The course file has no flag of its own, so it must come first. It is taken off the list
        // before the reader starts, which would otherwise refuse it as an unexpected argument.
        if (playCourse)
        {
            if (args.Count == 0 || args[0].StartsWith("--")) throw new UsageException("play-course needs a course FILE");
            courseFile = ParseCourseFile(args[0]);
            args.RemoveAt(0);
        }
        int? stage = null;
        int? level = null;
        var reader = new ArgReader(args);
        // The "when" guards tie a flag to its mode. Given in the wrong mode it matches no case and
        // drops to the default, so "--stage 3" in plain play is an unknown option.
        while (reader.Next(out var flag))
        {
            switch (flag)
            {
                case "--size": (width, height) = ParseSize(reader.Value(flag)); sizeGiven = true; break;
                case "--fullscreen": fullscreen = true; break;
                case "--data-dir": dataDir = ParseDataDir(flag, reader.Value(flag)); break;
                // Not taken by play-course, because App.Play replaces the folder's course source
                // with one holding just the given file.
                case "--courses" when !playCourse: courses = ParseCoursesDir(flag, reader.Value(flag)); break;
                case "--world" when playCourse: world = ParseWorld(flag, reader.Value(flag)); break;
                case "--no-sound": noSound = true; break;
                case "--no-ads": noAds = true; break;
                case "--ad-fill": adFill = ParseDouble(flag, reader.Value(flag), 0, 1); break;
                case "--ad-latency": adLatency = ParseDouble(flag, reader.Value(flag), 0, 60); break;
                case "--unlock-all": unlock = true; break;
                case "--low-quality": low = true; break;
                case "--frame-times": times = true; break;
                case "--level" when !screenshot && !playCourse: level = ParseInt(flag, reader.Value(flag), 1, 100); break;
                case "--help": return new HelpCommand();
                case "--out" when screenshot: outPath = ParsePath(flag, reader.Value(flag), "a file name"); break;
                case "--scene" when screenshot: scene = reader.Value(flag); break;
                case "--frames" when screenshot: frames = ParseInt(flag, reader.Value(flag), 1, 100_000); break;
                // A world has 20 stages, which is why --level runs to 100 over five worlds.
                case "--stage" when screenshot: stage = ParseInt(flag, reader.Value(flag), 1, 20); break;
                case "--overview" when screenshot: overview = true; break;
                case "--check-picture" when screenshot: checkPicture = true; break;
                // A null mode leaves the "for ..." part out of the message, as plain play has no
                // mode name.
                default: throw Unknown(flag, screenshot ? "screenshot" : playCourse ? "play-course" : null);
            }
        }
        if (screenshot)
        {
            if (outPath is null) throw new UsageException("screenshot needs --out FILE.png");
            if (!outPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new UsageException($"--out: expected a file name ending in .png, got \"{outPath}\"");
            // This match is case-sensitive, unlike --world: "grass" is refused where "Grass"
            // passes.
            if (scene is not null && !ScreenshotScenes.Contains(scene))
                throw new UsageException($"--scene: expected one of {string.Join(", ", ScreenshotScenes)}, got \"{scene}\"");
            // Leaving --scene out fails here too, since such a screenshot opens the menu, which is
            // not a world.
            if (overview && !BrindleCup.Game.Progress.EnvironmentScenes.Contains(scene ?? "")) throw new UsageException("--overview needs --scene with a world (Grass, Road, Beach, Snow or CartoonEnv)");
        }
        // An explicit --world wins over the file's name. Afterwards a course file always has a
        // world, and App.PlayCourseLevel needs that to find its level slot.
        if (courseFile is not null) world ??= WorldOfFile(courseFile);
        // The guards above let at most one of scene, world and level be set, so the chain in
        // FirstScene never has to choose between them. Integer division maps a level to its world:
        // 20 gives 19 / 20 + 1 = 1, 21 gives 2 and 100 gives 5. DataDirGiven is stored because
        // DataDir is filled either way, and App uses it to decide whether a screenshot touches the
        // real save. A screenshot quietly drops --fullscreen and runs without sound.
        var options = new DesktopOptions
        {
            Width = width,
            Height = height,
            SizeGiven = sizeGiven,
            Fullscreen = fullscreen && !screenshot,
            Hidden = screenshot,
            DataDir = dataDir ?? DefaultDataDir(),
            Sound = !noSound && !screenshot,
            Ads = !noAds,
            AdFill = adFill,
            AdLatency = adLatency,
            UnlockAll = unlock,
            FirstScene = scene ?? world ?? (level is { } n ? BrindleCup.Game.Progress.SceneOf((n - 1) / 20 + 1)! : "Menu"),
            Level = level,
            Stage = stage,
            Overview = overview,
            CheckPicture = checkPicture,
            DataDirGiven = dataDir is not null,
            ScreenshotAfterFrames = screenshot ? frames : null,
            ScreenshotPath = outPath,
            LowQuality = low,
            ReportFrameTimes = times,
            Courses = courses,
            CourseFile = courseFile,
        };
        return new PlayCommand(options);
    }

    /// <summary>Scenes a screenshot can open: the game's own and the host's test scenes.</summary>
    internal static readonly IReadOnlyList<string> ScreenshotScenes =
        [BrindleCup.Game.Progress.MenuScene, .. BrindleCup.Game.Progress.EnvironmentScenes, BrindleCup.Desktop.Raylib.TestCourseScene.Name, BrindleCup.Desktop.Raylib.MotionTestScene.Name];

    /// <summary>A path given on the command line: not empty, no NUL (no file system takes either).</summary>
    internal static string ParsePath(string flag, string text, string expected)
    {
        // Text of nothing but spaces is refused along with empty text, such as the value of
        // "--out=".
        if (string.IsNullOrWhiteSpace(text)) throw new UsageException($"{flag}: expected {expected}, got \"{text}\"");
        // Has its own message so that the NUL is not echoed to the terminal.
        if (text.Contains('\0')) throw new UsageException($"{flag}: expected {expected}, got a name with a NUL character");
        return text;
    }

    private static string ParseDataDir(string flag, string text)
    {
        ParsePath(flag, text, "a folder name");
        // A folder that does not exist yet is accepted; only an existing file of that name is
        // refused.
        if (File.Exists(text)) throw new UsageException($"{flag}: expected a folder, but \"{text}\" is a file");
        return text;
    }

    private static string ParseCoursesDir(string flag, string text)
    {
        ParsePath(flag, text, "a folder of course files");
        // Unlike the data folder, this one must exist already, so a mistyped name is reported here
        // instead of passing for a folder without courses.
        if (!Directory.Exists(text)) throw new UsageException($"{flag}: expected a folder of course files, but there is no folder \"{text}\"");
        return text;
    }

    private static string ParseCourseFile(string text)
    {
        ParsePath("play-course", text, "a course file");
        // File.Exists is false for a folder as well, so naming one gives this same message.
        if (!File.Exists(text)) throw new UsageException($"play-course: expected a course file, but there is no file \"{text}\"");
        return text;
    }

    /// <summary>
    /// Returns the list's own spelling, so "snow" becomes "Snow". App later looks the scene up with
    /// an exact match, which the typed text could fail.
    /// </summary>
    private static string ParseWorld(string flag, string text) =>
        BrindleCup.Game.Progress.EnvironmentScenes.FirstOrDefault(w => string.Equals(w, text, StringComparison.OrdinalIgnoreCase))
        ?? throw new UsageException($"{flag}: expected one of {string.Join(", ", BrindleCup.Game.Progress.EnvironmentScenes)}, got \"{text}\"");

    /// <summary>The world a file's name starts with ("snow-03.course", "snow-mine.course"), else Grass.</summary>
    internal static string WorldOfFile(string path)
    {
        // Folder names are cut off first, so "snow-holes/mine.course" does not count as Snow.
        string name = Path.GetFileName(path);
        // The hyphen is part of the match: "snow-03.course" gives Snow, but "snowy.course" matches
        // nothing and falls back to the first world.
        return BrindleCup.Game.Progress.EnvironmentScenes.FirstOrDefault(w => name.StartsWith(w + "-", StringComparison.OrdinalIgnoreCase))
            ?? BrindleCup.Game.Progress.EnvironmentScenes[0];
    }

    internal static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // NumberStyles.None takes digits alone, so signs, spaces and empty parts fail: "-640x480",
        // "640 x 480" and "x800" are refused. "1280x800x2" splits into three parts and fails on
        // the count.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new UsageException($"--size: expected WIDTHxHEIGHT such as 1280x800, got \"{text}\"");
        // Both ends of each range are allowed: 320x240 passes and 319x240 does not.
        if (w is < 320 or > 7680 || h is < 240 or > 4320)
            throw new UsageException($"--size: {w}x{h} is outside 320..7680 x 240..4320");
        return (w, h);
    }

    internal static double ParseDouble(string flag, string text, double min, double max)
    {
        // The invariant culture reads "0.5" alike on machines that write a decimal comma, and
        // "0,5" is refused. The finite test is needed because NaN is neither below min nor above
        // max and would slip through the range check.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new UsageException($"{flag}: expected a number, got \"{text}\"");
        if (v < min || v > max) throw new UsageException($"{flag}: {text} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    internal static int ParseInt(string flag, string text, int min, int max)
    {
        // A leading sign is allowed so that "-5" gets the range message and not "expected a whole
        // number". Text too large for an int, such as 3000000000, fails to parse and does get the
        // latter.
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new UsageException($"{flag}: expected a whole number, got \"{text}\"");
        if (v < min || v > max) throw new UsageException($"{flag}: {v} is outside {min}..{max}");
        return v;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the default
    /// case of each switch ends there.
    /// </summary>
    private static UsageException Unknown(string flag, string? mode) =>
        flag.StartsWith('-')
            ? new UsageException($"unknown option \"{flag}\"{(mode is null ? "" : $" for {mode}")} (see --help)")
            : new UsageException($"unexpected argument \"{flag}\" (see --help)");

    /// <summary>
    /// A cursor over the arguments: call Next for a flag, then Value at most once if that flag
    /// takes one.
    /// </summary>
    private sealed class ArgReader
    {
        /// <summary>
        /// Next inserts into this list, so the caller must hand over a copy it does not mind seeing
        /// changed.
        /// </summary>
        private readonly List<string> args;
        /// <summary>
        /// Position of the next unread argument; equal to the count once all are read.
        /// </summary>
        private int index;

        public ArgReader(List<string> args) => this.args = args;

        public bool Next(out string flag)
        {
            if (index >= args.Count)
            {
                flag = "";
                return false;
            }
            flag = args[index++];
            // --flag=value is the same as --flag value.
            int eq = flag.IndexOf('=');
            // IndexOf gives -1 without an equals sign, and eq > 2 asks for at least one character
            // of name, so "--=5" stays whole and ends as an unknown option.
            if (flag.StartsWith("--") && eq > 2)
            {
                // With "--size=640x480" first in the list, index is already 1, so "640x480" goes
                // in at 1 for Value to return and the flag becomes "--size". Only the first equals
                // sign splits: "--out=a=b.png" keeps "a=b.png". After a flag that takes no value,
                // as in "--solve=yes", the inserted "yes" is read as the next flag and refused.
                args.Insert(index, flag[(eq + 1)..]);
                flag = flag[..eq];
            }
            return true;
        }

        public string Value(string flag)
        {
            // A following "--" argument means the value was left out, so "--out --frames 5"
            // complains about --out and does not write to a file called "--frames". A single dash
            // is let through, which allows negative numbers to reach the range checks.
            if (index >= args.Count || args[index].StartsWith("--")) throw new UsageException($"{flag} needs a value");
            return args[index++];
        }
    }
}
