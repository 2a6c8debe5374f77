/*
 * Holds the shared colour constants, the arithmetic that derives further shades from them, and the
 * table of five worlds. Darker, Lighter and MeterRamp get their results from Mix, so its clamping
 * and rounding govern them too, while Alpha changes only opacity. World.Get and World.Next both
 * find a world by its position in All, which ties the order of that list to the world numbers.
 * Everything here is static or immutable, so there is no set-up and no order of calls to respect.
 */
using SkiaSharp;

namespace BrindleCup.Content.Art;

/// <summary>The colours every picture shares, so that menus and in-game screens look like one game.</summary>
internal static class Palette
{
    public static readonly SKColor Ink = new(0x1D, 0x34, 0x57);          // outlines and dark text
    public static readonly SKColor Cream = new(0xFF, 0xFC, 0xF2);
    public static readonly SKColor CreamShade = new(0xF1, 0xE9, 0xD6);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor GoldLight = new(0xFF, 0xEB, 0x7A);
    public static readonly SKColor GoldDark = new(0xD9, 0x80, 0x0B);
    public static readonly SKColor Green = new(0x4C, 0xC2, 0x3F);
    public static readonly SKColor Blue = new(0x2F, 0x95, 0xF0);
    public static readonly SKColor Orange = new(0xFF, 0x9A, 0x1F);
    public static readonly SKColor Red = new(0xF0, 0x4A, 0x44);
    public static readonly SKColor Purple = new(0x8B, 0x63, 0xF0);
    public static readonly SKColor Pink = new(0xF2, 0x5C, 0xA8);
    public static readonly SKColor Teal = new(0x1F, 0xB8, 0xB0);
    public static readonly SKColor Slate = new(0x5C, 0x6B, 0x82);
    public static readonly SKColor SkyTop = new(0x3F, 0xB4, 0xF2);
    public static readonly SKColor SkyLow = new(0xBF, 0xEB, 0xFF);
    public static readonly SKColor Grass = new(0x5C, 0xBF, 0x45);
    public static readonly SKColor GrassDark = new(0x39, 0x96, 0x33);
    public static readonly SKColor Felt = new(0x86, 0xDE, 0x6A);
    public static readonly SKColor FlagRed = new(0xF2, 0x3B, 0x3B);

    /// <summary>
    /// Blends the four channels, alpha included, in a straight line: t = 0 gives a, t = 1 gives b.
    /// Clamping t keeps results between the two inputs, so the casts to byte cannot overflow.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + (b.Red - a.Red) * t),
            (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The black end takes c's own alpha, so only the colour moves and opacity stays put. A channel
    /// of 200 darkened by 0.35 becomes 130.
    /// </summary>
    public static SKColor Darker(this SKColor c, float t) => Mix(c, new SKColor(0, 0, 0, c.Alpha), t);

    public static SKColor Lighter(this SKColor c, float t) => Mix(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha c already had instead of multiplying it; 0.5 gives 128.
    /// </summary>
    public static SKColor Alpha(this SKColor c, float a) => c.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0f, 1f) * 255));

    /// <summary>The colour of power-meter dot k of 28: green at the bottom, yellow half-way, red at the top.</summary>
    public static SKColor MeterRamp(int k)
    {
        // Dot 1 gives 0 and dot 28 gives 1. No dot lands exactly on yellow: dot 14 is at 13/27,
        // just on the green side, and dot 15 at 14/27, just on the red side. A k outside 1 to 28
        // ends up plain green or red through Mix's clamp.
        float t = (k - 1) / 27f;
        var green = new SKColor(0x3C, 0xD0, 0x4E);
        var yellow = new SKColor(0xFF, 0xD4, 0x1F);
        var red = new SKColor(0xF2, 0x38, 0x2C);
        return t < 0.5f ? Mix(green, yellow, t * 2f) : Mix(yellow, red, (t - 0.5f) * 2f);
    }
}

/// <summary>One of the five worlds: its number, the name shown to the player and its accent colour.</summary>
internal sealed record World(int Number, string Name, SKColor Accent)
{
    /// <summary>
    /// Entry i must carry Number i + 1: Get reads All[number - 1], and Next reads All[Number],
    /// which is the following entry. The limit of 5 is also written into both of them, so a longer
    /// list needs those changed as well.
    /// </summary>
    public static readonly IReadOnlyList<World> All =
    [
        new(1, "GRASS", new SKColor(0x3F, 0xB5, 0x3A)),
        new(2, "ROAD", new SKColor(0xF5, 0x8A, 0x1F)),
        new(3, "BEACH", new SKColor(0x14, 0xAE, 0xC9)),
        new(4, "SNOW", new SKColor(0x4E, 0x86, 0xE8)),
        new(5, "CARTOON", new SKColor(0xD9, 0x4F, 0xC8)),
    ];

    /// <summary>World 1 to 5.</summary>
    public static World Get(int number) =>
        number is >= 1 and <= 5 ? All[number - 1] : throw new ArgumentOutOfRangeException(nameof(number), number, "worlds are numbered 1 to 5");

    /// <summary>The world after this one, none after the last.</summary>
    public World? Next => Number < 5 ? All[Number] : null;
}
