using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// Windmill blades sweeping across the fairway: <c>obstacle windmill at X Z length L speed DEG blades N [phase P]</c>.
/// The solid tower behind them has a door under the hub that a ball timing the blades rolls through.
/// </summary>
public sealed record Windmill(int Line, float X, float Z, float Length, float Speed, int Blades, float Phase) : Obstacle(Line, X, Z)
{
    /// <summary>Width and height of the way through the tower, under its hub: room for the ball and a little.</summary>
    public static readonly Vector2 Door = new(0.16f, 0.15f);

    public static readonly ObstacleKind Kind = new(
        "windmill",
        ObstacleKinds.Settings(("at", 2), ("length", 1), ("speed", 1), ("blades", 1), ("phase", 1)),
        Read);

    private static Windmill Read(ObstacleLine line) =>
        new(line.Line, line.X, line.Z, line.Positive("length", 2f, "a length in cells"), line.Number("speed", 60f), line.Whole("blades", 4, 2, 8), line.Number("phase", 0f));

    public override void Build(ObstacleSite site)
    {
        var theme = site.Theme;
        float blade = Length * site.Tile;
        float hubHeight = blade + 0.012f;
        // The tower stands behind the blades, out of the ball's way.
        var tb = new MeshBuilder();
        tb.Cylinder(new Vector3(0, 0, 0.1f), blade * 0.45f, blade * 0.3f, hubHeight + blade * 0.4f, 8, theme.ObstacleAlt);
        tb.Cylinder(new Vector3(0, hubHeight + blade * 0.4f, 0.1f), blade * 0.36f, 0f, blade * 0.35f, 8, theme.Obstacle);
        // The tower is solid but for its door under the hub: a ball that times the blades rolls straight
        // through, one that gets past them anywhere else meets the tower rather than rolling through it.
        float width = blade * 0.8f, height = hubHeight + blade * 0.4f, depth = blade * 0.8f;
        float door = MathF.Min(Door.X, width), doorHeight = MathF.Min(Door.Y, height);
        tb.Box(new Vector3(0, doorHeight / 2f, 0.1f), new Vector3(door, doorHeight, depth + 0.01f), new Color(30, 26, 24), bottom: false);
        var tower = site.Part("Windmill", site.At + new Vector3(0, 0, 0.12f), tb, "windmill tower");
        float pillar = (width - door) / 2f;
        ObstacleSite.SolidBox(tower, new Vector3(door, height - doorHeight, depth), new Vector3(0, (doorHeight + height) / 2f, 0.1f));
        if (pillar > 0f)
        {
            ObstacleSite.SolidBox(tower, new Vector3(pillar, height, depth), new Vector3(-(door + pillar) / 2f, height / 2f, 0.1f));
            ObstacleSite.SolidBox(tower, new Vector3(pillar, height, depth), new Vector3((door + pillar) / 2f, height / 2f, 0.1f));
        }

        var hub = site.Root.Engine.CreateObject("Windmill hub", site.Root);
        hub.LocalPosition = site.At + new Vector3(0, hubHeight, 0);
        // The hub turns and carries the blades; each blade is a moving box of its own that the hub's turn moves.
        ObstacleSite.Moves(hub, m =>
        {
            m.Axis = Vector3.UnitZ;
            m.DegreesPerSecond = Speed;
            m.Phase = Phase;
        });
        for (int i = 0; i < Blades; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.Tau / Blades);
            var size = new Vector3(0.07f, blade, 0.03f);
            var mb = new MeshBuilder();
            mb.Box(Vector3.Zero, size, i % 2 == 0 ? theme.Obstacle : theme.ObstacleAlt);
            var arm = site.Part($"Blade {i + 1}", Vector3.Transform(new Vector3(0, -blade / 2f, 0), turn), mb, "blade", hub);
            arm.LocalRotation = turn;
            ObstacleSite.MovingBox(arm, size, motion: null);
        }
    }
}
