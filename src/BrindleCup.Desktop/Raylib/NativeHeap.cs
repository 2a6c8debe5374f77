using System.Runtime.InteropServices;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// The C allocator that the software rasteriser, the drawing library and raylib share. On glibc every
/// thread that allocates may get an arena of its own (the rasteriser runs one thread per core), and freed
/// memory stays with the process: a scene load's garbage would stay resident for the whole session. Two
/// arenas and a trim after each scene is up hand it back. Elsewhere (macOS, Windows, musl) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8; // M_ARENA_MAX
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    // Blocks from this size up (pictures, render targets, a picture's mipmaps while they are made) get
    // pages of their own, handed back the moment they are freed. Left to itself glibc raises the line to
    // the size of each such block freed, after which they all come from the heap and a scene load's
    // pictures stay resident until a trim, on top of the next scene's.
    private const int OwnPagesFrom = 1 << 20;

    private static readonly bool Glibc = OperatingSystem.IsLinux() && HasGlibc();

    /// <summary>Caps the number of arenas and fixes where large blocks get their own pages; called before the window's threads start.</summary>
    public static void LimitArenas()
    {
        if (!Glibc) return;
        _ = mallopt(ArenaMax, 2);
        _ = mallopt(MmapThreshold, OwnPagesFrom);
    }

    /// <summary>
    /// Hands back to the system what a scene load left behind: the managed heap's garbage (pictures are
    /// drawn into arrays of many megabytes that are garbage once on the GPU) and the C heap's free pages.
    /// Meant for the moment a new scene is up; it runs on a worker thread, so the frame waits only for the
    /// collection's pause (a few milliseconds), not for the walk over the C heap.
    /// </summary>
    public static Task TrimInBackground() => Task.Run(Trim);

    private static int trimming;

    /// <summary>
    /// A trim on a worker thread unless one is under way already: for after a large picture went to the
    /// GPU, when its pixels (tens of megabytes at full-screen size) have just become garbage.
    /// </summary>
    public static void TrimSoon()
    {
        if (Interlocked.Exchange(ref trimming, 1) != 0) return;
        Task.Run(() =>
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref trimming, 0);
            }
        });
    }

    private static void Trim()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (Glibc) _ = malloc_trim(0);
    }

    private static bool HasGlibc()
    {
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        return NativeLibrary.TryGetExport(libc, "malloc_trim", out _) && NativeLibrary.TryGetExport(libc, "mallopt", out _);
    }

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6")]
    private static partial int malloc_trim(nuint pad);
}
