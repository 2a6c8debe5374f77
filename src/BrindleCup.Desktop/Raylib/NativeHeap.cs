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

    private static readonly bool Glibc = OperatingSystem.IsLinux() && HasGlibc();

    /// <summary>Caps the number of arenas; called before the window's threads start.</summary>
    public static void LimitArenas()
    {
        if (Glibc) _ = mallopt(ArenaMax, 2);
    }

    /// <summary>
    /// Hands back to the system what a scene load left behind: the managed heap's garbage (pictures are
    /// drawn into arrays of many megabytes that are garbage once on the GPU) and the C heap's free pages.
    /// Meant for the moment a new scene is up; it runs on a worker thread, so the frame waits only for the
    /// collection's pause (a few milliseconds), not for the walk over the C heap.
    /// </summary>
    public static Task TrimInBackground() => Task.Run(Trim);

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
