using System.Numerics;
using BrindleCup.Content.Meshes;
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Gui;
using static BrindleCup.Content.Courses.CourseGeometry;

namespace BrindleCup.Content.Courses;

/// <summary>The meshes of one course in its own space: floors by surface, walls, banks and water.</summary>
internal sealed class CourseMeshes
{
    private readonly CourseFile course;
    private readonly Theme theme;
    private readonly Dictionary<CellKind, (MeshBuilder Render, WeldedMesh Collide)> floors = new();

    public CourseMeshes(CourseFile course, Theme theme)
    {
        this.course = course;
        this.theme = theme;
    }

    public MeshBuilder WallRender { get; } = new();

    public WeldedMesh WallCollide { get; } = new();

    /// <summary>Faces nothing rolls against: skirts under drop-off edges, banks down to water.</summary>
    public MeshBuilder Decor { get; } = new();

    /// <summary>
    /// The water, a mesh to each pool of cells that touch side by side: what moves on it is drawn again
    /// within each pool's own box, and one far off or out of sight costs nothing while another ripples.
    /// </summary>
    public List<MeshBuilder> WaterPools { get; } = new();

    public List<(int Col, int Row)> WaterCells { get; } = new();

    public float MinHeight { get; private set; }

    private float Tile => course.Tile;

    private float Step => course.Step;

    public IEnumerable<(CellKind Kind, MeshBuilder Render, WeldedMesh Collide)> Floors() =>
        floors.Select(kv => (kv.Key, kv.Value.Render, kv.Value.Collide));

    public void Generate()
    {
        MinHeight = 0f;
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                var cell = course.Cells[r, c];
                MinHeight = MathF.Min(MinHeight, cell.Level * Step - 2 * Step);
                if (cell.HasFloor) FloorCell(c, r, cell);
                else if (cell.Kind == CellKind.Block) BlockCell(c, r, cell);
                else if (cell.Kind == CellKind.Water) WaterCell(c, r, cell);
                else if (cell.Kind == CellKind.Drop) DropCell(c, r);
            }
        }
        BuildWaterPools();
    }

    // Water lies a step and a half below its cell's level.
    private static float WaterLevel(Cell cell) => cell.Level - 1.5f;

    private void BuildWaterPools()
    {
        var left = new HashSet<(int, int)>(WaterCells);
        var queue = new Queue<(int, int)>();
        foreach (var start in WaterCells)
        {
            if (!left.Remove(start)) continue;
            var pool = new MeshBuilder();
            queue.Enqueue(start);
            while (queue.TryDequeue(out var at))
            {
                var (c, r) = at;
                float w = WaterLevel(course.Cells[r, c]);
                pool.Quad(P(c, w, r), P(c, w, r + 1), P(c + 1, w, r + 1), P(c + 1, w, r), theme.Water);
                foreach (var next in new[] { (c + 1, r), (c - 1, r), (c, r + 1), (c, r - 1) })
                {
                    if (left.Remove(next)) queue.Enqueue(next);
                }
            }
            WaterPools.Add(pool);
        }
    }

    private Vector3 P(float x, float levels, float z) => new(x * Tile, levels * Step, z * Tile);

    private void FloorCell(int c, int r, Cell cell)
    {
        if (!floors.TryGetValue(cell.Kind, out var f))
        {
            f = (new MeshBuilder(), new WeldedMesh());
            floors[cell.Kind] = f;
        }
        var (sw, se, ne, nw) = Corners(course, c, r);
        var a = P(c, sw, r);
        var b = P(c, nw, r + 1);
        var cc = P(c + 1, ne, r + 1);
        var d = P(c + 1, se, r);
        var color = CellColor(c, r, cell);
        if ((c, r) == course.Cup)
        {
            CupCell(f.Render, f.Collide, a, b, cc, d, color);
        }
        else
        {
            f.Render.Quad(a, b, cc, d, color);
            f.Collide.Quad(a, b, cc, d);
        }
        foreach (Side side in Enum.GetValues<Side>()) Edge(c, r, side);
    }

    private Color CellColor(int c, int r, Cell cell)
    {
        if ((c, r) == course.Tee) return theme.Tee;
        var baseColor = cell.Kind switch
        {
            CellKind.Sand => theme.Sand,
            CellKind.Ice => theme.Ice,
            _ => (c + r) % 2 == 0 ? theme.Felt : theme.FeltAlt,
        };
        // A touch of variation per cell keeps large greens from looking flat; slopes read by light.
        int hash = (c * 73856093) ^ (r * 19349663);
        float jitter = 0.97f + (hash & 7) * 0.008f;
        return MeshBuilder.Shade(baseColor, jitter);
    }

    // A flat cell with a round opening: rings from the square's edge to the circle, corners at 45 degrees.
    private void CupCell(MeshBuilder render, WeldedMesh collide, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var center = (a + c) / 2f;
        float half = Tile / 2f;
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI / 4f + i * MathF.Tau / n, a1 = MathF.PI / 4f + (i + 1) * MathF.Tau / n;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            var in0 = center + d0 * CourseBuilder.CupRadius;
            var in1 = center + d1 * CourseBuilder.CupRadius;
            var out0 = center + d0 * (half / MathF.Max(MathF.Abs(d0.X), MathF.Abs(d0.Z)));
            var out1 = center + d1 * (half / MathF.Max(MathF.Abs(d1.X), MathF.Abs(d1.Z)));
            // Going round with the angle, in → out → out → in keeps the front facing up.
            render.Quad(in0, out0, out1, in1, color);
            collide.Quad(in0, out0, out1, in1);
        }
    }

    // The faces along one side of a floor cell, chosen by what lies beyond it.
    private void Edge(int c, int r, Side side)
    {
        var (nc, nr) = Neighbour(c, r, side);
        var other = course.At(nc, nr);
        var (h0, h1) = EdgeHeights(course, c, r, side);
        var (p0, p1) = EdgeEnds(c, r, side);
        var inward = Inward(side);

        switch (other.Kind)
        {
            case CellKind.Outside:
                Wall(p0, p1, h0, h1, course.WallHeight / Step, side, c, r);
                break;
            case CellKind.Block:
            {
                float top = other.Level + course.WallHeight / Step;
                StepFace(p0, p1, h0, h1, top, top, inward, collide: true);
                break;
            }
            case CellKind.Drop:
                Skirt(p0, p1, h0, h1, VoidBottom, inward, MeshBuilder.Shade(theme.Skirt, 0.4f));
                // A pale lip on the floor's edge: where the course stops and the void begins.
                Strip(p0, p1, h0 + 0.04f, h1 + 0.04f, inward, LipWidth / Tile, theme.Lip);
                break;
            case CellKind.Water:
            {
                float w = other.Level - 1.5f;
                Bank(p0, p1, h0, h1, w - 0.5f, inward);
                // Foam along the bank, on the water: the pond's edge shows from any distance.
                Strip(p0, p1, w + 0.04f, w + 0.04f, -inward, FoamWidth / Tile, theme.Foam);
                break;
            }
            default:
            {
                if (!other.HasFloor) break;
                var (o0, o1) = EdgeHeights(course, nc, nr, Opposite(side));
                // Only the lower side builds the face between two floors, so it is made once.
                if (o0 >= h0 - 1e-5f && o1 >= h1 - 1e-5f && (o0 > h0 + 1e-5f || o1 > h1 + 1e-5f))
                    StepFace(p0, p1, h0, h1, o0, o1, inward, collide: true);
                break;
            }
        }
    }

    private static Side Opposite(Side s) => s switch
    {
        Side.South => Side.North,
        Side.North => Side.South,
        Side.East => Side.West,
        _ => Side.East,
    };

    /// <summary>Ends of a side in map units (x, z), ordered west→east or south→north.</summary>
    private static ((float X, float Z) A, (float X, float Z) B) EdgeEnds(int c, int r, Side side) => side switch
    {
        Side.South => ((c, r), (c + 1, r)),
        Side.North => ((c, r + 1), (c + 1, r + 1)),
        Side.West => ((c, r), (c, r + 1)),
        _ => ((c + 1, r), (c + 1, r + 1)),
    };

    /// <summary>Direction from the side towards the cell's inside, in map units.</summary>
    private static Vector3 Inward(Side side) => side switch
    {
        Side.South => new Vector3(0, 0, 1),
        Side.North => new Vector3(0, 0, -1),
        Side.West => new Vector3(1, 0, 0),
        _ => new Vector3(-1, 0, 0),
    };

    // A vertical face from the floor edge up to the given heights, its front towards the cell.
    private void StepFace((float X, float Z) a, (float X, float Z) b, float lo0, float lo1, float hi0, float hi1, Vector3 inward, bool collide)
    {
        var q0 = P(a.X, lo0, a.Z);
        var q1 = P(b.X, lo1, b.Z);
        var u1 = P(b.X, hi1, b.Z);
        var u0 = P(a.X, hi0, a.Z);
        EmitVertical(q0, q1, u1, u0, inward, theme.Wall, WallRender, collide ? WallCollide : null);
    }

    // Quad q0-q1 along the bottom, u1-u0 along the top, turned so its front faces along `facing`.
    private static void EmitVertical(Vector3 q0, Vector3 q1, Vector3 u1, Vector3 u0, Vector3 facing, Color color, MeshBuilder render, WeldedMesh? collide)
    {
        var n = Vector3.Cross(q1 - q0, u0 - q0);
        if (Vector3.Dot(n, facing) < 0)
        {
            (q0, q1) = (q1, q0);
            (u0, u1) = (u1, u0);
        }
        // Emitted in the order the check above used, so the front faces along `facing`.
        render.Quad(q0, q1, u1, u0, color);
        collide?.Quad(q0, q1, u1, u0);
    }

    // A wall is a closed box: the ball meets it from the course, from the top after a hop, and from outside
    // when a hop carries it over. Every face turns its front out of the box, so the inner face looks at the
    // course.
    private void Wall((float X, float Z) a, (float X, float Z) b, float h0, float h1, float height, Side side, int c, int r)
    {
        var inward = Inward(side);
        float t = CourseBuilder.WallThickness / Tile;
        // Inner face: what the ball bounces off.
        StepFace(a, b, h0, h1, h0 + height, h1 + height, inward, collide: true);
        // Top and outer face; lengthened into an outside corner so they meet the wall round the corner.
        var along = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var (pc, pr) = side is Side.South or Side.North ? (c - 1, r) : (c, r - 1);
        var (qc, qr) = side is Side.South or Side.North ? (c + 1, r) : (c, r + 1);
        var (sc, sr) = Neighbour(c, r, side);
        bool turnsA = course.At(pc, pr).Kind == CellKind.Outside;
        bool turnsB = course.At(qc, qr).Kind == CellKind.Outside;
        float extA = turnsA ? t : 0f;
        float extB = turnsB ? t : 0f;
        var oa = new Vector3(a.X, 0, a.Z) - inward * t - along * extA;
        var ob = new Vector3(b.X, 0, b.Z) - inward * t + along * extB;
        var ia = new Vector3(a.X, 0, a.Z) - along * extA;
        var ib = new Vector3(b.X, 0, b.Z) + along * extB;
        float top0 = h0 + height, top1 = h1 + height;
        var i0 = P(ia.X, top0, ia.Z);
        var i1 = P(ib.X, top1, ib.Z);
        var o0 = P(oa.X, top0, oa.Z);
        var o1 = P(ob.X, top1, ob.Z);
        // Wound so the top faces up whichever way the wall runs.
        if (Vector3.Cross(i1 - i0, o0 - i0).Y < 0) (i0, i1, o0, o1) = (i1, i0, o1, o0);
        WallRender.Quad(i0, i1, o1, o0, theme.WallTop);
        WallCollide.Quad(i0, i1, o1, o0);
        float bottom = MinHeight / Step - 1f;
        var outer = MeshBuilder.Shade(theme.Wall, 0.8f);
        EmitVertical(P(oa.X, bottom, oa.Z), P(ob.X, bottom, ob.Z), P(ob.X, top1, ob.Z), P(oa.X, top0, oa.Z), -inward, outer, WallRender, WallCollide);
        // An end that nothing continues (the wall stops at water, a drop or a block) gets a face of its own;
        // where the wall runs on, turns, or meets another wall or block face, that one closes it.
        // Where the wall runs on from a floor at another level, the higher end shows above the lower wall's top.
        float endA = EndFaceFrom(pc, pr, sc - c + pc, sr - r + pr, turnsA, side, atStartOfNext: false, bottom, top0);
        float endB = EndFaceFrom(qc, qr, sc - c + qc, sr - r + qr, turnsB, side, atStartOfNext: true, bottom, top1);
        if (endA < top0)
            EmitVertical(P(oa.X, endA, oa.Z), P(ia.X, endA, ia.Z), P(ia.X, top0, ia.Z), P(oa.X, top0, oa.Z), -along, outer, WallRender, WallCollide);
        if (endB < top1)
            EmitVertical(P(ib.X, endB, ib.Z), P(ob.X, endB, ob.Z), P(ob.X, top1, ob.Z), P(ib.X, top1, ib.Z), along, outer, WallRender, WallCollide);
    }

    // How far down a wall's end needs a face of its own (levels): to the bottom where nothing continues it,
    // to the next wall's top where that one runs on lower, and not at all where it is closed otherwise.
    private float EndFaceFrom(int nextC, int nextR, int beyondC, int beyondR, bool turns, Side side, bool atStartOfNext, float bottom, float top)
    {
        if (!EndIsOpen(nextC, nextR, beyondC, beyondR, turns)) return top;
        var next = course.At(nextC, nextR);
        if (!next.HasFloor || course.At(beyondC, beyondR).Kind != CellKind.Outside) return bottom;
        var (n0, n1) = EdgeHeights(course, nextC, nextR, side);
        return (atStartOfNext ? n0 : n1) + course.WallHeight / Step;
    }

    // Beside the end: the next cell along the wall and the cell beyond that one on the wall's side. A wall that
    // runs on into the next cell's wall counts as open here; its height decides.
    private bool EndIsOpen(int nextC, int nextR, int beyondC, int beyondR, bool turns)
    {
        if (turns) return false;
        var next = course.At(nextC, nextR);
        if (!next.HasFloor) return true;
        var beyond = course.At(beyondC, beyondR);
        return beyond.Kind == CellKind.Outside || !(beyond.HasFloor || beyond.Kind == CellKind.Block);
    }

    private void Skirt((float X, float Z) a, (float X, float Z) b, float h0, float h1, float bottom, Vector3 inward, Color? color = null)
    {
        // Seen from the drop, under the floor's edge.
        EmitVertical(P(a.X, bottom, a.Z), P(b.X, bottom, b.Z), P(b.X, h1, b.Z), P(a.X, h0, a.Z), -inward, color ?? theme.Skirt, Decor, null);
    }

    /// <summary>Width of the foam line round water and of the lip at a drop's edge, world units.</summary>
    private const float FoamWidth = 0.035f, LipWidth = 0.02f;

    /// <summary>How deep a drop's void goes (levels): far enough down to read as a fall, not as a step.</summary>
    private float VoidBottom => MinHeight / Step - 4f;

    // A flat band facing up along one side, reaching `width` cells towards `towards` from the side's line.
    private void Strip((float X, float Z) a, (float X, float Z) b, float h0, float h1, Vector3 towards, float width, Color color)
    {
        var q0 = P(a.X, h0, a.Z);
        var q1 = P(b.X, h1, b.Z);
        var u1 = P(b.X + towards.X * width, h1, b.Z + towards.Z * width);
        var u0 = P(a.X + towards.X * width, h0, a.Z + towards.Z * width);
        if (Vector3.Cross(q1 - q0, u0 - q0).Y < 0) (q0, q1, u0, u1) = (q1, q0, u1, u0);
        Decor.Quad(q0, q1, u1, u0, color);
    }

    // A drop shows as a void: a dark pit floor above the world's ground and paving (which lie 0.08 and more
    // under the lowest cell), which the dark skirts of the floors round it run down past. Drawn only: a
    // ball falls on through it.
    private void DropCell(int c, int r)
    {
        float lowest = 0f;
        foreach (var cell in course.Cells) lowest = MathF.Min(lowest, cell.Level);
        float bottom = lowest - 0.06f / Step;
        var pit = MeshBuilder.Shade(theme.Skirt, 0.18f);
        var q0 = P(c, bottom, r);
        var q1 = P(c + 1, bottom, r);
        var u0 = P(c, bottom, r + 1);
        var u1 = P(c + 1, bottom, r + 1);
        if (Vector3.Cross(q1 - q0, u0 - q0).Y < 0) (q0, q1, u0, u1) = (q1, q0, u1, u0);
        Decor.Quad(q0, q1, u1, u0, pit);
    }

    private void Bank((float X, float Z) a, (float X, float Z) b, float h0, float h1, float bottom, Vector3 inward)
    {
        EmitVertical(P(a.X, bottom, a.Z), P(b.X, bottom, b.Z), P(b.X, h1, b.Z), P(a.X, h0, a.Z), -inward, theme.Skirt, Decor, WallCollide);
    }

    private void BlockCell(int c, int r, Cell cell)
    {
        float top = cell.Level + course.WallHeight / Step;
        var a = P(c, top, r);
        var b = P(c, top, r + 1);
        var cc = P(c + 1, top, r + 1);
        var d = P(c + 1, top, r);
        WallRender.Quad(a, b, cc, d, theme.WallTop);
        WallCollide.Quad(a, b, cc, d);
        foreach (Side side in Enum.GetValues<Side>())
        {
            var (nc, nr) = Neighbour(c, r, side);
            var other = course.At(nc, nr);
            if (other.HasFloor || other.Kind == CellKind.Block) continue; // floors build their own faces
            var (p0, p1) = EdgeEnds(c, r, side);
            float bottom = MinHeight / Step - 1f;
            // Solid too: a ball can come at it over water or a drop, or from outside after a hop.
            EmitVertical(P(p0.X, bottom, p0.Z), P(p1.X, bottom, p1.Z), P(p1.X, top, p1.Z), P(p0.X, top, p0.Z), -Inward(side), MeshBuilder.Shade(theme.Block, 0.85f), WallRender, WallCollide);
        }
    }

    private void WaterCell(int c, int r, Cell cell)
    {
        WaterCells.Add((c, r));
        float w = WaterLevel(cell);
        // The bed under the water, seen through it.
        var bed = MeshBuilder.Shade(theme.Skirt, 0.7f);
        Decor.Quad(P(c, w - 0.5f, r), P(c, w - 0.5f, r + 1), P(c + 1, w - 0.5f, r + 1), P(c + 1, w - 0.5f, r), bed);
    }
}
