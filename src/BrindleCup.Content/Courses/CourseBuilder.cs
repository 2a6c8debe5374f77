using System.Numerics;
using BrindleCup.Content.Courses.Obstacles;
using BrindleCup.Content.Meshes;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Physics;
using BrindleCup.Platform.Rendering;
using static BrindleCup.Content.Courses.CourseGeometry;
using BrindleCup.Game;
using BrindleCup.Content.Dressing;

namespace BrindleCup.Content.Courses;

/// <summary>
/// Turns a course file into a level template: meshes to draw, one static collider per surface, walls, the
/// cup (a real hole over a cup, its trigger named "Hole"), out-of-bounds volumes tagged "oob", moving
/// obstacles and the props of its world. The course is placed so that its tee lies under the ball.
/// </summary>
public static class CourseBuilder
{
    public const float BallRadius = 0.05f;
    public const float CupRadius = 0.075f;
    public const float CupDepth = 0.11f;
    public const float WallThickness = 0.06f;

    /// <summary>Height of the flag's pole above the cup, and how deep its cloth hangs from the top.</summary>
    public const float FlagTop = 0.45f, FlagCloth = 0.16f;

    /// <summary>The flag's tag: the renderer shows it through walls, as it does the ball.</summary>
    public const string FlagTag = "flag";

    /// <summary>Gap between the cup's inside and the outer shell that closes it to everything but its opening.</summary>
    public const float CupShell = 0.01f;

    /// <summary>How far the hole trigger stays above the cup's floor: a ball at rest in the cup (centre a radius up) still lies in it.</summary>
    public const float HoleTriggerLift = 0.025f;

    /// <summary>
    /// The template of a course whose ball rests (centre) at <paramref name="ball"/>. The file is read when
    /// the template is first made, so a bad file fails then with its file:line message.
    /// </summary>
    public static Prefab Template(string name, Func<CourseFile> load, Theme theme, Vector3 ball, int seed)
    {
        CourseFile? course = null;
        Vector3 origin = default;
        return new Prefab(name, Vector3.Zero, Quaternion.Identity, root =>
        {
            course ??= load();
            origin = Origin(course, ball);
            root.Position = origin;
            Build(root, course, theme, seed);
        });
    }

    /// <summary>Where the map's (0, 0) corner at level 0 goes so the tee lies under the ball.</summary>
    public static Vector3 Origin(CourseFile course, Vector3 ball)
    {
        var (tc, tr) = course.Tee;
        float teeY = course.At(tc, tr).Level * course.Step;
        return new Vector3(ball.X - (tc + 0.5f) * course.Tile, ball.Y - BallRadius - teeY, ball.Z - (tr + 0.5f) * course.Tile);
    }

    /// <summary>Centre of a cell's floor in the course's own space.</summary>
    public static Vector3 CellCenter(CourseFile course, int col, int row) =>
        new((col + 0.5f) * course.Tile, course.At(col, row).Level * course.Step, (row + 0.5f) * course.Tile);

    /// <summary>The heading from the tee towards the cup, or the file's own aim.</summary>
    public static float AimHeading(CourseFile course)
    {
        if (course.Aim is { } a) return a;
        var d = CellCenter(course, course.Cup.Col, course.Cup.Row) - CellCenter(course, course.Tee.Col, course.Tee.Row);
        return MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
    }

    public static void Build(GameObject root, CourseFile course, Theme theme, int seed)
    {
        var e = root.Engine;
        root.AddComponent<BrindleCup.UI.HoleTitle>(t => t.title = course.Name);
        var geo = new CourseMeshes(course, theme);
        geo.Generate();

        foreach (var (kind, render, collide) in geo.Floors())
        {
            var o = e.CreateObject($"Floor {kind}", root);
            o.AddComponent<MeshRenderer>(m => m.Mesh = render.Build($"{course.Name} floor {kind}"));
            var material = kind switch
            {
                CellKind.Sand => Theme.SandMaterial,
                CellKind.Ice => Theme.IceMaterial,
                _ => theme.FeltMaterial,
            };
            AddMeshCollider(o, collide, material);
        }

        var walls = e.CreateObject("Walls", root);
        walls.AddComponent<MeshRenderer>(m => m.Mesh = geo.WallRender.Build($"{course.Name} walls"));
        AddMeshCollider(walls, geo.WallCollide, Theme.WallMaterial);

        if (geo.Decor.TriangleCount > 0)
        {
            var decor = e.CreateObject("Banks", root);
            decor.AddComponent<MeshRenderer>(m => m.Mesh = geo.Decor.Build($"{course.Name} banks"));
        }
        for (int i = 0; i < geo.WaterPools.Count; i++)
        {
            var (pool, number) = (geo.WaterPools[i], i + 1);
            var water = e.CreateObject("Water", root);
            water.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = pool.Build($"{course.Name} water {number}");
                // No swell, which would cut through the paving and sand the course stands on where the water
                // reaches the course's open edge; ripples and glints only.
                m.CastShadows = false;
                m.Motion = SurfaceMotion.Ripple;
            });
        }

        BuildCup(root, course, theme);
        BuildOutOfBounds(root, course, geo);
        foreach (var o in course.Obstacles) o.Build(new ObstacleSite(root, course, theme, o));
        WorldDressing.Scatter(root, course, theme, seed);

        root.AddComponent<TeeView>(t => t.Heading = AimHeading(course));
        root.AddComponent<CourseFloor>(f => f.Lowest = geo.MinHeight);
    }

    private static void AddMeshCollider(GameObject o, WeldedMesh mesh, SurfaceMaterial material)
    {
        if (mesh.Indices.Count == 0) return;
        o.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = mesh.Vertices.ToArray();
            c.Indices = mesh.Indices.ToArray();
            c.Material = material;
        });
    }

    private static void BuildCup(GameObject root, CourseFile course, Theme theme)
    {
        var e = root.Engine;
        var top = CellCenter(course, course.Cup.Col, course.Cup.Row);
        var cup = e.CreateObject("Cup", root);
        cup.LocalPosition = top;
        var render = new MeshBuilder();
        var collide = new WeldedMesh();
        const int segments = 32;
        var inside = new Color(40, 40, 44);
        var rim = new Color(236, 236, 236);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var t0 = d0 * CupRadius;
            var t1 = d1 * CupRadius;
            var b0 = t0 - new Vector3(0, CupDepth, 0);
            var b1 = t1 - new Vector3(0, CupDepth, 0);
            // The inside wall faces the centre; the rim band just below the surface is white, like a real cup.
            var r0 = t0 - new Vector3(0, 0.015f, 0);
            var r1 = t1 - new Vector3(0, 0.015f, 0);
            render.Quad(t0, t1, r1, r0, rim);
            render.Quad(r0, r1, b1, b0, inside);
            collide.Quad(t0, t1, b1, b0);
            var bottom = new Vector3(0, -CupDepth, 0);
            render.Triangle(bottom, b0, b1, MeshBuilder.Shade(inside, 0.8f));
            collide.Triangle(bottom, b0, b1);

            // Faces only meet a ball on their front, so the inside alone would let a ball that got under the
            // green pass into the cup. An outer shell, facing out and closed underneath, keeps it out; it
            // stops short of the green so the green's own edge at the opening stays the only rim.
            var o0 = d0 * (CupRadius + CupShell);
            var o1 = d1 * (CupRadius + CupShell);
            var shellTop = new Vector3(0, -CupShell, 0);
            var shellBottom = new Vector3(0, -CupDepth - CupShell, 0);
            collide.Quad(o1 + shellTop, o0 + shellTop, o0 + shellBottom, o1 + shellBottom);
            collide.Triangle(shellBottom, o1 + shellBottom, o0 + shellBottom);
        }
        cup.AddComponent<MeshRenderer>(m => m.Mesh = render.Build($"{course.Name} cup"));
        cup.AddComponent<MeshCollider>(c =>
        {
            c.Vertices = collide.Vertices.ToArray();
            c.Indices = collide.Indices.ToArray();
            c.Material = Theme.CupMaterial;
        });

        // The trigger fills the cup from a little above its floor to just under the green: the pull ray finds
        // it through the opening and a ball resting in the cup lies inside it, while a ball touching the
        // shell from underneath stays more than its radius away.
        var hole = e.CreateObject("Hole", root);
        float triggerTop = -0.012f, triggerBottom = -CupDepth + HoleTriggerLift;
        hole.LocalPosition = top + new Vector3(0, (triggerTop + triggerBottom) / 2f, 0);
        hole.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(CupRadius * 1.4f, triggerTop - triggerBottom, CupRadius * 1.4f);
            b.IsTrigger = true;
        });

        // The flag shows the cup from afar; it has no collider, as the pin is out while putting. Its cloth
        // flies well above the walls but low enough to stay in the follow camera's view, which looks down on
        // the ball, from across the longest hole; the renderer shows it through whatever stands in front.
        var flag = e.CreateObject("Flag", root);
        flag.Tag = FlagTag;
        flag.LocalPosition = top;
        var fb = new MeshBuilder();
        fb.Cylinder(new Vector3(0, 0, 0), 0.011f, 0.011f, FlagTop, 8, new Color(250, 250, 250));
        var cloth = theme.Obstacle;
        float hi = FlagTop - 0.01f, lo = FlagTop - 0.01f - FlagCloth, w = 0.24f;
        fb.Quad(new Vector3(0, hi, 0), new Vector3(w, hi - 0.02f, 0), new Vector3(w, lo + 0.02f, 0), new Vector3(0, lo, 0), cloth);
        fb.Quad(new Vector3(0, lo, 0), new Vector3(w, lo + 0.02f, 0), new Vector3(w, hi - 0.02f, 0), new Vector3(0, hi, 0), MeshBuilder.Shade(cloth, 0.85f));
        flag.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = fb.Build("flag");
            m.CastShadows = true;
        });
    }

    private static void BuildOutOfBounds(GameObject root, CourseFile course, CourseMeshes geo)
    {
        var e = root.Engine;
        float w = course.Columns * course.Tile, d = course.Rows * course.Tile;
        float low = geo.MinHeight - 0.6f;
        // Deep enough that the catch floor lies inside it: a ball that reaches the floor below, however fast
        // it came and whatever it passed on the way, is still out of bounds while it lies there.
        var under = e.CreateObject("Out of bounds", root);
        under.Tag = "oob";
        under.LocalPosition = new Vector3(w / 2f, low - UnderDepth / 2f, d / 2f);
        under.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(w + 30f, UnderDepth, d + 30f);
            b.IsTrigger = true;
        });
        foreach (var (c, r) in geo.WaterCells)
        {
            var water = e.CreateObject("Water hazard", root);
            water.Tag = "oob";
            water.LocalPosition = new Vector3((c + 0.5f) * course.Tile, 0f, (r + 0.5f) * course.Tile);
            foreach (var (center, size) in WaterVolumes(course, c, r))
            {
                water.AddComponent<BoxCollider>(b =>
                {
                    b.Center = center;
                    b.Size = size;
                    b.IsTrigger = true;
                });
            }
        }
        // Something to land on under water and drops, so a ball never falls for ever; dead, so it stays.
        var catcher = e.CreateObject("Catch floor", root);
        catcher.LocalPosition = new Vector3(w / 2f, low - UnderDepth + 1f, d / 2f);
        catcher.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(w + 30f, 1f, d + 30f);
            b.Material = CatchMaterial;
        });
    }

    /// <summary>Height of the out-of-bounds volume under the course; the catch floor, a unit thick, sits half a unit above its bottom.</summary>
    private const float UnderDepth = 4f;

    private static readonly SurfaceMaterial CatchMaterial = new(0.9f, 0f, 20f);

    /// <summary>
    /// The out-of-bounds boxes of one water cell, centred on the cell (x, z) and at height 0 = the course's level 0.
    /// They reach from the bed to above a rolling ball's centre at the height of the highest floor around, so a
    /// ball skimming over at any speed is caught over the first cell; towards every floor cell around (also
    /// diagonally) they keep a ball's radius and a little clear of the floor's edge, so a ball whose centre is
    /// still over felt is never caught.
    /// </summary>
    internal static IEnumerable<(Vector3 Center, Vector3 Size)> WaterVolumes(CourseFile course, int c, int r)
    {
        float t = course.Tile;
        float clear = (BallRadius + 0.01f) / t; // in cells
        float top = course.At(c, r).Level;
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                var n = course.At(c + dc, r + dr);
                if (!n.HasFloor) continue;
                var (sw, se, ne, nw) = Corners(course, c + dc, r + dr);
                top = MathF.Max(top, MathF.Max(MathF.Max(sw, se), MathF.Max(ne, nw)));
            }
        }
        float yTop = top * course.Step + BallRadius + 0.015f;
        float yBottom = (course.At(c, r).Level - 2.5f) * course.Step - 0.2f;
        // Cells that are not water but have no floor (drops, blocks, outside) need no clearance: nothing rolls there.
        bool Floor(int dc, int dr) => course.At(c + dc, r + dr).HasFloor;
        float west = Floor(-1, 0) ? clear : 0f, east = Floor(1, 0) ? clear : 0f;
        float south = Floor(0, -1) ? clear : 0f, north = Floor(0, 1) ? clear : 0f;
        bool cornerSouth = Floor(-1, -1) || Floor(1, -1), cornerNorth = Floor(-1, 1) || Floor(1, 1);
        // A middle band clear of the floor beside the cell; where only a corner touches floor, a strip along
        // that side fills in up to the corner's clearance.
        float z0 = south > 0f || cornerSouth ? clear : 0f;
        float z1 = north > 0f || cornerNorth ? 1f - clear : 1f;
        var boxes = new List<(float X0, float X1, float Z0, float Z1)> { (west, 1f - east, z0, z1) };
        if (south == 0f && cornerSouth) boxes.Add((Floor(-1, -1) ? clear : west, 1f - (Floor(1, -1) ? clear : east), 0f, clear));
        if (north == 0f && cornerNorth) boxes.Add((Floor(-1, 1) ? clear : west, 1f - (Floor(1, 1) ? clear : east), 1f - clear, 1f));
        foreach (var (x0, x1, bz0, bz1) in boxes)
        {
            if (bz1 <= bz0 || x1 <= x0) continue;
            var center = new Vector3(((x0 + x1) / 2f - 0.5f) * t, (yTop + yBottom) / 2f, ((bz0 + bz1) / 2f - 0.5f) * t);
            yield return (center, new Vector3((x1 - x0) * t, yTop - yBottom, (bz1 - bz0) * t));
        }
    }
}

/// <summary>Triangles for physics with shared vertices welded, so the contact filter sees real neighbours.</summary>
public sealed class WeldedMesh
{
    private readonly Dictionary<(long, long, long), int> lookup = new();

    public List<Vector3> Vertices { get; } = new();

    public List<int> Indices { get; } = new();

    public int Vertex(Vector3 p)
    {
        // Weld at a tenth of a millimetre.
        var key = ((long)MathF.Round(p.X * 10000f), (long)MathF.Round(p.Y * 10000f), (long)MathF.Round(p.Z * 10000f));
        if (lookup.TryGetValue(key, out int i)) return i;
        Vertices.Add(p);
        lookup[key] = Vertices.Count - 1;
        return Vertices.Count - 1;
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < 1e-14f) return;
        Indices.Add(Vertex(a));
        Indices.Add(Vertex(b));
        Indices.Add(Vertex(c));
    }

    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>An outward-facing closed cylinder standing on <paramref name="baseCenter"/>.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, int segments)
    {
        var top = baseCenter + new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            Quad(baseCenter + d0, baseCenter + d1, top + d1, top + d0);
            Triangle(top, top + d0, top + d1);
        }
    }
}
