using System.Numerics;

namespace BrindleCup.Platform.Physics;

/// <summary>
/// The engine runs ×10 larger than the game world: its contact constants (restitution only
/// above 1 unit/s of approach, a few millimetres of resting penetration) suit a 5 cm ball badly
/// at scale 1. Components never see engine units; every conversion goes through here.
/// </summary>
internal static class PhysicsScale
{
    public const float Factor = 10f;
    public const float Inverse = 1f / Factor;

    public static Vector3 ToEngine(Vector3 world) => world * Factor;

    public static Vector3 ToWorld(Vector3 engine) => engine * Inverse;
}
