using System.Globalization;

namespace BrindleCup.Content.Courses.Obstacles;

/// <summary>
/// The settings of one "obstacle KIND at X Z key numbers ..." line, read against the settings its kind
/// knows (each with how many numbers it takes). A kind then asks for the values it needs; every fault is
/// "file:line: what was expected".
/// </summary>
public sealed class ObstacleLine
{
    /// <summary>The range every obstacle number must lie in.</summary>
    public const float Limit = 1000f;

    private readonly Dictionary<string, string[]> values = new(StringComparer.Ordinal);

    internal ObstacleLine(string file, int line, ObstacleKind kind, IReadOnlyList<string> words)
    {
        File = file;
        Line = line;
        Kind = kind;
        for (int i = 0; i < words.Count;)
        {
            string key = words[i];
            if (!kind.Settings.TryGetValue(key, out int count))
                throw Error($"unknown {kind.Keyword} setting \"{key}\" (expected {ObstacleKinds.List(kind.Settings.Keys)})");
            if (i + count >= words.Count) throw Error($"\"{key}\" needs {count} number{(count > 1 ? "s" : "")}");
            values[key] = words.Skip(i + 1).Take(count).ToArray();
            i += count + 1;
        }
        if (!values.ContainsKey("at")) throw Error("obstacle needs \"at X Z\"");
    }

    public string File { get; }

    public int Line { get; }

    public ObstacleKind Kind { get; }

    public float X => Number("at", 0f, 0);

    public float Z => Number("at", 0f, 1);

    /// <summary>Number <paramref name="index"/> of setting <paramref name="key"/>, or <paramref name="fallback"/> when the line leaves it out.</summary>
    public float Number(string key, float fallback, int index = 0)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        string text = v[index];
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < -Limit || f > Limit)
            throw Error($"{key}: expected a number -{Limit.ToString(CultureInfo.InvariantCulture)}..{Limit.ToString(CultureInfo.InvariantCulture)}, got \"{text}\"");
        return f;
    }

    /// <summary>Whether the line gives setting <paramref name="key"/>.</summary>
    public bool Has(string key) => values.ContainsKey(key);

    /// <summary>Smallest size, radius or length in cells: below it a collider's triangles have no area the physics can use.</summary>
    public const float SmallestSize = 0.05f;

    /// <summary>Smallest height in levels, for the same reason.</summary>
    public const float SmallestHeight = 0.1f;

    /// <summary>
    /// Number <paramref name="index"/> of a size, radius, length or height: at least <paramref name="min"/>
    /// when the line gives it (meshes and colliders have no inside-out or flat shapes),
    /// <paramref name="fallback"/> when it does not.
    /// </summary>
    public float Positive(string key, float fallback, string what, int index = 0, float min = SmallestSize)
    {
        float v = Number(key, fallback, index);
        if (Has(key) && v < min)
            throw Error($"{key}: expected {what} of at least {min.ToString(CultureInfo.InvariantCulture)}, got {v.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>Setting <paramref name="key"/> as a whole number in min..max, or <paramref name="fallback"/>.</summary>
    public int Whole(string key, int fallback, int min, int max)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        if (!int.TryParse(v[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw Error($"{key}: expected a whole number {min}..{max}, got \"{v[0]}\"");
        return n;
    }

    public CourseFormatException Error(string message) => new(File, Line, message);
}
