namespace BrindleCup.Platform.Physics;

/// <summary>
/// Contact behaviour of a collider. Friction and restitution of a touching pair combine as the
/// larger of the two, so a frictionless ball still rolls on a felt floor and a bouncy wall
/// keeps its bounce against a dead ball.
/// </summary>
/// <param name="Friction">Coulomb friction coefficient (0 = frictionless).</param>
/// <param name="Restitution">Bounciness from 0 (dead) to 1 (elastic).</param>
/// <param name="RollingDeceleration">
/// Constant slow-down, in world units per second squared, applied to a dynamic sphere while it
/// rests on or rolls over this surface. Engine damping alone lets a ball creep for seconds.
/// </param>
public sealed record SurfaceMaterial(float Friction, float Restitution, float RollingDeceleration)
{
    /// <summary>Playing surface: grips the ball so it rolls, no bounce, medium roll-out.</summary>
    public static SurfaceMaterial Felt { get; } = new(0.6f, 0f, 2.5f);

    /// <summary>Slow bunker surface.</summary>
    public static SurfaceMaterial Sand { get; } = new(0.9f, 0f, 12f);

    /// <summary>Fast surface: the ball rolls out far.</summary>
    public static SurfaceMaterial Ice { get; } = new(0.05f, 0f, 0.6f);

    /// <summary>Cushion: no friction, lively bounce.</summary>
    public static SurfaceMaterial Wall { get; } = new(0f, 0.8f, 0f);

    /// <summary>Cup body: frictionless so the ball drops in cleanly.</summary>
    public static SurfaceMaterial Cup { get; } = new(0f, 0f, 2.5f);

    /// <summary>The ball itself: frictionless, so the floor's friction decides.</summary>
    public static SurfaceMaterial Ball { get; } = new(0f, 0f, 0f);

    /// <summary>Props, obstacles and anything without a material of its own.</summary>
    public static SurfaceMaterial Default { get; } = new(0.3f, 0.2f, 0f);
}
