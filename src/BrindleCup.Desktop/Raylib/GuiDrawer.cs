using System.Numerics;
using BrindleCup.Platform.Gui;
using BrindleCup.Platform.Services;
using Raylib_cs;
using Color = BrindleCup.Platform.Gui.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BrindleCup.Desktop.Raylib;

/// <summary>
/// Draws the GUI's draw list in order over the 3D scene: pictures stretched into their rectangles, button
/// looks with their text, and labels. Rectangles come in canvas units with the matrix that was in force;
/// text is sized by the matrix's vertical scale and baked at that pixel size.
/// </summary>
public sealed class GuiDrawer : IDisposable
{
    // Labels drawn without a style look like a plain default label.
    private static readonly GuiStyle DefaultStyle = new("default label") { FontSize = 20f, Alignment = TextAnchor.UpperLeft };

    private readonly FontCache fonts;
    private readonly TextureCache textures;
    private BlendMode blend = BlendMode.Alpha;
    private long frame;
    private GuiTarget target;

    public GuiDrawer(Log log)
    {
        fonts = new FontCache(log);
        textures = new TextureCache(log);
    }

    public int TexturesOnGpu => textures.Count;

    public int FontBakes => fonts.Count;

    /// <summary>Draws onto the window.</summary>
    public void Draw(IReadOnlyList<GuiCommand> commands) => Draw(commands, new GuiTarget(Rl.GetRenderHeight(), Flipped: false, Region: null));

    /// <summary>
    /// Draws into <paramref name="target"/>: the window, or a kept picture that holds it upside down,
    /// only within its region when it has one.
    /// </summary>
    internal void Draw(IReadOnlyList<GuiCommand> commands, GuiTarget target)
    {
        frame++;
        this.target = target;
        if (target.Region is { } region) Scissor(region);
        foreach (var cmd in commands)
        {
            switch (cmd.Kind)
            {
                case GuiCommandKind.Texture:
                    DrawPicture(cmd.Texture, cmd.DeviceRect, cmd.Alpha);
                    break;
                case GuiCommandKind.Button:
                    if (cmd.Style is not { } style) break;
                    var state = cmd.Look switch
                    {
                        ButtonLook.Hover => style.Hover,
                        ButtonLook.Active => style.Active,
                        _ => style.Normal,
                    };
                    // A look without its own picture shows the normal one, so hover never blanks a button.
                    DrawPicture(state.Background ?? style.Normal.Background, cmd.DeviceRect);
                    if (cmd.Text.Length > 0) DrawText(cmd, style, state.TextColor);
                    break;
                case GuiCommandKind.Highlight:
                    DrawHighlight(cmd.DeviceRect);
                    break;
                case GuiCommandKind.Label:
                    var labelStyle = cmd.Style ?? DefaultStyle;
                    if (labelStyle.Normal.Background is { } bg) DrawPicture(bg, cmd.DeviceRect);
                    if (cmd.Text.Length > 0) DrawText(cmd, labelStyle, labelStyle.Normal.TextColor);
                    break;
            }
        }
        SetBlend(BlendMode.Alpha);
        if (target.Region is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }
        if (frame % 120 == 0) textures.Evict(frame, 600);
        // Pictures of screens left behind (the menu's backdrops while a hole is played) go once they pass
        // a few screens' worth; what this frame drew stays whatever it weighs.
        textures.KeepWithin(frame, TextureCache.KeptBytesFor(Rl.GetRenderWidth(), Rl.GetRenderHeight()));
    }

    /// <summary>What the commands are drawn into the window from: equal lists draw the same pixels.</summary>
    internal static DrawnLook[] Looks(IReadOnlyList<GuiCommand> commands)
    {
        var looks = new DrawnLook[commands.Count];
        for (int i = 0; i < looks.Length; i++)
        {
            var cmd = commands[i];
            var style = cmd.Kind == GuiCommandKind.Label ? cmd.Style ?? DefaultStyle : cmd.Style;
            var state = style is null ? null : cmd.Kind != GuiCommandKind.Button ? style.Normal : cmd.Look switch
            {
                ButtonLook.Hover => style.Hover,
                ButtonLook.Active => style.Active,
                _ => style.Normal,
            };
            // Styles' looks can be changed in place, so what they hold now is part of the record.
            looks[i] = new DrawnLook(cmd, state?.Background ?? style?.Normal.Background, state?.TextColor ?? default);
        }
        return looks;
    }

    /// <summary>
    /// Limits drawing to a rectangle of device pixels (top-left origin) within the target's region, in
    /// the target's own framebuffer rows (a picture held upside down has its rows the device's way).
    /// </summary>
    private void Clip(int x, int y, int width, int height)
    {
        var rect = new TexelRect(x, target.Flipped ? y : target.Height - (y + height), x + width, (target.Flipped ? y : target.Height - (y + height)) + height);
        if (target.Region is { } region) rect = rect.Intersect(region);
        Scissor(rect);
    }

    private void Unclip()
    {
        Rlgl.DrawRenderBatchActive();
        if (target.Region is { } region) Scissor(region);
        else Rlgl.DisableScissorTest();
    }

    private static void Scissor(TexelRect rect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X0, rect.Y0, Math.Max(0, rect.X1 - rect.X0), Math.Max(0, rect.Y1 - rect.Y0));
    }

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
    }

    // A bright frame with a dark edge, so it shows on light and dark buttons alike; it pulses gently.
    private void DrawHighlight(Rect rect)
    {
        SetBlend(BlendMode.Alpha);
        float grow = MathF.Max(4f, rect.Height * 0.06f);
        float thick = MathF.Max(4f, rect.Height * 0.07f);
        byte alpha = (byte)(225 + 30 * MathF.Sin((float)Rl.GetTime() * 5f));
        var outer = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        Rl.DrawRectangleRoundedLinesEx(outer, 0.25f, 8, thick + 2f, new RlColor((byte)20, (byte)30, (byte)60, (byte)160));
        Rl.DrawRectangleRoundedLinesEx(outer, 0.25f, 8, thick, new RlColor((byte)255, (byte)220, (byte)60, alpha));
    }

    private void DrawPicture(Texture? texture, Rect rect, float alpha = 1f)
    {
        if (texture is null || rect.Width <= 0 || rect.Height <= 0 || alpha <= 0f) return;
        var tex = textures.Get(texture, rect, frame);
        if (tex is not { } t) return;
        // Pictures are premultiplied on upload, so their soft edges filter without dark fringes.
        SetBlend(BlendMode.AlphaPremultiply);
        // Premultiplied pictures fade by scaling every channel alike.
        byte a = (byte)MathF.Round(Math.Clamp(alpha, 0f, 1f) * 255f);
        Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), Vector2.Zero, 0f, new RlColor(a, a, a, a));
    }

    private void DrawText(GuiCommand cmd, GuiStyle style, Color color)
    {
        float scale = TextLayout.VerticalScale(cmd.Matrix);
        float pixels = style.FontSize * scale;
        if (pixels < 1f || color.A == 0) return;
        var font = fonts.Get(style.Font?.Path, TextLayout.BakeSize(pixels), cmd.Text);
        float spacing = font.Spacing(pixels);
        var lines = cmd.Text.Replace("\r\n", "\n").Split('\n');
        var widths = new float[lines.Length];
        float width = 0f;
        for (int i = 0; i < lines.Length; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0f : Rl.MeasureTextEx(font.Font, lines[i], pixels, spacing).X;
            width = MathF.Max(width, widths[i]);
        }
        float lineStep = pixels * TextLayout.LineHeight;
        var block = new Vector2(width, pixels + lineStep * (lines.Length - 1));
        var box = cmd.DeviceRect;
        var origin = TextLayout.BlockOrigin(box, block, style.Alignment);

        SetBlend(BlendMode.Alpha);
        if (style.Clip) Clip((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        if (style.TextShadow > 0f)
        {
            float o = style.TextShadow * scale;
            // Two offsets, the farther one fainter: a soft shadow rather than a hard copy.
            DrawLines(font, lines, widths, origin + new Vector2(o, o) * 1.6f, block.X, lineStep, pixels, spacing, style.Alignment, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.18f)));
            DrawLines(font, lines, widths, origin + new Vector2(o, o), block.X, lineStep, pixels, spacing, style.Alignment, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.42f)));
        }
        DrawLines(font, lines, widths, origin, block.X, lineStep, pixels, spacing, style.Alignment, new RlColor(color.R, color.G, color.B, color.A));
        if (style.Clip) Unclip();
    }

    private static void DrawLines(DrawFont font, string[] lines, float[] widths, Vector2 origin, float blockWidth, float lineStep, float pixels, float spacing, TextAnchor anchor, RlColor color)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float x = TextLayout.LineX(origin.X, blockWidth, widths[i], anchor);
            // Whole pixels: a glyph baked at this size then maps texel to pixel.
            var at = new Vector2(MathF.Round(x), MathF.Round(origin.Y + lineStep * i));
            Rl.DrawTextEx(font.Font, lines[i], at, pixels, spacing, color);
        }
    }

    private void SetBlend(BlendMode mode)
    {
        if (mode == blend) return;
        blend = mode;
        if (mode == BlendMode.Alpha) Rl.EndBlendMode();
        else Rl.BeginBlendMode(mode);
    }
}

/// <summary>
/// Where the GUI is drawn: a framebuffer <paramref name="Height"/> pixels high, holding the device's
/// picture upside down when <paramref name="Flipped"/>, drawn only within <paramref name="Region"/>
/// (framebuffer pixels) when there is one.
/// </summary>
internal readonly record struct GuiTarget(int Height, bool Flipped, TexelRect? Region);

/// <summary>One GUI command with what its style showed when it was drawn.</summary>
internal readonly record struct DrawnLook(GuiCommand Command, Texture? Background, Color TextColor);

/// <summary>
/// GUI pictures on the GPU: one upload per <see cref="Texture"/> instance, premultiplied, with mipmaps.
/// The mipmaps are made here rather than by the driver: a software rasteriser takes a sixth of a second
/// over a full-screen picture's, a straight average of each 2 × 2 block a few milliseconds. Levels larger
/// than the picture is ever drawn at are left off (trilinear filtering would not read them anyway), which
/// is three quarters of the memory of a picture drawn at half its size; drawn larger later, it is sent again
/// with them. Pictures not drawn lately are let go of, the least recently drawn first, once the rest weigh
/// more than a few full-screen pictures: on a machine without a graphics card the rasteriser holds them in
/// the process's own memory, and a session's screens would otherwise pile up tens of megabytes.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Log log;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public TextureCache(Log log) => this.log = log;

    public int Count => entries.Count;

    /// <summary>How many full-screen pictures' worth are kept of pictures not on screen.</summary>
    internal const int KeptScreens = 3;

    // Pictures this large are made into arrays of many megabytes that are garbage once on the GPU.
    private const long LargePicture = 1_000_000;

    private long bytes;

    /// <summary>What the pictures on the GPU weigh, their mipmaps included.</summary>
    public long Bytes => bytes;

    /// <summary>The weight of <see cref="KeptScreens"/> pictures filling a <paramref name="width"/> × <paramref name="height"/> screen, with their mipmaps.</summary>
    internal static long KeptBytesFor(int width, int height) => KeptScreens * GpuBytes(Math.Max(1, width), Math.Max(1, height), MipChain.LevelCount(Math.Max(1, width), Math.Max(1, height)));

    /// <summary>The bytes of an RGBA picture of <paramref name="width"/> × <paramref name="height"/> and its <paramref name="levels"/> − 1 smaller levels.</summary>
    internal static long GpuBytes(int width, int height, int levels)
    {
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            var (w, h) = MipChain.Size(width, height, i);
            total += (long)w * h * 4;
        }
        return total;
    }

    public Texture2D? Get(Texture texture, Rect drawnAt, long frame)
    {
        if (!entries.TryGetValue(texture, out var entry) || entry.SkippedLevels > LevelsToSkip(texture.Width, texture.Height, drawnAt))
        {
            if (entry is not null)
            {
                // This frame may have drawn the smaller copy already: those quads go out before it does.
                Rlgl.DrawRenderBatchActive();
                Remove(texture, entry);
            }
            // Once drawn larger than its smaller copy, a picture keeps every level from then on.
            int skip = entry is null ? LevelsToSkip(texture.Width, texture.Height, drawnAt) : 0;
            entry = new Entry(Upload(texture, skip), skip);
            entries[texture] = entry;
            bytes += entry.Bytes;
            // Its pixels were let go of: collected now, rather than at some later collection, they do not
            // pile up on top of the next screen's.
            if ((long)texture.Width * texture.Height >= LargePicture) NativeHeap.TrimSoon();
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void Evict(long frame, long unusedFrames)
    {
        foreach (var (key, entry) in entries.Where(kv => frame - kv.Value.LastUsedFrame > unusedFrames).ToArray()) Remove(key, entry);
    }

    /// <summary>Lets go of the least recently drawn pictures not drawn in <paramref name="frame"/> until the rest weigh at most <paramref name="budget"/> bytes.</summary>
    public void KeepWithin(long frame, long budget)
    {
        if (bytes <= budget) return;
        var drop = OverBudget(entries.Select(kv => (kv.Key, kv.Value.Bytes, kv.Value.LastUsedFrame)), frame, budget);
        if (drop.Count == 0) return;
        // Quads of this frame may still sample them.
        Rlgl.DrawRenderBatchActive();
        foreach (var key in drop) Remove(key, entries[key]);
    }

    /// <summary>
    /// Which of <paramref name="items"/> to let go of, least recently used first, so that the rest weigh
    /// at most <paramref name="budget"/>; those used in <paramref name="frame"/> are kept even over it.
    /// </summary>
    internal static List<T> OverBudget<T>(IEnumerable<(T Key, long Bytes, long LastUsed)> items, long frame, long budget)
    {
        var all = items.ToList();
        long total = all.Sum(i => i.Bytes);
        var drop = new List<T>();
        foreach (var item in all.Where(i => i.LastUsed < frame).OrderBy(i => i.LastUsed))
        {
            if (total <= budget) break;
            drop.Add(item.Key);
            total -= item.Bytes;
        }
        return drop;
    }

    private void Remove(Texture key, Entry entry)
    {
        if (entry.Gpu is { } t) Rl.UnloadTexture(t);
        bytes -= entry.Bytes;
        entries.Remove(key);
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Gpu is { } t) Rl.UnloadTexture(t);
        }
        entries.Clear();
        bytes = 0;
    }

    /// <summary>
    /// How many of the largest levels a picture of <paramref name="width"/> × <paramref name="height"/>
    /// drawn into <paramref name="drawnAt"/> never shows: level k is read only when the picture is drawn
    /// larger than level k + 1.
    /// </summary>
    internal static int LevelsToSkip(int width, int height, Rect drawnAt)
    {
        int skip = 0;
        while ((width >> (skip + 1)) >= 1 && (height >> (skip + 1)) >= 1 && drawnAt.Width <= width >> (skip + 1) && drawnAt.Height <= height >> (skip + 1)) skip++;
        return skip;
    }

    private Texture2D? Upload(Texture texture, int skip)
    {
        Pixels? pixels;
        // Drawn at half its size or less, a picture not made yet is made at that size: its own largest
        // level would never show.
        int madeAt = 0;
        try
        {
            pixels = skip >= 1 ? texture.MakeHalfSize() : null;
            if (pixels is not null) madeAt = 1;
            else pixels = texture.GetPixels();
        }
        catch (Exception e)
        {
            log.Error($"picture \"{texture.Name}\" could not be made: {e.Message}");
            return null;
        }
        if (pixels is null || pixels.Width <= 0 || pixels.Height <= 0 || pixels.Rgba.Length < pixels.Width * pixels.Height * 4)
        {
            log.Warning($"picture \"{texture.Name}\" has no pixels");
            return null;
        }
        var chain = MipChain.Build(pixels.Rgba, pixels.Width, pixels.Height, skip - madeAt);
        // The GPU has it now (or will have it in a moment); the art set need not keep the pixels as well.
        texture.ReleasePixels();
        Texture2D tex;
        try
        {
            skip = chain.First;
            var (w, h) = MipChain.Size(pixels.Width, pixels.Height, skip);
            unsafe
            {
                tex = new Texture2D
                {
                    Id = Rlgl.LoadTexture((byte*)chain.Data + chain.Offset(skip), w, h, PixelFormat.UncompressedR8G8B8A8, chain.Levels - skip),
                    Width = w,
                    Height = h,
                    Mipmaps = chain.Levels - skip,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
        }
        finally
        {
            chain.Dispose();
        }
        if (tex.Id == 0)
        {
            log.Warning($"picture \"{texture.Name}\" could not be sent to the GPU");
            return null;
        }
        Rl.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    internal static byte[] Premultiply(byte[] rgba, int count)
    {
        var result = new byte[count * 4];
        MipChain.Premultiply(rgba.AsSpan(0, count * 4), result);
        return result;
    }

    private sealed class Entry
    {
        public Entry(Texture2D? gpu, int skippedLevels) => (Gpu, SkippedLevels) = (gpu, skippedLevels);

        public Texture2D? Gpu { get; }

        public long Bytes => Gpu is { } t ? GpuBytes(t.Width, t.Height, t.Mipmaps) : 0;

        public int SkippedLevels { get; }

        public long LastUsedFrame { get; set; }
    }
}
