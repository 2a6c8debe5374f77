using System.Numerics;
using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>What the course features that act on the ball share: knowing the ball when it touches them.</summary>
internal static class BallTouch
{
    /// <summary>The ball's body when <paramref name="other"/> is the ball, else null.</summary>
    public static Rigidbody? BodyOf(Collider other) =>
        other.GameObject.Tag == "ball" ? other.GameObject.GetComponent<Rigidbody>() : null;

    /// <summary>A ball slower than this is at rest or settling: features leave it alone, so it can stop on them.</summary>
    public const float Moving = 0.2f;

    /// <summary>
    /// Sets the ball going at <paramref name="velocity"/> and rolling that way: a ball sent off with the spin
    /// of where it came from would skid, and the felt would eat most of its speed.
    /// </summary>
    public static void Roll(Collider ball, Rigidbody body, Vector3 velocity)
    {
        float radius = ball is SphereCollider s ? s.Radius : 0.05f;
        var before = body.Velocity;
        var spinBefore = body.AngularVelocity;
        // Which way round rolling turns in the physics' axes: read from the ball's own spin, when it has one.
        var rollBefore = Vector3.Cross(Vector3.UnitY, before with { Y = 0f });
        float sign = Vector3.Dot(spinBefore, rollBefore) < 0f ? -1f : 1f;
        body.Velocity = velocity;
        body.AngularVelocity = Vector3.Cross(Vector3.UnitY, velocity with { Y = 0f }) * (sign / radius);
    }
}

/// <summary>
/// A booster pad: a moving ball that rolls over it is driven along the pad's direction at <see cref="Speed"/>
/// at least, and its drift across the pad is damped, so the pad decides where it goes next.
/// </summary>
public sealed class BoostPad : Component
{
    /// <summary>Direction of the push in world space (horizontal, unit length).</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitZ;

    /// <summary>Speed along <see cref="Direction"/> the ball leaves with at least, world units a second.</summary>
    public float Speed { get; set; } = 3f;

    protected override void OnTrigger(Collider other)
    {
        var body = BallTouch.BodyOf(other);
        if (body is null || body.IsKinematic || body.Speed < BallTouch.Moving) return;
        var v = body.Velocity;
        float along = Vector3.Dot(v, Direction);
        var across = v - Direction * along - Vector3.UnitY * v.Y;
        BallTouch.Roll(other, body, Direction * MathF.Max(along, Speed) + across * 0.5f + Vector3.UnitY * v.Y);
    }
}

/// <summary>
/// A kick-back bumper: a ball that touches it leaves it at <see cref="Kick"/> away from its centre at least,
/// however softly it came, so a gentle putt past it gets thrown back.
/// </summary>
public sealed class KickBack : Component
{
    public float Kick { get; set; } = 2.5f;

    /// <summary>Raised for a kick, for sounds and tests.</summary>
    public int Kicks { get; private set; }

    protected override void OnTrigger(Collider other)
    {
        var body = BallTouch.BodyOf(other);
        if (body is null || body.IsKinematic) return;
        var away = other.GameObject.Position - GameObject.Position;
        away.Y = 0f;
        if (away.LengthSquared() < 1e-8f) return;
        away = Vector3.Normalize(away);
        var v = body.Velocity;
        float outward = Vector3.Dot(v, away);
        if (outward >= Kick) return;
        BallTouch.Roll(other, body, v + away * (Kick - outward));
        Kicks++;
    }
}

/// <summary>
/// A tube's mouth: a moving ball that rolls in comes out of the far mouth (<see cref="Exit"/>) at the same
/// speed, heading along <see cref="ExitDirection"/>. Tubes run one way; the far mouth takes nothing in.
/// </summary>
public sealed class Teleporter : Component
{
    /// <summary>The far mouth; the ball comes out resting on its floor.</summary>
    public GameObject? Exit { get; set; }

    /// <summary>Horizontal unit direction the ball leaves the far mouth in.</summary>
    public Vector3 ExitDirection { get; set; } = Vector3.UnitZ;

    public float BallRadius { get; set; } = 0.05f;

    /// <summary>Balls sent through, for tests.</summary>
    public int Sent { get; private set; }

    protected override void OnTrigger(Collider other)
    {
        var body = BallTouch.BodyOf(other);
        if (body is null || body.IsKinematic || Exit is null || body.Speed < BallTouch.Moving) return;
        var v = body.Velocity;
        float speed = new Vector2(v.X, v.Z).Length();
        var heading = ExitDirection == Vector3.Zero ? Vector3.Normalize(v with { Y = 0f }) : ExitDirection;
        other.GameObject.Position = Exit.Position + new Vector3(0, BallRadius, 0);
        BallTouch.Roll(other, body, heading * speed);
        Sent++;
    }
}

/// <summary>
/// A switch on the floor: the first time the ball rolls over it, the <see cref="Gate"/> it works sinks into
/// the ground over <see cref="OpenSeconds"/> and stays open for the rest of the hole.
/// </summary>
public sealed class GateSwitch : Component
{
    public GameObject? Gate { get; set; }

    /// <summary>How far the gate sinks, world units (its own height and a little).</summary>
    public float Sink { get; set; } = 0.15f;

    public float OpenSeconds { get; set; } = 0.4f;

    /// <summary>The switch's button, pressed down once the gate is opened.</summary>
    public GameObject? Button { get; set; }

    public bool Opened { get; private set; }

    private Vector3 closedAt;
    private Vector3 buttonAt;
    private double openedAt;

    protected override void Start()
    {
        if (Gate is not null) closedAt = Gate.LocalPosition;
        if (Button is not null) buttonAt = Button.LocalPosition;
    }

    protected override void OnTrigger(Collider other)
    {
        if (Opened || BallTouch.BodyOf(other) is null) return;
        Opened = true;
        openedAt = Time.Time;
        if (Button is not null) Button.LocalPosition = buttonAt - new Vector3(0, 0.008f, 0);
        Log.Info("Gate open");
    }

    protected override void Update()
    {
        if (!Opened || Gate is null) return;
        // Game time, like the other moving obstacles: a paused hole holds the gate where it is.
        float s = Math.Clamp((float)((Time.Time - openedAt) / OpenSeconds), 0f, 1f);
        Gate.LocalPosition = closedAt - new Vector3(0, Sink * s, 0);
    }
}
