using System.Reflection;

namespace BrindleCup.Platform.Services;

/// <summary>What build of the game this is; every assembly of it carries the same version.</summary>
public static class BuildInfo
{
    /// <summary>The game's version as the build stamped it, e.g. "0.9.0".</summary>
    public static string Version { get; } = Read();

    private static string Read()
    {
        var a = typeof(BuildInfo).Assembly;
        string? v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = a.GetName().Version?.ToString(3) ?? "0.0.0";
        // A build stamps "+commit" after the version where source control tells it one; players see the version.
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
