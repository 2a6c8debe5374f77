/*
 * Checks the generated icon files by reading their bytes back. The ICO directory and the ICNS
 * chunks are walked by hand, each picture inside is decoded as a PNG, and its size is compared
 * with the tables in IconFiles. The other tests sample pixels of the drawn icon and run the "icon"
 * command for each file type.
 */
using System.Buffers.Binary;
using BrindleCup.Desktop.Cli;
using BrindleCup.Desktop.Tests.Support;
using BrindleCup.Tests.Support;

namespace BrindleCup.Desktop.Tests.Cli;

public sealed class IconFilesTests
{
    [Fact]
    public void Ico_ListsEverySize_AndEachEntryIsAPngOfThatSize()
    {
        byte[] ico = IconFiles.Ico();
        // An ICO file is little-endian: two zero bytes, then the type, where 1 means icon, then
        // the number of entries.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconFiles.IcoSizes.Length, count);
        for (int i = 0; i < count; i++)
        {
            // Entries of 16 bytes follow the 6-byte header, so entry 2 starts at byte 38.
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width has a single byte, which cannot hold 256; the format writes that size as
            // 0.
            int stated = entry[0] == 0 ? 256 : entry[0];
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            var png = PngImage.Decode(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((IconFiles.IcoSizes[i], IconFiles.IcoSizes[i]), (png.Width, png.Height));
            Assert.Equal(IconFiles.IcoSizes[i], stated);
        }
    }

    [Fact]
    public void Icns_HoldsItsTotalLength_AndTypedPngEntries_UpTo1024()
    {
        byte[] icns = IconFiles.Icns();
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<(string, int)>();
        // Each chunk has a 4-byte type and a big-endian length that counts these 8 bytes too. A
        // chunk at 8 with length 108 holds 100 bytes of PNG, and the next one starts at 116.
        for (int at = 8; at < icns.Length;)
        {
            string type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            var png = PngImage.Decode(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal(png.Width, png.Height);
            seen.Add((type, png.Width));
            at += length;
        }
        Assert.Equal(IconFiles.IcnsEntries, seen);
        Assert.Contains(("ic10", 1024), seen);
    }

    [Fact]
    public void ThePicture_IsAWhiteBallOnGreen_WithTheRedFlag_AndClearCorners()
    {
        // At 100 pixels a coordinate reads as a percentage of the picture. The colour checks are
        // loose bounds, so small changes of shade still pass.
        var png = PngImage.Decode(BrindleCup.Content.Art.AppIcon.Png(100));
        Assert.Equal(0, png[0, 0].A);
        var ball = png[27, 44];
        Assert.True(ball.R > 200 && ball.G > 200 && ball.B > 200, $"ball centre {ball}");
        var felt = png[20, 20];
        Assert.True(felt.G > felt.R + 30 && felt.G > felt.B + 30, $"felt {felt}");
        var flag = png[80, 25];
        Assert.True(flag.R > 180 && flag.G < 100, $"flag {flag}");
    }

    [Fact]
    public void IconCommand_WritesTheFileItsExtensionNames()
    {
        using var dir = new TempDir();
        foreach (var name in new[] { "i.png", "i.ico", "i.icns" })
        {
            // "sub" does not exist before the first call, so the command has to create the folder
            // itself.
            string path = Path.Combine(dir.Path, "sub", name);
            Assert.Equal(0, App.Run(new[] { "icon", "--out", path, "--size", "64" }, (_, _, _, _) => 1, new StringWriter(), new StringWriter()));
            Assert.True(File.Exists(path));
        }
        Assert.Equal(64, PngImage.Read(Path.Combine(dir.Path, "sub", "i.png")).Width);
        Assert.Equal((byte)'i', File.ReadAllBytes(Path.Combine(dir.Path, "sub", "i.icns"))[0]);
        Assert.Equal(0, File.ReadAllBytes(Path.Combine(dir.Path, "sub", "i.ico"))[0]);
    }
}
