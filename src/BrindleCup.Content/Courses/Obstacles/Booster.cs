using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A booster pad: <c>obstacle booster at X Z heading DEG [speed S] [size W D]</c>, W × D cells (1 × 1 unless
/// given) turned to DEG (0 up the map, 90 to the right); a moving ball that rolls over it leaves along DEG
/// at S world units a second (default 3) at least.
/// </summary>
public sealed record Booster(int Line, float X, float Z, float Heading, float Speed, float Width, float Depth) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new("booster", ObstacleKinds.Settings(("at", 2), ("heading", 1), ("speed", 1), ("size", 2)), Read);

    private static Booster Read(ObstacleLine line)
    {
        var b = new Booster(line.Line, line.X, line.Z, line.Number("heading", float.NaN), line.Number("speed", 3f), line.Number("size", 1f, 0), line.Number("size", 1f, 1));
        if (float.IsNaN(b.Heading)) throw line.Error("a booster needs \"heading DEG\", the way it drives the ball");
        if (b.Speed < 0.5f || b.Speed > 10f) throw line.Error($"speed: expected 0.5..10 world units a second, got {b.Speed}");
        if (b.Width <= 0 || b.Depth <= 0) throw line.Error("size must be above 0 both ways");
        return b;
    }

    public override void Check(CourseFile course)
    {
        base.Check(course);
        ObstacleChecks.Area(course, this, ObstacleChecks.Turned(X, Z, Width, Depth, Heading));
    }

    public override void Build(ObstacleSite site)
    {
        float w = Width * site.Tile, d = Depth * site.Tile;
        var mb = new MeshBuilder();
        mb.FlatQuad(new Vector3(0, FeatureParts.Marking, 0), w / 2f, d / 2f, 0f, MeshBuilder.Shade(site.Theme.Obstacle, 0.75f));
        FeatureParts.Chevrons(mb, w, d, FeatureParts.Marking * 2f, new Color(255, 236, 120));
        var pad = site.Part("Booster", site.At, mb, "booster");
        pad.LocalRotation = FeatureParts.Turn(Heading);
        // Shallow: only a ball on the pad (centre a radius up) reaches into it.
        FeatureParts.Trigger(pad, new Vector3(w, 0.03f, d), new Vector3(0, 0.015f, 0));
        var dir = FeatureParts.Direction(Heading);
        pad.AddComponent<Game.BoostPad>(b =>
        {
            b.Direction = dir;
            b.Speed = Speed;
        });
    }
}
