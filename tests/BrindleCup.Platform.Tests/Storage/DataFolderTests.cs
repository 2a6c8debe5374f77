/*
 * Checks which folder saves go to on each system, using made-up environments so that all cases run
 * on any machine. The system, the variable lookup and the home folder are passed in, and an empty
 * result means no place could be found.
 */
using BrindleCup.Platform.Storage;

namespace BrindleCup.Platform.Tests.Storage;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData(HostOs.Windows, "LOCALAPPDATA=C:/Users/ann/AppData/Local", "C:/Users/ann", "C:/Users/ann/AppData/Local/BrindleCup")]
    [InlineData(HostOs.Windows, "", "C:/Users/ann", "C:/Users/ann/AppData/Local/BrindleCup")]
    [InlineData(HostOs.MacOS, "XDG_DATA_HOME=/x", "/Users/ann", "/Users/ann/Library/Application Support/BrindleCup")]
    [InlineData(HostOs.Linux, "", "/home/ann", "/home/ann/.local/share/BrindleCup")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=/data/ann", "/home/ann", "/data/ann/BrindleCup")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME=relative/dir", "/home/ann", "/home/ann/.local/share/BrindleCup")]
    [InlineData(HostOs.Linux, "", "", "")]
    [InlineData(HostOs.MacOS, "", "", "")]
    public void EachSystem_KeepsSavesInItsOwnPlace(HostOs os, string environment, string home, string expected)
    {
        // Holds at most one variable, written as NAME=value; an empty string means none is set.
        var vars = environment.Length == 0 ? new Dictionary<string, string>() : new Dictionary<string, string> { [environment.Split('=')[0]] = environment.Split('=')[1] };
        // An unset name gives null, as a real lookup would. A relative XDG_DATA_HOME must be
        // passed over for the default under home.
        string folder = DataFolder.For(os, name => vars.GetValueOrDefault(name), home);
        Assert.Equal(expected, folder.Replace('\\', '/'));
    }
}
