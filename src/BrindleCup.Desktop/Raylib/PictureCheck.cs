using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Compares what a frame shows with the same frame drawn again from nothing: the renderer and the window
/// picture patch only what changed, and a region they miss shows as pixels the fresh frame has otherwise.
/// </summary>
internal sealed class PictureCheck
{
    // Levels a channel may differ by before the pixel counts: drivers may round a blend differently.
    private const int Tolerance = 2;

    public int Frames { get; private set; }

    /// <summary>The most pixels that differed in one frame.</summary>
    public int MostDiffering { get; private set; }

    /// <summary>Reads the window as drawn, runs <paramref name="drawWhole"/> (the frame again from nothing) and compares.</summary>
    public unsafe void Check(Action drawWhole)
    {
        Rlgl.DrawRenderBatchActive();
        var kept = Rl.LoadImageFromScreen();
        drawWhole();
        Rlgl.DrawRenderBatchActive();
        var fresh = Rl.LoadImageFromScreen();
        int differing = 0;
        if (kept.Width != fresh.Width || kept.Height != fresh.Height) differing = kept.Width * kept.Height;
        else
        {
            byte* a = (byte*)kept.Data, b = (byte*)fresh.Data;
            long n = (long)kept.Width * kept.Height * 4;
            for (long i = 0; i < n; i += 4)
            {
                if (Math.Abs(a[i] - b[i]) > Tolerance || Math.Abs(a[i + 1] - b[i + 1]) > Tolerance || Math.Abs(a[i + 2] - b[i + 2]) > Tolerance) differing++;
            }
        }
        Rl.UnloadImage(kept);
        Rl.UnloadImage(fresh);
        Frames++;
        MostDiffering = Math.Max(MostDiffering, differing);
    }
}
