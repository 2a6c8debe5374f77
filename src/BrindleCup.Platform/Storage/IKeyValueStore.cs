namespace BrindleCup.Platform.Storage;

/// <summary>
/// Saved progress: 32-bit integers under string keys. A key never written reads 0. Writes are visible at
/// once; <see cref="Flush"/> makes the pending ones durable (the engine calls it at the end of every frame
/// and at exit).
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Every key and value currently held, sorted by key (ordinal).</summary>
    IReadOnlyList<KeyValuePair<string, int>> Snapshot();

    /// <summary>Writes the pending changes to permanent storage in one transaction.</summary>
    void Flush();
}
