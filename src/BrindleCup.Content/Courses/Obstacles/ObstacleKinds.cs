namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>A kind of obstacle: its keyword in course files, the settings it takes (with how many numbers each) and how its line is read.</summary>
public sealed record ObstacleKind(string Keyword, IReadOnlyDictionary<string, int> Settings, Func<ObstacleLine, Obstacle> Read);

/// <summary>Every kind of obstacle a course file may name, found by keyword. A new kind is a file of its own plus its line here.</summary>
public static class ObstacleKinds
{
    public static readonly IReadOnlyList<ObstacleKind> All = new[]
    {
        Bumper.Kind,
        Block.Kind,
        Slider.Kind,
        Spinner.Kind,
        Windmill.Kind,
        Wall.Kind,
        Booster.Kind,
        Kicker.Kind,
        Teleport.Kind,
        Gate.Kind,
    };

    private static readonly Dictionary<string, ObstacleKind> ByKeyword = All.ToDictionary(k => k.Keyword, StringComparer.Ordinal);

    /// <summary>Reads the words of an "obstacle KIND ..." line.</summary>
    public static Obstacle Parse(string file, int line, IReadOnlyList<string> words)
    {
        if (words.Count < 2) throw new CourseFormatException(file, line, "expected \"obstacle KIND at X Z ...\"");
        if (!ByKeyword.TryGetValue(words[1], out var kind))
            throw new CourseFormatException(file, line, $"unknown obstacle \"{words[1]}\" (expected {List(All.Select(k => k.Keyword))})");
        return kind.Read(new ObstacleLine(file, line, kind, words.Skip(2).ToArray()));
    }

    /// <summary>"a, b or c", for messages that list what was expected.</summary>
    internal static string List(IEnumerable<string> names)
    {
        var list = names.ToList();
        return list.Count == 1 ? list[0] : string.Join(", ", list.Take(list.Count - 1)) + " or " + list[^1];
    }

    /// <summary>Settings with their counts of numbers, for a kind's <see cref="ObstacleKind.Settings"/>.</summary>
    internal static IReadOnlyDictionary<string, int> Settings(params (string Key, int Numbers)[] settings) =>
        settings.ToDictionary(s => s.Key, s => s.Numbers, StringComparer.Ordinal);
}
