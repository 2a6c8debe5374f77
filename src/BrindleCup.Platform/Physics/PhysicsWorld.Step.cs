using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace BrindleCup.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Most a body may travel in one engine step: less than the ball's radius, so a thin wall is always met.</summary>
    private const float MaxTravelPerSubstep = 0.04f;
    private const int MinSubsteps = 2;
    private const int MaxSubsteps = 64;

    /// <summary>Contact normals steeper than this (cosine against up) are ground for rolling resistance.</summary>
    private const float GroundCosine = 0.5f;

    private readonly List<TriggerOverlap> overlaps = new();
    private readonly HashSet<(int, int)> overlapPairs = new();
    private readonly List<ContactEvent> newContacts = new();
    private readonly Dictionary<(int, int), ContactRecord> stepContacts = new();
    private readonly List<(int, int)> stepContactOrder = new();
    private HashSet<(int, int)> previousContactPairs = new();
    private HashSet<(int, int)> currentContactPairs = new();
    private readonly List<GroundContact> groundContacts = new();
    private readonly List<IDynamicTreeProxy> liftCandidates = new();

    /// <summary>Deepest a ball may lie in the ground after an engine step before it is lifted out (engine units, 2 mm).</summary>
    private const float LiftDepth = 0.02f;

    /// <summary>How deep a lifted ball is left, as deep as it rests (engine units, 1 mm).</summary>
    private const float RestingDepth = 0.01f;

    /// <summary>Length of the engine step now running (a fraction of <see cref="StepSeconds"/>).</summary>
    private float engineStepSeconds;

    /// <summary>Trigger overlaps of the last step (stay semantics: every step, once per pair and direction).</summary>
    public IReadOnlyList<TriggerOverlap> Overlaps => overlaps;

    /// <summary>Solid contacts that began during the last step, in both directions.</summary>
    public IReadOnlyList<ContactEvent> NewContacts => newContacts;

    /// <summary>
    /// Advances the world by one fixed step of <see cref="StepSeconds"/>: queued forces, drag,
    /// then engine steps short enough that nothing tunnels, each followed by rolling resistance
    /// and the trigger overlap check.
    /// </summary>
    public void Step()
    {
        ThrowIfDisposed();
        overlaps.Clear();
        overlapPairs.Clear();
        newContacts.Clear();
        stepContacts.Clear();
        stepContactOrder.Clear();

        foreach (var body in bodies) body.BeginStep(StepSeconds);
        var engineGravity = PhysicsScale.ToEngine(gravity);

        int substeps = SubstepCount();
        LastSubstepCount = substeps;
        float dt = StepSeconds / substeps;
        engineStepSeconds = dt;
        for (int i = 0; i < substeps; i++)
        {
            engineStepContacts.Clear();
            foreach (var body in bodies) body.PrepareEngineStep(engineGravity, dt, i == 0);
            Engine.Step(dt, multiThread: false);
            MergeStepContacts();
            ApplyRollingResistance(dt);
            CollectOverlaps();
        }
        LiftOutOfGround();
        engineStepContacts.Clear();

        foreach (var body in bodies) body.EndStep();
        PublishNewContacts();
    }

    /// <summary>
    /// A ball coming down onto the ground is only found touching it once inside, by up to an
    /// engine step's travel, and the engine then corrects a fifth of that an engine step: a ball
    /// landing from a hop sat a centimetre deep in the felt for a frame. At the end of the step a
    /// ball lying deeper than it rests is lifted straight back out to its resting depth. No
    /// velocity changes, so the landing's speed, bounce and sound stay as they were.
    /// </summary>
    private void LiftOutOfGround()
    {
        var up = Up;
        foreach (var body in bodies)
        {
            if (body.Kind != BodyKind.Dynamic || body.Jitter is not { } engineBody) continue;
            if ((body.Constraints & BodyConstraints.FreezePosition) != 0) continue;
            // Only a ball coming down, or one the last engine step found deep in something, can
            // lie too deep; a ball rolling along needs no search.
            if (Vector3.Dot(engineBody.Velocity, up) > -LiftDepth / engineStepSeconds && !FoundDeep(body)) continue;
            foreach (var ball in body.Colliders)
            {
                if (!ball.IsSphere || ball.IsTrigger || !ball.IsLive) continue;
                var centre = ball.EngineSphereCentre(engineBody.Position, engineBody.Orientation);
                if (DeepestGround(ball, centre, up, out var normal, out float depth) && depth > LiftDepth)
                {
                    ref var data = ref engineBody.Data;
                    data.Position = (Vector3)data.Position + normal * (depth - RestingDepth);
                }
            }
        }
    }

    private bool FoundDeep(PhysicsBody body)
    {
        foreach (var record in engineStepContacts)
        {
            if ((record.First.Body == body || record.Second.Body == body) && record.Penetration > LiftDepth) return true;
        }
        return false;
    }

    /// <summary>The ground triangle a ball's centre lies deepest in, by the exact ball contact.</summary>
    private bool DeepestGround(PhysicsCollider ball, Vector3 centre, Vector3 up, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0f;
        float radius = ball.EngineRadius;
        var box = new JBoundingBox(centre - new Vector3(radius), centre + new Vector3(radius));
        liftCandidates.Clear();
        Engine.DynamicTree.Query(liftCandidates, box);
        bool found = false;
        long foundId = long.MaxValue;
        foreach (var proxy in liftCandidates)
        {
            if (proxy is not TrianglePart part || part.Collider.IsTrigger || part.RigidBody.MotionType != MotionType.Static) continue;
            ref var data = ref part.RigidBody.Data;
            Quaternion orientation = data.Orientation;
            var local = Vector3.Transform(centre - (Vector3)data.Position, Quaternion.Conjugate(orientation));
            if (!BallContact.Compute(part.Data, part.Index, local, radius, filter, part, out var localNormal, out float distance)) continue;
            var n = Vector3.Transform(localNormal, orientation);
            if (Vector3.Dot(n, up) < GroundCosine) continue;
            float d = radius - distance;
            // Deepest first; equal depths by collider and triangle, never by the order found.
            long id = (long)part.Collider.Id * 1_000_003 + part.Index;
            if (found && (d < depth || d == depth && id > foundId)) continue;
            found = true;
            foundId = id;
            depth = d;
            normal = n;
        }
        return found;
    }

    private int SubstepCount()
    {
        float travel = 0f;
        foreach (var body in bodies)
        {
            if (body.Jitter is not { } engineBody || body.Kind == BodyKind.Static || !HasSolidCollider(body)) continue;
            // A stroke is a force taken at the start of the step: the ball still lies at rest
            // here and would be given two long substeps to leave a wall behind in.
            float speed = ((Vector3)engineBody.Velocity + body.StepImpulse).Length() * PhysicsScale.Inverse;
            if (body.Kind == BodyKind.Dynamic && body.UseGravity) speed += gravity.Length() * StepSeconds;
            if (body.Kind == BodyKind.Kinematic)
            {
                // A turning obstacle sweeps its far end fastest.
                speed += ((Vector3)engineBody.AngularVelocity).Length() * body.EngineExtent * PhysicsScale.Inverse;
            }
            travel = MathF.Max(travel, speed * StepSeconds);
        }
        if (!float.IsFinite(travel)) return MaxSubsteps;
        return Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerSubstep), MinSubsteps, MaxSubsteps);
    }

    /// <summary>A body of triggers only (the camera's volume) cannot tunnel through anything.</summary>
    private static bool HasSolidCollider(PhysicsBody body)
    {
        foreach (var collider in body.Colliders)
        {
            if (collider.Enabled && !collider.IsTrigger) return true;
        }
        return false;
    }

    private void MergeStepContacts()
    {
        foreach (var record in engineStepContacts)
        {
            var key = PairKey(record.First, record.Second);
            if (stepContacts.TryGetValue(key, out var seen))
            {
                if (record.PrecedesInPair(seen)) stepContacts[key] = record;
            }
            else
            {
                stepContacts[key] = record;
                stepContactOrder.Add(key);
            }
        }
    }

    private void PublishNewContacts()
    {
        // Found in the engine's hash order; reported in collider order, the same everywhere.
        stepContactOrder.Sort();
        var current = currentContactPairs;
        current.Clear();
        foreach (var key in stepContactOrder)
        {
            current.Add(key);
            if (previousContactPairs.Contains(key)) continue;
            var record = stepContacts[key];
            var point = PhysicsScale.ToWorld(record.Point);
            float speed = MathF.Max(0f, record.ApproachSpeed) * PhysicsScale.Inverse;
            newContacts.Add(new ContactEvent(record.First, record.Second, point, record.NormalOnFirst, speed));
            newContacts.Add(new ContactEvent(record.Second, record.First, point, -record.NormalOnFirst, speed));
        }
        currentContactPairs = previousContactPairs;
        previousContactPairs = current;
    }

    /// <summary>
    /// Slows a dynamic sphere that touches ground by the ground's rolling deceleration: the
    /// sliding part of its velocity relative to the ground, and its spin with it, so rolling
    /// stays rolling until it stops. Engine damping alone lets a ball creep for seconds.
    /// </summary>
    private void ApplyRollingResistance(float dt)
    {
        groundContacts.Clear();
        var up = gravity.LengthSquared() > 1e-12f ? -Vector3.Normalize(gravity) : Vector3.UnitY;
        foreach (var record in engineStepContacts)
        {
            ConsiderGround(record.First, record.Second, record.NormalOnFirst, record.Penetration, up);
            ConsiderGround(record.Second, record.First, -record.NormalOnFirst, record.Penetration, up);
        }
        foreach (var (body, normal, deceleration, ground, _, _) in groundContacts)
        {
            if (body.Jitter is not { } engineBody) continue;
            var groundVelocity = ground.Kind != BodyKind.Static && ground.Jitter is { } g ? (Vector3)g.Velocity : Vector3.Zero;
            var relative = (Vector3)engineBody.Velocity - groundVelocity;
            var normalPart = Vector3.Dot(relative, normal) * normal;
            var sliding = relative - normalPart;
            float speed = sliding.Length();
            float loss = deceleration * PhysicsScale.Factor * dt;
            float keep = speed > loss ? (speed - loss) / speed : 0f;
            engineBody.Velocity = groundVelocity + normalPart + sliding * keep;
            engineBody.AngularVelocity = (Vector3)engineBody.AngularVelocity * keep;
        }
    }

    private void ConsiderGround(PhysicsCollider ball, PhysicsCollider ground, Vector3 normal, float penetration, Vector3 up)
    {
        if (!ball.IsSphere || ball.Body.Kind != BodyKind.Dynamic) return;
        float deceleration = ground.Material.RollingDeceleration;
        if (deceleration <= 0f || Vector3.Dot(normal, up) < GroundCosine) return;
        var candidate = new GroundContact(ball.Body, normal, deceleration, ground.Body, penetration, ground.Id);
        for (int i = 0; i < groundContacts.Count; i++)
        {
            if (groundContacts[i].Body != ball.Body) continue;
            if (candidate.IsBetterThan(groundContacts[i])) groundContacts[i] = candidate;
            return;
        }
        groundContacts.Add(candidate);
    }

    /// <summary>The surface a ball rolls on this engine step: the slowest, then the one bearing it most.</summary>
    private readonly record struct GroundContact(PhysicsBody Body, Vector3 Normal, float Deceleration, PhysicsBody Ground, float Penetration, int ColliderId)
    {
        // A choice that does not depend on the order contacts were found in.
        public bool IsBetterThan(in GroundContact other)
        {
            if (Deceleration != other.Deceleration) return Deceleration > other.Deceleration;
            if (Penetration != other.Penetration) return Penetration > other.Penetration;
            if (ColliderId != other.ColliderId) return ColliderId < other.ColliderId;
            return Lexical.Compare(Normal, other.Normal) < 0;
        }
    }

    private static (int, int) PairKey(PhysicsCollider a, PhysicsCollider b) => a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
}
