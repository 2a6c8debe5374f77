using System.Globalization;
using System.Reflection;
using System.Text;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;
using BrindleCup.Game;

namespace BrindleCup.Desktop.Cli;

/// <summary>A script line that cannot run; reported as "script:LINE: message".</summary>
public sealed class ScriptException : Exception
{
    public ScriptException(int line, string message)
        : base(message) => Line = line;

    public int Line { get; }
}

/// <summary>
/// Runs the real game on the headless host from a script of commands, printing what a player would
/// notice (scene starts, log lines, links, quitting) as it happens. The whole script is checked before
/// anything runs, so a typo never leaves a half-run script behind in the save file.
/// </summary>
public sealed class HeadlessScript
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private readonly List<Step> steps;

    private HeadlessScript(List<Step> steps) => this.steps = steps;

    /// <summary>Per-level statics printed by "state", as (class, field), where they exist.</summary>
    internal static readonly (Type Type, string Field)[] StateFields =
    {
        (typeof(GameController), "PAR"),
        (typeof(GameController), "BEST"),
        (typeof(GameController), "stars"),
        (typeof(GameController), "isRO"),
        (typeof(GameController), "isgo"),
        (typeof(Ball), "ForceCo"),
        (typeof(Ball), "hitDone"),
        (typeof(Ball), "powerDone"),
        (typeof(Ball), "betShot"),
        (typeof(Ball), "turn"),
    };

    // What a script may ask for. A script is written by hand or by a tool; anything beyond these is a
    // mistake (or /dev/zero), and finding it before the run beats a run that never ends or runs out of memory.

    /// <summary>Largest script file, in bytes.</summary>
    public const int MaxScriptBytes = 1 << 20;

    /// <summary>Longest script line, in characters.</summary>
    public const int MaxLineLength = 10_000;

    /// <summary>Longest wait one line may ask for: one simulated day.</summary>
    public const double MaxSeconds = 24 * 60 * 60;

    /// <summary>Most frames one line may ask for: one simulated day at the runner's 60 frames a second.</summary>
    public const int MaxFrames = (int)MaxSeconds * 60;

    /// <summary>Largest pointer coordinate, either sign, in device pixels.</summary>
    public const double MaxCoordinate = 100_000;

    /// <summary>Largest device screen side, in pixels.</summary>
    public const int MaxScreenSide = 16_384;

    /// <summary>
    /// Reads and checks a whole script: every line, and every scene a <c>load</c> names against
    /// <paramref name="scenes"/> (the game's scenes when null). Throws <see cref="ScriptException"/> for the
    /// first line that cannot run.
    /// </summary>
    public static HeadlessScript Parse(string text, IReadOnlyCollection<string>? scenes = null)
    {
        scenes ??= GameScenes.Names;
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaxLineLength)
                throw new ScriptException(i + 1, $"the line is {lines[i].Length} characters long; expected at most {MaxLineLength}");
            if (lines[i].Contains('\0'))
                throw new ScriptException(i + 1, "the line holds a NUL character; expected a text file");
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(i + 1, line, scenes));
        }
        return new HeadlessScript(steps);
    }

    /// <summary>
    /// Reads at most <see cref="MaxScriptBytes"/> of a script; null with <paramref name="problem"/> set when
    /// it is longer or unreadable. Reading as a stream takes pipes too (<c>--script &lt;(...)</c>).
    /// </summary>
    internal static string? ReadScript(string path, out string? problem)
    {
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, expected a script file";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            var buffer = new byte[MaxScriptBytes + 1];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            if (total > MaxScriptBytes)
            {
                problem = $"the script is larger than {MaxScriptBytes / (1 << 20)} MB";
                return null;
            }
            problem = null;
            return new UTF8Encoding(false).GetString(buffer, 0, total);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot read the script: {e.Message}";
            return null;
        }
    }

    /// <summary>Runs a script file; returns the exit code (0, or 2 for a bad script).</summary>
    public static int RunFile(string path, string dataDir, bool unlockAll, TextWriter output, TextWriter error, BrindleCup.Desktop.Ads.HouseAdOptions? ads = null, BrindleCup.Content.Courses.CourseSource? courses = null, int fps = 60)
    {
        string? text = ReadScript(path, out string? problem);
        if (text is null)
        {
            error.WriteLine($"{path}: {problem}");
            return 2;
        }
        HeadlessScript script;
        try
        {
            script = Parse(text);
        }
        catch (ScriptException e)
        {
            error.WriteLine($"script:{e.Line}: {e.Message} (in {path})");
            return 2;
        }
        return script.Run(dataDir, unlockAll, output, error, path, ads, courses, fps);
    }

    public int Run(string dataDir, bool unlockAll, TextWriter output, TextWriter error, string scriptName = "script", BrindleCup.Desktop.Ads.HouseAdOptions? adOptions = null, BrindleCup.Content.Courses.CourseSource? courses = null, int fps = 60)
    {
        var log = new Log();
        var gate = new object();
        void Print(string line)
        {
            lock (gate) output.WriteLine(line);
        }
        log.AddListener(e => Print($"log {Log.LevelName(e.Level)} {e.Text}"));
        using var logFile = LogFile.Attach(log, dataDir);
        var store = SqliteStore.Open(dataDir, log);
        var links = new RecordingLinkOpener();
        adOptions ??= new BrindleCup.Desktop.Ads.HouseAdOptions { LoadSeconds = 0, FillRate = 1, AutoCloseSeconds = 0, CloseAfterSeconds = 0 };
        using var network = new BrindleCup.Desktop.Ads.HouseAdNetwork(adOptions, log.Info);
        network.SdkCall += Print;
        var settings = BrindleCup.Platform.Settings.GameSettings.Load(dataDir, log);
        // The window's card handling: a card up takes the scripted pointer and back key, as it takes the mouse.
        BrindleCup.Desktop.Ads.AdCardGate? cards = null;
        using var host = new HeadlessHost(store, log, links, 1f / fps, new BrindleCup.Platform.Ads.AdServices(network, network),
            input: scripted => cards = new BrindleCup.Desktop.Ads.AdCardGate(scripted, network), settings: settings);
        host.BeforeFrame = dt =>
        {
            network.Advance(dt);
            // Reports that are due land before the frame, so a run repeats exactly.
            network.WaitIdle();
            return cards!.Frame(host.Engine.ScreenWidth, host.Engine.ScreenHeight);
        };
        var engine = host.Engine;
        engine.SceneLoaded += name => Print($"scene {name}");
        engine.App.LinkOpened += url => Print($"link {url}");
        engine.App.QuitRequested += () => Print("quit");
        GameScenes.Register(engine, new GameOptions { UnlockAll = unlockAll, Courses = courses });
        engine.LoadSceneNow(BrindleCup.Game.Progress.MenuScene);
        try
        {
            foreach (var step in steps)
            {
                if (engine.App.IsQuitting) break;
                try
                {
                    step.Run(host, Print);
                    // The card's control is drawn over everything the game drew.
                    if (step.ListsCard && cards!.CloseControlOnCanvas(engine.ScreenWidth, engine.ScreenHeight) is { } control)
                        Print(FormatGui(new GuiCommand(GuiCommandKind.Button, AdCloseSource, control, System.Numerics.Matrix4x4.Identity, null, null, "", ButtonLook.Normal)));
                }
                catch (ScriptException e)
                {
                    error.WriteLine($"script:{e.Line}: {e.Message} (in {scriptName})");
                    return 2;
                }
            }
        }
        finally
        {
            store.Flush();
            (store as IDisposable)?.Dispose();
        }
        return 0;
    }

    private static Step ParseLine(int n, string line, IReadOnlyCollection<string> scenes)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string cmd = parts[0];
        string[] a = parts.Skip(1).ToArray();

        void Arity(int count, string usage)
        {
            if (a.Length != count) throw new ScriptException(n, $"expected \"{usage}\", got \"{line}\"");
        }

        switch (cmd)
        {
            case "frames":
            {
                Arity(1, "frames N");
                int count = Int(n, cmd, a[0], "N", 0, MaxFrames);
                return new Step((h, _) => h.RunFrames(count));
            }
            case "seconds":
            {
                Arity(1, "seconds S");
                double s = Number(n, cmd, a[0], "S", 0, MaxSeconds);
                return new Step((h, _) => h.AdvanceSeconds(s));
            }
            case "down" or "move" or "up" or "tap":
            {
                Arity(2, $"{cmd} X Y");
                float x = (float)Number(n, cmd, a[0], "X"), y = (float)Number(n, cmd, a[1], "Y");
                return cmd switch
                {
                    "down" => new Step((h, _) => h.Input.Down(x, y)),
                    "move" => new Step((h, _) => h.Input.Move(x, y)),
                    "up" => new Step((h, _) => h.Input.Up(x, y)),
                    _ => new Step((h, _) => h.Tap(x, y)),
                };
            }
            case "back":
                Arity(0, "back");
                return new Step((h, _) => h.Input.Back());
            case "key" or "keydown" or "keyup":
            {
                Arity(1, $"{cmd} NAME");
                var key = Named(n, cmd, a[0], Keys, "NAME");
                return cmd switch
                {
                    "key" => new Step((h, _) => h.Input.Press(key)),
                    "keydown" => new Step((h, _) => h.Input.ControlDown(key)),
                    _ => new Step((h, _) => h.Input.ControlUp(key)),
                };
            }
            case "wheel":
            {
                Arity(1, "wheel N");
                float notches = (float)Number(n, cmd, a[0], "N");
                return new Step((h, _) => h.Input.Wheel(notches));
            }
            case "focus":
            {
                Arity(1, "focus on|off");
                if (a[0] is not ("on" or "off")) throw new ScriptException(n, $"focus: expected on or off, got \"{a[0]}\"");
                bool on = a[0] == "on";
                return new Step((h, _) => h.Input.SetFocus(on));
            }
            case "pad":
            {
                Arity(1, "pad NAME");
                var button = Named(n, cmd, a[0], PadButtons, "NAME");
                return new Step((h, _) => h.Input.Press(button));
            }
            case "padaxis":
            {
                Arity(2, "padaxis NAME VALUE");
                var axis = Named(n, cmd, a[0], PadAxes, "NAME");
                double v = Number(n, cmd, a[1], "VALUE");
                if (v is < -1 or > 1) throw new ScriptException(n, $"padaxis: expected VALUE from -1 to 1, got {a[1]}");
                return new Step((h, _) => h.Input.SetAxis(axis, (float)v));
            }
            case "screen":
            {
                Arity(2, "screen W H");
                int w = Int(n, cmd, a[0], "W", 1, MaxScreenSide), hgt = Int(n, cmd, a[1], "H", 1, MaxScreenSide);
                return new Step((h, _) => h.SetScreen(w, hgt));
            }
            case "set":
            {
                Arity(2, "set KEY VALUE");
                string key = a[0];
                if (!int.TryParse(a[1], NumberStyles.AllowLeadingSign, Inv, out int value))
                    throw new ScriptException(n, $"set: expected a 32-bit integer VALUE, got \"{a[1]}\"");
                return new Step((h, _) => h.Engine.Store.SetInt(key, value));
            }
            case "load":
            {
                Arity(1, "load NAME");
                string name = a[0];
                // Checked with the rest of the script: a bad name must stop the run before any line of it
                // has saved anything.
                if (!scenes.Contains(name))
                    throw new ScriptException(n, $"load: no scene called \"{name}\" (scenes: {string.Join(", ", scenes)})");
                return new Step((h, _) => h.Engine.LoadScene(name));
            }
            case "dump":
                Arity(0, "dump");
                return new Step((h, print) =>
                {
                    foreach (var kv in h.Engine.Store.Snapshot()) print($"store {kv.Key}={kv.Value.ToString(Inv)}");
                });
            case "gui":
                Arity(0, "gui");
                return new Step((h, print) =>
                {
                    foreach (var c in h.Engine.Gui.DrawList) print(FormatGui(c));
                }) { ListsCard = true };
            case "state":
                Arity(0, "state");
                return new Step((h, print) => print(FormatState(h.Engine)));
            default:
                throw new ScriptException(n, $"unknown command \"{cmd}\" (expected frames, seconds, down, move, up, tap, back, key, keydown, keyup, wheel, focus, pad, padaxis, screen, set, load, dump, gui or state)");
        }
    }

    internal static string FormatGui(GuiCommand c)
    {
        string rect = $"{Num(c.Rect.X)} {Num(c.Rect.Y)} {Num(c.Rect.Width)} {Num(c.Rect.Height)}";
        return c.Kind switch
        {
            GuiCommandKind.Texture => $"gui texture {c.Source} {rect}",
            GuiCommandKind.Button => $"gui button {c.Source} {rect}",
            GuiCommandKind.Highlight => $"gui highlight {c.Source} {rect}",
            _ => $"gui label {c.Source} \"{c.Text.Replace("\\", "\\\\").Replace("\"", "\\\"")}\" {rect}",
        };
    }

    internal static string FormatState(Engine engine)
    {
        var sb = new StringBuilder();
        sb.Append("state scene=").Append(engine.CurrentScene).Append(" timescale=").Append(F4(engine.Time.TimeScale));
        foreach (var (type, field) in StateFields)
        {
            var f = type.GetField(field, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic);
            if (f is null) continue;
            sb.Append(' ').Append(field).Append('=').Append(Value(f.GetValue(null)));
        }
        var ball = engine.FindWithTag("ball");
        sb.Append(" ball=").Append(ball is null ? "none" : Vec(ball.Position));
        var cam = engine.MainCamera?.GameObject ?? engine.Find("Main Camera");
        sb.Append(" camera=").Append(cam is null ? "none" : Vec(cam.Position));
        sb.Append(" zoom=").Append(F4(SmoothFollow.distance)).Append(',').Append(F4(SmoothFollow.height));
        return sb.ToString();
    }

    private static string Value(object? v) => v switch
    {
        bool b => b ? "true" : "false",
        float f => F4(f),
        double d => d.ToString("F4", Inv),
        IFormattable x => x.ToString(null, Inv),
        null => "none",
        _ => v.ToString() ?? "",
    };

    private static string Vec(System.Numerics.Vector3 v) => $"{F4(v.X)},{F4(v.Y)},{F4(v.Z)}";

    private static string F4(float f) => f.ToString("F4", Inv);

    private static string Num(float f) => f.ToString("0.####", Inv);

    /// <summary>Key names a script may press, and the keys they are.</summary>
    internal static readonly IReadOnlyDictionary<string, Platform.Input.Control> Keys = new Dictionary<string, Platform.Input.Control>
    {
        ["space"] = Platform.Input.Control.Space,
        ["enter"] = Platform.Input.Control.Enter,
        ["escape"] = Platform.Input.Control.Escape,
        ["left"] = Platform.Input.Control.Left,
        ["right"] = Platform.Input.Control.Right,
        ["up"] = Platform.Input.Control.Up,
        ["down"] = Platform.Input.Control.Down,
        ["a"] = Platform.Input.Control.A,
        ["d"] = Platform.Input.Control.D,
        ["w"] = Platform.Input.Control.W,
        ["s"] = Platform.Input.Control.S,
        ["p"] = Platform.Input.Control.P,
        ["c"] = Platform.Input.Control.C,
        ["tab"] = Platform.Input.Control.Tab,
        ["shift"] = Platform.Input.Control.Shift,
        ["f1"] = Platform.Input.Control.F1,
        ["f11"] = Platform.Input.Control.F11,
        ["f12"] = Platform.Input.Control.F12,
    };

    internal static readonly IReadOnlyDictionary<string, Platform.Input.Control> PadButtons = new Dictionary<string, Platform.Input.Control>
    {
        ["a"] = Platform.Input.Control.PadA,
        ["b"] = Platform.Input.Control.PadB,
        ["x"] = Platform.Input.Control.PadX,
        ["y"] = Platform.Input.Control.PadY,
        ["start"] = Platform.Input.Control.PadStart,
    };

    internal static readonly IReadOnlyDictionary<string, Platform.Input.PadAxis> PadAxes = new Dictionary<string, Platform.Input.PadAxis>
    {
        ["leftx"] = Platform.Input.PadAxis.LeftX,
        ["lefty"] = Platform.Input.PadAxis.LeftY,
        ["rightx"] = Platform.Input.PadAxis.RightX,
        ["righty"] = Platform.Input.PadAxis.RightY,
        ["lt"] = Platform.Input.PadAxis.LeftTrigger,
        ["rt"] = Platform.Input.PadAxis.RightTrigger,
    };

    private static T Named<T>(int n, string cmd, string text, IReadOnlyDictionary<string, T> names, string what)
    {
        if (names.TryGetValue(text, out var v)) return v;
        throw new ScriptException(n, $"{cmd}: expected {what} to be one of {string.Join(" ", names.Keys)}, got \"{text}\"");
    }

    // Every numeric argument goes through these two, each with a range: a command added later is bounded
    // and finite without having to remember it (the defaults fit a pointer coordinate and a frame count).

    private static int Int(int n, string cmd, string text, string what, int min, int max = MaxFrames)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out int v) || v < min || v > max)
            throw new ScriptException(n, $"{cmd}: expected {what} to be a whole number from {min} to {max}, got \"{text}\"");
        return v;
    }

    private static double Number(int n, string cmd, string text, string what, double min = -MaxCoordinate, double max = MaxCoordinate)
    {
        if (!double.TryParse(text, NumberStyles.Float, Inv, out double v) || !double.IsFinite(v) || v < min || v > max)
            throw new ScriptException(n, $"{cmd}: expected {what} to be a number from {min.ToString(Inv)} to {max.ToString(Inv)}, got \"{text}\"");
        return v;
    }

    /// <summary>The name "gui" lists an ad card's close (or skip) control under.</summary>
    public const string AdCloseSource = "adClose";

    private sealed record Step(Action<HeadlessHost, Action<string>> Run)
    {
        /// <summary>After the game's draw list, the ad card's control is listed too.</summary>
        public bool ListsCard { get; init; }
    }
}
