namespace BrindleCup.Game;

/// <summary>
/// The saved keys and the numbering they use. Every key holds a 32-bit integer; a key never written reads 0.
/// Level numbers run 1..100: (environment − 1) × 20 + stage.
/// </summary>
public static class Progress
{
    public const string Lock = "lock";
    public const string CurStage = "curStage";
    public const string Env = "env";
    public const string SoundOff = "soundOff";
    public const string MusicOff = "musicOff";
    public const string InterFirst = "interFirst";
    public const string IsStage = "isStage";

    public const int Environments = 5;
    public const int StagesPerEnvironment = 20;
    public const int Levels = Environments * StagesPerEnvironment;

    /// <summary>Scene names in environment order 1..5.</summary>
    public static readonly IReadOnlyList<string> EnvironmentScenes = new[] { "Grass", "Road", "Beach", "Snow", "CartoonEnv" };

    public const string MenuScene = "Menu";

    /// <summary>Par of every level, level 1 first; written once by the first-run set-up.</summary>
    public static readonly IReadOnlyList<int> ParTable = new[]
    {
        2, 2, 2, 5, 3, 4, 6, 5, 4, 3, 8, 6, 8, 6, 5, 5, 6, 2, 2, 3, // Grass
        1, 2, 4, 2, 4, 6, 5, 2, 2, 4, 3, 4, 5, 4, 3, 5, 4, 6, 4, 5, // Road
        2, 1, 2, 4, 2, 3, 4, 3, 4, 6, 5, 4, 4, 1, 4, 4, 5, 4, 5, 4, // Beach
        3, 3, 5, 6, 2, 4, 6, 5, 4, 5, 7, 4, 5, 1, 9, 7, 3, 5, 3, 8, // Snow
        5, 1, 2, 1, 1, 3, 2, 1, 2, 2, 1, 3, 3, 2, 1, 2, 2, 2, 2, 2, // CartoonEnv
    };

    /// <summary>
    /// The first-run set-up, in its order: every level but the first locked, worlds 2..5 locked, the par
    /// table, and "lock" = 1 last.
    /// </summary>
    public static void WriteFirstRun(BrindleCup.Platform.Storage.IKeyValueStore store)
    {
        for (int n = 2; n <= Levels; n++) store.SetInt(LevelLock(n), 1);
        for (int e = 2; e <= Environments; e++) store.SetInt(EnvLock(e), 1);
        for (int n = 1; n <= Levels; n++) store.SetInt(Par(n), ParTable[n - 1]);
        store.SetInt(Lock, 1);
    }

    public static string LevelLock(int level) => "lock_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string EnvLock(int env) => "lock_env" + env.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Par(int level) => "par" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Best(int level) => "best" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int LevelNumber(int env, int stage) => (env - 1) * StagesPerEnvironment + stage;

    /// <summary>The scene of an environment number, or null outside 1..5.</summary>
    public static string? SceneOf(int env) => env is >= 1 and <= Environments ? EnvironmentScenes[env - 1] : null;
}
