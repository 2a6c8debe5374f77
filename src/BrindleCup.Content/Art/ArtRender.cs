using System.Runtime.InteropServices;
using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>How pictures are made: drawn in canvas units at twice their size, straight into the engine's RGBA.</summary>
internal static class ArtRender
{
    /// <summary>Pixels per canvas unit: crisp on a 2560 × 1600 screen, the largest the canvas is stretched to here.</summary>
    public const int Scale = 2;

    private static int renders;

    /// <summary>How many pictures have been rendered in this process (creating art sets must not add to it).</summary>
    public static int RenderCount => Volatile.Read(ref renders);

    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> canvas units, drawn on first use.</summary>
    public static Texture Picture(string name, int width, int height, Action<SKCanvas> draw)
    {
        // The texture keeps what it gets only until a host has its own copy, and makes a render that races
        // a prewarm share one result.
        return new Texture(name, width * Scale, height * Scale, () => Render(width, height, draw), () => Render(width, height, draw, scale: 1));
    }

    /// <summary>
    /// Draws a picture at <paramref name="scale"/> pixels per canvas unit (<see cref="Scale"/> unless a
    /// host draws it at half that); <paramref name="strips"/> forces how many strips it is drawn in (tests compare).
    /// </summary>
    public static Pixels Render(int width, int height, Action<SKCanvas> draw, int? strips = null, int scale = Scale)
    {
        Interlocked.Increment(ref renders);
        int w = width * scale, h = height * scale;
        var rgba = new byte[w * h * 4];
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            // Big pictures are drawn as horizontal strips on several cores: every strip replays the whole
            // drawing under its own clip, so a full-screen picture costs a fraction of its time at first draw.
            int count = strips ?? ((long)w * h >= StripThreshold ? Math.Clamp(Environment.ProcessorCount, 1, MaxStrips) : 1);
            int rowsPerStrip = (h + count - 1) / count;
            var start = handle.AddrOfPinnedObject();
            void Strip(int i)
            {
                int y0 = i * rowsPerStrip, rows = Math.Min(rowsPerStrip, h - y0);
                if (rows <= 0) return;
                // BGRA is Skia's native raster format here: solid fills and blurs run many times faster in it.
                var info = new SKImageInfo(w, rows, SKColorType.Bgra8888, SKAlphaType.Premul);
                using (var surface = SKSurface.Create(info, start + (nint)y0 * w * 4, w * 4)
                    ?? throw new InvalidOperationException($"no {w}x{rows} drawing surface"))
                {
                    // The array starts zeroed, which is transparent: no clear needed.
                    var canvas = surface.Canvas;
                    canvas.Translate(0, -y0);
                    canvas.Scale(scale);
                    draw(canvas);
                    canvas.Flush();
                }
                ToStraightRgba(rgba.AsSpan(y0 * w * 4, rows * w * 4));
            }
            if (count == 1) Strip(0);
            else Parallel.For(0, count, Strip);
        }
        finally
        {
            handle.Free();
        }
        return new Pixels(w, h, rgba);
    }

    // Pictures of at least this many pixels (a 920 x 493 panel at 2x and up) are drawn in strips.
    private const long StripThreshold = 1_000_000;
    private const int MaxStrips = 8;

    // 255 * 65536 / a: turns premultiplied channels back into straight ones with a multiply.
    private static readonly uint[] Unpremultiply = Enumerable.Range(0, 256).Select(a => a == 0 ? 0u : (uint)((255 * 65536 + a / 2) / a)).ToArray();

    /// <summary>Skia's premultiplied BGRA, in place, to the engine's straight RGBA.</summary>
    private static void ToStraightRgba(Span<byte> bytes)
    {
        if (!BitConverter.IsLittleEndian)
        {
            ToStraightRgbaBytewise(bytes);
            return;
        }
        // Read as little-endian words: A R G B from the top byte down. Transparent pixels are all zero
        // already; opaque ones only swap red and blue, and only the soft edges need dividing.
        var px = MemoryMarshal.Cast<byte, uint>(bytes);
        for (int i = 0; i < px.Length; i++)
        {
            uint v = px[i];
            uint a = v >> 24;
            if (a == 255)
            {
                px[i] = (v & 0xFF00FF00u) | ((v >> 16) & 0xFFu) | ((v & 0xFFu) << 16);
            }
            else if (a != 0)
            {
                uint f = Unpremultiply[a];
                uint b = Math.Min(255u, ((v & 0xFFu) * f + 0x8000u) >> 16);
                uint g = Math.Min(255u, (((v >> 8) & 0xFFu) * f + 0x8000u) >> 16);
                uint r = Math.Min(255u, (((v >> 16) & 0xFFu) * f + 0x8000u) >> 16);
                px[i] = (a << 24) | (b << 16) | (g << 8) | r;
            }
        }
    }

    private static void ToStraightRgbaBytewise(Span<byte> px)
    {
        for (int i = 0; i < px.Length; i += 4)
        {
            byte b = px[i], g = px[i + 1], r = px[i + 2], a = px[i + 3];
            if (a == 0) continue;
            uint f = Unpremultiply[a];
            px[i] = (byte)Math.Min(255u, (r * f + 0x8000) >> 16);
            px[i + 1] = (byte)Math.Min(255u, (g * f + 0x8000) >> 16);
            px[i + 2] = (byte)Math.Min(255u, (b * f + 0x8000) >> 16);
        }
    }
}
