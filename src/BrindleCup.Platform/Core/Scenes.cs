using System.Numerics;

namespace BrindleCup.Platform.Core;

/// <summary>
/// A template object: a name, a stored placement and the code that fills in its components and children.
/// <see cref="Engine.Instantiate"/> makes a live copy at the stored placement.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Vector3 position, Quaternion rotation, Action<GameObject> build)
    {
        Name = name;
        Position = position;
        Rotation = rotation;
        Build = build;
    }

    public string Name { get; }

    public Vector3 Position { get; }

    public Quaternion Rotation { get; }

    public Action<GameObject> Build { get; }

    public override string ToString() => Name;
}

/// <summary>The scenes the engine can load, by name. A scene is the code that creates its objects.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Engine>> scenes = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => scenes.Keys;

    public void Register(string name, Action<Engine> build) => scenes[name] = build;

    public bool Contains(string name) => scenes.ContainsKey(name);

    internal Action<Engine>? Get(string name) => scenes.TryGetValue(name, out var b) ? b : null;
}
