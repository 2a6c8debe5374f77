using BrindleCup.Content.Courses;
using BrindleCup.Game;
using BrindleCup.Platform.Core;

namespace BrindleCup.Desktop.Tools;

/// <summary>
/// "brindlecup play-course": keeps an eye on the one course file being played and builds the hole again
/// whenever the file changes on disk, so a designer can edit, save and look. A file that does not build
/// shows its error on the hole's own screen; the next save tries again.
/// </summary>
public sealed class CourseWatch : Component
{
    /// <summary>How often the file is looked at, in real seconds (also while the game is paused).</summary>
    public const float CheckSeconds = 0.25f;

    /// <summary>The course file.</summary>
    public string CoursePath { get; set; } = "";

    /// <summary>The level slot the file plays as.</summary>
    public int Level { get; set; }

    private (DateTime Written, long Length)? seen;
    private float sinceCheck;

    /// <summary>
    /// Sets up a store for playing <paramref name="path"/> as level <paramref name="level"/>: as after the
    /// first run, pointing at that hole, with the file's own par where it names one.
    /// </summary>
    public static void PointAt(BrindleCup.Platform.Storage.IKeyValueStore store, int level, string path)
    {
        if (store.GetInt(Progress.Lock) == 0) Progress.WriteFirstRun(store);
        store.SetInt(Progress.Env, (level - 1) / Progress.StagesPerEnvironment + 1);
        store.SetInt(Progress.CurStage, (level - 1) % Progress.StagesPerEnvironment + 1);
        store.SetInt(Progress.LevelLock(level), 0);
        UsePar(store, level, path);
    }

    /// <summary>Adds the watch to the engine; it lives across scene loads.</summary>
    public static CourseWatch Attach(Engine engine, string path, int level)
    {
        var o = engine.CreateObject("Course watch");
        engine.KeepAcrossLoads(o);
        return o.AddComponent<CourseWatch>(w =>
        {
            w.CoursePath = Path.GetFullPath(path);
            w.Level = level;
        });
    }

    protected override void Start() => seen = Stamp();

    protected override void Update()
    {
        sinceCheck += Time.UnscaledDeltaTime;
        if (sinceCheck < CheckSeconds) return;
        sinceCheck = 0;
        var now = Stamp();
        if (now == seen) return;
        seen = now;
        if (now is null)
        {
            // Editors often save by writing a new file and renaming it over the old: wait for it to be back.
            Log.Warning($"{CoursePath} is gone; the hole is built again when it is back.");
            return;
        }
        Log.Info($"{Path.GetFileName(CoursePath)} changed; building the hole again.");
        UsePar(Store, Level, CoursePath);
        var scene = Progress.SceneOf((Level - 1) / Progress.StagesPerEnvironment + 1)!;
        Store.SetInt(Progress.Env, (Level - 1) / Progress.StagesPerEnvironment + 1);
        Store.SetInt(Progress.CurStage, (Level - 1) % Progress.StagesPerEnvironment + 1);
        Engine.LoadScene(scene);
    }

    private (DateTime, long)? Stamp()
    {
        try
        {
            var info = new FileInfo(CoursePath);
            return info.Exists ? (info.LastWriteTimeUtc, info.Length) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void UsePar(BrindleCup.Platform.Storage.IKeyValueStore store, int level, string path)
    {
        try
        {
            if (CourseFile.Load(path).Par is { } par) store.SetInt(Progress.Par(level), par);
        }
        catch (Exception e) when (e is CourseFormatException or IOException or UnauthorizedAccessException)
        {
            // The hole's own screen shows what is wrong when it is built; the par can wait until then.
        }
    }
}
