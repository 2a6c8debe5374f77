namespace BrindleCup.Desktop.Tests.Support;

/// <summary>Where the repository and the built game are, seen from a test's own build folder.</summary>
internal static class Repo
{
    /// <summary>The folder holding BrindleCup.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The built desktop game (brindlecup.dll) in this test's configuration.</summary>
    public static string DesktopAssembly()
    {
        // .../tests/BrindleCup.Desktop.Tests/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var dll = Path.Combine(Root, "src", "BrindleCup.Desktop", "bin", here.Parent!.Name, here.Name, "brindlecup.dll");
        Assert.True(File.Exists(dll), $"the desktop game is not built at {dll}");
        return dll;
    }

    /// <summary>The version Directory.Build.props gives the build.</summary>
    public static string Version()
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(Root, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value.Trim();
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "BrindleCup.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException($"no BrindleCup.slnx above {AppContext.BaseDirectory}");
    }
}
