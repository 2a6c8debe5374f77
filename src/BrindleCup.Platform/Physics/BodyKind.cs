namespace BrindleCup.Platform.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyKind
{
    /// <summary>Never moves by itself; course geometry, walls, triggers such as the cup.</summary>
    Static,

    /// <summary>Moved by the game (position or velocity); pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Fully simulated: gravity, forces and contacts move it (the ball).</summary>
    Dynamic,
}
