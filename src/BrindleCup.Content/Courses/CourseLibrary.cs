using System.Globalization;
using System.Numerics;
using BrindleCup.Content.Scenes;
using BrindleCup.Game;
using BrindleCup.Platform.Core;

namespace BrindleCup.Content.Courses;

/// <summary>Where the course files live and which file is which level.</summary>
public static class CourseLibrary
{
    /// <summary>The folder of the course files next to the game, or a folder given by a tool or test.</summary>
    public static string Folder { get; set; } = Path.Combine(AppContext.BaseDirectory, "content", "courses");

    /// <summary>File name of level n (1..100): the environment's name and the stage, e.g. "grass-07.course".</summary>
    public static string FileName(int level)
    {
        int env = (level - 1) / Progress.StagesPerEnvironment + 1;
        int stage = (level - 1) % Progress.StagesPerEnvironment + 1;
        return $"{Progress.EnvironmentScenes[env - 1].ToLowerInvariant()}-{stage.ToString("00", CultureInfo.InvariantCulture)}.course";
    }

    /// <summary>The file level n is read from when the game's own files are played.</summary>
    public static string PathOf(int level) => CourseSource.BuiltIn.PathOf(level);

    public static CourseFile Load(int level) => CourseSource.BuiltIn.Load(level);

    /// <summary>
    /// Where the ball rests on level n's tee when its course is built in a scene whose ball spot is
    /// <paramref name="sceneSpot"/>: the fixed heights and positions the level start applies, else the spot.
    /// </summary>
    public static Vector3 TeeBall(int level, Vector3 sceneSpot)
    {
        if (CourseAdjustments.BallPositions.TryGetValue(level, out var p)) return p;
        if (CourseAdjustments.BallHeights.TryGetValue(level, out float y)) return sceneSpot with { Y = y };
        return sceneSpot;
    }

    /// <summary>The template of level n for a scene: its course is read and built when first made.</summary>
    public static Prefab Template(int level, Theme theme, Vector3 sceneSpot, CourseSource? source = null) =>
        CourseBuilder.Template($"pre{level}", () => (source ?? CourseSource.BuiltIn).Load(level), theme, TeeBall(level, sceneSpot), seed: level * 7919 + theme.Environment);
}

/// <summary>
/// Which course files a run plays: the game's own (<see cref="CourseLibrary.Folder"/>), with a folder of
/// the player's own laid over them (a file there named like a built-in one replaces that hole), and
/// single files standing for a level (play-course).
/// </summary>
public sealed record CourseSource
{
    /// <summary>The game's own files.</summary>
    public static CourseSource BuiltIn { get; } = new();

    /// <summary>A folder of the player's own course files, or null.</summary>
    public string? Overlay { get; init; }

    /// <summary>Levels played from one given file each.</summary>
    public IReadOnlyDictionary<int, string> Files { get; init; } = new Dictionary<int, string>();

    /// <summary>The file level n is read from: a file given for it, the overlay's file of its name, or the built-in one.</summary>
    public string PathOf(int level)
    {
        if (Files.TryGetValue(level, out var file)) return file;
        if (Overlay is { } own)
        {
            string mine = Path.Combine(own, CourseLibrary.FileName(level));
            if (File.Exists(mine)) return mine;
        }
        return Path.Combine(CourseLibrary.Folder, CourseLibrary.FileName(level));
    }

    public CourseFile Load(int level)
    {
        string path = PathOf(level);
        if (!File.Exists(path)) throw new FileNotFoundException($"{Path.GetFileName(path)}: the course file is missing (looked for {path})", path);
        return CourseFile.Load(path);
    }
}
