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

    public static HeadlessScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(i + 1, line));
        }
        return new HeadlessScript(steps);
    }

    /// <summary>Runs a script file; returns the exit code (0, or 2 for a bad script).</summary>
    public static int RunFile(string path, string dataDir, bool unlockAll, TextWriter output, TextWriter error, BrindleCup.Desktop.Ads.HouseAdOptions? ads = null)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"{path}: cannot read the script: {e.Message}");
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
        return script.Run(dataDir, unlockAll, output, error, path, ads);
    }

    public int Run(string dataDir, bool unlockAll, TextWriter output, TextWriter error, string scriptName = "script", BrindleCup.Desktop.Ads.HouseAdOptions? adOptions = null)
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
        // The window's card handling: a card up takes the scripted pointer and back key, as it takes the mouse.
        BrindleCup.Desktop.Ads.AdCardGate? cards = null;
        using var host = new HeadlessHost(store, log, links, ads: new BrindleCup.Platform.Ads.AdServices(network, network),
            input: scripted => cards = new BrindleCup.Desktop.Ads.AdCardGate(scripted, network));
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
        GameScenes.Register(engine, new GameOptions { UnlockAll = unlockAll });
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

    private static Step ParseLine(int n, string line)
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
                int count = Int(n, cmd, a[0], "N", 0);
                return new Step((h, _) => h.RunFrames(count));
            }
            case "seconds":
            {
                Arity(1, "seconds S");
                double s = Number(n, cmd, a[0], "S");
                if (s < 0) throw new ScriptException(n, $"seconds: expected S >= 0, got {a[0]}");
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
            case "screen":
            {
                Arity(2, "screen W H");
                int w = Int(n, cmd, a[0], "W", 1), hgt = Int(n, cmd, a[1], "H", 1);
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
                return new Step((h, _) =>
                {
                    if (!h.Engine.Scenes.Contains(name))
                        throw new ScriptException(n, $"load: no scene called \"{name}\" (scenes: {string.Join(", ", h.Engine.Scenes.Names)})");
                    h.Engine.LoadScene(name);
                });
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
                throw new ScriptException(n, $"unknown command \"{cmd}\" (expected frames, seconds, down, move, up, tap, back, screen, set, load, dump, gui or state)");
        }
    }

    internal static string FormatGui(GuiCommand c)
    {
        string rect = $"{Num(c.Rect.X)} {Num(c.Rect.Y)} {Num(c.Rect.Width)} {Num(c.Rect.Height)}";
        return c.Kind switch
        {
            GuiCommandKind.Texture => $"gui texture {c.Source} {rect}",
            GuiCommandKind.Button => $"gui button {c.Source} {rect}",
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

    private static int Int(int n, string cmd, string text, string what, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, Inv, out int v) || v < min)
            throw new ScriptException(n, $"{cmd}: expected {what} to be a whole number >= {min}, got \"{text}\"");
        return v;
    }

    private static double Number(int n, string cmd, string text, string what)
    {
        if (!double.TryParse(text, NumberStyles.Float, Inv, out double v) || !double.IsFinite(v))
            throw new ScriptException(n, $"{cmd}: expected {what} to be a number, got \"{text}\"");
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
