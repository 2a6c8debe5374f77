using System.Text;

namespace BrindleCup.Platform.Storage;

/// <summary>Rules for keys shared by every store, so a key behaves the same in memory and on disk.</summary>
internal static class StoreKeys
{
    /// <summary>
    /// Keys are opaque, but they must survive the round trip through UTF-8 in the database file: a lone
    /// surrogate would come back as U+FFFD and could collide with another key, so it is refused up front.
    /// </summary>
    public static void Validate(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF') < 0) return;
        if (!IsWellFormed(key))
            throw new ArgumentException("A store key must be well-formed UTF-16 (it holds a lone surrogate).", nameof(key));
    }

    private static bool IsWellFormed(string key)
    {
        for (int i = 0; i < key.Length; i++)
        {
            char c = key[i];
            if (char.IsHighSurrogate(c) && i + 1 < key.Length && char.IsLowSurrogate(key[i + 1])) i++;
            else if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>The key as it appears in log lines: quoted, with control characters escaped.</summary>
    public static string Quote(string key)
    {
        var sb = new StringBuilder(key.Length + 2).Append('"');
        foreach (char c in key)
        {
            if (c == '"' || c == '\\') sb.Append('\\').Append(c);
            else if (char.IsControl(c)) sb.Append("\\u").Append(((int)c).ToString("x4"));
            else sb.Append(c);
        }
        return sb.Append('"').ToString();
    }

    public static KeyValuePair<string, int>[] SortedSnapshot(Dictionary<string, int> values)
    {
        var items = values.ToArray();
        Array.Sort(items, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return items;
    }
}
