using System.Numerics;
using BrindleCup.Content.Scenes;
using BrindleCup.Content.Courses;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Tools;

/// <summary>
/// "brindlecup check-courses": loads every course file (or one), builds it in its scene, checks the ball
/// rests on the tee, and with --solve searches for a way to hole out within par played through the
/// controls, then replays the script of it with the headless runner and checks the replay agrees.
/// </summary>
public static class CourseCheck
{
    /// <summary>What a script's comment line before the expected "state" lines starts with.</summary>
    public const string ExpectPrefix = "# expect ";

    /// <summary>
    /// How many frames of play the search of one hole may run before it gives up, unless told otherwise: a
    /// count rather than a time, so a hole gets the same search on every machine. Every try is played from
    /// the tee, so a long hole's search costs more than its par alone says, and a short hole that needs the
    /// fine search still gets room for it: a par-2 hole gets 2.1 million frames, a par-9 hole 4.2 million
    /// (about six minutes of processor time on ours).
    /// </summary>
    public static long SolveFrames(int par) => 1_500_000 + 300_000L * par;

    /// <summary>
    /// Checks the holes; with <paramref name="ownFolder"/> only the holes that folder has a file for (the
    /// player's own), and names the files there that no hole would read. With <paramref name="scriptsDir"/>
    /// every answer found is written there as a headless script.
    /// </summary>
    public static int Run(int? onlyLevel, bool solve, TextWriter output, TextWriter error, string? ownFolder = null, string? scriptsDir = null, TimeSpan? budget = null, long? frames = null)
    {
        if (scriptsDir is not null) Directory.CreateDirectory(scriptsDir);
        int failures = 0;
        var source = ownFolder is null ? CourseSource.BuiltIn : new CourseSource { Overlay = ownFolder };
        var levels = onlyLevel is { } l ? new[] { l } : Enumerable.Range(1, Progress.Levels).ToArray();
        if (ownFolder is not null && onlyLevel is null)
        {
            levels = levels.Where(n => File.Exists(Path.Combine(ownFolder, CourseLibrary.FileName(n)))).ToArray();
            var names = Enumerable.Range(1, Progress.Levels).Select(CourseLibrary.FileName).ToHashSet(StringComparer.Ordinal);
            foreach (var stray in Directory.GetFiles(ownFolder, "*.course").Select(Path.GetFileName).Order(StringComparer.Ordinal))
                if (!names.Contains(stray!)) output.WriteLine($"{stray}: no hole has this name (grass-01.course … cartoonenv-20.course); play it with play-course");
            if (levels.Length == 0) output.WriteLine($"{ownFolder}: no course file named like a hole");
        }
        foreach (int n in levels)
        {
            string path = source.PathOf(n);
            if (!File.Exists(path))
            {
                output.WriteLine($"level {n}: missing {CourseLibrary.FileName(n)}");
                failures++;
                continue;
            }
            try
            {
                var course = CourseFile.Load(path);
                int par = Progress.ParTable[n - 1];
                if (course.Par is { } p && p != par) throw new InvalidOperationException($"{path}: par {p} differs from the par table's {par}");
                string? rest = CheckTee(n, source);
                if (rest is not null)
                {
                    output.WriteLine($"level {n}: {rest}");
                    failures++;
                    continue;
                }
                if (!solve)
                {
                    output.WriteLine($"level {n}: ok ({course.Name}, par {par})");
                    continue;
                }
                var solver = new CourseSolver(n, source);
                long allowedFrames = frames ?? SolveFrames(par);
                var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
                var way = solver.Solve(par, allowedFrames, budget, progress: line => error.WriteLine(line));
                cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
                error.WriteLine($"level {n}: {solver.Plays} plays, {solver.StrokesPlayed} strokes, {solver.FramesRun} frames ({solver.MeterFrames} waiting for the meter), {cpu.TotalSeconds:0.0} s of processor time");
                if (way is null)
                {
                    output.WriteLine($"level {n}: no way to hole out within par {par} found{(solver.OutOfFrames ? $" in {allowedFrames} frames" : solver.OutOfTime ? $" in {budget!.Value.TotalSeconds:0} s of processor time" : "")} ({course.Name})");
                    failures++;
                    continue;
                }
                string script = way.Script + string.Concat(way.States.Select(st => ExpectPrefix + st + "\n"));
                string? miss = Replay(script, way.States, source);
                if (scriptsDir is not null) File.WriteAllText(Path.Combine(scriptsDir, ScriptName(n)), script);
                if (miss is not null) failures++;
                output.WriteLine($"level {n}: holed in {way.Strokes} (par {par}) replay {(miss is null ? "ok" : "MISS")}: {string.Join(", ", way.Path)}");
                if (miss is not null) error.WriteLine($"level {n}: {miss}");
            }
            catch (CourseFormatException e)
            {
                output.WriteLine($"level {n}: {e.Message}");
                failures++;
            }
            catch (InvalidOperationException e)
            {
                output.WriteLine($"level {n}: {e.Message}");
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The file an answer's script is written to: level-007.txt for level 7.</summary>
    public static string ScriptName(int level) => $"level-{level:000}.txt";

    /// <summary>
    /// Runs an answer's script with the headless runner on a fresh data folder; null when every "state" line
    /// it prints is the one the solver saw and the last shows the hole made, else what differs.
    /// </summary>
    public static string? Replay(string script, IReadOnlyList<string> expected, CourseSource? courses = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brindlecup-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int code = BrindleCup.Desktop.Cli.HeadlessScript.Parse(script).Run(dir, false, output, errors, courses: courses);
            if (code != 0) return $"the replay stopped: {errors.ToString().Trim()}";
            var states = output.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("state ", StringComparison.Ordinal)).ToList();
            for (int i = 0; i < Math.Max(states.Count, expected.Count); i++)
            {
                string got = i < states.Count ? states[i] : "(none)", want = i < expected.Count ? expected[i] : "(none)";
                if (got != want) return $"replay state {i + 1} differs:\n  solver {want}\n  replay {got}";
            }
            return states.Count > 0 && states[^1].Contains(" isRO=true", StringComparison.Ordinal) ? null : "the replay did not hole out";
        }
        finally
        {
            try
            {
                if (Directory.Exists(dir)) Directory.Delete(dir, true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }

    private static string? CheckTee(int n, CourseSource source)
    {
        var log = new Log();
        var errors = new List<string>();
        log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error) errors.Add(e.Text);
        });
        using var host = new HeadlessHost(new MemoryStore(), log);
        GameScenes.Register(host.Engine, new GameOptions { Courses = source });
        host.Engine.LoadSceneNow(Progress.MenuScene);
        host.Frame();
        host.Engine.Store.SetInt(Progress.Env, (n - 1) / 20 + 1);
        host.Engine.Store.SetInt(Progress.CurStage, (n - 1) % 20 + 1);
        host.Engine.LoadSceneNow(Progress.SceneOf((n - 1) / 20 + 1)!);
        host.Frame();
        if (errors.Count > 0) return errors[0];
        var ball = host.Engine.FindWithTag("ball");
        if (ball is null) return "no ball in the scene";
        var placed = ball.Position;
        var body = ball.GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = false;
        host.AdvanceSeconds(1.0);
        float moved = Vector3.Distance(placed, ball.Position);
        return moved < 0.01f ? null : $"the ball does not rest on its tee: it moved {moved:0.000} from {placed}";
    }
}
