using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Routes raylib's own trace log into our log. Warnings and errors always pass; of raylib's chatty info
/// lines only a handful that identify the display, the GL driver and the sound device pass, and only while
/// the window starts up.
/// </summary>
internal static unsafe class RaylibLog
{
    // Info lines worth keeping in a bug report; everything else raylib says at start-up is noise.
    private static readonly string[] StartupInfo =
    {
        "GL: Vendor:",
        "GL: Renderer:",
        "GL: Version:",
        "DISPLAY: Device initialized",
        "AUDIO: Device initialized successfully",
        "    > Backend:",
    };

    private static Log? target;
    private static volatile bool startingUp;
    private static int muted;

    /// <summary>Starts forwarding raylib's log to <paramref name="log"/>; call before the window opens.</summary>
    public static void Attach(Log log)
    {
        target = log;
        startingUp = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Info);
        Rl.SetTraceLogCallback(&Forward);
    }

    /// <summary>From now on only warnings and errors reach the log (and raylib stops formatting the rest).</summary>
    public static void EndStartup()
    {
        startingUp = false;
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Drops raylib's lines until disposed: for calls whose failure we report in our own words.</summary>
    public static IDisposable Mute()
    {
        Interlocked.Increment(ref muted);
        return new Unmute();
    }

    /// <summary>Stops forwarding (the log may outlive the window, but raylib must not call into a dead one).</summary>
    public static void Detach()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        target = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Forward(int level, sbyte* text, sbyte* args)
    {
        // Never let an exception unwind into native code: raylib calls this from its audio thread too.
        try
        {
            var log = target;
            if (log is null || Volatile.Read(ref muted) > 0) return;
            var kind = (TraceLogLevel)level;
            if (kind < TraceLogLevel.Info) return;
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            switch (kind)
            {
                case TraceLogLevel.Info:
                    if (startingUp && Array.Exists(StartupInfo, p => message.StartsWith(p, StringComparison.Ordinal)))
                        log.Info("raylib: " + message.Trim());
                    break;
                case TraceLogLevel.Warning:
                    log.Warning("raylib: " + message.Trim());
                    break;
                default:
                    log.Error("raylib: " + message.Trim());
                    break;
            }
        }
        catch
        {
            // A log line is not worth a crash.
        }
    }

    private sealed class Unmute : IDisposable
    {
        private int done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref done, 1) == 0) Interlocked.Decrement(ref muted);
        }
    }
}
