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

    public GuiDrawer(Log log)
    {
        fonts = new FontCache(log);
        textures = new TextureCache(log);
    }

    public int TexturesOnGpu => textures.Count;

    public int FontBakes => fonts.Count;

    public void Draw(IReadOnlyList<GuiCommand> commands)
    {
        frame++;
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
        if (frame % 120 == 0) textures.Evict(frame, 600);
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
        var tex = textures.Get(texture, frame);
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
        if (style.Clip) Rl.BeginScissorMode((int)MathF.Floor(box.X), (int)MathF.Floor(box.Y), (int)MathF.Ceiling(box.Width), (int)MathF.Ceiling(box.Height));
        if (style.TextShadow > 0f)
        {
            float o = style.TextShadow * scale;
            // Two offsets, the farther one fainter: a soft shadow rather than a hard copy.
            DrawLines(font, lines, widths, origin + new Vector2(o, o) * 1.6f, block.X, lineStep, pixels, spacing, style.Alignment, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.18f)));
            DrawLines(font, lines, widths, origin + new Vector2(o, o), block.X, lineStep, pixels, spacing, style.Alignment, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.42f)));
        }
        DrawLines(font, lines, widths, origin, block.X, lineStep, pixels, spacing, style.Alignment, new RlColor(color.R, color.G, color.B, color.A));
        if (style.Clip) Rl.EndScissorMode();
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

/// <summary>GUI pictures on the GPU: one upload per <see cref="Texture"/> instance, premultiplied, with mipmaps.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Log log;
    private readonly Dictionary<Texture, Entry> entries = new(ReferenceEqualityComparer.Instance);

    public TextureCache(Log log) => this.log = log;

    public int Count => entries.Count;

    public Texture2D? Get(Texture texture, long frame)
    {
        if (!entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry(Upload(texture));
            entries[texture] = entry;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    public void Evict(long frame, long unusedFrames)
    {
        foreach (var (key, entry) in entries.Where(kv => frame - kv.Value.LastUsedFrame > unusedFrames).ToArray())
        {
            if (entry.Gpu is { } t) Rl.UnloadTexture(t);
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Gpu is { } t) Rl.UnloadTexture(t);
        }
        entries.Clear();
    }

    private Texture2D? Upload(Texture texture)
    {
        Pixels? pixels;
        try
        {
            pixels = texture.GetPixels();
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
        var premultiplied = Premultiply(pixels.Rgba, pixels.Width * pixels.Height);
        var blank = Rl.GenImageColor(pixels.Width, pixels.Height, RlColor.Blank);
        var tex = Rl.LoadTextureFromImage(blank);
        Rl.UnloadImage(blank);
        Rl.UpdateTexture(tex, premultiplied);
        Rl.GenTextureMipmaps(ref tex);
        Rl.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Rl.SetTextureWrap(tex, TextureWrap.Clamp);
        // The GPU has it now; the art set need not keep hundreds of megabytes of pixels as well.
        texture.ReleasePixels();
        return tex;
    }

    internal static byte[] Premultiply(byte[] rgba, int count)
    {
        var result = new byte[count * 4];
        for (int i = 0; i < count * 4; i += 4)
        {
            int a = rgba[i + 3];
            result[i] = (byte)((rgba[i] * a + 127) / 255);
            result[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            result[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            result[i + 3] = (byte)a;
        }
        return result;
    }

    private sealed class Entry
    {
        public Entry(Texture2D? gpu) => Gpu = gpu;

        public Texture2D? Gpu { get; }

        public long LastUsedFrame { get; set; }
    }
}
