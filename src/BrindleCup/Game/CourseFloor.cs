using BrindleCup.Platform.Core;

namespace BrindleCup.Game;

/// <summary>
/// Sits on a built course's root and tells how low its floors go, so the ball can tell a fall off the
/// course from play whatever the course's out-of-bounds volumes catch or miss.
/// </summary>
public sealed class CourseFloor : Component
{
    /// <summary>How far below the lowest floor a ball counts as fallen off the course, in world units.</summary>
    public const float FallDepth = 5f;

    /// <summary>The lowest floor of the course, in the root's own space.</summary>
    public float Lowest { get; set; }

    /// <summary>The height (world) below which a ball has fallen off this course.</summary>
    public float FallLimit => GameObject.Position.Y + Lowest - FallDepth;
}
