/*
 * Runs the registered game scenes on a headless host for tests. GameHost wires a store, a log and
 * the host together, and Load brings up a scene; CountingStore can be passed in as the store to
 * see which keys a run wrote.
 */
using BrindleCup.Content.Scenes;
using BrindleCup.Platform.Core;
using BrindleCup.Platform.Hosting;
using BrindleCup.Platform.Services;
using BrindleCup.Platform.Storage;

namespace BrindleCup.Tests.Support;

/// <summary>A store that counts writes, to prove what a run did not rewrite.</summary>
public sealed class CountingStore : IKeyValueStore
{
    private readonly MemoryStore inner = new();

    public List<string> Writes { get; } = new();

    public int GetInt(string key) => inner.GetInt(key);

    public void SetInt(string key, int value)
    {
        // Recorded even when the value is unchanged, so a rewrite of the same number still shows.
        Writes.Add(key);
        inner.SetInt(key, value);
    }

    public bool HasKey(string key) => inner.HasKey(key);

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => inner.Snapshot();

    public void Flush() => inner.Flush();
}

/// <summary>The real game on the headless host, with the log captured.</summary>
public sealed class GameHost : IDisposable
{
    public GameHost(IKeyValueStore? store = null, GameOptions? options = null, BrindleCup.Platform.Audio.IAudioBackend? audio = null)
    {
        Store = store ?? new MemoryStore();
        // Attached before the host is built so that start-up messages are kept too; a line reads
        // like "info PowerBar!".
        Log.AddListener(e => Lines.Add($"{Log.LevelName(e.Level)} {e.Text}"));
        Host = new HeadlessHost(Store, Log, audio: audio);
        GameScenes.Register(Host.Engine, options);
    }

    public Log Log { get; } = new();

    public List<string> Lines { get; } = new();

    public IKeyValueStore Store { get; }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public int Key(string key) => Store.GetInt(key);

    public void Load(string scene)
    {
        Engine.LoadSceneNow(scene);
        Host.Frame();
    }

    public void Dispose()
    {
        Host.Dispose();
        // This flag is static and would otherwise carry over into the next test.
        BrindleCup.UI.Menu.UnlockAllOnStart = false;
    }
}
