/*
 * Turns a spinner line into a flat bar that rotates about its own centre: Read converts the
 * settings, and Build draws the bar with its pin, then hands size and motion to a kinematic body.
 */
using System.Numerics;
using BrindleCup.Content.Meshes;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>A bar turning about a vertical axis: <c>obstacle spinner at X Z length L speed DEG [phase P] [height H]</c>, L cells long, DEG degrees a second.</summary>
public sealed record Spinner(int Line, float X, float Z, float Length, float Speed, float Phase, float Height) : Obstacle(Line, X, Z)
{
    public static readonly ObstacleKind Kind = new(
        "spinner",
        ObstacleKinds.Settings(("at", 2), ("length", 1), ("speed", 1), ("phase", 1), ("height", 1)),
        Read);

    private static Spinner Read(ObstacleLine line) =>
        new(line.Line, line.X, line.Z, line.Positive("length", 2f, "a length in cells"), line.Number("speed", 60f), line.Number("phase", 0f), line.Positive("height", 0f, "a height in levels", min: ObstacleLine.SmallestHeight));

    public override void Build(ObstacleSite site)
    {
        float h = site.Height(Height, site.Course.WallHeight);
        var size = new Vector3(Length * site.Tile, h, 0.06f);
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, size, site.Theme.Obstacle);
        // Starts at the bar's underside and ends 0.02 above its top; it is only drawn, as the
        // collider is the bar's box.
        mb.Cylinder(new Vector3(0, -h / 2f, 0), 0.03f, 0.03f, h + 0.02f, 12, site.Theme.ObstacleAlt);
        // The box is centred on its origin, so half its height plus 0.004 leaves a thin gap above
        // the floor. MovingBox takes this position as the motion's origin, so the part is placed
        // first.
        var bar = site.Part("Spinner", site.At + new Vector3(0, h / 2f + 0.004f, 0), mb, "spinner");
        ObstacleSite.MovingBox(bar, size, m =>
        {
            m.Axis = Vector3.UnitY;
            m.DegreesPerSecond = Speed;
            m.Phase = Phase;
        });
    }
}
