using System.ComponentModel;
using System.Diagnostics;
using BrindleCup.Platform.Services;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Opens links with the operating system's opener: xdg-open on Linux, open on macOS, explorer on Windows.
/// The link is one argument of the program, never part of a command line a shell would read. The opener
/// gets a moment to fail (no browser, no desktop); after that it is assumed to work and a late failure is
/// only logged, so a click never holds up the frame for long.
/// </summary>
public sealed class OsLinkOpener : ILinkOpener
{
    private readonly Log log;
    private readonly string program;
    private readonly string[] leadingArguments;
    private readonly TimeSpan patience;
    private readonly int[] successCodes;

    public OsLinkOpener(Log log)
        : this(log, DefaultProgram(), Array.Empty<string>(), TimeSpan.FromMilliseconds(150), DefaultSuccessCodes())
    {
    }

    /// <summary>An opener that runs <paramref name="program"/> with <paramref name="leadingArguments"/> and then the link.</summary>
    internal OsLinkOpener(Log log, string program, string[] leadingArguments, TimeSpan patience, int[]? successCodes = null)
    {
        this.log = log;
        this.program = program;
        this.leadingArguments = leadingArguments;
        this.patience = patience;
        this.successCodes = successCodes ?? new[] { 0 };
    }

    public string Program => program;

    public bool TryOpen(Uri link, out string? failure)
    {
        var path = FindProgram(program);
        if (path is null)
        {
            failure = $"{program} was not found";
            return false;
        }
        var info = new ProcessStartInfo(path)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        foreach (var a in leadingArguments) info.ArgumentList.Add(a);
        info.ArgumentList.Add(link.OriginalString);

        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException("no process");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            failure = $"{program} could not be started: {e.Message}";
            return false;
        }
        // Whatever the opener prints must not fill a pipe and stall it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        if (process.WaitForExit(patience))
        {
            process.WaitForExit(); // drains the output readers
            int code = process.ExitCode;
            process.Dispose();
            if (Array.IndexOf(successCodes, code) < 0)
            {
                failure = $"{program} exited with code {code}";
                return false;
            }
            failure = null;
            return true;
        }

        // Still running: a browser is on its way. Report a late failure and reap the process when it ends.
        var shown = link.OriginalString;
        _ = Task.Run(async () =>
        {
            try
            {
                await process.WaitForExitAsync().ConfigureAwait(false);
                if (Array.IndexOf(successCodes, process.ExitCode) < 0) log.Warning($"{program} could not open {shown}: exit code {process.ExitCode}");
            }
            catch (Exception e) when (e is InvalidOperationException or Win32Exception)
            {
                log.Warning($"{program} for {shown}: {e.Message}");
            }
            finally
            {
                process.Dispose();
            }
        });
        failure = null;
        return true;
    }

    internal static string? FindProgram(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name) ? name : null;
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var extensions = OperatingSystem.IsWindows() ? new[] { ".exe", ".com", "" } : new[] { "" };
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var ext in extensions)
            {
                var candidate = Path.Combine(dir, name + ext);
                if (File.Exists(candidate)) return candidate;
            }
        }
        if (OperatingSystem.IsWindows())
        {
            var windows = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), name + ".exe");
            if (File.Exists(windows)) return windows;
        }
        return null;
    }

    private static string DefaultProgram()
    {
        if (OperatingSystem.IsWindows()) return "explorer";
        if (OperatingSystem.IsMacOS()) return "open";
        return "xdg-open";
    }

    // explorer answers 1 even when it has handed the link on.
    private static int[] DefaultSuccessCodes() => OperatingSystem.IsWindows() ? new[] { 0, 1 } : new[] { 0 };
}
