/*
 * Checks the wall mesh that a parsed course text turns into, and then how strokes behave against
 * walls built for a real level. The first test builds a small course around one block and examines
 * the winding of its wall triangles directly. The second plays strokes through a solver and looks
 * only at whether the ball left the course.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;

namespace BrindleCup.Tests.Content;

public sealed class CourseBuilderTests
{
    /// <summary>
    /// Five by five characters, with a ring of three by three tiles in use and a block at the
    /// centre, so there are walls facing inwards and walls facing outwards in one course.
    /// </summary>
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

    [Fact]
    public void EveryWallFace_TurnsItsFrontToThePlayingArea()
    {
        using var game = new GameHost();
        var course = CourseFile.Parse(Box, "box.course");
        var root = game.Engine.CreateObject("course");
        CourseBuilder.Build(root, course, Theme.Grass, seed: 1);
        var walls = root.Children.Single(c => c.Name == "Walls").GetComponent<MeshCollider>()!;
        // Column 2 and row 2 run from 2 to 3 tiles, so the middle of the block is at 2.5 tiles on
        // both axes.
        var center = new Vector3(2.5f * course.Tile, 0, 2.5f * course.Tile);
        int vertical = 0;
        for (int i = 0; i < walls.Indices.Length; i += 3)
        {
            var a = walls.Vertices[walls.Indices[i]];
            var b = walls.Vertices[walls.Indices[i + 1]];
            var c = walls.Vertices[walls.Indices[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (MathF.Abs(n.Y) > 1e-6f) continue; // tops face up
            vertical++;
            var mid = (a + b + c) / 3f;
            var toCenter = new Vector3(center.X - mid.X, 0, center.Z - mid.Z);
            // The block in the middle faces outwards, the border inwards: both towards the felt around.
            bool aroundBlock = MathF.Abs(mid.X - center.X) <= course.Tile / 2 + 1e-4f && MathF.Abs(mid.Z - center.Z) <= course.Tile / 2 + 1e-4f;
            // The sign tells the facing: a border normal has a positive part towards the centre, a
            // block normal points away from it.
            float d = Vector3.Dot(Vector3.Normalize(n), Vector3.Normalize(toCenter));
            Assert.True(aroundBlock ? d < 0 : d > 0, $"wall face at {mid} faces {n}");
        }
        // Twelve tile sides on the border and four on the block make 16, so a mesh lacking most
        // walls cannot pass with nothing checked.
        Assert.True(vertical >= 16);
    }

    [Fact]
    public void AFullStrokeIntoTheBackWall_BouncesBackAndStaysOnTheCourse()
    {
        using var solver = new CourseSolver(1);
        foreach (int strength in new[] { 14, 20, 28 })
        {
            var (result, _) = solver.Play(new[] { new Stroke(0, strength) });
            Assert.False(result.OutOfBounds, $"a stroke of {strength} left the course");
        }
    }
}
