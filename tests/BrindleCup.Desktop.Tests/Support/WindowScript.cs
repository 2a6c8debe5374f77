using System.Diagnostics;
using BrindleCup.Desktop.Raylib;

namespace BrindleCup.Desktop.Tests.Support;

/// <summary>
/// Runs one of the Window/*.sh scripts, which start the real game on a fresh Xvfb screen and drive it with
/// xdotool. A script that stalls (a click the game missed, a dialog that never came) is killed with the game
/// it started, so the test fails with what was printed instead of holding up the whole run.
/// </summary>
internal static class WindowScript
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The game's executable in this build, for the scripts.</summary>
    public static string Game => Path.Combine(AppContext.BaseDirectory, "brindlecup.dll");

    /// <summary>Plays <paramref name="script"/> on a screen of <paramref name="screen"/> (WxH) and returns the game's log from <paramref name="outDir"/>/game.log.</summary>
    public static string Play(string script, string screen, string outDir, params string[] args)
    {
        foreach (var program in new[] { "xdotool", "import", "xvfb-run" })
        {
            if (OsLinkOpener.FindProgram(program) is null) Assert.Fail("the window test needs xvfb-run, xdotool and import (scripts/setup.sh installs them)");
        }
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {screen}x24", "bash", Path.Combine(AppContext.BaseDirectory, "Window", script) }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        bool finished = p.WaitForExit(Limit);
        if (!finished) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        string printed = stdout.Result + stderr.Result;
        string logFile = Path.Combine(outDir, "game.log");
        string log = File.Exists(logFile) ? File.ReadAllText(logFile) : "";
        Assert.True(finished, $"{script} did not finish in {Limit.TotalMinutes} minutes and was stopped: {printed}\n{log}");
        Assert.True(p.ExitCode == 0, $"{script} failed ({p.ExitCode}): {printed}\n{log}");
        return log;
    }
}
