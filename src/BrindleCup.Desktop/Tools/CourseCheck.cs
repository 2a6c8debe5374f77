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
/// rests on the tee, and with --solve searches for a way to hole out within par + 2.
/// </summary>
public static class CourseCheck
{
    /// <summary>
    /// Checks the holes; with <paramref name="ownFolder"/> only the holes that folder has a file for (the
    /// player's own), and names the files there that no hole would read.
    /// </summary>
    public static int Run(int? onlyLevel, bool solve, TextWriter output, TextWriter error, string? ownFolder = null)
    {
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
                using var solver = new CourseSolver(n, source);
                var way = solver.Solve(par + 2, progress: line => error.WriteLine(line));
                if (way is null)
                {
                    output.WriteLine($"level {n}: no way to hole out within {par + 2} strokes found ({course.Name}, par {par})");
                    failures++;
                }
                else
                {
                    output.WriteLine($"level {n}: holed in {way.Count} (par {par}): {string.Join(", ", way)}");
                }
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
