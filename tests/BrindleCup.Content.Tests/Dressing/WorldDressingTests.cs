/*
 * Dresses holes with the surroundings of their world and checks the meshes as data: clearance from
 * the course and the camera, winding, triangle and part counts, repeatability by seed, and the
 * landmarks of each world. Dress supplies the course and its dressing from a seed that depends
 * only on the level and its world, so a failure repeats on the next run. OffCourse and BehindTee
 * then measure single points against that course. The last test loads a real scene instead and
 * looks for the dressing among its objects.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Rendering;
using BrindleCup.Content.Dressing;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Dressing;

public sealed class WorldDressingTests
{
    public static IEnumerable<object[]> ExistingLevels() =>
        Enumerable.Range(1, 100).Where(n => File.Exists(CourseLibrary.PathOf(n))).Select(n => new object[] { n });

    /// <summary>
    /// Integer division puts twenty levels in each world: level 40 gives 39 / 20 + 1 = 2, and level
    /// 41 gives 3.
    /// </summary>
    private static Theme ThemeOf(int level) => Theme.Of((level - 1) / 20 + 1);

    private static (CourseFile Course, DressingSet Dressing) Dress(int level)
    {
        var course = CourseLibrary.Load(level);
        var theme = ThemeOf(level);
        // Level 7 in environment 1 gets the seed 7 * 7919 + 1 = 55434, so neighbouring holes have
        // seeds far apart.
        return (course, WorldDressing.Dress(course, theme, level * 7919 + theme.Environment));
    }

    /// <summary>Horizontal distance from a point to the nearest cell of the course that is not outside it.</summary>
    private static float OffCourse(CourseFile course, Vector3 p)
    {
        float w = course.Columns * course.Tile, d = course.Rows * course.Tile;
        // Each axis counts only the part of the way that lies beyond the map. On a map 2 wide, X =
        // -0.5 gives 0.5, X = 2.3 gives 0.3 and X = 1 gives 0.
        float dx = MathF.Max(0, MathF.Max(-p.X, p.X - w)), dz = MathF.Max(0, MathF.Max(-p.Z, p.Z - d));
        // The distance to the map's rectangle is never more than that to a cell in it. Returning
        // it early can therefore understate the result, but only above 2, and the callers compare
        // with 1 at the most. A caller with a limit above 2 would need the full search.
        float toMap = MathF.Sqrt(dx * dx + dz * dz);
        // Nothing that far from the map can be near a cell.
        if (toMap > 2f) return toMap;
        // Stays at this value if the map has no cell but outside ones, which then reads as very
        // far away.
        float best = float.MaxValue;
        for (int r = 0; r < course.Rows; r++)
        {
            for (int c = 0; c < course.Columns; c++)
            {
                if (course.Cells[r, c].Kind is CellKind.Outside) continue;
                // The same clamping as for the map, now for one cell. A point over the cell gives
                // 0 on both axes, whatever its height.
                float ex = MathF.Max(0, MathF.Max(c * course.Tile - p.X, p.X - (c + 1) * course.Tile));
                float ez = MathF.Max(0, MathF.Max(r * course.Tile - p.Z, p.Z - (r + 1) * course.Tile));
                best = MathF.Min(best, MathF.Sqrt(ex * ex + ez * ez));
            }
        }
        return best;
    }

    /// <summary>Whether a point lies where the camera looks from and swings through behind the tee.</summary>
    private static bool BehindTee(CourseFile course, Vector3 p)
    {
        // The heading is in degrees; 0 looks along +Z and 90 along +X.
        float aim = CourseBuilder.AimHeading(course) * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(aim), 0, MathF.Cos(aim));
        var tee = CourseBuilder.CellCenter(course, course.Tee.Col, course.Tee.Row);
        var from = new Vector3(p.X - tee.X, 0, p.Z - tee.Z);
        float back = -Vector3.Dot(from, forward);
        // The second vector is the aim turned a quarter turn on the ground, so this is the
        // distance to either side of the line of play.
        float side = MathF.Abs(Vector3.Dot(from, new Vector3(forward.Z, 0, -forward.X)));
        // The zone runs from 0.3 in front of the tee to 5.5 behind it, and 1.9 to each side. With
        // heading 0 and the tee at (1, 0, 1), the point (2, 0, -1) has back 2 and side 1, so it is
        // inside.
        return back > -0.3f && back < 5.5f && side < 1.9f;
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void NothingAroundTheHole_ReachesTheCourse_OrStandsInTheCameraPath(int level)
    {
        var (course, dressing) = Dress(level);
        var faults = new List<string>();
        foreach (var part in dressing.Parts.Where(p => p.Name != "Ground"))
        {
            foreach (var local in part.Mesh.Positions)
            {
                // Mesh vertices are relative to their part, while both helpers expect the course's
                // coordinates.
                var v = local + part.Position;
                float height = v.Y - dressing.GroundY;
                float off = OffCourse(course, v);
                // Low things may come as near as 0.2, tall ones must keep 0.9 away. At 0.5 from
                // the course a vertex 0.3 high passes and one 0.6 high is a fault.
                if (off < 0.2f) faults.Add($"{part.Name}: {v} is {off:0.00} from the course");
                else if (height > 0.45f && off < 0.9f) faults.Add($"{part.Name}: {v}, {height:0.00} high, is {off:0.00} from the course");
                if (height > 0.08f && BehindTee(course, v)) faults.Add($"{part.Name}: {v}, {height:0.00} high, is in the camera's path behind the tee");
                // This leaves the current part only. Once six faults are listed, each later part
                // has just its first vertex looked at, which keeps the message short and cannot
                // turn a failure into a pass.
                if (faults.Count > 5) break;
            }
        }
        Assert.True(faults.Count == 0, $"level {level}: " + string.Join("; ", faults));
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void EveryMeshAroundTheHole_WindsItsTrianglesWithItsNormals(int level)
    {
        // The renderer culls back faces only of meshes that wind one way; a mixed mesh is drawn from both
        // sides at twice the cost, and a flat decal wound the wrong way is lit from below.
        var (_, dressing) = Dress(level);
        foreach (var part in dressing.Parts)
        {
            var m = part.Mesh;
            int wrong = 0, total = 0;
            for (int t = 0; t + 2 < m.Indices.Length; t += 3)
            {
                int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
                var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
                // A triangle without area has no facing, so its winding cannot be judged.
                if (face.LengthSquared() < 1e-12f) continue;
                total++;
                // The three normals are summed, so one corner of a smoothly shaded surface that
                // leans away does not fail the triangle by itself.
                if (Vector3.Dot(face, m.Normals[a] + m.Normals[b] + m.Normals[c]) < 0) wrong++;
            }
            Assert.True(wrong == 0, $"level {level}, {part.Name}: {wrong} of {total} triangles wind against their normals");
        }
        foreach (var name in new[] { "Ground", "Street", "Lake", "Sea" })
        {
            // A dressing need not have all four of these parts; those it lacks are skipped.
            if (dressing.Part(name) is not { } flat) continue;
            // Ground-level surfaces face the sky.
            int down = flat.Mesh.Normals.Count(n => n.Y < -0.01f);
            Assert.True(down == 0, $"level {level}, {name}: {down} normals point down");
        }
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void AHolesSurroundings_StayWithinATriangleBudget(int level)
    {
        var (_, dressing) = Dress(level);
        // The software renderers draw the whole scene every frame; the course itself takes a few thousand more.
        Assert.InRange(dressing.TriangleCount, 2500, 9000);
        // The lower limits matter as well: they fail a hole that is left almost bare.
        Assert.InRange(dressing.Parts.Count, 2, 12);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(28)]
    [InlineData(46)]
    [InlineData(75)]
    [InlineData(88)]
    public void Placement_IsTheSameForTheSameSeed_AndDiffersBetweenSeedsAndHoles(int level)
    {
        var course = CourseLibrary.Load(level);
        var theme = ThemeOf(level);
        // The seed is passed directly here, not through Dress, so that it is the only thing that
        // changes between the three.
        var a = WorldDressing.Dress(course, theme, 1234);
        var b = WorldDressing.Dress(course, theme, 1234);
        var other = WorldDressing.Dress(course, theme, 4321);
        // Comparing the names first also compares the number of parts. Zip stops at the end of the
        // shorter list and would hide an extra one.
        Assert.Equal(a.Parts.Select(p => p.Name), b.Parts.Select(p => p.Name));
        foreach (var (pa, pb) in a.Parts.Zip(b.Parts))
        {
            Assert.Equal(pa.Position, pb.Position);
            Assert.Equal(pa.Mesh.Positions, pb.Mesh.Positions);
        }
        Assert.NotEqual(a.Part("Props")!.Mesh.Positions, other.Part("Props")!.Mesh.Positions);

        // The next hole of the same world, with its own seed, is dressed differently too.
        var (_, here) = Dress(level);
        // None of the levels above is the last of its world, so level + 1 stays in the same world;
        // 88 is compared with 89. A new row must keep to that, and both courses must exist.
        var (_, next) = Dress(level + 1);
        Assert.NotEqual(here.Part("Props")!.Mesh.Positions, next.Part("Props")!.Mesh.Positions);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EveryHoleOfAWorld_HasThatWorldsLandmarks(int environment)
    {
        // Environment 3 covers levels 41 to 60.
        for (int level = (environment - 1) * 20 + 1; level <= environment * 20; level++)
        {
            // A level without a file is passed over, so a world with no courses at all passes
            // unchecked.
            if (!File.Exists(CourseLibrary.PathOf(level))) continue;
            var (course, d) = Dress(level);
            string at = $"level {level}";
            switch (environment)
            {
                case 1:
                    // A park: trees standing well above the course's walls.
                    Assert.True(d.Part("Props")!.Mesh.Positions.Count(p => p.Y - d.GroundY > 0.8f) > 50, at);
                    break;
                case 2:
                    var street = d.Part("Street");
                    Assert.True(street is not null, at);
                    Assert.False(street!.CastShadows);
                    // Lane markings and crossings: many white or yellow triangles lying on the road.
                    int painted = 0;
                    var mesh = street.Mesh;
                    for (int i = 0; i < mesh.Indices.Length; i += 3)
                    {
                        // The first corner stands for the whole triangle, both in colour and in
                        // height. The height test keeps white or yellow things that stand above
                        // the road out of the count.
                        var c = mesh.Colors[mesh.Indices[i]];
                        var p = mesh.Positions[mesh.Indices[i]];
                        if (c.R > 225 && c.G > 190 && MathF.Abs(p.Y - d.GroundY) < 0.02f) painted++;
                    }
                    Assert.True(painted >= 60, $"{at}: {painted} painted triangles");
                    break;
                case 3:
                    var sea = d.Part("Sea");
                    Assert.True(sea is not null, at);
                    Assert.Equal(SurfaceMotion.Water, sea!.Motion);
                    var xs = sea.Mesh.Positions.Select(p => p.X).ToArray();
                    var zs = sea.Mesh.Positions.Select(p => p.Z).ToArray();
                    Assert.True(xs.Max() - xs.Min() > 60f && zs.Max() - zs.Min() > 60f, $"{at}: the sea reaches the fog");
                    Assert.All(sea.Mesh.Positions, p => Assert.True(OffCourse(course, p) > 1f, $"{at}: the sea comes up to the course at {p}"));
                    // Passes when there are no boats; they are not required, but any there are
                    // must float.
                    Assert.All(d.Parts.Where(p => p.Name.StartsWith("Boat")), b => Assert.Equal(SurfaceMotion.Float, b.Motion));
                    break;
                case 4:
                    var lake = d.Part("Lake");
                    Assert.True(lake is not null, at);
                    var ys = lake!.Mesh.Positions.Select(p => p.Y - d.GroundY).ToArray();
                    Assert.True(ys.Min() >= -0.01f && ys.Max() < 0.12f, $"{at}: the lake lies flat on the ground");
                    var lx = lake.Mesh.Positions.Select(p => p.X).ToArray();
                    Assert.True(lx.Max() - lx.Min() > 3f, $"{at}: the lake is a lake, not a puddle");
                    Assert.Equal(SurfaceMotion.None, lake.Motion);
                    // Where it has thawed at the edge, the water moves.
                    Assert.Equal(SurfaceMotion.Water, d.Part("Lake water")?.Motion);
                    break;
                default:
                    var islands = d.Parts.Where(p => p.Name.StartsWith("Island")).ToList();
                    Assert.True(islands.Count >= 3, $"{at}: {islands.Count} islands");
                    foreach (var island in islands)
                    {
                        Assert.Equal(SurfaceMotion.Float, island.Motion);
                        // An island is placed by its Position, so its own lowest vertex says
                        // nothing about the ground until that height is added.
                        float lowest = island.Mesh.Positions.Min(p => p.Y) + island.Position.Y;
                        Assert.True(lowest > d.GroundY + 0.1f, $"{at}: {island.Name} touches the ground");
                    }
                    // Each its own object, so each bobs about its own middle.
                    Assert.Equal(islands.Count, islands.Select(i => i.Position).Distinct().Count());
                    break;
            }
        }
    }

    [Theory]
    [InlineData(1, 5)]
    [InlineData(2, 8)]
    [InlineData(3, 6)]
    [InlineData(4, 12)]
    [InlineData(5, 8)]
    public void InTheScene_TheSurroundingsAreDrawnOnly_NothingTheBallCouldHit(int environment, int stage)
    {
        using var game = new GameHost();
        game.Load("Menu");
        game.Store.SetInt("env", environment);
        game.Store.SetInt("curStage", stage);
        game.Load(Progress.SceneOf(environment)!);
        var course = CourseLibrary.Load((environment - 1) * 20 + stage);
        // This seed need not be the one the scene used, so only names and rough counts are
        // compared below, not vertices.
        var dressing = WorldDressing.Dress(course, Theme.Of(environment), 1);
        // Only the first word of a name counts, so "Lake" and "Lake water" both match as "Lake",
        // and numbered parts match whatever their number.
        var names = dressing.Parts.Select(p => p.Name.Split(' ')[0]).ToHashSet();
        var drawn = game.Engine.Objects.Where(o => names.Contains(o.Name.Split(' ')[0]) && o.GetComponent<MeshRenderer>() is not null).ToList();
        Assert.True(drawn.Count >= dressing.Parts.Count - 2, $"{drawn.Count} dressing objects in the scene");
        // Children are searched too, as a collider on one of them would stop the ball just as
        // well.
        Assert.All(drawn, o => Assert.Empty(o.SelfAndDescendants().SelectMany(x => x.GetComponents<Collider>())));
        if (environment == 3) Assert.Contains(drawn, o => o.Name == "Sea" && o.GetComponent<MeshRenderer>()!.Motion == SurfaceMotion.Water);
        if (environment == 5) Assert.Contains(drawn, o => o.Name.StartsWith("Island") && o.GetComponent<MeshRenderer>()!.Motion == SurfaceMotion.Float);
    }
}
