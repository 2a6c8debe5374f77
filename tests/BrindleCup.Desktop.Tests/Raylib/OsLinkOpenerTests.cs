/*
 * Runs OsLinkOpener against small shell scripts in place of a real browser launcher. Opener wraps
 * a script as the program to start, and the script reports back through its exit code or a file in
 * a temporary folder. The cases cover success, a failing exit code, a missing program and one that
 * outlasts the waiting time, whose failure can only reach the log.
 */
using BrindleCup.Desktop.Raylib;
using BrindleCup.Platform.Services;
using BrindleCup.Tests.Support;
using BrindleCup.Desktop.Tests.Support;

namespace BrindleCup.Desktop.Tests.Raylib;

public sealed class OsLinkOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// With sh -c, the word after the script becomes $0. The link is added after it and so arrives
    /// as $1; without the filler word it would land in $0.
    /// </summary>
    private OsLinkOpener Opener(string script, Log? log = null) =>
        new(log ?? new Log(), "/bin/sh", new[] { "-c", script, "opener" }, TimeSpan.FromSeconds(5));

    [UnixFact]
    public void TheLinkReachesTheOpenerAsOneLiteralArgument()
    {
        var received = Path.Combine(dir.Path, "received.txt");
        var planted = Path.Combine(dir.Path, "planted");
        // Every character a shell would act on, were the link ever pasted into a command line.
        var link = new Uri($"https://example.com/a b?x=1&y=$(touch {planted})&z=`touch {planted}`;touch {planted}|'\"");

        // The quotes round $1 keep the link in one piece, and printf '%s' writes it with no line
        // break, so the file can be compared exactly.
        bool ok = Opener($"printf '%s' \"$1\" > '{received}'").TryOpen(link, out var failure);

        Assert.True(ok, failure);
        Assert.Null(failure);
        // OriginalString is the text as typed; AbsoluteUri would have escaped the space.
        Assert.Equal(link.OriginalString, File.ReadAllText(received));
        Assert.False(File.Exists(planted), "part of the link was run as a command");
    }

    [UnixFact]
    public void AnOpenerThatFails_IsReportedWithItsExitCode()
    {
        bool ok = Opener("exit 4").TryOpen(new Uri("https://example.com"), out var failure);

        Assert.False(ok);
        Assert.Equal("/bin/sh exited with code 4", failure);
    }

    [Fact]
    public void AMissingOpener_IsReportedByName()
    {
        // No shell is involved, so this case runs on Windows too.
        var opener = new OsLinkOpener(new Log(), "brindlecup-no-such-opener", Array.Empty<string>(), TimeSpan.FromSeconds(1));

        bool ok = opener.TryOpen(new Uri("https://example.com"), out var failure);

        Assert.False(ok);
        Assert.Equal("brindlecup-no-such-opener was not found", failure);
    }

    [UnixFact]
    public void AnOpenerStillRunning_CountsAsOpened_AndALateFailureIsLogged()
    {
        var log = new Log();
        var warnings = new List<string>();
        // The late failure can be logged from another thread, so the test waits on this event, and
        // the list is locked wherever it is touched.
        var done = new ManualResetEventSlim();
        log.AddListener(e =>
        {
            if (e.Level != LogLevel.Warning) return;
            lock (warnings) warnings.Add(e.Text);
            done.Set();
        });
        var release = Path.Combine(dir.Path, "release");
        // The script loops until the release file exists, so it is sure to outlast the 50 ms wait.
        var opener = new OsLinkOpener(log, "/bin/sh", new[] { "-c", $"while [ ! -e '{release}' ]; do sleep 0.05; done; exit 3", "opener" }, TimeSpan.FromMilliseconds(50));

        bool ok = opener.TryOpen(new Uri("https://example.com/late"), out var failure);
        // Written only after TryOpen has returned; now the script ends with code 3, too late for
        // the return value.
        File.WriteAllText(release, "");

        Assert.True(ok);
        Assert.Null(failure);
        Assert.True(done.Wait(TimeSpan.FromSeconds(20)), "the late failure was never logged");
        lock (warnings) Assert.Equal(new[] { "/bin/sh could not open https://example.com/late: exit code 3" }, warnings);
    }

    [Fact]
    public void TheSystemsOpener_IsTheOneThisPlatformHas()
    {
        var expected = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

        Assert.Equal(expected, new OsLinkOpener(new Log()).Program);
    }
}
