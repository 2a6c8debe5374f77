using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The left button's presses and releases as the X server saw them, counted between two frames. raylib
/// keeps only the button's state at each frame, so a press and its release that both arrive between two
/// frames (a touchpad tap, a scripted click, a frame slowed by loading) would leave no trace; the X input
/// extension's raw events keep every edge. Not available off X11: then nothing is counted.
/// </summary>
internal sealed partial class X11ClickEdges : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllDevices = 0;

    private readonly nint display;
    private readonly int opcode;
    private readonly byte[] buffer = new byte[192];

    private X11ClickEdges(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens for raw button events on the X display, or null where there is none to listen to.</summary>
    public static X11ClickEdges? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            nint display = X11.XOpenDisplay(0);
            if (display == 0) return null;
            // Raw events reach every client listening on the root only from version 2.1 on.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                X11.XCloseDisplay(display);
                return null;
            }
            var mask = new byte[3];
            mask[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            mask[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var handle = GCHandle.Alloc(mask, GCHandleType.Pinned);
            try
            {
                var em = new EventMask { DeviceId = AllDevices, MaskLength = mask.Length, Mask = handle.AddrOfPinnedObject() };
                XISelectEvents(display, X11.XDefaultRootWindow(display), ref em, 1);
            }
            finally
            {
                handle.Free();
            }
            XFlush(display);
            return new X11ClickEdges(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses and releases of the left button since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        int presses = 0, releases = 0;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (BitConverter.ToInt32(buffer, 0) != GenericEvent || BitConverter.ToInt32(buffer, 32) != opcode) continue;
            if (XGetEventData(display, buffer) == 0) continue;
            try
            {
                int type = BitConverter.ToInt32(buffer, 36);
                nint data = (nint)BitConverter.ToInt64(buffer, 48);
                // The raw event's button number sits after its time, device and source.
                int button = data == 0 ? 0 : Marshal.ReadInt32(data, 56);
                if (button != 1) continue;
                if (type == RawButtonPress) presses++;
                else if (type == RawButtonRelease) releases++;
            }
            finally
            {
                XFreeEventData(display, buffer);
            }
        }
        return (presses, releases);
    }

    public void Dispose() => X11.XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public nint Mask;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(nint display, [Out] byte[] ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(nint display, [In, Out] byte[] cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(nint display, [In, Out] byte[] cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(nint display, nint window, ref EventMask masks, int count);
}
