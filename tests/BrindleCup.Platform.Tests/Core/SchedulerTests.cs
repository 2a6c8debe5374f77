using System.Collections;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Tests.Core;

/// <summary>Waits and delayed calls end on time: not a frame early, not a frame late, and each call once.</summary>
public sealed class SchedulerTests : IDisposable
{
    private readonly HeadlessHost host = new(new MemoryStore());

    public void Dispose() => host.Dispose();

    private sealed class Calls : Component
    {
        public readonly List<string> Seen = new();

        public void A() => Seen.Add("A");

        public void B() => Seen.Add("B");

        public void C() => Seen.Add("C");
    }

    // 0.5 s is 30 frames of 1/60 s; the wait must still be running after 29 and be over after the 30th.
    [Theory]
    [InlineData(false, 1f)] // game time, running
    [InlineData(true, 1f)]  // real time, running
    [InlineData(true, 0f)]  // real time, paused
    public void AHalfSecondWait_EndsInTheThirtiethFrame_NotBefore(bool realtime, float timeScale)
    {
        var owner = host.Engine.CreateObject("W").AddComponent<Calls>();
        host.Frame();
        host.Engine.Time.TimeScale = timeScale;
        bool done = false;
        IEnumerator Wait()
        {
            yield return realtime ? new WaitForSecondsRealtime(0.5f) : new WaitForSeconds(0.5f);
            done = true;
        }
        owner.StartSequence(Wait());

        host.RunFrames(29);
        Assert.False(done, "the wait ended before 0.5 s");
        host.Frame();
        Assert.True(done, "the wait had not ended after 0.5 s");
    }

    [Fact]
    public void AHalfSecondDelayedCall_RunsInTheThirtiethFrame_Once()
    {
        var owner = host.Engine.CreateObject("W").AddComponent<Calls>();
        host.Frame();
        owner.Invoke(nameof(Calls.A), 0.5f);

        host.RunFrames(29);
        Assert.Empty(owner.Seen);
        host.Frame();
        Assert.Equal(new[] { "A" }, owner.Seen);
        host.RunFrames(120);
        Assert.Equal(new[] { "A" }, owner.Seen);
        Assert.False(owner.IsInvoking(nameof(Calls.A)));
    }

    [Fact]
    public void CallsDueInTheSameFrame_RunInTheOrderTheyWereScheduled_EachOnce()
    {
        var owner = host.Engine.CreateObject("W").AddComponent<Calls>();
        host.Frame();
        owner.Invoke(nameof(Calls.C), 0.1f);
        owner.Invoke(nameof(Calls.A), 0.1f);
        owner.Invoke(nameof(Calls.B), 0.1f);
        owner.Invoke(nameof(Calls.A), 0.1f);

        host.RunFrames(5);
        Assert.Empty(owner.Seen);
        host.Frame();
        Assert.Equal(new[] { "C", "A", "B", "A" }, owner.Seen);
        host.RunFrames(60);
        Assert.Equal(4, owner.Seen.Count);
    }

    [Fact]
    public void CallsThatFallDueWithinOneFrame_RunInTheOrderTheyFellDue()
    {
        var owner = host.Engine.CreateObject("W").AddComponent<Calls>();
        host.Frame();
        // Both fall due between the 6th and the 7th frame after this one: the earlier one runs first,
        // though it was scheduled second.
        owner.Invoke(nameof(Calls.A), 0.11f);
        owner.Invoke(nameof(Calls.B), 0.105f);

        host.RunFrames(6);
        Assert.Empty(owner.Seen);
        host.Frame();
        Assert.Equal(new[] { "B", "A" }, owner.Seen);
    }
}
