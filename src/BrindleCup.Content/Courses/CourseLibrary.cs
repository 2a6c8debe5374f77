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

    public static string PathOf(int level) => Path.Combine(Folder, FileName(level));

    public static CourseFile Load(int level) => CourseFile.Load(PathOf(level));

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
    public static Prefab Template(int level, Theme theme, Vector3 sceneSpot) =>
        CourseBuilder.Template($"pre{level}", () => Load(level), theme, TeeBall(level, sceneSpot), seed: level * 7919 + theme.Environment);
}
