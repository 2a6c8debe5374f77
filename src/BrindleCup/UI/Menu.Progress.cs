using BrindleCup.Game;

namespace BrindleCup.UI;

// The menu's two operations that only write saved keys: the first-run set-up and unlock-all.
public sealed partial class Menu
{
    /// <summary>Set by the command line's unlock-all flag; the menu then opens everything when it starts.</summary>
    public static bool UnlockAllOnStart { get; set; }

    /// <summary>First-run set-up: locks every level but the first and environments 2..5, writes the par table, and marks itself done last.</summary>
    public void Locking() => Progress.WriteFirstRun(Store);

    /// <summary>Opens every level and environment; "lock" stays 1 so the set-up never runs again.</summary>
    public void UnLock()
    {
        for (int n = 2; n <= Progress.Levels; n++) Store.SetInt(Progress.LevelLock(n), 0);
        for (int e = 2; e <= Progress.Environments; e++) Store.SetInt(Progress.EnvLock(e), 0);
    }
}
