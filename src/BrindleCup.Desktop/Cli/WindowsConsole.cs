using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace BrindleCup.Desktop.Cli;

/// <summary>
/// The Windows build is a windowed program, so a player's double-click opens no console beside the game.
/// Started from a console, it borrows that console for its output, so <c>--help</c>, <c>--version</c> and
/// the tools still print there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareWrite = 0x2;
    private const uint OpenExisting = 3;

    public static void UseParentConsole()
    {
        if (!OperatingSystem.IsWindows()) return;
        Attach();
    }

    [SupportedOSPlatform("windows")]
    private static void Attach()
    {
        // Output that already goes somewhere (a pipe, a file, a console program's own console) stays there.
        if (HasHandle(StdOutputHandle)) return;
        if (!AttachConsole(AttachParentProcess)) return;
        var console = Open();
        if (console is null) return;
        Console.SetOut(console);
        if (!HasHandle(StdErrorHandle)) Console.SetError(console);
    }

    private static bool HasHandle(int which)
    {
        nint h = GetStdHandle(which);
        return h != 0 && h != -1;
    }

    private static TextWriter? Open()
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (handle.IsInvalid) return null;
        return TextWriter.Synchronized(new StreamWriter(new FileStream(handle, FileAccess.Write), new UTF8Encoding(false)) { AutoFlush = true });
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial SafeFileHandle CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
