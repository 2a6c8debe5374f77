using System.Numerics;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Courses.Obstacles;

namespace BrindleCup.Desktop.Tools;

/// <summary>
/// One stroke as a player makes it: the camera turned to a heading (degrees clockwise from the view the hole
/// starts with) and the stroke released when the meter shows a number of lit dots.
/// </summary>
public readonly record struct Stroke(float Heading, int Strength)
{
    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Heading:0.#}deg x{Strength}");
}

/// <summary>Where a stroke left the ball.</summary>
public readonly record struct StrokeResult(bool Holed, bool OutOfBounds, Vector3 Rest, float CupDistance);

/// <summary>A hole played through: the last stroke's result, strokes counted, and how to replay it.</summary>
public sealed record PlayedHole(StrokeResult Last, int Strokes, IReadOnlyList<Stroke> Path, IReadOnlyList<string> States, string Script, bool Lost, float StartHeading);

/// <summary>
/// Searches for a way round a course played as a player plays it (<see cref="HolePlayer"/>): every try
/// opens the hole afresh and makes its strokes through the real controls. Designers use it through the
/// command line to check that a hole can be made within its par and that it asks for what it should.
/// </summary>
public sealed class CourseSolver
{
    private readonly int level;
    private readonly CourseFile course;
    private readonly float[,] walk;
    private Vector3 cup;
    private Vector3 tee;
    private float startHeading;
    private TimeSpan giveUpAt = TimeSpan.MaxValue;
    private long giveUpAfterFrames = long.MaxValue;

    private static TimeSpan ProcessorTime => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    private readonly CourseSource courses;

    public CourseSolver(int level, CourseSource? courses = null)
    {
        this.level = level;
        this.courses = courses ?? CourseSource.BuiltIn;
        course = this.courses.Load(level);
        walk = WalkingDistances(course);
    }

    public int Level => level;

    /// <summary>Holes opened, strokes made and frames run so far, and of those frames how many waited for the meter.</summary>
    public int Plays { get; private set; }

    public int StrokesPlayed { get; private set; }

    public long FramesRun { get; private set; }

    public long MeterFrames { get; private set; }

    /// <summary>Plays strokes from the tee in a freshly opened hole; stops at a hole-in or a lost attempt.</summary>
    public PlayedHole Play(IReadOnlyList<Stroke> strokes, float frameTime = HeadlessHost.DefaultFrameTime)
    {
        using var player = new HolePlayer(level, courses, frameTime);
        cup = player.CupPosition;
        if (strokes.Count == 0) tee = player.BallPosition;
        bool oob = false;
        var made = new List<Stroke>();
        foreach (var s in strokes)
        {
            if (player.Holed || player.Lost) break;
            oob = player.Stroke(s);
            made.Add(s);
            // A ball that never settles (caught by a moving obstacle) is no place to play on from.
            if (!player.Ready && !player.Holed && !player.Lost)
            {
                oob = true;
                break;
            }
        }
        Plays++;
        StrokesPlayed += made.Count;
        FramesRun += player.FramesRun;
        MeterFrames += made.Sum(m => (m.Strength - 1) * 12);
        var rest = player.BallPosition;
        var last = new StrokeResult(player.Holed, oob, rest, player.Holed ? 0f : CupDistance(rest));
        return new PlayedHole(last, player.Turn, made, player.States.ToArray(), player.Script, player.Lost, player.StartHeading);
    }

    /// <summary>
    /// Searches for strokes that hole out within a number of strokes: first a coarse search, then a finer one
    /// for holes the coarse one cannot make (see <see cref="Search"/>). It gives up once it has run
    /// <paramref name="frameBudget"/> frames of play, or used <paramref name="timeBudget"/> of processor time
    /// if one is given. Frames are the budget to rely on: the same search stops at the same try on every
    /// machine, however busy, so a run over all the holes gives the same answers wherever it runs.
    /// </summary>
    public PlayedHole? Solve(int maxStrokes, long frameBudget, TimeSpan? timeBudget = null, Action<string>? progress = null)
    {
        var opening = Play(Array.Empty<Stroke>());
        startHeading = opening.StartHeading;
        giveUpAfterFrames = FramesRun + frameBudget;
        giveUpAt = timeBudget is { } t ? ProcessorTime + t : TimeSpan.MaxValue;
        return Search(maxStrokes, 2, 15f, new[] { 4, 8, 12, 17, 22, 28 }, progress)
            ?? Search(maxStrokes, 3, 6f, new[] { 2, 3, 5, 7, 10, 13, 17, 22, 28 }, progress);
    }

    /// <summary>Whether the last search stopped because its frames of play ran out.</summary>
    public bool OutOfFrames { get; private set; }

    /// <summary>Whether the last search stopped because its processor time ran out.</summary>
    public bool OutOfTime { get; private set; }

    /// <summary>
    /// A beam over headings and strengths, keeping the distinct resting places with the shortest walk to the
    /// cup over the course's floor, so a dogleg round water is followed rather than a spot across the water
    /// that is nearer as the crow flies. From every resting place the headings nearest the cup's direction
    /// are tried first, finely round it, and the search ends at the first stroke that holes out.
    /// </summary>
    public PlayedHole? Search(int maxStrokes, int beam, float headingStep, int[] strengths, Action<string>? progress = null)
    {
        var frontier = new List<(List<Stroke> Path, float Score, Vector3 At)> { (new List<Stroke>(), float.MaxValue, tee) };
        for (int depth = 1; depth <= maxStrokes; depth++)
        {
            var next = new List<(List<Stroke> Path, float Score, Vector3 At)>();
            foreach (var (path, _, at) in frontier)
            {
                foreach (var stroke in Candidates(at, headingStep, strengths))
                {
                    OutOfFrames = FramesRun > giveUpAfterFrames;
                    OutOfTime = !OutOfFrames && ProcessorTime > giveUpAt;
                    if (OutOfFrames || OutOfTime) return null;
                    var tryPath = new List<Stroke>(path) { stroke };
                    var played = Play(tryPath);
                    if (played.Last.Holed) return played;
                    if (!played.Last.OutOfBounds && !played.Lost && played.Strokes == tryPath.Count) next.Add((tryPath, WalkToCup(played.Last.Rest), played.Last.Rest));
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

    /// <summary>Strokes to try from a resting place: a fan round the cup's direction first, then the grid nearest it first.</summary>
    private IEnumerable<Stroke> Candidates(Vector3 at, float headingStep, int[] strengths)
    {
        float toCup = MathF.Atan2(cup.X - at.X, cup.Z - at.Z) * 180f / MathF.PI - startHeading;
        var headings = new List<float>();
        foreach (float d in new[] { 0f, -1.5f, 1.5f, -3f, 3f, -5f, 5f })
            headings.Add(MathF.Round(HolePlayer.Signed(toCup + d), 1));
        var grid = new List<float>();
        for (float h = -180f + headingStep; h <= 180f; h += headingStep) grid.Add(h);
        headings.AddRange(grid.OrderBy(h => MathF.Abs(HolePlayer.Signed(h - toCup))));
        foreach (float h in headings.Distinct())
            foreach (int s in strengths)
                yield return new Stroke(h, s);
    }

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

    private float CupDistance(Vector3 p) => new Vector2(p.X - cup.X, p.Z - cup.Z).Length() + MathF.Abs(p.Y - cup.Y) * 2f;
}
