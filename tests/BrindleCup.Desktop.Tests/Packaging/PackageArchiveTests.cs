/*
 * Checks the zipped downloads from the outside, reading entry names and raw bytes without
 * unpacking to disk or starting the game. A test asks Archive for a path, which forces the shared
 * Dist value and so runs Package once per test process. Read and Text then pull entries into
 * memory, where PeHeader and MachOSlice decode just enough of the Windows and macOS binary formats
 * to tell processor, subsystem and signature. AssertContent and AssertWineSafe hold the rules
 * common to both platforms.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Xml.Linq;
using BrindleCup.Desktop.Tests.Support;

namespace BrindleCup.Desktop.Tests.Packaging;

/// <summary>
/// What a player downloads for Windows and macOS: the archives scripts/package.sh writes into dist/ (made
/// here when missing or older than a source file; CI makes them before the tests run).
/// </summary>
public sealed class PackageArchiveTests
{
    /// <summary>
    /// These names are both the script's arguments and the last part of the archive names, so
    /// Package and Archive must agree on them.
    /// </summary>
    private static readonly string[] Rids = ["win-x64", "osx-x64", "osx-arm64"];
    /// <summary>
    /// Lazy runs Package on first use and keeps the result. An exception is kept too, so after a
    /// failed packaging the later tests fail with the same error instead of running the script
    /// again.
    /// </summary>
    private static readonly Lazy<string> Dist = new(Package);

    private static string Archive(string rid) => Path.Combine(Dist.Value, $"brindlecup-{Repo.Version()}-{rid}.zip");

    [Fact]
    public void Windows_HoldsAWindowedExeWithTheIcon_X64Libraries_Courses_Fonts_AndLicences()
    {
        // Zip entry names use forward slashes on every system, so the paths are joined as text and
        // not with Path.Combine.
        string top = $"brindlecup-{Repo.Version()}-win-x64/";
        using var zip = ZipFile.OpenRead(Archive("win-x64"));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();

        byte[] exe = Read(zip, top + "brindlecup.exe");
        var (machine, subsystem) = PeHeader(exe);
        // 0x8664 is the PE machine number for x64.
        Assert.Equal(0x8664, machine);
        Assert.Equal(2, subsystem); // the Windows GUI subsystem: no console window
        // Counts the first four bytes of the PNG signature anywhere in the executable; seven is a
        // lower limit, so further embedded images do no harm.
        Assert.True(Count(exe, [0x89, (byte)'P', (byte)'N', (byte)'G']) >= 7, "the executable carries the icon's images");
        foreach (var lib in new[] { "raylib.dll", "libSkiaSharp.dll", "e_sqlite3.dll", "coreclr.dll", "brindlecup.dll" })
        {
            Assert.Equal(0x8664, PeHeader(Read(zip, top + lib)).Machine);
        }
        // Libraries of the other systems would only swell the download, and finding one means that
        // the wrong runtime's files were packed.
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".dylib", StringComparison.Ordinal));
        Assert.DoesNotContain(top + "libSkiaSharp.pdb", names);
        AssertContent(names, top + "content/");
        AssertWineSafe(Text(zip, top + "brindlecup.runtimeconfig.json"));
    }

    /// <summary>
    /// The numbers are Mach-O CPU types: 0x01000000 marks a 64-bit processor, 7 is x86 and 0x0C is
    /// ARM.
    /// </summary>
    [Theory]
    [InlineData("osx-x64", 0x01000007)]
    [InlineData("osx-arm64", 0x0100000C)]
    public void MacOS_HoldsAnAppBundle_WithInfoPlistAndIcon_AndLibrariesOfItsArchitecture(string rid, int cpu)
    {
        const string app = "Brindle Cup.app/Contents/";
        using var zip = ZipFile.OpenRead(Archive(rid));
        var names = zip.Entries.Select(e => e.FullName).ToHashSet();

        var plist = XDocument.Parse(Text(zip, app + "Info.plist"));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict lists keys and values as alternating siblings, so a value is the element
        // after its key. For a missing key FindIndex gives -1 and the lookup falls on element 0,
        // whose text then fails the comparison.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("brindlecup", Value("CFBundleExecutable"));
        Assert.Equal("brindlecup.icns", Value("CFBundleIconFile"));
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal(Repo.Version(), Value("CFBundleShortVersionString"));

        var exe = zip.GetEntry(app + "MacOS/brindlecup")!;
        Assert.NotNull(exe);
        // The upper 16 bits of the attributes hold the Unix mode. The mask picks the execute bits
        // of owner, group and others: 0755 passes, while 0644 leaves zero and fails, as macOS
        // could not start such a file.
        Assert.True(((exe.ExternalAttributes >> 16) & 0b001_001_001) != 0, "the executable keeps its execute bits");
        foreach (var lib in new[] { "brindlecup", "libraylib.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib", "libcoreclr.dylib" })
        {
            // Apple silicon runs no unsigned code: there each file carries at least an ad-hoc signature
            // (Intel Macs run unsigned code, and the x64 raylib comes unsigned).
            bool? signed = MachOSlice(Read(zip, app + "MacOS/" + lib), cpu);
            // Null means no slice for this processor, whereas false means a slice without a
            // signature, which is accepted for osx-x64.
            Assert.True(signed is not null, $"{lib} is built for the bundle's processor");
            if (rid == "osx-arm64") Assert.True(signed, $"{lib} is signed");
        }
        // An icns file opens with its own name as four ASCII letters, so this catches another
        // image format under that extension.
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(Read(zip, app + "Resources/" + Value("CFBundleIconFile")), 0, 4));
        Assert.DoesNotContain(names, n => n.EndsWith(".so", StringComparison.Ordinal) || n.EndsWith(".exe", StringComparison.Ordinal));
        AssertContent(names, app + "MacOS/content/");
        AssertWineSafe(Text(zip, app + "MacOS/brindlecup.runtimeconfig.json"));
    }

    private static void AssertContent(HashSet<string> names, string content)
    {
        var courses = names.Where(n => n.StartsWith(content + "courses/", StringComparison.Ordinal) && n.EndsWith(".course", StringComparison.Ordinal)).ToList();
        // The count is exact: adding or removing a course means changing it here.
        Assert.Equal(100, courses.Count);
        Assert.True(names.Count(n => n.StartsWith(content + "fonts/", StringComparison.Ordinal) && n.EndsWith(".ttf", StringComparison.Ordinal)) >= 2, "both fonts ship");
        Assert.Contains(content + "fonts/OFL-Comfortaa.txt", names);
        Assert.Contains(content + "fonts/LICENSE-DejaVu.txt", names);
    }

    // The settings that keep the Windows build alive under Wine travel with every build.
    private static void AssertWineSafe(string runtimeConfig)
    {
        // This is a plain text match, so the space after the colon and the lower-case value count
        // as well.
        Assert.Contains("\"Switch.System.Reflection.ForceInterpretedInvoke\": true", runtimeConfig);
        Assert.Contains("\"System.Diagnostics.Tracing.EventSource.IsSupported\": false", runtimeConfig);
    }

    private static (int Machine, int Subsystem) PeHeader(byte[] pe)
    {
        // The four bytes at 0x3C give the offset of the PE signature, which varies with the length
        // of the DOS stub before it.
        int at = BinaryPrimitives.ReadInt32LittleEndian(pe.AsSpan(0x3C));
        Assert.Equal("PE\0\0", System.Text.Encoding.ASCII.GetString(pe, at, 4));
        // The machine number follows the 4-byte signature. The optional header starts after that
        // and the 20-byte file header, hence 24, and holds the subsystem 68 bytes in.
        return (BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 4)), BinaryPrimitives.ReadUInt16LittleEndian(pe.AsSpan(at + 24 + 68)));
    }

    // The slice for that processor, of a thin Mach-O or a universal file: null when there is none, else
    // whether it has a code signature (load command LC_CODE_SIGNATURE).
    private static bool? MachOSlice(byte[] file, int cpu)
    {
        // A universal file starts with 0xCAFEBABE and keeps its header in big-endian order, unlike
        // the little-endian slices inside it.
        if (BinaryPrimitives.ReadUInt32BigEndian(file) == 0xCAFEBABE)
        {
            int slices = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4));
            for (int i = 0; i < slices; i++)
            {
                // The slice table starts after the 8-byte header in records of 20 bytes, so the
                // second one is at 28. A record holds the CPU type at 0 and the slice's file
                // offset at 8.
                var arch = file.AsSpan(8 + 20 * i);
                if (BinaryPrimitives.ReadInt32BigEndian(arch) == cpu) return Signed(file.AsSpan((int)BinaryPrimitives.ReadUInt32BigEndian(arch[8..])));
            }
            return null;
        }
        return BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4)) == cpu ? Signed(file) : null;

        static bool? Signed(ReadOnlySpan<byte> macho)
        {
            // Only the 64-bit little-endian Mach-O header is understood; anything else gives null
            // and fails the caller's processor check.
            if (BinaryPrimitives.ReadUInt32LittleEndian(macho) != 0xFEEDFACF) return null;
            int commands = BinaryPrimitives.ReadInt32LittleEndian(macho[16..]);
            // The load commands start right after the 32-byte header. Each opens with its type and
            // then its total size, which is the step to the next.
            int at = 32;
            for (int i = 0; i < commands; i++)
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(macho[at..]) == 0x1D) return true;
                at += BinaryPrimitives.ReadInt32LittleEndian(macho[(at + 4)..]);
            }
            return false;
        }
    }

    private static int Count(byte[] data, byte[] pattern)
    {
        int n = 0;
        for (int i = data.AsSpan().IndexOf(pattern); i >= 0;)
        {
            n++;
            // The search resumes one byte after the last match, so the found index is relative to
            // i + 1 and must be shifted back.
            int next = data.AsSpan(i + 1).IndexOf(pattern);
            i = next < 0 ? -1 : i + 1 + next;
        }
        return n;
    }

    private static byte[] Read(ZipArchive zip, string name)
    {
        // GetEntry returns null for a missing name; asserting here puts the file's name in the
        // failure message.
        var entry = zip.GetEntry(name);
        Assert.True(entry is not null, $"{name} is in the archive");
        using var s = entry.Open();
        // The header readers jump to offsets, which a decompressing stream cannot do, so the whole
        // entry is copied to memory.
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static string Text(ZipArchive zip, string name) => System.Text.Encoding.UTF8.GetString(Read(zip, name));

    // What goes into a download: the source tree without build output, the version and the script.
    private static IEnumerable<string> Sources()
    {
        var sep = Path.DirectorySeparatorChar;
        // Builds rewrite bin and obj, so counting them would make good archives look out of date.
        return Directory.EnumerateFiles(Path.Combine(Repo.Root, "src"), "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal))
            .Append(Path.Combine(Repo.Root, "Directory.Build.props"))
            .Append(Path.Combine(Repo.Root, "scripts", "package.sh"));
    }

    private static string Package()
    {
        string dist = Path.Combine(Repo.Root, "dist");
        // The newest source time decides: an archive is fresh if it is no older than that, and one
        // missing or older archive has all three made again.
        var built = Sources().Max(File.GetLastWriteTimeUtc);
        bool fresh = Rids.All(r =>
        {
            var f = Path.Combine(dist, $"brindlecup-{Repo.Version()}-{r}.zip");
            return File.Exists(f) && File.GetLastWriteTimeUtc(f) >= built;
        });
        if (fresh) return dist;
        var psi = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Repo.Root, "scripts", "package.sh"));
        foreach (var r in Rids) psi.ArgumentList.Add(r);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read. Otherwise the
        // script could fill one pipe and block while this side waits on the other.
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(300_000), "packaging took more than five minutes");
        Assert.True(p.ExitCode == 0, $"scripts/package.sh failed ({p.ExitCode}):\n{output}\n{err.Result}");
        return dist;
    }
}
