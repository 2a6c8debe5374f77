using System.Numerics;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Courses.Obstacles;

namespace BrindleCup.Desktop.Tools;

/// <summary>One stroke as a player would make it: a camera heading and a number of lit dots.</summary>
public readonly record struct Stroke(float Heading, int Strength)
{
    public override string ToString() => $"{Heading:0.#}deg x{Strength}";
}

/// <summary>Where a stroke left the ball.</summary>
public readonly record struct StrokeResult(bool Holed, bool OutOfBounds, Vector3 Rest, float CupDistance);

/// <summary>
/// Plays a course headless the way a player does (turn the camera, release a stroke, wait for the ball to
/// rest) and searches for a way round it. Designers use it through the command line to check that a hole
/// can be made within its par and that it asks for what it should.
/// </summary>
public sealed class CourseSolver : IDisposable
{
    private readonly HeadlessHost host;
    private readonly int level;
    private readonly CourseFile course;
    private readonly float[,] walk;
    private bool wentOut;

    public CourseSolver(int level, CourseSource? courses = null)
    {
        this.level = level;
        courses ??= CourseSource.BuiltIn;
        course = courses.Load(level);
        walk = WalkingDistances(course);
        host = new HeadlessHost(new MemoryStore());
        host.Engine.Log.AddListener(e => wentOut |= e.Text == "Out of bounds");
        GameScenes.Register(host.Engine, new GameOptions { Courses = courses });
        host.Engine.LoadSceneNow(Progress.MenuScene);
        host.Frame();
        host.Engine.Store.SetInt(Progress.Env, (level - 1) / 20 + 1);
        host.Engine.Store.SetInt(Progress.CurStage, (level - 1) % 20 + 1);
    }

    public int Level => level;

    /// <summary>Plays strokes from the tee in a freshly loaded level; stops at a hole-in.</summary>
    public (StrokeResult Last, int Strokes) Play(IReadOnlyList<Stroke> strokes)
    {
        Reload();
        StrokeResult last = new(false, false, BallPosition(), CupDistance(BallPosition()));
        for (int i = 0; i < strokes.Count; i++)
        {
            last = Shoot(strokes[i]);
            if (last.Holed) return (last, i + 1);
        }
        return (last, strokes.Count);
    }

    /// <summary>
    /// Searches for strokes that hole out: a beam over headings and strengths, keeping the distinct resting
    /// places with the shortest walk to the cup over the course's floor, so a dogleg round water is followed
    /// rather than a spot across the water that is nearer as the crow flies.
    /// </summary>
    public List<Stroke>? Solve(int maxStrokes, int beam = 3, float headingStep = 6f, int[]? strengths = null, Action<string>? progress = null)
    {
        strengths ??= new[] { 2, 3, 5, 7, 10, 13, 17, 22, 28 };
        var frontier = new List<(List<Stroke> Path, float Score, Vector3 At)> { (new List<Stroke>(), float.MaxValue, default) };
        for (int depth = 1; depth <= maxStrokes; depth++)
        {
            var next = new List<(List<Stroke> Path, float Score, Vector3 At)>();
            foreach (var (path, _, _) in frontier)
            {
                for (float h = -180f; h < 180f; h += headingStep)
                {
                    foreach (int s in strengths)
                    {
                        var tryPath = new List<Stroke>(path) { new(h, s) };
                        var (result, strokes) = Play(tryPath);
                        if (result.Holed) return tryPath.Take(strokes).ToList();
                        if (!result.OutOfBounds) next.Add((tryPath, WalkToCup(result.Rest), result.Rest));
                    }
                }
            }
            // Keep the best few distinct resting places: many strokes end in the same spot.
            frontier = next
                .OrderBy(n => n.Score)
                .DistinctBy(n => Spot(n.At))
                .Take(beam)
                .ToList();
            progress?.Invoke($"level {level}: after {depth} stroke(s) the best rest is a {frontier.FirstOrDefault().Score:0.00} walk from the cup");
            if (frontier.Count == 0) return null;
        }
        return null;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Walking distance (world units) from every floor cell's centre to the cup's, moving between floor cells
    /// side by side or corner to corner where both cells beside the corner have floor; infinite where no walk
    /// reaches. Heights are left out: a ramp is a longer walk only by a little.
    /// </summary>
    public static float[,] WalkingDistances(CourseFile course)
    {
        var d = new float[course.Columns, course.Rows];
        for (int c = 0; c < course.Columns; c++)
            for (int r = 0; r < course.Rows; r++)
                d[c, r] = float.PositiveInfinity;
        var queue = new PriorityQueue<(int C, int R), float>();
        d[course.Cup.Col, course.Cup.Row] = 0f;
        queue.Enqueue(course.Cup, 0f);
        float straight = course.Tile, diagonal = course.Tile * MathF.Sqrt(2f);
        // A tube's mouth is as near the cup as the far mouth it leads to.
        var tubes = course.Obstacles.OfType<Teleport>()
            .Select(t => (Mouth: ((int)MathF.Floor(t.X), (int)MathF.Floor(t.Z)), Exit: ((int)MathF.Floor(t.ToX), (int)MathF.Floor(t.ToZ))))
            .ToList();
        while (queue.TryDequeue(out var at, out float here))
        {
            if (here > d[at.C, at.R]) continue;
            foreach (var (mouth, exit) in tubes)
            {
                if (exit != at || here >= d[mouth.Item1, mouth.Item2]) continue;
                d[mouth.Item1, mouth.Item2] = here;
                queue.Enqueue(mouth, here);
            }
            for (int dc = -1; dc <= 1; dc++)
            {
                for (int dr = -1; dr <= 1; dr++)
                {
                    if (dc == 0 && dr == 0) continue;
                    int nc = at.C + dc, nr = at.R + dr;
                    if (!course.At(nc, nr).HasFloor) continue;
                    if (dc != 0 && dr != 0 && !(course.At(at.C + dc, at.R).HasFloor && course.At(at.C, at.R + dr).HasFloor)) continue;
                    float there = here + (dc != 0 && dr != 0 ? diagonal : straight);
                    if (there >= d[nc, nr]) continue;
                    d[nc, nr] = there;
                    queue.Enqueue((nc, nr), there);
                }
            }
        }
        return d;
    }

    /// <summary>How far a ball resting at a world position has to go to the cup, walking over the floor.</summary>
    private float WalkToCup(Vector3 rest)
    {
        // The course is built unturned, so the cup's cell centre fixes where every cell lies.
        var cup = CupPosition();
        float x = (rest.X - cup.X) / course.Tile + course.Cup.Col + 0.5f;
        float z = (rest.Z - cup.Z) / course.Tile + course.Cup.Row + 0.5f;
        int c = (int)MathF.Floor(x), r = (int)MathF.Floor(z);
        float climb = MathF.Abs(rest.Y - cup.Y) * 2f;
        float straight = new Vector2(rest.X - cup.X, rest.Z - cup.Z).Length();
        // Resting somewhere no walk reaches (on a wall top, a block): worse than anywhere on the course.
        if (c < 0 || r < 0 || c >= course.Columns || r >= course.Rows || float.IsPositiveInfinity(walk[c, r])) return straight + climb + 1000f;
        float offCentre = new Vector2(x - (c + 0.5f), z - (r + 0.5f)).Length() * course.Tile;
        return MathF.Max(straight, walk[c, r] - offCentre) + climb;
    }

    private static (int, int, int) Spot(Vector3 p) => ((int)MathF.Round(p.X * 20f), (int)MathF.Round(p.Y * 20f), (int)MathF.Round(p.Z * 20f));

    private void Reload()
    {
        // As every button that leaves a level does.
        host.Engine.Time.TimeScale = 1f;
        host.Engine.LoadSceneNow(Progress.SceneOf((level - 1) / 20 + 1)!);
        host.Frame();
    }

    private GameObject? BallObject => host.Engine.FindWithTag("ball");

    private Vector3 BallPosition() => BallObject?.Position ?? Vector3.Zero;

    private Vector3 CupPosition() => host.Engine.Find("Cup")?.Position ?? Vector3.Zero;

    private float CupDistance(Vector3 p)
    {
        var c = CupPosition();
        return new Vector2(p.X - c.X, p.Z - c.Z).Length() + MathF.Abs(p.Y - c.Y) * 2f;
    }

    private StrokeResult Shoot(Stroke stroke)
    {
        var engine = host.Engine;
        var cam = engine.Find("Main Camera");
        var ball = BallObject;
        if (cam is null || ball is null) return new StrokeResult(GameController.isRO, false, Vector3.Zero, 0);
        // Face the heading; the follow camera then places itself behind the ball.
        cam.Rotation = Transforms.FromYaw(stroke.Heading);
        host.Frame();
        var start = ball.Position;
        // A touch aims the stroke along the camera, as the stroke button's press does.
        host.Input.Down(640, 700);
        host.Input.Up(640, 700);
        Ball.ForceCo = stroke.Strength;
        Ball.hitDone = true;
        host.Frame();
        wentOut = false;
        for (int i = 0; i < 60 * 25; i++)
        {
            host.Frame();
            if (GameController.isRO || GameController.isgo || !GameObject.Exists(ball)) break;
            if (i > 5 && !Ball.betShot) break;
        }
        if (GameController.isRO) return new StrokeResult(true, false, CupPosition(), 0);
        // Checks of the stop still pending would freeze a stroke made at once; a player waits them out too.
        for (int i = 0; i < 90 && host.Engine.PendingDelayedCalls > 0; i++) host.Frame();
        bool oob = wentOut;
        var rest = GameObject.Exists(ball) ? ball!.Position : start;
        // The game lost the attempt: keep searching from here as if strokes remained.
        if (GameController.isgo)
        {
            GameController.isgo = false;
            engine.Time.TimeScale = 1f;
        }
        return new StrokeResult(false, oob, rest, CupDistance(rest));
    }
}
