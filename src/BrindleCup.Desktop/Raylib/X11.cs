using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>The few Xlib calls the desktop makes beside raylib's own window (work area, raw click edges).</summary>
internal static partial class X11
{
    public const string Library = "libX11.so.6";

    [LibraryImport(Library)]
    public static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);

    [LibraryImport(Library)]
    public static partial nint XDefaultRootWindow(nint display);
}
