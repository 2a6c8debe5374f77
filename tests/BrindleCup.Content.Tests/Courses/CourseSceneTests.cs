/*
 * Loads each course that has a file, among levels 1 to 100, through the game's own scenes and
 * checks how the hole opens: the ball stays put, a ray down into the cup finds the hole, and the
 * camera faces the cup. Start writes the level to the store as world and stage, then loads that
 * world's scene. Every test disposes the host it gets back.
 */
using System.Numerics;
using BrindleCup.Content.Courses;
using BrindleCup.Game;
using BrindleCup.Platform.Core;
using BrindleCup.Tests.Support;

namespace BrindleCup.Content.Tests.Courses;

public sealed class CourseSceneTests
{
    public static IEnumerable<object[]> ExistingLevels() =>
        Enumerable.Range(1, 100).Where(n => File.Exists(CourseLibrary.PathOf(n))).Select(n => new object[] { n });

    private static GameHost Start(int level)
    {
        var game = new GameHost();
        game.Load("Menu");
        // Level 45 is stored as env 3 and curStage 5; level 20 is still env 1, with curStage 20.
        game.Store.SetInt("env", (level - 1) / 20 + 1);
        game.Store.SetInt("curStage", (level - 1) % 20 + 1);
        game.Load(Progress.SceneOf((level - 1) / 20 + 1)!);
        return game;
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void AfterInitAndOneSecond_TheBallRestsOnItsTee(int level)
    {
        using var game = Start(level);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("error"));
        var ball = game.Engine.FindWithTag("ball")!;
        // Read before the body is released, so that any settling in the next second counts as
        // movement.
        var placed = ball.Position;
        // Let it go, as a stroke of no strength would.
        var body = ball.GetComponent<Rigidbody>()!;
        body.IsKinematic = false;
        game.Host.AdvanceSeconds(1.0);
        Assert.True(Vector3.Distance(placed, ball.Position) < 0.01f, $"level {level}: the ball moved from {placed} to {ball.Position}");
        Assert.True(body.Speed < 0.05f, $"level {level}: still moving at {body.Speed}");
        Assert.Equal(level, game.Engine.Find("GameController")!.GetComponent<GameController>()!.counter);
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void TheCupIsReachable_ByTheRayAndTheTrigger(int level)
    {
        using var game = Start(level);
        var hole = game.Engine.Find("Hole")!;
        var cup = game.Engine.Find("Cup")!.Position;
        Assert.True(game.Engine.RayCast(cup + new Vector3(0, 0.05f, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Hole", hit.GameObject.Name);
        // About 0.28 from the centre the ray must meet something else, so the hole's collider
        // cannot spread over the green.
        Assert.True(game.Engine.RayCast(cup + new Vector3(0.2f, 0.05f, 0.2f), -Vector3.UnitY, out var beside));
        Assert.NotEqual("Hole", beside.GameObject.Name);
        Assert.NotNull(hole.GetComponent<BoxCollider>());
    }

    [Theory]
    [MemberData(nameof(ExistingLevels))]
    public void TheCameraStartsLookingDownTheFairway(int level)
    {
        using var game = Start(level);
        game.Host.RunFrames(2);
        var cam = game.Engine.Find("Main Camera")!;
        var ball = game.Engine.FindWithTag("ball")!.Position;
        var cup = game.Engine.Find("Cup")!.Position;
        var toCup = Vector3.Normalize(new Vector3(cup.X - ball.X, 0, cup.Z - ball.Z));
        var look = Vector3.Normalize(new Vector3(cam.Forward.X, 0, cam.Forward.Z));
        var course = CourseLibrary.Load(level);
        // With heights dropped, 0.95 allows about 18 degrees off the cup. A course with its own
        // Aim is exempt.
        if (course.Aim is null) Assert.True(Vector3.Dot(toCup, look) > 0.95f, $"level {level}: looking {look}, cup at {toCup}");
    }
}
