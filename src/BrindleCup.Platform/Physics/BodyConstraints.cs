namespace BrindleCup.Platform.Physics;

/// <summary>
/// World-axis motions a body is not allowed to make. The bit values match the engine's own
/// motion axes so the mapping stays a plain complement.
/// </summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezePositionZ = 4,
    FreezeRotationX = 8,
    FreezeRotationY = 16,
    FreezeRotationZ = 32,
    FreezePositionXZ = FreezePositionX | FreezePositionZ,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}
