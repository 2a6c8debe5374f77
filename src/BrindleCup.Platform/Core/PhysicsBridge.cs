using System.Numerics;
using BrindleCup.Platform.Physics;

namespace BrindleCup.Platform.Core;

/// <summary>
/// Keeps the physics world and the scene objects in step: creates bodies for new colliders, pushes
/// placements set by game code into the bodies before a step, pulls moving bodies back after it, and
/// hands the step's trigger overlaps to the components.
/// </summary>
internal sealed class PhysicsBridge
{
    private readonly Engine engine;
    private readonly List<Collider> newColliders = new();
    private readonly List<BodyLink> links = new();
    private readonly Dictionary<GameObject, BodyLink> byObject = new();

    public PhysicsBridge(Engine engine) => this.engine = engine;

    public int BodyCount => links.Count;

    public void Add(Collider c) => newColliders.Add(c);

    public void Add(Rigidbody rb)
    {
        // Colliders of the object that came first move onto the rigid body when it is created.
        if (byObject.TryGetValue(rb.GameObject, out var link) && link.Rigidbody is null)
        {
            foreach (var c in link.Colliders) newColliders.Add(c);
            Remove(link);
        }
    }

    public void Remove(GameObject o)
    {
        newColliders.RemoveAll(c => c.GameObject == o);
        if (byObject.TryGetValue(o, out var link)) Remove(link);
    }

    public void OnActiveChanged()
    {
        foreach (var l in links) l.Body.Enabled = l.Object.ActiveInHierarchy;
    }

    /// <summary>Creates pending bodies and pushes placements changed by game code.</summary>
    public void BeforeStep()
    {
        if (newColliders.Count > 0) CreatePending();
        foreach (var l in links)
        {
            if (l.Rigidbody is { } rb) rb.ApplyPending();
            // The pose this step starts from is what the render blends away from.
            l.PreviousPosition = l.CurrentPosition;
            l.PreviousRotation = l.CurrentRotation;
            if (l.Object.PlacementVersion == l.SyncedVersion) continue;
            if (!Finite(l.Object.Position) || !Finite(l.Object.Rotation))
            {
                // A broken placement must not reach the physics world (it refuses it); keep the body where it was.
                engine.Log.Error($"\"{l.Object.Name}\" was given a placement that is not a number; it stays where it was");
                l.Object.SetPlacementFromPhysics(l.Body.Position, l.Body.Orientation);
                l.SyncedVersion = l.Object.PlacementVersion;
                l.SnapRenderPose();
                continue;
            }
            if (l.Rigidbody is { IsKinematic: true })
            {
                // Moving obstacles travel to their new pose during the step, so they push the ball properly.
                l.Body.MoveTo(l.Object.Position, l.Object.Rotation);
            }
            else
            {
                l.Body.Position = l.Object.Position;
                l.Body.Orientation = l.Object.Rotation;
            }
            l.SyncedVersion = l.Object.PlacementVersion;
            // Put there by the game: no blending across the jump.
            l.SnapRenderPose();
        }
    }

    /// <summary>Pulls moving bodies into their objects and calls the trigger routines of the step.</summary>
    public void AfterStep()
    {
        foreach (var l in links)
        {
            if (l.Rigidbody is null || l.Rigidbody.IsKinematic || !l.Body.Enabled) continue;
            if (!Finite(l.Body.Position) || !Finite(l.Body.Orientation) || !Finite(l.Body.Velocity))
            {
                // The solver blew up on this body: put it back where its object last was, at rest.
                engine.Log.Error($"physics lost \"{l.Object.Name}\" (not a number); it is put back where it was");
                l.Body.Position = l.Object.Position;
                l.Body.Orientation = l.Object.Rotation;
                l.Body.Velocity = Vector3.Zero;
                l.Body.AngularVelocity = Vector3.Zero;
                l.SnapRenderPose();
                continue;
            }
            l.Object.SetPlacementFromPhysics(l.Body.Position, l.Body.Orientation);
            l.SyncedVersion = l.Object.PlacementVersion;
            l.CurrentPosition = l.Object.Position;
            l.CurrentRotation = l.Object.Rotation;
        }
        foreach (var contact in engine.Physics.NewContacts)
        {
            if (contact.Collider.Owner is not Collider self || contact.Other.Owner is not Collider other) continue;
            engine.DispatchCollision(self.GameObject, other, contact.ApproachSpeed);
        }
        foreach (var overlap in engine.Physics.Overlaps)
        {
            if (overlap.Collider.Owner is not Collider self || overlap.Other.Owner is not Collider other) continue;
            engine.DispatchTrigger(self.GameObject, other);
        }
    }

    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, GameObject? ignore, bool triggers = true)
    {
        if (newColliders.Count > 0) CreatePending();
        PhysicsBody? ignoreBody = ignore is not null && byObject.TryGetValue(ignore, out var l) ? l.Body : null;
        if (engine.Physics.RayCast(origin, direction, maxDistance, out var h, ignoreBody, triggers) && h.Collider.Owner is Collider c)
        {
            hit = new RaycastHit(c, h.Point, h.Normal, h.Distance);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>
    /// Where to draw an object whose placement a dynamic body drives: between the poses before
    /// and after the last step, <paramref name="blend"/> of the way. False for anything else, or
    /// when the game has moved the object since that step (it is drawn where it was put).
    /// </summary>
    public bool TryRenderPose(GameObject o, float blend, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        if (!byObject.TryGetValue(o, out var l) || l.Rigidbody is not { IsKinematic: false } || !l.Body.Enabled) return false;
        if (l.Object.PlacementVersion != l.SyncedVersion) return false;
        position = Vector3.Lerp(l.PreviousPosition, l.CurrentPosition, blend);
        rotation = Quaternion.Slerp(l.PreviousRotation, l.CurrentRotation, blend);
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private void CreatePending()
    {
        var pending = newColliders.ToArray();
        newColliders.Clear();
        foreach (var c in pending)
        {
            if (c.IsDestroyed || c.GameObject.IsDestroyed) continue;
            var o = c.GameObject;
            if (!byObject.TryGetValue(o, out var link))
            {
                var rb = o.GetComponent<Rigidbody>();
                var kind = rb is null ? BodyKind.Static : rb.IsKinematic ? BodyKind.Kinematic : BodyKind.Dynamic;
                bool placed = Finite(o.Position) && Finite(o.Rotation);
                if (!placed) engine.Log.Error($"\"{o.Name}\" was given a placement that is not a number; its body starts at the origin");
                var body = engine.Physics.CreateBody(kind, placed ? o.Position : Vector3.Zero, placed ? o.Rotation : Quaternion.Identity, o);
                if (rb is not null)
                {
                    body.Mass = rb.Mass;
                    body.LinearDamping = rb.LinearDamping;
                    body.AngularDamping = rb.AngularDamping;
                    body.Constraints = rb.Constraints;
                    rb.Body = body;
                }
                link = new BodyLink(o, body, rb) { SyncedVersion = o.PlacementVersion };
                link.SnapRenderPose();
                links.Add(link);
                byObject[o] = link;
                body.Enabled = o.ActiveInHierarchy;
            }
            c.Handle = link.Body.AddCollider(c.MakeShape(), c.IsTrigger, c.Material, c);
            link.Colliders.Add(c);
            if (link.Rigidbody is { } r) r.ApplyPending();
        }
    }

    private void Remove(BodyLink link)
    {
        engine.Physics.RemoveBody(link.Body);
        if (link.Rigidbody is not null) link.Rigidbody.Body = null;
        foreach (var c in link.Colliders) c.Handle = null;
        links.Remove(link);
        byObject.Remove(link.Object);
    }

    private sealed class BodyLink
    {
        public BodyLink(GameObject o, PhysicsBody body, Rigidbody? rb)
        {
            Object = o;
            Body = body;
            Rigidbody = rb;
        }

        public GameObject Object { get; }

        public PhysicsBody Body { get; }

        public Rigidbody? Rigidbody { get; }

        public List<Collider> Colliders { get; } = new();

        public int SyncedVersion { get; set; }

        public Vector3 PreviousPosition { get; set; }

        public Quaternion PreviousRotation { get; set; } = Quaternion.Identity;

        public Vector3 CurrentPosition { get; set; }

        public Quaternion CurrentRotation { get; set; } = Quaternion.Identity;

        /// <summary>Both render poses at the object's placement (a body made, or moved by the game).</summary>
        public void SnapRenderPose()
        {
            CurrentPosition = PreviousPosition = Object.Position;
            CurrentRotation = PreviousRotation = Object.Rotation;
        }
    }
}
