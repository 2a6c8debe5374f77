using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Physics;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Support;

/// <summary>Notes every trigger a test ball touches, by name and tag, and where it first touched it.</summary>
public sealed class TriggerProbe : Component
{
    public List<(string Name, string Tag, Vector3 At)> Touched { get; } = new();

    public bool TouchedHole => Touched.Any(t => t.Name == "Hole");

    public bool TouchedOutOfBounds => Touched.Any(t => t.Tag == "oob");

    /// <summary>Names and tags of the triggers the ball is in, gathered since the test last cleared it.</summary>
    public HashSet<string> InNow { get; } = new();

    protected override void OnTrigger(Collider other)
    {
        if (!other.IsTrigger) return;
        InNow.Add(other.GameObject.Name);
        InNow.Add(other.GameObject.Tag);
        if (Touched.Any(t => t.Name == other.GameObject.Name && t.Tag == other.GameObject.Tag)) return;
        Touched.Add((other.GameObject.Name, other.GameObject.Tag, GameObject.Position));
    }
}

/// <summary>
/// A course fixture built on the headless host with a bare ball: no game rules, so a test sees exactly
/// which volumes and surfaces the course's geometry lets the ball reach. Positions are in the course's own
/// space (map cells times the tile, levels times the step).
/// </summary>
public sealed class CoursePlayground : IDisposable
{
    private readonly GameHost game = new();

    public CoursePlayground(string text)
    {
        Course = CourseFile.Parse(text, "fixture.course");
        Root = game.Engine.CreateObject("course");
        CourseBuilder.Build(Root, Course, Theme.Grass, seed: 1);
        game.Host.Frame();
    }

    public CourseFile Course { get; }

    public GameObject Root { get; }

    public Engine Engine => game.Engine;

    /// <summary>The point above a cell's floor where a resting ball's centre is, or at a height given in world units.</summary>
    public Vector3 Above(float col, float row, float? y = null)
    {
        int c = Math.Clamp((int)col, 0, Course.Columns - 1), r = Math.Clamp((int)row, 0, Course.Rows - 1);
        return new Vector3(col * Course.Tile, y ?? Course.At(c, r).Level * Course.Step + CourseBuilder.BallRadius, row * Course.Tile);
    }

    /// <summary>Sets a ball off from <paramref name="at"/> and follows it for the given time; tagged "ball", course features act on it.</summary>
    public Flight Launch(Vector3 at, Vector3 velocity, double seconds = 3.0, string? tag = null)
    {
        var ball = game.Engine.CreateObject("Test ball", Root);
        if (tag is not null) ball.Tag = tag;
        ball.LocalPosition = at;
        ball.AddComponent<Rigidbody>(r => r.Mass = 1f);
        ball.AddComponent<SphereCollider>(c =>
        {
            c.Radius = CourseBuilder.BallRadius;
            c.Material = SurfaceMaterial.Ball;
        });
        var probe = ball.AddComponent<TriggerProbe>();
        game.Host.Frame();
        ball.GetComponent<Rigidbody>()!.Velocity = velocity;
        var path = new List<Vector3>();
        int frames = (int)Math.Ceiling(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            probe.InNow.Clear();
            game.Host.Frame();
            path.Add(ball.LocalPosition);
        }
        var flight = new Flight(probe.Touched.ToList(), path, ball.GetComponent<Rigidbody>()!.Speed, probe.InNow.ToHashSet());
        game.Engine.DestroyImmediate(ball);
        return flight;
    }

    public void Dispose() => game.Dispose();
}

/// <summary>
/// What a launched ball met: the triggers in the order touched, its path (course space), its final speed and
/// the names and tags of the triggers it was still in during the last frame.
/// </summary>
public sealed record Flight(IReadOnlyList<(string Name, string Tag, Vector3 At)> Touched, IReadOnlyList<Vector3> Path, float FinalSpeed, IReadOnlySet<string> EndsIn)
{
    public bool EndsOutOfBounds => EndsIn.Contains("oob");

    public bool TouchedHole => Touched.Any(t => t.Name == "Hole");

    public bool TouchedOutOfBounds => Touched.Any(t => t.Tag == "oob");

    public Vector3 End => Path[^1];

    public override string ToString() =>
        $"touched [{string.Join(", ", Touched.Select(t => $"{t.Name}/{t.Tag} at {t.At}"))}], ended at {End} moving {FinalSpeed:0.00}{(EndsOutOfBounds ? " out of bounds" : "")}";
}
