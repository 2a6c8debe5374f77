/*
 * Steps a headless engine frame by frame and checks the order in which component routines run, how
 * waits and delayed calls count time, when scenes and objects come and go, and how headings turn
 * into positions. Small private components write down what the engine calls on them, and each test
 * compares that record with the expected one after a known number of frames. xUnit builds the test
 * class anew for every case, so host and engine start fresh, but Recorder's list is static and
 * outlives a test. BrokenPlacementTests makes its own host to feed a bad position to a physics
 * body.
 */
using System.Collections;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryStore());

    private Engine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so the list holds the order between components as well as
        /// within one. Tests of one class run one after another, so clearing it first is enough.
        /// </summary>
        public static readonly List<string> Calls = new();

        public string Label = "";

        /// <summary>
        /// Label is still empty here, because AddComponent's callback sets it only after
        /// construction. That is why the expected lists say a bare "construct" but "awake", which
        /// is "a" + "wake".
        /// </summary>
        public Recorder() => Calls.Add($"{Label}construct");

        protected override void Wake() => Calls.Add($"{Label}wake");

        protected override void Start() => Calls.Add($"{Label}start");

        protected override void Update()
        {
            Calls.Add($"{Label}update");
            // Limited to one component and one frame, so the sequence starts once. It starts in
            // the middle of a's Update, which puts "aseq0" between "aupdate" and "bupdate".
            if (Label == "a" && Time.FrameCount == 1) StartSequence(Seq());
        }

        protected override void AfterUpdate() => Calls.Add($"{Label}after");

        protected override void OnGui()
        {
            // OnGui may run for other passes too; counting only the repaint keeps one entry per
            // component and frame.
            if (Gui.Pass == BrindleCup.Platform.Gui.GuiPassKind.Repaint) Calls.Add($"{Label}gui");
        }

        private IEnumerator Seq()
        {
            Calls.Add($"{Label}seq0");
            yield return null;
            Calls.Add($"{Label}seq1");
        }
    }

    [Fact]
    public void Frame_RunsRoutinesInTheFixedOrder_AndStartsOnceBeforeTheFirstUpdate()
    {
        Recorder.Calls.Clear();
        Engine.Scenes.Register("S", e =>
        {
            e.CreateObject("A").AddComponent<Recorder>(r => r.Label = "a");
            e.CreateObject("B").AddComponent<Recorder>(r => r.Label = "b");
        });
        Engine.LoadSceneNow("S");
        // Wake runs after the whole scene exists, in creation order.
        Assert.Equal(new[] { "construct", "construct", "awake", "bwake" }, Recorder.Calls);
        // Drops the construct and wake entries, so the next comparison covers exactly one frame.
        Recorder.Calls.Clear();
        host.Frame();
        Assert.Equal(new[] { "astart", "bstart", "aupdate", "aseq0", "bupdate", "aafter", "bafter", "agui", "bgui" }, Recorder.Calls);
        Recorder.Calls.Clear();
        host.Frame();
        // The sequence resumes between the per-frame routines and the after-update routines.
        Assert.Equal(new[] { "aupdate", "bupdate", "aseq1", "aafter", "bafter", "agui", "bgui" }, Recorder.Calls);
    }

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Belongs to the instance, unlike Recorder's list, so a test reads it from the component
        /// that AddComponent returned.
        /// </summary>
        public readonly List<string> Seen = new();

        public IEnumerator Timed()
        {
            Seen.Add("first");
            yield return new WaitForSeconds(0.2f);
            Seen.Add("second");
        }

        public void Called() => Seen.Add("called");
    }

    [Fact]
    public void WaitsAndDelayedCalls_CountGameTime_AndStandStillAtTimeScaleZero()
    {
        var w = Engine.CreateObject("W").AddComponent<Waiter>();
        host.Frame();
        w.StartSequence(w.Timed());
        w.Invoke(nameof(Waiter.Called), 0.5f);
        Assert.Equal(new[] { "first" }, w.Seen); // the first step runs at once

        // 11 frames are about 0.183 s, just short of the 0.2 s wait.
        host.RunFrames(11);
        Assert.Equal(new[] { "first" }, w.Seen);
        host.Frame(); // 12 frames of 1/60 s = 0.2 s
        Assert.Equal(new[] { "first", "second" }, w.Seen);

        Engine.Time.TimeScale = 0f;
        // Ten seconds of real frames, far beyond the 0.5 s delay: the pending call must neither
        // run nor be dropped.
        host.RunFrames(600);
        Assert.Equal(new[] { "first", "second" }, w.Seen);
        Assert.True(w.IsInvoking(nameof(Waiter.Called)));

        Engine.Time.TimeScale = 1f;
        // The 0.5 s delay is 30 frames of 1/60 s and 12 have counted, so 17 more make 29, one too
        // few. The two after that reach 31, which leaves a frame for rounding.
        host.RunFrames(17);
        Assert.DoesNotContain("called", w.Seen);
        host.RunFrames(2);
        Assert.Contains("called", w.Seen);
    }

    /// <summary>
    /// Twenty waits of 0.2 s in a row (the power meter's dots) end 4 s of game time after the first began, at
    /// frame rates where 0.2 s is not a whole number of frames too; they used to fall behind by part of a frame
    /// at every step, so at 144 frames a second the meter showed a dot fewer after 3.2 s.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(30)]
    [InlineData(45)]
    public void ARunOfWaits_KeepsItsSchedule_AtAnyFrameRate(int fps)
    {
        // The shared host keeps its default frame time, so each rate needs a host of its own.
        using var at = new HeadlessHost(new MemoryStore(), frameTime: 1f / fps);
        var w = at.Engine.CreateObject("W").AddComponent<Waiter>();
        at.Frame();
        int steps = 0;
        IEnumerator Steps()
        {
            for (int k = 0; k < 20; k++)
            {
                yield return new WaitForSeconds(0.2f);
                steps++;
            }
        }
        double began = at.Engine.Time.Time;
        w.StartSequence(Steps());
        int frames = 0;
        // The cap of ten seconds' worth of frames lets a sequence that never finishes fail the
        // range check below instead of hanging the run.
        while (steps < 20 && frames < 10 * fps)
        {
            at.Frame();
            frames++;
        }
        double took = at.Engine.Time.Time - began;
        // At most one frame late over the whole run. At 144 frames a second a wait is 28.8 frames;
        // rounding each up to 29 would take 580 frames, about 4.028 s, and miss the upper bound of
        // about 4.007 s.
        Assert.InRange(took, 4.0 - 1e-6, 4.0 + 1.0 / fps + 1e-6);
    }

    [Fact]
    public void RealtimeWait_RunsWhilePaused()
    {
        var w = Engine.CreateObject("W").AddComponent<Waiter>();
        bool done = false;
        IEnumerator Seq()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            done = true;
        }
        Engine.Time.TimeScale = 0f;
        w.StartSequence(Seq());
        // Half a second is 30 frames of 1/60 s, so 40 leaves some room. Game time stands still
        // here, so only the real clock can end the wait.
        host.StepUntil(() => done, 40, "a real-time wait while paused");
    }

    private sealed class Receiver : Component
    {
        /// <summary>
        /// Holds objects so that the codes and "bare" share one list and their order can be
        /// checked.
        /// </summary>
        public readonly List<object> Got = new();

        public void Ping(int code) => Got.Add(code);

        public void Bare() => Got.Add("bare");

        public void Boom(int _) => throw new InvalidOperationException("kaput");
    }

    [Fact]
    public void Messages_AreDeliveredAtOnce_MissingReceiversSkipped_FaultsLogged()
    {
        var errors = new List<string>();
        Engine.Log.AddListener(e => errors.Add(e.Text));
        var o = Engine.CreateObject("ads");
        var r = o.AddComponent<Receiver>();
        o.SendMessage("Ping", 5);
        o.SendMessage("Ping", 3);
        o.SendMessage("Bare");
        // Neither a method name nobody has nor a null target may throw or add to Got.
        o.SendMessage("Nobody", 1);
        Engine.SendMessage(null, "Ping", 1);
        // The exception has to stay inside SendMessage, or the test would end here; its text is
        // looked for in the log instead.
        o.SendMessage("Boom", 1);
        Assert.Equal(new object[] { 5, 3, "bare" }, r.Got);
        Assert.Contains(errors, e => e.Contains("kaput"));
    }

    [Fact]
    public void SceneLoad_HappensAfterTheFrame_AndKeepsOnlySurvivors()
    {
        Engine.Scenes.Register("One", e =>
        {
            e.CreateObject("stays");
            e.CreateObject("goes").AddComponent<Waiter>();
        });
        Engine.Scenes.Register("Two", e => e.CreateObject("new"));
        var loaded = new List<string>();
        // Subscribed before the first load, so both scene names are expected in the list.
        Engine.SceneLoaded += loaded.Add;
        Engine.LoadSceneNow("One");
        var stays = Engine.Find("stays")!;
        Engine.KeepAcrossLoads(stays);
        var goes = Engine.Find("goes")!;
        var w = goes.GetComponent<Waiter>()!;
        // Due after 3 frames. The test runs 6 in all, so a call that outlived its scene would have
        // shown up in Seen.
        w.Invoke(nameof(Waiter.Called), 0.05f);

        Engine.LoadScene("Two");
        Assert.NotNull(Engine.Find("goes")); // still there until the frame ends
        host.Frame();
        Assert.True(goes.IsDestroyed);
        Assert.False(stays.IsDestroyed);
        Assert.NotNull(Engine.Find("new"));
        Assert.Equal(new[] { "One", "Two" }, loaded);
        host.RunFrames(5);
        Assert.Empty(w.Seen); // the delayed call ended with its scene
    }

    [Fact]
    public void ExpectScene_TellsTheHost_LoadsNothing_AndIgnoresUnknownNames()
    {
        Engine.Scenes.Register("One", e => e.CreateObject("one"));
        var expected = new List<string>();
        Engine.SceneExpected += expected.Add;
        Engine.ExpectScene("One");
        Engine.ExpectScene("Nowhere");
        // Gives a load that ExpectScene had wrongly queued the chance to happen before the checks.
        host.Frame();
        Assert.Equal(new[] { "One" }, expected);
        Assert.Null(Engine.Find("one"));
        Assert.Equal("", Engine.CurrentScene);
    }

    [Fact]
    public void Destroy_RemovesAtTheEndOfTheFrame_WithChildren()
    {
        var parent = Engine.CreateObject("p");
        var child = Engine.CreateObject("c", parent);
        // Only marks the parent: neither object counts as destroyed until the frame ends, and the
        // child goes with its parent without being named.
        Engine.Destroy(parent);
        Assert.False(child.IsDestroyed);
        Assert.Null(Engine.Find("p")); // pending removal is no longer found
        host.Frame();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(GameObject.Exists(parent));
    }

    [Fact]
    public void Instantiate_KeepsTheStoredPlacement_AndWakesAfterTheCopyIsBuilt()
    {
        Recorder.Calls.Clear();
        // The builder runs for the copy, adding the root's recorder before the part's. Waking
        // waits until it returns, so both constructs come before either wake.
        var prefab = new Prefab("course", new System.Numerics.Vector3(1, 2, 3), Transforms.FromYaw(90), root =>
        {
            root.AddComponent<Recorder>(r => r.Label = "root");
            var part = root.Engine.CreateObject("part", root);
            part.LocalPosition = new System.Numerics.Vector3(0, 0, 1);
            part.AddComponent<Recorder>(r => r.Label = "part");
        });
        var a = Engine.Instantiate(prefab);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Position);
        var part = a.Children.Single();
        // Local +z turned by a 90 degree heading points along +x.
        Assert.Equal(2f, part.Position.X, 4);
        Assert.Equal(new[] { "construct", "construct", "rootwake", "partwake" }, Recorder.Calls);
        // Only the root moves, and the part's world height follows: 2 + 1.0106 = 3.0106.
        a.Position += new System.Numerics.Vector3(0, 1.0106f, 0);
        Assert.Equal(3.0106f, part.Position.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(90f, 90f, 0f)]
    [InlineData(-30f, 330f, 0f)]
    public void Yaw_FollowsTheHeadingConvention(float heading, float expected, float pitch)
    {
        var o = Engine.CreateObject("cam");
        o.Rotation = Transforms.FromYawPitch(heading, pitch);
        // A heading of -30 reads back as 330, so Yaw reports a negative heading one full turn up.
        Assert.Equal(expected, o.Yaw, 3);
    }

    [Fact]
    public void RotateAround_PositiveDegreesRaiseTheHeading()
    {
        var cam = Engine.CreateObject("cam");
        cam.Position = new System.Numerics.Vector3(0, 0.8f, -1.3f);
        cam.Rotation = Transforms.FromYaw(0);
        // The camera starts 1.3 behind the pivot, facing it along +z. A quarter turn takes it to x
        // = -1.3, z = 0 with heading 90, along +x, so it still faces the pivot.
        cam.RotateAround(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 90f);
        Assert.Equal(-1.3f, cam.Position.X, 4);
        Assert.Equal(0f, cam.Position.Z, 4);
        Assert.Equal(90f, cam.Yaw, 3);
    }

    [Fact]
    public void FrameTime_IsClamped_AndTimeScaleZeroStopsGameTime()
    {
        // A frame of 5 s counts as a third of a second, even on the unscaled clock.
        Engine.Frame(5f);
        Assert.Equal(1f / 3f, Engine.Time.UnscaledDeltaTime, 5);
        Engine.Time.TimeScale = 0f;
        double t = Engine.Time.Time;
        host.Frame();
        Assert.Equal(0f, Engine.Time.DeltaTime);
        // Compared exactly, since a stopped clock must add nothing at all, while the unscaled
        // delta goes on.
        Assert.Equal(t, Engine.Time.Time);
        Assert.True(Engine.Time.UnscaledDeltaTime > 0f);
    }
}

public sealed class BrokenPlacementTests
{
    [Fact]
    public void APlacementThatIsNotANumber_IsRefusedAndLogged_AndTheFrameGoesOn()
    {
        var errors = new List<string>();
        using var host = new HeadlessHost(new MemoryStore());
        host.Engine.Log.AddListener(e => errors.Add(e.Text));
        var ball = host.Engine.CreateObject("ball");
        ball.Position = new System.Numerics.Vector3(0, 1, 0);
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.05f);
        // A frame with a finite position comes first, so the bad one reaches a body that is
        // already being simulated.
        host.Frame();
        ball.Position = new System.Numerics.Vector3(float.NaN, 0, 0);
        // These frames must pass without throwing; afterwards the NaN must be gone from X, the one
        // component that was given it.
        host.RunFrames(3);
        Assert.True(float.IsFinite(ball.Position.X));
        Assert.Contains(errors, e => e.Contains("not a number"));
    }
}
