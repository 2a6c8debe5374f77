using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using BrindleCup.Platform.Services;

namespace BrindleCup.Platform.Settings;

/// <summary>
/// One setting: a typed value with its default and its range. A value given for one run (a command-line
/// flag) is used without being saved; setting the value (the settings screen) saves it and ends the
/// one-run value.
/// </summary>
public sealed class Setting<T>
    where T : IEquatable<T>
{
    private readonly Func<T, T> limit;
    private T saved;
    private T? forRun;
    private bool overridden;

    internal Setting(string key, T defaultValue, Func<T, T>? limit = null)
    {
        Key = key;
        Default = defaultValue;
        this.limit = limit ?? (v => v);
        saved = defaultValue;
    }

    /// <summary>The name in the settings file.</summary>
    public string Key { get; }

    public T Default { get; }

    /// <summary>What the game uses now.</summary>
    public T Value => overridden ? forRun! : saved;

    /// <summary>What the settings file holds.</summary>
    public T Saved => saved;

    internal event Action? Changed;

    /// <summary>Sets and saves the value, brought into range.</summary>
    public void Set(T value)
    {
        var before = Value;
        var oldSaved = saved;
        saved = limit(value);
        overridden = false;
        if (!before.Equals(Value) || !oldSaved.Equals(saved)) Changed?.Invoke();
    }

    /// <summary>Uses this value for this run only; the file keeps what it had.</summary>
    public void OverrideForRun(T value)
    {
        var before = Value;
        forRun = limit(value);
        overridden = true;
        if (!before.Equals(Value)) Changed?.Invoke();
    }

    internal void Load(T value) => saved = limit(value);
}

/// <summary>
/// The player's settings beside the game's progress: volumes, picture quality, fullscreen, the aim guide,
/// orbit speed and where the window was. Kept as "settings.json" in the data folder; a missing file gives
/// the defaults, a damaged one too with a warning, and is written anew at once.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    private readonly string? path;
    private readonly Log log;
    private bool dirty;

    /// <summary>Defaults, kept in memory only (tests, tools).</summary>
    public GameSettings()
        : this(null, new Log())
    {
    }

    private GameSettings(string? path, Log log)
    {
        this.path = path;
        this.log = log;
        foreach (var s in Numbers) s.Changed += Touch;
        foreach (var s in Switches) s.Changed += Touch;
        foreach (var s in Integers) s.Changed += Touch;
    }

    public Setting<float> MusicVolume { get; } = new("musicVolume", 1f, Unit);

    public Setting<float> EffectsVolume { get; } = new("effectsVolume", 1f, Unit);

    /// <summary>Multiplies how fast a drag, the keys and the stick turn the camera.</summary>
    public Setting<float> OrbitSpeed { get; } = new("orbitSpeed", 1f, v => float.IsFinite(v) ? Math.Clamp(v, MinOrbitSpeed, MaxOrbitSpeed) : 1f);

    public Setting<bool> LowQuality { get; } = new("lowQuality", false);

    public Setting<bool> Fullscreen { get; } = new("fullscreen", false);

    public Setting<bool> AimGuide { get; } = new("aimGuide", true);

    /// <summary>The window's place and size when it last closed; 0 width until it has been remembered.</summary>
    public Setting<int> WindowX { get; } = new("windowX", 0);

    public Setting<int> WindowY { get; } = new("windowY", 0);

    public Setting<int> WindowWidth { get; } = new("windowWidth", 0, v => v <= 0 ? 0 : Math.Clamp(v, 320, 7680));

    public Setting<int> WindowHeight { get; } = new("windowHeight", 0, v => v <= 0 ? 0 : Math.Clamp(v, 240, 4320));

    public const float MinOrbitSpeed = 0.25f;
    public const float MaxOrbitSpeed = 3f;

    /// <summary>Raised after any setting changed its value (applied at once by whoever listens).</summary>
    public event Action? Changed;

    private IEnumerable<Setting<float>> Numbers => new[] { MusicVolume, EffectsVolume, OrbitSpeed };

    private IEnumerable<Setting<bool>> Switches => new[] { LowQuality, Fullscreen, AimGuide };

    private IEnumerable<Setting<int>> Integers => new[] { WindowX, WindowY, WindowWidth, WindowHeight };

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Reads the settings of a data folder; a missing or damaged file gives defaults and is rewritten.</summary>
    public static GameSettings Load(string dataDir, Log log)
    {
        var settings = new GameSettings(Path.Combine(dataDir, FileName), log);
        settings.Read();
        return settings;
    }

    /// <summary>Writes the file if anything changed since it was read or written.</summary>
    public void Save()
    {
        if (!dirty || path is null) return;
        dirty = false;
        var root = new JsonObject();
        foreach (var s in Numbers) root[s.Key] = MathF.Round(s.Saved, 3);
        foreach (var s in Switches) root[s.Key] = s.Saved;
        foreach (var s in Integers) root[s.Key] = s.Saved;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside and moved over, so a crash never leaves half a file.
            string temp = path + ".tmp";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: could not write {path}: {e.Message}");
        }
    }

    private void Touch()
    {
        dirty = true;
        Changed?.Invoke();
    }

    private void Read()
    {
        string text;
        try
        {
            text = File.ReadAllText(path!);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // A first run: the defaults, and the file appears with the first change.
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"settings: could not read {path} ({e.Message}), using the defaults");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root) throw new JsonException("expected an object of settings");
            foreach (var s in Numbers) s.Load(Read(root, s, n => n.GetValue<float>()));
            foreach (var s in Switches) s.Load(Read(root, s, n => n.GetValue<bool>()));
            foreach (var s in Integers) s.Load(Read(root, s, n => n.GetValue<int>()));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            log.Warning($"settings: {path} is damaged ({e.Message}), using the defaults");
            foreach (var s in Numbers) s.Load(s.Default);
            foreach (var s in Switches) s.Load(s.Default);
            foreach (var s in Integers) s.Load(s.Default);
            dirty = true;
            Save();
        }
    }

    private static T Read<T>(JsonObject root, Setting<T> s, Func<JsonNode, T> get)
        where T : IEquatable<T>
    {
        if (!root.TryGetPropertyValue(s.Key, out var node) || node is null) return s.Default;
        try
        {
            return get(node);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"\"{s.Key}\" is not a {typeof(T).Name.ToLowerInvariant()}"), e);
        }
    }
}
