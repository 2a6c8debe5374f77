namespace BrindleCup.Content.Scenes;

/// <summary>Choices the player or a tool makes on the command line that the game itself must know.</summary>
public sealed record GameOptions
{
    /// <summary>Open every level and environment when the menu starts (written to the save).</summary>
    public bool UnlockAll { get; init; }

    /// <summary>Pictures and sounds for the scenes; the game's own (made on first use) when null.</summary>
    public GameAssets? Assets { get; init; }

    /// <summary>Which course files the holes are built from; the game's own when null.</summary>
    public BrindleCup.Content.Courses.CourseSource? Courses { get; init; }

    /// <summary>
    /// The host draws pictures (a window): a hole's first pictures are then drawn during its loading screen.
    /// Hosts that never draw leave it off, or the pixels would be made for nothing and kept.
    /// </summary>
    public bool DrawsPictures { get; init; }
}
