using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// A gate and its switch: <c>obstacle gate at X Z size W D switch SX SZ [height H]</c>. The gate, W × D cells,
/// bars the way (as high as the walls unless H levels are given) until the ball rolls over the switch at
/// SX SZ; then it sinks into the ground and stays open for the rest of the hole.
/// </summary>
public sealed record Gate(int Line, float X, float Z, float Width, float Depth, float SwitchX, float SwitchZ, float Height) : Obstacle(Line, X, Z)
{
    /// <summary>Radius of the switch's button, world units.</summary>
    public const float Button = 0.07f;

    public static readonly ObstacleKind Kind = new("gate", ObstacleKinds.Settings(("at", 2), ("size", 2), ("switch", 2), ("height", 1)), Read);

    private static Gate Read(ObstacleLine line)
    {
        var g = new Gate(line.Line, line.X, line.Z, line.Number("size", 1f, 0), line.Number("size", 0.3f, 1),
            line.Number("switch", float.NaN, 0), line.Number("switch", float.NaN, 1), line.Number("height", 0f));
        if (float.IsNaN(g.SwitchX)) throw line.Error("a gate needs \"switch X Z\", where the switch that opens it is");
        if (g.Width <= 0 || g.Depth <= 0) throw line.Error("size must be above 0 both ways");
        return g;
    }

    public override void Check(CourseFile course)
    {
        base.Check(course);
        ObstacleChecks.Area(course, this, ObstacleChecks.Rectangle(X, Z, Width, Depth));
        float r = Button / course.Tile;
        ObstacleChecks.Area(course, this with { X = SwitchX, Z = SwitchZ }, ObstacleChecks.Disc(SwitchX, SwitchZ, r));
        if (MathF.Abs(SwitchX - X) < Width / 2f + r && MathF.Abs(SwitchZ - Z) < Depth / 2f + r)
            throw new CourseFormatException(course.Source, Line, $"the gate's switch at {SwitchX} {SwitchZ} lies under the gate; expected it clear of the gate");
    }

    public override void Build(ObstacleSite site)
    {
        var theme = site.Theme;
        var size = Block.Size(site, Width, Depth, Height);
        var gb = new MeshBuilder();
        // Striped like a barrier, so it reads as something that opens.
        int stripes = Math.Max(2, (int)MathF.Round(size.X / 0.06f));
        for (int i = 0; i < stripes; i++)
        {
            float x0 = -size.X / 2f + size.X * i / stripes;
            gb.Box(new Vector3(x0 + size.X / stripes / 2f, 0, 0), new Vector3(size.X / stripes, size.Y, size.Z), i % 2 == 0 ? theme.Obstacle : theme.ObstacleAlt, bottom: false);
        }
        var gate = site.Part("Gate", site.At + new Vector3(0, size.Y / 2f, 0), gb, "gate");
        ObstacleSite.MovingBox(gate, size, motion: null);

        var switchCell = site.Course.At((int)MathF.Floor(SwitchX), (int)MathF.Floor(SwitchZ));
        var at = new Vector3(SwitchX * site.Tile, switchCell.Level * site.Course.Step, SwitchZ * site.Tile);
        var plate = new MeshBuilder();
        plate.Disc(new Vector3(0, FeatureParts.Marking, 0), Button + 0.015f, 24, MeshBuilder.Shade(theme.ObstacleAlt, 0.55f));
        var pad = site.Part("Gate switch", at, plate, "switch plate");
        var bb = new MeshBuilder();
        bb.Cylinder(Vector3.Zero, Button, Button * 0.9f, 0.008f, 24, theme.Obstacle, true, new Color(255, 214, 40));
        var button = site.Part("Switch button", at, bb, "switch button");
        FeatureParts.Trigger(pad, new Vector3(Button * 1.6f, 0.02f, Button * 1.6f), new Vector3(0, 0.01f, 0));
        pad.AddComponent<Game.GateSwitch>(s =>
        {
            s.Gate = gate;
            s.Button = button;
            s.Sink = size.Y + 0.01f;
        });
    }
}
