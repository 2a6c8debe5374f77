using System.Buffers.Binary;
using BrindleCup.Content.Art;

namespace BrindleCup.Desktop.Cli;

/// <summary>The game's icon in the containers the operating systems want: ICO for Windows, ICNS for macOS.</summary>
public static class IconFiles
{
    /// <summary>The sizes Windows picks from, for lists, the taskbar and large views.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>ICNS entries holding PNG data, by their type code, from 16 to 1024 pixels.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    public static int Write(string path, int pngSize, TextWriter output, TextWriter error)
    {
        byte[] bytes = Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ico" => Ico(),
            ".icns" => Icns(),
            _ => AppIcon.Png(pngSize),
        };
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error.WriteLine($"brindlecup: cannot write {path}: {e.Message}");
            return 1;
        }
        output.WriteLine($"icon written to {path} ({bytes.Length} bytes)");
        return 0;
    }

    /// <summary>An ICO file whose images are PNGs (Windows Vista and later read those at every size).</summary>
    public static byte[] Ico()
    {
        var images = IcoSizes.Select(AppIcon.Png).ToArray();
        using var s = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // icon, not cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Length);
        s.Write(head);
        int offset = 6 + 16 * images.Length;
        Span<byte> entry = stackalloc byte[16];
        for (int i = 0; i < images.Length; i++)
        {
            int size = IcoSizes[i];
            entry.Clear();
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)images[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            s.Write(entry);
            offset += images[i].Length;
        }
        foreach (var png in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>An ICNS file: "icns", the total length, then type, length and PNG data per entry (big-endian).</summary>
    public static byte[] Icns()
    {
        var entries = IcnsEntries.Select(e => (e.Type, Png: AppIcon.Png(e.Size))).ToArray();
        using var s = new MemoryStream();
        Header(s, "icns", 8 + entries.Sum(e => 8 + e.Png.Length));
        foreach (var (type, png) in entries)
        {
            Header(s, type, 8 + png.Length);
            s.Write(png);
        }
        return s.ToArray();
    }

    private static void Header(Stream s, string type, int length)
    {
        Span<byte> word = stackalloc byte[4];
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)length);
        s.Write(word);
    }
}
