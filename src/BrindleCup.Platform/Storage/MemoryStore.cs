namespace BrindleCup.Platform.Storage;

/// <summary>
/// A store that lives only as long as the process: used by tests, by tools, and as the fallback when the
/// progress file cannot be written (then it starts with whatever could still be read from the file).
/// Main thread only, like every store.
/// </summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public MemoryStore()
    {
    }

    /// <summary>A store that starts with the given values (a later duplicate key wins).</summary>
    public MemoryStore(IEnumerable<KeyValuePair<string, int>> initial)
    {
        ArgumentNullException.ThrowIfNull(initial);
        foreach (var (key, value) in initial)
        {
            StoreKeys.Validate(key);
            values[key] = value;
        }
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out int value) ? value : 0;
    }

    public void SetInt(string key, int value)
    {
        StoreKeys.Validate(key);
        values[key] = value;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>
    /// Why progress lives in memory instead of the save file, in a sentence for the player; null when
    /// that is by choice (tests, tools).
    /// </summary>
    public string? Warning { get; init; }

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => StoreKeys.SortedSnapshot(values);

    /// <summary>Nothing to write: the values only live in memory.</summary>
    public void Flush()
    {
    }
}
