using System.Collections;
using System.Reflection;

namespace BrindleCup.Platform.Core;

/// <summary>Yield this from a timed sequence to wait seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield this from a timed sequence to wait seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>A running timed sequence, as returned by <see cref="Component.StartSequence"/>.</summary>
public sealed class Sequence
{
    internal Sequence(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; }

    internal bool Realtime { get; set; }

    /// <summary>When the game-time wait the sequence last made was due; null unless it is resuming from one.</summary>
    internal double? GameWaitDue { get; set; }

    /// <summary>The frame in which the sequence last yielded; it never resumes in that same frame.</summary>
    internal long YieldFrame { get; set; }

    /// <summary>True once the sequence ran to its end or its component went away.</summary>
    public bool Finished { get; internal set; }
}

/// <summary>
/// Timed sequences (C# iterators) and delayed calls by name. Both count game time unless told otherwise, so
/// they stand still at time scale 0, and both end with their component.
/// </summary>
internal sealed class Scheduler
{
    // Waits are compared with a little slack so that 12 frames of 1/60 s make exactly 0.2 s, whatever the
    // rounding of the running sum.
    private const double Slack = 1e-7;

    private readonly List<Sequence> sequences = new();
    private readonly List<DelayedCall> calls = new();
    private readonly Engine engine;
    private long callOrder;

    public Scheduler(Engine engine) => this.engine = engine;

    public int PendingCalls => calls.Count;

    public int RunningSequences => sequences.Count;

    public Sequence Start(Component owner, IEnumerator body)
    {
        var sequence = new Sequence(owner, body);
        // The first step runs at once, as part of the caller's own step.
        if (Advance(sequence)) sequences.Add(sequence);
        return sequence;
    }

    public void Invoke(Component owner, string method, float seconds)
    {
        calls.Add(new DelayedCall(owner, method, engine.Time.Time + Math.Max(0f, seconds), callOrder++));
    }

    public bool IsInvoking(Component owner, string method) =>
        calls.Exists(c => c.Owner == owner && c.Method == method);

    public void CancelInvoke(Component owner, string? method)
    {
        calls.RemoveAll(c => c.Owner == owner && (method is null || c.Method == method));
    }

    public void StopSequences(Component owner)
    {
        foreach (var s in sequences)
        {
            if (s.Owner == owner) s.Finished = true;
        }
        sequences.RemoveAll(s => s.Owner == owner);
    }

    /// <summary>Runs every step and delayed call that is due, in the order they became due.</summary>
    public void RunDue()
    {
        double now = engine.Time.Time;
        double realNow = engine.Time.UnscaledTime;

        // Sequences started during this pass wait for the next frame.
        var due = sequences.ToArray();
        foreach (var s in due)
        {
            if (s.Finished) continue;
            if (!IsAlive(s.Owner))
            {
                s.Finished = true;
                continue;
            }
            double clock = s.Realtime ? realNow : now;
            if (s.YieldFrame == engine.Time.FrameCount || clock + Slack < s.ResumeAt) continue;
            if (!Advance(s)) s.Finished = true;
        }
        sequences.RemoveAll(s => s.Finished);

        if (calls.Count == 0) return;
        var ready = calls.Where(c => now + Slack >= c.DueAt).OrderBy(c => c.DueAt).ThenBy(c => c.Order).ToList();
        foreach (var call in ready)
        {
            calls.Remove(call);
            if (!IsAlive(call.Owner)) continue;
            engine.InvokeByName(call.Owner, call.Method, Array.Empty<object?>());
        }
    }

    public void Clear(Func<Component, bool> which)
    {
        foreach (var s in sequences)
        {
            if (which(s.Owner)) s.Finished = true;
        }
        sequences.RemoveAll(s => s.Finished);
        calls.RemoveAll(c => which(c.Owner));
    }

    private static bool IsAlive(Component c) => !c.IsDestroyed && !c.GameObject.IsDestroyed;

    // Runs the sequence up to its next wait; false when it has ended.
    private bool Advance(Sequence s)
    {
        bool more;
        try
        {
            more = s.Body.MoveNext();
        }
        catch (Exception e)
        {
            engine.Log.Error($"timed sequence of {s.Owner.GetType().Name} on \"{s.Owner.GameObject.Name}\" failed: {e.Message}");
            return false;
        }
        if (!more) return false;
        s.YieldFrame = engine.Time.FrameCount;
        switch (s.Body.Current)
        {
            case WaitForSeconds w:
                s.Realtime = false;
                // A wait straight after another counts from when that one was due, not from the frame that
                // noticed it: a run of waits (the power meter's dots) keeps its schedule at any frame rate
                // instead of falling behind by part of a frame at every step.
                s.ResumeAt = (s.GameWaitDue ?? engine.Time.Time) + Math.Max(0f, w.Seconds);
                s.GameWaitDue = s.ResumeAt;
                break;
            case WaitForSecondsRealtime r:
                s.Realtime = true;
                s.ResumeAt = engine.Time.UnscaledTime + Math.Max(0f, r.Seconds);
                s.GameWaitDue = null;
                break;
            default:
                // null or anything else: the next frame.
                s.Realtime = false;
                s.ResumeAt = double.NegativeInfinity;
                s.GameWaitDue = null;
                break;
        }
        return true;
    }

    private sealed record DelayedCall(Component Owner, string Method, double DueAt, long Order);
}

/// <summary>Finds and calls a component's method by name, as messages and delayed calls need.</summary>
internal static class MethodLookup
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly Dictionary<(Type, string, int), MethodInfo?> Cache = new();

    public static MethodInfo? Find(Type type, string name, int argCount)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name, argCount), out var m)) return m;
            m = null;
            for (var t = type; t is not null && m is null; t = t.BaseType)
            {
                m = t.GetMethods(Flags | BindingFlags.DeclaredOnly)
                    .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == argCount);
            }
            Cache[(type, name, argCount)] = m;
            return m;
        }
    }
}
