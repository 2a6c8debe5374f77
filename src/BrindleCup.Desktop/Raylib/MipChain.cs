using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// A picture's premultiplied RGBA and every smaller level down to 1 × 1, one after the other in native
/// memory (the layout raylib uploads from), so the large buffer never sits on the managed heap. Each level
/// is the rounded average of 2 × 2 pixels of the one above; an odd last row or column is left out, as the
/// graphics API sizes levels by halving and rounding down.
/// </summary>
internal sealed unsafe class MipChain : IDisposable
{
    // (c * a + 127) / 255 for every colour c and alpha a: a look-up instead of a division per channel.
    private static readonly byte[] PremultiplyTable = MakePremultiplyTable();

    private readonly long[] offsets;

    private MipChain(nint data, long[] offsets, int first)
    {
        Data = data;
        this.offsets = offsets;
        First = first;
    }

    public nint Data { get; private set; }

    /// <summary>Every level of the picture, the ones left out included.</summary>
    public int Levels => offsets.Length;

    /// <summary>The largest level held; the larger ones were never stored.</summary>
    public int First { get; }

    /// <summary>Where <paramref name="level"/> starts in <see cref="Data"/>; only levels from <see cref="First"/> on are held.</summary>
    public long Offset(int level) => level >= First ? offsets[level] : throw new ArgumentOutOfRangeException(nameof(level), $"level {level} is larger than the chain holds (from {First})");

    /// <summary>The size of <paramref name="level"/> of a picture of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static (int Width, int Height) Size(int width, int height, int level) => (Math.Max(1, width >> level), Math.Max(1, height >> level));

    /// <summary>How many levels a full chain has: the picture and each halving down to 1 × 1.</summary>
    public static int LevelCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>
    /// The chain from level <paramref name="first"/> down. A picture drawn at half its size or less never
    /// shows its largest levels, so they are not kept: the first level held is averaged straight from the
    /// picture two rows at a time (a full-screen picture's own level is 16 MB at 2560 × 1600), with the
    /// same pixels as when it is made from a stored level above it.
    /// </summary>
    public static MipChain Build(byte[] straightRgba, int width, int height, int first = 0)
    {
        int levels = LevelCount(width, height);
        first = Math.Clamp(first, 0, levels - 1);
        var offsets = new long[levels];
        // Levels between the picture and the first one held (when two or more are left out) are made on
        // the way and freed at the end.
        var scratchOffsets = new long[levels];
        long total = 0, scratch = 0;
        for (int i = 0; i < levels; i++)
        {
            var (w, h) = Size(width, height, i);
            long bytes = (long)w * h * 4;
            if (i >= first)
            {
                offsets[i] = total;
                total += bytes;
            }
            else if (i > 0)
            {
                scratchOffsets[i] = scratch;
                scratch += bytes;
            }
        }
        var chain = new MipChain((nint)NativeMemory.Alloc((nuint)total), offsets, first);
        byte* between = scratch > 0 ? (byte*)NativeMemory.Alloc((nuint)scratch) : null;
        try
        {
            byte* data = (byte*)chain.Data;
            byte* Level(int i) => i >= first ? data + offsets[i] : between + scratchOffsets[i];
            // A full-screen picture is made in bands on several cores; small ones are not worth the hand-over.
            int bands = (long)width * height >= ParallelFrom ? Math.Clamp(Environment.ProcessorCount, 1, MaxBands) : 1;
            if (first == 0)
            {
                ForBands(height, bands, (y0, y1) => Premultiply(straightRgba.AsSpan(y0 * width * 4, (y1 - y0) * width * 4), new Span<byte>(data + (long)y0 * width * 4, (y1 - y0) * width * 4)));
            }
            else
            {
                var (w1, h1) = Size(width, height, 1);
                byte* to = Level(1);
                ForBands(h1, bands, (y0, y1) => HalveStraight(straightRgba, width, height, to, w1, y0, y1));
            }
            for (int i = first == 0 ? 1 : 2; i < levels; i++)
            {
                var (pw, ph) = Size(width, height, i - 1);
                var (w, h) = Size(width, height, i);
                byte* from = Level(i - 1), to = Level(i);
                ForBands(h, (long)w * h >= ParallelFrom / 4 ? bands : 1, (y0, y1) => Halve(from, pw, ph, to, w, y0, y1));
            }
        }
        catch
        {
            chain.Dispose();
            throw;
        }
        finally
        {
            if (between is not null) NativeMemory.Free(between);
        }
        return chain;
    }

    /// <summary>Rows <paramref name="y0"/> up to <paramref name="y1"/> of level 1, from the straight picture: each pair of rows premultiplied, then halved.</summary>
    // The byte loops here are compiled fully on their first call. Run from the code compiled ahead and
    // then through the runtime's tiers, a hole's first pictures took five times as long to send as the
    // same pictures on a later hole (6 ms of its first frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void HalveStraight(byte[] straightRgba, int width, int height, byte* to, int halfWidth, int y0, int y1)
    {
        int rowBytes = width * 4;
        int pairRows = height > 1 ? 2 : 1;
        var pair = new byte[rowBytes * pairRows];
        fixed (byte* p = pair)
        {
            for (int y = y0; y < y1; y++)
            {
                Premultiply(straightRgba.AsSpan(2 * y * rowBytes, rowBytes * pairRows), pair);
                Halve(p, width, pairRows, to + (long)y * halfWidth * 4, halfWidth, 0, 1);
            }
        }
    }

    /// <summary>Straight RGBA to premultiplied, <paramref name="to"/> as long as <paramref name="from"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(ReadOnlySpan<byte> from, Span<byte> to)
    {
        var words = MemoryMarshal.Cast<byte, uint>(from);
        var toWords = MemoryMarshal.Cast<byte, uint>(to);
        var table = PremultiplyTable;
        // Most pixels of a picture are fully opaque (kept as they are) or fully clear (all zero).
        for (int i = 0; i < words.Length; i++)
        {
            int j = i * 4;
            int a = from[j + 3];
            if (a == 255) toWords[i] = words[i];
            else if (a == 0) toWords[i] = 0;
            else
            {
                int row = a * 256;
                to[j] = table[row + from[j]];
                to[j + 1] = table[row + from[j + 1]];
                to[j + 2] = table[row + from[j + 2]];
                to[j + 3] = (byte)a;
            }
        }
    }

    private const long ParallelFrom = 1_000_000;
    private const int MaxBands = 8;

    private static void ForBands(int rows, int bands, Action<int, int> band)
    {
        if (bands <= 1)
        {
            band(0, rows);
            return;
        }
        int per = (rows + bands - 1) / bands;
        Parallel.For(0, bands, b => band(Math.Min(rows, b * per), Math.Min(rows, (b + 1) * per)));
    }

    /// <summary>Rows <paramref name="y0"/> up to <paramref name="y1"/> of the level below <paramref name="from"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Halve(byte* from, int fromWidth, int fromHeight, byte* to, int width, int y0, int y1)
    {
        // A 1-pixel-wide or -high level above has nothing to pair with along that side: it is only shortened.
        int dx = fromWidth > 1 ? 4 : 0;
        long dy = fromHeight > 1 ? fromWidth * 4L : 0;
        for (int y = y0; y < y1; y++)
        {
            byte* row = from + (long)Math.Min(2 * y, fromHeight - 1) * fromWidth * 4;
            byte* o = to + (long)y * width * 4;
            for (int x = 0; x < width; x++)
            {
                byte* p = row + Math.Min(2 * x, fromWidth - 1) * 4L;
                for (int c = 0; c < 4; c++) o[x * 4 + c] = (byte)((p[c] + p[c + dx] + p[c + dy] + p[c + dx + dy] + 2) >> 2);
            }
        }
    }

    private static byte[] MakePremultiplyTable()
    {
        var table = new byte[256 * 256];
        for (int a = 0; a < 256; a++)
        {
            for (int c = 0; c < 256; c++) table[a * 256 + c] = (byte)((c * a + 127) / 255);
        }
        return table;
    }

    public void Dispose()
    {
        if (Data == 0) return;
        NativeMemory.Free((void*)Data);
        Data = 0;
    }
}
