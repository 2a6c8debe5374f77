/*
 * Loads the test course into a headless engine and checks that it can be drawn and played on. Each
 * test gets its own host, because xUnit builds the class anew for each one, so a ball moved in one
 * test does not affect the next. The first tests only look at the loaded scene, the later ones run
 * its physics.
 */
using System.Numerics;
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Rendering;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class TestCourseSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryStore());

    public TestCourseSceneTests()
    {
        // The scene must be registered before it can be loaded by name.
        TestCourseScene.Register(host.Engine);
        host.Engine.LoadSceneNow(TestCourseScene.Name);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void HasWhatTheRendererNeeds_AMainCamera_ASunWithShadows_AndALook()
    {
        var engine = host.Engine;

        Assert.Equal("Main Camera", engine.MainCamera?.GameObject.Name);
        // Other directional lights may exist, but exactly one may cast shadows.
        Assert.Single(engine.FindAll<DirectionalLight>(), l => l.Shadows);
        Assert.Single(engine.FindAll<SceneLook>());
        Assert.NotNull(engine.FindWithTag("ball")?.GetComponent<MeshRenderer>()?.Mesh);
    }

    [Fact]
    public void EveryMesh_WindsOutwards_SoCullingNeverEatsAFace()
    {
        var meshes = host.Engine.FindAll<MeshRenderer>().Select(r => r.Mesh!).ToList();

        Assert.True(meshes.Count >= 6);
        Assert.All(meshes, m => Assert.True(MeshWinding.Detect(m) == Winding.Outward, $"mesh \"{m.Name}\" is {MeshWinding.Detect(m)}"));
    }

    [Fact]
    public void TheBall_RestsOnTheTee_WhilePhysicsRuns()
    {
        host.AdvanceSeconds(3);

        var ball = host.Engine.FindWithTag("ball")!;
        Assert.True(Vector3.Distance(TestCourseScene.TeePosition, ball.Position) < 0.01f, $"the ball drifted to {ball.Position}");
        Assert.True(ball.GetComponent<Rigidbody>()!.Speed < 0.01f);
    }

    [Fact]
    public void ThePutt_RollsUpTheCourse_AndStopsOnIt()
    {
        var ball = host.Engine.FindWithTag("ball")!;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 3f);

        // The frame count keeps a low speed in the first moments from passing as the end of the
        // roll.
        host.StepUntil(() => host.Frames > 30 && ball.GetComponent<Rigidbody>()!.Speed < 0.01f, 1200, "the ball to stop");

        // The ball must have gone at least half a unit from the tee, so one that never moved fails
        // too.
        Assert.InRange(ball.Position.Z, TestCourseScene.TeePosition.Z + 0.5f, 7.2f);
        Assert.InRange(ball.Position.X, -1f, 1f);
        Assert.True(ball.Position.Y > 0f, $"the ball fell through the felt to {ball.Position}");
    }
}
