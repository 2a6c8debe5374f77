using System.Numerics;
using BrindleCup.Platform.Gui;

namespace BrindleCup.Desktop.Raylib;

/// <summary>Where text goes in its box: plain geometry, kept apart from drawing so it can be checked.</summary>
internal static class TextLayout
{
    /// <summary>Height of a line as a multiple of the font size.</summary>
    public const float LineHeight = 1.15f;

    /// <summary>
    /// The top-left corner of a block of text of <paramref name="size"/> placed in <paramref name="box"/>
    /// by <paramref name="anchor"/>. A block bigger than its box stays anchored the same way and runs over
    /// its edges (centred text stays centred on the box).
    /// </summary>
    public static Vector2 BlockOrigin(Rect box, Vector2 size, TextAnchor anchor)
    {
        float x = Column(anchor) switch
        {
            0 => box.X,
            1 => box.X + (box.Width - size.X) / 2f,
            _ => box.XMax - size.X,
        };
        float y = Row(anchor) switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - size.Y) / 2f,
            _ => box.YMax - size.Y,
        };
        return new Vector2(x, y);
    }

    /// <summary>The x of one line of <paramref name="lineWidth"/> inside a block that starts at <paramref name="blockX"/>.</summary>
    public static float LineX(float blockX, float blockWidth, float lineWidth, TextAnchor anchor) => Column(anchor) switch
    {
        0 => blockX,
        1 => blockX + (blockWidth - lineWidth) / 2f,
        _ => blockX + blockWidth - lineWidth,
    };

    /// <summary>The vertical scale of a GUI matrix: how many device pixels one canvas unit of text height takes.</summary>
    public static float VerticalScale(Matrix4x4 m)
    {
        // Row-vector convention: the canvas y axis maps onto the second row.
        float s = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return float.IsFinite(s) ? s : 1f;
    }

    /// <summary>The pixel size fonts are baked at: whole pixels, within what an atlas can hold.</summary>
    public static int BakeSize(float pixels) => (int)Math.Clamp(MathF.Round(pixels), 4f, 400f);

    private static int Column(TextAnchor a) => (int)a % 3;

    private static int Row(TextAnchor a) => (int)a / 3;
}
