using BrindleCup.Platform.Gui;
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>Which of its three looks a button picture shows.</summary>
internal enum Look
{
    Normal,
    Hover,
    Active,
}

/// <summary>
/// Button looks: a chunky 3D body (white rim, coloured face over a darker lip, soft shadow) whose face sinks
/// onto its lip when pressed and brightens under the pointer. Buttons carry no text, so the words are drawn in.
/// </summary>
internal static class Buttons
{
    public const float Border = 3.5f;

    public static GuiStyle Style(string name, int width, int height, Action<SKCanvas, Look> draw) => new(name)
    {
        Normal = new GuiStyleState { Background = ArtRender.Picture(name + ".normal", width, height, c => draw(c, Look.Normal)) },
        Hover = new GuiStyleState { Background = ArtRender.Picture(name + ".hover", width, height, c => draw(c, Look.Hover)) },
        Active = new GuiStyleState { Background = ArtRender.Picture(name + ".active", width, height, c => draw(c, Look.Active)) },
        Font = GameFonts.Ui,
        FontSize = MathF.Round(height * 0.3f),
    };

    /// <summary>A label that draws white numbers with a shadow, centred on a small box and never clipped.</summary>
    public static GuiStyle Label(string name, float size, float shadow = 2f) => new(name)
    {
        Normal = new GuiStyleState { TextColor = Platform.Gui.Color.White },
        Hover = new GuiStyleState { TextColor = Platform.Gui.Color.White },
        Active = new GuiStyleState { TextColor = Platform.Gui.Color.White },
        Font = GameFonts.Ui,
        FontSize = size,
        Alignment = TextAnchor.MiddleCenter,
        Clip = false,
        TextShadow = shadow,
    };

    /// <summary>The face of a button picture of this size at rest, leaving room for rim, lip and shadow.</summary>
    public static SKRect Face(float width, float height, float depth) =>
        new(6f + Border, 5f + Border, width - 6f - Border, height - 6f - Border - depth);

    public static SKColor Tint(SKColor color, Look look) => look switch
    {
        Look.Hover => color.Lighter(0.16f),
        Look.Active => color.Darker(0.12f),
        _ => color,
    };

    /// <summary>Draws the 3D body and returns where the face is drawn (lower when pressed).</summary>
    public static SKRect Body(SKCanvas c, SKRect face, float radius, float depth, SKColor color, Look look)
    {
        float press = look == Look.Active ? depth * 0.7f : 0f;
        var col = Tint(color, look);
        var full = new SKRect(face.Left - Border, face.Top + press - Border, face.Right + Border, face.Bottom + depth + Border);
        using (var rim = Draw.RoundRect(full, radius + Border))
        {
            Draw.Shadow(c, rim, 0, look == Look.Active ? 1.2f : 2.8f, 2.2f, SKColors.Black.Alpha(0.38f));
            if (look == Look.Hover) Draw.Glow(c, rim, 2.2f, new SKColor(0xFF, 0xF4, 0xB8).Alpha(0.95f));
            Draw.Path(c, rim, SKColors.White);
        }
        var lipRect = new SKRect(face.Left, face.Top + depth * 0.5f, face.Right, face.Bottom + depth);
        using (var lip = Draw.RoundRect(lipRect, radius))
        {
            Draw.PathV(c, lip, col.Darker(0.28f), col.Darker(0.45f));
        }
        var f = new SKRect(face.Left, face.Top + press, face.Right, face.Bottom + press);
        using (var fp = Draw.RoundRect(f, radius))
        {
            Draw.PathV(c, fp, col.Lighter(0.28f), col, col.Darker(0.05f));
            c.Save();
            c.ClipPath(fp, antialias: true);
            // A darker band along the bottom of the face gives it a rounded, cushioned look.
            using var band = Draw.RoundRect(new SKRect(f.Left - 10, f.Bottom - f.Height * 0.18f, f.Right + 10, f.Bottom + 20), radius);
            using var bandPaint = new SKPaint { IsAntialias = true, Color = col.Darker(0.25f).Alpha(0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) };
            c.DrawPath(band, bandPaint);
            c.Restore();
        }
        Draw.Gloss(c, f, radius, look == Look.Active ? 0.25f : 0.42f);
        return f;
    }

    /// <summary>A wide button with an icon and a word, e.g. ▶ PLAY.</summary>
    public static GuiStyle Pill(string name, int width, int height, SKColor color, Icon icon, string word, float wordSize)
    {
        return Style(name, width, height, (c, look) =>
        {
            float depth = MathF.Round(height * 0.08f);
            var face = Face(width, height, depth);
            var f = Body(c, face, face.Height * 0.42f, depth, color, look);
            IconAndWord(c, f, icon, word, wordSize, Tint(color, look).Darker(0.5f));
        });
    }

    /// <summary>A squarish button with one icon, for the small round-cornered controls.</summary>
    public static GuiStyle Square(string name, int width, int height, SKColor color, Icon icon, float iconScale = 0.62f, Action<SKCanvas, SKRect, Look>? extra = null)
    {
        return Style(name, width, height, (c, look) =>
        {
            float depth = MathF.Round(height * 0.085f);
            var face = Face(width, height, depth);
            var f = Body(c, face, MathF.Min(face.Width, face.Height) * 0.32f, depth, color, look);
            float size = MathF.Min(f.Width, f.Height) * iconScale;
            Icons.Paint(c, icon, f.MidX, f.MidY, size, SKColors.White, Tint(color, look).Darker(0.5f), 2.2f, 1.8f);
            extra?.Invoke(c, f, look);
        });
    }

    public static void IconAndWord(SKCanvas c, SKRect f, Icon icon, string word, float wordSize, SKColor outline)
    {
        float iconSize = icon == Icon.None ? 0f : f.Height * 0.6f;
        float gap = icon == Icon.None ? 0f : f.Height * 0.1f;
        float room = f.Width - f.Height * 0.5f;
        float textWidth = ArtText.Width(word, wordSize);
        if (iconSize + gap + textWidth > room)
        {
            float fit = (room - iconSize - gap) / textWidth;
            wordSize *= fit;
            textWidth *= fit;
        }
        float total = iconSize + gap + textWidth;
        float x = f.MidX - total / 2f;
        float cy = f.MidY;
        if (icon != Icon.None) Icons.Paint(c, icon, x + iconSize / 2f, cy, iconSize, SKColors.White, outline, 2.6f, 2f);
        ArtText.Left(c, word, x + iconSize + gap, cy, wordSize, TextLook.White(outline, 2.6f, 2.2f));
    }
}
