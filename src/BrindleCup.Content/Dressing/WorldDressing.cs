using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Meshes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Rendering;
using BrindleCup.Content.Scenes;

namespace BrindleCup.Content.Dressing;

/// <summary>One mesh of a hole's surroundings, in the course's own space, and how it is drawn.</summary>
public sealed record DressingPart(string Name, MeshData Mesh, Vector3 Position, SurfaceMotion Motion = SurfaceMotion.None, bool CastShadows = true);

/// <summary>Everything drawn around one hole: the ground and the props of its world.</summary>
public sealed class DressingSet
{
    public required float GroundY { get; init; }

    public List<DressingPart> Parts { get; } = new();

    /// <summary>How many props were placed (a prop being one tree, house, cone, island...).</summary>
    public int PropCount { get; set; }

    public int TriangleCount => Parts.Sum(p => p.Mesh.TriangleCount);

    public DressingPart? Part(string name) => Parts.FirstOrDefault(p => p.Name == name);
}

/// <summary>
/// The world around a course: the ground and low-poly props of its environment, placed by a seeded random
/// so no two holes look alike, kept off the course and out of the camera's way behind the tee. Props have
/// no colliders: nothing rolls into them, and the camera does not shy away from them. Static props of a
/// hole share a few meshes, because every extra draw costs on the software renderers the game must run on.
/// </summary>
public static partial class WorldDressing
{
    /// <summary>Anything taller than this is kept further off the course, where the camera may swing.</summary>
    public const float TallHeight = 0.3f;

    /// <summary>Gap between a low prop and the nearest floor cell.</summary>
    public const float NearClearance = 0.35f;

    /// <summary>Gap between a tall prop and the nearest floor cell: the follow camera sits 1.3 behind the ball.</summary>
    public const float TallClearance = 1.15f;

    public static void Scatter(GameObject root, CourseFile course, Theme theme, int seed)
    {
        var dressing = Dress(course, theme, seed);
        foreach (var part in dressing.Parts)
        {
            var o = root.Engine.CreateObject(part.Name, root);
            o.LocalPosition = part.Position;
            o.AddComponent<MeshRenderer>(m =>
            {
                m.Mesh = part.Mesh;
                m.CastShadows = part.CastShadows;
                m.Motion = part.Motion;
            });
        }
    }

    /// <summary>The surroundings of a course in its world, the same for the same seed.</summary>
    public static DressingSet Dress(CourseFile course, Theme theme, int seed)
    {
        var site = new Site(course, seed);
        var dressing = new DressingSet { GroundY = site.GroundY };
        switch (theme.Environment)
        {
            case 1: Grass(site, theme, dressing); break;
            case 2: Road(site, theme, dressing); break;
            case 3: Beach(site, theme, dressing); break;
            case 4: Snow(site, theme, dressing); break;
            default: CartoonEnv(site, theme, dressing); break;
        }
        dressing.PropCount = site.Placed;
        return dressing;
    }

    /// <summary>Horizontal distance from a point (course space) to the nearest cell that is part of the course.</summary>
    public static float DistanceToFloor(CourseFile course, Vector3 p)
    {
        float best = float.MaxValue;
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                if (course.Cells[r, c].Kind is CellKind.Outside) continue;
                float x = Math.Clamp(p.X, c * course.Tile, (c + 1) * course.Tile);
                float z = Math.Clamp(p.Z, r * course.Tile, (r + 1) * course.Tile);
                best = MathF.Min(best, MathF.Sqrt((p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z)));
            }
        }
        return best;
    }

    /// <summary>The mottled ground of a world over a rectangle, at the site's ground height.</summary>
    private static void Ground(MeshBuilder g, Site site, Theme theme, float x0, float x1, float z0, float z1, int n = 24)
    {
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float a0 = x0 + (x1 - x0) * i / n, a1 = x0 + (x1 - x0) * (i + 1) / n;
                float b0 = z0 + (z1 - z0) * j / n, b1 = z0 + (z1 - z0) * (j + 1) / n;
                float y = site.GroundY;
                g.Quad(new Vector3(a0, y, b0), new Vector3(a0, y, b1), new Vector3(a1, y, b1), new Vector3(a1, y, b0),
                    GroundTone(theme, site.Seed, i, j), GroundTone(theme, site.Seed, i, j + 1),
                    GroundTone(theme, site.Seed, i + 1, j + 1), GroundTone(theme, site.Seed, i + 1, j));
            }
        }
    }

    /// <summary>
    /// The ground's colour at grid corner (i, j): the world's two ground tones mixed by a hash. Colouring
    /// corners rather than whole tiles lets neighbouring tones blend, so the ground reads as mottled grass,
    /// sand or snow instead of a checkerboard of big patches with straight edges.
    /// </summary>
    internal static Color GroundTone(Theme theme, int seed, int i, int j)
    {
        uint h = unchecked((uint)(i * 73856093) ^ (uint)(j * 19349663) ^ (uint)(seed * 83492791));
        h ^= h >> 13;
        h = unchecked(h * 0x5bd1e995);
        h ^= h >> 15;
        float t = (h & 1023) / 1023f;
        return Color.Lerp(theme.Ground, theme.GroundAlt, t);
    }

    private static void AddGround(Site site, Theme theme, DressingSet dressing)
    {
        var g = new MeshBuilder();
        Ground(g, site, theme, site.Center.X - Site.Extent, site.Center.X + Site.Extent, site.Center.Z - Site.Extent, site.Center.Z + Site.Extent);
        dressing.Parts.Add(new DressingPart("Ground", g.Build($"{site.Course.Name} ground"), Vector3.Zero, CastShadows: false));
    }

    private static Color Vary(Color c, Random rng, float amount = 0.12f) =>
        MeshBuilder.Shade(c, 1f - amount / 2f + (float)rng.NextDouble() * amount);

    /// <summary>
    /// A hole's grounds: where the course lies, which way the camera looks from the tee, and which spots
    /// are already taken. Props ask it for free spots.
    /// </summary>
    private sealed class Site
    {
        public const float Extent = 60f;

        private readonly List<(Vector3 Center, float Radius)> taken = new();
        private readonly List<Func<Vector3, float, bool>> blocked = new();

        public Site(CourseFile course, int seed)
        {
            Course = course;
            Seed = seed;
            Rng = new Random(seed);
            // The layout works round the cells in play, not the empty margin a map may have.
            int c0 = course.Columns, c1 = -1, r0 = course.Rows, r1 = -1;
            for (int r = 0; r < course.Rows; r++)
            {
                for (int c = 0; c < course.Columns; c++)
                {
                    if (course.Cells[r, c].Kind is CellKind.Outside) continue;
                    c0 = Math.Min(c0, c); c1 = Math.Max(c1, c); r0 = Math.Min(r0, r); r1 = Math.Max(r1, r);
                }
            }
            if (c1 < 0) (c0, c1, r0, r1) = (0, course.Columns - 1, 0, course.Rows - 1);
            MinX = c0 * course.Tile;
            MinZ = r0 * course.Tile;
            Width = (c1 + 1) * course.Tile - MinX;
            Depth = (r1 + 1) * course.Tile - MinZ;
            Center = new Vector3(MinX + Width / 2f, 0, MinZ + Depth / 2f);
            float groundY = -0.12f;
            for (int r = 0; r < course.Rows; r++)
                for (int c = 0; c < course.Columns; c++)
                    groundY = MathF.Min(groundY, course.Cells[r, c].Level * course.Step - 0.12f);
            GroundY = groundY;
            float aim = CourseBuilder.AimHeading(course) * MathF.PI / 180f;
            Forward = new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim));
            Right = new Vector3(Forward.Z, 0, -Forward.X);
            Tee = CourseBuilder.CellCenter(course, course.Tee.Col, course.Tee.Row) with { Y = 0 };
        }

        public CourseFile Course { get; }

        public int Seed { get; }

        public Random Rng { get; }

        /// <summary>The near left corner of the rectangle round the course's cells.</summary>
        public float MinX { get; }

        public float MinZ { get; }

        public float Width { get; }

        public float Depth { get; }

        public Vector3 Center { get; }

        public float GroundY { get; }

        public Vector3 Forward { get; }

        public Vector3 Right { get; }

        public Vector3 Tee { get; }

        public int Placed { get; set; }

        public float Range(float a, float b) => a + (float)Rng.NextDouble() * (b - a);

        public Vector3 OnGround(float x, float z) => new(x, GroundY, z);

        /// <summary>Horizontal distance from a point to the rectangle round the course's cells (0 inside it).</summary>
        public float RectDistance(Vector3 p)
        {
            float dx = MathF.Max(0, MathF.Abs(p.X - Center.X) - Width / 2f);
            float dz = MathF.Max(0, MathF.Abs(p.Z - Center.Z) - Depth / 2f);
            return MathF.Sqrt(dx * dx + dz * dz);
        }

        /// <summary>Whether a disc of the given radius reaches into the view from behind the tee.</summary>
        public bool InCameraCorridor(Vector3 p, float radius)
        {
            var fromTee = p - Tee;
            fromTee.Y = 0;
            float along = -Vector3.Dot(fromTee, Forward);
            float across = MathF.Abs(Vector3.Dot(fromTee, Right));
            return along > -0.6f - radius && along < 6.5f + radius && across < 2.3f + radius;
        }

        /// <summary>The side of the course's rectangle (an outward axis) the camera looks away from.</summary>
        public Vector3 BackSide => Sides.OrderByDescending(s => -Vector3.Dot(s, Forward)).First();

        public static readonly Vector3[] Sides = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ };

        /// <summary>Half the course rectangle's extent across an outward side.</summary>
        public float HalfAlong(Vector3 side) => MathF.Abs(side.X) > 0 ? Depth / 2f : Width / 2f;

        public float HalfAcross(Vector3 side) => MathF.Abs(side.X) > 0 ? Width / 2f : Depth / 2f;

        public void Block(Func<Vector3, float, bool> rule) => blocked.Add(rule);

        public void Take(Vector3 p, float radius) => taken.Add((p with { Y = 0 }, radius));

        /// <summary>Whether a prop of this footprint and height may stand here.</summary>
        public bool Free(Vector3 p, float radius, float height, bool spacing = true)
        {
            float clearance = height > TallHeight ? TallClearance : NearClearance;
            if (DistanceToFloor(Course, p) < radius + clearance) return false;
            if (height > 0.05f && InCameraCorridor(p, radius)) return false;
            foreach (var rule in blocked)
                if (rule(p, radius)) return false;
            if (spacing)
            {
                var flat = p with { Y = 0 };
                foreach (var (c, r) in taken)
                    if (Vector3.DistanceSquared(c, flat) < (r + radius) * (r + radius)) return false;
            }
            return true;
        }

        /// <summary>A random ground point about <paramref name="near"/> to <paramref name="far"/> off the course's rectangle, evenly round it.</summary>
        public Vector3 Around(float near, float far)
        {
            float d = Range(near, far);
            float h = Depth + 2 * d, wd = Width + 2 * d;
            float pick = Range(0, 2 * (h + wd));
            var side = pick < h ? Sides[0] : pick < 2 * h ? Sides[1] : pick < 2 * h + wd ? Sides[2] : Sides[3];
            var along = new Vector3(side.Z, 0, -side.X);
            float t = Range(-HalfAlong(side) - d, HalfAlong(side) + d);
            var p = Center + side * (HalfAcross(side) + d) + along * t;
            return p with { Y = GroundY };
        }

        /// <summary>A free spot between two distances from the course's rectangle, or null after some tries.</summary>
        public Vector3? Find(float near, float far, float radius, float height, int tries = 30)
        {
            for (int i = 0; i < tries; i++)
            {
                var p = Around(near, far);
                float d = RectDistance(p);
                if (d < near || d > far) continue;
                if (!Free(p, radius, height)) continue;
                Take(p, radius);
                return p;
            }
            return null;
        }

        /// <summary>Places up to <paramref name="count"/> props drawn by <paramref name="make"/> at free spots.</summary>
        public void Scatter(int count, float near, float far, float radius, float height, Action<Vector3, float> make)
        {
            for (int i = 0; i < count; i++)
            {
                float s = Range(0.8f, 1.25f);
                if (Find(near, far, radius * s, height * s) is not { } p) continue;
                make(p, s);
                Placed++;
            }
        }
    }
}
