using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The part of the screen a window may use, as the window manager publishes it (_NET_WORKAREA on X11):
/// the screen less its panels and docks. raylib reports only whole monitors.
/// </summary>
internal static partial class WorkArea
{
    /// <summary>The work area (x, y, width, height) of the X11 desktop, or null where there is none to read.</summary>
    public static (int X, int Y, int Width, int Height)? Read()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            return ReadX11();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static (int, int, int, int)? ReadX11()
    {
        nint display = X11.XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            nint root = X11.XDefaultRootWindow(display);
            nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            int status = XGetWindowProperty(display, root, atom, 0, 4, 0, 6 /* XA_CARDINAL */, out _, out int format, out nuint items, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                if (format != 32 || items < 4) return null;
                // Format-32 properties come as C longs, whatever their size.
                var v = new long[4];
                for (int i = 0; i < 4; i++) v[i] = Marshal.ReadInt64(data, i * 8);
                if (v[2] <= 0 || v[3] <= 0) return null;
                return ((int)v[0], (int)v[1], (int)v[2], (int)v[3]);
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint reqType,
        out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);
}
