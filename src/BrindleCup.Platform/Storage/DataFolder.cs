namespace BrindleCup.Platform.Storage;

/// <summary>Where each operating system keeps a player's saves and logs for the game.</summary>
public static class DataFolder
{
    public const string AppFolderName = "BrindleCup";

    /// <summary>The folder on this machine; "" when there is no home folder at all (then saves live in memory).</summary>
    public static string Default()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return For(os, Environment.GetEnvironmentVariable, home);
    }

    /// <summary>
    /// <c>%LOCALAPPDATA%\BrindleCup</c> on Windows, <c>~/Library/Application Support/BrindleCup</c> on macOS,
    /// <c>$XDG_DATA_HOME/BrindleCup</c> (by default <c>~/.local/share/BrindleCup</c>) elsewhere.
    /// </summary>
    public static string For(HostOs os, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        home ??= "";
        switch (os)
        {
            case HostOs.Windows:
            {
                string? local = environment("LOCALAPPDATA");
                if (!string.IsNullOrEmpty(local)) return Path.Join(local, AppFolderName);
                return home.Length == 0 ? "" : Path.Join(home, "AppData", "Local", AppFolderName);
            }
            case HostOs.MacOS:
                return home.Length == 0 ? "" : Path.Join(home, "Library", "Application Support", AppFolderName);
            default:
            {
                // The XDG rules ignore a relative XDG_DATA_HOME.
                string? xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && xdg.StartsWith('/')) return Path.Join(xdg, AppFolderName);
                return home.Length == 0 ? "" : Path.Join(home, ".local", "share", AppFolderName);
            }
        }
    }
}

/// <summary>The operating systems whose conventions <see cref="DataFolder"/> knows.</summary>
public enum HostOs
{
    Linux,
    Windows,
    MacOS,
}
