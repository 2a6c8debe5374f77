using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Support;

/// <summary>A test that needs an X display: a real one (DISPLAY set) or Xvfb to make one.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayRunner.CanRun) Skip = "needs an X display: DISPLAY is not set and Xvfb (xvfb-run) is not installed";
    }
}

/// <summary>A table of cases that each need an X display, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!DisplayRunner.CanRun) Skip = "needs an X display: DISPLAY is not set and Xvfb (xvfb-run) is not installed";
    }
}

/// <summary>A test that needs a sound device ALSA can open (a card, or a null device in ~/.asoundrc).</summary>
public sealed class SoundDeviceFactAttribute : FactAttribute
{
    public SoundDeviceFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "sound device tests run on Linux";
        else if (!HasAlsaDevice()) Skip = "no sound card and no ~/.asoundrc (add `pcm.!default { type null }` there to run this)";
    }

    private static bool HasAlsaDevice()
    {
        var home = Environment.GetEnvironmentVariable("HOME");
        if (home is not null && File.Exists(Path.Combine(home, ".asoundrc"))) return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }
}

/// <summary>A test that runs programs the way a Unix desktop has them (/bin/sh).</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows() || !File.Exists("/bin/sh")) Skip = "needs /bin/sh";
    }
}

/// <summary>Runs a program with an X display: under xvfb-run when it is installed, else on $DISPLAY.</summary>
internal static class DisplayRunner
{
    public static string? XvfbRun => OsLinkOpener.FindProgram("xvfb-run");

    public static bool CanRun => XvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The program and arguments that start <paramref name="program"/> with <paramref name="args"/> on a display of the given size.</summary>
    public static (string Program, List<string> Arguments) Wrap(string program, IEnumerable<string> args, int width, int height)
    {
        if (XvfbRun is { } xvfb)
        {
            var wrapped = new List<string> { "-a", "-s", $"-screen 0 {width}x{height}x24", program };
            wrapped.AddRange(args);
            return (xvfb, wrapped);
        }
        return (program, args.ToList());
    }
}

/// <summary>
/// Tests that play the real game in a window with timed input run one at a time: two games at once slow
/// each other's frames until a timed stroke or screenshot misses.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PlayedWindows
{
    public const string Name = "played windows";
}
