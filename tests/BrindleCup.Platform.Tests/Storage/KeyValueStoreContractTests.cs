/*
 * Runs the same checks against the memory store and the SQLite store, so that the game can be
 * handed either one. Make opens the kind a case names and remembers it in a field, and Dispose
 * closes that store before it deletes the folder holding its file. A test therefore calls Make
 * once and leaves the closing to Dispose.
 */
using BrindleCup.Platform.Storage;
using BrindleCup.Platform.Tests.Support;

namespace BrindleCup.Platform.Tests.Storage;

/// <summary>What every store promises the game, whether it keeps its values in a file or in memory.</summary>
public sealed class KeyValueStoreContractTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly RecordingLog log = new();
    private IKeyValueStore? opened;

    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    private IKeyValueStore Make(string kind)
    {
        opened = kind == "memory" ? new MemoryStore() : SqliteStore.Open(folder.Path, log.Log);
        // Open can answer with a memory store when the file is unusable; without this check the
        // SQLite cases could pass without touching SQLite.
        if (kind == "sqlite") Assert.IsType<SqliteStore>(opened);
        return opened;
    }

    public void Dispose()
    {
        (opened as IDisposable)?.Dispose();
        folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AKeyNeverWritten_ReadsZero_AndAWrittenZeroCountsAsPresent(string kind)
    {
        var store = Make(kind);

        // Zero is what a missing key reads as, so HasKey is the way to tell it from a stored zero.
        Assert.Equal(0, store.GetInt("best7"));
        Assert.False(store.HasKey("best7"));

        store.SetInt("best7", 0);
        store.SetInt("par7", 6);
        store.SetInt("par7", -3);

        Assert.True(store.HasKey("best7"));
        Assert.Equal(0, store.GetInt("best7"));
        Assert.Equal(-3, store.GetInt("par7"));
        Assert.False(store.HasKey("Par7"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Snapshot_IsSortedByOrdinalKey(string kind)
    {
        var store = Make(kind);
        string[] written = ["lock_2", "b", "\uFFFF", "é", "B", "lock_10", "😀", "a", "Z", ""];
        for (int i = 0; i < written.Length; i++) store.SetInt(written[i], i);

        var snapshot = store.Snapshot();

        // UTF-16 code-unit order: upper case before lower case, "lock_10" before "lock_2", and a surrogate
        // pair (U+1F600) before U+FFFF, which is not the order SQLite's index keeps them in.
        Assert.Equal(["", "B", "Z", "a", "b", "lock_10", "lock_2", "é", "😀", "\uFFFF"], snapshot.Select(p => p.Key));
        // Each value is the key's place in the written list, so this shows that sorting kept
        // values with their keys.
        Assert.All(snapshot, p => Assert.Equal(Array.IndexOf(written, p.Key), p.Value));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void KeysThatCannotSurviveUtf8_AreRefused_SoNoTwoKeysCanMerge(string kind)
    {
        var store = Make(kind);

        // Half a surrogate pair has no UTF-8 form, and a lossy encoder would turn every such half
        // into U+FFFD, so different keys would end up as one. A whole pair, as in the last write,
        // is fine.
        Assert.Throws<ArgumentException>(() => store.SetInt("a\uD800", 1));
        Assert.Throws<ArgumentException>(() => store.SetInt("\uDC00a", 1));
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetInt(null!));
        store.SetInt("a\uD83D\uDE00", 1);

        // The refused writes must leave nothing behind.
        Assert.Equal(["a\uD83D\uDE00"], store.Snapshot().Select(p => p.Key));
    }
}
