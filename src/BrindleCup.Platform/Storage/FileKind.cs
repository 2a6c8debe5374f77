using System.Runtime.InteropServices;

namespace BrindleCup.Platform.Storage;

/// <summary>
/// What a path names, as far as opening it as a database goes. .NET tells files from folders but not a
/// regular file from a FIFO or a device, and SQLite opening a FIFO waits for a writer for ever.
/// </summary>
internal static class FileKind
{
    /// <summary>Null when the path is missing or a regular file (symbolic links followed); else what it is.</summary>
    public static string? NotRegular(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!OperatingSystem.IsLinux()) return null;
        var buffer = new byte[256];
        int result;
        try
        {
            result = Statx(AtFdCwd, path, 0, StatxType, buffer);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        if (result != 0) return null;
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => null,
            0x4000 => "a folder",
            0x1000 => "a named pipe (FIFO)",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    private const int AtFdCwd = -100;
    private const uint StatxType = 1;

    // struct statx has one layout on every Linux architecture; its file type sits in stx_mode at byte 28.
    [DllImport("libc", EntryPoint = "statx")]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);
}
