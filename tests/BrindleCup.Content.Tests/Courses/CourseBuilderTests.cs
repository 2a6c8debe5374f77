/*
 * Checks the scene geometry that CourseBuilder makes from a parsed course, working on the meshes
 * rather than on rendered pictures. Each test parses a small map held as text, creates an empty
 * root object in a fresh GameHost and lets Build hang its children under that root. The children
 * are then found by name, "Water" or "Walls", and their mesh and collider arrays are compared with
 * what the map implies.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Rendering;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Courses;

public sealed class CourseBuilderTests
{
    private const string Box = """
        name: Box
        map:
          .....
          .fCf.
          .f#f.
          .fTf.
          .....
        heights:
          .....
          .000.
          .000.
          .000.
          .....
        """;

    // Each pool is drawn on its own, so one that ripples far off or out of sight is not drawn again with
    // another's box.
    [Fact]
    public void Water_IsAMeshToEachPool_OfCellsThatTouchSideBySide()
    {
        // The map holds two w groups with felt between them: two cells in column 2, and an L of
        // three cells in columns 4 and 5 at the lower right.
        const string Pools = """
            name: Pools
            map:
              .......
              .fwfCf.
              .fwfff.
              .ffffw.
              .fTfww.
              .......
            heights:
              .......
              .00000.
              .00000.
              .00000.
              .00000.
              .......
            """;
        using var game = new GameHost();
        var course = CourseFile.Parse(Pools, "pools.course");
        var root = game.Engine.CreateObject("course");
        CourseBuilder.Build(root, course, Theme.Grass, seed: 1);
        var pools = root.Children.Where(c => c.Name == "Water").Select(c => c.GetComponent<MeshRenderer>()!).ToList();
        Assert.Equal(2, pools.Count);
        Assert.All(pools, p => Assert.Equal(SurfaceMotion.Ripple, p.Motion));
        // Two cells down the left, three at the bottom right: two triangles a cell.
        Assert.Equal([4, 6], pools.Select(p => p.Mesh!.Indices.Length / 3).Order());
    }

    [Fact]
    public void EveryWallFace_TurnsItsFrontOutOfTheSolid_TheInnerFacesTowardsThePlayingArea()
    {
        using var game = new GameHost();
        var course = CourseFile.Parse(Box, "box.course");
        var root = game.Engine.CreateObject("course");
        CourseBuilder.Build(root, course, Theme.Grass, seed: 1);
        var walls = root.Children.Single(c => c.Name == "Walls");
        var collider = walls.GetComponent<MeshCollider>()!;
        var drawn = walls.GetComponent<MeshRenderer>()!.Mesh!;
        float tile = course.Tile, thick = CourseBuilder.WallThickness;
        // Solid: the block in the middle cell, and the band of wall around the felt (cells 1..4 each way).
        bool Solid(Vector3 p)
        {
            // Positions are divided by the tile size so the map can be described in whole cells;
            // the wall thickness becomes a fraction of a cell in the same way.
            float x = p.X / tile, z = p.Z / tile, t = thick / tile;
            bool block = x > 2 && x < 3 && z > 2 && z < 3;
            bool felt = x > 1 && x < 4 && z > 1 && z < 4;
            bool band = x > 1 - t && x < 4 + t && z > 1 - t && z < 4 + t;
            return block || (band && !felt);
        }
        // The collider and the drawn mesh hold separate arrays, so both go through the same checks
        // and the name tells which one failed.
        foreach (var (name, vertices, indices) in new[] { ("collider", collider.Vertices, collider.Indices), ("drawn", drawn.Positions, drawn.Indices) })
        {
            int innerFaces = 0;
            for (int i = 0; i < indices.Length; i += 3)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var c = vertices[indices[i + 2]];
                // The cross product takes its direction from the order of the three corners, so a
                // triangle wound the wrong way yields a normal pointing into the wall.
                var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                var mid = (a + b + c) / 3f;
                // Solid ignores height, so it can't judge a face with any vertical part. Such a
                // face must point almost straight up and then skips the side test.
                if (MathF.Abs(n.Y) > 1e-4f)
                {
                    Assert.True(n.Y > 0.99f, $"{name}: a wall top at {mid} faces {n}");
                    continue;
                }
                // Probes 0.005 units to each side of the triangle's middle: open in front, solid
                // behind. The step must stay smaller than the wall thickness, or the probe behind
                // would come out on the other side.
                Assert.True(!Solid(mid + n * 0.005f) && Solid(mid - n * 0.005f), $"{name}: wall face at {mid} faces {n}");
                var front = mid + n * 0.005f;
                // The outer faces of the border have their front probe beyond cells 1..4 and are
                // not counted. The expected 16 faces are 4 x 3 on the border plus 4 on the block,
                // two triangles each.
                if (front.X > tile && front.X < 4 * tile && front.Z > tile && front.Z < 4 * tile) innerFaces++;
            }
            // The border's four sides of three cells each, and the block's four sides, at least.
            Assert.True(innerFaces >= 2 * 16, $"{name}: {innerFaces} triangles face the felt");
        }
    }
}
